/*
 * Checks how GenericDialog fades, scales and reports being enabled, and then how small menu
 * widgets place, rescale or close themselves. Both classes build a SessionWorld for each test, add
 * bare objects to it and advance it through world.host, so start-up and fades progress as a test
 * steps frames. Globals.appState, Time.timeScale and the dialog statics outlive a test instance,
 * so constructors set the starting state and Dispose restores the shared values.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

public sealed class GenericDialogTests : IDisposable
{
    readonly SessionWorld world = new();

    /// <summary>
    /// While the state is unknown, IsStartingUp holds and the enable caused by Make is not counted.
    /// Tests that count enables switch appState after Make.
    /// </summary>
    public GenericDialogTests() => Globals.appState = AppState.unknown;

    /// <summary>
    /// One test stops Time.timeScale and another subscribes to the static DialogEnabledEvent; both
    /// would leak into later tests without this reset.
    /// </summary>
    public void Dispose()
    {
        Time.timeScale = 1f;
        world.Dispose();
        GenericDialog.ResetStatics();
        Globals.appState = AppState.unknown;
    }

    /// <summary>
    /// Counts the enables that get past IsStartingUp. The override does not call the base, so it
    /// has to fire the shared event itself.
    /// </summary>
    sealed class Probe : GenericDialog
    {
        public int enables;
        protected override void OnEnable()
        {
            if (IsStartingUp) return;
            enables++;
            FireDialogEnabledEvent();
        }
    }

    /// <summary>
    /// Opacity and scale are set before Probe is added, because its first state and initialScale
    /// are taken from them; the single step lets start-up run. The default scale of 2 tells a kept
    /// scale apart from a plain 1.
    /// </summary>
    Probe Make(float screenAlpha, float scale = 2f)
    {
        var go = new GameObject("probe");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>().alpha = screenAlpha;
        go.transform.localScale = new Vector3(scale);
        var d = go.AddComponent<Probe>();
        world.host.Step();
        return d;
    }

    /// <summary>
    /// A transparent dialog starts inactive at scale 0, an opaque one active at its own scale of 2.
    /// In both cases initialScale keeps the 2, so a hidden dialog still knows its full size.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 2f)]
    public void ScreenOpacityDecidesTheFirstState(float screenAlpha, bool active, float scale)
    {
        var d = Make(screenAlpha);
        Assert.Equal(active, d.gameObject.activeSelf);
        Assert.Equal(scale, d.transform.localScale.X, 4);
        Assert.Equal(new Vector3(2f), d.initialScale);
    }

    /// <summary>
    /// With timeScale at 0 a fade driven by scaled time would never move. The first 0.02 s step is
    /// shorter than the start delay, and the next 0.4 s covers the remaining 0.01 s and the 0.2 s
    /// fade.
    /// </summary>
    [Fact]
    public void FadeInActivatesAtOnceAndRunsOnRealTimeWhilePaused()
    {
        var d = Make(0f);
        Globals.appState = AppState.menu;
        Time.timeScale = 0f;
        d.FadeIn(false, 0.2f);
        Assert.True(d.gameObject.activeSelf);
        Assert.Equal(1, d.enables);
        world.host.Step(1, 0.02f);
        Assert.Equal(0f, d.alpha); // the 0.03 s start delay
        world.host.StepSeconds(0.4f);
        Assert.Equal(1f, d.alpha);
        Assert.Equal(1f, d.canvasGroup!.alpha);
        Assert.True(d.gameObject.activeSelf);
    }

    [Fact]
    public void FadeOutStaysActiveUntilItEnds()
    {
        var d = Make(1f);
        d.FadeOut(false, 0.2f);
        world.host.StepSeconds(0.1f);
        Assert.True(d.gameObject.activeSelf);
        Assert.True(d.alpha < 1f);
        world.host.StepSeconds(0.3f);
        Assert.False(d.gameObject.activeSelf);
        Assert.Equal(0f, d.transform.localScale.X);
    }

    /// <summary>
    /// The fade-out begins at 0 s and lasts 0.5 s; the fade-in begins at 0.1 s and lasts 0.1 s. At
    /// 0.3 s only the fade-out still runs, and at 0.8 s it has ended last, so the dialog is
    /// inactive.
    /// </summary>
    [Fact]
    public void OverlappingFadesBothRunAndTheLastToEndDecides()
    {
        var d = Make(1f);
        d.FadeOut(false, 0.5f);
        world.host.StepSeconds(0.1f);
        d.FadeIn(false, 0.1f);
        world.host.StepSeconds(0.2f);
        Assert.True(d.gameObject.activeSelf); // fade-in ended, fade-out still writing
        world.host.StepSeconds(0.5f);
        Assert.False(d.gameObject.activeSelf);
    }

    /// <summary>
    /// With an initial scale of 1, alpha 1.5 gives scale 1.5. Once scaleWithAlpha is off, alpha 0.5
    /// reaches the canvas group while the scale stays at 1.5.
    /// </summary>
    [Fact]
    public void SetAlphaScalesUnclampedUnlessScaleIsOff()
    {
        var d = Make(1f, scale: 1f);
        d.SetAlpha(1.5f);
        Assert.Equal(1.5f, d.transform.localScale.X, 4);
        d.scaleWithAlpha = false;
        d.SetAlpha(0.5f);
        Assert.Equal(1.5f, d.transform.localScale.X, 4);
        Assert.Equal(0.5f, d.canvasGroup!.alpha);
    }

    [Theory]
    [InlineData(AppState.init, 0)]
    [InlineData(AppState.unknown, 0)]
    [InlineData(AppState.menu, 1)]
    public void EnableRuleDuringStartUp(AppState state, int expected)
    {
        // Alpha 0 leaves the probe inactive, so Show causes a real enable. The state and the
        // handler are set after Make, which keeps start-up out of both counts.
        var d = Make(0f);
        Globals.appState = state;
        int fired = 0;
        GenericDialog.DialogEnabledEvent += () => fired++;
        d.Show();
        Assert.Equal(expected, d.enables);
        Assert.Equal(expected, fired);
    }
}

public sealed class MenuWidgetTests : IDisposable
{
    readonly SessionWorld world = new();

    public MenuWidgetTests() => Globals.appState = AppState.menu;

    public void Dispose()
    {
        world.Dispose();
        GenericDialog.ResetStatics();
        // The aspect theory puts a fixed screenSize on this UI system, which FollowScreen is there
        // to undo.
        UISystem.For(world.host.engine).FollowScreen();
        Globals.appState = AppState.unknown;
    }

    static RectTransform Rect(string name, RectTransform? parent, float width)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = new Vector2(width, 40);
        return rt;
    }

    /// <summary>
    /// The pair is 40 + 12 + 100 = 152 wide and positions are centres. Left starts at -150: image
    /// -150 + 20 = -130, text -150 + 52 + 50 = -48. Centre starts at -76 and right at 150 - 152 =
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(HAlign.left, -130f, -48f)]
    [InlineData(HAlign.center, -56f, 26f)]
    [InlineData(HAlign.right, 18f, 100f)]
    public void ImageAndTextAlignAboutTheAnchor(HAlign align, float imageX, float textX)
    {
        var parent = RectTransform.Create("Parent", null);
        var anchor = Rect("Anchor", parent, 300);
        var image = Rect("Image", parent, 40).gameObject.AddComponent<Image>();
        var text = Rect("Text", parent, 100).gameObject.AddComponent<Text>();
        // anchor 300 wide at x 0, image 40, text 100, spacing 12
        AnchorAligner.Align(anchor, image.rectTransform, text.rectTransform, 40, 100, align, 12f, 0, 0);
        Assert.Equal(imageX, image.rectTransform.anchoredPosition.X, 3);
        Assert.Equal(textX, text.rectTransform.anchoredPosition.X, 3);
    }

    [Fact]
    public void AnchorPairsRealignOnEachDialogEnableUntilDestroyed()
    {
        var parent = RectTransform.Create("Parent", null);
        var imageText = Rect("Anchor 1", parent, 300).gameObject.AddComponent<AnchorImageText>();
        imageText.image = Rect("Image", parent, 40).gameObject.AddComponent<Image>();
        imageText.text = Rect("Text", parent, 100).gameObject.AddComponent<Text>();
        var textText = Rect("Anchor 2", parent, 300).gameObject.AddComponent<AnchorTextText>();
        textText.text1 = Rect("Text 1", parent, 100).gameObject.AddComponent<Text>();
        textText.text2 = Rect("Text 2", parent, 100).gameObject.AddComponent<Text>();
        world.host.Step(2);
        var firsts = new[] { imageText.image.rectTransform, textText.text1.rectTransform };
        // ToArray fixes the positions now; a lazy query would read the rects again after they are
        // moved and compare them with themselves.
        var placed = firsts.Select(r => r.anchoredPosition).ToArray();

        foreach (var r in firsts) r.anchoredPosition = new Vector2(999, 999);
        GenericDialog.FireDialogEnabledEvent();
        Assert.Equal(placed, firsts.Select(r => r.anchoredPosition));

        EngineObject.DestroyImmediate(imageText);
        EngineObject.DestroyImmediate(textText);
        // After the components are destroyed the same event must leave 999 untouched, which shows
        // that their handlers are gone.
        foreach (var r in firsts) r.anchoredPosition = new Vector2(999, 999);
        GenericDialog.FireDialogEnabledEvent();
        Assert.All(firsts, r => Assert.Equal(new Vector2(999, 999), r.anchoredPosition));
    }

    /// <summary>
    /// The ratios are 1.33, 1.78 and 2, and the size is set before the component is added. The
    /// scaler removes itself after its work, so a later size change does not rescale the object.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1f)]
    [InlineData(1280, 720, 1.12f)]
    [InlineData(1440, 720, 1.18f)]
    public void AspectScalerScalesByTheScreenRatioOnce(int w, int h, float scale)
    {
        UISystem.For(world.host.engine).screenSize = new Vector2(w, h);
        var go = new GameObject("Scaled");
        var s = go.AddComponent<RectTransformAspectScaler>();
        world.host.Step(2);
        Assert.Equal(scale, go.transform.localScale.X, 2);
        Assert.False(s.IsAlive());
    }

    [Fact]
    public void WildcardBubbleIgnoresTouchesForItsFirstFifthOfASecond()
    {
        var go = new GameObject("Bubble");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>().alpha = 0f;
        var bubble = go.AddComponent<BubbleWildcardInfo>();
        world.host.Step();
        // The first touch comes 0.1 s after opening and is ignored, although the 0.05 s fade is
        // over. By 0.3 s the bubble responds, and the second touch closes it.
        bubble.FadeIn(false, 0.05f);
        world.host.StepSeconds(0.1f);
        EventManager.FireOneTouchBegin(Vector3.Zero);
        world.host.StepSeconds(0.2f);
        Assert.True(go.activeSelf);
        Assert.True(bubble.respondsToTouch);
        EventManager.FireOneTouchBegin(Vector3.Zero);
        world.host.StepSeconds(0.2f);
        Assert.False(go.activeSelf);
        Assert.False(bubble.respondsToTouch);
    }
}
