/*
 * Turns the tries of one level or map into a table row and a verdict on its finish rate. Line
 * feeds only the finished times to BestTries and Median, and its ok result decides the tool's exit
 * code. Both helpers answer NaN for an empty list, which Line prints as a dash.
 */
using System.Globalization;
using Rollpath.Game;

namespace Rollpath.PlayCheck;

/// <summary>The table line of one level or map.</summary>
public static class Report
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The time of the best tries: the mean of the fastest tenth of the finished tries (at least one).</summary>
    public static float BestTries(IReadOnlyList<float> finishTimes)
    {
        if (finishTimes.Count == 0) return float.NaN;
        var sorted = finishTimes.Order().ToList();
        // Rounds up, so 10 finishes average the fastest 1 and 11 average the fastest 2.
        int n = Math.Max(1, (int)Math.Ceiling(sorted.Count * 0.1));
        return sorted.Take(n).Average();
    }

    public static float Median(IReadOnlyList<float> values)
    {
        if (values.Count == 0) return float.NaN;
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2f;
    }

    public static string Line(Content c, IReadOnlyList<TryResult> tries, out bool ok)
    {
        var times = tries.Where(t => t.finished).Select(t => t.time).ToList();
        double rate = tries.Count == 0 ? 0 : times.Count / (double)tries.Count;
        // The margin keeps a rate exactly on the limit, such as 18 of 20 against 0.9, from failing
        // by rounding; no tries count as rate 0 and fail.
        ok = rate >= c.requiredRate - 1e-9;
        string row = "-";
        if (times.Count > 0 && !c.isMap)
        {
            var r = EconomySettings.ThresholdsFromFivePointTime(EconomySettings.FivePointTimeFromBestTries(BestTries(times)));
            row = string.Join(' ', r.Select(v => v.ToString("F0", Inv)));
            if (EconomySettings.HasGivenRow(c.levelNumber)) row += " (given: " + string.Join(' ', EconomySettings.timesForLevel[c.levelNumber].Select(v => v.ToString("F0", Inv))) + ")";
        }
        var failed = tries.Where(t => !t.finished).GroupBy(t => t.end).OrderByDescending(g => g.Count())
            .Select(g => g.Count().ToString(Inv) + "x " + g.Key);
        // Counts falls, not tries: finished tries add theirs too, and one try falling twice at a
        // piece adds two.
        var falls = tries.SelectMany(t => t.falls).GroupBy(f => f).OrderByDescending(g => g.Count())
            .Select(g => g.Count().ToString(Inv) + "x " + g.Key).Take(3).ToList();
        string where = string.Join("; ", failed);
        if (falls.Count > 0) where += (where.Length > 0 ? " | " : "") + "falls: " + string.Join(", ", falls);
        string Sec(float v) => float.IsNaN(v) ? "-" : v.ToString("F1", Inv);
        // Column widths must match the header the caller prints; P0 rounds, so 899 of 1000 shows
        // as 90 yet is BELOW.
        return string.Format(Inv, "{0,-10} {1,5:P0}  {2,5:P0}  {3,6}  {4,6}  {5,10}  {6,-24} {7}{8}",
            c.label, rate, c.requiredRate, Sec(Median(times)), Sec(times.Count > 0 ? times.Min() : float.NaN),
            Sec(BestTries(times)), row, ok ? "" : "BELOW  ", where);
    }
}
