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

    /// <summary>Starts a level of the given file text as level 1, over the shipped assets otherwise: the assets are
    /// read from a folder of links to them with level 1's file replaced.</summary>
    public void StartWith(string levelJson)
    {
        var real = CoreWorld.RepoAssets();
        var root = Directory.CreateTempSubdirectory("rollpath-level-").FullName;
        tempAssets = root;
        foreach (var entry in Directory.GetFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            if (name == "LevelPrefabs") continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
            else File.CreateSymbolicLink(Path.Combine(root, name), entry);
        }
        var prefabs = Directory.CreateDirectory(Path.Combine(root, "LevelPrefabs")).FullName;
        foreach (var dir in Directory.GetDirectories(Path.Combine(real, "LevelPrefabs")))
            if (Path.GetFileName(dir) != "Level.01") Directory.CreateSymbolicLink(Path.Combine(prefabs, Path.GetFileName(dir)), dir);
        var own = Directory.CreateDirectory(Path.Combine(prefabs, "Level.01")).FullName;
        File.WriteAllText(Path.Combine(own, "Level.01" + LevelFile.extension), levelJson);
        Assets.root = root;
        Assets.ClearCache();
        Start(1);
    }

    string? tempAssets;

    public void Frames(int n) => host.Step(n, frameTime);

    /// <summary>What the bot played: game seconds to the finish, respawns, and whether it finished.</summary>
    public sealed record Outcome(bool finished, float levelTime, int frames, int respawns, string why)
    {
        /// <summary>Where the ball fell to its death, in the level's frame (from its start).</summary>
        public List<Vector3> falls { get; init; } = new();
        /// <summary>Projectiles that touched the ball.</summary>
        public int hits => struckBy.Count;
        /// <summary>The launchers whose projectiles touched the ball.</summary>
        public List<string> struckBy { get; init; } = new();
    }

    /// <summary>Plays until the goal slide ends or <paramref name="maxSeconds"/> pass, checking every frame that
    /// nothing is NaN and that the ball keeps getting closer to its goal.</summary>
    public Outcome Play(SteeringBot bot, float maxSeconds = 120f, float stuckSeconds = 20f) =>
        Play(new BotPlayer(bot), maxSeconds, stuckSeconds);

    /// <summary>Who plays a run: the bot or the human model.</summary>
    public interface IPlayer
    {
        void Frame(float cameraYawDegrees);
        int goalIndex { get; }
        int goalCount { get; }
        IReadOnlyList<Vector3>? currentPath { get; }
    }

    sealed class BotPlayer(SteeringBot bot) : IPlayer
    {
        public void Frame(float yaw) => bot.Frame(yaw);
        public int goalIndex => bot.goalIndex;
        public int goalCount => bot.goalCount;
        public IReadOnlyList<Vector3>? currentPath => bot.currentPath;
    }

    /// <summary>The human model, which reads the camera itself.</summary>
    public sealed class ModelPlayer(HumanPlayer player) : IPlayer
    {
        public void Frame(float yaw) => player.Frame();
        public int goalIndex => player.goalIndex;
        public int goalCount => player.goalCount;
        public IReadOnlyList<Vector3>? currentPath => player.currentPath;
    }

    public Outcome Play(IPlayer bot, float maxSeconds = 120f, float stuckSeconds = 20f)
    {
        int frames = 0, respawns = 0;
        var falls = new List<Vector3>();
        var origin = level.transform.Find("Level Start")?.position ?? Vector3.Zero;
        BallBehaviour.BallResetEvent += () => respawns++;
        var lastGround = Vector3.Zero;
        // the session respawns inside the death event, so the fall is where the ball last touched ground
        BallBehaviour.BallWillDieEvent += () => falls.Add(lastGround - origin);
        float best = float.PositiveInfinity;
        int bestGoal = -1, sinceProgress = 0;
        int maxFrames = (int)(maxSeconds / frameTime), stuckFrames = (int)(stuckSeconds / frameTime);
        var struck = new HashSet<Collider>();
        while (frames < maxFrames)
        {
            if (finishEvents > 0) return new Outcome(true, Game.levelTime, frames, respawns, "") { falls = falls, struckBy = struck.Select(c => c.transform.parent?.gameObject.name ?? "?").ToList() };
            bot.Frame(camera.currentAngleHorizontal);
            Frames(1);
            frames++;
            AssertFinite();
            if (ball.isGrounded) lastGround = ball.rigidbody!.position;
            foreach (var c in ball.currentContacts)
                if (c is not null && c.IsAlive() && WalkGrid.IsProjectile(c)) struck.Add(c);
            if (Game.gameState is GameState.Finished) continue;
            // progress: a later goal, or a point of the path closer to the current goal
            var path = bot.currentPath;
            float d = path is { Count: > 0 } ? path.Count : float.PositiveInfinity;
            if (bot.goalIndex > bestGoal || d < best - 1f) { bestGoal = Math.Max(bestGoal, bot.goalIndex); best = d; sinceProgress = 0; }
            else if (++sinceProgress > stuckFrames)
                return new Outcome(false, Game.levelTime, frames, respawns,
                    $"stuck at {ball.rigidbody!.position - origin} (goal {bot.goalIndex} of {bot.goalCount}, state {Game.gameState})") { falls = falls, struckBy = struck.Select(c => c.transform.parent?.gameObject.name ?? "?").ToList() };
        }
        return new Outcome(false, Game.levelTime, frames, respawns, "out of time, state " + Game.gameState) { falls = falls, struckBy = struck.Select(c => c.transform.parent?.gameObject.name ?? "?").ToList() };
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

    public void Dispose()
    {
        world.Dispose();
        if (tempAssets is not null)
            try { Directory.Delete(tempAssets, true); } catch (IOException) { }
    }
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

    [Fact]
    public void AfterTheFinishRStartsAFreshRunThatFinishesAgain()
    {
        run.Start(1);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        var first = run.Play(bot);
        Assert.True(first.finished, first.why);
        bot.Detach();

        run.input.TapKey(KeyCode.R);
        run.Frames(20);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.Equal(0f, Game.levelTime);
        Assert.Equal(LevelHud.Ready, run.starter.hud!.hint!.text);
        Assert.All(run.level.GetComponentsInChildren<LevelFinishActivator>(), b => Assert.False(b.isActivated));
        // back on the start pad, not where the goal slide left it
        var start = run.level.transform.Find("Level Start")!.position;
        Assert.InRange(Vector3.Distance(run.ball.rigidbody!.position, start + new Vector3(0, 0.5f, 0)), 0f, 0.1f);

        run.finishEvents = 0;
        var again = new SteeringBot(run.input, run.ball, run.level);
        var second = run.Play(again);
        again.Detach();
        Assert.True(second.finished, second.why);
        Assert.InRange(second.levelTime, first.levelTime - 2f, first.levelTime + 2f);
        Assert.Equal(2, run.starter.finishTimes.Count);
    }

    /// <summary>The level numbers of the level files shipped in the store ("Level.NN").</summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.GetDirectories(Path.Combine(CoreWorld.RepoAssets(), "LevelPrefabs"), "Level.*")
            .Select(d => Path.GetFileName(d)[6..])
            .Where(n => n.Length == 2 && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture)).Order().Select(n => new object[] { n });

    /// <summary>How much slower than a level's five-point time the bot may be before the test fails, so that a
    /// small change of physics does not break it.</summary>
    public const float FivePointMargin = 0.2f;

    /// <summary>Every shipped level loads without a problem line and the bot finishes it through the touch path,
    /// passing every checkpoint, with no fall and no projectile hit, within its five-point time and the margin
    /// (the first three levels, whose given rows ask for less, within their one-point time).</summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheBotFinishesEveryShippedLevel(int number)
    {
        var row = EconomySettings.timesForLevel[number];
        bool fivePointTimed = number > 3;
        float budget = fivePointTimed ? row[^1] * (1f + FivePointMargin) : row[0];
        run.Start(number);
        Assert.DoesNotContain(run.world.log.AtLeast(LogLevel.Warning), l => true);
        var checkpoints = new HashSet<int>();
        Game.CheckpointActivatedEvent += n => checkpoints.Add(n);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        int expected = run.level.GetComponentsInChildren<CheckPointOnContact>().Length;
        var outcome = run.Play(bot, maxSeconds: budget * 2f + 30f);
        bot.Detach();
        Console.WriteLine(FormattableString.Invariant($"level {number}: {outcome.levelTime:F2} s, {outcome.respawns} respawns, falls at {string.Join(", ", outcome.falls)}, ")
            + $"{outcome.hits} projectile hits ({string.Join(", ", outcome.struckBy)}), held back {bot.heldFrames} frames");
        Assert.True(outcome.finished, outcome.why);
        Assert.InRange(outcome.levelTime, 5f, budget);
        Assert.Equal(expected, checkpoints.Count);
        // a careful player: no fall, and never struck by a launcher's projectile
        Assert.Equal(0, outcome.respawns);
        Assert.Equal(0, outcome.hits);
    }

    /// <summary>The launchers of level 6 fire from the moment the level is ready, so a player who sets off later
    /// meets them at another point of their beat: whenever the bot sets off, it waits for its gaps and is never struck.</summary>
    [Theory]
    [InlineData(23)]
    [InlineData(71)]
    [InlineData(119)]
    public void TheBotCrossesTheLaunchersOfLevel06UnstruckWhenEverItSetsOff(int framesOnThePad)
    {
        run.Start(6);
        run.Frames(framesOnThePad);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        var outcome = run.Play(bot, maxSeconds: 120f);
        bot.Detach();
        Assert.True(outcome.finished, outcome.why);
        Assert.Equal(0, outcome.respawns);
        Assert.True(outcome.hits == 0, "struck by " + string.Join(", ", outcome.struckBy));
        Assert.True(bot.heldFrames > 0, "the bot never waited for a gap");
    }

    /// <summary>The swipe reaches the ball however many physics steps a frame holds, and the bot still meets the
    /// launchers' gaps.</summary>
    [Theory]
    [InlineData(1, 30f, 40f)]
    [InlineData(1, 144f, 40f)]
    [InlineData(6, 30f, 90f)]
    [InlineData(6, 144f, 90f)]
    public void TheBotFinishesLevelsAtOtherFrameRates(int number, float fps, float maxTime)
    {
        run.frameTime = 1f / fps;
        run.Start(number);
        var bot = new SteeringBot(run.input, run.ball, run.level) { gain = 7f * 60f / fps, maxPixels = 30f * 60f / fps };
        var outcome = run.Play(bot);
        bot.Detach();
        Assert.True(outcome.finished, outcome.why);
        Assert.InRange(outcome.levelTime, 5f, maxTime);
        Assert.Equal(0, outcome.hits);
    }
}

