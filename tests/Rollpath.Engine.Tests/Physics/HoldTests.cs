/*
 * Tests that static mesh colliders under a held root stay out of the physics world until the root
 * is released. The hold is placed on an empty root, and parts parented to it afterwards are held.
 * Queries then show which colliders are in the world, and heldCount shows how many wait. Release,
 * destruction and disabling are checked without a step in between, so they must take effect at
 * once.
 */
using System.Numerics;
using Rollpath.Engine;
using P = Rollpath.Engine.Physics;

namespace Rollpath.Engine.Tests.Physics;

public class HoldTests : PhysicsFixture
{
    static GameObject Under(GameObject root, GameObject child)
    {
        // True keeps the world position, so the places the tests query stay valid after parenting.
        child.transform.SetParent(root.transform, true);
        return child;
    }

    static GameObject MeshPart(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        // A flat 2 by 2 m sheet centred on the object, so a small sphere at the object's position
        // touches it.
        go.AddComponent<MeshCollider>().sharedMesh = Grid(2, 2, 1f, Vector3.Zero);
        return go;
    }

    /// <summary>
    /// Ignores triggers, so it answers only for colliders that block.
    /// </summary>
    static bool Solid(Vector3 at) => P.CheckSphere(at, 0.1f, P.AllLayers, QueryTriggerInteraction.Ignore);

    [Fact]
    public void Held_static_colliders_stay_out_of_the_world_until_released_and_only_those_still_on_join()
    {
        var root = new GameObject("level");
        // Called before the root has children, so it must apply to what joins later.
        P.HoldStaticColliders(root);
        var kept = Under(root, MeshPart("kept", new Vector3(0, 0, 0)));
        var gone = Under(root, MeshPart("gone", new Vector3(5, 0, 0)));
        var off = Under(root, MeshPart("off", new Vector3(10, 0, 0)));
        var trigger = Under(root, MeshPart("trigger", new Vector3(15, 0, 0)));
        trigger.GetComponent<MeshCollider>()!.isTrigger = true;
        var box = Under(root, Box("box", new Vector3(35, 0, 0), Vector3.One));
        var body = Under(root, DynamicBox("body", new Vector3(20, 0, 0), Vector3.One).gameObject);
        body.GetComponent<Rigidbody>()!.isKinematic = true;
        var outside = Box("outside", new Vector3(25, 0, 0), Vector3.One);
        Steps(2);

        var sys = PhysicsSystem.Of(Engine.current)!;
        // The three are kept, gone and off. The trigger, the box, the kinematic body and the box
        // outside the root are not held, and the checks below find them in the world.
        Assert.Equal(3, sys.heldCount);
        Assert.False(Solid(kept.transform.position));
        Assert.True(P.CheckSphere(trigger.transform.position, 0.1f, P.AllLayers, QueryTriggerInteraction.Collide));
        Assert.True(Solid(body.transform.position));
        Assert.True(Solid(outside.transform.position));
        Assert.True(Solid(box.transform.position));

        // One held collider is destroyed and one disabled before the release, which must pass over
        // both.
        EngineObject.DestroyImmediate(gone);
        var offCollider = off.GetComponent<MeshCollider>()!;
        offCollider.enabled = false;
        P.ReleaseStaticColliders(root);
        Assert.Equal(0, sys.heldCount);
        Assert.True(Solid(kept.transform.position));
        Assert.False(Solid(new Vector3(5, 0, 0)));
        Assert.False(Solid(off.transform.position));
        // The root no longer holds it, so enabling it puts it straight into the world.
        offCollider.enabled = true;
        Assert.True(Solid(off.transform.position));

        // a released root holds nothing more
        Under(root, MeshPart("late", new Vector3(30, 0, 0)));
        Assert.True(Solid(new Vector3(30, 0, 0)));
    }

    [Fact]
    public void A_held_root_that_is_destroyed_lets_go_of_what_was_moved_out_of_it()
    {
        var root = new GameObject("level");
        P.HoldStaticColliders(root);
        var part = Under(root, MeshPart("part", Vector3.Zero));
        Steps(1);
        Assert.False(Solid(Vector3.Zero));
        // The part leaves the root while still held, so destroying the root does not destroy the
        // part but must not leave it held for good.
        part.transform.SetParent(null, true);
        EngineObject.DestroyImmediate(root);
        // The root is already destroyed here, and the call must accept that.
        P.ReleaseStaticColliders(root);
        Assert.True(Solid(Vector3.Zero));
    }
}
