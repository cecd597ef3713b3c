/*
 * Turns the downloaded settings text into a filled record, reading the date, level times, ad
 * locations, notifications and the lives for a record in that order. LoadJson stores each section
 * as soon as it has been read and stops at the first failure, so a failed load can leave new and
 * earlier values side by side; LoadFromJson hands out its record only on success. Both named lists
 * go through TryParseNamedList, which checks the array and the names while a lambda reads the
 * fields of one entry. A field of the wrong kind is thrown as MalformedValue and becomes a false
 * result there.
 */
using System.Globalization;
using System.Text.Json;
using Rollpath.Engine;
using static Rollpath.Game.AdManager;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game;

/// <summary>Reader of the downloadable settings document (one JSON object with five required members).</summary>
public partial class EconomyVariableSettings
{
    /// <summary>
    /// Carries a wrong field kind from the Require helpers and the entry readers to the catch in
    /// TryParseNamedList, which puts "Could not parse " before the message. Code that throws it
    /// must run inside that try block, because LoadJson catches JsonException only.
    /// </summary>
    sealed class MalformedValue : Exception
    {
        public MalformedValue(string message) : base(message) { }
    }

    /// <summary>A new record filled from the document, or null when it does not read.</summary>
    public static EconomyVariableSettings? LoadFromJson(string keyPrefix, string? encodedJson, bool log)
    {
        var s = new EconomyVariableSettings(keyPrefix);
        return s.LoadJson(encodedJson, log) ? s : null;
    }

    /// <summary>Fills this record from the document; stops at the first failure with false (messages only with <paramref name="log"/>).</summary>
    public bool LoadJson(string? encodedJson, bool log)
    {
        // The date and level times are cleared up front, so after an early failure they do not
        // show an earlier load's values. The other three members keep what they had until their
        // own section has been read.
        date = DateTime.MinValue;
        levelTimes = null;

        JsonElement root;
        try
        {
            // A null text becomes an empty one, which is not valid JSON, so it takes the same
            // JsonException path as a broken document.
            using var doc = JsonDocument.Parse(encodedJson ?? "");
            // The clone outlives the document, which is disposed at the end of this block; reading
            // an element of a disposed document throws.
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return Fail(log, "Failed decoding json!");
        }
        // Valid JSON may still be an array, a number or the literal null, and TryGetProperty
        // throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object) return Fail(log, "json response is null!");

        // The kind is tested before GetString because GetString throws on a number or an object.
        // The parsed date is in UTC.
        if (!root.TryGetProperty(datePPKey, out var dateValue) || dateValue.ValueKind != JsonValueKind.String
            || !EconomyText.TryParseDate(dateValue.GetString(), out var parsedDate))
            return Fail(log, "Could not parse date");
        date = parsedDate;

        Say(log, "Decoding " + levelTimesPPKey);
        if (!root.TryGetProperty(levelTimesPPKey, out var timesValue) || timesValue.ValueKind != JsonValueKind.Object)
            return Fail(log, "Could not load " + levelTimesPPKey);
        if (!TryReadLevelTimes(timesValue, out var times)) return false;
        levelTimes = times;

        Say(log, "Decoding " + adLocationsPPKey);
        if (!root.TryGetProperty(adLocationsPPKey, out var adsValue)) return Fail(log, "Could not load " + adLocationsPPKey);
        if (!TryParseAdLocations(adsValue, out var ads, log)) return Fail(log, "Could not parse " + adLocationsPPKey);
        adLocations = ads;

        Say(log, "Decoding " + notificationsPPKey);
        if (!root.TryGetProperty(notificationsPPKey, out var notesValue)) return Fail(log, "Could not load " + notificationsPPKey);
        if (!TryParseNotifications(notesValue, out var notes, log)) return Fail(log, "Could not parse " + notificationsPPKey);
        notifications = notes;

        Say(log, "Decoding " + livesForRecordJSONKey);
        if (!root.TryGetProperty(livesForRecordJSONKey, out var livesValue)) return Fail(log, "Could not load " + livesForRecordJSONKey);
        if (!TryReadInt(livesValue, out var lives)) return Fail(log, "Could not parse " + livesForRecordJSONKey);
        livesForRecord = lives;
        return true;
    }

