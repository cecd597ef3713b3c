/*
 * Runs one share at a time through the platform's sharing service and reports how it ended. Share
 * and the ShareTo methods pick a text and link and hand them to Post, which claims the running
 * slot with a fresh id, starts a timeout and calls the service. The service's answer comes back
 * through the result method of its platform, while a timeout or an exception goes straight to
 * Result. Both paths meet in Result, which frees the slot before it raises ShareResultEvent. The
 * id in running lets a late timer or answer see that its share is over.
 */
using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Sharing wrapper: a post to Facebook, Twitter or another target through the platform's sharing service, with
/// its texts, and one result per share through <see cref="ShareResultEvent"/>. One share runs at a time; a share
/// the platform never reports back ends as a failure after <see cref="defaultShareTimeoutSeconds"/>.
/// </summary>
public class SocialManager
{
    /// <summary>
    /// Post casts these numbers straight to ShareTarget, so they must stay in step with that enum.
    /// </summary>
    public enum SharePlatform { Facebook = 0, Twitter = 1, Other = 2 }

    public delegate void ShareResultEventHandler(SharePlatform platform, bool success);

    public string fbPostMesage = "Check out my score on Vantrel!";
    public string twitterPostMessage = "Check out my score on Vantrel!";
    public string otherPostMessage = "Check out my score on Vantrel!";
    public string fbPostMesageRewarded = "Hey, check out this game, Vantrel!";
    public string twitterPostMessageRewarded = "Hey, check out this game, Vantrel!";
    public string otherPostMessageRewarded = "Hey, check out this game, Vantrel!";
    public string defaultShareImagePath = "share.png";

    /// <summary>The store-page link posted with a share (a setting).</summary>
    public string fullLink => GameLinks.storePageUrl.value;
    public string fullLinkRewarded => GameLinks.storePageUrl.value;

    /// <summary>Real seconds after which a share the platform never reported back counts as failed.</summary>
    public const double defaultShareTimeoutSeconds = 120;

    /// <summary>
    /// Read when a share starts, to set its timer; being static, it holds for the shares of every
    /// instance.
    /// </summary>
    internal static double shareTimeoutSeconds = defaultShareTimeoutSeconds;

    public event ShareResultEventHandler? ShareResultEvent;

    /// <summary>
    /// The id of the share in progress, or 0 when idle. Post sets it and Result clears it.
    /// </summary>
    int running;
    SharePlatform runningPlatform;
    /// <summary>
    /// Null while no share runs, and also during a share that began with no current
    /// MainThreadDispatcher.
    /// </summary>
    DispatcherTimer? watchdog;
    static int lastId;

    public bool canUseFB => Available(ShareTarget.Facebook);
    public bool canUseTwitter => Available(ShareTarget.Twitter);
    public bool isSharing => running != 0;

    /// <summary>
    /// An exception from the service is logged and reads as "not available", so the two canUse
    /// properties do not throw for it.
    /// </summary>
    static bool Available(ShareTarget target)
    {
        try { return PlatformServices.sharing.IsAvailable(target); }
        catch (Exception e)
        {
            Log.Exception(e, "SocialManager availability");
            return false;
        }
    }

    /// <summary>
    /// The default branch takes Other and also a value outside the enum.
    /// </summary>
    public void Share(SharePlatform platform, bool rewarded, string imagePath)
    {
        switch (platform)
        {
            case SharePlatform.Facebook: ShareToFB(rewarded, imagePath); break;
            case SharePlatform.Twitter: ShareToTwitter(rewarded, imagePath); break;
            default: ShareToOther(rewarded, imagePath); break;
        }
    }

    public void ShareToFB(bool rewarded, string imagePath) =>
        Post(SharePlatform.Facebook, rewarded ? fbPostMesageRewarded : fbPostMesage, rewarded ? fullLinkRewarded : fullLink, imagePath);

    public void ShareToTwitter(bool rewarded, string imagePath) =>
        Post(SharePlatform.Twitter, rewarded ? twitterPostMessageRewarded : twitterPostMessage, rewarded ? fullLinkRewarded : fullLink, imagePath);

    public void ShareToOther(bool rewarded, string imagePath) =>
        Post(SharePlatform.Other, rewarded ? otherPostMessageRewarded : otherPostMessage, rewarded ? fullLinkRewarded : fullLink, imagePath);

