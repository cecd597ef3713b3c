/*
 * Steps the loader through a headless host frame by frame and checks its progress bar, its timing
 * log, the splash fade and the first dialogs of the menu it hands over to. The loader tests start
 * with BeginLoader and step the host themselves, while the menu tests use StartMenu and look at
 * the screen controller afterwards. xUnit creates a new instance for each test case, so each gets
 * its own kit, and Dispose tears it down before the next one runs.
 */
using Rollpath.Engine;
using Rollpath.Game;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

public sealed class MenuALoaderTests : IDisposable
{
    readonly MenuAKit kit = new();

    public void Dispose() => kit.Dispose();

    [Fact]
    public void LoaderBuildsEverythingStepByStepAndHandsOver()
    {
        var loader = kit.BeginLoader();
        kit.host.Step();
        Assert.Equal(AppState.init, Globals.appState);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.menu, 200));

        // The whole history is compared, repeats included, so a loading step that is added,
        // dropped or moved fails here. It has 15 entries, the count the splash test waits for.
        Assert.Equal(new[] { 0.02f, 0.1f, 0.2f, 0.3f, 0.3f, 0.4f, 0.4f, 0.4f, 0.7f, 0.7f, 0.8f, 0.8f, 0.8f, 0.9f, 1f }, loader.barHistory);
        Assert.NotNull(Audio.GetInstance());
        foreach (var name in new[] { "Economy", "SpriteManager", "UI", "_GAME_" })
            Assert.True(GameObject.Find(name) is not null, name);
        Assert.False(Globals.initialResourceLoading);
        kit.host.Step();
        Assert.Null(GameObject.Find("Splash"));

        var timings = kit.log.Texts.Single(t => t.Contains(" : loadtime = "));
        // The label is the text before the first " : " on each line, and a line without that
        // separator makes the slice throw.
        var labels = timings.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(" : ", StringComparison.Ordinal)]);
        Assert.Equal(new[] { "skybox", "audio", "Economy", "sprite manager", "menu", "_game_", "screenshot" }, labels);
        Assert.Matches(@"^skybox : loadtime = \d+\.\d{5}\n", timings);
    }

    [Fact]
    public void SplashFadesAtThreePerSecond()
    {
        var loader = kit.BeginLoader();
        kit.StepUntil(() => loader.barHistory.Count == 15, 100);
        kit.host.Step(2);
        var splash = loader.splash!;
        // the alpha shown in a frame is lowered by that frame's time for the next one
        kit.host.Step(1, 0.1f);
        float before = splash.color.a;
        kit.host.Step(1);
        // One frame of 0.1 s at 3 per second takes 0.3 off the alpha.
        Assert.Equal(0.3f, before - splash.color.a, 3);
        Assert.True(kit.StepUntil(() => !loader.IsAlive(), 60));
    }

    /// <summary>
    /// In both cases the scale is 200 times the value, and x reaches 0 when the bar is full.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.13020833f, 100f)]
    [InlineData(1f, 0f, 200f)]
    public void LoadingBarFollowsItsValue(float value, float x, float scale)
    {
        var loader = kit.BeginLoader();
        loader.SetLoading(value);
        Assert.Equal(x, loader.loading!.rectTransform.anchoredPosition.X, 6);
        Assert.Equal(scale, loader.loading.transform.localScale.X, 4);
    }

    [Fact]
    public void MenuComesUpWithTheGateClosedUntilTheConsentDialogOpens()
    {
        kit.StartMenu();
        var ui = kit.ui;
        Assert.False(UserInterface.touchActive);
        Assert.False(ui.eventSystem!.enabled);
        Assert.True(ui.displayAllLives!.gameObject.activeSelf);
        Assert.False(ui.displayGameTime!.gameObject.activeSelf);
        Assert.True(kit.StepUntil(() => ui.dialogConsent!.gameObject.activeSelf, 60));
        Assert.True(UserInterface.touchActive);
        Assert.True(ui.eventSystem.enabled);
        Assert.Equal(new GenericDialog[] { ui.dialogConsent! }, ui.currentModalDialogs);
        Assert.False(ui.dialogConsent!.closeWithClickOutside);
        Assert.False(ui.outsideCloserDialogs!.enabled);
    }

    [Fact]
    public void WithConsentStoredTheHelpOpensFirst()
    {
        kit.StoreConsent();
        kit.StartMenu();
        var ui = kit.ui;
        Assert.True(UserInterface.touchActive);
        kit.host.Step(10);
        Assert.Equal(new GenericDialog[] { ui.dialogHelp! }, ui.currentModalDialogs);
        // The conditional gives null only when the consent dialog is inactive, so this fails if it
        // opened despite the stored consent.
        Assert.Null(ui.dialogConsent!.gameObject.activeSelf ? ui.dialogConsent : null);
    }
}
