/*
 * Rolls a ball over floors made of many pieces and checks that the seams between them do not throw
 * it upwards. In the level rolls RollingBall adds a Roller, which applies a torque in each fixed
 * step, and RollAcross lets the ball settle, switches measuring on and returns the largest
 * vertical speed; the floor has to exist before that call. One test swaps in another narrow phase
 * filter and expects a clear kick, which shows that the measurement can detect one. The last two
 * tests set speed and spin by hand and judge the ball by its position.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

/// <summary>Drives a ball with a constant torque and records its vertical speed.</summary>
class Roller : Component
{
    public Vector3 torque;
    public float maxVy;
    /// <summary>
    /// Off while the ball settles on the floor, so that the first contact does not count towards
    /// maxVy.
    /// </summary>
    public bool measuring;
    Rigidbody? rb;
    /// <summary>
    /// FixedUpdate uses the body without a null check, so a Roller belongs on an object that has a
    /// Rigidbody.
    /// </summary>
    protected override void Start() => rb = GetComponent<Rigidbody>();
    protected override void FixedUpdate()
    {
        rb!.AddTorque(torque);
        // The absolute value makes a drop into a seam count as much as a hop out of it.
        if (measuring) maxVy = MathF.Max(maxVy, MathF.Abs(rb.velocity.Y));
    }
}

public class SmoothRollingTests : PhysicsFixture
{
    /// <summary>
    /// Shared by ball and floor in the torque-driven tests: without friction the torque would only
    /// spin the ball on the spot.
    /// </summary>
    static readonly PhysicMaterial rubber = new("rubber") { dynamicFriction = 0.5f, staticFriction = 0.5f };

    (Rigidbody ball, Roller roller) RollingBall(float startX, float torque)
    {
        // z = 0.3 keeps the path between the lengthwise grid lines, which lie at multiples of the
        // cell size.
        var ball = Ball("ball", new Vector3(startX, 0.5f, 0.3f));
        ball.GetComponent<SphereCollider>()!.sharedMaterial = rubber;
        // With a radius of 0.5 this caps the rolling speed at 14 * 0.5 = 7 m/s.
        ball.maxAngularVelocity = 14f;
        var roller = ball.gameObject.AddComponent<Roller>();
        roller.torque = new Vector3(0, 0, -torque);   // rolls toward +x
        return (ball, roller);
    }

    /// <summary>
    /// Takes the ball from x = -16 to 14 and fails if that needs more than 3000 steps of 0.02 s,
    /// that is 60 s. Without this check a ball that got stuck would pass with a low maxVy.
    /// </summary>
    float RollAcross(float torque)
    {
        var (ball, roller) = RollingBall(-16f, torque);
        Steps(10);
        roller.measuring = true;
        Assert.True(host.StepUntil(() => ball.position.X > 14f, 3000, 0.02f), "the ball did not roll 30 m");
        return roller.maxVy;
    }

    [Theory]
    [InlineData(1f, 1f)]      // rolls without slipping
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 4f)]    // slips while it speeds up
    public void BallRollsOverFineTriangleGridWithoutKicks(float cell, float torque)
    {
        var floor = new GameObject("floor");
        // The cell counts follow from a floor of 40 by 6 m: a cell of 0.5 gives 80 by 12 quads. It
        // spans x from -20 to 20, so the roll stays clear of both ends.
        floor.AddComponent<MeshCollider>().sharedMesh = Grid((int)(40 / cell), (int)(6 / cell), cell, Vector3.Zero);
        floor.GetComponent<MeshCollider>()!.sharedMaterial = rubber;
        Assert.True(RollAcross(torque) < 0.01f);
    }

    [Fact]
    public void BallRollsAcrossBoxSeamsWithoutKicks()
    {
        // Centres run from -19 to 19 in steps of 2, so the tiles touch without gaps and their tops
        // line up at y = 0.
        for (int i = 0; i < 20; i++)
            Box("tile" + i, new Vector3(-19f + 2f * i, -0.5f, 0), new Vector3(2, 1, 6)).GetComponent<BoxCollider>()!.sharedMaterial = rubber;
        float vy = RollAcross(2f);
        Assert.True(vy < 0.01f, $"max |vy| {vy}");
    }

    [Fact]
    public void BallRollsBetweenBoxesAndFlatMeshPatchesWithoutKicks()
    {
        // boxes and mesh patches of 2 m alternate: a seam every 2 m, between a box edge and a mesh's outer edge
        for (int i = 0; i < 20; i++)
        {
            // The patches lie at y = 0 themselves, whereas a box is lowered by half its height to
            // bring its top to the same level.
            var centre = new Vector3(-19f + 2f * i, 0, 0);
            if (i % 2 == 0)
                Box("tile" + i, centre - new Vector3(0, 0.5f, 0), new Vector3(2, 1, 6)).GetComponent<BoxCollider>()!.sharedMaterial = rubber;
            else
            {
                var patch = new GameObject("patch" + i);
                patch.AddComponent<MeshCollider>().sharedMesh = Grid(2, 6, 1f, centre);
                patch.GetComponent<MeshCollider>()!.sharedMaterial = rubber;
            }
        }
        float vy = RollAcross(2f);
        Assert.True(vy < 0.01f, $"max |vy| {vy}");
    }

    [Fact]
    public void TheGeneralContactWouldKickTheBallAtTheSeams()
    {
        // the same roll through Jitter's own mesh filter shows the fault the sphere filter removes
        var floor = new GameObject("floor");
        floor.AddComponent<MeshCollider>().sharedMesh = Grid(80, 12, 0.5f, Vector3.Zero);
        var (ball, roller) = RollingBall(-16f, 4f);
        // The filter is replaced after this sync but before the first step, so the whole roll runs
        // through it.
        Rollpath.Engine.Physics.SyncTransforms();
        var world = PhysicsSystem.Of(host.engine)!.Scenes()[0].world.world;
        world.NarrowPhaseFilter = new Jitter2.Collision.TriangleEdgeCollisionFilter();
        Steps(10);
        roller.measuring = true;
        // The result is ignored on purpose: a kicked ball may not get across, and only its
        // vertical speed matters here.
        host.StepUntil(() => ball.position.X > 14f, 3000, 0.02f);
        Assert.True(roller.maxVy > 0.1f, $"max |vy| {roller.maxVy}");
    }

    /// <summary>A 20° ramp as a mesh of 0.5 m quads rising in +x from x = 0 on a floor of boxes.</summary>
    static Mesh Ramp(float lengthAlong, float width, float slopeDeg)
    {
        // Cells are measured along the slope, so x and y get the cosine and sine share of each 0.5
        // m. A ramp of 8 m at 20° has 16 quads and ends near x = 7.5, y = 2.7.
        float cell = 0.5f;
        int nx = (int)(lengthAlong / cell), nz = (int)(width / cell);
        float s = MathF.Sin(slopeDeg * MathF.PI / 180f), c = MathF.Cos(slopeDeg * MathF.PI / 180f);
        var verts = new List<Vector3>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts.Add(new Vector3(x * cell * c, x * cell * s, z * cell - width / 2));
        var tris = new List<int>();
        int row = nx + 1;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Corners of one quad: b is one step up the slope from a, cc one row further in z.
                // With 16 quads along the slope a row has 17 vertices, so x = 2, z = 1 gives a =
                // 19, b = 20, cc = 36, d = 37. The order a, cc, b makes the faces point up.
                int a = z * row + x, b = a + 1, cc = a + row, d = cc + 1;
                tris.AddRange(new[] { a, cc, b, b, cc, d });
            }
        return new Mesh("ramp") { vertices = verts.ToArray(), triangles = tris.ToArray() };
    }

    [Fact]
    public void BallRollsFromFloorBoxesUpAMeshRampWithoutHopping()
    {
        for (int i = 0; i < 5; i++) Box("tile" + i, new Vector3(-9f + 2f * i, -0.5f, 0), new Vector3(2, 1, 6));
        var ramp = new GameObject("ramp");
        ramp.AddComponent<MeshCollider>().sharedMesh = Ramp(8f, 6f, 20f);
        var ball = Ball("ball", new Vector3(-8f, 0.5f, 0.3f));
        Steps(5);
        // Speed and spin match for a radius of 0.5 (10 * 0.5 = 5), so the ball starts out rolling,
        // not sliding.
        ball.velocity = new Vector3(5f, 0, 0);
        ball.angularVelocity = new Vector3(0, 0, -10f);
        // Unit normal of the ramp. The plane passes through the origin, so the dot product with a
        // position is its distance from the plane.
        var n = Vector3.Normalize(new Vector3(-MathF.Sin(20f * MathF.PI / 180f), MathF.Cos(20f * MathF.PI / 180f), 0));
        float worst = 0f;
        // Ends early once the ball stops climbing and starts to roll back.
        for (int i = 0; i < 150 && ball.velocity.X > 0f; i++)
        {
            Steps(1);
            var p = ball.position;
            // height of the centre above the surface under it: floor below x = 0, ramp plane above
            float h = p.X < 0f ? p.Y : Vector3.Dot(p, n);
            // A resting ball has its centre 0.5 from the surface, so the excess is the gap under
            // it. Recording starts 1 m before the foot of the ramp.
            if (p.X > -1f) worst = MathF.Max(worst, h - 0.5f);
        }
        Assert.True(ball.position.Y > 0.9f, $"the ball did not climb: y {ball.position.Y}");
        Assert.True(worst < 0.01f, $"the ball rose {worst} m off the surface");
    }

    [Fact]
    public void BallRollsOffTheEndOfABoxAndFalls()
    {
        Box("a", new Vector3(-5f, -0.5f, 0), new Vector3(10, 1, 6));
        Box("b", new Vector3(5f, -0.5f, 0), new Vector3(10, 1, 6));
        var ball = Ball("ball", new Vector3(7f, 0.5f, 0f));
        Steps(5);
        ball.velocity = new Vector3(2f, 0, 0);
        ball.angularVelocity = new Vector3(0, 0, -4f);
        // The edge is at x = 10, 3 m from the start, so 2 m/s needs about 1.5 s of the 4 s
        // allowed.
        Assert.True(host.StepUntil(() => ball.position.Y < -1f, 200, 0.02f));
        // it left the edge over the edge, not from a ledge that reaches past the box
        Assert.InRange(ball.position.X, 10.2f, 11.5f);
    }
}
