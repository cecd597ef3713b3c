/*
 * Plays the race scene through its menu and checks what the player would meet at each stage. Each
 * test places the owner, loads the map scene and taps to start; the race counts as begun only when
 * the shared static Game.gameState turns to Playing, so the tests step the host until then before
 * they look at replays. From there they follow the race to its result, leave it through the pause,
 * reload the scene, or compare a swipe made too early with one made in the race. The scene's
 * singletons are fetched again after a load, because a reload replaces them.
 */
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;

namespace Rollpath.Game.Tests.Map;

/// <summary>A race in the map front end's scene as the player runs it: the map menu builds the map, the tap starts
/// the countdown, its end starts the eight replays, the bot races, and the finish opens the result.</summary>
public class GamePlaySceneTests : IDisposable
{
    readonly MapRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void AReloadedSceneMakesNewRivalsThatRaceAgain()
    {
        run.PlaceOwner();
        run.LoadMapScene();
        GameUI.Existing!.Taptostart();
        // The copy keeps the first eight rivals at hand after the reload, so that the test can see
        // they were destroyed.
        var first = GamePlay.Existing!.listballrace.ToList();
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.Playing, 600, MapRun.FrameTime));

        run.LoadMapScene();
        Assert.All(first, r => Assert.False(r.IsAlive()));
        GameUI.Existing!.Taptostart();
        var again = GamePlay.Existing!.listballrace;
        Assert.Equal(8, again.Count);
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.Playing, 600, MapRun.FrameTime));
        // The player and eight rivals make nine. Entries left over from the first load would raise
        // the count.
        Assert.Equal(9, TutorialRecordControl.Existing!.gameRecorderPlayer.Count);
        Assert.All(again, r => Assert.True(r.playerAI!.isPlaying, r.playerAI.assetPath));
    }

    [Fact]
    public void ATappedRaceRunsWithEightRivalsToTheResult()
    {
        var manager = run.PlaceOwner();
        manager.data.level = 2;
        run.LoadMapScene();
        var ui = GameUI.Existing!;
        var gp = GamePlay.Existing!;
        Assert.Equal("race2", gp.level_cur!.mapName);
        Assert.Same(gp.Player, ui.player);

        ui.Taptostart();
        Assert.Equal(8, gp.listballrace.Count);
        // The step count is only an upper bound: the wait ends as soon as the state changes, and a
        // countdown that hangs fails here instead of looping forever.
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.Playing, 600, MapRun.FrameTime), "the countdown did not end");
        var control = TutorialRecordControl.Existing!;
        Assert.Equal(9, control.gameRecorderPlayer.Count);
        Assert.All(gp.listballrace, r => Assert.True(r.playerAI!.isPlaying, r.playerAI.assetPath));

        // The bot is built on run.ball, and this scene came up through the menu, so the fields are
        // pointed at the live ball and camera first.
        run.ball = BallBehaviour.GetInstance()!;
        run.camera = OrbitCamera.GetInstance()!;
        var bot = new SteeringBot(run.input, run.ball, gp.level_cur.gameObject);
        bool finished = run.Play(bot, 90f);
        bot.Detach();
        Assert.True(finished, "the player's ball did not finish; at " + run.ball.rigidbody!.position);
        int place = ui.player!.number_racing;
        Assert.InRange(place, 1, 9);
        // Sorted, the places must be exactly 1 to 9, which rules out ties and gaps whatever place
        // the player took.
        Assert.Equal(Enumerable.Range(1, 9), control.gameRecorderPlayer.Select(e => e.number_racing).OrderBy(n => n));
        run.Frames(150);
        Assert.True(ui.pn_LevelComplete!.activeSelf, "the race result did not open");
    }

    [Fact]
    public void A_race_left_through_the_pause_leaves_no_rival_or_name_tag_over_the_menu()
    {
        run.PlaceOwner();
        run.LoadMapScene();
        var ui = GameUI.Existing!;
        var gp = GamePlay.Existing!;
        ui.Taptostart();
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.Playing, 600, MapRun.FrameTime));
        run.Frames(30);
        // Inactive children are included, so the same eight labels can be checked while shown,
        // while hidden and in the next race.
        var labels = ui.rivalLabels!.GetComponentsInChildren<ScreenLabel>(true);
        Assert.Equal(8, labels.Length);
        Assert.Contains(labels, l => l.shown);

        var pause = ui.GetComponentInChildren<PauseHooks>(true)!;
        pause.Pause();
        run.Frames(5);
        pause.ToMenu();
        run.Frames(30);
        Assert.True(ui.MenuUI!.activeSelf);
        Assert.All(labels, l => Assert.False(l.shown));
        // Both halves matter: a stopped replay could still leave its ball standing on the course
        // behind the menu.
        Assert.All(gp.listballrace, r => Assert.False(r.playerAI!.isPlaying || r.Ball!.activeInHierarchy));

        // the next race sets them up on the grid again
        ui.Taptostart();
        // No frame runs between the tap and this check, so the balls must be back at once and not
        // only when the countdown ends.
        Assert.All(gp.listballrace, r => Assert.True(r.Ball!.activeInHierarchy));
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.Playing, 600, MapRun.FrameTime));
        run.Frames(2);
        Assert.All(gp.listballrace, r => Assert.True(r.playerAI!.isPlaying, r.playerAI.assetPath));
        Assert.Contains(labels, l => l.shown);
    }

    [Fact]
    public void A_swipe_in_the_menu_or_the_countdown_does_not_start_the_race()
    {
        // the touch poller stayed on: a finger on the screen set the race going before the rivals
        run.PlaceOwner();
        run.LoadMapScene();
        var ui = GameUI.Existing!;
        var ball = BallBehaviour.GetInstance()!;
        run.Frames(30);
        // Taken after 30 frames, so that the ball has settled; later movement is measured from
        // here.
        var at = ball.rigidbody!.position;
        run.input.Swipe(0, new System.Numerics.Vector2(640, 200), new System.Numerics.Vector2(640, 500), 10);
        run.Frames(20);
        ui.Taptostart();
        run.input.Swipe(0, new System.Numerics.Vector2(640, 200), new System.Numerics.Vector2(640, 500), 10);
        run.Frames(30);
        // Still waiting at this point proves that the second swipe fell inside the countdown, and
        // that it did not start the race itself.
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.True(Flat(at, ball.rigidbody.position) < 0.05f, "the ball moved from " + at + " to " + ball.rigidbody.position);
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.Playing, 600, MapRun.FrameTime));
        run.input.Swipe(0, new System.Numerics.Vector2(640, 200), new System.Numerics.Vector2(640, 500), 10);
        run.Frames(40);
        // The same gesture must work once the race runs; without this check the test would pass
        // with input that is dead throughout.
        Assert.True(Flat(at, ball.rigidbody.position) > 0.3f, "the race does not take the swipe");
    }

    /// <summary>
    /// Height is left out so that a ball settling on the floor does not count as moving: from (0,
    /// 1, 0) to (3, 5, 4) the result is 5.
    /// </summary>
    static float Flat(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();
}
