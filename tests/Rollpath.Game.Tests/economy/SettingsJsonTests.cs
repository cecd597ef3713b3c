/*
 * These tests feed JSON settings documents to EconomyVariableSettings.LoadFromJson and check the
 * resulting record or, on failure, the null result and its log message. Most start from one valid
 * Example, in which With swaps or removes a single member, so a failure can be traced to that
 * member. Read opens a log capture, runs the load and hands back both results. Loading is all or
 * nothing for members and list elements, with one exception: an unusable row of level times is
 * dropped and the built-in row stands in.
 */
using System.Text.Json.Nodes;
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.AdManager;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game.Tests;

public class SettingsJsonTests : IDisposable
{
    /// <summary>
    /// A fresh store folder per test keeps saved settings from one test out of the next; Dispose
    /// removes it again.
    /// </summary>
    public SettingsJsonTests() => TestStore.UseNewFolder();

    public void Dispose() => TestStore.DeleteFolder();

    /// <summary>
    /// Holds the five required members, each with as little content as a valid load needs. The date
    /// carries no zone, which the loader has to read as UTC.
    /// </summary>
    const string Example = """
    {
      "date_": "2019-05-01T00:00:00",
      "levelTimes_": { "1": [31, 24, 18, 12, 9] },
      "adLocations_": [
        { "_name": "PlayerDeath", "_enabled": true, "_cooldown": 600, "_delay": 120, "_type": 0 }
      ],
      "notifications_": [
        { "_name": "DailyReward", "_cooldowns": ["1,0,0,0"], "_dailyLimit": -1, "_reward": 25 }
      ],
      "livesForRecord": 5
    }
    """;

    /// <summary>The example document with one member replaced (or removed when <paramref name="value"/> is null).</summary>
    static string With(string member, string? value)
    {
        // Parsed anew on each call, so a change never carries over to another case.
        var o = JsonNode.Parse(Example)!.AsObject();
        // A C# null removes the member, whereas the text "null" keeps it with a JSON null as its
        // value; the loader reports these two differently. Other values are JSON too, so a string
        // needs its own inner quotes.
        if (value is null) o.Remove(member);
        else o[member] = JsonNode.Parse(value);
        // Writes compact JSON without spaces, which the text replacement in the empty lists test
        // relies on.
        return o.ToJsonString();
    }

    /// <summary>
    /// The capture is returned still open so that the caller can search it, and the caller has to
    /// dispose it.
    /// </summary>
    static (EconomyVariableSettings? s, LogCapture log) Read(string json, bool log = true)
    {
        var capture = Log.Capture();
        return (EconomyVariableSettings.LoadFromJson("kEcSettings_new_", json, log), capture);
    }

    [Theory]
    [MemberData(nameof(CodecTests.Cultures), MemberType = typeof(CodecTests))]
    public void The_example_document_reads_into_a_record(string culture)
    {
        using var c = new CultureScope(culture);
        var (s, log) = Read(Example);
        using (log)
        {
            Assert.NotNull(s);
            Assert.Equal("kEcSettings_new_", s!.prefix);
            Assert.Equal(new DateTime(2019, 5, 1, 0, 0, 0, DateTimeKind.Utc), s.date);
            // The document names one level only; the other 53 come from the built-in table.
            Assert.Equal(54, s.levelTimes!.Count);
            var death = s.adLocations![AdLocationName.PlayerDeath];
            // The last shown date is not part of the document, so it starts at DateTime.MinValue.
            // The same goes for the gift's last completion below.
            Assert.Equal((true, 600, 120, InterstitialAdType.Static, DateTime.MinValue), (death.enabled, death.cooldown, death.appFocusDelay, death.type, death.lastDateShown));
            Assert.Single(s.adLocations);
            var gift = s.notifications![NotificationName.DailyReward];
            Assert.Equal((TimeSpan.FromDays(1), -1, 25, false, 0, DateTime.MinValue), (gift.cooldowns.Single(), gift.dailyLimit, gift.reward, gift.available, gift.currentCooldown, gift.lastCompleted));
            Assert.Equal(5, s.livesForRecord);
            Assert.True(log.Contains("Parsed 1 ad locations settings"));
            Assert.True(log.Contains("Parsed 1 notifications settings"));
            Assert.True(log.Contains("Decoding livesForRecord"));
        }
    }

