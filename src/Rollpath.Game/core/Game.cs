using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>State of the game session, stored and compared as numbers.</summary>
public enum GameState
{
    NoGame = -1,
    CanceledSpawn = 1,
    WillSpawn = 2,
    LevelLoading = 11,
    LevelReady = 12,
    Playing = 21,
    ReadyToStart = 22,
    ReadyToContinue = 23,
    Paused = 24,
    Finished = 25,
    SpawningForStart = 26,
    SpawningForRestart = 27,
    SpawningForReset = 28,
}

/// <summary>How a run is played: <c>Normal</c> costs a life, <c>NormalWildcard</c> is played on a wildcard.</summary>
public enum GameMode { Unknown = -1, Normal = 1, NormalWildcard = 2 }

/// <summary>Empty component type that scenes may carry.</summary>
public class GameMaster : Component { }

/// <summary>
/// The game session on the object "_GAME_": game state and mode, loading, placing, starting and unloading of
/// level templates, spawning and respawning the ball, pause and resume, the level timer, the release of unused
/// assets and the session's static events. Static operations find the session and forward to its workers;
/// without a session they do nothing or answer a harmless default.
/// </summary>
public class Game : Singleton<Game>
{
    public delegate void GameEventHandler();
    public delegate void CheckpointEventHandler(int checkPointNumber);

    const float PhysicsStep = 0.02f;
    const int DeferredReleaseFrames = 300;

    // ---- statics ----

    public static Game? instance;
    public static GameObject? parentObject;
    public static GameState gameState = GameState.NoGame;
    public static GameState gameStatePrevious = GameState.NoGame;
    public static int currentLevelNumber = -1;
    public static string currentLevelName = "";
    public static GameMode currentGameMode = GameMode.Unknown;
    public static bool unloadResources;
    public static bool unloadResourcesLater;
    public static int unloadResourcesFrameCounter;

    /// <summary>The last load found no level template: the level number stays -1 and respawns are refused until
    /// a level is loaded or started.</summary>
    public static bool levelLoadFailed { get; private set; }

    public static event GameEventHandler? GameStartEvent;
    public static event GameEventHandler? GameWillFinishEvent;
    public static event GameEventHandler? GameFinishEvent;
    public static event GameEventHandler? GameStateChangedEvent;
    public static event GameEventHandler? WillDieEvent;
    public static event GameEventHandler? WillRespawnEvent;
    public static event CheckpointEventHandler? CheckpointActivatedEvent;

    // ---- instance state ----

    [NonSerialized] public GameTimeKeeper? gameTimeKeeper;
    [NonSerialized] public bool levelLoading;
    [NonSerialized] public bool gameStarted;
    [NonSerialized] public bool gameFinished;
    [NonSerialized] public GameObject? levelCurrent;
    [NonSerialized] public GameObject? levelCurrentStart;
    [NonSerialized] public GameObject? levelCurrentFinish;
    [NonSerialized] public IGameBall? ball;
    [NonSerialized] public IBallCore? ballTorvex;
    [NonSerialized] public ISessionCamera? orbitCamera;
    /// <summary>Played when a run finishes; set in the scene.</summary>
    public Component? par_win;
    public int count_checkpoint;
    public bool no_skip;

    [NonSerialized] Routine? loadingRoutine;
    bool subscribed;

    // ---- static properties ----

    /// <summary>The level time in seconds to 2 decimals; 0 without a session or timer.</summary>
    public static float levelTime
    {
        get
        {
            var keeper = GetInstance()?.gameTimeKeeper;
            return keeper is not null && keeper.IsAlive() ? keeper.GetTimer(2) : 0f;
        }
    }

    public static bool touchActive
    {
        get => LiveBall()?.processTouch ?? false;
        set { var b = LiveBall(); if (b is not null) b.processTouch = value; }
    }

    public static bool dying
    {
        get => LiveBall()?.dying ?? false;
        set { var b = LiveBall(); if (b is not null) b.dying = value; }
    }

    public static bool ballActive => LiveBall()?.isActive ?? false;
    public static bool ballAirborne => LiveBall()?.isAirborne ?? false;

