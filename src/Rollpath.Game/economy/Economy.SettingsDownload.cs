using System.Globalization;
using Rollpath.Engine;
using static Rollpath.Game.AdManager;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game;

/// <summary>
/// Settings download: a GET of the settings document into the pending record, and the bonus points that
/// applying it would give. One request runs at a time; every outcome ends the request, and only a document
/// that reads and passes its range checks changes anything.
/// </summary>
public partial class Economy
{
    /// <summary>Time allowed for the settings GET.</summary>
    internal static TimeSpan settingsDownloadTimeout = TimeSpan.FromSeconds(15);

    // Bounds of downloaded values: wider than any sensible tuning, narrow enough that no value breaks a rule.
    public const int maxDownloadedAdSeconds = 30 * 24 * 3600;
    public static readonly TimeSpan maxDownloadedCooldown = TimeSpan.FromDays(365);
    public const int maxDownloadedCooldownSteps = 16;
    public const int maxDownloadedDailyLimit = 1000;
    public const int maxDownloadedReward = 1000;
    public const int maxDownloadedLivesForRecord = 1000;
    public const int maxDownloadedLevel = 1000;

    [NonSerialized] WebRequest? settingsRequest;

    partial void StartSettingsDownload()
    {
        newLevelTimesURL = GameLinks.settingsDownloadUrl.value.Trim();
        if (newLevelTimesURL.Length == 0) return; // no address set: nothing is requested
        if (!WebAddress.TryParseService(newLevelTimesURL, out _, out var reason))
        {
            Log.Warning("Error getting new settings " + reason);
            return;
        }
        requestRunning = true;
        var url = newLevelTimesURL;
        settingsRequest = WebRequests.Get(url, settingsDownloadTimeout, r => OnSettingsDownloaded(url, r));
        // without an engine the request has already ended
        if (settingsRequest.isDone) settingsRequest = null;
    }

    void OnSettingsDownloaded(string url, WebResponse r)
    {
        try
        {
            if (!IsAlive() || live != this) return;
            if (!string.IsNullOrEmpty(r.error))
            {
                Log.Warning("Error getting new settings " + r.error);
                return;
            }
            if (string.IsNullOrEmpty(r.text))
            {
                Log.Warning("No text found at adress : " + url);
                return;
            }
            Log.Info("Downloaded new settings from : " + url);
            var parsed = EconomyVariableSettings.LoadFromJson(newSettingsPrefix, r.text, false);
            if (parsed is null)
            {
                Log.Warning("Could not parse new settings.");
                return;
            }
            if (!CheckDownloadedRows(r.text, out var problem) || !CheckDownloadedSettings(parsed, out problem))
            {
                Log.Warning("Could not parse new settings. " + problem);
                return;
            }
            newSettings ??= new EconomyVariableSettings(newSettingsPrefix);
            newSettings.Overwrite(parsed);
            Log.Info("Parsed new settings : " + EconomyText.FormatDate(newSettings.date));
        }
        finally
        {
            settingsRequest = null;
            requestRunning = false;
        }
    }

