/*
 * Fills a headless scene with small parent and child groups, warms it up and times single frames
 * of it. Spinner and Mover exist only to give the engine update calls and transform changes to
 * process.
 */
using System.Diagnostics;
using Rollpath.Engine;

namespace Rollpath.Bench;

/// <summary>Per-frame cost of a headless scene of many objects with per-frame components.</summary>
static class FrameBench
{
    sealed class Spinner : Component
    {
        float phase;
        protected override void Update() { phase += Time.deltaTime; transform.localRotation = MathEx.Euler(0, phase * 30f, 0); }
    }

    sealed class Mover : Component
    {
        /// <summary>
        /// Moving a parent also shifts its children, and the discarded read in LateUpdate brings
        /// the cost of getting a world position into the frame.
        /// </summary>
        protected override void FixedUpdate() => transform.localPosition += new System.Numerics.Vector3(0, 0, Time.deltaTime);
        protected override void LateUpdate() { _ = transform.position; }
    }

    public static int Run(string[] args)
    {
        int objects = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
        Log.minLevel = LogLevel.Warning;
        using var host = HeadlessHost.Create();
        var roots = new List<GameObject>();
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("o" + i);
            // Objects 0, 10, 20 and so on are roots and the nine after each become its children:
            // 2000 objects make 200 groups.
            if (i % 10 != 0 && roots.Count > 0) go.transform.SetParent(roots[^1].transform);
            else roots.Add(go);
            go.AddComponent<Spinner>();
            // Even indices include all the roots, so every group moves as a whole.
            if (i % 2 == 0) go.AddComponent<Mover>();
        }
        // Untimed warm-up frames, which keep start-up and first-call compilation out of the
        // samples.
        host.Step(60);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(1);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"frame: {objects} objects, {frames} frames of 1/60 s headless");
        Console.WriteLine($"  median {times[frames / 2]:F3} ms  p90 {times[frames * 9 / 10]:F3} ms  max {times[^1]:F3} ms per frame");
        return 0;
    }
}
