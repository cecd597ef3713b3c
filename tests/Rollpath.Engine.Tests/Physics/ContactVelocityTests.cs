/*
 * These tests check the relative velocity and the body velocity that OnCollisionEnter delivers.
 * Each test builds its scene with the fixture's Box and Ball, puts an EnterLog on the bodies under
 * test and runs whole steps. It reads the log only after the last step, so Assert.Single also
 * fails if a contact was entered twice.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

/// <summary>The relative velocity a contact reports: the other body's minus this body's, both before the solver.
/// Added to this body's velocity after the step it gives the other body's velocity plus this body's change.</summary>
public class ContactVelocityTests : PhysicsFixture
{
    sealed class EnterLog : Component
    {
        public readonly List<(string other, Vector3 relative, Vector3 velocityAfter)> enters = new();

        /// <summary>
        /// The velocity is read inside the callback, so it is the body's velocity after the solver,
        /// while relativeVelocity dates from before it.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) =>
            enters.Add((collision.collider.gameObject.name, collision.relativeVelocity, GetComponent<Rigidbody>()!.velocity));
    }

    [Theory]
    [InlineData(5.5f, 0f)]
    [InlineData(5.5f, 0.2f)]
    [InlineData(5.43f, 0f)]
    [InlineData(5.37f, 0.2f)]
    [InlineData(5.61f, 0f)]
    public void A_landing_reports_the_ground_minus_the_falling_ball_and_the_ball_stops(float height, float drag)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("ball", new Vector3(0, height, 0), mass: 5f);
        ball.drag = drag;
        ball.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var log = ball.gameObject.AddComponent<EnterLog>();
        // The ball touches at y = 0.5, so from 5.5 it falls 5 m in about 1 s, or 50 steps. 80
        // steps leave time for a false second enter to show.
        Steps(80);

        var (other, relative, after) = Assert.Single(log.enters);
        Assert.Equal("floor", other);
        // a 5 m drop lands at about 9.9 m/s: the static floor minus the ball points up
        Assert.InRange(relative.Y, 8.5f, 10.5f);
        Assert.True(MathF.Abs(relative.X) < 1e-3f && MathF.Abs(relative.Z) < 1e-3f, $"relative {relative}");
        Assert.True(after.Length() < 1f, $"after the landing step the ball moves at {after}");
        // The static floor adds nothing, so the sum is the ball's own change of velocity: about
        // 9.9 up when the landing stops it.
        Assert.InRange((relative + after).Length(), 8.5f, 10.5f);
    }

    [Fact]
    public void Rolling_onto_a_flush_neighbour_reports_no_change_of_velocity()
    {
        var a = Box("first", new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 4));
        Box("second", new Vector3(5, -0.5f, 0), new Vector3(10, 1, 4));
        // Without friction the ball slides and gains no spin, so it still has its 10 m/s when it
        // reaches the seam.
        var material = new PhysicMaterial("ice") { dynamicFriction = 0, staticFriction = 0, frictionCombine = PhysicMaterialCombine.Minimum };
        foreach (var c in EngineObject.FindObjectsOfType<BoxCollider>()) c.sharedMaterial = material;
        var ball = Ball("ball", new Vector3(-3, 0.5f, 0));
        ball.GetComponent<SphereCollider>()!.sharedMaterial = material;
        ball.useGravity = true;
        var log = ball.gameObject.AddComponent<EnterLog>();
        Steps(5);
        // The seam is at x = 0, 3 m ahead: 15 steps at 0.2 m each. 30 steps end near x = 3, well
        // onto the second box.
        ball.velocity = new Vector3(10, 0, 0);
        Steps(30);

        var enter = Assert.Single(log.enters, e => e.other == "second");
        Assert.InRange(enter.relative.X, -10.2f, -9.8f);
        // About -10 from the relative velocity and 10 from the ball cancel out; a bump at the seam
        // would leave a remainder.
        Assert.True((enter.relative + enter.velocityAfter).Length() < 0.5f,
            $"relative {enter.relative} + velocity {enter.velocityAfter}");
        Assert.True(a.IsAlive());
    }

    [Fact]
    public void Two_moving_bodies_each_see_the_other_minus_themselves()
    {
        Rollpath.Engine.Physics.gravity = Vector3.Zero;
        var left = Ball("left", new Vector3(-2, 0, 0));
        var right = Ball("right", new Vector3(2, 0, 0));
        var leftLog = left.gameObject.AddComponent<EnterLog>();
        var rightLog = right.gameObject.AddComponent<EnterLog>();
        left.velocity = new Vector3(3, 0, 0);
        right.velocity = new Vector3(-1, 0, 0);
        // The gap between the surfaces is 4 - 2 * 0.5 = 3 m and closes at 4 m/s, so they touch
        // after 0.75 s, about 38 steps.
        Steps(60);

        var l = Assert.Single(leftLog.enters);
        var r = Assert.Single(rightLog.enters);
        // For the left ball, -1 - 3 = -4; for the right one, 3 - (-1) = 4.
        Assert.InRange(l.relative.X, -4.05f, -3.95f);
        Assert.InRange(r.relative.X, 3.95f, 4.05f);
    }
}
