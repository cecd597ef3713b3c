/*
 * Checks how the pieces of the level "Statics" turn into plain, named objects when the level is
 * baked, how controllers set names and static marks, and what differs while authoring. `w`
 * supplies the engine world: `Level` builds the hierarchy, `Bake`, `Start` or a fired event drives
 * it, and the tests then look the results up with `Named`, `Part` or `Find`. Lookups go by name,
 * so the exact strings, double spaces included, are part of what is tested. The tests of
 * `SetNames` and `SetStatic` build bare objects and call the controller directly, without a bake.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class StaticBakeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a case starts with its own world and
    /// `Dispose` takes it down afterwards. The field is set before the test body runs, so cases
    /// that only call `new GameObject` have a world around them too.
    /// </summary>
    readonly PieceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Lists direct children only, so finding a part's name here shows that the part was moved out
    /// of its piece up to the level root. Children that are destroyed but still listed are left
    /// out.
    /// </summary>
    static string[] RootChildren(GameObject level) =>
        level.transform.Children().Where(t => t.IsAlive()).Select(t => t.gameObject.name).ToArray();

    [Fact]
    public void Every_static_piece_bakes_into_named_parts_under_the_level_and_its_controller_goes()
    {
        var level = w.Level("Statics");
        w.Bake(level);

        var names = RootChildren(level);
        // floors, slopes (the slippery tag of the piece object, not of the slab, names them), walls, pipes, ramps
        foreach (var n in new[] { "FloorBlock", "FloorBlockSlippery", "FloorSlope", "FloorSlopePrism1", "FloorSlopePrism4", "rim", "Wall",
                     "Decoration", "PipeMiddle", "PipeCornerMiddle", "PipeCornerPrism1", "PipeCornerPrism4", "PipeSlopeMiddle",
                     "PipeSlopePrism3", "RampFlat", "RampCurved", "RampCircular", "cub - BUMPS", "CameraViewSwitch", "ButtonBody",
                     "ButtonActivator", "Checkpoint  3", "Checkpoint", "Checkpoint Trigger  0", "Checkpoint Particles  0",
                     "Checkpoint Body  0", "Checkpoint Dummy Ball  0", "Level Start", "Level Finish" })
            Assert.Contains(n, names);
        Assert.Equal(4, names.Count(n => n == "FloorBlock"));   // F1, F2, F3 and the bumpy floor
        Assert.Equal(2, names.Count(n => n == "FloorBlockSlippery"));
        // the piece objects are gone; only the ramp's guide went with its piece
        foreach (var gone in new[] { "F1", "S1", "W1", "P1", "P2", "R1", "B1", "V1", "Button", "CP1", "CP2", "CI1", "CP  3", "ramp guide" })
            Assert.Empty(PieceWorld.Named(level, gone));
        Assert.DoesNotContain(names, n => n.StartsWith("will_destroy_", StringComparison.Ordinal));
        // Searches the whole hierarchy, unlike `names`, so a controller left on a nested object
        // would be found too.
        Assert.Empty(level.GetComponentsInChildren<ControllerFloor>());
        Assert.Empty(level.GetComponentsInChildren<ControllerRamp>());

        // start and finish lose only their controller
        var start = PieceWorld.Part(level, "Level Start");
        Assert.Null(start.GetComponent<ControllerLevelStart>());
        Assert.NotNull(start.GetComponent<LevelStart>());
        Assert.NotNull(start.transform.Find("pad"));
        Assert.Null(PieceWorld.Part(level, "Level Finish").GetComponent<ControllerLevelEnd>());

        // markers are not baked and stay
        foreach (var m in new[] { "Ball spawn", "Fixed", "CP spawn", "Mobile target", "Slope target" })
            Assert.NotNull(PieceWorld.Part(level, m).GetComponent<ControllerGeneric>());

        // world poses are kept while flattening: the yawed floor and the tilted slope
        var f2 = PieceWorld.Named(level, "FloorBlock").Single(g => MathF.Abs(g.transform.position.X - 10f) < 1e-4f);
        // The baked floors share one name, so the yawed one was picked out above by its world
        // position, X = 10.
        Assert.Equal(90f, f2.transform.eulerAngles.Y, 3);
        // `lossyScale` is the scale in the world, so the size has to survive the change of parent,
        // not just the local scale.
        Assert.Equal(new Vector3(2, 0.5f, 6), f2.transform.lossyScale);
        // A tilt of -20 degrees about X reads back as 360 - 20 = 340.
        Assert.Equal(340f, PieceWorld.Part(level, "FloorSlope").transform.eulerAngles.X, 3);
        Assert.True(PieceWorld.Part(level, "cub - BUMPS").transform.childCount == 3);
    }

    [Fact]
    public void Bumps_are_frozen_and_checkpoints_camera_views_and_buttons_get_their_values()
    {
        var level = w.Level("Statics");
        w.Bake(level);

        Assert.True(level.GetComponentInChildren<BumpySurface>()!.freeze);

        // the checkpoint: number, a marker at the spawn pose under the trigger box, the old marker gone, the box static
        var box = PieceWorld.Part(level, "Checkpoint  3");
        var cp = box.GetComponent<CheckPointOnContact>()!;
        Assert.Equal(3, cp.checkPointNumber);
        Assert.NotNull(cp.spawnPointObject);
        Assert.Equal("generated temporary spawn point", cp.spawnPointObject!.name);
        Assert.Same(box.transform, cp.spawnPointObject.transform.parent);
        // A world position, although the marker is now a child of the box; the small tolerance
        // absorbs rounding from the conversion between the two spaces.
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 141), cp.spawnPointObject.transform.position) < 1e-4f);
        Assert.Equal(45f, cp.spawnPointObject.transform.eulerAngles.Y, 3);
        Assert.Empty(PieceWorld.Named(level, "spawn"));
        Assert.True(box.isStatic);
        // Number -1 adds no suffix to the name, which is why this box is found as plain
        // "Checkpoint".
        Assert.Equal(-1, PieceWorld.Part(level, "Checkpoint").GetComponent<CheckPointOnContact>()!.checkPointNumber);

        Assert.Equal(0, PieceWorld.Part(level, "Checkpoint Trigger  0").GetComponent<CheckpointInstant>()!.checkPointNumber);

        // the camera view: a trigger with the authored mode, no longer drawn
        var view = PieceWorld.Part(level, "CameraViewSwitch");
        Assert.Equal(CameraHorizontalFollowMode.fix, view.GetComponent<CameraViewTrigger>()!.cameraViewType);
        // Renderer and filter are gone while the collider stays, so the view still reacts to
        // contact without being visible.
        Assert.Null(view.GetComponent<MeshRenderer>());
        Assert.Null(view.GetComponent<MeshFilter>());
        Assert.True(view.GetComponent<BoxCollider>()!.isTrigger);
    }

    /// <summary>
    /// C# does not range-check a cast to an enum, so the last two rows can pass 0 and 7, which must
    /// end in the plain name "Ramp" and not throw.
    /// </summary>
    [Theory]
    [InlineData(JumpRampType.Flat, "RampFlat")]
    [InlineData(JumpRampType.Curved, "RampCurved")]
    [InlineData(JumpRampType.Circular, "RampCircular")]
    [InlineData((JumpRampType)0, "Ramp")]
    [InlineData((JumpRampType)7, "Ramp")]
    public void A_ramp_is_named_by_its_type(JumpRampType type, string name)
    {
        var piece = new GameObject("ramp piece");
        var ramp = new GameObject("ramp");
        ramp.transform.SetParent(piece.transform);
        var c = piece.AddComponent<ControllerRamp>();
        c.ramp = ramp;
        c.rampType = type;
        c.SetNames();
        Assert.Equal(name, ramp.name);
    }

    [Theory]
    [InlineData(-1, "CP", "Checkpoint")]
    [InlineData(0, "CP  0", "Checkpoint  0")]
    [InlineData(12, "CP  12", "Checkpoint  12")]
    public void Checkpoint_names_carry_two_spaces_and_the_number_unless_it_is_minus_one(int n, string piece, string trigger)
    {
        var go = new GameObject("checkpoint piece");
        var box = new GameObject("box");
        var c = go.AddComponent<ControllerCheckPoint>();
        c.triggerBox = box;
        c.checkPointNumber = n;
        // One call names both objects from the same number: 12 gives "CP  12" for the piece and
        // "Checkpoint  12" for its trigger box.
        c.SetNames();
        Assert.Equal(piece, go.name);
        Assert.Equal(trigger, box.name);
    }

    [Fact]
    public void Another_levels_in_place_event_leaves_the_piece_which_bakes_on_its_own_levels_event()
    {
        var level = w.Level("Statics");
        var other = new GameObject("Other level");
        // The event is static and reaches the controllers of every level, so each has to compare
        // the transform passed with its own level.
        LevelController.FireLevelInPlace(other.transform);
        // Gives a bake started by mistake a frame to show itself before F1 is looked for.
        w.Steps(1);
        Assert.NotNull(level.transform.Find("F1"));
        w.Bake(level);
        Assert.Null(level.transform.Find("F1"));
        // a second in-place event of the same level bakes nothing twice
        w.Bake(level);
        Assert.Equal(4, PieceWorld.Named(level, "FloorBlock").Length);
    }

    [Fact]
    public void A_piece_missing_a_part_logs_one_line_naming_level_and_piece_is_skipped_and_the_level_still_becomes_ready()
    {
        var level = w.Level("Statics");
        var slope = level.transform.Find("S1")!.GetComponent<ControllerFloorSlope>()!;
        // Two ways of missing a part: `prisma2` still refers to an object that has been destroyed,
        // `prisma3` is plain null. Both have to be recognised and reported.
        EngineObject.DestroyImmediate(slope.prisma2);
        slope.prisma3 = null;
        bool ready = false;
        // Subscribed before the start so that the event is not missed. `|=` keeps the result true
        // even if another level reports ready later.
        LevelController.LevelReadyEvent += t => ready |= t == level.transform;

        w.Start(level);

        // Filters by the quoted piece name, so unrelated log lines do not count; the single match
        // must then name both missing parts, not one line for each.
        var lines = w.log.Texts.Where(l => l.Contains("\"S1\"")).ToList();
        Assert.Single(lines);
        Assert.Contains("Level \"Statics\"", lines[0]);
        Assert.Contains("ControllerFloorSlope", lines[0]);
        Assert.Contains("\"prisma2\", \"prisma3\"", lines[0]);
        Assert.True(ready);
        // the skipped piece keeps its object, controller and parts as they were
        Assert.NotNull(level.transform.Find("S1/cub"));
        Assert.NotNull(level.transform.Find("S1")!.GetComponent<ControllerFloorSlope>());
        // the others baked and combined
        Assert.NotNull(level.transform.Find("Floors Combined"));
    }

    [Fact]
    public void Static_marks_change_only_when_the_state_changes()
    {
        var piece = new GameObject("wall");
        var cube = new GameObject("cube");
        var c = piece.AddComponent<ControllerWall>();
        c.cube = cube;
        // Set behind the controller's back, so the cube says true while the controller's stored
        // state is false. Only this disagreement makes the skipped call below visible.
        cube.isStatic = true;
        c.SetStatic(false);   // same as the stored state: nothing happens
        Assert.True(cube.isStatic);
        // Moves the stored state from false to true, so the `SetStatic(false)` that follows is a
        // real change and reaches the cube.
        c.SetStatic(true);
        Assert.True(c.staticState);
        c.SetStatic(false);
        Assert.False(cube.isStatic);
    }

    [Fact]
    public void The_edit_time_operations_return_at_once_in_a_running_game_and_handles_remove_themselves()
    {
        var piece = new GameObject("piece");
        var c = piece.AddComponent<ControllerFloor>();
        Assert.False(c.IsRemoteControlActive());
        Assert.Null(c.GetLevelParent());
        // The controller has no parts assigned; the three calls only have to return without
        // throwing.
        c.Setup();
        c.SetupUVs();
        c.SetupRemoteControl();

        var handle = new GameObject("handle").AddComponent<RemoteControl>();
        // Handle and piece refer to each other, so the checks below also show that removing the
        // handle does not take the piece with it.
        handle.controller = piece;
        c.remoteControl = handle;
        w.Steps(1);
        Assert.False(handle.IsAlive());
        Assert.True(piece.IsAlive());
    }

    [Fact]
    public void While_authoring_controllers_do_not_listen_handles_stay_and_a_bake_called_by_a_tool_removes_at_once()
    {
        // Switched on before the level is built, so its components already come to life in edit
        // mode.
        w.host.engine.inEditMode = true;
        var level = w.Level("Statics");
        var floor = level.transform.Find("F1")!.GetComponent<ControllerFloor>()!;
        var handle = new GameObject("handle").AddComponent<RemoteControl>();
        handle.controller = floor.gameObject;
        // The same event that bakes the level in a running game; here, F1 must still exist two
        // steps later.
        LevelController.FireLevelInPlace(level.transform);
        w.Steps(2);
        // the edit step keeps the piece, now under the editor's level root "LEVEL"
        Assert.NotNull(GameObject.Find("F1"));
        Assert.True(handle.IsAlive());

        // No step runs between this call and the checks, so the piece must be destroyed within the
        // call, not at the end of a frame.
        floor.PrepareForGame();
        Assert.False(floor.gameObject.IsAlive());
        Assert.NotNull(GameObject.Find("FloorBlock"));
        w.host.engine.inEditMode = false;
    }
}
