using Rollpath.Engine;

namespace Rollpath.Game;

public delegate void LivesChangedEventHandler(int deltaLives);
public delegate void WildcardsChangedEventHandler(int deltaWildcards);

/// <summary>
/// The menu front end's bookkeeping: lives, wildcards, one record per level and statistics, all derived from
/// the game session's state changes and checkpoints. A run started in mode Normal costs one life, one played on
/// a wildcard none; a finish scores 0 to 5 points against the level's five time thresholds, keeps the best time
/// and only ever raises the points. Static operations answer a harmless default when no economy exists.
/// </summary>
public partial class Economy : Component
{
    public static Economy? instance;

    /// <summary>Highest level number with a record above 0; 0 when none.</summary>
    public static int highestFinishedLevel;

    public int _lives;
    public int _wildcards;
    public int bonusStartPoints;
    public LevelData[] userLevelData = Array.Empty<LevelData>();
    [NonSerialized] public EconomyVariableSettings? currentSettings;
    [NonSerialized] public EconomyVariableSettings? newSettings;

    public int _totalLivesSpent;
    public int _totalLivesRewarded;
    public int _totalWildcardsSpent;
    public int _totalWildcardsRewarded;
    public int _livesSpentPerWildcard;
    public int livesSpentPerPlayTime;
    public int livesRewardedPerPlayTime;
    public int _recordAttemptsStarted;
    public int _recordAttemptsAchieved;

    public int recordAttemptCount;
    public bool recordAttemptInProgress;
    public float recordAttemptRecord = -1f;
    public int lastCheckPoint = -1;
    public int currentCheckPoint;
    public int livesSpentPerCheckPoint;
    public bool levelStarted;

    public static event LivesChangedEventHandler? LivesChangedEvent;
    public static event WildcardsChangedEventHandler? WildcardsChangedEvent;

    /// <summary>The economy when it exists and its engine still runs.</summary>
    static Economy? live
    {
        get
        {
            var e = instance;
            return e is not null && e.IsAlive() && !e.duplicate && e.ownerEngine is { isShutDown: false } ? e : null;
        }
    }

    internal static void ResetStatics()
    {
        instance = null;
        highestFinishedLevel = 0;
        LivesChangedEvent = null;
        WildcardsChangedEvent = null;
        ActiveNotificationsChangedEvent = null;
    }

    // ---- static facade ----

    public static bool hasInstance => live is not null;
    public static int lives => live?._lives ?? -1;
    public static int wildcards => live?._wildcards ?? 0;
    public static int livesForRecord => live?.currentSettings?.livesForRecord ?? 0;

    public static int totalPoints
    {
        get
        {
            var e = live;
            if (e is null) return 0;
            int sum = e.bonusStartPoints;
            foreach (var d in e.userLevelData) sum += d.currentPoints;
            return sum;
        }
    }

    public static int totalLivesSpent => live?._totalLivesSpent ?? 0;
    public static int totalLivesRewarded => live?._totalLivesRewarded ?? 0;
    public static int totalWildcardsSpent => live?._totalWildcardsSpent ?? 0;
    public static int totalWildcardsRewarded => live?._totalWildcardsRewarded ?? 0;
    public static int livesSpentPerWildcard => live?._livesSpentPerWildcard ?? 0;

    /// <summary>Adds (or with a negative amount removes) lives, clamped to 0..9999; false when it would go below 0 or there is no economy.</summary>
    public static bool AddLives(int livesToAdd) => live?.AddLivesI(livesToAdd) ?? false;

    /// <summary>Spends one life; false when none was left or there is no economy.</summary>
    public static bool ConsumeLife() => live?.ConsumeLifeI() ?? false;

    /// <summary>Adds wildcards, clamped to 0..999; false for 0, below 0, or without an economy.</summary>
    public static bool AddWildcards(int wildcardsToAdd) => live?.AddWildcardsI(wildcardsToAdd) ?? false;

    /// <summary>Spends one wildcard; false when none was left or there is no economy.</summary>
    public static bool ConsumeWildcard() => live?.ConsumeWildcardI() ?? false;

    public static int GetNumberOfPointsForTime(int levelNumber, float timeInSeconds)
    {
        var e = live;
        return e is null ? -1 : GetNumberOfPointsForTimeI(levelNumber, timeInSeconds, e.currentSettings);
    }

    /// <summary>A copy of the level's thresholds in force, else the built-in row, else null.</summary>
    public static float[]? GetPointTimesForLevel(int levelNumber) =>
        live?.currentSettings?.GetTimesForLevel(levelNumber) ?? EconomySettings.CopyTimesForLevel(levelNumber)?.ToArray();

