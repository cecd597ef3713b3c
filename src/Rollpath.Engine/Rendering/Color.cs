/*
 * Represents colours with float channels for arithmetic and with byte channels, and converts
 * between the two by plain assignment. Float arithmetic works channel by channel, alpha included,
 * and does not clamp, so results may leave 0..1. They are limited only on conversion to Color32,
 * which rounds each channel and confines it to 0..255.
 */
using System.Globalization;
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>Linear RGBA colour with float channels, nominally 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// Green and blue equal 235/255 and 4/255, so this converts to the bytes (255, 235, 4) rather
    /// than to pure yellow.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color clear => new(0, 0, 0, 0);

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value; alpha plays no part.
    /// </summary>
    public float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    public float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    public float this[int i]
    {
        readonly get => i switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: r = value; break; case 1: g = value; break; case 2: b = value; break; case 3: a = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    /// <summary>
    /// Only t is limited, so the result stays between x and y; LerpUnclamped with t = 1.5 from 0 to
    /// 1 gives 1.5.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) => LerpUnclamped(x, y, Math.Clamp(t, 0f, 1f));
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>From hue, saturation and value, each 0..1.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Subtracting the floor wraps the hue, so -0.25 and 1.75 both act as 0.75; scaling by 6
        // then gives a sector number and the fraction f within it.
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)h; float f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // In each sector one channel holds v, one holds p and the third ramps through q or t. Hue
        // 0.75 with s = v = 1 gives 4.5, so i = 4, f = 0.5, t = 0.5 and the colour (0.5, 0, 1),
        // with alpha 1.
        return i switch
        {
            0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t),
            3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q),
        };
    }

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>
    /// Alpha is subtracted too: the difference of two opaque colours has alpha 0.
    /// </summary>
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static Color operator *(float f, Color x) => x * f;
    public static Color operator /(Color x, float f) => new(x.r / f, x.g / f, x.b / f, x.a / f);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Channels map in the order r, g, b, a to X, Y, Z, W and pass through unclamped both ways.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact comparison without tolerance: colours that print alike at three decimals can still
    /// differ.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

/// <summary>RGBA colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>
    /// Clamping comes before the cast because a byte cast would wrap: 1.5 becomes 382 and then 255,
    /// not 126.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
