using System.Numerics;
using Raylib_cs;
using Rollpath.Engine;
using Rollpath.Engine.Raylib.UI;
using Rollpath.Engine.UI;
using EColor = Rollpath.Engine.Color;
using Image = Rollpath.Engine.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Rollpath.Window.Tests.UI;

/// <summary>A fact that is skipped when there is no display to open a window on (raylib would crash).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HiddenWindow.displayPresent) Skip = "no display (run under xvfb-run)";
    }
}

/// <summary>One hidden raylib window for the tests of this class.</summary>
public sealed class HiddenWindow : IDisposable
{
    public static bool displayPresent =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public readonly bool open;

    public HiddenWindow()
    {
        if (!displayPresent) return;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(1280, 720, "UI renderer test");
        open = RL.IsWindowReady();
    }

    public void Dispose()
    {
        if (open) RL.CloseWindow();
    }
}

public class UiRendererTests : IClassFixture<HiddenWindow>
{
    readonly HiddenWindow window;
    public UiRendererTests(HiddenWindow window) { this.window = window; }

    static readonly Vector2 C = new(0.5f, 0.5f);

    static RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = anchor; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Draws a canvas into a render texture and answers the picture (top row first) and its PNG path.</summary>
    static (Raylib_cs.Image img, string png) Render(UiRenderer renderer, Canvas canvas, int w, int h, string file)
    {
        var rt = RL.LoadRenderTexture(w, h);
        RL.BeginDrawing();
        RL.BeginTextureMode(rt);
        RL.ClearBackground(new Raylib_cs.Color(30, 40, 60, 255));
        renderer.Draw(canvas);
        RL.EndTextureMode();
        RL.EndDrawing();
        var img = RL.LoadImageFromTexture(rt.Texture);
        RL.ImageFlipVertical(ref img);
        RL.UnloadRenderTexture(rt);
        var png = Path.Combine(Path.GetTempPath(), file);
        RL.ExportImage(img, png);
        return (img, png);
    }

    /// <summary>The pixel at x and y from the bottom (the UI's frame).</summary>
    static Raylib_cs.Color At(Raylib_cs.Image img, int x, int yUp) => RL.GetImageColor(img, x, img.Height - 1 - yUp);

    static void Near(Raylib_cs.Color actual, int r, int g, int b, int tol, string what) =>
        Assert.True(Math.Abs(actual.R - r) <= tol && Math.Abs(actual.G - g) <= tol && Math.Abs(actual.B - b) <= tol,
            $"{what}: expected ~({r},{g},{b}), got ({actual.R},{actual.G},{actual.B},{actual.A})");

