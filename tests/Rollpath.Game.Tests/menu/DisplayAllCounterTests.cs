/*
 * Checks the lives, points and wildcards counters of the menu strip and the pool of flying icons
 * they share. Tests change the Economy, step frames and compare the label with the economy's
 * count. A counter that follows the economy copies its count, while one told not to keeps its
 * number until AddAnimated counts it up or following resumes. AddAnimated returns the length of
 * its animation, and many checks sit just before or after a moment derived from it.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

public sealed class DisplayAllCounterTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test throws this kit away and builds the widgets again on a kit
    /// without an economy.
    /// </summary>
    MenuStripKit kit = new();
    UserInterface ui = null!;
    DisplayAllLives lives = null!;
    DisplayAllPoints points = null!;
    DisplayAllWildcards wildcards = null!;
    AnimationResourceFlow flow = null!;
    RectTransform origin = null!;
    int finishedUpdating;

    public DisplayAllCounterTests()
    {
        Globals.appState = AppState.menu;
        Build();
    }

    /// <summary>
    /// Kept apart from the constructor so that it can run again on a second kit. The flow comes
    /// before the counters, which take it as an argument, and the counters are linked to ui before
    /// the first frames run.
    /// </summary>
    void Build()
    {
        ui = kit.canvas.gameObject.AddComponent<UserInterface>();
        flow = AnimationResourceFlow.Build(kit.canvas);
        lives = DisplayAllLives.Build(kit.canvas, new Vector2(420, -80), flow);
        points = DisplayAllPoints.Build(kit.canvas, new Vector2(175, -80), flow);
        wildcards = DisplayAllWildcards.Build(kit.canvas, new Vector2(660, -80), flow);
        ui.displayAllLives = lives;
        ui.displayAllPoints = points;
        ui.displayAllWildcards = wildcards;
        origin = UiBuild.Rect("origin", kit.canvas, new Vector2(0, -200), new Vector2(50, 50));
        GenericDialog.DialogFinishedUpdatingEvent += () => finishedUpdating++;
        kit.host.Step(2);
    }

    /// <summary>
    /// The time scale, game mode and app state are static. A test that pauses time or starts a
    /// wildcard run would otherwise leave the next test paused or in the wrong style.
    /// </summary>
    public void Dispose()
    {
        Time.timeScale = 1f;
        Game.currentGameMode = GameMode.Unknown;
        kit.Dispose();
        Globals.appState = AppState.unknown;
    }

    /// <summary>
    /// The economy is moved by the difference: from 100 lives, SetLives(21) adds -79.
    /// </summary>
    static void SetLives(int n) => Economy.AddLives(n - Economy.lives);

    [Fact]
    public void Counters_show_the_economy_at_their_first_start()
    {
        Assert.Equal((100, "100"), (lives.displayedValue, lives.label!.text));
        Assert.Equal(Economy.totalPoints.ToString(), points.label!.text);
        Assert.Equal(Economy.wildcards, wildcards.displayedValue);
    }

    [Fact]
    public void A_life_spent_at_21_drops_a_minus_one_pulses_the_label_and_turns_it_red()
    {
        // 21 is the lowest count shown in the normal style, so spending one life crosses the limit
        // and shows the change of style along with the pulse.
        SetLives(21);
        kit.host.Step();
        Assert.Equal(DisplayAllLives.DisplayStyle.normal, lives.currentDisplayStyle);
        Assert.False(lives.imageMinusOne!.gameObject.activeSelf);

        Economy.ConsumeLife();
        kit.host.Step();
        Assert.Equal("20", lives.label!.text);
        Assert.True(lives.imageMinusOne.gameObject.activeSelf);
        Assert.True(lives.label.transform.localScale.X > 1.3f);   // the pulse starts at 1.5
        Assert.Equal(DisplayAllLives.DisplayStyle.lowValue, lives.currentDisplayStyle);
        Assert.Equal(DisplayAllCounter.colorLowValue, lives.label.color);

        // the minus one falls from (-15, -90) to (-15, -240) and fades, then hides
        kit.host.StepSeconds(0.35f);
        // Read in mid-fall, 0.35 s after the first frame. By 0.75 s the image is hidden again and
        // the label is back at its normal size.
        var p = lives.imageMinusOne.rectTransform.anchoredPosition;
        Assert.Equal(-15f, p.X);
        Assert.InRange(p.Y, -240f, -100f);
        Assert.InRange(lives.imageMinusOne.color.a, 0.01f, 0.99f);
        kit.host.StepSeconds(0.4f);
        Assert.False(lives.imageMinusOne.gameObject.activeSelf);
        Assert.Equal(1f, lives.label.transform.localScale.X, 3);

        // The way back over the limit: 21 restores the normal style, and a gain does not show the
        // minus one.
        Economy.AddLives(1);
        kit.host.Step();
        Assert.Equal(DisplayAllLives.DisplayStyle.normal, lives.currentDisplayStyle);
        Assert.Equal(Color.white, lives.label.color);
        Assert.False(lives.imageMinusOne.gameObject.activeSelf);
    }

    [Fact]
    public void A_change_of_two_pulses_without_a_minus_one_and_a_wildcard_run_takes_the_wildcard_style()
    {
        SetLives(50);
        kit.host.Step();
        Economy.AddLives(-2);
        kit.host.Step();
        Assert.Equal("48", lives.label!.text);
        Assert.False(lives.imageMinusOne!.gameObject.activeSelf);

        Game.currentGameMode = GameMode.NormalWildcard;
        kit.host.Step();
        Assert.Equal(DisplayAllLives.DisplayStyle.wildcard, lives.currentDisplayStyle);
        Assert.Equal(Globals.colorWildcard, lives.background!.color);
        Assert.Equal(DisplayAllCounter.colorWildcardLabel, lives.label.color);
        // Three lives would be red in a normal run. The wildcard style takes precedence over the
        // low-value style.
        SetLives(3);
        kit.host.Step();
        Assert.Equal(DisplayAllLives.DisplayStyle.wildcard, lives.currentDisplayStyle);
    }

    [Fact]
    public void Wildcards_below_three_turn_red()
    {
        // Three is the last normal count of wildcards. Spending one gives 2, which is red.
        Economy.AddWildcards(3 - Economy.wildcards);
        kit.host.Step();
        Assert.Equal(DisplayAllWildcards.DisplayStyle.normal, wildcards.currentDisplayStyle);
        Economy.ConsumeWildcard();
        kit.host.Step();
        Assert.Equal("2", wildcards.label!.text);
        Assert.Equal(DisplayAllWildcards.DisplayStyle.lowValue, wildcards.currentDisplayStyle);
        Assert.Equal(DisplayAllCounter.colorLowValue, wildcards.label.color);
    }

    [Fact]
    public void One_life_flies_in_lands_after_0_6_s_on_real_time_while_paused_then_following_resumes()
    {
        // Following must be off before the life is paid, or the counter would jump to 101 before
        // the icon lands.
        ui.SyncDisplays(false);
        Economy.AddLives(1);   // paid already; the counter shows it when the icon lands
        // With the time scale at zero, a flight on scaled time would never land. The last steps
        // below show that this one does.
        Time.timeScale = 0f;
        float d = lives.AddAnimated(1, origin, 80, true);
        Assert.Equal(0.6f, d, 4);
        Assert.True(ui.isAnimating);
        kit.host.Step();
        Assert.Equal(100, lives.displayedValue);

        kit.host.StepSeconds(0.55f);
        Assert.Equal(100, lives.displayedValue);
        Assert.True(flow.animationImages[0]!.gameObject.activeSelf);
        Assert.False(flow.animationImages[1]!.gameObject.activeSelf);
        Assert.False(lives.syncWithEconomy);
        // 0.55 s and 0.05 s make up the 0.6 s returned above, so the icon lands within this step,
        // the count changes and the pool image is hidden.
        kit.host.StepSeconds(0.05f);
        Assert.Equal(101, lives.displayedValue);
        Assert.False(ui.isAnimating);
        Assert.False(flow.animationImages[0]!.gameObject.activeSelf);
        // the icon ended on the counter's icon
        Assert.Equal(lives.icon!.rectTransform.position, flow.animationImages[0]!.rectTransform.position);
        Assert.Equal(0, finishedUpdating);
        // Following resumes a moment after the landing and not with it, and the finished event is
        // raised at that point, once.
        kit.host.StepSeconds(0.06f);
        Assert.True(lives.syncWithEconomy);
        Assert.Equal(1, finishedUpdating);
    }

    [Fact]
    public void A_gain_of_fifteen_flies_the_pool_and_counts_up_in_the_time_of_ten()
    {
        points.SetSyncWithEconomy(false);
        int s = points.value;
        float d = points.AddAnimated(15, origin, 60, false);
        // The duration is a start delay of 0.4 s, nine gaps of 0.07 s and a flight of 0.2 s: 0.4 +
        // 0.63 + 0.2 = 1.23. Fifteen points fly as ten icons, so the gaps are those of ten.
        Assert.Equal(1.23f, d, 4);
        Assert.Equal(10, flow.animationTweens!.Count);   // the pool holds ten
        Assert.Equal(new Vector2(60, 500), flow.animationImages[0]!.rectTransform.sizeDelta);
        kit.host.Step();
        // The first icon lands at 0.6 s and the tenth at 1.23 s, so at about 1.05 s the counter
        // must be somewhere between start and end.
        kit.host.StepSeconds(1.05f);
        Assert.InRange(points.displayedValue, s + 1, s + 14);
        Assert.True(flow.animationImages[9]!.gameObject.activeSelf);   // the tenth leaves at 1.03 s
        kit.host.StepSeconds(0.25f);
        Assert.Equal(s + 15, points.displayedValue);
        Assert.False(ui.isAnimating);
        // The last argument of AddAnimated was false, so the counter stays detached afterwards.
        // The one-life test passes true and sees following resume.
        Assert.False(points.syncWithEconomy);
        Assert.Equal(0, finishedUpdating);   // only the lives counter reports
    }

    [Fact]
    public void Without_an_origin_nothing_flies_and_the_count_starts_at_once()
    {
        wildcards.SetSyncWithEconomy(false);
        int s = wildcards.value;
        float d = wildcards.AddAnimated(3, null, 80, false);
        // With no origin the delay and the flight drop out, leaving the two gaps between three
        // steps: 2 * 0.07 = 0.14.
        Assert.Equal(0.14f, d, 4);
        kit.host.Step();
        kit.host.StepSeconds(0.2f);
        Assert.Equal(s + 3, wildcards.displayedValue);
        Assert.All(flow.animationImages, i => Assert.False(i!.gameObject.activeSelf));
        Assert.False(ui.isAnimating);
    }

    [Fact]
    public void Stop_ends_every_flight_of_the_flow()
    {
        // Both counters use the same flow, so one Stop has to end the flights of both.
        lives.AddAnimated(5, origin, 80, false);
        points.AddAnimated(3, origin, 80, false);
        kit.host.Step();
        // Icons leave after a delay of 0.4 s, so at 0.45 s some are in the air when Stop is
        // called.
        kit.host.StepSeconds(0.45f);
        Assert.Contains(flow.animationImages, i => i!.gameObject.activeSelf);
        flow.Stop();
        Assert.False(ui.isAnimating);
        Assert.All(flow.animationImages, i => Assert.False(i!.gameObject.activeSelf));
        // A further second would bring out icons whose departure was still scheduled when Stop was
        // called.
        kit.host.StepSeconds(1f);
        Assert.All(flow.animationImages, i => Assert.False(i!.gameObject.activeSelf));
    }

    /// <summary>
    /// The result is 0.07 * (min(howMany, 10) - 1), plus 0.4 for the delay and 0.2 for the move. 30
    /// counts as ten: 0.63 + 0.4 = 1.03. Zero is not clamped and gives -0.07.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 0f)]
    [InlineData(10, true, true, 1.23f)]
    [InlineData(30, true, false, 1.03f)]
    [InlineData(0, false, false, -0.07f)]
    public void The_add_duration_counts_at_most_ten(int howMany, bool delay, bool move, float expected) =>
        Assert.Equal(expected, lives.GetAddAnimationDuration(howMany, delay, move), 4);

    [Fact]
    public void Without_an_economy_a_counter_keeps_888_until_it_follows_again()
    {
        // The constructor has already built a kit with an economy. It is disposed before the
        // second one is made, and Dispose then cleans up the second.
        kit.Dispose();
        kit = new MenuStripKit(startEconomy: false);
        Build();
        Assert.Equal("888", lives.label!.text);
        lives.SetSyncWithEconomy(true);
        kit.host.Step();
        // Once told to follow, the counters replace 888 even without an economy, but with
        // different numbers: -1 for lives and 0 for wildcards.
        Assert.Equal("-1", lives.label.text);
        wildcards.SetSyncWithEconomy(true);
        kit.host.Step();
        Assert.Equal("0", wildcards.label!.text);
    }

    [Fact]
    public void The_points_counter_follows_only_when_told_to()
    {
        int shown = points.displayedValue;
        // Adds three points to the total, which the counter must not show until
        // SyncWithEconomyOnce is called.
        MenuStripKit.SetRecord(4, 30f, 3);
        Economy.AddLives(1);   // any economy event: the points counter does not listen
        kit.host.Step();
        Assert.Equal(shown, points.displayedValue);
        points.SyncWithEconomyOnce();
        kit.host.Step();
        Assert.Equal(shown + 3, points.displayedValue);

        // lives stop following while told so, and take the economy's count when following again
        lives.SetSyncWithEconomy(false);
        Economy.AddLives(5);
        kit.host.Step();
        Assert.NotEqual(Economy.lives, lives.displayedValue);
        lives.SetSyncWithEconomy(true);
        kit.host.Step();
        Assert.Equal(Economy.lives, lives.displayedValue);
    }
}
