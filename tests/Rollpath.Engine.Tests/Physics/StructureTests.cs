/*
 * Checks how game objects, colliders and rigid bodies are tied together while the hierarchy
 * changes: child colliders joining a body, bodies added and destroyed, objects moved to a new
 * parent, scaled, copied or carried into another scene. The tests change the objects first, then
 * run steps so that the physics world takes up the change, and finally compare transforms or probe
 * the space with sphere queries. Many probes come in pairs, one where the shape should be now and
 * one where it used to be. One test feeds in invalid values and expects warnings and unchanged
 * state.
 */
using System.Numerics;
using Rollpath.Engine;
using P = Rollpath.Engine.Physics;

namespace Rollpath.Engine.Tests.Physics;

public class StructureTests : PhysicsFixture
{
    [Fact]
    public void RigidBodyGathersTheCollidersOfItsSubtree()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = new GameObject("dumbbell");
        root.transform.position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        // Passing false keeps the local pose instead of the world pose; the position under the
        // root is then set explicitly.
        var left = new GameObject("left"); left.transform.SetParent(root.transform, false);
        left.transform.localPosition = new Vector3(-1, 0, 0);
        left.AddComponent<SphereCollider>().radius = 0.5f;
        var right = new GameObject("right"); right.transform.SetParent(root.transform, false);
        right.transform.localPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>().radius = 0.5f;
        Steps(150);
        // both spheres rest on the floor: the body lies level at their radius
        Assert.Equal(0.5f, rb.position.Y, 1);
        Assert.Equal(0.5f, left.transform.position.Y, 1);
        Assert.Equal(0.5f, right.transform.position.Y, 1);
        // The sphere's own object has no Rigidbody, so the body must have been found on the
        // parent.
        Assert.Same(rb, right.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void AddingAndRemovingARigidBodyTurnsStaticCollidersIntoABodyAndBack()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Box("crate", new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        Steps(10);
        // Compared exactly: a collider without a body must not move at all, not even by a rounding
        // error.
        Assert.Equal(3f, crate.transform.position.Y);
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        var rb = crate.AddComponent<Rigidbody>();
        rb.mass = 18f;
        Steps(100);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        // Destroyed at once and not at some later point, so that the body is gone before the crate
        // is lifted again. If it lived on, the crate would fall during the next 20 steps.
        EngineObject.DestroyImmediate(rb);
        crate.transform.position = new Vector3(0, 3, 0);
        Steps(20);
        Assert.Equal(3f, crate.transform.position.Y);
        // Staying in place is not enough; the collider must also be found by queries as a static
        // one again.
        Assert.True(P.CheckSphere(new Vector3(0, 3, 0), 0.1f));
    }

    [Fact]
    public void CollidersMovedUnderAMovingBodyMoveWithIt()
    {
        // a hub that turns, with a blade first built on its own and then put under it
        var hub = DynamicBox("hub", new Vector3(0, 1, 0), new Vector3(0.4f, 0.4f, 0.4f));
        hub.isKinematic = true;
        var blade = Box("blade", new Vector3(1.5f, 1, 0), new Vector3(2, 0.2f, 0.4f));
        // Lets the blade exist in the world as a static collider before it changes parent, so the
        // test covers a real change of owner.
        Steps(2);
        // Passing true keeps the world pose, which leaves the blade 1.5 along the hub's x axis.
        blade.transform.SetParent(hub.transform, true);
        var q = MathEx.AngleAxis(90f, Vector3.UnitY);
        hub.MoveRotation(q);
        Steps(1);
        Assert.Same(hub, blade.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The turn takes +x to -z, so the centre moves from (1.5, 1, 0) to (0, 1, -1.5). The blade
        // is 2 long and now covers z from -0.5 to -2.5: the probe at -2.2 hits, and its old end at
        // x = 2.2 must be empty.
        Assert.True(Vector3.Distance(blade.transform.position, new Vector3(0, 1, -1.5f)) < 1e-3f);
        Assert.True(P.CheckSphere(new Vector3(0, 1, -2.2f), 0.05f));
        Assert.False(P.CheckSphere(new Vector3(2.2f, 1, 0), 0.05f));
    }

    [Fact]
    public void StaticColliderFollowsItsTransformAndScale()
    {
        var pad = Box("pad", Vector3.Zero, new Vector3(1, 1, 1));
        pad.GetComponent<BoxCollider>()!.center = new Vector3(0, 1, 0);
        Steps(1);
        Assert.True(P.CheckSphere(new Vector3(0, 1, 0), 0.1f));
        pad.transform.localScale = new Vector3(4, 2, 1);
        pad.transform.rotation = MathEx.AngleAxis(90f, Vector3.UnitY);
        Steps(1);
        // the centre scales with the object: (0, 2, 0); the box is 4 long along the object's x, now world -z
        Assert.True(P.CheckSphere(new Vector3(0, 2, -1.8f), 0.1f));
        Assert.False(P.CheckSphere(new Vector3(1.8f, 2, 0), 0.1f));
        var b = pad.GetComponent<BoxCollider>()!.bounds;
        // Bounds are aligned with the world axes, so the scaled size (4, 2, 1) reads (1, 2, 4)
        // after the quarter turn.
        Assert.True(Vector3.Distance(b.size, new Vector3(1, 2, 4)) < 1e-3f);
    }

    [Fact]
    public void ShrinkingABallShrinksItsCollider()
    {
        var ball = Ball("ball", new Vector3(0, 5, 0), 0.5f);
        // Keeps the ball at y = 5, where the probes look for it.
        ball.useGravity = false;
        Steps(1);
        Assert.True(P.CheckSphere(new Vector3(0.45f, 5, 0), 0.01f));
        // The radius becomes 0.5 * 0.5 = 0.25, so the point at 0.45 drops out while the one at 0.2
        // stays inside.
        ball.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        Steps(1);
        Assert.False(P.CheckSphere(new Vector3(0.45f, 5, 0), 0.01f));
        Assert.True(P.CheckSphere(new Vector3(0.2f, 5, 0), 0.01f));
    }

    [Fact]
    public void InstantiatedCopiesGetTheirOwnBodies()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var original = Ball("ball", new Vector3(0, 1, 0), 0.25f, 3f);
        original.isKinematic = true;
        original.drag = 0.7f;
        var copy = EngineObject.Instantiate(original.gameObject, new Vector3(3, 2, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        Assert.Equal(3f, copy.mass);
        Assert.Equal(0.7f, copy.drag);
        Assert.Equal(0.25f, copy.GetComponent<SphereCollider>()!.radius);
        // Only the copy is released. If the two shared a body, the original would fall too and
        // miss its exact height below.
        copy.isKinematic = false;
        Steps(100);
        Assert.Equal(1f, original.position.Y);
        Assert.Equal(0.25f, copy.position.Y, 1);
    }

    [Fact]
    public void BadValuesAreRefusedWithALogLine()
    {
        var ball = Ball("ball", new Vector3(0, 5, 0));
        // Capture starts after the ball is made, so only the bad values below add to the counted
        // lines.
        using var logs = Log.Capture();
        ball.velocity = new Vector3(float.NaN, 0, 0);
        ball.mass = -1f;
        ball.MovePosition(new Vector3(float.PositiveInfinity, 0, 0));
        ball.AddForce(new Vector3(float.NaN, 0, 0));
        ball.GetComponent<SphereCollider>()!.radius = float.NaN;
        var empty = new GameObject("empty").AddComponent<MeshCollider>();
        // The triangle is valid when it is set; it breaks only when the vertex array shrinks to
        // two and index 2 has nothing to point to.
        var broken = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 2, 1 } };
        broken.vertices = new[] { Vector3.Zero, Vector3.UnitX };   // the triangle now names a vertex that is gone
        empty.sharedMesh = broken;
        Steps(5);
        // A refused value leaves the previous one in place: mass stays 1 and the radius stays 0.5.
        Assert.Equal(1f, ball.mass);
        Assert.True(ball.position.IsFinite() && ball.velocity.IsFinite());
        Assert.Equal(0.5f, ball.GetComponent<SphereCollider>()!.radius);
        Assert.True(logs.Lines.Count(l => l.level == LogLevel.Warning) >= 4);
        // Bad input counts as a warning; an error line would mean that it got past the checks and
        // failed further in.
        Assert.Empty(logs.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void SceneUnloadDropsItsWorldAndKeptObjectsJoinTheNextScene()
    {
        // The callback builds the scene's content when the scene is loaded, not here.
        SceneManager.RegisterScene("physics-next", () => Box("next floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        Box("old floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("kept ball", new Vector3(0, 0.5f, 0));
        EngineObject.DontDestroyOnLoad(ball.gameObject);
        Steps(5);
        SceneManager.LoadScene("physics-next");
        Steps(60);
        Assert.True(ball.IsAlive());
        Assert.Equal(0.5f, ball.position.Y, 1);
        // Both floors fill the same space, so an old one left behind would show up as a second
        // name. The probe at x = 3 is out of reach of the ball.
        Assert.Equal(new[] { "next floor" }, P.OverlapSphere(new Vector3(3, 0, 0), 0.1f).Select(c => c.name).ToArray());
    }
}
