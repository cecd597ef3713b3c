/*
 * Checks the map's data and the front end in larger pieces: pictures and price lists against their
 * counts, ball skins in the shop, the level checker's reading of extras, a scene reload and a
 * whole race. The scene tests load the splash scene in a MapWorld, step time until the race scene
 * has replaced it, and then press the interface's buttons by calling their handlers. The waits
 * between those calls matter, because panels open and pay out after delays. The checker test needs
 * no engine world, just a temporary folder.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class MapTemplatesTests
{
    [Fact]
    public void Every_listed_flag_ball_and_theme_has_its_picture()
    {
        using var w = new MapWorld();
        var atlas = SpriteAtlas.Load(MapUiKit.Atlas)!;
        // Ball and theme pictures are numbered from 0 to the count less one, so raising a count
        // without adding its picture fails here.
        var names = FlagSprites.Codes.Select(FlagSprites.SpriteName)
            .Concat(Enumerable.Range(0, MapTemplates.BallCount).Select(i => "map_a_ball_" + i.ToString(CultureInfo.InvariantCulture)))
            .Concat(Enumerable.Range(0, MapTemplates.ThemeCount).Select(i => "map_a_theme_" + i.ToString(CultureInfo.InvariantCulture)));
        // The name doubles as the failure message, which tells which picture is missing.
        Assert.All(names, n => Assert.False(atlas.GetSprite(n).isEmpty, n));
        Assert.Equal(MapTemplates.BallCount, MapTemplates.BallPrices().Count);
        Assert.Equal(MapTemplates.ThemeCount, MapTemplates.ThemePrices().Count);
        Assert.Equal(MapTemplates.ThemeCount, MapTemplates.ThemeSkies().Count);
        // Counts distinct names, as repeated ones would leave too few to fill the pool.
        Assert.True(MapTemplates.RivalNames().Distinct().Count() >= Game_Manager.NamePoolSize);
        // A code that is not listed falls back to the us flag and never becomes part of a sprite
        // name.
        Assert.Equal("map_a_flag_us", FlagSprites.SpriteName("../../x"));
    }

    [Fact]
    public void Race_scene_wears_the_selected_ball_and_the_shop_choice_after_leaving_it()
    {
        using var w = new MapWorld();
        w.host.engine.LoadSceneNow(MapTemplates.SplashScene);
        // Long enough for the splash to hand over to the race scene, where GameUI and GamePlay
        // exist.
        w.host.StepSeconds(2.2f);
        var ui = GameUI.Existing!;
        var skins = GamePlay.Existing!.list_ball;
        Assert.Equal(MapTemplates.BallCount, skins.Count);
        // Comparing the list of active indices proves both that ball 0 is worn and that no other
        // skin is shown with it.
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, skins.Count).Where(i => skins[i]!.activeSelf));

        var gm = Game_Manager.Instance!;
        gm.Coin = 400;
        ui.BTN_SHop();
        var tile = ShopControl.Existing!.List_itemBall[1]!;
        // A tap only previews: the skin changes on the ball before anything is bought.
        tile.Btn_Tap();
        Assert.True(skins[1]!.activeSelf);
        Assert.True(tile.Btn_Buy());
        tile.Btn_Sellect();
        // Ball 2 is previewed but neither bought nor selected, so leaving the shop has to put ball
        // 1 back on.
        ShopControl.Existing.List_itemBall[2]!.Btn_Tap();
        Assert.True(skins[2]!.activeSelf);
        ui.BTN_BackSHopBall();
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, skins.Count).Where(i => skins[i]!.activeSelf));
        // Ball 1 cost 300 of the 400 coins, and the preview of ball 2 cost nothing.
        Assert.Equal(100, gm.Coin);
    }
}

public class MapExtrasCheckTests
{
    /// <summary>
    /// A small level that passes the check by itself, so the result depends on the extras alone.
    /// </summary>
    const string Level = """
        { "pieces": [ { "kind": "LevelStart", "width": 8 }, { "kind": "Floor", "position": [0, 0, 14], "length": 20, "width": 8 },
          { "kind": "LevelFinish", "position": [0, 0, 27] } ] }
        """;

    [Fact]
    public void The_checker_places_a_maps_extras_and_names_what_is_wrong_in_them()
    {
        var folder = Directory.CreateTempSubdirectory("levelcheck-");
        try
        {
            var level = Path.Combine(folder.FullName, "race77.level.json");
            File.WriteAllText(level, Level);
            // The checker is given only the level's path and finds the extras beside it by name:
            // race77.level.json goes with race77_extras.json.
            var extras = Path.Combine(folder.FullName, "race77_extras.json");
            const string good = """
                { "name": "Extras", "children": [
                  {"$template": "Map/TurnerZ", "position": [0, 3.2, 10], "components": [{"$type": "RotaZ", "speed": -30}]},
                  {"$template": "Map/Platform", "position": [0, 0, 18], "components": [{"$type": "PlatformPath", "travel": [0, 0, 4], "speed": 1.5, "pause": 0.5}]},
                  {"$template": "Map/ShineSign", "position": [4.5, 2.4, 6], "components": [{"$type": "Shining", "width": 0.3, "shiningTime": 0.8}]},
                  {"$template": "Map/BallStand", "position": [-5, 0, 2]},
                  {"$template": "Map/StartBanner", "position": [0, 0, 3]}
                ] }
                """;
            File.WriteAllText(extras, good);
            var output = new StringWriter();
            Assert.Equal(0, LevelCheck.Program.Run(new[] { "--strict", level }, output));
            Assert.Contains("race77.level.json: ok", output.ToString());

            // Misspells one field and one template and leaves the rest alone. Both must be
            // reported by a single run, so the checker may not stop at the first problem.
            File.WriteAllText(extras, good.Replace("\"travel\"", "\"travle\"", StringComparison.Ordinal).Replace("Map/BallStand", "Map/BallStnad", StringComparison.Ordinal));
            // A new writer, so the text searched below comes from the second run only.
            output = new StringWriter();
            Assert.Equal(1, LevelCheck.Program.Run(new[] { "--strict", level }, output));
            var text = output.ToString();
            Assert.Contains("unknown field \"travle\" of PlatformPath", text);
            Assert.Contains("Map/BallStnad", text);
        }
        finally { folder.Delete(true); }
    }
}

public class MapSceneTests
{
    /// <summary>
    /// Some objects outlive a scene load while the scene places them anew. After the restart there
    /// must be a single root of each, and the manager must be the same instance with its 55 coins,
    /// not a new one with a stored or empty profile.
    /// </summary>
    [Fact]
    public void Reloading_the_race_scene_keeps_one_of_each_shared_object_and_the_profile()
    {
        using var w = new MapWorld();
        w.host.engine.LoadSceneNow(MapTemplates.SplashScene);
        w.host.StepSeconds(2.2f);
        var gm = Game_Manager.Instance!;
        gm.Coin = 55;
        GameUI.Existing!.Restart_Scene();
        w.host.StepSeconds(0.5f);
        Assert.Same(gm, Game_Manager.Instance);
        Assert.Equal(55, gm.Coin);
        foreach (var name in new[] { MapTemplates.mapUiPath, CoreTemplates.gamePath, "GamePlay", Game_Manager.Instance!.name })
            Assert.Single(w.core.session.Roots(), g => g.name == name);
        Assert.Single(w.core.session.Roots(), g => g.GetComponent<Audio>() is not null);
        Assert.Empty(w.log.AtLeast(LogLevel.Error));
    }
}

public class RaceChainTests
{
    [Fact]
    public void A_race_from_the_menu_through_result_ranking_and_gift_back_to_the_menu()
    {
        using var w = new MapWorld();
        w.host.engine.LoadSceneNow(MapTemplates.SplashScene);
        w.host.StepSeconds(2.5f);
        var ui = GameUI.Existing!;
        // The scene made this manager, not CreateManager, so it is handed to the world here;
        // w.data reads through that field and would fail on null.
        var gm = w.manager = Game_Manager.Instance!;
        Assert.Equal(StateGame.menu, gm.stategame);
        ui.Taptostart();
        w.host.StepSeconds(3.5f);
        Assert.Equal(GameState.Playing, Game.gameState);
        Assert.Equal(9, TutorialRecordControl.Existing!.gameRecorderPlayer.Count);

        // the core's finish: two seconds after the gate it reports and opens the result
        Game.GetInstance()!.WIN();
        Assert.True(ui.pn_LevelComplete!.activeSelf);
        int place = ui.player!.number_racing;
        // RewardOf gives null for a place without a reward; then the coins collected in the race
        // are paid and no cups.
        var (coins, cups) = Pn_Complete.RewardOf(place) ?? (ui.coin_cur, 0);
        w.host.StepSeconds(1.6f);
        ui.pn_LevelComplete.GetComponent<Pn_Complete>()!.btn_Nothank();
        w.host.StepSeconds(2.1f);
        Assert.Equal(coins, gm.Coin);
        Assert.True(ui.pn_Ranking!.activeSelf);
        // One second, 0.15 s for each cup counted up, and 0.2 s to spare: 4 cups would take 1.8 s.
        w.host.StepSeconds(1f + 0.15f * cups + 0.2f);
        Assert.Equal(cups, w.data.cup);
        // The rank starts at 50000 and improves by one for each cup.
        Assert.Equal(50000 - cups, w.data.rankplayer);
        var ranking = ui.pn_Ranking.GetComponent<Pn_Raking>()!;
        Assert.True(ranking.obj_spin!.activeSelf);
        w.host.StepSeconds(0.5f);
        // Read directly before Claim with no step between, so the amount shown cannot change
        // before it is claimed.
        int bonus = int.Parse(ranking.txtbtn!.text, System.Globalization.CultureInfo.InvariantCulture);
        ranking.Claim();
        w.host.StepSeconds(2.1f);
        // the claim pays what its control shows, to the coin
        Assert.Equal(coins + bonus, gm.Coin);
        Assert.True(ui.pn_Gift!.activeSelf);
        w.host.StepSeconds(1.1f);
        ui.pn_Gift.GetComponent<Pn_Gift>()!.Btn_nothank();
        // One finished race fills a fifth of the gift, even when the offer is declined.
        Assert.Equal(0.2f, w.data.gift);
        Assert.True(ui.MenuUI!.activeSelf);
        Assert.Equal("Level2", ui.txt_level!.text);
        Assert.Equal(StateGame.menu, gm.stategame);
        Assert.Empty(w.log.AtLeast(LogLevel.Error));
    }
}