    [WindowFact]
    public void DrawsTheSampleCanvas()
    {
        Assert.True(window.open, "the hidden window did not open");
        using var host = HeadlessHost.Create();
        var ui = UISystem.For(host.engine);
        ui.screenSize = new Vector2(1280, 720);
        var atlas = SpriteAtlas.Load("Sprites/UI")!;
        var cgo = new GameObject("Canvas");
        var canvas = cgo.AddComponent<Canvas>();
        cgo.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;

        // panel 800×450 in the middle: x 240..1040, y 135..585
        var panel = Rect("Panel", root, C, C, Vector2.Zero, new(800, 450)).gameObject.AddComponent<Image>();
        panel.sprite = atlas.GetSprite("panel");
        panel.type = ImageType.Sliced;
        var star = Rect("Star", panel.rectTransform, new(0, 1), new(0, 1), new(40, -40), new(96, 96)).gameObject.AddComponent<Image>();
        star.sprite = atlas.GetSprite("icon_star");
        var title = Rect("Title", panel.rectTransform, new(0, 1), new(0, 1), new(160, -50), new(600, 80)).gameObject.AddComponent<Text>();
        title.text = "Rollpath Grüße";
        title.fontSize = 56;
        title.color = EColor.black;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        // a half-faded group over the panel with a red block: x 280..480, y 175..295
        var group = Rect("Faded", panel.rectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(800, 450));
        group.pivot = Vector2.Zero;
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Rect("Red", group, Vector2.Zero, Vector2.Zero, new(40, 40), new(200, 120)).gameObject.AddComponent<Image>().color = EColor.red;
        // a bar filled to a quarter: x 600..1000 (filled to 700), y 175..215
        var bar = Rect("Bar", panel.rectTransform, new(1, 0), new(1, 0), new(-40, 40), new(400, 40)).gameObject.AddComponent<Image>();
        bar.sprite = atlas.GetSprite("bar");
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        bar.color = new EColor(0.1f, 0.7f, 0.2f, 1);
        // a masked view: x 850..1000, y 375..475, with a blue strip running out of it to x 1150
        var view = Rect("View", panel.rectTransform, new(1, 0), new(1, 0), new(-40, 240), new(150, 100));
        view.pivot = new Vector2(1, 0);
        view.anchoredPosition = new Vector2(-40, 240);
        view.gameObject.AddComponent<RectMask2D>();
        var strip = Rect("Strip", view, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(300, 60));
        strip.pivot = new Vector2(0, 0.5f);
        strip.gameObject.AddComponent<Image>().color = EColor.blue;
        host.Step();

        using var renderer = new UiRenderer();
        Render(renderer, canvas, 1280, 720, "rollpath-ui-warmup.png");   // the first frame bakes the font's extra characters
        var (img, png) = Render(renderer, canvas, 1280, 720, "rollpath-ui-sample.png");
        try
        {
            Near(At(img, 100, 100), 30, 40, 60, 2, "background");
            Near(At(img, 640, 500), 244, 246, 250, 12, "panel middle");
            Near(At(img, 242, 583), 30, 40, 60, 20, "panel's rounded corner");
            Near(At(img, 328, 497), 255, 201, 40, 12, "star");
            Near(At(img, 380, 235), 250, 123, 125, 14, "half-faded red over the panel");
            Near(At(img, 650, 195), 26, 179, 51, 14, "filled part of the bar");
            Near(At(img, 850, 195), 244, 246, 250, 14, "unfilled part of the bar");
            Near(At(img, 900, 425), 0, 0, 255, 12, "strip inside the mask");
            Near(At(img, 1080, 425), 30, 40, 60, 4, "strip clipped outside the mask");

            // the title's dark pixels span the width the layout measured
            int minX = int.MaxValue, maxX = -1;
            for (int y = 460; y < 530; y++)
                for (int x = 390; x < 1000; x++)
                {
                    var p = At(img, x, y);
                    if (p.R + p.G + p.B < 200) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
                }
            Assert.True(maxX > 0, $"no text drawn ({png})");
            float measured = title.preferredWidth;
            Assert.True(minX >= 400 && minX <= 408 && maxX >= 400 + measured - 8 && maxX <= 400 + measured + 3, $"text drawn over x {minX}..{maxX}, measured {measured}");
        }
        finally { RL.UnloadImage(img); }
    }

    [WindowFact]
    public void DrawsACameraCanvasIntoATargetOfItsOwnSize()
    {
        Assert.True(window.open);
        using var host = HeadlessHost.Create();
        var go = new GameObject("Card");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.targetPixelSize = new Vector2(990, 612);
        var back = RectTransform.Create("Back", canvas.rectTransform);
        back.anchorMin = Vector2.Zero; back.anchorMax = Vector2.One; back.sizeDelta = Vector2.Zero;
        back.gameObject.AddComponent<Image>().color = new EColor(1, 0.5f, 0, 1);
        var corner = Rect("Corner", canvas.rectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        corner.pivot = Vector2.Zero;
        corner.anchoredPosition = Vector2.Zero;
        corner.gameObject.AddComponent<Image>().color = EColor.red;
        Assert.Equal(new Vector2(990, 612), canvas.rectTransform.rect.size);

        using var renderer = new UiRenderer();
        var (img, _) = Render(renderer, canvas, 990, 612, "rollpath-ui-card.png");
        try
        {
            Near(At(img, 50, 50), 255, 0, 0, 2, "corner block");
            Near(At(img, 500, 300), 255, 128, 0, 2, "card background");
            Near(At(img, 989, 611), 255, 128, 0, 2, "far corner");
        }
        finally { RL.UnloadImage(img); }
    }
}
