/*
 * Runs a game session in a SessionWorld and checks how the static Game facade copes with awkward
 * cases: absent front ends, overlapping loads, missing or broken level templates, and a ball that
 * is absent or destroyed. The tests call the facade, step w.host so that delayed work can run,
 * then compare scene roots, logged text, recorded states and the fake ball's calls. CreateSession
 * has to come before w.game is used. xUnit builds a new instance of the class for each test, so
 * each has its own world, disposed at the end.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

using S = GameState;

/// <summary>Faults found in the session's first design, each with the behaviour built instead.</summary>
public class GameFaultTests : IDisposable
{
    readonly SessionWorld w = new();
    public void Dispose() => w.Dispose();

    GameObject[] Levels() => w.Roots().Where(r => r.name.StartsWith("LEVEL")).ToArray();

    [Fact]
    public void The_menu_front_end_alone_finishes_a_level_without_creating_map_objects()
    {
        w.CreateSession();
        new GameObject("UI").AddComponent<UserInterface>();
        w.Load(w.WriteLevel("Level.01"), 1);
        Game.Respawn(false, 0);
        Game.ContinueRespawn();
        BallBehaviour.FireBallFirstMove();
        int finished = 0;
        Game.GameWillFinishEvent += () => finished++;
        Game.SetGameState(S.Finished);
        LevelEnd.FireLevelEndEnter(new object());
        w.host.StepSeconds(2.5f);   // past the delayed result step

        Assert.Equal(1, finished);
        Assert.Equal(S.Finished, Game.gameState);
        Assert.DoesNotContain(w.Roots(), r => r.name.EndsWith("(Singleton)"));
        Assert.DoesNotContain(w.log.AtLeast(LogLevel.Error), l => l.Contains("Exception"));
    }

    [Fact]
    public void Map_operations_without_the_map_front_end_create_nothing()
    {
        w.CreateSession();
        // Taken before InitBall so that the later before + 1 allows one new root, the spawn point,
        // and fails on a second.
        int before = w.Roots().Length;
        w.game!.Complete();
        w.game.Skip_point();
        Assert.Equal(0, w.game.count_checkpoint);
        Assert.False(w.game.no_skip);
        Assert.Empty(w.ball!.calls);
        w.game.InitBall();
        w.host.StepSeconds(0.3f);
        // the spawn point is the session's own object; nothing of the map front end appears
        Assert.DoesNotContain(w.Roots(), r => r.name.EndsWith("(Singleton)"));
        Assert.Equal(before + 1, w.Roots().Length);
        Assert.NotNull(GameObject.Find("SpawnPoint"));
        Assert.Null(GameUI.Existing);
        Assert.Null(GamePlay.Existing);
        Assert.Null(Game_Manager.Instance);
        Assert.Null(Database.instance);
        Assert.Null(UserInterface.GetInstance());
    }

    /// <summary>
    /// A load is spread over three frames (wait, unload and load, start), so 0, 1 and 2 steps put
    /// the second request ahead of each of them in turn.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_second_load_during_a_load_wins_and_leaves_one_level(int framesBetween)
    {
        w.CreateSession();
        var first = w.WriteLevel("Level.01");
        var second = w.WriteLevel("Level.02");
        Game.LoadLevel(first, 1);
        w.host.Step(framesBetween);
        Game.LoadLevel(second, 2);
        Assert.True(w.host.StepUntil(() => !Game.IsLevelLoading(), 20));
        // Extra frames after loading has ended: a leftover of the first load would add its root
        // here, and a root due for removal at frame end has gone.
        w.host.Step(3);

        Assert.Equal("LEVEL Level.02", Assert.Single(Levels()).name);
        Assert.Equal((2, "Level.02", S.LevelReady), (Game.currentLevelNumber, Game.currentLevelName, Game.gameState));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_template_logs_leaves_no_level_and_refuses_respawns(bool levelLoadedBefore)
    {
        w.CreateSession();
        if (levelLoadedBefore) w.Load(w.WriteLevel("Level.01"), 1);
        // Cleared after the optional good load, so states[0] is the LevelLoading of the failing
        // one and an earlier camera enable cannot satisfy the later check.
        w.states.Clear();
        w.camera!.calls.Clear();

        Game.LoadLevel(9);
        Assert.True(w.host.StepUntil(() => !Game.IsLevelLoading(), 20));

        Assert.Contains("ERROR : level 9 prefab not found at path: LevelPrefabs/Level.09/Level.09", w.log.Texts);
        Assert.Contains("Game -> DoStartLevel : levelCurrent = null, looking for current level ...", w.log.Texts);
        Assert.Equal(-1, Game.currentLevelNumber);
        Assert.Equal("", Game.currentLevelName);
        Assert.True(Game.levelLoadFailed);
        // A destroyed root stays until the end of the frame, so the earlier level is gone only
        // after one more step.
        w.host.Step();
        Assert.Empty(Levels());
        // the session holds no level, rather than staying in the loading state
        Assert.Equal(S.NoGame, w.states[^1]);
        Assert.Equal(S.LevelLoading, w.states[0]);
        Assert.Contains("enable", w.camera.calls);

        // the front end's respawn and a fall death do not put the ball into nothing
        Game.Respawn(false, 0);
        BallBehaviour.FireBallWillDie();
        // Thirty frames give a queued respawn, if there were one, time to reset the ball.
        w.host.Step(30);
        Assert.Equal(S.NoGame, Game.gameState);
        Assert.DoesNotContain(w.ball!.calls, c => c.StartsWith("reset"));

        // a later good load clears the failure
        w.Load(w.WriteLevel("Level.02"), 2);
        Assert.False(Game.levelLoadFailed);
        Game.Respawn(false, 0);
        Assert.Equal(S.ReadyToStart, Game.gameState);
    }

    [Fact]
    public void A_corrupt_template_file_counts_as_missing()
    {
        w.CreateSession();
        // The text breaks off inside the children array, so it cannot be parsed. That has to end
        // in the same log line and the same number -1 as an absent file, with no exception in the
        // log.
        w.WriteAsset("LevelPrefabs/Level.04/Level.04.json", "{ \"name\": \"Level.04\", \"children\": [ ");
        Game.LoadLevel(4);
        Assert.True(w.host.StepUntil(() => !Game.IsLevelLoading(), 20));
        Assert.Contains("ERROR : level 4 prefab not found at path: LevelPrefabs/Level.04/Level.04", w.log.Texts);
        Assert.Equal(-1, Game.currentLevelNumber);
        Assert.Empty(Levels());
        Assert.DoesNotContain(w.log.Texts, l => l.Contains("Exception"));
    }

    [Fact]
    public void The_ball_properties_answer_defaults_without_a_session_or_ball()
    {
        Assert.Equal((false, false, false, false), (Game.touchActive, Game.dying, Game.ballActive, Game.ballAirborne));

        w.CreateSession(withBall: false);
        // Writes without a ball are dropped: both properties still read false afterwards.
        Game.touchActive = true;
        Game.dying = true;
        Game.StopBall();
        Assert.Equal((false, false, false, false), (Game.touchActive, Game.dying, Game.ballActive, Game.ballAirborne));

        // a ball that is destroyed later counts as missing
        var ball = new GameObject("TheBall").AddComponent<FakeBall>();
        w.game!.ball = ball;
        ball.isAirborne = true;
        Assert.Equal((true, true), (Game.ballActive, Game.ballAirborne));
        // The engine object dies here but the C# reference stays usable, so ball.calls can still
        // prove that StopBall did not reach it.
        EngineObject.DestroyImmediate(ball.gameObject);
        Assert.Equal((false, false, false, false), (Game.touchActive, Game.dying, Game.ballActive, Game.ballAirborne));
        Game.StopBall();
        Assert.Empty(ball.calls);
    }

    [Fact]
    public void Complete_with_no_current_map_does_nothing()
    {
        w.CreateSession();
        // the map builder exists but its map asset was missing
        new GameObject("GamePlay").AddComponent<GamePlay>();
        // A position away from zero and a true start flag, so that a move or a cleared flag in
        // Complete would show.
        SpawnPoint.SetPosition(new Vector3(1, 2, 3), true);
        w.game!.Complete();
        Assert.Equal(0, w.game.count_checkpoint);
        Assert.False(w.game.no_skip);
        Assert.Equal(new Vector3(1, 2, 3), SpawnPoint.GetSpawnPointObject().transform.position);
        Assert.True(SpawnPoint.isLevelStart);
        Assert.Empty(w.ball!.calls);
    }

    [Fact]
    public void Levels_are_created_at_the_scene_root_whatever_the_session_object_is_under()
    {
        w.CreateSession();
        var holder = new GameObject("Holder");
        // Offset and turned, so a level that inherited this frame would show it in its world
        // position.
        holder.transform.SetPositionAndRotation(new Vector3(50, 0, 0), MathEx.Euler(0, 90, 0));
        w.game!.transform.SetParent(holder.transform);
        w.Load(w.WriteLevel("Level.01", start: "[4, 0, 0]", finish: "[0, 0, 2]"), 1);
        var level = Assert.Single(Levels());
        Assert.Null(level.transform.parent);
        // Half of start minus finish: ((4, 0, 0) - (0, 0, 2)) / 2 = (2, 0, -1).
        Assert.Equal(new Vector3(2, 0, -1), level.transform.position);
    }
}
