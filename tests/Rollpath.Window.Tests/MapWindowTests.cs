using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Window.Tests;

/// <summary>The map front end as <c>--map</c> starts it, in the real window: the menu over the race map, then
/// the race result panel.</summary>
[Collection("Window")]
public class MapWindowTests
{
    readonly WindowFixture fx;

    public MapWindowTests(WindowFixture fx) { this.fx = fx; }

    [WindowFact]
    public void MenuShowsTheCoinBarAndTitleOverTheMapAndTheResultPanelDraws()
    {
        MapWindowKit.FromSplash(fx, "map-window", () =>
        {
            fx.Host.Run(20);
            var splash = fx.Host.CaptureFrame();
            // the splash background: deep blue
            var bg = splash.GetPixel(20, splash.height / 2);
            Assert.True(bg.b > bg.r + 0.15f, $"splash background expected, got {MapWindowKit.Describe(bg)}");

            for (int i = 0; i < 400 && GameUI.Existing is null; i++) fx.Host.Step();
            fx.Host.Run(40);
            var frame = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(fx.screenshotFolder).FullName, "map-menu.png"), frame.EncodeToPNG());
            float scale = frame.height / 720f;
            // the rim of the bar's coin, top left: gold
            var coin = frame.GetPixel((int)(41 * scale), frame.height - (int)(50 * scale));
            Assert.True(coin.r > 0.8f && coin.g > 0.55f && coin.b < 0.45f, $"gold coin expected, got {MapWindowKit.Describe(coin)}");
            // the title "Level1" at the top centre holds white glyph pixels
            bool white = false;
            for (int x = frame.width / 2 - (int)(110 * scale); x < frame.width / 2 + (int)(110 * scale) && !white; x++)
            {
                var p = frame.GetPixel(x, frame.height - (int)(70 * scale));
                white = p.r > 0.93f && p.g > 0.93f && p.b > 0.93f;
            }
            Assert.True(white, "the level title is drawn");

            var ui = GameUI.Existing!;
            ui.pn_LevelComplete!.SetActive(true);
            fx.Host.Run(30);
            var result = fx.Host.CaptureFrame();
            // the panel's blue face left of the rows, and its orange title ribbon at the top
            var face = result.GetPixel(frame.width / 2 - (int)(420 * scale), frame.height / 2);
            Assert.True(face.b > face.r + 0.2f && face.b > 0.35f, $"panel face expected, got {MapWindowKit.Describe(face)}");
            var ribbon = result.GetPixel(frame.width / 2 + (int)(180 * scale), frame.height / 2 + (int)(320 * scale));
            Assert.True(ribbon.r > 0.85f && ribbon.g > 0.4f && ribbon.b < 0.3f, $"the title ribbon expected, got {MapWindowKit.Describe(ribbon)}");
        });
    }
}
