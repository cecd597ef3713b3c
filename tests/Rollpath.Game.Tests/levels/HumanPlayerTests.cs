using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

public class HumanPlayerTests
{
    /// <summary>Plays one try of a level with the human model in a fresh headless world; what came of it, the model,
    /// the touch begins the ball heard and the longest finger move of one frame.</summary>
    static (LevelRun.Outcome outcome, HumanPlayer player, int touchBegins, float maxMovePerFrame) Try(int level, int seed)
    {
        using var run = new LevelRun();
        run.Start(level);
        var player = new HumanPlayer(run.input, run.ball, run.camera, run.level, seed);
        int begins = 0;
        EventManager.OneTouchBeginEvent += _ => begins++;
        float maxMove = 0f;
        Vector3? last = null;
        EventManager.OneTouchBeginEvent += p => last = p;
        EventManager.OneTouchMoveEvent += p => { if (last is { } l) maxMove = MathF.Max(maxMove, (p - l).Length()); last = p; };
        var outcome = run.Play(new LevelRun.ModelPlayer(player), 90f);
        player.Detach();
        return (outcome, player, begins, maxMove);
    }

    [Fact]
    public void TheModelFinishesLevel01InStrokesAPersonCanMake()
    {
        var (outcome, player, begins, maxMove) = Try(1, 1000);
        Assert.True(outcome.finished, outcome.why);
        float seconds = outcome.levelTime;
        // discrete strokes, never more than three a second, each a touch of its own
        Assert.Equal(player.strokes, begins);
        Assert.InRange(player.strokes, 5, (int)(seconds * HumanSkill.Average.strokesPerSecond) + 2);
        // a stroke is spread over the frames of a hand's movement, not thrown in one
        Assert.InRange(maxMove, 1f, HumanSkill.Average.maxStroke * 1.8f / 5f);
        // slower than the bot's precision on the same level
        float botSeconds;
        using (var run = new LevelRun())
        {
            run.Start(1);
            var bot = new SteeringBot(run.input, run.ball, run.level);
            var botRun = run.Play(bot);
            bot.Detach();
            Assert.True(botRun.finished, botRun.why);
            botSeconds = botRun.levelTime;
        }
        Assert.True(seconds > botSeconds, $"model {seconds} s, bot {botSeconds} s");
        // it learnt from the screen how the swipe responds
        Assert.NotEqual(HumanSkill.Average.firstGain, player.learntGain);
    }

    [Fact]
    public void ATryIsRepeatableFromItsSeedAndAnotherSeedPlaysOtherwise()
    {
        var a = Try(1, 7);
        var b = Try(1, 7);
        var c = Try(1, 8);
        Assert.True(a.outcome.finished, a.outcome.why);
        Assert.Equal(a.outcome.frames, b.outcome.frames);
        Assert.Equal(a.outcome.levelTime, b.outcome.levelTime);
        Assert.Equal(a.player.strokes, b.player.strokes);
        Assert.NotEqual(a.outcome.frames, c.outcome.frames);
    }
}
