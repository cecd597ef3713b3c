/*
 * These tests pin how a finish time becomes 0 to 5 points, and the built-in table of five
 * descending thresholds per level behind that rule. They also check the functions that derive such
 * a row from a single five-point time, and the arena unlock points. Everything here is a static
 * calculation, so no fixture or store is needed.
 */
using Rollpath.Game;

namespace Rollpath.Game.Tests;

public class PointsTests
{
    /// <summary>
    /// Fills levelTimes from the built-in rows without reading saved settings, so the expected
    /// points depend on the table alone.
    /// </summary>
    static EconomyVariableSettings BuiltIn()
    {
        var s = new EconomyVariableSettings("test_");
        s.levelTimes = EconomyVariableSettings.DecodeLevelTimes("", "test");
        return s;
    }

    /// <summary>
    /// The points are the number of thresholds the time meets, and an equal time counts as met: on
    /// level 1, 24.01 s meets only 31 and gives 1, while 24 s gives 2. A time of 0 or a level
    /// without a row gives -1, which differs from the 0 for a slow finish.
    /// </summary>
    [Theory]
    // level 1: 31, 24, 18, 12, 9
    [InlineData(1, 31.01f, 0)]
    [InlineData(1, 31f, 1)]
    [InlineData(1, 30.99f, 1)]
    [InlineData(1, 24.01f, 1)]
    [InlineData(1, 24f, 2)]
    [InlineData(1, 18f, 3)]
    [InlineData(1, 17.99f, 3)]
    [InlineData(1, 12f, 4)]
    [InlineData(1, 9.01f, 4)]
    [InlineData(1, 9f, 5)]
    [InlineData(1, 0.5f, 5)]
    [InlineData(1, 0f, -1)]
    [InlineData(1, 1000f, 0)]
    // level 40: 477, 358, 238, 139, 79
    [InlineData(40, 478f, 0)]
    [InlineData(40, 477f, 1)]
    [InlineData(40, 300f, 2)]
    [InlineData(40, 238f, 3)]
    [InlineData(40, 139f, 4)]
    [InlineData(40, 79f, 5)]
    // level 54: 220, 171, 121, 80, 55
    [InlineData(54, 171.5f, 1)]
    [InlineData(54, 121f, 3)]
    [InlineData(54, 80.5f, 3)]
    [InlineData(54, 55.01f, 4)]
    // no thresholds for the level
    [InlineData(55, 10f, -1)]
    [InlineData(0, 10f, -1)]
    public void Finish_time_against_thresholds_gives_points(int level, float time, int expected)
    {
        Assert.Equal(expected, Economy.GetNumberOfPointsForTimeI(level, time, BuiltIn()));
    }

    public static IEnumerable<object[]> AllLevels() => Enumerable.Range(1, 54).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_built_in_row_ranks_times_at_and_between_its_thresholds(int level)
    {
        var s = BuiltIn();
        var th = EconomySettings.timesForLevel[level];
        Assert.Equal(0, Economy.GetNumberOfPointsForTimeI(level, th[0] + 0.01f, s));
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k + 1, Economy.GetNumberOfPointsForTimeI(level, th[k], s));
            // Halfway to the next threshold, for example (31 + 24) / 2 = 27.5 on level 1, must
            // still give the same points. The last threshold has no next one, so half a second
            // under it is used, which stays above zero because the smallest is 9.
            float below = k < 4 ? (th[k] + th[k + 1]) / 2 : th[k] - 0.5f;
            Assert.Equal(k + 1, Economy.GetNumberOfPointsForTimeI(level, below, s));
        }
    }

    [Fact]
    public void Points_rule_answers_minus_one_without_settings_thresholds_or_a_number()
    {
        Assert.Equal(-1, Economy.GetNumberOfPointsForTimeI(1, 20f, null));
        var s = new EconomyVariableSettings("t_") { levelTimes = new() { [1] = new List<float> { 31, 24, 18, 12, 9 } } };
        // Every comparison with NaN is false, so without a check of its own it would pass for a
        // slow finish with 0 points.
        Assert.Equal(-1, Economy.GetNumberOfPointsForTimeI(1, float.NaN, s));
        Assert.Equal(-1, Economy.GetNumberOfPointsForTimeI(2, 16f, s));
        s.levelTimes[1] = new List<float>();
        Assert.Equal(-1, Economy.GetNumberOfPointsForTimeI(1, 16f, s));
    }

    [Fact]
    public void Built_in_table_holds_54_descending_whole_second_rows_within_its_bounds()
    {
        Assert.Equal(54, EconomySettings.timesForLevel.Count);
        float min = float.MaxValue, max = 0;
        foreach (var (level, row) in EconomySettings.timesForLevel)
        {
            Assert.True(EconomySettings.IsValidTimesRow(row), $"level {level}");
            Assert.All(row, t => Assert.Equal(MathF.Round(t), t));
            min = Math.Min(min, row.Min());
            max = Math.Max(max, row.Max());
        }
        // The lowest value is the last threshold of level 1, the highest the first threshold of
        // level 40.
        Assert.Equal(9f, min);
        Assert.Equal(477f, max);
        Assert.Equal(new float[] { 31, 24, 18, 12, 9 }, EconomySettings.timesForLevel[1]);
        Assert.Equal(new float[] { 442, 340, 238, 153, 102 }, EconomySettings.timesForLevel[33]);
        Assert.Equal(EconomySettings.timesForLevel[43], EconomySettings.timesForLevel[47]);
    }

    [Fact]
    public void Threshold_rule_from_the_five_point_time_reproduces_the_given_rows_and_stays_descending()
    {
        Assert.Equal(EconomySettings.timesForLevel[43], EconomySettings.ThresholdsFromFivePointTime(84));
        Assert.Equal(EconomySettings.timesForLevel[54], EconomySettings.ThresholdsFromFivePointTime(55));
        // The list of five-point times counts from 0, so index 9 belongs to level 10.
        Assert.Equal(EconomySettings.ThresholdsFromFivePointTime(EconomySettings.levelFivePointTimes[9]), EconomySettings.timesForLevel[10]);
        // Tiny, zero, negative and NaN inputs must still give a usable row; plain scaling and
        // rounding would collapse several thresholds into one value.
        foreach (var b in new[] { 0.1f, 0.6f, 1f, 2f, 0f, -5f, float.NaN })
            Assert.True(EconomySettings.IsValidTimesRow(EconomySettings.ThresholdsFromFivePointTime(b)), $"five-point time {b}");
    }

    /// <summary>
    /// The margin is a tenth, and the result is rounded up to whole seconds: 20.1 becomes 22.11 and
    /// then 23, 0.2 becomes 0.22 and then 1. A missing time counts as 1 s, so 1.1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(20f, 22f)]   // 22.000000001 from float noise still rounds to 22
    [InlineData(20.1f, 23f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0f, 2f)]     // no time: taken as 1 s
    [InlineData(float.NaN, 2f)]
    public void The_five_point_time_is_the_best_tries_time_with_its_margin_rounded_up(float best, float fivePoint) =>
        Assert.Equal(fivePoint, EconomySettings.FivePointTimeFromBestTries(best));

    /// <summary>
    /// Arenas run from 1 to 10. Numbers outside give -1, since 0 is the real answer for the first
    /// arena.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 15)]
    [InlineData(9, 220)]
    [InlineData(10, 250)]
    [InlineData(11, -1)]
    [InlineData(0, -1)]
    public void Arena_unlock_points(int arena, int points) => Assert.Equal(points, EconomySettings.GetUnlockPointsForArena(arena));
}
