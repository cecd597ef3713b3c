using System.Numerics;

namespace Rollpath.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>9-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced = 1,
    /// <summary>Only the part given by <see cref="Image.fillAmount"/> is drawn.</summary>
    Filled = 3,
}

public enum FillMethod { Horizontal = 0, Vertical = 1 }

/// <summary>
/// Draws a sprite over its rectangle, tinted by its colour; without a sprite, a plain rectangle of the colour.
/// A sprite without a picture (a missing atlas name) draws nothing.
/// </summary>
public class Image : Graphic
{
    [SerializeField] Sprite? m_Sprite;
    [SerializeField] float m_FillAmount = 1f;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0: fills from the left (or bottom); 1: from the right (or top).</summary>
    public int fillOrigin;
    public bool fillCenter = true;
    public bool preserveAspect;
    /// <summary>Canvas units per sprite unit for the border of a sliced image.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite { get => m_Sprite; set => m_Sprite = value; }

    /// <summary>The filled fraction (0..1) of a <see cref="ImageType.Filled"/> image.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsFinite(value) ? MathEx.Clamp01(value) : m_FillAmount;
    }

    public override bool drawsGeometry => m_Sprite is null || !m_Sprite.isEmpty;

    public override float preferredWidth => m_Sprite is null ? 0 : m_Sprite.size.X;
    public override float preferredHeight => m_Sprite is null ? 0 : m_Sprite.size.Y;

    public override void SetNativeSize()
    {
        if (m_Sprite is null || m_Sprite.isEmpty) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = m_Sprite.size;
    }
}

/// <summary>Draws a whole picture (or <see cref="uvRect"/> of it) over its rectangle: full-screen overlays, captures.</summary>
public class RawImage : Graphic
{
    /// <summary>A picture (<see cref="Texture2D"/>) or a camera's <see cref="RenderTexture"/>.</summary>
    public Texture? texture;
    /// <summary>The part of the picture shown, in 0..1 texture coordinates (origin bottom left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override bool drawsGeometry => texture is not null && texture.IsAlive();
}
