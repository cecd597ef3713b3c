/*
 * Runs the game's settings download from request to applied result, against a loopback web server
 * that gives scripted replies. A test builds a JSON document with Doc, hands it to the server and
 * calls Start, which enters the address, starts the economy and steps frames until the request has
 * ended. The asserts then read the pending record, the current record, the log and the preference
 * store. Whatever the start-up has to find, such as the address, stored records or a timeout, must
 * be set before the economy starts. A small second class checks the wording of the dialog that
 * reports bonus points.
 */
using Rollpath.Engine;
using Rollpath.Tests.Shared;

namespace Rollpath.Game.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so every case gets its own fixture
/// and disposes it at the end.
/// </summary>
public sealed class SettingsDownloadTests : IDisposable
{
    readonly ServicesFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Shared by the server address and the checks on the request line and the log, so they cannot
    /// drift apart.
    /// </summary>
    const string path = "/settings.json";

    /// <summary>
    /// Builds a document that is accepted as it stands; a test changes one argument to see the
    /// effect of that member alone. The date is quoted here, while the other arguments are raw JSON
    /// and must bring their own quotes and brackets.
    /// </summary>
    static string Doc(string date = "2030-05-01T00:00:00", string times = "{\"1\":[31,24,18,17.5,9]}",
        string ads = "[{\"_name\":\"PlayerDeath\",\"_enabled\":false,\"_cooldown\":300,\"_delay\":60,\"_type\":1}]",
        string notes = "[{\"_name\":\"DailyReward\",\"_cooldowns\":[\"0,20,0,0\"],\"_dailyLimit\":-1,\"_reward\":30}]",
        string lives = "7", string? drop = null)
    {
        var members = new List<(string, string)>
        {
            ("date_", "\"" + date + "\""), ("levelTimes_", times), ("adLocations_", ads), ("notifications_", notes), ("livesForRecord", lives),
        };
        // The name in drop must match a member exactly, underscore included; a misspelt one
        // removes nothing and leaves a valid document.
        return "{" + string.Join(",", members.Where(m => m.Item1 != drop).Select(m => "\"" + m.Item1 + "\":" + m.Item2)) + "}";
    }

    /// <summary>
    /// With a null server no address is entered. The wait then ends at once, because requestRunning
    /// is already false, so a return from here does not prove that a request was made.
    /// </summary>
    Economy Start(LoopbackServer? server)
    {
        if (server is not null) f.SetSetting("settingsDownloadUrl", server.Url(path));
        var e = f.eco.StartEconomy();
        Assert.True(f.StepUntil(() => !e.requestRunning), "the request did not end");
        return e;
    }

    [Fact]
    public void A_newer_document_becomes_the_pending_record_and_is_stored_at_the_next_save()
    {
        using var server = new LoopbackServer(ScriptedReply.Ok(Doc()));
        var e = Start(server);
        Assert.Single(server.requests);
        Assert.Equal("GET", server.requests[0].method);
        Assert.Equal(path, server.requests[0].path);

        Assert.NotNull(e.newSettings);
        // The document gives no time zone. DateTime equality compares ticks and ignores Kind, so
        // this shows that the clock time was taken over unshifted.
        Assert.Equal(new DateTime(2030, 5, 1, 0, 0, 0, DateTimeKind.Utc), e.newSettings!.date);
        Assert.Equal(new[] { 31f, 24f, 18f, 17.5f, 9f }, e.newSettings.GetTimesForLevel(1));
        Assert.Equal(7, e.newSettings.livesForRecord);
        Assert.True(Economy.gameDataUpdated);
        Assert.Contains("Downloaded new settings from : " + server.Url(path), f.log.Texts);
        Assert.Contains("Parsed new settings : 2030-05-01T00:00:00.0000000Z", f.log.Texts);
        // the current record is untouched until the settings are applied
        Assert.Equal(DateTime.MinValue, e.currentSettings!.date);
        // Only the fourth threshold differs from the downloaded row, 12 here against 17.5 there,
        // so that value tells the two records apart.
        Assert.Equal(new[] { 31f, 24f, 18f, 12f, 9f }, e.currentSettings.GetTimesForLevel(1));

        Economy.Save();
        // Reading back from disk shows that Save wrote the record, not just that it sits in
        // memory.
        TestStore.ReloadFromDisk();
        Assert.Equal("2030-05-01T00:00:00.0000000Z", TestStore.GetString("kEcSettings_new_date_"));
    }

