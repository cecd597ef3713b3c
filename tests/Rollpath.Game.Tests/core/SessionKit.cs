/*
 * Runs the real Game on a headless engine while the ball, core, camera and effects are replaced by
 * components that record what they were asked to do. SessionWorld clears the statics, points
 * preferences at a temporary folder and starts the host; CreateSession then adds the fakes and
 * Game, and Load takes a level path such as WriteLevel returns. The session's state is static and
 * shared by the whole process, so a world must be disposed before the next one is built.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>
/// StopMovement, SetToNeutralPosition and Reset write to one list, so a test can check their order
/// as well as their number.
/// </summary>
public sealed class FakeBall : Component, IGameBall
{
    public readonly List<string> calls = new();
    public bool processTouch { get; set; } = true;
    public bool dying { get; set; }
    public bool isActive { get; set; } = true;
    public bool isAirborne { get; set; }
    public Vector3 placedAt;

    /// <summary>
    /// Clears both flags, and Reset below does not set them again; a test that needs an active ball
    /// afterwards has to set them itself.
    /// </summary>
    public void StopMovement() { calls.Add("stop"); isActive = false; processTouch = false; }
    public void SetToNeutralPosition() { calls.Add("park"); transform.position = new Vector3(10000, 10000, 10000); }

    public void Reset(float resumeDelay)
    {
        // Invariant formatting keeps the text the same under any culture: Reset(0.5f) records
        // "reset 0.5" even where the decimal sign is a comma.
        calls.Add(FormattableString.Invariant($"reset {resumeDelay}"));
        dying = false;
        // The fake does not move; it keeps the spawn point's position as a value, so moving the
        // spawn point later does not change what was recorded.
        placedAt = SpawnPoint.GetSpawnPointObject().transform.position;
    }
}

public sealed class FakeCore : Component, IBallCore
{
    public readonly List<string> calls = new();
    public void Hide() => calls.Add("hide");
    public float Appear() { calls.Add("appear"); return 0.11f; }
}

public sealed class FakeCamera : Component, ISessionCamera
{
    public readonly List<string> calls = new();
    public void Enable(bool enable) => calls.Add(enable ? "enable" : "disable");
    public void CustomBehaviourWatchSpawnPoint() => calls.Add("watch");
    public void CustomBehaviourEndAll(float useAcceleration) => calls.Add(FormattableString.Invariant($"endall {useAcceleration}"));
}

public sealed class FakeEffect : Component, IPlayableEffect
{
    public int played;
    public void Play() => played++;
}

/// <summary>A stand-in collider: a component whose enabled flag the level start sets.</summary>
public sealed class FakeCollider : Component { }

/// <summary>
/// A headless engine with a temporary asset folder and every static of the session cleared before and after,
/// so tests never see each other's objects, listeners or state.
/// </summary>
public sealed class SessionWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly LogCapture log;
    public readonly string assetsDir = Path.Combine(Path.GetTempPath(), "rollpath-session-" + Guid.NewGuid().ToString("N"));
    public readonly List<GameState> states = new();
    public Game? game;
    public FakeBall? ball;
    public FakeCore? core;
    public FakeCamera? camera;

    /// <summary>
    /// Leftovers of an earlier test are cleared before the host and the state listener exist. With
    /// useTempAssets false, Assets.root is left as it is here, though Dispose still sets it to
    /// null.
    /// </summary>
    public SessionWorld(bool useTempAssets = true)
    {
        ResetStatics();
        // preferences live in the test's own folder, never in the user's data folder
        Prefs.store = PrefsStore.InFolder(Path.Combine(assetsDir, "data"));
        host = HeadlessHost.Create();
        log = Log.Capture();
        if (useTempAssets)
        {
            Directory.CreateDirectory(assetsDir);
            File.WriteAllText(Path.Combine(assetsDir, ".assets-root"), "");
            Assets.root = assetsDir;
        }
        // Tests reuse asset paths with different content, so a cached asset from an earlier test
        // must not answer for a new file.
        Assets.ClearCache();
        Game.GameStateChangedEvent += () => states.Add(Game.gameState);
    }

    /// <summary>
    /// Called by both the constructor and Dispose. A game class that gains static state needs its
    /// reset added here, or its values carry over into the next test. The engine's screen, time
    /// scale and fixed step are put back too.
    /// </summary>
    public static void ResetStatics()
    {
        Game.ResetStatics();
        SpawnPoint.ResetStatics();
        GameTimeKeeper.ResetStatics();
        SpriteManager.ResetStatics();
        LevelController.ResetStatics();
        EventManager.ResetWorldEvents();
        BallBehaviour.ResetSessionEvents();
        LevelEnd.ResetSessionEvents();
        SessionSeams.ResetStatics();
        UserInterface.ResetStatics();
        Game_Manager.ResetStatics();
        Database.ResetStatics();
        Singleton<GameUI>.ResetSingleton();
        Singleton<GamePlay>.ResetSingleton();
        Singleton<LevelMap>.ResetSingleton();
        GameUI.showFinish = null;
        GameUI.initText = null;
        UserInterface.touchCatched = false;
        EventManager.ResetTouchEvents();
        BallSeams.ResetStatics();
        ConfigParams.ResetStatics();
        TouchHandler.ResetStatics();
        LevelFinishActivator.ResetStatics();
        Input.Reset();
        Screen.Set(Screen.DefaultWidth, Screen.DefaultHeight, Screen.DefaultDpi);
        Utils.screenTouchLimit = 1000f;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;
    }

    /// <summary>The session object "_GAME_" with a fake ball, core and camera, started.</summary>
    public Game CreateSession(bool withBall = true, bool withCore = true, bool withCamera = true)
    {
        // The fakes are in the scene before Game is added, so its start-up can find them. An
        // argument of false leaves the matching field null.
        if (withBall) ball = new GameObject("TheBall").AddComponent<FakeBall>();
        if (withCore) core = new GameObject("BallTorvex").AddComponent<FakeCore>();
        if (withCamera) camera = new GameObject("Z Camera").AddComponent<FakeCamera>();
        game = new GameObject("_GAME_").AddComponent<Game>();
        host.Step();
        return game;
    }

    /// <summary>
    /// Writes below assetsDir even when useTempAssets is false and Assets.root points elsewhere.
    /// Missing folders are created and an existing file is overwritten.
    /// </summary>
    public void WriteAsset(string relativePath, string text)
    {
        var p = Path.Combine(assetsDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>A level template at LevelPrefabs/name/name with a start and a finish child.</summary>
    public string WriteLevel(string name, string start = "[10, 0, 0]", string finish = "[-10, 0, 0]", string extraChildren = "")
    {
        // In a $$ string only double braces are filled in, so single ones stay JSON. extraChildren
        // follows the finish child directly and must begin with its own comma, as in ", {
        // \"name\": \"Wall\" }".
        WriteAsset($"LevelPrefabs/{name}/{name}.json", $$"""
        { "name": "{{name}}", "children": [
            { "name": "Level Start", "position": {{start}} },
            { "name": "Level Finish", "position": {{finish}} }{{extraChildren}} ] }
        """);
        return $"LevelPrefabs/{name}/{name}";
    }

    /// <summary>Loads a level through the facade and steps until the load is over.</summary>
    public void Load(string path, int number)
    {
        Game.LoadLevel(path, number);
        Assert.True(host.StepUntil(() => !Game.IsLevelLoading(), 20));
    }

    /// <summary>
    /// The array is a snapshot, which lets Dispose destroy roots while it walks through them.
    /// </summary>
    public GameObject[] Roots() => host.engine.LoadedScenes().SelectMany(s => s.GetRootGameObjects()).Where(g => g.IsAlive()).ToArray();

    /// <summary>
    /// Objects are destroyed while the engine still runs, and the statics are cleared after that so
    /// changes made during teardown go too. An IOException only leaves the temporary folder behind;
    /// other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        foreach (var root in Roots()) EngineObject.DestroyImmediate(root);
        host.Dispose();
        log.Dispose();
        Assets.ClearCache();
        Assets.root = null!;
        ResetStatics();
        try { if (Directory.Exists(assetsDir)) Directory.Delete(assetsDir, true); } catch (IOException) { }
    }
}
