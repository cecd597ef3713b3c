/*
 * Tests how the economy drives advertising, sharing and analytics on top of the platform services.
 * StartServices starts an economy, initialises its services and turns their events into text
 * lines, so that a test can compare both the order and the number of reports. The fakes record
 * each request and keep its callback; a test then finishes it by hand, repeats it, or steps the
 * headless host past a timeout. The analytics tests go through a controller component instead, and
 * compare the lines that reach the fake analytics service.
 */
using Rollpath.Engine;
using static Rollpath.Game.AdManager;
using static Rollpath.Game.SocialManager;

namespace Rollpath.Game.Tests.Services;

public sealed class ServiceWrapperTests : IDisposable
{
    readonly ServicesFixture f = new();
    /// <summary>
    /// Results in the order the listeners heard them; comparing the whole list also catches a
    /// report that came twice.
    /// </summary>
    readonly List<string> events = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Call this once per test, after changing any platform service the economy should start with.
    /// InitServices comes before the subscriptions, and the economy is returned so that tests can
    /// look at its state.
    /// </summary>
    Economy StartServices()
    {
        var e = f.eco.StartEconomy();
        Economy.InitServices();
        Economy.SharingFinishedEvent += ok => events.Add("shared " + ok);
        Economy.FinishedWatchingRewardedAdEvent += ok => events.Add("video " + ok);
        // The date is read while the event is being raised, so the line shows what a listener
        // would see at that moment and not what is stored later.
        Economy.FinishedWatchingAdEvent += () => events.Add("ad " + EconomyText.FormatDate(e.dateOfLastAdShown));
        return e;
    }

    // ---- advertising ----

    [Theory]
    [InlineData(599, 600, true, true, false)]   // cooldown not over
    [InlineData(600, 600, true, true, true)]
    [InlineData(600, 119, true, true, false)]   // too soon after the application came to the foreground
    [InlineData(600, 120, true, true, true)]
    [InlineData(600, 600, false, true, false)]  // offline
    [InlineData(600, 600, true, false, false)]  // placement switched off
    public void An_interstitial_needs_its_cooldown_its_focus_delay_the_internet_and_an_enabled_place(
        int sinceShown, int sinceFocus, bool online, bool enabled, bool expected)
    {
        var e = StartServices();
        var m = Economy.GetAdManager()!;
        f.reach.isInternetReachable = online;
        m.adLocations![AdLocationName.PlayerDeath].enabled = enabled;
        var now = f.utc.utcNow;
        // Both ages are turned into points in time before now. The limits are inclusive: 600
        // seconds since the last ad and 120 seconds since the focus are enough, while 599 or 119
        // are not.
        Assert.Equal(expected, m.CanShowAd(AdLocationName.PlayerDeath, now.AddSeconds(-sinceShown), now.AddSeconds(-sinceFocus)));
        // The manager and the settings share the same placement object, so switching a place off
        // through one is seen by the other.
        Assert.Same(e.currentSettings!.adLocations![AdLocationName.PlayerDeath], m.adLocations[AdLocationName.PlayerDeath]);
    }

    [Fact]
    public void No_interstitial_without_placements_or_for_an_unknown_place_and_the_economy_shows_none()
    {
        // A manager that was created without initialisation has no placements and has to answer
        // false instead of failing.
        Assert.False(new AdManager().CanShowAd(AdLocationName.PlayerDeath, DateTime.MinValue, DateTime.MinValue));
        StartServices();
        var m = Economy.GetAdManager()!;
        Assert.False(m.CanShowAd(AdLocationName.None, DateTime.MinValue, DateTime.MinValue));
        // DateTime.MinValue stands for an event long past, so both waiting times are over and only
        // the place decides.
        Assert.True(m.CanShowAd(AdLocationName.BackToMenu, DateTime.MinValue, DateTime.MinValue));
        // A last showing at the greatest possible date lies in the future. Adding a cooldown to it
        // would overflow, so the check must cope with that and answer no.
        Assert.False(m.CanShowAd(AdLocationName.BackToMenu, DateTime.MaxValue, DateTime.MinValue)); // no overflow
        foreach (var place in Enum.GetValues<AdLocationName>())
        {
            Assert.False(Economy.CanShowAd(place));
            Economy.ShowAd(place);
        }
        f.host.Step();
        // The call list is quite empty, so there was not even a readiness query for any place,
        // although the manager alone would allow BackToMenu.
        Assert.Empty(f.ads.calls);
    }

