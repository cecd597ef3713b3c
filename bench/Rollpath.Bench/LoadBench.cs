using System.Diagnostics;
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Bench.Figures;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.Bench;

/// <summary>
/// Level load, file to <c>ReadyToStart</c>, headless, for every shipped level and map: each in a process of its
/// own for the first load of a process (code compiled on the way, as for a player's first level), then warm loads
/// of the same one in that process. Levels load as <c>--level N</c> and the menu do (<c>Game.LoadLevel</c>, then
/// the respawn); maps as the map front end places them (the map file and its extras, then the session's start).
/// The time is the wall time of the frames the load spans, stepped back to back at 1/60 s of game time. The
/// three slowest by first load and the three by warm load are run again, and the one with the slowest median gives
/// the figures. Options: --repeat N (5 first loads of each of them), --warm N (5 warm loads a process),
/// --only level:N|map:Levels/NAME (one, in this process).
/// </summary>
public static class LoadBench
{
    const float FrameTime = 1f / 60f;
    const string Tag = "LOAD ";

    public static int Run(string[] args)
    {
        var o = Options(args);
        int warm = Int(o, "--warm", 5);
        if (o.TryGetValue("--only", out var only)) return RunOne(only, warm);
        int repeat = Int(o, "--repeat", 5);

        var first = new Dictionary<string, double>();
        var warmAll = new Dictionary<string, List<double>>();
        foreach (var item in Content.All())
        {
            var (exit, output) = RunSelf("load", "--only", item, "--warm", warm.ToString(inv));
            var lines = Tagged(output, Tag).ToList();
            var f = lines.Where(l => l.StartsWith("first ", StringComparison.Ordinal)).Select(l => double.Parse(l.Split(' ')[1], inv)).ToList();
            var w = lines.Where(l => l.StartsWith("warm ", StringComparison.Ordinal)).Select(l => double.Parse(l.Split(' ')[1], inv)).ToList();
            if (exit != 0 || f.Count == 0)
            {
                Console.WriteLine($"{item}: the load failed (exit {exit})");
                continue;
            }
            first[item] = f[0];
            warmAll[item] = w;
            Console.WriteLine(string.Format(inv, "{0,-22} first {1,7:F1} ms   warm median {2,6:F1} ms   {3}", item, f[0], Quantile(w, 0.5),
                lines.FirstOrDefault(l => l.StartsWith("size ", StringComparison.Ordinal)) ?? ""));
        }
        if (first.Count == 0) return 1;

        // one load on a busy machine can be slow by chance: the three slowest by first load and by warm load are
        // run again, and the heaviest is the one with the slowest median
        var candidates = first.OrderByDescending(kv => kv.Value).Take(3).Select(kv => kv.Key)
            .Concat(warmAll.OrderByDescending(kv => Quantile(kv.Value, 0.5)).Take(3).Select(kv => kv.Key)).Distinct().ToList();
        var firstsOf = candidates.ToDictionary(c => c, c => new List<double> { first[c] });
        var warmsOf = candidates.ToDictionary(c => c, c => new List<double>(warmAll[c]));
        foreach (var c in candidates)
            for (int r = 1; r < repeat; r++)
            {
                var (_, output) = RunSelf("load", "--only", c, "--warm", warm.ToString(inv));
                foreach (var l in Tagged(output, Tag))
                {
                    if (l.StartsWith("first ", StringComparison.Ordinal)) firstsOf[c].Add(double.Parse(l.Split(' ')[1], inv));
                    if (l.StartsWith("warm ", StringComparison.Ordinal)) warmsOf[c].Add(double.Parse(l.Split(' ')[1], inv));
                }
            }
        var heaviest = candidates.MaxBy(c => Quantile(firstsOf[c], 0.5))!;
        var heaviestWarm = candidates.MaxBy(c => Quantile(warmsOf[c], 0.5))!;
        var firsts = firstsOf[heaviest];
        var warms = warmsOf[heaviestWarm];
        Console.WriteLine();
        Console.WriteLine($"heaviest by first load: {heaviest}; by warm load: {heaviestWarm}");
        Console.WriteLine(Line("first load of a process, " + heaviest, firsts, "ms", 100));
        Console.WriteLine(Line("warm load, " + heaviestWarm, warms, "ms", 30));
        Console.WriteLine(Line("first load, every level and map (one each)", first.Values, "ms", 100));
        return 0;
    }

    static int RunOne(string item, int warm) => WithTempData("load", _ =>
    {
        using var host = HeadlessHost.Create();
        Screen.Set(1280, 720, Screen.DefaultDpi);
        if (item.StartsWith("level:", StringComparison.Ordinal) && int.TryParse(item[6..], out int n)) return Level(host, n, warm);
        if (item.StartsWith("map:", StringComparison.Ordinal)) return Map(host, item[4..], warm);
        Console.Error.WriteLine("load: --only takes level:N or map:Levels/NAME");
        return 2;
    });

