/*
 * Draws UI canvases in the real window and compares pixels with colours worked out from the
 * layout. One test puts a sliced panel, text, a faded group, a filled bar and a masked view on a
 * screen canvas. The other draws a camera canvas into a render texture and checks that it stays
 * off the screen. Rect and Stretch build the transforms, Near compares colours, and Save keeps the
 * picture in the temp folder for inspection. Pixel positions are absolute and count from the
 * bottom left.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Image = Rollpath.Engine.UI.Image;

namespace Rollpath.Window.Tests.UI;

[Collection("Window")]
public class UiRendererTests
{
    readonly WindowFixture fx;
    public UiRendererTests(WindowFixture fx) { this.fx = fx; }

    static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>
    /// Both anchors share one point, so sizeDelta is the plain size and pos is the distance from
    /// anchor to pivot. The star, anchored to the panel's top left corner at (240, 585) with pos
    /// (40, -40) and size 96, covers x 280..376 and y 449..545.
    /// </summary>
    static RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = anchor; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// With the anchors on opposite corners, sizeDelta is the difference from the parent's size, so
    /// zero fills the parent exactly.
    /// </summary>
    static RectTransform Stretch(string name, RectTransform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Compares each channel as a rounded byte, with the tolerance inclusive: 128 with a tolerance
    /// of 2 accepts 126 to 130. Alpha is not compared.
    /// </summary>
    static void Near(Color actual, int r, int g, int b, int tol, string what)
    {
        int ar = (int)MathF.Round(actual.r * 255), ag = (int)MathF.Round(actual.g * 255), ab = (int)MathF.Round(actual.b * 255);
        Assert.True(Math.Abs(ar - r) <= tol && Math.Abs(ag - g) <= tol && Math.Abs(ab - b) <= tol,
            $"{what}: expected ~({r},{g},{b}), got ({ar},{ag},{ab})");
    }

    /// <summary>
    /// Writes over the same file on each run and returns its path, so that a failure message can
    /// name the picture.
    /// </summary>
    static string Save(Texture2D t, string file)
    {
        var path = Path.Combine(Path.GetTempPath(), file);
        File.WriteAllBytes(path, t.EncodeToPNG());
        return path;
    }

    [WindowFact]
    public void DrawsTheSampleCanvasOverTheScene()
    {
        fx.Reset();
        // The pixel positions below hold only at this size, so another size fails here and not
        // later as a puzzling colour.
        Assert.Equal(new Vector2(1280, 720), UISystem.For(fx.Host.engine).screenSize);
        var atlas = SpriteAtlas.Load("Sprites/UI")!;
        var cgo = new GameObject("Canvas");
        var canvas = cgo.AddComponent<Canvas>();
        cgo.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;
        Stretch("Backdrop", root).gameObject.AddComponent<Image>().color = Color.FromBytes(30, 40, 60);

        // panel 800×450 in the middle: x 240..1040, y 135..585
        var panel = Rect("Panel", root, C, C, Vector2.Zero, new(800, 450)).gameObject.AddComponent<Image>();
        panel.sprite = atlas.GetSprite("panel");
        panel.type = ImageType.Sliced;
        var star = Rect("Star", panel.rectTransform, new(0, 1), new(0, 1), new(40, -40), new(96, 96)).gameObject.AddComponent<Image>();
        star.sprite = atlas.GetSprite("icon_star");
        var title = Rect("Title", panel.rectTransform, new(0, 1), new(0, 1), new(160, -50), new(600, 80)).gameObject.AddComponent<Text>();
        title.text = "Rollpath Grüße";
        title.fontSize = 56;
        title.color = Color.black;
        // Overflow keeps the title on one line, which lets its drawn span be compared with
        // preferredWidth.
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        // a half-faded group over the panel with a red block: x 280..480, y 175..295
        var group = Stretch("Faded", panel.rectTransform);
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Rect("Red", group, Vector2.Zero, Vector2.Zero, new(40, 40), new(200, 120)).pivot = Vector2.Zero;
        group.GetChild(0)!.gameObject.AddComponent<Image>().color = Color.red;
        // a bar filled to a quarter: x 600..1000 (filled to 700), y 175..215
        var bar = Rect("Bar", panel.rectTransform, new(1, 0), new(1, 0), new(-40, 40), new(400, 40)).gameObject.AddComponent<Image>();
        bar.sprite = atlas.GetSprite("bar");
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        bar.color = new Color(0.1f, 0.7f, 0.2f, 1);
        // a masked view: x 850..1000, y 375..475, with a blue strip running out of it to x 1150
        var view = Rect("View", panel.rectTransform, new(1, 0), new(1, 0), new(-40, 240), new(150, 100));
        view.gameObject.AddComponent<RectMask2D>();
        var strip = Rect("Strip", view, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(300, 60));
        strip.gameObject.AddComponent<Image>().color = Color.blue;
        // a missing sprite draws nothing
        Rect("Missing", panel.rectTransform, C, C, new(0, -60), new(80, 80)).gameObject.AddComponent<Image>().sprite = atlas.GetSprite("no-such-sprite");

        fx.Host.Run(2);   // the first frame bakes the font's extra characters
        var frame = fx.Host.CaptureFrame();
        var png = Save(frame, "rollpath-ui-sample.png");
        Near(frame.GetPixel(100, 100), 30, 40, 60, 2, "backdrop");
        Near(frame.GetPixel(640, 500), 244, 246, 250, 12, "panel middle");
        // Two pixels in from the panel's corner at (240, 585): a square corner would show the
        // panel's colour here, a rounded one lets the backdrop through.
        Near(frame.GetPixel(242, 583), 30, 40, 60, 20, "panel's rounded corner");
        Near(frame.GetPixel(328, 497), 255, 201, 40, 12, "star");
        // Half red and half panel: (255 + 244) / 2 is about 250, 246 / 2 is 123 and 250 / 2 is
        // 125.
        Near(frame.GetPixel(380, 235), 250, 123, 125, 14, "half-faded red over the panel");
        Near(frame.GetPixel(650, 195), 26, 179, 51, 14, "filled part of the bar");
        Near(frame.GetPixel(850, 195), 244, 246, 250, 14, "unfilled part of the bar");
        Near(frame.GetPixel(900, 425), 0, 0, 255, 12, "strip inside the mask");
        // The unclipped strip would reach x 1150, but the mask ends at 1000 and the panel at 1040,
        // so the backdrop must show at 1080.
        Near(frame.GetPixel(1080, 425), 30, 40, 60, 4, "strip clipped outside the mask");
        Near(frame.GetPixel(640, 300), 244, 246, 250, 12, "where the missing sprite would be");

        // the title's dark pixels span the width the layout measured
        int minX = int.MaxValue, maxX = -1;
        // The title's box begins at x 240 + 160 = 400 and spans y 455..535. The scan starts at 390
        // to catch text that begins too far left.
        for (int y = 460; y < 530; y++)
            for (int x = 390; x < 1000; x++)
            {
                var p = frame.GetPixel(x, y);
                if (p.r + p.g + p.b < 0.8f) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
            }
        float measured = title.preferredWidth;
        // The text may begin up to 8 pixels inside its box and end from 8 pixels short of the
        // measured width to 3 past it. If no dark pixel is found, minX keeps its huge starting
        // value and the check fails.
        Assert.True(minX >= 400 && minX <= 408 && maxX >= 400 + measured - 8 && maxX <= 400 + measured + 3,
            $"text drawn over x {minX}..{maxX}, measured {measured} ({png})");
    }

    [WindowFact]
    public void DrawsACameraCanvasIntoItsCamerasTarget()
    {
        fx.Reset();
        var target = new RenderTexture(990, 612) { name = "card" };
        var cam = new GameObject("Card Camera").AddComponent<Camera>();
        cam.targetTexture = target;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var go = new GameObject("Card");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        Stretch("Back", canvas.rectTransform).gameObject.AddComponent<Image>().color = new Color(1, 0.5f, 0, 1);
        var corner = Rect("Corner", canvas.rectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        corner.pivot = Vector2.Zero;
        corner.gameObject.AddComponent<Image>().color = Color.red;
        // The target's size differs from the window's 1280×720, so this shows that the canvas is
        // laid out for its camera's texture.
        Assert.Equal(new Vector2(990, 612), canvas.rectTransform.rect.size);
        Assert.False(canvas.receivesPointer);

        fx.Host.Run(1);
        var pixels = target.ReadPixels();
        Save(pixels, "rollpath-ui-card.png");
        Near(pixels.GetPixel(50, 50), 255, 0, 0, 2, "corner block");
        Near(pixels.GetPixel(500, 300), 255, 128, 0, 2, "card background");
        // The last pixel of the 990×612 target, counted from zero, shows that the stretched
        // background reaches the far edges.
        Near(pixels.GetPixel(989, 611), 255, 128, 0, 2, "far corner");
        // the card canvas stays off the screen
        var frame = fx.Host.CaptureFrame();
        // Both card colours have full red, so a value below 0.5 shows that neither reached the
        // screen.
        Assert.True(frame.GetPixel(50, 50).r < 0.5f, "the card canvas was drawn on the screen");
    }
}
