/*
 * Opens a real window, loads the demo scene and times frames one by one after a warm-up. Options
 * are checked before the window is opened, so a bad one ends with exit code 2 and no window.
 */
using System.Diagnostics;
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.Raylib;

namespace Rollpath.Bench;

/// <summary>
/// Frame rate of the demo scene plus a grid of lit boxes in the real window, without a frame-rate cap.
/// Options: --meshes N (300), --frames N (600), --warmup N (60), --no-msaa, --width W, --height H.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int meshes = 300, frames = 600, warmup = 60, width = 1280, height = 720;
        bool msaa = true;
        for (int i = 0; i < args.Length; i++)
        {
            // Steps i on to the value, which keeps the loop from reading it as an option; a value
            // of 0 or below throws and ends in exit code 2.
            int Next() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0
                ? v : throw new ArgumentException($"option {args[i - 1]} needs a positive number");
            try
            {
                switch (args[i])
                {
                    case "--meshes": meshes = Next(); break;
                    case "--frames": frames = Next(); break;
                    case "--warmup": warmup = Next(); break;
                    case "--width": width = Next(); break;
                    case "--height": height = Next(); break;
                    case "--no-msaa": msaa = false; break;
                    default: Console.Error.WriteLine($"render: unknown option {args[i]}"); return 2;
                }
            }
            catch (ArgumentException e) { Console.Error.WriteLine("render: " + e.Message); return 2; }
        }

        using var host = DesktopHost.Create(new DesktopOptions { width = width, height = height, targetFps = 0, msaa = msaa, audio = false });
        // Without a window there is nothing to measure, so the run ends with exit code 1.
        if (host is null) return 1;
        // Must come before the load, which asks for the scene by name.
        DemoScene.Register(meshes);
        host.engine.LoadSceneNow(DemoScene.SceneName);
        host.Run(warmup);

        var times = new double[frames];
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        total.Stop();
        Array.Sort(times);
        // Taken from the wall time of the whole loop and not from the sorted frames: 600 frames in
        // 5 s are 120 fps.
        double fps = frames / total.Elapsed.TotalSeconds;
        var inv = CultureInfo.InvariantCulture;
        // The null fills argument 4, which the format skips, so fps stays at {5}; keep the numbers
        // and the argument list in step. The draw calls are those of the last frame only.
        Console.WriteLine(string.Format(inv,
            "render: demo scene + {0} lit meshes, {1}x{2}, MSAA {3}: {5:F1} fps over {6} frames (frame median {7:F2} ms, p90 {8:F2} ms, max {9:F2} ms; {10} draw calls a frame)",
            meshes, Screen.width, Screen.height, msaa ? "4x" : "off", null, fps, frames,
            times[frames / 2], times[(int)(frames * 0.9)], times[^1], host.backend.renderer.drawCallsLastFrame));
        return 0;
    }
}
