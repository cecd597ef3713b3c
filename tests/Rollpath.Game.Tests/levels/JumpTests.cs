using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>Jumps across open gaps: the walk grid's links from a ramp's lip, and both players taking them.</summary>
public class JumpTests
{
    /// <summary>A run-up, a kicker, a gap of <paramref name="gap"/> units to a landing 0.5 lower, the gate beyond;
    /// beside it a plain floor that ends at a gap of the same width before a floor (no ramp: no jump).</summary>
    static string Course(float gap, float kicker = 0.6f) => $$"""
        {
          "name": "Level.01",
          "version": 1,
          "pieces": [
            { "kind": "LevelStart", "position": [0, 0, 0] },
            { "kind": "Floor", "name": "Run Up", "position": [0, 0, 8], "length": 10, "width": 6 },
            { "kind": "Ramp", "name": "Kicker", "position": [0, 0, 15], "length": 4, "width": 6, "height": {{kicker}} },
            { "kind": "Floor", "name": "Landing", "position": [0, -0.5, {{17 + gap + 9}}], "length": 18, "width": 6 },
            { "kind": "LevelFinish", "position": [0, -0.5, {{17 + gap + 21}}], "length": 6, "width": 6 },
            { "kind": "Floor", "name": "Side Ledge", "position": [14, 0, 12], "length": 10, "width": 6 },
            { "kind": "Floor", "name": "Side Beyond", "position": [14, -0.5, {{17 + gap + 5}}], "length": 10, "width": 6 }
          ]
        }
        """;

    static string Fmt(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static Vector3 Origin(LevelRun run) => run.level.transform.Find("Level Start")!.position;

    static LevelRun Run(string json)
    {
        var run = new LevelRun();
        run.StartWith(json);
        return run;
    }

    [Fact]
    public void TheGridLinksAKickersLipAcrossTheGapAndNoPlainEdge()
    {
        using var run = Run(Course(2.5f));
        var grid = new WalkGrid(WalkGrid.AreaOf(run.level));
        var o = Origin(run);
        var jumps = grid.jumpList;
        Assert.NotEmpty(jumps);
        Assert.All(jumps, j =>
        {
            // from the kicker's lip, straight on, to the landing's near end
            Assert.InRange(j.takeoff.X - o.X, -3f, 3f);
            Assert.InRange(j.takeoff.Z - o.Z, 16f, 17f);
            Assert.InRange(j.landing.Z - o.Z, 19.5f, 20.5f);
            Assert.Equal(Vector3.UnitZ, j.direction);
            Assert.InRange(j.speed, 3f, WalkGrid.MaxJumpSpeed);
        });
        var taken = new List<WalkGrid.Jump>();
        var path = grid.Path(o + new Vector3(0, 0.5f, 2), o + new Vector3(0, 0, 30), out bool reached, taken);
        Assert.True(reached);
        Assert.Single(taken);
        Assert.True(path[^1].Z - o.Z > 29f);
    }

    /// <summary>The later arenas lay jumps across open gaps that the model plans, in at least half of their levels.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void TheLaterArenasLayJumpsAcrossGaps(int arena)
    {
        var with = new List<int>();
        foreach (int n in Enumerable.Range(arena * 6 - 5, 6))
        {
            using var run = new LevelRun();
            run.Start(n);
            if (new WalkGrid(WalkGrid.AreaOf(run.level)).jumpList.Count > 0) with.Add(n);
        }
        Assert.True(with.Count >= 3, $"arena {arena}: jumps in levels {string.Join(", ", with)}");
    }

    [Theory]
    [InlineData(6f)]   // beyond any run-up a person makes
    public void AGapTooWideForTheRampHasNoJump(float gap)
    {
        using var run = Run(Course(gap));
        var grid = new WalkGrid(WalkGrid.AreaOf(run.level));
        Assert.Empty(grid.jumpList);
        var o = Origin(run);
        grid.Path(o + new Vector3(0, 0.5f, 2), o + new Vector3(0, 0, 17 + gap + 12), out bool reached);
        Assert.False(reached);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    public void TheBotClearsTheGap(float gap)
    {
        using var run = Run(Course(gap));
        var bot = new SteeringBot(run.input, run.ball, run.level);
        var outcome = run.Play(bot, 60f);
        bot.Detach();
        Assert.True(outcome.finished, outcome.why);
        Assert.Equal(0, outcome.respawns);
    }

    [Fact]
    public void TheModelClearsTheGapInMostTries()
    {
        int finished = 0, clean = 0;
        var report = new List<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var run = Run(Course(2.5f));
            var player = new HumanPlayer(run.input, run.ball, run.camera, run.level, 1000 + seed);
            var outcome = run.Play(new LevelRun.ModelPlayer(player), 60f);
            player.Detach();
            if (outcome.finished) finished++;
            if (outcome.finished && outcome.respawns == 0) clean++;
            report.Add($"seed {seed}: {(outcome.finished ? "finished" : outcome.why)} {Fmt(outcome.levelTime)} s, {outcome.respawns} falls");
        }
        Assert.True(finished == 6 && clean >= 4, string.Join("; ", report));
    }
}
