/*
 * Loads one GameData record from Prefs, keeps it in memory and writes it back as JSON. Awake
 * claims the shared instance, then ReadData fills the record before SetStartDate works out the day
 * count from a second key. Changes reach Prefs only through SaveData, which runs on pause, on quit
 * and when a skin is unlocked. Until ReadData has run the record is null, and the methods that
 * change or save it then do nothing.
 */
using System.Globalization;
using System.Text.Json;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The small statistics record, stored as JSON under "DATABASE".</summary>
[Serializable]
public class GameData
{
    public int level;
    public int diamond;
    public int curHop;
    public bool sound = true;
    public bool haptic = true;
    public List<bool> hopSkins = Enumerable.Range(0, 27).Select(i => i == 0).ToList();
    public int timePlay;
    public int loopLevel;
    public int countFullAds;
    public int countRewardAds;

    /// <summary>
    /// Levels count from 0 within a loop of 380, so loopLevel 2 and level 5 show as 2 * 380 + 5 + 1
    /// = 766.
    /// </summary>
    public int GetLevelShow() => loopLevel * 380 + level + 1;
}

/// <summary>The map front end's statistics record: play time, first session, days since the first start.</summary>
public partial class Database : Component
{
    public const string PrefsKey = "DATABASE";
    public const string StartDateKey = "DATE_INITIALIZED";

    static Database? current;
    /// <summary>
    /// GameData holds public fields, which the serializer skips unless IncludeFields is set.
    /// </summary>
    static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    /// <summary>The record; none while it does not exist.</summary>
    public static Database? instance => current is not null && current.IsAlive() ? current : null;

    /// <summary>The local wall clock of the start date; tests replace it.</summary>
    public static Func<DateTime> localNow = () => DateTime.Now;

    public GameData? database;
    public float lastTimePlay;
    public bool isFirstSession;
    public int dayActive;

    protected override void Awake()
    {
        // A second component leaves a living holder in place, yet still reads a record of its own.
        if (instance is null) current = this;
        ReadData();
        SetStartDate();
    }

    public void ReadData()
    {
        if (Prefs.HasKey(PrefsKey))
        {
            var text = Prefs.GetString(PrefsKey, "");
            try
            {
                database = JsonSerializer.Deserialize<GameData>(text, options);
            }
            catch (JsonException e)
            {
                Log.Warning("Database: the stored statistics do not read (" + e.Message + "); starting afresh");
                database = null;
            }
            if (database is not null)
            {
                // A stored null replaces the field's initial list, so the default flags are put
                // back.
                database.hopSkins ??= new GameData().hopSkins;
                isFirstSession = false;
                return;
            }
            // Reached after unreadable text or a stored JSON null; the key existed, so this does
            // not count as a first session.
            database = new GameData();
            SaveData();
            isFirstSession = false;
            return;
        }
        database = new GameData();
        SaveData();
        isFirstSession = true;
    }

    public void SaveData()
    {
        if (database is null) return;
        Prefs.SetString(PrefsKey, JsonSerializer.Serialize(database, options));
        Prefs.Save();
    }

    public void SetStartDate()
    {
        if (!Prefs.HasKey(StartDateKey))
        {
            Prefs.SetString(StartDateKey, localNow().ToString("o", CultureInfo.InvariantCulture));
            dayActive = 0;
            return;
        }
        var text = Prefs.GetString(StartDateKey, "");
        if (!UserPrefs.TryParseDate(text, out var start))
        {
            Log.Warning("Database: the stored start date does not read (\"" + text + "\"); counting from today");
            Prefs.SetString(StartDateKey, localNow().ToString("o", CultureInfo.InvariantCulture));
            dayActive = 0;
            return;
        }
        // Subtracting DateTime values ignores their Kind, so a UTC start must become local before
        // it is compared with localNow.
        if (start.Kind == DateTimeKind.Utc) start = start.ToLocalTime();
        // Counts full 24-hour spans, not calendar dates: 23:00 to 08:00 the next morning gives 0.
        dayActive = (int)(localNow() - start).TotalDays;
    }

    public void SetDiamond(int amout)
    {
        if (database is null) return;
        // Adds to the balance, so a negative amount lowers it; the change stays in memory until
        // the next SaveData.
        database.diamond += amout;
    }

    public void UnlockSkinHop(int skin)
    {
        if (database is null || skin < 0 || skin >= database.hopSkins.Count) return;
        database.hopSkins[skin] = true;
        database.curHop = skin;
        SaveData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || database is null) return;
        float now = Time.time;
        // Adds whole seconds since the previous pause: pauses at 12.7 and 30.2 add 12, then 17.
        database.timePlay += (int)(now - lastTimePlay);
        lastTimePlay = now;
        SaveData();
        Analytics.Tracker.SetUserProperties(new Analytics.USER_PROPERTIES
        {
            user_properties = Analytics.USER_PROPERTIES.USER_PROPERTIES_TYPE.time_play,
            value = database.timePlay.ToString(CultureInfo.InvariantCulture),
        });
    }

    protected override void OnApplicationQuit() => SaveData();

    protected override void OnDestroy()
    {
        // Only the holder clears the reference, so destroying a duplicate leaves the shared
        // instance intact.
        if (current == this) current = null;
    }

    internal static void ResetStatics()
    {
        current = null;
        localNow = () => DateTime.Now;
    }
}
