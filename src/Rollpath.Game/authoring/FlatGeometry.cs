using System.Numerics;

namespace Rollpath.Game;

// Layout of the static and simple pieces from their size. Lengths run along local z, widths along x and
// heights or thicknesses along y; fh is the shared floor thickness. Each piece has its minimums here; what a
// placement handle's scale stands for is the editor's table of kinds (EditorKinds).

/// <summary>Shared numbers of the piece layouts.</summary>
public static class PieceSizes
{
    /// <summary>Thickness of the flat floor pieces and of the sloped floor and conveyor slabs.</summary>
    public const float floorHeight = 0.5f;

    /// <summary>The smallest size of most pieces along any axis.</summary>
    public const float tiny = 0.0001f;
}

/// <summary>Flat floor: block "cub" with optional rims and collider object.</summary>
public static class FloorGeometry
{

    public static void Clamp(ref float length, ref float width)
    {
        length = LayoutMath.AtLeast(length, PieceSizes.tiny);
        width = LayoutMath.AtLeast(width, PieceSizes.tiny);
    }

    /// <summary>Name of the floor block: "FloorBlock", "FloorBlockSlippery" on a piece tagged "slippery".</summary>
    public static string BlockName(bool slippery) => slippery ? "FloorBlockSlippery" : "FloorBlock";

    /// <summary>
    /// Lays out the block, the four rims (used only when <paramref name="allRims"/>) and the collider object.
    /// The rim widths are raised to 0.01 in place. Rims wider than half the floor are laid as if they were
    /// half the floor wide, so no part gets a negative scale; the collider object takes the size of the
    /// whole floor with or without rims.
    /// </summary>
    public static PartLayout Layout(float length, float width, ref float marginLateralWidth, ref float marginForwardWidth,
        bool allRims, bool slippery = false, float fh = PieceSizes.floorHeight)
    {
        marginLateralWidth = LayoutMath.AtLeast(marginLateralWidth, 0.01f);
        marginForwardWidth = LayoutMath.AtLeast(marginForwardWidth, 0.01f);
        var layout = new PartLayout();
        var collider = PartPose.Scale(new Vector3(width, fh, length));
        if (!allRims)
        {
            layout.Set("cub", new PartPose(new Vector3(0, -fh / 2, 0), null, new Vector3(width, 4 * fh, length), name: BlockName(slippery)));
            layout.Set("theCollider", collider);
            return layout;
        }
        float ml = MathF.Min(marginLateralWidth, width / 2), mf = MathF.Min(marginForwardWidth, length / 2);
        float innerW = MathF.Max(0f, width - 2 * ml), innerL = MathF.Max(0f, length - 2 * mf);
        layout.Set("cub", new PartPose(new Vector3(0, -fh / 2, 0), null, new Vector3(innerW, 4 * fh, innerL), name: BlockName(slippery)));
        var endScale = new Vector3(innerW, fh, mf) / 0.25f;
        var sideScale = new Vector3(ml, fh, length) / 0.25f;
        float endZ = length / 2 - mf / 2, sideX = width / 2 - ml / 2;
        layout.Set("cubMarginForward", new PartPose(new Vector3(0, 0, endZ), null, endScale));
        layout.Set("cubMarginBack", new PartPose(new Vector3(0, 0, -endZ), null, endScale));
        layout.Set("cubMarginRight", new PartPose(new Vector3(sideX, 0, 0), null, sideScale));
        layout.Set("cubMarginLeft", new PartPose(new Vector3(-sideX, 0, 0), null, sideScale));
        layout.Set("theCollider", collider);
        return layout;
    }
}

/// <summary>Wall: sized by the piece's own scale; only its textures are tiled.</summary>
public static class WallGeometry
{

    public static void Clamp(ref float height, ref float width, ref float depth)
    {
        height = LayoutMath.AtLeast(height, PieceSizes.tiny);
        width = LayoutMath.AtLeast(width, PieceSizes.tiny);
        depth = LayoutMath.AtLeast(depth, PieceSizes.tiny);
    }

}

/// <summary>Flat conveyor: belt "conveyor" and end bump "marginEnd".</summary>
public static class ConveyorGeometry
{
    public const float minLength = 2f, minWidth = 0.5f;

    /// <summary>Depth of the end bump per unit of belt speed.</summary>
    public const float bumpDepthPerSpeed = 0.017f;

    public static void Clamp(ref float length, ref float width)
    {
        length = LayoutMath.AtLeast(length, minLength);
        width = LayoutMath.AtLeast(width, minWidth);
    }

    /// <summary>The end bump sits at the downstream end (+z for a speed ≥ 0), its depth growing with the speed.</summary>
    public static PartLayout Layout(float length, float width, float speed, bool haveEndBump, float fh = PieceSizes.floorHeight)
    {
        float depth = MathF.Abs(speed) * bumpDepthPerSpeed;
        var layout = new PartLayout();
        layout.Set("marginEnd", new PartPose(new Vector3(0, -fh / 2 + 0.005f, LayoutMath.Sign(speed) * (length - depth) / 2), null,
            new Vector3(width, 4 * fh, depth), active: haveEndBump));
        layout.Set("conveyor", new PartPose(new Vector3(0, -fh / 2, 0), null, new Vector3(width, 4 * fh, length)));
        return layout;
    }
}

/// <summary>Straight pipe: the part "pipe" has its length along its own y.</summary>
public static class PipeGeometry
{

    public static void Clamp(ref float length, ref float width)
    {
        length = LayoutMath.AtLeast(length, PieceSizes.tiny);
        width = LayoutMath.AtLeast(width, PieceSizes.tiny);
    }

    public static PartLayout Layout(float length, float width) =>
        new PartLayout().Set("pipe", new PartPose(localScale: new Vector3(width, length, width), name: "PipeMiddle"));
}

/// <summary>Decoration block "cub".</summary>
public static class DecorationGeometry
{

    public static void Clamp(ref float length, ref float width, ref float height)
    {
        length = LayoutMath.AtLeast(length, PieceSizes.tiny);
        width = LayoutMath.AtLeast(width, PieceSizes.tiny);
        height = LayoutMath.AtLeast(height, PieceSizes.tiny);
    }

    public static PartLayout Layout(float length, float width, float height) =>
        new PartLayout().Set("cub", new PartPose(new Vector3(0, -height / 2, 0), null, new Vector3(width, 4 * height, length), name: "Decoration"));
}

/// <summary>Push box: sized by the piece's own scale.</summary>
public static class PushBoxGeometry
{

    public static void Clamp(ref float length, ref float width, ref float height) =>
        DecorationGeometry.Clamp(ref length, ref width, ref height);

}

/// <summary>Vanishing platform: sized by the piece's own scale.</summary>
public static class PlatformTemporaryGeometry
{

    public static void Clamp(ref float length, ref float width) => FloorGeometry.Clamp(ref length, ref width);

    public static Vector3 OwnScale(float length, float width) => new(width, 1f, length);
}

/// <summary>Trampoline: one fixed size whatever the designer does.</summary>
public static class TrampolineGeometry
{
    public static readonly Vector3 fixedScale = new(2.25f, 0.125f, 2.25f);
}
