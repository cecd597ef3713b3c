using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Solution of a slab layout: a slab of thickness t and length <see cref="e"/> tilted by <see cref="theta"/>
/// degrees about x, centred in the piece's box, and the depth <see cref="h"/> of the four wedges that close
/// the gaps at its ends.
/// </summary>
public readonly record struct SlabSolution(double theta, double e, double h, double sinTheta);

/// <summary>
/// Layout of the sloped pieces. Anchors are taken in the piece's corner frame (origin at the lower back edge
/// of its box, y up, z along the rise) and the box centre (0, H/2, L/2) is subtracted to give local
/// positions. Everything is computed in double and written as floats.
/// </summary>
public static class SlopeGeometry
{
    const double Deg = 0.017453292;

    static Vector3 Local(double y, double z, double height, double length) =>
        LayoutMath.V(0, y - height / 2, z - length / 2);

    /// <summary>
    /// Solves the slab of a piece of length L and height H. The wedge depth is h = t·tan(θ/2), the same as
    /// (H − t)/sin θ − e but without the cancelling difference.
    /// </summary>
    public static SlabSolution SolveSlab(double length, double height, double t)
    {
        double d = Math.Sqrt(length * length + (height - 2 * t) * (height - 2 * t));
        double e = Math.Sqrt(Math.Max(0, d * d - t * t));
        double theta = SlopeSolver.SlabAngle(length, height, t);
        double h = t * Math.Tan(theta * 0.5 * Deg);
        return new SlabSolution(theta, e, h, Math.Sin(theta * Deg));
    }

    /// <summary>
    /// The slab "slab" (the field of the kind: "cub" or "conveyor") and the wedges "prisma1" … "prisma4" of a
    /// slab piece of size (W, H, L), thickness t and mesh unit u.
    /// </summary>
    public static PartLayout SlabLayout(float length, float height, float width, float t, float u, string slab = "cub")
    {
        var s = SolveSlab(length, height, t);
        double L = length, H = height, W = width, th = s.theta;
        var layout = new PartLayout();
        layout.Set(slab, PartPose.At(Vector3.Zero, LayoutMath.V(-th, 0, 0), LayoutMath.V(W / u, t / u, s.e / u)));
        var wedge = LayoutMath.V(W / u, s.h / u, t / u);
        double hs = s.h * s.sinTheta, tc = t * Math.Cos((90 - th) * Deg);
        layout.Set("prisma1", PartPose.At(Local(0, 0, H, L), new Vector3(90, 0, 0), wedge));
        layout.Set("prisma2", PartPose.At(Local(hs, tc, H, L), LayoutMath.V(th + 90, 180, 0), wedge));
        layout.Set("prisma3", PartPose.At(Local(H - hs, L - tc, H, L), LayoutMath.V(th - 90, 180, 0), wedge));
        layout.Set("prisma4", PartPose.At(Local(H, L, H, L), new Vector3(-90, 0, 0), wedge));
        return layout;
    }

    /// <summary>
    /// The sloped conveyor's end bump "marginEnd": lying in the belt's orientation at the belt's downstream end
    /// (up the slope for a speed ≥ 0), its centre 0.005 above the belt's lower face, its depth growing with the
    /// speed; active while the piece has an end bump. Computed straight in the piece's frame, so a belt of no
    /// length (the smallest piece) still gives a finite pose.
    /// </summary>
    public static PartLayout ConveyorEndBump(float length, float height, float width, float speed, bool haveEndBump,
        float t = PieceSizes.floorHeight, float u = 0.25f)
    {
        var s = SolveSlab(length, height, t);
        double depth = Math.Abs((double)speed) * ConveyorGeometry.bumpDepthPerSpeed;
        double beltZ = s.e / u;
        var offset = LayoutMath.V(0, -t * 0.5 + 0.005, LayoutMath.Sign(speed) * (0.125 * beltZ - depth * 0.5));
        var euler = LayoutMath.V(-s.theta, 0, 0);
        var position = Vector3.Transform(offset, MathEx.Euler(euler));
        return new PartLayout().Set("marginEnd", new PartPose(position, euler,
            LayoutMath.V(width, 4 * t, depth), active: haveEndBump));
    }

    /// <summary>The sloped pipe: segment "cub" along the rise and four wedges of the pipe joint mesh.</summary>
    public static PartLayout PipeSlopeLayout(float length, float height, float width)
    {
        double W = width, L = length, H = height;
        var s = SolveSlab(L, H, W);
        double th = s.theta;
        var layout = new PartLayout();
        layout.Set("cub", PartPose.At(Vector3.Zero, LayoutMath.V(0, -90, th - 90), LayoutMath.V(W, s.e, W)));
        var wedge = LayoutMath.V(W, W, s.h);
        double hs = s.h * s.sinTheta, wc = W * Math.Cos((90 - th) * Deg);
        layout.Set("prisma1", PartPose.At(Local(0, 0, H, L), new Vector3(0, 0, -90), wedge));
        layout.Set("prisma2", PartPose.At(Local(hs, wc, H, L), LayoutMath.V(th, -180, -90), wedge));
        layout.Set("prisma3", PartPose.At(Local(H - hs, L - wc, H, L), LayoutMath.V(-th, 0, 90), wedge));
        layout.Set("prisma4", PartPose.At(Local(H, L, H, L), new Vector3(0, 180, 90), wedge));
        return layout;
    }

