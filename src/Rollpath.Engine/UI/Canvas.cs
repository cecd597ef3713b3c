using System.Numerics;

namespace Rollpath.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view, sized to the screen.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Drawn by a camera into its render target (the backend draws it when that camera renders).</summary>
    ScreenSpaceCamera = 1,
}

/// <summary>Base of the toolkit's components: a component with a rectangle.</summary>
public abstract class UIBehaviour : Component
{
    [NonSerialized] RectTransform? rectCache;

    /// <summary>The object's rectangle (added when the object has none).</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectCache is null || !rectCache.IsAlive() || rectCache.gameObject != gameObject) rectCache = RectTransform.Of(gameObject);
            return rectCache;
        }
    }

    public bool IsActive() => isActiveAndEnabled;
}

/// <summary>
/// The root of a UI tree. A root canvas (one with no canvas above it) lays its tree out over the screen,
/// or over <see cref="targetPixelSize"/> when a camera renders it into a target. Canvases draw in
/// <see cref="sortingOrder"/> (then in the order they were enabled); inside a canvas, objects draw in hierarchy
/// order, depth first, so later siblings are on top. A canvas below another canvas is an ordinary part of its tree.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera that renders a <see cref="RenderMode.ScreenSpaceCamera"/> canvas: the canvas is drawn after
    /// that camera, into its target texture when it has one.</summary>
    public Camera? worldCamera;
    /// <summary>Pixel size to lay a camera canvas out on when set; otherwise the camera's target, else the screen.</summary>
    public Vector2 targetPixelSize;
    public int sortingOrder;
    /// <summary>Canvas units per pixel used when the object has no enabled <see cref="CanvasScaler"/>.</summary>
    public float scaleFactor = 1f;

    [NonSerialized] internal long enableOrder;
    static long enableCounter;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The root canvas of this canvas's tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The pixel size the canvas covers: for a camera canvas the set size or its camera's target, else the screen.</summary>
    public Vector2 pixelSize
    {
        get
        {
            if (renderMode == RenderMode.ScreenSpaceCamera)
            {
                if (targetPixelSize.X > 0 && targetPixelSize.Y > 0) return targetPixelSize;
                if (worldCamera is not null && worldCamera.IsAlive() && worldCamera.targetTexture is { } t && t.IsAlive())
                    return new Vector2(t.width, t.height);
            }
            return UISystem.CurrentScreenSize();
        }
    }

    /// <summary>Drawn into a texture rather than onto the screen (a camera canvas whose camera has a target, or a set size).</summary>
    public bool rendersToTarget =>
        renderMode == RenderMode.ScreenSpaceCamera &&
        (targetPixelSize.X > 0 && targetPixelSize.Y > 0 || worldCamera is not null && worldCamera.IsAlive() && worldCamera.targetTexture is not null);

    /// <summary>Pixels per canvas unit in effect.</summary>
    public float effectiveScale
    {
        get
        {
            var scaler = gameObject.GetComponent<CanvasScaler>();
            float s = scaler is not null && scaler.enabled ? scaler.ScaleFor(pixelSize) : scaleFactor;
            return float.IsFinite(s) && s > 1e-4f ? s : 1f;
        }
    }

    /// <summary>Whether pointer input reaches this canvas (overlay canvases and camera canvases on the screen).</summary>
    public bool receivesPointer => !rendersToTarget;

    internal void DriveRoot(RectTransform rt)
    {
        var px = pixelSize;
        float s = effectiveScale;
        rt.SetDriven(px * 0.5f, px / s, new Vector3(s, s, s));
    }

    protected override void OnEnable()
    {
        enableOrder = ++enableCounter;
        UISystem.Of(gameObject)?.Register(this);
        rectTransform.Sync();
    }

    protected override void OnDisable() => UISystem.Of(gameObject)?.Unregister(this);
}

public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

/// <summary>
/// Scales a root canvas from a reference resolution to the screen. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the scale is <c>2^lerp(log2(w / refW), log2(h / refH), matchWidthOrHeight)</c>: 0 follows the width, 1 the
/// height. The default is 1280×720, matched halfway.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    public float ScaleFor(Vector2 pixels)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (!(referenceResolution.X > 0 && referenceResolution.Y > 0 && pixels.X > 0 && pixels.Y > 0)) return 1f;
        float lw = MathF.Log2(pixels.X / referenceResolution.X), lh = MathF.Log2(pixels.Y / referenceResolution.Y);
        float m = MathEx.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>
/// Opacity and input switches for a whole subtree. Alphas of nested groups multiply (a group with
/// <see cref="ignoreParentGroups"/> starts afresh); <see cref="blocksRaycasts"/> false lets pointers pass through
/// the subtree to what lies below; <see cref="interactable"/> false makes its controls ignore input.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] float m_Alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha
    {
        get => m_Alpha;
        set => m_Alpha = float.IsFinite(value) ? MathEx.Clamp01(value) : m_Alpha;
    }
}

/// <summary>Clips drawing and pointer hits of its subtree to its rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask2D : UIBehaviour
{
}
