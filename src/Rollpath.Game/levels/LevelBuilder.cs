/*
 * Turns a read level file into a tree of game objects. TryBuild makes the root, builds the pieces
 * in file order, counts their objects and gives up above the cap, where Build falls back to an
 * empty root. BuildPiece picks a builder by kind name: launchers, checkpoints and the like are put
 * together by hand from Child, Solid and Pad, while the rest go through LaidOut, which sizes and
 * dresses a template tree and then fills its controller by reflection. Builders work in the
 * piece's own frame, and BuildPiece sets name, tag and pose afterwards.
 */
using System.Numerics;
using System.Reflection;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Creates a level's object tree from a read level file: a root with a <see cref="LevelController"/> and one piece
/// object per piece, each with its controller, its parts laid out from its size and values by the authoring
/// layouts, their texture coordinates tiled, colliders, bodies, layers and materials given, and its markers in
/// place: the tree a designer would have built, ready for the game-time bake and the combining pass. The same
/// file always gives the same tree. A piece that fails to build is logged and left out.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// The floor slab's thickness, needed here for the pads and for the bump grid.
    /// </summary>
    const float fh = PieceSizes.floorHeight;
    /// <summary>
    /// Layer numbers are looked up by name once, when the class is first used, so the names must be
    /// known to the engine by then.
    /// </summary>
    static readonly int terrain = LayerMask.NameToLayer("Terrain");
    static readonly int terrainDynamic = LayerMask.NameToLayer("TerrainDynamic");
    static readonly int obstacles = LayerMask.NameToLayer("Obstacles");
    static readonly int pipes = LayerMask.NameToLayer("Pipes");
    static readonly int ignoreRaycast = LayerMask.NameToLayer("Ignore Raycast");

    static readonly string[] floorLooks = { LevelLooks.FloorTop, LevelLooks.FloorSide, LevelLooks.FloorSide, LevelLooks.FloorBottom };

    /// <summary>Runs before each piece is built (tests put faults here).</summary>
    internal static Action<LevelPiece>? beforePiece;

    /// <summary>The most objects a built level holds (before the combining pass); a level that would hold more is
    /// refused. About ten times the heaviest shipped level, whose mix at this size still plays within a frame.</summary>
    public const int maxObjects = 3000;

    /// <summary>Builds the level; a level above <see cref="maxObjects"/> gives an empty root (see <see cref="TryBuild"/>).</summary>
    public static GameObject Build(LevelFile file) => TryBuild(file) ?? NewRoot(file);

    static GameObject NewRoot(LevelFile file)
    {
        var root = new GameObject(file.name);
        root.AddComponent<LevelController>();
        return root;
    }

    /// <summary>Builds the level's tree; null, with one error line, when it would hold more than
    /// <see cref="maxObjects"/> objects.</summary>
    public static GameObject? TryBuild(LevelFile file)
    {
        // The root comes first because the pieces are built directly under it.
        var root = NewRoot(file);
        var level = root.transform;
        // Starts at 1 for the root itself.
        int objects = 1;
        foreach (var piece in file.pieces)
        {
            // New pieces are added as last children, so the children from this index on belong to
            // the current piece, a finish's buttons included.
            int before = level.childCount;
            try
            {
                // Called inside the try, so an exception thrown here is handled like a failed
                // build of this piece.
                beforePiece?.Invoke(piece);
                BuildPiece(file, piece, level);
            }
            catch (Exception e)
            {
                // a fault in a layout costs one piece, never the level: what it had built goes
                Log.Error(new LevelProblem(file.source, piece.index, piece.label, piece.kind.name, $"could not be built ({e.GetType().Name}: {e.Message}); left out").ToString());
                while (level.childCount > before) EngineObject.DestroyImmediate(level.GetChild(level.childCount - 1).gameObject);
            }
            // Counts only what this piece added. After a failure its children are gone and the
            // loop adds nothing.
            for (int c = before; c < level.childCount; c++) objects += CountObjects(level.GetChild(c));
            // Checked after each piece, so the work stops soon after the cap is passed. Exactly
            // 3000 objects are accepted, 3001 are refused.
            if (objects > maxObjects)
            {
                Log.Error(new LevelProblem(file.source, -1, "", "", FormattableString.Invariant(
                    $"builds more than the {maxObjects} objects a level may hold to keep its frame rate (at piece {piece.index} \"{piece.label}\"); the level is refused")).ToString());
                // The half-built tree is removed at once, so the refused level leaves nothing in
                // the scene.
                EngineObject.DestroyImmediate(root);
                return null;
            }
        }
        return root;
    }

    /// <summary>
    /// Counts the transform itself and everything below it: a part with two childless children
    /// gives 3.
    /// </summary>
    static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    /// <summary>Builds one piece as the last child of <paramref name="level"/>; a finish also brings its buttons.</summary>
    static void BuildPiece(LevelFile file, LevelPiece p, Transform level)
    {
        // A name not listed here goes to LaidOut, where it must be "Ramp" or the name of a
        // PieceKind; otherwise Enum.Parse throws and TryBuild leaves the piece out.
        var go = p.kind.name switch
        {
            "LevelStart" => Start(p, level),
            "LevelFinish" => Finish(p, level),
            "CheckPoint" => CheckPoint(p, level),
            "CheckpointInstant" => CheckpointInstantPiece(p, level),
            "CameraView" => CameraView(p, level),
            "Trampoline" => TrampolinePiece(p, level),
            "RollingBallSpawner" => RollingBallLauncher(file, p, level),
            "BulletBallSpawner2" => PortalLane(file, p, level),
            "BulletBallSpawner" => Shooter(file, p, level),
            "FixedSize" => FixedSize(p, level),
            "BallSpawnPoint" => Marker<ControllerBallSpawnPoint>(level),
            _ => LaidOut(p, level),
        };
        // Replaces the working name the builder gave.
        go.name = p.name;
        // Without a tag in the file, the object keeps the one it was built with.
        if (p.tag is not null) go.tag = p.tag;
        // Set after the builder ran, so the parts, placed in the piece's own frame, move along
        // with the root.
        go.transform.localPosition = p.position;
        go.transform.localRotation = p.rotation;
        // the buttons are placed in the finish's frame and then stand beside it, as pieces of their own
        for (int i = 0; i < p.buttons.Count; i++)
        {
            // Buttons are numbered from 1. The finish already has its final pose here, which the
            // button's local pose depends on.
            var b = Button(i + 1, go.transform, p.buttons[i]);
            // Passing true keeps the world pose, so the button stays where the finish's frame put
            // it while it becomes a sibling of the finish.
            b.transform.SetParent(level, true);
        }
    }

    static GameObject Piece(string name, Transform level)
    {
        var go = new GameObject(name);
        // Passing false keeps the local pose, so the new object sits at the level's origin until
        // BuildPiece places it.
        go.transform.SetParent(level, false);
        return go;
    }

    // ---- the pieces the authoring layouts lay out ----

    static GameObject LaidOut(LevelPiece p, Transform level)
    {
        // rampType 1, 2 and 3 select three consecutive kinds from RampFlat on, so 2 gives RampFlat
        // + 1. Values outside are clamped: 0 acts as 1 and 7 as 3. This needs the three ramp kinds
        // to stay next to each other in the enum.
        var kind = p.kind.name == "Ramp"
            ? (PieceKind)((int)PieceKind.RampFlat + Math.Clamp(p.I("rampType") - 1, 0, 2))
            : Enum.Parse<PieceKind>(p.kind.name);
        var tree = PieceTemplates.Build(kind, level);
        // Added before LayOut, because the propeller's layout writes its blade list into the
        // controller.
        var c = (ControllerGeneric)tree.root.AddComponent(ControllerType(kind));
        LayOut(tree, kind, p, c);
        // Wired only after LayOut, which drops unused margins and adds the start and finish
        // markers to the tree's parts.
        Wire(c, tree);
        // LayOut clamps its own local copies of the sizes, so the controller receives the values
        // as the file holds them.
        SetValues(c, p);
        return tree.root;
    }

    /// <summary>
    /// The last arm stands for the ramp kinds, as the default case of LayOut does. A new kind needs
    /// an entry in both, or it is built as a ramp.
    /// </summary>
    static Type ControllerType(PieceKind kind) => kind switch
    {
        PieceKind.Floor => typeof(ControllerFloor),
        PieceKind.Wall => typeof(ControllerWall),
        PieceKind.Conveyor => typeof(ControllerConveyor),
        PieceKind.Pipe => typeof(ControllerPipe),
        PieceKind.Decoration => typeof(ControllerDecoration),
        PieceKind.PushBox => typeof(ControllerPushBox),
        PieceKind.PlatformTemporary => typeof(ControllerPlatformTemporary),
        PieceKind.PlatformHinge => typeof(ControllerPlatformHinge),
        PieceKind.PlatformBalance => typeof(ControllerPlatformBalance),
        PieceKind.Roller => typeof(ControllerRoller),
        PieceKind.Propeller => typeof(ControllerPropeller),
        PieceKind.PlatformMobile => typeof(ControllerPlatformMobile),
        PieceKind.PlatformMobileTarget => typeof(ControllerPlatformMobileTarget),
        PieceKind.FloorSlope => typeof(ControllerFloorSlope),
        PieceKind.ConveyorSlope => typeof(ControllerConveyorSlope),
        PieceKind.PlatformMobileSlope => typeof(ControllerPlatformMobileSlope),
        PieceKind.PlatformMobileSlopeTarget => typeof(ControllerPlatformMobileSlopeTarget),
        PieceKind.PipeSlope => typeof(ControllerPipeSlope),
        PieceKind.PipeCorner => typeof(ControllerPipeCorner),
        _ => typeof(ControllerRamp),
    };

    /// <summary>
    /// The cases share one pattern: read the sizes, clamp them in place, apply the layout, tile the
    /// textures with the same clamped sizes, then give looks, layers, colliders and bodies. Parts
    /// are addressed by the field names of the template tree, and Wire later matches those names
    /// with the controller's fields.
    /// </summary>
    static void LayOut(PieceTree tree, PieceKind kind, LevelPiece p, ControllerGeneric c)
    {
        switch (kind)
        {
            case PieceKind.Floor:
            {
                float L = p.F("length"), W = p.F("width"), ml = p.F("marginLateralWidth"), mf = p.F("marginForwardWidth");
                FloorGeometry.Clamp(ref L, ref W);
                bool margins = p.B("margins");
                // The file's tag has to be checked as well, because BuildPiece puts it on the root
                // only after this method has run.
                bool slippery = tree.root.CompareTag(PieceNames.SlipperyTag) || p.tag == PieceNames.SlipperyTag;
                // Margins not wanted are dropped up front, so the loop below finds no part for
                // them and Wire leaves their controller fields alone.
                if (!margins)
                    foreach (var f in new[] { "cubMarginLeft", "cubMarginRight", "cubMarginForward", "cubMarginBack" })
                        Drop(tree, f);
                tree.Apply(FloorGeometry.Layout(L, W, ref ml, ref mf, margins, slippery));
                UvTiling.Box(tree.Mesh("cub")!, W, L);
                var top = slippery ? LevelLooks.FloorSlippery : LevelLooks.FloorTop;
                // The file's own looks reach only this main part; the margins keep the kind's side
                // look.
                Dress(tree, "cub", terrain, Looks(p, top, LevelLooks.FloorSide, LevelLooks.FloorSide, LevelLooks.FloorBottom));
                Box(tree, "cub");
                foreach (var f in new[] { "cubMarginLeft", "cubMarginRight", "cubMarginForward", "cubMarginBack" })
                {
                    // Skips the margins dropped above.
                    if (tree.Part(f) is null) continue;
                    Dress(tree, f, terrain, LevelLooks.FloorSide);
                    Box(tree, f);
                }
                // Comes last because the bumps copy the slab's position and rotation, which the
                // layout has just set.
                if (p.B("bumpy")) Bumps(tree, p, W, L);
                break;
            }
            case PieceKind.Wall:
            {
                float H = p.F("height"), W = p.F("width"), D = p.F("depth");
                WallGeometry.Clamp(ref H, ref W, ref D);
                // A wall is sized by scaling its root, with width on x, height on y and depth on
                // z, so it needs no layout of parts.
                tree.root.transform.localScale = new Vector3(W, H, D);
                UvTiling.Wall(tree.Mesh("cube")!, W, H, D);
                Dress(tree, "cube", terrain, Looks(p, LevelLooks.Wall));
                Box(tree, "cube");
                break;
            }
            case PieceKind.Conveyor:
            {
                float L = p.F("length"), W = p.F("width"), speed = p.F("speed");
                ConveyorGeometry.Clamp(ref L, ref W);
                tree.Apply(ConveyorGeometry.Layout(L, W, speed, p.B("haveEndBump")));
                UvTiling.Box(tree.Mesh("conveyor")!, W, L, BoxTiling.Conveyor, speed);
                // The belt gets the dynamic layer and a kinematic body below, while the end bump
                // stays plain terrain without a body.
                Dress(tree, "conveyor", terrainDynamic, Looks(p, LevelLooks.FloorSide, LevelLooks.Belt));
                Box(tree, "conveyor");
                Body(tree, "conveyor", kinematic: true);
                Dress(tree, "marginEnd", terrain, LevelLooks.FloorSide);
                Box(tree, "marginEnd");
                break;
            }
            case PieceKind.Pipe:
            {
                float L = p.F("length"), W = p.F("width");
                PipeGeometry.Clamp(ref L, ref W);
                tree.Apply(PipeGeometry.Layout(L, W));
                UvTiling.Pipe(tree.Mesh("pipe")!, L, W);
                Dress(tree, "pipe", pipes, Looks(p, LevelLooks.Pipe));
                // The height is in the part's own units, so the part's y scale stretches the
                // capsule with the pipe.
                Capsule(tree, "pipe", 1f);
                break;
            }
            case PieceKind.Decoration:
            {
                float L = p.F("length"), W = p.F("width"), H = p.F("height");
                DecorationGeometry.Clamp(ref L, ref W, ref H);
                tree.Apply(DecorationGeometry.Layout(L, W, H));
                UvTiling.DecorationTable(tree.Mesh("cub")!, W, L, H);
                Dress(tree, "cub", terrain, Looks(p, LevelLooks.Decoration));
                Box(tree, "cub");
                break;
            }
            case PieceKind.PushBox:
            {
                float L = p.F("length"), W = p.F("width"), H = p.F("height");
                PushBoxGeometry.Clamp(ref L, ref W, ref H);
                // Width goes to x, height to y and length to z; the same order is passed to the
                // tiling below.
                tree.root.transform.localScale = new Vector3(W, H, L);
                UvTiling.Unit(tree.Mesh("box")!, W, H, L);
                Dress(tree, "box", obstacles, Looks(p, LevelLooks.Crate));
                Box(tree, "box");
                // The only body made here that is not kinematic: forces and contacts move the box.
                Body(tree, "box", kinematic: false);
                break;
            }
            case PieceKind.PlatformTemporary:
            {
                float L = p.F("length"), W = p.F("width");
                PlatformTemporaryGeometry.Clamp(ref L, ref W);
                tree.root.transform.localScale = PlatformTemporaryGeometry.OwnScale(L, W);
                UvTiling.Box(tree.Mesh("cub")!, W, L);
                Dress(tree, "cub", terrainDynamic, Looks(p, LevelLooks.Platform));
                Box(tree, "cub");
                // The fade component sits on the same object as the slab's collider and gets its
                // time directly from the file.
                tree.Part("cub")!.gameObject.AddComponent<PlatformTemporary>().fadeTime = p.F("fadeTime");
                break;
            }
            case PieceKind.PlatformHinge:
            {
                float W = p.F("width"), PL = p.F("platformLenght"), H = p.F("height");
                // Only the width and the platform length are clamped; the height and the angle go
                // into the layout as read.
                PlatformHingeGeometry.Clamp(ref W, ref PL);
                tree.Apply(PlatformHingeGeometry.Layout(W, H, PL, p.F("platformAngle")));
                UvTiling.Hinge(tree.Mesh("platform")!, W, PL);
                Dress(tree, "platform", terrainDynamic, Looks(p, LevelLooks.Platform));
                Box(tree, "platform");
                Dress(tree, "hinge", terrain, LevelLooks.Metal);
                Capsule(tree, "hinge", 2f);
                Dress(tree, "platformBase", terrain, LevelLooks.Metal);
                Box(tree, "platformBase");
                // These two parts get a look and a layer but no collider, so contacts come from
                // the platform, the hinge and the base alone.
                Dress(tree, "platformBalama1", terrainDynamic, LevelLooks.Metal);
                Dress(tree, "platformBalama2", terrainDynamic, LevelLooks.Metal);
                break;
            }
            case PieceKind.PlatformBalance:
            {
                float L = p.F("lungime"), W = p.F("latime");
                PlatformBalanceGeometry.Clamp(ref L, ref W);
                // Length and width are clamped by now; the remaining values go in as the file
                // gives them.
                tree.Apply(PlatformBalanceGeometry.Layout(L, W, p.F("grosime"), p.F("unit"), p.B("includeNuts"), p.F("nutWidth")));
                UvTiling.Seesaw(tree.Mesh("cub")!, W, L);
                Dress(tree, "cub", terrainDynamic, Looks(p, LevelLooks.Platform));
                Box(tree, "cub");
                Body(tree, "cub", kinematic: true);
                // The nuts are for show: they get materials and a layer, but no collider.
                Dress(tree, "nutLeft", terrainDynamic, LevelLooks.Metal, LevelLooks.Metal);
                Dress(tree, "nutRight", terrainDynamic, LevelLooks.Metal, LevelLooks.Metal);
                break;
            }
            case PieceKind.Roller:
            {
                // A roller that is not elliptical takes its width as height too, so width 2 gives
                // a round 2 by 2 section whatever height the file holds.
                float L = p.F("length"), W = p.F("width"), H = p.B("isElliptical") ? p.F("height") : W;
                RollerGeometry.Clamp(ref L, ref W, ref H);
                bool nuts = p.B("includeNuts");
                float nl = p.F("nutLength"), no = p.F("nutOffset");
                tree.Apply(RollerGeometry.Layout(L, W, H, p.F("unit"), nuts, nl, no));
                // Takes the same nut values as the layout, so the wrap is computed for the roller
                // that was actually laid out.
                UvTiling.CylinderWrap(tree.Mesh("roller")!, UvTiling.RollerWrapLength(W, H, L, nuts, nl, no));
                Dress(tree, "roller", terrainDynamic, Looks(p, LevelLooks.Platform, LevelLooks.Metal));
                Capsule(tree, "roller", 1f);
                Body(tree, "roller", kinematic: true);
                foreach (var f in new[] { "nutFront", "nutBack" })
                {
                    Dress(tree, f, terrainDynamic, LevelLooks.Metal);
                    // Unlike Dress, this line needs the part to exist, so the tree must hold both
                    // nuts even when includeNuts is off.
                    tree.Part(f)!.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
                }
                Dress(tree, "centerFront", terrainDynamic, LevelLooks.Metal);
                Dress(tree, "centerBack", terrainDynamic, LevelLooks.Metal);
                break;
            }
            case PieceKind.Propeller:
                // The cast holds because ControllerType maps this kind to ControllerPropeller.
                Propeller(tree, p, (ControllerPropeller)c);
                break;
            case PieceKind.PlatformMobile:
            {
                float L = p.F("length"), W = p.F("width");
                PlatformMobileGeometry.Clamp(ref L, ref W);
                tree.Apply(PlatformMobileGeometry.Layout(L, W));
                UvTiling.Box(tree.Mesh("cube")!, W, L, BoxTiling.Shuttle);
                Dress(tree, "cube", terrainDynamic, Looks(p, LevelLooks.Platform));
                Box(tree, "cube");
                Body(tree, "cube", kinematic: true);
                foreach (var m in new[] { "start", "finish" })
                {
                    // The marker is a whole target piece built under the platform and laid out
                    // from the same length and width.
                    var marker = PieceTemplates.Build(PieceKind.PlatformMobileTarget, tree.root.transform);
                    marker.Apply(PlatformMobileGeometry.MarkerLayout(L, W));
                    // The file has to supply both poses. Marker files the object under the field
                    // name, which is how Wire finds it later.
                    Marker(tree, marker, m, p.markers[m], typeof(ControllerPlatformMobileTarget));
                }
                break;
            }
            case PieceKind.PlatformMobileSlope:
            {
                float L = p.F("length"), H = p.F("height"), W = p.F("width");
                PlatformMobileSlopeGeometry.Clamp(ref L, ref H, ref W);
                // Kept in a variable because the platform, its tiling and both markers take the
                // same layout.
                var layout = PlatformMobileSlopeGeometry.Layout(L, H, W);
                tree.Apply(layout);
                SlopeUvTiling.Piece(SlabKind.PlatformMobileSlope, layout, "cub", Prisms(tree), tree.Mesh("cub"));
                Dress(tree, "cub", terrainDynamic, Looks(p, LevelLooks.Platform));
                Box(tree, "cub");
                Body(tree, "cub", kinematic: true);
                for (int i = 1; i <= 4; i++)
                {
                    Dress(tree, "prisma" + i, terrainDynamic, LevelLooks.Platform, LevelLooks.Platform, LevelLooks.Platform);
                    Hull(tree, "prisma" + i);
                    // The wedges get kinematic bodies like the slab, since they belong to the
                    // moving platform.
                    Body(tree, "prisma" + i, kinematic: true);
                }
                foreach (var m in new[] { "start", "finish" })
                {
                    var marker = PieceTemplates.Build(PieceKind.PlatformMobileSlopeTarget, tree.root.transform);
                    marker.Apply(layout);
                    Marker(tree, marker, m, p.markers[m], typeof(ControllerPlatformMobileSlopeTarget));
                }
                break;
            }
            case PieceKind.FloorSlope:
            case PieceKind.ConveyorSlope:
            {
                float L = p.F("length"), H = p.F("height"), W = p.F("width");
                // Floor and conveyor slopes share one clamp, so equal sizes in the file give equal
                // slopes.
                FloorSlopeGeometry.Clamp(ref L, ref H, ref W);
                bool belt = kind == PieceKind.ConveyorSlope;
                // A belt is not treated as slippery, even with the tag; a sloped floor depends on
                // the file's tag alone.
                bool slippery = !belt && p.tag == PieceNames.SlipperyTag;
                string slab = belt ? "conveyor" : "cub";
                float speed = p.F("speed");
                tree.Apply(belt ? ConveyorSlopeGeometry.Names() : FloorSlopeGeometry.Names(slippery));
                if (belt) tree.Apply(ConveyorSlopeGeometry.EndBump(L, H, W, speed, p.B("haveEndBump")));
                var layout = belt ? ConveyorSlopeGeometry.Layout(L, H, W) : FloorSlopeGeometry.Layout(L, H, W);
                tree.Apply(layout);
                SlopeUvTiling.Piece(belt ? SlabKind.ConveyorSlope : SlabKind.FloorSlope, layout, slab, Prisms(tree), tree.Mesh(slab), speed);
                var top = slippery ? LevelLooks.FloorSlippery : LevelLooks.FloorTop;
                if (belt)
                {
                    Dress(tree, slab, terrainDynamic, Looks(p, LevelLooks.FloorSide, LevelLooks.Belt));
                    Box(tree, slab);
                    Body(tree, slab, kinematic: true);
                    Dress(tree, "marginEnd", terrain, LevelLooks.FloorSide);
                    Box(tree, "marginEnd");
                }
                else
                {
                    Dress(tree, slab, terrain, Looks(p, top, LevelLooks.FloorSide, LevelLooks.FloorSide, LevelLooks.FloorBottom));
                    Box(tree, slab);
                }
                // wedges: the slab's top look on the faces that continue the slope, the side look on the rest
                for (int i = 1; i <= 4; i++)
                {
                    // Wedges 1 and 4 show the side look in their first slot, wedges 2 and 3 the
                    // slab's top look; the other two slots are the same for all four. The file's
                    // own looks do not reach the wedges.
                    bool end = i == 1 || i == 4;
                    Dress(tree, "prisma" + i, terrain, end ? LevelLooks.FloorSide : top, top, LevelLooks.FloorSide);
                    Hull(tree, "prisma" + i);
                }
                break;
            }
            case PieceKind.PipeSlope:
            case PieceKind.PipeCorner:
            {
                float L = p.F("length"), H = p.F("height"), W = p.F("width");
                bool slope = kind == PieceKind.PipeSlope;
                // The two kinds have their own limits, so the clamp must match the layout chosen
                // below.
                if (slope) PipeSlopeGeometry.Clamp(ref L, ref H, ref W);
                else PipeCornerGeometry.Clamp(ref L, ref H, ref W);
                var layout = slope ? PipeSlopeGeometry.Layout(L, H, W) : PipeCornerGeometry.Layout(L, H, W);
                tree.Apply(slope ? PipeSlopeGeometry.Names() : PipeCornerGeometry.Names());
                tree.Apply(layout);
                // Needs the layout to give "cub" a scale; the tiling follows that laid-out size
                // and not the raw length.
                SlopeUvTiling.MainPipe(tree.Mesh("cub")!, layout["cub"].localScale!.Value, W);
                Dress(tree, "cub", pipes, Looks(p, LevelLooks.Pipe));
                // the segment's capsule reaches one radius past each end, so its round caps sit inside the joints
                // (a sphere on both axes lies inside both pipes) instead of leaving a groove before each wedge
                float segment = tree.Part("cub")!.localScale.Y;
                // The height is multiplied by the part's y scale. With W = 2 and segment = 4 it is
                // 1 + 0.5 = 1.5, which makes 6 units: the segment plus a radius of 1 at both ends.
                // A segment of almost no length would blow up the division, so it keeps height 1.
                Capsule(tree, "cub", segment > 1e-4f ? 1f + W / segment : 1f);
                for (int i = 1; i <= 4; i++)
                {
                    var f = "prisma" + i;
                    SlopeUvTiling.Prism(tree.Mesh(f)!, tree.Part(f)!.localScale, W);
                    Dress(tree, f, pipes, LevelLooks.Pipe);
                    // A layout can switch a wedge off; such a wedge gets no collider.
                    if (tree.Part(f)!.gameObject.activeSelf) Hull(tree, f);
                }
                break;
            }
            default:
            {
                float L = p.F("length"), W = p.F("width"), H = p.F("height");
                // The order here is length, width, height, whereas the slope and pipe-joint clamps
                // take length, height, width. All are floats, so a swap would compile unnoticed.
                RampGeometry.Clamp(ref L, ref W, ref H);
                tree.root.transform.localScale = new Vector3(W, H, L);
                SlopeUvTiling.Ramp(tree.Mesh("ramp")!, W);
                Dress(tree, "ramp", terrain, Looks(p, LevelLooks.Ramp, LevelLooks.FloorSide));
                break;
            }
        }
    }

    static void Propeller(PieceTree tree, LevelPiece p, ControllerPropeller c)
    {
        // The height starts as the width and is clamped along with the rest; the layout below then
        // uses this height.
        float L = p.F("length"), W = p.F("width"), H = W, hub = p.F("hubSize"), bw = p.F("bladeWidth");
        int n = p.I("bladesCount");
        PropellerGeometry.Clamp(ref L, ref W, ref H, ref n, ref hub, ref bw);
        var blade0 = tree.Part(PropellerGeometry.BladeField(0))!;
        // The first blade gets its look and collider before RebuildBlades brings in the others,
        // because nothing further down dresses those or gives them colliders.
        Dress(tree, PropellerGeometry.BladeField(0), obstacles, Looks(p, LevelLooks.Blade));
        Box(tree, PropellerGeometry.BladeField(0));
        var blades = new GameObject?[] { blade0.gameObject };
        bool refresh = true;
        PropellerGeometry.RebuildBlades(ref blades, n, ref refresh);
        // Registers the added blades under their field names, so that they are among the tree's
        // parts when the layout is applied.
        for (int i = 1; i < blades.Length; i++) tree.parts[PropellerGeometry.BladeField(i)] = blades[i]!.transform;
        var layout = PropellerGeometry.Layout(L, H, n, bw, hub, p.F("startAngle"));
        tree.Apply(layout);
        var bladeMesh = tree.Mesh(PropellerGeometry.BladeField(0))!;
        UvTiling.Blade(bladeMesh, layout[PropellerGeometry.BladeField(0)].localScale!.Value);
        // The blades share the one mesh tiled for blade 0, which fits as long as the layout gives
        // them all the same scale.
        for (int i = 1; i < blades.Length; i++) blades[i]!.GetComponent<MeshFilter>()!.sharedMesh = bladeMesh;
        UvTiling.CylinderWrap(tree.Mesh("propellerHubRenderer")!, UvTiling.HubWrapLength(hub, L));
        Dress(tree, "propellerHubRenderer", obstacles, LevelLooks.Metal, LevelLooks.Metal);
        // The collider and the body go on the hub object, while the look went on its separate
        // renderer part.
        var hubPart = tree.Part("propellerHub")!.gameObject;
        hubPart.layer = obstacles;
        var cap = hubPart.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        cap.height = 1f;
        cap.direction = 1;
        Body(tree, "propellerHub", kinematic: true);
        // Handed over directly, because Wire fills only single GameObject or Transform fields and
        // skips names with a bracket.
        c.propellerBlades = blades.ToList();
    }

    /// <summary>A shuttle's start or finish marker: the marker piece's tree in the platform's frame, kept inactive
    /// (it only marks a place) and handed to the platform's controller field.</summary>
    static void Marker(PieceTree platform, PieceTree marker, string field, LevelMarker pose, Type controller)
    {
        var go = marker.root;
        go.name = field == "start" ? "Start" : "Finish";
        // The pose is read in the platform's frame, since the marker is a child of the platform's
        // root.
        go.transform.localPosition = pose.position;
        go.transform.localRotation = pose.rotation;
        go.AddComponent(controller);
        go.SetActive(false);
        // Wire runs after LayOut and uses this entry to fill the controller's field of the same
        // name.
        platform.parts[field] = go.transform;
    }

    /// <summary>
    /// Takes the width before the length, the reverse of the order in which LayOut reads them.
    /// </summary>
    static void Bumps(PieceTree tree, LevelPiece p, float W, float L)
    {
        var cub = tree.Part("cub")!;
        float size = p.F("bumpSize"), height = p.F("bumpHeight"), distance = p.F("bumpDistace");
        int seed = p.I("seed");
        // a refused grid was reported when the file was read
        var positions = BumpGrid.Positions(W, L, fh, size, height, distance, out _);
        var surface = cub.gameObject.AddComponent<BumpySurface>();
        surface.scaleFactor = new Vector3(1f, 0.25f, 1f);
        surface.bumpSize = size;
        surface.bumpHeight = height;
        surface.bumpDistace = distance;
        surface.seed = seed;
        // The current and the Old values are set alike here and below, so a comparison between
        // them finds no change.
        surface.surfaceWidth = surface.surfaceWidthOld = W;
        surface.surfaceLenght = surface.surfaceLenghtOld = L;
        surface.surfaceHeight = surface.surfaceHeightOld = fh;
        surface.bumpSizeOld = size;
        surface.bumpHeightOld = height;
        surface.bumpDistaceOld = distance;
        // Without positions the surface is frozen straight away, with no bump template and no
        // container.
        if (positions.Count == 0) { surface.freeze = true; return; }
        // the surface lays its own bumps from its template, then is frozen as a bake leaves it
        var mesh = PartMeshes.Sphere("Bump", 16, 8).ToMesh();
        var look = LevelLooks.Get(LevelLooks.Bump);
        // The mesh and the look are made once outside the builder and shared by the bumps it
        // creates.
        surface.bumpPrefab = Template.FromBuilder("Level/Bump", () =>
        {
            var bump = new GameObject("bump") { layer = terrain };
            bump.AddComponent<MeshFilter>().sharedMesh = mesh;
            bump.AddComponent<MeshRenderer>().sharedMaterials = new[] { look };
            bump.AddComponent<SphereCollider>().radius = 0.5f;
            return bump;
        });
        surface.SetBumpsParent();
        var container = surface.bumpsParent!.transform;
        // The container hangs under the root and not under the slab: it copies the slab's position
        // and rotation but not its scale, which would distort the bumps.
        container.SetParent(tree.root.transform, false);
        container.localPosition = cub.localPosition;
        container.localRotation = cub.localRotation;
        // Needs the template and the container set above, and must run before the surface is
        // frozen.
        surface.SetBumps();
        surface.freeze = true;
    }

    // ---- the start, the finish and its buttons, checkpoints, camera views, trampolines ----

    static GameObject Start(LevelPiece p, Transform level)
    {
        var go = Piece("Level Start", level);
        go.AddComponent<ControllerLevelStart>();
        go.AddComponent<LevelStart>();
        Pad(go.transform, "cub", p.F("length"), p.F("width"), Vector3.Zero, Looks(p, LevelLooks.StartPad, LevelLooks.FloorSide, LevelLooks.FloorSide, LevelLooks.FloorBottom));
        return go;
    }

    static GameObject Finish(LevelPiece p, Transform level)
    {
        float L = p.F("length"), W = p.F("width");
        var go = Piece("Level Finish", level);
        go.AddComponent<ControllerLevelEnd>();
        var end = go.AddComponent<LevelEnd>();
        Pad(go.transform, "cub", L, W, Vector3.Zero, Looks(p, LevelLooks.FinishPad, LevelLooks.FloorSide, LevelLooks.FloorSide, LevelLooks.FloorBottom));
        // The trigger is 3 high and centred at 1.5, so it spans from the pad's surface to 3 above
        // it, over the finish's full width and 1 deep.
        var gate = Child(go.transform, "Gate", new Vector3(0, 1.5f, 0));
        gate.layer = ignoreRaycast;
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(W, 3f, 1f);
        // The trigger sits on the gate child, so it needs this reference to reach the LevelEnd on
        // the root.
        gate.AddComponent<LevelGateTrigger>().lvend = end;
        var gateLook = LevelLooks.Get(LevelLooks.Gate);
        // A post's centre lies 0.25 inside the edge. With W = 4 the posts stand at -1.75 and 1.75,
        // and being 0.4 wide they end at 1.95, just short of the pad's edge at 2.
        foreach (var (name, x) in new[] { ("Gate Post Left", -(W / 2 - 0.25f)), ("Gate Post Right", W / 2 - 0.25f) })
        {
            var post = Solid(go.transform, name, PartMeshes.Cube("Gate Post"), new Vector3(x, 1.6f, 0), new Vector3(0.4f, 3.2f, 0.4f), terrain, gateLook);
            post.AddComponent<BoxCollider>();
        }
        // At W = 4 the beam is 3.9 wide and so ends flush with the posts' outer sides at 1.95. Its
        // underside, at 3.125, dips a little below the post tops at 3.2, which leaves no gap.
        Solid(go.transform, "Gate Beam", PartMeshes.Cube("Gate Beam"), new Vector3(0, 3.35f, 0), new Vector3(W - 0.1f, 0.45f, 0.45f), terrain, gateLook);
        return go;
    }

    /// <summary>A finish button piece at a pose in the finish's frame.</summary>
    static GameObject Button(int number, Transform finish, LevelMarker pose)
    {
        var go = Piece(FormattableString.Invariant($"Finish Button {number}"), finish);
        // Valid only while the finish is the parent; BuildPiece moves the button out afterwards,
        // keeping its world pose.
        go.transform.localPosition = pose.position;
        go.transform.localRotation = pose.rotation;
        var c = go.AddComponent<ControllerLevelFinishActivator>();
        var off = LevelLooks.Get(LevelLooks.ButtonOff);
        // The caps have their own sub-mesh, so the look is passed twice, once for the side and
        // once for the caps.
        var body = Solid(go.transform, "Button Body", PartMeshes.Cylinder("Button", 24, capsSubMesh: 1), Vector3.Zero, new Vector3(0.85f, 0.2f, 0.85f), terrain, off, off);
        var baseLook = LevelLooks.Get(LevelLooks.ButtonBase);
        Solid(go.transform, "Button Base", PartMeshes.Cylinder("Button Base", 24, capsSubMesh: 1), Vector3.Zero, new Vector3(1.1f, 0.06f, 1.1f), terrain, baseLook, baseLook);
        // Centred 0.5 up with a height of 1, the trigger reaches from the button's centre to 1
        // above it, slightly wider than the base.
        var act = Child(go.transform, "Button Activator", new Vector3(0, 0.5f, 0));
        act.layer = ignoreRaycast;
        var box = act.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, 1f, 1.2f);
        var a = act.AddComponent<LevelFinishActivator>();
        // GetMask gives a bit mask, not a layer number like the static fields of this class.
        a.interactionLayer = LayerMask.GetMask("Ball");
        a.buttonBody = body;
        // Compared with the body's scale above, the pressed button is a little wider and less than
        // half as high.
        a.activatedScale = new Vector3(0.95f, 0.09f, 0.95f);
        a.materialActivated = LevelLooks.Get(LevelLooks.ButtonOn);
        a.materialDeactivated = off;
        c.activator = a;
        c.buttonBody = body;
        return go;
    }

    static GameObject CheckPoint(LevelPiece p, Transform level)
    {
        float L = p.F("length"), W = p.F("width"), H = p.F("height");
        var go = Piece("CheckPoint", level);
        var c = go.AddComponent<ControllerCheckPoint>();
        // Raised by half its height, so the trigger's bottom lies at the piece's origin: H = 3
        // covers 0 to 3.
        var box = Child(go.transform, "box", new Vector3(0, H / 2, 0));
        box.layer = ignoreRaycast;
        var trigger = box.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(W, H, L);
        box.AddComponent<CheckPointOnContact>();
        // The file must supply this marker; its pose is in the checkpoint's own frame.
        var spawn = p.markers["spawnPoint"];
        var marker = Child(go.transform, "spawn", spawn.position);
        marker.transform.localRotation = spawn.rotation;
        // This builder does not call SetValues, so a new controller field has to be filled here by
        // hand.
        c.triggerBox = box;
        c.spawnPoint = marker;
        c.checkPointNumber = p.I("checkPointNumber");
        // Without a pad only the trigger and the spawn marker are built, and the checkpoint is
        // invisible.
        if (p.B("pad"))
            Pad(go.transform, "Checkpoint Pad", L, W, Vector3.Zero,
                Looks(p, LevelLooks.CheckpointPad, LevelLooks.FloorSide, LevelLooks.FloorSide, LevelLooks.FloorBottom));
        return go;
    }

    static GameObject CameraView(LevelPiece p, Transform level)
    {
        // The key is spelled "lenght" for this kind, and the lookup depends on that spelling.
        float W = p.F("width"), L = p.F("lenght"), H = p.F("height");
        var go = Piece("CameraView", level);
        var c = go.AddComponent<ControllerCameraView>();
        var cube = Child(go.transform, "cube", new Vector3(0, H / 2, 0));
        // The box is sized through the object's scale, not through the collider's size as in
        // CheckPoint.
        cube.transform.localScale = new Vector3(W, H, L);
        cube.layer = ignoreRaycast;
        cube.AddComponent<BoxCollider>().isTrigger = true;
        c.cube = cube;
        // A plain cast: a number outside the enum goes through unchecked.
        c.viewType = (CameraHorizontalFollowMode)p.I("viewType");
        return go;
    }

    static GameObject TrampolinePiece(LevelPiece p, Transform level)
    {
        var go = Piece("Trampoline", level);
        var c = go.AddComponent<ControllerTrampoline>();
        // The size is fixed by TrampolineGeometry; of the file's values only the force is used in
        // this method.
        var s = TrampolineGeometry.fixedScale;
        var padLook = LevelLooks.Get(LevelLooks.Trampoline);
        var pad = Solid(go.transform, "Pad", PartMeshes.Cylinder("Trampoline Pad", 32, capsSubMesh: 1), new Vector3(0, s.Y, 0),
            new Vector3(s.X * 0.85f, s.Y * 0.8f, s.Z * 0.85f), terrain, padLook, padLook);
        var rimLook = LevelLooks.Get(LevelLooks.Metal);
        var outside = Solid(go.transform, "Outside", PartMeshes.Cylinder("Trampoline Rim", 32, capsSubMesh: 1), new Vector3(0, s.Y / 2, 0),
            s, terrain, rimLook, rimLook);
        // The solid contact comes from the rim's box; the pad inside gets no collider of its own.
        outside.AddComponent<BoxCollider>();
        // A slab 0.2 high centred 0.15 above s.Y, so it covers s.Y + 0.05 to s.Y + 0.25 and is
        // reached just above the rim.
        var inside = Child(go.transform, "Inside", new Vector3(0, s.Y + 0.15f, 0));
        inside.transform.localScale = new Vector3(s.X * 0.85f, 0.2f, s.Z * 0.85f);
        inside.layer = ignoreRaycast;
        inside.AddComponent<BoxCollider>().isTrigger = true;
        var t = inside.AddComponent<Trampoline>();
        t.trampoline = pad;
        c.trampoline = t;
        c.trampolineParts = new List<GameObject?> { pad, outside };
        c.force = p.F("force");
        return go;
    }

    // ---- markers, fixed-size pieces and launchers ----

    static GameObject Marker<T>(Transform level) where T : ControllerGeneric
    {
        var go = Piece(typeof(T).Name, level);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A solid block of the piece's fixed size, centred on its place.</summary>
    static GameObject FixedSize(LevelPiece p, Transform level)
    {
        var go = Piece("FixedSize", level);
        var c = go.AddComponent<ControllerFixedSize>();
        // Must come before fixedScale is read, because the file can override that field through
        // its vectors.
        SetValues(c, p);
        var block = Solid(go.transform, "FixedSizeBlock", PartMeshes.Cube("FixedSize"), Vector3.Zero, c.fixedScale, terrain, LevelLooks.Get(Looks(p, LevelLooks.Decoration)));
        // The tiling is redone for the block's real size, since the mesh is stretched by its
        // scale.
        UvTiling.Unit(block.GetComponent<MeshFilter>()!.sharedMesh!, c.fixedScale.X, c.fixedScale.Y, c.fixedScale.Z);
        block.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>The instant checkpoint of the maps: a trigger over a disc that changes its look when passed, two
    /// glows (waiting, passed), a resting dummy ball and the spawn marker, named as its controller names them.</summary>
    static GameObject CheckpointInstantPiece(LevelPiece p, Transform level)
    {
        var go = Piece("CheckpointInstant", level);
        var c = go.AddComponent<ControllerCheckpointInstant>();
        // Called first because the file's values can change fixedScale and checkPointNumber, both
        // read below.
        SetValues(c, p);
        var s = c.fixedScale;
        // The file can change only the look of the waiting state; the passed look is fixed.
        var off = LevelLooks.Get(Looks(p, LevelLooks.CheckpointPad)[0]);
        var on = LevelLooks.Get(LevelLooks.CheckpointOn);
        // the disc lies on the ground it marks, rising a little above it
        var body = Solid(go.transform, "Checkpoint Body", PartMeshes.Cylinder("Checkpoint Body", 32, capsSubMesh: 1),
            new Vector3(0, 0.02f - s.Y / 2, 0), s, terrain, off, off);
        var trigger = Child(go.transform, "Checkpoint Trigger", new Vector3(0, 1.25f, 0));
        trigger.layer = ignoreRaycast;
        var capsule = trigger.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        // Half the disc's larger side, but at least 0.5, so a small disc still has a trigger that
        // is easy to hit.
        capsule.radius = MathF.Max(0.5f, MathF.Max(s.X, s.Z) / 2);
        // A capsule cannot be shorter than its diameter. A disc 3 wide gives radius 1.5 and height
        // 3; one 1 wide gives 0.5 and 2.5, which from the centre at 1.25 just reaches the ground.
        capsule.height = MathF.Max(2.5f, 2 * capsule.radius);
        capsule.direction = 1;
        var particles = Child(go.transform, "Checkpoint Particles", new Vector3(0, 1.6f, 0));
        var ring = PartMeshes.Cylinder("Checkpoint Glow", 32, capsSubMesh: 1);
        var waiting = Solid(particles.transform, "Waiting", ring, Vector3.Zero, new Vector3(s.X * 0.6f, 0.04f, s.Z * 0.6f), ignoreRaycast, off, off);
        var passed = Solid(particles.transform, "Passed", ring, Vector3.Zero, new Vector3(s.X * 0.6f, 0.04f, s.Z * 0.6f), ignoreRaycast, on, on);
        // Both glows occupy the same place, so only the waiting one may be visible at the start.
        passed.SetActive(false);
        var dummy = Solid(go.transform, "Checkpoint Dummy Ball", PartMeshes.Sphere("Checkpoint Dummy Ball", 16, 10), new Vector3(0, 0.45f, 0),
            new Vector3(0.5f), ignoreRaycast, LevelLooks.Get(LevelLooks.Metal));
        var spawn = p.markers["spawnPoint"];
        var marker = Child(go.transform, "spawn", spawn.position);
        marker.transform.localRotation = spawn.rotation;
        var cp = trigger.AddComponent<CheckpointInstant>();
        cp.spawnPointObject = marker;
        cp.bodyBase = body;
        cp.mesh = body.GetComponent<MeshRenderer>();
        // Two entries because the disc has two material slots, its side and its caps.
        cp.list_matoff = new Material?[] { off, off };
        cp.list_maton = new Material?[] { on, on };
        cp.par1 = waiting;
        cp.par2 = passed;
        cp.checkPointNumber = c.checkPointNumber;
        c.checkpointTrigger = cp;
        c.checkpointParticles = particles;
        c.checkpointBoby = body;
        c.checkpointDummyBall = dummy;
        return go;
    }

    /// <summary>The projectile template a launcher names: the store's, else (with a line) the kind's own.</summary>
    static Template? Projectile(LevelFile file, LevelPiece p, string field)
    {
        // The fallback is the default text of the kind's field, so the kind must define a field of
        // this name.
        var path = p.T(field);
        var fallback = p.kind.Field(field)!.defaultText;
        // Reached only for a path that differs from the default and resolves to a level file that
        // exists on disk.
        if (path != fallback && Assets.ResolveFile(path, LevelFile.extension) is { } levelFile && File.Exists(levelFile))
        {
            // a whole level is no projectile: the launcher would never fire
            Log.Warning(new LevelProblem(file.source, p.index, p.label, p.kind.name,
                $"\"{field}\": \"{path}\" is a level, not a projectile; \"{fallback}\" is used", isError: false).ToString());
            return Assets.Load<Template>(fallback);
        }
        // asked first, so the store adds no line of its own to the one below
        var t = path == fallback || Assets.Exists<Template>(path) ? Assets.Load<Template>(path) : null;
        // Can still be null when the default template itself does not load; no other one is tried
        // then.
        if (t is not null || path == fallback) return t;
        Log.Warning(new LevelProblem(file.source, p.index, p.label, p.kind.name,
            $"\"{field}\": no template \"{path}\" in the store; \"{fallback}\" is used", isError: false).ToString());
        return Assets.Load<Template>(fallback);
    }

    /// <summary>A rolling-ball launcher: a chute around the ball's start (the ball slides out through its front
    /// cap), with the preview ball inside; it hangs where it is placed.</summary>
    static GameObject RollingBallLauncher(LevelFile file, LevelPiece p, Transform level)
    {
        var go = Piece("RollingBallSpawner", level);
        var c = go.AddComponent<ControllerRollingBallSpawner>();
        // Called before fixedScale is used, as the file may set that field.
        SetValues(c, p);
        c.rollingBall = Projectile(file, p, "rollingBall");
        var s = c.fixedScale;
        float d = ProjectileTemplates.rollingBallSize;
        var look = LevelLooks.Get(Looks(p, LevelLooks.Launcher)[0]);
        // The cylinder's axis is its local y, and the turn below lays it along z. That is why the
        // scale lists x, then the length from s.Z, then s.Y. The 0.3 leaves room around the ball.
        var chute = Solid(go.transform, "Chute", PartMeshes.Cylinder("Chute", 24, capsSubMesh: 1), new Vector3(0, 0, -0.35f * s.Z),
            new Vector3((d + 0.3f) * s.X, 1.5f * s.Z, (d + 0.3f) * s.Y), ignoreRaycast, look, look);
        chute.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
        // The preview ball sits at the piece's origin, where the chute is built around it, and has
        // no collider.
        var dummy = Solid(go.transform, "ballDummy", PartMeshes.Sphere("Rolling Ball", 20, 12), Vector3.Zero, new Vector3(d), ignoreRaycast,
            LevelLooks.Get(LevelLooks.RollingBall));
        c.ballDummy = dummy;
        return go;
    }

    /// <summary>A portal lane: bullets run from the start portal to the end portal, each half a unit inside the
    /// lane's ends along the piece's z.</summary>
    static GameObject PortalLane(LevelFile file, LevelPiece p, Transform level)
    {
        var go = Piece("BulletBallSpawner2", level);
        var c = go.AddComponent<ControllerBulletBallSpawner2>();
        SetValues(c, p);
        c.bulletBall = Projectile(file, p, "bulletBall");
        // A bulletRange of 10 gives 4.5: the portals stand at -4.5 and 4.5 in a lane that ends at
        // -5 and 5.
        float half = c.bulletRange / 2 - 0.5f;
        c.spawner = Child(go.transform, "spawner", new Vector3(0, 0, -half));
        c.receiver = Child(go.transform, "receiver", new Vector3(0, 0, half));
        var look = LevelLooks.Get(Looks(p, LevelLooks.Portal)[0]);
        var ring = PartMeshes.Cylinder("Portal", 32, capsSubMesh: 1);
        // Shared by both ends, so they differ only in name and place. The quarter turn makes the
        // flat discs face along the lane.
        GameObject Portal(string name, float z)
        {
            var portal = Solid(go.transform, name, ring, new Vector3(0, 0, z), new Vector3(ProjectileTemplates.bulletBallSize + 0.7f, 0.08f, ProjectileTemplates.bulletBallSize + 0.7f),
                ignoreRaycast, look, look);
            portal.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
            return portal;
        }
        c.startPortal = Portal("Start Portal", -half);
        c.endPortal = Portal("End Portal", half);
        return go;
    }

    /// <summary>A shooter: a barrel whose muzzle is the piece's place, firing along its z; it stays in the level.</summary>
    static GameObject Shooter(LevelFile file, LevelPiece p, Transform level)
    {
        var go = Piece("BulletBallSpawner", level);
        var c = go.AddComponent<ControllerBulletBallSpawner>();
        SetValues(c, p);
        c.bulletBall = Projectile(file, p, "bulletBall");
        // Read after SetValues, so a scale given in the file is in effect.
        var s = c.fixedScale;
        var look = LevelLooks.Get(Looks(p, LevelLooks.Launcher)[0]);
        // The barrel is 0.2 wider than the bullet.
        float d = ProjectileTemplates.bulletBallSize + 0.2f;
        // As with the chute, the scale's middle value is the length, because the cylinder is
        // turned onto z below. The centre is set back so that the barrel lies mostly behind the
        // piece's origin.
        var barrel = Solid(go.transform, "Barrel", PartMeshes.Cylinder("Barrel", 24, capsSubMesh: 1), new Vector3(0, 0, -0.5f * s.Z),
            new Vector3(d * s.X, 1.2f * s.Z, d * s.Y), ignoreRaycast, look, look);
        barrel.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
        // At s.Z = 1 the breech covers -1.5 to -1 on z, closing off the rear of the barrel.
        Solid(go.transform, "Breech", PartMeshes.Cube("Breech"), new Vector3(0, 0, -1.25f * s.Z), new Vector3(1.1f * s.X, 1.1f * s.Y, 0.5f * s.Z),
            ignoreRaycast, look);
        return go;
    }

    // ---- parts ----

    /// <summary>A pad of floor block under a start, finish or checkpoint: its picture once across the top.</summary>
    static void Pad(Transform parent, string name, float L, float W, Vector3 at, string[] looks)
    {
        var data = PartMeshes.FloorBlock();
        var mesh = data.ToMesh();
        // A fixed size of 4 by 4 is tiled whatever the pad's real size, so the picture is
        // stretched to cover the top once instead of repeating.
        UvTiling.Box(mesh, 4f, 4f);
        var pad = new GameObject(name) { layer = terrain };
        pad.transform.SetParent(parent, false);
        // Lowered by half a floor height, so the pad lies under the given point and not around it.
        pad.transform.localPosition = at + new Vector3(0, -fh / 2, 0);
        pad.transform.localScale = new Vector3(W, 4 * fh, L);
        pad.AddComponent<MeshFilter>().sharedMesh = mesh;
        pad.AddComponent<MeshRenderer>().sharedMaterials = LevelLooks.Get(looks);
        var box = pad.AddComponent<BoxCollider>();
        // The bounds are those of the unscaled mesh; the object's scale enlarges the collider
        // together with the picture.
        box.size = data.bounds.size;
        box.center = data.bounds.center;
    }

    /// <summary>
    /// The position is local to the parent; rotation and scale stay at their defaults for the
    /// caller to change.
    /// </summary>
    static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Despite the name it adds no collider; callers that need contact add one. The materials are
    /// given in the order of the mesh's sub-meshes.
    /// </summary>
    static GameObject Solid(Transform parent, string name, PartMeshData mesh, Vector3 at, Vector3 scale, int layer, params Material[] materials)
    {
        var go = Child(parent, name, at);
        go.layer = layer;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh();
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return go;
    }

    /// <summary>
    /// Index 0 holds "prisma1" and index 3 "prisma4"; an entry may be null.
    /// </summary>
    static Mesh?[] Prisms(PieceTree tree) => Enumerable.Range(1, 4).Select(i => tree.Mesh("prisma" + i)).ToArray();

    static void Drop(PieceTree tree, string field)
    {
        var t = tree.Part(field);
        if (t is not null) EngineObject.DestroyImmediate(t.gameObject);
        // The entry goes as well, so that Part and Wire do not come upon the destroyed object.
        tree.parts.Remove(field);
    }

    /// <summary>The piece's own looks for its main part where the file sets them, else the kind's.</summary>
    static string[] Looks(LevelPiece p, params string[] kindLooks)
    {
        if (p.looks is null) return kindLooks;
        // Copied, so the caller's array stays as it was.
        var r = (string[])kindLooks.Clone();
        // Stops at the shorter list, and null entries keep the kind's look: kind looks A, B with
        // file looks null, C, D give A, C.
        for (int i = 0; i < r.Length && i < p.looks.Length; i++)
            if (p.looks[i] is { } l) r[i] = l;
        return r;
    }

    /// <summary>
    /// Does nothing for a missing part, so callers can name optional parts without checking. The
    /// layer is set even when the part has no renderer.
    /// </summary>
    static void Dress(PieceTree tree, string field, int layer, params string[] looks)
    {
        var t = tree.Part(field);
        if (t is null) return;
        t.gameObject.layer = layer;
        var r = t.GetComponent<MeshRenderer>();
        if (r is not null) r.sharedMaterials = LevelLooks.Get(looks);
    }

    /// <summary>A box collider around the part's mesh.</summary>
    static void Box(PieceTree tree, string field)
    {
        var t = tree.Part(field);
        if (t is null) return;
        var box = t.gameObject.AddComponent<BoxCollider>();
        var mesh = t.GetComponent<MeshFilter>()?.sharedMesh;
        // Without a mesh the collider stays, with its default size.
        if (mesh is null) return;
        // Refreshed first, so the box fits the vertices as they are now.
        mesh.RecalculateBounds();
        box.center = mesh.bounds.center;
        box.size = mesh.bounds.size;
    }

    /// <summary>A capsule along the part's own y, of diameter 1 and the given height.</summary>
    static void Capsule(PieceTree tree, string field, float height)
    {
        var t = tree.Part(field);
        if (t is null) return;
        var c = t.gameObject.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        c.height = height;
        // Direction 1 is the y axis.
        c.direction = 1;
    }

    /// <summary>A convex collider of the part's own mesh (the wedges, whose box would stand out of the slope).</summary>
    static void Hull(PieceTree tree, string field)
    {
        var t = tree.Part(field);
        var mesh = t?.GetComponent<MeshFilter>()?.sharedMesh;
        // Without a mesh no collider is added, unlike Box, which keeps a default one.
        if (t is null || mesh is null) return;
        var c = t.gameObject.AddComponent<MeshCollider>();
        c.convex = true;
        c.sharedMesh = mesh;
    }

    /// <summary>
    /// The body goes on the named part and not on the piece's root, so that part moves by itself. A
    /// missing part is skipped.
    /// </summary>
    static void Body(PieceTree tree, string field, bool kinematic)
    {
        var t = tree.Part(field);
        if (t is null) return;
        var rb = t.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
    }

    // ---- controller fields ----

    /// <summary>Every part whose field name the controller has goes into that field.</summary>
    static void Wire(ControllerGeneric c, PieceTree tree)
    {
        // Fields are matched by name at run time, so renaming a public controller field or a
        // template part breaks the link without an error.
        var type = c.GetType();
        foreach (var (field, part) in tree.parts)
        {
            // A bracket marks an element of an array, which has no field of that name.
            if (field.Contains('[')) continue;
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public);
            if (f is null || !part.IsAlive()) continue;
            // Only GameObject and Transform fields are filled; one of another type keeps its
            // value.
            if (f.FieldType == typeof(GameObject)) f.SetValue(c, part.gameObject);
            else if (f.FieldType == typeof(Transform)) f.SetValue(c, part);
        }
    }

    /// <summary>Every value whose name the controller has as a field goes into it.</summary>
    static void SetValues(ControllerGeneric c, LevelPiece p)
    {
        var type = c.GetType();
        foreach (var (name, v) in p.values)
        {
            // A value without a matching public field is skipped, so a kind may have values that
            // only the layouts use.
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (f is null) continue;
            var t = f.FieldType;
            // Converts by the field's type: 2.7 becomes 2 in an int or enum field, and a number
            // other than 0 becomes true in a bool. Fields of other types are left unchanged.
            object? value = t == typeof(float) ? (float)v
                : t == typeof(int) ? (int)v
                : t == typeof(bool) ? v != 0
                : t.IsEnum ? Enum.ToObject(t, (int)v)
                : null;
            if (value is not null) f.SetValue(c, value);
        }
        // Vectors go only into Vector3 fields; this is how a file can set a controller's
        // fixedScale.
        foreach (var (name, v) in p.vectors)
            if (type.GetField(name, BindingFlags.Instance | BindingFlags.Public) is { } f && f.FieldType == typeof(Vector3)) f.SetValue(c, v);
    }
}
