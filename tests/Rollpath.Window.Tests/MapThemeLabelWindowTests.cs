/*
 * Drives the map front end in the real window and judges it by the pixels of captured frames:
 * first the theme panel, then the rivals' labels in a race. The test body runs inside
 * MapWindowKit.FromSplash, which loads the splash scene on a preference folder of its own and
 * cleans up afterwards. It waits for the menu, opens and closes the theme panel, and only then
 * starts the race. Both frames are also saved as PNGs in the screenshot folder.
 */
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Session = Rollpath.Game.Game;

namespace Rollpath.Window.Tests;

/// <summary>The map front end's theme panel beside the turning map, and the rivals' screen labels in a race,
/// in the real window.</summary>
[Collection("Window")]
public class MapThemeLabelWindowTests
{
    readonly WindowFixture fx;

    public MapThemeLabelWindowTests(WindowFixture fx) { this.fx = fx; }

    static bool Bright(Color p) => p.r > 0.9f && p.g > 0.9f && p.b > 0.9f;
    static bool Gold(Color p) => p.r > 0.85f && p.g > 0.65f && p.b < 0.45f;

    [WindowFact]
    public void TheThemePanelDrawsAndRivalLabelsStandOverTheirBalls()
    {
        MapWindowKit.FromSplash(fx, "map-theme-window", () =>
        {
            var ui = MapWindowKit.WaitForMapMenu(fx);
            var shots = Directory.CreateDirectory(fx.screenshotFolder).FullName;

            ui.Btn_Theme();
            fx.Host.Run(90);
            var theme = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(shots, "map-theme.png"), theme.EncodeToPNG());
            // Offsets are written for a picture 720 high: at 1440 the scale is 2, so the inset of
            // 60 becomes 120.
            float scale = theme.height / 720f;
            // the panel's blue face on the right, below its title
            var face = theme.GetPixel(theme.width - (int)(60 * scale), theme.height / 2 - (int)(120 * scale));
            Assert.True(face.b > face.r + 0.2f && face.b > 0.35f, $"theme panel face expected, got {MapWindowKit.Describe(face)}");
            ui.Back_Theme();
            fx.Host.Run(90);

            ui.Taptostart();
            // Giving up after 600 steps raises no error here, so a race that never starts can show
            // only in the checks below.
            for (int i = 0; i < 600 && Session.gameState != GameState.Playing; i++) fx.Host.Step();
            fx.Host.Run(60);
            var race = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(shots, "map-rival-labels.png"), race.EncodeToPNG());
            var shown = ui.rivalLabels!.gameObject.GetComponentsInChildren<ScreenLabel>(false).Where(l => l.shown).ToList();
            Assert.NotEmpty(shown);
            // the glyphs of a shown label's name or place near where it stands
            float k = race.height / ui.rivalLabels.rect.height;
            bool glyphs = false;
            foreach (var label in shown)
            {
                var at = label.GetComponent<RectTransform>()!.anchoredPosition * k;
                for (int dy = 0; dy < (int)(70 * k) && !glyphs; dy += 2)
                    for (int dx = -(int)(100 * k); dx < (int)(100 * k) && !glyphs; dx++)
                    {
                        // at.Y is taken as a distance down from the top while GetPixel counts rows
                        // from the bottom, hence the flip: at height 720, at.Y + dy = 100 reads
                        // row 619.
                        int x = (int)at.X + dx, y = race.height - 1 - ((int)at.Y + dy);
                        if (x < 0 || y < 0 || x >= race.width || y >= race.height) continue;
                        var p = race.GetPixel(x, y);
                        glyphs = Bright(p) || Gold(p);
                    }
                if (glyphs) break;
            }
            Assert.True(glyphs, "a rival label's text is drawn over its ball");
        });
    }
}
