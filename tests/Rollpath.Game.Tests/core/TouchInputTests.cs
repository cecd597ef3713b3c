/*
 * Drives the touch poller and the static event hub with simulated fingers and mouse buttons, and
 * checks which gesture events come out of each frame. The constructor attaches the simulator to
 * the world's engine, creates the poller and subscribes handlers that turn each one-finger or
 * two-finger event into a short text in a shared list. Most tests go through `Frame`, which
 * applies input, steps the host once and returns the texts raised by that step. xUnit builds a new
 * instance for each test case and disposes it afterwards, so the world, the poller and the list
 * start fresh. The last tests leave the list aside and check the density ratio and the `Utils`
 * touch readers.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>The touch poller and the event hub's touch and test events, fed by simulated touches and mouse.</summary>
public class TouchInputTests : IDisposable
{
    readonly SessionWorld w = new();
    readonly InputSimulator input;
    readonly TouchHandler poller;
    readonly List<string> events = new();

    public TouchInputTests()
    {
        input = InputSimulator.Attach(w.host.engine);
        poller = new GameObject("MainManager").AddComponent<TouchHandler>();
        // Positions are rounded to whole units in the invariant culture, so the expected texts do
        // not depend on the machine's settings.
        static string P(Vector3 p) => FormattableString.Invariant($"{p.X:F0},{p.Y:F0}");
        EventManager.OneTouchBeginEvent += p => events.Add("1 begin " + P(p));
        EventManager.OneTouchMoveEvent += p => events.Add("1 move " + P(p));
        EventManager.OneTouchEndEvent += p => events.Add("1 end " + P(p));
        // Two-finger texts carry the midpoint first and then the distance between the fingers.
        EventManager.TwoTouchBeginEvent += (p, d) => events.Add(FormattableString.Invariant($"2 begin {P(p)} {d:F0}"));
        EventManager.TwoTouchMoveEvent += (p, d) => events.Add(FormattableString.Invariant($"2 move {P(p)} {d:F0}"));
        EventManager.TwoTouchEndEvent += (p, d) => events.Add(FormattableString.Invariant($"2 end {P(p)} {d:F0}"));
        // This step lets the poller start before a test sends input. Starting switches
        // `Input.multiTouchEnabled` off, so a test that needs two fingers must switch it on after
        // this point.
        w.host.Step();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Clears the list, queues the input, steps one frame and returns a copy. The copy matters
    /// because the next call clears the shared list. Without an action it advances a frame with the
    /// input left as it was.
    /// </summary>
    List<string> Frame(Action<InputSimulator>? act = null)
    {
        events.Clear();
        act?.Invoke(input);
        w.host.Step();
        return events.ToList();
    }

    [Fact]
    public void One_finger_begins_moves_and_ends_and_a_still_finger_raises_nothing()
    {
        Assert.False(Input.multiTouchEnabled);   // switched off when the poller starts
        Assert.Equal(new[] { "1 begin 100,100" }, Frame(s => s.BeginTouch(0, new Vector2(100, 100))));
        Assert.Equal(new[] { "1 move 120,140" }, Frame(s => s.MoveTouch(0, new Vector2(120, 140))));
        // The finger is still down but has not moved: no event is raised, yet `isScreenTouched`
        // stays true.
        Assert.Empty(Frame());
        Assert.True(poller.isScreenTouched);
        Assert.Equal(new[] { "1 end 120,140" }, Frame(s => s.EndTouch(0)));
        Assert.False(poller.isScreenTouched);
        Assert.Empty(Frame());
        // The last sample still holds the gesture's start point after the finger has lifted.
        Assert.Equal(new Vector2(100, 100), poller.lastTouch!.startPoint);
    }

    [Fact]
    public void A_second_finger_ends_the_open_gesture_at_its_last_position_and_a_third_closes_the_two_finger_one()
    {
        Input.multiTouchEnabled = true;
        Frame(s => s.BeginTouch(0, new Vector2(100, 100)));
        Frame(s => s.MoveTouch(0, new Vector2(110, 100)));
        // Finger 0 rests at 110 and finger 1 lands at 210, so the midpoint is 160 and the distance
        // 100. The one-finger end must come before the two-finger begin, so the two gestures do
        // not overlap.
        Assert.Equal(new[] { "1 end 110,100", "2 begin 160,100 100" },
            Frame(s => { s.MoveTouch(0, new Vector2(110, 100)); s.BeginTouch(1, new Vector2(210, 100)); }));
        Assert.Equal(new[] { "2 move 160,150 100" }, Frame(s => { s.MoveTouch(0, new Vector2(110, 150)); s.MoveTouch(1, new Vector2(210, 150)); }));
        // The third finger's own position, 500,500, plays no part: the end repeats the last
        // midpoint and distance of the pair.
        Assert.Equal(new[] { "2 end 160,150 100" }, Frame(s => s.BeginTouch(2, new Vector2(500, 500))));
        Assert.Equal(0, poller.handeledTouches);
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_mouse_click_within_one_frame_raises_its_end_too_so_no_swipe_stays_open()
    {
        // Press and release both fall inside a single step, so one frame has to yield both events;
        // the following frame is then empty.
        Assert.Equal(new[] { "1 begin 300,200", "1 end 300,200" }, Frame(s => s.SetMousePosition(new Vector2(300, 200)).Click(0)));
        Assert.Empty(Frame());
        // The right button stands for a two-finger gesture with both fingers on the pointer, hence
        // distance 0.
        Assert.Equal(new[] { "2 begin 300,200 0", "2 end 300,200 0" }, Frame(s => s.Click(1)));
    }

    [Fact]
    public void The_mouse_drives_both_gestures_and_holding_the_left_while_pressing_the_right_raises_both()
    {
        Assert.Equal(new[] { "1 begin 10,10" }, Frame(s => s.SetMousePosition(new Vector2(10, 10)).MouseDown(0)));
        // The held left button reports its move to 20,10 in the same frame in which the right
        // button opens its own gesture. Unlike a second finger, the right button does not end the
        // one-finger gesture.
        Assert.Equal(new[] { "1 move 20,10", "2 begin 20,10 0" }, Frame(s => s.SetMousePosition(new Vector2(20, 10)).MouseDown(1)));
        Assert.Equal(new[] { "1 end 20,10", "2 end 20,10 0" }, Frame(s => s.MouseUp(0).MouseUp(1)));
    }

    [Fact]
    public void The_history_keeps_the_last_21_samples()
    {
        Frame(s => s.BeginTouch(0, new Vector2(0, 0)));
        // The begin at x = 0 and 25 moves make 26 samples. Keeping 21 drops x = 0 to 4, so the
        // oldest one left is at x = 5.
        for (int i = 1; i <= 25; i++) Frame(s => s.MoveTouch(0, new Vector2(i, 0)));
        Assert.Equal(21, poller.lastTouches.Count);
        Assert.Equal(new Vector2(5, 0), poller.lastTouches[0].point);
        Assert.Equal(new Vector2(25, 0), poller.lastTouch!.point);
        Frame(s => s.EndTouch(0));
        // the end repeats the last known position
        Assert.Equal(Utils.TouchState.touchEnd, poller.lastTouch!.phase);
        Assert.Equal(new Vector2(25, 0), poller.lastTouch.point);
    }

    [Fact]
    public void A_short_tap_stays_possible_only_while_short_and_still()
    {
        // The limit scales with screen density, so the test derives its positions from it: one
        // unit below the limit keeps the tap possible, one unit above rules it out.
        float limit = 10f * Utils.GetDPIratio();
        Assert.Equal(limit, poller.tapMagnitudeLimit, 4);
        Frame(s => s.BeginTouch(0, new Vector2(100, 100)));
        Assert.True(poller.shortTapPossible);
        Frame(s => s.MoveTouch(0, new Vector2(100 + limit - 1, 100)));
        Assert.True(poller.shortTapPossible);
        Frame(s => s.MoveTouch(0, new Vector2(100 + limit + 1, 100)));
        Assert.False(poller.shortTapPossible);
    }

    [Fact]
    public void A_disabled_poller_raises_nothing()
    {
        poller.enabled = false;
        Assert.Empty(Frame(s => s.BeginTouch(0, new Vector2(1, 1))));
        Assert.Empty(Frame(s => s.EndTouch(0)));
    }

    [Fact]
    public void The_test_event_logs_when_nobody_listens_and_other_raises_are_silent()
    {
        EventManager.FireTestEvent("a", "b");
        Assert.True(w.log.Contains("nu este nimeni care sa raspunda la acest event"));
        string? got = null;
        EventManager.OnTestEvent += (x, y) => got = x + y;
        // Emptied so that the message from the first, unheard raise cannot affect the checks that
        // follow.
        w.log.Clear();
        EventManager.FireTestEvent("a", "b");
        Assert.Equal("ab", got);
        Assert.False(w.log.Contains("nu este nimeni"));
        EventManager.ResetTouchEvents();
        // Raised straight after the reset, this event leaves the log empty, whereas the unheard
        // test event above wrote a message.
        EventManager.FireOneTouchBegin(Vector3.Zero);
        Assert.Empty(w.log.Texts);
    }

    [Fact]
    public void The_poller_lookup_finds_MainManager_and_logs_when_it_is_missing()
    {
        Assert.Same(poller, TouchHandler.GetInstance());
        // Immediate destruction matters here, since the lookup runs on the next line with no frame
        // step in between.
        EngineObject.DestroyImmediate(poller.gameObject);
        Assert.Null(TouchHandler.GetInstance());
        Assert.True(w.log.Contains("WTF : no instance found for TouchHandler"));
    }

    [Fact]
    public void In_the_editor_a_right_click_release_plays_an_upward_swipe_of_ten_points()
    {
        Screen.Set(1000, 750, 0f);   // no density: one reference unit is a pixel of a 750 pixel high screen
        // outside the editor it does nothing
        var sim = new GameObject("Gestures").AddComponent<GestureSimulator>();
        var canvas = new GameObject("Canvas").AddComponent<Rollpath.Engine.UI.Canvas>();
        var marker = Rollpath.Engine.UI.RectTransform.Create("Marker", canvas.GetComponent<Rollpath.Engine.UI.RectTransform>());
        sim.marker = marker.gameObject;
        w.host.Step();
        // A right click still raises two-finger events, so only texts starting with "1 " count as
        // a played swipe.
        Assert.DoesNotContain(Frame(s => s.Click(1)), e => e.StartsWith("1 "));

        // in the editor, while editing, a right click plays the swipe
        using var editor = Rollpath.Engine.Editor.EditRunner.On(w.host);
        var played = Frame(s => s.Click(1)).Where(e => e.StartsWith("1 ")).ToList();
        var sizes = new List<Vector2>();
        // Twelve more frames leave room for the twelve expected events: one begin, ten moves and
        // one end. The marker's anchor is sampled only while the marker is shown.
        for (int i = 0; i < 12; i++) { played.AddRange(Frame()); if (marker.gameObject.activeSelf) sizes.Add(marker.anchorMin); }
        var expected = new List<string> { "1 begin 700,0" };
        // The first move repeats the begin position at y = 0 and the tenth reaches 900, which is
        // also where the end is reported.
        for (int i = 0; i < 10; i++) expected.Add($"1 move 700,{100 * i}");
        expected.Add("1 end 700,900");
        Assert.Equal(expected, played);
        Assert.False(sim.simulate);
        Assert.Equal(new Vector2(80, 80), marker.sizeDelta);
        // Anchors are fractions of the screen: x is 700 / 1000 = 0.7, and the sample at y = 500
        // gives 500 / 750.
        Assert.Contains(new Vector2(0.7f, 500f / 750f), sizes);   // the marker follows the finger
        Assert.False(marker.gameObject.activeSelf);
    }

    /// <summary>
    /// Densities from 100 to 1500, both ends included, are divided by 130. Outside that range 160
    /// takes their place, and 160 / 130 = 1.2307693.
    /// </summary>
    [Theory]
    [InlineData(326f, 326f / 130f)]
    [InlineData(100f, 100f / 130f)]
    [InlineData(1500f, 1500f / 130f)]
    [InlineData(99f, 1.2307693f)]
    [InlineData(0f, 1.2307693f)]
    public void The_density_ratio_falls_back_outside_100_to_1500(float dpi, float ratio)
    {
        Screen.Set(1280, 720, dpi);
        Assert.Equal(ratio, Utils.GetDPIratio(), 5);
    }

    [Fact]
    public void Touch_state_and_position_read_the_first_touch_else_the_mouse()
    {
        Assert.Equal(Utils.TouchState.touchNone, Utils.getTouchState(0));
        Assert.Equal(Vector2.Zero, Utils.getTouchPositionVector2(0));
        Frame(s => s.SetMousePosition(new Vector2(5, 6)).MouseDown(0));
        Assert.Equal((Utils.TouchState.touchBegin, new Vector2(5, 6)), (Utils.getTouchState(0), Utils.getTouchPositionVector2(0)));
        Frame();
        // A held button reads as `touchMove` even though the pointer has not moved, unlike the
        // poller, which stays silent for a still finger.
        Assert.Equal(Utils.TouchState.touchMove, Utils.getTouchState(0));
        Frame(s => s.MouseUp(0));
        Assert.Equal((Utils.TouchState.touchEnd, new Vector2(5, 6)), (Utils.getTouchState(0), Utils.getTouchPositionVector2(0)));
        Frame(s => s.BeginTouch(3, new Vector2(7, 8)));
        // The argument 0 is an index, not a finger id: finger 3 is the only contact and therefore
        // the first. It also wins over the mouse position 5,6.
        Assert.Equal((Utils.TouchState.touchBegin, new Vector2(7, 8)), (Utils.getTouchState(0), Utils.getTouchPositionVector2(0)));
        Frame();
        Assert.Equal(Utils.TouchState.touchMove, Utils.getTouchState(0));
        // A cancelled finger reads the same as a lifted one.
        Frame(s => s.CancelTouch(3));
        Assert.Equal(Utils.TouchState.touchEnd, Utils.getTouchState(0));
    }
}
