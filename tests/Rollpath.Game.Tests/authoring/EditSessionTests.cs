/*
 * Drives a level through an editor session and reads back what was saved. A test opens level text
 * or a file, lets the editor run some frames, changes a handle, a marker or a panel field, runs
 * more frames, then checks the pieces and the reparsed file. The order matters: an edit made on a
 * handle or panel reaches its piece in a later frame, so a frame stands between each such edit and
 * its assertions. Save writes to the session's path and keeps the earlier text beside it with
 * ".bak" added. The later classes cover unreadable files, the kinds the editor can add, and the
 * shipped levels.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>A level opened in the editor: handles for every piece, the piece following its handle (never the
/// reverse), sizes and panel values reaching the level, markers, and saving what was edited.</summary>
public class EditSessionTests
{
    /// <summary>
    /// Eight pieces, each named where a test looks it up by name. Marker and button positions are
    /// relative to their piece: the Shuttle stands at z 30 and its finish at local z 8, so that
    /// marker appears in the world at z 38.
    /// </summary>
    const string Small = """
        { "name": "Small", "pieces": [
          { "kind": "LevelStart" },
          { "kind": "Floor", "name": "F", "position": [0, 0, 10], "length": 8, "width": 4 },
          { "kind": "Conveyor", "name": "Belt", "position": [0, 0, 20], "length": 6, "width": 2, "speed": 3 },
          { "kind": "Trampoline", "name": "T", "position": [4, 0, 20] },
          { "kind": "CheckPoint", "name": "CP", "position": [0, 0, 14], "checkPointNumber": 1, "spawnPoint": { "position": [0, 0.5415, 0] } },
          { "kind": "PlatformMobile", "name": "Shuttle", "position": [0, 0, 30], "length": 4, "width": 4,
            "start": { "position": [0, 0, 0] }, "finish": { "position": [0, 0, 8] } },
          { "kind": "PlatformBalance", "name": "Saw", "position": [0, 0, 40], "lungime": 6, "latime": 2 },
          { "kind": "LevelFinish", "position": [0, 0, 50], "buttons": [ { "position": [-1.5, 0, -2] } ] }
        ] }
        """;

    /// <summary>
    /// Compares the levels built from the two texts, not the texts themselves, so the saved file
    /// may be laid out differently as long as it builds the same thing.
    /// </summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void Opening_a_level_editing_nothing_and_saving_it_gives_the_same_level_bit_for_bit(int n)
    {
        using var w = new EditWorld();
        var text = File.ReadAllText(EditWorld.LevelPrefab(n));
        var s = w.Open(text);
        // Several frames pass before saving, so that a change the editor makes by itself while
        // idle would show up in the comparison.
        w.Frame(5);
        Assert.All(s.Pieces(), p => Assert.True(EditWorld.HandleOf(p.gameObject).IsAlive(), p.piece!.name));
        Assert.True(s.Save());
        var saved = File.ReadAllText(s.path);
        w.run.playing = true;
        var before = LevelFile.Parse(text, "x.level.json");
        var after = LevelFile.Parse(saved, "x.level.json");
        Assert.Empty(after.problems);
        Assert.Equal(EditWorld.Built(before), EditWorld.Built(after));
        // Exit code 0 under --strict means the checker accepts the saved file, and the .bak must
        // still hold the opened text character for character.
        Assert.Equal(0, LevelCheck.Program.Run(new[] { "--strict", "--quiet", s.path }, new StringWriter()));
        Assert.Equal(text, File.ReadAllText(s.path + ".bak"));
        var warnings = w.log.AtLeast(LogLevel.Warning).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    [Fact]
    public void The_piece_follows_its_handle_and_a_piece_moved_directly_goes_back_to_its_handle()
    {
        using var w = new EditWorld();
        var s = w.Open(Small);
        w.Frame();
        var floor = w.Piece(s, "F");
        var rc = EditWorld.HandleOf(floor);
        Assert.Equal("rc0001 F", rc.gameObject.name);
        // A handle's scale carries the size of its piece: x is the width 4, z is the length 8, and
        // y is the floor's fixed 0.5.
        Assert.Equal(new Vector3(4, 0.5f, 8), rc.transform.localScale);
        Assert.Same(floor, rc.controller);
        Assert.Equal("Remotes", rc.transform.parent!.gameObject.name);

        w.run.Move(rc.gameObject, new Vector3(3, 1, 12));
        w.run.Turn(rc.gameObject, MathEx.Euler(0, 90, 0));
        w.Frame();
        Assert.Equal(new Vector3(3, 1, 12), floor.transform.position);
        // The dot product of two unit quaternions is 1 when they are equal, so this compares the
        // rotations while allowing for float rounding.
        Assert.True(Quaternion.Dot(MathEx.Euler(0, 90, 0), floor.transform.rotation) > 0.99999f);

        // Control runs one way only. A position written straight to the piece lasts until the next
        // frame, which puts it back at the handle, while the handle itself does not move.
        floor.transform.position = new Vector3(-50, 0, 0);
        w.Frame();
        Assert.Equal(new Vector3(3, 1, 12), floor.transform.position);
        Assert.Equal(new Vector3(3, 1, 12), rc.transform.position);

        // with the handle inactive the piece stays where it is while the handle moves
        rc.isActive = false;
        w.run.Move(rc.gameObject, new Vector3(9, 9, 9));
        w.Frame();
        Assert.Equal(new Vector3(3, 1, 12), floor.transform.position);
    }

    [Fact]
    public void Scaling_a_handle_resizes_the_piece_within_its_bounds_and_a_fixed_size_piece_snaps_back()
    {
        using var w = new EditWorld();
        var s = w.Open(Small);
        w.Frame();
        var rc = EditWorld.HandleOf(w.Piece(s, "F"));
        // The y of 3 has no size to go to on a floor, so it falls back to 0.5 after the frame,
        // while x and z become the width 6 and the length 12.
        w.run.Scale(rc.gameObject, new Vector3(6, 3, 12));
        w.Frame();
        // The piece is looked up again by name after the resize instead of reusing an object found
        // earlier. The handle has to be the same object throughout, since selection and chained
        // placements refer to handles.
        var floor = w.Piece(s, "F");
        Assert.Same(rc, EditWorld.HandleOf(floor));
        Assert.Equal((12.0, 6.0), (floor.GetComponent<EditorPiece>()!.piece!.values["length"], floor.GetComponent<EditorPiece>()!.piece!.values["width"]));
        Assert.Equal(new Vector3(6, 0.5f, 12), rc.transform.localScale);
        var block = floor.GetComponent<ControllerFloor>()!.cub!;
        Assert.Equal(6f, block.GetComponent<MeshRenderer>()!.bounds.size.X, 3);

        // below the kind's minimum: held there
        w.run.Scale(rc.gameObject, new Vector3(0, 1, -3));
        w.Frame();
        Assert.Equal(new Vector3(0.0001f, 0.5f, 0.0001f), rc.transform.localScale);

        var t = EditWorld.HandleOf(w.Piece(s, "T"));
        Assert.Equal(TrampolineGeometry.fixedScale, t.transform.localScale);
        // Both the transform and the handle's own scale field must return to the fixed scale; if
        // only one did, the two would disagree about the size.
        w.run.Scale(t.gameObject, new Vector3(5, 5, 5));
        w.Frame();
        Assert.Equal(TrampolineGeometry.fixedScale, t.transform.localScale);
        Assert.Equal(TrampolineGeometry.fixedScale, t.scale);
    }

    [Fact]
    public void Panel_values_reach_the_controller_after_the_editor_frame_bounded_and_are_saved()
    {
        using var w = new EditWorld();
        var s = w.Open(Small);
        w.Frame();
        w.Frame();
        var belt = EditWorld.HandleOf(w.Piece(s, "Belt"));
        var panel = belt.GetComponent<PresetsConveyor>()!;
        Assert.Equal(3f, panel.speed);  // the controller's value, not the panel's start value
        // SetField accepts 40 and returns true although it is out of range. The bound is applied
        // in the following frame, which corrects the panel, passes 25 to the controller and logs
        // the change.
        Assert.True(EditRunner.SetField(panel, "speed", 40));
        w.Frame();
        Assert.Equal(25f, panel.speed);
        Assert.Equal(25f, w.Piece(s, "Belt").GetComponent<ControllerConveyor>()!.speed);
        Assert.Contains(w.log.Texts, l => l.Contains("speed 40 is out of [-25, 25]; set to 25", StringComparison.Ordinal));
        // The lower end of the same range: -30 becomes -25, so a belt may run backwards at up to
        // the same speed.
        EditRunner.SetField(panel, "speed", -30);
        w.Frame();
        Assert.Equal(-25f, panel.speed);

        // a see-saw angle above the level format's bound is clamped with a log line
        var saw = EditWorld.HandleOf(w.Piece(s, "Saw")).GetComponent<PresetsPlatformBalance>()!;
        EditRunner.SetField(saw, "unghiMaxim", 200f);
        // While autoMovement is off the controller stays at 10 and the 77 waits in the panel.
        // Turning autoMovement on below is what lets the 77 through.
        EditRunner.SetField(saw, "autoMovementSpeed", 77f);
        w.Frame(2);
        Assert.Contains(w.log.Texts, l => l.Contains("\"unghiMaxim\" 200 is above the bound 90; clamped to 90", StringComparison.Ordinal));
        Assert.Equal(90f, w.Piece(s, "Saw").GetComponent<ControllerPlatformBalance>()!.unghiMaxim);
        Assert.Equal(10f, w.Piece(s, "Saw").GetComponent<ControllerPlatformBalance>()!.autoMovementSpeed);
        EditRunner.SetField(saw, "autoMovement", true);
        w.Frame(2);
        Assert.Equal(77f, w.Piece(s, "Saw").GetComponent<ControllerPlatformBalance>()!.autoMovementSpeed);

        // a value that is no number typed into a panel without bounds: the level keeps its value, the panel shows it
        saw.unghiMaxim = float.NaN;
        w.Frame(3);
        Assert.Equal(90f, saw.unghiMaxim);
        Assert.Single(w.log.Texts, l => l.Contains("\"unghiMaxim\" is not a number; kept at 90", StringComparison.Ordinal));

        // a value that is no number is refused
        Assert.False(EditRunner.SetField(panel, "speed", "fast"));
        Assert.False(EditRunner.SetField(panel, "speed", float.NaN));
        Assert.Equal(-25f, panel.speed);

        Assert.True(s.Save());
        var back = LevelFile.Parse(File.ReadAllText(s.path), "x");
        Assert.Equal(-25, back.pieces.Single(p => p.name == "Belt").values["speed"]);
        var sawBack = back.pieces.Single(p => p.name == "Saw");
        // Values are stored as numbers in the level, so the switched-on autoMovement reads back as
        // 1.
        Assert.Equal((90.0, 1.0, 77.0), (sawBack.values["unghiMaxim"], sawBack.values["autoMovement"], sawBack.values["autoMovementSpeed"]));
    }

    [Fact]
    public void Markers_hang_on_their_pieces_handles_move_with_them_and_are_saved_where_the_designer_puts_them()
    {
        using var w = new EditWorld();
        var s = w.Open(Small);
        w.Frame(2);
        var cp = w.Piece(s, "CP");
        var cpHandle = EditWorld.HandleOf(cp);
        var spawn = cp.GetComponent<ControllerCheckPoint>()!.spawnPoint!.GetComponent<ControllerCheckPointSpawn>()!;
        // The spawn marker has a handle of its own, placed relative to the checkpoint's handle.
        // That link is what makes it follow the checkpoint, and it can be neither destroyed nor
        // duplicated separately from it.
        Assert.Same(cpHandle, spawn.platformRC);
        Assert.Same(cpHandle, spawn.remoteControl!.placementParent);
        Assert.False(spawn.remoteControl.destroyable || spawn.remoteControl.duplicable);
        Assert.Same(spawn, cpHandle.GetComponent<PresetsCheckPoint>()!.controllerSpawn);

        var shuttle = w.Piece(s, "Shuttle");
        var panel = EditWorld.HandleOf(shuttle).GetComponent<PresetsPlatformMobile>()!;
        Assert.NotNull(panel.controllerStart);
        Assert.Equal(new Vector3(0, 0, 38), panel.controllerFinish!.transform.position);

        // the checkpoint moves: its spawn marker comes along; then the marker is moved on its own
        w.run.Move(cpHandle.gameObject, new Vector3(2, 0, 14));
        w.Frame(2);
        Assert.Equal(2f, spawn.transform.position.X, 4);
        // Handles are moved in world coordinates but markers are saved relative to their piece.
        // With the checkpoint at (2, 0, 14), the marker at (3, 0.5415, 15) is saved as (1, 0.5415,
        // 1).
        w.run.Move(spawn.remoteControl.gameObject, new Vector3(3, 0.5415f, 15));
        w.Frame(2);
        // The Shuttle is still at z 30, so a finish marker at world z 40 is saved as local z 10.
        w.run.Move(panel.controllerFinish.remoteControl!.gameObject, new Vector3(0, 0, 40));
        w.Frame(2);

        Assert.True(s.Save());
        var back = LevelFile.Parse(File.ReadAllText(s.path), "x");
        var cpBack = back.pieces.Single(p => p.name == "CP");
        Assert.Equal(new Vector3(2, 0, 14), cpBack.position);
        Assert.True(Vector3.Distance(new Vector3(1, 0.5415f, 1), cpBack.markers["spawnPoint"].position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), back.pieces.Single(p => p.name == "Shuttle").markers["finish"].position) < 1e-4f);
        // The button was not edited, so it must come back with the offset it had in the opened
        // text.
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 0, -2), back.pieces.Single(p => p.kind.name == "LevelFinish").buttons[0].position) < 1e-4f);

        // the finish's button comes along when the finish moves, and keeps its place on it
        var finish = s.Pieces().Single(p => p.piece!.kind.name == "LevelFinish");
        // The button keeps its offset of -2 in z from the finish, so moving the finish to z 55
        // takes it to 53.
        w.run.Move(EditWorld.HandleOf(finish.gameObject).gameObject, new Vector3(0, 0, 55));
        w.Frame(3);
        var button = GameObject.Find("Finish Button 1")!;
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 0, 53), button.transform.position) < 1e-4f, button.transform.position.ToString());

        // deleting the checkpoint's handle's piece removes the marker's handle too, and play removes the rest
        s.Delete(cp);
        w.Frame(2);
        Assert.False(spawn.IsAlive());
        w.run.playing = true;
        // Cleaning up for play takes two frames here: the handles are gone after the first, and
        // their parent object "Remotes" is gone after the second.
        w.Frame();
        Assert.Empty(EngineObject.FindObjectsOfType<RemoteControl>());
        w.Frame();
        Assert.Null(GameObject.Find("Remotes"));
    }

    [Fact]
    public void A_new_piece_from_the_kinds_gets_a_handle_panel_and_chained_markers_and_saves_as_a_valid_level()
    {
        using var w = new EditWorld();
        var s = w.Open(Small);
        var added = s.Add("PlatformMobileSlope", new Vector3(0, 0, 60))!;
        // Add returns null instead of throwing when it cannot add: the level already has its
        // LevelStart, and the other name matches no kind.
        Assert.Null(s.Add("LevelStart", Vector3.Zero));
        Assert.Null(s.Add("NoSuchKind", Vector3.Zero));
        w.Frame(3);
        var rc = EditWorld.HandleOf(added);
        var panel = rc.GetComponent<PresetsPlatformMobileSlope>()!;
        var start = panel.controllerStart!.remoteControl!;
        // The start marker's handle is the root of this chain. The platform's handle and the
        // finish marker's handle are both placed against it, and it is placed against nothing, so
        // moving it carries the other two.
        Assert.Same(start, rc.placementParent);
        Assert.Null(start.placementParent);
        Assert.Same(start, panel.controllerFinish!.remoteControl!.placementParent);
        Assert.Equal((BoxAlignment.Center, BoxAlignment.RightIn, BoxAlignment.RightOut), (rc.alignX, rc.alignY, rc.alignZ));
        // The platform was added at z 60 and its start marker lands 4 before it, at z 56. The
        // finish handle is offset by 4 along z from its alignment with the start.
        Assert.Equal(new Vector3(0, 0, 56), start.transform.position);
        Assert.Equal(4f, panel.controllerFinish.remoteControl.alignZOffset);

        // moving the start marker carries the platform and the finish marker
        w.run.Move(start.gameObject, new Vector3(5, 0, 56));
        w.Frame(3);
        Assert.Equal(5f, added.transform.position.X, 4);
        Assert.Equal(5f, panel.controllerFinish.transform.position.X, 4);

        // turning the platform's handle turns both markers' handles; their places stay
        var startAt = panel.controllerStart.transform.position;
        // Rotation travels against the placement chain: the platform's handle passes its turn to
        // the two marker handles. Only the rotation is passed on, so the start marker must stay
        // where it was.
        w.run.Turn(rc.gameObject, MathEx.Euler(0, 30, 0));
        w.Frame(2);
        Assert.True(Quaternion.Dot(rc.transform.rotation, start.transform.rotation) > 0.99999f);
        Assert.True(Quaternion.Dot(rc.transform.rotation, panel.controllerFinish.remoteControl.transform.rotation) > 0.99999f);
        Assert.True(Vector3.Distance(startAt, panel.controllerStart.transform.position) < 1e-4f);

        Assert.True(s.Save());
        var back = LevelFile.Parse(File.ReadAllText(s.path), "x");
        Assert.Empty(back.problems);
        // Eight pieces from the opened text plus the added one; the two refused calls must leave
        // nothing behind. The new piece is written last and named after its kind with a number.
        Assert.Equal(9, back.pieces.Count);
        Assert.Equal("PlatformMobileSlope 1", back.pieces[^1].name);
    }
}

/// <summary>Files the editor cannot use as they are: nothing crashes, nothing is lost.</summary>
public class EditBadFileTests
{
    [Theory]
    [InlineData("{ \"pieces\": [ { \"kind\": \"LevelStart\" }\n  { \"kind\": \"LevelFinish\" } ] }", "at line 2, column 3")]
    [InlineData("Notes for level 9: belts first, then the ice.", "at line 1, column 1")]
    [InlineData("[1, 2, 3]", "must hold one JSON object")]
    [InlineData("{ \"name\": \"Settings\", \"volume\": 3 }", "has no \"pieces\" list")]
    public void A_file_that_does_not_read_as_a_level_is_refused_with_why_and_where_and_stays_as_it_is(string text, string where)
    {
        using var w = new EditWorld();
        var path = w.TempFile(text);
        // Refusal means a null session, exactly one error line, no handles left in the scene, and
        // neither a changed file nor a .bak. Refusal(path) gives the same reason as text for
        // showing elsewhere.
        Assert.Null(EditorSession.Open(path));
        var line = Assert.Single(w.log.AtLeast(LogLevel.Error));
        Assert.Contains("is no level file", line, StringComparison.Ordinal);
        Assert.Contains(where, line, StringComparison.Ordinal);
        Assert.Contains("stays as it is", line, StringComparison.Ordinal);
        Assert.Contains(where, EditorSession.Refusal(path), StringComparison.Ordinal);
        Assert.Empty(EngineObject.FindObjectsOfType<RemoteControl>());
        Assert.Equal(text, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".bak"));
    }

    [Fact]
    public void Saving_twice_keeps_the_file_as_it_was_before_the_session_in_its_bak()
    {
        using var w = new EditWorld();
        var original = File.ReadAllText(EditWorld.LevelPrefab(2)).Replace("\"Level.02\"", "\"Mine\"", StringComparison.Ordinal);
        var path = w.TempFile(original);
        var s = EditorSession.Open(path)!;
        w.Frame(2);
        Assert.NotNull(s.Add("Floor", new Vector3(0, 0, 90)));
        w.Frame(2);
        Assert.True(s.Save());
        var wall = s.Add("Wall", new Vector3(0, 0, 95))!;
        w.Frame(2);
        Assert.True(s.Save());
        // The first save already put a Floor into the file. Had the second save copied that file
        // over the .bak, the text from before the session would be lost, so the backup is compared
        // with the original after both saves.
        Assert.Equal(original, File.ReadAllText(path + ".bak"));
        Assert.Contains("\"" + wall.name + "\"", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_starts_a_new_level_saved_without_a_bak()
    {
        using var w = new EditWorld();
        // The path has no file behind it. Opening it still gives a session, holding a start and a
        // finish, and as there is no earlier text to keep, saving makes no .bak.
        var fresh = w.TempFile(null);
        var n = EditorSession.Open(fresh)!;
        Assert.Equal(new[] { "LevelStart", "LevelFinish" }, n.Pieces().Select(p => p.piece!.kind.name));
        Assert.True(n.Save());
        Assert.False(File.Exists(fresh + ".bak"));
        Assert.Empty(LevelFile.Parse(File.ReadAllText(fresh), fresh).problems);
    }

    [Fact]
    public void A_file_with_bad_pieces_opens_what_is_valid_and_logs_each_problem()
    {
        using var w = new EditWorld();
        var s = w.Open("""{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish" }, { "kind": "Nope" }, { "kind": "Floor", "length": -3, "width": 2 } ] }""");
        w.Frame(2);
        // Four entries are read and three pieces remain: the unknown kind is dropped, while the
        // Floor with length -3 is kept at the smallest length, 0.0001. Each case leaves its own
        // log line.
        Assert.Equal(3, s.Pieces().Count);
        Assert.Contains(w.log.Texts, l => l.Contains("unknown kind \"Nope\"", StringComparison.Ordinal));
        Assert.Contains(w.log.Texts, l => l.Contains("clamped to 0.0001", StringComparison.Ordinal));
    }
}

/// <summary>
/// Adds one piece of each kind that may occur more than once and is not limited to maps, then takes
/// the result through frames, saving, reading and the strict level check.
/// </summary>
public class EditEveryKindTests
{
    [Fact]
    public void Every_kind_can_be_added_edited_for_a_while_and_saved_as_a_level_that_reads_without_a_problem()
    {
        using var w = new EditWorld();
        var s = w.Open("""{ "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 200] } ] }""");
        int i = 0;
        // The property pattern also fails on null, so a kind that LevelKinds does not know is
        // skipped. The counter goes up before use, which places the pieces at z 10, 20, 30 and so
        // on, apart from each other and from the start.
        foreach (var k in EditorKinds.pieceKinds.Where(k => LevelKinds.Find(k.name) is { single: false, mapOnly: false }))
            Assert.NotNull(s.Add(k.name, new Vector3(0, 0, 10 * ++i)));
        w.Frame(5);
        foreach (var p in s.Pieces()) Assert.True(EditWorld.HandleOf(p.gameObject).IsAlive(), p.piece!.name);
        var warnings = w.log.AtLeast(LogLevel.Warning).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
        Assert.True(s.Save());
        var back = LevelFile.Parse(File.ReadAllText(s.path), s.path);
        Assert.True(back.problems.Count == 0, string.Join("\n", back.problems));
        Assert.Equal(s.Pieces().Count, back.pieces.Count);
        w.run.playing = true;
        var report = new StringWriter();
        Assert.True(LevelCheck.Program.Run(new[] { "--strict", s.path }, report) == 0, report.ToString());
    }
}

/// <summary>Every shipped level and map through the editor twice: opening and saving changes nothing the second
/// time, and the file's leading comments are kept.</summary>
public class EditRoundTripTests
{
    /// <summary>
    /// Gives one test case per level file, as a path relative to the assets folder. Ordinal sorting
    /// keeps the order of cases the same whatever order the file system returns.
    /// </summary>
    public static IEnumerable<object[]> ShippedFiles()
    {
        var assets = Rollpath.Game.Tests.Core.CoreWorld.RepoAssets();
        foreach (var folder in new[] { "LevelPrefabs", "Levels" })
            foreach (var f in Directory.GetFiles(Path.Combine(assets, folder), "*" + LevelFile.extension, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                yield return new object[] { Path.GetRelativePath(assets, f) };
    }

    /// <summary>
    /// Runs one whole session in a world of its own, so the second pass cannot lean on anything
    /// left in memory by the first. The flag is read before Save and after a few frames, so it
    /// tells whether opening alone altered the level.
    /// </summary>
    static (string saved, bool changed) OpenAndSave(string path)
    {
        using var w = new EditWorld();
        var s = EditorSession.Open(path)!;
        w.Frame(4);
        bool changed = s.hasUnsavedChanges;
        Assert.True(s.Save());
        return (File.ReadAllText(path), changed);
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Open_save_open_save_gives_the_same_file_twice_and_keeps_the_leading_comments(string file)
    {
        var shipped = Path.Combine(Rollpath.Game.Tests.Core.CoreWorld.RepoAssets(), file);
        var original = File.ReadAllText(shipped);
        // The sessions work on a temporary copy, because saving would otherwise overwrite the
        // shipped file.
        using var copy = new TempLevelFile(original);
        // The flag of the first pass is ignored, since a shipped file may be written in a way the
        // editor normalizes. From the second pass on, nothing may change.
        var (first, _) = OpenAndSave(copy.path);
        var (second, changed) = OpenAndSave(copy.path);
        Assert.Equal(first, second);
        // a file the editor wrote opens without a change to save
        Assert.False(changed);
        // Adding the brace to the expected start makes sure that the JSON object follows the
        // comments directly, with nothing put in between.
        Assert.StartsWith(LevelWriter.LeadingComments(original) + "{", first, StringComparison.Ordinal);
    }
}
