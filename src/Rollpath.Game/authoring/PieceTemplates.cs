/*
 * Builds the object trees of the game's pieces and measures them. PieceTemplates.Build switches on
 * the kind and lets a private Builder create one game object per part, filed in the PieceTree's
 * dictionary under the controller's field name. Those keys are the contract: layouts, mesh lookups
 * and bounds reach a part through its key, while the object name is a separate string. Build sets
 * only the template poses; a later PieceTree.Apply hands the part lookup to a layout, which places
 * the parts. Parents must be added before the parts that sit under them.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The piece kinds whose parts the authoring layouts place.</summary>
public enum PieceKind
{
    /// <summary>
    /// The member name becomes the root object's name through ToString in Build, so renaming a kind
    /// also renames the objects built from it.
    /// </summary>
    Floor, Wall, Conveyor, Pipe, Decoration, PushBox, PlatformTemporary,
    PlatformHinge, PlatformBalance, Roller, Propeller, PlatformMobile, PlatformMobileTarget,
    FloorSlope, ConveyorSlope, PlatformMobileSlope, PlatformMobileSlopeTarget, PipeSlope, PipeCorner,
    RampFlat, RampCurved, RampCircular,
}

/// <summary>
/// A piece's object tree: the root and its parts by the controller's field names; parts with a mesh carry a
/// mesh filter and a mesh renderer.
/// </summary>
public sealed class PieceTree
{
    public readonly GameObject root;
    /// <summary>
    /// Keyed by controller field name, not object name: the Floor's "cubMarginLeft" leads to the
    /// object called "MarginLeft". Entries are not removed when a part is destroyed, so readers
    /// have to test IsAlive.
    /// </summary>
    public readonly Dictionary<string, Transform> parts = new();

    public PieceTree(GameObject root) { this.root = root; }

    /// <summary>
    /// An unknown field and a destroyed part both give null, so a layout can ask for parts that
    /// this kind does not have.
    /// </summary>
    public Transform? Part(string field) => parts.TryGetValue(field, out var t) && t.IsAlive() ? t : null;

    /// <summary>The part's own editable copy of its mesh (made on first use), or null.</summary>
    public Mesh? Mesh(string field) => Part(field)?.GetComponent<MeshFilter>()?.mesh;

    /// <summary>Writes a layout onto the parts.</summary>
    public void Apply(PartLayout layout) => layout.ApplyTo(Part);

    /// <summary>
    /// Box around the mesh vertices of the active parts in the frame the piece sits in (its parent's, or the
    /// world's), so the root's own pose and scale count.
    /// </summary>
    public Bounds Bounds(Func<string, bool>? include = null)
    {
        // A root without a parent is measured in world space, since the identity matrix leaves
        // world coordinates as they are.
        var toFrame = root.transform.parent?.worldToLocalMatrix ?? Matrix4x4.Identity;
        // Starting from opposite infinities lets the first vertex replace both corners. At least
        // one counted vertex is therefore a precondition for a finite box.
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var (field, t) in parts)
        {
            // The liveness test has to come first, as the later tests touch the part's game
            // object. The optional filter receives the field name, so a caller can leave out
            // single parts.
            if (!t.IsAlive() || !t.gameObject.activeInHierarchy || (include is not null && !include(field))) continue;
            // Reads the shared mesh, because asking for the editable one, as Mesh does, would
            // create a copy just for measuring.
            var mesh = t.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) continue;
            // System.Numerics transforms row vectors, so the left matrix applies first: part to
            // world, then world to the parent's frame. Swapping the factors would give wrong
            // positions.
            var m = t.localToWorldMatrix * toFrame;
            foreach (var p in mesh.vertices)
            {
                // Each vertex is transformed before the comparison, so a rotated part gets a box
                // that fits its turned vertices and not the turned corners of its local box.
                var w = Vector3.Transform(p, m);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
        }
        // Bounds takes centre and full size: corners at -1 and 3 on an axis give centre 1 and size
        // 4.
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }
}

/// <summary>
/// Builds the object tree of each piece kind: the parts the layouts place, named as the templates name them
/// before the bake, each with its part mesh and its template pose. These are the meshes the texture tables
/// and the combining pass's sub-mesh rules are written for:
/// floor block <see cref="PartMeshes.FloorBlock"/> (4 slots), rims cubes of 0.25; belts <see cref="PartMeshes.Belt"/>;
/// wall <see cref="PartMeshes.Cube"/>; push box <see cref="PartMeshes.Crate"/>; hinged platform
/// <see cref="PartMeshes.HingePlatform"/>; see-saw <see cref="PartMeshes.SeesawPlank"/>; pipes
/// <see cref="PartMeshes.PipeTube"/> and joints <see cref="PartMeshes.PipeWedge"/>; slopes
/// <see cref="PartMeshes.SlopeSlab"/> and <see cref="PartMeshes.SlopeWedge"/>; ramps <see cref="PartMeshes.Ramp"/>.
/// </summary>
public static class PieceTemplates
{
    /// <summary>
    /// Collects one piece while Build runs. The constructor makes the root, and each Add hangs one
    /// object below it or below a part that was added earlier.
    /// </summary>
    sealed class Builder
    {
        public readonly PieceTree tree;
        public Builder(string name, Transform? parent)
        {
            var root = new GameObject(name);
            if (parent is not null) root.transform.SetParent(parent, false);
            tree = new PieceTree(root);
        }

        /// <summary>
        /// Creates a part, parents it, poses it and files it under its field. Pose arguments left
        /// null keep the new object's own values, so a call states only what differs.
        /// </summary>
        public Transform Add(string field, string name, PartMeshData? mesh, string? under = null,
            Vector3? position = null, Vector3? euler = null, Vector3? scale = null)
        {
            var go = new GameObject(name);
            // The indexer throws when the named parent has not been added yet, which makes the
            // order of the Add calls significant.
            var parent = under is null ? tree.root.transform : tree.parts[under];
            go.transform.SetParent(parent, false);
            if (position is { } p) go.transform.localPosition = p;
            if (euler is { } e) go.transform.localEulerAngles = e;
            if (scale is { } s) go.transform.localScale = s;
            // Assigning through the indexer means a repeated field replaces the entry, while the
            // earlier object stays in the tree without a key.
            tree.parts[field] = go.transform;
            // A part without a mesh is a bare transform, such as a pivot or collider holder;
            // PieceTree.Mesh gives null for it and Bounds passes over it.
            if (mesh is not null)
            {
                go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh();
                go.AddComponent<MeshRenderer>();
            }
            return go.transform;
        }
    }

    /// <summary>
    /// A quarter turn about X, which brings a part's local Y axis onto the Z line.
    /// </summary>
    static readonly Vector3 alongZ = new(90, 0, 0);

    /// <summary>
    /// Returns a new tree on every call, with new mesh data for its parts. A value outside the enum
    /// matches no case and gives a root without parts.
    /// </summary>
    public static PieceTree Build(PieceKind kind, Transform? parent = null)
    {
        var b = new Builder(kind.ToString(), parent);
        float fh = PieceSizes.floorHeight;
        switch (kind)
        {
            case PieceKind.Floor:
                b.Add("cub", "FloorBlock", PartMeshes.FloorBlock());
                b.Add("cubMarginLeft", "MarginLeft", PartMeshes.Cube("Margin", 0.25f));
                b.Add("cubMarginRight", "MarginRight", PartMeshes.Cube("Margin", 0.25f));
                b.Add("cubMarginForward", "MarginForward", PartMeshes.Cube("Margin", 0.25f));
                b.Add("cubMarginBack", "MarginBack", PartMeshes.Cube("Margin", 0.25f));
                // Holds no mesh and sits half a floor height below the root, so it adds nothing to
                // the measured bounds.
                b.Add("theCollider", "Collider", null, position: new Vector3(0, -fh / 2, 0));
                break;
            case PieceKind.Wall:
                b.Add("cube", "Wall", PartMeshes.Cube("Wall"));
                break;
            case PieceKind.Conveyor:
                b.Add("conveyor", "Conveyor", PartMeshes.Belt());
                b.Add("marginEnd", "Conveyor End Bump", PartMeshes.Block("Conveyor End Bump"));
                break;
            case PieceKind.Pipe:
                b.Add("pipe", "PipeMiddle", PartMeshes.PipeTube(), euler: alongZ);
                break;
            case PieceKind.Decoration:
                b.Add("cub", "Decoration", PartMeshes.Block("Decoration"));
                break;
            case PieceKind.PushBox:
                b.Add("box", "Box", PartMeshes.Crate());
                break;
            case PieceKind.PlatformTemporary:
                // Offset and Y scale both follow the floor height: a height of 0.25 would give
                // -0.125 and 1.
                b.Add("cub", "Platform Temporary", PartMeshes.Block("Platform Temporary"),
                    position: new Vector3(0, -fh / 2, 0), scale: new Vector3(1, 4 * fh, 1));
                break;
            case PieceKind.PlatformHinge:
                // The quarter turn about Z lays the part's local Y axis along X, the line the two
                // knuckles below are also turned to.
                b.Add("hinge", "Platform Hinge Base Collider", PartMeshes.Cylinder("Hinge", 16, -1, 1), euler: new Vector3(0, 0, 90));
                b.Add("platformBase", "Platform Hinge Base", PartMeshes.Box("Platform Hinge Base", new Vector3(0.7f, 0.25f, 0.5f)),
                    position: new Vector3(0, -0.25f, 0));
                // Must come before the platform and the knuckles, which name it as their parent.
                // Turning this one transform swings all three, while the base and the hinge stay
                // with the root.
                b.Add("platformPivot", "Pivot", null);
                b.Add("platform", "Platform Hinge", PartMeshes.HingePlatform(), "platformPivot");
                // Scale applies before rotation, so the 0.3 on local Y ends up as the extent along
                // X.
                b.Add("platformBalama1", "Knuckle 1", PartMeshes.Cylinder("Knuckle", 16), "platformPivot",
                    euler: new Vector3(0, 0, 90), scale: new Vector3(0.6f, 0.3f, 0.6f));
                b.Add("platformBalama2", "Knuckle 2", PartMeshes.Cylinder("Knuckle", 16), "platformPivot",
                    euler: new Vector3(0, 0, 90), scale: new Vector3(0.6f, 0.3f, 0.6f));
                break;
            case PieceKind.PlatformBalance:
                b.Add("cub", "Platform Balance", PartMeshes.SeesawPlank());
                // The two nuts share a mesh and scale and differ in the sign of the turn, so their
                // local Y axes point opposite ways along X.
                b.Add("nutLeft", "Platform Balance Nut Left", PartMeshes.Nut("Nut", true),
                    euler: new Vector3(0, 0, 90), scale: new Vector3(0.35f, 0.131f, 0.35f));
                b.Add("nutRight", "Platform Balance Nut Right", PartMeshes.Nut("Nut", true),
                    euler: new Vector3(0, 0, -90), scale: new Vector3(0.35f, 0.131f, 0.35f));
                break;
            case PieceKind.Roller:
                b.Add("roller", "Roller", PartMeshes.Cylinder("Roller", 32, capsSubMesh: 1), euler: alongZ);
                b.Add("centerFront", "Roller Center Front", PartMeshes.Cylinder("Pin", 12), euler: alongZ, scale: new Vector3(0.3f, 0.2f, 0.3f));
                b.Add("centerBack", "Roller Center Back", PartMeshes.Cylinder("Pin", 12), euler: alongZ, scale: new Vector3(0.3f, 0.2f, 0.3f));
                // Opposite quarter turns about X make the front and back nuts face away from each
                // other along Z.
                b.Add("nutFront", "Roller Nut Front", PartMeshes.Nut("Nut", false), euler: new Vector3(-90, 0, 0), scale: new Vector3(0.5f, 0.1f, 0.5f));
                b.Add("nutBack", "Roller Nut Back", PartMeshes.Nut("Nut", false), euler: alongZ, scale: new Vector3(0.5f, 0.1f, 0.5f));
                break;
            case PieceKind.Propeller:
                // The hub and its renderer are siblings under the root, so turning one does not
                // carry the other along.
                b.Add("propellerHub", "Propeller Hub", null, euler: alongZ);
                b.Add("propellerHubRenderer", "Propeller Hub Renderer", PartMeshes.Cylinder("Hub", 24, capsSubMesh: 1), euler: alongZ);
                // The key comes from PropellerGeometry, so that lookups by blade index find it.
                // Only blade 0 is built here.
                b.Add(PropellerGeometry.BladeField(0), "blade 0", PartMeshes.Cube("Blade"));
                break;
            case PieceKind.PlatformMobile:
                b.Add("cube", "Platform Mobile", PartMeshes.Block("Platform Mobile"));
                break;
            case PieceKind.PlatformMobileTarget:
                b.Add("cub", "Target", PartMeshes.Block("Target"));
                break;
            case PieceKind.FloorSlope:
                b.Add("cub", "FloorSlope", PartMeshes.SlopeSlab("FloorSlope", false, PartMeshes.floorSlots));
                AddPrisms(b, "FloorSlopePrism");
                break;
            case PieceKind.ConveyorSlope:
                b.Add("conveyor", "ConveyorSlope", PartMeshes.SlopeSlab("ConveyorSlope", true, PartMeshes.beltSlots));
                AddPrisms(b, "FloorSlopePrism");
                b.Add("marginEnd", "Conveyor End Bump", PartMeshes.Block("Conveyor End Bump"));
                break;
            case PieceKind.PlatformMobileSlope:
            // Platform and target share one set of parts; only the root's name tells the two trees
            // apart.
            case PieceKind.PlatformMobileSlopeTarget:
                b.Add("cub", "Platform Mobile Slope", PartMeshes.SlopeSlab("Platform Mobile Slope", true, null));
                // The trailing space is part of the prefix: the first wedge is named "Platform
                // Mobile Slope Prisma 1".
                AddPrisms(b, "Platform Mobile Slope Prisma ");
                break;
            case PieceKind.PipeSlope:
                b.Add("cub", "PipeSlopeMiddle", PartMeshes.PipeTube("PipeSlopeMiddle"));
                AddPipePrisms(b, "PipeSlopePrism");
                break;
            case PieceKind.PipeCorner:
                b.Add("cub", "PipeCornerMiddle", PartMeshes.PipeTube("PipeCornerMiddle"));
                AddPipePrisms(b, "PipeCornerPrism");
                break;
            case PieceKind.RampFlat:
                // All three ramp kinds use the key "ramp" and differ in the mesh, so a lookup need
                // not know the shape.
                b.Add("ramp", "RampFlat", PartMeshes.Ramp(JumpRampType.Flat));
                break;
            case PieceKind.RampCurved:
                b.Add("ramp", "RampCurved", PartMeshes.Ramp(JumpRampType.Curved));
                break;
            case PieceKind.RampCircular:
                b.Add("ramp", "RampCircular", PartMeshes.Ramp(JumpRampType.Circular));
                break;
        }
        return b.tree;
    }

    /// <summary>
    /// Adds four wedges under the keys "prisma1" to "prisma4". The count starts at 1, and the
    /// prefix changes only the object and mesh names, never the keys.
    /// </summary>
    static void AddPrisms(Builder b, string prefix)
    {
        for (int i = 1; i <= 4; i++) b.Add("prisma" + i, prefix + i, PartMeshes.SlopeWedge(prefix + i));
    }

    /// <summary>
    /// Uses the same four keys as AddPrisms but with pipe joints, so sloped pipes and slabs are
    /// addressed alike.
    /// </summary>
    static void AddPipePrisms(Builder b, string prefix)
    {
        for (int i = 1; i <= 4; i++) b.Add("prisma" + i, prefix + i, PartMeshes.PipeWedge(prefix + i));
    }
}
