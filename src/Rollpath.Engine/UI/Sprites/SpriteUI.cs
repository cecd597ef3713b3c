using System.Numerics;

namespace Rollpath.Engine;

/// <summary>What the UI asks of a sprite; a sprite with an empty rectangle stands for a missing atlas name and draws nothing.</summary>
public sealed partial class Sprite
{
    /// <summary>True for the stand-in of a missing name: nothing to draw.</summary>
    public bool isEmpty => !texture.IsAlive() || rect.width <= 0 || rect.height <= 0;

    /// <summary>Size in UI units (texture pixels divided by <see cref="pixelsPerUnit"/>).</summary>
    public Vector2 size => new Vector2(rect.width, rect.height) / pixelsPerUnit;

    public bool hasBorder => border.X > 0 || border.Y > 0 || border.Z > 0 || border.W > 0;

    /// <summary>Texture coordinates of the region (0..1, origin bottom left): min and max corner.</summary>
    public (Vector2 min, Vector2 max) uv
    {
        get
        {
            var s = new Vector2(Math.Max(1, texture.width), Math.Max(1, texture.height));
            return (new Vector2(rect.x, rect.y) / s, new Vector2(rect.xMax, rect.yMax) / s);
        }
    }

    /// <summary>The empty stand-in for a sprite name that could not be found.</summary>
    internal static Sprite Missing(string name)
    {
        var s = Create(Texture2D.whiteTexture, new Rect(0, 0, 0, 0), new Vector2(0.5f, 0.5f), 1f);
        s.name = name;
        return s;
    }
}
