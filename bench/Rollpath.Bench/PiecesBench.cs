/*
 * Assembles a level in code, starts it through its LevelController and times single 0.02 s steps
 * on a headless host. Run first fills the shared cube mesh and materials and registers the two
 * ball templates, because the part builders and BuildSet read them. BuildSet then lays out one
 * copy of the pieces at an offset, using Piece for the controller object, Part for visible or
 * solid children and Node for bare markers. Level start is timed apart from the steps, and the
 * warm-up is left out of the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Bench;

/// <summary>
/// Per-step cost of a headless level holding every moving piece kind (shuttling and sloped platforms, a hinged
/// flap, a see-saw and a rocker, a vanishing slab, a propeller, a roller, a conveyor, a trampoline, a push box and
/// the three launchers) on a ground floor, in several sets side by side, with the ball riding the first shuttle.
/// Each frame runs one physics step. Options: --sets N (8), --steps N (1500), --warmup N (100).
/// </summary>
public static class PiecesBench
{
    /// <summary>
    /// The mesh and the materials are shared by the parts and both projectiles. Run must set them
    /// before the first BuildSet call or template build, since Part and Projectile only read them.
    /// </summary>
    static Mesh? cube;
    static Material?[] materials = Array.Empty<Material?>();

    /// <summary>
    /// Returns 0 after a full run and 2 for an unknown option or a bad value, before any host is
    /// created.
    /// </summary>
    public static int Run(string[] args)
    {
        int sets = 8, steps = 1500, warmup = 100;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the option's value, so the outer loop doesn't read it as an option:
            // for "--sets 4" it returns 4 and the loop goes on after the 4. A value such as 0 or
            // "x" throws, and the catch below turns that into exit code 2.
            int Next() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0
                ? v : throw new ArgumentException($"option {args[i - 1]} needs a positive number");
            try
            {
                switch (args[i])
                {
                    case "--sets": sets = Next(); break;
                    case "--steps": steps = Next(); break;
                    case "--warmup": warmup = Next(); break;
                    default: Console.Error.WriteLine($"pieces: unknown option {args[i]}"); return 2;
                }
            }
            catch (ArgumentException e) { Console.Error.WriteLine("pieces: " + e.Message); return 2; }
        }

        Log.minLevel = LogLevel.Warning;
        using var host = HeadlessHost.Create();
        cube = FourSlotCube();
        // Four materials, one for each of the four submeshes that FourSlotCube makes.
        materials = Enumerable.Range(0, 4).Select(i => (Material?)new Material("Lit") { name = "m" + i }).ToArray();
        // Both names must be registered before BuildSet runs, because it loads the templates by
        // these strings.
        Assets.RegisterTemplate("Bench/RollingBall", () => Projectile("Rolling Ball", 0.5f, true, typeof(RollingBall)));
        Assets.RegisterTemplate("Bench/BulletBall", () => Projectile("Bullet Ball", 0.25f, false, typeof(BulletBall)));

        var level = new GameObject("LEVEL bench");
        var controller = level.AddComponent<LevelController>();
        // The sets stand 40 apart in x and each floor is 38 wide, so a gap of 2 keeps neighbouring
        // floors from touching.
        for (int s = 0; s < sets; s++) BuildSet(level.transform, new Vector3(s * 40f, 0f, 0f));
        // Taken before StartLevel, so that the report can set it against the count read again at
        // the end.
        int before = controller.GetObjectCount();

        var start = Stopwatch.StartNew();
        controller.StartLevel();
        // This first step is inside the timing, so work that StartLevel leaves to the next frame
        // counts as level start.
        host.Step(1, 0.02f);
        start.Stop();

        // The ball is made after the start timing and isn't parented to the level, so it is in
        // neither the start figure nor the body and collider counts. Its x = 0 and z = 2 match the
        // first set's shuttle cube.
        var ball = new GameObject("TheBall");
        ball.transform.position = new Vector3(0f, 1.01f, 2f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<BallBehaviour>().ResumeMovement();

        // The default 100 steps are 2 s of simulated time. The start delays that BuildSet gives
        // the shuttle and the launchers are 1 at most, so they can run out before measuring
        // starts.
        host.Step(warmup, 0.02f);
        var times = new double[steps];
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            host.Step(1, 0.02f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Sorting loses the time order but makes ranks plain indices: with 1500 steps the median
        // is times[750] and p90 is times[1350]. Next rejects anything below 1, so the array is
        // never empty.
        Array.Sort(times);
        int bodies = level.GetComponentsInChildren<Rigidbody>().Length;
        int colliders = level.GetComponentsInChildren<Collider>().Length;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "pieces: {0} sets of every moving kind, {1} objects before the combining pass and {2} after, {3} rigid bodies, {4} colliders",
            sets, before, controller.GetObjectCount(), bodies, colliders));
        Console.WriteLine(string.Format(inv, "  level start (bake, combining pass, ready): {0:F2} ms", start.Elapsed.TotalMilliseconds));
        Console.WriteLine(string.Format(inv, "  per physics step (one a frame): median {0:F3} ms  p90 {1:F3} ms  max {2:F3} ms over {3} steps",
            times[steps / 2], times[(int)(steps * 0.9)], times[^1], steps));
        return 0;
    }

    // ---- building the level in code (the parts as the level templates write them out) ----

    static Mesh FourSlotCube()
    {
        var m = MeshPrimitives.Cube();
        // The full index list is taken before the submeshes are changed, since the loop cuts the
        // new lists out of it.
        var all = m.triangles;
        m.subMeshCount = 4;
        for (int s = 0; s < 4; s++)
        {
            var tris = new List<int>();
            // Deals the six faces, six indices each, over four slots: slot 0 gets faces 0 and 4,
            // slot 1 gets 1 and 5, slot 2 gets 2 and slot 3 gets 3. No slot stays empty, so each
            // material has something to draw.
            for (int face = s; face < 6; face += 4) tris.AddRange(all.Skip(face * 6).Take(6));
            m.SetTriangles(tris.ToArray(), s);
        }
        return m;
    }

    static GameObject Node(Transform parent, string name, Vector3 position, Vector3? scale = null, Vector3? euler = null)
    {
        var go = new GameObject(name);
        // With false the parent's pose isn't compensated for, and the values set below are plain
        // local ones. A null scale or euler leaves the new object's default.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (scale is { } s) go.transform.localScale = s;
        if (euler is { } e) go.transform.localEulerAngles = e;
        return go;
    }

    /// <summary>A part with the cube mesh and, as asked, a box collider and a kinematic or dynamic body.</summary>
    static GameObject Part(Transform parent, string name, Vector3 position, Vector3 scale, bool box = true, bool? kinematic = null, Vector3? euler = null)
    {
        var go = Node(parent, name, position, scale, euler);
        go.AddComponent<MeshFilter>().sharedMesh = cube;
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        // Three cases: null adds no body, true a kinematic one and false a dynamic one.
        if (kinematic is bool k) go.AddComponent<Rigidbody>().isKinematic = k;
        if (box) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// Makes an unscaled holder, so parts hung from t keep the sizes they are given. The controller
    /// is attached while its part fields are still unset; the caller has to fill them in before Run
    /// calls StartLevel.
    /// </summary>
    static T Piece<T>(Transform level, string name, Vector3 at, out Transform t, Vector3? euler = null) where T : Component
    {
        var go = Node(level, name, at, null, euler);
        t = go.transform;
        return go.AddComponent<T>();
    }

    static GameObject Projectile(string name, float radius, bool gravity, Type behaviour)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = cube;
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Rigidbody>().useGravity = gravity;
        go.AddComponent(behaviour);
        return go;
    }

    /// <summary>
    /// Positions are local to the level and start from o, the set's origin. Parts are then placed
    /// relative to their own piece, so a piece can be moved by changing a single vector.
    /// </summary>
    static void BuildSet(Transform level, Vector3 o)
    {
        // The slab is 1 thick and centred at y = -0.5, which puts its top at y = 0. It spans x
        // from -4 to 34 and z from -5 to 65 around o, under the pieces placed below.
        var floor = Piece<ControllerFloor>(level, "Ground", o + new Vector3(15, -0.5f, 30), out var ft);
        floor.cub = Part(ft, "cub", Vector3.Zero, new Vector3(38, 1, 70));

        var shuttle = Piece<ControllerPlatformMobile>(level, "Shuttle", o + new Vector3(0, 1, 0), out var st);
        shuttle.cube = Part(st, "cube", new Vector3(0, 0, 2), new Vector3(4, 0.5f, 4), kinematic: true);
        // The start marker has the same local position as the cube, so the cube begins on its
        // path; finish is 10 units further along z.
        shuttle.start = Node(st, "start", new Vector3(0, 0, 2));
        shuttle.finish = Node(st, "finish", new Vector3(0, 0, 12));
        (shuttle.speed, shuttle.pause, shuttle.startDelay) = (2f, 1f, 0.5f);

        var slope = Piece<ControllerPlatformMobileSlope>(level, "Slope Shuttle", o + new Vector3(8, 1, 0), out var sst);
        slope.cub = Part(sst, "cub", Vector3.Zero, new Vector3(4, 0.5f, 6), kinematic: true);
        // The four small cubes sit at the corners of the long sides: their inner faces are at 2.25
        // - 0.25 = 2, the slab's half width. With the slab they give this piece five kinematic
        // bodies.
        slope.prisma1 = Part(sst, "prisma1", new Vector3(-2.25f, 0, 3), new Vector3(0.5f), kinematic: true);
        slope.prisma2 = Part(sst, "prisma2", new Vector3(2.25f, 0, 3), new Vector3(0.5f), kinematic: true);
        slope.prisma3 = Part(sst, "prisma3", new Vector3(-2.25f, 0, -3), new Vector3(0.5f), kinematic: true);
        slope.prisma4 = Part(sst, "prisma4", new Vector3(2.25f, 0, -3), new Vector3(0.5f), kinematic: true);
        slope.start = Node(sst, "start", Vector3.Zero);
        slope.finish = Node(sst, "finish", new Vector3(0, 0, 8));
        (slope.speed, slope.pause) = (2f, 0.5f);

        var flap = Piece<ControllerPlatformHinge>(level, "Flap", o + new Vector3(16, 4, 0), out var fl);
        flap.hinge = Part(fl, "hinge", Vector3.Zero, new Vector3(0.3f), box: false);
        // The quarter turn about X maps the pivot's local Y to Z, so the platform, offset 1.25
        // along local Y, sticks out level from the hinge instead of standing up.
        flap.platformPivot = Node(fl, "platformPivot", Vector3.Zero, null, new Vector3(90, 0, 0));
        flap.platform = Part(flap.platformPivot.transform, "platform", new Vector3(0, 1.25f, 0), new Vector3(1, 2, 0.25f));
        flap.platformBalama1 = Part(flap.platformPivot.transform, "balama1", new Vector3(-0.5f, 0, 0), new Vector3(0.2f), box: false);
        flap.platformBalama2 = Part(flap.platformPivot.transform, "balama2", new Vector3(0.5f, 0, 0), new Vector3(0.2f), box: false);
        flap.platformBase = Part(fl, "base", new Vector3(0, -0.6f, 0), new Vector3(1.2f, 0.3f, 0.6f));
        (flap.width, flap.height, flap.platformLenght) = (1f, 0.5f, 2f);

        // Both are the same build and differ only in name, place and autoMovement.
        foreach (var (name, x, auto) in new[] { ("Seesaw", 22f, false), ("Rocker", 26f, true) })
        {
            var balance = Piece<ControllerPlatformBalance>(level, name, o + new Vector3(x, 2, 0), out var bt);
            // The turn of -90 degrees lays the plank flat: its 6 units of Y run along z and the
            // 0.3 becomes its thickness. The nuts at 1.1 touch its sides at 1.
            balance.cub = Part(bt, "cub", Vector3.Zero, new Vector3(2, 6, 0.3f), kinematic: true, euler: new Vector3(-90, 0, 0));
            balance.nutLeft = Part(bt, "nutLeft", new Vector3(-1.1f, 0, 0), new Vector3(0.2f), box: false);
            balance.nutRight = Part(bt, "nutRight", new Vector3(1.1f, 0, 0), new Vector3(0.2f), box: false);
            balance.autoMovement = auto;
        }

        var vanish = Piece<ControllerPlatformTemporary>(level, "Vanish", o + new Vector3(30, 1, 0), out var vt);
        vanish.cub = Part(vt, "cub", Vector3.Zero, new Vector3(4, 0.5f, 4));
        vanish.cub.AddComponent<PlatformTemporary>();

        var fan = Piece<ControllerPropeller>(level, "Fan", o + new Vector3(0, 0, 20), out var pt);
        // The hub carries the kinematic body but no mesh; its visible cube is a separate part
        // without a collider. The blades have box colliders and no body of their own, and hang
        // from the piece beside the hub, not under it.
        fan.propellerHub = Node(pt, "hub", new Vector3(0, 0.6f, 0));
        fan.propellerHub.AddComponent<Rigidbody>().isKinematic = true;
        fan.propellerHubRenderer = Part(pt, "hubRenderer", new Vector3(0, 0.6f, 0), new Vector3(0.5f), box: false);
        fan.propellerBlades = new List<GameObject?>
        {
            Part(pt, "blade", new Vector3(1.6f, 0.6f, 0), new Vector3(3, 0.6f, 0.2f)),
            Part(pt, "blade", new Vector3(-1.6f, 0.6f, 0), new Vector3(3, 0.6f, 0.2f)),
        };
        fan.rotationSpeed = 90f;

        // The turn about Z lays the piece's local Y along the level's x, so the roller lies on its
        // side.
        var roll = Piece<ControllerRoller>(level, "Roll", o + new Vector3(10, 0.5f, 20), out var rt, new Vector3(0, 0, 90));
        roll.roller = Part(rt, "roller", Vector3.Zero, new Vector3(1, 3, 1), box: false, kinematic: true);
        // The capsule stands in for the box left out above. Its height of 2 is stretched by the
        // part's y scale of 3 to 6, so its ends meet the centre markers at -3 and 3.
        var capsule = roll.roller.AddComponent<CapsuleCollider>();
        (capsule.radius, capsule.height) = (0.5f, 2f);
        roll.centerFront = Node(rt, "centerFront", new Vector3(0, -3, 0));
        roll.centerBack = Node(rt, "centerBack", new Vector3(0, 3, 0));
        roll.nutFront = Part(rt, "nutFront", new Vector3(0, -3.2f, 0), new Vector3(0.4f), box: false);
        roll.nutFront.AddComponent<SphereCollider>();
        roll.nutBack = Part(rt, "nutBack", new Vector3(0, 3.2f, 0), new Vector3(0.4f), box: false);
        roll.nutBack.AddComponent<SphereCollider>();
        roll.rotationSpeed = 180f;

        var belt = Piece<ControllerConveyor>(level, "Belt", o + new Vector3(20, 0, 20), out var ct);
        belt.conveyor = Part(ct, "conveyor", new Vector3(0, 0.25f, 0), new Vector3(3, 0.5f, 12), kinematic: true);
        // The stop begins at 6.2 - 0.15 = 6.05, just past the belt's end at 6, and rises 0.5 above
        // the belt's surface.
        belt.marginEnd = Part(ct, "end", new Vector3(0, 0.5f, 6.2f), new Vector3(3, 1, 0.3f));
        belt.speed = 2f;

        var jump = Piece<ControllerTrampoline>(level, "Jump", o + new Vector3(28, 0, 20), out var jt);
        var inside = Part(jt, "Inside", new Vector3(0, 0.3f, 0), new Vector3(2, 0.2f, 2));
        // A trigger reports contact without blocking. It fills y from 0.2 to 0.4, directly on top
        // of the solid Outside part, whose top is at 0.2; the pad is only visible and has no
        // collider.
        inside.GetComponent<BoxCollider>()!.isTrigger = true;
        var pad = Part(jt, "Pad", new Vector3(0, 0.15f, 0), new Vector3(2, 0.1f, 2), box: false);
        var trampoline = inside.AddComponent<Trampoline>();
        trampoline.trampoline = pad;
        jump.trampoline = trampoline;
        jump.trampolineParts = new List<GameObject?> { pad, Part(jt, "Outside", new Vector3(0, 0.1f, 0), new Vector3(2.6f, 0.2f, 2.6f)) };

        var crate = Piece<ControllerPushBox>(level, "Crate", o + new Vector3(0, 0.5f, 35), out var xt);
        // The only part built with a dynamic body. Its scale has to agree with the sizes set
        // below: x is the width 3, y the height 1 and z the length 2.
        crate.box = Part(xt, "Crate push", Vector3.Zero, new Vector3(3, 1, 2), kinematic: false);
        (crate.length, crate.height, crate.width) = (2f, 1f, 3f);

        var chute = Piece<ControllerRollingBallSpawner>(level, "Chute", o + new Vector3(10, 3, 35), out var cht);
        chute.ballDummy = Part(cht, "dummy", Vector3.Zero, new Vector3(1), box: false);
        chute.rollingBall = Assets.Load<Template>("Bench/RollingBall");
        (chute.delay, chute.interval, chute.fallDistance) = (1f, 2f, 20f);

        var portal = Piece<ControllerBulletBallSpawner2>(level, "Portal", o + new Vector3(20, 1, 35), out var pot);
        portal.spawner = Node(pot, "spawner", Vector3.Zero);
        // The receiver is 10 units along z from the spawner, and the two portal cubes sit on the
        // same two points without colliders.
        portal.receiver = Node(pot, "receiver", new Vector3(0, 0, 10));
        portal.startPortal = Part(pot, "portal in", Vector3.Zero, new Vector3(1), box: false);
        portal.endPortal = Part(pot, "portal out", new Vector3(0, 0, 10), new Vector3(1), box: false);
        portal.bulletBall = Assets.Load<Template>("Bench/BulletBall");
        (portal.bulletSpeed, portal.delay, portal.interval) = (5f, 1f, 1f);

        // The transform is discarded because the gun has no child parts to hang from it.
        var gun = Piece<ControllerBulletBallSpawner>(level, "Gun", o + new Vector3(28, 1, 35), out _);
        gun.bulletBall = Assets.Load<Template>("Bench/BulletBall");
        (gun.bulletSpeed, gun.bulletRange, gun.delay, gun.interval) = (10f, 20f, 1f, 1f);
    }
}
