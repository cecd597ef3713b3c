/*
 * Pins down how anchors, pivot, anchored position and size delta turn into world corners, and what
 * survives reparenting, cloning, template building and a change of screen size. Each test builds a
 * small tree of rectangles under a fixture's root and compares the result with fixed numbers. On
 * the 1280×720 screen one canvas unit is one screen unit, so those numbers read as screen
 * positions; on 1024×768 they are multiplied by 768/720. Corners are read straight after a change
 * without stepping a frame, so the layout has to be current whenever it is read.
 */
using System.Numerics;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tests.UI;

public class LayoutTests
{
    static readonly Vector2 C = new(0.5f, 0.5f);

    // The parent panel fills the canvas less 100 units left and right and 60 below and above. Canvas units are
    // 1280×720 on a 1280×720 screen and 960×720 on 1024×768 (scaled by height, ×768/720).
    // Expected corners (left-bottom, right-top) in canvas units: wide screen, then 4:3 screen.
    public static TheoryData<string, float[], float[], float[], float[], float[], float[], float[]> Cases => new()
    {
        { "centred", new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { 0f, 0 }, new[] { 200f, 100 }, new[] { 540f, 310, 740, 410 }, new[] { 380f, 310, 580, 410 } },
        { "bottom-left", new[] { 0f, 0 }, new[] { 0f, 0 }, new[] { 0f, 0 }, new[] { 10f, 20 }, new[] { 50f, 50 }, new[] { 110f, 80, 160, 130 }, new[] { 110f, 80, 160, 130 } },
        { "top-right", new[] { 1f, 1 }, new[] { 1f, 1 }, new[] { 1f, 1 }, new[] { -10f, -20 }, new[] { 50f, 50 }, new[] { 1120f, 590, 1170, 640 }, new[] { 800f, 590, 850, 640 } },
        { "stretched inset", new[] { 0f, 0 }, new[] { 1f, 1 }, new[] { .5f, .5f }, new[] { 0f, 0 }, new[] { -20f, -20 }, new[] { 110f, 70, 1170, 650 }, new[] { 110f, 70, 850, 650 } },
        { "top bar", new[] { 0f, 1 }, new[] { 1f, 1 }, new[] { .5f, 1 }, new[] { 0f, 0 }, new[] { 0f, 80 }, new[] { 100f, 580, 1180, 660 }, new[] { 100f, 580, 860, 660 } },
        { "hanging from a quarter", new[] { .25f, .5f }, new[] { .25f, .5f }, new[] { 0f, 1 }, new[] { 0f, 0 }, new[] { 100f, 40 }, new[] { 370f, 320, 470, 360 }, new[] { 290f, 320, 390, 360 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchoredRectanglesAtTwoScreenSizes(string label, float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] wide, float[] narrow)
    {
        using var f = new UIFixture();
        var panel = UIFixture.Rect("Panel", f.root, Vector2.Zero, Vector2.One, C, Vector2.Zero, Vector2.Zero);
        // The anchors sit on the canvas corners, so the offsets are the panel's margins; the upper
        // one is negative because it points inwards. The panel spans y 60 to 660 on both screens,
        // and x 100 to 1180 on the wide one or 100 to 860 on the narrow one.
        panel.offsetMin = new Vector2(100, 60);
        panel.offsetMax = new Vector2(-100, -60);
        var child = UIFixture.Rect(label, panel, V(aMin), V(aMax), V(pivot), V(pos), V(size));
        var grand = UIFixture.Rect("corner", child, new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(30, 30));

        // The same rectangles are measured at both sizes, so the second pass shows that they
        // follow a screen change. For "hanging from a quarter" the left edge is first 100 + 1080 /
        // 4 = 370, then 100 + 760 / 4 = 290.
        foreach (var (screen, expected) in new[] { (new Vector2(1280, 720), wide), (new Vector2(1024, 768), narrow) })
        {
            f.ui.screenSize = screen;
            float s = screen.Y / 720f;
            var c = child.GetWorldCorners();
            // World corners come as left-bottom, left-top, right-top, right-bottom, hence the
            // index pairs 0-1, 0-3, 2-3, 2-1; s turns the expected canvas units into world units.
            AssertNear(new Vector2(expected[0], expected[1]) * s, c[0], label);
            AssertNear(new Vector2(expected[0], expected[3]) * s, c[1], label);
            AssertNear(new Vector2(expected[2], expected[3]) * s, c[2], label);
            AssertNear(new Vector2(expected[2], expected[1]) * s, c[3], label);
            // the nested rectangle hangs in the child's lower right corner
            var g = grand.GetWorldCorners();
            AssertNear(new Vector2(expected[2] - 30, expected[1]) * s, g[0], label + " nested");
            AssertNear(new Vector2(expected[2], expected[1] + 30) * s, g[2], label + " nested");
        }
    }

    [Fact]
    public void PivotChangeMovesTheRectAndCornersAreYUp()
    {
        using var f = new UIFixture();
        var rt = UIFixture.Rect("r", f.root, C, C, C, Vector2.Zero, new(100, 50));
        var before = rt.GetWorldCorners();
        // With anchors and pivot centred, the corner is half the size away from (640, 360): 640 -
        // 50 and 360 - 25.
        AssertNear(new(590, 335), before[0]);
        Assert.True(before[1].Y > before[0].Y, "the second corner is the left-top one");
        // The anchored position is kept and says where the pivot goes, so a pivot at the
        // left-bottom corner shifts the rectangle right and up by half its size, from (590, 335)
        // to (640, 360). The local rectangle is measured from the pivot and now starts at (0, 0).
        rt.pivot = new Vector2(0, 0);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        AssertNear(new(640, 360), rt.GetWorldCorners()[0]);
        Assert.Equal(new Rect(0, 0, 100, 50), rt.rect);
        var local = rt.GetLocalCorners();
        Assert.Equal(new Vector3(0, 50, 0), local[1]);
        Assert.Equal(new Vector3(100, 0, 0), local[3]);
    }

    [Fact]
    public void PointsConvertBothWaysThroughScaleAndParents()
    {
        using var f = new UIFixture(1024, 768);
        var parent = UIFixture.Rect("p", f.root, C, C, C, new(100, 0), new(400, 400));
        parent.localScale = new Vector3(2, 2, 1);
        var child = UIFixture.Rect("c", parent, C, C, C, new(10, 20), new(10, 10));
        var world = child.TransformPoint(new Vector3(1, 1, 0));
        // The parent's scale of 2 applies to the child's offset plus the local point, 10 + 1 and
        // 20 + 1, but not to the parent's own offset of 100; the canvas scale applies to both. So
        // x = 512 + 122 × 1.0667 ≈ 642.1 and y = 384 + 42 × 1.0667 = 428.8.
        float s = 768f / 720f;
        AssertNear(new Vector2(512 + (100 + 2 * 11) * s, 384 + 2 * 21 * s), world);
        var back = child.InverseTransformPoint(world);
        Assert.True(Vector3.Distance(back, new Vector3(1, 1, 0)) < 1e-3f);
        Assert.True(child.ContainsWorldPoint(new Vector2(world.X, world.Y)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void AStretchedRectangleKeepsItsWorldRectangleUnderAParentOfAnotherSize(float scale)
    {
        using var f = new UIFixture();
        var page = UIFixture.Rect("page", f.root, C, C, C, new(300, 0), new(400, 500));
        var layer = UIFixture.Rect("layer", f.root, new(0, 0), new(1, 1), C, new(0, 0), new(0, 0));
        layer.localScale = new Vector3(scale, scale, 1);
        // The page spans x 740 to 1140 and y 110 to 610; the size delta takes 10 off each side, so
        // bg spans x 750 to 1130 and y 120 to 600.
        var bg = UIFixture.Rect("bg", page, new(0, 0), new(1, 1), C, new(0, 0), new(-20, -20));
        var before = bg.GetWorldCorners();

        // The anchors stay stretched, so the size has to be expressed anew against the other
        // parent. At scale 1, a 380×480 rectangle under the 1280×720 layer needs a size delta of
        // (-900, -240); the old (-20, -20) would make it 1260×700. Scale 2 checks that the new
        // parent's scale is allowed for too.
        bg.SetParent(layer, worldPositionStays: true);
        var after = bg.GetWorldCorners();
        AssertNear(new(before[0].X, before[0].Y), after[0]);
        AssertNear(new(before[2].X, before[2].Y), after[2]);
        Assert.Equal(new Vector2(0, 0), bg.anchorMin);
        Assert.Equal(new Vector2(1, 1), bg.anchorMax);
    }

    [Fact]
    public void ReparentingKeepsWorldPlaceOrAnchoredValues()
    {
        using var f = new UIFixture();
        var a = UIFixture.Rect("a", f.root, new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(200, 200));
        var b = UIFixture.Rect("b", f.root, new(1, 1), new(1, 1), new(1, 1), new(-50, -50), new(300, 300));
        var item = UIFixture.Rect("item", a, C, C, C, new(10, 0), new(20, 20));
        var world = item.GetWorldCorners()[0];

        // The item's centre is at (210, 200) and b's at (1080, 520), so keeping the world place
        // gives an anchored position of (-870, -320).
        item.SetParent(b, worldPositionStays: true);
        AssertNear(new(world.X, world.Y), item.GetWorldCorners()[0]);
        Assert.Equal(b, item.parent);
        Assert.NotEqual(new Vector2(10, 0), item.anchoredPosition);

        var inB = item.anchoredPosition;
        item.SetParent(a, worldPositionStays: false);
        Assert.Equal(inB, item.anchoredPosition);   // local values kept, so it lands elsewhere
        item.anchoredPosition = new Vector2(10, 0);
        AssertNear(new(world.X, world.Y), item.GetWorldCorners()[0]);

        // moving the plain transform is taken over as a new anchored position
        item.transform.localPosition = new Vector3(0, 0, 0);
        // Local position counts from the parent's pivot, here a's left-bottom corner, while the
        // anchor is a's centre at (100, 100). Local zero is therefore 100 left of the anchor and
        // 100 below it.
        Assert.Equal(new Vector2(-100, -100), Round(item.anchoredPosition));

        Assert.Equal(1, a.childCount);
        Assert.Equal(item, a.GetChild(0));
    }

    [Fact]
    public void SiblingOrderIsDrawOrderAndGroupAlphasMultiply()
    {
        using var f = new UIFixture();
        var back = UIFixture.Add<Image>("back", f.root, new(640, 360), new(100, 100));
        // The group has no graphic and so gets no draw entry, yet its alpha still reaches inner:
        // 0.5 × 0.5 = 0.25.
        var group = RectTransform.Create("group", f.root);
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = RectTransform.Create("inner", group);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var text = inner.gameObject.AddComponent<Text>();
        var front = UIFixture.Add<Image>("front", f.root, new(640, 360), new(100, 100));
        var hidden = UIFixture.Add<Image>("hidden", f.root, new(640, 360), new(100, 100));
        hidden.gameObject.SetActive(false);

        var list = f.ui.BuildDrawList(f.canvas);
        Assert.Equal(new[] { "back", "inner", "front" }, list.Select(i => i.graphic.name));
        Assert.Equal(0.25f, list[1].groupAlpha, 4);
        Assert.Equal(1f, list[2].groupAlpha);

        front.rectTransform.SetAsFirstSibling();
        Assert.Equal(new[] { "front", "back", "inner" }, f.ui.BuildDrawList(f.canvas).Select(i => i.graphic.name));
        Assert.Equal(0.25f, text.DrawColor(list[1].groupAlpha).a, 4);
    }

    [Fact]
    public void ClonesAndTemplatesLayOutWithTheirOwnValues()
    {
        using var f = new UIFixture();
        var original = UIFixture.Rect("o", f.root, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(40, 40));
        var copy = EngineObject.Instantiate(original.gameObject, f.root.transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-10, 10), copy.anchoredPosition);
        // The right edge is at 1280 - 10, and the width of 40 puts the left one at 1230; on the
        // narrow canvas it is 960 - 10 - 40 = 910.
        AssertNear(new(1230, 10), copy.GetWorldCorners()[0]);
        f.ui.screenSize = new Vector2(1024, 768);
        float s = 768f / 720f;
        AssertNear(new(910 * s, 10 * s), copy.GetWorldCorners()[0]);
        // a plain transform read after the window change is current too: the input poll lays out every canvas
        f.ui.screenSize = new Vector2(1280, 720);
        f.host.Step();
        // The transform sits at the pivot, the right-bottom corner, so x is 1280 - 10 and not the
        // left edge.
        Assert.Equal(1270f, copy.transform.position.X, 3);
    }

    [Fact]
    public void DataTemplatesBuildRectanglesSpritesAndBoundHandlers()
    {
        using var f = new UIFixture();
        var catcher = new GameObject("catcher").AddComponent<TouchCatcher>();
        var t = Template.FromJson("""
        { "name": "Dialog", "components": [
            { "$type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-200, -100] },
            { "$type": "Image", "sprite": { "$asset": "Sprites/UI/panel" }, "type": "Sliced", "color": [1, 1, 1, 0.5] } ],
          "children": [
            { "name": "Ok", "$id": "ok", "components": [
                { "$type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-20, 20], "sizeDelta": [160, 60] },
                { "$type": "Image" },
                { "$type": "GenericButton" } ] } ] }
        """)!;
        using var log = Log.Capture();
        var dialog = t.Instantiate(f.root.transform)!;
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        var ok = dialog.transform.Find("Ok")!.gameObject;
        ok.GetComponent<GenericButton>()!.onClick.AddPersistentListener(catcher, "Clicked");
        var c = ok.GetComponent<RectTransform>()!.GetWorldCorners();
        // The dialog spans x 100 to 1180 and y 50 to 670. Ok's right-bottom pivot lies 20 inside
        // that corner, at (1160, 70), so its left edge is at 1000 and the tap at (1080, 100) hits
        // its centre.
        AssertNear(new(1180 - 20 - 160, 50 + 20), c[0]);
        Assert.Equal(ImageType.Sliced, dialog.GetComponent<Image>()!.type);
        Assert.False(dialog.GetComponent<Image>()!.sprite!.isEmpty);
        f.Tap(new(1080, 100));
        Assert.Equal(new[] { "clicked Ok" }, catcher.calls);

        // a clone keeps the bound handler, pointed at the same outside target
        var copy = EngineObject.Instantiate(dialog, f.root.transform);
        copy.transform.SetAsFirstSibling();
        Assert.Equal(1, copy.transform.Find("Ok")!.gameObject.GetComponent<GenericButton>()!.onClick.GetPersistentEventCount());
    }

    static Vector2 V(float[] a) => new(a[0], a[1]);
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Compares x and y, each within 0.01, and leaves z out. A NaN coordinate fails too, since
    /// comparisons with NaN are false.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual, string label = "")
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f,
            $"{label}: expected {expected}, got {actual}");
    }
}
