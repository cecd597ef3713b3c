namespace Rollpath.Engine;

// The outside services a game reaches through the platform. Every callback a service takes is called once, on
// the main thread (the desktop backends post theirs through the MainThreadDispatcher), never inside the call
// that started the operation.

/// <summary>An advertising network: interstitials, rewarded videos and the advertising identifier.</summary>
public interface IAdvertisingService
{
    bool IsInterstitialReady(string unitId);

    /// <summary>Shows an interstitial; <paramref name="onFinished"/> runs when it closed or could not show.</summary>
    void ShowInterstitial(string unitId, string placement, Action onFinished);

    bool IsRewardedVideoReady(string unitId);

    /// <summary>Plays a rewarded video; <paramref name="onFinished"/> gets whether it was watched to the end.</summary>
    void ShowRewardedVideo(string unitId, Action<bool> onFinished);

    /// <summary>
    /// Asks for the advertising identifier; the answer (identifier, tracking enabled, error text) arrives later.
    /// False when the platform refuses the request: then no answer follows.
    /// </summary>
    bool RequestAdvertisingIdentifier(Action<string, bool, string> onAnswer);
}

public enum ShareTarget { Facebook = 0, Twitter = 1, Other = 2 }

/// <summary>What a share posts: a text, a link and an optional image file.</summary>
public sealed record ShareContent(string text, string link, string imagePath);

/// <summary>Posting to a social target.</summary>
public interface ISharingService
{
    bool IsAvailable(ShareTarget target);

    /// <summary>Posts <paramref name="content"/>; <paramref name="onResult"/> gets whether the post went out.</summary>
    void Share(ShareTarget target, ShareContent content, Action<bool> onResult);
}

/// <summary>An analytics service: named events with text parameters, and user properties.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
    void SetUserProperty(string name, string value);
}

/// <summary>Values set remotely by key. <see cref="updated"/> is raised on the main thread when new values arrived.</summary>
public interface IRemoteSettingsService
{
    bool TryGetString(string key, out string value);
    bool TryGetInt(string key, out int value);
    event Action? updated;
}

/// <summary>Notifications the system shows while the game is not running.</summary>
public interface ILocalNotificationsService
{
    void ClearBadge();
    void Schedule(string id, string title, string text, DateTime utcWhen);
    void Cancel(string id);
}

/// <summary>Opens links in the browser or the platform's store.</summary>
public interface IUrlOpener
{
    /// <summary>The store's own link scheme on this platform (such as "market"), or null when it has none.</summary>
    string? storeScheme { get; }

    /// <summary>Whether <see cref="Open"/> would try this link: https, or the store's own scheme.</summary>
    bool IsAllowed(string url);

    /// <summary>Opens the link; <paramref name="onResult"/> gets whether it actually opened.</summary>
    void Open(string url, Action<bool> onResult);
}

/// <summary>A stable identifier of this installation.</summary>
public interface IDeviceIdentity
{
    string deviceId { get; }
}

public interface IReachability
{
    bool isInternetReachable { get; }
}

/// <summary>
/// The platform services in use. Each starts as its desktop backend; a platform or a test sets its own, and
/// setting null puts the desktop backend back. <see cref="remoteSettingsUpdated"/> follows whichever
/// remote-settings service is set.
/// </summary>
public static class PlatformServices
{
    static IAdvertisingService ads = new DesktopAdvertising();
    static ISharingService share = new DesktopSharing();
    static IAnalyticsService track = new DesktopAnalytics();
    static IRemoteSettingsService remote = new NoRemoteSettings();
    static ILocalNotificationsService notes = new DesktopLocalNotifications();
    static IUrlOpener opener = new DesktopUrlOpener();
    static IDeviceIdentity identity = new FileDeviceIdentity();
    static IReachability reach = new DesktopReachability();

    static PlatformServices() { remote.updated += RaiseRemoteUpdated; }

    public static IAdvertisingService advertising { get => ads; set => ads = value ?? new DesktopAdvertising(); }
    public static ISharingService sharing { get => share; set => share = value ?? new DesktopSharing(); }
    public static IAnalyticsService analytics { get => track; set => track = value ?? new DesktopAnalytics(); }
    public static ILocalNotificationsService localNotifications { get => notes; set => notes = value ?? new DesktopLocalNotifications(); }
    public static IUrlOpener urlOpener { get => opener; set => opener = value ?? new DesktopUrlOpener(); }
    public static IDeviceIdentity deviceIdentity { get => identity; set => identity = value ?? new FileDeviceIdentity(); }
    public static IReachability reachability { get => reach; set => reach = value ?? new DesktopReachability(); }

    public static IRemoteSettingsService remoteSettings
    {
        get => remote;
        set
        {
            remote.updated -= RaiseRemoteUpdated;
            remote = value ?? new NoRemoteSettings();
            remote.updated += RaiseRemoteUpdated;
        }
    }

    /// <summary>Raised when the remote-settings service in use reports new values.</summary>
    public static event Action? remoteSettingsUpdated;

    static void RaiseRemoteUpdated()
    {
        var d = remoteSettingsUpdated;
        if (d is null) return;
        foreach (var h in d.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, "remote settings update listener"); }
        }
    }

    /// <summary>Puts every desktop backend back (tests).</summary>
    public static void ResetToDesktop()
    {
        advertising = null!;
        sharing = null!;
        analytics = null!;
        remoteSettings = null!;
        localNotifications = null!;
        urlOpener = null!;
        deviceIdentity = null!;
        reachability = null!;
    }
}
