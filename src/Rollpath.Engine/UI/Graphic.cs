using System.Numerics;

namespace Rollpath.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. The drawn colour is <see cref="color"/> times the cross-fade tint (a
/// separate colour animated by <see cref="CrossFadeColor(Color, float, bool, bool)"/>, white at rest) times the
/// alpha of the groups above. A graphic with <see cref="raycastTarget"/> takes pointer hits over its rectangle
/// whatever its alpha.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] Color m_Color = Color.white;
    public bool raycastTarget = true;

    [NonSerialized] Color tintFrom = Color.white, tintTo = Color.white;
    [NonSerialized] double tintStart;
    [NonSerialized] float tintDuration;
    [NonSerialized] bool tintRealTime;

    public virtual Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    /// <summary>The canvas this graphic belongs to (the root canvas of its tree), or null.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(includeInactive: true)?.rootCanvas;

    /// <summary>Whether this graphic draws anything at all (an invisible hit area does not).</summary>
    public virtual bool drawsGeometry => true;

    /// <summary>The current cross-fade tint.</summary>
    public Color crossFadeColor
    {
        get
        {
            if (tintDuration <= 0) return tintTo;
            double now = tintRealTime ? Time.unscaledTime : Time.timeAsDouble;
            float t = (float)((now - tintStart) / tintDuration);
            if (t >= 1) { tintDuration = 0; tintFrom = tintTo; return tintTo; }
            return Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>
    /// Fades the tint (not <see cref="color"/>) to <paramref name="targetColor"/> over <paramref name="duration"/>
    /// seconds: real time when <paramref name="ignoreTimeScale"/>, else game time. With <paramref name="useAlpha"/>
    /// false the tint keeps its alpha. A duration of 0 or less sets it at once.
    /// </summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useAlpha && !useRGB) return;
        var from = crossFadeColor;
        var to = new Color(useRGB ? targetColor.r : from.r, useRGB ? targetColor.g : from.g, useRGB ? targetColor.b : from.b,
            useAlpha ? targetColor.a : from.a);
        if (!(duration > 0) || !float.IsFinite(duration) || from == to)
        {
            tintFrom = tintTo = to; tintDuration = 0;
            return;
        }
        tintFrom = from; tintTo = to;
        tintRealTime = ignoreTimeScale;
        tintStart = ignoreTimeScale ? Time.unscaledTime : Time.timeAsDouble;
        tintDuration = duration;
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>The colour to draw with under groups of alpha <paramref name="groupAlpha"/>.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = m_Color * crossFadeColor;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Whether a screen point hits this graphic: inside its rectangle by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsWorldPoint(screenPoint);

    /// <summary>Size the graphic would like, in its own units (e.g. a sprite's or a text's natural size).</summary>
    public virtual float preferredWidth => 0f;
    public virtual float preferredHeight => 0f;

    /// <summary>Sets the rectangle's size to the preferred size.</summary>
    public virtual void SetNativeSize() { }
}

/// <summary>A graphic that draws nothing but takes pointer hits over its rectangle (an invisible touch area).</summary>
public class InvisibleButton : Graphic
{
    public override bool drawsGeometry => false;
}
