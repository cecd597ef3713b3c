using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Session = Rollpath.Game.Game;

namespace Rollpath.Window.Tests;

/// <summary>The countdown of a race in the real window: the player's ball in view with its eight rivals on the
/// starting grid beside and ahead of it, each with its own name tag.</summary>
[Collection("Window")]
public class MapGridWindowTests
{
    readonly WindowFixture fx;

    public MapGridWindowTests(WindowFixture fx) { this.fx = fx; }

    static float Difference(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    /// <summary>The share of the square of half-size <paramref name="r"/> about (x, y) whose pixels differ
    /// between the two frames.</summary>
    static float Changed(Texture2D a, Texture2D b, int x, int y, int r)
    {
        int changed = 0, all = 0;
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px < 0 || py < 0 || px >= a.width || py >= a.height) continue;
                all++;
                if (Difference(a.GetPixel(px, py), b.GetPixel(px, py)) > 0.08f) changed++;
            }
        return all == 0 ? 0f : changed / (float)all;
    }

    [WindowFact]
    public void TheCountdownShowsThePlayersBallWithItsRivalsOnTheGrid()
    {
        MapWindowKit.FromSplash(fx, "map-grid-window", () =>
        {
            var ui = MapWindowKit.WaitForMapMenu(fx);
            ui.Taptostart();
            // frames until the countdown shows: the countdown runs on real time, so a loaded machine's slow
            // frames must not carry past it
            for (int f = 0; f < 400 && !(Session.gameState == GameState.ReadyToStart && ui.timeplay!.activeSelf); f++)
                fx.Host.Run(1);
            fx.Host.Run(3);
            Assert.Equal(GameState.ReadyToStart, Session.gameState);
            Assert.True(ui.timeplay!.activeSelf, "the countdown runs");

            var shot = fx.Host.CaptureFrame();
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(fx.screenshotFolder).FullName, "map-grid-countdown.png"), shot.EncodeToPNG());
            var eye = OrbitCamera.GetInstance()!.camera!;
            (int x, int y) Pixel(Vector3 world)
            {
                var v = eye.WorldToViewportPoint(world);
                Assert.True(v.Z > 0 && v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f, "off screen: " + world);
                return ((int)(v.X * shot.width), (int)(v.Y * shot.height));
            }

            // each ball is what the frame shows at its centre: hiding it changes that pixel
            var ball = BallBehaviour.GetInstance()!;
            var rivals = GamePlay.Existing!.listballrace;
            Assert.Equal(8, rivals.Count);
            var balls = new List<(string name, GameObject go)> { ("the player's ball", ball.gameObject) };
            balls.AddRange(rivals.Select(r => ("rival " + r.idplayer, r.Ball!)));
            var centres = balls.Select(b => Pixel(b.go.transform.position)).ToList();
            for (int i = 0; i < balls.Count; i++)
            {
                var renderers = balls[i].go.GetComponentsInChildren<MeshRenderer>(false);
                foreach (var r in renderers) r.enabled = false;
                var without = fx.Host.CaptureFrame();
                foreach (var r in renderers) r.enabled = true;
                var (x, y) = centres[i];
                float changed = Changed(shot, without, x, y, (int)(6 * shot.height / 720f));
                Assert.True(changed > 0.3f, $"{balls[i].name} is not seen at its place ({changed:P0} of the patch changes without it)");
            }
            // beside and ahead of the player, apart on the screen
            for (int a = 0; a < centres.Count; a++)
                for (int b = a + 1; b < centres.Count; b++)
                    Assert.True(Math.Abs(centres[a].x - centres[b].x) + Math.Abs(centres[a].y - centres[b].y) > 40, balls[a].name + " and " + balls[b].name + " overlap");

            // the name tags stand apart, each over its own ball
            var labels = ui.rivalLabels!.GetComponentsInChildren<ScreenLabel>(true);
            Assert.Equal(8, labels.Length);
            Assert.All(labels, l => Assert.True(l.shown, l.gameObject.name + " is hidden"));
            var tags = labels.Select(l => l.GetComponent<RectTransform>()!.anchoredPosition).ToList();
            for (int a = 0; a < tags.Count; a++)
                for (int b = a + 1; b < tags.Count; b++)
                    Assert.True(Vector2.Distance(tags[a], tags[b]) > 60f, $"the tags {labels[a].gameObject.name} and {labels[b].gameObject.name} pile up: "
                        + string.Join(", ", tags.Select((t, i) => labels[i].gameObject.name + " " + t.ToString("F0", System.Globalization.CultureInfo.InvariantCulture))));
        });
    }
}
