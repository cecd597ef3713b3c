using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;
using Rollpath.Game.Tests.Levels;

namespace Rollpath.Game.Tests.Map;

/// <summary>A race on a map of the repository's store, started as <see cref="MapRaceStart"/> starts it, with the
/// statics of the map front end cleared before and after.</summary>
public sealed class MapRun : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public readonly CoreWorld world = new(realAssets: true);
    public readonly InputSimulator input;
    public MapRaceStart starter = null!;
    public BallBehaviour ball = null!;
    public OrbitCamera camera = null!;
    public GamePlay gamePlay = null!;
    public GameObject level = null!;
    public int finishEvents;

    public HeadlessHost host => world.host;

    public MapRun()
    {
        ResetStatics();
        Screen.Set(1280, 720, Screen.DefaultDpi);
        input = InputSimulator.Attach(host.engine);
        Game.GameFinishEvent += () => finishEvents++;
    }

    public static void ResetStatics()
    {
        Singleton<Map_Point>.ResetSingleton();
        Singleton<TutorialRecordControl>.ResetSingleton();
        TutorialInterface.ResetStatics();
    }

    /// <summary>Starts a race on <paramref name="path"/> and steps until the countdown has ended.</summary>
    public void Start(string path, bool withRivals = true)
    {
        starter = MapRaceStart.Begin(path, withRivals);
        Assert.True(host.StepUntil(() => starter.ready, 300, FrameTime), "the race did not start; state " + Game.gameState);
        ball = BallBehaviour.GetInstance()!;
        camera = OrbitCamera.GetInstance()!;
        gamePlay = GamePlay.Existing!;
        level = gamePlay.level_cur!.gameObject;
        Assert.Equal(GameState.Playing, Game.gameState);
    }

    public void Frames(int n) => host.Step(n, FrameTime);

    /// <summary>The profile owner as the splash scene leaves it: placed, kept across scene loads, one frame run.</summary>
    public Game_Manager PlaceOwner()
    {
        GameTemplates.RegisterAll();
        MapTemplates.RegisterAll();
        var owner = Assets.Instantiate(MapTemplates.profileOwnerPath)!;
        owner.name = MapTemplates.profileOwnerPath;
        owner.SetActive(true);
        EngineObject.DontDestroyOnLoad(owner);
        Frames(1);
        return owner.GetComponent<Game_Manager>()!;
    }

    /// <summary>Loads the scene "GamePlay" and steps until its map menu stands ready with the ball on the start.</summary>
    public void LoadMapScene()
    {
        SceneManager.LoadScene(MapTemplates.GamePlayScene);
        Assert.True(host.StepUntil(() => Game.gameState == GameState.ReadyToStart && Game.ballActive && GameUI.Existing is not null, 600, FrameTime),
            "the map menu did not get ready; state " + Game.gameState);
    }

    /// <summary>Plays with the bot until the finish event or <paramref name="maxSeconds"/>; true when it finished.</summary>
    public bool Play(SteeringBot bot, float maxSeconds = 120f, Action? everyFrame = null)
    {
        for (int f = 0; f < maxSeconds / FrameTime; f++)
        {
            if (finishEvents > 0) return true;
            bot.Frame(camera.currentAngleHorizontal);
            Frames(1);
            everyFrame?.Invoke();
        }
        return finishEvents > 0;
    }

    public void Dispose()
    {
        world.Dispose();
        ResetStatics();
    }
}

/// <summary>Small recording documents for the format and replay tests.</summary>
public static class Recordings
{
    /// <summary>A run of <paramref name="steps"/> steps along +z at 0.1 per step, with the given swipes.</summary>
    public static string Line(int steps, params RecordedSwipe[] swipes)
    {
        var doc = GameRecording.NewDocument(out var ballData, out var touchData);
        for (int i = 0; i < steps; i++)
            GameRecording.AppendStep(doc, ballData, new RecordedStep(new Vector3(0f, 0.5f, 0.1f * i), Quaternion.Identity, new Vector3(0f, 0f, 5f), Vector3.Zero));
        foreach (var s in swipes) GameRecording.AppendSwipe(doc, touchData, s);
        return GameRecording.ToText(doc);
    }

    public static string WriteTemp(string text)
    {
        var path = Path.Combine(DataFolder.path, "rec-" + Guid.NewGuid().ToString("N") + ".xml");
        Directory.CreateDirectory(DataFolder.path);
        File.WriteAllText(path, text);
        return path;
    }
}
