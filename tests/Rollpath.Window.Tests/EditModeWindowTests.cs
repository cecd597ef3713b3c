/*
 * Drives the level editor in the real window and judges it by captured frames, the state of the
 * pieces and the file on disk. The window tests attach an `EditorHost` and the overlay drawer to
 * the shared engine, begin an `EditorWindowMode` on a level, and let frames run after each action
 * before looking at its effect. Two of them work on a copy made by `OpenCopy` and end with
 * `Close`, which undoes what would reach the next test. The last one starts the executable as a
 * child process instead.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.Window.Tests;

/// <summary>The edit mode in the real window: a selected handle's box is drawn as white wire lines.</summary>
[Collection("Window")]
public class EditModeWindowTests
{
    /// <summary>
    /// The fixture is shared by the tests of the "Window" collection, so engine state outlives a
    /// test. That is why they begin with `Reset` and clean up in `finally`.
    /// </summary>
    readonly WindowFixture fx;

    public EditModeWindowTests(WindowFixture fx) { this.fx = fx; }

    /// <summary>
    /// All three channels must pass, so a bright but tinted colour such as (1, 1, 0.8) is not
    /// white.
    /// </summary>
    static bool White(Color c) => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;

    [WindowFact]
    public void The_selected_handles_box_is_drawn_in_white_over_the_level()
    {
        fx.Reset();
        var editor = EditorHost.Attach(fx.Host.engine);
        try
        {
            Rollpath.Engine.Raylib.EditorOverlayDrawer.Attach(fx.Host.backend, fx.Host.engine);
            // The marker file is looked up to find the assets folder, and cutting off its name
            // leaves the folder's path. This test only selects and looks, so it opens the level in
            // place, not a copy.
            var mode = EditorWindowMode.Begin(EditStart.Resolve(Path.Combine(Tools.RepoFile("assets/.assets-root").Replace(".assets-root", ""), "LevelPrefabs", "Level.01", "Level.01.level.json")));
            // The panel texts are taken out of the picture so that their letters cannot be counted
            // as white line pixels.
            if (mode.info is not null) mode.info.text = "";
            if (mode.help is not null) mode.help.enabled = false;
            fx.Host.Run(5);
            var floor = mode.session!.Pieces().First(p => p.piece!.kind.name == "Floor");
            var rc = floor.GetComponent<ControllerGeneric>()!.remoteControl!;
            mode.target = rc.transform.position;
            mode.distance = 25f;
            fx.Host.Run(3);
            // Taken after the camera has moved to the handle, so the selection is the intended
            // difference from the second capture.
            var before = fx.Host.CaptureFrame();

            editor.Select(rc.gameObject);
            fx.Host.Run(3);
            var after = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "edit-mode-selected.png"), after.EncodeToPNG());

            // points along the box's twelve edges, where the picture had no white before (the floor has white
            // tiles): with the selection they turn white
            var bx = rc.GetPlacementBounds();
            var cam = mode.view!;
            int gained = 0, checkedPoints = 0;
            // Corner i of the box: bits 0, 1 and 2 choose max over min for X, Y and Z. Corner 5
            // (binary 101) is max X, min Y, max Z.
            Vector3 C(int i) => new((i & 1) != 0 ? bx.max.X : bx.min.X, (i & 2) != 0 ? bx.max.Y : bx.min.Y, (i & 4) != 0 ? bx.max.Z : bx.min.Z);
            for (int i = 0; i < 8; i++)
                for (int axis = 0; axis < 3; axis++)
                {
                    // Setting one bit leads to the neighbour along that axis; if the bit is
                    // already set, j equals i and the pair is skipped. Of 8 x 3 = 24 pairs 12
                    // remain, each edge once: corner 1 with axis 1 gives the edge 1 to 3.
                    int j = i | (1 << axis);
                    if (j == i) continue;
                    // Starts and stops short of the corners, where other edges meet and could lend
                    // their white to this one.
                    for (float t = 0.1f; t <= 0.9f; t += 0.05f)
                    {
                        var p = cam.WorldToScreenPoint(Vector3.Lerp(C(i), C(j), t));
                        // Z <= 0 means the point is not in front of the camera. The margin keeps
                        // the 5 x 5 window below inside the picture: X = 3 reads columns 1 to 5.
                        if (p.Z <= 0 || p.X < 3 || p.Y < 3 || p.X > after.width - 4 || p.Y > after.height - 4) continue;
                        // A projected point is cut down to whole pixels and the line is thin, so
                        // white anywhere within two pixels counts.
                        bool white = false, wasWhite = false;
                        for (int dx = -2; dx <= 2; dx++)
                            for (int dy = -2; dy <= 2; dy++)
                            {
                                white |= White(after.GetPixel((int)p.X + dx, (int)p.Y + dy));
                                wasWhite |= White(before.GetPixel((int)p.X + dx, (int)p.Y + dy));
                            }
                        if (wasWhite) continue;
                        checkedPoints++;
                        if (white) gained++;
                    }
                }
            // Without a minimum, a box entirely off screen would pass the next check, as 0 >= 0
            // holds.
            Assert.True(checkedPoints >= 10, $"only {checkedPoints} edge points on screen");
            // With 100 points checked, 70 must have turned white.
            Assert.True(gained >= checkedPoints * 0.7f, $"{gained} of {checkedPoints} edge points turned white");
        }
        finally
        {
            editor.Select(null);
            editor.playing = true;
        }
    }

    /// <summary>A copy of level 1 opened in the window's editor, the panel texts off; with the input simulator.</summary>
    (EditorWindowMode mode, InputSimulator input, string path) OpenCopy(Action? quit = null)
    {
        // Comes before the attaching calls, so the editor is set up on an engine that has already
        // been reset.
        fx.Reset();
        EditorHost.Attach(fx.Host.engine);
        Rollpath.Engine.Raylib.EditorOverlayDrawer.Attach(fx.Host.backend, fx.Host.engine);
        // A fresh name for each call, so tests do not meet in one file and a save could only touch
        // the copy.
        var path = Path.Combine(fx.screenshotFolder, "edit-" + Guid.NewGuid().ToString("N") + LevelFile.extension);
        Directory.CreateDirectory(fx.screenshotFolder);
        File.Copy(Path.Combine(Path.GetDirectoryName(Tools.RepoFile("assets/.assets-root"))!, "LevelPrefabs", "Level.01", "Level.01.level.json"), path);
        var input = InputSimulator.Attach(fx.Host.engine);
        var mode = EditorWindowMode.Begin(path, quit);
        // Lets the editor run a few frames before callers ask it for pieces and handles.
        fx.Host.Run(5);
        return (mode, input, path);
    }

    void Close(InputSimulator input)
    {
        // The simulator belongs to the shared engine and would otherwise stay attached during
        // later tests.
        fx.Host.engine.RemoveSystem(input);
        if (EditorHost.current is { } e) { e.Select(null); e.playing = true; }
    }

    /// <summary>Every piece's and handle's pose, size, chain and values, as text to compare.</summary>
    static string EditState(EditorWindowMode mode)
    {
        var sb = new System.Text.StringBuilder();
        // Relies on each piece having a controller with a handle; a missing one throws here. The
        // text also depends on the order of pieces and values, so a mere reordering counts as a
        // difference.
        foreach (var p in mode.session!.Pieces())
        {
            var rc = p.GetComponent<ControllerGeneric>()!.remoteControl!;
            sb.Append(p.name).Append(p.transform.position).Append(p.transform.rotation).Append(p.gameObject.activeSelf)
              .Append(rc.transform.position).Append(rc.transform.localScale).Append(rc.displacement)
              .Append(rc.placementParent?.name).Append(rc.alignX).Append(rc.alignY).Append(rc.alignZ).Append('\n');
            foreach (var (k, v) in p.piece!.values) sb.Append(k).Append('=').Append(v).Append(' ');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Counts differing pixels in the rows from `fromY` up to but not including `toY`, row 0 being
    /// the bottom one. It looks at every second pixel in both directions, about a quarter of them,
    /// and `b` must be at least as large as the area read from `a`.
    /// </summary>
    static int Differing(Texture2D a, Texture2D b, int fromY, int toY)
    {
        int n = 0;
        for (int y = fromY; y < toY; y += 2)
            for (int x = 0; x < a.width; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // The three channel differences are added: 0.02 in each makes 0.06 and counts,
                // 0.01 in each makes 0.03 and does not.
                if (MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b) > 0.05f) n++;
            }
        return n;
    }

    [WindowFact]
    public void Play_from_the_editor_rolls_the_ball_and_F5_returns_to_the_edit_state_as_it_was()
    {
        var (mode, input, path) = OpenCopy();
        try
        {
            var floor = mode.session!.Pieces().First(p => p.piece!.kind.name == "Floor");
            // Selected before the play so that the return has a selection to bring back, and so
            // that its box is in the reference picture.
            EditorHost.current!.Select(floor.GetComponent<ControllerGeneric>()!.remoteControl!.gameObject);
            fx.Host.Run(3);
            var state = EditState(mode);
            var text = mode.session.Text();
            var before = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "edit-before.png"), before.EncodeToPNG());

            input.TapKey(KeyCode.F5);
            // Steps until the play test is ready, but at most 400 times; the assertion after the
            // loop tells success from running out of steps.
            for (int i = 0; i < 400 && !(mode.playTest?.starter.ready == true && GameSession.gameState == GameState.ReadyToStart); i++) fx.Host.Step();
            Assert.Equal(GameState.ReadyToStart, GameSession.gameState);
            // as in a build: no handle and no editor object is in play
            Assert.Empty(EngineObject.FindObjectsOfType<RemoteControl>());
            Assert.Null(GameObject.Find("LEVEL"));
            fx.Host.Run(30);
            var ball = BallBehaviour.GetInstance()!;
            // Read before the first swipe, so that the distance checked later is measured from
            // where the ball waited.
            var start = ball.transform.position;
            var playing = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "edit-play.png"), playing.EncodeToPNG());
            var centre = new Vector2(playing.width / 2f, playing.height / 2f);
            // An upward drag from the middle of the window; the ball is expected to answer it by
            // rolling towards +Z.
            input.Swipe(0, centre, centre + new Vector2(0, 160), 10);
            fx.Host.Run(20);
            input.Swipe(0, centre, centre + new Vector2(0, 160), 10);
            fx.Host.Run(60);
            Assert.Equal(GameState.Playing, GameSession.gameState);
            Assert.True(ball.transform.position.Z - start.Z > 1.5f, $"the ball rolled: {start} → {ball.transform.position}");
            Assert.True(GameSession.levelTime > 0f);

            input.TapKey(KeyCode.F5);
            fx.Host.Run(3);
            Assert.Null(mode.playTest);
            // The reference was taken during play, so this shows that the ball itself was
            // destroyed, not merely that a new search finds none.
            Assert.False(ball.IsAlive());
            Assert.Equal(state, EditState(mode));
            Assert.Equal(text, mode.session.Text());
            // Playing must not count as editing, or leaving the editor would ask about changes
            // nobody made.
            Assert.False(mode.session.hasUnsavedChanges);
            // Goes through the floor found before the play, so that same piece must still lead to
            // the selected handle.
            Assert.Same(floor.GetComponent<ControllerGeneric>()!.remoteControl!.gameObject, EditorHost.current!.selection);
            // the picture below the panel text is the edit view of before, selection box and all
            var after = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "edit-back.png"), after.EncodeToPNG());
            // Rows count from the bottom, so this leaves out the top 180, where the panel text
            // stands.
            int changed = Differing(before, after, 0, after.height - 180);
            Assert.True(changed < 20, $"{changed} sampled pixels differ from the edit view before the play");
        }
        finally
        {
            // Also runs when an assertion fails during play, so a pause does not carry over into
            // the next test.
            GameSession.Unpause(false);
            Close(input);
        }
    }

    [WindowFact]
    public void Escape_with_an_unsaved_change_keeps_the_editor_open_and_asks_to_save_discard_or_stay()
    {
        int quits = 0;
        // The callback only counts, so a quit can be observed while the shared window stays open.
        var (mode, input, path) = OpenCopy(() => quits++);
        try
        {
            var floor = mode.session!.Pieces().First(p => p.piece!.kind.name == "Floor");
            var rc = floor.GetComponent<ControllerGeneric>()!.remoteControl!;
            // Moving the handle is the unsaved change; without it there would be nothing to ask
            // about.
            rc.transform.position += new Vector3(0.5f, 0, 0);
            fx.Host.Run(3);
            var before = fx.Host.CaptureFrame();

            input.TapKey(KeyCode.Escape);
            fx.Host.Run(3);
            Assert.True(mode.asking);
            Assert.Equal(0, quits);
            Assert.True(mode.IsAlive() && mode.session.Pieces().Count > 0);
            var asking = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "edit-asking.png"), asking.EncodeToPNG());
            // the question stands in the middle of the window
            int shown = Differing(before, asking, asking.height / 2 - 60, asking.height / 2 + 60);
            Assert.True(shown > 100, $"only {shown} sampled pixels changed where the question is asked");

            // Escape stays; asked again, D leaves without saving and the file is as it was
            input.TapKey(KeyCode.Escape);
            fx.Host.Run(2);
            Assert.False(mode.asking);
            Assert.Equal(0, quits);
            input.TapKey(KeyCode.Escape);
            fx.Host.Run(2);
            Assert.True(mode.asking);
            input.TapKey(KeyCode.D);
            fx.Host.Run(2);
            Assert.Equal(1, quits);
            // The copy began with the text of the original, so equal texts show that the moved
            // handle was not written.
            Assert.Equal(File.ReadAllText(Path.Combine(Path.GetDirectoryName(Tools.RepoFile("assets/.assets-root"))!, "LevelPrefabs", "Level.01", "Level.01.level.json")), File.ReadAllText(path));
        }
        finally { Close(input); }
    }

    /// <summary>
    /// Runs the program in its own process, because the exit code and the printed message are what
    /// is checked.
    /// </summary>
    [Fact]
    public void The_executable_refuses_to_edit_a_file_that_is_no_level_and_leaves_it_as_it_is()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rollpath.dll");
        var dir = Path.Combine(Path.GetTempPath(), "rollpath-edit-refused-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "notes.level.json");
            const string text = "{ \"pieces\": [ { \"kind\": \"LevelStart\" }\n  { \"kind\": \"LevelFinish\" } ] }";
            File.WriteAllText(path, text);
            // The data folder lies inside the temporary one, so deleting that removes whatever the
            // program stores there.
            var (code, output) = Tools.Run("dotnet", new[] { exe, "--edit", path, "--data-dir", Path.Combine(dir, "data"), "--no-audio", "--hidden" });
            Assert.True(code == 1, output);
            Assert.Contains("is no level file", output, StringComparison.Ordinal);
            Assert.Contains("at line 2, column 3", output, StringComparison.Ordinal);
            Assert.Equal(text, File.ReadAllText(path));
            // The refusal must come before any writing, so not even a backup may appear beside the
            // file.
            Assert.False(File.Exists(path + ".bak"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
