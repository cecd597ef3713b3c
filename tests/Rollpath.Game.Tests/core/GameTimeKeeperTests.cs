/*
 * Drives the game timer through starts, stops, waits and resets on a simulated host clock and
 * checks its states, its cap and its text form. The constructor fetches the shared timer and steps
 * the host once before each test. Wait then passes time as a single frame of the given length, and
 * the tests read the result through GetTimer, ToString and the timer state. Dispose ends the
 * world, so each test begins with a new one.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

using TS = GameTimeKeeper.TimerState;

public class GameTimeKeeperTests : IDisposable
{
    readonly SessionWorld w = new();
    readonly GameTimeKeeper timer;

    public GameTimeKeeperTests()
    {
        timer = GameTimeKeeper.GetInstance();
        w.host.Step();
    }

    public void Dispose() => w.Dispose();

    void Wait(float seconds) => w.host.Step(1, seconds);

    [Fact]
    public void GetInstance_creates_the_named_object_once_and_finds_it_afterwards()
    {
        Assert.Equal("GameTimeKeeper", timer.gameObject.name);
        Assert.Equal(3599.99f, timer.gameTimeLimit);
        // With the statics cleared, GetInstance has to find the living object; creating another
        // would break both the same-reference check and the single root below.
        GameTimeKeeper.ResetStatics();
        Assert.Same(timer, GameTimeKeeper.GetInstance());
        Assert.Single(w.Roots(), r => r.name == "GameTimeKeeper");
    }

    [Fact]
    public void A_stop_and_start_leave_out_the_pause_but_a_zero_time_scale_does_not_stop_it()
    {
        timer.StartTimer();
        Wait(3f);
        timer.StopTimer();
        Wait(10f);
        Assert.Equal(3f, timer.GetTimer(2));
        timer.StartTimer();
        // The 10 s pause added nothing to the first 3 s. These 2 s pass at scale 0 and still
        // count, giving 5, so the timer must not read scaled time.
        Time.timeScale = 0f;
        Wait(2f);
        Assert.Equal(5f, timer.GetTimer(2));
        Assert.Equal(TS.running, timer.sessionTimerState);
    }

    [Fact]
    public void Past_the_cap_the_time_stays_at_3599_99_until_a_reset()
    {
        timer.StartTimer();
        Wait(3600f);
        Assert.Equal(3599.99f, timer.GetTimer(2));
        Assert.Equal(TS.hitlimit, timer.sessionTimerState);
        Assert.True(timer.IsStarted());
        // A start at the cap must not begin a new count; the state leaves hitlimit only with
        // ResetTimer below.
        timer.StartTimer();
        Wait(5f);
        Assert.Equal(TS.hitlimit, timer.sessionTimerState);
        Assert.Equal(3599.99f, timer.GetTimer(2));
        Assert.Equal("59:59.99", timer.ToString());
        timer.ResetTimer();
        Assert.Equal((TS.reset, 0f), (timer.sessionTimerState, timer.GetTimer(2)));
    }

    [Fact]
    public void A_stop_past_the_cap_caps_the_kept_time()
    {
        timer.StartTimer();
        Wait(4000f);
        timer.StopTimer();
        Assert.Equal((TS.hitlimit, 3599.99f), (timer.sessionTimerState, timer.GetTimer(2)));
    }

    [Fact]
    public void Start_on_a_running_timer_keeps_its_start_and_stop_on_a_paused_one_adds_nothing()
    {
        timer.StartTimer();
        Wait(2f);
        timer.StartTimer();
        Wait(1f);
        Assert.Equal(3f, timer.GetTimer(2));
        timer.StopTimer();
        Wait(4f);
        timer.StopTimer();
        Assert.Equal(3f, timer.GetTimer(2));
        Assert.True(timer.IsStarted());
    }

    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(65.3f, "01:05.30")]
    [InlineData(75.456f, "01:15.46")]
    public void The_text_form_is_minutes_seconds_and_hundredths(float seconds, string text)
    {
        Assert.False(timer.IsStarted());
        // The zero row skips the run and reads a timer that was not started. For 75.456 s the text
        // is 1 minute and 15.456 s, rounded to 15.46.
        if (seconds > 0) { timer.StartTimer(); Wait(seconds); timer.StopTimer(); }
        Assert.Equal(text, timer.ToString());
        timer.GetTimer(out int m, out int s, out int h);
        Assert.Equal(text, $"{m:00}:{s:00}.{h:00}");
    }

    [Fact]
    public void Long_after_start_up_the_time_keeps_its_hundredths()
    {
        // at 200000 s a 32-bit clock steps by 1/64 s; the timer must not
        Wait(200000f);
        timer.StartTimer();
        Wait(1.23f);
        Assert.Equal(1.23f, timer.GetTimer(2));
        timer.StopTimer();
        Wait(7f);
        timer.StartTimer();
        // 0.01 s is shorter than one 1/64 s step (about 0.0156 s), so a difference of 32-bit
        // readings could not give 1.24.
        Wait(0.01f);
        Assert.Equal(1.24f, timer.GetTimer(2));
    }
}
