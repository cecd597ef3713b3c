/*
 * Lists the rewards a player can collect and pays them out as lives. On opening it refreshes
 * Economy, updates the gift row and lays out the offered rows in slots; later changes reach it
 * through Economy's events. A press goes through OnNotification: the gift pays at once, while a
 * share or video pays when its finished event arrives. Paying means completing the notification,
 * animating the lives counter and waiting for DialogFinishedUpdatingEvent, whose AfterReward
 * handler tidies up. isBusy blocks row presses during a share or video until the list has been
 * laid out again or the attempt has failed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;
using NotificationName = Rollpath.Game.NotificationsManager.NotificationName;
using SharePlatform = Rollpath.Game.SocialManager.SharePlatform;

namespace Rollpath.Game;

/// <summary>
/// The reward-notifications dialog: the daily gift of lives (always shown, counting down until ready) and one
/// row per offered share or video reward, laid out in slots. Collected rewards count into the lives counter.
/// </summary>
public partial class DialogNotifications : GenericDialog
{
    public const string textTapToCollect = "tap to collect";
    public static readonly Color colorDisabledReward = new(0.5f, 0.5f, 0.5f, 1f);

    public DialogNotificationsError? dialogNotificationsError;
    public NotificationItem? notificationLives;
    public NotificationItem? notificationFacebook;
    public NotificationItem? notificationTwitter;
    public NotificationItem? notificationRewardedAd;
    public Text? textNoNotifications;
    /// <summary>
    /// True while the gift counts down, which makes Update rewrite the row each frame; Update
    /// clears it once the gift is ready.
    /// </summary>
    [NonSerialized] public bool updateLivesTime;
    [NonSerialized] public List<Vector2> notificationsPositions = new();
    /// <summary>
    /// The share in progress. OnSharingFinishedEvent gets only a success flag and reads here which
    /// row to pay.
    /// </summary>
    [NonSerialized] public SharePlatform sharePlatform = SharePlatform.Other;
    [NonSerialized] bool subscribed;

    static UserInterface? Screen => UserInterface.GetInstance();
    static ButtonNotifications? NotificationsButton => Screen?.buttonNotifications;

    // the base's creation step does not run: the layout slots are this dialog's own
    protected override void Awake() => RecordSlots();

    [NonSerialized] bool slotsRecorded;

    /// <summary>
    /// The layout slots: where the share, second share and video rows stand on the screen. A dialog whose rows
    /// were not yet set when it was created records them when it first shows.
    /// </summary>
    public void RecordSlots()
    {
        // Counts as recorded only when all three rows exist, so OnEnable tries again after a call
        // that came too early.
        slotsRecorded = notificationFacebook is not null && notificationTwitter is not null && notificationRewardedAd is not null;
        notificationsPositions = new List<Vector2>();
        // A missing row still adds an entry, which keeps slot numbers in line with the order
        // share, second share, video.
        foreach (var row in new[] { notificationFacebook, notificationTwitter, notificationRewardedAd })
            notificationsPositions.Add(row is not null ? row.rectTransform.anchoredPosition : Vector2.Zero);
    }

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        // Recorded once and not on each opening, because UpdateListCo moves rows between slots and
        // a later reading would take those places for the layout.
        if (!slotsRecorded) RecordSlots();
        // On a fresh opening this runs before the handlers are attached, so the controls and the
        // list are updated directly below and not through the change event.
        Economy.RefreshActiveNotifications();
        UpdateControls();
        StartCoroutine(UpdateListCo(0f));
        NotificationsButton?.RefreshBadge();
        if (!subscribed)
        {
            Economy.SharingFinishedEvent += OnSharingFinishedEvent;
            Economy.FinishedWatchingRewardedAdEvent += OnRewardedAdFinished;
            Economy.ActiveNotificationsChangedEvent += OnActiveNotificationsChanged;
            subscribed = true;
        }
        FireDialogEnabledEvent();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        Economy.SharingFinishedEvent -= OnSharingFinishedEvent;
        Economy.FinishedWatchingRewardedAdEvent -= OnRewardedAdFinished;
        Economy.ActiveNotificationsChangedEvent -= OnActiveNotificationsChanged;
        subscribed = false;
    }

    protected override void Update()
    {
        if (!updateLivesTime) return;
        if (Economy.IsNotificationReadyAndAvailable(NotificationName.DailyReward))
        {
            NotificationsButton?.RefreshBadge();
            // The call below then runs one last time and starts the pulsing text. Were the flag
            // left on, each frame would kill and restart that pulse, and it would never get going.
            updateLivesTime = false;
        }
        UpdateNotificationLives();
    }

    public void UpdateControls()
    {
        foreach (var row in Rows()) row.UpdateQuantity();
        UpdateNotificationLives();
        if (!Economy.IsNotificationReadyAndAvailable(NotificationName.DailyReward))
        {
            // Starts the countdown in Update; nothing here switches it off, as Update does that
            // when the gift is ready.
            updateLivesTime = true;
            Economy.ResetOSNotificationBadgeIcon();
        }
    }

    IEnumerable<NotificationItem> Rows()
    {
        // Skips rows that were never set and rows already destroyed, so callers can use the result
        // without checks.
        foreach (var row in new[] { notificationLives, notificationFacebook, notificationTwitter, notificationRewardedAd })
            if (row is not null && row.IsAlive()) yield return row;
    }

    /// <summary>Hours (not limited to 24), minutes and seconds of a countdown, each at least two digits.</summary>
    public static string FormatRemaining(int seconds)
    {
        // A time already past shows as 00:00:00. As an example, 90061 seconds give 25 hours, 1
        // minute and 1 second: "25:01:01".
        seconds = Math.Max(0, seconds);
        var inv = CultureInfo.InvariantCulture;
        return (seconds / 3600).ToString("00", inv) + ":" + (seconds % 3600 / 60).ToString("00", inv) + ":" + (seconds % 60).ToString("00", inv);
    }

    public void UpdateNotificationLives()
    {
        var row = notificationLives;
        if (row is null) return;
        var sprites = SpriteManager.GetInstance();
        var description = row.labelDescription;
        // The tap text pulses without end, so its tween must be stopped before text and alpha are
        // set for either state.
        if (description is not null) Tweening.Kill(description);
        if (Economy.IsNotificationReadyAndAvailable(NotificationName.DailyReward))
        {
            if (row.buttonSelf is not null) row.buttonSelf.interactable = true;
            if (row.iconMain is not null) row.iconMain.sprite = MenuArt.GiftEnabled(sprites);
            if (row.iconQuantity is not null) row.iconQuantity.color = Color.white;
            if (row.labelQuantity is not null) row.labelQuantity.color = Color.white;
            if (description is not null)
            {
                description.text = textTapToCollect;
                // Alpha is put back to full because a killed pulse can stop anywhere and
                // OnNotification sets it to 0 on collecting.
                description.color = description.color.WithAlpha(1f);
                description.TweenFade(0.2f, 0.5f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            if (row.buttonSelf is not null) row.buttonSelf.interactable = false;
            if (row.iconMain is not null) row.iconMain.sprite = MenuArt.GiftDisabled(sprites);
            if (row.iconQuantity is not null) row.iconQuantity.color = colorDisabledReward;
            if (row.labelQuantity is not null) row.labelQuantity.color = colorDisabledReward;
            if (description is not null)
            {
                description.text = FormatRemaining(Economy.GetNotificationRemainingSeconds(NotificationName.DailyReward));
                description.color = description.color.WithAlpha(1f);
            }
        }
    }

    public void UpdateList(float delay) => Run(UpdateListCo(delay));

    /// <summary>Runs a routine on this dialog, or on the screen controller while the dialog is hidden.</summary>
    void Run(IEnumerator routine)
    {
        // Only an active object can run the routine; if the dialog and the controller are both
        // inactive, it is not started.
        if (gameObject.activeInHierarchy) StartCoroutine(routine);
        else if (Screen is { } ui && ui.gameObject.activeInHierarchy) ui.StartCoroutine(routine);
    }

    public IEnumerator UpdateListCo(float delay)
    {
        // Even without a delay the list waits one frame. The 0.2 s used after a payout or a
        // dismissal outlasts the row's 0.1 s fade, so the row is gone before the layout changes.
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        // Hiding all listed rows first means a row that has dropped off the list needs no handling
        // of its own.
        notificationFacebook?.Hide();
        notificationTwitter?.Hide();
        notificationRewardedAd?.Hide();
        var list = Economy.GetActiveNotifications();
        if (list is null || list.Count == 0)
        {
            textNoNotifications?.gameObject.SetActive(true);
        }
        else
        {
            textNoNotifications?.gameObject.SetActive(false);
            for (int i = 0; i < list.Count; i++)
            {
                var row = RowOf(list[i]);
                if (row is null || list[i] == NotificationName.DailyReward) continue;
                row.Show();
                if (i >= notificationsPositions.Count) continue;
                // The index in the list picks the slot, whatever the row's kind: with Twitter and
                // then RewardedAd listed, Twitter moves up to (0, 40) and the video to (0, -76).
                var slot = notificationsPositions[i];
                // With a delay the dialog is already on view, so rows glide to their slots;
                // without one they are placed directly.
                if (delay != 0) row.MoveToPosition(slot.X, slot.Y, 0f);
                else row.rectTransform.anchoredPosition = slot;
            }
        }
        // Shares and videos that paid out are released here, so rows accept presses again only
        // when the new layout is in place.
        isBusy = false;
    }

    NotificationItem? RowOf(NotificationName kind) => kind switch
    {
        NotificationName.DailyReward => notificationLives,
        NotificationName.Facebook => notificationFacebook,
        NotificationName.Twitter => notificationTwitter,
        NotificationName.RewardedAd => notificationRewardedAd,
        _ => null,
    };

    public void OnActiveNotificationsChanged()
    {
        UpdateControls();
        UpdateList(0f);
    }

    public void OnNotification(NotificationItem item)
    {
        if (isBusy || item is null) return;
        Audio.PlaySoundButton();
        var ui = Screen;
        switch (item.notificationName)
        {
            case NotificationName.DailyReward:
                // Attached before AnimateReward, which raises the event at once when there is no
                // lives counter.
                DialogFinishedUpdatingEvent += AfterRewardNotificationLives;
                // The gift path does not set isBusy; the disabled button is what holds off a
                // second press until the row is updated.
                if (item.buttonSelf is not null) item.buttonSelf.interactable = false;
                if (item.labelDescription is { } description)
                {
                    Tweening.Kill(description);
                    description.color = description.color.WithAlpha(0f);
                }
                // The displays are taken out of sync before the notification is completed, as on
                // the share and video paths; keep that order when adding a reward.
                ui?.SyncDisplays(false);
                Economy.CompleteNotification(NotificationName.DailyReward);
                AnimateReward(NotificationName.DailyReward, item);
                break;
            case NotificationName.Facebook:
                // When posting is not possible only the error dialog opens and isBusy stays false,
                // so the row can be tried again.
                if (Economy.isFacebookAvailable) StartShare(SharePlatform.Facebook);
                else ShowError("cannot post on facebook!",
                    "Please make sure you are connected\nto the internet and Facebook is\nconfigured on your device.");
                break;
            case NotificationName.Twitter:
                if (Economy.isTwitterAvailable) StartShare(SharePlatform.Twitter);
                else ShowError("cannot post on twitter!",
                    "Please make sure you are connected\nto the internet and Twitter is\nconfigured on your device.");
                break;
            case NotificationName.RewardedAd:
                if (Economy.isRewardedAdAvailable)
                {
                    ui?.ShowLoading(0f, 0.8f);
                    // Set before the video is requested, so a finished event raised during the
                    // call is not overwritten by a late true.
                    isBusy = true;
                    Audio.StopMusic(2f);
                    Economy.ShowRewardedAd();
                }
                else ShowError("cannot load video!", "Please make sure you are connected\nto the internet.");
                break;
        }
    }

    void StartShare(SharePlatform platform)
    {
        Screen?.ShowLoading(0f, 0.8f);
        // Platform and busy flag must be set before Economy.Share, since the finished handler
        // reads the one and clears the other.
        sharePlatform = platform;
        isBusy = true;
        Economy.Share(platform, true, "");
    }

    static void AnimateReward(NotificationName kind, NotificationItem? row)
    {
        var lives = Screen?.displayAllLives;
        int reward = Economy.GetNotificationReward(kind);
        // Without a lives counter nothing would be animated, so the finished event is raised here
        // and the waiting AfterReward handler still runs.
        if (lives is not null) lives.AddAnimated(reward, row?.iconQuantity?.rectTransform, 80f, true);
        else FireDialogFinishedUpdatingEvent();
    }

    void ShowError(string title, string description)
    {
        var error = dialogNotificationsError;
        if (error is null) return;
        if (error.labelTitle is not null) error.labelTitle.text = title;
        if (error.labelDescription is not null) error.labelDescription.text = description;
        Screen?.OpenModalDialog(error, true);
    }

    public void OnSharingFinishedEvent(bool success)
    {
        var ui = Screen;
        // The "or" belongs to the pattern, so success is required for both platforms. A success
        // while sharePlatform is Other pays nothing.
        if (success && sharePlatform is SharePlatform.Facebook or SharePlatform.Twitter)
        {
            var kind = sharePlatform == SharePlatform.Facebook ? NotificationName.Facebook : NotificationName.Twitter;
            if (kind == NotificationName.Facebook) DialogFinishedUpdatingEvent += AfterRewardNotificationFacebook;
            else DialogFinishedUpdatingEvent += AfterRewardNotificationTwitter;
            ui?.SyncDisplays(false);
            Economy.CompleteNotification(kind);
            AnimateReward(kind, RowOf(kind));
        }
        else if (!success)
        {
            isBusy = false;
            ui?.SyncDisplays(true);
        }
        ui?.HideLoading(0.2f);
        // Back to Other, so a repeated finished event cannot pay the same share twice.
        sharePlatform = SharePlatform.Other;
    }

    public void OnRewardedAdFinished(bool success)
    {
        var ui = Screen;
        ui?.HideLoading(0.2f);
        if (success)
        {
            ui?.SyncDisplays(false);
            // The routine may outlive a hidden dialog, because Run falls back to the screen
            // controller.
            Run(WaitToBeActiveBeforeAnimatingReward());
        }
        else
        {
            // After a failed video nothing is completed or animated, so the offers are refreshed
            // and the dialog is released right here.
            Economy.RefreshActiveNotifications();
            ui?.SyncDisplays(true);
            isBusy = false;
        }
    }

    /// <summary>Pays the video once the dialog shows again, or after 4 s of game time at the latest.</summary>
    public IEnumerator WaitToBeActiveBeforeAnimatingReward()
    {
        float start = Time.time;
        while (true)
        {
            // The wait comes before the test, so even a dialog that is already showing pays one
            // physics step later.
            yield return new WaitForFixedUpdate();
            if (isActiveAndEnabled || Time.time - start > 4f) break;
        }
        DialogFinishedUpdatingEvent += AfterRewardNotificationVideo;
        Economy.CompleteNotification(NotificationName.RewardedAd);
        AnimateReward(NotificationName.RewardedAd, notificationRewardedAd);
    }

    public void AfterRewardNotificationLives()
    {
        // The event is shared by all rewards, so each AfterReward handler removes itself first;
        // otherwise the next payout would run it again.
        DialogFinishedUpdatingEvent -= AfterRewardNotificationLives;
        UpdateNotificationLives();
        // Collecting normally makes the gift unavailable, and the flag starts the countdown to the
        // next one.
        if (!Economy.IsNotificationReadyAndAvailable(NotificationName.DailyReward)) updateLivesTime = true;
        NotificationsButton?.RefreshBadge();
        Economy.ScheduleOSNotificationForDailyReward();
        isBusy = false;
    }

    public void AfterRewardNotificationFacebook()
    {
        DialogFinishedUpdatingEvent -= AfterRewardNotificationFacebook;
        AfterRowReward(notificationFacebook);
    }

    public void AfterRewardNotificationTwitter()
    {
        DialogFinishedUpdatingEvent -= AfterRewardNotificationTwitter;
        AfterRowReward(notificationTwitter);
    }

    public void AfterRewardNotificationVideo()
    {
        DialogFinishedUpdatingEvent -= AfterRewardNotificationVideo;
        AfterRowReward(notificationRewardedAd);
    }

    void AfterRowReward(NotificationItem? row)
    {
        // The row fades for 0.1 s and the list follows after 0.2 s; isBusy stays set until
        // UpdateListCo ends.
        row?.FadeOut(false, 0.1f);
        UpdateList(0.2f);
        NotificationsButton?.RefreshBadge();
    }

    public void OnNotificationClose(NotificationItem item)
    {
        if (item is null) return;
        Audio.PlaySoundButton();
        // The dismissal is recorded before the list is read again 0.2 s later, so that the new
        // layout can leave the row out.
        Economy.DismissNotification(item.notificationName);
        item.FadeOut(false, 0.1f);
        UpdateList(0.2f);
        NotificationsButton?.RefreshBadge();
    }
}

/// <summary>One row of the notifications dialog.</summary>
public class NotificationItem : GenericDialog
{
    public DialogNotifications? dialogNotifications;
    public NotificationName notificationName;
    public Button? buttonSelf;
    public Image? iconMain;
    public Text? labelTitle;
    public Text? labelDescription;
    public Image? iconQuantity;
    public Text? labelQuantity;
    [NonSerialized] public Tween? tweenMove;

    public void UpdateQuantity()
    {
        if (labelQuantity is not null)
            labelQuantity.text = "+" + Economy.GetNotificationReward(notificationName).ToString(CultureInfo.InvariantCulture);
    }

    public void MoveToPosition(float x, float y, float delay)
    {
        // An earlier move is stopped first, or two tweens would write the same position with
        // different targets.
        tweenMove?.Kill();
        tweenMove = null;
        var rt = rectTransform;
        var target = new Vector2(x, y);
        // Exact comparison is enough here: slots such as (0, 40) are whole numbers and Snap lands
        // moves on whole numbers. A row already in its slot gets no tween.
        if (rt.anchoredPosition == target)
        {
            Log.Info("move not needed " + gameObject.name);
            return;
        }
        tweenMove = Tweening.To(() => rt.anchoredPosition, v => rt.anchoredPosition = ButtonNotifications.Snap(v), target, 0.2f)
            .SetEase(Ease.OutSine).SetDelay(delay).SetTarget(rt);
    }
}

/// <summary>The small dialog shown when a share or a video cannot start.</summary>
public class DialogNotificationsError : GenericDialog
{
    public Text? labelTitle;
    public Text? labelDescription;
}
