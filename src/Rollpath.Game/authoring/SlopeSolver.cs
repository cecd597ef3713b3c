using System.Numerics;

namespace Rollpath.Game;

/// <summary>Which rule ties a sloped piece's angle to its size.</summary>
public enum SlopeRule
{
    /// <summary>A straight slab of thickness t (sloped floor, conveyor, pipe and shuttling platform).</summary>
    Slab,
    /// <summary>The inclined pipe of a pipe bend of width W.</summary>
    Bend,
    /// <summary>The jump ramp: rise over run.</summary>
    Ramp,
}

/// <summary>
/// The slope angle of the sloped pieces as a function of their size (W on x, H on y, L on z; degrees), and
/// its two inverses: a new length from an angle keeping the height, a new height keeping the length.
/// Computed in double; an inverse that has no finite answer (a right or zero angle) keeps the size.
/// </summary>
public static class SlopeSolver
{
    const double Deg = 0.017453292, Rad = 57.29578;

    /// <summary>
    /// Angle of a slab of thickness <paramref name="t"/> whose upper face starts at height t at the low end and
    /// whose lower face ends at H − t at the high end.
    /// </summary>
    public static double SlabAngle(double length, double height, double t)
    {
        double d = Math.Sqrt(length * length + (height - 2 * t) * (height - 2 * t));
        if (!(d > 0)) return 90;
        double e = Math.Sqrt(Math.Max(0, d * d - t * t));
        return LayoutMath.Acos(length / d) * Rad + LayoutMath.Acos(e / d) * Rad;
    }

    /// <summary>Length for the angle keeping the height: t·tan(a/2) + (H − t)/tan(a).</summary>
    public static double SlabLengthForAngle(double angle, double height, double t, double current)
    {
        double l = t / Math.Tan((180 - angle) * 0.5 * Deg) + (height - t) / Math.Tan(angle * Deg);
        return double.IsFinite(l) ? l : current;
    }

    /// <summary>Height for the angle keeping the length: t + tan(a)·(L − t·tan(a/2)).</summary>
    public static double SlabHeightForAngle(double angle, double length, double t, double current)
    {
        double h = t + Math.Tan(angle * Deg) * (length - t / Math.Tan((180 - angle) * 0.5 * Deg));
        return double.IsFinite(h) ? h : current;
    }

    /// <summary>
    /// Rise angle of the bend's inclined pipe, from (length W, height 0) to (length L, height H − W). At the
    /// smallest bend, L = H = W, where the line has no direction, the bend turns by two equal halves: 45°.
    /// </summary>
    public static double BendAngle(double length, double height, double width)
    {
        double run = length - width, rise = height - width;
        if (run == 0 && rise == 0) return 45;
        if (run == 0) return 90;
        if (rise == 0) return 0;
        return LayoutMath.Acos(run / Math.Sqrt(run * run + rise * rise)) * Rad;
    }

    public static double BendLengthForAngle(double angle, double height, double width, double current)
    {
        double l = width + (height - width) / Math.Tan(angle * Deg);
        return double.IsFinite(l) ? l : current;
    }

    public static double BendHeightForAngle(double angle, double length, double width, double current)
    {
        double h = width + (length - width) * Math.Tan(angle * Deg);
        return double.IsFinite(h) ? h : current;
    }

    public static double RampAngle(double length, double height) => Math.Atan(height / length) * Rad;

    public static double RampLengthForAngle(double angle, double height, double current)
    {
        double l = height / Math.Tan(angle * Deg);
        return double.IsFinite(l) ? l : current;
    }

    public static double RampHeightForAngle(double angle, double length, double current)
    {
        double h = length * Math.Tan(angle * Deg);
        return double.IsFinite(h) ? h : current;
    }

    /// <summary>The kind's angle of a size (x width, y height, z length); t is the slab thickness.</summary>
    public static float GetAngle(SlopeRule rule, Vector3 scale, float t) => rule switch
    {
        SlopeRule.Bend => (float)BendAngle(scale.Z, scale.Y, scale.X),
        SlopeRule.Ramp => (float)RampAngle(scale.Z, scale.Y),
        _ => (float)SlabAngle(scale.Z, scale.Y, t),
    };

