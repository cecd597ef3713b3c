using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// Base of every dialog, bubble, counter and display of the menu screen. Visibility is one opacity value:
/// the object is active exactly while <see cref="alpha"/> is above 0.0001. Fades run on real time, so they
/// advance while a paused game holds the time scale at 0.
/// </summary>
public partial class GenericDialog : Component
{
    public delegate void GenericDialogEventHandler();

    /// <summary>Raised as the last step of a dialog's enable handler, once it has filled itself.</summary>
    public static event GenericDialogEventHandler? DialogEnabledEvent;
    /// <summary>Raised when the top menu's lives counter finished an animated add.</summary>
    public static event GenericDialogEventHandler? DialogFinishedUpdatingEvent;

    public const float visibleThreshold = 0.0001f;
    public const float fadeStartDelay = 0.03f;

    RectTransform? rectTransformCached;
    public CanvasGroup? canvasGroup;
    /// <summary>Set while an animation runs that must not be cut short; the modal stack never closes a busy top.</summary>
    public bool isBusy;
    /// <summary>Whether a tap beside the dialog closes it while it is the top of the modal stack.</summary>
    public bool closeWithClickOutside = true;
    public Vector3 initialScale = Vector3.One;
    public float alpha = 1f;
    public bool scaleWithAlpha = true;
    [NonSerialized] public Tween? tweenAlpha;
    [NonSerialized] public Tween? tweenScale;
    [NonSerialized] public Tween? tweenColor;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCached is null || !rectTransformCached.IsAlive())
                rectTransformCached = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformCached;
        }
    }

    /// <summary>True while the menu front end is not yet running: enable handlers then do nothing.</summary>
    public static bool IsStartingUp => Globals.appState == AppState.init || Globals.appState == AppState.unknown;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        initialScale = transform.localScale;
    }

    protected override void Start()
    {
        if (canvasGroup is null || !canvasGroup.IsAlive()) canvasGroup = GetComponent<CanvasGroup>();
        // A fade begun before the first frame owns the opacity; the screen value applies otherwise.
        if (tweenAlpha is not null && tweenAlpha.IsActive()) return;
        if (canvasGroup is not null) SetAlpha(canvasGroup.alpha);
        UpdateActiveState();
    }

    public virtual void Show()
    {
        SetAlpha(1f);
        UpdateActiveState();
    }

    public virtual void Hide()
    {
        SetAlpha(0f);
        UpdateActiveState();
    }

    public void SetAlpha(float targetAlpha)
    {
        alpha = targetAlpha;
        if (canvasGroup is not null && canvasGroup.IsAlive()) canvasGroup.alpha = targetAlpha;
        if (scaleWithAlpha) transform.localScale = initialScale * targetAlpha;
    }

    public void UpdateActiveState() => gameObject.SetActive(alpha > visibleThreshold);

    /// <summary>Fades to <paramref name="targetAlpha"/>; a fade already running is not stopped.</summary>
    public Tween FadeTo(float targetAlpha, float duration)
    {
        gameObject.SetActive(true);
        var tween = Tweening.FromTo(alpha, targetAlpha, SetAlpha, duration)
            .SetEase(Ease.InSine)
            .SetDelay(fadeStartDelay)
            .SetUpdate(TimeBasis.Real)
            .SetTarget(this)
            .OnComplete(UpdateActiveState);
        tweenAlpha = tween;
        return tween;
    }

    public Tween FadeIn(bool withSound, float duration)
    {
        var tween = FadeTo(1f, duration);
        if (withSound) Audio.PlaySoundWindowOpen();
        return tween;
    }

    public Tween FadeOut(bool withSound, float duration)
    {
        var tween = FadeTo(0f, duration);
        if (withSound) Audio.PlaySoundWindowClose();
        return tween;
    }

    public void KillTweenAlpha()
    {
        tweenAlpha?.Kill();
        tweenAlpha = null;
    }

    /// <summary>Grows the target from <paramref name="fromScale"/> to <paramref name="toScale"/>, out-cubic.</summary>
    public void DoAnimationPulseScale(Graphic target, float fromScale, float toScale, float duration)
    {
        tweenScale?.Kill();
        target.transform.localScale = new Vector3(fromScale);
        var t = target.transform;
        tweenScale = Tweening.To(() => t.localScale, v => t.localScale = v, new Vector3(toScale), duration)
            .SetEase(Ease.OutCubic).SetUpdate(TimeBasis.Real).SetTarget(target);
    }

    public void DoAnimationPulseColor(Graphic target, Color fromColor, Color toColor, float duration)
    {
        tweenColor?.Kill();
        target.color = fromColor;
        tweenColor = Tweening.To(() => target.color, c => target.color = c, toColor, duration)
            .SetEase(Ease.OutCubic).SetUpdate(TimeBasis.Real).SetTarget(target);
    }

    public void StopTween(Tween? tween)
    {
        tween?.Kill();
    }

    public static void FireDialogEnabledEvent() => Raise(DialogEnabledEvent, nameof(DialogEnabledEvent));

    public static void FireDialogFinishedUpdatingEvent() =>
        Raise(DialogFinishedUpdatingEvent, nameof(DialogFinishedUpdatingEvent));

    static void Raise(GenericDialogEventHandler? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((GenericDialogEventHandler)d)(); }
            catch (Exception e) { Log.Error($"{name} handler failed: {e}"); }
        }
    }

    internal static void ResetStatics()
    {
        DialogEnabledEvent = null;
        DialogFinishedUpdatingEvent = null;
    }
}
