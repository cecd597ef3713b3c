using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Levels;

/// <summary>
/// A level of the repository's store started headless as <c>--level N</c> starts it, with the shared objects
/// from their templates, played by <see cref="SteeringBot"/> through the simulated touch path.
/// </summary>
public sealed class LevelRun : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public float frameTime = FrameTime;
    public readonly CoreWorld world = new(realAssets: true);
    public readonly InputSimulator input;
    public LevelDirectStart starter = null!;
    public BallBehaviour ball = null!;
    public OrbitCamera camera = null!;
    public BallTorvex core = null!;
    public GameObject level = null!;
    public readonly List<GameState> states = new();
    public int finishEvents;

    public HeadlessHost host => world.host;

    public LevelRun()
    {
        Screen.Set(1280, 720, Screen.DefaultDpi);
        input = InputSimulator.Attach(host.engine);
        Game.GameStateChangedEvent += () => states.Add(Game.gameState);
        Game.GameFinishEvent += () => finishEvents++;
    }

    /// <summary>Starts level <paramref name="number"/> and steps until the ball waits on the start pad.</summary>
    public void Start(int number)
    {
        starter = LevelDirectStart.Begin(number);
        Assert.True(host.StepUntil(() => starter.ready && Game.gameState == GameState.ReadyToStart && Game.ballActive, 120, FrameTime),
            "the level did not get ready; state " + Game.gameState);
        ball = BallBehaviour.GetInstance()!;
        camera = OrbitCamera.GetInstance()!;
        core = BallTorvex.GetInstance()!;
        level = GameObject.Find("LEVEL Level." + number.ToString("00", CultureInfo.InvariantCulture))!;
        Assert.NotNull(level);
    }

    public void Frames(int n) => host.Step(n, frameTime);

    /// <summary>What the bot played: game seconds to the finish, respawns, and whether it finished.</summary>
    public sealed record Outcome(bool finished, float levelTime, int frames, int respawns, string why);

    /// <summary>Plays until the goal slide ends or <paramref name="maxSeconds"/> pass, checking every frame that
    /// nothing is NaN and that the ball keeps getting closer to its goal.</summary>
    public Outcome Play(SteeringBot bot, float maxSeconds = 120f, float stuckSeconds = 12f)
    {
        int frames = 0, respawns = 0;
        BallBehaviour.BallResetEvent += () => respawns++;
        float best = float.PositiveInfinity;
        int bestGoal = -1, sinceProgress = 0;
        int maxFrames = (int)(maxSeconds / frameTime), stuckFrames = (int)(stuckSeconds / frameTime);
        while (frames < maxFrames)
        {
            if (finishEvents > 0) return new Outcome(true, Game.levelTime, frames, respawns, "");
            bot.Frame(camera.currentAngleHorizontal);
            Frames(1);
            frames++;
            AssertFinite();
            if (Game.gameState is GameState.Finished) continue;
            // progress: a later goal, or a point of the path closer to the current goal
            var path = bot.currentPath;
            float d = path is { Count: > 0 } ? path.Count : float.PositiveInfinity;
            if (bot.goalIndex > bestGoal || d < best - 1f) { bestGoal = Math.Max(bestGoal, bot.goalIndex); best = d; sinceProgress = 0; }
            else if (++sinceProgress > stuckFrames)
                return new Outcome(false, Game.levelTime, frames, respawns,
                    $"stuck at {ball.rigidbody!.position} (goal {bot.goalIndex} of {bot.goalCount}, state {Game.gameState})");
        }
        return new Outcome(false, Game.levelTime, frames, respawns, "out of time, state " + Game.gameState);
    }

    public void AssertFinite()
    {
        var rb = ball.rigidbody!;
        Assert.True(rb.position.IsFinite() && rb.velocity.IsFinite() && rb.angularVelocity.IsFinite(), "ball " + rb.position + " " + rb.velocity);
        Assert.True(ball.velocity.IsFinite() && ball.heading.IsFinite(), "ball samples");
        Assert.True(camera.transform.position.IsFinite() && camera.transform.rotation.IsFinite(), "camera " + camera.transform.position);
        Assert.True(core.transform.position.IsFinite() && core.transform.rotation.IsFinite(), "core");
        Assert.True(float.IsFinite(camera.currentAngleHorizontal) && float.IsFinite(camera.currentDistance), "camera values");
    }

    public void Dispose() => world.Dispose();
}

public class LevelPlayTests : IDisposable
{
    readonly LevelRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheBotFinishesLevel01ThroughTheTouchPath()
    {
        run.Start(1);
        var confetti = run.level.scene!.GetRootGameObjects().First(g => g.name == "_GAME_").GetComponentInChildren<ParticleSystem>()!;
        var checkpoints = new List<int>();
        Game.CheckpointActivatedEvent += n => checkpoints.Add(n);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        Assert.True(bot.walkableCells > 100, "the grid found the floor");
        var outcome = run.Play(bot);
        bot.Detach();
        Assert.True(outcome.finished, outcome.why);
        Console.WriteLine($"level 1: {outcome.levelTime:F2} s, {outcome.frames} frames, {outcome.respawns} respawns");
        // a time a player can match, reached without falling off the easy first level
        Assert.InRange(outcome.levelTime, 5f, 40f);
        Assert.Equal(0, outcome.respawns);
        Assert.Equal(new[] { outcome.levelTime }, run.starter.finishTimes);
        Assert.True(run.world.log.Contains("Level 1 finished in " + outcome.levelTime.ToString("F2", CultureInfo.InvariantCulture) + " s"));
        Assert.Contains(GameState.Playing, run.states);
        Assert.Equal(GameState.Finished, Game.gameState);
        Assert.StartsWith("Finished in " + LevelHud.FormatTime(outcome.levelTime), run.starter.hud!.hint!.text);
        Assert.True(confetti.particleCount > 0, "the finish particles burst");
        // the run passed the checkpoint and pressed both finish buttons on the way into the gate
        Assert.Equal(new[] { 1 }, checkpoints.Distinct());
        var buttons = run.level.GetComponentsInChildren<LevelFinishActivator>();
        Assert.Equal(2, buttons.Length);
        Assert.All(buttons, b => Assert.True(b.isActivated, b.gameObject.name + " was not pressed"));
    }

    /// <summary>The swipe reaches the ball however many physics steps a frame holds.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void TheBotFinishesLevel01AtOtherFrameRates(float fps)
    {
        run.frameTime = 1f / fps;
        run.Start(1);
        var bot = new SteeringBot(run.input, run.ball, run.level) { gain = 7f * 60f / fps, maxPixels = 30f * 60f / fps };
        var outcome = run.Play(bot);
        bot.Detach();
        Assert.True(outcome.finished, outcome.why);
        Assert.InRange(outcome.levelTime, 5f, 40f);
    }
}