    static IGameBall? LiveBall()
    {
        var b = GetInstance()?.ball;
        return SessionSeams.Alive(b) ? b : null;
    }

    // ---- events ----

    public static void FireGameStartEvent() => Events.Raise(GameStartEvent, h => h(), nameof(GameStartEvent));
    public static void FireGameWillFinishEvent() => Events.Raise(GameWillFinishEvent, h => h(), nameof(GameWillFinishEvent));
    public static void FireGameFinishEvent() => Events.Raise(GameFinishEvent, h => h(), nameof(GameFinishEvent));
    public static void FireGameStateChangedEvent() => Events.Raise(GameStateChangedEvent, h => h(), nameof(GameStateChangedEvent));
    public static void FireWillDieEvent() => Events.Raise(WillDieEvent, h => h(), nameof(WillDieEvent));
    public static void FireWillRespawnEvent() => Events.Raise(WillRespawnEvent, h => h(), nameof(WillRespawnEvent));
    public static void FireCheckpointActivatedEvent(int checkPointNumber) =>
        Events.Raise(CheckpointActivatedEvent, h => h(checkPointNumber), nameof(CheckpointActivatedEvent));

    // ---- static facade ----

    /// <summary>The session on the object "_GAME_"; none when there is none.</summary>
    public static Game? GetInstance()
    {
        if (instance is not null && instance.IsAlive()) return instance;
        parentObject = GameObject.Find("_GAME_");
        instance = parentObject?.GetComponent<Game>();
        return instance;
    }

    /// <summary>Any state may follow any state; the event is raised also when the value does not change.</summary>
    public static void SetGameState(GameState state)
    {
        gameStatePrevious = gameState;
        gameState = state;
        FireGameStateChangedEvent();
    }

    /// <summary>Loads "LevelPrefabs/Level.NN/Level.NN".</summary>
    public static void LoadLevel(int levelNumber) => LoadLevel(LevelTemplatePath("Level.", levelNumber), levelNumber);

    public static void LoadLevel(string templatePath, int levelNumber) => GetInstance()?.DoLoadLevel(templatePath, levelNumber);

    /// <summary>"LevelPrefabs" / name / name, the name being the prefix and the number padded to two digits.</summary>
    public static string LevelTemplatePath(string prefix, int levelNumber)
    {
        var name = prefix + levelNumber.ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');
        return "LevelPrefabs/" + name + "/" + name;
    }

    public static void UnloadLevel() => GetInstance()?.DoUnloadLevel();
    public static void ResetLevel() => GetInstance()?.DoResetLevel();
    public static bool IsLevelLoading() => GetInstance()?.levelLoading ?? false;
    public static void Respawn(bool restart, float delay) => GetInstance()?.DoRespawn(restart, delay);
    public static void CancelRespawn() => GetInstance()?.DoCancelRespawn();
    public static void ContinueRespawn() => GetInstance()?.DoContinueRespawn();
    public static void Pause() => GetInstance()?.DoPause(GameState.Paused);
    public static void Unpause(bool restorePreviousState) => GetInstance()?.DoUnpause(restorePreviousState);

    public static void StopBall()
    {
        var b = LiveBall();
        b?.StopMovement();
    }

    public static void UnloadResources() => unloadResources = true;

    public static void UnloadResourcesLater()
    {
        if (unloadResourcesLater) return;
        unloadResourcesLater = true;
        unloadResourcesFrameCounter = 0;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        SessionSeams.requestedFrameRate = Globals.targetFramerate;
        SessionSeams.requestedVSync = false;
    }

    protected override void Start()
    {
        gameTimeKeeper = GameTimeKeeper.GetInstance();
        ball = SessionSeams.FindBall();
        ballTorvex = SessionSeams.FindBallCore();
        orbitCamera = SessionSeams.FindCamera();
        BallBehaviour.BallWillDieEvent += OnBallWillDie;
        BallBehaviour.BallFirstMoveEvent += OnGameStart;
        LevelEnd.LevelEndEnterEvent += OnGameFinish;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        BallBehaviour.BallWillDieEvent -= OnBallWillDie;
        BallBehaviour.BallFirstMoveEvent -= OnGameStart;
        LevelEnd.LevelEndEnterEvent -= OnGameFinish;
        subscribed = false;
    }

