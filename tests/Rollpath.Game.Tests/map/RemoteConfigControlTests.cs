/*
 * Checks how the remote settings pass through Prefs: what SaveData writes, what LoadData reads
 * back and which defaults stand in for missing keys. It ends with the snow object obeying the
 * loaded setting.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class RemoteConfigControlTests
{
    [Fact]
    public void Save_writes_the_fixed_ad_values_and_load_reads_back_with_defaults_for_absent_keys()
    {
        using var w = new MapWorld();
        var remote = new GameObject("Remote").AddComponent<RemoteConfigControl>();
        Assert.Same(remote, RemoteConfigControl.instance);
        // The first two fields are set to the opposite of what must be stored, which shows that
        // SaveData does not copy them: 0 is saved as 1, and 1 as 0.
        remote.fullads_enable = 0;
        remote.banner_enable = 1;
        remote.backads_enable = 1;
        remote.ui_snow = 0;
        remote.taichi_threshold = 0.25f;
        remote.SaveData();
        Assert.Equal(1, Prefs.GetInt("fullads_enable", -1));
        Assert.Equal(0, Prefs.GetInt("banner_enable", -1));
        Assert.False(Prefs.HasKey("backads_enable"));

        // A second object has none of the first one's field values, so what it holds after loading
        // comes from Prefs or the defaults.
        var again = new GameObject("Remote 2").AddComponent<RemoteConfigControl>();
        again.LoadData();
        Assert.Equal(0, again.ui_snow);
        Assert.Equal(0.25f, again.taichi_threshold);
        Assert.Equal(0, again.backads_enable);
        Assert.Equal(6, again.time_load_startapp);

        // the snow follows the value of the last remote object
        var snow = new GameObject("Snow");
        var ui = new GameObject("Snow UI").AddComponent<UI_Snow>();
        ui.ui_now = snow;
        w.host.Step();
        Assert.False(snow.activeSelf);
    }
}