    [Fact]
    public void The_end_of_an_interstitial_dates_it_before_listeners_hear_of_it()
    {
        var e = StartServices();
        // Moves the clock away from the start time, so the date in the event can only come from
        // this showing.
        f.utc.Advance(TimeSpan.FromMinutes(5));
        // The ad is started on the manager directly, because Economy.ShowAd shows none. The
        // background reason is set while it runs and returns to Unknown when it ends.
        Economy.GetAdManager()!.ShowAd(AdLocationName.BackToMenu);
        Assert.Equal(AppBackgroundReason.Ad, Globals.appBackgroundReason);
        Assert.Equal("interstitial video BackToMenu", Assert.Single(f.ads.calls));
        f.ads.pendingInterstitial!();
        Assert.Equal(new[] { "ad " + EconomyText.FormatDate(f.utc.utcNow) }, events);
        Assert.Equal(AppBackgroundReason.Unknown, Globals.appBackgroundReason);
    }

    [Fact]
    public void A_rewarded_video_reports_its_result_once_and_notes_the_play_time()
    {
        var e = StartServices();
        Assert.False(Economy.isRewardedAdAvailable);
        // Without a loaded video the request may query readiness but must not start one. Readiness
        // lines begin with "ready?", so looking for the prefix "video" leaves them out.
        Economy.ShowRewardedAd();
        Assert.DoesNotContain(f.ads.calls, c => c.StartsWith("video"));

        f.ads.rewardedReady = true;
        // 1830 seconds are 30.5 minutes, and the economy keeps the whole minutes, 30.
        e.playTimeTimer!.totalPlayTime = 1830;
        Assert.True(Economy.isRewardedAdAvailable);
        Economy.ShowRewardedAd();
        Assert.Contains("video rewardedVideo", f.ads.calls);
        Assert.Equal(30, e.playTimeInMinutesAtLastRewardedVideo);
        Assert.Equal(AppBackgroundReason.RewardedAd, Globals.appBackgroundReason);
        Economy.ShowRewardedAd(); // one at a time
        Assert.Single(f.ads.calls, c => c == "video rewardedVideo");

        // The callback is kept and called twice, as a platform might do; the second call must add
        // no event, or a reward could be given twice.
        var finish = f.ads.pendingVideo!;
        finish(true);
        finish(true);
        Assert.Equal(new[] { "video True" }, events);
        Assert.Equal(AppBackgroundReason.Unknown, Globals.appBackgroundReason);
    }

    [Fact]
    public void A_rewarded_video_the_platform_never_reports_ends_as_not_watched_after_the_timeout()
    {
        StartServices();
        AdManager.showTimeoutSeconds = 30;
        f.ads.rewardedReady = true;
        Economy.ShowRewardedAd();
        Time.timeScale = 0; // a paused game still runs out the real-time wait
        // One frame of 29 seconds stays under the 30-second limit; the next brings the total to 31
        // and ends the wait as not watched.
        f.host.Step(1, 29f);
        Assert.Empty(events);
        f.host.Step(1, 2f);
        Assert.Equal(new[] { "video False" }, events);
        // After the timeout the showing is closed, so a late success must not turn the reported
        // failure into a reward.
        f.ads.pendingVideo!(true); // too late
        Assert.Equal(new[] { "video False" }, events);
        Assert.False(Economy.GetAdManager()!.isShowingRewardedVideo);
    }

    [Fact]
    public void On_the_desktop_no_video_or_share_is_available()
    {
        // Replaces the fixture's fakes before the economy starts, so the answers below come from
        // the desktop services.
        PlatformServices.ResetToDesktop();
        StartServices();
        Assert.False(Economy.isRewardedAdAvailable);
        Assert.False(Economy.isFacebookAvailable);
        Assert.False(Economy.isTwitterAvailable);
        Economy.Share(SharePlatform.Other, false, "");
        f.host.Step();
        // Even where nothing can be shared the caller gets a result, so code waiting for the end
        // of a share is not left hanging.
        Assert.Equal(new[] { "shared False" }, events);
    }

    // ---- sharing ----

    [Fact]
    public void A_rewarded_share_to_an_unavailable_target_does_nothing()
    {
        var e = StartServices();
        // Set beforehand to show that a refused share leaves the mark alone: the request must stop
        // before it changes any state or raises an event.
        e.rewardOnSuccess = true;
        Economy.Share(SharePlatform.Twitter, true, "");
        Economy.Share(SharePlatform.Facebook, true, "");
        f.host.Step();
        Assert.Empty(f.sharing.shares);
        Assert.True(e.rewardOnSuccess);
        Assert.Empty(events);
    }

