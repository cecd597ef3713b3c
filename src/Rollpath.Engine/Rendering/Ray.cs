/*
 * Keeps an origin and a direction that both the constructor and the setter normalise, so
 * GetPoint's distance is in world units.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>A half-line with a unit direction (a zero direction stays zero).</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = Normalized(direction); }

    public Vector3 direction { readonly get => dir; set => dir = Normalized(value); }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        // Vectors of length 1e-12 or less, or NaN, become zero, avoiding a division by almost
        // nothing.
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
