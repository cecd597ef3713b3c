using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Rollpath.Engine;

/// <summary>
/// Conversions between System.Numerics and Jitter types. Both use the same component order and the same
/// formulas (cross product, quaternion rotation), so the numbers carry over unchanged.
/// </summary>
internal static class JitterInterop
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Row-vector-free product: inverse inertia (world) times a vector.</summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToV();
}
