/*
 * Works as parent and child in one program. The parent picks the scenes and starts itself again
 * with --child for each run; the child opens the window, waits until the scene is ready, plays it
 * for the given time and prints tagged "name value" lines. The parent parses those lines, pools
 * them over the runs and prints medians and percentiles against targets. Names and number format
 * have to agree on both sides, because the text output is their only link for the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Raylib;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;
using static Rollpath.Bench.Figures;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.Bench;

/// <summary>
/// The real scenes drawn in a real window (1280×720, 4× MSAA, under whatever GL the display gives: Mesa's
/// software rasterizer under Xvfb), each run in a process of its own: the heaviest levels (played by the tests'
/// steering bot through the touch path, restarted at the finish), a race with its eight rivals (the player's ball
/// played by the bot) and the menu strip scrolled by swipes. <c>scene</c> runs the frames uncapped and prints
/// frames per second, frame time median and p99 and the main-thread time of a frame split into engine, game,
/// physics and drawing (the swap included); <c>memory</c> plays a minute at the game's 60 fps cap and prints the
/// resident memory after the load and after the minute. Needs DISPLAY. Options: --seconds N (scene 20, memory 60),
/// --runs N (2), --only level:N|race:N|menu, --all (every shipped level and race map, 5 s each, for stalls).
/// </summary>
public static class SceneBench
{
    /// <summary>
    /// Marks the child's figures, so that the parent can pick them out of whatever else the process
    /// prints.
    /// </summary>
    const string Tag = "SCENE ";

    public static int RunScene(string[] args) => Run(args, memory: false);
    public static int RunMemory(string[] args) => Run(args, memory: true);

    static int Run(string[] args, bool memory)
    {
        var o = Options(args);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("scene: needs DISPLAY (an X server or Xvfb)"); return 2; }
        int seconds = Int(o, "--seconds", memory ? 60 : 20);
        // The child branch leaves before scenes are chosen, so a child never starts further
        // processes.
        if (o.TryGetValue("--child", out var child)) return Child(child, seconds, memory);
        int runs = Int(o, "--runs", 2);

        var scenes = new List<string>();
        // --only wins over --all when both are given.
        if (o.TryGetValue("--only", out var only)) scenes.Add(only);
        else if (o.ContainsKey("--all"))
        {
            scenes.AddRange(Content.Levels().Select(n => "level:" + n.ToString(inv)));
            // Cuts the prefix off the map name: "Levels/race3" becomes "race:3", the form that
            // Child parses.
            scenes.AddRange(Content.Maps().Where(m => m.StartsWith("Levels/race", StringComparison.Ordinal)).Select(m => "race:" + m["Levels/race".Length..]));
            // Read again with a shorter default, so an explicit --seconds still counts, while
            // --runs is overridden by the 1 below.
            seconds = Int(o, "--seconds", 5);
            runs = 1;
        }
        else
        {
            scenes.AddRange(Content.heavyLevels.Select(n => "level:" + n));
            scenes.AddRange(Content.heavyRaces.Select(n => "race:" + n));
            if (!memory) scenes.Add("menu");
        }

        int failed = 0;
        foreach (var scene in scenes)
        {
            // These lists collect over all runs of a scene. Frame times are pooled, so their
            // quantiles are over every frame of every run, while fps and the memory figures get
            // one value per run.
            var frame = new List<double>();
            var fps = new List<double>();
            var parts = new Dictionary<string, List<double>>();
            var rssLoad = new List<double>();
            var rssEnd = new List<double>();
            var heapLoad = new List<double>();
            var heapEnd = new List<double>();
            var alloc = new List<double>();
            var gen0 = new List<double>();
            var committedEnd = new List<double>();
            var botAlloc = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                // The child gets the same command name, so it takes the same memory or scene path
                // as its parent.
                var (exit, output) = RunSelf(memory ? "memory" : "scene", "--child", scene, "--seconds", seconds.ToString(inv));
                var lines = Tagged(output, Tag).Select(l => l.Split(' ')).ToList();
                // A run without tagged lines counts as failed even with exit code 0. Its output is
                // shown and the remaining runs go on; the failure surfaces in the final exit code.
                if (exit != 0 || lines.Count == 0)
                {
                    failed++;
                    Console.WriteLine($"{scene}: the run failed (exit {exit})");
                    Console.Write(output);
                    continue;
                }
                foreach (var l in lines)
                {
                    double v = double.Parse(l[1], inv);
                    switch (l[0])
                    {
                        case "frame": frame.Add(v); break;
                        case "fps": fps.Add(v); break;
                        case "rssLoad": rssLoad.Add(v); break;
                        case "rssEnd": rssEnd.Add(v); break;
                        case "heapLoad": heapLoad.Add(v); break;
                        case "heapEnd": heapEnd.Add(v); break;
                        case "alloc": alloc.Add(v); break;
                        case "gen0": gen0.Add(v); break;
                        case "committedEnd": committedEnd.Add(v); break;
                        case "botAlloc": botAlloc.Add(v); break;
                        // Other names, such as engine, game, physics, drawing and cpu, get a list
                        // on first sight. A misspelt name in Child would land here unnoticed, and
                        // Med would then report 0 for the right one.
                        default:
                            if (!parts.TryGetValue(l[0], out var list)) parts[l[0]] = list = new List<double>();
                            list.Add(v);
                            break;
                    }
                }
            }
            double memTarget = scene.StartsWith("race", StringComparison.Ordinal) ? 300 : 250;
            if (memory)
            {
                Console.WriteLine(Line("resident after load, " + scene, rssLoad, "MB", memTarget, format: "F0"));
                Console.WriteLine(Line("resident after " + seconds + " s of play, " + scene, rssEnd, "MB", memTarget, format: "F0"));
                Console.WriteLine(string.Format(inv, "{0,-44} of it the managed heap, median: {1:F0} MB after load, {2:F0} MB at the end ({3:F0} MB committed)", "",
                    Quantile(heapLoad, 0.5), Quantile(heapEnd, 0.5), Quantile(committedEnd, 0.5)));
                Console.WriteLine(string.Format(inv, "{0,-44} allocated per frame of play, median: {1:F1} KB ({2:F1} KB of it the benchmark's bot); young collections: {3:F0}", "",
                    Quantile(alloc, 0.5), Quantile(botAlloc, 0.5), Quantile(gen0, 0.5)));
                continue;
            }
            // Here more is better, hence atMost: false; the frame time below uses the same goal
            // turned round, 1000 / 60 = 16.7 ms.
            Console.WriteLine(Line("frames per second, " + scene, fps, "fps", 60, atMost: false));
            Console.WriteLine(Line("frame time, " + scene, frame, "ms", 1000.0 / 60, format: "F2", over: "frames"));
            Console.WriteLine(string.Format(inv, "{0,-44} p99 frame {1:F2} ms (a stall below 30 fps is over 33.3 ms)", "", Quantile(frame, 0.99)));
            Console.WriteLine(string.Format(inv, "{0,-44} main-thread ms per frame, median: engine {1:F2}  game {2:F2}  physics {3:F2}  drawing {4:F2}", "",
                Med(parts, "engine"), Med(parts, "game"), Med(parts, "physics"), Med(parts, "drawing")));
            Console.WriteLine(string.Format(inv, "{0,-44} process CPU per frame, all threads (the software rasterizer's too): {1:F2} ms", "", Med(parts, "cpu")));
        }
        return failed == 0 ? 0 : 1;
    }

    static double Med(Dictionary<string, List<double>> parts, string name) => parts.TryGetValue(name, out var l) ? Quantile(l, 0.5) : 0;

    /// <summary>
    /// Runs one scene in this process and prints its figures. Returns 0 when measured, 1 when there
    /// is no window or the scene didn't get ready, and 2 for an unknown scene name.
    /// </summary>
    static int Child(string scene, int seconds, bool memory) => WithTempData("scene", data =>
    {
        // Points the game at the temporary folder before the window and the game code start, so a
        // run reads and writes its data there.
        DataFolder.Override(data);
        if (scene == "menu")
        {
            StoredConsent.Write(data);
            Prefs.store = PrefsStore.InFolder(data);
        }
        // as the game's own process does
        SpriteAtlas.Prepare(MapUiKit.Atlas);
        using var host = DesktopHost.Create(new DesktopOptions { width = 1280, height = 720, msaa = true });
        if (host is null) return 1;
        MemoryTidy.InstallForOneWindow(host.engine);
        var input = InputSimulator.Attach(host.engine);
        // Each scene kind supplies these two: ready is polled until the scene can be played, and
        // play gives the input for a frame before that frame is stepped.
        Func<bool> ready;
        Action<int> play;
        // The number follows the six characters of "level:", so "level:12" gives 12. If it doesn't
        // parse, the chain falls through to the error at its end.
        if (scene.StartsWith("level:", StringComparison.Ordinal) && int.TryParse(scene[6..], out int level))
        {
            var starter = LevelDirectStart.Begin(level);
            ready = () => starter.ready;
            play = Bot(input, () => GameObject.Find("LEVEL " + GameSession.currentLevelName), () => starter.Restart());
        }
        else if (scene.StartsWith("race:", StringComparison.Ordinal) && int.TryParse(scene[5..], out int race))
        {
            var starter = MapRaceStart.Begin(GamePlay.RacePath(GamePlay.ShippedRaceMap(race)));
            ready = () => starter.ready;
            play = Bot(input, () => GameObject.Find("LEVEL"), () => GameSession.Respawn(true, 0f));
        }
        else if (scene == "menu")
        {
            UserInterface.quitApplication = host.Quit;
            ResoucesLoader.Begin();
            ready = () => Globals.appState == AppState.menu && UserInterface.touchActive;
            play = frame =>
            {
                // the strip scrolled one way and back, a page at a time
                if (frame % 90 != 0) return;
                // Counts swipes in groups of eight: frames 0, 90, 180 and 270 swipe left, 360 to
                // 630 swipe right, and frame 720 starts over.
                bool left = frame / 90 % 8 < 4;
                input.Swipe(0, new Vector2(left ? 1000 : 280, 300), new Vector2(left ? 280 : 1000, 300), 20);
            };
        }
        else { Console.Error.WriteLine("scene: --only takes level:N, race:N or menu"); return 2; }

        // At most 3000 frames of waiting, so a scene that hangs in loading ends the run instead of
        // blocking the parent.
        for (int i = 0; i < 3000 && !ready(); i++) Step(host, memory);
        if (!ready()) { Console.WriteLine(scene + ": did not get ready"); return 1; }
        // Thirty more frames let the scene settle before the memory after load is read.
        for (int i = 0; i < 30; i++) Step(host, memory);
        Console.WriteLine(string.Format(inv, Tag + "rssLoad {0:F1}", ResidentMb()));
        // GetGCMemoryInfo describes the heap as of the latest collection, not this moment. 1048576
        // is the number of bytes in a megabyte here.
        Console.WriteLine(string.Format(inv, Tag + "heapLoad {0:F1}", GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0));

        // Attached only now, after loading, and read after each step in the loop.
        host.engine.timings = new FrameTimings();
        var sw = new Stopwatch();
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        long allocStart = GC.GetTotalAllocatedBytes(), botAlloc = 0;
        int gen0Start = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        int frames = 0;
        // kept as numbers, so the benchmark adds no garbage of its own to the frames it measures
        var samples = new List<(double frame, double engine, double game, double physics, double drawing)>(seconds * 240);
        while (total.Elapsed.TotalSeconds < seconds && !host.shouldClose)
        {
            // The bot's allocations are measured on their own, so the report can show how much of
            // the total is not the game's. Its time stays out of the frame times, because sw
            // restarts after play, but it does count in fps, which uses the wall time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            play(frames);
            botAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            Step(host, memory);
            double ms = sw.Elapsed.TotalMilliseconds;
            frames++;
            var t = host.engine.timings;
            samples.Add((ms, t.engineMs, t.gameMs, t.physicsMs, t.drawingMs));
        }
        // Fixed before printing, so that writing thousands of lines doesn't lower the fps figure.
        double wall = total.Elapsed.TotalSeconds;
        foreach (var f in samples)
            Console.WriteLine(string.Format(inv, "{0}frame {1:F3}\n{0}engine {2:F3}\n{0}game {3:F3}\n{0}physics {4:F3}\n{0}drawing {5:F3}",
                Tag, f.frame, f.engine, f.game, f.physics, f.drawing));
        Console.WriteLine(string.Format(inv, Tag + "fps {0:F1}", frames / wall));
        // Processor time adds up over all threads, so it can exceed the frame's wall time. Max
        // keeps the division valid if the window closed before the first frame.
        Console.WriteLine(string.Format(inv, Tag + "cpu {0:F2}", (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, frames)));
        Console.WriteLine(string.Format(inv, Tag + "alloc {0:F1}", (GC.GetTotalAllocatedBytes() - allocStart) / 1024.0 / Math.Max(1, frames)));
        Console.WriteLine(string.Format(inv, Tag + "botAlloc {0:F1}", botAlloc / 1024.0 / Math.Max(1, frames)));
        Console.WriteLine(string.Format(inv, Tag + "gen0 {0:F0}", GC.CollectionCount(0) - gen0Start));
        Console.WriteLine(string.Format(inv, Tag + "rssEnd {0:F1}", ResidentMb()));
        Console.WriteLine(string.Format(inv, Tag + "heapEnd {0:F1}", GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0));
        Console.WriteLine(string.Format(inv, Tag + "committedEnd {0:F1}", GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));

        return 0;
    });

    /// <summary>One frame: uncapped for the frame-rate figures, at the game's 60 fps cap for the memory run.</summary>
    static void Step(DesktopHost host, bool capped)
    {
        host.Step();
        // Set again after every step, so a rate chosen by the game during the step doesn't carry
        // over to the next one.
        host.SetFrameRate(capped ? 60 : 0, false);
    }

    /// <summary>The steering bot on the level found by <paramref name="level"/>, made anew after every finish.</summary>
    static Action<int> Bot(InputSimulator input, Func<GameObject?> level, Action restart)
    {
        SteeringBot? bot = null;
        int finished = 0, seen = 0;
        // The handler only counts. The restart waits for the next call of the returned function,
        // outside the game's own event, and two finishes between calls still cause a single
        // restart.
        GameSession.GameFinishEvent += () => finished++;
        return frame =>
        {
            if (finished != seen)
            {
                seen = finished;
                // The old bot is tied to the previous ball and level, so it lets go of the input
                // before the restart replaces them.
                bot?.Detach();
                bot = null;
                restart();
                return;
            }
            var ball = BallBehaviour.GetInstance();
            var camera = OrbitCamera.GetInstance();
            if (bot is null)
            {
                var l = level();
                // After a restart the ball or level may not exist yet; the bot is then tried again
                // on the next frame.
                if (ball is null || l is null) return;
                bot = new SteeringBot(input, ball, l);
            }
            // Without a camera the bot steers as if the horizontal angle were 0.
            bot.Frame(camera?.currentAngleHorizontal ?? 0f);
        };
    }
}
