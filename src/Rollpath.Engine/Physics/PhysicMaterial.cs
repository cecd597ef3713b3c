namespace Rollpath.Engine;

/// <summary>How the values of two touching materials combine. When the two materials ask for different modes,
/// the one of higher priority wins: Average &lt; Minimum &lt; Multiply &lt; Maximum.</summary>
public enum PhysicMaterialCombine { Average = 0, Multiply = 1, Minimum = 2, Maximum = 3 }

/// <summary>
/// Surface of a collider: friction while sliding and at rest, bounciness, and the rules that combine them with
/// the other surface of a contact. A material is shared: colliders keep a reference to it.
/// </summary>
public sealed class PhysicMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name ?? ""; }

    /// <summary>The material of colliders that have none.</summary>
    public static PhysicMaterial defaultMaterial { get; } = new("Default");

    public override string ToString() => $"{name} (PhysicMaterial)";

    static int Priority(PhysicMaterialCombine c) => c switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };

    internal static float Combine(float a, float b, PhysicMaterialCombine ca, PhysicMaterialCombine cb)
    {
        var mode = Priority(ca) >= Priority(cb) ? ca : cb;
        return mode switch
        {
            PhysicMaterialCombine.Average => (a + b) * 0.5f,
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            _ => MathF.Max(a, b),
        };
    }

    /// <summary>Friction coefficient of a contact. The solver has a single coefficient, so the sliding
    /// (dynamic) friction of the two materials is combined.</summary>
    internal static float CombinedFriction(PhysicMaterial? a, PhysicMaterial? b)
    {
        a ??= defaultMaterial; b ??= defaultMaterial;
        float f = Combine(Sanitize(a.dynamicFriction), Sanitize(b.dynamicFriction), a.frictionCombine, b.frictionCombine);
        return f < 0f ? 0f : f;
    }

    internal static float CombinedBounciness(PhysicMaterial? a, PhysicMaterial? b)
    {
        a ??= defaultMaterial; b ??= defaultMaterial;
        float r = Combine(Sanitize(a.bounciness), Sanitize(b.bounciness), a.bounceCombine, b.bounceCombine);
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    static float Sanitize(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
