/*
 * Checks the SVG sprite atlas and text layout against numbers and pixels that follow from the
 * input. The atlas tests build from inline SVG strings, load the shipped atlas, or build the
 * shipped pictures again and compare the pages byte for byte. The text test keeps changing one
 * Text object and reads its layout after each change, so later steps inherit earlier settings such
 * as size, overflow and alignment.
 */
using System.Numerics;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tests.UI;

public class SpriteAndTextTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A red 20×10 picture whose top-left quarter is blue, so a flipped axis shows up in the
    /// pixels. The four border numbers all differ, so swapped sides show up too.
    /// </summary>
    const string Square = "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' data-border='2 3 4 1'>" +
                          "<rect width='20' height='10' fill='#ff0000'/><rect width='10' height='5' fill='#0000ff'/></svg>";

    [Fact]
    public void AtlasRasterizesSvgsWithBordersAndAnswersMissingNamesOnce()
    {
        using var log = Log.Capture();
        var atlas = SpriteAtlas.Build("test", new[] { ("sq", Square), ("broken", "<svg"), ("dot", "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><circle cx='2' cy='2' r='2' fill='#fff'/></svg>") },
            new SpriteAtlas.Settings { scale = 2 });
        Assert.Equal(2, atlas.spriteCount);
        Assert.Contains(log.Texts, t => t.Contains("broken"));

        var sq = atlas.GetSprite("sq");
        Assert.Equal(new Vector2(40, 20), sq.rect.size);
        Assert.Equal(new Vector2(20, 10), sq.size);                 // UI units are SVG units
        // The data-border values 2 3 4 1 times the scale of 2, with the order of the sides kept.
        Assert.Equal(new Vector4(4, 6, 8, 2), sq.border);           // left bottom right top, in texture pixels
        var tex = sq.texture!;
        // The rect's origin is its left-bottom pixel. With two pixels to an SVG unit, the offset
        // (30, 2) used below falls at about (15, 9) in the SVG, in the red part.
        int x = (int)sq.rect.x, y = (int)sq.rect.y;
        // SVG y runs down: the blue quarter is the top-left, so at the rect's top left in bottom-up texture rows
        Assert.Equal(Color.blue, tex.GetPixel(x + 2, y + (int)sq.rect.height - 2));
        Assert.Equal(Color.red, tex.GetPixel(x + 30, y + 2));
        Assert.Equal(Color.red, tex.GetPixel(x - 1, y + 2));       // the edge repeats into the padding

        // An unknown name gives an empty sprite and not null, so it can be assigned to an image,
        // which then draws nothing. The second lookup shows that the message is not repeated.
        var missing = atlas.GetSprite("nope");
        atlas.GetSprite("nope");
        Assert.True(missing.isEmpty);
        Assert.Single(log.Texts, t => t.Contains("\"nope\""));

        var img = new GameObject("i").AddComponent<Image>();
        img.sprite = missing;
        Assert.False(img.drawsGeometry);
    }

    [Fact]
    public void ShippedAtlasHasTheToolkitSprites()
    {
        var atlas = SpriteAtlas.Load("Sprites/UI");
        Assert.NotNull(atlas);
        foreach (var n in new[] { "panel", "button", "icon_star", "icon_sphere", "circle", "bar" })
        {
            var s = atlas!.GetSprite(n);
            Assert.False(s.isEmpty, n);
        }
        var panel = Rollpath.Engine.Assets.Load<Sprite>("Sprites/UI/panel");
        // Loading by path hands out the atlas's own sprite object, not a copy.
        Assert.Same(atlas!.GetSprite("panel"), panel);
        Assert.Equal(new Vector4(64, 64, 64, 64), panel!.border);
        // the middle of the panel is opaque, the very corner is transparent (rounded)
        var t = panel.texture!;
        Assert.Equal(1f, t.GetPixel((int)panel.rect.center.X, (int)panel.rect.center.Y).a, 2);
        Assert.Equal(0f, t.GetPixel((int)panel.rect.x + 1, (int)panel.rect.yMax - 2).a, 2);
    }

    [Fact]
    public void PreparedAtlasAndOneWhosePagesGaveUpTheirPixelsMatchOneBuiltAgain()
    {
        SpriteAtlas.Prepare("Sprites/UI");
        var loaded = SpriteAtlas.Load("Sprites/UI")!;
        var dir = Rollpath.Engine.Assets.ResolveFile("Sprites/UI")!;
        // The file system promises no listing order, and the order of the pictures can change how
        // they are packed, so the names are sorted by ordinal value.
        var sources = Directory.GetFiles(dir, "*.svg").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))).ToList();
        // Has to match the settings behind the loaded atlas: another scale or padding would move
        // the rects and change the bytes compared below.
        var settings = new SpriteAtlas.Settings { scale = 2, padding = 2, maxSize = 2048 };
        var again = SpriteAtlas.Build("again", sources, settings);
        // pages are made when first read; one that gave up its held pixels first rasterizes its pictures again
        var givenUp = SpriteAtlas.Build("given up", sources, settings);
        Assert.All(givenUp.pages, p => Assert.True(p.pixelsPending));
        // Reading rawPixels makes page 0, so the check that all pages are pending has to come
        // before it. A page already made keeps its array through the give-up call.
        var firstMade = givenUp.pages[0].rawPixels;
        givenUp.GiveUpUndrawnPixels();
        Assert.Same(firstMade, givenUp.pages[0].rawPixels);
        Assert.Equal(loaded.spriteCount, again.spriteCount);
        Assert.Equal(loaded.pages.Count, again.pages.Count);
        for (int i = 0; i < loaded.pages.Count; i++)
        {
            Assert.True(loaded.pages[i].rawPixels.AsSpan().SequenceEqual(again.pages[i].rawPixels), "page " + i);
            Assert.True(givenUp.pages[i].rawPixels.AsSpan().SequenceEqual(again.pages[i].rawPixels), "given up, page " + i);
        }
        foreach (var s in again.GetSprites()) Assert.Equal(s.rect, loaded.GetSprite(s.name).rect);
    }

    [Fact]
    public void TextMeasuresWithTheShippedFont()
    {
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var rt = RectTransform.Create("t", canvas.rectTransform);
        rt.sizeDelta = new Vector2(300, 200);
        var text = rt.gameObject.AddComponent<Text>();
        Assert.Equal("DejaVuSans", text.fontInUse!.name);
        text.fontSize = 40;
        text.text = "Go";
        float go = text.preferredWidth;
        Assert.InRange(go, 40, 70);
        text.text = "Go Go";
        // Two words and the space between them must be wider than twice one word.
        Assert.True(text.preferredWidth > 2 * go);
        text.fontSize = 80;
        Assert.Equal(2 * text.GetLayout()!.font.GetAdvance('G') * 40, text.GetLayout()!.font.GetAdvance('G') * 80, 3);

        text.fontSize = 40;
        text.text = "Grüße à Noël ÿ";
        Assert.All("Grüßeàëÿ", ch => Assert.True(text.fontInUse!.HasCharacter(ch), $"{ch}"));
        var layout = text.GetLayout()!;
        Assert.Equal(1, layout.lineCount);
        var broken = RectTransform.Create("b", canvas.rectTransform).gameObject.AddComponent<Text>();
        broken.text = "a\uD800b \uDC00 ok";   // broken surrogate pairs lay out as the replacement character
        Assert.Equal(2, broken.GetLayout()!.glyphs.Count(g => g.codepoint == 0xFFFD));
        // The words have 5, 1, 4 and 1 letters.
        Assert.Equal(11, layout.glyphs.Count);   // spaces are not drawn

        text.text = "a few words that do not fit on one line";
        layout = text.GetLayout()!;
        Assert.True(layout.lineCount >= 3);
        Assert.All(layout.glyphs, g => Assert.InRange(g.position.X, rt.rect.xMin - 0.01f, rt.rect.xMax));
        Assert.True(text.preferredHeight > 2 * 40);

        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.alignment = TextAnchor.MiddleRight;
        text.text = "right";
        layout = text.GetLayout()!;
        var last = layout.glyphs[^1];
        // The position is where the glyph starts, so its advance at size 40 is added to reach the
        // right edge.
        Assert.Equal(rt.rect.xMax, last.position.X + layout.font.GetAdvance('t') * 40, 2);
        // The glyph's y is the baseline, and descent counts as positive below it. With an ascent
        // of 0.9 and a descent of 0.2, say, the middle of the box would lie 0.7 × 40 / 2 = 14
        // above the baseline.
        float mid = last.position.Y + (layout.font.ascent - layout.font.descent) * 40 / 2;
        Assert.Equal(0f, mid, 1);   // the line's box is centred on the middle

        // a fitted text's size follows its content at once
        var fitted = RectTransform.Create("fitted", canvas.rectTransform).gameObject.AddComponent<Text>();
        fitted.gameObject.AddComponent<ContentSizeFitter>();
        fitted.fontSize = 40;
        fitted.text = "Go";
        // Same text and size as measured at the start, so the width must equal go, with no frame
        // step between.
        Assert.Equal(go, fitted.rectTransform.sizeDelta.X, 3);
        fitted.text = "Go Go";
        Assert.Equal(fitted.preferredWidth, fitted.rectTransform.sizeDelta.X, 3);
        fitted.fontSize = 20;
        host.Step();
        Assert.Equal(fitted.preferredWidth, fitted.rectTransform.sizeDelta.X, 3);

        // Best fit looks between sizes 8 and 200 for one that fills the 300 wide rectangle: the
        // line may not pass that width, nor fall far short of it.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8; text.resizeTextMaxSize = 200;
        text.text = "best fit";
        Assert.InRange(text.GetLayout()!.size.X, 250, 300.01f);
    }
}
