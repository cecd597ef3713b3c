using System.Globalization;

namespace Rollpath.Game;

/// <summary>
/// Number, boolean and date texts of the economy's stored records. Everything is written in the invariant
/// culture, so a text reads back the same under any device culture; dates are written in the round-trip form
/// and kept in UTC. Readers never throw: they answer false and leave the caller to log and use its default.
/// </summary>
public static class EconomyText
{
    static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    public static string FormatInt(int value) => value.ToString(invariant);

    /// <summary>Shortest text that reads back to the same float ("17.2", "0", "25").</summary>
    public static string FormatFloat(float value) => value.ToString(invariant);

    /// <summary>General text with at most seven significant digits ("31", "12.5").</summary>
    public static string FormatThreshold(float value) => value.ToString("G7", invariant);

    public static string FormatBool(bool value) => value ? "True" : "False";

    public static string FormatDate(DateTime value) => EconomyStore.ToUtc(value).ToString("o", invariant);

    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, invariant, out value);

    /// <summary>A finite float; "NaN" and infinities are refused.</summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, invariant, out value) && float.IsFinite(value)) return true;
        value = 0f;
        return false;
    }

    /// <summary>"True" or "False" in any letter case.</summary>
    public static bool TryParseBool(string? text, out bool value) => bool.TryParse(text, out value);

    /// <summary>
    /// Reads a date in UTC: ISO 8601 (the form written here, with or without fraction, "Z" or offset), else the
    /// device culture's general form, else the invariant one. A text without a zone is taken as UTC.
    /// </summary>
    public static bool TryParseDate(string? text, out DateTime value)
    {
        value = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        bool iso = t.Length >= 5 && char.IsAsciiDigit(t[0]) && char.IsAsciiDigit(t[1]) && char.IsAsciiDigit(t[2])
                   && char.IsAsciiDigit(t[3]) && t[4] == '-';
        if (iso)
        {
            if (!DateTime.TryParse(t, invariant, utc, out value)) return false;
        }
        else if (!DateTime.TryParse(t, CultureInfo.CurrentCulture, utc, out value)
                 && !DateTime.TryParse(t, invariant, utc, out value))
        {
            return false;
        }
        value = DateTime.SpecifyKind(value, DateTimeKind.Utc);
        return true;
    }
}
