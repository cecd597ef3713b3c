/*
 * Runs the baked platform behaviours in stepped physics and checks their motion over time:
 * shuttling slabs, hinged flaps, see-saws and vanishing slabs. The tests start the Platforms
 * level, look up a part by its baked name, advance in steps of 0.02 seconds and compare positions,
 * angles or state with values worked out from speeds and delays. Changes to an authored controller
 * have to come before the start, since the bake copies its values to the behaviour and removes it.
 * Resets are raised as static events and are mostly checked without a further step, so their
 * effect must be immediate.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class PlatformTests : IDisposable
{
    readonly PieceWorld w = new();
    public void Dispose() => w.Dispose();

    static GameObject Top(GameObject level, string name) => PieceWorld.Part(level, name);

    /// <summary>
    /// Both boards carry the same name, so only the flag tells them apart. Single throws unless
    /// exactly one matches, which also guards against a bake that gives both boards the same mode.
    /// </summary>
    static GameObject Board(GameObject level, bool auto) =>
        PieceWorld.Named(level, "Platform Balance").Single(g => g.GetComponent<PlatformBalance>()!.autoMovement == auto);

    [Fact]
    public void A_shuttling_platform_carries_the_ball_from_start_to_finish_and_back()
    {
        var level = w.Level("Platforms");
        level.transform.Find("Shuttle")!.GetComponent<ControllerPlatformMobile>()!.startDelay = 0.5f;
        w.Start(level);
        var platform = Top(level, "Platform Mobile");
        var ball = w.Ball(platform.transform.position + new Vector3(0, 0.76f, 0));

        w.Seconds(6f);   // 0.5 s delay, 5 s leg of 10 at 2 per second, into the pause at the finish
        Assert.True(Vector3.Distance(new Vector3(0, 0, 12), platform.transform.position) < 1e-3f);
        Assert.InRange(ball.transform.position.Z - platform.transform.position.Z, -0.2f, 0.2f);
        Assert.InRange(ball.transform.position.Y, 0.7f, 0.8f);

        // The 1 s pause that began at 5.5 s ends at 6.5 s and the leg back arrives at 11.5 s, so
        // this check at 12 s falls in the middle of the next pause.
        w.Seconds(6f);   // the pause, the leg back, into the pause at the start
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), platform.transform.position) < 1e-3f);
        Assert.InRange(ball.transform.position.Z - platform.transform.position.Z, -0.3f, 0.3f);
        Assert.InRange(ball.transform.position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void A_platform_at_its_start_with_no_delay_leaves_at_once_and_one_elsewhere_first_travels_to_its_start()
    {
        var level = w.Level("Platforms");
        var shuttle = level.transform.Find("Shuttle")!.GetComponent<ControllerPlatformMobile>()!;
        shuttle.pause = 0f;
        w.Start(level);
        var platform = Top(level, "Platform Mobile");
        var m = platform.GetComponent<PlatformMobile>()!;
        w.Steps(1);
        Assert.Equal(PlatformMobile.ActionType.move, m.actionCurrent);
        Assert.Equal(new Vector3(0, 0, 12), m.targetPosition);
        // One step at 2 units per second covers 2 × 0.02 = 0.04, so the platform is at 2.04. The
        // frame inside Start adds no travel, because the level starts at its end.
        Assert.InRange(platform.transform.position.Z, 2.039f, 2.041f);
        // without a pause it turns back in the step in which it arrives
        w.Seconds(5f);
        Assert.Equal(new Vector3(0, 0, 2), m.targetPosition);

        // put elsewhere, it heads for its start first at its speed, then shuttles
        PieceWorld.WorldReset();
        // From z 7 the start at z 2 is 5 units away, which at 2 units per second gives the 2.5 s
        // leg expected below. The reset comes first so that the platform chooses its leg anew.
        platform.GetComponent<Rigidbody>()!.position = new Vector3(0, 0, 7);
        w.Steps(1);
        Assert.Equal(new Vector3(0, 0, 2), m.targetPosition);
        Assert.Equal(2.5f, m.actionCurrentDuration, 4);
        w.Seconds(2.5f);
        Assert.Equal(new Vector3(0, 0, 12), m.targetPosition);
    }

    [Fact]
    public void A_sloped_platform_keeps_its_wedges_in_place_while_it_waits_moves_pauses_and_is_reset()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var slab = Top(level, "Platform Mobile Slope");
        var m = slab.GetComponent<PlatformMobile>()!;
        var wedges = Enumerable.Range(1, 4).Select(k => Top(level, "Platform Mobile Slope Prisma " + k).transform).ToArray();
        void Check()
        {
            for (int k = 0; k < 4; k++)
                Assert.True(Vector3.Distance(slab.transform.position + m.dependenciesOffsets![k], wedges[k].position) < 1e-3f,
                    $"wedge {k + 1} at {wedges[k].position}, slab at {slab.transform.position}");
        }
        for (int i = 0; i < 600; i++)   // delay, legs, arrivals and pauses
        {
            w.Steps(1);
            Check();
        }
        // No step runs between the reset and the check, so the reset itself must put the wedges
        // back together with the slab.
        PieceWorld.WorldReset();
        Check();
        Assert.Equal(new Vector3(20, 0, 0), slab.transform.position);
    }

    [Fact]
    public void After_a_reset_during_a_leg_a_platform_jumps_back_and_waits_its_delay_again()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var slab = Top(level, "Platform Mobile Slope");
        w.Seconds(1.5f);
        Assert.True(slab.transform.position.Z > 1f);
        PieceWorld.WorldReset();
        Assert.Equal(new Vector3(20, 0, 0), slab.transform.position);
        // The slab's delay is 0.5 s: after 0.4 s it must still be waiting, and after 0.7 s in all
        // it has been moving for about 0.2 s.
        w.Seconds(0.4f);
        Assert.Equal(new Vector3(20, 0, 0), slab.transform.position);
        w.Seconds(0.3f);
        Assert.True(slab.transform.position.Z > 0.1f);
    }

    [Fact]
    public void A_second_ready_event_keeps_the_platforms_path_and_the_flaps_single_body_and_hinge()
    {
        var level = w.Level("Platforms");
        var lc = w.Start(level);
        var platform = Top(level, "Platform Mobile");
        var flap = Top(level, "Platform Hinge");
        // After 2 s the platform is in mid-leg, near z 6. If the second start measured the path
        // from there, it would run from 6 to 16 instead of from 2 to 12.
        w.Seconds(2f);
        lc.StartLevel();   // the map front end starts the same level again
        w.Steps(1);
        var m = platform.GetComponent<PlatformMobile>()!;
        Assert.Equal(new Vector3(0, 0, 2), m.initialPosition);
        Assert.Equal(new Vector3(0, 0, 12), m.finishPosition);
        Assert.Single(flap.GetComponents<Rigidbody>());
        Assert.Single(flap.GetComponents<HingeJoint>());
        PieceWorld.Near(new Vector3(40, 4, 1.25f), flap.GetComponent<PlatformHinge>()!.initialPosition);
    }

    [Fact]
    public void A_hinged_flap_swings_about_its_hinge_within_its_reach_and_is_rebuilt_on_a_reset()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var flap = Top(level, "Platform Hinge");
        var hinge = flap.GetComponent<PlatformHinge>()!;
        var body = flap.GetComponent<Rigidbody>()!;
        Assert.Equal(2f, body.mass);                 // length × width
        Assert.Equal(6.25f, body.maxAngularVelocity); // 12.5 / length
        // The flap's centre starts 1.25 from this point, so it must stay on a circle of that
        // radius, whose bottom is at 4 - 1.25 = 2.75.
        var pivot = new Vector3(40, 4, 0);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            w.Steps(1);
            var p = flap.transform.position;
            Assert.InRange(Vector3.Distance(p, pivot), 1.2f, 1.3f);         // stays on its hinge
            Assert.True(Vector3.Distance(new Vector3(1, 0, 0), flap.transform.right) < 1e-3f);   // turns only about it
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
        }
        Assert.InRange(lowest, 2.7f, 2.8f);   // it swung down through the bottom
        Assert.True(highest <= 4.01f);        // and never rose above the hinge

        // The reset replaces the body, so the old reference is kept to show that it was destroyed.
        // With no step in between, the new body must still be at rest.
        var oldBody = hinge.rigidbody_;
        PieceWorld.WorldReset();
        Assert.False(oldBody!.IsAlive());
        PieceWorld.Near(new Vector3(40, 4, 1.25f), flap.transform.position);
        Assert.Single(flap.GetComponents<HingeJoint>());
        Assert.True(hinge.rigidbody_!.IsAlive());
        Assert.Equal(Vector3.Zero, hinge.rigidbody_.velocity);
    }

    [Fact]
    public void A_see_saw_tips_under_the_ball_to_its_limit_and_levels_itself_once_the_ball_is_gone()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var board = Board(level, auto: false);
        var seesaw = board.GetComponent<PlatformBalance>()!;
        var ball = w.Ball(board.transform.position + new Vector3(0, 1.5f, 2.5f));
        float peak = 0f;
        bool touched = false;
        // Peak and contact are collected over all 75 steps, because the ball may already have
        // rolled off by the last one, with the contact count back at zero.
        for (int i = 0; i < 75; i++)
        {
            w.Steps(1);
            peak = MathF.Max(peak, MathF.Abs(seesaw.hingeJoint!.angle));
            touched |= seesaw.contacts > 0;
        }
        Assert.True(touched);
        Assert.InRange(peak, 14f, 17.5f);    // tipped to its limit of 15 degrees
        w.Seconds(4f);                        // the ball has rolled off and fallen
        Assert.True(ball.transform.position.Y < -5f);
        Assert.Equal(0, seesaw.contacts);
        Assert.InRange(seesaw.hingeJoint!.angle, -1f, 1f);
    }

    /// <summary>
    /// The target velocity is -|a| × a: its size is the square of the tilt and its sign opposes it.
    /// A hinge reading of 10 gives -100 and one of -3 gives 9, while at 0.4 degrees the motor is
    /// off.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0f, 0f)]
    [InlineData(10f, true, 100f, 20f)]
    [InlineData(-3f, true, 9f, 12f)]
    public void The_see_saws_motor_pulls_towards_level_faster_the_further_it_is_tipped(float angle, bool on, float speed, float force)
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var seesaw = Board(level, auto: false).GetComponent<PlatformBalance>()!;
        w.Steps(12);   // set up, and past the first wait
        var j = seesaw.hingeJoint!;
        // tip the board by hand: the next step reads the hinge's angle
        seesaw.GetComponent<Rigidbody>()!.rotation = MathEx.AngleAxis(angle, new Vector3(1, 0, 0)) * seesaw.inititalRotation;
        // Read before the step, because the step moves the board and the motor values are set from
        // the angle found at its beginning. Only the size is compared, so the hinge's sign
        // convention does not matter.
        float a = j.angle;
        Assert.Equal(MathF.Abs(angle), MathF.Abs(a), 2);
        w.Steps(1);
        Assert.Equal(on, j.useMotor);
        Assert.Equal(on ? -MathF.Abs(a) * a : 0f, j.motor.targetVelocity, 2);
        // Squaring magnifies small errors: a reading of 10.01 gives 100.2, hence the comparison to
        // whole numbers.
        Assert.Equal(speed, MathF.Abs(j.motor.targetVelocity), 0);
        Assert.Equal(force, j.motor.force, 1);
    }

    [Fact]
    public void An_automatic_see_saw_reverses_on_the_first_step_beyond_its_limit()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var rocker = Board(level, auto: true).GetComponent<PlatformBalance>()!;
        var start = rocker.transform.rotation;
        float max = 0f, min = 0f;
        // At 0.2 degrees a step, 600 steps cover 120 degrees. A full cycle between the limits
        // takes about 60, so the board passes both limits roughly twice.
        for (int i = 0; i < 600; i++)
        {
            w.Steps(1);
            max = MathF.Max(max, rocker.currentAngle);
            min = MathF.Min(min, rocker.currentAngle);
        }
        Assert.InRange(max, 15f, 15.21f);   // 0.2 degrees a step: it turns just beyond 15
        Assert.InRange(min, -15.21f, -15f);
        Assert.True(rocker.GetComponent<Rigidbody>()!.isKinematic);
        // The real pose is rebuilt from the counted angle. The 0.05 degree tolerance is smaller
        // than one 0.2 degree step, so a body lagging a step behind its counter would fail.
        var expected = MathEx.AngleAxis(rocker.currentAngle, rocker.rotateDirection) * start;
        Assert.True(MathEx.Angle(expected, rocker.transform.rotation) < 0.05f);
    }

    [Fact]
    public void A_vanishing_slab_fades_when_the_ball_touches_it_and_comes_back_on_a_ball_reset()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var slab = Top(level, "Platform Temporary");
        var temp = slab.GetComponent<PlatformTemporary>()!;
        var material = slab.GetComponent<MeshRenderer>()!.sharedMaterials[0]!;
        var original = material.GetColor("_Color");
        var ball = w.Ball(slab.transform.position + new Vector3(0, 0.8f, 0));
        Assert.True(w.host.StepUntil(() => temp.running, 60, PieceWorld.Step));
        w.Seconds(1f);
        Assert.Equal(0.625f, material.GetFloat("_Saturation"), 3);
        var mid = material.GetColor("_Color");
        // Halfway through the fade the blue channel keeps 0.625 of its distance from 0.28; a blue
        // of 0.2, for example, would become 0.23.
        Assert.Equal(0.28f + (original.b - 0.28f) * 0.625f, mid.b, 2);
        Assert.True(ball.transform.position.Y > 0.7f);   // the ball still stands on it
        w.Seconds(1f);
        Assert.False(temp.running);
        Assert.False(slab.GetComponent<BoxCollider>()!.enabled);
        Assert.False(slab.GetComponent<MeshRenderer>()!.enabled);
        w.Seconds(0.5f);
        Assert.True(ball.transform.position.Y < 0.5f);   // and falls through

        // Everything is checked straight after the event, without a step, so the slab must be
        // solid and visible again before physics next runs.
        BallBehaviour.FireBallReset();
        Assert.True(slab.GetComponent<BoxCollider>()!.enabled);
        Assert.True(slab.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(1f, material.GetFloat("_Saturation"));
        Assert.Equal(original, material.GetColor("_Color"));
    }

    [Fact]
    public void A_vanishing_slab_touched_by_something_else_does_not_fade()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var slab = Top(level, "Platform Temporary");
        w.Ball(new Vector3(0, 50, 50));
        var rock = new GameObject("rock");
        rock.transform.position = slab.transform.position + new Vector3(0, 1, 0);
        rock.AddComponent<SphereCollider>();
        rock.AddComponent<Rigidbody>();
        // The time is shorter than the 2 s fade, so a fade set off by the rock would still be
        // running at the check. The rock's height shows that it really lies on the slab.
        w.Seconds(1.5f);
        Assert.True(rock.transform.position.Y > 0.5f);
        Assert.False(slab.GetComponent<PlatformTemporary>()!.running);
    }
}