    /// <summary>After every frame: the release of unused assets, at once or deferred past 300 frames.</summary>
    protected override void LateUpdate()
    {
        if (unloadResourcesLater)
        {
            unloadResourcesFrameCounter++;
            if (unloadResourcesFrameCounter > DeferredReleaseFrames)
            {
                StartCoroutine(ReleaseUnusedAssets());
                unloadResourcesLater = false;
                unloadResources = false;
            }
        }
        if (unloadResources)
        {
            StartCoroutine(ReleaseUnusedAssets());
            unloadResources = false;
        }
    }

    static IEnumerator ReleaseUnusedAssets()
    {
        yield return new WaitForEndOfFrame();
        Assets.UnloadUnusedAssets();
    }

    // ---- the parts the session drives ----

    IGameBall? Ball => SessionSeams.Alive(ball) ? ball : null;
    IBallCore? Core => SessionSeams.Alive(ballTorvex) ? ballTorvex : null;
    ISessionCamera? Camera => SessionSeams.Alive(orbitCamera) ? orbitCamera : null;
    GameTimeKeeper Timer => gameTimeKeeper is not null && gameTimeKeeper.IsAlive() ? gameTimeKeeper : gameTimeKeeper = GameTimeKeeper.GetInstance();

    static GameObject? Live(GameObject? go) => go is not null && go.IsAlive() ? go : null;

    // ---- loading ----

    public void DoLoadLevel(string templatePath, int levelNumber)
    {
        // the later request wins: the earlier routine stops before it creates its level, or its level is
        // unloaded by the new routine's first step
        if (loadingRoutine is not null && !loadingRoutine.isDone) StopCoroutine(loadingRoutine);
        levelLoading = true;
        SetGameState(GameState.LevelLoading);
        loadingRoutine = StartCoroutine(LoadingRoutine(templatePath, levelNumber));
    }

    IEnumerator LoadingRoutine(string templatePath, int levelNumber)
    {
        yield return null;
        DoUnloadLevel();
        var request = Assets.LoadAsync<Template>(templatePath);
        yield return request;
        var template = request.asset;
        GameObject? level = null;
        if (template is not null)
        {
            // levels are always created at the scene root
            level = template.Instantiate(null);
            if (level is null) Log.Error(FormattableString.Invariant($"ERROR : level {levelNumber} prefab at path: {templatePath} could not be created"));
        }
        if (level is not null)
        {
            currentLevelNumber = levelNumber;
            currentLevelName = template!.name;
            levelCurrent = level;
            level.name = "LEVEL " + currentLevelName;
            // the parts the combining pass replaces never enter the physics world; the start routine lets the rest in
            Physics.HoldStaticColliders(level);
            levelCurrentStart = GetStartObject(level);
            levelCurrentFinish = GetFinishObject(level);
            if (levelCurrentStart is not null && levelCurrentFinish is not null)
                level.transform.position = (levelCurrentStart.transform.position - levelCurrentFinish.transform.position) / 2f;
            SetSpawnPointToLevelStart();
        }
        else
        {
            if (template is null) Log.Error("ERROR : level " + levelNumber.ToString(CultureInfo.InvariantCulture) + " prefab not found at path: " + templatePath);
            currentLevelNumber = -1;
            currentLevelName = "";
        }
        yield return null;
        DoStartLevel();
        levelLoadFailed = Live(levelCurrent) is null;
        // nothing to play: the session holds no level rather than staying in the loading state
        if (levelLoadFailed) SetGameState(GameState.NoGame);
        Camera?.Enable(true);
        levelLoading = false;
        loadingRoutine = null;
    }

