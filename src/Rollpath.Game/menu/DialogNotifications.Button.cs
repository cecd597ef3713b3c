/*
 * Slides the notifications button in and out of the main screen and keeps its badge in step with
 * the number of active notifications. Changes reported by Economy lead to a short delayed refresh,
 * but only once SlideIn has finished and until SlideOut begins. isActive holds that window, and
 * badgeRefreshing marks a refresh that is already on its way. Start must run before the first
 * slide, because it records the resting position both slides are measured from.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The main screen's notifications button; its badge counts what can be collected.</summary>
public partial class ButtonNotifications : GenericDialog
{
    public const float slideOutDistance = 250f;

    public Image? imageSelf;
    public Button? button;
    public Text? badgeLabel;
    public Sprite? spriteBadgeOff;
    public Sprite? spriteBadgeOn;
    [NonSerialized] public Vector2 buttonInAnchorPos;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool hasBadge;
    [NonSerialized] public bool badgeRefreshing;
    [NonSerialized] public Tween? tweenMove;

    protected override void Awake() => base.Awake();

    protected override void Start()
    {
        base.Start();
        Economy.ActiveNotificationsChangedEvent += OnActiveNotificationsChanged;
        buttonInAnchorPos = rectTransform.anchoredPosition;
    }

    protected override void OnDestroy() => Economy.ActiveNotificationsChangedEvent -= OnActiveNotificationsChanged;

    public void OnActiveNotificationsChanged()
    {
        // Changes that arrive while a refresh is waiting need no second one, as the count is read
        // only at the end of the wait.
        if (!isActive || badgeRefreshing) return;
        RefreshBadge(0.3f);
    }

    public void RefreshBadge(float delay)
    {
        badgeRefreshing = true;
        // A coroutine cannot run on an inactive object, so the badge is brought up to date at
        // once.
        if (!gameObject.activeInHierarchy) { RefreshBadge(); return; }
        StartCoroutine(RefreshBadgeCo(delay));
    }

    System.Collections.IEnumerator RefreshBadgeCo(float delay)
    {
        yield return new WaitForSeconds(delay);
        RefreshBadge();
    }

    public void RefreshBadge()
    {
        int n = Economy.GetActiveNotificationsCount();
        hasBadge = n != 0;
        if (imageSelf is not null) imageSelf.sprite = hasBadge ? spriteBadgeOn : spriteBadgeOff;
        if (badgeLabel is not null)
        {
            if (hasBadge) badgeLabel.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            badgeLabel.gameObject.SetActive(hasBadge);
        }
        badgeRefreshing = false;
    }

    public void HideBadge()
    {
        // Changes the look only; hasBadge keeps the result of the last refresh.
        if (imageSelf is not null) imageSelf.sprite = spriteBadgeOff;
        badgeLabel?.gameObject.SetActive(false);
    }

    public void SlideIn()
    {
        tweenMove?.Kill();
        var rt = rectTransform;
        tweenMove = Tweening.To(() => rt.anchoredPosition, v => rt.anchoredPosition = Snap(v), buttonInAnchorPos, 0.3f)
            .SetEase(Ease.OutQuad).SetTarget(rt)
            .OnComplete(() =>
            {
                badgeRefreshing = true;
                isActive = true;
                RefreshBadge(0.1f);
            });
    }

    public void SlideOut()
    {
        tweenMove?.Kill();
        // Cleared before the move starts, so changes during the slide out no longer refresh the
        // badge; SlideIn sets it only on arrival.
        isActive = false;
        var rt = rectTransform;
        // The target is measured from the resting position and not from the current one, so
        // repeated calls do not push the button further. A rest at (70, -70) gives (-180, -70).
        tweenMove = Tweening.To(() => rt.anchoredPosition, v => rt.anchoredPosition = Snap(v),
                buttonInAnchorPos - new Vector2(slideOutDistance, 0), 0.1f)
            .SetEase(Ease.InQuad).SetTarget(rt);
    }

    /// <summary>
    /// Whole units keep moving elements from standing at fractions. MathF.Round takes halves to the
    /// even number, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    internal static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
