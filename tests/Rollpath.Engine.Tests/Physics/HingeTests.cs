/*
 * Tests a hinge's limits, motor, spring, connected body and removal on one 4 m plank. Plank builds
 * it with its anchor at the world point (0, 5, 0), and each test then switches on the feature it
 * needs and steps the engine. Joint angles, limits and speeds are in degrees, while the body's
 * angular velocity is in radians per second. The plank points along +x from a hinge about +z, so
 * falling gives negative angles.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

public class HingeTests : PhysicsFixture
{
    /// <summary>A 4 m plank hinged at its left end to the world, about z, lying level.</summary>
    HingeJoint Plank(out Rigidbody body)
    {
        var go = Box("plank", new Vector3(2, 5, 0), new Vector3(4, 0.2f, 1));
        body = go.AddComponent<Rigidbody>();
        body.mass = 5f;
        var hinge = go.AddComponent<HingeJoint>();
        // In the plank's own space: its centre is at x = 2, so -2 puts the anchor at the world's x
        // = 0. With no connectedBody set, the hinge holds to the world.
        hinge.anchor = new Vector3(-2, 0, 0);
        hinge.axis = new Vector3(0, 0, 1);
        return hinge;
    }

    [Fact]
    public void LimitsHoldAFallingPlank()
    {
        var hinge = Plank(out var body);
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -30, max = 30 };
        float lowest = 0f;
        for (int i = 0; i < 250; i++)
        {
            // One step at a time, so an overshoot in any step is seen and not just the final
            // angle. The band allows 2 degrees beyond the limit.
            Steps(1);
            lowest = MathF.Min(lowest, hinge.angle);
            Assert.InRange(hinge.angle, -32f, 32f);
        }
        // Without this, a plank that never moved would pass the range check.
        Assert.True(lowest < -29f, $"the plank did not reach its limit: {lowest}");
        // the plank turned about its anchor, which stayed in place
        var anchor = body.transform.TransformPoint(new Vector3(-2, 0, 0));
        Assert.True(Vector3.Distance(anchor, new Vector3(0, 5, 0)) < 0.05f);
    }

    [Fact]
    public void MotorReachesItsTargetSpeedAndCanBeSwitchedOff()
    {
        var hinge = Plank(out var body);
        // Without gravity the motor is the only drive, so the speed it settles at is its target.
        body.useGravity = false;
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = 57.29578f, force = 100f };   // 1 rad/s
        Steps(50);
        // Precision 0 rounds both sides to whole degrees per second, so 57 is expected.
        Assert.Equal(57.3f, hinge.velocity, 0);
        Assert.Equal(1f, body.angularVelocity.Z, 2);
        Assert.True(hinge.angle > 0f);   // positive about the axis
        hinge.motor = new JointMotor { targetVelocity = -30f, force = 100f };
        Steps(50);
        Assert.Equal(-30f, hinge.velocity, 0);
        hinge.useMotor = false;
        // Switching the motor off does not take away the spin it gave, so that is cleared first. A
        // motor still running would bring back -30 within the next steps.
        body.velocity = body.angularVelocity = Vector3.Zero;
        Steps(20);
        Assert.Equal(0f, hinge.velocity, 2);
    }

    [Fact]
    public void SpringPullsBackToTheTarget()
    {
        var hinge = Plank(out var body);
        body.useGravity = false;
        // Leaves the spring's own damper to settle the swing. With gravity off too, nothing holds
        // the plank away from the 20 degree target.
        body.angularDrag = 0f;
        hinge.useSpring = true;
        hinge.spring = new JointSpring { spring = 200f, damper = 40f, targetPosition = 20f };
        Steps(300);
        Assert.Equal(20f, hinge.angle, 0);
    }

    [Fact]
    public void HingeToAnotherBodyAndRemovalAtOnce()
    {
        var baseBody = DynamicBox("base", new Vector3(0, 5, 0), new Vector3(1, 1, 1));
        // A kinematic base does not fall, so only the plank swings.
        baseBody.isKinematic = true;
        var hinge = Plank(out var plank);
        hinge.connectedBody = baseBody;
        Steps(30);
        Assert.True(hinge.angle < -5f, "the plank did not swing down from the base");
        // the base carries the hinge: moving it moves the plank's anchor along
        baseBody.MovePosition(new Vector3(0, 6, 0));
        Steps(5);
        var anchor = plank.transform.TransformPoint(new Vector3(-2, 0, 0));
        Assert.True(Vector3.Distance(anchor, new Vector3(0, 6, 0)) < 0.05f, $"anchor at {anchor}");
        EngineObject.DestroyImmediate(hinge);
        // The destroyed hinge can still be read and reports zero, with no step in between.
        Assert.Equal(0f, hinge.angle);
        Steps(50);
        // The centre is 2 m from an anchor at y = 6, so a plank still hinged could not get below y
        // = 4.
        Assert.True(plank.position.Y < 0f, "the plank did not fall once the hinge was removed");
    }
}