    /// <summary>Steps frames until <paramref name="done"/>; answers the wall time in ms and the frame count, or -1.</summary>
    static (double ms, int frames) Until(HeadlessHost host, Func<bool> done, int limit = 600)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 1; i <= limit; i++)
        {
            host.Step(1, FrameTime);
            if (done()) return (Ms(start, Stopwatch.GetTimestamp()), i);
        }
        return (-1, limit);
    }

    static int Level(HeadlessHost host, int number, int warm)
    {
        long loadStart = 0, loadEnd = 0;
        int frames = 0;
        void OnState()
        {
            if (GameSession.gameState == GameState.LevelLoading && loadStart == 0) loadStart = Stopwatch.GetTimestamp();
            if (GameSession.gameState == GameState.ReadyToStart && loadStart != 0 && loadEnd == 0) loadEnd = Stopwatch.GetTimestamp();
        }
        GameSession.GameStateChangedEvent += OnState;
        var starter = LevelDirectStart.Begin(number);
        for (int i = 0; i < 600 && loadEnd == 0; i++)
        {
            host.Step(1, FrameTime);
            if (loadStart != 0) frames++;
        }
        GameSession.GameStateChangedEvent -= OnState;
        if (loadEnd == 0 || !starter.ready) { Console.WriteLine($"level {number}: did not get ready"); return 1; }
        Console.WriteLine(string.Format(inv, Tag + "first {0:F2} frames {1}", Ms(loadStart, loadEnd), frames));
        PrintSize();

        for (int w = 0; w < warm; w++)
        {
            long start = Stopwatch.GetTimestamp();
            GameSession.LoadLevel(number);
            var (_, f) = Until(host, () => !GameSession.IsLevelLoading());
            GameSession.Respawn(false, 0f);
            if (GameSession.gameState != GameState.ReadyToStart) { Console.WriteLine($"level {number}: a warm load did not get ready"); return 1; }
            Console.WriteLine(string.Format(inv, Tag + "warm {0:F2} frames {1}", Ms(start, Stopwatch.GetTimestamp()), f));
        }
        return 0;
    }

    static int Map(HeadlessHost host, string path, int warm)
    {
        var starter = MapRaceStart.Begin(path, withRivals: false);
        // the load starts with the frame that places the map and ends with the frame that reaches ReadyToStart
        long frameStart = 0, loadStart = 0;
        int frames = 0;
        for (int i = 0; i < 600; i++)
        {
            frameStart = Stopwatch.GetTimestamp();
            host.Step(1, FrameTime);
            if (loadStart == 0 && GameObject.Find("LEVEL") is not null) loadStart = frameStart;
            if (loadStart != 0) frames++;
            if (loadStart != 0 && starter.ready) break;   // ready in the frame that reached ReadyToStart
        }
        if (loadStart == 0 || !starter.ready) { Console.WriteLine($"map {path}: did not get ready"); return 1; }
        Console.WriteLine(string.Format(inv, Tag + "first {0:F2} frames {1}", Ms(loadStart, Stopwatch.GetTimestamp()), frames));
        PrintSize();

        var gp = starter.gamePlay!;
        var session = GameSession.GetInstance()!;
        bool started = false, readyAgain = false;
        GameSession.GameStateChangedEvent += () =>
        {
            if (GameSession.gameState == GameState.LevelReady) started = true;
            if (GameSession.gameState == GameState.ReadyToStart && started) readyAgain = true;
        };
        for (int w = 0; w < warm; w++)
        {
            // as the map menu does when it opens: the map rebuilt, the session started on it
            var old = GameObject.Find("LEVEL");
            if (old is not null) EngineObject.Destroy(old);
            host.Step(1, FrameTime);
            started = readyAgain = false;
            long start = Stopwatch.GetTimestamp();
            gp.level_cur = gp.PlaceMap(path);
            session.InitBall();
            var (ms, f) = Until(host, () => readyAgain);
            if (ms < 0) { Console.WriteLine($"map {path}: a warm load did not get ready"); return 1; }
            Console.WriteLine(string.Format(inv, Tag + "warm {0:F2} frames {1}", Ms(start, Stopwatch.GetTimestamp()), f));
        }
        return 0;
    }

    static void PrintSize()
    {
        var level = GameObject.Find("LEVEL " + GameSession.currentLevelName) ?? GameObject.Find("LEVEL");
        if (level is null) return;
        Console.WriteLine(string.Format(inv, Tag + "size {0} objects, {1} colliders", level.GetComponentsInChildren<Transform>().Length,
            level.GetComponentsInChildren<Collider>().Length));
    }
}