    /// <summary>Starts the current level (the object "LEVEL" when none is loaded) and sets <c>LevelReady</c>.</summary>
    public void DoStartLevel()
    {
        if (Live(levelCurrent) is null)
        {
            Log.Info("Game -> DoStartLevel : levelCurrent = null, looking for current level ...");
            levelCurrent = GameObject.Find("LEVEL");
            levelCurrentStart = GetStartObject(levelCurrent);
            levelCurrentFinish = GetFinishObject(levelCurrent);
        }
        if (Live(levelCurrent) is null)
        {
            levelCurrent = null;
            return;
        }
        levelLoadFailed = false;
        var controller = levelCurrent!.GetComponent<LevelController>();
        if (controller is null)
        {
            Log.Info("Game -> DoStartLevel : levelController = null, creating LevelController component ...");
            controller = levelCurrent.AddComponent<LevelController>();
        }
        controller.StartCoroutine(controller.StartRoutine());
        SetGameState(GameState.LevelReady);
    }

    /// <summary>The spawn point 0.5415 above the start in its own frame (0.75 above "Level Start Old"), with its
    /// rotation, marked as the level start; the origin when the level has no start.</summary>
    public void SetSpawnPointToLevelStart()
    {
        var start = Live(levelCurrentStart);
        Quaternion rotation;
        if (start is null)
        {
            SpawnPoint.SetPosition(Vector3.Zero, true);
            rotation = Quaternion.Identity;
        }
        else
        {
            SpawnPoint.SetPosition(start.transform.TransformPoint(new Vector3(0f, 0.5415f, 0f)), true);
            if (start.name == "Level Start Old")
                SpawnPoint.SetPosition(start.transform.TransformPoint(new Vector3(0f, 0.75f, 0f)), true);
            rotation = start.transform.rotation;
        }
        SpawnPoint.SetRotation(rotation);
    }

    public GameObject? GetStartObject(GameObject? level) => LevelController.FindStart(level);
    public GameObject? GetFinishObject(GameObject? level) => LevelController.FindFinish(level);

    public void DoUnloadLevel()
    {
        if (levelCurrent is null) return;
        var b = Ball;
        b?.StopMovement();
        b?.SetToNeutralPosition();
        Core?.Hide();
        Camera?.Enable(false);
        Timer.ResetTimer();
        Destroy(levelCurrent);
        SetGameState(GameState.NoGame);
        currentLevelNumber = -1;
        currentLevelName = "";
        currentGameMode = GameMode.Unknown;
        levelCurrent = null;
        levelCurrentStart = null;
        levelCurrentFinish = null;
        gameStarted = false;
        gameFinished = false;
    }

    public void DoResetLevel()
    {
        EventManager.WorldReset();
        EventManager.AfterWorldReset();
        SetSpawnPointToLevelStart();
    }

    // ---- respawn ----

    public void DoRespawn(bool restart, float delay)
    {
        if (levelLoadFailed)
        {
            Log.Warning("Game -> respawn skipped: no level is loaded (the last load found no level template)");
            return;
        }
        SetGameState(GameState.WillSpawn);
        if (delay != 0f) StartCoroutine(DelayedRespawn(restart, delay));
        else DoRespawnInstant(restart);
    }

    IEnumerator DelayedRespawn(bool restart, float delay)
    {
        if (restart) Timer.ResetTimer();
        yield return new WaitForSeconds(delay);
        if (gameState == GameState.WillSpawn) DoRespawnInstant(restart);
    }

    public void DoRespawnInstant(bool restart)
    {
        bool fromStart = restart || SpawnPoint.isLevelStart;
        if (fromStart)
        {
            gameStarted = false;
            gameFinished = false;
            Timer.ResetTimer();
            SetSpawnPointToLevelStart();
            EventManager.WorldReset();
            EventManager.AfterWorldReset();
            SetSpawnPointToLevelStart();
        }
        SetGameState(SpawningState(gameStatePrevious, fromStart));
        Camera?.CustomBehaviourWatchSpawnPoint();
        Core?.Hide();
        FireWillRespawnEvent();
        if (UserInterface.GetInstance() is not null) return;
        if (gameState != GameState.CanceledSpawn) DoContinueRespawn();
        var mapUi = GameUI.Existing;
        if (mapUi is not null) mapUi.initlevel = false;
    }