    /// <summary>
    /// The pipe bend: from a vertical pipe at the low end to a level pipe at the high end through an inclined
    /// segment "cub" resting on the line from (length W, height 0) to (length L, height H − W). A pair of
    /// wedges whose depth is exactly 0 is switched off. At the smallest bend (L = H = W) the segment has no
    /// length and the bend turns by two 45° joints.
    /// </summary>
    public static PartLayout PipeCornerLayout(float length, float height, float width)
    {
        double W = width, L = length, H = height;
        double run = L - W, rise = H - W;
        double D = Math.Sqrt(run * run + rise * rise);
        double phi = SlopeSolver.BendAngle(L, H, W);
        double S = Math.Sqrt(D * D + W * W);
        double psi = S > 0 ? LayoutMath.Acos(D / S) * 57.29578 : 0;
        double a = (phi + psi) * Deg;
        var layout = new PartLayout();
        layout.Set("cub", PartPose.At(Local(S / 2 * Math.Sin(a), W + S / 2 * Math.Cos(a), H, L),
            LayoutMath.V(0, -90, phi - 90), LayoutMath.V(W, D, W)));
        double k1 = phi == 90 ? 0 : W * Math.Tan((90 - phi) * 0.5 * Deg);
        double k2 = phi == 0 ? 0 : W * Math.Tan(phi * 0.5 * Deg);
        bool low = k1 != 0, high = k2 != 0;
        double sc = Math.Sin((90 - phi) * Deg), sp = Math.Sin(phi * Deg), cp = Math.Cos(phi * Deg);
        var w1 = LayoutMath.V(W, W, k1);
        var w2 = LayoutMath.V(W, W, k2);
        layout.Set("prisma1", low ? new PartPose(Local(0, 0, H, L), new Vector3(-90, 90, 0), w1, true) : new PartPose(active: false));
        layout.Set("prisma2", low ? new PartPose(Local(W * sc, k1 * sc, H, L), LayoutMath.V(phi, 180, 90), w1, true) : new PartPose(active: false));
        layout.Set("prisma3", high ? new PartPose(Local(H - k2 * sp, L - (k2 + k2 * cp), H, L), LayoutMath.V(-phi, 0, 90), w2, true) : new PartPose(active: false));
        layout.Set("prisma4", high ? new PartPose(Local(H, L, H, L), new Vector3(0, 180, 90), w2, true) : new PartPose(active: false));
        return layout;
    }

    /// <summary>
    /// Whether a sloped piece lays out again this frame: when its size differs from the size last laid out
    /// (exact comparison), or when it honours the refresh request and one is set. Updates the old size and
    /// clears the request when it does.
    /// </summary>
    public static bool TakeLayoutTurn(float width, float height, float length, ref float widthOld, ref float heightOld,
        ref float lengthOld, ref bool needsRefresh, bool honoursRefresh)
    {
        bool refresh = honoursRefresh && needsRefresh;
        if (!refresh && width == widthOld && height == heightOld && length == lengthOld) return false;
        widthOld = width; heightOld = height; lengthOld = length;
        if (honoursRefresh) needsRefresh = false;
        return true;
    }

    /// <summary>Names of the slab and the four wedges (the names the combining pass looks for).</summary>
    public static PartLayout Names(string slabField, string slabName, string prismPrefix, string suffix = "")
    {
        var layout = new PartLayout().Set(slabField, new PartPose(name: slabName + suffix));
        for (int i = 1; i <= 4; i++) layout.Set("prisma" + i, new PartPose(name: prismPrefix + i + suffix));
        return layout;
    }
}

/// <summary>Sloped floor: slab "cub" of thickness fh and unit 0.25.</summary>
public static class FloorSlopeGeometry
{
    public const float unit = 0.25f;

    public static void Clamp(ref float length, ref float height, ref float width, float t = PieceSizes.floorHeight)
    {
        length = LayoutMath.AtLeast(length, t);
        height = LayoutMath.AtLeast(height, 2 * t);
        width = LayoutMath.AtLeast(width, PieceSizes.tiny);
    }

    public static PartLayout Names(bool slippery) =>
        SlopeGeometry.Names("cub", "FloorSlope", "FloorSlopePrism", slippery ? "Slippery" : "");

    public static PartLayout Layout(float length, float height, float width, float t = PieceSizes.floorHeight) =>
        SlopeGeometry.SlabLayout(length, height, width, t, unit);
}