    /// <summary>
    /// The range checks of a downloaded record: a usable date; every threshold row five strictly descending
    /// positive times for a level from 1 to <see cref="maxDownloadedLevel"/>; placements of a known name and type
    /// with cooldown and delay from 0 to 30 days; notifications of a known name with 1 to 16 cooldown steps from
    /// 0 to 365 days, a daily limit up to 1000 and a reward from 0 to 1000; lives for a record from 0 to 1000.
    /// </summary>
    public static bool CheckDownloadedSettings(EconomyVariableSettings s, out string problem)
    {
        problem = "";
        if (s.date == DateTime.MinValue || s.date == DateTime.MaxValue) return Bad(out problem, "the date is not usable");
        if (s.levelTimes is not null)
        {
            foreach (var (level, row) in s.levelTimes)
            {
                if (level < 1 || level > maxDownloadedLevel) return Bad(out problem, "level " + Num(level) + " is out of range");
                if (!EconomySettings.IsValidTimesRow(row)) return Bad(out problem, "the thresholds of level " + Num(level) + " are not five descending positive times");
            }
        }
        if (s.adLocations is not null)
        {
            foreach (var (name, a) in s.adLocations)
            {
                if (name == AdLocationName.None || !Enum.IsDefined(name)) return Bad(out problem, "an ad location name is out of range");
                if (!Enum.IsDefined(a.type)) return Bad(out problem, "the type of " + name + " is out of range");
                if (a.cooldown < 0 || a.cooldown > maxDownloadedAdSeconds) return Bad(out problem, "the cooldown of " + name + " is out of range");
                if (a.appFocusDelay < 0 || a.appFocusDelay > maxDownloadedAdSeconds) return Bad(out problem, "the delay of " + name + " is out of range");
            }
        }
        if (s.notifications is not null)
        {
            foreach (var (name, n) in s.notifications)
            {
                if (name == NotificationName.None || !Enum.IsDefined(name) || n.name != name) return Bad(out problem, "a notification name is out of range");
                if (n.cooldowns.Count > maxDownloadedCooldownSteps) return Bad(out problem, "the notification " + name + " has too many cooldowns");
                foreach (var c in n.cooldowns)
                    if (c < TimeSpan.Zero || c > maxDownloadedCooldown) return Bad(out problem, "a cooldown of the notification " + name + " is out of range");
                if (n.dailyLimit > maxDownloadedDailyLimit) return Bad(out problem, "the daily limit of the notification " + name + " is out of range");
                if (n.reward < 0 || n.reward > maxDownloadedReward) return Bad(out problem, "the reward of the notification " + name + " is out of range");
            }
        }
        if (s.livesForRecord < 0 || s.livesForRecord > maxDownloadedLivesForRecord) return Bad(out problem, "the lives for a record are out of range");
        return true;
    }

    /// <summary>
    /// The threshold rows as the document gives them: the reader replaces a row it cannot use by the built-in
    /// one, but a download with such a row is refused as a whole.
    /// </summary>
    static bool CheckDownloadedRows(string json, out string problem)
    {
        problem = "";
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty(EconomyVariableSettings.levelTimesPPKey, out var times)) return true;
            foreach (var member in times.EnumerateObject())
            {
                var row = new List<float>();
                foreach (var v in member.Value.EnumerateArray())
                {
                    float t = v.ValueKind switch
                    {
                        System.Text.Json.JsonValueKind.Number => (float)v.GetDouble(),
                        System.Text.Json.JsonValueKind.String when EconomyText.TryParseFloat(v.GetString(), out var f) => f,
                        _ => float.NaN,
                    };
                    row.Add(t);
                }
                if (!EconomySettings.IsValidTimesRow(row))
                    return Bad(out problem, "the thresholds of level \"" + member.Name + "\" are not five descending positive times");
            }
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return Bad(out problem, "the level times do not read");
        }
    }

    static bool Bad(out string problem, string text)
    {
        problem = text;
        return false;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- bonus points ----

    /// <summary>A pending record newer than the current one, holding level times, waits to be applied.</summary>
    public static bool gameDataUpdated
    {
        get
        {
            var e = live;
            return e?.currentSettings is not null && e.newSettings is not null
                   && e.currentSettings.date.Ticks < e.newSettings.date.Ticks && e.newSettings.levelTimes is not null;
        }
    }

    /// <summary>Per level (index = level number, entry 0 unused) the points applying the pending record would add; null unless <see cref="gameDataUpdated"/>.</summary>
    public static int[]? bonusPoints
    {
        get
        {
            var e = live;
            if (e is null || !gameDataUpdated || e.userLevelData.Length == 0) return null;
            var result = new int[Globals.levelsCount + 1];
            for (int n = 1; n <= Globals.levelsCount; n++) result[n] = e.BonusFor(n);
            return result;
        }
    }

    public static int totalBonusPoints => bonusPoints?.Sum() ?? 0;

    public static int GetBonusPointsForLevel(int levelNumber)
    {
        var e = live;
        return e is null || !gameDataUpdated ? 0 : e.BonusFor(levelNumber);
    }

    int BonusFor(int n)
    {
        if (n < 1 || n > userLevelData.Length) return 0;
        var d = userLevelData[n - 1];
        int p = GetNumberOfPointsForTimeI(n, d.record, newSettings);
        return p > d.currentPoints ? p - d.currentPoints : 0;
    }
}
