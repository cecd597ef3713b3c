/*
 * Shows recorded or scripted swipes as an animated hint and passes play and stop requests to the
 * record control. The static methods of TutorialInterface look up the overlay through GetInstance
 * and forward to its touch view or record control, checking that each is alive. TutorialTouchView
 * then moves its own rectangle with a tween whose start, update and complete callbacks fade the
 * images and shape the trail. The view's speed, angle and previous position carry over from one
 * update to the next.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The swipe-hint overlay, on the canvas object "Tutorial Canvas". Every entry point does nothing
/// while that object is missing, so replays run without hints.</summary>
public class TutorialInterface : Component
{
    public const string ObjectName = "Tutorial Canvas";

    static TutorialInterface? instance;
    static GameObject? parentObject;

    public TutorialTouchView? touchView;
    public TutorialRecordControl? recordControl;

    /// <summary>
    /// Answers the cached overlay while it is alive, otherwise searches by name again, so an
    /// overlay created later or in another scene is still found. The result is null when the object
    /// is missing or has no TutorialInterface, and callers must allow for that.
    /// </summary>
    public static TutorialInterface? GetInstance()
    {
        if (instance is not null && instance.IsAlive()) return instance;
        instance = null;
        parentObject = GameObject.Find(ObjectName);
        if (parentObject is not null) instance = parentObject.GetComponent<TutorialInterface>();
        return instance;
    }

    /// <summary>
    /// Fills the cache early, before the first hint is asked for.
    /// </summary>
    protected override void Start() => GetInstance();

    /// <summary>Shows a swipe given in screen fractions over <paramref name="duration"/> seconds.</summary>
    public static void ShowSwipe(Vector3 startPos, Vector3 endPos, float duration, bool showHand)
    {
        var view = GetInstance()?.touchView;
        if (view is not null && view.IsAlive()) view.ShowSwipe(startPos, endPos, duration, showHand);
    }

    public static void SetActive(bool active, bool showControls, bool refreshRecord)
    {
        var i = GetInstance();
        if (i is null) return;
        if (i.touchView is not null && i.touchView.IsAlive()) i.touchView.gameObject.SetActive(active);
        var rc = i.recordControl;
        if (rc is null || !rc.IsAlive()) return;
        rc.gameObject.SetActive(active);
        // The control's object is switched on or off first, then its recording is refreshed, and
        // the choice of visible controls comes last.
        if (refreshRecord) rc.RefreshRecording();
        rc.ShowControls(showControls);
    }

    public static void Play()
    {
        var rc = GetInstance()?.recordControl;
        if (rc is not null && rc.IsAlive()) rc.PlayFromResources();
    }

    public static void StopAll()
    {
        var rc = GetInstance()?.recordControl;
        if (rc is not null && rc.IsAlive()) rc.StopAll();
    }

    /// <summary>
    /// Drops the cached references so that the next GetInstance searches afresh.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        parentObject = null;
    }
}

/// <summary>
/// One animated swipe hint: a trail head that turns with the motion, a tail that stretches with speed and an
/// optional hand, moved across the canvas (positions from its bottom-left corner) with an ease-in sine.
/// </summary>
public class TutorialTouchView : Component
{
    public const float MaxSpeed = 10000f;

    public RectTransform? canvasRect;
    public Image? trailHead;
    public Image? trailTail;
    public Image? hand;
    [NonSerialized] public Vector2 trailInitialSize;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public Tween? tween;
    [NonSerialized] public Vector3 prevPosition;
    [NonSerialized] public float speed;
    [NonSerialized] public float angle;
    [NonSerialized] public bool showingHand = true;

    protected override void OnEnable() => Init();

    public void Init()
    {
        rectTransform = GetComponent<RectTransform>();
        // recorded swipes are fractions from the bottom-left corner of the screen
        if (rectTransform is not null) rectTransform.anchorMin = rectTransform.anchorMax = Vector2.Zero;
        // The base size that SetTrail scales from; it is read from the head, so the head must be
        // assigned by the time Init runs.
        if (trailHead is not null && trailHead.IsAlive()) trailInitialSize = trailHead.rectTransform.sizeDelta;
        SetAlpha(trailHead, 0f);
        SetAlpha(trailTail, 0f);
        SetAlpha(hand, 0f);
    }

    static void SetAlpha(Image? image, float a)
    {
        if (image is null || !image.IsAlive()) return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }

    public void ShowSwipe(Vector3 startPos, Vector3 endPos, float duration, bool showHand)
    {
        // A running swipe is killed first, or two tweens would move the same rectangle.
        tween?.Kill();
        tween = null;
        showingHand = showHand;
        var rt = rectTransform ??= GetComponent<RectTransform>();
        if (rt is null) return;
        var size = canvasRect is not null && canvasRect.IsAlive() ? canvasRect.rect.size : Vector2.Zero;
        // Fractions become canvas units: on a canvas 1920 wide, x = 0.25 gives 480. Without a live
        // canvasRect the size is zero and both ends fall on the bottom-left corner.
        rt.anchoredPosition = new Vector2(size.X * startPos.X, size.Y * startPos.Y);
        // Taken after the jump to the start point, so the first update measures only the tween's
        // motion and not the distance from the last swipe's end.
        prevPosition = rt.localPosition;
        var end = new Vector2(size.X * endPos.X, size.Y * endPos.Y);
        tween = rt.TweenAnchorPos(end, MathF.Max(0f, duration)).SetEase(Ease.InSine)
            .OnStart(OnSwipeStart).OnUpdate(OnSwipeUpdate).OnComplete(OnSwipeComplete);
    }

    public void OnSwipeStart()
    {
        Fade(trailHead, 1f, 0.05f);
        Fade(trailTail, 1f, 0.05f);
        if (showingHand) Fade(hand, 1f, 0.05f);
        speed = 0f;
        angle = 0f;
        SetTrail();
    }

    public void OnSwipeUpdate()
    {
        var rt = rectTransform;
        if (rt is null || !rt.IsAlive()) return;
        var p = rt.localPosition;
        var delta = p - prevPosition;
        if (delta != Vector3.Zero)
        {
            // The angle from straight up has no sign, so a move to the left is made negative. A
            // move to the right gives 90, which SetTrail turns into −90 about Z, pointing the head
            // right. Without motion the last angle stays.
            angle = MathEx.Angle(new Vector3(0f, 1f, 0f), delta);
            if (p.X < prevPosition.X) angle = -angle;
        }
        float dt = Time.deltaTime;
        // A frame with no elapsed time counts as speed 0, which avoids dividing by zero; the upper
        // clamp limits the tail's length.
        speed = dt > 0f ? Math.Clamp(delta.Length() / dt, 0f, MaxSpeed) : 0f;
        prevPosition = p;
        SetTrail();
    }

    /// <summary>
    /// The tail's height grows linearly with speed: at 0 the factor is 1, at 1000 it is 6 and at
    /// MaxSpeed it is 51.
    /// </summary>
    public void SetTrail()
    {
        if (trailHead is not null && trailHead.IsAlive()) trailHead.transform.localRotation = MathEx.Euler(0f, 0f, -angle);
        if (trailTail is not null && trailTail.IsAlive())
            trailTail.rectTransform.sizeDelta = new Vector2(trailInitialSize.X, trailInitialSize.Y * (1f + speed * 0.005f));
    }

    public void OnSwipeComplete()
    {
        Fade(trailHead, 0f, 0.1f);
        Fade(trailTail, 0f, 0.1f);
        // Fades the hand even if it was not shown; its alpha is then 0 already and nothing is
        // seen.
        Fade(hand, 0f, 0.15f);
    }

    static void Fade(Image? image, float alpha, float duration)
    {
        if (image is null || !image.IsAlive()) return;
        // Real time lets the fades finish while game time is slowed or stopped.
        image.TweenFade(alpha, duration).SetUpdate(TimeBasis.Real);
    }
}
