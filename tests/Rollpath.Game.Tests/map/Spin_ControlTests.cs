/*
 * Covers the prize wheel, from the angle where it stops to the level or coins it gives. ResultOf
 * names the result of an angle, DrawLevel picks a level that ships, and ResultAt applies a result
 * to the manager and the panel without a spin. The drawing rules take their random source as an
 * argument, so the tests can fix the roll. The remaining tests spin the wheel in a MapWorld and
 * step it until it rests.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class Spin_ControlTests
{
    /// <summary>
    /// A limit belongs to the band it opens: 89.9 is a challenge, 90 a level. The coin band runs
    /// from 305 round to exactly 0, and 0.5 is already a level.
    /// </summary>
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

    /// <summary>
    /// At level 25 the whole loop is open, so 99 can be drawn although it has not been reached. At
    /// level 120 the draw goes beyond the loop of 100, and numbers past it come back from 20 on:
    /// 101 gives 20, 119 gives 38.
    /// </summary>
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

    // the roll picks within the range asked for: the wheel's rule first, then the shipped list
    [Theory]
    [InlineData(false, 5, 7, 7)]        // the rule's number ships: it is the result
    [InlineData(false, 5, 2, 12)]       // lv2 does not ship: drawn again among the shipped, index 2
    [InlineData(true, 5, 0, 3)]         // a challenge draws among the shipped levels
    [InlineData(true, 5, 99, 39)]
    public void A_won_level_is_a_drawn_one_that_ships(bool challenge, int level, int roll, int expected)
    {
        var shipped = new List<int> { 3, 7, 12, 39 };
        // Both draws use the same roll, each clamped to its own range: 99 becomes index 3 of the
        // four shipped levels and gives 39.
        int Range(int min, int max) => Math.Clamp(roll, min, max - 1);
        Assert.Equal(expected, Spin_Control.DrawLevel(challenge, level, 40, shipped, Range));
        // With nothing shipped there is no level to draw, and -1 says so.
        Assert.Equal(-1, Spin_Control.DrawLevel(challenge, level, 40, new List<int>(), Range));
    }

    [Fact]
    public void The_challenge_draw_is_not_empty_with_forty_maps()
    {
        // the wheel's challenge range 60 to level_loop - 1 holds nothing at 40; the shipped levels are drawn
        var shipped = Enumerable.Range(0, 40).ToList();
        var seen = new HashSet<int>();
        // The fixed seed makes the draws repeatable, and 400 of them give each of the 40 levels
        // about ten chances to appear.
        var rnd = new Random(3);
        for (int i = 0; i < 400; i++) seen.Add(Spin_Control.DrawLevel(true, 1, 40, shipped, rnd.Next));
        Assert.Equal(shipped, seen.OrderBy(n => n));
    }

    [Fact]
    public void Level_result_is_pending_until_played_and_coins_fly_in()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var spin = w.OpenWheel();
        var go = spin.gameObject;
        Assert.True(spin.btn_spin!.activeSelf);
        // 100 degrees lies in the level band between 90 and 125.
        spin.ResultAt(100f);
        var gm = w.manager!;
        Assert.True(gm.level_spin && gm.finish_spin);
        // only the shipped spin-wheel levels are won, and the result names the one won
        Assert.Contains(gm.level_bonus, Spin_Control.ShippedSpinLevels());
        Assert.Equal("Level " + gm.level_bonus, spin.txt!.text);
        Assert.True(spin.btn_playLevel!.activeSelf && spin.btn_spinAgain!.activeSelf);
        spin.PLay_Level();
        Assert.False(go.activeSelf);
        Assert.True(ui.timeplay!.activeSelf);

        // A result that is waiting survives closing the panel, so the play button is there again.
        // Spin_Again gives it up and frees the wheel.
        go.SetActive(true);
        Assert.True(spin.btn_playLevel.activeSelf);
        spin.Spin_Again();
        spin.ResultAt(0f);
        Assert.True(spin.btn_spin.activeSelf);
        // The coins arrive over time, so the purse is read only after the flight.
        w.host.StepSeconds(2f);
        Assert.Equal(1000, w.data.coin);
    }

    [Fact]
    public void A_spin_slows_down_and_stops_on_a_result()
    {
        using var w = new MapWorld();
        w.Start();
        var spin = w.OpenWheel();
        spin.Spin();
        // click stays true while the wheel turns, and the back button is hidden for as long.
        Assert.True(spin.click);
        Assert.False(spin.btn_back!.activeSelf);
        w.host.Step(600);
        Assert.False(spin.click);
        Assert.True(spin.btn_back.activeSelf);
        // The stopping angle is not fixed here, so any of the four results will do.
        Assert.Contains(spin.id, new[] { "level", "level_challenge", "level_bonus", "coin" });
    }

    // the wheel slowed by a share per frame: about 9 s at 60 fps and far longer on a slow machine
    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(12f)]
    public void A_spin_lasts_the_same_at_any_frame_rate(float fps)
    {
        using var w = new MapWorld();
        w.Start();
        var spin = w.OpenWheel();
        spin.Spin();
        // Set after Spin so that each frame rate starts from the same speed; otherwise the
        // durations could not be compared.
        spin.speed = 1000f;
        int frames = 0;
        // The cap ends the loop if the wheel does not stop. Frames divided by fps give seconds:
        // 8.8 s is about 106 frames at 12 fps and 1267 at 144.
        while (spin.click && frames < 100000)
        {
            w.host.Step(1, 1f / fps);
            frames++;
        }
        Assert.InRange(frames / fps, 8.6f, 9.0f);
    }

    [Fact]
    public void A_challenge_result_names_the_level_it_won()
    {
        using var w = new MapWorld();
        w.Start();
        var spin = w.OpenWheel();
        // 50 degrees lies in the challenge band from 35 to 90.
        spin.ResultAt(50f);
        var gm = w.manager!;
        Assert.Equal("level_challenge", spin.id);
        Assert.Contains(gm.level_bonus, Spin_Control.ShippedSpinLevels());
        Assert.Equal("Level Challenge " + gm.level_bonus, spin.txt!.text);
    }
}