    /// <summary>
    /// The middle row carries the pending record's own date: an equal date is not later, so the
    /// stored record stays.
    /// </summary>
    [Theory]
    [InlineData("2030-01-01T00:00:00", false)]
    [InlineData("2030-03-01T00:00:00", false)]
    [InlineData("2030-06-01T00:00:00", true)]
    public void Only_a_document_later_than_the_pending_record_replaces_it(string date, bool replaces)
    {
        var pending = new EconomyVariableSettings(Economy.newSettingsPrefix) { date = new DateTime(2030, 3, 1, 0, 0, 0, DateTimeKind.Utc), livesForRecord = 3 };
        pending.levelTimes = new Dictionary<int, List<float>> { [1] = new() { 40, 30, 20, 10, 5 } };
        // Stored before Start, so that the economy finds a pending record to compare the download
        // with.
        pending.SaveToStore();
        using var server = new LoopbackServer(ScriptedReply.Ok(Doc(date: date)));
        var e = Start(server);
        // The lives tell which record won: 7 is Doc's default, 3 belongs to the stored one.
        Assert.Equal(replaces ? 7 : 3, e.newSettings!.livesForRecord);
        Assert.Equal(replaces ? date : "2030-03-01T00:00:00", e.newSettings.date.ToString("s"));
        // The logged date is that of the record left pending. For the January document the line
        // therefore names 1 March, not the date that was downloaded.
        Assert.Contains("Parsed new settings : " + EconomyText.FormatDate(e.newSettings.date), f.log.Texts);
    }

