using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.PlayCheck;

/// <summary>A shipped level ("7") or map ("race1", "lv1", "lvbonus") and the file it is read from.</summary>
public sealed record Content(string id, bool isMap, int levelNumber, string file)
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public string label => isMap ? id : "Level " + levelNumber.ToString("00", Inv);

    /// <summary>Every level of "LevelPrefabs" in number order, then the maps of "Levels": race maps in number
    /// order, then the others by name.</summary>
    public static List<Content> Shipped(string assets)
    {
        var list = new List<Content>();
        foreach (var d in Directory.GetDirectories(Path.Combine(assets, "LevelPrefabs"), "Level.*"))
        {
            var n = Path.GetFileName(d)[6..];
            if (n.Length == 2 && int.TryParse(n, NumberStyles.None, Inv, out int number))
                list.Add(Level(assets, number));
        }
        list.Sort((a, b) => a.levelNumber.CompareTo(b.levelNumber));
        var maps = Directory.GetFiles(Path.Combine(assets, "Levels"), "*" + LevelFile.extension)
            .Select(f => Path.GetFileName(f)[..^LevelFile.extension.Length])
            .OrderBy(n => n.StartsWith("race", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal);
        foreach (var m in maps) list.Add(Map(assets, m));
        return list;
    }

    public static Content Level(string assets, int number)
    {
        var name = "Level." + number.ToString("00", Inv);
        return new Content(number.ToString(Inv), false, number, Path.Combine(assets, "LevelPrefabs", name, name + LevelFile.extension));
    }

    public static Content Map(string assets, string name) =>
        new(name, true, 0, Path.Combine(assets, "Levels", name + LevelFile.extension));

    /// <summary>The finish rate the check holds it to: 90 % for the first arena, 60 % for the rest.</summary>
    public double requiredRate => !isMap && levelNumber is >= 1 and <= 6 ? 0.9 : 0.6;

    /// <summary>Game seconds a try may take: half again the one-point time of a level (at least a minute),
    /// three minutes on a map.</summary>
    public float timeLimit => isMap ? 180f
        : MathF.Max(60f, 1.5f * (EconomySettings.timesForLevel.TryGetValue(levelNumber, out var row) ? row[0] : 120f));
}

/// <summary>What one try came to.</summary>
public sealed record TryResult(string id, int seed, bool finished, float time, int strokes, List<string> falls, string end)
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One line a worker prints and the parent reads back: fields split by tabs, falls by "|".</summary>
    public string ToLine() => string.Join('\t', "TRY", id, seed.ToString(Inv), finished ? "1" : "0", time.ToString("F2", Inv),
        strokes.ToString(Inv), string.Join('|', falls), end);

    public static TryResult? FromLine(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 8 || f[0] != "TRY") return null;
        if (!int.TryParse(f[2], NumberStyles.Integer, Inv, out int seed)
            || !float.TryParse(f[4], NumberStyles.Float, Inv, out float time)
            || !int.TryParse(f[5], NumberStyles.Integer, Inv, out int strokes)) return null;
        var falls = f[6].Length == 0 ? new List<string>() : f[6].Split('|').ToList();
        return new TryResult(f[1], seed, f[3] == "1", time, strokes, falls, f[7]);
    }
}

/// <summary>Where on a level a point lies: the piece of the level file whose footprint holds it (the smallest
/// one), else the nearest, named as the file names it.</summary>
public sealed class PieceFinder
{
    readonly List<(string name, Vector3 centre, Quaternion rotation, float hx, float hz)> pieces = new();

    public PieceFinder(string file)
    {
        var level = LevelFile.Load(file);
        foreach (var p in level.pieces)
        {
            if (p.kind.name is "CheckpointInstant" or "CheckPointOnContact" or "CameraView" || p.name.Length == 0) continue;
            float w = p.F("width"), l = p.F("length");
            if (w <= 0f && l <= 0f) continue;
            pieces.Add((p.name, p.position, p.rotation, MathF.Max(w, 0.5f) / 2f, MathF.Max(l, 0.5f) / 2f));
        }
    }

    public string NameAt(Vector3 local)
    {
        string? inside = null, nearest = null;
        float area = float.PositiveInfinity, near = float.PositiveInfinity;
        foreach (var (name, c, r, hx, hz) in pieces)
        {
            var d = Vector3.Transform(local - c, Quaternion.Inverse(r));
            float ox = MathF.Max(0f, MathF.Abs(d.X) - hx), oz = MathF.Max(0f, MathF.Abs(d.Z) - hz);
            float out2 = ox * ox + oz * oz + MathF.Max(0f, MathF.Abs(d.Y) - 6f);
            if (out2 <= 0f && hx * hz < area) { area = hx * hz; inside = name; }
            if (out2 < near) { near = out2; nearest = name; }
        }
        return inside ?? (nearest is null ? "?" : "near " + nearest);
    }
}

/// <summary>One try: the content started headless as the game starts it, played by <see cref="HumanPlayer"/>
/// through the simulated touch path until the finish, the time limit, or no progress for a while.</summary>
public static class Trial
{
    public const float FrameTime = 1f / 60f;
    const float StuckSeconds = 25f;
    /// <summary>How far a ball off the known ground must be carried from the last mark to count as progress.</summary>
    const float CarriedDistance = 3f;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Starts the content as the game does and steps until the ball waits at the start; its level root.</summary>
    static GameObject? Start(Content content, HeadlessHost host)
    {
        if (content.isMap)
        {
            var starter = MapRaceStart.Begin("Levels/" + content.id, withRivals: false);
            for (int i = 0; i < 600 && !starter.ready; i++) host.Step(1, FrameTime);
            return starter.ready ? GamePlay.Existing?.level_cur?.gameObject : null;
        }
        var direct = LevelDirectStart.Begin(content.levelNumber);
        for (int i = 0; i < 600 && !(direct.ready && GameSession.gameState == GameState.ReadyToStart && GameSession.ballActive); i++)
            host.Step(1, FrameTime);
        return GameObject.Find("LEVEL Level." + content.levelNumber.ToString("00", Inv));
    }