    /// <summary>
    /// The built-in table, then each member's row replacing or adding its level. A member that is not a level
    /// number with an array of numbers fails the load; a row of numbers that cannot rank times (not five strictly
    /// descending positive values) is rejected with a log line and the level keeps its built-in row.
    /// </summary>
    static bool TryReadLevelTimes(JsonElement obj, out Dictionary<int, List<float>> map)
    {
        // Starting from the built-in rows lets a document list only the levels it changes.
        // CopyTimesForLevel returns new lists, so changing them leaves the shared table intact,
        // and a level outside that table gets no entry here.
        map = new Dictionary<int, List<float>>();
        for (int n = 1; n <= Globals.levelsCount; n++)
            if (EconomySettings.CopyTimesForLevel(n) is { } row) map[n] = row;
        foreach (var member in obj.EnumerateObject())
        {
            // A bad name or element ends the whole load, whereas a well-formed row with unusable
            // numbers costs only itself: "x" as a name fails, but [50, 50, 40, 30, 20] is skipped
            // because 50 is not below 50.
            if (!int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) return false;
            if (member.Value.ValueKind != JsonValueKind.Array) return false;
            var list = new List<float>();
            foreach (var e in member.Value.EnumerateArray())
            {
                if (!TryReadFloat(e, out var t)) return false;
                list.Add(t);
            }
            if (level < 1 || !EconomySettings.IsValidTimesRow(list))
            {
                Log.Warning($"Settings: thresholds of level \"{member.Name}\" are not five descending positive times; row rejected");
                continue;
            }
            // There is no upper limit on the level, so a valid row above the built-in table adds
            // an entry. If two members give the same number, the later valid row wins.
            map[level] = list;
        }
        return true;
    }

    /// <summary>
    /// An entry needs all four fields. A missing one fails the list without a message, while a
    /// field of the wrong kind throws and so gets its reason logged.
    /// </summary>
    public static bool TryParseAdLocations(JsonElement value, out Dictionary<AdLocationName, AdLocation>? map, bool log) =>
        TryParseNamedList(value, out map, log, adLocationsNamePPKey, AdLocationName.None, "ad location", "ad locations",
            (JsonElement e, AdLocationName name, out AdLocation entry, out string? failure) =>
            {
                // An out parameter must be set before any return; the caller ignores this
                // placeholder when the result is false.
                entry = default!;
                failure = null;
                if (!e.TryGetProperty(adLocationEnabledPPKey, out var enabledValue)
                    || !e.TryGetProperty(adLocationCooldownPPKey, out var cooldownValue)
                    || !e.TryGetProperty(adLocationDelayPPKey, out var delayValue)
                    || !e.TryGetProperty(adLocationTypePPKey, out var typeValue))
                    return false;
                if (enabledValue.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new MalformedValue(adLocationEnabledPPKey + " is not a boolean");
                bool enabled = enabledValue.GetBoolean();
                int cooldown = RequireInt(cooldownValue, adLocationCooldownPPKey);
                int delay = RequireInt(delayValue, adLocationDelayPPKey);
                int type = RequireInt(typeValue, adLocationTypePPKey);
                entry = new AdLocation(enabled, cooldown, delay, (InterstitialAdType)type, DateTime.MinValue);
                return true;
            });

    /// <summary>
    /// Works like the ad location reader, but the entry also stores its own name, and a missing or
    /// undecodable cooldown supplies a message through the failure parameter.
    /// </summary>
    public static bool TryParseNotifications(JsonElement value, out Dictionary<NotificationName, Notification>? map, bool log) =>
        TryParseNamedList(value, out map, log, notificationsNameJSONKey, NotificationName.None, "notification", "notifications",
            (JsonElement e, NotificationName name, out Notification entry, out string? failure) =>
            {
                entry = null!;
                failure = null;
                if (!e.TryGetProperty(notificationsCooldownsJSONKey, out var cooldownsValue))
                {
                    failure = "Could not find " + notificationsCooldownsJSONKey + " key";
                    return false;
                }
                if (cooldownsValue.ValueKind != JsonValueKind.Array)
                    throw new MalformedValue(notificationsCooldownsJSONKey + " is not an array");
                var cooldowns = new List<TimeSpan>();
                foreach (var c in cooldownsValue.EnumerateArray())
                {
                    // One cooldown that does not decode rejects the entry and with it the whole
                    // list. An empty array passes and gives an empty list; otherwise document
                    // order is kept.
                    if (c.ValueKind != JsonValueKind.String || !DecodeTimeSpan(c.GetString(), out var span))
                    {
                        failure = "Could not decode cooldown";
                        return false;
                    }
                    cooldowns.Add(span);
                }
                if (!e.TryGetProperty(notificationsDailyLimitJSONKey, out var limitValue)
                    || !e.TryGetProperty(notificationsRewardJSONKey, out var rewardValue))
                    return false;
                int limit = RequireInt(limitValue, notificationsDailyLimitJSONKey);
                int reward = RequireInt(rewardValue, notificationsRewardJSONKey);
                entry = new Notification(name, cooldowns, limit, reward, 0, 0);
                return true;
            });

    /// <summary>Reads the fields of one named entry; false with a message to log (none for a silent failure).</summary>
    delegate bool EntryReader<TName, TEntry>(JsonElement entry, TName name, out TEntry value, out string? failure);

    /// <summary>
    /// A list of objects each named by <paramref name="nameKey"/> (a name of <typeparamref name="TName"/> other
    /// than <paramref name="none"/>) into a map; any bad entry fails the whole list.
    /// </summary>
    static bool TryParseNamedList<TName, TEntry>(JsonElement value, out Dictionary<TName, TEntry>? map, bool log,
        string nameKey, TName none, string entryKind, string listKind, EntryReader<TName, TEntry> read)
        where TName : struct, Enum
    {
        map = new Dictionary<TName, TEntry>();
        // Null would also fail the array test below; it is checked first only to log a more exact
        // message.
        if (value.ValueKind == JsonValueKind.Null) return FailMap(ref map, log, "Data is null");
        if (value.ValueKind != JsonValueKind.Array) return FailMap(ref map, log, "Could not cast to object list");
        int count = 0;
        try
        {
            foreach (var e in value.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return FailMap(ref map, log, "Could not cast to dict");
                if (!e.TryGetProperty(nameKey, out var nameValue))
                    return FailMap(ref map, log, "Could not find " + nameKey + " key");
                var nameText = RequireString(nameValue, nameKey);
                if (!TryEnumName(nameText, none, out var name))
                    return FailMap(ref map, log, nameText + " is not a valid " + entryKind + " name");
                if (!read(e, name, out var entry, out var failure)) return FailMap(ref map, log, failure);
                // Assigning by key lets a later entry replace an earlier one of the same name. The
                // count covers entries read, so it can then exceed the size of the map.
                map[name] = entry;
                count++;
            }
        }
        catch (MalformedValue e)
        {
            return FailMap(ref map, log, "Could not parse " + e.Message);
        }
        Say(log, "Parsed " + count + " " + listKind + " settings");
        return true;
    }

    /// <summary>
    /// Compares the exact, case-sensitive names instead of using Enum.TryParse, which would also
    /// accept numeric text such as "3". The none value is refused even when spelled correctly,
    /// since it marks the absence of a name.
    /// </summary>
    static bool TryEnumName<T>(string text, T none, out T name) where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
            if (!v.Equals(none) && v.ToString() == text) { name = v; return true; }
        name = none;
        return false;
    }

