/*
 * Checks the three displays of a running level: the run time, the five points with their draining
 * bar, and the record time with its bar. A test builds a display on the kit's canvas, writes the
 * level timer through RunAt, lets a frame pass and reads the texts, colours and fill amounts. The
 * times given to RunAt are absolute, so they replace one another and do not add up.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

public sealed class DisplayGameTests : IDisposable
{
    readonly MenuStripKit kit = new();

    public DisplayGameTests() => Globals.appState = AppState.game;

    public void Dispose()
    {
        kit.Dispose();
        Globals.appState = AppState.unknown;
    }

    /// <summary>
    /// The timer is set before the frame runs, because the displays pick up the time during the
    /// frame.
    /// </summary>
    void RunAt(float seconds)
    {
        EconomyFixture.SetLevelTime(seconds);
        kit.host.Step();
    }

    /// <summary>
    /// Rounding happens before the split into minutes: 599.999 becomes 600.00 and carries to
    /// 10:00.00 rather than showing 100 hundredths. 83.456 is 1 * 60 + 23.456, with the hundredths
    /// rounded up to 46.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.", "00")]
    [InlineData(40f, "00:40.", "00")]
    [InlineData(83.456f, "01:23.", "46")]
    [InlineData(599.999f, "10:00.", "00")]
    public void Times_show_as_minutes_seconds_and_hundredths(float t, string minsec, string hundreds) =>
        Assert.Equal((minsec, hundreds), DisplayGameTime.FormatTime(t));

    [Fact]
    public void The_run_time_follows_the_level_timer_and_resets()
    {
        var d = DisplayGameTime.Build(kit.canvas, new Vector2(0, -40));
        kit.host.Step();
        RunAt(12.5f);
        Assert.Equal(("00:12.", "50"), (d.minsecText!.text, d.hundredsText!.text));
        d.Reset();
        Assert.Equal("00:00.", d.minsecText.text);
    }

    /// <summary>
    /// Takes the X of two opposite corners, so the edges are in world units and can be compared
    /// between differently nested boxes.
    /// </summary>
    static (float left, float right) Span(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (c[0].X, c[2].X);
    }

    /// <summary>The drawn text's left and right edge: its width placed in its box by the alignment.</summary>
    static (float left, float right) Drawn(Text t)
    {
        var (l, r) = Span(t.rectTransform);
        float w = t.preferredWidth * t.rectTransform.lossyScale.X;
        // An alignment other than MiddleRight is treated as left. With a box from 100 to 300 and
        // text 80 wide, right-aligned text spans 220 to 300 and left-aligned text 100 to 180.
        return t.alignment is TextAnchor.MiddleRight ? (r - w, r) : (l, l + w);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(599.99f)]
    [InlineData(2888.88f)]
    [InlineData(3599.99f)]
    public void Every_time_up_to_the_timers_cap_is_drawn_clear_of_its_icon(float t)
    {
        var run = DisplayGameTime.Build(kit.canvas, new Vector2(0, -40));
        var best = DisplayGameBestTime.Build(kit.canvas, new Vector2(0, -200));
        // The frame runs before ShowTime writes the texts. No frame follows, so the displays
        // cannot write the level's own time over them.
        kit.host.Step();
        foreach (var (root, minsec, hundreds) in new[] { (run.rectTransform, run.minsecText!, run.hundredsText!), (best.rectTransform, best.minsecText!, best.hundredsText!) })
        {
            DisplayGameTime.ShowTime(t, minsec, hundreds);
            // Relies on the icon being the first child of both displays. Reordering the children
            // would measure the wrong box.
            var icon = root.transform.GetChild(0).GetComponent<RectTransform>()!;
            var (ml, mr) = Drawn(minsec);
            var (hl, _) = Drawn(hundreds);
            Assert.True(ml >= Span(icon).right, $"{root.name}: '{minsec.text}' starts at {ml}, under the icon that ends at {Span(icon).right}");
            Assert.True(minsec.preferredWidth <= minsec.rectTransform.rect.width, $"{root.name}: '{minsec.text}' is wider than its box");
            Assert.True(hundreds.preferredWidth <= hundreds.rectTransform.rect.width, $"{root.name}: '{hundreds.text}' is wider than its box");
            Assert.True(hl >= mr - 0.5f, $"{root.name}: the hundredths overlap the seconds");
        }
    }

    [Fact]
    public void Points_grey_one_by_one_as_the_run_passes_each_limit()
    {
        var d = DisplayGamePoints.Build(kit.canvas, new Vector2(0, -40));
        kit.host.Step();
        d.Hide();   // in the menu; the level start shows it
        Game.currentLevelNumber = 1;
        d.Show();
        Assert.Equal(Economy.GetPointTimesForLevel(1), d.timesForLevel);
        // Fixed limits replace the level's own, to keep the sums below simple. Index 0 is the
        // limit for one point and index 4, the shortest, for all five.
        d.timesForLevel = new[] { 60f, 55f, 45f, 40f, 35f };

        RunAt(17.5f);
        // The bar shows what is left of the current stretch: 1 - 17.5 / 35 = 0.5.
        Assert.Equal(0.5f, d.slider!.fillAmount, 3);
        RunAt(35f);
        Assert.Equal(5, d.currentPoints);   // a time on the limit still earns it
        RunAt(35.01f);
        Assert.Equal(4, d.currentPoints);
        Assert.Equal(35f, d.pointStartTime);
        // Gives the colour fade its time. The level timer stays at 35.01 meanwhile, so the bar
        // check below can count on 0.01 s used of the 5 s from 35 to 40.
        kit.host.StepSeconds(0.2f);
        Assert.Equal(DisplayGamePoints.colorLostPoint, d.points[4]!.crossFadeColor);
        Assert.Equal(Color.white, d.points[3]!.crossFadeColor);
        Assert.Equal(1f - 0.01f / 5f, d.slider.fillAmount, 3);   // the bar refills toward 40 s

        // far past the one-point limit: one point a frame, then an empty bar
        RunAt(61f);
        Assert.Equal(3, d.currentPoints);
        // Three points are left and one goes per frame, so four frames reach zero with one to
        // spare, which also shows that the count stops there.
        kit.host.Step(4);
        Assert.Equal(0, d.currentPoints);
        kit.host.StepSeconds(0.2f);
        Assert.All(d.points, p => Assert.Equal(DisplayGamePoints.colorLostPoint, p!.crossFadeColor));
        Assert.Equal(0f, d.slider.fillAmount);

        // a restart gives all five back
        d.Reset();
        Assert.Equal((5, 0f, 1f), (d.currentPoints, d.pointStartTime, d.slider.fillAmount));
        Assert.All(d.points, p => Assert.Equal(Color.white, p!.crossFadeColor));

        d.Hide();
        Assert.False(d.slider.gameObject.activeInHierarchy);
        d.Show();
        Assert.True(d.slider.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Without_a_level_the_limits_are_zero()
    {
        var d = DisplayGamePoints.Build(kit.canvas, new Vector2(0, -40));
        Game.currentLevelNumber = -1;
        kit.host.Step();
        Assert.Equal(new float[5], d.timesForLevel);
        // With limits of zero, any time above zero is too late, yet a single frame still takes a
        // single point, from 5 to 4.
        RunAt(1f);
        Assert.Equal(4, d.currentPoints);
    }

    [Fact]
    public void The_record_bar_is_half_full_halfway_to_the_record()
    {
        var d = DisplayGameBestTime.Build(kit.canvas, new Vector2(0, -40));
        kit.host.Step();
        d.SetTime(40f);
        Assert.Equal(("00:40.", "00"), (d.minsecText!.text, d.hundredsText!.text));
        RunAt(20f);
        Assert.Equal(0.5f, d.slider!.fillAmount, 3);
        // Past the record 1 - 45 / 40 would be negative, and the bar stays at empty.
        RunAt(45f);
        Assert.Equal(0f, d.slider.fillAmount);
        d.Reset();
        // Reset clears the text and refills the bar but keeps the record of 40 s, so the bar can
        // run against it again.
        Assert.Equal(("00:00.", 1f, 40f), (d.minsecText.text, d.slider.fillAmount, d.displayTime));
        d.displayTime = 0;
        RunAt(10f);
        Assert.Equal(1f, d.slider.fillAmount);   // not driven without a record
        d.Hide();   // the bar stands beside the display, not under it
        Assert.False(d.sliderBg!.gameObject.activeInHierarchy);
        d.Show();
        Assert.True(d.slider.gameObject.activeInHierarchy);
    }
}
