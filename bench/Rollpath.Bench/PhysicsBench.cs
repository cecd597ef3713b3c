/*
 * Builds one fixed scene on a headless host, drives it in constant 0.02 s steps and measures it
 * from two sides. Two engine systems with the lowest and highest order bracket each fixed step
 * with a shared stopwatch, while the main loop reads Jitter's own stage timings after every step.
 * Torque and Shuttle derive their motion from counters and poses, with no random input, so final
 * poses can be compared between runs. The timers go in before the warm-up and their list is
 * cleared after it.
 */
using System.Diagnostics;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Bench;

/// <summary>
/// Cost of one physics step in a level-sized scene: 300 static floor boxes, a mesh collider of 3,000 triangles,
/// a ball rolled by torque, 5 dynamic boxes, a motor hinge and a kinematic platform on a path. Prints the
/// median and the 90th percentile of the world step and of the whole fixed step (sync, step, callbacks).
/// "physics N stages" runs N steps and adds the mean time of each Jitter stage; "physics hash" prints a digest of
/// the final poses instead, to compare runs in separate processes.
/// </summary>
static class PhysicsBench
{
    sealed class Torque : Component
    {
        int step;
        Rigidbody? rb;
        protected override void Start() => rb = GetComponent<Rigidbody>();
        protected override void FixedUpdate()
        {
            // wander over the tiles and the mesh, pulled back toward the middle of the scene
            step++;
            var wander = new Vector3(MathF.Sin(step * 0.01f), 0, MathF.Cos(step * 0.007f));
            // x = 20 lies one unit past the seam at x = 19 between tiles and mesh, so the pull
            // draws the ball over both surfaces. From x = 0 it adds 20 * 0.1 = 2 to dir, against
            // at most 0.5 from the wander along x.
            var home = new Vector3(20, 0, 0) - transform.position;
            home.Y = 0;
            var dir = wander * 0.5f + home * 0.1f - rb!.velocity * 0.3f;
            // The torque axis is at right angles to the wanted direction: for dir along +X, Y
            // cross X gives -Z, and a spin about -Z rolls the ball toward +X. The cross product
            // also drops any vertical part of dir.
            rb.AddTorque(Vector3.Cross(Vector3.UnitY, dir) * 1.5f);
        }
    }

    sealed class Shuttle : Component
    {
        Rigidbody? rb;
        Vector3 start;
        float t;
        protected override void Start() { rb = GetComponent<Rigidbody>(); start = transform.position; }
        protected override void FixedUpdate()
        {
            t += Time.deltaTime;
            // Each target is computed from start and not from the last position, so errors don't
            // add up. The swing is 4 units either way, with a period of 2π / 0.5, about 12.6 s.
            rb!.MovePosition(start + new Vector3(0, 0, 4f * MathF.Sin(t * 0.5f)));
        }
    }

    sealed class StepTimer : IEngineSystem
    {
        public readonly List<double> times = new();
        readonly Stopwatch sw = new();
        /// <summary>
        /// With the highest order in StepTimerEnd, this puts the other systems' work between
        /// Restart and Stop, given that the engine calls systems in ascending order.
        /// </summary>
        public int order => int.MinValue;
        public void OnFixedStep(float dt) => sw.Restart();
        public void Stop() { times.Add(sw.Elapsed.TotalMilliseconds); }
    }

    sealed class StepTimerEnd : IEngineSystem
    {
        readonly StepTimer start;
        public StepTimerEnd(StepTimer s) { start = s; }
        public int order => int.MaxValue;
        public void OnFixedStep(float dt) => start.Stop();
    }

