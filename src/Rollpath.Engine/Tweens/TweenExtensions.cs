using System.Numerics;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tweens;

/// <summary>
/// Tweens of engine objects. Each reads its start value now and targets the component it was called on (for
/// kill by target and safe mode).
/// </summary>
public static class TweenExtensions
{
    /// <summary>Local scale to a uniform value.</summary>
    public static Tweener<Vector3> TweenScale(this Component c, float endScale, float duration) =>
        TweenScale(c, new Vector3(endScale, endScale, endScale), duration);

    /// <summary>Local scale to a vector.</summary>
    public static Tweener<Vector3> TweenScale(this Component c, Vector3 endScale, float duration)
    {
        var t = c.transform;
        return Tweening.To(() => t.localScale, v => t.localScale = v, endScale, duration).SetTarget(c);
    }

    /// <summary>World position to an end point fixed now.</summary>
    public static Tweener<Vector3> TweenMove(this Component c, Vector3 endWorldPosition, float duration)
    {
        var t = c.transform;
        var rt = c as RectTransform ?? c.gameObject.GetComponent<RectTransform>();
        Func<Vector3> get = rt is not null ? () => rt.position : () => t.position;
        Action<Vector3> set = rt is not null ? v => rt.position = v : v => t.position = v;
        return Tweening.To(get, set, endWorldPosition, duration).SetTarget(c);
    }

    public static Tweener<Vector3> TweenLocalMove(this Component c, Vector3 endLocalPosition, float duration)
    {
        var t = c.transform;
        var rt = c as RectTransform ?? c.gameObject.GetComponent<RectTransform>();
        Func<Vector3> get = rt is not null ? () => rt.localPosition : () => t.localPosition;
        Action<Vector3> set = rt is not null ? v => rt.localPosition = v : v => t.localPosition = v;
        return Tweening.To(get, set, endLocalPosition, duration).SetTarget(c);
    }

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 endPosition, float duration) =>
        Tweening.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, endPosition, duration).SetTarget(rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 endSize, float duration) =>
        Tweening.To(() => rt.sizeDelta, v => rt.sizeDelta = v, endSize, duration).SetTarget(rt);

    /// <summary>The graphic's colour (alpha included) to <paramref name="endColor"/>.</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color endColor, float duration) =>
        Tweening.To(() => g.color, v => g.color = v, endColor, duration).SetTarget(g);

    /// <summary>Only the alpha of the graphic's colour; the colour channels stay as they are at each step.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float endAlpha, float duration) =>
        Tweening.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweening.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener<float> TweenFillAmount(this Image image, float endFill, float duration) =>
        Tweening.To(() => image.fillAmount, v => image.fillAmount = v, endFill, duration).SetTarget(image);

    /// <summary>Kills the tweens of this object (see <see cref="Tweening.Kill"/>).</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweening.Kill(c, complete);
}
