/*
 * Drives the level editor through saved files to check that what is edited is what is stored and
 * read back. The first class chains handles to parents, saves, runs the level checker, reopens the
 * file in a fresh world and moves the parents. The second pushes sloped pieces below their minimum
 * size and compares handle, level values and angle. The third scales handles along axes that are
 * not sizes of the piece. Edits take effect over frames, so the tests run a few frames between a
 * change and the check.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>Placement chains kept in the level file: parents, every alignment mode on every axis with offsets,
/// marker chains and slope locks come back when the file is opened again, and the children follow their parent.</summary>
public class EditSavedChainTests
{
    const string Level = """
        { "name": "Chains", "pieces": [
          { "kind": "LevelStart" },
          { "kind": "Floor", "name": "Base", "position": [0, 0, 20], "length": 10, "width": 6 },
          { "kind": "LevelFinish", "position": [0, 0, 80] }
        ] }
        """;

    /// <summary>
    /// The test indexes this array by k % 5. None is left out, since it leaves an axis free and has
    /// nothing to snap to.
    /// </summary>
    static readonly BoxAlignment[] modes = { BoxAlignment.LeftOut, BoxAlignment.LeftIn, BoxAlignment.Center, BoxAlignment.RightIn, BoxAlignment.RightOut };

    /// <summary>
    /// Looks a handle up through its piece's name. Single throws when the name is missing or used
    /// twice, so names within a test level must be unique.
    /// </summary>
    static RemoteControl H(EditorSession s, string name) => EditWorld.HandleOf(s.Pieces().Single(p => p.piece!.name == name).gameObject);

    [Fact]
    public void Chains_with_every_alignment_mode_and_offset_are_saved_reopened_and_children_follow_their_parent()
    {
        using var file = new TempLevelFile(Level);
        var path = file.path;
        var expected = new List<(string name, string parent, BoxAlignment x, BoxAlignment y, BoxAlignment z, Vector3 offset)>();
        using (var w = new EditWorld())
        {
            var s = EditorSession.Open(path)!;
            var names = new List<string>();
            // Fifteen pieces cover three axes times five modes. The names are taken from the
            // editor's return value, because the later lookups, also after reopening, go by name.
            for (int k = 0; k < 15; k++) names.Add(s.Add("Decoration", new Vector3(k * 2 - 14, 1, 20 + k % 3))!.name);
            var grand = s.Add("Wall", new Vector3(8, 2, 26))!.name;
            var shuttle = s.Add("PlatformMobile", new Vector3(0, 0, 40))!.name;
            var slope = s.Add("FloorSlope", new Vector3(0, 0, 60))!.name;
            var cp = s.Add("CheckPoint", new Vector3(0, 0, 30))!.name;
            w.Frame(2);
            var parent = H(s, "Base");
            for (int k = 0; k < 15; k++)
            {
                var rc = H(s, names[k]);
                var a = new BoxAlignment[3];
                // k / 5 picks the axis and k % 5 the mode, so k = 7 sets Center on Y and leaves
                // the other two at the enum's default. Its offset is (1, -1.75, 7.5). The offsets
                // are multiples of 1/8, which floats hold exactly, so they can be compared without
                // a tolerance after the round trip.
                a[k / 5] = modes[k % 5];
                var offset = new Vector3(0.125f * (k + 1), -0.25f * k, 0.5f + k);
                Assert.True(EditorWindowMode.Chain(rc, parent, a[0], a[1], a[2]));
                (rc.alignXOffset, rc.alignYOffset, rc.alignZOffset) = (offset.X, offset.Y, offset.Z);
                expected.Add((names[k], "Base", a[0], a[1], a[2], offset));
            }
            // Hangs the wall on a piece that itself hangs on Base, making a chain of two links.
            // Moving Base later must carry the wall through the middle piece.
            Assert.True(EditorWindowMode.Chain(H(s, grand), H(s, names[4]), BoxAlignment.Center, BoxAlignment.RightOut, BoxAlignment.None));
            expected.Add((grand, names[4], BoxAlignment.Center, BoxAlignment.RightOut, BoxAlignment.None, Vector3.Zero));
            var locks = H(s, slope).GetComponent<PresetsFloorSlope>()!;
            (locks.lockLenght, locks.lockHeight) = (false, true);
            // The frames let the handles snap and the pieces follow before the file is written;
            // saving at once could store positions from before the snap.
            w.Frame(4);
            // the aligned axes are snapped: LeftOut on X puts the child against the parent's -X face, and so on
            var pb = parent.GetPlacementBounds();
            var first = H(s, names[0]).GetPlacementBounds();
            Assert.Equal(pb.min.X - first.extents.X + 0.125f, first.center.X, 3);
            Assert.True(s.Save());
        }
        var report = new StringWriter();
        // Exit code 0 means the strict check passed. The report is used as the failure message, so
        // a failing run shows what the checker complained about.
        Assert.True(LevelCheck.Program.Run(new[] { "--strict", path }, report) == 0, report.ToString());

        // A second world shares no objects with the first, so everything checked below has come
        // from the file.
        using (var w = new EditWorld())
        {
            var s = EditorSession.Open(path)!;
            w.Frame(3);
            // Opening and settling must not count as an edit. If the restored chains moved a piece
            // by snapping again, the session would become dirty here.
            Assert.False(s.hasUnsavedChanges);
            foreach (var (name, parentName, x, y, z, offset) in expected)
            {
                var rc = H(s, name);
                Assert.Same(H(s, parentName), rc.placementParent);
                Assert.Equal((x, y, z), (rc.alignX, rc.alignY, rc.alignZ));
                Assert.Equal(offset, new Vector3(rc.alignXOffset, rc.alignYOffset, rc.alignZOffset));
            }
            // The slope, shuttle and checkpoint are found by kind, which works because the level
            // holds one of each.
            var slope = s.Pieces().Single(p => p.piece!.kind.name == "FloorSlope").GetComponent<ControllerGeneric>()!.remoteControl!.GetComponent<PresetsFloorSlope>()!;
            Assert.Equal((false, true), (slope.lockLenght, slope.lockHeight));
            // the shuttle's markers keep their chain: the platform and the finish hang on the start marker
            var shuttlePanel = s.Pieces().Single(p => p.piece!.kind.name == "PlatformMobile").GetComponent<ControllerGeneric>()!.remoteControl!.GetComponent<PresetsPlatformMobile>()!;
            var start = shuttlePanel.controllerStart!.remoteControl!;
            Assert.Null(start.placementParent);
            Assert.Same(start, shuttlePanel.controllerFinish!.remoteControl!.placementParent);
            Assert.Equal((BoxAlignment.Center, BoxAlignment.RightIn, BoxAlignment.RightOut), (shuttlePanel.GetComponent<RemoteControl>()!.alignX, shuttlePanel.GetComponent<RemoteControl>()!.alignY, shuttlePanel.GetComponent<RemoteControl>()!.alignZ));
            var spawn = s.Pieces().Single(p => p.piece!.kind.name == "CheckPoint").GetComponent<ControllerCheckPoint>()!.spawnPoint!.GetComponent<ControllerCheckPointSpawn>()!.remoteControl!;
            // The checkpoint's spawn marker is centred on X and Z and free on Y, and these
            // alignments must also survive the file.
            Assert.Equal((BoxAlignment.Center, BoxAlignment.None, BoxAlignment.Center), (spawn.alignX, spawn.alignY, spawn.alignZ));

            // Positions are recorded before the move, and every chained piece must then shift by
            // the whole delta. A decoration aligned on X alone still has to move by (3, 1, -2), so
            // following the parent covers the free axes too.
            var before = expected.ToDictionary(e => e.name, e => s.Pieces().Single(p => p.piece!.name == e.name).transform.position);
            var shuttleAt = shuttlePanel.GetComponent<RemoteControl>()!.controller!.transform.position;
            var delta = new Vector3(3, 1, -2);
            w.run.Move(H(s, "Base").gameObject, H(s, "Base").transform.position + delta);
            // The shuttle is not chained to Base, so its start marker is moved separately and the
            // platform is expected to follow that marker.
            w.run.Move(start.gameObject, start.transform.position + delta);
            w.Frame(4);
            foreach (var (name, _, _, _, _, _) in expected)
            {
                var now = s.Pieces().Single(p => p.piece!.name == name).transform.position;
                Assert.True(Vector3.Distance(before[name] + delta, now) < 1e-3f, $"{name}: {before[name]} + {delta} → {now}");
            }
            Assert.True(Vector3.Distance(shuttleAt + delta, shuttlePanel.GetComponent<RemoteControl>()!.controller!.transform.position) < 1e-3f);
            Assert.True(s.Save());
        }
        // Checks the file once more after the second save, so the moved layout must pass the
        // strict check as well.
        Assert.Equal(0, LevelCheck.Program.Run(new[] { "--strict", "--quiet", path }, new StringWriter()));
    }

    [Fact]
    public void A_hand_written_chain_that_loops_or_names_no_handle_is_logged_and_left_standing_alone()
    {
        using var w = new EditWorld();
        // Parents are given as indexes into the pieces array, counted from 0 with LevelStart
        // first: A is 1 and B is 2. A names B and B names A, which closes a loop. C combines an
        // unknown handle, an unknown alignment and a malformed offset in one block.
        var s = w.Open("""
            { "pieces": [
              { "kind": "LevelStart" },
              { "kind": "Floor", "name": "A", "position": [0, 0, 10], "length": 4, "width": 4, "authoring": { "parent": 2, "align": ["Center", "None", "None"] } },
              { "kind": "Floor", "name": "B", "position": [0, 0, 20], "length": 4, "width": 4, "authoring": { "parent": 1 } },
              { "kind": "Floor", "name": "C", "position": [0, 0, 30], "length": 4, "width": 4, "authoring": { "parent": "9/start", "align": ["Sideways", "None", "None"], "offset": "far", "note": "kept" } },
              { "kind": "LevelFinish", "position": [0, 0, 40] }
            ] }
            """);
        w.Frame(2);
        // The first link, A on B, is kept and the one that would close the loop is dropped, so B
        // stands alone.
        Assert.Same(H(s, "B"), H(s, "A").placementParent);
        Assert.Null(H(s, "B").placementParent);
        Assert.Null(H(s, "C").placementParent);
        Assert.Contains(w.log.Texts, t => t.Contains("\"1\" is placed on it", StringComparison.Ordinal));
        Assert.Contains(w.log.Texts, t => t.Contains("no handle \"9/start\"", StringComparison.Ordinal));
        // Each bad key of C gets its own message, so one bad key does not hide the next. The 0 is
        // the position within the align array, here the X axis.
        Assert.Contains(w.log.Texts, t => t.Contains("\"align\" 0 must be one of", StringComparison.Ordinal));
        Assert.Contains(w.log.Texts, t => t.Contains("\"offset\" must be three finite numbers", StringComparison.Ordinal));
        // the block's keys the editor does not know stay in the file
        Assert.True(s.Save());
        Assert.Contains("\"note\": \"kept\"", File.ReadAllText(s.path), StringComparison.Ordinal);
    }
}

/// <summary>The minimums of a sloped piece reach its handle, its level values and its recorded angle at once, so
/// that what is saved is what is built and reads back the same.</summary>
public class EditSlopeMinimumTests
{
    /// <summary>
    /// Columns are the kind, the two locks, the handle's height and length, a typed angle, then the
    /// expected height and length. NaN marks the input that is not used: a row either scales the
    /// handle or types an angle.
    /// </summary>
    [Theory]
    // both locks off: the handle scaled below the minimums (length ≥ 0.5, height ≥ 1) is held there
    [InlineData("FloorSlope", false, false, 0.8f, 0.3f, float.NaN, 1f, 0.5f)]
    // the length locked: an angle that asks for a height below twice the width gives the smallest height
    [InlineData("PipeSlope", true, false, float.NaN, float.NaN, 1f, 2f, 10f)]
    [InlineData("PipeCorner", false, false, 0.5f, 0.5f, float.NaN, 1f, 1f)]
    [InlineData("PlatformMobileSlope", false, false, 0.2f, 6f, float.NaN, 1f, 6f)]
    public void A_size_below_the_minimum_is_held_on_the_handle_in_the_level_and_in_the_recorded_angle(
        string kind, bool lockLenght, bool lockHeight, float height, float length, float typedAngle, float expectHeight, float expectLength)
    {
        // Start and finish markers are added to the JSON for the sliding slope alone.
        var markers = kind == "PlatformMobileSlope" ? """, "start": { "position": [0, 0, -10] }, "finish": { "position": [0, 0, 10] }""" : "";
        using var file = new TempLevelFile($$"""
            { "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 60] },
              { "kind": "{{kind}}", "name": "S", "position": [0, 0, 20], "length": 10, "height": 6, "width": 1{{markers}} } ] }
            """);
        var path = file.path;
        string saved;
        using (var w = new EditWorld())
        {
            var s = EditorSession.Open(path)!;
            w.Frame(2);
            var piece = s.Pieces().Single(p => p.piece!.name == "S");
            var rc = EditWorld.HandleOf(piece.gameObject);
            var panel = rc.gameObject.GetComponents<Component>().OfType<IAngleLockPanel>().Single();
            // Locks are set before the size or angle changes, because they decide which dimension
            // gives way. With the length locked, a typed angle of 1 keeps length 10 and raises the
            // height to its minimum of 2.
            panel.SetLocks(lockLenght, lockHeight);
            w.Frame(2);
            if (!float.IsNaN(typedAngle)) EditRunner.SetField((Component)panel, "angle", typedAngle);
            else w.run.Scale(rc.gameObject, new Vector3(1, height, length));
            w.Frame(4);
            var values = s.Pieces().Single(p => p.piece!.name == "S").piece!.values;
            // The stored values must equal the minimums exactly, while the handle's scale is
            // compared to four decimals.
            Assert.Equal((expectHeight, expectLength), ((float)values["height"], (float)values["length"]));
            Assert.Equal(expectHeight, rc.transform.localScale.Y, 4);
            Assert.Equal(expectLength, rc.transform.localScale.Z, 4);
            // The panels are different types that each have a field named angle, so the test reads
            // it by reflection. Renaming that field would break this test at run time, not at
            // compile time.
            var shown = (float)((Component)panel).GetType().GetField("angle")!.GetValue(panel)!;
            var rule = kind == "PipeCorner" ? SlopeRule.Bend : SlopeRule.Slab;
            float t = kind is "PipeSlope" or "PipeCorner" ? 1f : 0.5f;
            // The angle is worked out again from the size after clamping. A panel still showing
            // the angle of the requested size, such as 0.8 by 0.3 in the first row, would fail
            // here.
            Assert.Equal(SlopeSolver.GetAngle(rule, new Vector3(1, expectHeight, expectLength), t), shown, 3);
            Assert.Equal(shown, (float)values["unghiRampa"], 3);
            Assert.True(s.Save());
            saved = File.ReadAllText(path);
        }
        var report = new StringWriter();
        Assert.True(LevelCheck.Program.Run(new[] { "--strict", path }, report) == 0, report.ToString());
        using (var w = new EditWorld())
        {
            var s = EditorSession.Open(path)!;
            w.Frame(4);
            Assert.True(s.Save());
            // Opening and saving without an edit must give identical text. Angle and size are
            // derived from each other, so rounding that drifts on each load would show up here.
            Assert.Equal(saved, File.ReadAllText(path));
        }
    }
}

/// <summary>Handle axes that are no sizes of the piece snap back: the pads keep the size their file gives, a
/// hinge's handle is as thick as the hinge on y and z, a see-saw's handle as its plank on y.</summary>
public class EditFixedAxisTests
{
    /// <summary>
    /// Columns are the piece, the scale asked for, the scale expected after snapping, and a value
    /// that must not change. The start pad returns to 4, 0.5, 6 on all axes. The hinge accepts x =
    /// 4 and returns to 0.5 on y and z. The see-saw accepts x = 3 and z = 8 and returns to 0.4 on
    /// y.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "LevelStart", "name": "P", "length": 6, "width": 4 }""", 5f, 5f, 5f, 4f, 0.5f, 6f, "width", 4.0)]
    [InlineData("""{ "kind": "PlatformHinge", "name": "P", "position": [0, 0, 10], "width": 2, "platformLenght": 3, "height": 0.5 }""", 4f, 2f, 7f, 4f, 0.5f, 0.5f, "platformLenght", 3.0)]
    [InlineData("""{ "kind": "PlatformBalance", "name": "P", "position": [0, 0, 10], "lungime": 6, "latime": 2, "grosime": 0.4 }""", 3f, 4f, 8f, 3f, 0.4f, 8f, "grosime", 0.4)]
    public void Scaling_a_handle_changes_only_the_sizes_it_stands_for(string piece, float sx, float sy, float sz, float ex, float ey, float ez, string kept, double keptValue)
    {
        using var w = new EditWorld();
        // When the piece under test is the start pad it takes the place of the plain one, so the
        // level still has exactly one start.
        var level = piece.Contains("LevelStart", StringComparison.Ordinal)
            ? $$"""{ "pieces": [ {{piece}}, { "kind": "LevelFinish", "position": [0, 0, 30] } ] }"""
            : $$"""{ "pieces": [ { "kind": "LevelStart" }, {{piece}}, { "kind": "LevelFinish", "position": [0, 0, 30] } ] }""";
        var s = w.Open(level);
        w.Frame(2);
        // && binds before ||, so the kind test applies in the start pad's row alone; the other
        // rows match by the name P.
        var p = s.Pieces().Single(e => e.piece!.name == "P" || e.piece.kind.name == "LevelStart" && piece.Contains("LevelStart", StringComparison.Ordinal));
        var rc = EditWorld.HandleOf(p.gameObject);
        w.run.Scale(rc.gameObject, new Vector3(sx, sy, sz));
        w.Frame(3);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), rc.transform.localScale) < 1e-5f, rc.transform.localScale.ToString());
        // The piece is found again through its handle, which ties the values read here to the
        // handle that was scaled.
        var now = s.Pieces().Single(e => e.gameObject.GetComponent<ControllerGeneric>()!.remoteControl == rc).piece!;
        Assert.Equal(keptValue, now.values[kept], 5);
    }
}
