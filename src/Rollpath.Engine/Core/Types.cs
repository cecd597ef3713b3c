/*
 * Defines the plain value types shared by drawing and geometry code: a colour, a ray, a 3D box and
 * a 2D rectangle. All are structs, so assignment copies them and changing a copy leaves the source
 * alone. Bounds stores centre and half size and derives its corners, while Rect stores a corner
 * and size; their edge rules differ, as Bounds includes its upper faces and Rect excludes its
 * upper edges.
 */
using System.Globalization;
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>Linear RGBA colour with float channels in [0, 1].</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Maps 0..255 to 0..1 by plain division, so 51 becomes 0.2. No gamma conversion takes place.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping prevents overshoot: from 0.2 to 0.6, t = 0.5 gives 0.4 and t = 2 gives 0.6.
        t = MathEx.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// The arithmetic operators do not clamp, so white + white has 2 in each channel, alpha
    /// included.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Compares exactly, without tolerance; colours that differ only by rounding are unequal.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

    public Vector4 ToVector4() => new(r, g, b, a);
}

/// <summary>A ray with a normalised direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    /// <summary>
    /// With a unit direction, the distance passed to GetPoint is a length in the units of origin.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction.Normalized(); }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>Axis-aligned box by centre and half size.</summary>
[Serializable]
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Corners (0, 0, 0) and (4, 2, 2) give extents and centre of (2, 1, 1).
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }

    /// <summary>
    /// Grows from the current box, and a default Bounds is a point at the origin. Start from the
    /// first real point, or the origin is included too.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    /// <summary>
    /// Two opposite corners suffice because the box is axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Boxes overlap only if their ranges overlap on all three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
}

/// <summary>A 2D rectangle by its bottom-left corner (y up) and size.</summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);

    /// <summary>
    /// Lower edges are inside, upper edges outside, so adjoining rectangles never both claim a
    /// point: with x ranges 0..10 and 10..20, x = 10 belongs to the second.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}
