using System.Collections;
using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Plays one level without the menu front end, as the session's own debug start does: the shared objects come
/// from their templates as the start-up loader makes them (sky, "Audio", "SpriteManager", "_GAME_"; no economy,
/// so a fall death respawns at once), then <see cref="Game.LoadLevel(int)"/> loads, places and starts the level
/// and <see cref="Game.Respawn"/> puts the ball on its start. The back key (Escape) pauses and resumes, R
/// restarts the run from the level start, and a finish logs the level time; a small screen display
/// (<see cref="LevelHud"/>) shows the time and what to do.
/// </summary>
public class LevelDirectStart : Component
{
    public const string ObjectName = "Level Direct Start";

    public int levelNumber = 1;
    /// <summary>The level's template path, when it is not the numbered level's own (a level being edited).</summary>
    public string? templatePath;
    /// <summary>Ended runs, for the log and the tests.</summary>
    [NonSerialized] public readonly List<float> finishTimes = new();
    [NonSerialized] public bool ready;
    [NonSerialized] public LevelHud? hud;
    [NonSerialized] bool subscribed;

    /// <summary>Creates the shared objects and the starter of level <paramref name="number"/> in the active scene.</summary>
    public static LevelDirectStart Begin(int number, string? templatePath = null)
    {
        GameTemplates.RegisterAll();
        var sky = Assets.Load<Material>(CoreTemplates.skyPath);
        if (sky is not null) RenderSettings.skybox = sky;
        Create(CoreTemplates.audioPath);
        Create(CoreTemplates.spritesPath);
        Create(CoreTemplates.gamePath);
        var starter = new GameObject(ObjectName).AddComponent<LevelDirectStart>();
        starter.levelNumber = number;
        starter.templatePath = templatePath;
        starter.hud = LevelHud.Create(number);
        return starter;
    }

    static void Create(string name)
    {
        var go = Assets.Instantiate(name);
        if (go is not null) go.name = name;
    }

    protected override void Start()
    {
        Game.GameWillFinishEvent += OnGameWillFinish;
        Game.WillRespawnEvent += OnWillRespawn;
        subscribed = true;
        StartCoroutine(Run());
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Game.GameWillFinishEvent -= OnGameWillFinish;
        Game.WillRespawnEvent -= OnWillRespawn;
        subscribed = false;
    }

    IEnumerator Run()
    {
        // one frame for the new objects to start, then as the loader leaves them: the ball parked, the camera off
        yield return null;
        var ball = BallBehaviour.GetInstance();
        ball?.StopMovement();
        ball?.SetToNeutralPosition();
        OrbitCamera.GetInstance()?.Enable(false);
        Globals.appState = AppState.game;
        Audio.StartMusic(MusicMode.game, 2f);

        Log.Info("Starting level " + levelNumber.ToString(CultureInfo.InvariantCulture) + " directly");
        if (templatePath is null) Game.LoadLevel(levelNumber);
        else Game.LoadLevel(templatePath, levelNumber);
        yield return null;
        while (Game.IsLevelLoading()) yield return null;
        if (Game.currentLevelNumber != levelNumber)
        {
            Log.Error("Level " + levelNumber.ToString(CultureInfo.InvariantCulture) + " could not be started");
            yield break;
        }
        Game.Respawn(false, 0f);
        ready = true;
    }

    protected override void Update()
    {
        if (!ready) return;
        if (Input.GetBackKeyDown()) TogglePause();
        else if (Input.GetKeyDown(KeyCode.R) && Game.gameState != GameState.Paused) Restart();
    }

    /// <summary>Pauses a level in play, or resumes a paused one.</summary>
    public void TogglePause()
    {
        if (Game.gameState == GameState.Paused) Game.Unpause(true);
        else if (Game.gameState is GameState.Playing or GameState.ReadyToStart or GameState.ReadyToContinue) Game.Pause();
    }

    /// <summary>A fresh run from the level start (timer and world reset).</summary>
    public void Restart() => Game.Respawn(true, 0f);

    void OnWillRespawn()
    {
        if (hud is not null && hud.IsAlive()) hud.finishTime = null;
    }

    void OnGameWillFinish()
    {
        float t = Game.levelTime;
        finishTimes.Add(t);
        if (hud is not null && hud.IsAlive()) hud.finishTime = t;
        Log.Info("Level " + levelNumber.ToString(CultureInfo.InvariantCulture) + " finished in "
                 + t.ToString("F2", CultureInfo.InvariantCulture) + " s");
    }
}
