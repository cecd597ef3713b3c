using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// What a layout writes onto one part: any of local position, local Euler angles (degrees, Z then X then Y),
/// local scale, active state and name. Components left null are not touched.
/// </summary>
public readonly record struct PartPose(Vector3? localPosition = null, Vector3? localEulerAngles = null,
    Vector3? localScale = null, bool? active = null, string? name = null)
{
    public static PartPose At(Vector3 position, Vector3 euler, Vector3 scale) => new(position, euler, scale);
    public static PartPose Scale(Vector3 scale) => new(localScale: scale);

    /// <summary>Writes the pose onto <paramref name="t"/>; nothing when the part is missing.</summary>
    public void ApplyTo(Transform? t)
    {
        if (t is null || !t.IsAlive()) return;
        if (name is not null) t.gameObject.name = name;
        if (localPosition is { } p) t.localPosition = p;
        if (localEulerAngles is { } e) t.localEulerAngles = e;
        if (localScale is { } s) t.localScale = s;
        if (active is { } a && t.gameObject.activeSelf != a) t.gameObject.SetActive(a);
    }

    /// <summary>The local rotation the Euler angles stand for (identity when the pose sets none).</summary>
    public Quaternion rotation => localEulerAngles is { } e ? MathEx.Euler(e) : Quaternion.Identity;

    /// <summary>True when every set component is finite.</summary>
    public bool IsFinite() =>
        (localPosition?.IsFinite() ?? true) && (localEulerAngles?.IsFinite() ?? true) && (localScale?.IsFinite() ?? true);
}

/// <summary>
/// The result of laying out one piece: a pose per part, keyed by the controller's field name of the part
/// ("cub", "prisma1", "marginEnd", ...), in the order the layout sets them.
/// </summary>
public sealed class PartLayout
{
    readonly List<KeyValuePair<string, PartPose>> poses = new();

    public int count => poses.Count;
    public IEnumerable<KeyValuePair<string, PartPose>> parts => poses;

    public PartLayout Set(string part, PartPose pose)
    {
        for (int i = 0; i < poses.Count; i++)
            if (poses[i].Key == part) { poses[i] = new(part, pose); return this; }
        poses.Add(new(part, pose));
        return this;
    }

    public bool Has(string part) => poses.Exists(p => p.Key == part);

    public PartPose this[string part]
    {
        get
        {
            foreach (var p in poses) if (p.Key == part) return p.Value;
            throw new KeyNotFoundException($"the layout sets no part \"{part}\"");
        }
    }

    public bool TryGet(string part, out PartPose pose)
    {
        foreach (var p in poses) if (p.Key == part) { pose = p.Value; return true; }
        pose = default;
        return false;
    }

    /// <summary>Writes the pose of <paramref name="part"/> onto <paramref name="t"/> when the layout has one.</summary>
    public void Apply(string part, Transform? t)
    {
        if (TryGet(part, out var pose)) pose.ApplyTo(t);
    }

    /// <summary>Writes every pose onto the part the lookup gives for its field name (missing parts are skipped).</summary>
    public void ApplyTo(Func<string, Transform?> partOf)
    {
        foreach (var p in poses) p.Value.ApplyTo(partOf(p.Key));
    }

    public bool IsFinite() => poses.TrueForAll(p => p.Value.IsFinite());
}

/// <summary>Small numeric rules shared by the layouts.</summary>
public static class LayoutMath
{
    /// <summary>Degrees per radian and radians per degree as the layout formulas write them.</summary>
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    /// <summary>+1 for v ≥ 0 (0 counts as positive), −1 otherwise.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static double Sign(double v) => v >= 0.0 ? 1.0 : -1.0;

    /// <summary>Raises <paramref name="v"/> to <paramref name="min"/>; NaN becomes the minimum too.</summary>
    public static float AtLeast(float v, float min) => v >= min ? v : min;

    /// <summary>Clamps to [min, max]; NaN becomes the minimum.</summary>
    public static float Clamp(float v, float min, float max) => v >= min ? (v <= max ? v : max) : min;

    /// <summary>acos with its argument clamped to [−1, 1], so rounding never gives NaN.</summary>
    public static double Acos(double x) => Math.Acos(x > 1.0 ? 1.0 : x < -1.0 ? -1.0 : x);

    /// <summary>The engine's vector equality: squared distance below 1e−10.</summary>
    public static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 9.99999944e-11f;

    internal static Vector3 V(double x, double y, double z) => new((float)x, (float)y, (float)z);
}
