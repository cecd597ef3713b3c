/*
 * Builds one busy scene twice, each time in a new headless host, and requires the final state of
 * its bodies to match bit for bit. Run mixes flush tiles, a tilted mesh, a trigger, loose crates,
 * a motor hinge and a driven kinematic platform, while Steerer pushes the ball from its physics
 * callbacks. Steerer takes its input from a step counter and not from a clock or random numbers,
 * so a difference between runs must come from the engine.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

/// <summary>Steers a ball with a torque that depends on the step, and kicks it when it enters a trigger.</summary>
class Steerer : Component
{
    /// <summary>
    /// Counts this instance's own fixed steps, so each run starts again from zero.
    /// </summary>
    int step;
    Rigidbody? rb;
    protected override void Start() => rb = GetComponent<Rigidbody>();
    protected override void FixedUpdate()
    {
        step++;
        // After 1500 steps this is 19.5 rad, about three turns of the sine. The factor 0.7 gives
        // the other axis a different period, so the path does not simply repeat.
        float a = step * 0.013f;
        rb!.AddTorque(new Vector3(MathF.Sin(a) * 2f, 0, -MathF.Cos(a * 0.7f) * 2f));
    }
    protected override void OnTriggerEnter(Collider other) => rb!.AddForce(new Vector3(0, 3, 0), ForceMode.Impulse);
    protected override void OnCollisionEnter(Collision c)
    {
        // Static colliders have no rigidbody and are skipped. The relative velocity is the other
        // body's minus the ball's, so the negative factor pushes the other body the way the ball
        // was going: a ball at 5 m/s along x gives a resting crate 0.5 m/s along x.
        if (c.rigidbody is { } other) other.AddForce(c.relativeVelocity * -0.1f, ForceMode.VelocityChange);
    }
}

public class DeterminismTests
{
    static List<float> Run()
    {
        // Disposed when the method returns, so the second run starts in a host of its own.
        using var host = HeadlessHost.Create();
        var rubber = new PhysicMaterial { dynamicFriction = 0.7f };
        // Tiles 2 m wide stand 2 m apart, so they meet without gaps and their tops form one floor
        // at y = 0 with many seams to roll across.
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
            {
                var tile = new GameObject($"tile{x}_{z}");
                tile.transform.position = new Vector3(x * 2 - 10, -0.5f, z * 2 - 10);
                tile.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
            }
        var ramp = new GameObject("ramp");
        ramp.transform.position = new Vector3(14, 0, 0);
        ramp.transform.rotation = MathEx.Euler(0, 0, 10);
        var verts = new List<Vector3>(); var tris = new List<int>();
        for (int z = 0; z <= 8; z++) for (int x = 0; x <= 8; x++) verts.Add(new Vector3(x - 4, 0, z - 4));
        // A row has 9 vertices, so a + 9 is the neighbour one row further in z. The first cell
        // gives 0, 9, 1 and 1, 9, 10, an order that makes both triangles face up before the ramp
        // is tilted.
        for (int z = 0; z < 8; z++) for (int x = 0; x < 8; x++) { int a = z * 9 + x; tris.AddRange(new[] { a, a + 9, a + 1, a + 1, a + 9, a + 10 }); }
        ramp.AddComponent<MeshCollider>().sharedMesh = new Mesh { vertices = verts.ToArray(), triangles = tris.ToArray() };

        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(3, 0.5f, 3);
        var zc = zone.AddComponent<BoxCollider>(); zc.isTrigger = true; zc.size = new Vector3(3, 1, 3);

        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().sharedMaterial = rubber;
        var brb = ball.AddComponent<Rigidbody>();
        brb.maxAngularVelocity = 53f;
        brb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // Added after the Rigidbody, which Steerer looks up once in Start and then uses without a
        // null check.
        ball.AddComponent<Steerer>();

        var bodies = new List<Rigidbody> { brb };
        for (int i = 0; i < 5; i++)
        {
            var crate = new GameObject("crate" + i);
            // Each crate starts 0.3 m higher than the one before, so they land at different times.
            crate.transform.position = new Vector3(-4 + i * 2, 1 + i * 0.3f, 4);
            crate.AddComponent<BoxCollider>();
            bodies.Add(crate.AddComponent<Rigidbody>());
        }
        var plank = new GameObject("plank");
        plank.transform.position = new Vector3(-6, 1.5f, -4);
        plank.AddComponent<BoxCollider>().size = new Vector3(3, 0.2f, 1);
        // No Rigidbody is added to the plank by hand; the lookup below relies on the hinge having
        // brought one.
        var hinge = plank.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitZ;
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = 90, force = 50 };
        bodies.Add(plank.GetComponent<Rigidbody>()!);
        var platform = new GameObject("platform");
        platform.transform.position = new Vector3(6, 0.3f, -6);
        platform.AddComponent<BoxCollider>().size = new Vector3(3, 0.2f, 3);
        var prb = platform.AddComponent<Rigidbody>();
        prb.isKinematic = true;
        var driver = platform.AddComponent<PathDriver>();
        driver.points = new[] { platform.transform.position, platform.transform.position + new Vector3(0, 0, 8) };
        driver.speed = 1f;
        bodies.Add(prb);

        host.Step(1500, 0.02f);
        var result = new List<float>();
        foreach (var b in bodies)
        {
            var p = b.position; var q = b.rotation; var v = b.velocity;
            // Ten floats for each of the eight bodies, ball first, so indices 0 and 2 of the
            // result are the ball's X and Z.
            result.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z });
        }
        return result;
    }

    [Fact]
    public void TwoRunsOfTheSameSceneGiveBitIdenticalPoses()
    {
        var first = Run();
        var second = Run();
        // Comparing bits is stricter than comparing floats: 0 and -0 are equal as floats but
        // differ here.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
        // Two runs that broke down into the same NaN would pass the comparison above, so finite
        // values are checked as well.
        Assert.True(first.All(float.IsFinite));
        // the run did something: the ball left its start
        Assert.True(new Vector2(first[0], first[2]).Length() > 1f);
        // This class does not derive from PhysicsFixture, so it restores the shared physics
        // settings itself.
        Rollpath.Engine.Physics.ResetSettings();
    }
}