    /// <summary>
    /// Checking the kind first turns a wrong type into MalformedValue, which the list parser
    /// handles; GetString alone would throw an InvalidOperationException that it does not catch.
    /// </summary>
    static string RequireString(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new MalformedValue(member + " is not a string");

    static int RequireInt(JsonElement e, string member) =>
        TryReadInt(e, out var v) ? v : throw new MalformedValue(member + " is not an integer");

    /// <summary>An integer: a JSON number with an integral value, or a string holding a decimal integer.</summary>
    static bool TryReadInt(JsonElement e, out int value)
    {
        value = 0;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (e.TryGetInt32(out value)) return true;
                // TryGetInt32 refuses forms such as 5.0 or 1e3, so they are retried as doubles:
                // 5.0 gives 5, while 5.5 differs from its floor and fails. The range test keeps
                // the cast from overflowing, so 3000000000 is refused.
                if (e.TryGetDouble(out var d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = (int)d;
                    return true;
                }
                return false;
            case JsonValueKind.String:
                return EconomyText.TryParseInt(e.GetString(), out value);
            default:
                return false;
        }
    }

    /// <summary>A finite number, or a string holding one (invariant form).</summary>
    static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // The finite test is made after narrowing, because a number such as 1e39 fits a
                // double but becomes infinity as a float.
                if (!e.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
                value = (float)d;
                return true;
            case JsonValueKind.String:
                return EconomyText.TryParseFloat(e.GetString(), out value);
            default:
                return false;
        }
    }

    /// <summary>
    /// Returning false lets a caller log and leave in one statement, with the same result whether
    /// or not logging is on.
    /// </summary>
    static bool Fail(bool log, string message)
    {
        if (log) Log.Warning(message);
        return false;
    }

    /// <summary>
    /// Clears the caller's map, so entries read before the bad one are never handed out as a
    /// partial result. A null message means a silent failure even when logging is on.
    /// </summary>
    static bool FailMap<T>(ref T? map, bool log, string? message) where T : class
    {
        map = null;
        if (log && message is not null) Log.Warning(message);
        return false;
    }

    static void Say(bool log, string message)
    {
        if (log) Log.Info(message);
    }
}
