namespace Rollpath.Game;

/// <summary>
/// The economy's reads and writes of dates and integers in the preference store. Dates are kept in UTC; a
/// stored date that does not read gives the caller's default (the preference wrapper logs it).
/// </summary>
public static class EconomyStore
{
    public static int GetInt(string key, int defaultValue) => UserPrefs.getInt(key, defaultValue);

    public static DateTime GetDate(string key, DateTime defaultValue) => ToUtc(UserPrefs.getDate(key, defaultValue));

    public static void SetDate(string key, DateTime value) => UserPrefs.setDate(key, ToUtc(value));

    public static DateTime ToUtc(DateTime d) => d.Kind switch
    {
        DateTimeKind.Utc => d,
        DateTimeKind.Local => d.ToUniversalTime(),
        _ => DateTime.SpecifyKind(d, DateTimeKind.Utc),
    };
}
