/*
 * Direction, rotation and scalar helpers that keep no state: each result depends on the arguments
 * alone, and the spring in SmoothDamp hands its velocity back to the caller by reference. The
 * vector Normalized answers zero for a length too small or not finite, and the rotation builders
 * test for that zero and fall back to identity. Rotations pass through SafeNormalize where
 * rounding or a zero quaternion could spoil them. Angles are degrees at the public methods and
 * radians only inside. The angle helpers at the end build on Repeat, which wraps negative input
 * upward.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Vector, quaternion and scalar helpers for the left-handed world (x right, y up, z forward).
/// Euler angles are degrees, applied Z first, then X, then Y. Every helper answers zero or identity
/// where a zero input would give NaN.
/// </summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// Shortest length that Normalized still treats as a direction; anything at or below it becomes
    /// zero.
    /// </summary>
    public const float Epsilon = 1e-5f;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>
    /// Zero stands for "no direction": AngleAxis, LookRotation and FromToRotation compare the
    /// result with Vector3.Zero, so changing this fallback changes them too. An infinite or NaN
    /// length also gives zero.
    /// </summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        return m > Epsilon && float.IsFinite(m) ? v / m : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m > Epsilon && float.IsFinite(m) ? v / m : Vector2.Zero;
    }

    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(this Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Unsigned angle in degrees between two vectors; 0 when either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        // One square root of the product gives both lengths multiplied, so the inputs need not be
        // unit vectors.
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would answer
        // NaN.
        float c = Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f);
        return MathF.Acos(c) * Rad2Deg;
    }

    /// <summary>Signed angle from a to b about axis, in degrees (positive clockwise looking along the axis).</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        // The cross product points along the axis for a positive turn: Forward to Right about Up
        // crosses to (0, 1, 0), so the answer is +90.
        float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
        // Sign is 0 for parallel or opposite vectors, or when the axis lies in their plane.
        // Counting it as positive keeps an angle of 180 from turning into 0.
        return angle * (s == 0 ? 1 : s);
    }

    /// <summary>
    /// Removes the part of v along the normal. Dividing by the squared length lets the normal have
    /// any length; a zero normal defines no plane and leaves v as it is. Project answers zero in
    /// that case, so the two results still add up to v.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        if (sq < 1e-15f) return v;
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < 1e-15f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>
    /// Compares squares, so a vector already within the limit is returned untouched and costs no
    /// square root.
    /// </summary>
    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v.Normalized() * max : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float m = d.Length();
        // Answering the target itself makes the last step land exactly, without overshoot. The
        // tiny-length test keeps the division below from running on zero when maxDelta is
        // negative.
        if (m <= maxDelta || m < 1e-12f) return target;
        return current + d / m * maxDelta;
    }

    // ---- rotations ----

    /// <summary>Rotation from Euler angles in degrees: Z first, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Right, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Up, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Forward, z * Deg2Rad);
        // In a quaternion product the right-hand factor turns the vector first, so this order is
        // what gives Z, then X, then Y. ToEuler depends on it.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation, inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = SafeNormalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // m12, m02 and the rest are entries of the rotation matrix, worked out from the
        // quaternion; m12 is minus the sine of the X angle.
        float m12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(m12) < 0.99999f)
        {
            ex = MathF.Asin(-m12);
            float m02 = 2f * (x * z + w * y), m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + w * z), m11 = 1f - 2f * (x * x + z * z);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // Within about 0.26 degrees of straight up or down, Y and Z turn about the same line
            // and only their combination is known. X snaps to 90 or -90, Z becomes 0 and Y takes
            // the whole turn: Euler(90, 30, 10) comes back as (90, 20, 0).
            ex = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            float m20 = 2f * (x * z - w * y), m00 = 1f - 2f * (y * y + z * z);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    /// <summary>
    /// Brings an angle into [0, 360): -90 becomes 270. Values within 0.0001 of 360 become 0, so a
    /// tiny negative angle from rounding does not read as a full turn.
    /// </summary>
    static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = axis.Normalized();
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>
    /// A zero quaternion, such as default(Quaternion), is no rotation and becomes identity, as does
    /// one whose length is not finite.
    /// </summary>
    public static Quaternion SafeNormalize(Quaternion q)
    {
        float l = q.Length();
        return l > 1e-8f && float.IsFinite(l) ? Quaternion.Multiply(q, 1f / l) : Quaternion.Identity;
    }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up is as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized();
        if (f == Vector3.Zero) return Quaternion.Identity;
        // Up only steers the roll: its part along forward drops out of the cross product. The
        // result is zero when up is zero or parallel to forward.
        var r = Vector3.Cross(up, f).Normalized();
        if (r == Vector3.Zero)
        {
            // forward parallel to up: pick any perpendicular right
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Up : Right, f).Normalized();
        }
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are where the right, up and forward
        // axes end up.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return SafeNormalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Shortest rotation that turns direction a into direction b.</summary>
    public static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        var na = a.Normalized(); var nb = b.Normalized();
        if (na == Vector3.Zero || nb == Vector3.Zero) return Quaternion.Identity;
        float d = Vector3.Dot(na, nb);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite directions leave the axis open, and the formula below would shrink to nearly
        // zero. Any perpendicular axis serves for the half turn; Up replaces Right when the
        // direction itself runs along x.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Right, na);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Up, na);
            return Quaternion.CreateFromAxisAngle(axis.Normalized(), MathF.PI);
        }
        var c = Vector3.Cross(na, nb);
        // The cross product has length sin(angle) and 1 + d is 1 + cos(angle); normalized, they
        // become the sine and cosine of half the angle. For 90 degrees, lengths 1 and 1 become
        // 0.707 and 0.707.
        return SafeNormalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped. Acos then
        // gives half the angle, and turns below about 0.16 degrees count as 0.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(SafeNormalize(a), SafeNormalize(b))), 1f);
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Avoids dividing by zero, and snaps to the exact target once Angle reads the rest as 0.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    // ---- scalars ----

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Also works on a falling range: InverseLerp(10, 0, 2.5) is 0.75. An empty range answers 0
    /// instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// The tolerance grows with the larger value, about 0.001 at 1000, and has a floor of 1e-7 for
    /// values near zero.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-7f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// Floor, unlike the % operator, wraps negatives upward: Repeat(-30, 360) is 330. Rounding can
    /// yield length itself. A negative length makes Math.Clamp throw.
    /// </summary>
    public static float Repeat(float t, float length) =>
        length == 0 ? 0 : Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Rises to length and falls back over a period of twice the length: PingPong(4, 3) gives 3 -
    /// |4 - 3| = 2.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>
    /// Shortest signed turn, in (-180, 180]: from 350 to 10 is 20, from 10 to 350 is -20.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The result is not wrapped: going from 350 to 10 ends at 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring toward target; velocity is kept by the caller.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the gap the spring sees limits its speed: with maxSpeed 10 and smoothTime 0.3
        // it pulls as if at most 3 units away.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The two comparisons agree only once the output has reached or passed the real target. It
        // is then pinned there and the velocity becomes 0; the floor on deltaTime prevents 0 / 0.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / MathF.Max(deltaTime, 1e-6f);
        }
        return output;
    }

    /// <summary>
    /// Runs each axis as its own spring with no speed limit; pass the same velocity variable on
    /// every call.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
