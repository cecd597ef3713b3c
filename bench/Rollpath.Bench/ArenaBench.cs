using System.Diagnostics;
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.Bench;

/// <summary>
/// The shipped levels played headless as <c>--level N</c> starts it, by the tests' steering bot through the touch
/// path, one frame of 1/60 s at a time. For each level: the load from the level file to <c>ReadyToStart</c>
/// (wall time over the frames it takes, the file read and the level built, baked and combined), the CPU cost of a
/// frame while the bot plays (median and p99, the bot's own planning left out), and the cost of a physics step
/// (the physics system's share of the frame: world step and contact callbacks). Each level runs in a process of
/// its own, so no level inherits another's statics (so the load is a first load, compiling code on the way, as a player's first level is). Options: --level N (one level, in this process), --levels A-B (1-54).
/// </summary>
public static class ArenaBench
{
    const float FrameTime = 1f / 60f;
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        int only = 0, first = 1, last = 54;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, inv, out only) && only > 0) continue;
            if (args[i] == "--levels" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('-');
                if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, inv, out first) && int.TryParse(parts[1], NumberStyles.Integer, inv, out last)
                    && first > 0 && last >= first) continue;
            }
            Console.Error.WriteLine($"arena: bad option {args[i]}; use --level N or --levels A-B");
            return 2;
        }
        return only > 0 ? RunOne(only) : RunAll(first, last);
    }

    /// <summary>Every level in a child process of its own; the heaviest by median frame cost is named at the end.</summary>
    static int RunAll(int first, int last)
    {
        var self = Environment.GetCommandLineArgs()[0];
        var results = new List<(int level, double median, string text)>();
        for (int n = first; n <= last; n++)
        {
            var exe = Environment.ProcessPath ?? "dotnet";
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            // under the dotnet host the program is its first argument; the app's own launcher needs none
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("arena");
            psi.ArgumentList.Add("--level");
            psi.ArgumentList.Add(n.ToString(inv));
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Console.Write(output);
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("  frame while playing:", StringComparison.Ordinal));
            if (p.ExitCode == 0 && line is not null && double.TryParse(line.Split("median ")[1].Split(' ')[0], NumberStyles.Float, inv, out var median))
                results.Add((n, median, output));
            else Console.WriteLine($"level {n}: the run failed (exit {p.ExitCode})");
        }
        if (results.Count == 0) return 1;
        var heaviest = results.MaxBy(r => r.median);
        Console.WriteLine();
        Console.WriteLine(string.Format(inv, "heaviest level of the arena by frame cost: Level.{0:00}", heaviest.level));
        Console.Write(heaviest.text);
        return results.Count == last - first + 1 ? 0 : 1;
    }

    /// <summary>Brackets the physics system's fixed step: one system just before it, one just after.</summary>
    sealed class StepClock : IEngineSystem
    {
        readonly bool start;
        readonly Stopwatch watch;
        readonly List<double> steps;

        public StepClock(bool start, Stopwatch watch, List<double> steps) { this.start = start; this.watch = watch; this.steps = steps; }

        public int order => start ? -1 : 1;

        public void OnFixedStep(float dt)
        {
            if (start) watch.Restart();
            else steps.Add(watch.Elapsed.TotalMilliseconds);
        }
    }

    static int RunOne(int number) => Figures.WithTempData("bench", _ =>
    {
        using var host = HeadlessHost.Create();
        Screen.Set(1280, 720, Screen.DefaultDpi);
        var input = InputSimulator.Attach(host.engine);
        var physicsWatch = new Stopwatch();
        var physicsSteps = new List<double>();
        host.engine.AddSystem(new StepClock(true, physicsWatch, physicsSteps));
        host.engine.AddSystem(new StepClock(false, physicsWatch, physicsSteps));

        long loadStart = 0, loadEnd = 0;
        int loadFrames = 0;
        bool loading = false;
        GameSession.GameStateChangedEvent += () =>
        {
            if (GameSession.gameState == GameState.LevelLoading && loadStart == 0) { loadStart = Stopwatch.GetTimestamp(); loading = true; }
            if (GameSession.gameState == GameState.ReadyToStart && loading) { loadEnd = Stopwatch.GetTimestamp(); loading = false; }
        };
        int finished = 0;
        GameSession.GameFinishEvent += () => finished++;

        var starter = LevelDirectStart.Begin(number);
        for (int i = 0; i < 600 && loadEnd == 0; i++)
        {
            host.Step(1, FrameTime);
            if (loading) loadFrames++;
        }
        if (loadEnd == 0 || !starter.ready)
        {
            Console.WriteLine($"level {number}: did not get ready");
            return 1;
        }
        var name = "LEVEL Level." + number.ToString("00", inv);
        var level = GameObject.Find(name);
        var ball = BallBehaviour.GetInstance();
        var camera = OrbitCamera.GetInstance();
        if (level is null || ball is null || camera is null)
        {
            Console.WriteLine($"level {number}: the level, ball or camera is missing");
            return 1;
        }
        host.Step(10, FrameTime);
        physicsSteps.Clear();

        var bot = new SteeringBot(input, ball, level);
        var frames = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 60 * 180 && finished == 0; i++)
        {
            bot.Frame(camera.currentAngleHorizontal);
            sw.Restart();
            host.Step(1, FrameTime);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        bot.Detach();

        int bodies = level.GetComponentsInChildren<Rigidbody>().Length;
        int colliders = level.GetComponentsInChildren<Collider>().Length;
        int objects = level.GetComponentsInChildren<Transform>().Length;
        double load = (loadEnd - loadStart) * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Format(inv, "level {0}: {1} objects, {2} rigid bodies, {3} colliders; {4} in {5:F2} s of game time",
            number, objects, bodies, colliders, finished > 0 ? "finished" : "not finished", GameSession.levelTime));
        Console.WriteLine(string.Format(inv, "  load from file to ReadyToStart: {0:F1} ms over {1} frames (the first load of the process)", load, loadFrames));
        Console.WriteLine(string.Format(inv, "  frame while playing: median {0:F3} ms  p99 {1:F3} ms  max {2:F3} ms over {3} frames",
            Percentile(frames, 0.5), Percentile(frames, 0.99), frames.Count > 0 ? frames.Max() : 0, frames.Count));
        Console.WriteLine(string.Format(inv, "  physics step: median {0:F3} ms  p99 {1:F3} ms over {2} steps",
            Percentile(physicsSteps, 0.5), Percentile(physicsSteps, 0.99), physicsSteps.Count));
        return finished > 0 ? 0 : 1;
    });

    static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
