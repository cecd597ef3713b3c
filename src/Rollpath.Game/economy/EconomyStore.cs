using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The economy's typed reads and writes of the preference store. Dates are texts in the invariant round-trip
/// form (UTC); a stored text that does not read back gives the caller's default and a log line.
/// </summary>
public static class EconomyStore
{
    public static int GetInt(string key, int defaultValue) => UserPrefs.getInt(key, defaultValue);

    public static DateTime GetDate(string key, DateTime defaultValue)
    {
        if (!UserPrefs.HasKey(key)) return defaultValue;
        var text = UserPrefs.getString(key, "");
        if (EconomyText.TryParseDate(text, out var d)) return d;
        Log.Warning($"Stored date under \"{key}\" does not read (\"{text}\"); using {EconomyText.FormatDate(defaultValue)}");
        return defaultValue;
    }

    public static void SetDate(string key, DateTime value) => UserPrefs.setString(key, EconomyText.FormatDate(value));
}
