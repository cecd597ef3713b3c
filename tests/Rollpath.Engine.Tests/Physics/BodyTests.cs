/*
 * Checks how a Rigidbody answers forces, drag, speed limits, kinematic moves, pauses and fast
 * motion, by stepping a small scene and comparing the result with values worked out by hand. The
 * helpers from PhysicsFixture build the bodies and advance the simulation, and the arithmetic
 * assumes a fixed step of 0.02 s. Forces and moves are requests that the next step consumes, so a
 * test asks, steps and then reads. PathDriver, at the end, issues such a move in each FixedUpdate
 * to carry a kinematic body along a path.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

public class BodyTests : PhysicsFixture
{
    /// <summary>
    /// Gravity is off, so a change of velocity can be put down to what the test applies.
    /// </summary>
    static Rigidbody FloatingBody(float mass = 2f)
    {
        var rb = Ball("body", new Vector3(0, 10, 0), 0.5f, mass);
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// The speeds follow from 2 kg and 0.02 s. Acceleration leaves out the mass, 10 × 0.02 = 0.2;
    /// Impulse leaves out the time, 1 / 2 = 0.5; VelocityChange leaves out both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]            // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 1f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    public void ForcesActInFullInTheNextStep(ForceMode mode, float amount, float expectedSpeed)
    {
        var rb = FloatingBody(2f);
        Steps(1);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);   // used once
    }

    [Fact]
    public void TorqueActsInTheNextStepThroughTheInertia()
    {
        var rb = FloatingBody(2f);
        rb.maxAngularVelocity = 100f;
        Steps(1);
        rb.AddTorque(new Vector3(0, 1f, 0));               // sphere: I = 2/5 m r² = 0.2
        Steps(1);
        // Torque 1 for 0.02 s over an inertia of 0.2 gives 0.1 rad/s. VelocityChange then adds its
        // 2 directly, without the inertia, which makes 2.1.
        Assert.Equal(0.02f / 0.2f, rb.angularVelocity.Y, 3);
        rb.AddTorque(new Vector3(0, 2f, 0), ForceMode.VelocityChange);
        Steps(1);
        Assert.Equal(2.1f, rb.angularVelocity.Y, 3);
    }

    [Fact]
    public void DragSlowsTheWayAGameEngineDoesAndJitterDampingIsOff()
    {
        var rb = FloatingBody();
        rb.drag = 0.5f;
        rb.velocity = new Vector3(10, 0, 0);
        Steps(50);
        // Each step divides the speed by 1 + 0.5 × 0.02 = 1.01. A different drag formula, such as
        // an exponential, would drift from this over 50 steps.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 0.5f * 0.02f), 50), rb.velocity.X, 3);   // 6.08
        // This ball sets no drag, so any loss of speed would come from damping hidden in the
        // solver.
        var free = Ball("free", new Vector3(5, 10, 0));
        free.useGravity = false;
        free.velocity = new Vector3(3, 0, 0);
        Steps(50);
        Assert.Equal(3f, free.velocity.X, 5);
    }

    [Fact]
    public void AngularSpeedIsHeldAtItsMaximum()
    {
        var rb = FloatingBody();
        Assert.Equal(7f, rb.maxAngularVelocity);
        rb.angularDrag = 0f;
        // Each step adds 5 × 0.02 / 0.2 = 0.5 rad/s, which would reach 25 after 50 steps, so the
        // limit of 7 is really put to the test.
        for (int i = 0; i < 50; i++) { rb.AddTorque(new Vector3(0, 0, 5f)); Steps(1); }
        Assert.Equal(7f, rb.angularVelocity.Length(), 3);
        rb.maxAngularVelocity = 53f;
        // No step follows: the setter itself cuts 60 down to 53.
        rb.angularVelocity = new Vector3(0, 60f, 0);
        Assert.Equal(53f, rb.angularVelocity.Length(), 3);
    }

    [Fact]
    public void KinematicSwitchAtRunTime()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("ball", new Vector3(0, 3, 0));
        Steps(10);
        ball.isKinematic = true;
        // Taken in mid-fall, so that both the position and the dropped velocity show that the body
        // has stopped.
        var held = ball.position;
        Steps(20);
        Assert.Equal(held, ball.position);
        Assert.Equal(Vector3.Zero, ball.velocity);
        ball.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);   // ignored while kinematic
        ball.isKinematic = false;
        Steps(100);
        Assert.InRange(ball.position.Y, 0.48f, 0.51f);
        // If the force had been kept and applied after the switch back, the ball would have left x
        // = 0.
        Assert.Equal(0f, ball.position.X, 3);
    }

    [Fact]
    public void KinematicPlatformCarriesABoxAtItsSpeed()
    {
        var platform = DynamicBox("platform", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4));
        platform.isKinematic = true;
        var cargo = DynamicBox("cargo", new Vector3(0, 0.75f, 0), new Vector3(1, 1, 1));
        var driver = platform.gameObject.AddComponent<PathDriver>();
        // a path of straight legs and a turn: 2 m/s along x, then along z
        driver.points = new[] { new Vector3(0, 0, 0), new Vector3(8, 0, 0), new Vector3(8, 0, 8) };
        driver.speed = 2f;
        // The lowest share of the platform's velocity that the cargo reached, taken along the
        // platform's direction. It starts at the maximum float, so it means something only once a
        // step has been measured.
        float worst = float.MaxValue;
        var lastV = Vector3.Zero;
        int same = 0, measured = 0;
        // The path is 16 m long, which takes about 400 steps at 2 m/s. The limit of 600 keeps a
        // stuck driver from looping forever.
        for (int i = 0; i < 600 && driver.leg >= 0; i++)
        {
            Steps(1);
            var pv = platform.velocity;
            // Counts the steps in a row with unchanged platform velocity; a turn sets it back to
            // 0. Waiting for 25 steps leaves 0.5 s for the sliding to end.
            same = Vector3.Distance(pv, lastV) < 1e-3f ? same + 1 : 0;
            lastV = pv;
            // a sudden start or turn makes the box slide until friction has caught up (about 0.35 s at 2 m/s)
            if (same < 25 || pv.Length() < 1.9f) continue;
            worst = MathF.Min(worst, Vector3.Dot(cargo.velocity, pv) / pv.LengthSquared());
            measured++;
        }
        // Without this check the test would pass if no step had been measured, because worst would
        // still be at its huge starting value.
        Assert.True(measured > 200);
        Assert.True(worst >= 0.95f, $"carried at {worst} of the platform's speed");
        // 0.75 is half the platform's height plus half the box's, 0.25 + 0.5, so the box neither
        // sank in nor lifted off.
        Assert.True(MathF.Abs(cargo.position.Y - platform.position.Y - 0.75f) < 0.02f);
        Assert.Equal(new Vector3(8, 0, 8), platform.position);
    }

    [Fact]
    public void KinematicRotationIsReachedExactly()
    {
        var rotor = DynamicBox("rotor", Vector3.Zero, new Vector3(3, 0.2f, 0.2f));
        rotor.isKinematic = true;
        var q = MathEx.AngleAxis(30f, Vector3.UnitY);
        rotor.MoveRotation(q);
        Steps(1);
        Assert.True(MathEx.Angle(q, rotor.rotation) < 0.01f);
        // The body reports the speed needed to turn 30 degrees in one step, about 26.2 rad/s. This
        // lies above the default limit of 7, so that limit does not hold back a kinematic move.
        Assert.Equal(30f * MathF.PI / 180f / 0.02f, rotor.angularVelocity.Y, 2);
        Assert.True(MathEx.Angle(q, rotor.transform.rotation) < 0.01f);
        Steps(1);
        // No new move was asked for, so the speed must fall back to zero instead of keeping its
        // last value.
        Assert.Equal(Vector3.Zero, rotor.angularVelocity);
    }

    [Fact]
    public void APoseSetAfterAMoveWinsOverTheMove()
    {
        var body = DynamicBox("slider", Vector3.Zero, Vector3.One);
        body.isKinematic = true;
        body.useGravity = false;
        var turned = MathEx.AngleAxis(40f, Vector3.UnitY);
        // a move asked for and then a direct pose before the step: the body stays where it was put
        body.MovePosition(new Vector3(5, 0, 0));
        body.MoveRotation(turned);
        // Setting the position cancels the pending position move only. The pending rotation is
        // separate and still arrives.
        body.position = new Vector3(-3, 0, 0);
        Steps(2);
        Assert.Equal(new Vector3(-3, 0, 0), body.position);
        Assert.True(MathEx.Angle(turned, body.rotation) < 0.01f, "the rotation asked for still comes");
        // The same rule for rotation: the direct pose set afterwards replaces the requested turn
        // to identity.
        body.MoveRotation(Quaternion.Identity);
        body.rotation = turned;
        Steps(1);
        Assert.True(MathEx.Angle(turned, body.rotation) < 0.01f);
        // and a move asked for after the pose still comes
        body.position = new Vector3(1, 0, 0);
        body.MovePosition(new Vector3(2, 0, 0));
        Steps(1);
        Assert.Equal(2f, body.position.X, 4);
    }

    [Fact]
    public void PauseFreezesBodiesAndResumeContinuesThem()
    {
        var ball = Ball("ball", new Vector3(0, 50, 0));
        ball.velocity = new Vector3(3, 0, 0);
        Steps(10);
        var p = ball.position; var v = ball.velocity;
        Time.timeScale = 0f;
        // Steps whole frames with the host, since the point is that frames go by without moving
        // the bodies.
        host.Step(60);
        Assert.Equal(p, ball.position);
        Assert.Equal(v, ball.velocity);
        Time.timeScale = 1f;
        // The second way to stop physics: time runs at normal scale, but a fixed step of zero must
        // neither move the ball nor loop without end.
        Time.fixedDeltaTime = 0f;
        host.Step(60);
        Assert.Equal(p, ball.position);
        Time.fixedDeltaTime = 0.02f;
        Steps(1);
        // Exactly one step's worth of motion, 0.06 m and 0.196 m/s of gravity, so the paused time
        // is not caught up on afterwards.
        Assert.Equal(p.X + 3f * 0.02f, ball.position.X, 4);
        Assert.Equal(v.Y - 9.81f * 0.02f, ball.velocity.Y, 4);
    }

    [Fact]
    public void FastBallNeverTunnelsThroughAThinFloor()
    {
        Box("thin", new Vector3(0, -0.025f, 0), new Vector3(20, 0.05f, 20));
        // Distances covered in one step, against a floor 0.05 m thick. At 6 m per step the speed
        // is 300 m/s, and checking end positions alone would miss the floor.
        foreach (float perStep in new[] { 0.4f, 1f, 2f, 6f })
        {
            var ball = Ball("fast" + perStep, new Vector3(0, 8, 0), 0.25f);
            ball.collisionDetectionMode = CollisionDetectionMode.Continuous;
            ball.velocity = new Vector3(0, -perStep / 0.02f, 0);
            Steps(60);
            Assert.True(ball.position.Y > 0.2f, $"{perStep} m per step: ended at {ball.position.Y}");
            // Removed at once, because the next ball falls along the same line and would otherwise
            // land on this one.
            EngineObject.DestroyImmediate(ball.gameObject);
        }
    }
}

/// <summary>Moves a kinematic body along a polyline at constant speed with MovePosition.</summary>
class PathDriver : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float speed = 1f;
    /// <summary>
    /// Index of the point where the present leg begins, or -1 when the path is finished. The
    /// platform test uses that value to end its loop.
    /// </summary>
    public int leg;
    /// <summary>
    /// The driver's own place on the path. It is not read back from the body, so solver results
    /// cannot disturb the path.
    /// </summary>
    Vector3 current;
    Rigidbody? rb;

    /// <summary>
    /// Runs after the caller has filled in points, which must hold at least two entries: the start
    /// here and a target for the first leg.
    /// </summary>
    protected override void Start() { rb = GetComponent<Rigidbody>(); current = points[0]; }

    protected override void FixedUpdate()
    {
        if (leg < 0) return;
        var target = points[leg + 1];
        current = MathEx.MoveTowards(current, target, speed * Time.deltaTime);
        rb!.MovePosition(current);
        // The comparison is exact and relies on MoveTowards ending on the target itself. With
        // three points, leg 0 goes to 1 because 2 < 3, and leg 1 goes to -1 because 3 is not below
        // 3.
        if (current == target) leg = leg + 2 < points.Length ? leg + 1 : -1;
    }
}
