/*
 * Drives the map scene's UI one call at a time and checks the panels, texts and global state that
 * result. Tests that need the UI build their own MapWorld, call Start for the UI object, then set
 * profile fields in w.data or flags on the manager before the call under test. Countdowns and
 * self-hiding texts move on only when w.host.StepSeconds runs frames. Game.gameState,
 * Time.timeScale and RenderSettings.skybox are static, so each world sits in a using declaration
 * and is disposed even when an assertion throws.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class GameUITests
{
    /// <summary>
    /// Level 15 with a store link, no earlier rating and no special map gives the rating panel.
    /// Each other level-15 row changes one of those inputs and falls through to a result panel; 16
    /// against 60 shows that the level itself decides too.
    /// </summary>
    [Theory]
    [InlineData(15, false, false, false, "pn_rate")]
    [InlineData(15, true, false, false, "pn_LevelComplete")]
    [InlineData(16, false, false, false, "pn_LevelComplete")]
    [InlineData(60, false, false, false, "pn_rate")]
    [InlineData(15, false, true, false, "pn_LevelComplete")]
    [InlineData(15, false, false, true, "pn_LevelCompleteBonus")]
    [InlineData(15, false, false, false, "pn_LevelComplete", false)]
    public void Finish_opens_rating_result_or_bonus_panel(int level, bool rated, bool spinLevel, bool bonusMap, string expected, bool storeLink = true)
    {
        using var w = new MapWorld();
        if (storeLink) w.SetSetting("storePageUrl", "https://store.example/rollpath");
        var ui = w.Start();
        w.Race(1);
        w.data.level = level;
        w.data.rate = rated;
        w.manager!.level_spin = spinLevel;
        w.manager.mapbonus = bonusMap;
        // Set just for the spin and bonus rows, so the last assertion proves there that ShowFinish
        // consumes the flag.
        w.manager.finish_spin = spinLevel || bonusMap;
        ui.ShowFinish();
        // Gathering the open panels into one array makes the comparison also prove that the other
        // two are closed.
        var open = new[] { ui.pn_rate, ui.pn_LevelComplete, ui.pn_LevelCompleteBonus }.Where(p => p!.activeSelf).Select(p => p!.name).ToArray();
        Assert.Equal(new[] { expected }, open);
        Assert.False(w.manager.finish_spin);
    }

    [Fact]
    public void Rating_continues_to_the_result_and_only_4_or_5_stars_count_as_rated()
    {
        using var w = new MapWorld();
        w.SetSetting("storePageUrl", "https://store.example/rollpath");
        var ui = w.Start();
        w.Race(2);
        w.data.level = 30;
        ui.ShowFinish();
        var rate = w.Panel<Pn_Rate>(ui.pn_rate);
        rate.Click_Star(3);
        Assert.False(w.data.rate);
        Assert.False(ui.pn_rate!.activeSelf);
        Assert.True(ui.pn_LevelComplete!.activeSelf);
        Assert.True(ui.show_rate);

        // The first pass left the result panel open and show_rate set. Both are put back by hand
        // so that the same world can go through the finish a second time.
        ui.pn_LevelComplete.SetActive(false);
        ui.show_rate = false;
        ui.ShowFinish();
        rate.Click_Star(5);
        Assert.True(w.data.rate);
        Assert.Equal(5, rate.star.Count(s => s!.activeSelf));
        // Single covers both clicks: five stars opened the store page once, and the earlier three
        // stars opened nothing.
        Assert.Equal("https://store.example/rollpath", Assert.Single(w.opener.opened));
        Assert.True(ui.pn_LevelComplete.activeSelf);
    }

    [Fact]
    public void Menu_keeps_a_pending_spin_result_and_clears_it_after_the_finish()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var gm = w.manager!;
        gm.finish_spin = true;
        gm.level_spin = true;
        gm.mapbonus = true;
        ui.LoadUI_menu();
        // finish_spin is still true, so loading the menu must not drop the result. ShowFinish then
        // clears finish_spin, and the next menu load resets both flags.
        Assert.True(gm.level_spin && gm.mapbonus);
        ui.ShowFinish();
        ui.LoadUI_menu();
        Assert.False(gm.level_spin || gm.mapbonus);
        Assert.Equal(StateGame.menu, gm.stategame);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.True(ui.initlevel);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 2)]
    public void Key_marks_follow_the_keys_held_and_other_counts_leave_them(int keys, int shown)
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // Two marks are lit first as a known state. A count of 7 has no display of its own, so
        // those two must stay, while 0 and 3 replace them.
        w.data.key_cur = 2;
        w.data.coin = 345;
        ui.LoadCoin_Key();
        w.data.key_cur = keys;
        ui.LoadCoin_Key();
        Assert.Equal(shown, ui.key.Count(k => k!.activeSelf));
        Assert.Equal("345", ui.txt_coin!.text);
    }

    [Fact]
    public void Race_start_takes_the_typed_name_else_shows_Player_and_the_countdown_hands_over()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        w.data.name = "Stored";
        ui.Taptostart();
        // With nothing typed, the fallback is for display alone; the stored name is not
        // overwritten.
        Assert.Equal("Player", ui.txt_namePlayer!.text);
        Assert.Equal("Stored", w.data.name);
        Assert.True(ui.timeplay!.activeSelf && ui.GamePlayUI!.activeSelf);
        Assert.False(ui.MenuUI!.activeSelf || ui.barUI!.activeSelf);
        Assert.Equal(1, Prefs.GetInt("first_lv", 0));

        ui.LoadUI_menu();
        // The control character and the trailing space must both be gone before the name is stored
        // and shown.
        ui.inputField!.text = "Ada\u0007 ";
        ui.Taptostart();
        Assert.Equal("Ada", w.data.name);
        Assert.Equal("Ada", ui.txt_namePlayer.text);
        w.host.StepSeconds(3.2f);
        Assert.Equal(GameState.Playing, Game.gameState);
        Assert.Equal(StateGame.game, w.manager!.stategame);
        Assert.False(ui.timeplay.activeSelf);
    }

    [Fact]
    public void Pause_stops_time_and_leaves_the_race_playing()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // Enters the playing state directly, without waiting for the countdown.
        ui.Time_PLay();
        ui.BTN_Pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(GameState.Playing, Game.gameState);
        ui.BTN_BackPause();
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("coin", "txt coin")]
    [InlineData("key", "txt key")]
    [InlineData("checkpoint", "txt checkpoint")]
    [InlineData("other", null)]
    public void Floating_texts_come_from_the_pool_and_switch_themselves_off(string kind, string? template)
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // A new copy is appended as the last child, so the old child count is also its index.
        int before = ui.parentInittext!.transform.childCount;
        ui.Init_text(kind);
        if (template is null)
        {
            Assert.Equal(before, ui.parentInittext.transform.childCount);
            return;
        }
        var copy = ui.parentInittext.transform.GetChild(before).gameObject;
        Assert.True(copy.activeSelf);
        w.host.StepSeconds(1.2f);
        Assert.False(copy.activeSelf);
        ui.Init_text(kind);
        // The switched-off copy is reused: two calls add one child, not two.
        Assert.Equal(before + 1, ui.parentInittext.transform.childCount);
    }

    [Fact]
    public void Leaving_the_shop_after_a_theme_preview_restores_the_selected_sky()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        w.data.id_skybox = 0;
        ui.BTN_SHop();
        var shop = ShopControl.Existing!;
        shop.BTn_Tab(2);
        Assert.Equal(1, w.manager!.viewshop);
        shop.List_ItemTheme[3]!.Btn_Tap();
        // The tap only previews sky 3; leaving the shop goes back to id_skybox, which is 0 here.
        Assert.Same(ui.skybox[3], RenderSettings.skybox);
        ui.BTN_BackSHopBall();
        Assert.Same(ui.skybox[0], RenderSettings.skybox);
        Assert.True(ui.pn_Menu!.activeSelf);
        Assert.False(ui.Pn_SHopBall!.activeSelf);
    }

    [Fact]
    public void Theme_suggestion_only_at_every_tenth_level_while_a_theme_is_locked()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // Closed by hand so that the check at level 11 does not depend on what Start left open.
        ui.Pn_SuggestTheme!.SetActive(false);
        w.data.level = 11;
        ui.SuggestTheme();
        Assert.False(ui.Pn_SuggestTheme.activeSelf);
        w.data.level = 20;
        ui.SuggestTheme();
        Assert.True(ui.Pn_SuggestTheme.activeSelf);
    }
}
