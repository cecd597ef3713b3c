using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

// Layout of the pieces that move at run time: hinged, see-saw and shuttling platforms, roller, propeller,
// and the shuttling platform's markers. None of these pieces changes its own scale.

/// <summary>Hinged swinging platform.</summary>
public static class PlatformHingeGeometry
{
    public const float minWidth = 0.1f, minPlatformLenght = 0.1f;

    public static void Clamp(ref float width, ref float platformLenght)
    {
        width = LayoutMath.AtLeast(width, minWidth);
        platformLenght = LayoutMath.AtLeast(platformLenght, minPlatformLenght);
    }

    /// <summary>
    /// Platform (half as thick as the hinge) reaching <paramref name="platformLenght"/> from the hinge, the pivot
    /// turned to the resting angle, the knuckles at the platform's sides. The base's x scale is kept at 0 or
    /// more for widths below 0.3.
    /// </summary>
    public static PartLayout Layout(float width, float height, float platformLenght, float platformAngle)
    {
        var layout = new PartLayout();
        layout.Set("platform", new PartPose(new Vector3(0, (height + platformLenght) / 2, 0), null,
            new Vector3(width, platformLenght, height / 2)));
        layout.Set("platformPivot", new PartPose(localEulerAngles: new Vector3(platformAngle, 0, 0)));
        layout.Set("hinge", PartPose.Scale(new Vector3(height, (width + 0.4f) / 2, height)));
        float k = (width - 1) / 2;
        layout.Set("platformBalama1", new PartPose(localPosition: new Vector3(-k, 0, 0)));
        layout.Set("platformBalama2", new PartPose(localPosition: new Vector3(k, 0, 0)));
        layout.Set("platformBase", PartPose.Scale(new Vector3(MathF.Max(0f, (width - 0.3f) / 0.7f), 1, 1)));
        return layout;
    }
}

/// <summary>See-saw platform with its two end nuts.</summary>
public static class PlatformBalanceGeometry
{
    public const float minSize = 1f;

    public static void Clamp(ref float lungime, ref float latime)
    {
        lungime = LayoutMath.AtLeast(lungime, minSize);
        latime = LayoutMath.AtLeast(latime, minSize);
    }

    /// <summary>
    /// The plank lies along its own y, turned down onto the piece's length; with nuts it is narrowed by the
    /// nut widths and the nuts move inwards onto its ends. A unit that is not positive counts as 1.
    /// </summary>
    public static PartLayout Layout(float lungime, float latime, float grosime, float unit, bool includeNuts, float nutWidth)
    {
        float u = unit > 0f ? unit : 1f;
        float plankWidth = includeNuts ? latime - 2 * nutWidth : latime;
        float nutX = includeNuts ? latime / 2 - nutWidth : latime / 2;
        var layout = new PartLayout();
        layout.Set("cub", new PartPose(Vector3.Zero, new Vector3(-90, 0, 0), new Vector3(plankWidth / u, (lungime - 0.25f) / u, grosime / u)));
        layout.Set("nutLeft", new PartPose(localPosition: new Vector3(-nutX, 0, 0)));
        layout.Set("nutRight", new PartPose(localPosition: new Vector3(nutX, 0, 0)));
        return layout;
    }
}

/// <summary>Roller with its nuts and centre pins.</summary>
public static class RollerGeometry
{
    public const float minSize = 0.5f;

    public static void Clamp(ref float length, ref float width, ref float height)
    {
        length = LayoutMath.AtLeast(length, minSize);
        width = LayoutMath.AtLeast(width, minSize);
        height = LayoutMath.AtLeast(height, minSize);
    }

    /// <summary>The body's length runs along its own y; front parts go to −z, back parts to +z.</summary>
    public static PartLayout Layout(float length, float width, float height, float unit, bool includeNuts,
        float nutLength, float nutOffset)
    {
        float u = unit > 0f ? unit : 1f;
        float body = includeNuts ? length - 2 * (nutLength - nutOffset) : length;
        float nutZ = includeNuts ? length / 2 - nutLength : length / 2 - nutOffset;
        float pinZ = includeNuts ? length / 2 - nutLength : length / 2;
        var layout = new PartLayout();
        layout.Set("roller", new PartPose(Vector3.Zero, null, new Vector3(width / u, body / u, height / u)));
        layout.Set("nutFront", new PartPose(localPosition: new Vector3(0, 0, -nutZ)));
        layout.Set("nutBack", new PartPose(localPosition: new Vector3(0, 0, nutZ)));
        layout.Set("centerFront", new PartPose(localPosition: new Vector3(0, 0, -pinZ)));
        layout.Set("centerBack", new PartPose(localPosition: new Vector3(0, 0, pinZ)));
        return layout;
    }
}

