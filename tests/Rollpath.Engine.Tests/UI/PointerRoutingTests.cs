/*
 * Checks which object under a pointer gets its events, and when a press turns into a click.
 * Pointers are driven through the fixture, by Tap or by separate down, move and up calls with a
 * host step, or through simulated touches. The outcome is read from PointerProbe's static journal,
 * from click counters or from a TouchCatcher's list, often as a whole sequence, so the order of
 * events matters. The journal is shared between tests and therefore emptied before each one, and
 * again between the phases of a test.
 */
using System.Numerics;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tests.UI;

/// <summary>
/// Receives handlers bound by method name and notes the calls in order. The signatures cover three
/// ways of being called: with an argument fixed at binding, with the clicked button, and with
/// nothing. Bindings find the methods from strings, so renaming one here breaks them without a
/// compile error.
/// </summary>
public class TouchCatcher : Component
{
    public readonly List<string> calls = new();
    public void TouchCatch(bool on) => calls.Add($"catch {on}");
    public void Clicked(Button b) => calls.Add($"clicked {b.name}");
    public void Plain() => calls.Add("plain");
}

public class PointerRoutingTests : IDisposable
{
    readonly UIFixture f = new();
    static readonly Vector2 Mid = new(640, 360);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, but the journal is static, so entries
    /// left by an earlier test would come first in the list.
    /// </summary>
    public PointerRoutingTests() { PointerProbe.journal.Clear(); }
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Adds a probed image centred on the screen, so targets made one after another overlap and the
    /// later one lies on top.
    /// </summary>
    Image Target(string name, Vector2 size)
    {
        var img = UIFixture.Add<Image>(name, f.root, Mid, size);
        img.gameObject.AddComponent<PointerProbe>();
        return img;
    }

    [Fact]
    public void TopmostTargetWinsAndTransparentImagesStillCatch()
    {
        Target("below", new(300, 300));
        var above = Target("above", new(100, 100));
        above.color = Color.clear;   // invisible, but a raycast target

        f.Tap(Mid);
        Assert.Equal(new[] { "above.down", "above.up", "above.click" }, PointerProbe.journal);

        PointerProbe.journal.Clear();
        // x = 740 is outside above (590 to 690) but inside below (490 to 790).
        f.Tap(Mid + new Vector2(100, 0));   // outside the small one
        Assert.Equal(new[] { "below.down", "below.up", "below.click" }, PointerProbe.journal);

        PointerProbe.journal.Clear();
        above.raycastTarget = false;
        f.Tap(Mid);
        Assert.Equal("below.down", PointerProbe.journal[0]);
    }

