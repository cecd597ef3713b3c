/*
 * Drives a horizontal strip with pointers and checks dragging, inertia, end stops, normalized
 * positions and clipping. The constructor builds the same tree for each test: a scroll object with
 * a clear image, a masked viewport, and content holding a button whose clicks are counted. The
 * content's anchored x is 0 at its left end and goes negative as the strip scrolls, down to -2000
 * for 3000 units of content in a 1000 wide view.
 */
using System.Numerics;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tests.UI;

/// <summary>Stands for a game component on the scroll object that follows drags.</summary>
public class DragWatcher : Component, IBeginDragHandler, IEndDragHandler
{
    public readonly List<string> calls = new();
    public void OnBeginDrag(PointerEventData e) => calls.Add("begin");
    public void OnEndDrag(PointerEventData e) => calls.Add("end");
}

public class ScrollRectTests : IDisposable
{
    readonly UIFixture f = new();
    readonly ScrollRect scroll;
    readonly RectTransform content;
    readonly DragWatcher watcher;
    readonly Button button;
    int clicks;

    // a 1000×300 view centred on the screen (x 140..1140) over a 3000 wide content starting at its left edge
    public ScrollRectTests()
    {
        var view = UIFixture.Rect("Scroll", f.root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1000, 300));
        // Clear but still hit by raycasts, so a drag that starts beside the button has something
        // to land on; viewport and content carry no graphic.
        view.gameObject.AddComponent<Image>().color = Color.clear;
        scroll = view.gameObject.AddComponent<ScrollRect>();
        watcher = view.gameObject.AddComponent<DragWatcher>();
        var viewport = UIFixture.Rect("Viewport", view, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        viewport.gameObject.AddComponent<RectMask2D>();
        content = UIFixture.Rect("Content", viewport, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(3000, 300));
        scroll.viewport = viewport;
        scroll.content = content;
        var b = UIFixture.Rect("Button", content, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(300, 0), new(200, 200));
        b.gameObject.AddComponent<Image>();
        button = b.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        f.host.Step();
    }

    /// <summary>
    /// Time.timeScale is static and the drag test sets it to 0. It is put back here because Dispose
    /// also runs after a failed test, and a later test would otherwise start with game time
    /// stopped.
    /// </summary>
    public void Dispose() { Time.timeScale = 1; f.Dispose(); }

    /// <summary>
    /// Centre of the button while the content is unscrolled: the view's left edge plus the button's
    /// 300 inside the content.
    /// </summary>
    static readonly Vector2 OnButton = new(140 + 300, 360);

    [Fact]
    public void DragStartingOnAButtonScrollsAndCancelsTheClick()
    {
        f.Tap(OnButton);
        Assert.Equal(1, clicks);

        Time.timeScale = 0;   // a paused game: the strip still scrolls and glides on real time
        f.ui.PointerDown(0, OnButton);
        f.host.Step();
        f.ui.PointerMove(0, OnButton + new Vector2(-5, 0));
        f.host.Step();
        Assert.Empty(watcher.calls);   // under the drag threshold: still a press
        // 20 units from the press point is past the threshold. This move starts the drag without
        // shifting the content, so the five moves of 40 that follow give -200 and not -220.
        var p = OnButton + new Vector2(-20, 0);
        f.ui.PointerMove(0, p);
        f.host.Step();
        Assert.Equal(new[] { "begin" }, watcher.calls);
        Assert.Null(f.ui.GetPointer(0)!.pointerPress);   // the button lost the press
        for (int i = 0; i < 5; i++)
        {
            p += new Vector2(-40, 0);
            f.ui.PointerMove(0, p);
            f.host.Step();
        }
        Assert.Equal(-200f, content.anchoredPosition.X, 2);
        f.ui.PointerUp(0, p);
        f.host.Step();
        Assert.Equal(new[] { "begin", "end" }, watcher.calls);
        Assert.Equal(1, clicks);   // no second click
        Assert.True(scroll.velocity.X < -100, $"velocity {scroll.velocity}");

        float released = content.anchoredPosition.X;
        f.host.Step(30);
        Assert.True(content.anchoredPosition.X < released - 50, "inertia carries the content on");
        f.host.Step(600);
        Assert.Equal(Vector2.Zero, scroll.velocity);   // it comes to rest
    }

    [Fact]
    public void NormalizedPositionAppliesAtOnceAlsoWhileInactive()
    {
        scroll.gameObject.SetActive(false);
        scroll.horizontalNormalizedPosition = 0.5f;
        // The scrollable span is 3000 - 1000 = 2000, and half of it puts the content at -1000.
        Assert.Equal(-1000f, content.anchoredPosition.X, 2);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 4);

        // the scrollable span is content width × scale − view width
        content.localScale = new Vector3(1.12f, 1.12f, 1);
        scroll.horizontalNormalizedPosition = 1f;
        // Scaled content is 3360 wide, so its right end is reached at -2360.
        Assert.Equal(-(3000 * 1.12f - 1000), content.anchoredPosition.X, 1);
        scroll.horizontalNormalizedPosition = 0f;
        Assert.Equal(0f, content.anchoredPosition.X, 2);

        scroll.gameObject.SetActive(true);
        f.host.Step(5);
        Assert.Equal(0f, content.anchoredPosition.X, 2);   // nothing moves it back
    }

    [Theory]
    [InlineData(MovementType.Elastic)]
    [InlineData(MovementType.Clamped)]
    public void EndStopsHoldTheContent(MovementType type)
    {
        scroll.movementType = type;
        // x = 300 is left of the button, which spans 340 to 540, so the press falls on the scroll
        // object's own image.
        var p = new Vector2(300, 360);
        f.ui.PointerDown(0, p);
        f.host.Step();
        for (int i = 0; i < 10; i++) { p += new Vector2(30, 0); f.ui.PointerMove(0, p); f.host.Step(); }
        float pulled = content.anchoredPosition.X;
        // The first move starts the drag, which leaves nine moves of 30 to pull the content: the
        // 270 of the upper bound.
        if (type == MovementType.Clamped) Assert.Equal(0f, pulled, 3);
        else Assert.InRange(pulled, 1f, 270f);   // pulled past the end, less than the finger moved
        f.ui.PointerUp(0, p);
        f.host.Step(120);
        // A precision of 0 rounds to whole units, so the content may rest a fraction away from the
        // end.
        Assert.Equal(0f, content.anchoredPosition.X, 0);
    }

    [Fact]
    public void ClipsRaycastsToTheViewport()
    {
        // a button scrolled out of the view no longer takes taps where it would lie
        scroll.horizontalNormalizedPosition = 1f;
        f.Tap(OnButton);
        Assert.Equal(0, clicks);
        var far = UIFixture.Rect("Far", content, new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(2900, 0), new(50, 50));
        far.gameObject.AddComponent<Image>();
        var list = f.ui.BuildDrawList(f.canvas);
        var item = list.Single(i => i.graphic.name == "Far");
        // Far spans x 1015 to 1065, inside the view; the clip it carries is the viewport's
        // rectangle, not its own.
        Assert.Equal(new Rect(140, 210, 1000, 300), item.clip!.Value);
    }
}
