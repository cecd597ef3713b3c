/*
 * Loads the splash scene in a simulated host and checks when it gives way to the race scene.
 * Between timed steps the tests read the bar's fill, the first-open flag in Prefs and the active
 * scene's name. One test covers a launch without the flag, the other launches with the flag and
 * saved statistics already stored.
 */
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class SplashTests
{
    static Image Bar() => GameObject.Find("Splash UI")!.GetComponent<SPl_Control>()!.imageFill!;

    static string ActiveScene(MapWorld w) => w.host.engine.activeScene.name;

    [Fact]
    public void First_launch_fills_the_bar_in_2_s_stores_the_flag_and_loads_the_race_scene()
    {
        using var w = new MapWorld();
        w.host.engine.LoadSceneNow(MapTemplates.SplashScene);
        w.host.Step();
        Assert.NotNull(Game_Manager.Instance);
        Assert.True(Database.instance!.isFirstSession);
        Assert.True(Prefs.HasKey(Database.StartDateKey));
        Assert.StartsWith("Version ", GameObject.Find("Splash UI")!.GetComponent<SPl_Control>()!.txt!.text);
        w.host.StepSeconds(1.9f);
        Assert.Equal(MapTemplates.SplashScene, ActiveScene(w));
        Assert.InRange(Bar().fillAmount, 0.9f, 1f);
        Assert.False(Prefs.HasKey(SPl_Control.FirstOpenKey));
        w.host.StepSeconds(0.2f);
        Assert.Equal(1, Prefs.GetInt(SPl_Control.FirstOpenKey, 0));
        Assert.Equal(MapTemplates.GamePlayScene, ActiveScene(w));
        // the profile owner and its statistics survive the scene change
        Assert.NotNull(Game_Manager.Instance);
        Assert.NotNull(Database.instance);
        Assert.NotNull(GameUI.Existing);
    }

    /// <summary>
    /// Load time by case: 2 s when the remote values were not fetched or startapp_enable is 0,
    /// otherwise 2 s plus the wait, so 2 + 6 = 8. A wait of -1 is expected to load at 6 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 6, 2f)]
    [InlineData(true, 0, 6, 2f)]
    [InlineData(true, 1, 6, 8f)]
    [InlineData(true, 1, -1, 6f)]
    public void Later_launches_load_after_2_s_or_after_the_remote_wait(bool fetched, int startapp, int wait, float loadsAt)
    {
        using var w = new MapWorld();
        Prefs.SetInt(SPl_Control.FirstOpenKey, 1);
        // timePlay is asserted before any step runs, so this text must be stored before the scene
        // loads.
        Prefs.SetString(Database.PrefsKey, "{\"timePlay\": 5}");
        w.host.engine.LoadSceneNow(MapTemplates.SplashScene);
        var gm = Game_Manager.Instance!;
        gm.loadRemoveConfigSuccess = fetched;
        var remote = RemoteConfigControl.instance!;
        remote.startapp_enable = startapp;
        remote.time_load_startapp = wait;
        Assert.False(Database.instance!.isFirstSession);
        Assert.Equal(5, Database.instance.database!.timePlay);
        w.host.StepSeconds(1.98f);
        Assert.InRange(Bar().fillAmount, 0.36f, 0.42f);
        // In the 8 s case this reaches 1.98 + 5.9 = 7.88 s, still on the splash; the 0.25 s step
        // below crosses over to 8.13 s.
        w.host.StepSeconds(loadsAt - 2f - 0.1f);
        Assert.Equal(MapTemplates.SplashScene, ActiveScene(w));
        w.host.StepSeconds(0.25f);
        Assert.Equal(MapTemplates.GamePlayScene, ActiveScene(w));
    }
}
