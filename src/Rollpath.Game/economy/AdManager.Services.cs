using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Advertising wrapper, platform side: interstitials at named places and rewarded videos through the platform's
/// advertising service. Each showing reports its end once; one the platform never reports back ends after a
/// timeout (a video as "not watched"), so no caller waits forever.
/// </summary>
public partial class AdManager
{
    public delegate void RewardedVideoFinishedEventHandler(bool success);
    public delegate void FinishedWatchingAdEventHandler();

    /// <summary>Real seconds after which a showing the platform never reported back is ended.</summary>
    public const double defaultShowTimeoutSeconds = 180;

    internal static double showTimeoutSeconds = defaultShowTimeoutSeconds;

    public event RewardedVideoFinishedEventHandler? RewardedVideoFinishedEvent;
    public event FinishedWatchingAdEventHandler? FinishedWatchingAdEvent;

    int videoShowing, adShowing;
    DispatcherTimer? videoWatchdog, adWatchdog;

    public bool isShowingRewardedVideo => videoShowing != 0;

    /// <summary>
    /// Whether an interstitial may show at <paramref name="place"/>: the placements are loaded, the internet is
    /// reachable, the place is enabled, its cooldown has passed since <paramref name="lastTimeShown"/> and its
    /// focus delay since <paramref name="timeAppReceivedFocus"/> (UTC).
    /// </summary>
    public bool CanShowAd(AdLocationName place, DateTime lastTimeShown, DateTime timeAppReceivedFocus)
    {
        if (adLocations is null) return false;
        if (!PlatformServices.reachability.isInternetReachable) return false;
        if (!adLocations.TryGetValue(place, out var location) || location is null || !location.enabled) return false;
        var now = EconomyClocks.utcNow;
        return now.Ticks >= AddSeconds(lastTimeShown, location.cooldown).Ticks
            && now.Ticks >= AddSeconds(timeAppReceivedFocus, location.appFocusDelay).Ticks;
    }

    /// <summary>A date plus seconds, held inside the range of dates.</summary>
    static DateTime AddSeconds(DateTime d, int seconds)
    {
        long ticks = d.Ticks + seconds * TimeSpan.TicksPerSecond;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    /// <summary>The platform shows an interstitial for the place; its end is reported through <see cref="FinishedWatchingAdEvent"/>.</summary>
    public void ShowAd(AdLocationName place)
    {
        if (adShowing != 0)
        {
            Log.Warning("AdManager: an interstitial is already showing; " + place + " ignored");
            return;
        }
        int showing = adShowing = NextId();
        Globals.appBackgroundReason = AppBackgroundReason.Ad;
        adWatchdog = Watch(() =>
        {
            Log.Warning("AdManager: the interstitial for " + place + " did not report back; ended");
            EndAd(showing);
        });
        try { PlatformServices.advertising.ShowInterstitial(VideoAdID, place.ToString(), () => EndAd(showing)); }
        catch (Exception e)
        {
            Log.Exception(e, "AdManager.ShowAd");
            EndAd(showing);
        }
    }

    void EndAd(int showing)
    {
        if (showing != adShowing) return;
        adShowing = 0;
        adWatchdog?.Cancel();
        adWatchdog = null;
        HandleShowVideoAdResult();
    }

    /// <summary>The platform's completion of an interstitial.</summary>
    public void HandleShowVideoAdResult()
    {
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        var d = FinishedWatchingAdEvent;
        if (d is null) return;
        foreach (var h in d.GetInvocationList())
        {
            try { ((FinishedWatchingAdEventHandler)h)(); }
            catch (Exception e) { Log.Exception(e, "AdManager.FinishedWatchingAdEvent listener"); }
        }
    }

    /// <summary>Whether the platform has a rewarded video to show.</summary>
    public bool CanShowRewardedAd()
    {
        try { return PlatformServices.advertising.IsRewardedVideoReady(RewardedVideoAdID); }
        catch (Exception e)
        {
            Log.Exception(e, "AdManager.CanShowRewardedAd");
            return false;
        }
    }

    /// <summary>The platform plays a rewarded video; its end is reported once through <see cref="RewardedVideoFinishedEvent"/>.</summary>
    public void ShowRewardedAd()
    {
        if (videoShowing != 0)
        {
            Log.Warning("AdManager: a rewarded video is already showing; the request is ignored");
            return;
        }
        int showing = videoShowing = NextId();
        Globals.appBackgroundReason = AppBackgroundReason.RewardedAd;
        videoWatchdog = Watch(() =>
        {
            Log.Warning("AdManager: the rewarded video did not report back; counted as not watched");
            EndVideo(showing, false);
        });
        try { PlatformServices.advertising.ShowRewardedVideo(RewardedVideoAdID, ok => EndVideo(showing, ok)); }
        catch (Exception e)
        {
            Log.Exception(e, "AdManager.ShowRewardedAd");
            EndVideo(showing, false);
        }
    }

    void EndVideo(int showing, bool success)
    {
        if (showing != videoShowing) return; // a late answer after the timeout
        videoShowing = 0;
        videoWatchdog?.Cancel();
        videoWatchdog = null;
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        var d = RewardedVideoFinishedEvent;
        if (d is null) return;
        foreach (var h in d.GetInvocationList())
        {
            try { ((RewardedVideoFinishedEventHandler)h)(success); }
            catch (Exception e) { Log.Exception(e, "AdManager.RewardedVideoFinishedEvent listener"); }
        }
    }

    static int lastId;
    static int NextId() => lastId = lastId == int.MaxValue ? 1 : lastId + 1;

    static DispatcherTimer? Watch(System.Action onTimeout) => MainThreadDispatcher.current?.After(showTimeoutSeconds, onTimeout);
}
