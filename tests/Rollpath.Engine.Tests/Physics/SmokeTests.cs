/*
 * Drops a ball from y = 2 onto a box whose top is at y = 0 and expects it to lie still there.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

public class SmokeTests : PhysicsFixture
{
    [Fact]
    public void BallFallsOntoBoxAndRests()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("ball", new Vector3(0, 2, 0));
        Steps(100);
        Assert.InRange(ball.transform.position.Y, 0.48f, 0.51f);
        Assert.True(ball.velocity.Length() < 0.01f);
    }
}
