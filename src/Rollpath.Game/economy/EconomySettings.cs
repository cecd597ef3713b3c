using System.Collections.ObjectModel;

namespace Rollpath.Game;

/// <summary>Built-in economy constants: lives, wildcards, the five time thresholds of every level, arena points.</summary>
public static class EconomySettings
{
    public const int startingLives = 100;
    public const int maxLives = 9999;
    public const int startingWildcards = 5;
    public const int maxWildcards = 999;
    public const int lowLivesAmount = 20;
    public const int livesForRecord = 5;
    public const int timesCountForEachLevel = 5;
    public const int maxPointsForLevel = 5;

    /// <summary>
    /// Thresholds given for their level; every other level takes its row from
    /// <see cref="ThresholdsFromFivePointTime"/> of its entry in <see cref="levelFivePointTimes"/>.
    /// </summary>
    static readonly Dictionary<int, float[]> tunedRows = new()
    {
        [1] = new float[] { 31, 24, 18, 12, 9 },
        [2] = new float[] { 66, 52, 37, 25, 18 },
        [3] = new float[] { 121, 91, 60, 35, 20 },
        [33] = new float[] { 442, 340, 238, 153, 102 },
        [40] = new float[] { 477, 358, 238, 139, 79 },
        [43] = new float[] { 336, 260, 185, 122, 84 },
        [47] = new float[] { 336, 260, 185, 122, 84 },
        [54] = new float[] { 220, 171, 121, 80, 55 },
    };

    /// <summary>
    /// The five-point time of each level in whole seconds (index = level number − 1): the time of the human
    /// model's best tries with <see cref="fivePointMargin"/> on top, rounded up, as <c>tools/PlayCheck</c> suggests
    /// it. Levels 4 to 54 hold the model's times (a level of <see cref="tunedRows"/> keeps its row); levels 1 to 3
    /// keep their given rows (their entries are those rows' five-point times). Replace an entry with PlayCheck's suggestion whenever a level file changes.
    /// </summary>
    public static readonly ReadOnlyCollection<float> levelFivePointTimes = Array.AsReadOnly(new float[]
    {
        // arena 1, first steps: levels 1 to 6
        9, 18, 20, 42, 44, 37,
        // arena 2, hillside: levels 7 to 12
        36, 43, 42, 42, 43, 50,
        // arena 3, beltworks: levels 13 to 18
        34, 37, 40, 45, 48, 60,
        // arena 4, rail yard: levels 19 to 24
        39, 45, 47, 58, 67, 74,
        // arena 5, sky gardens: levels 25 to 30
        48, 54, 66, 70, 74, 85,
        // arena 6, workshop: levels 31 to 36
        67, 75, 65, 105, 113, 116,
        // arena 7, firing range: levels 37 to 42
        54, 64, 66, 60, 82, 83,
        // arena 8, frozen works: levels 43 to 48
        67, 84, 83, 87, 57, 89,
        // arena 9, grand tour: levels 49 to 54
        41, 42, 47, 51, 52, 28,
    });

    /// <summary>Share added to the human model's best-tries time to give the five-point time.</summary>
    public const double fivePointMargin = 0.1;

    /// <summary>The five-point time for a level whose best tries by the human model take
    /// <paramref name="bestTriesSeconds"/>: that time and the margin, rounded up to whole seconds.</summary>
    public static float FivePointTimeFromBestTries(float bestTriesSeconds)
    {
        double b = float.IsFinite(bestTriesSeconds) && bestTriesSeconds > 0 ? bestTriesSeconds : 1.0;
        return (float)Math.Max(1.0, Math.Ceiling(b * (1.0 + fivePointMargin) - 1e-9));
    }

    /// <summary>Multiples of the five-point time that give thresholds th1 (slowest, one point) to th5 (five points).</summary>
    static readonly double[] fivePointFactors = { 4.0, 3.1, 2.2, 1.45, 1.0 };

    /// <summary>
    /// The threshold rule: five whole seconds, th_k = the five-point time × (4, 3.1, 2.2, 1.45, 1) rounded to the
    /// nearest second (halves up), each at least one second above the next and th5 at least 1 s. The given rows of
    /// levels 43, 47 and 54 follow it exactly.
    /// </summary>
    public static float[] ThresholdsFromFivePointTime(float fivePointSeconds)
    {
        double b = float.IsFinite(fivePointSeconds) && fivePointSeconds > 0 ? fivePointSeconds : 1.0;
        var row = new float[timesCountForEachLevel];
        double next = 0;
        for (int k = timesCountForEachLevel - 1; k >= 0; k--)
        {
            double v = Math.Round(b * fivePointFactors[k], MidpointRounding.AwayFromZero);
            v = Math.Max(v, next + 1);
            row[k] = (float)v;
            next = v;
        }
        return row;
    }

    /// <summary>Whether level <paramref name="levelNumber"/> keeps a given row rather than the rule's.</summary>
    public static bool HasGivenRow(int levelNumber) => tunedRows.ContainsKey(levelNumber);

    /// <summary>Level number (1 to 54) to its five thresholds in seconds, slowest first. Read-only; copy to change.</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<float>> timesForLevel = BuildTimes();

    static IReadOnlyDictionary<int, IReadOnlyList<float>> BuildTimes()
    {
        var d = new Dictionary<int, IReadOnlyList<float>>();
        for (int n = 1; n <= levelFivePointTimes.Count; n++)
        {
            var row = tunedRows.TryGetValue(n, out var tuned) ? (float[])tuned.Clone() : ThresholdsFromFivePointTime(levelFivePointTimes[n - 1]);
            d[n] = Array.AsReadOnly(row);
        }
        return new ReadOnlyDictionary<int, IReadOnlyList<float>>(d);
    }

    /// <summary>A new list with the built-in thresholds of a level, or null for a level outside the table.</summary>
    public static List<float>? CopyTimesForLevel(int levelNumber) =>
        timesForLevel.TryGetValue(levelNumber, out var row) ? new List<float>(row) : null;

    /// <summary>Whether a row can rank finish times: exactly five finite positive numbers, strictly descending.</summary>
    public static bool IsValidTimesRow(IReadOnlyList<float>? row)
    {
        if (row is null || row.Count != timesCountForEachLevel) return false;
        for (int i = 0; i < row.Count; i++)
        {
            if (!float.IsFinite(row[i]) || row[i] <= 0) return false;
            if (i > 0 && !(row[i] < row[i - 1])) return false;
        }
        return true;
    }

    /// <summary>Total points at which each arena unlocks (arena number to points).</summary>
    public static readonly IReadOnlyDictionary<int, int> arenaUnlockValues = new ReadOnlyDictionary<int, int>(new Dictionary<int, int>
    {
        [1] = 0, [2] = 15, [3] = 30, [4] = 60, [5] = 90, [6] = 120, [7] = 160, [8] = 190, [9] = 220, [10] = 250,
    });

    /// <summary>The arena's unlock points, −1 for a number not in the table.</summary>
    public static int GetUnlockPointsForArena(int arenaNumber) =>
        arenaUnlockValues.TryGetValue(arenaNumber, out var p) ? p : -1;
}