    [Fact]
    public void A_rewarded_share_to_another_target_asks_no_availability_and_sends_no_image()
    {
        var e = StartServices();
        f.SetSetting("storePageUrl", "https://store.example/rollpath");
        // Other is not in the fake's available set, yet the share goes out. The image path passed
        // here must not reach the platform, so the content ends with an empty image.
        Economy.Share(SharePlatform.Other, true, "ignored.png");
        Assert.True(e.rewardOnSuccess);
        var (target, content) = Assert.Single(f.sharing.shares);
        Assert.Equal(ShareTarget.Other, target);
        Assert.Equal(new ShareContent("Hey, check out this game, Vantrel!", "https://store.example/rollpath", ""), content);
        Assert.Equal(AppBackgroundReason.SocialOther, Globals.appBackgroundReason);
    }

    [Fact]
    public void A_plain_share_sends_the_share_card_and_a_failed_result_clears_the_reward_mark()
    {
        var e = StartServices();
        f.sharing.available.Add(ShareTarget.Facebook);
        // The plain share takes its picture from this static path and not from the empty argument
        // of the call.
        ShareScreenshot.screenshotImagePath = "/data/share_screenshot.png";
        Economy.Share(SharePlatform.Facebook, false, "");
        Assert.Equal(new ShareContent("Check out my score on Vantrel!", "", "/data/share_screenshot.png"), f.sharing.shares[0].content);
        f.sharing.pending!(false);
        Assert.Equal(new[] { "shared False" }, events);
        Assert.Contains("FB Composer success : False", f.log.Texts);
        Assert.Contains("Facebook Sharing result False with reward = False", f.log.Texts);

        Economy.Share(SharePlatform.Facebook, true, "");
        Assert.True(e.rewardOnSuccess);
        f.sharing.pending!(true);
        // The mark is cleared by a success too, but only after it was logged: the line still says
        // reward = True.
        Assert.False(e.rewardOnSuccess);
        Assert.Contains("Facebook Sharing result True with reward = True", f.log.Texts);
        Assert.Equal(new[] { "shared False", "shared True" }, events);
    }

    [Fact]
    public void A_share_the_platform_never_reports_fails_after_the_timeout_and_a_late_result_is_dropped()
    {
        var e = StartServices();
        SocialManager.shareTimeoutSeconds = 60;
        f.sharing.available.Add(ShareTarget.Twitter);
        Economy.Share(SharePlatform.Twitter, true, "");
        // Kept so that the platform's answer can be delivered after the share has already timed
        // out.
        var late = f.sharing.pending!;
        // Other needs no availability, so only the share still in progress can be what stops this
        // one.
        Economy.Share(SharePlatform.Other, false, ""); // one share at a time
        Assert.Single(f.sharing.shares);
        f.host.Step(1, 59f);
        Assert.Empty(events);
        // 59 and 2 seconds make 61, past the limit of 60, so the share ends as failed and the
        // reward mark is cleared.
        f.host.Step(1, 2f);
        Assert.Equal(new[] { "shared False" }, events);
        Assert.False(e.rewardOnSuccess);
        late(true);
        // A result can arrive by the callback or by this method; after the timeout neither may
        // raise a second event.
        e.socialManager!.TwiterComposerResult(true);
        Assert.Equal(new[] { "shared False" }, events);
        Assert.Equal(AppBackgroundReason.Unknown, Globals.appBackgroundReason);
    }

    [Fact]
    public void Share_dialog_results_log_no_values()
    {
        StartServices();
        var social = Economy.instance!.socialManager!;
        Economy.Share(SharePlatform.Facebook, false, "");
        social.FacebookShareDialogSuccess(new Dictionary<string, object> { ["postId"] = "12345-secret" });
        // Only the key of the result is logged. The value could identify a post or a player, so it
        // must not appear in any line.
        Assert.Contains("FacebookShareDialogSuccess postId", f.log.Texts);
        Assert.DoesNotContain(f.log.Texts, l => l.Contains("12345-secret"));
        // The success above ended the first share, so a new one is started to give the failure
        // something to finish.
        Economy.Share(SharePlatform.Facebook, false, "");
        social.FacebookShareDialogFailed("denied");
        Assert.Equal(new[] { "shared True", "shared False" }, events);
    }

    [Theory]
    [InlineData(65.27f, "01:05.27")]
    [InlineData(0f, "00:00.00")]
    [InlineData(3599.99f, "59:59.99")]
    public void The_level_time_is_formatted_for_the_post(float seconds, string text)
    {
        StartServices();
        // The time is split into minutes and seconds with two decimals: 65.27 becomes 1 minute and
        // 5.27 seconds, "01:05.27". The value 3599.99 checks that rounding does not carry over
        // into 60 minutes.
        EconomyFixture.SetLevelTime(seconds);
        Assert.Equal(text, Economy.instance!.socialManager!.GetTimeFormatted());
    }

    // ---- analytics ----

