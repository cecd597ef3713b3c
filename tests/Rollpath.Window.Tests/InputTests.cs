/*
 * Sends real pointer and key events through xdotool to the shared window and checks what the
 * engine's Input reports for them. PumpWhile starts xdotool as a separate process and steps the
 * host while it runs, because the events only become touches or keys when frames are pumped. Each
 * test resets the fixture first, then passes a script of xdotool arguments and asserts on the
 * recorded touches, a per-frame callback or the screenshot folder.
 */
using System.Diagnostics;
using System.Numerics;
using Rollpath.Engine;
using static Raylib_cs.Raylib;

namespace Rollpath.Window.Tests;

[Collection("Window")]
public class InputTests
{
    readonly WindowFixture fx;

    public InputTests(WindowFixture fx) { this.fx = fx; }

    /// <summary>Pumps frames while xdotool runs, recording the first touch of every frame.</summary>
    List<(TouchPhase phase, Vector2 pos)> PumpWhile(string script, Action? perFrame = null)
    {
        var touches = new List<(TouchPhase, Vector2)>();
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        // Split at spaces with no quoting, so no single xdotool argument may contain a space.
        foreach (var a in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var sw = Stopwatch.StartNew();
        // Counts frames stepped after xdotool has exited: ten more let its last events, such as
        // the mouse release, still arrive. The 20 second limit ends the loop if xdotool hangs.
        int after = 0;
        while (after < 10 && sw.Elapsed.TotalSeconds < 20)
        {
            fx.Host.Step();
            // Frames without a touch add nothing, so the first and last entries are the touch's
            // own first and last frames.
            if (Input.touchCount > 0) touches.Add((Input.GetTouch(0).phase, Input.GetTouch(0).position));
            perFrame?.Invoke();
            if (p.HasExited) after++;
        }
        Assert.True(p.HasExited, "xdotool did not finish");
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
        return touches;
    }

    [XdotoolFact]
    public void MouseDragIsSeenAsTouchBeginMoveEndInBottomLeftPixels()
    {
        fx.Reset();
        fx.Host.Run(3);
        var win = GetWindowPosition();
        int wx = (int)win.X, wy = (int)win.Y, h = Screen.height;
        // xdotool takes screen coordinates, so the window's position is added; the sleep leaves
        // time for frames to see each stop.
        string Move(int x, int y) => $"mousemove {wx + x} {wy + y} sleep 0.1";
        var touches = PumpWhile($"{Move(300, 200)} mousedown 1 sleep 0.15 {Move(400, 250)} {Move(500, 300)} {Move(600, 350)} sleep 0.1 mouseup 1 sleep 0.1");

        Assert.NotEmpty(touches);
        Assert.Equal(TouchPhase.Began, touches[0].phase);
        Assert.Equal(1, touches.Count(t => t.phase == TouchPhase.Began));
        // Touch y counts from the bottom: in a window 720 high, 200 from the top is 520.
        Assert.True(Vector2.Distance(touches[0].pos, new Vector2(300, h - 200)) <= 2, $"began at {touches[0].pos}");
        Assert.Contains(touches, t => t.phase == TouchPhase.Moved);
        Assert.Equal(TouchPhase.Ended, touches[^1].phase);
        Assert.True(Vector2.Distance(touches[^1].pos, new Vector2(600, h - 350)) <= 2, $"ended at {touches[^1].pos}");
        // y grows upwards: the drag went down the screen, so y fell
        var moved = touches.Where(t => t.phase == TouchPhase.Moved).Select(t => t.pos).ToList();
        for (int i = 1; i < moved.Count; i++) Assert.True(moved[i].Y <= moved[i - 1].Y && moved[i].X >= moved[i - 1].X);
        Assert.Equal(0, Input.touchCount);
    }

    [XdotoolFact]
    public void F12WritesAScreenshotAndEscapeIsTheBackKeyNotClose()
    {
        fx.Reset();
        Rollpath.Engine.Raylib.DemoScene.Build();
        fx.Host.Run(2);
        // Earlier screenshots may be in the folder, so the check is for exactly one more.
        var before = Directory.Exists(fx.screenshotFolder) ? Directory.GetFiles(fx.screenshotFolder, "Screenshot*.png").Length : 0;
        bool back = false;
        // The callback runs after every step, and |= keeps a key press seen in any one frame.
        PumpWhile("key F12 sleep 0.2 key Escape sleep 0.1", () => back |= Input.GetKeyDown(Input.backKey));
        Assert.True(back, "Escape should show as the back key");
        Assert.False(fx.Host.shouldClose, "Escape must not close the window");
        var files = Directory.GetFiles(fx.screenshotFolder, "Screenshot*.png");
        Assert.Equal(before + 1, files.Length);
        var shot = Texture2D.LoadFromFile(files.OrderBy(File.GetLastWriteTimeUtc).Last())!;
        Assert.Equal(Screen.width, shot.width);
        // GetPixel counts y from the bottom, so height - 4 is near the top edge.
        var top = shot.GetPixel(shot.width / 2, shot.height - 4);
        Assert.True(top.b > 0.6f, "the screenshot is upright: sky at the top");
    }
}
