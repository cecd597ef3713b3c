/*
 * Checks the pass in LevelController that merges the static parts of a level into combined meshes
 * by kind and gathers their colliders under holder objects. Starting a level runs the pass and
 * then enables the listed colliders; calling Optimize directly stops in between, with them still
 * off. The first tests run on the prepared "Statics" level from PieceWorld, while later ones
 * assemble small levels with Part to pin down single rules for yaw, scale and incomplete parts.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class CombiningPassTests : IDisposable
{
    readonly PieceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looks up a direct child and fails with its name, which tells more than a null reference
    /// later in the test.
    /// </summary>
    static GameObject Child(GameObject parent, string name) => parent.transform.Find(name)?.gameObject
        ?? throw new Xunit.Sdk.XunitException("no child " + name);

    /// <summary>
    /// The index list holds three entries for each triangle.
    /// </summary>
    static int Tris(GameObject combined, int sub) => combined.GetComponent<MeshFilter>()!.sharedMesh!.GetTriangles(sub).Length / 3;

    /// <summary>
    /// An empty material slot appears as "(none)", so a comparison shows which one is missing.
    /// </summary>
    static string[] MaterialNames(GameObject combined) =>
        combined.GetComponent<MeshRenderer>()!.sharedMaterials.Select(m => m?.name ?? "(none)").ToArray();

    [Fact]
    public void The_pass_leaves_combined_meshes_and_collider_holders_and_nothing_outside_the_level()
    {
        var level = w.Level("Statics");
        var slipperyMaterial = new PhysicMaterial("ice") { dynamicFriction = 0.01f };
        // Given before the start, because the pass copies the collider material while it builds
        // the new boxes.
        foreach (var f in new[] { "F4/cub", "F5/cub" }) level.transform.Find(f)!.GetComponent<BoxCollider>()!.sharedMaterial = slipperyMaterial;
        var lc = w.Start(level);

        Assert.True(lc.optimized);
        // The order counts: the checks below pick the combined objects by index, 0 for walls, 1
        // for floors, 2 for prisms, 4 to 6 for ramps and 7 for pipes.
        Assert.Equal(new[] { "Walls Combined", "Floors Combined", "Prisms Combined", "Floors Slippery Combined", "Ramps Flat Combined",
            "Ramps Curved Combined", "Ramps Circular Combined", "Pipes Combined", "Bumps Combined" }, lc.allCombinedObjects.Select(o => o.name));
        foreach (var o in lc.allCombinedObjects)
        {
            Assert.Same(level.transform, o.transform.parent);
            Assert.True(o.isStatic);
            Assert.Equal(ShadowCastingMode.Off, o.GetComponent<MeshRenderer>()!.shadowCastingMode);
        }
        // The level is the only root left, so no working copy made during the merging stays in the
        // scene.
        Assert.Equal(new[] { level }, w.Roots());

        // holders: layers, tag, static marks
        var box = Child(level, "Box Colliders Combined");
        var slippery = Child(level, "Box Colliders Slippery Combined");
        var capsules = Child(level, "Capsule Colliders Combined");
        var spheres = Child(level, "Sphere Colliders Combined");
        Assert.Same(box, lc.boxCollidersParent);
        // Capsules go on layer 13, the other holders on layer 11.
        Assert.Equal((11, 11, 13, 11), (box.layer, slippery.layer, capsules.layer, spheres.layer));
        Assert.Equal("slippery", slippery.tag);
        Assert.True(box.isStatic && capsules.isStatic && spheres.isStatic);
        Assert.False(slippery.isStatic);

        // walls: the unrotated one became a box on the holder, the yawed one moved under it, the one without a box
        // collider stayed with its renderer and is not drawn twice
        var generated = box.GetComponents<BoxCollider>();
        Assert.Contains(generated, c => c.center == new Vector3(0, 1, -10) && c.size == new Vector3(10, 2, 0.5f));
        var keptWall = Child(box, "Wall");
        Assert.Null(keptWall.GetComponent<MeshRenderer>());
        var loneWall = PieceWorld.Named(level, "Wall").Single(g => g.transform.parent == level.transform);
        Assert.NotNull(loneWall.GetComponent<MeshRenderer>());
        var walls = lc.allCombinedObjects[0];
        // Two cubes of 12 triangles. The third wall keeps its own renderer, and merging it as well
        // would draw it twice.
        Assert.Equal(24, Tris(walls, 0));

        // floors: 0 and 90 degrees of yaw replaced (x and z exchanged at 90), tilted ones kept
        Assert.Contains(generated, c => c.center == Vector3.Zero && c.size == new Vector3(4, 0.5f, 4));
        Assert.Contains(generated, c => Vector3.Distance(c.center, new Vector3(10, 0, 0)) < 1e-4f && Vector3.Distance(c.size, new Vector3(6, 0.5f, 2)) < 1e-4f);
        Assert.Single(box.transform.Children(), t => t.gameObject.name == "FloorBlock");
        Assert.Single(box.transform.Children(), t => t.gameObject.name == "FloorSlope");
        var floors = lc.allCombinedObjects[1];
        Assert.Equal(4, floors.GetComponent<MeshFilter>()!.sharedMesh!.subMeshCount);
        // Five floors of 12 triangles make 60, and each floor gives 4, 4, 2 and 2 to the four
        // materials.
        Assert.Equal(new[] { 20, 20, 10, 10 }, Enumerable.Range(0, 4).Select(s => Tris(floors, s)));
        Assert.Equal(new[] { "cub.m0", "cub.m1", "cub.m2", "cub.m3" }, MaterialNames(floors));
        // vertices in world space: a corner of the yawed floor
        Assert.Contains(floors.GetComponent<MeshFilter>()!.sharedMesh!.vertices, v => Vector3.Distance(v, new Vector3(13, 0.25f, 1)) < 1e-4f);

        // the wedges: three material groups, each wedge keeps its collider under the holder
        var prisms = lc.allCombinedObjects[2];
        // Four wedges of 12 triangles make 48, shared out by material and not by kind of wedge.
        Assert.Equal(new[] { 24, 12, 12 }, Enumerable.Range(0, 3).Select(s => Tris(prisms, s)));
        Assert.Equal(new[] { "prisma1.m0", "prisma1.m1", "prisma3.m0" }, MaterialNames(prisms));
        Assert.Equal(4, box.transform.Children().Count(t => t.gameObject.name.StartsWith("FloorSlopePrism", StringComparison.Ordinal)));

        // slippery floors: the generated box carries the floor's material; the kept one stays slippery by its tag
        var slipBox = slippery.GetComponent<BoxCollider>()!;
        Assert.Same(slipperyMaterial, slipBox.sharedMaterial);
        Assert.Equal(new Vector3(30, 0, 0), slipBox.center);
        var keptSlippery = Child(slippery, "FloorBlockSlippery");
        Assert.Equal("slippery", keptSlippery.tag);
        Assert.Same(slipperyMaterial, keptSlippery.GetComponent<BoxCollider>()!.sharedMaterial);
        // A box with the slippery material under the ordinary holder would lack the tag, so such
        // boxes may only be on the slippery one.
        Assert.Null(box.GetComponents<BoxCollider>().FirstOrDefault(c => c.sharedMaterial == slipperyMaterial));

        // ramps: one mesh collider each, on layer 11, parts gone
        foreach (var i in new[] { 4, 5, 6 })
        {
            var ramp = lc.allCombinedObjects[i];
            Assert.Equal(11, ramp.layer);
            // Drawing and collision share one mesh, so the surface the ball meets is the one that
            // is seen.
            Assert.Same(ramp.GetComponent<MeshFilter>()!.sharedMesh, ramp.GetComponent<MeshCollider>()!.sharedMesh);
        }
        Assert.Empty(PieceWorld.Named(level, "RampFlat"));

        // pipes keep their colliders under the capsule holder; only the first of a part is listed
        Assert.Equal(11, capsules.transform.childCount);
        // 11 pipes of 12 triangles each.
        Assert.Equal(132, Tris(lc.allCombinedObjects[7], 0));
        var pipe = Child(capsules, "PipeMiddle");
        Assert.Contains(pipe.GetComponent<CapsuleCollider>(), lc.allColliders);
        // Only listed colliders are switched off and on by the pass and the start. The second
        // collider of a pipe is outside the list and simply stays enabled.
        Assert.DoesNotContain(pipe.GetComponent<BoxCollider>(), lc.allColliders);
        Assert.True(pipe.GetComponent<BoxCollider>()!.enabled);

        // bumps: spheres sized by the bumps' world scale (their holder is scaled 2)
        var bumps = spheres.GetComponents<SphereCollider>();
        Assert.Equal(3, bumps.Length);
        Assert.All(bumps, b => Assert.Equal(0.4f, b.radius, 4));
        Assert.Contains(bumps, b => Vector3.Distance(b.center, new Vector3(-1, 0.4f, 60)) < 1e-4f);
        Assert.Empty(PieceWorld.Named(level, "bump"));

        // every listed collider is on again after the start
        Assert.Equal(30, lc.allColliders.Count);
        // The pass leaves them off, so this shows that the start has done its part as well.
        Assert.All(lc.allColliders, c => Assert.True(c.enabled));
        Assert.Empty(lc.allModifiedObjects);

        Assert.Contains(w.log.Texts, l => l.StartsWith("OPTIMIZED 'Statics' in ", StringComparison.Ordinal));
        foreach (var line in new[] { "Combine 3 walls ...", "Combine 5 floors ...", "Combine 1 prisms ...", "Combine 2 floorsSlippery ...",
                     "Combine 1 rampsFlat ...", "Combine 1 rampsCurved ...", "Combine 1 rampsCircular ...", "Combine 11 pipes ...", "Combine 3 bumps ..." })
            Assert.Contains(line, w.log.Texts);
        // The object count is logged a little after the start, so some time has to pass before the
        // line can be looked for.
        w.Seconds(0.12f);
        Assert.Contains(w.log.Texts, l => l.StartsWith("'Statics' object count = ", StringComparison.Ordinal)
                                          && l.EndsWith(" (before optimization = " + lc.cacheObjectCount + ")", StringComparison.Ordinal));
    }

    [Fact]
    public void Right_after_the_pass_every_listed_collider_is_off_and_a_restart_enables_them_without_combining_again()
    {
        var level = w.Level("Statics");
        var lc = level.GetComponent<LevelController>()!;
        // Bake and Optimize are called without a start, which makes the state between the pass and
        // the enabling visible.
        w.Bake(level);
        lc.Optimize();
        Assert.NotEmpty(lc.allColliders);
        Assert.All(lc.allColliders, c => Assert.False(c.enabled));

        // Drops the lines of the pass above, so that a "Combine" or "OPTIMIZED" line found at the
        // end could only come from a start.
        w.log.Clear();
        lc.StartLevel();
        w.Steps(1);
        Assert.All(lc.allColliders, c => Assert.True(c.enabled));
        int count = lc.GetObjectCount();

        // Switched off by hand, so that the second start has something to enable.
        foreach (var c in lc.allColliders) c.enabled = false;
        lc.StartLevel();
        w.Steps(1);
        Assert.All(lc.allColliders, c => Assert.True(c.enabled));
        Assert.DoesNotContain(w.log.Texts, l => l.StartsWith("Combine", StringComparison.Ordinal) || l.StartsWith("OPTIMIZED", StringComparison.Ordinal));
        // A second pass would add holders or combined objects and change the count.
        Assert.Equal(count, lc.GetObjectCount());
    }

    [Fact]
    public void A_level_without_combinable_parts_gets_no_holders_and_two_log_lines()
    {
        var level = new GameObject("Empty");
        var lc = level.AddComponent<LevelController>();
        new GameObject("thing").transform.SetParent(level.transform);
        w.Start(level);
        w.Seconds(0.12f);
        Assert.True(lc.optimized);
        Assert.Empty(lc.allColliders);
        Assert.Empty(lc.allCombinedObjects);
        // Holders are made only when a collider needs one, so here the fields stay null and
        // callers must allow for that.
        Assert.Null(lc.boxCollidersParent);
        Assert.Null(lc.sphereCollidersParent);
        Assert.Equal(1, level.transform.childCount);
        // The two objects are the level itself and its one child, the same before and after.
        Assert.Equal(2, w.log.Texts.Count(l => l.StartsWith("OPTIMIZED 'Empty'", StringComparison.Ordinal) || l.StartsWith("'Empty' object count = 2 (before optimization = 2)", StringComparison.Ordinal)));
        Assert.DoesNotContain(w.log.Texts, l => l.StartsWith("Combine", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes one part for a small level, placed relative to its parent. FixtureMesh gives it a cube
    /// with a renderer; box decides on a BoxCollider, and shape "none" takes the mesh away but
    /// leaves the renderer.
    /// </summary>
    static GameObject Part(GameObject parent, string name, Vector3 position, Vector3 eulers, Vector3 scale, int subMeshes = 4, bool box = true, string shape = "cube")
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = eulers;
        go.transform.localScale = scale;
        var m = go.AddComponent<FixtureMesh>();
        if (box) go.AddComponent<BoxCollider>();
        if (shape != "cube" || subMeshes != 1)
        {
            // FixtureMesh has run its Awake with the defaults: give the part its own mesh
            go.GetComponent<MeshFilter>()!.sharedMesh = shape == "none" ? null : FixtureMesh.SplitCube(subMeshes);
            // Each sub-mesh gets a new material, named after the part and its index, so the groups
            // can be told apart.
            go.GetComponent<MeshRenderer>()!.sharedMaterials = Enumerable.Range(0, subMeshes).Select(i => (Material?)new Material("Lit") { name = name + ".m" + i }).ToArray();
        }
        return go;
    }

    [Theory]
    [InlineData(0f, true, 2f, 6f)]
    [InlineData(0.000001f, true, 2f, 6f)]
    [InlineData(90f, true, 6f, 2f)]
    [InlineData(90.5f, true, 6f, 2f)]
    [InlineData(89.5f, false, 0f, 0f)]
    [InlineData(180f, true, 2f, 6f)]
    [InlineData(180.9f, true, 2f, 6f)]
    [InlineData(270.5f, true, 6f, 2f)]
    [InlineData(45f, false, 0f, 0f)]
    public void A_floors_yaw_decides_whether_its_box_is_replaced_and_whether_x_and_z_are_exchanged(float yaw, bool replaced, float sx, float sz)
    {
        var level = new GameObject("Yaw");
        var lc = level.AddComponent<LevelController>();
        // The floor is 2 wide and 6 long. The cases agree with dropping the fraction of the yaw
        // and replacing the box at multiples of 90: 90.5 counts as 90 and is replaced, 89.5 counts
        // as 89 and is kept. At 90 and 270 the new box is 6 by 2, because it is not turned itself.
        Part(level, "FloorBlock", new Vector3(3, 0, 0), new Vector3(0, yaw, 0), new Vector3(2, 0.5f, 6));
        lc.Optimize();
        var holder = lc.boxCollidersParent!;
        var generated = holder.GetComponents<BoxCollider>();
        if (replaced)
        {
            var c = Assert.Single(generated);
            Assert.Equal(sx, c.size.X, 3);
            Assert.Equal(0.5f, c.size.Y, 3);
            Assert.Equal(sz, c.size.Z, 3);
            // The exchange concerns the size alone; the centre stays where the floor was.
            Assert.True(Vector3.Distance(new Vector3(3, 0, 0), c.center) < 1e-4f);
            Assert.Empty(PieceWorld.Named(level, "FloorBlock"));
        }
        else
        {
            Assert.Empty(generated);
            // A box at a slant cannot be expressed as an unturned one on the holder, so the part
            // itself moves there and keeps its own collider.
            Assert.Equal("FloorBlock", Assert.Single(holder.transform.Children()).gameObject.name);
        }
    }

    [Fact]
    public void Collider_sizes_use_the_world_scale_and_are_positive()
    {
        var level = new GameObject("Scaled");
        var lc = level.AddComponent<LevelController>();
        var group = new GameObject("group");
        group.transform.SetParent(level.transform, false);
        // An uneven scale on the parent makes local and world scale differ on x and z, so a size
        // taken from the part alone would be wrong.
        group.transform.localScale = new Vector3(1.5f, 1f, 2f);
        Part(group, "Wall", Vector3.Zero, Vector3.Zero, new Vector3(-2f, 1f, 3f), subMeshes: 1);
        var nut = Part(group, "Roller Nut Front", new Vector3(0, 0, 5), Vector3.Zero, new Vector3(2, 3, 2), subMeshes: 1, box: false);
        nut.AddComponent<SphereCollider>().radius = 0.5f;
        var bump = Part(group, "bump", new Vector3(0, 0, 9), Vector3.Zero, new Vector3(2, 3, 2), subMeshes: 1, box: false);
        bump.AddComponent<SphereCollider>().radius = 0.5f;
        lc.Optimize();

        var wall = lc.boxCollidersParent!.GetComponent<BoxCollider>()!;
        // -2 × 1.5 = -3 becomes 3, y stays 1 and z is 3 × 2 = 6. The sign of a mirrored part must
        // not reach the collider.
        Assert.Equal(new Vector3(3f, 1f, 6f), wall.size);
        var spheres = lc.sphereCollidersParent!.GetComponents<SphereCollider>();
        Assert.Equal(1.5f, spheres[0].radius, 4);   // nut: radius × world scale y (3 × 1)
        Assert.Equal(1.5f, spheres[1].radius, 4);   // bump: radius × world scale x (2 × 1.5)
        // The parent's z scale moves the centre too: 9 × 2 = 18.
        Assert.Equal(new Vector3(0, 0, 18), spheres[1].center);
        // The first entry is the wall, which is of no interest here.
        Assert.Equal(new[] { "Roller Nuts Combined", "Bumps Combined" }, lc.allCombinedObjects.Skip(1).Select(o => o.name));
        Assert.Equal(11, lc.allCombinedObjects[1].layer);
    }

    [Fact]
    public void Parts_without_a_mesh_are_left_out_with_a_log_line_and_leave_no_copies_and_a_wedge_without_collider_keeps_its_renderer()
    {
        var level = new GameObject("Broken");
        var lc = level.AddComponent<LevelController>();
        // All four kinds are present, so the wedges are combined, and each of the first two lacks
        // something different: kind 1 its mesh, kind 2 its collider.
        var noMesh = Part(level, "FloorSlopePrism1", Vector3.Zero, Vector3.Zero, Vector3.One, subMeshes: 3, shape: "none");
        var noCollider = Part(level, "FloorSlopePrism2", new Vector3(2, 0, 0), Vector3.Zero, Vector3.One, subMeshes: 3, box: false);
        Part(level, "FloorSlopePrism3", new Vector3(4, 0, 0), Vector3.Zero, Vector3.One, subMeshes: 3);
        Part(level, "FloorSlopePrism4", new Vector3(6, 0, 0), Vector3.Zero, Vector3.One, subMeshes: 3);
        Part(level, "Wall", new Vector3(0, 0, 5), Vector3.Zero, Vector3.One, subMeshes: 1, shape: "none");
        lc.Optimize();

        Assert.Equal(new[] { level }, w.Roots());
        Assert.Contains(w.log.Texts, l => l.Contains("\"FloorSlopePrism1\" has no mesh", StringComparison.Ordinal));
        Assert.Contains(w.log.Texts, l => l.Contains("\"Wall\" has no mesh", StringComparison.Ordinal));
        // the wedge without a mesh keeps its collider under the holder; the one without a collider stays as it was
        Assert.Same(lc.boxCollidersParent!.transform, noMesh.transform.parent);
        Assert.Same(level.transform, noCollider.transform.parent);
        Assert.NotNull(noCollider.GetComponent<MeshRenderer>());
        // The wedge without a collider must not leave a null entry, since the start sets enabled
        // on each item of the list.
        Assert.DoesNotContain(lc.allColliders, c => c is null);
        // Kinds 1, 3 and 4: a missing mesh keeps a part out of the drawing but not out of the
        // collisions.
        Assert.Equal(3, lc.allColliders.Count(c => c.gameObject.name.StartsWith("FloorSlopePrism", StringComparison.Ordinal)));
        var prisms = lc.allCombinedObjects.Single(o => o.name == "Prisms Combined");
        // kinds 3 and 4 only: group A has sub-mesh 2 of the third and 0 and 2 of the fourth
        Assert.Equal(12, Tris(prisms, 0));
    }

    [Fact]
    public void Three_of_four_wedge_kinds_are_left_as_they_are()
    {
        var level = new GameObject("Three");
        var lc = level.AddComponent<LevelController>();
        // The fourth kind is missing, and the wedges are only combined when each of the four
        // occurs, because their material groups draw on particular kinds.
        for (int k = 1; k <= 3; k++) Part(level, "FloorSlopePrism" + k, new Vector3(k, 0, 0), Vector3.Zero, Vector3.One, subMeshes: 3);
        lc.Optimize();
        Assert.Empty(lc.allCombinedObjects);
        // Still just the three wedges: neither a holder nor a combined object has been added.
        Assert.Equal(3, level.transform.childCount);
        Assert.DoesNotContain(w.log.Texts, l => l.Contains(" prisms ...", StringComparison.Ordinal));
        Assert.All(PieceWorld.Named(level, "FloorSlopePrism1"), p => Assert.NotNull(p.GetComponent<MeshRenderer>()));
    }
}
