using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Window.Tests;

/// <summary>The menu started as the executable starts it, through the loader, in the real window.</summary>
[Collection("Window")]
public class MenuWindowTests
{
    readonly WindowFixture fx;

    public MenuWindowTests(WindowFixture fx) { this.fx = fx; }

    static string Describe(Color c) => $"({c.r:F2}, {c.g:F2}, {c.b:F2})";

    [WindowFact]
    public void TheLoaderHandsOverToTheMenuAndItsTopMenuAndStripAreDrawn()
    {
        // the menu's economy and consent keep their data in a folder of the test's own
        var previous = DataFolder.path;
        var folder = Path.Combine(fx.screenshotFolder, "data");
        DataFolder.Override(folder);
        try { ShowMenu(); }
        finally
        {
            fx.Reset();
            DataFolder.Override(previous);
        }
    }

    void ShowMenu()
    {
        fx.Reset();
        ResoucesLoader.Begin();
        for (int i = 0; i < 300 && Globals.appState != AppState.menu; i++) fx.Host.Step();
        Assert.Equal(AppState.menu, Globals.appState);
        fx.Host.Run(60);
        Assert.Null(GameObject.Find("Splash"));

        var frame = fx.Host.CaptureFrame();
        Directory.CreateDirectory(fx.screenshotFolder);
        File.WriteAllBytes(Path.Combine(fx.screenshotFolder, "menu.png"), frame.EncodeToPNG());
        int w = frame.width, h = frame.height;
        float s = h / 720f;

        // the help button, right of the top centre: a blue round face (darkened when a dialog is open, still blue)
        var help = frame.GetPixel((int)(w / 2f + 80 * s - 22 * s), (int)(h - 80 * s));
        Assert.True(help.b > help.r + 0.1f, $"help button expected at the top, got {Describe(help)}");
        // the lives counter's sphere to its right: its orange core, above and left of the core's stripes
        bool orange = false;
        for (int dy = 0; dy <= 8 * s; dy++)
            for (int dx = 0; dx <= 12 * s; dx++)
            {
                var p = frame.GetPixel((int)(w - 430 * s - 62 * s - 14 * s + dx), (int)(h - 80 * s + dy));
                orange |= p.r > p.b + 0.25f && p.r > p.g + 0.1f;
            }
        Assert.True(orange, "the lives counter's sphere expected");

        // not a black screen: the strip and the menu cover the picture
        double sum = 0;
        int n = 0;
        for (int y = 8; y < h; y += 37)
            for (int x = 8; x < w; x += 41) { var p = frame.GetPixel(x, y); sum += 0.3 * p.r + 0.59 * p.g + 0.11 * p.b; n++; }
        Assert.True(sum / n > 0.2, $"mean brightness {sum / n:F2}: the menu is not drawn");
    }
}
