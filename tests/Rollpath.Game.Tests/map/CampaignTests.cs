using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;

namespace Rollpath.Game.Tests.Map;

/// <summary>
/// The map front end played as a campaign: races through the map menu against the eight rivals, each through its
/// result, ranking and gift or chests back to the menu, then a spin-wheel level and the bonus map, checking places,
/// pay and the stored profile, which a relaunch without a quit finds as it was left.
/// </summary>
public class CampaignTests : IDisposable
{
    readonly MapWorld w = new();
    InputSimulator input = null!;
    GameUI ui = null!;
    Game_Manager gm = null!;

    public void Dispose() => w.Dispose();

    /// <summary>The random state the spin is drawn from.</summary>
    const int SpinSeed = 21;

    [Fact]
    public void Races_a_spin_wheel_level_and_the_bonus_map_pay_as_placed_and_survive_a_relaunch()
    {
        input = InputSimulator.Attach(w.host.engine);
        w.host.engine.LoadSceneNow(MapTemplates.SplashScene);
        w.host.StepSeconds(2.5f);
        ui = GameUI.Existing!;
        gm = w.manager = Game_Manager.Instance!;
        Assert.Equal(StateGame.menu, gm.stategame);

        // every map once, then the first repeat of the map-number rule
        int races = gm.level_loop + 1;
        for (int level = 1; level <= races; level++) Race(level);

        SpinWheelLevel();
        BonusMap();

        // a relaunch without a quit: the stored profile is the one left
        w.host.StepSeconds(0.3f);
        var left = w.data.Copy();
        var file = Prefs.store.filePath;
        EngineObject.DestroyImmediate(gm.gameObject);
        Prefs.store = new PrefsStore(file);
        var again = w.CreateManager();
        Assert.NotSame(gm, again);
        Assert.Equal((races + 1, left.coin, left.cup, left.rankplayer, left.key_cur, left.gift),
            (again.data.level, again.data.coin, again.data.cup, again.data.rankplayer, again.data.key_cur, again.data.gift));
        Assert.Equal(left.listBall!.unlock_item, again.data.listBall!.unlock_item);
    }

    void Race(int level)
    {
        var data = w.data;
        Assert.Equal(level, data.level);
        Assert.True(ui.MenuUI!.activeSelf, "race " + level + " does not start from the map menu");
        var gp = GamePlay.Existing!;
        int map = Game_Manager.MapNumber(level, gm.level_loop);
        Assert.Equal("race" + map, gp.level_cur!.mapName);

        // the second race ends at the chests: three keys held
        if (level == 2) data.key_cur = Data_User.MaxKeys;
        ui.Taptostart();
        Assert.Equal(8, gp.listballrace.Count);
        StartRace();
        var control = TutorialRecordControl.Existing!;
        Assert.Equal(9, control.gameRecorderPlayer.Count);
        Assert.All(gp.listballrace, r => Assert.True(r.playerAI!.isPlaying, "race " + level + ": " + r.playerAI.assetPath));
        PlayToTheFinish(gp.level_cur.gameObject, "race " + level);

        // places 1 to 9, in the order of progress
        var entries = control.gameRecorderPlayer;
        Assert.Equal(Enumerable.Range(1, 9), entries.Select(e => e.number_racing));
        // ranked on progress a frame or two old at the finish (the places are sorted before the rivals' progress
        // of the frame is written, so a rival that fell just then still holds its place): two rivals side by
        // side may be a hair apart
        bool Ordered(Func<GameRecorderPlayer, float> at) =>
            Enumerable.Range(1, entries.Count - 1).All(k => at(entries[k - 1]) >= at(entries[k]) - 0.25f);
        float Back(int frames, GameRecorderPlayer e) => progressBefore.Count >= frames && progressBefore[^frames].TryGetValue(e, out float p) ? p : e.Process;
        Assert.True(Ordered(e => Back(1, e)) || Ordered(e => Back(2, e)), $"race {level}: places out of the order of progress: "
            + string.Join(", ", entries.Select(e => $"{e.number_racing}{(e.isplayer ? " player" : "")}{(e.Complete ? " done" : "")} {Back(2, e):F1}/{Back(1, e):F1}/{e.Process:F1}")));
        int place = ui.player!.number_racing;

        int coins = data.coin, cups = data.cup, rank = data.rankplayer;
        w.host.StepSeconds(2.1f);
        Assert.True(ui.pn_LevelComplete!.activeSelf || ui.pn_rate!.activeSelf, "race " + level + ": no result");
        if (ui.pn_rate!.activeSelf) w.Panel<Pn_Rate>(ui.pn_rate).BackRate();
        var (placeCoins, placeCups) = Pn_Complete.RewardOf(place)!.Value;
        Assert.Equal(placeCoins, ui.coin_cur);
        w.host.StepSeconds(1.6f);
        w.Panel<Pn_Complete>(ui.pn_LevelComplete).btn_Nothank();
        w.host.StepSeconds(2.1f);
        Assert.Equal(coins + placeCoins, data.coin);
        Assert.Equal(level + 1, data.level);
        Assert.Equal(Stored().coin, data.coin);

        Assert.True(ui.pn_Ranking!.activeSelf);
        w.host.StepSeconds(1f + 0.15f * placeCups + 0.6f);
        Assert.Equal((cups + placeCups, rank - placeCups), (data.cup, data.rankplayer));
        var ranking = w.Panel<Pn_Raking>(ui.pn_Ranking);
        int bonus = int.Parse(ranking.txtbtn!.text, System.Globalization.CultureInfo.InvariantCulture);
        ranking.Claim();
        w.host.StepSeconds(2.1f);
        Assert.Equal(coins + placeCoins + bonus, data.coin);
        Assert.Equal((data.coin, data.cup), (Stored().coin, Stored().cup));

        Assert.Equal(data.key_cur >= Data_User.MaxKeys, ui.pn_OpenCheft!.activeSelf);
        if (level == 2) Assert.True(ui.pn_OpenCheft.activeSelf);
        if (ui.pn_OpenCheft.activeSelf) Chests();
        Gift();
        Assert.True(ui.MenuUI.activeSelf, "race " + level + " did not lead back to the map menu");
        Assert.Equal("Level" + (level + 1), ui.txt_level!.text);
    }

