using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.RecordGen;

/// <summary>One recorded run: a race map started as a race starts, played through the touch path by the human
/// model (<see cref="HumanPlayer"/>) at the skill of its number, recorded by the game's <see cref="GameRecorder"/>
/// from the start to the finish event. A try that does not reach the finish in time is replaced by the next seed.</summary>
public static class Recorder
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Game seconds a try may take, as PlayCheck gives a map.</summary>
    public const float TimeLimit = 180f;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The model's skill for recording <paramref name="number"/> of a map: from a beginner (1) to a
    /// practised player (the last), evenly spread.</summary>
    public static HumanSkill SkillOf(int number) =>
        HumanSkill.At((number - 1) / (float)Math.Max(1, GamePlay.RecordingsPerMap - 1));

    /// <summary>The seed of try <paramref name="attempt"/> of recording <paramref name="number"/> of a map.</summary>
    public static int SeedOf(int map, int number, int attempt) => map * 1000 + number * 50 + attempt;

    /// <summary>The line a run prints for the parent to read back: map, number and finish time.</summary>
    public const string RunLine = "RUN";

    /// <summary>How many seeds a recording tries before it is given up.</summary>
    public const int Attempts = 12;

    /// <summary>Exit code of a try that did not reach the finish in time.</summary>
    public const int OutOfTime = 3;

    /// <summary>One try of a recording, in a process of its own: the game's statics start fresh with each try.</summary>
    public static int RunOne(int map, int number, string outDir, int attempt)
    {
        Log.minLevel = LogLevel.Warning;
        var result = Attempt(map, number, attempt, outDir);
        if (result is not { } time) return OutOfTime;
        Console.WriteLine(string.Format(Inv, "{0}\t{1}\t{2}\t{3:F2}\t{4}", RunLine, map, number, time, SeedOf(map, number, attempt)));
        return 0;
    }

    static float? Attempt(int map, int number, int attempt, string outDir)
    {
        var data = Path.Combine(Path.GetTempPath(), "rollpath-recordgen-" + Environment.ProcessId + "-" + attempt.ToString(Inv));
        Prefs.store = PrefsStore.InFolder(data);
        DataFolder.Override(data);
        Assets.root = RepoAssets();
        int seed = SeedOf(map, number, attempt);
        GameRandom.InitState(seed);
        try
        {
            using var host = HeadlessHost.Create();
            // the window the game opens, with the density a desktop window reports
            Screen.Set(1280, 720, Screen.DesktopDensity(720));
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
            recorder.fileName = FileName(map, number);
            recorder.StartRecording();

            var player = new HumanPlayer(input, ball, camera, level, seed, SkillOf(number));
            int frames = 0, falls = 0;
            BallBehaviour.BallWillDieEvent += () => falls++;
            int maxFrames = (int)(TimeLimit / FrameTime);
            while (frames < maxFrames && finished == 0)
            {
                player.Frame();
                host.Step(1, FrameTime);
                frames++;
            }
            player.Detach();
            if (finished == 0)
            {
                Console.WriteLine(string.Format(Inv, "  map {0} rival {1} seed {2}: out of time with {3} fall(s), ball at {4}, goal {5} of {6}",
                    map, number, seed, falls, ball.rigidbody?.position, player.goalIndex, player.goalCount));
                recorder.isRecording = false;
                return null;
            }
            recorder.StopRecording();
            return GameSession.levelTime;
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The text file the recorder writes for run <paramref name="number"/> of a map: "1_3.xml".</summary>
    public static string FileName(int map, int number) => map.ToString(Inv) + "_" + number.ToString(Inv) + ".xml";

    /// <summary>Puts a recorded text run into the store compressed, in place of any text or compressed one there.</summary>
    public static void Store(string recorded, string store, int map, int number)
    {
        var name = FileName(map, number);
        var text = File.ReadAllText(Path.Combine(recorded, name));
        Directory.CreateDirectory(store);
        File.WriteAllBytes(Path.Combine(store, name + TextAsset.CompressedExtension), TextAsset.Compress(text));
        File.Delete(Path.Combine(store, name));
    }

    /// <summary>The text of run <paramref name="number"/> of a map as the store holds it, compressed or not; null when it holds none.</summary>
    public static string? Stored(string store, int map, int number)
    {
        var path = Path.Combine(store, FileName(map, number));
        if (File.Exists(path + TextAsset.CompressedExtension)) return TextAsset.FromFile(path + TextAsset.CompressedExtension).text;
        return File.Exists(path) ? File.ReadAllText(path) : null;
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
