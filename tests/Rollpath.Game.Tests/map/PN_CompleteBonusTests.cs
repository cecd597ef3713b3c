/*
 * Plays the end of a bonus map through its panel: 70 map coins and a pad of 3 put 210 on offer,
 * which the player takes once or doubled. The button only starts the payout, so time is stepped
 * before the purse and the return to the menu are checked.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class PN_CompleteBonusTests
{
    [Theory]
    [InlineData(false, "+210", 210)]
    [InlineData(true, "+420", 420)]
    public void Bonus_pays_map_coins_times_the_pad_once_or_twice_then_the_menu(bool doubled, string label, int paid)
    {
        using var w = new MapWorld();
        var ui = w.Start();
        w.manager!.mapbonus = true;
        w.manager.xbonus = 3;
        ui.coin_cur = 70;
        ui.ShowFinish();
        var panel = w.Panel<PN_CompleteBonus>(ui.pn_LevelCompleteBonus);
        Assert.Equal("+210", panel.txt_coinbonus!.text);
        if (doubled) panel.Btn_X2Claim();
        else panel.btn_Nothank();
        // Read before time is stepped: the press itself must rewrite the label.
        Assert.Equal(label, panel.txt_coinbonus.text);
        w.host.StepSeconds(2.1f);
        Assert.Equal(paid, w.data.coin);
        Assert.False(ui.pn_LevelCompleteBonus!.activeSelf);
        Assert.True(ui.MenuUI!.activeSelf);
        Assert.False(w.manager.mapbonus);
    }
}
