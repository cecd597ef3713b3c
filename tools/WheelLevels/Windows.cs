/*
 * Holds fixed data only: a table pairing spin-wheel levels with stretches of designed levels, and
 * the range of designed level numbers, 1 to 15. Both arrays are built once, when the type is
 * initialised; readonly fixes the references, not the elements, so callers share the same arrays
 * and must not write to them.
 */
namespace Rollpath.WheelLevels;

/// <summary>Which stretch each spin-wheel level takes, easiest first.</summary>
public static class Windows
{
    /// <summary>The designed levels stretches are taken from.</summary>
    public static readonly int[] SourceLevels = Enumerable.Range(1, 15).ToArray();

    /// <summary>
    /// Rows ascend by their first number, which is unique but skips 1, so it is not the array
    /// index: the row starting 16 sits at index 15. The second number stays within SourceLevels,
    /// and rows sharing it differ in the next two; they need not be adjacent, as row 32 returns to
    /// 10 between rows for 11.
    /// </summary>
    public static readonly Window[] All =
    {
        new(0, 13, 0, 1),
        new(2, 13, 1, 2),
        new(3, 14, 0, 1),
        new(4, 14, 1, 2),
        new(5, 15, 0, 1),
        new(6, 15, 1, 2),
        new(7, 4, 0, 1),
        new(8, 4, 1, 1),
        new(9, 4, 1, 2),
        new(10, 5, 0, 1),
        new(11, 5, 1, 1, "Far Side"),
        new(12, 5, 1, 2, "Far Side"),
        new(13, 6, 0, 1),
        new(14, 6, 1, 1),
        new(15, 6, 1, 2),
        new(16, 6, 0, 2),
        new(17, 7, 0, 1),
        new(18, 7, 1, 2),
        new(19, 7, 0, 2),
        new(20, 8, 0, 1, "Hairpin 1"),
        new(21, 8, 1, 1),
        new(22, 8, 1, 2),
        new(23, 9, 0, 1),
        new(24, 9, 1, 1),
        new(25, 9, 2, 1),
        new(26, 9, 1, 2),
        new(27, 10, 0, 1),
        new(28, 10, 1, 1),
        new(29, 10, 1, 2),
        new(30, 11, 0, 1),
        new(31, 11, 1, 1),
        new(32, 10, 0, 2),
        new(33, 11, 1, 2),
        new(34, 12, 0, 1),
        new(35, 12, 1, 1),
        new(36, 12, 2, 1),
        new(37, 12, 2, 2),
        new(38, 12, 0, 2),
        new(39, 12, 1, 2),
    };
}
