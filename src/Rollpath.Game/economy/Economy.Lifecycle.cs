/*
 * Runs the economy's life from start-up to shutdown: one instance loads the player's state from
 * the preference store, keeps it in memory and writes it back when the app pauses or quits or the
 * object is destroyed. Awake claims the static instance or marks the object as a duplicate, Start
 * calls Init, and a return to the foreground calls Init again, so its steps must bear repeating.
 * The infoLoaded flag ties loading to saving: values are read once, and SaveInfoToStore does
 * nothing before that. The play-time clock is a separate component, seeded with the loaded total
 * and asked for the current one at a save.
 */
using Rollpath.Engine;

namespace Rollpath.Game;

public partial class Economy
{
    /// <summary>
    /// Keys of the saved state. Renaming one orphans the value already stored under it, and the
    /// player falls back to that value's default.
    /// </summary>
    const string kBonusStartPoints = "kBonusStartPoints";
    const string kLives = "kLives";
    const string kWildcards = "kWildcards";
    const string kdateOfLastAdShown = "kdateOfLastAdShown";
    const string kPlayTimeAtLastRewardedVideo = "kPlayTimeAtLastRewardedVideo";
    const string kTotalPlayTime = "kTotalPlayTime";
    const string kLivesRewardedPerPlayTime = "kLivesRewardedPerPlayTime";
    const string kLivesSpentPerPlayTime = "kLivesSpentPerPlayTime";
    const string kLivesSpentPerWildcard = "kLivesSpentPerWildcard";
    const string kTotalLivesSpent = "kTotalLivesSpent";
    const string kTotalLivesRewarded = "kTotalLivesRewarded";
    const string kTotalWildcardsSpent = "kTotalWildcardsSpent";
    const string kTotalWildcardsRewarded = "kTotalWildcardsRewarded";
    const string kRecordAttemptsStarted = "kRecordAttemptsStarted";
    const string kRecordAttemptsAchieved = "kRecordAttemptsAchieved";
    const string kDateOfFirstLaunch = "kDateOfFirstLaunch";
    const string kAppVersion = "kAppVersion";
    const string kLevelData = "kLevelData_";
    const string kTutorialLevelData = "kTutorialLevelData";
    public const string currentSettingsPrefix = "kEcSettings_";
    public const string newSettingsPrefix = "kEcSettings_new_";

    public DateTime dateOfLastAdShown;
    public int playTimeInMinutesAtLastRewardedVideo;
    public int totalPlayTime;
    public DateTime dateOfFirstLaunch;
    /// <summary>
    /// Set anew by each Init, so it holds the last start or return to the foreground.
    /// </summary>
    public DateTime dateAppReceivedFocus;
    public string _applicationVersion = "";
    /// <summary>
    /// Raised by a load that finds a different stored version. The next save stores the running
    /// version, so a later start with the same version leaves it false.
    /// </summary>
    public bool _applicationVersionChanged;
    public TutorialLevelData[] userTutorialLevelData = Array.Empty<TutorialLevelData>();

    /// <summary>Address of the settings document; empty in this build.</summary>
    public string newLevelTimesURL = "";
    public bool requestRunning;

    [NonSerialized] public EconomyPlayTimeTimer? playTimeTimer;
    [NonSerialized] public NotificationsManager? notificationsManager;
    [NonSerialized] public AdManager? adManager;
    /// <summary>Slot for a bonus-lives countdown; no feature fills it (lives do not refill with time).</summary>
    [NonSerialized] public EconomyTimer? bonusLivesTimer;

    [NonSerialized] Rollpath.Engine.Engine? ownerEngine;
    /// <summary>
    /// Set in Awake on a second economy, whose later callbacks then return at once; without it,
    /// that object's Start would load the state and subscribe to the game events as well.
    /// </summary>
    [NonSerialized] bool duplicate;
    [NonSerialized] bool infoLoaded;

    public static bool applicationVersionChanged => live?._applicationVersionChanged ?? false;

    /// <summary>Saves everything when an economy exists.</summary>
    public static void Save() => live?.SaveInfoToStore();

    // ---- lifecycle ----