    /// <summary>The spawning state by the state the respawn comes from and whether it restarts the run.</summary>
    public static GameState SpawningState(GameState previous, bool fromStart) =>
        previous is GameState.LevelReady or GameState.NoGame ? GameState.SpawningForStart
        : fromStart ? GameState.SpawningForRestart
        : GameState.SpawningForReset;

    public void DoCancelRespawn() => DoPause(GameState.CanceledSpawn);

    public void DoContinueRespawn()
    {
        if (gameState == GameState.CanceledSpawn) DoUnpause(true);
        float delay = Core?.Appear() ?? 0f;
        Ball?.Reset(delay);
        Camera?.CustomBehaviourEndAll(1f);
        // a level just loaded waits for the first swipe: the garbage of its loading can go now
        if (gameState == GameState.SpawningForStart) MemoryTidy.Request();
        SetGameState(gameState is GameState.SpawningForStart or GameState.SpawningForRestart
            ? GameState.ReadyToStart : GameState.ReadyToContinue);
    }

    /// <summary>The checkpoint skip's respawn: core, ball and camera, no state change.</summary>
    public void DoContinueRespawnSkip()
    {
        float delay = Core?.Appear() ?? 0f;
        Ball?.Reset(delay);
        Camera?.CustomBehaviourEndAll(1f);
    }

    // ---- pause ----

    public void DoPause(GameState pauseState)
    {
        Time.timeScale = 0f;
        Time.fixedDeltaTime = Time.timeScale * PhysicsStep;
        if (gameStarted && !gameFinished) Timer.StopTimer();
        EventManager.GameFreeze();
        SetGameState(pauseState);
    }

    /// <summary>Resumes; it does not check that the game was paused.</summary>
    public void DoUnpause(bool restorePreviousState)
    {
        Time.timeScale = 1f;
        Time.fixedDeltaTime = Time.timeScale * PhysicsStep;
        if (gameStarted && !gameFinished) Timer.StartTimer();
        EventManager.GameUnfreeze();
        if (restorePreviousState) SetGameState(gameStatePrevious);
    }

    // ---- ball and finish events ----

    public void OnBallWillDie()
    {
        FireWillDieEvent();
        if (!SessionSeams.economyExists()) DoRespawn(false, 0f);
    }

    public void OnGameStart()
    {
        if (!gameStarted)
        {
            gameStarted = true;
            Timer.StartTimer();
            FireGameStartEvent();
        }
        SetGameState(GameState.Playing);
    }

    public void OnGameFinish(object levelEnd)
    {
        if (!gameFinished)
        {
            gameFinished = true;
            Timer.StopTimer();
            FireGameWillFinishEvent();
        }
        SetGameState(GameState.Finished);
        // the map front end's steps are skipped where it is not set up
        var panel = GameUI.Existing?.pn_GamePlay;
        if (panel is not null && panel.IsAlive()) panel.SetActive(false);
        if (par_win is IPlayableEffect effect && par_win.IsAlive()) effect.Play();
        Invoke(nameof(WIN), 2f);
        var profile = Game_Manager.Instance?.data;
        if (profile is null || SessionSeams.logEventML is null) return;
        var stats = Database.instance;
        foreach (var e in FinishAnalyticsEvents(profile.level, profile.session, stats?.isFirstSession, stats?.dayActive))
            SessionSeams.logEventML(e);
    }

    /// <summary>The analytics events of a finish at profile level <paramref name="level"/>, in order. The
    /// statistics rows are left out when there is no statistics record.</summary>
    public static List<string> FinishAnalyticsEvents(int level, int session, bool? isFirstSession, int? dayActive)
    {
        var list = new List<string>();
        if (level == 7)
        {
            list.Add("fs3_level_up_8");
            if (isFirstSession == true) list.Add("fs3_level_up_8_s1");
        }
        if (level == 10)
        {
            list.Add("fs3_level_up_11");
            if (isFirstSession == true) list.Add("fs3_level_up_11_s1");
        }
        if (level >= 1 && level <= 10) list.Add("level_complete_" + level.ToString(CultureInfo.InvariantCulture));
        if (session == 1 && level is 12 or 13 or 14) list.Add("level_complete_" + level.ToString(CultureInfo.InvariantCulture) + "_s1");
        if (dayActive == 0 && level is 16 or 17 or 18) list.Add("level_complete_" + level.ToString(CultureInfo.InvariantCulture) + "_d0");
        return list;
    }

