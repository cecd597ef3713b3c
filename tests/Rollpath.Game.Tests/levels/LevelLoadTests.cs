/*
 * Exercises level files from the asset store through to a running level. The session tests go
 * through LoadThroughSession, which loads Level.07 as the game does and returns it after its first
 * frames. The others open a LevelWorld or CoreWorld and build a level directly; there the
 * combining pass waits for LevelWorld.Start, so a test can look at the level before and after it.
 * The asset root, the cache and the level events are static, so each test opens its own world
 * before touching them. Geometry, Finite and PieceParts reduce a level to something that can be
 * compared.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Levels;

public class LevelLoadTests
{
    /// <summary>
    /// Only these layers count as ground for the route rays, so a hit on a collider of another
    /// layer cannot pass for floor.
    /// </summary>
    static readonly int ground = LayerMask.GetMask("Terrain", "TerrainDynamic", "Pipes");

    static GameObject LoadThroughSession(SessionWorld w, List<Transform> ready)
    {
        // The root is switched after the SessionWorld exists and the cache is emptied with it, so
        // that no asset cached from the earlier root is served for the same path.
        Assets.root = LevelWorld.AssetsFolder;
        Assets.ClearCache();
        w.CreateSession();
        // Subscribed before the load starts, since the event is raised in the course of loading
        // and a later handler would miss it.
        LevelController.LevelReadyEvent += t => ready.Add(t);
        w.Load("LevelPrefabs/Level.07/Level.07", 7);
        w.host.Step(3);
        var level = GameObject.Find("LEVEL Level.07");
        Assert.NotNull(level);
        return level!;
    }

    [Fact]
    public void A_level_file_loads_through_the_session_bakes_combines_and_becomes_ready()
    {
        using var w = new SessionWorld(useTempAssets: false);
        var ready = new List<Transform>();
        var level = LoadThroughSession(w, ready);
        // Comparing whole lists checks two things: the ready event came exactly once, and it
        // carried this level's transform.
        Assert.Equal(new[] { level.transform }, ready);
        Assert.Equal(GameState.LevelReady, Game.gameState);
        Assert.True(level.GetComponent<LevelController>()!.optimized);
        Assert.NotNull(LevelController.FindStart(level));
        Assert.NotNull(LevelController.FindFinish(level));
        var names = level.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject.name).ToList();
        Assert.Contains("Floors Combined", names);
        Assert.Contains("Floors Slippery Combined", names);
        Assert.Contains("Box Colliders Slippery Combined", names);
        Assert.Contains("Platform Mobile", names);
        Assert.Contains("Checkpoint  1", names);
        Assert.DoesNotContain(names, n => n.StartsWith("will_destroy_", StringComparison.Ordinal));
        // Every piece of Level.07 is of a kind whose controller goes away once baked; the AllKinds
        // test lists the three controllers that stay.
        Assert.Empty(level.GetComponentsInChildren<ControllerGeneric>(true));
        Assert.Equal(2, level.GetComponentsInChildren<LevelFinishActivator>().Length);
        // Only lines naming the level count here, so a warning about something else in the session
        // does not fail the test.
        Assert.DoesNotContain(w.log.AtLeast(LogLevel.Warning), l => l.Contains("Level.07", StringComparison.Ordinal));
    }

    /// <summary>The colliders of a level join the physics by the time it is ready: every one that is on, and none of
    /// the raw parts the combining pass replaced.</summary>
    [Fact]
    public void At_level_ready_every_collider_of_the_level_that_is_on_is_in_the_physics()
    {
        using var w = new SessionWorld(useTempAssets: false);
        var missing = new List<string>();
        int seen = 0;
        // Runs inside the ready event, before LoadThroughSession returns, so it sees the colliders
        // at that very moment. It only gathers names; the assertions follow after the load.
        LevelController.LevelReadyEvent += t =>
        {
            Physics.SyncTransforms();
            foreach (var c in t.gameObject.GetComponentsInChildren<Collider>())
            {
                if (!c.enabled) continue;
                seen++;
                // Bounds of zero size are taken as the sign of a collider that has not joined the
                // physics.
                if (c.bounds.size == Vector3.Zero) missing.Add(c.gameObject.name);
            }
        };
        var level = LoadThroughSession(w, new List<Transform>());
        // Guards against an empty pass: with no colliders found, the list of missing ones would be
        // empty as well.
        Assert.True(seen > 10, "colliders seen: " + seen);
        Assert.Empty(missing);
        // Only direct children of the level root are meant, so a collider of the same name deeper
        // in the hierarchy is allowed.
        Assert.DoesNotContain(level.GetComponentsInChildren<Collider>(), c => c.gameObject.name is "Wall" or "FloorBlock" or "RampFlat"
            && c.transform.parent == level.transform);
    }

    /// <summary>Rays down the route: the start pad, floor, slope and checkpoint pad meet without a gap or a step,
    /// and so do the far floor and the finish pad.</summary>
    [Fact]
    public void The_built_route_is_one_surface_from_start_to_checkpoint_and_from_the_far_floor_to_the_finish()
    {
        using var w = new SessionWorld(useTempAssets: false);
        var level = LoadThroughSession(w, new List<Transform>());
        // Casts straight down from 20 above the level's origin, a little off the centre line, and
        // returns the hit in the level's own frame, so the expected heights do not depend on where
        // the session places the level.
        float Height(float z)
        {
            var from = level.transform.TransformPoint(new Vector3(0.3f, 20, z));
            Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 40f, ground), FormattableString.Invariant($"no ground at z {z}"));
            return level.transform.InverseTransformPoint(hit.point).Y;
        }
        // Two separate spans, because the stretch between z 34.9 and 46.1 is not expected to be
        // continuous ground.
        foreach (var (from, to) in new[] { (-2.9f, 34.9f), (46.1f, 67.9f) })
        {
            float last = Height(from);
            for (float z = from + 0.25f; z <= to; z += 0.25f)
            {
                float h = Height(z);
                // Samples lie 0.25 apart, so a slope may climb up to 1.2 per unit of length, while
                // a ledge of 0.3 or more fails. A gap fails earlier, in Height, where the ray
                // finds nothing.
                Assert.True(MathF.Abs(h - last) < 0.3f, FormattableString.Invariant($"a step of {h - last} at z {z}"));
                last = h;
            }
        }
        Assert.Equal(0f, Height(10), 3);
        // The checkpoint pad at z 32 and the finish side at z 64 share one height, which ties the
        // two spans together although the ground between them is not sampled.
        Assert.Equal(5.5f, Height(32), 3);
        Assert.Equal(5.5f, Height(64), 3);
    }

    [Fact]
    public void Every_kind_builds_bakes_and_combines_without_a_problem_and_its_moving_pieces_run()
    {
        using var w = new LevelWorld();
        var level = Assets.Instantiate("Levels/AllKinds")!;
        Assert.NotNull(level);
        // The log is checked before the start and again after it, so a failure tells whether
        // building or combining caused the problem.
        Assert.Empty(w.log.AtLeast(LogLevel.Warning));
        Assert.All(level.GetComponentsInChildren<Transform>(true), t => Assert.True(Finite(t.localToWorldMatrix), t.gameObject.name));
        var lc = w.Start(level);
        Assert.True(lc.optimized);
        Assert.Empty(w.log.AtLeast(LogLevel.Warning));
        var names = level.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject.name).ToHashSet();
        // Names are matched exactly, including the two spaces in "Checkpoint  2" and its like.
        foreach (var n in new[]
                 {
                     "Walls Combined", "Floors Combined", "Floors Slippery Combined", "Prisms Combined", "Ramps Flat Combined",
                     "Ramps Curved Combined", "Ramps Circular Combined", "Pipes Combined", "Balance Nuts Combined",
                     "Roller Nuts Combined", "Bumps Combined", "Platform Hinge Base Combined", "TrampolineOutside Combined",
                     "Conveyor", "ConveyorSlope", "Platform Mobile", "Platform Mobile Slope", "Platform Temporary", "Platform Hinge",
                     "Platform Balance", "Roller", "Propeller Hub", "Propeller Blade 2", "CameraViewSwitch", "Checkpoint  2", "ButtonBody",
                     "Level Start", "Level Finish", "Chute", "Start Portal", "End Portal", "Barrel", "FixedSizeBlock",
                     "Checkpoint Trigger  3", "Checkpoint Body  3", "Spawn",
                 })
            Assert.Contains(n, names);
        foreach (var n in new[] { "ballDummy", "spawner", "receiver" }) Assert.DoesNotContain(n, names);
        // the pieces without a bake stay: the shooter, the fixed-size block and the spawn marker
        Assert.Equal(new[] { "ControllerBallSpawnPoint", "ControllerBulletBallSpawner", "ControllerFixedSize" },
            level.GetComponentsInChildren<ControllerGeneric>(true).Select(c => c.GetType().Name).Order());
        // Single also demands that exactly one object of the name is left after the combining
        // pass.
        var shuttle = PieceParts(level, "Platform Mobile").Single().transform;
        var fan = PieceParts(level, "Propeller Hub").Single().transform;
        var p0 = shuttle.position;
        var r0 = fan.rotation;
        // 100 frames of 0.02 s make two seconds of game time, in which the shuttle must travel
        // more than 1 unit and the launchers must fire.
        w.Steps(100);
        Assert.True(Vector3.Distance(p0, shuttle.position) > 1f);
        // The dot of two unit quaternions is the cosine of half the angle between them, so below
        // 0.999 means a turn of more than about 5 degrees. The absolute value is taken because q
        // and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(r0, fan.rotation)) < 0.999f);
        // each launcher has fired
        foreach (var (launcher, projectile) in new[] { ("Chute", "Rolling Ball"), ("Lane", "Bullet Ball"), ("Gun", "Bullet Ball") })
            Assert.Contains(level.transform.Find(launcher)!.Children(), t => t.gameObject.name.StartsWith(projectile, StringComparison.Ordinal));
        Assert.All(level.GetComponentsInChildren<Transform>(true), t => Assert.True(Finite(t.localToWorldMatrix), t.gameObject.name));
        Assert.Empty(w.log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void The_same_file_gives_bit_identical_geometry_every_time_it_loads()
    {
        using var w = new LevelWorld();
        string Snapshot(bool started)
        {
            // Without clearing the cache the second load could reuse the first one's template and
            // meshes, and the comparison would prove nothing. The random generator is seeded once
            // per LevelWorld, not per snapshot, so geometry that drew on it could differ between
            // loads.
            Assets.ClearCache();
            var level = Assets.Instantiate("Levels/AllKinds")!;
            if (started) w.Start(level);
            var s = Geometry(level);
            // Removed at once, so the next snapshot does not share the scene with this level.
            EngineObject.DestroyImmediate(level);
            return s;
        }
        var built = Snapshot(false);
        Assert.Equal(built, Snapshot(false));
        var combined = Snapshot(true);
        Assert.Equal(combined, Snapshot(true));
        // Shows that starting the level does change its geometry, so the two comparisons above
        // cover different results.
        Assert.NotEqual(built, combined);
    }

    [Fact]
    public void Level_files_come_before_ordinary_templates_of_the_same_path_and_those_still_load()
    {
        using var w = new LevelWorld();
        var plain = Assets.Load<Template>("Prefabs/Plain");
        Assert.NotNull(plain);
        // isCode tells the two sources apart: false for an ordinary template, true for one made
        // from a level file.
        Assert.False(plain!.isCode);
        Assert.Equal("Plain Thing", plain.Instantiate()!.name);
        var both = Assets.Load<Template>("Levels/Both");
        Assert.NotNull(both);
        Assert.True(both!.isCode);
        Assert.NotNull(LevelController.FindStart(both.Instantiate()));
    }

    [Theory]
    [InlineData("Levels/Missing", "Asset not found")]
    [InlineData("Levels/NotJson", "is not valid JSON")]
    [InlineData("Levels/NotAnObject", "must hold one JSON object")]
    public void A_file_that_holds_no_level_gives_no_template_and_one_line(string path, string line)
    {
        using var w = new LevelWorld();
        Assert.Null(Assets.Load<Template>(path));
        // Exactly one line of warning level or above may hold the text; a problem reported twice
        // fails as well.
        Assert.Single(w.log.AtLeast(LogLevel.Warning), l => l.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void Parts_draw_with_the_stores_lit_textured_looks_and_their_texture_keeps_its_world_size()
    {
        // Uses the repository's assets for the materials, while the level file is read by its path
        // from the test folder. A LevelWorld would point the whole store at the test folder.
        using var w = new CoreWorld(realAssets: true);
        var file = LevelFile.Load(Path.Combine(LevelWorld.AssetsFolder, "LevelPrefabs", "Level.07", "Level.07.level.json"));
        var level = LevelAssets.TemplateOf(file, "Level.07").Instantiate(null)!;
        var floor = level.transform.Find("Floor 1")!.Find("FloorBlock")!;
        var materials = floor.GetComponent<MeshRenderer>()!.sharedMaterials;
        Assert.Equal(new[] { "Floor Top", "Floor Side", "Floor Side", "Floor Bottom" }, materials.Select(m => m!.name));
        Assert.All(materials, m => Assert.True(m!.shader.isLit && m.GetTexture("_MainTex") is not null, m.name));
        Assert.Equal("Start Pad", level.transform.Find("Level Start")!.Find("cub")!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!.name);
        // a 6 × 20 floor: one repeat per 8 units across the top, so u spans 0.5 ± 6/8 and v 0.5 ± 20/8
        var mesh = floor.GetComponent<MeshFilter>()!.sharedMesh!;
        // Selects the vertices whose normal points up, since the side and bottom faces have
        // texture coordinates of their own.
        var top = Enumerable.Range(0, mesh.vertexCount).Where(i => mesh.normals[i].Y > 0.5f).Select(i => mesh.uv[i]).ToList();
        // Only the two edge values may occur. They can be compared exactly because -0.25, 1.25, -2
        // and 3 have exact float forms.
        Assert.Equal(new[] { -0.25f, 1.25f }, top.Select(u => u.X).Distinct().Order());
        Assert.Equal(new[] { -2f, 3f }, top.Select(u => u.Y).Distinct().Order());
        // every part of a look shares one material, so the combining pass can merge them
        var other = level.transform.Find("Floor 2")!.Find("FloorBlockSlippery")!.GetComponent<MeshRenderer>()!.sharedMaterials;
        // Checks for the same instance, not an equal name. Index 1 is the side look, which plain
        // and slippery floors share; they differ at index 0, the top.
        Assert.Same(materials[1], other[1]);
        Assert.Equal("Floor Slippery", other[0]!.name);
        Assert.DoesNotContain(w.log.AtLeast(LogLevel.Warning), l => l.Contains("Materials", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ball_sets_off_a_loaded_levels_checkpoint_and_finish_button()
    {
        using var w = new LevelWorld();
        var go = new GameObject("TheBall") { layer = LayerMask.NameToLayer("Ball") };
        // The ball waits high above the origin while the level is built and started, and is then
        // moved to each target in turn.
        go.transform.position = new Vector3(0, 30, 0);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        go.AddComponent<Rigidbody>().collisionDetectionMode = CollisionDetectionMode.Continuous;
        go.AddComponent<BallBehaviour>().ResumeMovement();
        var level = Assets.Instantiate("LevelPrefabs/Level.07/Level.07")!;
        w.Start(level);
        var checkpoint = level.GetComponentInChildren<CheckPointOnContact>()!;
        // The level has two finish buttons; ordering by x makes the choice the same on every run.
        var button = level.GetComponentsInChildren<LevelFinishActivator>().OrderBy(a => a.transform.position.X).First();
        // Checked before the move, so that the later true can only come from what happens after
        // it.
        Assert.False(checkpoint.willActivate);
        // The ground at z 32 is 5.5 high, so a centre at 7 with radius 0.5 puts the ball's
        // underside 1 above the pad.
        go.GetComponent<Rigidbody>()!.position = level.transform.TransformPoint(new Vector3(0, 7, 32));
        w.Steps(10);
        Assert.True(checkpoint.willActivate);
        go.GetComponent<Rigidbody>()!.position = button.transform.position + new Vector3(0, 1, 0);
        w.Steps(30);
        Assert.True(button.isActivated);
        Assert.Empty(w.log.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// Compares whole names, so "Platform Mobile" does not also pick up "Platform Mobile Slope".
    /// Inactive objects are included.
    /// </summary>
    internal static IEnumerable<GameObject> PieceParts(GameObject level, string name) =>
        level.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).Where(g => g.name == name);

    /// <summary>
    /// One sum is enough: a NaN or infinite element leaves the total NaN or infinite, and opposite
    /// infinities add up to NaN.
    /// </summary>
    internal static bool Finite(Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 + m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);

    /// <summary>Every object's path and world matrix, and every mesh's arrays, as exact bits.</summary>
    internal static string Geometry(GameObject level)
    {
        var sb = new System.Text.StringBuilder();
        // Writes the raw bits as eight hex digits, 1 as 3f800000, so no rounding can hide a
        // difference; even 0 and -0 come out unlike.
        void Bits(float f) => sb.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        // Objects are written in traversal order, so a change in the order of children changes the
        // text too.
        foreach (var t in level.GetComponentsInChildren<Transform>(true))
        {
            sb.Append(t.gameObject.name).Append(t.gameObject.activeSelf ? " on " : " off ");
            var m = t.localToWorldMatrix;
            // The fourth column is left out because it is the constant 0, 0, 0, 1 in an affine
            // matrix; position sits in M41 to M43.
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43 }) Bits(f);
            var mesh = t.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is not null)
            {
                foreach (var v in mesh.vertices) { Bits(v.X); Bits(v.Y); Bits(v.Z); }
                foreach (var v in mesh.normals) { Bits(v.X); Bits(v.Y); Bits(v.Z); }
                foreach (var v in mesh.uv) { Bits(v.X); Bits(v.Y); }
                // Indices are closed off per submesh, so a triangle that moves from one material
                // to another shows up as a difference.
                for (int s = 0; s < mesh.subMeshCount; s++) sb.Append(string.Join(",", mesh.GetTriangles(s))).Append(';');
            }
            // A collider adds its type and whether it is on, which records the ones the combining
            // pass adds or switches off.
            foreach (var c in t.GetComponents<Collider>()) sb.Append(c.GetType().Name).Append(c.enabled ? "+" : "-");
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
