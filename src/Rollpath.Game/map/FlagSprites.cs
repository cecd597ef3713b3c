namespace Rollpath.Game;

/// <summary>The country flags drawn for the map front end, sprites "map_a_flag_" + lower-case code.</summary>
public static class FlagSprites
{
    public const string Prefix = "map_a_flag_";

    /// <summary>The countries that have a flag sprite.</summary>
    public static readonly string[] Codes =
    {
        "us", "gb", "de", "fr", "it", "es", "br", "jp", "kr", "cn", "in", "ca",
        "ru", "vn", "id", "mx", "tr", "pl", "se", "nl", "ua", "th", "ar", "au",
    };

    /// <summary>The sprite name of a country code; a code that is not two ASCII letters names the "us" flag.</summary>
    public static string SpriteName(string? code) =>
        Prefix + (Game_Manager.IsCountryCode(code) ? code!.ToLowerInvariant() : "us");
}
