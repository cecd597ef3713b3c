/*
 * Provides fake platform services and the fixture that installs them for the service tests. Each
 * fake records what it was asked and answers through the main thread dispatcher or through a
 * callback the test runs itself, which lets a test choose success, delay, repetition or silence.
 * The fixture puts the fakes into the static PlatformServices slots, writes a settings file in a
 * folder of its own and clears the static state; Dispose undoes this. Because these slots are
 * shared by the whole process, two fixtures alive at once would overwrite each other's services.
 */
using System.Text.Json.Nodes;
using Rollpath.Engine;
using Rollpath.Game.GDPR;
using Rollpath.Tests.Shared;

namespace Rollpath.Game.Tests.Services;

/// <summary>
/// Starting an ad only logs the call and stores its callback, so an ad runs until the test invokes
/// that callback. A later request of the same kind replaces the stored one.
/// </summary>
public sealed class FakeAdvertising : IAdvertisingService
{
    public bool rewardedReady;
    /// <summary>Null: refuse the identifier request; else answer it on the next frame.</summary>
    public (string id, bool tracking)? advertisingAnswer;
    /// <summary>Hold the identifier answer until <see cref="AnswerIdentifier"/>.</summary>
    public bool holdIdentifier;
    Action<string, bool, string>? pendingIdentifier;
    /// <summary>
    /// Requests in call order, as text. Readiness queries for rewarded videos are logged too, so a
    /// test that counts showings has to filter them out.
    /// </summary>
    public readonly List<string> calls = new();
    public Action<bool>? pendingVideo;
    public System.Action? pendingInterstitial;

    public bool IsInterstitialReady(string unitId) => false;
    public void ShowInterstitial(string unitId, string placement, System.Action onFinished) { calls.Add("interstitial " + unitId + " " + placement); pendingInterstitial = onFinished; }
    public bool IsRewardedVideoReady(string unitId) { calls.Add("ready? " + unitId); return rewardedReady; }
    public void ShowRewardedVideo(string unitId, Action<bool> onFinished) { calls.Add("video " + unitId); pendingVideo = onFinished; }

    /// <summary>
    /// False means refused, and the callback is then not run. Otherwise the answer is either held
    /// for AnswerIdentifier or posted to the dispatcher, so the caller gets its true before the
    /// answer arrives.
    /// </summary>
    public bool RequestAdvertisingIdentifier(Action<string, bool, string> onAnswer)
    {
        if (advertisingAnswer is null) return false;
        if (holdIdentifier) { pendingIdentifier = onAnswer; return true; }
        var (id, tracking) = advertisingAnswer.Value;
        MainThreadDispatcher.current!.Post(() => onAnswer(id, tracking, ""));
        return true;
    }

    /// <summary>
    /// Needs advertisingAnswer to be set, or reading its value throws. It uses the answer as it is
    /// now, not as it was at the request, and keeps the callback, so calling it again delivers the
    /// answer twice.
    /// </summary>
    public void AnswerIdentifier()
    {
        var (id, tracking) = advertisingAnswer!.Value;
        pendingIdentifier?.Invoke(id, tracking, "");
    }
}

public sealed class FakeSharing : ISharingService
{
    public readonly HashSet<ShareTarget> available = new();
    public readonly List<(ShareTarget target, ShareContent content)> shares = new();
    public Action<bool>? pending;

    public bool IsAvailable(ShareTarget target) => available.Contains(target);
    /// <summary>
    /// Does not look at the available set, so a share to an unavailable target would be recorded
    /// here; stopping it is left to the game code. Only the newest callback is kept.
    /// </summary>
    public void Share(ShareTarget target, ShareContent content, Action<bool> onResult) { shares.Add((target, content)); pending = onResult; }
}

public sealed class FakeAnalytics : IAnalyticsService
{
    public readonly List<string> lines = new();
    /// <summary>
    /// Gives one line per event: the name, then a space and key=value pairs joined by commas, such
    /// as "ad_status action_name=_ads_reward,status_result=NONE". Without parameters the line is
    /// the bare name, with no space after it.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        lines.Add(name + (parameters.Count == 0 ? "" : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));
    public void SetUserProperty(string name, string value) => lines.Add("property " + name + "=" + value);
}

public sealed class FakeUrlOpener : IUrlOpener
{
    public string? storeScheme { get; set; }
    /// <summary>What the next opens report; null holds the answer until <see cref="Answer"/>.</summary>
    public bool? opens = true;
    public readonly List<string> opened = new();
    Action<bool>? pending;

    /// <summary>
    /// A link passes as https or under the store scheme the test has set; with a null scheme only
    /// the first rule is left.
    /// </summary>
    public bool IsAllowed(string url) => WebAddress.IsHttpsLink(url) || (storeScheme is not null && WebAddress.HasScheme(url, storeScheme));