    [Fact]
    public void A_pending_record_dated_like_the_current_one_is_no_update()
    {
        var date = new DateTime(2030, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        new EconomyVariableSettings(Economy.currentSettingsPrefix) { date = date }.SaveToStore();
        using var server = new LoopbackServer(ScriptedReply.Ok(Doc()));
        var e = Start(server);
        // The document is still kept as pending, since no earlier pending record stands against
        // it; the equal current date only keeps it from counting as an update.
        Assert.NotNull(e.newSettings);
        Assert.False(Economy.gameDataUpdated);
        Assert.Null(Economy.bonusPoints);
        Assert.Equal(0, Economy.totalBonusPoints);
    }

    /// <summary>
    /// Pairs a reply with the start of the log line it must cause. The 404 and 500 rows carry a
    /// valid document, so only the status can refuse them. The other document rows spoil one member
    /// each: the times of level 1 rise instead of falling, level 2 has four instead of five, and
    /// level 3 ends below zero.
    /// </summary>
    public static IEnumerable<object[]> BadAnswers() => new[]
    {
        new object[] { ScriptedReply.Status(404, Doc()), "Error getting new settings HTTP 404" },
        new object[] { ScriptedReply.Status(500, Doc()), "Error getting new settings HTTP 500" },
        new object[] { ScriptedReply.Ok(""), "No text found at adress : " },
        new object[] { ScriptedReply.Ok("{\"date_\":"), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok("[]"), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok(Doc(drop: "date_")), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok(Doc(drop: "levelTimes_")), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok(Doc(drop: "adLocations_")), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok(Doc(drop: "notifications_")), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok(Doc(drop: "livesForRecord")), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok(Doc(times: "{\"1\":[9,12,18,24,31]}")), "Could not parse new settings. the thresholds of level \"1\"" },
        new object[] { ScriptedReply.Ok(Doc(times: "{\"2\":[66,52,37,25]}")), "Could not parse new settings. the thresholds of level \"2\"" },
        new object[] { ScriptedReply.Ok(Doc(times: "{\"3\":[121,91,60,35,-1]}")), "Could not parse new settings. the thresholds of level \"3\"" },
        new object[] { ScriptedReply.Ok(Doc(ads: "[{\"_name\":\"PlayerDeath\",\"_enabled\":true,\"_cooldown\":-5,\"_delay\":60,\"_type\":1}]")), "Could not parse new settings. the cooldown of PlayerDeath" },
        new object[] { ScriptedReply.Ok(Doc(ads: "[{\"_name\":\"LevelReset\",\"_enabled\":true,\"_cooldown\":5,\"_delay\":-1,\"_type\":1}]")), "Could not parse new settings. the delay of LevelReset" },
        new object[] { ScriptedReply.Ok(Doc(ads: "[{\"_name\":\"BackToMenu\",\"_enabled\":true,\"_cooldown\":5,\"_delay\":6,\"_type\":7}]")), "Could not parse new settings. the type of BackToMenu" },
        new object[] { ScriptedReply.Ok(Doc(notes: "[{\"_name\":\"RewardedAd\",\"_cooldowns\":[\"0,0,10,0\"],\"_dailyLimit\":10,\"_reward\":5000}]")), "Could not parse new settings. the reward of the notification RewardedAd" },
        new object[] { ScriptedReply.Ok(Doc(notes: "[{\"_name\":\"RewardedAd\",\"_cooldowns\":[\"0,0,10,0\"],\"_dailyLimit\":99999,\"_reward\":5}]")), "Could not parse new settings. the daily limit" },
        new object[] { ScriptedReply.Ok(Doc(notes: "[{\"_name\":\"Twitter\",\"_cooldowns\":[\"-1,0,0,0\"],\"_dailyLimit\":1,\"_reward\":5}]")), "Could not parse new settings." },
        new object[] { ScriptedReply.Ok(Doc(notes: "[{\"_name\":\"Twitter\",\"_cooldowns\":[\"999,0,0,0\"],\"_dailyLimit\":1,\"_reward\":5}]")), "Could not parse new settings. a cooldown of the notification Twitter" },
        new object[] { ScriptedReply.Ok(Doc(lives: "-1")), "Could not parse new settings. the lives for a record" },
        new object[] { ScriptedReply.Ok(Doc(date: "0001-01-01T00:00:00")), "Could not parse new settings. the date" },
        new object[] { ScriptedReply.Hang(), "Error getting new settings timed out" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Every_failed_or_refused_download_ends_the_request_and_changes_nothing(ScriptedReply reply, string logged)
    {
        // Must be set before Start, which waits for the request to end; the hanging reply ends
        // only through this timeout.
        Economy.settingsDownloadTimeout = TimeSpan.FromMilliseconds(300);
        using var server = new LoopbackServer(reply);
        var e = Start(server);
        Assert.False(e.requestRunning);
        Assert.Null(e.newSettings);
        Assert.False(Economy.gameDataUpdated);
        Assert.Equal(DateTime.MinValue, e.currentSettings!.date);
        Assert.Contains(f.log.Texts, l => l.StartsWith(logged, StringComparison.Ordinal));
        // Saving first gives a wrongly kept record the chance to reach the store, so the missing
        // key means something.
        Economy.Save();
        Assert.False(TestStore.Has("kEcSettings_new_date_"));
    }

    [Fact]
    public void With_no_address_nothing_is_requested_and_a_later_start_up_may_try()
    {
        using var server = new LoopbackServer(ScriptedReply.Ok(Doc()));
        var e = Start(null);
        // A few more frames give a late request time to show up at the server.
        FramePump.StepFor(f.host, 0.1);
        Assert.Empty(server.requests);
        Assert.False(e.requestRunning);
        Assert.Null(e.newSettings);

        f.SetSetting("settingsDownloadUrl", server.Url(path));
        // Pausing and resuming makes the economy try again, and it now finds the address entered
        // after start-up.
        f.host.engine.RaiseApplicationPause(true);
        f.host.engine.RaiseApplicationPause(false);
        Assert.True(f.StepUntil(() => e.newSettings is not null));
        Assert.Single(server.requests);
        Assert.False(e.requestRunning);
    }

    [Fact]
    public void Only_one_request_runs_at_a_time()
    {
        Economy.settingsDownloadTimeout = TimeSpan.FromMilliseconds(500);
        using var server = new LoopbackServer(ScriptedReply.Hang());
        f.SetSetting("settingsDownloadUrl", server.Url(path));
        var e = f.eco.StartEconomy();
        Assert.True(e.requestRunning);
        // This call and the pause and resume below both fall while the first request hangs, and
        // neither may start a second one.
        e.RequestNewSettings();
        f.host.engine.RaiseApplicationPause(true);
        f.host.engine.RaiseApplicationPause(false);
        // Waits in real time without stepping frames, for the server to note the request.
        Assert.True(SpinWait.SpinUntil(() => server.requests.Count == 1, 5000));
        Assert.True(f.StepUntil(() => !e.requestRunning));
        Assert.Single(server.requests);
        // Once the timeout has cleared requestRunning, the same call does start a request.
        e.RequestNewSettings();
        Assert.True(e.requestRunning);
        Assert.True(SpinWait.SpinUntil(() => server.requests.Count == 2, 5000));
    }

    /// <summary>
    /// The first row shows that the permission covers loopback addresses only; the other two use
    /// loopback without it. The refusal comes within StartEconomy, so no frames are stepped.
    /// </summary>
    [Theory]
    [InlineData("http://settings.example.com/s.json", true)]
    [InlineData("ftp://127.0.0.1/s.json", false)]
    [InlineData("http://127.0.0.1:9/s.json", false)]
    public void Plain_http_is_refused_unless_test_configuration_allows_a_loopback_address(string url, bool allowLoopback)
    {
        WebAddress.allowLoopbackHttp = allowLoopback;
        f.SetSetting("settingsDownloadUrl", url);
        var e = f.eco.StartEconomy();
        Assert.False(e.requestRunning);
        Assert.Contains(f.log.Texts, l => l.StartsWith("Error getting new settings ") && l.Contains("https required"));
    }

    /// <summary>
    /// A time earns a point for each threshold it stays under. 17.2 is under 31, 24, 18 and 17.5 in
    /// the first row, which makes 4, but only under 31 and 24 in the second, which makes 2. The
    /// difference from the 3 points held is the bonus, and a negative one counts as 0.
    /// </summary>
    [Theory]
    [InlineData("[31,24,18,17.5,9]", 1)] // level 1 at 17.2 s would earn 4 points instead of 3
    [InlineData("[31,24,17,12,9]", 0)]   // it would earn 2: no bonus, and applying keeps 3
    public void Bonus_points_count_what_the_pending_thresholds_would_add(string row, int bonus)
    {
        using var server = new LoopbackServer(ScriptedReply.Ok(Doc(times: "{\"1\":" + row + "}")));
        var e = Start(server);
        var level1 = Economy.GetLevelData(1)!;
        // Set after the download has ended and before bonusPoints is read, which must reflect this
        // time and these points.
        level1.record = 17.2f;
        level1.currentPoints = 3;
        Assert.True(Economy.gameDataUpdated);
        var points = Economy.bonusPoints!;
        // The array is indexed by level number from 1, so it has one slot more than there are
        // levels and slot 0 stays 0.
        Assert.Equal(Globals.levelsCount + 1, points.Length);
        Assert.Equal(0, points[0]);
        Assert.Equal(bonus, points[1]);
        Assert.Equal(bonus, Economy.totalBonusPoints);
        Assert.Equal(bonus, Economy.GetBonusPointsForLevel(1));
        Assert.Equal(0, Economy.GetBonusPointsForLevel(2)); // never finished

        Economy.ApplyNewSettings();
        // Gives 4 in the first row and 3 in the second: applying stricter thresholds takes no
        // earned points away.
        Assert.Equal(3 + bonus, level1.currentPoints);
        Assert.Null(e.newSettings);
        Assert.False(Economy.gameDataUpdated);
        Assert.False(TestStore.Has("kEcSettings_new_date_"));
        // Doc switches this ad location off, so the ad rules must arrive in the current record
        // along with the thresholds.
        Assert.False(e.currentSettings!.adLocations![AdManager.AdLocationName.PlayerDeath].enabled);
    }
}

/// <summary>
/// The dialog takes the number and the words from separate methods, so both are checked for the
/// same count; only 1 takes the singular, and 0 reads as a plural.
/// </summary>
public class DataUpdatedTextTests
{
    [Theory]
    [InlineData(1, "1", "bonus point.")]
    [InlineData(2, "2", "bonus points.")]
    [InlineData(0, "0", "bonus points.")]
    public void The_dialog_names_one_bonus_point_in_the_singular(int points, string quantity, string words)
    {
        Assert.Equal(quantity, DialogDataUpdated.QuantityText(points));
        Assert.Equal(words, DialogDataUpdated.InfoLine2Text(points));
    }
}