    /// <summary>The size with a new length for <paramref name="unghi"/>, width and height kept.</summary>
    public static Vector3 SeteazaUnghiPastrezaInaltimea(SlopeRule rule, Vector3 scale, float unghi, float t)
    {
        double l = rule switch
        {
            SlopeRule.Bend => BendLengthForAngle(unghi, scale.Y, scale.X, scale.Z),
            SlopeRule.Ramp => RampLengthForAngle(unghi, scale.Y, scale.Z),
            _ => SlabLengthForAngle(unghi, scale.Y, t, scale.Z),
        };
        return new Vector3(scale.X, scale.Y, (float)l);
    }

    /// <summary>The size with a new height for <paramref name="unghi"/>, width and length kept.</summary>
    public static Vector3 SeteazaUnghiPastreazaLungimea(SlopeRule rule, Vector3 scale, float unghi, float t)
    {
        double h = rule switch
        {
            SlopeRule.Bend => BendHeightForAngle(unghi, scale.Z, scale.X, scale.Y),
            SlopeRule.Ramp => RampHeightForAngle(unghi, scale.Z, scale.Y),
            _ => SlabHeightForAngle(unghi, scale.Z, t, scale.Y),
        };
        return new Vector3(scale.X, (float)h, scale.Z);
    }
}

/// <summary>
/// The angle locks of a sloped piece's preset panel: with the length locked a typed angle changes the height,
/// with the height locked it changes the length, with both the size is frozen and the angle only reported,
/// with neither the angle follows the size. Field names and starting values are the panel's.
/// </summary>
public sealed class AngleLocks
{
    public float angle;
    public bool lockLenght = true;
    public bool lockHeight;
    public bool lockLenghtOld;
    public bool lockHeightOld = true;
    public float lockedHeight;
    public float lockedLenght;
    public bool init = true;

    public const float minAngle = 1f, maxAngle = 89f;

    /// <summary>
    /// One refresh of the locks on the handle's scale (x width, y height, z length); answers the new scale.
    /// The first refresh takes <paramref name="recordedAngle"/> as the angle when given (the pieces that show
    /// their recorded slope angle first), else the angle of the size; then it captures the locked values.
    /// </summary>
    public Vector3 Refresh(Vector3 scale, SlopeRule rule, float t, float? recordedAngle = null)
    {
        if (init)
        {
            angle = recordedAngle ?? SlopeSolver.GetAngle(rule, scale, t);
            lockHeightOld = lockHeight;
            lockLenghtOld = lockLenght;
            if (lockLenght) lockedLenght = scale.Z;
            if (lockHeight) lockedHeight = scale.Y;
            init = false;
        }
        if (lockLenght != lockLenghtOld)
        {
            if (lockLenght) lockedLenght = scale.Z;
            lockLenghtOld = lockLenght;
        }
        if (lockHeight != lockHeightOld)
        {
            if (lockHeight) lockedHeight = scale.Y;
            lockHeightOld = lockHeight;
        }
        if (lockHeight && lockLenght)
        {
            scale = new Vector3(scale.X, lockedHeight, lockedLenght);
            angle = SlopeSolver.GetAngle(rule, scale, t);
        }
        else if (lockHeight)
        {
            angle = LayoutMath.Clamp(angle, minAngle, maxAngle);
            scale = new Vector3(scale.X, lockedHeight, scale.Z);
            scale = SlopeSolver.SeteazaUnghiPastrezaInaltimea(rule, scale, angle, t);
        }
        else if (lockLenght)
        {
            angle = LayoutMath.Clamp(angle, minAngle, maxAngle);
            scale = new Vector3(scale.X, scale.Y, lockedLenght);
            scale = SlopeSolver.SeteazaUnghiPastreazaLungimea(rule, scale, angle, t);
        }
        else angle = SlopeSolver.GetAngle(rule, scale, t);
        return scale;
    }
}