/// <summary>Sloped conveyor: belt "conveyor" in the slab's place and the end bump "marginEnd".</summary>
public static class ConveyorSlopeGeometry
{
    public const float unit = 0.25f;

    public static void Clamp(ref float length, ref float height, ref float width, float t = PieceSizes.floorHeight) =>
        FloorSlopeGeometry.Clamp(ref length, ref height, ref width, t);

    public static PartLayout Names() => SlopeGeometry.Names("conveyor", "ConveyorSlope", "FloorSlopePrism");

    public static PartLayout Layout(float length, float height, float width, float t = PieceSizes.floorHeight) =>
        SlopeGeometry.SlabLayout(length, height, width, t, unit, "conveyor");

    /// <summary>The end bump, placed every frame.</summary>
    public static PartLayout EndBump(float length, float height, float width, float speed, bool haveEndBump,
        float t = PieceSizes.floorHeight) =>
        SlopeGeometry.ConveyorEndBump(length, height, width, speed, haveEndBump, t, unit);
}

/// <summary>Shuttling sloped platform and its markers: slab "cub" of thickness 0.5 and unit 0.25, no names.</summary>
public static class PlatformMobileSlopeGeometry
{
    public const float unit = 0.25f;
    public const float platformMobileSlopeHeight = 0.5f;

    public static void Clamp(ref float length, ref float height, ref float width) =>
        FloorSlopeGeometry.Clamp(ref length, ref height, ref width, platformMobileSlopeHeight);

    public static PartLayout Layout(float length, float height, float width) =>
        SlopeGeometry.SlabLayout(length, height, width, platformMobileSlopeHeight, unit);
}

/// <summary>Sloped pipe: segment "cub", wedges of the pipe joint mesh; unit 1, thickness = width.</summary>
public static class PipeSlopeGeometry
{
    public const float unit = 1f, minWidth = 0.01f;

    /// <summary>Width first, then the length and height it allows.</summary>
    public static void Clamp(ref float length, ref float height, ref float width)
    {
        width = LayoutMath.AtLeast(width, minWidth);
        length = LayoutMath.AtLeast(length, width);
        height = LayoutMath.AtLeast(height, 2 * width);
    }

    public static PartLayout Names() => SlopeGeometry.Names("cub", "PipeSlopeMiddle", "PipeSlopePrism");

    public static PartLayout Layout(float length, float height, float width) => SlopeGeometry.PipeSlopeLayout(length, height, width);
}

/// <summary>Pipe bend: segment "cub" and four joint wedges; unit 1.</summary>
public static class PipeCornerGeometry
{
    public const float unit = 1f, minWidth = 0.01f;

    public static void Clamp(ref float length, ref float height, ref float width)
    {
        width = LayoutMath.AtLeast(width, minWidth);
        length = LayoutMath.AtLeast(length, width);
        height = LayoutMath.AtLeast(height, width);
    }

    public static PartLayout Names() => SlopeGeometry.Names("cub", "PipeCornerMiddle", "PipeCornerPrism");

    public static PartLayout Layout(float length, float height, float width) => SlopeGeometry.PipeCornerLayout(length, height, width);
}

/// <summary>Jump ramp: scaled as a whole by the piece's own scale; only its part is named.</summary>
public static class RampGeometry
{

    public static void Clamp(ref float length, ref float width, ref float height) =>
        DecorationGeometry.Clamp(ref length, ref width, ref height);

    /// <summary>"Ramp" followed by the shape's name; "Ramp" alone for a value that is no shape.</summary>
    public static string Name(int rampType) => rampType switch
    {
        1 => "RampFlat",
        2 => "RampCurved",
        3 => "RampCircular",
        _ => "Ramp",
    };

    public static PartLayout Names(int rampType) => new PartLayout().Set("ramp", new PartPose(name: Name(rampType)));
}

/// <summary>The smallest sizes of the sloped kinds, which depend on their other sizes: one rule for the level
/// reader, the edit step and the angle panels.</summary>
public static class SlopeMinimums
{
    /// <summary>Whether a kind (by its level-file name) has size minimums of its own.</summary>
    public static bool Applies(string kind) => kind is "FloorSlope" or "ConveyorSlope" or "PlatformMobileSlope" or "PipeSlope" or "PipeCorner";

    /// <summary>The sizes (x width, y height, z length) raised to the kind's minimums.</summary>
    public static Vector3 Clamp(string kind, Vector3 size)
    {
        float L = size.Z, H = size.Y, W = size.X;
        switch (kind)
        {
            case "FloorSlope":
            case "ConveyorSlope": FloorSlopeGeometry.Clamp(ref L, ref H, ref W); break;
            case "PlatformMobileSlope": PlatformMobileSlopeGeometry.Clamp(ref L, ref H, ref W); break;
            case "PipeSlope": PipeSlopeGeometry.Clamp(ref L, ref H, ref W); break;
            case "PipeCorner": PipeCornerGeometry.Clamp(ref L, ref H, ref W); break;
        }
        return new Vector3(W, H, L);
    }
}
