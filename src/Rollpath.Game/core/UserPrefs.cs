using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Typed access to the preference store. Booleans are stored as the integers 1/0; dates as invariant round-trip
/// text. A missing key, or one holding another type, gives the caller's default; an unreadable stored date gives
/// the default and a log line.
/// Nothing flushes by itself: call <see cref="Save"/>.
/// </summary>
public class UserPrefs : Component
{
    /// <summary>Any non-zero stored integer is true; a key holding another type gives the default.</summary>
    public static bool getBool(string key, bool defaultValue) =>
        Prefs.HasKey(key) ? Prefs.GetInt(key, defaultValue ? 1 : 0) != 0 : defaultValue;

    public static void setBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static int getInt(string key, int defaultValue) =>
        Prefs.HasKey(key) ? Prefs.GetInt(key, defaultValue) : defaultValue;

    public static void setInt(string key, int value) => Prefs.SetInt(key, value);

    public static float getFloat(string key, float defaultValue) =>
        Prefs.HasKey(key) ? Prefs.GetFloat(key, defaultValue) : defaultValue;

    public static void setFloat(string key, float value) => Prefs.SetFloat(key, value);

    public static string getString(string key, string defaultValue) =>
        Prefs.HasKey(key) ? Prefs.GetString(key, defaultValue) : defaultValue;

    public static void setString(string key, string value) => Prefs.SetString(key, value);

    /// <summary>The stored date, read as invariant round-trip text, then as any invariant form, then in the
    /// current culture (texts stored by older builds); the default with a log line when none of them reads it.</summary>
    public static DateTime getDate(string key, DateTime defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        var text = Prefs.GetString(key, "");
        if (TryParseDate(text, out var date)) return date;
        Log.Warning($"UserPrefs: the date stored under \"{key}\" cannot be read (\"{text}\"); using the default");
        return defaultValue;
    }

    public static void setDate(string key, DateTime value) =>
        Prefs.SetString(key, value.ToString("o", CultureInfo.InvariantCulture));

    internal static bool TryParseDate(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        return DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date);
    }

    public static void Save() => Prefs.Save();

    public static void DeleteKey(string key)
    {
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }

    public static bool HasKey(string key) => Prefs.HasKey(key);
}