    void Chests()
    {
        var chest = w.Panel<Open_Chest>(ui.pn_OpenCheft);
        int coins = w.data.coin, prizes = 0;
        for (int i = 0; i < 9 && w.data.key_cur > 0; i++)
        {
            if (i != chest.count_best && int.TryParse(chest.txt_diamond[i]!.text, out int prize)) prizes += prize;
            else if (i == chest.count_best && gm.best_rwNone) prizes += 200;
            chest.Tap_chest(i);
            w.host.StepSeconds(1.5f);
        }
        Assert.Equal(0, w.data.key_cur);
        Assert.Equal(coins + prizes, w.data.coin);
        chest.Nothank();
        Assert.True(ui.pn_Gift!.activeSelf);
    }

    void Gift()
    {
        Assert.True(ui.pn_Gift!.activeSelf);
        float gift = w.data.gift;
        w.host.StepSeconds(1.2f);
        if (ui.pn_GiftOpen!.activeSelf)
        {
            var open = w.Panel<Pn_GiftOpen>(ui.pn_GiftOpen);
            int coins = w.data.coin;
            bool ball = open.txt!.text == "New Ball";
            int ballsOwned = w.data.listBall!.unlock_item.Count(u => u);
            open.Complete();
            w.host.StepSeconds(5f);
            if (ball) Assert.Equal(ballsOwned + 1, w.data.listBall.unlock_item.Count(u => u));
            else Assert.Equal(coins + open.coin_bonus, w.data.coin);
            Assert.Equal(0f, w.data.gift);
        }
        else
        {
            Assert.Equal(MathF.Round(gift + 0.2f, 2), w.data.gift);
            w.Panel<Pn_Gift>(ui.pn_Gift).Btn_nothank();
        }
        w.host.Step(2);
    }