    /// <summary>
    /// Offsets are converted and not just dropped: 03:00 at +03:00 is midnight UTC. A date without
    /// a time also means midnight UTC, and fractions of a second are kept.
    /// </summary>
    [Theory]
    [InlineData("\"2019-05-01T00:00:00.123Z\"", "2019-05-01T00:00:00.1230000Z")]
    [InlineData("\"2019-05-01T00:00:00Z\"", "2019-05-01T00:00:00.0000000Z")]
    [InlineData("\"2019-05-01T03:00:00+03:00\"", "2019-05-01T00:00:00.0000000Z")]
    [InlineData("\"2019-05-01\"", "2019-05-01T00:00:00.0000000Z")]
    public void Dates_read_with_fractions_zones_and_offsets_in_utc(string date, string expected)
    {
        var (s, log) = Read(With("date_", date));
        log.Dispose();
        Assert.Equal(expected, EconomyText.FormatDate(s!.date));
    }

    /// <summary>
    /// Numbers in quotes are accepted, and so are floats without a fraction, such as 30.0 for a
    /// whole number. The cultures matter because 70.5 must be read with a point even where the
    /// local decimal sign is a comma.
    /// </summary>
    [Theory]
    [MemberData(nameof(CodecTests.Cultures), MemberType = typeof(CodecTests))]
    public void Numbers_may_arrive_as_text_or_integral_floats(string culture)
    {
        using var c = new CultureScope(culture);
        var json = """
        {
          "date_": "2020-01-01T00:00:00Z",
          "levelTimes_": { "2": ["70.5", "50", 30.25, "20", 10] },
          "adLocations_": [ { "_name": "BackToMenu", "_enabled": false, "_cooldown": "90", "_delay": 30.0, "_type": "2" } ],
          "notifications_": [ { "_name": "RewardedAd", "_cooldowns": [], "_dailyLimit": "3", "_reward": 12.0 } ],
          "livesForRecord": "7"
        }
        """;
        var (s, log) = Read(json);
        log.Dispose();
        Assert.NotNull(s);
        Assert.Equal(new[] { 70.5f, 50, 30.25f, 20, 10 }, s!.GetTimesForLevel(2));
        var menu = s.adLocations![AdLocationName.BackToMenu];
        Assert.Equal((false, 90, 30, InterstitialAdType.Combined), (menu.enabled, menu.cooldown, menu.appFocusDelay, menu.type));
        var video = s.notifications![NotificationName.RewardedAd];
        // An empty cooldown list is valid and stays empty; no default is put in its place.
        Assert.Equal((0, 3, 12), (video.cooldowns.Count, video.dailyLimit, video.reward));
        Assert.Equal(7, s.livesForRecord);
    }

    /// <summary>
    /// No member is optional: leaving out any one of the five gives null for the whole document,
    /// and the log names the one that failed.
    /// </summary>
    [Theory]
    [InlineData("date_", "Could not parse date")]
    [InlineData("levelTimes_", "Could not load levelTimes_")]
    [InlineData("adLocations_", "Could not load adLocations_")]
    [InlineData("notifications_", "Could not load notifications_")]
    [InlineData("livesForRecord", "Could not load livesForRecord")]
    public void Each_missing_member_fails_the_whole_document(string member, string message)
    {
        var (s, log) = Read(With(member, null));
        using (log)
        {
            Assert.Null(s);
            Assert.True(log.Contains(message), string.Join("\n", log.Texts));
        }
    }

