using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.RecordGen;

/// <summary>One recorded run: a race map started as a race starts, played by the play-through bot (<see cref="SteeringBot"/>) with the skill
/// of its number, recorded by the game's <see cref="GameRecorder"/> from the start to the finish event.</summary>
public static class Recorder
{
    public const float FrameTime = 1f / 60f;
    const int Attempts = 4;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The bot's skill for recording <paramref name="number"/> of a map, varied by <paramref name="attempt"/>:
    /// cruise speed, steering gain, a late start and a weave, so no two rivals run alike.</summary>
    public static void ApplySkill(SteeringBot bot, int map, int number, int attempt)
    {
        var rnd = new Random(map * 1000 + number * 10 + attempt);
        float skill = (number - 1) / (float)Math.Max(1, GamePlay.RecordingsPerMap - 1);
        bot.cruiseSpeed = 4.8f + 3.4f * skill + (float)rnd.NextDouble() * 0.5f - attempt * 0.4f;
        bot.turnSpeed = 2.6f + 1.4f * skill;
        bot.narrowSpeed = 2.5f + 0.8f * skill;
        bot.gain = 5.5f + 2.5f * (float)rnd.NextDouble();
        bot.startDelayFrames = (int)(rnd.NextDouble() * 50 * (1f - skill));
        bot.weave = (float)rnd.NextDouble() * 1.6f * (1f - 0.5f * skill);
        bot.weaveFrequency = 0.3f + (float)rnd.NextDouble() * 0.4f;
        bot.weavePhase = (float)rnd.NextDouble() * MathF.Tau;
    }

    public static int RunOne(int map, int number, string outDir)
    {
        Log.minLevel = LogLevel.Warning;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var result = Attempt(map, number, attempt, outDir);
            if (result is not null)
            {
                Console.WriteLine(string.Format(Inv, "map {0} rival {1}: {2}", map, number, result));
                return 0;
            }
        }
        Console.WriteLine(string.Format(Inv, "map {0} rival {1}: the bot did not finish in {2} attempts", map, number, Attempts));
        return 1;
    }

    static string? Attempt(int map, int number, int attempt, string outDir)
    {
        var data = Path.Combine(Path.GetTempPath(), "rollpath-recordgen-" + Environment.ProcessId + "-" + attempt.ToString(Inv));
        Prefs.store = PrefsStore.InFolder(data);
        DataFolder.Override(data);
        Assets.root = RepoAssets();
        GameRandom.InitState(map * 100 + number);
        try
        {
            using var host = HeadlessHost.Create();
            Screen.Set(1280, 720, Screen.DefaultDpi);
            var input = InputSimulator.Attach(host.engine);
            int finished = 0;
            GameSession.GameFinishEvent += () => finished++;
            var starter = MapRaceStart.Begin(GamePlay.RacePath(map), withRivals: false);
            StartFromGrid(starter, number);
            for (int i = 0; i < 600 && !starter.ready; i++) host.Step(1, FrameTime);
            var level = GamePlay.Existing?.level_cur?.gameObject;
            var ball = BallBehaviour.GetInstance();
            var camera = OrbitCamera.GetInstance();
            if (!starter.ready || level is null || ball is null || camera is null) return null;

            var recorder = new GameObject("Recorder").AddComponent<GameRecorder>();
            recorder.ball = ball;
            recorder.filePath = Path.GetFullPath(outDir) + "/";
            recorder.fileName = map.ToString(Inv) + "_" + number.ToString(Inv) + ".xml";
            recorder.StartRecording();

            var bot = new SteeringBot(input, ball, level);
            ApplySkill(bot, map, number, attempt);
            int frames = 0, respawns = 0;
            BallBehaviour.BallResetEvent += () => respawns++;
            while (frames < 60 * 150 && finished == 0)
            {
                bot.Frame(camera.currentAngleHorizontal);
                host.Step(1, FrameTime);
                frames++;
            }
            bot.Detach();
            // a rival that fell off would replay its fall: only clean runs are kept
            if (finished == 0 || respawns > 0)
            {
                Console.WriteLine(string.Format(Inv, "  attempt {0}: {1}, {2} respawn(s), ball at {3}, goal {4} of {5}",
                    attempt + 1, finished > 0 ? "finished" : "not finished", respawns, ball.rigidbody?.position, bot.goalIndex, bot.goalCount));
                recorder.isRecording = false;
                return null;
            }
            int steps = recorder.recordFrameCount;
            recorder.StopRecording();
            return string.Format(Inv, "{0:F2} s, {1} steps, attempt {2}", GameSession.levelTime, steps, attempt + 1);
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Run <paramref name="number"/> starts from the place of the starting grid its rival waits on.</summary>
    static void StartFromGrid(MapRaceStart starter, int number) => starter.startPlace = StartGrid.PlaceOfRecording(number);

    /// <summary>How many race maps the store ships: race1, race2, ... up to the first missing one.</summary>
    public static int ShippedMaps()
    {
        var folder = Path.Combine(RepoAssets(), "Levels");
        int n = 0;
        while (File.Exists(Path.Combine(folder, "race" + (n + 1).ToString(Inv) + ".level.json"))) n++;
        return n;
    }

    public static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(a, ".assets-root"))) return a;
        }
        throw new DirectoryNotFoundException("assets");
    }
}
