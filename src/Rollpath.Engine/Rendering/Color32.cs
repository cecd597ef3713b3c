/*
 * Offers colour blending, luminance and box transformation as static helpers, next to a
 * byte-channel colour that converts implicitly to and from Color. The helpers keep no state and
 * return new values, leaving their arguments unchanged.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>Colour and bounds helpers used by the rendering model.</summary>
public static class RenderMath
{
    /// <summary>
    /// t is not limited, so values outside 0..1 extrapolate, in alpha as well.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static float Grayscale(this Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>The bounds of a box after transforming it by a matrix (row-vector convention).</summary>
    public static Bounds Transformed(this Bounds b, Matrix4x4 m)
    {
        // The matrix's translation reaches only the centre; the extents use just its upper 3x3
        // part, since a half-size has no position.
        var c = Vector3.Transform(b.center, m);
        var e = b.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ext };
    }
}

/// <summary>RGBA colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>
    /// Rounds to the nearest step, then limits: -0.2 gives -51 and ends as 0.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Bytes survive a round trip through Color, but floats snap to steps of 1/255: 0.5 becomes 128
    /// and returns as about 0.502.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
