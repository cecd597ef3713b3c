/*
 * Turns a linear time fraction into an eased one by a named curve. Evaluate settles both ends
 * first, then picks a formula in one switch; it keeps no state, and only Unset depends on a shared
 * setting, read at each call. The Back curves leave the range 0..1 on the way, so code that uses
 * the result must accept values slightly below 0 or above 1.
 */
namespace Rollpath.Engine.Tweens;

/// <summary>Ease curves: each maps 0 to 0 and 1 to 1.</summary>
public enum Ease
{
    /// <summary>The facility's default (<see cref="Tweening.defaultEase"/>, out-quad unless changed).</summary>
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: with this value InBack dips to about -0.1, near t =
    /// 0.42, before it rises to 1.
    /// </summary>
    const float Back = 1.70158f;

    /// <summary>The eased fraction for a time fraction <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends are answered exactly because not every formula reaches them: InExpo at 0 would
        // give 2^-10, about 0.001, instead of 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            // The default may itself be Unset; replacing it with OutQuad keeps this call from
            // recursing without end.
            case Ease.Unset: return Evaluate(Tweening.defaultEase == Ease.Unset ? Ease.OutQuad : Tweening.defaultEase, t);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump where they join.
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            // Here u runs from -1 to 0; at t = 0.5 the result is about 1.09, already past the
            // target.
            case Ease.OutBack: { float u = t - 1f; return 1f + (Back + 1f) * u * u * u + Back * u * u; }
            case Ease.InOutBack:
            {
                const float c2 = Back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            // A value outside the enum plays as linear instead of throwing.
            default: return t;
        }
    }
}
