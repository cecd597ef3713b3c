/*
 * Checks the level-select strip by drawing it in the shared real window and reading colours back
 * from captured frames. The single test swaps in a throwaway preference store, gives two levels
 * their scores, builds the strip on a canvas, and samples one pixel per tile at positions worked
 * out from the layout. It then scrolls to a far page and samples again. The store is global state,
 * so it is put back whatever the outcome.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;

namespace Rollpath.Window.Tests.Menu;

[Collection("Window")]
public class ScrollLevelsWindowTests
{
    readonly WindowFixture fx;
    public ScrollLevelsWindowTests(WindowFixture fx) { this.fx = fx; }

    /// <summary>
    /// Turns 0 to 1 channels into 0 to 255 by rounding, so 0.2 becomes 51; alpha is ignored.
    /// </summary>
    static (int r, int g, int b) Bytes(Color c) =>
        ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255));

    [WindowFact]
    public void The_strip_draws_each_page_in_its_colour_and_a_five_point_level_in_gold()
    {
        fx.Reset();
        var folder = Path.Combine(Path.GetTempPath(), "rollpath-strip-window-" + Guid.NewGuid().ToString("N"));
        var previousStore = Prefs.store;
        // Must come before the level data is touched, so that the scores set below stay out of the
        // store the other tests use.
        Prefs.store = PrefsStore.InFolder(folder);
        try
        {
            GameTemplates.RegisterAll();
            Assets.Instantiate(GameTemplates.economyPath);
            Assets.Instantiate(CoreTemplates.spritesPath);
            fx.Host.Run(1);
            // The scores are set before the strip is built. Level 3 gets the five points its gold
            // tile depends on, while level 1 is left alone and should show its page's plain
            // colour.
            var r3 = Economy.GetLevelData(3)!;
            r3.record = 20f;
            r3.currentPoints = 5;
            var r2 = Economy.GetLevelData(2)!;
            r2.record = 30f;
            r2.currentPoints = 3;

            var go = new GameObject("Strip Canvas");
            var canvas = go.AddComponent<Canvas>();
            go.AddComponent<CanvasScaler>();
            var back = UiBuild.Image("Back", canvas.rectTransform, null, Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.12f, 0.2f, 1));
            UiBuild.Stretch(back.rectTransform, Vector2.Zero, Vector2.Zero);
            var strip = ScrollLevels.Build(canvas.rectTransform);
            fx.Host.Run(3);
            var frame = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "rollpath-strip.png"), frame.EncodeToPNG());

            // page 1 at the left, its top 80 × 1.12 below the top; the corners of slots 1 and 3
            float s = 1.12f, top = 720 - 80 * s;
            // Pixel rows count up from the bottom, hence the subtraction from top. Here x = 45 ×
            // 1.12 = 50 and y = 630.4 − 252 = 378 after truncation.
            var level1 = Bytes(frame.GetPixel((int)((125 - 80) * s), (int)(top - (165 + 60) * s)));
            var level3 = Bytes(frame.GetPixel((int)((605 - 80) * s), (int)(top - (165 + 60) * s)));
            Assert.True(level1.b > 180 && level1.r < 90, $"level 1's tile in the first page's blue, got {level1}");
            Assert.True(level3.r > 220 && level3.g > 140 && level3.b < 120, $"level 3's tile in free-play gold, got {level3}");

            // the second page is green
            float page2 = ArenaTemplates.pageSize.X * s;
            var level7 = Bytes(frame.GetPixel((int)(page2 + (125 - 80) * s), (int)(top - (165 + 60) * s)));
            Assert.True(level7.g > 140 && level7.r < 90 && level7.b < 150, $"level 7's tile in the second page's green, got {level7}");
            Assert.Equal(11, strip.arenas.Length);

            // page 8, centred, in its pink
            strip.scrollController!.ScrollHorizontalToChild(strip.arenas[8]!.rectTransform, false);
            fx.Host.Run(2);
            frame = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "rollpath-strip-8.png"), frame.EncodeToPNG());
            float left = 640 - ArenaTemplates.pageSize.X * s / 2;
            var level43 = Bytes(frame.GetPixel((int)(left + (125 - 80) * s), (int)(top - (165 + 60) * s)));
            Assert.True(level43.r > 180 && level43.g < 140, $"level 43's tile in the eighth page's pink, got {level43}");
        }
        finally
        {
            Prefs.store = previousStore;
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is ignored too.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
