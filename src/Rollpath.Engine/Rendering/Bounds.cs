/*
 * Stores an axis-aligned box as centre and half-size, and derives size, min and max from those two
 * on each read. Setting a corner or growing the box around a point or another box goes through
 * SetMinMax, which rewrites both fields together. The queries compare against the derived corners
 * and count the faces as part of the box.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>Axis-aligned box given by centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // The arguments are not sorted: a min above max on one axis gives a negative extent there,
        // and Contains then rejects every point.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// A default Bounds is a zero-size box at the origin, so growing one keeps the origin inside;
    /// start from the first real point to avoid that.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: size 4 with Expand(2) becomes 6.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>The bounds of this box after transforming it by a matrix (row-vector convention).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute values sum the furthest reach along each axis, so the result encloses the
        // turned box: half-size (1, 1, 1) turned 45 degrees about z gives about (1.41, 1.41, 1).
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public static bool operator ==(Bounds x, Bounds y) => x.Equals(y);
    public static bool operator !=(Bounds x, Bounds y) => !x.Equals(y);
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