    protected override void Awake()
    {
        ownerEngine = Rollpath.Engine.Engine.current;
        if (live is { } other && other != this)
        {
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        instance = this;
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (duplicate) return;
        Init();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (duplicate || instance != this) return;
        if (paused)
        {
            // pause the clock first so the save holds the time played up to now
            PausePlayTimeTimer();
            // The counter is cleared only when all three conditions hold. It is not among the
            // values SaveUserData writes, so this changes memory alone.
            if (Game.gameState == GameState.Paused && Game.currentLevelNumber != -1
                && Globals.appBackgroundReason == AppBackgroundReason.Unknown)
                livesSpentPerCheckPoint = 0;
            SaveInfoToStore();
        }
        else
        {
            Log.Info("!!!App received FOCUS!!!");
            // The stored values are not read again, since infoLoaded is set, but Init asks for new
            // settings and restarts the clock that the pause stopped.
            Init();
            // InitNotifications returns early once the manager exists, so the check it makes at
            // creation has to be repeated here; the offers are refreshed only when it reports
            // true.
            if (notificationsManager is not null && notificationsManager.CheckForCheating())
            {
                RefreshActiveNotifications();
                IsNotificationReadyAndAvailable(NotificationsManager.NotificationName.DailyReward);
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        if (duplicate || instance != this) return;
        // The clock stops before the save, as on a pause, so the stored total is the final one.
        PausePlayTimeTimer();
        SaveInfoToStore();
    }

    protected override void OnDestroy()
    {
        if (duplicate || instance != this) return;
        // Without this, Game would go on holding this object and calling its handlers after it is
        // destroyed.
        Game.GameStateChangedEvent -= GameStateChanged;
        Game.CheckpointActivatedEvent -= CheckpointReached;
        SaveInfoToStore();
        instance = null;
    }

    /// <summary>The start-up run: before the first frame and after every return to the foreground.</summary>
    public void Init()
    {
        dateAppReceivedFocus = EconomyClocks.utcNow;
        // Loading comes first because later steps use its results: the timer takes totalPlayTime
        // and the notifications manager takes currentSettings.
        LoadInfoFromStore();
        RequestNewSettings();
        InitPlayTimeTimer();
        InitNotifications();
        RefreshHighestFinishedLevelI();
        // Removing before adding keeps one subscription however often Init runs, and removing a
        // handler that is not there does nothing. With the adding alone, a second Init would make
        // each event reach the handlers twice.
        Game.GameStateChangedEvent -= GameStateChanged;
        Game.CheckpointActivatedEvent -= CheckpointReached;
        Game.GameStateChangedEvent += GameStateChanged;
        Game.CheckpointActivatedEvent += CheckpointReached;
    }

    /// <summary>Starts a settings download unless one is running.</summary>
    public void RequestNewSettings()
    {
        if (requestRunning) return;
        StartSettingsDownload();
    }

    /// <summary>The download routine, supplied with the settings download.</summary>
    partial void StartSettingsDownload();

    // ---- load ----

    /// <summary>Loads every stored value once per economy; later calls keep the state in memory.</summary>
    public void LoadInfoFromStore()
    {
        if (infoLoaded) return;
        infoLoaded = true;

        // The default −1 tells an absent key from a stored 0. Only then are the tutorial records
        // read: 4 records with 3 finished give 3 points, and once a save has stored that number,
        // later starts use it directly.
        bonusStartPoints = EconomyStore.GetInt(kBonusStartPoints, -1);
        if (bonusStartPoints == -1)
        {
            bonusStartPoints = 0;
            LoadUserTutorialLevelData();
            foreach (var t in userTutorialLevelData)
                if (t.finished) bonusStartPoints++;
        }
        else bonusStartPoints = NotNegative(bonusStartPoints, kBonusStartPoints);

        // Here too −1 means nothing stored and gives the starting amount, while a stored 0 stays
        // 0. Other values are forced into range, so −5 becomes 0 and anything above the maximum
        // becomes the maximum. Wildcards follow the same rule.
        _lives = EconomyStore.GetInt(kLives, -1);
        _lives = _lives == -1 ? EconomySettings.startingLives : Clamp(_lives, 0, EconomySettings.maxLives, kLives);
        _wildcards = EconomyStore.GetInt(kWildcards, -1);
        _wildcards = _wildcards == -1 ? EconomySettings.startingWildcards : Clamp(_wildcards, 0, EconomySettings.maxWildcards, kWildcards);

        // Without a stored date, the first launch is the current UTC day at midnight, with the
        // time of day cut off.
        dateOfFirstLaunch = EconomyStore.GetDate(kDateOfFirstLaunch, EconomyClocks.utcNow.Date);

        // A missing version does not count as a change; only a stored one that differs raises the
        // flag. In each branch the field ends up as the running version, ready for the next save.
        var storedVersion = UserPrefs.getString(kAppVersion, "");
        if (string.IsNullOrEmpty(storedVersion)) _applicationVersion = Globals.applicationVersion;
        else if (storedVersion != Globals.applicationVersion)
        {
            _applicationVersionChanged = true;
            _applicationVersion = Globals.applicationVersion;
        }
        else _applicationVersion = storedVersion;

        // With nothing stored, now is used, as if an ad had just been shown.
        dateOfLastAdShown = EconomyStore.GetDate(kdateOfLastAdShown, EconomyClocks.utcNow);
        playTimeInMinutesAtLastRewardedVideo = NotNegative(EconomyStore.GetInt(kPlayTimeAtLastRewardedVideo, 0), kPlayTimeAtLastRewardedVideo);
        totalPlayTime = NotNegative(EconomyStore.GetInt(kTotalPlayTime, 0), kTotalPlayTime);
        livesRewardedPerPlayTime = EconomyStore.GetInt(kLivesRewardedPerPlayTime, 0);
        livesSpentPerPlayTime = EconomyStore.GetInt(kLivesSpentPerPlayTime, 0);
        _livesSpentPerWildcard = EconomyStore.GetInt(kLivesSpentPerWildcard, 0);
        _totalLivesSpent = EconomyStore.GetInt(kTotalLivesSpent, 0);
        _totalLivesRewarded = EconomyStore.GetInt(kTotalLivesRewarded, 0);
        _totalWildcardsSpent = EconomyStore.GetInt(kTotalWildcardsSpent, 0);
        _totalWildcardsRewarded = EconomyStore.GetInt(kTotalWildcardsRewarded, 0);
        _recordAttemptsStarted = EconomyStore.GetInt(kRecordAttemptsStarted, 0);
        _recordAttemptsAchieved = EconomyStore.GetInt(kRecordAttemptsAchieved, 0);

        LoadEconomySettings();
        LoadUserLevelData_CustomEncoding();
    }

    static int Clamp(int value, int min, int max, string key)
    {
        if (value >= min && value <= max) return value;
        int c = Math.Clamp(value, min, max);
        Log.Warning($"Stored value {value} under \"{key}\" is out of range; using {c}");
        return c;
    }

    /// <summary>
    /// The upper bound is the largest int, so only negative values change: −3 becomes 0 and is
    /// logged, 250 stays.
    /// </summary>
    static int NotNegative(int value, string key) => Clamp(value, 0, int.MaxValue, key);

    public void LoadEconomySettings()
    {
        currentSettings = new EconomyVariableSettings(currentSettingsPrefix);
        currentSettings.LoadFromStore(true);
        // The pending set is kept only if its load reports true, so a null newSettings means that
        // nothing waits to be applied.
        var pending = new EconomyVariableSettings(newSettingsPrefix);
        newSettings = pending.LoadFromStore(false) ? pending : null;
    }

    /// <summary>
    /// Fits the stored records to the number of levels. With 12 levels and 10 stored records,
    /// indexes 0 to 9 are kept and 10 and 11 become new ones; with 15 stored, all 15 stay and are
    /// written back at the next save.
    /// </summary>
    public void LoadUserLevelData_CustomEncoding()
    {
        int count = Globals.levelsCount;
        if (!LevelData.Decode(UserPrefs.getString(kLevelData, ""), out var decoded))
        {
            userLevelData = new LevelData[count];
            for (int i = 0; i < count; i++) userLevelData[i] = LevelData.NewRecord(i);
            return;
        }
        if (decoded.Length < count)
        {
            var full = new LevelData[count];
            for (int i = 0; i < count; i++) full[i] = i < decoded.Length ? decoded[i] : LevelData.NewRecord(i);
            userLevelData = full;
            return;
        }
        userLevelData = decoded;
    }

    /// <summary>
    /// SaveUserData does not write this text; the result lives on only through bonusStartPoints.
    /// </summary>
    public void LoadUserTutorialLevelData()
    {
        userTutorialLevelData = TutorialLevelData.Decode(UserPrefs.getString(kTutorialLevelData, ""), out var d)
            ? d : Array.Empty<TutorialLevelData>();
    }

    // ---- save ----

    /// <summary>Writes everything and flushes the store. Does nothing before the stored values were loaded, so defaults never overwrite them.</summary>
    public void SaveInfoToStore()
    {
        if (!infoLoaded) return;
        SaveUserData();
        SaveEconomySettings();
        UserPrefs.Save();
    }

    /// <summary>
    /// Sets the values without flushing them; SaveInfoToStore flushes once, after the settings are
    /// written too. It does not test infoLoaded itself, so a direct call before the load would
    /// write the fields' initial values over the stored ones.
    /// </summary>
    public void SaveUserData()
    {
        UserPrefs.setInt(kBonusStartPoints, bonusStartPoints);
        UserPrefs.setInt(kLives, _lives);
        UserPrefs.setInt(kWildcards, _wildcards);
        EconomyStore.SetDate(kdateOfLastAdShown, dateOfLastAdShown);
        UserPrefs.setInt(kPlayTimeAtLastRewardedVideo, playTimeInMinutesAtLastRewardedVideo);
        EconomyStore.SetDate(kDateOfFirstLaunch, dateOfFirstLaunch);
        UserPrefs.setString(kAppVersion, _applicationVersion);
        UserPrefs.setInt(kTotalLivesSpent, _totalLivesSpent);
        UserPrefs.setInt(kTotalLivesRewarded, _totalLivesRewarded);
        UserPrefs.setInt(kTotalWildcardsSpent, _totalWildcardsSpent);
        UserPrefs.setInt(kTotalWildcardsRewarded, _totalWildcardsRewarded);
        // A living timer has the current total; totalPlayTime, the value that seeded it, serves
        // only when there is no timer.
        UserPrefs.setInt(kTotalPlayTime, Alive(playTimeTimer) ? playTimeTimer!.GetTotalPlayTime() : totalPlayTime);
        UserPrefs.setInt(kLivesSpentPerPlayTime, livesSpentPerPlayTime);
        UserPrefs.setInt(kLivesRewardedPerPlayTime, livesRewardedPerPlayTime);
        UserPrefs.setInt(kLivesSpentPerWildcard, _livesSpentPerWildcard);
        UserPrefs.setInt(kRecordAttemptsStarted, _recordAttemptsStarted);
        UserPrefs.setInt(kRecordAttemptsAchieved, _recordAttemptsAchieved);
        UserPrefs.setString(kLevelData, LevelData.Encode(userLevelData));
    }

    /// <summary>
    /// The pending set is stored as well, so it outlasts a restart until ApplyNewSettingsI merges
    /// and deletes it. A set that is null is skipped.
    /// </summary>
    public void SaveEconomySettings()
    {
        currentSettings?.SaveToStore();
        newSettings?.SaveToStore();
    }

    // ---- play time ----

    public void InitPlayTimeTimer()
    {
        Log.Info("init play timer");
        // The timer is created, seeded and subscribed to once; while it lives, later calls only
        // start it again. Subscribing outside this branch would run PlayTimeChanged several times
        // for one event.
        if (!Alive(playTimeTimer))
        {
            playTimeTimer = gameObject.AddComponent<EconomyPlayTimeTimer>();
            playTimeTimer.Init(totalPlayTime);
            playTimeTimer.PlayTimeTriggerEvent += PlayTimeChanged;
        }
        playTimeTimer!.StartTimer();
    }

    public void PausePlayTimeTimer()
    {
        if (Alive(playTimeTimer)) playTimeTimer!.PauseTimer();
    }

    /// <summary>
    /// Restarts an existing timer but does not create one; that is left to InitPlayTimeTimer.
    /// </summary>
    public void StartPlayTimeTimer()
    {
        if (Alive(playTimeTimer)) playTimeTimer!.StartTimer();
    }

    /// <summary>Whole seconds of play time; 0 without an economy.</summary>
    public static int GetTotalPlayTime()
    {
        var e = live;
        if (e is null) return 0;
        if (!Alive(e.playTimeTimer))
        {
            Log.Warning("PlayTimeTimer NOT FOUND !!!");
            return 0;
        }
        return e.playTimeTimer!.GetTotalPlayTime();
    }

    /// <summary>Handler of the clock's label event: the per-play-time counters start again.</summary>
    public void PlayTimeChanged(string newPlayTimeString)
    {
        // These two counters cover only the stretch since the last event, while the running totals
        // of lives spent and rewarded are left alone.
        livesRewardedPerPlayTime = 0;
        livesSpentPerPlayTime = 0;
    }
}
