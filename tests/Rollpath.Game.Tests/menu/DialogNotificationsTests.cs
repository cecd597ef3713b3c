/*
 * Drives the notifications dialog, its menu button and the lives counter on a simulated canvas
 * whose frames and clock move when a test asks. The constructor puts fake sharing and advertising
 * services in place, then builds the widgets and links them through the UserInterface. A typical
 * test marks an offer available, opens the dialog through the button handler, taps a row, and
 * completes the pending share or video by calling the callback held by the fake. It then steps
 * time and compares two numbers that move apart on purpose: Economy.lives, paid at once, and
 * lives.displayedValue, which the animation counts up later.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.Tests.Services;
using Xunit;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game.Tests.Menu;

public sealed class DialogNotificationsTests : IDisposable
{
    readonly MenuStripKit kit;
    readonly FakeSharing sharing = new();
    readonly FakeAdvertising ads = new();
    readonly UserInterface ui;
    readonly DialogNotifications dialog;
    readonly ButtonNotifications button;
    readonly DisplayAllLives lives;

    public DialogNotificationsTests()
    {
        // The fakes go in before the kit and Economy.InitServices, so that set-up code reading
        // PlatformServices meets them and not the desktop services.
        PlatformServices.sharing = sharing;
        PlatformServices.advertising = ads;
        kit = new MenuStripKit();
        Economy.InitServices();
        Globals.appState = AppState.menu;
        ui = kit.canvas.gameObject.AddComponent<UserInterface>();
        var flow = AnimationResourceFlow.Build(kit.canvas);
        lives = DisplayAllLives.Build(kit.canvas, new Vector2(420, -80), flow);
        button = ButtonNotifications.Build(kit.canvas, new Vector2(60, -80));
        dialog = DialogNotifications.Build(kit.canvas);
        // The builders take the canvas and no UserInterface, so the links are made by hand. They
        // must stand before the first two frames run and before a test goes through ui.
        ui.displayAllLives = lives;
        ui.buttonNotifications = button;
        ui.dialogNotifications = dialog;
        kit.host.Step(2);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. The platform services
    /// and the app state are static, so without this reset they would carry over into the next
    /// test.
    /// </summary>
    public void Dispose()
    {
        kit.Dispose();
        PlatformServices.ResetToDesktop();
        Globals.appState = AppState.unknown;
    }

    /// <summary>
    /// Sets the flag straight on the notification. Tests that open the dialog call this first, so
    /// that the row is there when the dialog lays out its list. It needs a running economy, as both
    /// null checks are waived.
    /// </summary>
    static void Offer(NotificationName kind) => Economy.instance!.notificationsManager!.Get(kind)!.available = true;

    /// <summary>
    /// Goes through the handler of the menu button rather than the dialog itself, then runs two
    /// frames so the rows are laid out before a test reads or taps them.
    /// </summary>
    void Open()
    {
        ui.OnButtonNotifications();
        kit.host.Step(2);
    }

    void Tap(Graphic target) => kit.Tap(target.rectTransform);

    /// <summary>
    /// Hours are not wrapped at 24: 108000 / 3600 gives 30, shown as 30:00:00. The first case
    /// splits as 3723 = 1 * 3600 + 2 * 60 + 3.
    /// </summary>
    [Theory]
    [InlineData(3723, "01:02:03")]
    [InlineData(108000, "30:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    public void The_gift_countdown_shows_hours_past_a_day(int seconds, string text) =>
        Assert.Equal(text, DialogNotifications.FormatRemaining(seconds));

    [Fact]
    public void The_gift_counts_down_then_turns_collectable_within_a_frame_and_the_badge_follows()
    {
        // The clock has not been advanced, so the full first wait of 15 minutes (900 s) is still
        // to run, and the reward is shown greyed while it does.
        Open();
        var gift = dialog.notificationLives!;
        Assert.Equal("00:15:00", gift.labelDescription!.text);
        Assert.False(gift.buttonSelf!.interactable);
        Assert.Equal("+25", gift.labelQuantity!.text);
        Assert.Equal(DialogNotifications.colorDisabledReward, gift.labelQuantity.color);
        Assert.False(button.hasBadge);

        // 899 of the 900 seconds leave one on the display. The next second brings the wait to
        // zero, and a single frame must be enough to swap the countdown for the collect text.
        kit.economy.utc.Advance(TimeSpan.FromSeconds(899));
        kit.host.Step();
        Assert.Equal("00:00:01", gift.labelDescription.text);
        kit.economy.utc.Advance(TimeSpan.FromSeconds(1));
        kit.host.Step();
        Assert.Equal(DialogNotifications.textTapToCollect, gift.labelDescription.text);
        Assert.True(gift.buttonSelf.interactable);
        // The countdown switches itself off once the gift can be collected, otherwise it would
        // write over the collect text.
        Assert.False(dialog.updateLivesTime);
        Assert.True(button.hasBadge);
        Assert.Equal("1", button.badgeLabel!.text);
        Assert.Same(button.spriteBadgeOn, button.imageSelf!.sprite);
        // the description pulses
        kit.host.StepSeconds(0.3f);
        Assert.InRange(gift.labelDescription.color.a, 0.2f, 0.99f);
    }

    [Fact]
    public void Two_quick_taps_on_the_gift_pay_once_and_the_countdown_starts_again()
    {
        // The wait is used up before the dialog opens, so the gift must be collectable from the
        // start and not through a countdown seen to end.
        kit.economy.utc.Advance(TimeSpan.FromMinutes(15));
        Open();
        var gift = dialog.notificationLives!;
        Assert.True(gift.buttonSelf!.interactable);
        int before = Economy.lives;
        Tap(gift.buttonSelf.targetGraphic!);
        // The second tap comes while the count-up from the first is still to run. A second payment
        // would make the total before + 50.
        Tap(gift.buttonSelf.targetGraphic!);
        Assert.Equal(before + 25, Economy.lives);
        Assert.False(gift.buttonSelf.interactable);
        Assert.Equal(before, lives.displayedValue);   // counted up by the animation

        // A gain of 25 is counted up in the time of ten, about 1.23 s, so 2.5 s leaves room for
        // the counter to follow the economy again and for the dialog to become free.
        kit.host.StepSeconds(2.5f);
        Assert.Equal(before + 25, lives.displayedValue);
        Assert.True(lives.syncWithEconomy);
        Assert.True(dialog.updateLivesTime);
        // Stepping frames does not move the UTC clock, which changes through Advance alone, so the
        // new wait still reads a full day after 2.5 s of animation.
        Assert.Equal("24:00:00", gift.labelDescription!.text);   // the clock stood still
        Assert.False(dialog.isBusy);
        Assert.False(button.hasBadge);
        Assert.False(button.badgeLabel!.gameObject.activeSelf);
        Assert.Same(button.spriteBadgeOff, button.imageSelf!.sprite);
        Assert.Equal(before + 25, Economy.lives);
    }

    [Fact]
    public void A_single_listed_share_stands_in_the_first_slot_pays_after_the_share_and_leaves_the_list_empty()
    {
        Offer(NotificationName.Twitter);
        // An offer alone is not enough to share: the fake must also list the target, or the tap
        // ends in the error dialog.
        sharing.available.Add(ShareTarget.Twitter);
        Open();
        var row = dialog.notificationTwitter!;
        Assert.True(row.gameObject.activeSelf);
        Assert.False(dialog.notificationFacebook!.gameObject.activeSelf);
        // Slots go to the rows on show, in order. With Facebook not offered, Twitter takes slot 0
        // and not the slot 1 it has when both are listed.
        Assert.Equal(dialog.notificationsPositions[0], row.rectTransform.anchoredPosition);
        Assert.False(dialog.textNoNotifications!.gameObject.activeSelf);

        int before = Economy.lives;
        Tap(row.buttonSelf!.targetGraphic!);
        // The fake keeps the callback in pending, so the dialog stays busy until the test
        // completes the share.
        Assert.True(dialog.isBusy);
        Assert.Single(sharing.shares);
        Tap(row.buttonSelf.targetGraphic!);   // busy: ignored
        Assert.Single(sharing.shares);

        sharing.pending!(true);
        kit.host.Step(2);
        Assert.Equal(before + 10, Economy.lives);
        // The platform remembered for the share is cleared back to Other once the reward is paid.
        Assert.Equal(SocialManager.SharePlatform.Other, dialog.sharePlatform);

        // ten lives count in (0.6 s, 0.63 s, 0.05 s), then the row fades (0.1 s) and the list is laid out 0.2 s later
        kit.host.StepSeconds(1.2f);
        Assert.Equal(1f, row.alpha);
        kit.host.StepSeconds(0.22f);
        Assert.True(row.alpha < 0.0001f);
        Assert.False(dialog.textNoNotifications.gameObject.activeSelf);
        kit.host.StepSeconds(0.2f);
        Assert.True(dialog.textNoNotifications.gameObject.activeSelf);
        Assert.False(row.gameObject.activeSelf);
        Assert.False(dialog.isBusy);
        Assert.Equal(before + 10, lives.displayedValue);
    }

    [Fact]
    public void A_failed_share_pays_nothing_and_frees_the_dialog()
    {
        Offer(NotificationName.Facebook);
        sharing.available.Add(ShareTarget.Facebook);
        Open();
        int before = Economy.lives;
        Tap(dialog.notificationFacebook!.buttonSelf!.targetGraphic!);
        // Following is switched off by hand, so that the check below proves the failed share turns
        // it back on. Without this the check could pass although nothing was restored.
        ui.SyncDisplays(false);
        sharing.pending!(false);
        kit.host.Step(2);
        Assert.False(dialog.isBusy);
        Assert.True(lives.syncWithEconomy);
        Assert.Equal(before, Economy.lives);
        Assert.True(dialog.notificationFacebook.gameObject.activeSelf);
    }

    [Fact]
    public void A_share_that_cannot_start_opens_the_error_dialog_and_keeps_the_offer()
    {
        // Facebook is offered but left out of sharing.available, which is what keeps the share
        // from starting.
        Offer(NotificationName.Facebook);
        Open();
        Tap(dialog.notificationFacebook!.buttonSelf!.targetGraphic!);
        var error = dialog.dialogNotificationsError!;
        // The last entry of the modal list is the dialog opened most recently, so the error must
        // stand on top of the notifications dialog.
        Assert.Equal(error, ui.currentModalDialogs[^1]);
        Assert.Equal("cannot post on facebook!", error.labelTitle!.text);
        Assert.Equal("Please make sure you are connected\nto the internet and Facebook is\nconfigured on your device.", error.labelDescription!.text);
        Assert.Contains(NotificationName.Facebook, Economy.GetActiveNotifications()!);
        Assert.False(dialog.isBusy);
    }

    [Fact]
    public void A_video_reported_while_the_dialog_is_hidden_pays_after_at_most_four_seconds()
    {
        Offer(NotificationName.RewardedAd);
        int before = Economy.lives;
        // The dialog is never opened here. The busy flag and the direct call stand in for a tap
        // and for a video that ends while the dialog is out of sight.
        dialog.isBusy = true;
        dialog.OnRewardedAdFinished(true);
        // The payment waits for the dialog to show, but gives up waiting after 4 s: nothing is
        // paid at 3.9 s, and the ten lives are there at 4.1 s.
        kit.host.StepSeconds(3.9f);
        Assert.Equal(before, Economy.lives);
        kit.host.StepSeconds(0.2f);
        Assert.Equal(before + 10, Economy.lives);
        kit.host.StepSeconds(1.5f);
        Assert.Equal(before + 10, lives.displayedValue);
    }

    [Fact]
    public void A_dismissed_row_fades_and_the_others_slide_into_their_slots()
    {
        Offer(NotificationName.Facebook);
        Offer(NotificationName.Twitter);
        Open();
        var tw = dialog.notificationTwitter!;
        Assert.Equal(dialog.notificationsPositions[1], tw.rectTransform.anchoredPosition);
        dialog.OnNotificationClose(dialog.notificationFacebook!);
        // The offer leaves the economy's list at once, before the row has faded. The frames that
        // follow are for the animation.
        Assert.DoesNotContain(NotificationName.Facebook, Economy.GetActiveNotifications()!);
        // The waits give the row time to fade and then the remaining row time to slide. After 0.55
        // s in all, Twitter has moved from slot 1 to slot 0.
        kit.host.StepSeconds(0.3f);
        kit.host.StepSeconds(0.25f);
        Assert.Equal(dialog.notificationsPositions[0], tw.rectTransform.anchoredPosition);
        Assert.False(dialog.notificationFacebook!.gameObject.activeSelf);
    }

    [Fact]
    public void The_button_badge_follows_change_events_only_after_its_first_slide_in()
    {
        kit.economy.utc.Advance(TimeSpan.FromMinutes(15));
        // The gift is ready and the event is fired, yet no badge appears, because the button has
        // not slid in yet. A direct RefreshBadge call works regardless of that.
        Economy.FireActiveNotificationsChangedEvent();
        kit.host.StepSeconds(0.5f);
        Assert.False(button.hasBadge);
        button.RefreshBadge();
        Assert.True(button.hasBadge);
        Assert.Equal("1", button.badgeLabel!.text);

        var home = button.rectTransform.anchoredPosition;
        // Hiding the badge leaves the offer active, which is why the badge can come back after the
        // slide-in below.
        button.HideBadge();
        Assert.Same(button.spriteBadgeOff, button.imageSelf!.sprite);
        Assert.False(button.badgeLabel.gameObject.activeSelf);
        button.SlideOut();
        kit.host.StepSeconds(0.15f);
        // Home was read before the slide, so this checks a move of 250 units to the left, and the
        // slide-in must end on exactly the same spot.
        Assert.Equal(home - new Vector2(250, 0), button.rectTransform.anchoredPosition);
        Assert.False(button.isActive);
        button.SlideIn();
        kit.host.StepSeconds(0.35f);
        Assert.Equal(home, button.rectTransform.anchoredPosition);
        Assert.True(button.isActive);
        kit.host.StepSeconds(0.15f);
        Assert.Same(button.spriteBadgeOn, button.imageSelf.sprite);   // refreshed 0.1 s after arriving

        // now change events refresh it
        Economy.CompleteNotification(NotificationName.DailyReward);
        // The gift was the one active offer, so completing it brings the count to zero. The event
        // is what makes the button look again, now that it has slid in.
        Economy.FireActiveNotificationsChangedEvent();
        kit.host.StepSeconds(0.4f);
        Assert.False(button.hasBadge);
        Assert.False(button.badgeLabel.gameObject.activeSelf);
    }

    [Fact]
    public void A_watched_video_pays_once_the_dialog_shows_and_leaves_its_slot()
    {
        ads.rewardedReady = true;
        Offer(NotificationName.RewardedAd);
        Open();
        var row = dialog.notificationRewardedAd!;
        Assert.True(row.gameObject.activeSelf);
        Assert.Equal(dialog.notificationsPositions[0], row.rectTransform.anchoredPosition);
        int before = Economy.lives;
        Tap(row.buttonSelf!.targetGraphic!);
        Assert.True(dialog.isBusy);
        Assert.NotNull(ads.pendingVideo);

        // The video is reported with the dialog open, so three frames are enough for the payment,
        // against up to 4 s when the dialog is hidden.
        ads.pendingVideo!(true);
        kit.host.Step(3);
        Assert.Equal(before + 10, Economy.lives);   // the dialog is showing: paid at the next physics step
        Assert.False(lives.syncWithEconomy);
        // 1.7 s covers the whole tail: 1.28 s of counting, a fade of 0.1 s and the layout 0.2 s
        // later, 1.58 s together.
        kit.host.StepSeconds(1.7f);
        Assert.False(row.gameObject.activeSelf);
        Assert.True(dialog.textNoNotifications!.gameObject.activeSelf);
        Assert.Equal(before + 10, lives.displayedValue);
        Assert.False(dialog.isBusy);
    }

    [Fact]
    public void A_video_that_fails_frees_the_dialog_and_pays_nothing()
    {
        ads.rewardedReady = true;
        Offer(NotificationName.RewardedAd);
        Open();
        int before = Economy.lives;
        Tap(dialog.notificationRewardedAd!.buttonSelf!.targetGraphic!);
        ads.pendingVideo!(false);
        // Five seconds go past the 4 s limit of the delayed payment, so a reward wrongly queued by
        // the failed video would show up here.
        kit.host.StepSeconds(5f);
        Assert.Equal(before, Economy.lives);
        Assert.False(dialog.isBusy);
        Assert.True(lives.syncWithEconomy);
    }
}