    /// <summary>
    /// Records the link without asking IsAllowed, so an empty list proves that the caller did the
    /// check. The answer is fixed when the link is opened, and changing opens later does not alter
    /// one already posted.
    /// </summary>
    public void Open(string url, Action<bool> onResult)
    {
        opened.Add(url);
        if (opens is { } r) MainThreadDispatcher.current!.Post(() => onResult(r));
        else pending = onResult;
    }

    /// <summary>
    /// Does nothing while no answer is held. The callback is kept, so a second call reports again.
    /// </summary>
    public void Answer(bool r) => pending?.Invoke(r);
}

public sealed class FakeReachability : IReachability
{
    public bool isInternetReachable { get; set; } = true;
}

/// <summary>
/// The economy fixture (headless engine, empty preference store, manual UTC clock) plus the player services'
/// test set-up: fake platform services, a device identifier kept in the test folder, a settings file of the
/// test's own, loopback http allowed, and the consent module and service statics cleared.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine, the store and the clock
    /// are in place when the services are installed below.
    /// </summary>
    public readonly EconomyFixture eco = new();
    /// <summary>
    /// The random name keeps test runs from reading each other's settings and device identifier.
    /// </summary>
    public readonly string folder = Path.Combine(Path.GetTempPath(), "rollpath-services-" + Guid.NewGuid().ToString("N"));
    public readonly FakeAdvertising ads = new();
    public readonly FakeSharing sharing = new();
    public readonly FakeAnalytics analytics = new();
    public readonly FakeUrlOpener opener = new();
    public readonly FakeReachability reach = new();
    public readonly InMemoryRemoteSettings remote = new();
    public readonly LogCapture log;
    /// <summary>
    /// Collects the values set so far, because the file is rewritten whole each time; setting a
    /// second key keeps the first.
    /// </summary>
    readonly JsonObject settings = new();

    public HeadlessHost host => eco.host;
    public ManualUtcClock utc => eco.utc;

    public ServicesFixture()
    {
        // The folder must exist before the identity and the settings use it, and the settings must
        // be written before the statics are reset, since the remote variables take defaults from
        // them. The log capture starts last, so messages from the set-up stay out of the tests'
        // checks.
        Directory.CreateDirectory(folder);
        WebAddress.allowLoopbackHttp = true;
        PlatformServices.advertising = ads;
        PlatformServices.sharing = sharing;
        PlatformServices.analytics = analytics;
        PlatformServices.urlOpener = opener;
        PlatformServices.reachability = reach;
        PlatformServices.remoteSettings = remote;
        PlatformServices.deviceIdentity = new FileDeviceIdentity(folder);
        WriteSettings();
        ResetStatics();
        GDPR.Logger.enableLogging = true;
        log = Log.Capture();
    }

    /// <summary>
    /// Runs both before and after a test, because static state outlives the fixture. It also puts
    /// back the two timeouts that a test may have shortened.
    /// </summary>
    static void ResetStatics()
    {
        DataProtection.ResetStatics();
        Economy.ResetServiceStatics();
        Analytics.TrackerController.ResetStatics();
        RemoteVariables.ResetStatics();
        GDPR.Config.backendTimeout = TimeSpan.FromSeconds(10);
        Economy.settingsDownloadTimeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>Sets a value of the settings file and starts reading it afresh.</summary>
    public void SetSetting(string key, string value)
    {
        // Values copied into statics earlier do not follow this change: RemoteVariables needs a
        // reset or a remote update to see the new default.
        settings[key] = value;
        WriteSettings();
    }

    void WriteSettings()
    {
        // The file is written first and the store replaced after it, so the new store finds the
        // new content.
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), settings.ToJsonString());
        Settings.store = SettingsStore.InFolder(folder, Settings.registry);
    }

    /// <summary>The device identifier the consent module reports.</summary>
    public string deviceId => PlatformServices.deviceIdentity.deviceId;

    /// <summary>A new launch of the consent module: statics cleared, the identity read again from its file.</summary>
    public void RelaunchConsent()
    {
        DataProtection.ResetStatics();
        // Uses the same folder, so a stored identifier is found again as after a real restart; the
        // statics are cleared first so that Init starts from nothing.
        PlatformServices.deviceIdentity = new FileDeviceIdentity(folder);
        VantrelGDPR.Init();
    }

    public bool StepUntil(Func<bool> condition, double seconds = 10) => FramePump.StepUntil(host, condition, seconds);

    /// <summary>
    /// Ends the capture first, so messages from the teardown are not recorded, and clears the
    /// statics once the economy is gone. The settings store is pointed back to the normal data
    /// folder before the test folder is deleted.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        GDPR.Logger.enableLogging = false;
        eco.Dispose();
        ResetStatics();
        WebAddress.allowLoopbackHttp = false;
        PlatformServices.ResetToDesktop();
        Settings.store = SettingsStore.InFolder(DataFolder.path, Settings.registry);
        // A file still in use or write-protected may block the deletion; the folder is then left
        // behind instead of failing a test that has passed.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
