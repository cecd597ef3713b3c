using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;
using NotificationName = Rollpath.Game.NotificationsManager.NotificationName;

namespace Rollpath.Game;

/// <summary>
/// The reward-notifications dialog: the daily gift of lives (always shown, counting down until ready) and one
/// row per offered share or video reward, laid out in slots.
/// </summary>
public partial class DialogNotifications : GenericDialog
{
    public DialogNotificationsError? dialogNotificationsError;
    public NotificationItem? notificationLives;
    public NotificationItem? notificationFacebook;
    public NotificationItem? notificationTwitter;
    public NotificationItem? notificationRewardedAd;
    public Text? textNoNotifications;
    [NonSerialized] public bool updateLivesTime;
    [NonSerialized] public List<Vector2> notificationsPositions = new();
    [NonSerialized] public SocialManager.SharePlatform sharePlatform = SocialManager.SharePlatform.Other;

    public void OnNotification(NotificationItem item) { }

    public void OnNotificationClose(NotificationItem item) { }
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
            labelQuantity.text = "+" + Economy.GetNotificationReward(notificationName).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void MoveToPosition(float x, float y, float delay)
    {
        tweenMove?.Kill();
        tweenMove = null;
        var rt = rectTransform;
        var target = new Vector2(x, y);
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