    void Post(SharePlatform platform, string text, string link, string imagePath)
    {
        // A second share is dropped with a warning only: no event is raised for it, and the
        // running share keeps its id and its own result.
        if (running != 0)
        {
            Log.Warning("SocialManager: a share to " + runningPlatform + " is still running; the share to " + platform + " is ignored");
            return;
        }
        // Ids run from 1 to int.MaxValue and then start again at 1, because 0 means idle: after 7
        // comes 8, after int.MaxValue comes 1. The local copy is what both callbacks below compare
        // with.
        int id = running = lastId = lastId == int.MaxValue ? 1 : lastId + 1;
        runningPlatform = platform;
        // Set before the service is called, so the reason is already in place if the share dialog
        // sends the app to the background.
        Globals.appBackgroundReason = platform switch
        {
            SharePlatform.Facebook => AppBackgroundReason.Facebook,
            SharePlatform.Twitter => AppBackgroundReason.Twitter,
            _ => AppBackgroundReason.SocialOther,
        };
        // Started before the service call, so that a service answering at once, inside Share,
        // already finds a timer for Result to cancel.
        watchdog = MainThreadDispatcher.current?.After(shareTimeoutSeconds, () =>
        {
            // A timer whose share has ended, or has been followed by another, must not fail the
            // newer one.
            if (running != id) return;
            Log.Warning("SocialManager: the share to " + platform + " got no answer in " +
                        shareTimeoutSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s; counted as failed");
            Result(platform, false);
        });
        try
        {
            // The cast relies on equal numbering in both enums; a null link or image path goes out
            // as an empty string.
            PlatformServices.sharing.Share((ShareTarget)(int)platform, new ShareContent(text, link ?? "", imagePath ?? ""), ok =>
            {
                if (running != id) return; // a late answer after the timeout
                switch (platform)
                {
                    case SharePlatform.Facebook: FBComposerResult(ok); break;
                    case SharePlatform.Twitter: TwiterComposerResult(ok); break;
                    default: OtherShareResult(ok); break;
                }
            });
        }
        catch (Exception e)
        {
            Log.Exception(e, "SocialManager.Share");
            // Going through Result frees the slot and tells the listeners; without it a throwing
            // service would block further shares until the timeout.
            Result(platform, false);
        }
    }

    public void FBComposerResult(bool success)
    {
        // Reset here as well as in Result, since Result returns early, leaving the reason alone,
        // when no share is running.
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        Log.Info("FB Composer success : " + success);
        Result(SharePlatform.Facebook, success);
    }

    public void TwiterComposerResult(bool success)
    {
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        Log.Info("Twitter Composer success : " + success);
        Result(SharePlatform.Twitter, success);
    }

    /// <summary>The platform's result of a share to another target.</summary>
    public void OtherShareResult(bool success)
    {
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        Log.Info("Other share success : " + success);
        Result(SharePlatform.Other, success);
    }

    /// <summary>The share dialog's success; only the result's field names are logged (its values may identify the player).</summary>
    public void FacebookShareDialogSuccess(IReadOnlyDictionary<string, object>? result)
    {
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        Log.Info("FacebookShareDialogSuccess" + (result is null || result.Count == 0 ? "" : " " + string.Join(",", result.Keys)));
        Result(SharePlatform.Facebook, true);
    }

    public void FacebookShareDialogFailed(string? error)
    {
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        Result(SharePlatform.Facebook, false);
    }

    /// <summary>Ends the running share and raises its result once; a result with no share running is dropped.</summary>
    void Result(SharePlatform platform, bool success)
    {
        if (running == 0)
        {
            Log.Info("SocialManager: a " + platform + " result arrived with no share running; ignored");
            return;
        }
        // Cleared before the listeners run, so a listener may start the next share from inside its
        // handler.
        running = 0;
        watchdog?.Cancel();
        watchdog = null;
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
        var d = ShareResultEvent;
        if (d is null) return;
        // Handlers are called one by one, so one that throws is logged and the rest still hear the
        // result.
        foreach (var h in d.GetInvocationList())
        {
            try { ((ShareResultEventHandler)h)(platform, success); }
            catch (Exception e) { Log.Exception(e, "SocialManager.ShareResultEvent listener"); }
        }
    }

    /// <summary>The run's level time as "mm:ss.hh", for example "01:05.27".</summary>
    public string GetTimeFormatted()
    {
        Utils.GetSplitedTime(Game.levelTime, out var m, out var s, out var h);
        return m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture) + "." +
               h.ToString("00", CultureInfo.InvariantCulture);
    }
}
