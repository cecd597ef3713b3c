using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>Stop, release and reset, the goal slide, the replay hooks, the freeze pair, the fall test, contacts and
/// the frame-rate sample of the ball.</summary>
public class BallLifecycleTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test case, theory rows included, so every case gets
    /// its own ball, event list and scene, and Dispose takes them down afterwards.
    /// </summary>
    readonly BallWorld b = new();
    public void Dispose() => b.Dispose();

    /// <summary>
    /// A start at the origin on a floor from z = -10 to 10 whose top is at y = 0. CreateSession
    /// must have run before the template is used, because Game.LoadLevel needs the scene objects.
    /// </summary>
    string SimpleLevel() => b.WriteLevel("Level.01", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 10));

    /// <summary>
    /// Loading spans frames, so this steps until IsLevelLoading clears and fails the test if the
    /// limit of 20 is reached. A Respawn placed after it therefore works on a loaded level.
    /// </summary>
    void LoadLevel(string path)
    {
        Game.LoadLevel(path, 1);
        Assert.True(b.host.StepUntil(() => !Game.IsLevelLoading(), 20, BallWorld.Step));
    }

    // ---- release ----

    [Fact]
    public void Leaving_a_level_during_the_delayed_release_keeps_the_ball_parked_and_alive()
    {
        b.CreateSession();
        LoadLevel(SimpleLevel());
        // Respawn only schedules the release, which leaves the state at ReadyToStart. Unloading
        // before the next frame hits exactly that gap.
        Game.Respawn(false, 0f);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Game.UnloadLevel();
        // 200 frames are 4 s, far beyond the 0.11 s release delay, so a release that survived the
        // unload would show as a "resumed" event or as a ball falling from its parking place.
        b.Frames(200);
        Assert.Equal(new Vector3(10000, 10000, 10000), b.body.position);
        Assert.False(b.ball.isActive);
        Assert.True(b.body.isKinematic);
        Assert.DoesNotContain("resumed", b.ballEvents);
        Assert.DoesNotContain("will die", b.ballEvents);
    }

    [Fact]
    public void A_new_reset_replaces_the_pending_release_and_a_stop_cancels_it()
    {
        b.CreateSession(withSession: false);
        // The first release is due at 0.11 s. The second reset comes at 0.06 s and moves it to
        // 0.36 s, so at 0.26 s a surviving first release would already have made the ball active.
        b.ball.Reset(0.11f);
        b.Frames(3);
        b.ball.Reset(0.3f);
        b.Frames(10);   // 0.26 s after the first reset
        Assert.False(b.ball.isActive);
        // Now 0.32 s have passed since the second reset, just over its 0.3 s. A single "resumed"
        // shows that the two resets led to one release.
        b.Frames(6);
        Assert.True(b.ball.isActive && !b.body.isKinematic && b.ball.processTouch);
        Assert.Single(b.ballEvents, e => e == "resumed");

        // The stop comes in the same frame as the reset, and 0.4 s later the ball is still
        // inactive. The count of "resumed" stays at one, left over from the first half.
        b.ball.Reset(0.11f);
        b.ball.StopMovement();
        b.Frames(20);
        Assert.False(b.ball.isActive);
        Assert.Single(b.ballEvents, e => e == "resumed");
    }

    /// <summary>
    /// Even a delay of zero puts the release off to the next frame, so code that runs right after
    /// Reset still sees an inactive ball. A touch in that gap must not count as the first move, or
    /// initState would be cleared before the ball is free.
    /// </summary>
    [Fact]
    public void A_reset_without_delay_releases_only_after_it_returned_and_ignores_touches_before()
    {
        b.CreateSession(withSession: false);
        b.ball.Reset(0f);
        Assert.False(b.ball.isActive);
        Assert.False(b.ball.processTouch);
        b.ball.OneTouchBegin(new Vector3(10, 10, 0));
        Assert.DoesNotContain("first move", b.ballEvents);
        Assert.True(b.ball.initState);
        b.Frames(1);
        Assert.True(b.ball.isActive);
        b.ball.OneTouchBegin(new Vector3(10, 10, 0));
        Assert.Contains("first move", b.ballEvents);
        Assert.False(b.ball.initState);
    }

    [Fact]
    public void While_the_menu_catches_touches_a_begin_is_ignored_and_an_open_swipe_drops_at_its_next_move()
    {
        b.CreateSession(withSession: false);
        b.Release(new Vector3(0, 20, 0));
        b.ball.OneTouchBegin(new Vector3(1, 1, 0));
        Assert.True(b.ball.touchBegan);
        // The flag is static and is not tied to this ball. Raising it does not close the swipe by
        // itself: touchBegan falls when the next move arrives and finds the flag set.
        UserInterface.touchCatched = true;
        b.ball.OneTouchMove(new Vector3(1, 50, 0));
        Assert.False(b.ball.touchBegan);
        Assert.False(b.ball.haveCurrentValues);
        b.ball.OneTouchBegin(new Vector3(1, 1, 0));
        Assert.False(b.ball.touchBegan);
        // The flag has to be lowered before the last begin, which shows that the dropped swipe
        // leaves nothing behind that would block a new one.
        UserInterface.touchCatched = false;
        b.ball.OneTouchBegin(new Vector3(1, 1, 0));
        Assert.True(b.ball.touchBegan);
    }

    // ---- the goal ----

    [Fact]
    public void A_reset_or_a_stop_during_the_goal_slide_cancels_the_late_finish_event()
    {
        b.CreateSession(withSession: false);
        var finish = new GameObject("Level Finish");
        finish.transform.position = new Vector3(0, 0, 5);
        b.Release(new Vector3(0, 20, 0));
        int finished = 0;
        // The finish event is raised at the end of the slide, not when the goal is entered. The
        // handler counts, so that both a missing and a doubled event would show.
        Game.GameFinishEvent += () => finished++;

        LevelEnd.FireLevelEndEnter(finish);
        // 0.1 s is inside the slide. The 40 frames after the reset or the stop are 0.8 s, enough
        // for a slide that was not cancelled to end and raise its event.
        b.Frames(5);
        b.ball.Reset(0.11f);
        b.Frames(40);
        Assert.Equal(0, finished);

        LevelEnd.FireLevelEndEnter(finish);
        b.Frames(5);
        b.ball.StopMovement();
        b.Frames(40);
        Assert.Equal(0, finished);

        // two ends in a row: each slide raises its own finish event
        b.ball.ResumeMovement();
        LevelEnd.FireLevelEndEnter(finish);
        LevelEnd.FireLevelEndEnter(finish);
        b.Frames(40);
        Assert.Equal(2, finished);
        // The slide ends 0.75 above the finish object's own position, here (0, 0, 5).
        Assert.True(Vector3.Distance(new Vector3(0, 0.75f, 5), b.body.position) < 1e-3f);
    }

    [Theory]
    [InlineData(false, true)]    // menu front end: no profile owner, so not a bonus map
    [InlineData(true, false)]    // map front end, bonus map: no slide
    public void The_goal_slide_is_skipped_only_on_the_bonus_map(bool bonusMap, bool slides)
    {
        b.CreateSession(withSession: false);
        // Without a Game_Manager in the scene there is no bonus flag to read, and the slide runs.
        // The first theory row covers that case.
        if (bonusMap) new GameObject("Game_Manager").AddComponent<Game_Manager>().mapbonus = true;
        var finish = new GameObject("Level Finish");
        finish.transform.position = new Vector3(3, 0, 5);
        b.Release(new Vector3(0, 20, 0));
        int finished = 0;
        Game.GameFinishEvent += () => finished++;
        LevelEnd.FireLevelEndEnter(finish.AddComponent<LevelEnd>());
        b.Frames(30);
        // The finish event comes once in both rows; the bonus map changes just the way there. The
        // last check compares "the ball stands at the slide's end" with the expected value, so it
        // also fails if a bonus map did slide.
        Assert.Equal(1, finished);
        Assert.Equal(slides, Vector3.Distance(new Vector3(3, 0.75f, 5), b.body.position) < 1e-3f);
    }

    // ---- replay hooks ----

    [Fact]
    public void A_replayed_ball_still_tests_ground_raises_air_events_and_turns_its_heading_but_takes_no_force()
    {
        b.CreateSession(withSession: false);
        BallWorld.Floor("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        b.Release(new Vector3(0, 0.5f, 0));
        b.Frames(10);
        // The swipe is opened while physics still drives the ball. Clearing the list then drops
        // the events of settling and of the first move, so that the final comparison holds replay
        // events alone.
        b.ball.OneTouchBegin(new Vector3(600, 300, 0));
        b.ballEvents.Clear();

        // four steps on the ground, then rising and falling above it
        var v = new Vector3(3, 0, 0);
        for (int i = 0; i < 16; i++)
        {
            b.ball.OneTouchMove(new Vector3(600, 320 + 20 * i, 0));
            // From step 4 on the height is a parabola with its top at step 10: 1.4 at step 4, 5 at
            // step 10 and 2.5 at step 15. The ball never comes back to the floor, so no "landed"
            // may appear.
            float y = i < 4 ? 0.5f : 5f - 0.1f * (i - 10) * (i - 10);
            // The x step of 0.06 is the speed of 3 times 0.02 s, so position and velocity tell the
            // same story. Feeding manual data turns the body kinematic while the ball stays
            // active.
            b.ball.SetManualData(new Vector3(0.06f * i, y, 0), Quaternion.Identity, v, Vector3.Zero);
            b.Frames(1);
        }
        Assert.True(b.ball.isActive && b.body.isKinematic);
        Assert.True(Vector3.Distance(Vector3.Normalize(v), Vector3.Normalize(b.ball.heading)) < 1e-4f);
        Assert.Equal(v, b.ball.velocity);
        // Distinct keeps the order of first appearance, so this checks that the lift-off comes
        // before the apex and that no other kind of event was raised.
        Assert.Equal(new[] { "lift-off", "apex" }, b.ballEvents.Distinct());
        Assert.Equal(Vector3.Zero, b.ball.touchOffset);
    }

    [Fact]
    public void The_recorder_hears_each_touch_edge_once_and_a_begin_and_end_within_one_step_only_as_the_end()
    {
        b.CreateSession(withSession: false);
        b.Release(new Vector3(0, 20, 0));
        b.ball.OneTouchBegin(new Vector3(1, 2, 0));
        b.ball.GetRecordData(out _, out _, out _, out _, out var touch, out var at, out var state);
        Assert.True(touch);
        Assert.Equal((new Vector3(1, 2, 0), Utils.TouchState.touchBegin), (at, state));
        // Reading takes the edge away: a second read without a new touch reports none.
        b.ball.GetRecordData(out _, out _, out _, out _, out touch, out _, out _);
        Assert.False(touch);

        // No frame and no read lie between these three calls, so each edge overwrites the one
        // before, and the read returns the last one with its own position.
        b.ball.OneTouchEnd(new Vector3(3, 4, 0));
        b.ball.OneTouchBegin(new Vector3(5, 6, 0));
        b.ball.OneTouchEnd(new Vector3(7, 8, 0));
        b.ball.GetRecordData(out var p, out _, out _, out _, out touch, out at, out state);
        Assert.True(touch);
        Assert.Equal((new Vector3(7, 8, 0), Utils.TouchState.touchEnd), (at, state));
        Assert.Equal(b.body.position, p);
    }

    // ---- freeze, auto-brake ----

    [Fact]
    public void A_freeze_switches_touches_off_stops_the_rolling_sound_and_ends_an_open_swipe_at_its_next_move()
    {
        b.CreateSession();
        b.LoadAndSpawn(SimpleLevel());
        b.ball.OneTouchBegin(new Vector3(600, 300, 0));
        Game.Pause();
        Assert.False(b.ball.processTouch);
        Assert.Contains("stop rolling", b.audio.calls);
        // The freeze itself leaves the swipe open. The next move closes it and is recorded as a
        // touch end at the position of that move, so a replay also sees the swipe finish.
        b.ball.OneTouchMove(new Vector3(600, 400, 0));
        Assert.False(b.ball.touchBegan);
        b.ball.GetRecordData(out _, out _, out _, out _, out var touch, out var at, out var state);
        Assert.Equal((true, new Vector3(600, 400, 0), Utils.TouchState.touchEnd), (touch, at, state));
        Game.Unpause(true);
        Assert.True(b.ball.processTouch);
    }

    [Fact]
    public void Auto_brake_halves_the_horizontal_speed_each_step_until_below_a_tenth_and_ignores_touch_begins()
    {
        b.CreateSession(withSession: false);
        BallWorld.Floor("Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 40), material: BallWorld.Ice);
        b.Release(new Vector3(0, 0.5f, 0), BallWorld.Ice);
        b.Frames(10);
        // With no friction on either surface the brake is the one thing that slows the ball: 8, 4,
        // 2, 1, 0.5, 0.25, 0.125, 0.0625. The seventh step falls below 0.1, well within the 21
        // frames run here.
        b.body.velocity = new Vector3(8, 0, 0);
        b.ball.AutoBrake();
        b.ball.OneTouchBegin(new Vector3(1, 1, 0));
        Assert.False(b.ball.touchBegan);
        b.Frames(1);
        Assert.InRange(b.body.velocity.X, 3.95f, 4.01f);
        b.Frames(20);
        Assert.False(b.ball.autoBraking);
        Assert.True(MathF.Abs(b.body.velocity.X) < 0.1f);
    }

    // ---- fall test ----

    [Fact]
    public void A_fall_raises_one_death_and_a_dying_ball_falling_a_hundred_stops()
    {
        SessionSeams.economyExists = () => true;   // nobody respawns: the ball keeps falling
        b.CreateSession();
        LoadLevel(SimpleLevel());
        Game.Respawn(false, 0f);
        b.Frames(8);
        // Six seconds of free fall cover about 177 m. From 500 that is more than the 100 needed
        // for the stop, yet the ball stays far above the level's floor at 0, so no landing can
        // interfere.
        b.body.position = new Vector3(0, 500, 0);
        b.Frames(300);
        Assert.Single(b.ballEvents, e => e == "will die");
        Assert.True(b.ball.dying);
        Assert.False(b.ball.isActive);
        Assert.True(b.ball.freeFallStartY - b.body.position.Y > 100f);
        float stoppedAt = b.body.position.Y;
        // An unchanged height over another 0.4 s shows that the body was really halted and not
        // just marked inactive.
        b.Frames(20);
        Assert.Equal(stoppedAt, b.body.position.Y);
    }

    [Fact]
    public void The_frame_rate_sample_skips_frames_of_no_length()
    {
        b.CreateSession(withSession: false);
        b.Release(new Vector3(0, 300, 0));
        // A frame of zero length would divide by zero in a rate of frames per time. After it, 30
        // frames of 0.02 s must give 1 / 0.02 = 50.
        b.host.Step(5, 0f);
        b.Frames(30);
        Assert.True(float.IsFinite(b.ball.fps) && float.IsFinite(b.ball.screenTouchLimit));
        Assert.Equal(50f, b.ball.fps, 2);
    }

    // ---- contacts ----

    /// <summary>The ball dropped from <paramref name="height"/> (bottom above the floor's top) after its first touch.</summary>
    void Drop(float height, GameObject floor, bool touched = true)
    {
        // The ball's radius is 0.5, so the centre starts at 0.5 + height. This expects a floor
        // whose top is at y = 0. The impact and jolt lists are not cleared here, so repeated drops
        // add to them.
        b.Release(new Vector3(0, 0.5f + height, 0));
        // Clearing initState stands for the player's first touch. Contacts are silent until then.
        if (touched) b.ball.initState = false;
        b.Frames(150);
        Assert.True(b.ball.isGrounded, $"landed on {floor.name}");
    }

    [Fact]
    public void A_five_metre_drop_is_a_loud_impact_that_shakes_the_camera_and_jolts_the_core()
    {
        b.CreateSession(withSession: false);
        var floor = BallWorld.Floor("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Drop(5f, floor);
        float i = Assert.Single(b.audio.impacts);
        // about 0.005 × 9.9²
        Assert.InRange(i, 0.4f, 0.55f);
        Assert.Equal("floor", Assert.Single(b.audio.calls));
        // The core receives the impact less 0.01, and the shake is scaled from that jolt: an
        // impact of 0.49 gives a jolt of 0.48 and a shake of 0.048 long and 0.036 strong.
        float j = Assert.Single(b.core.jolts);
        Assert.Equal(i - 0.01f, j, 4);
        Assert.Contains(FormattableString.Invariant($"shake {0.2f * j * 0.5f:F3} {0.15f * j * 0.5f:F3}"), b.camera.calls);
    }

    [Fact]
    public void Rolling_across_a_flush_seam_at_ten_makes_no_loud_impact()
    {
        b.CreateSession(withSession: false);
        BallWorld.Floor("First", new Vector3(0, -0.5f, -20), new Vector3(6, 1, 40));
        BallWorld.Floor("Second", new Vector3(0, -0.5f, 20), new Vector3(6, 1, 40));
        b.Release(new Vector3(0, 0.5f, -10));
        b.ball.initState = false;
        b.Frames(10);
        b.audio.impacts.Clear();
        b.body.velocity = new Vector3(0, 0, 10);
        // 20 rad/s is the speed of 10 over the radius of 0.5, so the ball rolls without slipping
        // from the start. In 4 s it covers at most about 40 m, from z = -10 to 30, and stays on
        // the second floor, which ends at 40.
        b.body.angularVelocity = new Vector3(20, 0, 0);
        b.Frames(200);
        Assert.True(b.body.position.Z > 5f, "the ball crossed the seam");
        Assert.All(b.audio.impacts, v => Assert.True(v < 0.01f, $"impact {v}"));
        Assert.Empty(b.core.jolts);
        Assert.DoesNotContain(b.camera.calls, c => c.StartsWith("shake"));
    }

    /// <summary>
    /// All three drops use the same ball and floor. The silent one must come first, while initState
    /// is still set from the start.
    /// </summary>
    [Fact]
    public void Contacts_before_the_first_touch_are_silent_and_low_collision_objects_quarter_the_impact()
    {
        b.CreateSession(withSession: false);
        var floor = BallWorld.Floor("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Drop(5f, floor, touched: false);
        Assert.Empty(b.audio.impacts);
        Assert.Empty(b.core.jolts);

        Drop(5f, floor);
        float plain = Assert.Single(b.audio.impacts);
        floor.tag = "LowCollision";
        Drop(5f, floor);
        Assert.Equal(plain * 0.25f, b.audio.impacts[1], 3);
    }

    [Fact]
    public void Surfaces_of_the_no_vertical_layer_lock_the_camera_while_touched_and_a_contact_ends_the_lateral_view()
    {
        b.CreateSession(withSession: false);
        var floor = BallWorld.Floor("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: BallWorld.NoVertical);
        b.camera.lateralView = true;
        Drop(1f, floor);
        Assert.True(b.camera.lockVertical);
        Assert.Contains("end lateral", b.camera.calls);
        Assert.Single(b.ball.noVerticalContacts);
        // Lifting the body away ends the contact without a bounce. The lock depends on the set of
        // touched surfaces, so it must open once that set is empty.
        b.body.position = new Vector3(0, 10, 0);
        b.Frames(3);
        Assert.False(b.camera.lockVertical);
        Assert.Empty(b.ball.noVerticalContacts);
        Assert.Empty(b.ball.currentContacts);
    }

    [Fact]
    public void The_rolling_sound_follows_the_speed_and_picks_floor_or_pipe()
    {
        b.CreateSession(withSession: false);
        BallWorld.Floor("Pipe", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 400), layer: BallWorld.Obstacles);
        // The pipe mask is pointed at the floor's layer, which is not among the floor sound's
        // layers, so the pipe is the one mode that fits.
        b.ball.soundRollPipeLayers = 1 << BallWorld.Obstacles;
        b.Release(new Vector3(0, 0.5f, 0));
        b.Frames(10);
        b.body.velocity = new Vector3(0, 0, 10);
        b.Frames(2);
        // the targets come from the previous step's sample
        float v = b.ball.velocity.Length();
        b.Frames(1);
        Assert.Equal(RollingMode.pipe, b.audio.mode);
        // At a speed of 10 the volume would be 100 / 400 = 0.25 and the pitch 0.8 + 0.2 = 1, where
        // the pitch is capped.
        Assert.Equal(Math.Clamp(v * v / 400f, 0f, 1f), b.ball.soundRollVolume, 3);
        Assert.Equal(0.8f + 0.2f * Math.Clamp(v / 10f, 0f, 1f), b.ball.soundRollPitch, 3);
        // the player's volume eases toward the target at ten times the frame time
        Assert.InRange(b.audio.rollingSoundVolume, 0.01f, b.ball.soundRollVolume);

        b.body.position = new Vector3(0, 50, 0);
        b.Frames(2);
        Assert.Equal(0f, b.ball.soundRollVolume);
    }
}
