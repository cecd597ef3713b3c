/*
 * Rounds a float to a number of decimals, with exact halves going to the even neighbour, and
 * builds on that to split a time into minutes, seconds and hundredths.
 */
using System.Globalization;

namespace Rollpath.Game;

// Temporary: the two helpers the level timer needs, until the helper library is merged; delete this file then.
public static partial class Utils
{
    public static float RoundFloat(float number, int decimals)
    {
        float scale = MathF.Pow(10f, decimals);
        float s = number * scale;
        float w = MathF.Truncate(s);
        float frac = s - w;
        float r;
        if (s >= 0) r = frac == 0.5f ? (((long)w & 1) == 1 ? w + 1 : w) : MathF.Floor(s + 0.5f);
        else r = frac == -0.5f ? (((long)w & 1) != 0 ? w - 1 : w) : MathF.Ceiling(s - 0.5f);
        return r / scale;
    }

    public static void GetSplitedTime(float time, out int minutes, out int seconds, out int hundreds)
    {
        float t = RoundFloat(time, 2);
        int whole = (int)MathF.Floor(t);
        minutes = whole / 60;
        seconds = whole % 60;
        // The last two characters of the two-decimal text are the hundredths: 75.5 prints as 75.50
        // and gives 1, 15 and 50.
        var text = t.ToString("F2", CultureInfo.InvariantCulture);
        hundreds = int.Parse(text.AsSpan(text.Length - 2), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