    public static int Run(string[] args)
    {
        bool hash = args.Length > 0 && args[0] == "hash";
        // The step count is read from the first argument only; "hash" or "stages" in that place
        // leaves 1000.
        int steps = !hash && args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        Log.minLevel = LogLevel.Warning;
        using var host = HeadlessHost.Create();
        var bodies = Build();
        var timer = new StepTimer();
        host.engine.AddSystem(timer);
        host.engine.AddSystem(new StepTimerEnd(timer));
        host.Step(100, 0.02f);   // warm-up
        timer.times.Clear();
        var world = new List<double>();
        var scene = PhysicsSystem.Of(host.engine)!.Scenes()[0].world.world;
        int stages = (int)Jitter2.World.Timings.Last;
        var stageSum = new double[stages];
        var treeSum = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        // The count covers this thread only and includes what the loop itself allocates, such as
        // growth of the world list.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            host.Step(1, 0.02f);
            var dt = scene.DebugTimings;
            double sum = 0;
            for (int k = 0; k < stages; k++) { stageSum[k] += dt[k]; sum += dt[k]; }
            var tt = scene.DynamicTree.DebugTimings;
            for (int k = 0; k < treeSum.Length; k++) treeSum[k] += tt[k];
            world.Add(sum);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (args.Contains("stages"))
        {
            for (int k = 0; k < stages; k++) Console.WriteLine($"  {(Jitter2.World.Timings)k}: {stageSum[k] / steps * 1000:F0} µs");
            for (int k = 0; k < treeSum.Length; k++) Console.WriteLine($"  tree {(Jitter2.Collision.DynamicTree.Timings)k}: {treeSum[k] / steps * 1000:F0} µs");
        }
        if (hash)
        {
            // These are the 64-bit FNV-1a constants, applied to a whole 32-bit float pattern at a
            // time. Hashing bits makes even 0 and -0 differ, and the order of bodies and
            // components matters.
            ulong h = 14695981039346656037UL;
            void Add(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
            foreach (var b in bodies)
            {
                var p = b.position; var q = b.rotation; var v = b.velocity;
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z }) Add(f);
            }
            Console.WriteLine($"physics hash after {steps + 100} steps: {h:X16}  ball at {bodies[0].position}");
            return 0;
        }
        Report("world step", world);
        Report("fixed step", timer.times);
        Console.WriteLine($"allocated {allocated / steps} bytes per frame with one step (whole frame)");
        return 0;
    }

    static void Report(string what, List<double> ms)
    {
        var t = ms.ToArray();
        // In ascending order a rank is a plain index: of 1000 samples the median is t[500] and p90
        // is t[900].
        Array.Sort(t);
        Console.WriteLine($"physics {what}: median {t[t.Length / 2] * 1000:F0} µs  p90 {t[t.Length * 9 / 10] * 1000:F0} µs  max {t[^1] * 1000:F0} µs  ({t.Length} steps)");
    }

    static List<Rigidbody> Build()
    {
        // 300 floor tiles of 2 x 1 x 2 in a 20 x 15 grid
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 15; z++)
            {
                var tile = new GameObject($"tile{x}_{z}");
                // Centres run from -20 to 18 in x, so the floor ends at x = 19, where the mesh
                // starts; the tops lie at y = 0.
                tile.transform.position = new Vector3(x * 2 - 20, -0.5f, z * 2 - 15);
                tile.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
            }
        // a bumpy mesh of 3,000 triangles beside the tiles
        int nx = 50, nz = 30;
        var verts = new List<Vector3>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts.Add(new Vector3(x * 0.5f, 0.2f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.4f), z * 0.5f));
        var tris = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // A row holds nx + 1 = 51 vertices, so a + 51 is the same column one row on. Cell
                // 0 gives triangles 0, 51, 1 and 1, 51, 52, both wound with their normals up.
                int a = z * (nx + 1) + x;
                tris.AddRange(new[] { a, a + nx + 1, a + 1, a + 1, a + nx + 1, a + nx + 2 });
            }
        var mesh = new GameObject("mesh");
        mesh.transform.position = new Vector3(19, 0, -7.5f);
        mesh.AddComponent<MeshCollider>().sharedMesh = new Mesh("bench mesh") { vertices = verts.ToArray(), triangles = tris.ToArray() };

        var bodies = new List<Rigidbody>();
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>();
        var brb = ball.AddComponent<Rigidbody>();
        brb.maxAngularVelocity = 53f;
        brb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        ball.AddComponent<Torque>();
        // The ball must go in first, because Run prints bodies[0] as the ball.
        bodies.Add(brb);
        for (int i = 0; i < 5; i++)
        {
            var crate = new GameObject("crate" + i);
            crate.transform.position = new Vector3(-6 + i * 3, 0.5f, 5);
            crate.AddComponent<BoxCollider>();
            bodies.Add(crate.AddComponent<Rigidbody>());
        }
        var plank = new GameObject("plank");
        plank.transform.position = new Vector3(-10, 1.5f, -5);
        plank.AddComponent<BoxCollider>().size = new Vector3(3, 0.2f, 1);
        var hinge = plank.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitZ;
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = 60, force = 100 };
        // No Rigidbody is added to the plank by hand, so this lookup relies on HingeJoint having
        // brought one.
        bodies.Add(plank.GetComponent<Rigidbody>()!);
        var platform = new GameObject("platform");
        platform.transform.position = new Vector3(10, 0.25f, 0);
        platform.AddComponent<BoxCollider>().size = new Vector3(3, 0.5f, 3);
        var prb = platform.AddComponent<Rigidbody>();
        prb.isKinematic = true;
        platform.AddComponent<Shuttle>();
        bodies.Add(prb);
        return bodies;
    }
}
