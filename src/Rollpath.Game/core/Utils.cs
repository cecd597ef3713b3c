using System.Globalization;
using System.Numerics;
using System.Text;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The game's static helper library. This file: vector, rotation and time-span text codecs, decimal rounding
/// and the minutes/seconds/hundredths split of a time. Texts are written with the invariant culture and read
/// back invariant first, then in the current culture; a text that cannot be read gives the documented failure
/// result (zero, identity or false) and never throws.
/// </summary>
public static partial class Utils
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // ---- rounding ----

    /// <summary>Rounds to <paramref name="decimals"/> decimals in single precision; exact halves go to the even neighbour.</summary>
    public static float RoundFloat(float number, int decimals) => RoundScaled(number, MathF.Pow(10f, decimals));

    public static Vector3 RoundVector3(Vector3 vector, int decimals) =>
        new(RoundFloat(vector.X, decimals), RoundFloat(vector.Y, decimals), RoundFloat(vector.Z, decimals));

    /// <summary>Rounds to a step of 1 / (10 × zecimals): 2 gives the nearest 0.05, 1 the nearest 0.1.
    /// A step count of 0 or below leaves the number as it is.</summary>
    public static float roundZecimals(float number, int zecimals)
    {
        if (zecimals <= 0) return number;
        return RoundScaled(number, 10f * zecimals);
    }

    public static Vector3 roundZecimals(Vector3 vector, int zecimals) =>
        new(roundZecimals(vector.X, zecimals), roundZecimals(vector.Y, zecimals), roundZecimals(vector.Z, zecimals));

    static float RoundScaled(float number, float scale)
    {
        if (scale == 0f) return float.IsFinite(number) ? 0f : number;
        float s = number * scale;
        // A scale that overflows the product means the number has no digits left to round at that scale.
        if (!float.IsFinite(s) || !float.IsFinite(scale)) return number;
        float rounded;
        if (s >= 0f)
        {
            float w = MathF.Floor(s);
            if (s - w != 0.5f) rounded = MathF.Floor((float)(s + 0.5f));
            else rounded = w % 2f != 0f ? w + 1f : w;
        }
        else
        {
            float w = MathF.Ceiling(s);
            if (s - w != -0.5f) rounded = MathF.Ceiling((float)(s - 0.5f));
            else rounded = w % 2f != 0f ? w - 1f : w;
        }
        return (float)(rounded / scale);
    }

    public static Vector3 ClampVector3(Vector3 vector, Vector3 minim, Vector3 maxim) =>
        new(Clamp(vector.X, minim.X, maxim.X), Clamp(vector.Y, minim.Y, maxim.Y), Clamp(vector.Z, minim.Z, maxim.Z));

    static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    // ---- vector and rotation text ----

    /// <summary>"x;y;z", each rounded and written fixed-point with <paramref name="decimals"/> decimals.</summary>
    public static string Vector3ToString(Vector3 vector, int decimals) =>
        JoinFixed(decimals, vector.X, vector.Y, vector.Z);

    /// <summary>"w;x;y;z", w first, each as in <see cref="Vector3ToString"/>.</summary>
    public static string QuaternionToString(Quaternion quaternion, int decimals) =>
        JoinFixed(decimals, quaternion.W, quaternion.X, quaternion.Y, quaternion.Z);

    static string JoinFixed(int decimals, params float[] values)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(FormatFixed(RoundFloat(values[i], decimals), decimals, Invariant));
        }
        return sb.ToString();
    }

    /// <summary>Reads "x;y;z"; a wrong part count or a part that is not a finite number logs and gives (0, 0, 0).</summary>
    public static Vector3 StringToVector3(string text)
    {
        var parts = text?.Split(';');
        if (parts is { Length: 3 } && TryParseFloat(parts[0], out float x) && TryParseFloat(parts[1], out float y)
            && TryParseFloat(parts[2], out float z))
            return new Vector3(x, y, z);
        Log.Warning("StringToVector3 Failed:" + Log.Excerpt(text));
        return Vector3.Zero;
    }

    /// <summary>Reads "w;x;y;z"; a wrong part count or a part that is not a finite number logs and gives the identity.</summary>
    public static Quaternion StringToQuaternion(string text)
    {
        var parts = text?.Split(';');
        if (parts is { Length: 4 } && TryParseFloat(parts[0], out float w) && TryParseFloat(parts[1], out float x)
            && TryParseFloat(parts[2], out float y) && TryParseFloat(parts[3], out float z))
            return new Quaternion(x, y, z, w);
        Log.Warning("StringToQuaternion Failed:" + Log.Excerpt(text));
        return Quaternion.Identity;
    }

    /// <summary>
    /// Parses a finite float, invariant first, then in the current culture. Group separators are not taken:
    /// no writer produces them, and taking them would read a decimal-comma "1,50" as 150.
    /// </summary>
    internal static bool TryParseFloat(string? text, out float value)
    {
        if (text is not null
            && (float.TryParse(text, NumberStyles.Float, Invariant, out value)
                || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value))
            && float.IsFinite(value))
            return true;
        value = 0f;
        return false;
    }

    internal static bool TryParseInt(string? text, out int value)
    {
        if (text is not null
            && (int.TryParse(text, NumberStyles.Integer, Invariant, out value)
                || int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value)))
            return true;
        value = 0;
        return false;
    }

    /// <summary>
    /// Fixed-point text with exactly <paramref name="decimals"/> decimals of the float shortened to at most
    /// 7 significant digits, so later digits print as 0 (1234.56789 with 5 decimals is "1234.56800").
    /// </summary>
    internal static string FormatFixed(float value, int decimals, IFormatProvider culture)
    {
        decimals = Math.Clamp(decimals, 0, 99);
        string format = "F" + decimals.ToString(Invariant);
        if (!float.IsFinite(value)) return value.ToString(culture);
        if (value == 0f) value = 0f; // no "-0.00"
        if (MathF.Abs(value) < 7.9e28f) return ((decimal)value).ToString(format, culture);

        // Beyond the decimal range: seven significant digits, then zeros.
        string e = value.ToString("E6", Invariant); // "-d.ddddddE+ddd"
        bool negative = e[0] == '-';
        if (negative) e = e.Substring(1);
        int exponent = int.Parse(e.AsSpan(e.IndexOf('E') + 1), NumberStyles.AllowLeadingSign, Invariant);
        string digits = e.Substring(0, 1) + e.Substring(2, 6);
        var nf = NumberFormatInfo.GetInstance(culture);
        var sb = new StringBuilder();
        if (negative) sb.Append(nf.NegativeSign);
        sb.Append(digits).Append('0', exponent - 6);
        if (decimals > 0) sb.Append(nf.NumberDecimalSeparator).Append('0', decimals);
        return sb.ToString();
    }

    // ---- time display ----

    /// <summary>Splits a time in seconds, rounded to hundredths, into minutes, seconds and hundredths.</summary>
    public static void GetSplitedTime(float time, out int minutes, out int seconds, out int hundreds)
    {
        float t = RoundFloat(time, 2);
        if (!float.IsFinite(t)) { minutes = seconds = hundreds = 0; return; }
        int whole = (int)MathF.Floor(t);
        minutes = whole / 60;
        seconds = whole % 60;
        string text = FormatFixed(t, 2, Invariant);
        hundreds = int.Parse(text.AsSpan(text.Length - 2), NumberStyles.None, Invariant);
    }

    // ---- time spans ----

    /// <summary>
    /// Reads "days,hours,minutes,seconds[,milliseconds]". Missing, empty or short text gives false and the
    /// zero span; so does a field that is not an integer or a span out of range (with a log line).
    /// </summary>
    public static bool DecodeTimeSpan(string encoded, out TimeSpan timeSpan)
    {
        timeSpan = TimeSpan.Zero;
        if (string.IsNullOrEmpty(encoded)) return false;
        var fields = encoded.Split(',');
        if (fields.Length < 4) return false;
        int ms = 0;
        if (!TryParseInt(fields[0], out int days) || !TryParseInt(fields[1], out int hours)
            || !TryParseInt(fields[2], out int minutes) || !TryParseInt(fields[3], out int secs)
            || (fields.Length == 5 && !TryParseInt(fields[4], out ms)))
        {
            Log.Warning("DecodeTimeSpan Failed:" + Log.Excerpt(encoded));
            return false;
        }
        Int128 ticks = (Int128)days * TimeSpan.TicksPerDay + (Int128)hours * TimeSpan.TicksPerHour
            + (Int128)minutes * TimeSpan.TicksPerMinute + (Int128)secs * TimeSpan.TicksPerSecond
            + (Int128)ms * TimeSpan.TicksPerMillisecond;
        if (ticks < TimeSpan.MinValue.Ticks || ticks > TimeSpan.MaxValue.Ticks)
        {
            Log.Warning("DecodeTimeSpan Failed:" + Log.Excerpt(encoded));
            return false;
        }
        timeSpan = new TimeSpan((long)ticks);
        return true;
    }

    /// <summary>"days,hours,minutes,seconds", then ",milliseconds" when the millisecond component is not 0.</summary>
    public static string EncodeTimeSpan(TimeSpan timeSpan)
    {
        string text = string.Join(",", I(timeSpan.Days), I(timeSpan.Hours), I(timeSpan.Minutes), I(timeSpan.Seconds));
        return timeSpan.Milliseconds != 0 ? text + "," + I(timeSpan.Milliseconds) : text;
    }

    static string I(int v) => v.ToString(Invariant);

    /// <summary>
    /// Reads spans joined by <paramref name="separator"/>; empty items are skipped. The list always holds
    /// every item that decoded; the result is false when any item failed.
    /// </summary>
    public static bool DecodeTimeSpanList(string encoded, out List<TimeSpan> timeSpanList, char separator)
    {
        timeSpanList = new List<TimeSpan>();
        if (string.IsNullOrEmpty(encoded)) return true;
        bool ok = true;
        foreach (var item in encoded.Split(separator))
        {
            if (item.Length == 0) continue;
            if (DecodeTimeSpan(item, out var span)) timeSpanList.Add(span);
            else ok = false;
        }
        return ok;
    }

    public static string EncodeTimeSpanList(List<TimeSpan> timeSpanList, char separator)
    {
        if (timeSpanList is null) return "";
        return string.Join(separator, timeSpanList.Select(EncodeTimeSpan));
    }
}