    /// <summary>
    /// One bad element rejects everything, including the parts that were fine. The leniency for
    /// numbers has limits: 1.5 is no whole number, and a quoted "true" is no boolean. A cooldown
    /// must be text with at least four parts, so "0,0,15" and a bare 15 both fail. A missing number
    /// inside an element is reported under the name of its list.
    /// </summary>
    [Theory]
    [InlineData("not json", null, null, "Failed decoding json!")]
    [InlineData("[1, 2]", null, null, "json response is null!")]
    [InlineData(null, "date_", "\"someday\"", "Could not parse date")]
    [InlineData(null, "date_", "20190501", "Could not parse date")]
    [InlineData(null, "levelTimes_", "[]", "Could not load levelTimes_")]
    [InlineData(null, "adLocations_", "null", "Data is null")]
    [InlineData(null, "adLocations_", "{}", "Could not cast to object list")]
    [InlineData(null, "adLocations_", "[5]", "Could not cast to dict")]
    [InlineData(null, "adLocations_", "[{\"_enabled\": true}]", "Could not find _name key")]
    [InlineData(null, "adLocations_", "[{\"_name\": \"Banner\"}]", "Banner is not a valid ad location name")]
    [InlineData(null, "adLocations_", "[{\"_name\": \"None\"}]", "None is not a valid ad location name")]
    [InlineData(null, "adLocations_", "[{\"_name\": \"PlayerDeath\", \"_enabled\": \"true\", \"_cooldown\": 1, \"_delay\": 1, \"_type\": 0}]", "Could not parse _enabled")]
    [InlineData(null, "adLocations_", "[{\"_name\": \"PlayerDeath\", \"_enabled\": true, \"_cooldown\": 1.5, \"_delay\": 1, \"_type\": 0}]", "Could not parse _cooldown")]
    [InlineData(null, "adLocations_", "[{\"_name\": 3}]", "Could not parse _name")]
    [InlineData(null, "adLocations_", "[{\"_name\": \"PlayerDeath\", \"_enabled\": true, \"_cooldown\": 1, \"_type\": 0}]", "Could not parse adLocations_")]
    [InlineData(null, "notifications_", "[{\"_name\": \"None\", \"_cooldowns\": []}]", "None is not a valid notification name")]
    [InlineData(null, "notifications_", "[{\"_name\": \"DailyReward\"}]", "Could not find _cooldowns key")]
    [InlineData(null, "notifications_", "[{\"_name\": \"DailyReward\", \"_cooldowns\": [\"0,0,15\"], \"_dailyLimit\": 1, \"_reward\": 1}]", "Could not decode cooldown")]
    [InlineData(null, "notifications_", "[{\"_name\": \"DailyReward\", \"_cooldowns\": [15], \"_dailyLimit\": 1, \"_reward\": 1}]", "Could not decode cooldown")]
    [InlineData(null, "notifications_", "[{\"_name\": \"DailyReward\", \"_cooldowns\": \"1,0,0,0\", \"_dailyLimit\": 1, \"_reward\": 1}]", "Could not parse _cooldowns")]
    [InlineData(null, "notifications_", "[{\"_name\": \"DailyReward\", \"_cooldowns\": [], \"_dailyLimit\": \"x\", \"_reward\": 1}]", "Could not parse _dailyLimit")]
    [InlineData(null, "notifications_", "[{\"_name\": \"DailyReward\", \"_cooldowns\": [], \"_reward\": 1}]", "Could not parse notifications_")]
    [InlineData(null, "livesForRecord", "\"five\"", "Could not parse livesForRecord")]
    [InlineData(null, "livesForRecord", "5.5", "Could not parse livesForRecord")]
    [InlineData(null, "livesForRecord", "true", "Could not parse livesForRecord")]
    public void A_bad_element_fails_the_whole_document_with_its_message(string? whole, string? member, string? value, string message)
    {
        // A case gives either a whole document or a member to change in the example, never both.
        var (s, log) = Read(whole ?? With(member!, value));
        using (log)
        {
            Assert.Null(s);
            Assert.True(log.Contains(message), string.Join("\n", log.Texts));
        }
    }

    /// <summary>
    /// Wrong types fail the load outright: a key that is no level number, a value that is no list,
    /// or an entry that is no number. Rows with proper numbers but unusable values are treated more
    /// mildly in the next test.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": [1, 2, 3, 4, 5]}")]
    [InlineData("{\"1\": 5}")]
    [InlineData("{\"1\": [31, \"fast\", 18, 12, 9]}")]
    [InlineData("{\"1\": [31, null, 18, 12, 9]}")]
    public void A_level_times_member_that_is_not_a_level_and_numbers_fails_the_load(string times)
    {
        var (s, log) = Read(With("levelTimes_", times));
        log.Dispose();
        Assert.Null(s);
    }

