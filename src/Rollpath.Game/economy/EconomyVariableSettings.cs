using System.Text;
using Rollpath.Engine;
using static Rollpath.Game.AdManager;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game;

/// <summary>
/// The versioned record of economy values that may change after release: the time thresholds of every level,
/// the interstitial placements, the reward notifications (with the player's progress on them) and the lives
/// paid for beating a record. Stored in the preferences under its key prefix; a copy replaces data only when
/// its date is strictly later.
/// </summary>
public partial class EconomyVariableSettings
{
    public const string datePPKey = "date_";
    public const string levelTimesPPKey = "levelTimes_";
    public const string adLocationsPPKey = "adLocations_";
    public const string adLocationsNamePPKey = "_name";
    public const string adLocationEnabledPPKey = "_enabled";
    public const string adLocationCooldownPPKey = "_cooldown";
    public const string adLocationDelayPPKey = "_delay";
    public const string adLocationTypePPKey = "_type";
    public const string adLocationLastDateShownPPKey = "_lastDate";
    public const string notificationsPPKey = "notifications_";
    public const string notificationsNameJSONKey = "_name";
    public const string notificationsCooldownsJSONKey = "_cooldowns";
    public const string notificationsDailyLimitJSONKey = "_dailyLimit";
    public const string notificationsRewardJSONKey = "_reward";
    public const string livesForRecordPPKey = "livesForRecord";
    public const string livesForRecordJSONKey = "livesForRecord";
    public const char valueSeperator = ';';
    public const char arraySeperator = '|';

    public readonly string prefix;
    public DateTime date = DateTime.MinValue;
    public Dictionary<int, List<float>>? levelTimes;
    public Dictionary<AdLocationName, AdLocation>? adLocations;
    public Dictionary<NotificationName, Notification>? notifications;
    public int livesForRecord;

    public EconomyVariableSettings(string prefix) { this.prefix = prefix ?? ""; }

    /// <summary>A copy of the level's thresholds, or null when the record has none for it.</summary>
    public float[]? GetTimesForLevel(int levelNumber) =>
        levelTimes is not null && levelTimes.TryGetValue(levelNumber, out var list) ? list.ToArray() : null;

    // ---- store ----

    /// <summary>
    /// Fills this record from the store. Without a stored date and with <paramref name="useDefaults"/> false it
    /// answers false and reads nothing else; otherwise every part missing from the store takes the built-in values.
    /// </summary>
    public bool LoadFromStore(bool useDefaults)
    {
        date = EconomyStore.GetDate(prefix + datePPKey, DateTime.MinValue);
        if (date == DateTime.MinValue && !useDefaults) return false;
        LoadLevelTimes_CustomEncoding();
        LoadAdLocations();
        LoadNotifications();
        livesForRecord = EconomyStore.GetInt(prefix + livesForRecordPPKey, EconomySettings.livesForRecord);
        return true;
    }

    void LoadLevelTimes_CustomEncoding()
    {
        var key = prefix + levelTimesPPKey;
        levelTimes = DecodeLevelTimes(UserPrefs.getString(key, ""), key);
    }

    /// <summary>
    /// Reads the level-times text. Rows that do not read as five strictly descending positive numbers are
    /// rejected (logged); every level of the built-in table without a valid row gets its built-in row.
    /// Levels 1 to the level count come first, in order, then the others in the text's order.
    /// </summary>
    public static Dictionary<int, List<float>> DecodeLevelTimes(string? text, string source)
    {
        var parsed = new Dictionary<int, List<float>>();
        if (!string.IsNullOrEmpty(text))
        {
            foreach (var record in text.Split(arraySeperator))
            {
                if (TryDecodeLevelTimesRecord(record, out var level, out var row))
                {
                    if (!parsed.ContainsKey(level)) parsed[level] = row;
                }
                else
                {
                    Log.Warning($"Level times: row \"{record}\" under \"{source}\" is not a level number and five descending times; the built-in row is kept");
                }
            }
        }
        var map = new Dictionary<int, List<float>>();
        for (int n = 1; n <= Globals.levelsCount; n++)
        {
            if (parsed.TryGetValue(n, out var row)) map[n] = row;
            else if (EconomySettings.CopyTimesForLevel(n) is { } builtIn) map[n] = builtIn;
        }
        foreach (var (n, row) in parsed)
            map.TryAdd(n, row);
        return map;
    }