/// <summary>Propeller: hub and 1 to 36 blades standing like spokes around its z axis.</summary>
public static class PropellerGeometry
{
    public const int maxBlades = 36;

    /// <summary>Minimums, then the blade count, hub size and blade width clamps, in that order.</summary>
    public static void Clamp(ref float length, ref float width, ref float height, ref int bladesCount, ref float hubSize, ref float bladeWidth)
    {
        length = LayoutMath.AtLeast(length, 0.1f);
        width = LayoutMath.AtLeast(width, 0.5f);
        height = LayoutMath.AtLeast(height, 0.5f);
        bladesCount = Math.Clamp(bladesCount, 1, maxBlades);
        hubSize = LayoutMath.Clamp(hubSize, 0.05f, height);
        bladeWidth = LayoutMath.Clamp(bladeWidth, 0.05f, hubSize);
    }

    /// <summary>Length of a blade whose outer corners touch the circle of diameter <paramref name="height"/>.</summary>
    public static float BladeLength(float height, float bladeWidth)
    {
        double r = height / 2.0, w = bladeWidth / 2.0;
        return (float)Math.Sqrt(Math.Max(0.0, r * r - w * w));
    }

    /// <summary>Direction of blade <paramref name="i"/> of <paramref name="count"/> in degrees about the forward axis.</summary>
    public static float BladeAngle(float startAngle, int count, int i) => startAngle + 360f / count * i;

    /// <summary>Hub, hub renderer and the pose of each blade "propellerBlades[i]" (i from 0 to count − 1).</summary>
    public static PartLayout Layout(float length, float height, int bladesCount, float bladeWidth, float hubSize, float startAngle)
    {
        var layout = new PartLayout();
        layout.Set("propellerHub", new PartPose(Vector3.Zero, null, new Vector3(hubSize, length, hubSize)));
        layout.Set("propellerHubRenderer", PartPose.Scale(new Vector3(hubSize, length + 0.02f, hubSize)));
        float b = BladeLength(height, bladeWidth);
        for (int i = 0; i < bladesCount; i++)
        {
            float a = BladeAngle(startAngle, bladesCount, i);
            var q = MathEx.Euler(0, 0, a);
            layout.Set(BladeField(i), new PartPose(Vector3.Transform(new Vector3(0, b / 2, 0), q), new Vector3(0, 0, a),
                new Vector3(bladeWidth, b, length)));
        }
        return layout;
    }

    public static string BladeField(int i) => "propellerBlades[" + i + "]";

    /// <summary>
    /// Rebuilds the blade set when its size differs from <paramref name="count"/> or <paramref name="refresh"/>
    /// is set: blade 0 stays, blades 1 … count − 1 are new clones of it named "blade " and their number under
    /// blade 0's parent with its layer, and every old blade but blade 0 is deleted at once. Answers whether it
    /// rebuilt; <paramref name="refresh"/> is cleared. Every clone draws blade 0's shared mesh.
    /// </summary>
    public static bool RebuildBlades(ref GameObject?[] blades, int count, ref bool refresh)
    {
        count = Math.Clamp(count, 1, maxBlades);
        if (blades.Length == count && !refresh) return false;
        var blade0 = blades.Length > 0 ? blades[0] : null;
        if (blade0 is null || !blade0.IsAlive()) return false;
        refresh = false;
        var fresh = new GameObject?[count];
        fresh[0] = blade0;
        var parent = blade0.transform.parent;
        for (int i = 1; i < count; i++)
        {
            var clone = EngineObject.Instantiate(blade0, parent);
            clone.name = "blade " + i;
            clone.layer = blade0.layer;
            if (clone.GetComponent<MeshFilter>() is { } filter) filter.sharedMesh = blade0.GetComponent<MeshFilter>()?.sharedMesh;
            fresh[i] = clone;
        }
        for (int i = 1; i < blades.Length; i++) EngineObject.DestroyImmediate(blades[i]);
        blades = fresh;
        return true;
    }
}

/// <summary>Shuttling platform and its start and finish markers.</summary>
public static class PlatformMobileGeometry
{

    public static void Clamp(ref float length, ref float width) => FloorGeometry.Clamp(ref length, ref width);

    public static PartLayout Layout(float length, float width, float fh = PieceSizes.floorHeight) =>
        new PartLayout().Set("cube", PartPose.At(new Vector3(0, -fh / 2, 0), Vector3.Zero, new Vector3(width, 4 * fh, length)));

    /// <summary>Layout of a marker "cub": the platform's footprint.</summary>
    public static PartLayout MarkerLayout(float lungime, float latime, float fh = PieceSizes.floorHeight) =>
        new PartLayout().Set("cub", PartPose.At(new Vector3(0, -fh / 2, 0), Vector3.Zero, new Vector3(latime, 4 * fh, lungime)));

}