    /// <summary>Reports the finish and opens the map front end's result panels, where that front end exists.</summary>
    public void WIN()
    {
        var profile = Game_Manager.Instance?.data;
        if (profile is not null)
        {
            var level = profile.level.ToString(CultureInfo.InvariantCulture);
            SessionSeams.setUnlockLevel?.Invoke(level);
            SessionSeams.logLevelStatus?.Invoke("_finish", "NONE", level);
        }
        GameUI.Existing?.ShowFinish();
    }

    // ---- map front end ----

    /// <summary>Puts the session object and the spawn point on the current map's start and starts the level 0.2 s
    /// later, as a new run: its timer from zero, its start and finish still to come.</summary>
    public void InitBall()
    {
        // the spawn point on a map's grid is not the level start, so the respawn that follows keeps the run's
        // state: a race after another in the same scene load would start with both marked and no timer
        gameStarted = false;
        gameFinished = false;
        Timer.ResetTimer();
        var start = CurrentMap()?.start_Pos;
        if (start is not null && start.IsAlive())
        {
            var p = start.position;
            transform.position = p;
            SpawnPoint.SetPosition(p, false);
            SpawnPoint.SetRotation(Quaternion.Identity);
        }
        Invoke(nameof(StartGameForDebug), 0.2f);
    }

    public void StartGameForDebug()
    {
        Log.Info("Starting game for debug ... ");
        DoStartLevel();
        DoRespawn(false, 0f);
    }

    public void Skip_point()
    {
        var profile = Game_Manager.Instance?.data;
        if (profile is not null && !profile.free_skippoint) profile.free_skippoint = true;
        Complete();
    }

    /// <summary>Moves the session object, the spawn point and the ball to the map's next checkpoint, or after the
    /// last one to its pre-finish point. Nothing without a current map.</summary>
    public void Complete()
    {
        var map = CurrentMap();
        if (map is null) return;
        int k = count_checkpoint;
        var list = map.Listcheckpoint ?? new List<CheckpointInstant>();
        if (k >= 0 && k < list.Count)
        {
            var cp = list[k];
            if (cp is not null && cp.IsAlive())
            {
                var p = cp.transform.position;
                transform.position = p;
                SpawnPoint.SetPosition(p, false);
                SpawnPoint.SetRotation(cp.spawnRotation);
                // the ball lands inside its trigger: passed already, so it is not counted a second time
                cp.MarkPassed();
            }
        }
        else
        {
            no_skip = true;
            var pre = map.pos_Prefinish;
            if (pre is not null && pre.IsAlive())
            {
                transform.position = pre.position;
                SpawnPoint.SetPosition(pre.position, false);
                SpawnPoint.SetRotation(pre.rotation);
            }
        }
        DoContinueRespawnSkip();
        count_checkpoint = k + 1;
    }

    static LevelMap? CurrentMap()
    {
        var map = GamePlay.Existing?.level_cur;
        return map is not null && map.IsAlive() ? map : null;
    }

    public void CreateCheckpointsList() { }

    internal static void ResetStatics()
    {
        instance = null;
        parentObject = null;
        gameState = GameState.NoGame;
        gameStatePrevious = GameState.NoGame;
        currentLevelNumber = -1;
        currentLevelName = "";
        currentGameMode = GameMode.Unknown;
        unloadResources = false;
        unloadResourcesLater = false;
        unloadResourcesFrameCounter = 0;
        levelLoadFailed = false;
        GameStartEvent = null;
        GameWillFinishEvent = null;
        GameFinishEvent = null;
        GameStateChangedEvent = null;
        WillDieEvent = null;
        WillRespawnEvent = null;
        CheckpointActivatedEvent = null;
        ResetSingleton();
    }
}