    static bool TryDecodeLevelTimesRecord(string record, out int level, out List<float> row)
    {
        row = new List<float>();
        level = 0;
        var parts = record.Split(valueSeperator);
        if (parts.Length != 2 || !EconomyText.TryParseInt(parts[0], out level) || level < 1) return false;
        foreach (var item in parts[1].Split(','))
        {
            if (!EconomyText.TryParseFloat(item, out var t)) return false;
            row.Add(t);
        }
        return EconomySettings.IsValidTimesRow(row);
    }

    /// <summary>"level;th1,th2,...|level;..." in the map's order; a level with no thresholds is its bare number.</summary>
    public static string EncodeLevelTimes(Dictionary<int, List<float>>? times)
    {
        if (times is null) return "";
        var sb = new StringBuilder();
        bool first = true;
        foreach (var (level, list) in times)
        {
            if (!first) sb.Append(arraySeperator);
            first = false;
            sb.Append(EconomyText.FormatInt(level));
            if (list is null || list.Count == 0) continue;
            sb.Append(valueSeperator);
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(EconomyText.FormatThreshold(list[i]));
            }
        }
        return sb.ToString();
    }

    static string AdKey(string prefix, AdLocationName n, string part) => prefix + adLocationsPPKey + n + part;

    void LoadAdLocations()
    {
        adLocations = new Dictionary<AdLocationName, AdLocation>();
        foreach (var n in Enum.GetValues<AdLocationName>())
        {
            if (n == AdLocationName.None) continue;
            int cooldown = EconomyStore.GetInt(AdKey(prefix, n, adLocationCooldownPPKey), -1);
            if (cooldown == -1)
            {
                adLocations[n] = defaultAdLocations[n].Copy();
                continue;
            }
            bool enabled = UserPrefs.getBool(AdKey(prefix, n, adLocationEnabledPPKey), false);
            int type = EconomyStore.GetInt(AdKey(prefix, n, adLocationTypePPKey), -1);
            var last = EconomyStore.GetDate(AdKey(prefix, n, adLocationLastDateShownPPKey), DateTime.MinValue);
            int delay = EconomyStore.GetInt(AdKey(prefix, n, adLocationDelayPPKey), -1);
            adLocations[n] = new AdLocation(enabled, cooldown, delay, (InterstitialAdType)type, last);
        }
    }

    void LoadNotifications()
    {
        notifications = new Dictionary<NotificationName, Notification>();
        foreach (var n in Enum.GetValues<NotificationName>())
        {
            if (n == NotificationName.None) continue;
            var key = prefix + notificationsPPKey + n;
            if (UserPrefs.HasKey(key))
            {
                var decoded = new Notification();
                if (decoded.Decode(UserPrefs.getString(key, "")) && decoded.name == n)
                {
                    notifications[n] = decoded;
                    continue;
                }
                Log.Warning("LoadNotifications: notification decoding failed for key: " + key);
            }
            var fallback = defaultNotifications[n].Copy();
            if (n == NotificationName.DailyReward) fallback.lastCompleted = EconomyClocks.utcNow;
            notifications[n] = fallback;
        }
    }

    /// <summary>Writes the record under its prefix; the store is not flushed. Parts the record lacks keep their stored keys.</summary>
    public void SaveToStore()
    {
        EconomyStore.SetDate(prefix + datePPKey, date);
        if (levelTimes is { Count: > 0 }) UserPrefs.setString(prefix + levelTimesPPKey, EncodeLevelTimes(levelTimes));
        if (adLocations is not null)
        {
            foreach (var (n, a) in adLocations)
            {
                UserPrefs.setBool(AdKey(prefix, n, adLocationEnabledPPKey), a.enabled);
                UserPrefs.setInt(AdKey(prefix, n, adLocationCooldownPPKey), a.cooldown);
                UserPrefs.setInt(AdKey(prefix, n, adLocationDelayPPKey), a.appFocusDelay);
                UserPrefs.setInt(AdKey(prefix, n, adLocationTypePPKey), (int)a.type);
                EconomyStore.SetDate(AdKey(prefix, n, adLocationLastDateShownPPKey), a.lastDateShown);
            }
        }
        if (notifications is not null)
        {
            foreach (var (n, notification) in notifications)
                UserPrefs.setString(prefix + notificationsPPKey + n, notification.Encode());
        }
        UserPrefs.setInt(prefix + livesForRecordPPKey, livesForRecord);
    }

    /// <summary>Removes the record's keys (also those of the older per-threshold layout) and flushes the store.</summary>
    public void DeleteFromStore()
    {
        Delete(prefix + datePPKey);
        for (int i = 0; i < Globals.levelsCount; i++)
            for (int j = 0; j < EconomySettings.timesCountForEachLevel; j++)
                Delete(prefix + levelTimesPPKey + i + "_" + j);
        Delete(prefix + levelTimesPPKey);
        if (adLocations is not null)
        {
            foreach (var n in adLocations.Keys)
            {
                Delete(AdKey(prefix, n, adLocationEnabledPPKey));
                Delete(AdKey(prefix, n, adLocationCooldownPPKey));
                Delete(AdKey(prefix, n, adLocationDelayPPKey));
                Delete(AdKey(prefix, n, adLocationTypePPKey));
                Delete(AdKey(prefix, n, adLocationLastDateShownPPKey));
            }
        }
        if (notifications is not null)
        {
            foreach (var n in notifications.Keys)
                Delete(prefix + notificationsPPKey + n);
        }
        Delete(prefix + livesForRecordPPKey);
        UserPrefs.Save();
    }

    static void Delete(string key)
    {
        if (UserPrefs.HasKey(key)) UserPrefs.DeleteKey(key);
    }

    /// <summary>
    /// Merges a strictly newer record into this one: its thresholds replace these (levels it lacks take the
    /// built-in row), its placements and
    /// notification definitions replace or join these while the player's state on them (last shown date,
    /// progress) stays. Nothing is removed. Answers false, changing nothing, for a missing, equal or older copy.
    /// </summary>
    public bool Overwrite(EconomyVariableSettings? newSettings)
    {
        if (newSettings is null || ReferenceEquals(newSettings, this) || newSettings.date.Ticks <= date.Ticks) return false;
        date = newSettings.date;
        if (newSettings.levelTimes is not null)
        {
            var map = new Dictionary<int, List<float>>();
            foreach (var (n, list) in newSettings.levelTimes)
            {
                if (EconomySettings.IsValidTimesRow(list)) map[n] = new List<float>(list);
                else Log.Warning($"Settings: thresholds of level {n} in the copy dated {EconomyText.FormatDate(newSettings.date)} are not five descending positive times; row rejected");
            }
            // every level keeps thresholds, so its finishes are always scored
            for (int n = 1; n <= Globals.levelsCount; n++)
                if (!map.ContainsKey(n) && EconomySettings.CopyTimesForLevel(n) is { } builtIn) map[n] = builtIn;
            levelTimes = map;
        }
        if (newSettings.adLocations is not null)
        {
            adLocations ??= new Dictionary<AdLocationName, AdLocation>();
            foreach (var (n, incoming) in newSettings.adLocations)
            {
                adLocations[n] = adLocations.TryGetValue(n, out var old)
                    ? new AdLocation(incoming.enabled, incoming.cooldown, incoming.appFocusDelay, incoming.type, old.lastDateShown)
                    : incoming.Copy();
            }
        }
        if (newSettings.notifications is not null)
        {
            notifications ??= new Dictionary<NotificationName, Notification>();
            foreach (var (n, incoming) in newSettings.notifications)
            {
                if (notifications.TryGetValue(n, out var mine)) mine.Overwrite(incoming);
                else notifications[n] = incoming.Copy();
            }
        }
        livesForRecord = newSettings.livesForRecord;
        return true;
    }

    // ---- time-span codecs ----

    public static bool DecodeTimeSpan(string? encoded, out TimeSpan timeSpan) => Utils.DecodeTimeSpan(encoded ?? "", out timeSpan);

    /// <summary>The zero span is the empty text.</summary>
    public static string EncodeTimeSpan(TimeSpan timeSpan) => timeSpan == TimeSpan.Zero ? "" : Utils.EncodeTimeSpan(timeSpan);

    public static bool DecodeTimeSpanList(string? encoded, out List<TimeSpan> timeSpanList) =>
        Utils.DecodeTimeSpanList(encoded ?? "", out timeSpanList, arraySeperator);

    public static string EncodeTimeSpanList(List<TimeSpan> timeSpanList) => Utils.EncodeTimeSpanList(timeSpanList, arraySeperator);

    public override string ToString() =>
        $"[EconomyVariableSettings] {prefix} date={EconomyText.FormatDate(date)} levels={levelTimes?.Count ?? 0} " +
        $"adLocations={adLocations?.Count ?? 0} notifications={notifications?.Count ?? 0} livesForRecord={livesForRecord}";
}
