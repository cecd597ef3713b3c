using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Values the remote-settings service may override, each with a built-in default (links and identifiers are
/// settings). The first use of the class reads them all and follows every update of the service. A remote link
/// that is not https (or the platform store's own scheme) is refused and the default kept.
/// </summary>
public static class RemoteVariables
{
    public const string default_crossPromoButtonLabel = "Find Out More";
    public static string default_crossPromoURL => GameLinks.crossPromoUrlIos.value;
    public static string default_crossPromoURL_android => GameLinks.crossPromoUrlAndroid.value;
    public const int default_crossPromoThresholdLevel = 11;
    public static string default_xiaomiAdsGameId => GameLinks.adsNetworkGameId.value;
    public const string default_xiaomiAdsRewardedVideoPlacementId = "rewardedVideo";
    public const string default_xiaomiAdsVideoPlacementId = "video";

    public static string crossPromoButtonLabel { get; private set; } = default_crossPromoButtonLabel;
    public static string crossPromoURL { get; private set; } = "";
    public static string crossPromoURL_android { get; private set; } = "";
    public static int crossPromoThresholdLevel { get; private set; } = default_crossPromoThresholdLevel;
    public static string xiaomiAdsGameId { get; private set; } = "";
    public static string xiaomiAdsRewardedVideoPlacementId { get; private set; } = default_xiaomiAdsRewardedVideoPlacementId;
    public static string xiaomiAdsVideoPlacementId { get; private set; } = default_xiaomiAdsVideoPlacementId;

    static RemoteVariables()
    {
        UpdateValues();
        PlatformServices.remoteSettingsUpdated += UpdateValues;
    }

    /// <summary>Makes sure the set-up has run; nothing more.</summary>
    public static void Init() { }

    /// <summary>Reads all seven values under their property names, each with its default when the service has none.</summary>
    public static void UpdateValues()
    {
        var s = PlatformServices.remoteSettings;
        crossPromoButtonLabel = Text(s, nameof(crossPromoButtonLabel), default_crossPromoButtonLabel);
        crossPromoURL = Link(s, nameof(crossPromoURL), default_crossPromoURL);
        crossPromoURL_android = Link(s, nameof(crossPromoURL_android), default_crossPromoURL_android);
        crossPromoThresholdLevel = Int(s, nameof(crossPromoThresholdLevel), default_crossPromoThresholdLevel);
        xiaomiAdsGameId = Text(s, nameof(xiaomiAdsGameId), default_xiaomiAdsGameId);
        xiaomiAdsRewardedVideoPlacementId = Text(s, nameof(xiaomiAdsRewardedVideoPlacementId), default_xiaomiAdsRewardedVideoPlacementId);
        xiaomiAdsVideoPlacementId = Text(s, nameof(xiaomiAdsVideoPlacementId), default_xiaomiAdsVideoPlacementId);
    }

    static string Text(IRemoteSettingsService s, string key, string fallback)
    {
        try { return s.TryGetString(key, out var v) && v is not null ? v : fallback; }
        catch (Exception e)
        {
            Log.Exception(e, "RemoteVariables " + key);
            return fallback;
        }
    }

    static string Link(IRemoteSettingsService s, string key, string fallback)
    {
        var v = Text(s, key, fallback);
        if (ReferenceEquals(v, fallback) || v == fallback || GameLinks.IsAllowedLink(v)) return v;
        Log.Warning("RemoteVariables: the remote " + key + " is not an https link; the default is kept");
        return fallback;
    }

    static int Int(IRemoteSettingsService s, string key, int fallback)
    {
        try
        {
            if (!s.TryGetInt(key, out var v)) return fallback;
            if (v >= 0) return v;
            Log.Warning("RemoteVariables: the remote " + key + " is negative; the default is kept");
            return fallback;
        }
        catch (Exception e)
        {
            Log.Exception(e, "RemoteVariables " + key);
            return fallback;
        }
    }

    /// <summary>Reads the values again from the service and settings in use (tests).</summary>
    internal static void ResetStatics() => UpdateValues();
}
