/*
 * Tests how two materials combine and whether the motion that follows agrees with simple
 * mechanics. CombineRules calls the combining functions directly, while the other tests measure a
 * slide, a roll or a bounce and compare it with a computed value. Where the two materials name
 * different modes, the order the cases require is Maximum, Multiply, Minimum, Average, strongest
 * first.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

public class MaterialTests : PhysicsFixture
{
    [Theory]
    [InlineData(0.2f, 0.6f, PhysicMaterialCombine.Average, PhysicMaterialCombine.Average, 0.4f)]
    [InlineData(0.2f, 0.6f, PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Average, 0.2f)]
    [InlineData(0.2f, 0.6f, PhysicMaterialCombine.Average, PhysicMaterialCombine.Maximum, 0.6f)]
    [InlineData(0.2f, 0.6f, PhysicMaterialCombine.Multiply, PhysicMaterialCombine.Minimum, 0.12f)]   // multiply outranks minimum
    [InlineData(0.2f, 0.6f, PhysicMaterialCombine.Maximum, PhysicMaterialCombine.Multiply, 0.6f)]
    public void SlidingBoxStopsWhereTheCombinedFrictionSays(float boxFriction, float floorFriction,
        PhysicMaterialCombine boxMode, PhysicMaterialCombine floorMode, float combined)
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10)).GetComponent<BoxCollider>()!;
        floor.sharedMaterial = new PhysicMaterial { dynamicFriction = floorFriction, frictionCombine = floorMode };
        var box = DynamicBox("box", new Vector3(-15, 0.5f, 0), new Vector3(1, 1, 1));
        box.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicMaterial { dynamicFriction = boxFriction, frictionCombine = boxMode };
        // Lets the box settle on the floor, so that the slide starts from a firm contact.
        Steps(10);
        const float v0 = 5f;
        box.velocity = new Vector3(v0, 0, 0);
        float x0 = box.position.X;
        // The lowest friction, 0.12, takes longest: 5 / (0.12 * 9.81) is about 4.2 s, within these
        // 5 s. It slides about 10.6 m from x = -15 and stays on the floor, which ends at x = 20.
        Steps(250);
        // Friction's work equals the kinetic energy, so the distance is v² / (2 μ g) and mass
        // drops out. For 0.4 that is 25 / 7.85, about 3.2 m.
        float expected = v0 * v0 / (2f * combined * 9.81f);
        Assert.InRange(box.position.X - x0, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void BallSlidesOnIceWithMinimumCombineAndRollsOnOrdinaryFloor()
    {
        // Minimum outranks the rubber's default Average, so the pair has no friction although the
        // ball itself is rubber.
        var ice = new PhysicMaterial("ice") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        var rubber = new PhysicMaterial("rubber") { dynamicFriction = 0.8f, staticFriction = 0.8f };
        Box("ice", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4)).GetComponent<BoxCollider>()!.sharedMaterial = ice;
        // Keeps the default material, whose friction of 0.6 averages with the rubber's 0.8 to 0.7.
        Box("floor", new Vector3(0, -0.5f, 10), new Vector3(40, 1, 4));
        var onIce = Ball("onIce", new Vector3(-15, 0.5f, 0));
        var onFloor = Ball("onFloor", new Vector3(-15, 0.5f, 10));
        onIce.GetComponent<SphereCollider>()!.sharedMaterial = rubber;
        onFloor.GetComponent<SphereCollider>()!.sharedMaterial = rubber;
        Steps(5);
        onIce.velocity = onFloor.velocity = new Vector3(4, 0, 0);
        Steps(100);
        // on ice it keeps its speed and does not start to turn; on the floor it rolls (ω = v / r)
        Assert.Equal(4f, onIce.velocity.X, 2);
        Assert.True(onIce.angularVelocity.Length() < 0.05f);
        // Friction turns part of the slide into spin: a uniform solid sphere ends at 5/7 of its
        // speed, here about 2.9 m/s.
        Assert.True(onFloor.velocity.X < 3.5f);
        // Rolling towards +x turns the ball about -z, hence the minus sign.
        Assert.Equal(onFloor.velocity.X / 0.5f, -onFloor.angularVelocity.Z, 1);
    }

    [Fact]
    public void BouncinessOfADropIsNearTheIdeal()
    {
        // Maximum keeps the 0.8 from being averaged with the floor's lower value.
        var bouncy = new PhysicMaterial("bouncy") { bounciness = 0.8f, bounceCombine = PhysicMaterialCombine.Maximum };
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("ball", new Vector3(0, 2.5f, 0));
        ball.GetComponent<SphereCollider>()!.sharedMaterial = bouncy;
        float apex = 0f;
        bool bounced = false;
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            if (ball.velocity.Y > 0f) bounced = true;
            // Measured from the resting height of the centre, 0.5, and only after the bounce, so
            // the drop itself does not count as the apex.
            if (bounced) apex = MathF.Max(apex, ball.position.Y - 0.5f);
            if (bounced && ball.velocity.Y < 0f && apex > 0.1f) break;
        }
        // A bounce keeps 0.8 of the speed and so 0.64 of the height: 0.64 * 2 m = 1.28 m.
        float ideal = 0.8f * 0.8f * 2f;
        Assert.InRange(apex, ideal * 0.9f, ideal * 1.1f);
    }

    [Fact]
    public void CombineRules()
    {
        var a = new PhysicMaterial { dynamicFriction = 0.3f, bounciness = 0.2f };
        var b = new PhysicMaterial { dynamicFriction = 0.9f, bounciness = 0.9f, bounceCombine = PhysicMaterialCombine.Minimum };
        Assert.Equal(0.6f, PhysicMaterial.CombinedFriction(a, b), 5);
        // One Minimum is enough to outrank the other material's Average, so the result is the
        // smaller value.
        Assert.Equal(0.2f, PhysicMaterial.CombinedBounciness(a, b), 5);
        Assert.Equal(0.6f, PhysicMaterial.CombinedFriction(null, null), 5);   // the default material
        // A NaN bounciness must not spread into the result, and a missing material adds no bounce.
        Assert.Equal(0f, PhysicMaterial.CombinedBounciness(null, new PhysicMaterial { bounciness = float.NaN }), 5);
    }
}