    [Fact]
    public void Level_times_fill_from_the_built_in_table_add_new_levels_and_reject_unusable_rows()
    {
        // An empty object is no failure; the built-in table supplies all 54 levels.
        var (s, log) = Read(With("levelTimes_", "{}"));
        log.Dispose();
        Assert.Equal(54, s!.levelTimes!.Count);
        Assert.Equal(EconomySettings.timesForLevel[33], s.GetTimesForLevel(33));

        (s, log) = Read(With("levelTimes_", "{\"55\": [5, 4, 3, 2, 1], \"3\": [1, 2, 3], \"4\": [9, 8, 8, 7, 6], \"5\": [], \"6\": [50, 40, 30, 20, -1]}"));
        // Four rows are unusable: level 3 has three values, level 4 repeats 8 and so does not
        // descend, level 5 is empty and level 6 holds a negative time. Each keeps its built-in row
        // and is logged once. Level 55 is valid and new, so the count rises from 54 to 55.
        using (log)
        {
            Assert.NotNull(s);
            Assert.Equal(55, s!.levelTimes!.Count);
            Assert.Equal(new float[] { 5, 4, 3, 2, 1 }, s.GetTimesForLevel(55));
            foreach (var n in new[] { 3, 4, 5, 6 })
                Assert.Equal(EconomySettings.timesForLevel[n], s.GetTimesForLevel(n));
            Assert.Equal(4, log.Texts.Count(t => t.Contains("row rejected")));
        }
    }

    [Fact]
    public void Empty_lists_read_as_empty_maps_and_merge_without_changes()
    {
        // The replacement must match the compact output of With exactly. If it stopped matching,
        // the gift would remain and the check for an empty notifications map would fail.
        var (s, log) = Read(With("adLocations_", "[]").Replace("\"notifications_\":[{\"_name\":\"DailyReward\",\"_cooldowns\":[\"1,0,0,0\"],\"_dailyLimit\":-1,\"_reward\":25}]", "\"notifications_\":[]"));
        log.Dispose();
        Assert.NotNull(s);
        Assert.Empty(s!.adLocations!);
        Assert.Empty(s.notifications!);

        var mine = new EconomyVariableSettings("kEcSettings_");
        // Nothing is saved in the new folder, so this settles on the default settings, with a
        // cooldown of 600 and a reward of 25.
        mine.LoadFromStore(true);
        var death = mine.adLocations![AdLocationName.PlayerDeath];
        var gift = mine.notifications![NotificationName.DailyReward];
        // Merging an empty map succeeds and removes nothing. The same objects stay in place, so
        // references held elsewhere remain valid.
        Assert.True(mine.Overwrite(s));
        Assert.Same(death, mine.adLocations[AdLocationName.PlayerDeath]);
        Assert.Equal(600, death.cooldown);
        Assert.Same(gift, mine.notifications[NotificationName.DailyReward]);
        Assert.Equal(25, gift.reward);
    }

    /// <summary>
    /// The later element replaces the earlier one completely, so the reward is 2 and the cooldowns
    /// are those of the second.
    /// </summary>
    [Fact]
    public void A_name_given_twice_keeps_its_last_element()
    {
        var (s, log) = Read(With("notifications_", """
            [ { "_name": "Twitter", "_cooldowns": ["0,1,0,0"], "_dailyLimit": 0, "_reward": 1 },
              { "_name": "Twitter", "_cooldowns": ["0,2,0,0", "0,0,0,30,500"], "_dailyLimit": 0, "_reward": 2 } ]
            """));
        using (log)
        {
            var t = s!.notifications![NotificationName.Twitter];
            // The fifth part of a cooldown is milliseconds: "0,0,0,30,500" is 30.5 s.
            Assert.Equal((2, TimeSpan.FromMinutes(0.5) + TimeSpan.FromMilliseconds(500)), (t.reward, t.cooldowns[1]));
            // The log counts the elements read, which is 2, although the map ends up with a single
            // entry for the name.
            Assert.True(log.Contains("Parsed 2 notifications settings"));
        }
    }

    /// <summary>
    /// The failure is then visible only in the null result, so a caller that turns logging off has
    /// to check for it.
    /// </summary>
    [Fact]
    public void With_logging_off_a_failure_writes_nothing()
    {
        var (s, log) = Read(With("livesForRecord", null), log: false);
        using (log)
        {
            Assert.Null(s);
            Assert.Empty(log.Texts);
        }
    }
}