    /// <summary>A spin-wheel level: won on the wheel, raced without recorded rivals, paid its map coins alone.</summary>
    void SpinWheelLevel()
    {
        var spin = w.OpenWheel();
        // a draw that wins one of the levels laid from the designed ones (lv1 is the hand-made one)
        GameRandom.InitState(SpinSeed);
        spin.ResultAt(100f);
        Assert.Equal("level", spin.id);
        Assert.Equal(Enumerable.Range(0, gm.level_loop), Spin_Control.ShippedSpinLevels());
        Assert.NotEqual(1, gm.level_bonus);
        Assert.Equal("Level " + gm.level_bonus, spin.txt!.text);
        int level = w.data.level, coins = w.data.coin, cups = w.data.cup;
        spin.PLay_Level();
        var gp = GamePlay.Existing!;
        Assert.Equal("lv" + gm.level_bonus, gp.level_cur!.mapName);
        // no rival has a run of this level: none stands on the grid
        Assert.All(gp.listballrace, r => Assert.False(r.gameObject.activeSelf));
        StartRace();
        PlayToTheFinish(gp.level_cur.gameObject, "the spin-wheel level");
        // the player races alone and is paid the coins it picked up
        Assert.Equal(1, TutorialRecordControl.Existing!.Racers);
        Assert.All(gp.listballrace, r => Assert.Equal(0, r.playerAI!.number_racing));
        int picked = ui.coin_cur;
        Assert.True(picked > 0, "no coin on the way through lv" + gm.level_bonus);
        w.host.StepSeconds(2.1f);
        Assert.True(ui.pn_LevelComplete!.activeSelf);
        Assert.Equal(picked, ui.coin_cur);
        w.host.StepSeconds(1.6f);
        w.Panel<Pn_Complete>(ui.pn_LevelComplete).btn_Nothank();
        w.host.StepSeconds(2.2f);
        Assert.True(ui.MenuUI!.activeSelf);
        Assert.Equal((level, coins + picked, cups), (w.data.level, w.data.coin, w.data.cup));
        Assert.Equal(w.data.coin, Stored().coin);
    }

    /// <summary>The bonus map: won on the wheel, ended on a pad whose multiplier pays the map coins.</summary>
    void BonusMap()
    {
        var spin = w.OpenWheel();
        spin.ResultAt(150f);
        Assert.Equal("level_bonus", spin.id);
        int level = w.data.level, coins = w.data.coin;
        spin.PLay_Level();
        var gp = GamePlay.Existing!;
        Assert.Equal("lvbonus", gp.level_cur!.mapName);
        StartRace();
        PlayToTheFinish(gp.level_cur.gameObject, "the bonus map");
        Assert.InRange(gm.xbonus, 1, 100);
        int pay = ui.coin_cur * gm.xbonus;
        w.host.StepSeconds(2.1f);
        Assert.True(ui.pn_LevelCompleteBonus!.activeSelf);
        w.host.StepSeconds(1.6f);
        w.Panel<PN_CompleteBonus>(ui.pn_LevelCompleteBonus).btn_Nothank();
        w.host.StepSeconds(2.2f);
        Assert.True(ui.MenuUI!.activeSelf);
        Assert.False(gm.mapbonus);
        Assert.Equal((level, coins + pay), (w.data.level, w.data.coin));
        Assert.Equal(w.data.coin, Stored().coin);
    }

    void StartRace()
    {
        Assert.True(w.host.StepUntil(() => Game.gameState == GameState.Playing, 600, 1f / 60f), "the countdown did not end; state " + Game.gameState);
        w.host.Step(2);
    }

    /// <summary>Plays the race with the bot; the race's own time runs from the ball's first move to the gate,
    /// in every race of the scene load, not only its first.</summary>
    /// <summary>Every ball's progress before each of the last frames of a race, the latest last.</summary>
    readonly List<Dictionary<GameRecorderPlayer, float>> progressBefore = new();

    void PlayToTheFinish(GameObject level, string what)
    {
        var session = Game.GetInstance()!;
        Assert.False(session.gameStarted || session.gameFinished, what + " starts marked as started or finished");
        var ball = BallBehaviour.GetInstance()!;
        var bot = new SteeringBot(input, ball, level);
        var camera = OrbitCamera.GetInstance()!;
        int frames = 0, moving = -1;
        for (; frames < 120 * 60 && Game.gameState != GameState.Finished; frames++)
        {
            progressBefore.Add((TutorialRecordControl.Existing?.gameRecorderPlayer ?? new List<GameRecorderPlayer>()).ToDictionary(e => e, e => e.Process));
            if (progressBefore.Count > 2) progressBefore.RemoveAt(0);
            bot.Frame(camera.currentAngleHorizontal);
            w.host.Step(1, 1f / 60f);
            if (moving < 0 && session.gameStarted) moving = frames;
        }
        bot.Detach();
        Assert.True(Game.gameState == GameState.Finished, what + " was not finished; ball at " + ball.rigidbody!.position);
        Assert.True(session.gameFinished, what + ": the finish was not marked");
        Assert.InRange(Game.levelTime, (frames - moving) / 60f - 0.5f, (frames - moving) / 60f + 0.5f);
    }

    Data_User Stored() => Data_User.FromJson(new PrefsStore(Prefs.store.filePath).GetString(Data_User.PrefsKey, ""))!;
}