    [Fact]
    public void GroupsThatDoNotBlockRaycastsLetPointersThrough()
    {
        Target("below", new(300, 300));
        // The group fills the root, so Mid means the same point inside it as outside.
        var group = UIFixture.Rect("group", f.root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var cg = group.gameObject.AddComponent<CanvasGroup>();
        var inside = UIFixture.Add<InvisibleButton>("inside", group, Mid, new(100, 100));
        inside.gameObject.AddComponent<PointerProbe>();

        f.Tap(Mid);
        Assert.Equal("inside.down", PointerProbe.journal[0]);

        PointerProbe.journal.Clear();
        cg.blocksRaycasts = false;
        f.Tap(Mid);
        Assert.Equal(new[] { "below.down", "below.up", "below.click" }, PointerProbe.journal);

        PointerProbe.journal.Clear();
        cg.blocksRaycasts = true;
        cg.alpha = 0;   // fully transparent groups still block
        f.Tap(Mid);
        Assert.Equal("inside.down", PointerProbe.journal[0]);
    }

    [Fact]
    public void EventSystemSwitchTurnsEverythingOffAndCancelsPresses()
    {
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        Assert.Same(es, EventSystem.current);
        Target("t", new(200, 200));

        f.ui.PointerDown(0, Mid);
        f.host.Step();
        // The press is taken in before the switch goes off. The target still gets an up event to
        // end its pressed state, but no click, although the pointer is released over it.
        es.enabled = false;
        f.ui.PointerUp(0, Mid);
        f.host.Step();
        Assert.Equal(new[] { "t.down", "t.up" }, PointerProbe.journal);   // released without a click

        PointerProbe.journal.Clear();
        f.Tap(Mid);
        Assert.Empty(PointerProbe.journal);
        Assert.Same(es, EventSystem.current);

        es.enabled = true;
        f.Tap(Mid);
        Assert.Equal(new[] { "t.down", "t.up", "t.click" }, PointerProbe.journal);
    }

    [Fact]
    public void TouchesOfTheInputModelReachTheCanvas()
    {
        var img = UIFixture.Add<Image>("play", f.root, Mid, new(100, 100));
        int clicks = 0;
        img.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var sim = InputSimulator.Attach(f.host.engine);
        // The touch id becomes the pointer id: pointer 3 exists while the finger is down and is
        // gone after the frame that handles the release.
        sim.BeginTouch(3, Mid);
        f.host.Step();
        Assert.NotNull(f.ui.GetPointer(3));
        sim.EndTouch(3);
        f.host.Step();
        Assert.Equal(1, clicks);
        Assert.Null(f.ui.GetPointer(3));

        sim.BeginTouch(0, Mid);
        f.host.Step();
        sim.CancelTouch(0);
        f.host.Step();
        Assert.Equal(1, clicks);   // a cancelled touch clicks nothing
    }

    [Fact]
    public void ReleasingOutsideClicksNothing()
    {
        var img = Target("t", new(100, 100));
        f.ui.PointerDown(0, Mid);
        f.ui.PointerMove(0, Mid + new Vector2(300, 0));
        // x = 940 is far beyond the target's right edge at 690, yet the up event still goes to the
        // object that was pressed.
        f.ui.PointerUp(0, Mid + new Vector2(300, 0));
        f.host.Step();
        Assert.Equal(new[] { "t.down", "t.up" }, PointerProbe.journal);
    }

    [Fact]
    public void DisabledButtonSwallowsTheTouch()
    {
        Target("below", new(300, 300));
        var img = UIFixture.Add<Image>("button", f.root, Mid, new(100, 100));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Tap(Mid);
        Assert.Equal(1, clicks);
        button.interactable = false;
        f.Tap(Mid);
        Assert.Equal(1, clicks);
        Assert.Empty(PointerProbe.journal);   // nothing below got it

        // a group that is not interactable disables its controls too
        button.interactable = true;
        img.gameObject.AddComponent<CanvasGroup>().interactable = false;
        f.Tap(Mid);
        Assert.Equal(1, clicks);
        // The button's own flag is true here; IsInteractable also takes in the canvas group, and
        // one of them being off is enough.
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void HandlersBoundByNameGetTheButtonOrTheirArgument()
    {
        var catcher = new GameObject("catcher").AddComponent<TouchCatcher>();
        var img = UIFixture.Add<Image>("play", f.root, Mid, new(100, 100));
        var button = img.gameObject.AddComponent<GenericButton>();
        button.onClick.AddPersistentListener(catcher, "Clicked");
        button.onClick.AddPersistentListener(catcher, "Plain");
        // TouchCatcher has no such method. The call is skipped with a log entry, the handler after
        // it still runs, and the second tap does not log again.
        button.onClick.AddPersistentListener(catcher, "Missing");
        button.onClick.AddListener(() => catcher.calls.Add("code"));

        var back = UIFixture.Add<InvisibleButton>("back", f.root, new(100, 100), new(100, 100));
        var trigger = back.gameObject.AddComponent<EventTrigger>();
        // The bool is stored with the binding and passed at each call, so one method serves both
        // press and release.
        trigger.For(EventTriggerType.PointerDown).callback.AddPersistentListener(catcher, "TouchCatch", true);
        trigger.For(EventTriggerType.PointerUp).callback.AddPersistentListener(catcher, "TouchCatch", false);

        using var log = Log.Capture();
        f.Tap(Mid);
        f.Tap(Mid);
        f.Tap(new(100, 100));
        Assert.Equal(new[] { "clicked play", "plain", "code", "clicked play", "plain", "code", "catch True", "catch False" }, catcher.calls);
        Assert.Single(log.Texts, t => t.Contains("Missing"));   // reported once

        button.onClick.RemoveAllListeners();
        catcher.calls.Clear();
        f.Tap(Mid);
        Assert.Equal(new[] { "clicked play", "plain" }, catcher.calls);   // bound handlers stay
    }

    [Fact]
    public void HigherSortingOrderCanvasIsOnTop()
    {
        Target("low", new(200, 200));
        var top = new GameObject("Top");
        var c2 = top.AddComponent<Canvas>();
        // Sibling order ranks graphics within a canvas; between separate canvases the sorting
        // order decides.
        c2.sortingOrder = 5;
        var img = UIFixture.Add<Image>("high", c2.rectTransform, Mid, new(200, 200));
        img.gameObject.AddComponent<PointerProbe>();
        f.Tap(Mid);
        Assert.Equal("high.down", PointerProbe.journal[0]);
        Assert.False(f.ui.IsPointerOverUI());   // no pointer is down any more
        f.ui.PointerDown(1, Mid);
        f.host.Step();
        Assert.True(f.ui.IsPointerOverUI(1));
    }
}
