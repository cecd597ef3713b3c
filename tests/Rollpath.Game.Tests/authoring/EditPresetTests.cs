/*
 * Checks how preset panels pass values between a handle and its controller. Most tests build the
 * pair with Panel and step two frames so that the panel binds and takes over the controller's
 * values. They then type into the panel's fields and step again, after which the panel has bounded
 * its values and pushed them on. Typing before the binding is pointless, since binding overwrites
 * the panel. The slope test opens a real level instead, as its result goes back into the level's
 * piece.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>Preset panels: bound on first use from the controller, bounded in place, pushed into the controller
/// after every editor frame, and idle in play.</summary>
public class EditPresetTests
{
    /// <summary>A piece object with a controller and a handle carrying the panel (no level file behind it).</summary>
    static (TPanel panel, TCtrl controller) Panel<TPanel, TCtrl>(EditWorld w, Action<TCtrl>? set = null)
        where TPanel : Component where TCtrl : ControllerGeneric
    {
        // The controller is set up before the panel exists, so the values given through set are
        // the ones the panel finds when it binds.
        var piece = new GameObject(typeof(TCtrl).Name);
        var c = piece.AddComponent<TCtrl>();
        set?.Invoke(c);
        var rc = w.Handle(typeof(TCtrl).Name, Vector3.Zero, Vector3.One);
        // w.Handle has already given the handle a piece object of its own; it is replaced by the
        // one that carries the controller, and the link is set in both directions.
        rc.controller = piece;
        c.remoteControl = rc;
        return (rc.gameObject.AddComponent<TPanel>(), c);
    }

    [Fact]
    public void A_new_panel_shows_the_controllers_values_after_its_first_refresh()
    {
        using var w = new EditWorld();
        var (panel, _) = Panel<PresetsTrampoline, ControllerTrampoline>(w, c => c.force = 35);
        // Until it is bound the panel shows its own default of 20, not the controller's 35.
        Assert.Equal(20f, panel.force);
        w.Frame(2);
        Assert.Equal(35f, panel.force);
    }

    [Theory]
    [InlineData(40f, 25f)]
    [InlineData(-30f, -25f)]
    [InlineData(-25f, -25f)]
    [InlineData(25f, 25f)]
    public void Conveyor_speed_is_held_within_25_either_way(float typed, float expected)
    {
        using var w = new EditWorld();
        var (panel, c) = Panel<PresetsConveyor, ControllerConveyor>(w);
        w.Frame(2);
        // Typed only after the two frames above, because binding would replace it with the
        // controller's speed.
        panel.speed = typed;
        w.Frame();
        Assert.Equal((expected, expected), (panel.speed, c.speed));
        // The limits are inclusive: -25 and 25 pass without a log line, while 40 and -30 are
        // changed and reported.
        Assert.Equal(typed != expected, w.log.Texts.Any(t => t.Contains("is out of [-25, 25]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hinge_length_and_fade_time_are_raised_to_a_tenth()
    {
        using var w = new EditWorld();
        var (hinge, hc) = Panel<PresetsPlatformHinge, ControllerPlatformHinge>(w);
        var (fade, fc) = Panel<PresetsPlatformTemporary, ControllerPlatformTemporary>(w);
        w.Frame(2);
        // Both values lie below the minimum and are raised to 0.1 in the panel as well as in the
        // controller, so the two never show different numbers.
        hinge.platformLenght = 0.05f;
        fade.fadeTime = 0f;
        w.Frame();
        Assert.Equal((0.1f, 0.1f), (hinge.platformLenght, hc.platformLenght));
        Assert.Equal((0.1f, 0.1f), (fade.fadeTime, fc.fadeTime));
    }

    [Fact]
    public void Held_back_values_reach_the_controller_only_once_their_switch_is_on()
    {
        using var w = new EditWorld();
        var (saw, sc) = Panel<PresetsPlatformBalance, ControllerPlatformBalance>(w);
        var (roller, rc) = Panel<PresetsRoller, ControllerRoller>(w);
        w.Frame(2);
        (saw.autoMovementSpeed, saw.startDelay, saw.unghiMaxim, saw.includeNuts) = (33f, 2f, 20f, true);
        (roller.startDelay, roller.rotationSpeed, roller.isElliptical) = (4f, 90f, true);
        w.Frame();
        // Speed and delay are still the controller's own 10 and 0, although the panel already
        // holds 33 and 2; fields that depend on no switch went through in the same frame.
        Assert.Equal((10f, 0f, 20f, true), (sc.autoMovementSpeed, sc.startDelay, sc.unghiMaxim, sc.includeNuts));
        Assert.Equal((0f, 90f, true), (rc.startDelay, rc.rotationSpeed, rc.isElliptical));
        // The held values were kept in the panel, so turning the switch on is enough to send them,
        // without typing them again.
        saw.autoMovement = true;
        roller.yoyoLoop = true;
        w.Frame();
        Assert.Equal((33f, 2f, true), (sc.autoMovementSpeed, sc.startDelay, sc.autoMovement));
        Assert.Equal(4f, rc.startDelay);
    }

    [Theory]
    [InlineData(0.05f, 0.5f, 0f, 0.1f, 0.04f, 0.1f)]
    [InlineData(2f, 1f, 1f, 2f, 0.8f, 1f)]
    [InlineData(1f, -3f, 0.5f, 1f, -3f, 0.5f)]
    public void Launcher_panels_bound_interval_then_its_variation_and_the_bullet_speed(float interval, float variation, float speed,
        float interval2, float variation2, float speed2)
    {
        using var w = new EditWorld();
        var (roll, rc) = Panel<PresetsRollingBallSpawner, ControllerRollingBallSpawner>(w);
        var (bullet, bc) = Panel<PresetsBulletBallSpawner2, ControllerBulletBallSpawner2>(w);
        var (cannon, cc) = Panel<PresetsBulletBallSpawner, ControllerBulletBallSpawner>(w);
        w.Frame(2);
        (roll.interval, roll.intervalVariation, roll.delay) = (interval, variation, -1f);
        (bullet.interval, bullet.intervalVariation, bullet.bulletSpeed) = (interval, variation, speed);
        (cannon.interval, cannon.intervalVariation, cannon.bulletSpeed) = (interval, variation, speed);
        w.Frame();
        // The interval is raised to at least 0.1 first, and the variation is then capped at 0.4 of
        // the result: 0.05 becomes 0.1, so 0.5 becomes 0.04. Capping against the typed 0.05 would
        // give 0.02. There is no lower limit on the variation, so -3 stays, and so does the delay
        // of -1.
        Assert.Equal((interval2, variation2, -1f), (rc.interval, rc.intervalVariation, rc.delay), new FloatTuple());
        Assert.Equal((interval2, variation2, speed2), (bc.interval, bc.intervalVariation, bc.bulletSpeed), new FloatTuple());
        Assert.Equal((interval2, variation2, speed2), (cc.interval, cc.intervalVariation, cc.bulletSpeed), new FloatTuple());
    }

    /// <summary>
    /// Needed because the capped variation is a float product that may differ from the literal in
    /// its last bits.
    /// </summary>
    sealed class FloatTuple : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-6f && MathF.Abs(a.Item2 - b.Item2) < 1e-6f && MathF.Abs(a.Item3 - b.Item3) < 1e-6f;
        /// <summary>
        /// Values equal within a tolerance cannot be given matching hashes in general, so a
        /// constant keeps the rule that equal items hash alike.
        /// </summary>
        public int GetHashCode((float, float, float) t) => 0;
    }

    [Fact]
    public void An_unbound_panel_tries_again_and_in_play_editing_a_panel_changes_nothing()
    {
        using var w = new EditWorld();
        var rc = w.Handle("lonely", Vector3.Zero, Vector3.One);
        var panel = rc.gameObject.AddComponent<PresetsConveyor>();
        panel.speed = 99f;
        w.Frame(2);
        // The piece has no controller yet, so binding fails without an exception and is tried
        // again in later frames.
        Assert.Null(panel.controller);
        var c = rc.controller!.AddComponent<ControllerConveyor>();
        w.Frame();
        Assert.Same(c, panel.controller);
        // The 99 typed while unbound is dropped for the controller's value; it is neither pushed
        // nor bounded to 25.
        Assert.Equal(1f, panel.speed);

        var (t, tc) = Panel<PresetsTrampoline, ControllerTrampoline>(w);
        // The panel is bound before play starts, so an unchanged controller further down is due to
        // play and not to a missing binding. SetValues is called directly as well, since it must
        // refuse by itself and not rely on frames being skipped.
        w.Frame(2);
        w.run.playing = true;
        t.force = 99f;
        t.SetValues();
        w.Frame();
        Assert.Equal(20f, tc.force);
    }

    [Fact]
    public void A_shuttle_panel_binds_its_markers_but_keeps_a_start_that_is_already_set()
    {
        using var w = new EditWorld();
        var (panel, c) = Panel<PresetsPlatformMobile, ControllerPlatformMobile>(w);
        var old = new GameObject("old start");
        c.start = old;
        var a = new GameObject("A").AddComponent<ControllerPlatformMobileTarget>();
        var b = new GameObject("B").AddComponent<ControllerPlatformMobileTarget>();
        a.platformRC = b.platformRC = c.remoteControl;
        (panel.controllerStart, panel.controllerFinish) = (a, b);
        w.Frame(2);
        // The controller's start was taken, so marker A is not adopted, while the empty finish
        // receives marker B. This decides which of the two survives below.
        Assert.Same(old, c.start);
        Assert.Same(b.gameObject, c.finish);

        // the platform's handle deleted: the piece makes a new one, which takes the piece's own markers along;
        // a marker the piece does not hold removes itself
        EngineObject.DestroyImmediate(c.remoteControl!.gameObject);
        w.Frame();
        // A still points to the deleted handle and the piece holds "old start" in its place, so A
        // goes. B is the piece's finish and is pointed at the new handle.
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
        Assert.Same(c.remoteControl, b.platformRC);
    }

    [Fact]
    public void A_slope_panel_with_the_length_locked_sets_the_height_from_a_typed_angle_held_to_1_to_89()
    {
        using var w = new EditWorld();
        var s = w.Open("""{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 40] }, { "kind": "FloorSlope", "name": "S", "position": [0, 0, 10], "length": 10, "height": 6, "width": 1 } ] }""");
        w.Frame(3);
        var rc = EditWorld.HandleOf(w.Piece(s, "S"));
        // The handle may already carry a slope panel; a second one would compete with it over the
        // same piece.
        var panel = rc.GetComponent<PresetsFloorSlope>() ?? rc.gameObject.AddComponent<PresetsFloorSlope>();
        w.Frame(2);
        Assert.Equal(29.128f, panel.angle, 3);
        panel.angle = 30f;
        // Typing 30 over the 29.128 derived from the file raises the height from 6 to 6.196. The
        // new height must reach the level's piece, not just the controller, or it would be missing
        // when the level is written.
        w.Frame(2);
        Assert.Equal(6.196f, w.Piece(s, "S").GetComponent<EditorPiece>()!.piece!.F("height"), 3);
        Assert.Equal(30f, w.Piece(s, "S").GetComponent<ControllerFloorSlope>()!.unghiRampa);
        // An angle outside the range is corrected in the panel field itself, and the log names
        // both the typed and the final value.
        panel.angle = 120f;
        w.Frame();
        Assert.Equal(89f, panel.angle);
        Assert.Contains(w.log.Texts, t => t.Contains("angle 120 is out of [1, 89]; set to 89", StringComparison.Ordinal));
    }
}
