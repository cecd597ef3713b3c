/*
 * Drives the orbit camera with a ball whose velocity and heading the tests set, and checks the
 * target values it aims for, the current values it eases towards them, and the rig's final pose.
 * CameraWorld builds the scene and takes the ball over after one frame; a test then calls Drive,
 * fires ball or game events, and advances with Frames. The later class sends bodies through
 * trigger volumes and checks which follow mode the camera takes from them. Events are static and
 * reach the camera at once, while eased values need frames, so the order of Drive, event and
 * Frames matters.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>
/// A world with the real orbit camera ("Z Camera" with its camera on a child) following "TheBall", a ball whose
/// motion the test drives: its physics step is off, its body is dynamic without gravity, and the test sets the
/// body's velocity together with the ball's sampled velocity and heading.
/// </summary>
public sealed class CameraWorld : IDisposable
{
    /// <summary>
    /// Frame length used unless a test passes its own; several expected values, such as 30 degrees
    /// a second, are worked out per frame from it.
    /// </summary>
    public const float Dt = 1f / 60f;
    public readonly CoreWorld core;
    public readonly BallBehaviour ball;
    public readonly Rigidbody body;
    public readonly OrbitCamera orbit;
    public readonly Camera camera;

    public CameraWorld(Vector3? ballAt = null)
    {
        core = new CoreWorld();
        var go = new GameObject("TheBall") { layer = 8 };
        go.transform.position = ballAt ?? Vector3.Zero;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        ball = go.AddComponent<BallBehaviour>();
        var rig = new GameObject(OrbitCamera.ObjectName);
        var eye = new GameObject("Camera");
        eye.transform.SetParent(rig.transform, false);
        camera = eye.AddComponent<Camera>();
        orbit = rig.AddComponent<OrbitCamera>();
        orbit.camera = camera;
        orbit.target = go;
        // This frame runs before the ball is taken over, so the flags set below hold whatever the
        // components do in it. It also moves the camera one step from its initial values, which is
        // why tests do not see exactly those.
        core.host.Step();
        // driven by the test from here on
        ball.isActive = false;
        body.isKinematic = false;
        ball.initState = false;
    }

    public HeadlessHost host => core.host;

    /// <summary>The ball moves with this velocity from now on; its heading follows the velocity when it moves.</summary>
    public void Drive(Vector3 velocity, Vector3? heading = null)
    {
        // Body and ball get the same velocity because the ball's own sampling is off; setting only
        // the body would move the ball while the camera still read the old speed.
        body.velocity = velocity;
        ball.velocity = velocity;
        ball.velocityMagnitude = velocity.Length();
        // A given heading wins. Otherwise a velocity of 0.001 or less keeps the previous heading,
        // so Drive with zero stops the ball without turning it. The heading is not normalised
        // here.
        if (heading is { } h) ball.heading = h;
        else if (velocity.Length() > 0.001f) ball.heading = velocity;
    }

    public void Frames(int n, float dt = Dt) => host.Step(n, dt);

    /// <summary>Where the rig must stand for the camera's current values.</summary>
    public Vector3 ExpectedRigPosition()
    {
        // The offset of one unit up and currentDistance back is turned by pitch and yaw;
        // currentHeight is added afterwards along the world's y. At pitch 0, yaw 90 and distance 4
        // the rig stands at target + (-4, 1 + height, 0).
        var rot = MathEx.Euler(orbit.currentAngleVertical, orbit.currentAngleHorizontal, 0f);
        return orbit.currentTargetPosition + Vector3.Transform(new Vector3(0, 1, -orbit.currentDistance), rot) + new Vector3(0, orbit.currentHeight, 0);
    }

    public void Dispose() => core.Dispose();
}

public class OrbitCameraTests
{
    const float Dt = CameraWorld.Dt;

    /// <summary>
    /// Brings an angle into 0 to 360. The remainder keeps the sign in C#, so -10 stays -10 until
    /// 360 is added and gives 350; the last remainder brings 370 back to 10.
    /// </summary>
    static float Wrap(float a) => ((a % 360f) + 360f) % 360f;

    [Fact]
    public void StartsFromItsInitialValuesAndSettlesBehindABallAtRest()
    {
        using var c = new CameraWorld(new Vector3(2, 1, 3));
        Assert.Same(c.orbit, OrbitCamera.GetInstance());
        // one frame eased from the initial 50
        Assert.InRange(c.orbit.currentDistance, 40f, 50f);
        c.ball.initState = true;
        // The heading is given because a zero velocity would leave the old one; the yaw of 0
        // expected below follows from +z.
        c.Drive(Vector3.Zero, new Vector3(0, 0, 1));
        c.Frames(300);
        Assert.Equal(ConfigParams.camDistance, c.orbit.distance, 4);
        Assert.Equal(ConfigParams.camAngleVertical, c.orbit.angleVertical, 4);
        Assert.Equal(ConfigParams.camDistance, c.orbit.currentDistance, 2);
        Assert.Equal(ConfigParams.camAngleVertical, c.orbit.currentAngleVertical, 2);
        Assert.Equal(0f, c.orbit.currentAngleHorizontal, 2);
        Assert.Equal(new Vector3(2, 1, 3), c.orbit.currentTargetPosition);
        Assert.True(Vector3.Distance(c.ExpectedRigPosition(), c.orbit.transform.position) < 1e-4f);
        // behind the ball (towards -z) and looking at it
        Assert.True(c.orbit.transform.position.Z < 3f);
        Assert.True(Vector3.Dot(c.orbit.transform.forward, new Vector3(0, 0, 1)) > 0.9f);
        // the target height keeps its initial 1 until a respawn or an air view sets it
        Assert.InRange(c.orbit.currentHeight, 0.98f, 1f);
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, 45f)]
    public void AStraightRunConvergesToItsYawAndSpeedDistance(float x, float z, float yaw)
    {
        using var c = new CameraWorld();
        var dir = Vector3.Normalize(new Vector3(x, 0, z));
        c.Drive(dir * 10f);
        c.Frames(600);
        // At speed 10 this is (14 × 0.02)² × 25 = 1.96, less 0.16, so 1.8 more than camDistance.
        // At speed 0 the square gives 0.08² × 25 = 0.16, which the subtraction cancels, so a
        // resting ball is seen from camDistance itself.
        float expectedDistance = MathF.Pow((10f + 4f) * 0.02f, 2) * 25f + ConfigParams.camDistance - 0.16f;
        Assert.Equal(expectedDistance, c.orbit.distance, 3);
        Assert.Equal(expectedDistance, c.orbit.currentDistance, 2);
        // Yaw is measured from +z towards +x, and the raw angle may lie outside 0 to 360, so it is
        // wrapped before the comparison.
        Assert.Equal(yaw, Wrap(c.orbit.currentAngleHorizontal), 1);
        Assert.Equal(ConfigParams.camAngleVertical, c.orbit.currentAngleVertical, 2);
        Assert.Equal(5f, c.orbit.lerpFactorAngleHorizontal);
        Assert.Equal(2f, c.orbit.lerpFactorAngleVertical);
        Assert.True(Vector3.Distance(c.ball.transform.position, c.orbit.currentTargetPosition) < 1e-4f);
    }

    [Fact]
    public void AHeadingUphillLevelsTheCameraUnlessTheVerticalIsLocked()
    {
        using var c = new CameraWorld();
        // A unit direction 20 degrees above the horizon. The camera's vertical angle drops by the
        // same 20 degrees, so it looks along the slope.
        var up20 = new Vector3(0, MathF.Sin(20f * MathEx.Deg2Rad), MathF.Cos(20f * MathEx.Deg2Rad));
        c.Drive(up20 * 2f);
        c.Frames(300);
        Assert.Equal(ConfigParams.camAngleVertical - 20f, c.orbit.angleVertical, 2);
        Assert.Equal(ConfigParams.camAngleVertical - 20f, c.orbit.currentAngleVertical, 1);
        // The ball still heads uphill; only the lock changes, so the return to the configured
        // angle is due to it alone.
        c.orbit.lockVertical = true;
        c.Frames(300);
        Assert.Equal(ConfigParams.camAngleVertical, c.orbit.currentAngleVertical, 1);
    }

    [Theory]
    [InlineData(0.002f, 90f)]
    [InlineData(0.002f, -60f)]
    [InlineData(0.04f, 90f)]
    public void ABallAtRestDoesNotTipTheCameraByTheHeadingOfItsLastBounce(float speed, float headingPitch)
    {
        // a ball settled against a kerb: the last bounce left its heading straight up or down
        using var c = new CameraWorld();
        var dir = new Vector3(0, MathF.Sin(headingPitch * MathEx.Deg2Rad), MathF.Cos(headingPitch * MathEx.Deg2Rad));
        c.Drive(dir * speed);
        // 20 seconds, long enough for even a slow drift to show. Following a heading of 90 degrees
        // as on the slope would take the vertical angle to camAngleVertical - 90 and put the
        // camera under the ball.
        c.Frames(1200);
        Assert.Equal(ConfigParams.camAngleVertical, c.orbit.currentAngleVertical, 0);
        Assert.True(c.orbit.transform.position.Y > c.ball.transform.position.Y, "the camera stays above the ball");
    }

    [Fact]
    public void TheYawTurnsTheShortWayRoundAndAtMostFiveDegreesAFrame()
    {
        using var c = new CameraWorld();
        c.Drive(new Vector3(MathF.Sin(10f * MathEx.Deg2Rad), 0, MathF.Cos(10f * MathEx.Deg2Rad)) * 10f);
        c.Frames(400);
        Assert.Equal(10f, Wrap(c.orbit.currentAngleHorizontal), 1);

        c.Drive(new Vector3(MathF.Sin(-10f * MathEx.Deg2Rad), 0, MathF.Cos(-10f * MathEx.Deg2Rad)) * 10f);
        float prev = c.orbit.currentAngleHorizontal;
        c.Frames(1);
        Assert.True(c.orbit.currentAngleHorizontal > 180f, "350 is reached from 370, downwards");
        for (int i = 0; i < 200; i++)
        {
            // The difference is wrapped to -180 to 180 before its size is taken, because the
            // camera may shift its angle by a full turn to go the short way. From 10 to 365 the
            // raw difference is 355; it becomes (355 + 180) % 360 - 180 = -5, a turn of 5.
            float step = MathF.Abs(Wrap(c.orbit.currentAngleHorizontal - prev + 180f) - 180f);
            Assert.True(step <= 5.0001f, $"frame {i} turned {step}");
            prev = c.orbit.currentAngleHorizontal;
            c.Frames(1);
        }
        Assert.Equal(350f, Wrap(c.orbit.currentAngleHorizontal), 1);

        // turning through 180 degrees at a time is also bounded per frame
        c.Drive(new Vector3(0, 0, -10f));
        // From 350 to 180 the way is 170 degrees and does not pass 0, so the plain difference is
        // enough here. At 5 degrees a frame it needs at least 34 of the 120 frames.
        prev = c.orbit.currentAngleHorizontal;
        for (int i = 0; i < 120; i++)
        {
            c.Frames(1);
            Assert.True(MathF.Abs(c.orbit.currentAngleHorizontal - prev) <= 5.0001f);
            prev = c.orbit.currentAngleHorizontal;
        }
    }

    [Fact]
    public void ABallFallingStraightDownKeepsTheYawItHad()
    {
        using var c = new CameraWorld();
        c.Drive(new Vector3(6f, 0, 0));
        c.Frames(300);
        Assert.Equal(90f, Wrap(c.orbit.currentAngleHorizontal), 1);
        // This velocity has no horizontal part and so gives no yaw. The old 90 must stay, and
        // normalising a zero-length direction must not put NaN into the pose, which the last check
        // would show.
        c.Drive(new Vector3(0, -9f, 0));
        c.Frames(60);
        Assert.Equal(90f, Wrap(c.orbit.angleHorizontal), 2);
        Assert.Equal(90f, Wrap(c.orbit.currentAngleHorizontal), 1);
        Assert.True(c.orbit.transform.position.IsFinite());
    }

    [Fact]
    public void ATurningBallIsFollowedWithALag()
    {
        using var c = new CameraWorld();
        c.Drive(new Vector3(0, 0, 8f));
        c.Frames(300);
        float heading = 0f;
        for (int i = 0; i < 240; i++)
        {
            // 0.75 degrees a frame, so the 240 frames make half a turn.
            heading += 45f * Dt;
            var v = new Vector3(MathF.Sin(heading * MathEx.Deg2Rad), 0, MathF.Cos(heading * MathEx.Deg2Rad)) * 8f;
            c.Drive(v);
            c.Frames(1);
            // Wrapped to a signed angle: positive while the heading is ahead of the camera. The
            // lower bound of 0 means the camera may trail the ball but not overshoot it.
            float lag = Wrap(heading - c.orbit.currentAngleHorizontal + 180f) - 180f;
            Assert.InRange(lag, 0f, 20f);
        }
        // The target angle follows the heading without a lag; only the current angle trails.
        Assert.Equal(Wrap(heading), c.orbit.angleHorizontal, 1);
    }

    [Fact]
    public void WithoutHorizontalSpeedTheYawCreepsAtThirtyDegreesASecond()
    {
        using var c = new CameraWorld();
        c.Drive(Vector3.Zero, new Vector3(0, 0, 1));
        c.Frames(200);
        Assert.Equal(0f, c.orbit.currentAngleHorizontal, 2);
        c.Drive(Vector3.Zero, new Vector3(1, 0, 0));
        c.Frames(1);
        Assert.Equal(0f, c.orbit.lerpFactorAngleHorizontal);
        // Half a degree a frame. The easing factor is 0 without horizontal speed, so this creep is
        // the only thing that turns the camera.
        Assert.Equal(30f * Dt, c.orbit.currentAngleHorizontal, 4);
        c.Frames(59);
        Assert.Equal(30f, c.orbit.currentAngleHorizontal, 2);
        c.Frames(61);
        // 121 frames at half a degree would give 60.5, but from 60 on the gap to 90 is under 30
        // and the step shrinks a little, hence the range.
        Assert.InRange(c.orbit.currentAngleHorizontal, 59.9f, 60.6f);
        // below a gap of 30 it moves by gap × dt
        float before = c.orbit.currentAngleHorizontal;
        c.Frames(1);
        // With 60.5 reached the gap is 29.5 and the step 29.5 / 60, about 0.49 degrees. At a gap
        // of 30 both rules give 0.5, so the speed does not jump.
        Assert.Equal(before + (90f - before) * Dt, c.orbit.currentAngleHorizontal, 4);
    }

    [Fact]
    public void InSlowModeTheHorizontalFactorNeverDropsBelowAFifth()
    {
        using var c = new CameraWorld();
        // The static call raises the enter event directly, so the object needs no collider and the
        // ball need not move through it.
        CameraViewTrigger.CameraViewTriggerEnter(CameraHorizontalFollowMode.slow, new GameObject("Volume"));
        c.Drive(Vector3.Zero, new Vector3(1, 0, 0));
        c.Frames(1);
        Assert.Equal(0.2f, c.orbit.lerpFactorAngleHorizontal);
        c.Drive(new Vector3(0.1f, 0, 0));
        c.Frames(1);
        Assert.Equal(0.2f, c.orbit.lerpFactorAngleHorizontal);
        c.Drive(new Vector3(2f, 0, 0));
        c.Frames(1);
        // At speed 2 the factor equals the speed; at 0 and 0.1 it would be too small, and the
        // floor of 0.2 holds it.
        Assert.Equal(2f, c.orbit.lerpFactorAngleHorizontal, 4);
    }

    [Fact]
    public void TheAirViewPullsBackRisingAndLowersFallingUntilTheLanding()
    {
        using var c = new CameraWorld();
        c.Drive(new Vector3(0, 0, 6f));
        c.Frames(300);

        // a lift-off of 1 or less is no air view
        c.Drive(new Vector3(0, 1f, 6f));
        // Drive has to come before the event, because the camera judges the lift-off by the ball's
        // rise at that moment: 1 is too little, the 6 used next is enough.
        BallBehaviour.FireBallLiftOff();
        Assert.False(c.orbit.inAirView);

        c.Drive(new Vector3(0, 6f, 6f));
        BallBehaviour.FireBallLiftOff();
        Assert.True(c.orbit.inAirView);
        Assert.True(c.orbit.inAirViewAscending);
        // -18 × 6 / 12 is -9, which the lower bound turns into -5. The value is set by the event
        // itself, before any frame.
        Assert.Equal(Math.Clamp(-18f * 6f / 12f, -5f, 0f), c.orbit.height);
        c.Frames(1);
        float speed = new Vector3(0, 6f, 6f).Length();
        // The speed is √72, about 8.49, so the camera aims at about 0.68 more than one and a half
        // times camDistance.
        Assert.Equal(0.08f * speed + 1.5f * ConfigParams.camDistance, c.orbit.distance, 4);
        Assert.Equal(ConfigParams.camAngleVertical, c.orbit.angleVertical, 4);
        Assert.Equal(0.6f, c.orbit.lerpFactorHeight, 4);
        c.Frames(120);
        Assert.True(c.orbit.currentDistance > ConfigParams.camDistance * 1.4f);
        Assert.True(c.orbit.currentHeight < -2f);

        c.Drive(new Vector3(0, -8f, 6f), new Vector3(0, -8f, 6f));
        BallBehaviour.FireBallInAirPeaked();
        Assert.False(c.orbit.inAirViewAscending);
        c.Frames(1);
        // The fall direction lies about 143.1 degrees from straight up, so the pitch is 90 - 143.1
        // = -53.1, inside the bounds. Three quarters of it are subtracted, which raises the
        // vertical angle by about 39.8 degrees to look down along the fall.
        float pitch = Math.Clamp(90f - MathEx.Angle(new Vector3(0, 1, 0), new Vector3(0, -8f, 6f)), -60f, 90f);
        Assert.Equal(0f, c.orbit.height);
        Assert.Equal(ConfigParams.camAngleVertical - 0.75f * pitch, c.orbit.angleVertical, 3);
        Assert.Equal(2f, c.orbit.lerpFactorAngleVertical);
        c.Frames(240);
        Assert.Equal(ConfigParams.camAngleVertical - 0.75f * pitch, c.orbit.currentAngleVertical, 1);

        // The landing event ends the view at once, but height and distance ease back, so they are
        // checked only after 400 further frames.
        BallBehaviour.FireBallLanded();
        Assert.False(c.orbit.inAirView);
        Assert.Equal(1f, c.orbit.lerpFactorHeight);
        c.Drive(new Vector3(0, 0, 6f));
        c.Frames(400);
        Assert.True(MathF.Abs(c.orbit.currentHeight) < 0.01f);
        Assert.Equal(c.orbit.distance, c.orbit.currentDistance, 2);
    }

    [Fact]
    public void AShakeHoldsFullStrengthThenFadesAndRecentresTheCameraChild()
    {
        using var c = new CameraWorld();
        c.Drive(Vector3.Zero);
        c.orbit.Shake(1f, 0.5f);
        // Asked for while the first shake runs, so it must have no effect. The loop below shows
        // that in two ways: the shake ends after about 1 s, and no offset exceeds 0.5.
        c.orbit.Shake(5f, 3f);
        var seen = new List<(float t, float size)>();
        float t = 0f;
        // The limit of 3 s keeps a shake that does not end from hanging the test; the range check
        // after the loop then fails.
        while (c.orbit.shaking && t < 3f)
        {
            c.Frames(1);
            t += Dt;
            var p = c.camera.transform.localPosition;
            seen.Add((t, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y))));
            Assert.Equal(0f, p.Z);
        }
        Assert.InRange(t, 0.95f, 1.1f);
        Assert.Equal(Vector3.Zero, c.camera.transform.localPosition);
        Assert.All(seen, s => Assert.True(s.size <= 0.5f + 1e-5f, "the second, stronger shake was ignored"));
        Assert.Contains(seen, s => s.t < 0.75f && s.size > 0.25f);
        // Full strength lasts until three quarters of the second, then fades linearly to nothing.
        // At a time of 0.875 the fade is 4 × 0.875 - 3 = 0.5, so the bound is 0.25. Subtracting Dt
        // gives each sample one frame of leeway.
        Assert.All(seen.Where(s => s.t > 0.75f), s => Assert.True(s.size <= (1f - Math.Clamp(4f * (s.t - Dt) - 3f, 0f, 1f)) * 0.5f + 1e-4f));

        // a pause ends a running shake and re-centres the child
        c.orbit.Shake(5f, 0.4f);
        c.Frames(3);
        EventManager.GameFreeze();
        c.Frames(2);
        Assert.False(c.orbit.shaking);
        Assert.Equal(Vector3.Zero, c.camera.transform.localPosition);
        // The pause has to be lifted before the next shake, so that only the airborne ball can end
        // that one.
        EventManager.GameUnfreeze();

        // an airborne ball stops it too
        c.orbit.Shake(5f, 0.4f);
        c.Frames(2);
        c.ball.isAirborne = true;
        c.Frames(2);
        Assert.False(c.orbit.shaking);
        Assert.Equal(Vector3.Zero, c.camera.transform.localPosition);
    }

    [Fact]
    public void WhileFrozenOrDisabledTheCameraStandsStill()
    {
        using var c = new CameraWorld();
        c.Drive(new Vector3(0, 0, 5));
        c.Frames(30);
        var at = c.orbit.transform.position;
        EventManager.GameFreeze();
        c.Frames(30);
        Assert.Equal(at, c.orbit.transform.position);
        // No frame runs between lifting the freeze and disabling the camera, so the position stays
        // equal to the first sample, and the second standstill is due to Enable alone.
        EventManager.GameUnfreeze();
        c.orbit.Enable(false);
        Assert.False(c.camera.enabled);
        c.Frames(30);
        Assert.Equal(at, c.orbit.transform.position);
        c.orbit.Enable(true);
        c.Frames(1);
        Assert.NotEqual(at, c.orbit.transform.position);
    }

    [Fact]
    public void ARespawnWatchesTheSpawnPointFromFurtherBackAndEasesInUntilTheBehaviourEnds()
    {
        using var c = new CameraWorld();
        c.Drive(new Vector3(3, 0, 3));
        c.Frames(120);
        // The pose is set before the call because the camera jumps to it there: yaw, distance and
        // rig position are checked without a frame in between. The yaw of -90 reads as 270.
        SpawnPoint.SetPosition(new Vector3(10, 2, -5), true);
        SpawnPoint.SetRotation(MathEx.Euler(0, -90, 0));
        c.orbit.CustomBehaviourWatchSpawnPoint();
        Assert.Equal(OrbitCamera.WatchSpawnPoint, c.orbit.customBehaviour);
        Assert.Equal(270f, c.orbit.currentAngleHorizontal, 2);
        Assert.Equal(ConfigParams.camDistance + 2f, c.orbit.currentDistance, 4);
        Assert.Equal(0f, c.orbit.height);
        Assert.True(Vector3.Distance(c.ExpectedRigPosition(), c.orbit.transform.position) < 1e-4f);
        Assert.Equal(new Vector3(10, 2, -5), c.orbit.currentTargetPosition);

        c.Frames(300);
        // The extra 2 units of distance have eased away, while the view still rests on the spawn
        // point and not on the moving ball.
        Assert.Equal(ConfigParams.camDistance, c.orbit.currentDistance, 2);
        Assert.Equal(new Vector3(10, 2, -5), c.orbit.currentTargetPosition);

        c.orbit.CustomBehaviourEndAll(1f);
        Assert.Equal("", c.orbit.customBehaviour);
        Assert.Null(c.orbit.customTarget);
        Assert.Equal(1f, c.orbit.acceleration);
        c.Frames(2);
        // The ball kept rolling during the watch; two frames after the end the camera's target is
        // on it again.
        Assert.True(Vector3.Distance(c.ball.transform.position, c.orbit.currentTargetPosition) < 1e-3f);
    }

    [Fact]
    public void GateAndBallResetViewsAndTheSmallOperations()
    {
        using var c = new CameraWorld(new Vector3(0, 0, -10));
        var gate = new GameObject("Gate");
        gate.transform.SetPositionAndRotation(new Vector3(0, 0, 0), MathEx.Euler(0, 30, 0));
        // The gate's forward, 30 degrees from +z, points away from the ball at z -10, so its yaw
        // is used unchanged.
        c.orbit.CustomBehaviourGateOpenStart(gate);
        Assert.Equal(OrbitCamera.GateOpen, c.orbit.customBehaviour);
        Assert.Equal(30f, c.orbit.customAngleHorizontal, 3);
        Assert.Equal(0.3f, c.orbit.acceleration);
        c.Frames(1);
        Assert.Equal(6f, c.orbit.distance);
        c.orbit.CustomBehaviourOnBallResetEnd();
        // Ending a ball reset must not end a view that another behaviour has set; the gate view
        // goes only with its own end call.
        Assert.Equal(OrbitCamera.GateOpen, c.orbit.customBehaviour);
        c.orbit.CustomBehaviourGateOpenEnd();
        Assert.Equal("", c.orbit.customBehaviour);
        Assert.Equal(0f, c.orbit.acceleration);

        // a ball behind the gate's back turns the view round
        c.body.position = new Vector3(0, 0, 10);
        c.Frames(1);
        c.orbit.CustomBehaviourGateOpenStart(gate);
        // The ball is now on the side the gate faces, so half a turn is added: 30 + 180 = 210.
        Assert.Equal(210f, c.orbit.customAngleHorizontal, 3);
        c.orbit.CustomBehaviourEndAll(1f);

        SpawnPoint.SetPosition(new Vector3(4, 0, 4), true);
        SpawnPoint.SetRotation(MathEx.Euler(0, 180, 0));
        c.orbit.CustomBehaviourOnBallResetStartDelayed(0.5f);
        // A delay of 0.5 s is 30 frames: after 20 the view has not begun, after 40 it has. The end
        // delay of 0.1 s below is 6 frames, covered by 10.
        c.Frames(20);
        Assert.Equal("", c.orbit.customBehaviour);
        c.Frames(20);
        Assert.Equal(OrbitCamera.BallReset, c.orbit.customBehaviour);
        c.Frames(1);
        Assert.Equal(new Vector3(4, 0, 4), c.orbit.currentTargetPosition);
        Assert.Equal(180f, c.orbit.currentAngleHorizontal, 1);
        Assert.Equal(100f, c.orbit.lerpFactorDistance);
        c.orbit.CustomBehaviourOnBallResetEndDelayed(0.1f);
        c.Frames(10);
        Assert.Equal("", c.orbit.customBehaviour);

        c.orbit.targetDirection = new Vector3(-1, 0, 0);
        // Puts the current values straight to the start view, with the yaw taken from
        // targetDirection: -x gives 270. The direction must therefore be set first.
        c.orbit.SetForGameStart();
        Assert.Equal(270f, c.orbit.currentAngleHorizontal, 3);
        Assert.Equal(1.5f, c.orbit.currentDistance);
        Assert.Equal(0f, c.orbit.currentHeight);
        c.orbit.SetDefaultLerpFactors();
        Assert.Equal(6f, c.orbit.lerpFactorHeight);
        c.orbit.customAngleHorizontal = 12f;
        c.orbit.customDistance = 9f;
        c.orbit.ApplyCustomValues();
        // Custom angle and distance are taken over at once, without easing, so no frame is needed.
        Assert.Equal((12f, 9f), (c.orbit.currentAngleHorizontal, c.orbit.currentDistance));
    }

    [Fact]
    public void TheLateralViewSlowsTimeAndEndingItRestoresTheTimeScale()
    {
        using var c = new CameraWorld();
        c.Drive(new Vector3(0, 0, 18f));
        c.Frames(10);
        c.orbit.SwitchToLateralView();
        Assert.True(c.orbit.lateralView);
        Assert.Equal(3f, c.orbit.timeLimit, 4);
        Assert.Equal(6f + ConfigParams.camDistance, c.orbit.distance, 4);
        c.Frames(30);
        Assert.True(Time.timeScale < 0.2f, $"slow motion, got {Time.timeScale}");
        Assert.Equal(80f, Wrap(c.orbit.angleHorizontal), 2);

        // a contact ends the view (the ball calls this); the game must not stay in slow motion
        c.orbit.EndLateralView();
        Assert.False(c.orbit.lateralView);
        Assert.Equal(0f, c.orbit.height);
        // The scale is back as soon as the call returns; the 30 frames after it show that no later
        // frame lowers it again.
        Assert.Equal(1f, Time.timeScale);
        c.Frames(30);
        Assert.Equal(1f, Time.timeScale);

        // a pause owns the time scale
        c.orbit.SwitchToLateralView();
        c.Frames(10);
        EventManager.GameFreeze();
        // Set by the test as the scale of a pause. Restoring 1 here would let game time run on
        // while the game is frozen, so ending the view must leave the 0 alone.
        Time.timeScale = 0f;
        c.orbit.EndLateralView();
        Assert.Equal(0f, Time.timeScale);
        EventManager.GameUnfreeze();
    }

    [Fact]
    public void ABallResetReturnsToNormalFollowAndAMissingCameraObjectIsLogged()
    {
        using var c = new CameraWorld();
        // A mode other than normal has to be in force first, or the reset would have nothing to
        // change.
        CameraViewTrigger.CameraViewTriggerEnter(CameraHorizontalFollowMode.fix, new GameObject("Volume"));
        Assert.Equal(CameraHorizontalFollowMode.fix, c.orbit.horizontalFollow);
        BallBehaviour.FireBallReset();
        Assert.Equal(CameraHorizontalFollowMode.normal, c.orbit.horizontalFollow);

        // Destroyed immediately and not at the end of the frame, so that the lookup on the next
        // line already finds no camera.
        EngineObject.DestroyImmediate(c.orbit.gameObject);
        Assert.Null(OrbitCamera.GetInstance());
        Assert.True(c.core.log.Contains("WTF : no instance found for OrbitCamera"));
    }
}

public class CameraViewTriggerTests
{
    /// <summary>A trigger volume across the z axis at z = 5, facing +z, of the given type.</summary>
    static CameraViewTrigger Volume(CameraHorizontalFollowMode type, float yaw = 0f)
    {
        var go = new GameObject("View " + type);
        go.transform.SetPositionAndRotation(new Vector3(0, 0, 5), MathEx.Euler(0, yaw, 0));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Around z = 5 the depth of 2 covers z 4 to 6, and the width of 10 covers x -5 to 5, so
        // bodies at x 0 and at x 3 both pass through it.
        box.size = new Vector3(10, 4, 2);
        var t = go.AddComponent<CameraViewTrigger>();
        t.cameraViewType = type;
        return t;
    }

    static Rigidbody Mover(string name, bool sphere = true)
    {
        // on the ball's own layer: only the object tells them apart
        var go = new GameObject(name) { layer = 8 };
        // Parked far from both the volume and the ball until a test places it; without gravity it
        // stays at that height.
        go.transform.position = new Vector3(3, 0, -20);
        if (sphere) go.AddComponent<SphereCollider>().radius = 0.4f;
        else go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return rb;
    }

    [Theory]
    [InlineData(CameraHorizontalFollowMode.normal)]
    [InlineData(CameraHorizontalFollowMode.fix)]
    [InlineData(CameraHorizontalFollowMode.slow)]
    public void EachVolumeTypeSwitchesTheFollowModeOnlyForThePlayersBall(CameraHorizontalFollowMode type)
    {
        using var c = new CameraWorld(new Vector3(0, 0, 0));
        var volume = Volume(type);
        var seen = new List<CameraHorizontalFollowMode>();
        // The mode at the start differs from the volume's type in all three rows, so a switch,
        // wanted or not, can be seen.
        c.orbit.horizontalFollow = CameraHorizontalFollowMode.slow == type ? CameraHorizontalFollowMode.fix : CameraHorizontalFollowMode.slow;
        var start = c.orbit.horizontalFollow;
        CameraViewTrigger.CameraViewTriggerEnterEvent += (t, _) => seen.Add(t);

        // other bodies pass through: a rolling ball with its own ball component, a bullet, a push box
        var raceBall = Mover("Race ball");
        raceBall.gameObject.AddComponent<BallBehaviour>();
        c.host.Step();
        // Done after the step, as for the player's ball, so that the body is dynamic and moves by
        // the velocity it is given.
        raceBall.isKinematic = false;
        var others = new[] { raceBall, Mover("Bullet"), Mover("Push box", sphere: false) };
        foreach (var o in others)
        {
            o.position = new Vector3(3, 0, 0);
            o.velocity = new Vector3(0, 0, 10);
            // 60 steps of 0.02 s at speed 10 move it 12 units, well past the far side at z 6. Each
            // step is 0.2 units, so the volume cannot be jumped over; the check that follows keeps
            // the empty list from passing for a body that got stuck.
            c.Frames(60, 0.02f);
            Assert.True(o.position.Z > 8f, o.gameObject.name + " went through");
        }
        Assert.Empty(seen);
        Assert.Equal(start, c.orbit.horizontalFollow);

        // the player's ball switches it on the way in and back to normal on the way out
        c.Drive(new Vector3(0, 0, 5));
        // With its radius of 0.5 the ball touches the volume from about z 3.5, so at z 5 it is
        // well inside.
        c.host.StepUntil(() => c.body.position.Z > 5f, 200, 0.02f);
        Assert.Equal(new[] { type }, seen);
        Assert.Equal(type, c.orbit.horizontalFollow);
        if (type == CameraHorizontalFollowMode.fix)
        {
            // entered against the volume's back: the fixed direction is its forward, the way the ball goes
            Assert.True(Vector3.Distance(new Vector3(0, 0, 1), c.orbit.customTargetDirection) < 1e-4f);
        }
        c.host.StepUntil(() => c.body.position.Z > 8f, 200, 0.02f);
        // The ball has cleared the volume at about z 6.5; these frames leave room for the exit
        // event to arrive.
        c.Frames(3, 0.02f);
        Assert.Equal(CameraHorizontalFollowMode.normal, c.orbit.horizontalFollow);
        Assert.False(volume.gameObject.isStatic);
    }

    [Fact]
    public void AFixVolumePointsTheWayTheBallEntered()
    {
        using var c = new CameraWorld(new Vector3(0, 0, 0));
        var facingBall = Volume(CameraHorizontalFollowMode.fix, yaw: 180f);
        CameraViewTrigger.CameraViewTriggerEnter(CameraHorizontalFollowMode.fix, facingBall.gameObject);
        // its forward (-z) points at the ball: the angle to the ball is below 90, so the direction is negated (+z)
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), c.orbit.customTargetDirection) < 1e-4f);

        var away = Volume(CameraHorizontalFollowMode.fix, yaw: 0f);
        CameraViewTrigger.CameraViewTriggerEnter(CameraHorizontalFollowMode.fix, away.gameObject);
        // This volume's forward already points away from the ball, so it is used as it is; both
        // ways of placing a volume give the same +z.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), c.orbit.customTargetDirection) < 1e-4f);

        // in the fix mode the camera looks along that direction whatever the ball's heading
        c.Drive(new Vector3(5, 0, 0));
        c.Frames(400);
        // The heading along +x would give 90 in normal mode; the fixed direction +z keeps the yaw
        // at 0.
        Assert.Equal(0f, Wrap(c.orbit.currentAngleHorizontal), 1);

        // leaving any volume returns to normal, even with another still occupied
        CameraViewTrigger.CameraViewTriggerExit(CameraHorizontalFollowMode.slow, away.gameObject);
        Assert.Equal(CameraHorizontalFollowMode.normal, c.orbit.horizontalFollow);
    }

    static float Wrap(float a) => ((a % 360f) + 360f) % 360f;

    [Fact]
    public void AVolumeMarksItselfStaticWhenItsLevelIsReady()
    {
        using var c = new CameraWorld();
        var level = new GameObject("LEVEL Test");
        var v = Volume(CameraHorizontalFollowMode.slow);
        // Only this volume belongs to the level that is announced as ready. The other one has no
        // parent and must stay non-static, so a volume has to compare the level with its own.
        v.transform.SetParent(level.transform, true);
        var other = Volume(CameraHorizontalFollowMode.slow);
        LevelController.FireLevelReady(level.transform);
        Assert.True(v.gameObject.isStatic);
        Assert.False(other.gameObject.isStatic);
    }
}