    /// <summary>The jumps across gaps the model sees in the content, one line per lip and landing piece: how many
    /// cells of the lip link there and the run-up speed they ask for.</summary>
    public static List<string> Jumps(Content content, string assets) => Headless(assets, "jumps", host =>
    {
        var level = Start(content, host);
        if (level is null) return new List<string> { content.label + ": did not start" };
        var finder = new PieceFinder(content.file);
        string Where(Vector3 world) => finder.NameAt(level.transform.InverseTransformPoint(world));
        var grid = new WalkGrid(WalkGrid.AreaOf(level));
        return grid.jumpList
            .GroupBy(j => (from: Where(j.takeoff), to: Where(j.landing)))
            .Select(g => string.Format(Inv, "{0}: jump from {1} to {2}, {3} cells wide, run-up {4:F1}-{5:F1} units/s",
                content.label, g.Key.from, g.Key.to, g.Count(), g.Min(j => j.speed), g.Max(j => j.speed)))
            .ToList();
    });

    /// <summary>Runs <paramref name="play"/> in a new headless host over <paramref name="assets"/>, with a data folder
    /// of its own (removed afterwards) and the window the game opens, at the density a desktop window reports.</summary>
    static T Headless<T>(string assets, string tag, Func<HeadlessHost, T> play)
    {
        var data = Path.Combine(Path.GetTempPath(), "rollpath-playcheck-" + Environment.ProcessId + "-" + tag);
        Prefs.store = PrefsStore.InFolder(data);
        DataFolder.Override(data);
        Assets.root = assets;
        try
        {
            using var host = HeadlessHost.Create();
            Screen.Set(1280, 720, Screen.DesktopDensity(720));
            return play(host);
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    public static TryResult Run(Content content, int seed, HumanSkill skill, string assets, TextWriter? trace = null)
    {
        GameRandom.InitState(seed);
        return Headless(assets, seed.ToString(Inv), host =>
        {
            var input = InputSimulator.Attach(host.engine);
            int finished = 0;
            GameSession.GameFinishEvent += () => finished++;
            var level = Start(content, host);
            var ball = BallBehaviour.GetInstance();
            var camera = OrbitCamera.GetInstance();
            if (level is null || ball is null || camera is null)
                return new TryResult(content.id, seed, false, 0f, 0, new(), "did not start");

            var finder = new PieceFinder(content.file);
            string Where(Vector3 world) => finder.NameAt(level.transform.InverseTransformPoint(world));
            var player = new HumanPlayer(input, ball, camera, level, seed, skill);
            var falls = new List<string>();
            var lastGround = ball.transform.position;
            BallBehaviour.BallWillDieEvent += () => falls.Add(Where(lastGround));
            bool reset = false, rebase = false;
            BallBehaviour.BallResetEvent += () => reset = true;

            int maxFrames = (int)(content.timeLimit / FrameTime), stuckFrames = (int)(StuckSeconds / FrameTime);
            int frames = 0, since = 0, markGoal = -1;
            float best = float.PositiveInfinity;
            var markAt = ball.transform.position;
            string end = "";
            while (finished == 0)
            {
                if (frames >= maxFrames) { end = "out of time at " + Where(ball.transform.position); break; }
                player.Frame();
                host.Step(1, FrameTime);
                frames++;
                if (ball.isGrounded) lastGround = ball.transform.position;
                if (trace is not null && frames % 30 == 0)
                {
                    var at = level.transform.InverseTransformPoint(ball.transform.position);
                    trace.WriteLine(string.Format(Inv, "{0,6:F1} s  at ({1:F2}, {2:F2}, {3:F2}) {4}  speed {5:F2}  goal {6}/{7}  strokes {8}  feel {9:F0} px per unit/s",
                        frames * FrameTime, at.X, at.Y, at.Z, finder.NameAt(at), ball.velocity.Length(), player.goalIndex, player.goalCount, player.strokes, player.learntGain));
                }
                var path = player.currentPath;
                float d = path is { Count: > 0 } ? path.Count : float.PositiveInfinity;
                var now = ball.transform.position;
                // after a fall the mark is taken again once the ball stands on the ground it respawned on (the
                // reset comes while it still falls where it fell)
                if (reset) { reset = false; rebase = true; }
                if (rebase)
                {
                    since = 0;
                    if (ball.isGrounded && float.IsFinite(d)) { rebase = false; markGoal = player.goalIndex; best = d; markAt = now; }
                    continue;
                }
                // progress: a new goal (either way: the mark is taken again), the way to the goal shorter, or, off
                // the known ground (on a moving platform), the ball carried away from where progress was last seen
                bool carried = !float.IsFinite(d) && Vector3.Distance(now, markAt) > CarriedDistance;
                if (player.goalIndex != markGoal || d < best - 1f || carried) { markGoal = player.goalIndex; best = d; markAt = now; since = 0; }
                else if (++since > stuckFrames) { end = "stuck at " + Where(now); break; }
            }
            player.Detach();
            bool done = finished > 0;
            if (!done && end.Length == 0) end = "not finished";
            if (!done && falls.Count > 0 && end.StartsWith("out of time", StringComparison.Ordinal))
                end = "fell at " + falls[^1] + " (" + end + ")";
            return new TryResult(content.id, seed, done, done ? GameSession.levelTime : 0f, player.strokes, falls, done ? "" : end);
        });
    }
}
