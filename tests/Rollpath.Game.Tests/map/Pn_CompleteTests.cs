/*
 * Drives the result panel of a race from ShowFinish through its claim buttons to the next screen.
 * The player's place decides the coins and cups; a place outside 1 to 9, or a run with the rivals
 * hidden, leaves the map coins as they are. A button press starts a timed payout, so each test
 * steps the host before it reads the purse. A normal race then leads to the ranking panel, a
 * spin-wheel level to the menu.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class Pn_CompleteTests
{
    [Theory]
    [InlineData(1, 150, 10)]
    [InlineData(2, 120, 9)]
    [InlineData(5, 70, 6)]
    [InlineData(9, 30, 2)]
    public void Place_pays_its_coins_once_or_twice_and_sets_the_cups(int place, int coins, int cups)
    {
        // Each payout gets a fresh world, so the coins and level of the first pass do not carry
        // into the second.
        foreach (bool doubled in new[] { false, true })
        {
            using var w = new MapWorld();
            var ui = w.Start();
            w.Race(place);
            // A purse that is not empty shows that the prize is added to it: first place ends at 5
            // + 150 = 155, or 5 + 300 = 305 when doubled.
            w.data.coin = 5;
            ui.coin_cur = 40; // map coins are replaced, not added
            ui.ShowFinish();
            var panel = w.Panel<Pn_Complete>(ui.pn_LevelComplete);
            Assert.Equal(coins, ui.coin_cur);
            Assert.Equal(cups, w.manager!.cup_lv);
            var row = panel.list_rank[place - 1]!;
            Assert.Equal("Me", row.txt_Name!.text);
            Assert.Equal(new Vector2(900, 80), row.GetComponent<RectTransform>()!.sizeDelta);
            // The remainder picks a row other than the player's and stays inside the nine: place 1
            // looks at index 1, place 9 at index 0.
            Assert.Equal(new Vector2(728, 63), panel.list_rank[place % 9]!.GetComponent<RectTransform>()!.sizeDelta);
            Assert.True(panel.btn_x2claim!.activeSelf);
            Assert.False(panel.btn_nothank!.activeSelf);
            if (doubled)
            {
                panel.Btn_X2Claim();
                // The decline button comes in after a delay shorter than 1.6 s. A claim made
                // before that must also cancel its arrival.
                w.host.StepSeconds(1.6f);
                Assert.False(panel.btn_nothank.activeSelf);
            }
            else
            {
                w.host.StepSeconds(1.6f);
                Assert.True(panel.btn_nothank.activeSelf);
                panel.btn_Nothank();
            }
            Assert.False(panel.btn_x2claim.activeSelf || panel.btn_nothank.activeSelf);
            w.host.StepSeconds(2.1f);
            Assert.Equal(5 + coins * (doubled ? 2 : 1), w.data.coin);
            Assert.Equal(2, w.data.level);
            Assert.False(ui.pn_LevelComplete!.activeSelf);
            Assert.True(ui.pn_Ranking!.activeSelf);
        }
    }

    [Fact]
    public void Place_outside_1_to_9_pays_the_map_coins_and_no_cups()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // Place 0 has no prize, so the 40 map coins are not replaced.
        w.Race(1)[0].number_racing = 0;
        ui.coin_cur = 40;
        ui.ShowFinish();
        Assert.Equal(40, ui.coin_cur);
        Assert.Equal(0, w.manager!.cup_lv);
    }

    [Fact]
    public void A_run_without_racing_rivals_is_ranked_alone_and_pays_only_its_map_coins()
    {
        // a spin-wheel level has no recordings: its rivals are hidden at the start and must not rank or pay
        using var w = new MapWorld();
        var ui = w.Start();
        var entries = w.Race(9).ToList();
        foreach (var rival in entries.Where(e => !e.isplayer)) rival.gameObject.SetActive(false);
        ui.player!.Process = 3f;
        // The sort runs after the rivals are hidden, so it skips them: they get 0 and the player
        // gets 1. That first place would bring 150 coins and 10 cups in a race, but here only the
        // 30 map coins count.
        TutorialRecordControl.Instance.Sort_rank();
        Assert.Equal(1, ui.player.number_racing);
        Assert.All(entries.Where(e => !e.isplayer), e => Assert.Equal(0, e.number_racing));
        w.manager!.level_spin = true;
        ui.coin_cur = 30;
        ui.ShowFinish();
        var panel = w.Panel<Pn_Complete>(ui.pn_LevelComplete);
        Assert.Equal(30, ui.coin_cur);
        Assert.Equal(0, w.manager.cup_lv);
        Assert.Equal(new[] { "Me" }, panel.list_rank.Where(r => r!.gameObject.activeSelf).Select(r => r!.txt_Name!.text));
        panel.btn_Nothank();
        w.host.StepSeconds(2.1f);
        Assert.Equal(30, w.data.coin);
    }

    [Fact]
    public void A_spin_wheel_level_goes_from_the_result_straight_to_the_menu()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        w.Race(3);
        w.manager!.level_spin = true;
        ui.ShowFinish();
        w.Panel<Pn_Complete>(ui.pn_LevelComplete).btn_Nothank();
        w.host.StepSeconds(2.1f);
        Assert.False(ui.pn_Ranking!.activeSelf);
        Assert.True(ui.MenuUI!.activeSelf);
        Assert.Equal(100, w.data.coin);
        // The level stays at 1, where a normal race moves it on to 2.
        Assert.Equal(1, w.data.level);
    }
}
