using Rollpath.Engine;
using static Rollpath.Game.SocialManager;

namespace Rollpath.Game;

public delegate void SharingFinishedEventHandler(bool success);
public delegate void FinishedWatchingAdEventHandler();
public delegate void FinishedWatchingRewardedAdEventHandler(bool success);

/// <summary>The menus' share card; the menu front end sets the path when it has taken one.</summary>
public partial class ShareScreenshot
{
    /// <summary>Full path of the share card image in the data folder, or empty while none has been taken.</summary>
    public static string screenshotImagePath { get; set; } = "";
}

/// <summary>The player services hub: the sharing and advertising managers and the economy events that forward their results.</summary>
public partial class Economy
{
    [NonSerialized] public SocialManager? socialManager;

    /// <summary>The running share pays a reward on success (the notification that asked for it pays).</summary>
    public bool rewardOnSuccess;

    public static event SharingFinishedEventHandler? SharingFinishedEvent;
    public static event FinishedWatchingAdEventHandler? FinishedWatchingAdEvent;
    public static event FinishedWatchingRewardedAdEventHandler? FinishedWatchingRewardedAdEvent;

    public static void FireSharingFinishedEvent(bool success) =>
        RaiseEach(SharingFinishedEvent, h => ((SharingFinishedEventHandler)h)(success), nameof(SharingFinishedEvent));

    public static void FireFinishedWatchingAdEvent() =>
        RaiseEach(FinishedWatchingAdEvent, h => ((FinishedWatchingAdEventHandler)h)(), nameof(FinishedWatchingAdEvent));

    public static void FireFinishedWatchingRewardedAdEvent(bool success) =>
        RaiseEach(FinishedWatchingRewardedAdEvent, h => ((FinishedWatchingRewardedAdEventHandler)h)(success), nameof(FinishedWatchingRewardedAdEvent));

    internal static void ResetServiceStatics()
    {
        SharingFinishedEvent = null;
        FinishedWatchingAdEvent = null;
        FinishedWatchingRewardedAdEvent = null;
        ShareScreenshot.screenshotImagePath = "";
        AdManager.showTimeoutSeconds = AdManager.defaultShowTimeoutSeconds;
        SocialManager.shareTimeoutSeconds = SocialManager.defaultShareTimeoutSeconds;
    }

    /// <summary>Starts the player services (sharing, then advertising); the menus call it once consent is given.</summary>
    public static void InitServices() => live?.InitUserServices();

    public void InitUserServices()
    {
        InitSocial();
        InitAds();
    }

    public void InitSocial()
    {
        if (socialManager is not null) return;
        socialManager = new SocialManager();
        socialManager.ShareResultEvent += SharingResult;
    }

    public void InitAds()
    {
        if (adManager is not null) return;
        adManager = new AdManager();
        adManager.LoadSettings(currentSettings);
        adManager.RewardedVideoFinishedEvent += FinishedWatchingRewardedVideo;
        adManager.FinishedWatchingAdEvent += FinishedWatchingAd;
    }

    public static bool isFacebookAvailable => live?.socialManager?.canUseFB ?? false;
    public static bool isTwitterAvailable => live?.socialManager?.canUseTwitter ?? false;

    /// <summary>
    /// Shares without a reward with the menus' share card, or with a reward (no image) when the target is
    /// available (Facebook and Twitter are asked; another target is not). The image path argument is not used.
    /// </summary>
    public static void Share(SharePlatform platform, bool withReward, string imagePath)
    {
        var e = live;
        if (e is null) return;
        if (!withReward)
        {
            e.ShareI(platform, false, ShareScreenshot.screenshotImagePath);
            return;
        }
        if (platform == SharePlatform.Facebook && !isFacebookAvailable) return;
        if (platform == SharePlatform.Twitter && !isTwitterAvailable) return;
        e.ShareI(platform, true, "");
    }

    public void ShareI(SharePlatform platform, bool withReward, string imagePath)
    {
        if (socialManager is null) return;
        rewardOnSuccess = withReward;
        socialManager.Share(platform, withReward, imagePath);
    }

    /// <summary>The system shows no interstitial advertisements.</summary>
    public static bool CanShowAd(AdManager.AdLocationName place) => false;

    public static void ShowAd(AdManager.AdLocationName place)
    {
        var m = live?.adManager;
        if (m is not null && CanShowAd(place)) m.ShowAd(place);
    }

    /// <summary>Plays a rewarded video when one is available and notes the play time in minutes.</summary>
    public static void ShowRewardedAd()
    {
        var e = live;
        if (e?.adManager is null || !isRewardedAdAvailable) return;
        e.adManager.ShowRewardedAd();
        e.playTimeInMinutesAtLastRewardedVideo = Alive(e.playTimeTimer) ? e.playTimeTimer!.GetTotalPlayTimeInMinutes() : 0;
    }

    /// <summary>Handler of the sharing manager's result: clears the reward mark and tells the menus.</summary>
    public void SharingResult(SharePlatform platform, bool success)
    {
        if (live != this) return;
        Log.Info(platform + " Sharing result " + success + " with reward = " + rewardOnSuccess);
        rewardOnSuccess = false;
        FireSharingFinishedEvent(success);
    }

    public void FinishedWatchingRewardedVideo(bool success)
    {
        if (live != this) return;
        FireFinishedWatchingRewardedAdEvent(success);
    }

    public void FinishedWatchingAd()
    {
        if (live != this) return;
        dateOfLastAdShown = EconomyClocks.utcNow;
        FireFinishedWatchingAdEvent();
    }
}
