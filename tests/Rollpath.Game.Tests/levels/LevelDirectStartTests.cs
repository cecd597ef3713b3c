/*
 * Plays real levels through LevelRun and checks the states, the clock, the display and the ball's
 * place at loading, pausing, restarting and respawning. A test starts a level, sends input by
 * swipe, key or SteeringBot, advances by frames, and then reads the static Game values along with
 * the run's objects. The run records the game states it passes through, so their order can be
 * compared as well as the last one. A number without a level is tried too, and must end in log
 * lines and no spawn.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The direct start of a level (<c>--level N</c>) on the shared objects' templates, headless.</summary>
public class LevelDirectStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case shares a run with
    /// another, and Dispose ends it afterwards.
    /// </summary>
    readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Level01LoadsBakesAndCombinesWithoutAProblemAndTheBallWaitsOnTheStart()
    {
        run.Start(1);
        Assert.DoesNotContain(run.world.log.AtLeast(LogLevel.Warning), l => true);
        // The whole sequence is compared, so a skipped, repeated or reordered state fails here
        // even if the last one is right.
        Assert.Equal(new[] { GameState.LevelLoading, GameState.LevelReady, GameState.WillSpawn, GameState.SpawningForStart, GameState.ReadyToStart },
            run.states);
        Assert.Equal(1, Game.currentLevelNumber);
        Assert.True(SpawnPoint.isLevelStart);

        // every piece baked and went; the floors are one mesh on world boxes, all enabled
        Assert.Empty(run.level.GetComponentsInChildren<ControllerGeneric>(true));
        var lc = run.level.GetComponent<LevelController>()!;
        Assert.True(lc.optimized);
        Assert.Contains(lc.allCombinedObjects, o => o.name == "Floors Combined");
        Assert.True(lc.allColliders.Count >= 2, lc.allColliders.Count.ToString());
        Assert.All(lc.allColliders, c => Assert.True(c.enabled));
        Assert.NotNull(run.level.transform.Find("Level Start"));
        Assert.NotNull(run.level.transform.Find("Level Finish"));

        // the ball sits on the start pad, 0.5 above its floor, the core inside it, the camera behind it
        var start = run.level.transform.Find("Level Start")!.position;
        run.Frames(30);
        var ball = run.ball.rigidbody!.position;
        // Height is flattened to 0 so that this measures only the sideways drift from the pad's
        // centre; the next check covers the height.
        Assert.InRange(Vector3.Distance(new Vector3(ball.X, 0, ball.Z), new Vector3(start.X, 0, start.Z)), 0f, 0.05f);
        Assert.InRange(ball.Y - start.Y, 0.48f, 0.56f);
        Assert.True(run.ball.isGrounded);
        Assert.True(Vector3.Distance(run.core.transform.position, ball) < 0.01f);
        Assert.True(run.core.rotationParent!.activeSelf);
        var cam = run.camera.transform.position;
        Assert.True(cam.Z < ball.Z - 2f && cam.Y > ball.Y + 1f, $"camera {cam} behind and above the ball {ball}");
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
    }

    [Fact]
    public void EscapePausesAndResumesAndRRestartsTheRunFromTheStart()
    {
        // The upward swipe of 120 screen units must turn into motion along +z, and it is also what
        // takes the game from ReadyToStart to Playing.
        run.Start(1);
        // the first swipe starts the run
        run.input.Swipe(0, new Vector2(640, 300), new Vector2(640, 420), 8);
        run.Frames(40);
        Assert.Equal(GameState.Playing, Game.gameState);
        Assert.True(run.ball.velocity.Z > 0.5f, "the swipe rolled the ball forward: " + run.ball.velocity);

        run.input.TapKey(KeyCode.Escape);
        run.Frames(1);
        Assert.Equal(GameState.Paused, Game.gameState);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(LevelHud.Paused, run.starter.hud!.hint!.text);
        var at = run.ball.rigidbody!.position;
        float time = Game.levelTime;
        // With a time scale of 0, sixty frames may move neither the ball nor the clock, so both
        // are compared exactly and without a tolerance.
        run.Frames(60);
        Assert.Equal(at, run.ball.rigidbody!.position);
        Assert.Equal(time, Game.levelTime);

        run.input.TapKey(KeyCode.Escape);
        run.Frames(1);
        Assert.Equal(GameState.Playing, Game.gameState);
        Assert.Equal(1f, Time.timeScale);
        run.Frames(30);
        Assert.True(Game.levelTime > time);
        Assert.Equal(LevelHud.Ready, run.starter.hud!.hint!.text);
        Assert.Equal(LevelHud.FormatTime(Game.levelTime), run.starter.hud.time!.text);

        run.input.TapKey(KeyCode.R);
        run.Frames(20);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.Equal(0f, Game.levelTime);
        var start = run.level.transform.Find("Level Start")!.position;
        Assert.InRange(Vector3.Distance(run.ball.rigidbody!.position, start + new Vector3(0, 0.5f, 0)), 0f, 0.1f);
    }

    [Fact]
    public void AFallRespawnsOnTheStartBeforeTheCheckpointAndOnTheCheckpointAfterIt()
    {
        // Two falls are forced by writing a velocity straight to the body. The first comes before
        // a checkpoint and must clear the clock and respawn at the start; the second comes after
        // checkpoint 1 and must keep the clock and use the new spawn point.
        run.Start(1);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        // roll a little, then off the side of the first floor
        for (int i = 0; i < 90; i++) { bot.Frame(run.camera.currentAngleHorizontal); run.Frames(1); }
        Assert.Equal(GameState.Playing, Game.gameState);
        run.ball.rigidbody!.velocity = new Vector3(12f, 0f, 0f);
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.ReadyToStart, 600, LevelRun.FrameTime), "respawned at the start");
        Assert.Contains(GameState.SpawningForRestart, run.states);
        Assert.Equal(0f, Game.levelTime);
        var start = run.level.transform.Find("Level Start")!.position;
        run.Frames(10);
        Assert.InRange(Vector3.Distance(run.ball.rigidbody!.position, start + new Vector3(0, 0.5f, 0)), 0f, 0.1f);

        // on to the checkpoint and a little past it, then off the edge again
        int activated = 0;
        Game.CheckpointActivatedEvent += n => activated = n;
        // The condition also drives the bot: it gives the bot its turn each time it is asked, and
        // the wait ends once the event has stored checkpoint number 1.
        Assert.True(run.host.StepUntil(() => { bot.Frame(run.camera.currentAngleHorizontal); return activated == 1; }, 1800, LevelRun.FrameTime),
            "the checkpoint was reached");
        // The earlier states are dropped so that the exact comparison below sees only the second
        // fall. From here on the bot gets no more turns and cannot steer against the push.
        run.states.Clear();
        run.ball.rigidbody!.velocity = new Vector3(0f, 0f, -14f);
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.ReadyToContinue, 600, LevelRun.FrameTime), "respawned at the checkpoint");
        Assert.Equal(new[] { GameState.WillSpawn, GameState.SpawningForReset, GameState.ReadyToContinue }, run.states);
        Assert.True(Game.levelTime > 0f, "the clock runs on after a checkpoint");
        run.Frames(10);
        var spawn = SpawnPoint.GetSpawnPointObject().transform;
        Assert.InRange(Vector3.Distance(run.ball.rigidbody!.position, spawn.position), 0f, 0.1f);
        // facing along the next floor (+x)
        Assert.InRange(Vector3.Dot(spawn.forward, Vector3.UnitX), 0.99f, 1.01f);
        bot.Detach();
    }

    /// <summary>
    /// Hundredths are rounded and not cut off: 75.499 s is one minute and 15.499 s, shown as
    /// 1:15.50. A negative time and NaN both show as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(13.37f, "0:13.37")]
    [InlineData(75.499f, "1:15.50")]
    [InlineData(-3f, "0:00.00")]
    [InlineData(float.NaN, "0:00.00")]
    public void TheDisplayShowsMinutesSecondsAndHundredths(float seconds, string shown) => Assert.Equal(shown, LevelHud.FormatTime(seconds));

    [Fact]
    public void AMissingLevelIsLoggedAndNothingStarts()
    {
        // The level is begun directly, while the run lends its world, log and list of states. A
        // missing file must be told in the log without an exception, leave the starter not ready
        // and never reach WillSpawn.
        var starter = LevelDirectStart.Begin(99);
        run.Frames(30);
        Assert.False(starter.ready);
        Assert.True(run.world.log.Contains("prefab not found at path: LevelPrefabs/Level.99/Level.99"));
        Assert.True(run.world.log.Contains("Level 99 could not be started"));
        Assert.DoesNotContain(GameState.WillSpawn, run.states);
    }
}
