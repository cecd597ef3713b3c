using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class Spin_ControlTests
{
    [Theory]
    [InlineData(0f, "coin")]
    [InlineData(0.5f, "level")]
    [InlineData(35f, "level_challenge")]
    [InlineData(89.9f, "level_challenge")]
    [InlineData(90f, "level")]
    [InlineData(125f, "level_bonus")]
    [InlineData(180f, "level")]
    [InlineData(215f, "level_challenge")]
    [InlineData(270f, "level")]
    [InlineData(305f, "coin")]
    [InlineData(359.9f, "coin")]
    public void Wheel_angle_gives_its_result(float z, string result) => Assert.Equal(result, Spin_Control.ResultOf(z));

    [Theory]
    [InlineData(25, 100, 0, 0)]
    [InlineData(25, 100, 99, 99)]
    [InlineData(120, 100, 0, 0)]
    [InlineData(120, 100, 100, 100)]
    [InlineData(120, 100, 101, 20)]
    [InlineData(120, 100, 119, 38)]
    public void Spin_level_is_any_map_early_then_a_map_played_so_far(int level, int loop, int roll, int expected)
    {
        Assert.Equal(expected, Spin_Control.SpinLevel(level, loop, (min, max) => Math.Clamp(roll, min, max - 1)));
    }

    [Fact]
    public void A_level_without_a_map_stands_for_a_shipped_one()
    {
        using var w = new MapWorld();
        Assert.Equal(1, Spin_Control.ShippedSpinLevel(1));
        foreach (int level in new[] { 0, 37, 999 })
            Assert.True(Assets.Exists<Template>(GamePlay.SpinPath(Spin_Control.ShippedSpinLevel(level))), level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Level_result_is_pending_until_played_and_coins_fly_in()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var go = ui.transform.Find("Pn_Spin")!.gameObject;
        go.SetActive(true);
        var spin = go.GetComponent<Spin_Control>()!;
        Assert.True(spin.btn_spin!.activeSelf);
        spin.ResultAt(100f);
        var gm = w.manager!;
        Assert.True(gm.level_spin && gm.finish_spin);
        // only the shipped spin-wheel levels are won
        Assert.True(Assets.Exists<Template>(GamePlay.SpinPath(gm.level_bonus)));
        Assert.Equal("Level " + gm.level_bonus, spin.txt!.text);
        Assert.True(spin.btn_playLevel!.activeSelf && spin.btn_spinAgain!.activeSelf);
        spin.PLay_Level();
        Assert.False(go.activeSelf);
        Assert.True(ui.timeplay!.activeSelf);

        go.SetActive(true);
        Assert.True(spin.btn_playLevel.activeSelf);
        spin.Spin_Again();
        spin.ResultAt(0f);
        Assert.True(spin.btn_spin.activeSelf);
        w.host.StepSeconds(2f);
        Assert.Equal(1000, w.data.coin);
    }

    [Fact]
    public void A_spin_slows_down_and_stops_on_a_result()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var go = ui.transform.Find("Pn_Spin")!.gameObject;
        go.SetActive(true);
        var spin = go.GetComponent<Spin_Control>()!;
        spin.Spin();
        Assert.True(spin.click);
        Assert.False(spin.btn_back!.activeSelf);
        w.host.Step(600);
        Assert.False(spin.click);
        Assert.True(spin.btn_back.activeSelf);
        Assert.Contains(spin.id, new[] { "level", "level_challenge", "level_bonus", "coin" });
    }
}
