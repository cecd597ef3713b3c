using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// A named region of a picture. <see cref="rect"/> and <see cref="border"/> are in texture pixels with the
/// origin at the bottom left; the border (left, bottom, right, top) marks the parts that a sliced image keeps
/// unscaled. One unit of UI size is <see cref="pixelsPerUnit"/> texture pixels. A sprite without a texture is
/// what an atlas answers for a missing name: it draws nothing.
/// </summary>
public sealed class Sprite : Asset
{
    public PixelTexture? texture { get; }
    public Rect rect { get; }
    public Vector4 border { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    public Sprite(string name, PixelTexture? texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 1f, Vector2? pivot = null)
    {
        this.name = name ?? "";
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 1f;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Create(string name, PixelTexture texture, Vector4 border = default, float pixelsPerUnit = 1f) =>
        new(name, texture, new Rect(0, 0, texture.width, texture.height), border, pixelsPerUnit);

    /// <summary>True for the stand-in of a missing name: nothing to draw.</summary>
    public bool isEmpty => texture is null || rect.width <= 0 || rect.height <= 0;

    /// <summary>Size in UI units (texture pixels divided by <see cref="pixelsPerUnit"/>).</summary>
    public Vector2 size => rect.size / pixelsPerUnit;

    public bool hasBorder => border.X > 0 || border.Y > 0 || border.Z > 0 || border.W > 0;

    /// <summary>Texture coordinates of the region (0..1, bottom-left origin): min and max corner.</summary>
    public (Vector2 min, Vector2 max) uv
    {
        get
        {
            if (texture is null) return (Vector2.Zero, Vector2.One);
            var s = new Vector2(texture.width, texture.height);
            return (rect.min / s, rect.max / s);
        }
    }
}
