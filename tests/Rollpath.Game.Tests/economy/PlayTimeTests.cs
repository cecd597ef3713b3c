/*
 * These tests cover the play time clock, which adds up running time and announces labels such as
 * m05, and the separate countdown timer with its texts. The play time clock is driven by stepping
 * the fixture's host frame by frame, the countdown by moving f.utc and calling Tick. A stored
 * kTotalPlayTime has to be set before StartEconomy, since the clock takes its starting total and
 * label from it.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests;

public class PlayTimeTests : IDisposable
{
    readonly EconomyFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A label passes only when the total is above its time: 299 s plus one second is not enough
    /// for the 300 s label, and the next second is. Passing it also clears the lives counters.
    /// </summary>
    [Fact]
    public void Passing_a_label_raises_the_event_and_resets_the_per_play_time_counters()
    {
        TestStore.SetInt("kTotalPlayTime", 299);
        var e = f.StartEconomy();
        var clock = e.playTimeTimer!;
        var labels = new List<string>();
        clock.PlayTimeTriggerEvent += labels.Add;
        Assert.Equal("m00", clock.GetLastTimeTrigger());
        e.livesSpentPerPlayTime = 4;
        e.livesRewardedPerPlayTime = 6;

        f.host.Step(60, 1f / 60f);          // one addition: about 300 s, not above it yet
        Assert.Empty(labels);
        f.host.Step(60, 1f / 60f);
        Assert.Equal(new[] { "m05" }, labels);
        Assert.Equal((0, 0), (e.livesSpentPerPlayTime, e.livesRewardedPerPlayTime));
        Assert.Equal(301, Economy.GetTotalPlayTime());
    }

    [Fact]
    public void The_clock_counts_only_every_sixty_frames_and_passes_one_label_per_check()
    {
        TestStore.SetInt("kTotalPlayTime", 300);
        var e = f.StartEconomy();
        var clock = e.playTimeTimer!;
        Assert.Equal("m05", clock.GetLastTimeTrigger());
        // Aligns the frame counter, so the sixtieth step below is exactly the one that adds time.
        clock.frameCount = 0;
        f.host.Step(59, 0.5f);
        Assert.Equal(300f, clock.totalPlayTime);
        f.host.Step(1, 0.5f);
        // The sixtieth frame adds the whole stretch at once: 60 frames of 0.5 s are 30 s.
        Assert.Equal(330f, clock.totalPlayTime, 3);

        // 4000 s is far beyond m10, yet a check moves only to the next label, so a big jump needs
        // several checks to catch up.
        clock.totalPlayTime = 4000;
        clock.CheckTrigger();
        Assert.Equal("m10", clock.GetLastTimeTrigger());
        clock.CheckTrigger();
        Assert.Equal("m15", clock.GetLastTimeTrigger());
        // h99 is the last label, and a check there must leave it in place.
        clock.lastTimeTrigger = "h99";
        clock.CheckTrigger();
        Assert.Equal("h99", clock.GetLastTimeTrigger());
    }

    [Fact]
    public void Pauses_add_time_only_while_the_clock_runs()
    {
        var e = f.StartEconomy();
        var clock = e.playTimeTimer!;
        f.host.StepSeconds(10f);
        clock.PauseTimer();
        float atPause = clock.totalPlayTime;
        Assert.InRange(atPause, 9.9f, 10.1f);

        // An hour passes while the clock is stopped, and none of it may reach the total.
        f.host.clock.Advance(3600);
        f.host.Step();
        clock.PauseTimer();                 // a second pause while stopped adds nothing
        Assert.Equal(atPause, clock.totalPlayTime);
        clock.StartTimer();
        f.host.StepSeconds(5f);
        clock.StartTimer();                 // a start while running keeps what it counted
        clock.PauseTimer();
        Assert.InRange(clock.totalPlayTime, atPause + 4.9f, atPause + 5.1f);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Minutes follow the same
    /// rule: 150 s is 2.5 minutes and reads as 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.49f, 2)]
    [InlineData(150f, 150)]
    public void Total_play_time_rounds_halves_to_even(float total, int expected)
    {
        var e = f.StartEconomy();
        e.playTimeTimer!.totalPlayTime = total;
        Assert.Equal(expected, Economy.GetTotalPlayTime());
        Assert.Equal((int)Math.Round(total / 60f, MidpointRounding.ToEven), e.playTimeTimer.GetTotalPlayTimeInMinutes());
    }

    /// <summary>
    /// The label is the highest one already reached, so 5399 s still reads m60. Nothing lies
    /// between h80 and h99, which begins at 99 × 3600 = 356400 s and also covers longer times.
    /// </summary>
    [Theory]
    [InlineData(0, "m00")]
    [InlineData(299, "m00")]
    [InlineData(300, "m05")]
    [InlineData(5399, "m60")]
    [InlineData(7200, "h02")]
    [InlineData(356399, "h80")]
    [InlineData(356400, "h99")]
    [InlineData(400000, "h99")]
    public void Play_time_labels(int seconds, string label) => Assert.Equal(label, EconomyPlayTimeTimer.GetPlayTimeFormatted(seconds));

    /// <summary>
    /// The reverse direction: m counts minutes and h counts hours, and a label that cannot be read
    /// gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("m05", 300)]
    [InlineData("h02", 7200)]
    [InlineData("h99", 356400)]
    [InlineData("m00", 0)]
    [InlineData("", 0)]
    [InlineData("x10", 0)]
    [InlineData("mxx", 0)]
    public void Label_seconds(string label, int seconds) => Assert.Equal(seconds, EconomyPlayTimeTimer.GetTimeInSecondsForTriggerValue(label));

    [Fact]
    public void Without_a_clock_the_total_is_zero_with_a_log_line()
    {
        var e = f.StartEconomy();
        EngineObject.DestroyImmediate(e.playTimeTimer);
        using var log = Log.Capture();
        Assert.Equal(0, Economy.GetTotalPlayTime());
        Assert.True(log.Contains("PlayTimeTimer NOT FOUND !!!"));
    }

    [Fact]
    public void A_countdown_shows_its_texts_and_finishes_once()
    {
        var go = new GameObject("Countdown");
        var t = EconomyTimer.AddTimer(go, 60f)!;
        Assert.Null(EconomyTimer.AddTimer(null, 5f));
        t.Tick();
        // Before StartTimer the 60 s are not shown yet; both texts read zero.
        Assert.Equal(("0s", "0m:00s"), (t.GetTimeRemaining(), t.GetTimeRemainingShortened()));
        t.StartTimer();
        f.utc.Advance(TimeSpan.FromSeconds(0.5));          // within its first second
        t.Tick();
        // Half a second in, 59.5 s remain and are shown as a full 60.
        Assert.Equal(("1m:00s", "1m:00s", 60), (t.GetTimeRemaining(), t.GetTimeRemainingShortened(), t.GetTimeRemainingInSeconds()));

        using (var log = Log.Capture())
        {
            t.StartTimer();
            Assert.True(log.Contains("Timer running , call stop timer before starting new one!"));
        }

        int finished = 0;
        t.OnTimerFinished += () => finished++;
        // Together with the earlier half second this makes 61 s, past the 60 s limit. The first
        // tick ends the countdown and the second must not raise the event again.
        f.utc.Advance(TimeSpan.FromSeconds(60.5));
        t.Tick();
        t.Tick();
        Assert.Equal((1, false, 0, "0s"), (finished, t.running, t.GetTimeRemainingInSeconds(), t.GetTimeRemaining()));
    }

    /// <summary>
    /// From one day up, the long text gives days alone, while the short text keeps the two largest
    /// units. Only the long text pads minutes after hours: 05m against 5m.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, 0, "1 day", "1d:3h")]
    [InlineData(2, 0, 0, 0, "2 days", "2d:0h")]
    [InlineData(0, 2, 5, 7, "2h:05m:07s", "2h:5m")]
    [InlineData(0, 0, 4, 9, "4m:09s", "4m:09s")]
    [InlineData(0, 0, 0, 42, "42s", "0m:42s")]
    public void Countdown_texts(int d, int h, int m, int s, string longText, string shortText)
    {
        var span = new TimeSpan(d, h, m, s);
        Assert.Equal((longText, shortText), (EconomyTimer.LongText(span), EconomyTimer.ShortText(span)));
    }
}
