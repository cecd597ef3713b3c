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

    public GenericDialogTests() => Globals.appState = AppState.unknown;

    public void Dispose()
    {
        Time.timeScale = 1f;
        world.Dispose();
        GenericDialog.ResetStatics();
        Globals.appState = AppState.unknown;
    }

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
        var d = Make(0f);
        Globals.appState = state;
        int fired = 0;
        GenericDialog.DialogEnabledEvent += () => fired++;
        d.Show();
        Assert.Equal(expected, d.enables);
        Assert.Equal(expected, fired);
    }
}
