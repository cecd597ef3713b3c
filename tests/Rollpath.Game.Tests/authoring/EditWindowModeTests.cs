/*
 * Runs the window's edit mode without a real window: simulated mouse and key input goes in, frames
 * are advanced so the mode can react, and the session, the handles and the saved file are checked.
 * Input is only seen when a frame runs, so each press, move or release is followed by at least one
 * frame, and by more where a handle's change must still travel to its piece. Both tests start from
 * the same small level with a belt at the origin.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>The window's edit mode driven headlessly through the input simulator: click to pick, drag to move,
/// keys for size and panel values, a new piece, Ctrl+S, Escape.</summary>
public class EditWindowModeTests
{
    const string Level = """
        { "name": "W", "pieces": [ { "kind": "LevelStart", "position": [0, 0, -30] }, { "kind": "LevelFinish", "position": [0, 0, 30] },
          { "kind": "Conveyor", "name": "Belt", "position": [0, 0, 0], "length": 6, "width": 4, "speed": 2 } ] }
        """;

    /// <summary>
    /// Goes through a whole editing visit in order. Each step relies on the one before: the size
    /// and value keys act on the handle that the first click selected.
    /// </summary>
    [Fact]
    public void A_designer_picks_drags_resizes_sets_a_value_adds_a_piece_saves_and_leaves()
    {
        using var w = new EditWorld();
        var input = InputSimulator.Attach(w.world.host.engine);
        // The file is created by hand, so the finally block has to delete it, together with the
        // .bak that saving leaves beside it.
        var path = Path.Combine(Path.GetTempPath(), "rollpath-edit-" + Guid.NewGuid().ToString("N") + LevelFile.extension);
        File.WriteAllText(path, Level);
        bool left = false;
        try
        {
            var mode = EditorWindowMode.Begin(path, () => left = true);
            // Aiming the view at the origin from a distance of 30 brings the belt into sight, so
            // its handle has a usable screen position to click.
            mode.target = Vector3.Zero;
            mode.distance = 30f;
            w.Frame(3);
            var belt = mode.session!.Pieces().Single(p => p.piece!.name == "Belt");
            var rc = EditWorld.HandleOf(belt.gameObject);
            var at = mode.view!.WorldToScreenPoint(rc.transform.position);
            var screen = new Vector2(at.X, at.Y);

            // Press, move and release fall in separate frames, so that the mode sees a drag. The
            // press alone already selects the handle.
            input.SetMousePosition(screen).MouseDown(0);
            w.Frame();
            Assert.Same(rc.gameObject, w.run.editor.selection);
            input.SetMousePosition(screen + new Vector2(60, 0));
            w.Frame();
            input.MouseUp(0);
            w.Frame(2);
            // Only a lower limit is checked, because how far 60 screen units reach in the world
            // depends on the view. The height must stay at 0, and the piece must have followed its
            // handle.
            Assert.True(rc.transform.position.X > 0.5f, $"dragged to {rc.transform.position}");
            Assert.Equal(0f, rc.transform.position.Y, 4);
            Assert.Equal(rc.transform.position.X, mode.session.Pieces().Single(p => p.piece!.name == "Belt").transform.position.X, 4);

            // One tap of the right bracket widens the belt by 0.5, from 4 to 4.5.
            input.TapKey(KeyCode.RightBracket);
            w.Frame(3);
            Assert.Equal(4.5, mode.session.Pieces().Single(p => p.piece!.name == "Belt").piece!.values["width"]);

            var fields = EditorWindowMode.PanelFields(rc);
            Assert.Equal("speed", fields[mode.fieldIndex].field.Name);
            // The period key raises the panel field at fieldIndex, which is speed here, by 0.5
            // from 2 to 2.5.
            input.TapKey(KeyCode.Period);
            w.Frame(3);
            Assert.Equal(2.5f, rc.GetComponent<PresetsConveyor>()!.speed);

            mode.kindIndex = EditorKinds.pieceKinds.ToList().FindIndex(k => k.name == "Wall");
            input.TapKey(KeyCode.N);
            w.Frame(3);
            Assert.Single(mode.session.Pieces(), p => p.piece!.kind.name == "Wall");

            // PressKey holds Ctrl down while S is tapped, and it stays down until it is released
            // after the frame that saves.
            input.PressKey(KeyCode.LeftControl).TapKey(KeyCode.S);
            w.Frame();
            input.ReleaseKey(KeyCode.LeftControl);
            w.Frame();
            var saved = LevelFile.Parse(File.ReadAllText(path), path);
            Assert.Empty(saved.problems);
            var savedBelt = saved.pieces.Single(p => p.name == "Belt");
            Assert.Equal((4.5, 2.5), (savedBelt.values["width"], savedBelt.values["speed"]));
            Assert.Contains(saved.pieces, p => p.kind.name == "Wall");

            // Escape works in two stages: with something selected it only clears the selection,
            // and with nothing selected it leaves the mode through the callback.
            input.TapKey(KeyCode.Escape);
            w.Frame();
            Assert.Null(w.run.editor.selection);
            Assert.False(left);
            input.TapKey(KeyCode.Escape);
            w.Frame();
            Assert.True(left);
        }
        finally
        {
            foreach (var f in new[] { path, path + ".bak" }) if (File.Exists(f)) File.Delete(f);
        }
    }

    [Fact]
    public void Alt_with_an_axis_key_steps_its_alignment_offset_and_C_then_V_copies_one_piece_onto_another()
    {
        using var w = new EditWorld();
        var input = InputSimulator.Attach(w.world.host.engine);
        // Adds a second belt by replacing the end of the level text. The search text must match
        // Level exactly; otherwise nothing is replaced and the lookup of Belt2 below throws.
        var path = w.TempFile(Level.Replace("\"speed\": 2 } ] }", "\"speed\": 2 },\n { \"kind\": \"Conveyor\", \"name\": \"Belt2\", \"position\": [10, 0, 0], \"length\": 3, \"width\": 2 } ] }", StringComparison.Ordinal));
        var mode = EditorWindowMode.Begin(path);
        w.Frame(3);
        // Finds the handle afresh from the piece's name at each call, so it still gives the
        // current one after a paste.
        RemoteControl H(string name) => EditWorld.HandleOf(mode.session!.Pieces().Single(p => p.piece!.name == name).gameObject);
        var belt = H("Belt");
        var other = H("Belt2");
        Assert.True(EditorWindowMode.Chain(other, belt, BoxAlignment.RightOut, BoxAlignment.None, BoxAlignment.Center));
        w.run.editor.Select(other.gameObject);
        // Alt stays held across both taps. Alt with X adds 0.5 to the x offset, and with Shift
        // held as well, Z takes 0.5 off the z offset. The alignments themselves must not change.
        input.PressKey(KeyCode.LeftAlt).TapKey(KeyCode.X);
        w.Frame();
        input.PressKey(KeyCode.LeftShift).TapKey(KeyCode.Z);
        w.Frame();
        input.ReleaseKey(KeyCode.LeftShift).ReleaseKey(KeyCode.LeftAlt);
        w.Frame(2);
        Assert.Equal((0.5f, 0f, -0.5f), (other.alignXOffset, other.alignYOffset, other.alignZOffset));
        Assert.Equal((BoxAlignment.RightOut, BoxAlignment.Center), (other.alignX, other.alignZ));
        // RightOut puts the second belt outside the first one's right side, and the offset leaves
        // a gap of 0.5 between them. On z it is centered on the belt at 0, so its offset of -0.5
        // is its position.
        Assert.Equal(belt.GetPlacementBounds().max.X + 0.5f, other.GetPlacementBounds().min.X, 3);
        Assert.Equal(-0.5f, other.transform.position.Z, 3);

        // C on the belt, V on the other: the other takes the belt's size and speed and its placement on nothing
        w.run.editor.Select(belt.gameObject);
        input.TapKey(KeyCode.C);
        w.Frame();
        w.run.editor.Select(other.gameObject);
        input.TapKey(KeyCode.V);
        w.Frame(4);
        var copy = mode.session!.Pieces().Single(p => p.piece!.name == "Belt2").piece!;
        Assert.Equal((6.0, 4.0, 2.0), (copy.values["length"], copy.values["width"], copy.values["speed"]));
        // The copied placement includes having no parent, so pasting undoes the chain made above.
        // The name is not copied, which is why Belt2 can still be found.
        Assert.Null(H("Belt2").placementParent);
        Assert.Equal(belt.transform.position, H("Belt2").transform.position);
    }
}
