using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Rollpath.Engine;

/// <summary>
/// Posts a platform answer to the main thread: at the next input poll, or at once when no engine runs (there
/// is no frame to wait for then).
/// </summary>
internal static class PlatformCallbacks
{
    public static void Post(Action a)
    {
        var d = MainThreadDispatcher.current;
        if (d is not null && !d.hasShutDown) { d.Post(a); return; }
        try { a(); }
        catch (Exception e) { Log.Exception(e, "platform callback"); }
    }
}

/// <summary>No advertising network on the desktop: nothing is ready; a video that is asked for anyway reports "not watched".</summary>
public sealed class DesktopAdvertising : IAdvertisingService
{
    public bool IsInterstitialReady(string unitId) => false;

    public void ShowInterstitial(string unitId, string placement, Action onFinished)
    {
        if (onFinished is not null) PlatformCallbacks.Post(onFinished);
    }

    public bool IsRewardedVideoReady(string unitId) => false;

    public void ShowRewardedVideo(string unitId, Action<bool> onFinished)
    {
        if (onFinished is not null) PlatformCallbacks.Post(() => onFinished(false));
    }

    /// <summary>The desktop has no advertising identifier: the request is refused.</summary>
    public bool RequestAdvertisingIdentifier(Action<string, bool, string> onAnswer) => false;
}

/// <summary>No sharing targets on the desktop: none is available; a share asked for anyway reports failure.</summary>
public sealed class DesktopSharing : ISharingService
{
    public bool IsAvailable(ShareTarget target) => false;

    public void Share(ShareTarget target, ShareContent content, Action<bool> onResult)
    {
        if (onResult is not null) PlatformCallbacks.Post(() => onResult(false));
    }
}

/// <summary>No analytics service on the desktop: events go nowhere.</summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) { }
    public void SetUserProperty(string name, string value) { }
}

/// <summary>No remote settings: every key answers "no value" and no update ever comes.</summary>
public sealed class NoRemoteSettings : IRemoteSettingsService
{
    public bool TryGetString(string key, out string value) { value = ""; return false; }
    public bool TryGetInt(string key, out int value) { value = 0; return false; }

    public event Action? updated { add { } remove { } }
}

/// <summary>Remote settings held in memory: tools and tests set values and announce them with <see cref="NotifyUpdated"/> (main thread).</summary>
public sealed class InMemoryRemoteSettings : IRemoteSettingsService
{
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    public event Action? updated;

    public void Set(string key, string value) => strings[key] = value ?? "";
    public void Set(string key, int value) => ints[key] = value;

    public void Clear() { strings.Clear(); ints.Clear(); }

    public void NotifyUpdated() => updated?.Invoke();

    public bool TryGetString(string key, out string value) => strings.TryGetValue(key, out value!);
    public bool TryGetInt(string key, out int value) => ints.TryGetValue(key, out value);
}

/// <summary>No local notifications on the desktop.</summary>
public sealed class DesktopLocalNotifications : ILocalNotificationsService
{
    public void ClearBadge() { }
    public void Schedule(string id, string title, string text, DateTime utcWhen) { }
    public void Cancel(string id) { }
}

/// <summary>Whether some network interface is up; the desktop cannot tell more without asking the network.</summary>
public sealed class DesktopReachability : IReachability
{
    public bool isInternetReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}

/// <summary>
/// Opens https links in the desktop's browser with "xdg-open" (Linux and the BSDs) or "open" (macOS). The link
/// is passed as one argument, never through a shell. The desktop has no store scheme, so nothing but https is
/// opened. The link counts as opened when the opener exits with 0, or is still running after
/// <see cref="launchWaitSeconds"/> (some openers stay until the browser closes).
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public const double launchWaitSeconds = 5;

    readonly Func<ProcessStartInfo, Process?> start;

    public DesktopUrlOpener() : this(Process.Start) { }

    /// <summary>With another process starter (tests).</summary>
    public DesktopUrlOpener(Func<ProcessStartInfo, Process?> start) { this.start = start; }

    public string? storeScheme => null;

    public bool IsAllowed(string url) => WebAddress.IsHttpsLink(url);

    /// <summary>The program and arguments used to open <paramref name="url"/>; null when this system has no opener.</summary>
    public static ProcessStartInfo? StartInfoFor(string url)
    {
        string program;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) program = "xdg-open";
        else if (OperatingSystem.IsMacOS()) program = "open";
        else return null;
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(new Uri(url).AbsoluteUri);
        return info;
    }

    public void Open(string url, Action<bool> onResult)
    {
        if (!IsAllowed(url))
        {
            Log.Warning("OpenURL: refused a link that is not an https address");
            Report(onResult, false);
            return;
        }
        var info = StartInfoFor(url);
        if (info is null)
        {
            Log.Warning("OpenURL: this system has no link opener");
            Report(onResult, false);
            return;
        }
        Process? p;
        try { p = start(info); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"OpenURL: could not start \"{info.FileName}\": {e.Message}");
            Report(onResult, false);
            return;
        }
        if (p is null)
        {
            Report(onResult, false);
            return;
        }
        var dispatcher = MainThreadDispatcher.current;
        _ = Task.Run(() =>
        {
            bool opened;
            try
            {
                opened = !p.WaitForExit(TimeSpan.FromSeconds(launchWaitSeconds)) || p.ExitCode == 0;
                if (!opened) Log.Warning($"OpenURL: \"{info.FileName}\" ended with code {p.ExitCode}");
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception) { opened = false; }
            finally { p.Dispose(); }
            // without an engine there is no main thread to wait for
            if (dispatcher is not null) dispatcher.Post(() => onResult?.Invoke(opened));
            else
            {
                try { onResult?.Invoke(opened); }
                catch (Exception e) { Log.Exception(e, "OpenURL result"); }
            }
        });
    }

    static void Report(Action<bool> onResult, bool opened)
    {
        if (onResult is not null) PlatformCallbacks.Post(() => onResult(opened));
    }
}
