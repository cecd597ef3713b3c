/*
 * Checks that collider shapes sit where their settings and transforms put them, by probing the
 * physics scene with small spheres and downward rays. The tests build their objects in code and
 * query straight away, except the one that turns a kinematic body, which runs a step before it
 * probes. Probe points are picked so that a wrong axis, scale or offset turns a hit into a miss.
 */
using System.Numerics;
using Rollpath.Engine;
using P = Rollpath.Engine.Physics;

namespace Rollpath.Engine.Tests.Physics;

public class ShapeTests : PhysicsFixture
{
    [Theory]
    [InlineData(0, 1.4f, 0f, 0f)]
    [InlineData(1, 0f, 1.4f, 0f)]
    [InlineData(2, 0f, 0f, 1.4f)]
    public void CapsuleLiesAlongItsDirection(int direction, float x, float y, float z)
    {
        var go = new GameObject("capsule");
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = direction;
        c.radius = 0.25f;
        c.height = 3f;
        // Half the height is 1.5, so a point 1.4 out is inside along the capsule's own axis, while
        // the other two axes reach only 0.25.
        var tip = new Vector3(x, y, z);
        Assert.True(P.CheckSphere(tip, 0.01f));
        Assert.True(P.CheckSphere(-tip, 0.01f));
        // across the axis it is only a radius thick
        var across = direction == 1 ? new Vector3(0.4f, 0, 0) : new Vector3(0, 0.4f, 0);
        Assert.False(P.CheckSphere(across, 0.01f));
    }

    [Fact]
    public void MeshColliderFollowsScaleMirroringAndEditsOfItsMesh()
    {
        var go = new GameObject("mesh");
        var mc = go.AddComponent<MeshCollider>();
        var mesh = Grid(2, 2, 1f, Vector3.Zero);
        mc.sharedMesh = mesh;
        Assert.True(P.Raycast(new Vector3(0.9f, 1, 0.9f), -Vector3.UnitY, 5f));
        go.transform.localScale = new Vector3(-2, 1, 1);   // mirrored: the faces still face up
        // The unscaled grid ends at x = 1, so a hit at 1.9 needs the scale of 2.
        Assert.True(P.Raycast(new Vector3(1.9f, 1, 0.9f), -Vector3.UnitY, out var hit, 5f));
        Assert.True(Vector3.Distance(hit.normal, Vector3.UnitY) < 1e-4f);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y = 0.5f;
        // The getter returns a copy, so the edit reaches the mesh and its collider only through
        // this assignment.
        mesh.vertices = v;
        Assert.True(P.Raycast(new Vector3(0.5f, 1, 0.5f), -Vector3.UnitY, out hit, 5f));
        Assert.Equal(0.5f, hit.distance, 4);
        mc.sharedMesh = null;
        Assert.False(P.Raycast(new Vector3(0.5f, 1, 0.5f), -Vector3.UnitY, 5f));
    }

    [Fact]
    public void OffsetCollidersOnABodyTurnWithIt()
    {
        var go = new GameObject("lever");
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(2, 0, 0);
        box.size = new Vector3(1, 1, 1);
        var ball = go.AddComponent<SphereCollider>();
        ball.center = new Vector3(0, 0, 3);
        ball.radius = 0.5f;
        // A quarter turn about y takes +x to -z and +z to +x: the box goes from (2, 0, 0) to (0,
        // 0, -2), the ball from (0, 0, 3) to (3, 0, 0).
        rb.MoveRotation(MathEx.AngleAxis(90, Vector3.UnitY));
        Steps(1);
        Assert.True(P.CheckSphere(new Vector3(0, 0, -2), 0.01f));
        Assert.True(P.CheckSphere(new Vector3(3, 0, 0), 0.01f));
        Assert.False(P.CheckSphere(new Vector3(2, 0, 0), 0.01f));
    }
}
