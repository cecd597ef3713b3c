using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The addresses and identifiers of the player services, all settings ("settings.json" in the data folder), all
/// empty until set: with an empty value the service it names does nothing (no download, no link opened) and
/// the consent backend cannot be reached.
/// </summary>
public static class GameLinks
{
    /// <summary>Host of the consent backend: a host name (https is used) or an origin such as "https://host:port".</summary>
    public static readonly Setting<string> consentBackendHost = Settings.Define("consentBackendHost", "");
    /// <summary>The privacy-policy page opened from the consent dialog (https).</summary>
    public static readonly Setting<string> privacyPolicyUrl = Settings.Define("privacyPolicyUrl", "");
    /// <summary>The game's identifier in the store, used in the store's own rating link.</summary>
    public static readonly Setting<string> storeAppId = Settings.Define("storeAppId", "");
    /// <summary>The game's store page on the web (https): the rating link where the platform has no store scheme, and the link shared with posts.</summary>
    public static readonly Setting<string> storePageUrl = Settings.Define("storePageUrl", "");
    /// <summary>Default links to the cross-promoted game's page (https), replaced by remote values.</summary>
    public static readonly Setting<string> crossPromoUrlIos = Settings.Define("crossPromoUrlIos", "");
    public static readonly Setting<string> crossPromoUrlAndroid = Settings.Define("crossPromoUrlAndroid", "");
    /// <summary>The game's identifier at the advertising network.</summary>
    public static readonly Setting<string> adsNetworkGameId = Settings.Define("adsNetworkGameId", "");
    /// <summary>Address of the tunable-settings document (https); empty: no download.</summary>
    public static readonly Setting<string> settingsDownloadUrl = Settings.Define("settingsDownloadUrl", "");

    /// <summary>
    /// Opens a link through the platform when it is one the platform allows (https, or the store's own scheme);
    /// <paramref name="onResult"/> learns whether it opened. <paramref name="what"/> names the link in log lines.
    /// </summary>
    public static void Open(string? url, string what, Action<bool>? onResult = null)
    {
        var opener = PlatformServices.urlOpener;
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("OpenURL: no " + what + " link is set");
            Report(onResult, false);
            return;
        }
        if (!opener.IsAllowed(url))
        {
            Log.Warning("OpenURL: the " + what + " link is not an https link; not opened");
            Report(onResult, false);
            return;
        }
        opener.Open(url, opened =>
        {
            if (!opened) Log.Warning("OpenURL: the " + what + " link did not open");
            onResult?.Invoke(opened);
        });
    }

    /// <summary>Whether a remote value may be used as a link: https, or the platform store's own scheme.</summary>
    public static bool IsAllowedLink(string? url)
    {
        if (WebAddress.IsHttpsLink(url)) return true;
        var scheme = PlatformServices.urlOpener.storeScheme;
        return scheme is not null && WebAddress.HasScheme(url, scheme);
    }

    static void Report(Action<bool>? onResult, bool opened)
    {
        if (onResult is null) return;
        var d = MainThreadDispatcher.current;
        if (d is not null) d.Post(() => onResult(opened));
        else onResult(opened);
    }
}
