/*
 * Pins the text forms in which level records, dates, level-time rows and tutorial records are
 * stored. The tests encode a value and read it back, or decode a handwritten text and compare the
 * fields. Those that depend on number or date formats run under three cultures, with a
 * CultureScope that is disposed at the end of the test and puts the previous culture back.
 * Malformed input is expected to fall back to defaults or built-in rows, and a captured log shows
 * whether the fallback was reported.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests;

/// <summary>The economy's stored texts read back the same under every device culture.</summary>
public class CodecTests
{
    /// <summary>
    /// German writes 17.2 as 17,2, and British dates put the day before the month, so formatting
    /// that follows the device breaks at least one of these cases.
    /// </summary>
    public static readonly TheoryData<string> Cultures = new() { "en-US", "de-DE", "en-GB" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Level_records_round_trip_in_every_culture(string culture)
    {
        using var culture_ = new CultureScope(culture);
        // Records are joined by "|" and fields by ";": zero-based level index, best time, points,
        // six attempt counters, visited flag.
        const string two = "0;17.2;3;0,3,0,2,-1,-1;True|1;0;0;-1,-1,-1,-1,-1,-1;True";
        Assert.True(Economy.LevelData.Decode(two, out var data));
        Assert.Equal(2, data.Length);
        Assert.Equal(17.2f, data[0].record);
        Assert.Equal(3, data[0].currentPoints);
        Assert.Equal(new[] { 0, 3, 0, 2, -1, -1 }, data[0].attemptsPerPoint);
        Assert.True(data[1].visited);
        Assert.Equal(two, Economy.LevelData.Encode(data));

        var r = new Economy.LevelData(3, 41.5f, 2, new[] { 0, 1, 4, -1, -1, -1 }, true);
        Assert.Equal("3;41.5;2;0,1,4,-1,-1,-1;True", r.Encode());
        // A new record holds -1 in each counter, while the constructor used without counters
        // leaves them at 0, as the malformed-field test below relies on.
        Assert.Equal("0;0;0;-1,-1,-1,-1,-1,-1;False", Economy.LevelData.NewRecord(0).Encode());
        // The readable form shows the level number, one above the stored index: index 3 prints as
        // 4.
        Assert.Equal("[LevelData] 4 : 41.5 => 2 visited = True", r.ToString());
        var back = new Economy.LevelData();
        back.Decode(r.Encode());
        Assert.Equal(r.Encode(), back.Encode());
    }

    [Fact]
    public void Level_record_copies_do_not_share_counters()
    {
        var a = Economy.LevelData.NewRecord(2);
        var b = a.Copy();
        // The counters are an array, so a copy that took over just the reference would show this 7
        // in the source record as well.
        b.attemptsPerPoint[0] = 7;
        Assert.Equal(-1, a.attemptsPerPoint[0]);
    }

    /// <summary>
    /// Fields are read independently: one bad field keeps its default while its neighbours still
    /// load. A null last argument means that no line starting with "LevelData:" may be logged,
    /// which covers missing fields and a wrong number of counters.
    /// </summary>
    [Theory]
    [InlineData("5;12.5;1;1,2,3,4,5;False", "0,0,0,0,0,0", 12.5f, 1, false, null)]              // five counters: kept at 0
    [InlineData("5;17,2;3;0,3,0,2,-1,-1;True", "0,3,0,2,-1,-1", 0f, 3, true, "record")]      // decimal comma
    [InlineData("5;NaN;9;0,0,0,0,0,0;maybe", "0,0,0,0,0,0", 0f, 0, false, "record")]          // refused number, points, flag
    [InlineData("5;-3;2;x,0,0,0,0,0;True", "0,0,0,0,0,0", 0f, 2, true, "attemptsPerPoint")]
    [InlineData("5;20", "0,0,0,0,0,0", 20f, 0, false, null)]                                   // short text keeps defaults
    [InlineData("", "0,0,0,0,0,0", 0f, 0, false, null)]
    public void Level_record_fields_that_do_not_read_keep_their_defaults(string text, string counters, float record, int points, bool visited, string? loggedField)
    {
        using var log = Log.Capture();
        var d = new Economy.LevelData(5, 0f, 0);
        d.Decode(text);
        Assert.Equal(counters, string.Join(",", d.attemptsPerPoint));
        Assert.Equal(record, d.record);
        Assert.Equal(points, d.currentPoints);
        Assert.Equal(visited, d.visited);
        if (loggedField is not null) Assert.True(log.Contains("field " + loggedField), string.Join("\n", log.Texts));
        else Assert.DoesNotContain(log.Texts, t => t.StartsWith("LevelData:"));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Dates_round_trip_in_utc_and_read_iso_and_device_forms(string culture)
    {
        using var culture_ = new CultureScope(culture);
        // The extra 4567 ticks lie below a millisecond, so the tick comparison fails if the text
        // stops at milliseconds.
        var d = new DateTime(2024, 2, 29, 23, 59, 58, 123, DateTimeKind.Utc).AddTicks(4567);
        Assert.True(EconomyText.TryParseDate(EconomyText.FormatDate(d), out var back));
        Assert.Equal(d.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        // A semicolon separates fields in the stored records, so one inside a date would split it.
        Assert.DoesNotContain(";", EconomyText.FormatDate(d));

        Assert.True(EconomyText.TryParseDate(EconomyText.FormatDate(DateTime.MinValue), out var min));
        Assert.Equal(DateTime.MinValue, min);

        Assert.True(EconomyText.TryParseDate("2019-05-01T00:00:00.5Z", out var frac));
        Assert.Equal(new DateTime(2019, 5, 1, 0, 0, 0, 500, DateTimeKind.Utc), frac);
        // 02:00 at an offset of +02:00 is midnight in UTC, and the result must be converted, not
        // merely relabelled.
        Assert.True(EconomyText.TryParseDate("2019-05-01T02:00:00+02:00", out var offset));
        Assert.Equal(new DateTime(2019, 5, 1, 0, 0, 0, DateTimeKind.Utc), offset);
        Assert.Equal(DateTimeKind.Utc, offset.Kind);

        // a text in the device's own general form (as older stores hold)
        var local = new DateTime(2023, 11, 5, 14, 30, 0);
        Assert.True(EconomyText.TryParseDate(local.ToString(System.Globalization.CultureInfo.CurrentCulture), out var dev));
        // This form carries no zone, so the clock reading has to come back unshifted.
        Assert.Equal(local, DateTime.SpecifyKind(dev, DateTimeKind.Unspecified));

        Assert.False(EconomyText.TryParseDate("not a date", out _));
        Assert.False(EconomyText.TryParseDate("", out _));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Level_times_text_uses_points_never_commas(string culture)
    {
        using var culture_ = new CultureScope(culture);
        var map = EconomyVariableSettings.DecodeLevelTimes("1;31,24,18,12,9|2;66,52,37,25,18", "test");
        // The text names two levels; the other 52 are filled from the built-in table.
        Assert.Equal(54, map.Count);
        Assert.Equal(new List<float> { 66, 52, 37, 25, 18 }, map[2]);
        Assert.Equal(EconomySettings.timesForLevel[3], map[3]);
        Assert.StartsWith("1;31,24,18,12,9|2;66,52,37,25,18|3;121,91,60,35,20|", EconomyVariableSettings.EncodeLevelTimes(map));
        Assert.Equal(Enumerable.Range(1, 54), map.Keys);

        // Commas separate the thresholds, so 30.5 written as 30,5 would read as two numbers and
        // give the row too many.
        map[1] = new List<float> { 30.5f, 24, 18, 12.5f, 9.25f };
        var text = EconomyVariableSettings.EncodeLevelTimes(map);
        Assert.StartsWith("1;30.5,24,18,12.5,9.25|", text);
        Assert.Equal(map[1], EconomyVariableSettings.DecodeLevelTimes(text, "test")[1]);
    }

    /// <summary>
    /// A usable row has a level number of at least 1 and exactly five positive, strictly descending
    /// times. Each case breaks one of these conditions or contains something unreadable.
    /// </summary>
    [Theory]
    [InlineData("1;31,24,18,12")]            // four thresholds
    [InlineData("1;31,24,24,12,9")]          // not strictly descending
    [InlineData("1;31,24,18,12,0")]          // not positive
    [InlineData("1;31,24,18,12,9.5,3")]      // six
    [InlineData("1;31;24")]                  // three parts
    [InlineData("1")]                        // bare number (empty row)
    [InlineData("x;31,24,18,12,9")]
    [InlineData("1;31,24,1e,12,9")]
    [InlineData("0;31,24,18,12,9")]
    public void A_level_times_row_that_cannot_rank_times_is_rejected_and_the_built_in_row_stays(string bad)
    {
        using var log = Log.Capture();
        // The good second row shows that rejection is per row. The second argument is the name
        // expected in the log line.
        var map = EconomyVariableSettings.DecodeLevelTimes(bad + "|2;66,52,37,25,17", "kEcSettings_levelTimes_");
        Assert.Equal(EconomySettings.timesForLevel[1], map[1]);
        Assert.Equal(new List<float> { 66, 52, 37, 25, 17 }, map[2]);
        Assert.Equal(54, map.Count);
        Assert.True(log.Contains("kEcSettings_levelTimes_"), string.Join("\n", log.Texts));
    }

    [Fact]
    public void Level_times_keep_the_first_row_of_a_level_and_levels_beyond_the_table()
    {
        var map = EconomyVariableSettings.DecodeLevelTimes("60;5,4,3,2,1|1;40,30,20,10,5|1;50,40,30,20,10", "test");
        Assert.Equal(new List<float> { 40, 30, 20, 10, 5 }, map[1]);
        // The 54 built-in levels plus level 60 make 55. Level 60 comes first in the text but last
        // among the keys, so the map is ordered by level.
        Assert.Equal(55, map.Count);
        Assert.Equal(60, map.Keys.Last());
    }

    [Fact]
    public void Tutorial_records_decode_tolerantly()
    {
        using var log = Log.Capture();
        // The third field is the finished flag. "yes" is no boolean, so it is logged and stays
        // false; "TRUE" reads regardless of case, and the third record loads although its last two
        // fields are missing.
        Assert.True(Economy.TutorialLevelData.Decode("0;True;True;False;False|1;True;yes;False;False|2;True;TRUE", out var t));
        Assert.Equal(3, t.Length);
        Assert.True(t[0].finished);
        Assert.False(t[1].finished);
        Assert.True(t[2].finished);
        Assert.True(log.Contains("field finished"));
        Assert.Equal("0;True;True;False;False", t[0].Encode());
        Assert.Equal("[TutorialLevelData] 1 : True", t[0].ToString());
        Assert.False(Economy.TutorialLevelData.Decode("", out _));
    }
}