    public static LevelData? GetLevelData(int levelNumber)
    {
        var e = live;
        if (e is null || levelNumber < 1 || levelNumber > e.userLevelData.Length) return null;
        return e.userLevelData[levelNumber - 1];
    }

    public static void RefreshHighestFinishedLevel()
    {
        var e = live;
        if (e is null) highestFinishedLevel = 0;
        else e.RefreshHighestFinishedLevelI();
    }

    public static int GetHighestFinishedLevel(bool refresh)
    {
        if (refresh) RefreshHighestFinishedLevel();
        return highestFinishedLevel;
    }

    public static int GetWildcardsForArenaUnlock() => 0;

    public static void AddWildcardsForArenaUnlock() { }

    public static void FireLivesChangedEvent(int deltaLives) =>
        RaiseEach(LivesChangedEvent, h => ((LivesChangedEventHandler)h)(deltaLives), nameof(LivesChangedEvent));

    public static void FireWildcardsChangedEvent(int deltaWildcards) =>
        RaiseEach(WildcardsChangedEvent, h => ((WildcardsChangedEventHandler)h)(deltaWildcards), nameof(WildcardsChangedEvent));

    /// <summary>Calls each subscriber in order; one that throws is logged and the others still run.</summary>
    static void RaiseEach(Delegate? d, Action<Delegate> call, string eventName)
    {
        if (d is null) return;
        foreach (var h in d.GetInvocationList())
        {
            try { call(h); }
            catch (Exception e) { Log.Exception(e, "Economy." + eventName + " handler"); }
        }
    }

    // ---- lives and wildcards ----

    /// <summary>The event carries the change that happened and is raised only when the count changed.</summary>
    public bool AddLivesI(int livesToAdd)
    {
        int old = _lives;
        long v = (long)_lives + livesToAdd;
        bool ok = true;
        if (v < 0) { v = 0; ok = false; }
        if (v > EconomySettings.maxLives) v = EconomySettings.maxLives;
        _lives = (int)v;
        if (_lives != old) FireLivesChangedEvent(_lives - old);
        return ok;
    }

    public bool ConsumeLifeI()
    {
        if (!AddLivesI(-1)) return false;
        _totalLivesSpent++;
        livesSpentPerCheckPoint++;
        livesSpentPerPlayTime++;
        _livesSpentPerWildcard++;
        return true;
    }

    public bool AddWildcardsI(int wildcardsToAdd)
    {
        if (wildcardsToAdd == 0) return false;
        int old = _wildcards;
        long v = (long)_wildcards + wildcardsToAdd;
        bool ok = true;
        if (v < 0) { v = 0; ok = false; }
        if (v > EconomySettings.maxWildcards) v = EconomySettings.maxWildcards;
        _wildcards = (int)v;
        if (_wildcards != old) FireWildcardsChangedEvent(_wildcards - old);
        return ok;
    }

    public bool ConsumeWildcardI()
    {
        if (!AddWildcardsI(-1)) return false;
        _livesSpentPerWildcard = 0;
        _totalWildcardsSpent++;
        return true;
    }

    // ---- points ----

    /// <summary>
    /// Points for a finish time under a settings record: 0 above the slowest threshold, 5 at or below the
    /// fastest, k when th[k−1] ≥ t > th[k]; −1 for a time of 0, no record, no thresholds or no match.
    /// </summary>
    public static int GetNumberOfPointsForTimeI(int levelNumber, float timeInSeconds, EconomyVariableSettings? settings)
    {
        if (timeInSeconds == 0f || settings is null) return -1;
        var th = settings.GetTimesForLevel(levelNumber);
        if (th is null || th.Length == 0) return -1;
        int n = th.Length;
        float t = timeInSeconds;
        if (t > th[0]) return 0;
        if (t <= th[n - 1]) return n;
        for (int i = 1; i < n; i++)
            if (th[i - 1] >= t && t > th[i]) return i;
        return -1;
    }

    public void RefreshHighestFinishedLevelI()
    {
        highestFinishedLevel = 0;
        int count = Math.Min(Globals.levelsCount, userLevelData.Length);
        for (int n = 1; n <= count; n++)
            if (userLevelData[n - 1].record > 0) highestFinishedLevel = n;
    }

    // ---- reaction to the game session ----

    static bool IsNormalMode(GameMode mode) => mode is GameMode.Normal or GameMode.NormalWildcard;