    [Fact]
    public void Analytics_records_become_named_events_with_their_fields_and_need_a_controller()
    {
        // With no controller in the scene the event is dropped without an error, and it is not
        // sent later either, as the list below shows.
        Analytics.Tracker.LogEventML(Analytics.ML_EVENT_TYPE.session_3);
        Assert.Empty(f.analytics.lines);

        var controller = new GameObject("Analytics").AddComponent<Analytics.TrackerController>();
        Analytics.Tracker.LogEventML(Analytics.ML_EVENT_TYPE.session_3);
        Analytics.Tracker.LogEvent(new Analytics.Feature_LEVEL_STATUS
        {
            eventName = Analytics.Feature_LEVEL_STATUS.EVENT_NAME.level_status,
            action_name = Analytics.Feature_LEVEL_STATUS.ACTION_NAME._start,
            use_help = Analytics.Feature_LEVEL_STATUS.USE_HELP._no,
            level = "4",
        });
        // The fields left unset here are still sent, as NONE, and the event name ad_status is the
        // default of its enum. The name itself is not listed among the parameters.
        Analytics.Tracker.LogEvent(new Analytics.Feature_AD_STATUS { action_name = Analytics.Feature_AD_STATUS.ACTION_NAME._ads_reward, status_Ad_position = "menu" });
        Analytics.Tracker.SetUserProperties(new Analytics.USER_PROPERTIES { user_properties = Analytics.USER_PROPERTIES.USER_PROPERTIES_TYPE.time_play, value = "12" });
        // An object that is not one of the record types adds no line and must not throw.
        Analytics.Tracker.LogEvent("not a record");
        Assert.Equal(new[]
        {
            "session_3",
            "level_status action_name=_start,use_help=_no,level=4",
            "ad_status action_name=_ads_reward,status_Ad_position=menu,status_result=NONE,status_internet=NONE",
            "property time_play=12",
        }, f.analytics.lines);
        // The controller keeps the parameter names of the last record only: the four of ad_status
        // have replaced the three of level_status, and the later property and string did not touch
        // them.
        Assert.Equal(new[] { "action_name", "status_Ad_position", "status_result", "status_internet" }, controller.parameterName);

        // the session's finish path reports through the controller
        f.analytics.lines.Clear();
        SessionSeams.logEventML!("level_complete_3");
        SessionSeams.setUnlockLevel!("8");
        SessionSeams.logLevelStatus!("_finish", "NONE", "8");
        // The session passes event names as text, so an unknown name can occur; it is ignored and
        // adds no line.
        SessionSeams.logEventML!("no_such_event");
        Assert.Equal(new[] { "level_complete_3", "property unlock_level=8", "level_status action_name=_finish,use_help=NONE,level=8" }, f.analytics.lines);
    }

    [Fact]
    public void A_second_analytics_controller_removes_its_object()
    {
        var first = new GameObject("A").AddComponent<Analytics.TrackerController>();
        var second = new GameObject("B").AddComponent<Analytics.TrackerController>();
        // The second controller's object is gone after a frame, so the test steps once before it
        // looks.
        f.host.Step();
        Assert.False(second.gameObject.IsAlive());
        Assert.Same(first, Analytics.TrackerController.Instance);
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene!.name);
    }

    [Fact]
    public void The_shared_game_object_carries_the_analytics_controller()
    {
        GameTemplates.RegisterAll();
        var game = Assets.Instantiate(CoreTemplates.gamePath)!;
        f.host.Step();
        var controller = Analytics.TrackerController.Instance;
        Assert.NotNull(controller);
        // Here the controller sits on a child of the shared object instead of a root object of its
        // own, so it must not try to move itself to the persistent scene; the log check below
        // would show such an attempt.
        Assert.Same(game.transform, controller!.transform.parent);
        SessionSeams.logEventML!("level_complete_3");
        Assert.Equal(new[] { "level_complete_3" }, f.analytics.lines);
        Assert.DoesNotContain(f.log.Texts, l => l.Contains("DontDestroyOnLoad"));
    }

    [Fact]
    public void Every_event_name_has_its_value()
    {
        // The numbers are fixed along with the names: level_complete_1 is 12, so level_complete_10
        // is 12 + 9 = 21, and the last of the 40 values is 39. Inserting a name in the middle
        // would shift those after it and fail here.
        Assert.Equal(40, Enum.GetValues<Analytics.ML_EVENT_TYPE>().Length);
        Assert.Equal(12, (int)Analytics.ML_EVENT_TYPE.level_complete_1);
        Assert.Equal(21, (int)Analytics.ML_EVENT_TYPE.level_complete_10);
        Assert.Equal(39, (int)Analytics.ML_EVENT_TYPE.rewardads_2_d0);
    }
}
