using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;

namespace Rollpath.Window.Tests;

/// <summary>The edit mode in the real window: a selected handle's box is drawn as white wire lines.</summary>
[Collection("Window")]
public class EditModeWindowTests
{
    readonly WindowFixture fx;

    public EditModeWindowTests(WindowFixture fx) { this.fx = fx; }

    static bool White(Color c) => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;

    [WindowFact]
    public void The_selected_handles_box_is_drawn_in_white_over_the_level()
    {
        fx.Reset();
        var editor = EditorHost.Attach(fx.Host.engine);
        try
        {
            Rollpath.Engine.Raylib.EditorOverlayDrawer.Attach(fx.Host.backend, fx.Host.engine);
            var mode = EditorWindowMode.Begin(EditStart.Resolve(Path.Combine(Tools.RepoFile("assets/.assets-root").Replace(".assets-root", ""), "LevelPrefabs", "Level.01", "Level.01.level.json")));
            if (mode.info is not null) mode.info.text = "";
            if (mode.help is not null) mode.help.enabled = false;
            fx.Host.Run(5);
            var floor = mode.session!.Pieces().First(p => p.piece!.kind.name == "Floor");
            var rc = floor.GetComponent<ControllerGeneric>()!.remoteControl!;
            mode.target = rc.transform.position;
            mode.distance = 25f;
            fx.Host.Run(3);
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
            Vector3 C(int i) => new((i & 1) != 0 ? bx.max.X : bx.min.X, (i & 2) != 0 ? bx.max.Y : bx.min.Y, (i & 4) != 0 ? bx.max.Z : bx.min.Z);
            for (int i = 0; i < 8; i++)
                for (int axis = 0; axis < 3; axis++)
                {
                    int j = i | (1 << axis);
                    if (j == i) continue;
                    for (float t = 0.1f; t <= 0.9f; t += 0.05f)
                    {
                        var p = cam.WorldToScreenPoint(Vector3.Lerp(C(i), C(j), t));
                        if (p.Z <= 0 || p.X < 3 || p.Y < 3 || p.X > after.width - 4 || p.Y > after.height - 4) continue;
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
            Assert.True(checkedPoints >= 10, $"only {checkedPoints} edge points on screen");
            Assert.True(gained >= checkedPoints * 0.7f, $"{gained} of {checkedPoints} edge points turned white");
        }
        finally
        {
            editor.Select(null);
            editor.playing = true;
        }
    }
}