    /// <summary>Handler of the session's state changes: derives lives, visits, starts and finishes from the (previous, current) pair.</summary>
    public void GameStateChanged()
    {
        var cur = Game.gameState;
        var prev = Game.gameStatePrevious;
        var mode = Game.currentGameMode;
        int n = Game.currentLevelNumber;
        bool normal = IsNormalMode(mode);

        if (cur == GameState.Playing && mode == GameMode.Normal)
        {
            if (prev is GameState.ReadyToStart or GameState.ReadyToContinue) ConsumeLifeI();
        }
        else if (prev == GameState.SpawningForRestart && cur == GameState.ReadyToStart)
        {
            if (normal) livesSpentPerCheckPoint = 0;
        }
        else if (cur == GameState.LevelLoading)
        {
            recordAttemptCount = 0;
            recordAttemptRecord = -1f;
            recordAttemptInProgress = false;
            return;
        }

        if (n == -1) return;
        if (!normal) return;
        if (n - 1 < 0 || n - 1 >= userLevelData.Length) return;

        if (cur == GameState.ReadyToStart) userLevelData[n - 1].visited = true;
        else if (prev == GameState.ReadyToStart && cur == GameState.Playing) LevelStarted(n);
        else if (prev == GameState.Playing && cur == GameState.Finished) LevelFinished(n);
        else if (cur == GameState.NoGame && prev is GameState.Paused or GameState.ReadyToContinue)
        {
            levelStarted = false;
            livesSpentPerCheckPoint = 0;
        }
    }

    void LevelStarted(int n)
    {
        var d = userLevelData[n - 1];
        lastCheckPoint = -1;
        currentCheckPoint = 0;
        if (d.currentPoints < EconomySettings.maxPointsForLevel)
        {
            int slot = d.record != 0f ? d.currentPoints + 1 : 0;
            CountRun(d.attemptsPerPoint, slot);
        }
        else
        {
            if (!recordAttemptInProgress)
            {
                recordAttemptInProgress = true;
                recordAttemptRecord = d.record;
                _recordAttemptsStarted++;
            }
            recordAttemptCount++;
        }
        levelStarted = true;
    }

    static void CountRun(int[] slots, int slot)
    {
        if (slot < 0 || slot >= slots.Length) return;
        slots[slot] = slots[slot] == -1 ? 1 : slots[slot] + 1;
    }

    void LevelFinished(int n)
    {
        var d = userLevelData[n - 1];
        float t = Game.levelTime;
        CheckpointReached(99);
        if (recordAttemptInProgress && t < recordAttemptRecord)
        {
            recordAttemptRecord = -1f;
            recordAttemptCount = 0;
            recordAttemptInProgress = false;
            _recordAttemptsAchieved++;
        }
        livesSpentPerCheckPoint = 0;

        int p = GetNumberOfPointsForTimeI(n, t, currentSettings);
        if (p == -1)
        {
            Log.Warning("Could not get points for level " + n);
            return;
        }

        var slots = d.attemptsPerPoint;
        if (d.record == 0f)
        {
            d.record = t;
            d.currentPoints = p;
            if (p > 0 && p < slots.Length)
            {
                int count = Math.Max(slots[0], 0);
                MoveCount(slots, 0, p, count);
            }
        }
        else if (t < d.record)
        {
            if (d.currentPoints >= EconomySettings.maxPointsForLevel)
            {
                int reward = currentSettings?.livesForRecord ?? EconomySettings.livesForRecord;
                if (reward > 0)
                {
                    _totalLivesRewarded += reward;
                    livesRewardedPerPlayTime += reward;
                    AddLivesI(reward);
                }
            }
            d.record = t;
            if (p > d.currentPoints)
            {
                int from = -1;
                for (int k = slots.Length - 1; k >= 0; k--)
                    if (slots[k] != -1) { from = k; break; }
                int count = from >= 0 ? slots[from] : 0;
                if (p < slots.Length) MoveCount(slots, from, p, count);
                d.currentPoints = p;
            }
        }
        levelStarted = false;
    }

    /// <summary>Moves a run count into slot <paramref name="to"/>: the source becomes −1, unused slots below become 0.</summary>
    static void MoveCount(int[] slots, int from, int to, int count)
    {
        if (from >= 0) slots[from] = -1;
        for (int k = 0; k < to; k++)
            if (slots[k] == -1) slots[k] = 0;
        slots[to] = count;
    }

    /// <summary>Handler of the checkpoint event (the finish counts as checkpoint 99).</summary>
    public void CheckpointReached(int checkPointNumber)
    {
        if (checkPointNumber == -1)
            Log.Warning("WTF!!! REACHED CHECKPOINT -1:  lastCheckPoint=" + lastCheckPoint + " currentCheckPoint=" + currentCheckPoint);
        if (Game.gameState is not (GameState.Playing or GameState.Finished)) return;
        if (checkPointNumber == currentCheckPoint) return;
        lastCheckPoint = currentCheckPoint;
        currentCheckPoint = checkPointNumber;
        livesSpentPerCheckPoint = 0;
    }
}
