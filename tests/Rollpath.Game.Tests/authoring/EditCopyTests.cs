/*
 * Checks edits that spread beyond the piece they are made on: copying one piece's handle to
 * another, scaling a lane, and objects that appear or vanish with the level or with play mode.
 * Most tests open a level, run some frames so handles and panels exist, make the edit and compare.
 * Some checks come straight after the call and others after more frames, which separates what
 * happens at once from what the frame update carries over. The last class covers the spawn marker
 * of a newly added checkpoint.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>Copies between pieces, the level root, the lane's length, and the scaffolding that goes in play.</summary>
public class EditCopyTests
{
    /// <summary>
    /// Pieces to copy between come in pairs set 10 apart on x, and the source gives a value the
    /// target leaves out, such as speed 7 on A, so a copy that did nothing would be noticed.
    /// </summary>
    const string Two = """
        { "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 60] },
          { "kind": "Floor", "name": "Base", "position": [0, 0, 10], "length": 8, "width": 8 },
          { "kind": "Conveyor", "name": "A", "position": [0, 0, 20], "length": 6, "width": 2, "speed": 7 },
          { "kind": "Conveyor", "name": "B", "position": [10, 0, 20], "length": 4, "width": 4 },
          { "kind": "CheckPoint", "name": "C1", "position": [0, 0, 30] },
          { "kind": "CheckPoint", "name": "C2", "position": [10, 0, 30] },
          { "kind": "PlatformTemporary", "name": "T1", "position": [0, 0, 40], "length": 2, "width": 2, "fadeTime": 5 },
          { "kind": "PlatformTemporary", "name": "T2", "position": [10, 0, 40], "length": 2, "width": 2 },
          { "kind": "BulletBallSpawner2", "name": "Lane", "position": [0, 1, 50] }
        ] }
        """;

    [Fact]
    public void Copying_a_belt_takes_pose_scale_parent_alignments_and_the_panels_values()
    {
        using var w = new EditWorld();
        var s = w.Open(Two);
        w.Frame(3);
        var a = EditWorld.HandleOf(w.Piece(s, "A"));
        var bPiece = w.Piece(s, "B");
        // Giving A a parent and a Y alignment first makes both visible in the copy. The frame then
        // lets A snap, so its settled pose is the one copied.
        a.SetPlacementParent(EditWorld.HandleOf(w.Piece(s, "Base")));
        (a.alignY, a.alignYOffset) = (BoxAlignment.RightOut, 0.25f);
        w.Frame();
        bPiece.GetComponent<ControllerGeneric>()!.CopyFromRemoteControl(a);
        var b = EditWorld.HandleOf(bPiece);
        Assert.Equal(a.transform.position, b.transform.position);
        Assert.Equal(a.transform.localScale, b.transform.localScale);
        Assert.Same(a.placementParent, b.placementParent);
        Assert.Equal((BoxAlignment.RightOut, 0.25f), (b.alignY, b.alignYOffset));
        Assert.Equal(7f, b.GetComponent<PresetsConveyor>()!.speed);
        // The handle and panel checks above hold right after the copy; the controller's speed and
        // the level's length are read after these frames.
        w.Frame(3);
        Assert.Equal(7f, w.Piece(s, "B").GetComponent<ControllerConveyor>()!.speed);
        Assert.Equal(6f, w.Piece(s, "B").GetComponent<EditorPiece>()!.piece!.F("length"));

        // a value copied from the controller goes to this controller and to this handle's panel
        var t2 = w.Piece(s, "T2").GetComponent<ControllerPlatformTemporary>()!;
        t2.CopyFromRemoteControl(EditWorld.HandleOf(w.Piece(s, "T1")));
        // No frame runs between the copy and these checks, so the controller and the panel must
        // both be written by the call itself.
        Assert.Equal(5f, t2.fadeTime);
        Assert.Equal(5f, EditWorld.HandleOf(t2.gameObject).GetComponent<PresetsPlatformTemporary>()!.fadeTime);
    }

    [Fact]
    public void Copying_a_checkpoint_moves_the_targets_spawn_marker_to_the_sources_and_clears_its_alignments()
    {
        using var w = new EditWorld();
        var s = w.Open(Two);
        w.Frame(3);
        var c1 = w.Piece(s, "C1");
        var sourceMarker = EditWorld.HandleOf(c1).GetComponent<PresetsCheckPoint>()!.controllerSpawn!;
        // The marker is put off its checkpoint's centre. The target's marker must end at this same
        // world position, not at the same offset from where C2 stood at x = 10.
        w.run.Move(sourceMarker.remoteControl!.gameObject, new Vector3(1, 0.5415f, 31));
        w.run.Turn(sourceMarker.remoteControl.gameObject, MathEx.Euler(0, 90, 0));
        w.Frame(2);
        var c2 = w.Piece(s, "C2").GetComponent<ControllerCheckPoint>()!;
        var marker = EditWorld.HandleOf(c2.gameObject).GetComponent<PresetsCheckPoint>()!.controllerSpawn!.remoteControl!;
        // Center is set so that clearing it can be seen. If it stayed, the next frames would pull
        // the marker from x = 1 to its checkpoint's x = 0, which the last check would catch.
        marker.alignX = BoxAlignment.Center;
        c2.CopyFromRemoteControl(EditWorld.HandleOf(c1));
        Assert.Equal(BoxAlignment.None, marker.alignX);
        Assert.Equal(new Vector3(1, 0.5415f, 31), marker.transform.position);
        Assert.Equal(EditWorld.HandleOf(c1).transform.position, EditWorld.HandleOf(c2.gameObject).transform.position);
        w.Frame(2);
        Assert.True(Vector3.Distance(new Vector3(1, 0.5415f, 31), c2.spawnPoint!.transform.position) < 1e-4f);
    }

    [Fact]
    public void Copying_a_sloped_shuttle_redirects_links_to_the_sources_start_marker_to_its_own()
    {
        using var w = new EditWorld();
        var s = w.Open(Two);
        var a = s.Add("PlatformMobileSlope", new Vector3(0, 0, 80))!;
        var b = s.Add("PlatformMobileSlope", new Vector3(20, 0, 80))!;
        w.Frame(3);
        var ah = EditWorld.HandleOf(a);
        var bh = EditWorld.HandleOf(b);
        var aPanel = ah.GetComponent<PresetsPlatformMobileSlope>()!;
        var bPanel = bh.GetComponent<PresetsPlatformMobileSlope>()!;
        (ah.alignXOffset, aPanel.lockHeight) = (1.5f, true);
        a.GetComponent<ControllerPlatformMobileSlope>()!.speed = 3f;
        b.GetComponent<ControllerPlatformMobileSlope>()!.CopyFromRemoteControl(ah);
        // A's handle hangs on A's own start marker. Copying that link as it is would tie B's
        // platform to A's marker, so it must be replaced by B's start marker while the alignments
        // and offset are taken over.
        Assert.Same(bPanel.controllerStart!.remoteControl, bh.placementParent);
        Assert.Equal((BoxAlignment.Center, BoxAlignment.RightIn, BoxAlignment.RightOut, 1.5f), (bh.alignX, bh.alignY, bh.alignZ, bh.alignXOffset));
        Assert.Same(bPanel.controllerStart.remoteControl, bPanel.controllerFinish!.remoteControl!.placementParent);
        Assert.True(bPanel.lockHeight);
        Assert.Equal(3f, b.GetComponent<ControllerPlatformMobileSlope>()!.speed);

        // a source handle hanging on something else passes that parent on
        var other = EditWorld.HandleOf(w.Piece(s, "Base"));
        ah.SetPlacementParent(other);
        b.GetComponent<ControllerPlatformMobileSlope>()!.CopyFromRemoteControl(ah);
        Assert.Same(other, bh.placementParent);
    }

    [Fact]
    public void Scaling_the_lane_sets_its_range_and_puts_its_ends_half_a_unit_inside_and_x_and_y_snap_back()
    {
        using var w = new EditWorld();
        var s = w.Open(Two);
        w.Frame(3);
        var rc = EditWorld.HandleOf(w.Piece(s, "Lane"));
        // The z scale of 6 becomes the range. The ends then lie at ±(6 / 2 - 0.5) = ±2.5, while
        // the 3 on x and y returns to 1.
        w.run.Scale(rc.gameObject, new Vector3(3, 3, 6));
        w.Frame(2);
        var lane = w.Piece(s, "Lane").GetComponent<ControllerBulletBallSpawner2>()!;
        Assert.Equal(6f, lane.bulletRange);
        Assert.Equal(new Vector3(1, 1, 6), rc.transform.localScale);
        Assert.Equal(-2.5f, lane.spawner!.transform.localPosition.Z, 4);
        Assert.Equal(2.5f, lane.receiver!.transform.localPosition.Z, 4);
    }

    [Fact]
    public void A_piece_at_the_scene_root_goes_under_a_new_level_root_which_goes_once_empty()
    {
        using var w = new EditWorld();
        // Both objects start without a parent, and one frame must gather them under a single LEVEL
        // object. The position check makes sure that reparenting does not move them in the world.
        var one = new GameObject("one");
        one.transform.position = new Vector3(1, 2, 3);
        one.AddComponent<ControllerFloor>();
        var two = new GameObject("two").AddComponent<ControllerWall>();
        w.Frame();
        var level = GameObject.Find("LEVEL")!;
        Assert.NotNull(level.GetComponent<LevelController>());
        Assert.NotNull(level.GetComponent<DestroyIfNoChildren>());
        Assert.Same(level.transform, one.transform.parent);
        Assert.Same(level.transform, two.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), one.transform.position);
        EngineObject.DestroyImmediate(one);
        EngineObject.DestroyImmediate(two.gameObject);
        // The root goes in a frame after its last child has been destroyed.
        w.Frame();
        Assert.Null(GameObject.Find("LEVEL"));
    }

    [Fact]
    public void Scaffolding_stays_while_editing_and_goes_in_play()
    {
        using var w = new EditWorld();
        var late = new GameObject("late");
        late.AddComponent<EditorTemporary>().lateDestroy = true;
        var early = new GameObject("early").AddComponent<EditorTemporary>();
        var select = new GameObject("select").AddComponent<SelectRemoteControl>();
        w.Frame(2);
        Assert.True(late.IsAlive() && early.IsAlive() && select.IsAlive());

        w.run.playing = true;
        var playOnly = new GameObject("p");
        playOnly.AddComponent<DestroyIfPlay>();
        // Adding the component does not remove the object at once, even in play; that takes the
        // next frame.
        Assert.True(playOnly.IsAlive());
        w.Frame();
        Assert.False(playOnly.IsAlive());
        Assert.False(early.IsAlive());
        Assert.False(select.IsAlive());
        // For SelectRemoteControl the component goes but its object stays, so both are checked.
        // For the late and playOnly variables it is the object itself that must be gone.
        Assert.True(select.gameObject.IsAlive());
        Assert.False(late.IsAlive());
    }
}

/// <summary>
/// Covers a checkpoint created by the editor, whose marker starts out centred on X and Z, unlike
/// one whose alignments were cleared by a copy.
/// </summary>
public class EditNewCheckpointTests
{
    [Fact]
    public void A_new_checkpoints_spawn_marker_is_centred_on_its_box_follows_it_and_cannot_leave_the_centre()
    {
        using var w = new EditWorld();
        var s = w.Open("""{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 40] } ] }""");
        var cp = s.Add("CheckPoint", new Vector3(2, 0, 10))!;
        w.Frame(3);
        var rc = EditWorld.HandleOf(cp);
        var marker = rc.GetComponent<PresetsCheckPoint>()!.controllerSpawn!;
        Assert.Same(marker.gameObject, cp.GetComponent<ControllerCheckPoint>()!.spawnPoint);
        Assert.Equal((BoxAlignment.Center, BoxAlignment.None, BoxAlignment.Center), (marker.remoteControl!.alignX, marker.remoteControl.alignY, marker.remoteControl.alignZ));
        w.run.Move(rc.gameObject, new Vector3(5, 0, 10));
        w.Frame(3);
        // The checkpoint moved from x = 2 to 5 and the marker followed on x, keeping its own
        // height of 0.5415.
        Assert.True(Vector3.Distance(new Vector3(5, 0.5415f, 10), marker.transform.position) < 1e-4f, marker.transform.position.ToString());
        // Asks for x = 9 and y = 1. The centred X axis pulls the marker back to 5, while the
        // unaligned Y axis keeps the new height.
        w.run.Move(marker.remoteControl.gameObject, new Vector3(9, 1, 10));
        w.Frame(3);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 10), marker.transform.position) < 1e-4f, marker.transform.position.ToString());
    }
}
