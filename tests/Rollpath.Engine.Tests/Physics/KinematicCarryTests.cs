/*
 * Checks that bodies resting on a moving kinematic platform take on its speed, and that bodies
 * elsewhere do not. Platform makes the kinematic slab, and Drive moves it by one MovePosition
 * before each step. Most tests first run some steps so that contacts exist before the motion
 * starts. The last test moves the slab by its pose instead and looks at the contact list directly.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

/// <summary>A kinematic body moved by MovePosition carries what rests on it, a rolling ball included.</summary>
public class KinematicCarryTests : PhysicsFixture
{
    Rigidbody Platform(Vector3 at)
    {
        // The slab is 0.5 m thick, so a centre at y = -0.25 puts its top at y = 0.
        var p = DynamicBox("platform", at, new Vector3(4, 0.5f, 4));
        p.isKinematic = true;
        return p;
    }

    void Drive(Rigidbody platform, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The target is one step ahead, so 0.02 must equal the step length used by Steps. At 2
            // m/s that is 0.04 m a step, or 6 m in 150 steps.
            platform.MovePosition(platform.position + velocity * 0.02f);
            Steps(1);
        }
    }

    [Fact]
    public void A_ball_resting_on_a_platform_rides_it_as_it_starts_stops_and_turns_back()
    {
        var platform = Platform(new Vector3(0, -0.25f, 0));
        var ball = Ball("ball", new Vector3(0, 0.5f, 0), mass: 5f);
        ball.drag = 0.2f;
        ball.angularDrag = 0.6f;
        Steps(25);

        Drive(platform, new Vector3(0, 0, 2), 150);
        // The platform has gone 6 m by now, so a ball left behind or slowed by its drag would be
        // far outside 0.2 m.
        Assert.InRange(ball.position.Z - platform.position.Z, -0.2f, 0.2f);
        Assert.InRange(ball.velocity.Z, 1.9f, 2.1f);

        Steps(50);   // the platform stands: so does the ball
        Assert.InRange(ball.position.Z - platform.position.Z, -0.2f, 0.2f);
        Assert.True(ball.velocity.Length() < 0.1f);

        Drive(platform, new Vector3(0, 0, -2), 150);
        Assert.InRange(ball.position.Z - platform.position.Z, -0.3f, 0.3f);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_box_beside_a_moving_platform_is_not_carried_and_a_ball_on_a_static_floor_keeps_its_drag()
    {
        var platform = Platform(new Vector3(0, -0.25f, 0));
        // The floor spans x from 7 to 13 and the platform -2 to 2. Their tops are level but they
        // do not touch.
        Box("floor", new Vector3(10, -0.5f, 0), new Vector3(6, 1, 20));
        var box = DynamicBox("box", new Vector3(10, 0.5f, 0), Vector3.One);
        var ball = Ball("ball", new Vector3(12, 0.5f, 0));
        ball.drag = 0.5f;
        Steps(25);
        ball.velocity = new Vector3(0, 0, 3);
        Drive(platform, new Vector3(0, 0, 2), 50);
        Assert.True(box.velocity.Length() < 0.05f);
        // Carrying must not switch off drag for balls on other ground, so the ball has to lose at
        // least 1% in one second.
        Assert.True(ball.velocity.Z < 3f * 0.99f);
    }

    [Fact]
    public void A_belt_put_back_each_step_carries_the_ball_resting_on_it_when_it_starts()
    {
        var belt = Platform(new Vector3(0, 0.25f, 0));
        var ball = Ball("ball", new Vector3(0, 1.01f, 0), mass: 5f);
        Steps(25);
        var home = belt.position;
        for (int i = 0; i < 50; i++)
        {
            // Putting the belt back 0.04 m and moving it home again leaves it in place after each
            // step, yet it moves at 2 m/s during the step. Its top ends at z = 2, so many more
            // than 50 steps would run the ball off it.
            belt.position = home - new Vector3(0, 0, 2 * 0.02f);
            belt.MovePosition(home);
            Steps(1);
        }
        Assert.InRange(ball.velocity.Z, 1.9f, 2.1f);
    }

    [Fact]
    public void Moving_a_kinematic_body_by_its_pose_keeps_the_contacts_of_its_colliders()
    {
        var platform = Platform(new Vector3(0, -0.25f, 0));
        Ball("ball", new Vector3(0, 0.5f, 0));
        Steps(10);
        Assert.Single(platform.body!.rb.Contacts);
        platform.position += new Vector3(0, 0, 0.05f);
        // Passes the new pose on without a step, so a contact dropped here would not be found
        // again before the check.
        Rollpath.Engine.Physics.SyncTransforms();
        Assert.Single(platform.body.rb.Contacts);
        platform.rotation = MathEx.Euler(0, 0.5f, 0);
        Rollpath.Engine.Physics.SyncTransforms();
        Assert.Single(platform.body.rb.Contacts);
    }
}
