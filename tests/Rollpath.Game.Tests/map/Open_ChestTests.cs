/*
 * Tests the nine-chest panel: how prizes are dealt, what a key opens, and how the best chest's
 * ball offer moves on. Enter starts a world and opens the panel with a given number of keys. Taps
 * then spend keys at once, while the chest count and the offer buttons follow only after time is
 * stepped.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class Open_ChestTests
{
    /// <summary>
    /// The keys are set before the panel is switched on, so it opens with them in place. The
    /// profile action runs before the manager's own set-up. The caller owns the returned world and
    /// must dispose of it.
    /// </summary>
    static (MapWorld w, GameUI ui, Open_Chest chest) Enter(int keys, Action<Game_Manager>? profile = null)
    {
        var w = new MapWorld();
        var ui = w.Start(profile);
        w.data.key_cur = keys;
        ui.pn_OpenCheft!.SetActive(true);
        return (w, ui, w.Panel<Open_Chest>(ui.pn_OpenCheft));
    }

    /// <summary>
    /// A label that is not a number, such as "New Ball", counts as 0.
    /// </summary>
    static int LabelValue(Open_Chest c, int i) => int.TryParse(c.txt_diamond[i]!.text, out var v) ? v : 0;

    [Fact]
    public void Labels_hold_the_shuffled_prizes_and_the_best_chest_a_new_ball()
    {
        var (w, _, chest) = Enter(3);
        using var _w = w;
        Assert.Equal("New Ball", chest.txt_diamond[chest.count_best]!.text);
        var prizes = Enumerable.Range(0, 9).Where(i => i != chest.count_best).Select(i => LabelValue(chest, i)).OrderBy(v => v);
        Assert.Equal(new[] { 10, 20, 30, 40, 50, 60, 80, 100 }, prizes);
        Assert.Equal("3 KEYS", chest.txtkey!.text);
        Assert.All(chest.img_key, k => Assert.Same(chest.key_on, k!.sprite));
    }

    [Fact]
    public void Three_keys_open_three_chests_then_more_keys_are_offered_and_after_nine_the_gift_follows()
    {
        var (w, ui, chest) = Enter(3);
        using var _w = w;
        var coinChests = Enumerable.Range(0, 9).Where(i => i != chest.count_best).ToArray();
        int expected = 0;
        foreach (int i in coinChests.Take(3))
        {
            chest.Tap_chest(i);
            expected += LabelValue(chest, i);
        }
        // The keys are spent by now, so this fourth tap must open nothing; the count later falls
        // from 9 to 6, not 5.
        chest.Tap_chest(coinChests[3]);
        Assert.Equal(0, w.data.key_cur);
        // The count still reads 9 because no time has passed since the taps.
        Assert.Equal(9, chest.count_chest);
        w.host.StepSeconds(1f);
        Assert.Equal(6, chest.count_chest);
        Assert.Equal(expected, w.data.coin);
        Assert.True(chest.btn_get3ky!.activeSelf);
        Assert.False(chest.btn_nothank!.activeSelf);
        w.host.StepSeconds(1.6f);
        Assert.True(chest.btn_nothank.activeSelf);
        Assert.Same(chest.key_off, chest.img_key[0]!.sprite);

        chest.Wath_3keyads();
        Assert.Equal(3, w.data.key_cur);
        Assert.False(chest.btn_get3ky.activeSelf || chest.btn_nothank.activeSelf);
        for (int round = 0; round < 2; round++)
        {
            // ToArray fixes the choice before the first tap, as opening chests can change which
            // ones are active. Two rounds of three open the remaining six.
            foreach (int i in Enumerable.Range(0, 9).Where(k => chest.chest[k]!.gameObject.activeSelf).Take(3).ToArray()) chest.Tap_chest(i);
            w.host.StepSeconds(1f);
            if (round == 0) chest.Wath_3keyads();
        }
        Assert.Equal(0, chest.count_chest);
        Assert.True(w.data.listBall!.IsUnlocked(1));
        Assert.False(chest.btn_get3ky.activeSelf);
        w.host.StepSeconds(1.6f);
        Assert.False(ui.pn_OpenCheft!.activeSelf);
        Assert.True(ui.pn_Gift!.activeSelf);
    }

    [Fact]
    public void Best_chest_without_a_ball_left_pays_200_at_the_tap_and_an_opening_chest_ignores_taps()
    {
        var (w, _, chest) = Enter(3, gm => gm.data.listBall = Unlock.WithItems(24, 24));
        using var _w = w;
        Assert.True(w.manager!.best_rwNone);
        Assert.Equal("200", chest.txt_diamond[chest.count_best]!.text);
        chest.Tap_chest(chest.count_best);
        Assert.Equal(200, w.data.coin);
        // A second tap on the same chest must cost no key and pay nothing: 2 keys and 200 coins
        // remain, also after the opening has finished.
        chest.Tap_chest(chest.count_best);
        Assert.Equal(2, w.data.key_cur);
        Assert.Equal(200, w.data.coin);
        w.host.StepSeconds(1f);
        Assert.Equal(200, w.data.coin);
        Assert.True(chest.coin_bonus9x[chest.count_best]!.activeSelf);
    }

    [Fact]
    public void Best_ball_unlocks_the_offer_and_the_next_offer_follows_while_a_decline_moves_the_offer_on()
    {
        var (w, ui, chest) = Enter(1);
        using var _w = w;
        var gm = w.manager!;
        Assert.Equal(1, gm.id_rwbest);
        chest.Tap_chest(chest.count_best);
        Assert.True(w.data.listBall!.IsUnlocked(1));
        Assert.DoesNotContain(1, gm.List_bestRW);
        // Taking ball 1 removes it from the offers, so 2 becomes the next one without
        // index_best_rw moving. The ball is unlocked but not put on.
        Assert.Equal(2, gm.id_rwbest);
        Assert.Equal(0, w.data.id_ball);
        chest.Nothank();
        Assert.Equal(0, w.data.index_best_rw);

        ui.pn_Gift!.SetActive(false);
        w.data.key_cur = 0;
        ui.pn_OpenCheft!.SetActive(true);
        // This time the best chest stayed closed, so leaving counts as a decline: the index goes
        // from 0 to 1 and the offer from ball 2 to ball 3.
        chest.Nothank();
        Assert.Equal(1, w.data.index_best_rw);
        Assert.Equal(3, gm.id_rwbest);
    }

    [Fact]
    public void A_tap_without_keys_does_nothing()
    {
        var (w, _, chest) = Enter(0);
        using var _w = w;
        chest.Tap_chest(0);
        w.host.StepSeconds(1f);
        Assert.Equal(9, chest.count_chest);
        Assert.Equal(0, w.data.coin);
    }
}
