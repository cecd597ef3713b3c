/*
 * Tests ray casts, sphere casts and overlap checks against boxes, balls and one-sided mesh grids.
 * The distances follow from the geometry of each scene, and apart from one test no step is run, so
 * bodies stay where they were placed. That one test moves a collider after a step and shows that
 * queries see transform, size and active changes without another step. Shared switches changed
 * here are restored by the fixture.
 */
using System.Numerics;
using Rollpath.Engine;
using P = Rollpath.Engine.Physics;

namespace Rollpath.Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    [Fact]
    public void RaycastReportsPointNormalDistanceAndCollider()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("ball", new Vector3(2, 3, 0));
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(5f, hit.distance, 4);
        Assert.True(Vector3.Distance(hit.point, Vector3.Zero) < 1e-4f);
        Assert.True(Vector3.Distance(hit.normal, Vector3.UnitY) < 1e-4f);
        Assert.Null(hit.rigidbody);
        Assert.True(P.Raycast(new Vector3(2, 10, 0), new Vector3(0, -2, 0), out hit));   // direction need not be a unit vector
        Assert.Same(ball, hit.rigidbody);
        // The ball's top is at 3.5, so the distance is 10 - 3.5 = 6.5. It is in metres and not in
        // multiples of the direction's length of 2.
        Assert.Equal(6.5f, hit.distance, 3);
        // The floor is 5 m away, just beyond the given maximum.
        Assert.False(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f));
        // A zero direction is reported as a miss.
        Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.Zero));
        Assert.False(P.Raycast(new Vector3(0, -0.5f, 0), Vector3.UnitY, out _));   // starting inside is not a hit
    }

    [Fact]
    public void LayerMaskAndTriggerSwitch()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Spans y from 1 to 3, so a ray from y = 5 meets it before the floor.
        var zone = Box("zone", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var origin = new Vector3(0, 5, 0);
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out var hit));
        Assert.Equal("zone", hit.collider.name);
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out hit, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("floor", hit.collider.name);
        // Changes only the default: the Collide argument below still finds the trigger.
        P.queriesHitTriggers = false;
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out hit));
        Assert.Equal("floor", hit.collider.name);
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out hit, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.collider.name);
        // The default mask leaves this layer out. The zone is passed over too, as the trigger
        // switch is still off, so the ray finds nothing until AllLayers is given.
        floor.layer = LayerMask.IgnoreRaycast;
        Assert.False(P.Raycast(origin, -Vector3.UnitY, out _));
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out hit, 100f, P.AllLayers));
        floor.layer = 9;
        Assert.False(P.Raycast(origin, -Vector3.UnitY, 100f, LayerMask.GetMask("Default", "TerrainNoVertical")));
        Assert.True(P.Raycast(origin, -Vector3.UnitY, 100f, LayerMask.GetMask("TerrainDynamic")));
    }

    [Fact]
    public void RayAlongASharedTriangleEdgeStillHitsTheMesh()
    {
        var grid = new GameObject("grid");
        grid.AddComponent<MeshCollider>().sharedMesh = Grid(10, 10, 1f, Vector3.Zero);
        // All twelve points lie on an edge: whole numbers fall on grid lines, and (2.5, 0.5) is
        // the middle of a cell, where its two triangles meet. A strict inside test on both
        // triangles would let these rays through.
        foreach (var x in new[] { 0f, 1f, 2.5f, 3f })
            foreach (var z in new[] { 0f, 1f, 0.5f })
            {
                Assert.True(P.Raycast(new Vector3(x, 3, z), -Vector3.UnitY, out var hit), $"missed at {x}, {z}");
                Assert.Equal(3f, hit.distance, 4);
            }
        // one-sided: from below the mesh lets the ray through
        Assert.False(P.Raycast(new Vector3(0.3f, -3, 0.3f), Vector3.UnitY, 10f));
    }

    [Fact]
    public void SphereCastFindsTheGroundWithAnUpwardNormal()
    {
        var grid = new GameObject("grid");
        grid.AddComponent<MeshCollider>().sharedMesh = Grid(10, 10, 1f, Vector3.Zero);
        Box("block", new Vector3(10, 0.5f, 0), new Vector3(1, 1, 1));
        Assert.True(P.SphereCast(new Vector3(1, 2, 1), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("grid", hit.collider.name);
        // The distance is how far the centre travels: from y = 2 down to 0.5, where the sphere
        // touches.
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.True(Vector3.Distance(hit.normal, Vector3.UnitY) < 0.02f, $"normal {hit.normal}");
        Assert.True(Vector3.Distance(hit.point, new Vector3(1, 0, 1)) < 1e-2f);
        Assert.True(P.SphereCast(new Vector3(5, 0.5f, 0), 0.25f, Vector3.UnitX, out hit, 10f));
        Assert.Equal("block", hit.collider.name);
        // The block's face is at x = 9.5, so the centre stops at 9.25, which is 4.25 from the
        // start. The last check allows only 4 and misses.
        Assert.Equal(4.25f, hit.distance, 2);
        Assert.True(Vector3.Distance(hit.normal, -Vector3.UnitX) < 1e-3f);
        Assert.False(P.SphereCast(new Vector3(5, 0.5f, 0), 0.25f, Vector3.UnitX, out _, 4f));
    }

    [Fact]
    public void OverlapSphereListsEachColliderOnce()
    {
        var grid = new GameObject("grid");
        grid.AddComponent<MeshCollider>().sharedMesh = Grid(10, 10, 0.5f, Vector3.Zero);
        var wall = Box("wall", new Vector3(1, 0.5f, 0), new Vector3(0.2f, 1, 2));
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        // The sphere's centre is 0.4 above the grid and 0.4 from the wall, both less than its
        // radius, and it lies inside the zone. It cuts several grid triangles, but the grid must
        // be listed once.
        var found = P.OverlapSphere(new Vector3(0.5f, 0.4f, 0), 0.525f);
        // Compares sequences, so the order of the results matters as well.
        Assert.Equal(new[] { "grid", "wall", "zone" }, found.Select(c => c.name).ToArray());
        found = P.OverlapSphere(new Vector3(0.5f, 0.4f, 0), 0.525f, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "grid", "wall" }, found.Select(c => c.name).ToArray());
        wall.layer = 9;
        Assert.True(P.CheckSphere(new Vector3(0.5f, 0.4f, 0), 0.525f, LayerMask.GetMask("TerrainDynamic")));
        Assert.False(P.CheckSphere(new Vector3(-3f, 0.6f, 0), 0.5f, LayerMask.GetMask("Default"), QueryTriggerInteraction.Ignore));
        var buffer = new Collider[2];
        // The returned count fits the two slots of the buffer.
        Assert.Equal(2, P.OverlapSphereNonAlloc(new Vector3(0.5f, 0.4f, 0), 0.525f, buffer));
    }

    [Fact]
    public void QueriesSeeTransformsMovedSinceTheLastStep()
    {
        var block = Box("block", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        Steps(1);
        block.transform.position = new Vector3(5, 0, 0);
        // No step has run since the move, so the query itself must take in the new position.
        Assert.False(P.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(P.CheckSphere(new Vector3(5, 0, 0), 0.1f));
        block.GetComponent<BoxCollider>()!.size = new Vector3(4, 1, 1);
        // With a width of 4 the block reaches x = 7; with the old width of 1 it would end at 5.5
        // and this would miss.
        Assert.True(P.CheckSphere(new Vector3(6.8f, 0, 0), 0.1f));
        block.SetActive(false);
        Assert.False(P.CheckSphere(new Vector3(5, 0, 0), 0.1f));
    }
}
