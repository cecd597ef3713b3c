// TEMPORARY stand-ins for types that arrive with other branches (session: Game, GameState, GameMode, Globals,
// UserPrefs; utils: Utils time-span codecs). Written against their documented names so the economy compiles
// and tests run now. Delete this file when those branches are merged and fix the compile.
using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Game.SetGameState takes these values in whatever order the caller gives; it checks no
/// transition.
/// </summary>
public enum GameState
{
    NoGame = -1, CanceledSpawn = 1, WillSpawn = 2, LevelLoading = 11, LevelReady = 12, Playing = 21,
    ReadyToStart = 22, ReadyToContinue = 23, Paused = 24, Finished = 25, SpawningForStart = 26,
    SpawningForRestart = 27, SpawningForReset = 28,
}

public enum GameMode { Unknown = -1, Normal = 1, NormalWildcard = 2 }

public enum AppBackgroundReason { Unknown = 0, Ad = 1, RewardedAd = 2, Twitter = 3, Facebook = 4, SocialOther = 5 }

public static class Globals
{
    public static int levelsCount = 54;
    public static int arenaCount = 9;
    public static string applicationVersion = "0.0.1";
    /// <summary>
    /// SocialManager sets the share's reason before calling the platform and puts Unknown back when
    /// the share ends.
    /// </summary>
    public static AppBackgroundReason appBackgroundReason = AppBackgroundReason.Unknown;
}

public delegate void GameEventHandler();
public delegate void CheckpointEventHandler(int checkPointNumber);

public class Game : Component
{
    /// <summary>
    /// Writing this field directly changes the state without raising GameStateChangedEvent;
    /// SetGameState does both.
    /// </summary>
    public static GameState gameState = GameState.NoGame;
    public static GameState gameStatePrevious = GameState.NoGame;
    public static int currentLevelNumber = -1;
    public static GameMode currentGameMode = GameMode.Unknown;
    public static float levelTime { get; set; }

    public static event GameEventHandler? GameStateChangedEvent;
    public static event CheckpointEventHandler? CheckpointActivatedEvent;

    /// <summary>
    /// Both fields are updated before the event, so a handler reads a matching pair: going from
    /// Playing to Paused it sees previous Playing and current Paused. Setting the same state again
    /// still raises the event, with both fields equal.
    /// </summary>
    public static void SetGameState(GameState state)
    {
        gameStatePrevious = gameState;
        gameState = state;
        GameStateChangedEvent?.Invoke();
    }

    /// <summary>
    /// An event can be raised only from inside its own class, so other classes fire it through
    /// here.
    /// </summary>
    public static void FireCheckpointActivatedEvent(int n) => CheckpointActivatedEvent?.Invoke(n);

    /// <summary>
    /// Clearing the events drops their subscribers too; whoever still needs them must subscribe
    /// again.
    /// </summary>
    internal static void ResetForTests()
    {
        gameState = gameStatePrevious = GameState.NoGame;
        currentLevelNumber = -1;
        currentGameMode = GameMode.Unknown;
        levelTime = 0;
        GameStateChangedEvent = null;
        CheckpointActivatedEvent = null;
    }

    internal static int stateChangedSubscribers => GameStateChangedEvent?.GetInvocationList().Length ?? 0;
    internal static int checkpointSubscribers => CheckpointActivatedEvent?.GetInvocationList().Length ?? 0;
}

public static class UserPrefs
{
    /// <summary>
    /// Values are boxed under the type they were set with, and bools are held as the ints 1 and 0.
    /// A getter that finds another type returns its default without converting.
    /// </summary>
    internal static readonly Dictionary<string, object> store = new();
    /// <summary>
    /// Counts the calls of Save, which writes nothing anywhere.
    /// </summary>
    internal static int saveCount;

    /// <summary>
    /// Reads ints too: a stored 5 gives true, 0 gives false, and a stored float gives the default.
    /// </summary>
    public static bool getBool(string key, bool def) => store.TryGetValue(key, out var v) && v is int i ? i != 0 : def;
    public static void setBool(string key, bool value) => store[key] = value ? 1 : 0;
    public static int getInt(string key, int def) => store.TryGetValue(key, out var v) && v is int i ? i : def;
    public static void setInt(string key, int value) => store[key] = value;
    public static float getFloat(string key, float def) => store.TryGetValue(key, out var v) && v is float f ? f : def;
    public static void setFloat(string key, float value) => store[key] = value;
    public static string getString(string key, string def) => store.TryGetValue(key, out var v) && v is string s ? s : def;
    public static void setString(string key, string value) => store[key] = value;
    /// <summary>
    /// Looks at the key alone, so it can be true while a getter of another type still returns its
    /// default.
    /// </summary>
    public static bool HasKey(string key) => store.ContainsKey(key);
    public static void DeleteKey(string key) => store.Remove(key);
    public static void Save() => saveCount++;
}

public static partial class Utils
{
    /// <summary>
    /// Writes days, hours, minutes and seconds, and milliseconds only when they are not zero: 1 day
    /// 02:03:04.005 becomes "1,2,3,4,5", and without the 5 ms "1,2,3,4". Anything finer than a
    /// millisecond is dropped.
    /// </summary>
    public static string EncodeTimeSpan(TimeSpan t)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = string.Join(",", t.Days.ToString(inv), t.Hours.ToString(inv), t.Minutes.ToString(inv), t.Seconds.ToString(inv));
        return t.Milliseconds != 0 ? s + "," + t.Milliseconds.ToString(inv) : s;
    }

    /// <summary>
    /// Returns false with a zero span for null, empty or fewer than four fields. A field that is
    /// not an integer makes int.Parse throw instead.
    /// </summary>
    public static bool DecodeTimeSpan(string? encoded, out TimeSpan timeSpan)
    {
        timeSpan = TimeSpan.Zero;
        if (string.IsNullOrEmpty(encoded)) return false;
        var f = encoded.Split(',');
        if (f.Length < 4) return false;
        var inv = CultureInfo.InvariantCulture;
        int ms = f.Length == 5 ? int.Parse(f[4], NumberStyles.Integer, inv) : 0;
        // The fields are added up, so they need not stay within clock ranges: "0,0,1,5" gives 65
        // seconds and so does "0,0,0,65".
        timeSpan = TimeSpan.FromDays(int.Parse(f[0], NumberStyles.Integer, inv))
                   + TimeSpan.FromHours(int.Parse(f[1], NumberStyles.Integer, inv))
                   + TimeSpan.FromMinutes(int.Parse(f[2], NumberStyles.Integer, inv))
                   + TimeSpan.FromSeconds(int.Parse(f[3], NumberStyles.Integer, inv))
                   + TimeSpan.FromMilliseconds(ms);
        return true;
    }

    /// <summary>
    /// The separator must not be a comma, which already parts the fields of one span.
    /// </summary>
    public static string EncodeTimeSpanList(List<TimeSpan> list, char separator) =>
        string.Join(separator, list.Select(EncodeTimeSpan));

    /// <summary>
    /// Null or empty text is a valid empty list. Empty items are skipped, and an item with too few
    /// fields makes the result false while the other spans are still kept.
    /// </summary>
    public static bool DecodeTimeSpanList(string? encoded, out List<TimeSpan> list, char separator)
    {
        list = new List<TimeSpan>();
        if (string.IsNullOrEmpty(encoded)) return true;
        bool ok = true;
        foreach (var item in encoded.Split(separator))
        {
            if (item.Length == 0) continue;
            if (DecodeTimeSpan(item, out var t)) list.Add(t); else ok = false;
        }
        return ok;
    }
}
