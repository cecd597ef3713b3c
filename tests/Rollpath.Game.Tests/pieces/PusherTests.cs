/*
 * Checks how pieces that move the ball, or are moved by it, behave under simulated physics:
 * propeller, roller, conveyor, trampoline, push box, hit sounds and fall removal. Most tests load
 * the "Pushers" level through PieceWorld, change controller values if needed, start the level,
 * then step time and read velocities, angles or positions. Order matters: controller settings are
 * written before w.Start, and the running parts are read after it. Time passes only through
 * w.Steps, w.Seconds and w.host, so with a step of 0.02 s the expected numbers can be worked out
 * by hand.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class PusherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so no two
    /// tests share a PieceWorld.
    /// </summary>
    readonly PieceWorld w = new();
    public void Dispose() => w.Dispose();

    static GameObject Top(GameObject level, string name) => PieceWorld.Part(level, name);

    /// <summary>
    /// Leaves out Y, so that falling or hopping does not count as being swept away.
    /// </summary>
    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void A_propeller_sweeps_the_ball_away_and_a_roller_throws_it_off_its_top()
    {
        var level = w.Level("Pushers");
        w.Start(level);
        var fanBall = w.Ball(new Vector3(0, 0.5f, 2f));
        w.Seconds(1.2f);
        Assert.True(Horizontal(fanBall.rigidbody!.velocity) > 2f);
        Assert.True(Horizontal(fanBall.transform.position - new Vector3(0, 0.5f, 2f)) > 0.5f);
        // The first ball is removed at once, so that it takes no part in the roller half of the
        // test.
        EngineObject.DestroyImmediate(fanBall.gameObject);

        var rollerBall = w.Ball(new Vector3(20, 1.55f, 0f));
        w.Seconds(1f);
        Assert.True(MathF.Abs(rollerBall.transform.position.Z) > 0.5f);
        Assert.InRange(rollerBall.transform.position.X, 19.9f, 20.1f);   // pushed across the roller's axis
    }

    [Fact]
    public void A_to_and_fro_propeller_swings_just_beyond_its_limit_and_an_endless_one_keeps_its_angle_within_a_turn()
    {
        var level = w.Level("Pushers");
        var fan = level.transform.Find("Fan")!.GetComponent<ControllerPropeller>()!;
        // The controllers are changed before w.Start and the Propeller and Roller are looked up
        // after it. At 10 degrees per second the fan turns 0.2 degrees per step; the roller, at
        // 400, turns 8.
        fan.yoyoLoop = true;
        fan.rotationSpeed = 10f;
        fan.maxAngle = 15f;
        var roll = level.transform.Find("Roll")!.GetComponent<ControllerRoller>()!;
        roll.rotationSpeed = 400f;
        w.Start(level);
        var propeller = Top(level, "Propeller Hub").GetComponent<Propeller>()!;
        var roller = Top(level, "Roller").GetComponent<Roller>()!;
        var start = propeller.transform.rotation;

        w.Seconds(1.5f);
        // 1.5 s at 10 degrees per second is 15 degrees. The lower bound leaves room for one step
        // of 0.2 degrees not yet taken, which gives 14.8.
        Assert.InRange(propeller.currentAngle, 14.7f, 15.01f);
        float max = 0f, min = 0f;
        // 400 steps are 8 s, or 80 degrees of fan travel: 30 down to -15, 30 back up to 15 and 20
        // more, so both limits are met. Meanwhile the roller makes more than eight turns, so its
        // angle has to wrap to stay within 360.
        for (int i = 0; i < 400; i++)
        {
            w.Steps(1);
            max = MathF.Max(max, propeller.currentAngle);
            min = MathF.Min(min, propeller.currentAngle);
            Assert.InRange(roller.currentAngle, -360f, 360f);
        }
        // The swing turns round after the limit has been reached, so the angle may pass 15 by up
        // to one step of 0.2 degrees, but must not stop short of it.
        Assert.InRange(max, 15f, 15.21f);
        Assert.InRange(min, -15.21f, -15f);
        // The pose must follow from the angle alone: a turn about the downward axis applied on top
        // of the starting rotation. Small errors added up step by step would show here as a
        // difference.
        var expected = MathEx.AngleAxis(propeller.currentAngle, new Vector3(0, -1, 0)) * start;
        Assert.True(MathEx.Angle(expected, propeller.transform.rotation) < 0.05f);
        // the endless roller is where its angle says, after many turns
        var rollerExpected = MathEx.AngleAxis(roller.currentAngle, roller.rotateDirection) * roller.inititalRotation;
        Assert.True(MathEx.Angle(rollerExpected, roller.transform.rotation) < 0.05f);
    }

    [Fact]
    public void A_start_delay_holds_a_propeller_still_after_ready_and_again_after_each_reset_and_pausing_does_not_count()
    {
        var level = w.Level("Pushers");
        level.transform.Find("Fan")!.GetComponent<ControllerPropeller>()!.startDelay = 2f;
        w.Start(level);
        var hub = Top(level, "Propeller Hub");
        var start = hub.transform.rotation;
        // The delay of 2 s is counted in unfrozen time. 1 s before the pause and 0.96 s after it
        // make 1.96 s, so the hub must still be at rest; if the 5 s of pause counted, it would be
        // turning already.
        w.Seconds(1f);
        PieceWorld.Freeze();
        w.Seconds(5f);
        PieceWorld.Unfreeze();
        w.Seconds(0.96f);
        Assert.True(MathEx.Angle(start, hub.transform.rotation) < 1e-3f);
        // Now 2.16 s have been counted, so the hub has had about 0.16 s to turn.
        w.Seconds(0.2f);
        Assert.True(MathEx.Angle(start, hub.transform.rotation) > 1f);

        // The reset restores the rotation at once, before any step, and starts the delay again
        // from zero: 1.9 s later the hub still has not moved.
        PieceWorld.WorldReset();
        Assert.True(MathEx.Angle(start, hub.transform.rotation) < 1e-3f);
        w.Seconds(1.9f);
        Assert.True(MathEx.Angle(start, hub.transform.rotation) < 1e-3f);
    }

    [Fact]
    public void A_conveyor_carries_the_ball_along_its_forward_direction_and_scrolls_its_texture()
    {
        var level = w.Level("Pushers");
        w.Start(level);
        var belt = Top(level, "Conveyor");
        var ball = w.Ball(new Vector3(40, 1.01f, -4f));
        w.Steps(1);
        // the belt scrolls its own copy of the material
        var texture = belt.GetComponent<MeshRenderer>()!.sharedMaterials[1]!;
        var offset = texture.GetTextureOffset("_MainTex");
        // One step lowers the offset from 0 by 0.01, and -0.01 wraps to 0.99. By the formula
        // below, 0.25 × 2 × 0.02 = 0.01, so the belt's speed is 2.
        Assert.Equal(0.99f, offset.Y, 4);
        w.Steps(1);
        // 0.25 × speed × step per step, wrapping from below 0 to just below 1
        Assert.Equal(WrapDown(offset.Y - 0.01f), texture.GetTextureOffset("_MainTex").Y, 4);
        Assert.Equal(0f, texture.GetTextureOffset("_MainTex").X);
        w.Seconds(3f);
        Assert.True(ball.transform.position.Z > -2f);
        Assert.True(ball.rigidbody!.velocity.Z > 0.5f);
        PieceWorld.Near(new Vector3(40, 0.25f, 0), belt.transform.position);   // the belt itself stays in place
    }

    /// <summary>
    /// Adds a single turn, which is enough because a step lowers the offset by far less than 1:
    /// -0.01 becomes 0.99, while 0.98 stays as it is.
    /// </summary>
    static float WrapDown(float y) => y < 0f ? y + 1f : y;

    [Fact]
    public void A_belt_ball_resting_when_the_belt_starts_moves_at_the_belts_speed()
    {
        var level = w.Level("Pushers");
        var ball = w.Ball(new Vector3(40, 1.01f, -4f));
        w.Seconds(0.5f);   // the ball settles on the still belt before the level starts
        w.Start(level);
        w.Seconds(1f);
        // The belt's speed is 2, the same value that gives the texture its 0.01 per step. A ball
        // already at rest on the belt must be set moving too, not just one that lands on it while
        // it runs.
        Assert.InRange(ball.rigidbody!.velocity.Z, 1.9f, 2.1f);
    }

    [Fact]
    public void A_trampoline_throws_the_ball_up_at_its_force_keeping_its_speed_across_it()
    {
        var level = w.Level("Pushers");
        w.StartAudio();
        w.Start(level);
        var trigger = Top(level, "TrampolineInside");
        Assert.Null(trigger.GetComponent<MeshRenderer>());   // the trigger volume is invisible
        // Without drag the sideways speed stays constant and the height of the throw follows the
        // plain formula used below.
        ConfigParams.ballDrag = 0f;
        var ball = w.Ball(new Vector3(59.5f, 2f, 0f));
        w.Steps(1);
        ball.rigidbody!.velocity = new Vector3(0.5f, 0f, 0.25f);
        // Velocity above 10 upwards can only come from the throw, so the stepping ends right after
        // the launch.
        Assert.True(w.host.StepUntil(() => ball.rigidbody.velocity.Y > 10f, 100, PieceWorld.Step));
        var v = ball.rigidbody.velocity;
        float launch = ball.transform.position.Y;
        // One step of gravity takes off 9.81 × 0.02, about 0.2, so the value read is near 19.8.
        Assert.InRange(v.Y, 19.5f, 20f);   // 20 set after the step that found it, less one step of gravity
        // The throw replaces the vertical part of the velocity and must leave X and Z as they were
        // set.
        Assert.Equal(0.5f, v.X, 3);
        Assert.Equal(0.25f, v.Z, 3);
        Assert.Equal(1, w.audio.Count("soundTrampoline"));
        float apex = launch;
        while (ball.rigidbody.velocity.Y > 0f) { w.Steps(1); apex = MathF.Max(apex, ball.transform.position.Y); }
        // Height gained without drag is v² / 2g, here about 19.8² / 19.62 = 20. The 3 percent
        // either way covers the error of moving in steps.
        float ideal = v.Y * v.Y / (2f * 9.81f);
        Assert.InRange(apex - launch, ideal * 0.97f, ideal * 1.03f);
    }

    [Fact]
    public void A_second_bounce_restarts_the_pad_tween_from_where_the_pad_is()
    {
        var level = w.Level("Pushers");
        w.Start(level);
        var trampoline = Top(level, "TrampolineInside").GetComponent<Trampoline>()!;
        var pad = Top(level, "TrampolinePad").transform;
        float rest = pad.localPosition.Y;
        var ball = w.Ball(new Vector3(60, 2f, 0f));
        Assert.True(w.host.StepUntil(() => ball.rigidbody!.velocity.Y > 10f, 100, PieceWorld.Step));
        w.Steps(3);
        Assert.True(pad.localPosition.Y > rest + 0.1f);
        // The pad is now raised, but the stored rest height must not be. If a bounce stored the
        // current height, the pad would come back to a wrong place after the second one.
        Assert.Equal(rest, trampoline.trampolineInitialY);
        // bounce again mid-way: it heads for rest + 0.4 from where it is, then back to rest
        ball.rigidbody!.position = new Vector3(60, 0.85f, 0);
        ball.rigidbody.velocity = new Vector3(0, -1, 0);
        w.Steps(2);
        // Long enough for the restarted tween to go up and come back, so the pad must be at rest
        // again.
        w.Seconds(0.5f);
        Assert.Equal(rest, pad.localPosition.Y, 4);
        Assert.Equal(rest, trampoline.trampolineInitialY);
    }

    [Fact]
    public void The_ball_pushes_a_box_which_returns_home_on_a_world_reset()
    {
        var level = w.Level("Pushers");
        w.Start(level);
        var box = Top(level, "Crate push");
        var home = box.transform.position;
        var rotation = box.transform.rotation;
        var ball = w.Ball(new Vector3(80, 0.5f, -5f));
        w.Steps(2);
        ball.rigidbody!.velocity = new Vector3(0, 0, 12);
        w.Seconds(1.5f);
        // The ball started on the negative Z side and moves towards positive Z, so the box has to
        // be displaced in that direction.
        Assert.True(box.transform.position.Z - home.Z > 0.1f);

        PieceWorld.WorldReset();
        PieceWorld.Near(home, box.transform.position);
        Assert.True(MathEx.Angle(rotation, box.transform.rotation) < 0.01f);
        var body = box.GetComponent<Rigidbody>()!;
        // Read without a step in between: the reset itself must clear the velocity, or the box
        // would slide away from home again.
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.False(body.isKinematic);
    }

    [Fact]
    public void A_push_box_dies_only_below_its_fall_distance_and_comes_back_visible_and_solid()
    {
        var level = w.Level("Pushers");
        w.Start(level);
        var box = Top(level, "Crate push");
        var push = box.GetComponent<PushObject>()!;
        var body = box.GetComponent<Rigidbody>()!;
        // The two positions lie on either side of a fall distance of 400 measured from height 0.5:
        // 399 down the box lives, 401 down it dies.
        body.position = new Vector3(80, 0.5f - 399f, 0);
        w.Steps(1);
        Assert.False(push.dead);
        body.position = new Vector3(80, 0.5f - 401f, 0);
        w.Steps(1);
        Assert.True(push.dead);
        // A dead box is not destroyed. It is made kinematic, hidden and not solid, which lets the
        // world reset below bring the same object back.
        Assert.True(body.isKinematic);
        Assert.False(box.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(box.GetComponent<BoxCollider>()!.enabled);
        PieceWorld.WorldReset();
        Assert.False(push.dead);
        Assert.True(box.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(box.GetComponent<BoxCollider>()!.enabled);
        Assert.False(body.isKinematic);
    }

    [Fact]
    public void A_sliding_box_slides_on_after_a_pause_and_a_reset_while_paused_leaves_it_at_rest_after_resuming()
    {
        var level = w.Level("Pushers");
        w.Start(level);
        var box = Top(level, "Crate push");
        var body = box.GetComponent<Rigidbody>()!;
        // Lifted a little so that it does not rub on the ground: in two steps it falls only about
        // 0.01, and the sideways speed is still there when the pause begins.
        body.position += new Vector3(0, 0.1f, 0);
        body.velocity = new Vector3(3, 0, 0);
        w.Steps(2);
        var before = body.velocity;
        PieceWorld.Freeze();
        // Freezing stores the velocity, sets it to zero and turns collisions off; unfreezing must
        // give back exactly what was stored.
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.False(body.detectCollisions);
        w.Seconds(1f);
        PieceWorld.Unfreeze();
        Assert.Equal(before, body.velocity);
        Assert.True(body.detectCollisions);

        w.Steps(2);
        PieceWorld.Freeze();
        // The reset comes while a velocity is stored for resuming. It must drop that too, or
        // unfreezing would send the box sliding from its home.
        PieceWorld.WorldReset();
        PieceWorld.Unfreeze();
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        w.Steps(5);
        Assert.True(body.velocity.Length() < 0.2f);
    }

    [Fact]
    public void An_obstacle_plays_its_hit_sound_by_the_change_of_velocity()
    {
        // A change of velocity of 10 gives a volume of 0.2, the reference for the range checked
        // below.
        Assert.Equal(0.2f, Obstacle.HitVolume(new Vector3(0, 10, 0), Vector3.Zero), 5);
        w.StartAudio();
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var rock = new GameObject("rock");
        rock.transform.position = new Vector3(0, 3, 0);
        rock.AddComponent<SphereCollider>();
        rock.AddComponent<Rigidbody>();
        rock.AddComponent<Obstacle>().soundHit = AudioClip.Create("hit", 2205, 1, 22050);
        // The rock's centre falls from 3 to 0.5 above the floor's top, which takes about 0.7 s and
        // gives √(2 × 9.81 × 2.5), about 7 m/s. That is less than 10, so the volume stays below
        // 0.2.
        w.Seconds(1.5f);
        var hit = w.audio.played.First(p => p.clip == "hit");
        Assert.InRange(hit.volume, 0.1f, 0.2f);   // about 7 m/s down to rest
    }

    [Fact]
    public void Objects_that_fall_far_remove_themselves_and_do_not_come_back_on_a_reset()
    {
        var thing = new GameObject("loose");
        thing.transform.position = new Vector3(0, 10, 0);
        thing.AddComponent<DestroyOnFall>().fallDistance = 5f;
        // The first step runs at height 10, from which the fall is measured: 10 - 5 puts the limit
        // at 5, so 5.5 is still alive and 4.9 is gone.
        w.Steps(1);
        thing.transform.position = new Vector3(0, 5.5f, 0);
        w.Steps(1);
        Assert.True(thing.IsAlive());
        thing.transform.position = new Vector3(0, 4.9f, 0);
        w.Steps(1);
        Assert.False(thing.IsAlive());
        PieceWorld.WorldReset();
        Assert.Null(GameObject.Find("loose"));
    }
}
