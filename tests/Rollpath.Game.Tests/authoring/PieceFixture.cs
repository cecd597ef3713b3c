/*
 * Builds complete pieces for the tests by running the geometry and tiling code in a fixed order.
 * Clamped raises a requested size to what the kind allows, Build creates the template tree and
 * passes that size on, and LayOut positions the parts and then writes the texture coordinates.
 * PieceValues supplies the settings that a size does not express. The Near and SameRotation
 * helpers compare results within a tolerance, and HostTest gives a test class the engine that
 * trees need.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>Behaviour values of a piece that are not its size (the defaults of a new controller).</summary>
sealed record PieceValues
{
    public float speed = 1f;
    public bool haveEndBump = true;
    /// <summary>
    /// When false, Build removes the left rim of a floor, which makes LayOut lay it out as rimless.
    /// </summary>
    public bool allRims = true;
    public float marginLateralWidth = 0.1f, marginForwardWidth = 0.1f;
    public float hingeHeight = 0.5f, platformAngle = 0f;
    /// <summary>
    /// Clamped uses grosime as the height of a PlatformBalance, in place of the requested one.
    /// </summary>
    public float grosime = 0.5f, unit = 1f, nutWidth = 0.131f;
    public bool includeNuts;
    public float nutLength = 0.1f, nutOffset = 0f;
    public int bladesCount = 3;
    public float bladeWidth = 1f, hubSize = 1f, startAngle;
}

/// <summary>Lays a piece out from a size the way its edit-time update does: clamp, layout, tiling.</summary>
static class PieceFixture
{
    public static readonly float fh = PieceSizes.floorHeight;

    /// <summary>The size actually laid out after the kind's minimums, as (width, height, length).</summary>
    public static Vector3 Clamped(PieceKind kind, Vector3 size, PieceValues v)
    {
        // The Clamp methods change their arguments by reference, so they work on copies. Their
        // parameter order differs from kind to kind, often length first; as all are floats, the
        // compiler will not notice a swap.
        float W = size.X, H = size.Y, L = size.Z;
        switch (kind)
        {
            // For flat kinds the requested height is ignored and a fixed one is returned.
            case PieceKind.Floor: FloorGeometry.Clamp(ref L, ref W); H = fh; break;
            case PieceKind.Wall: WallGeometry.Clamp(ref H, ref W, ref L); break;
            case PieceKind.Conveyor: ConveyorGeometry.Clamp(ref L, ref W); H = fh; break;
            // The height follows the width after clamping, so a width raised to its minimum raises
            // the height too.
            case PieceKind.Pipe: PipeGeometry.Clamp(ref L, ref W); H = W; break;
            case PieceKind.Decoration:
            case PieceKind.PushBox:
            case PieceKind.RampFlat:
            case PieceKind.RampCurved:
            case PieceKind.RampCircular: DecorationGeometry.Clamp(ref L, ref W, ref H); break;
            case PieceKind.PlatformTemporary: PlatformTemporaryGeometry.Clamp(ref L, ref W); H = 0.5f; break;
            case PieceKind.PlatformHinge: PlatformHingeGeometry.Clamp(ref W, ref L); H = v.hingeHeight; break;
            case PieceKind.PlatformBalance: PlatformBalanceGeometry.Clamp(ref L, ref W); H = v.grosime; break;
            case PieceKind.Roller: RollerGeometry.Clamp(ref L, ref W, ref H); H = W; break;
            case PieceKind.Propeller:
            {
                // The height is set before the clamp here, so what the clamp makes of it is what
                // gets returned. The clamped blade count, hub and blade width are dropped, which
                // is why LayOut clamps them again.
                H = W;
                int n = v.bladesCount; float hub = v.hubSize, bw = v.bladeWidth;
                PropellerGeometry.Clamp(ref L, ref W, ref H, ref n, ref hub, ref bw);
                break;
            }
            case PieceKind.PlatformMobile:
            case PieceKind.PlatformMobileTarget: PlatformMobileGeometry.Clamp(ref L, ref W); H = fh; break;
            case PieceKind.FloorSlope:
            case PieceKind.ConveyorSlope: FloorSlopeGeometry.Clamp(ref L, ref H, ref W); break;
            case PieceKind.PlatformMobileSlope:
            case PieceKind.PlatformMobileSlopeTarget: PlatformMobileSlopeGeometry.Clamp(ref L, ref H, ref W); break;
            case PieceKind.PipeSlope: PipeSlopeGeometry.Clamp(ref L, ref H, ref W); break;
            case PieceKind.PipeCorner: PipeCornerGeometry.Clamp(ref L, ref H, ref W); break;
        }
        // A kind without a case above comes back with its size unchanged.
        return new Vector3(W, H, L);
    }

    public static PieceTree Build(PieceKind kind, Vector3 size, PieceValues? values = null)
    {
        var v = values ?? new PieceValues();
        var tree = PieceTemplates.Build(kind);
        // This has to precede LayOut, which looks at the parts present to decide whether the floor
        // has rims.
        if (kind == PieceKind.Floor && !v.allRims) EngineObject.DestroyImmediate(tree.Part("cubMarginLeft")!.gameObject);
        LayOut(tree, kind, Clamped(kind, size, v), v);
        return tree;
    }

    /// <summary>
    /// Changes the tree in place. The size must already have been through Clamped, since apart from
    /// the propeller case no minimums are applied here, and it is ordered width, height, length.
    /// </summary>
    public static void LayOut(PieceTree tree, PieceKind kind, Vector3 size, PieceValues v)
    {
        float W = size.X, H = size.Y, L = size.Z;
        switch (kind)
        {
            case PieceKind.Floor:
            {
                // Layout takes the margins by reference; the copies keep the caller's PieceValues
                // unchanged.
                float ml = v.marginLateralWidth, mf = v.marginForwardWidth;
                // One missing rim is enough to turn rims off for the whole floor.
                bool rims = new[] { "cubMarginLeft", "cubMarginRight", "cubMarginForward", "cubMarginBack" }.All(f => tree.Part(f) is not null);
                tree.Apply(FloorGeometry.Layout(L, W, ref ml, ref mf, rims));
                UvTiling.Box(tree.Mesh("cub")!, W, L);
                break;
            }
            case PieceKind.Wall:
                // The whole piece is a scaled unit mesh, so the size goes on the root instead of
                // through a layout of parts.
                tree.root.transform.localScale = new Vector3(W, H, L);
                UvTiling.Wall(tree.Mesh("cube")!, W, H, L);
                break;
            case PieceKind.Conveyor:
                tree.Apply(ConveyorGeometry.Layout(L, W, v.speed, v.haveEndBump));
                UvTiling.Box(tree.Mesh("conveyor")!, W, L, BoxTiling.Conveyor, v.speed);
                break;
            case PieceKind.Pipe:
                tree.Apply(PipeGeometry.Layout(L, W));
                UvTiling.Pipe(tree.Mesh("pipe")!, L, W);
                break;
            case PieceKind.Decoration:
                tree.Apply(DecorationGeometry.Layout(L, W, H));
                // The table takes width, length, height, unlike Unit in the next case, which takes
                // width, height, length.
                UvTiling.DecorationTable(tree.Mesh("cub")!, W, L, H);
                break;
            case PieceKind.PushBox:
                tree.root.transform.localScale = new Vector3(W, H, L);
                UvTiling.Unit(tree.Mesh("box")!, W, H, L);
                break;
            case PieceKind.PlatformTemporary:
                tree.root.transform.localScale = PlatformTemporaryGeometry.OwnScale(L, W);
                UvTiling.Box(tree.Mesh("cub")!, W, L);
                break;
            case PieceKind.PlatformHinge:
                tree.Apply(PlatformHingeGeometry.Layout(W, H, L, v.platformAngle));
                UvTiling.Hinge(tree.Mesh("platform")!, W, L);
                break;
            case PieceKind.PlatformBalance:
                tree.Apply(PlatformBalanceGeometry.Layout(L, W, H, v.unit, v.includeNuts, v.nutWidth));
                UvTiling.Seesaw(tree.Mesh("cub")!, W, L);
                break;
            case PieceKind.Roller:
                tree.Apply(RollerGeometry.Layout(L, W, H, v.unit, v.includeNuts, v.nutLength, v.nutOffset));
                UvTiling.CylinderWrap(tree.Mesh("roller")!, UvTiling.RollerWrapLength(W, H, L, v.includeNuts, v.nutLength, v.nutOffset));
                break;
            case PieceKind.Propeller:
            {
                // Width and height both start from W, and the clamp repeats the one in Clamped to
                // get a usable blade count, hub and blade width.
                float len = L, w = W, h = W, hub = v.hubSize, bw = v.bladeWidth;
                int n = v.bladesCount;
                PropellerGeometry.Clamp(ref len, ref w, ref h, ref n, ref hub, ref bw);
                // The array starts with the template's blade alone, and RebuildBlades brings it to
                // n entries.
                var blades = new GameObject?[] { tree.Part(PropellerGeometry.BladeField(0))!.gameObject };
                bool refresh = true;
                PropellerGeometry.RebuildBlades(ref blades, n, ref refresh);
                // The added blades must be registered under their field names before the layout is
                // applied, so that the tree knows them as parts.
                for (int i = 1; i < n; i++) tree.parts[PropellerGeometry.BladeField(i)] = blades[i]!.transform;
                var layout = PropellerGeometry.Layout(len, h, n, bw, hub, v.startAngle);
                tree.Apply(layout);
                var bladeMesh = tree.Mesh(PropellerGeometry.BladeField(0))!;
                // Blade 0 is tiled from its own scale in the layout, and the other blades then
                // share its mesh and so show the same texture coordinates.
                UvTiling.Blade(bladeMesh, layout[PropellerGeometry.BladeField(0)].localScale!.Value);
                for (int i = 1; i < n; i++) blades[i]!.GetComponent<MeshFilter>()!.sharedMesh = bladeMesh;
                UvTiling.CylinderWrap(tree.Mesh("propellerHubRenderer")!, UvTiling.HubWrapLength(hub, len));
                break;
            }
            case PieceKind.PlatformMobile:
                tree.Apply(PlatformMobileGeometry.Layout(L, W));
                UvTiling.Box(tree.Mesh("cube")!, W, L, BoxTiling.Shuttle);
                break;
            // The target is laid out as a marker and gets no tiling.
            case PieceKind.PlatformMobileTarget:
                tree.Apply(PlatformMobileGeometry.MarkerLayout(L, W));
                break;
            case PieceKind.FloorSlope:
            {
                tree.Apply(FloorSlopeGeometry.Names(false));
                var layout = FloorSlopeGeometry.Layout(L, H, W);
                tree.Apply(layout);
                SlopeUvTiling.Piece(SlabKind.FloorSlope, layout, "cub", Prisms(tree), tree.Mesh("cub"));
                break;
            }
            case PieceKind.ConveyorSlope:
            {
                tree.Apply(ConveyorSlopeGeometry.Names());
                tree.Apply(ConveyorSlopeGeometry.EndBump(L, H, W, v.speed, v.haveEndBump));
                var layout = ConveyorSlopeGeometry.Layout(L, H, W);
                tree.Apply(layout);
                SlopeUvTiling.Piece(SlabKind.ConveyorSlope, layout, "conveyor", Prisms(tree), tree.Mesh("conveyor"), v.speed);
                break;
            }
            case PieceKind.PlatformMobileSlope:
            case PieceKind.PlatformMobileSlopeTarget:
            {
                var layout = PlatformMobileSlopeGeometry.Layout(L, H, W);
                tree.Apply(layout);
                // Both kinds share one layout, but the target's textures are left as they are.
                if (kind == PieceKind.PlatformMobileSlope)
                    SlopeUvTiling.Piece(SlabKind.PlatformMobileSlope, layout, "cub", Prisms(tree), tree.Mesh("cub"));
                break;
            }
            case PieceKind.PipeSlope:
            case PieceKind.PipeCorner:
            {
                var layout = kind == PieceKind.PipeSlope ? PipeSlopeGeometry.Layout(L, H, W) : PipeCornerGeometry.Layout(L, H, W);
                tree.Apply(kind == PieceKind.PipeSlope ? PipeSlopeGeometry.Names() : PipeCornerGeometry.Names());
                tree.Apply(layout);
                // The main pipe takes its scale from the layout while the prisms below read theirs
                // from the tree, so the layout must have been applied by then.
                SlopeUvTiling.MainPipe(tree.Mesh("cub")!, layout["cub"].localScale!.Value, W);
                for (int i = 1; i <= 4; i++)
                    SlopeUvTiling.Prism(tree.Mesh("prisma" + i)!, tree.Part("prisma" + i)!.localScale, W);
                break;
            }
            case PieceKind.RampFlat:
            case PieceKind.RampCurved:
            case PieceKind.RampCircular:
                tree.root.transform.localScale = new Vector3(W, H, L);
                // The ramp's texture coordinates depend on the width alone.
                SlopeUvTiling.Ramp(tree.Mesh("ramp")!, W);
                break;
        }
    }

    /// <summary>
    /// Meshes of prisma1 to prisma4 in that order, with a null entry where the tree yields no mesh.
    /// </summary>
    static Mesh?[] Prisms(PieceTree tree) => Enumerable.Range(1, 4).Select(i => tree.Mesh("prisma" + i)).ToArray();

    /// <summary>
    /// A NaN on either side fails, because its comparison with the tolerance is false.
    /// </summary>
    public static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance bounds the distance between the points, not the difference per component.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>Same rotation as the Euler angles (degrees), up to the quaternion's sign.</summary>
    public static void SameRotation(Vector3 euler, Quaternion actual, float tol = 1e-4f)
    {
        var q = MathEx.Euler(euler);
        // For unit quaternions this is the cosine of half the angle between the rotations, and the
        // absolute value makes q and -q equal. The default tolerance of 1e-4 admits about 1.6
        // degrees.
        float dot = MathF.Abs(Quaternion.Dot(q, actual));
        Assert.True(dot > 1 - tol, $"expected rotation {euler}, got {MathEx.ToEuler(actual)}");
    }
}

/// <summary>A headless engine for the tests that build object trees.</summary>
public abstract class HostTest : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so a test gets its own host,
    /// created before the test body and disposed after it.
    /// </summary>
    protected readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();
}
