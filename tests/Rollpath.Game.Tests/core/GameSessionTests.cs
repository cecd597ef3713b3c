/*
 * Checks the normal life of a game session: loading a level, placing the spawn point, respawning,
 * running, pausing, finishing and unloading. A test drives it through the static Game facade and
 * through the events that the ball and the level end fire, while w.host advances the frames that
 * waits and timers depend on. Results are read from the ordered list w.states, from the calls
 * recorded by the fake ball, camera and core, and from Game's own properties. The usual order is
 * CreateSession, load, Respawn, first move, level end, and several tests clear the recorded lists
 * midway so that they compare one phase alone.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

using S = GameState;

public class GameSessionTests : IDisposable
{
    readonly SessionWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Positions that pass through a transform pick up float rounding, so they are compared by
    /// distance instead of by exact equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    GameObject[] Levels() => w.Roots().Where(r => r.name.StartsWith("LEVEL")).ToArray();

    /// <summary>A level loaded through the facade, with the state list cleared afterwards.</summary>
    void LoadedLevel(string name = "Level.01", int number = 1)
    {
        w.Load(w.WriteLevel(name), number);
        w.states.Clear();
    }

    [Fact]
    public void SetGameState_with_the_current_value_still_raises_and_leaves_previous_equal()
    {
        int raised = 0;
        Game.GameStateChangedEvent += () => raised++;
        Game.SetGameState(S.Playing);
        // The second call copies the current Playing into gameStatePrevious before setting it
        // again, so the older state is lost. Code that relies on the previous state has to allow
        // for such repeated calls.
        Game.SetGameState(S.Playing);
        Assert.Equal(2, raised);
        Assert.Equal(S.Playing, Game.gameStatePrevious);
        Assert.Equal(S.Playing, Game.gameState);
    }

    /// <summary>
    /// The number is padded to at least two digits and never cut: 7 gives 07, 0 gives 00 and 123
    /// stays 123. The name then appears twice in the path, as folder and as file.
    /// </summary>
    [Theory]
    [InlineData(7, "Level.07")]
    [InlineData(123, "Level.123")]
    [InlineData(0, "Level.00")]
    public void LoadLevel_by_number_loads_the_padded_path(int number, string name)
    {
        Assert.Equal($"LevelPrefabs/{name}/{name}", Game.LevelTemplatePath("Level.", number));
        w.CreateSession();
        w.WriteLevel(name);
        Game.LoadLevel(number);
        Assert.True(w.host.StepUntil(() => !Game.IsLevelLoading(), 20));
        Assert.Equal(number, Game.currentLevelNumber);
        Assert.Equal(name, Game.currentLevelName);
        Assert.Equal("LEVEL " + name, Assert.Single(Levels()).name);
    }

    [Fact]
    public void Menu_level_start_runs_the_whole_sequence_to_the_finish()
    {
        w.CreateSession();
        // One list for the events of several classes, so the final comparison checks their order
        // relative to each other and not just that each was raised.
        var log = new List<string>();
        EventManager.WorldResetEvent += () => log.Add("world reset");
        EventManager.AfterWorldResetEvent += () => log.Add("after world reset");
        LevelController.LevelInPlaceEvent += t => log.Add("in place " + t.gameObject.name);
        LevelController.LevelReadyEvent += t => log.Add("ready " + t.gameObject.name);
        Game.WillRespawnEvent += () => log.Add("will respawn");
        Game.GameStartEvent += () => log.Add("game start");
        Game.GameWillFinishEvent += () => log.Add("will finish");

        Game.LoadLevel(w.WriteLevel("Level.03"), 3);
        Assert.True(Game.IsLevelLoading());
        // The frame count is part of the contract: after two steps the load must still be in
        // progress, and the third completes it.
        w.host.Step(2);
        Assert.True(Game.IsLevelLoading());   // spread over three frames: wait, unload and load, start
        w.host.Step();
        Assert.False(Game.IsLevelLoading());
        Assert.Equal(new[] { "in place LEVEL Level.03", "ready LEVEL Level.03" }, log);
        Assert.Contains("enable", w.camera!.calls);

        // With a delay of 0 and no menu front end the whole respawn runs inside this call, so the
        // ball, camera and core can be checked without a step.
        Game.Respawn(false, 0);
        Assert.True(SpawnPoint.isLevelStart);
        Assert.Equal(new[] { "reset 0.11" }, w.ball!.calls);
        AssertNear(new Vector3(20f, 0.5415f, 0f), w.ball.placedAt);
        Assert.Equal(new[] { "enable", "watch", "endall 1" }, w.camera.calls);
        Assert.Equal(new[] { "hide", "appear" }, w.core!.calls);

        w.host.Step(10);
        // The timer starts with the first move and not with the respawn, so the ten frames just
        // stepped do not count in the 1.5 s measured below.
        BallBehaviour.FireBallFirstMove();
        w.host.StepSeconds(1.5f);
        // the gate changes the state, then reports the entry
        Game.SetGameState(S.Finished);
        LevelEnd.FireLevelEndEnter(new object());

        // Finished appears twice because the gate sets it and the level end handler sets it again,
        // and setting an unchanged state is still reported.
        Assert.Equal(new[] { S.LevelLoading, S.LevelReady, S.WillSpawn, S.SpawningForStart, S.ReadyToStart, S.Playing, S.Finished, S.Finished }, w.states);
        Assert.Equal(new[] { "in place LEVEL Level.03", "ready LEVEL Level.03", "world reset", "after world reset", "will respawn", "game start", "will finish" }, log);
        float t = Game.levelTime;
        Assert.InRange(t, 1.45f, 1.55f);
        w.host.StepSeconds(1f);
        Assert.Equal(t, Game.levelTime);   // stopped at the finish
    }

    /// <summary>
    /// NoGame and the mode reset both come from unloading. With nothing loaded that step is
    /// skipped, so the states go straight from LevelLoading to LevelReady and the mode set
    /// beforehand survives.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_while_a_level_is_loaded_unloads_it_first_and_resets_the_mode(bool levelLoaded)
    {
        w.CreateSession();
        if (levelLoaded) LoadedLevel("Level.01", 1);
        // Set after the optional first load, so only the second load can change it.
        Game.currentGameMode = GameMode.Normal;
        w.Load(w.WriteLevel("Level.02"), 2);
        var expected = levelLoaded ? new[] { S.LevelLoading, S.NoGame, S.LevelReady } : new[] { S.LevelLoading, S.LevelReady };
        Assert.Equal(expected, w.states);
        Assert.Equal(levelLoaded ? GameMode.Unknown : GameMode.Normal, Game.currentGameMode);
        Assert.Equal("LEVEL Level.02", Assert.Single(Levels()).name);
    }

    /// <summary>
    /// The object named Level Start wins when both exist and uses height 0.5415; Level Start Old is
    /// a fallback with its own height, 0.75.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5415f)]
    [InlineData(false, true, 0.75f)]
    [InlineData(true, false, 0.5415f)]
    public void The_spawn_point_goes_above_the_start_in_its_own_frame(bool start, bool old, float height)
    {
        w.CreateSession();
        var children = new List<string>();
        if (start) children.Add("""{ "name": "Level Start", "position": [1, 2, 3], "rotation": [0, 0, 90] }""");
        // Placed well away from the other start, so choosing the wrong object gives a clearly
        // different spawn position.
        if (old) children.Add("""{ "name": "Level Start Old", "position": [-4, 0, 0], "rotation": [0, 0, 90] }""");
        w.WriteAsset("LevelPrefabs/L/L.json", $$"""{ "name": "L", "children": [ {{string.Join(",", children)}} ] }""");
        w.Load("LevelPrefabs/L/L", 1);

        var startObject = Levels()[0].transform.Find(start ? "Level Start" : "Level Start Old")!;
        var sp = SpawnPoint.GetSpawnPointObject().transform;
        // The height is applied in the start's local frame. With the 90 degree turn, local up
        // becomes world -x: a start at (1, 2, 3) gives (0.4585, 2, 3), and the old one at (-4, 0,
        // 0) gives (-4.75, 0, 0).
        AssertNear(startObject.TransformPoint(new Vector3(0, height, 0)), sp.position);
        // 90 degrees about z: "above" the start is along world -x
        AssertNear(startObject.position + new Vector3(-height, 0, 0), sp.position);
        // For unit quaternions a dot product near 1 means the same rotation, so the spawn point
        // takes the start's orientation too.
        Assert.True(Quaternion.Dot(startObject.rotation, sp.rotation) > 0.9999f);
        Assert.True(SpawnPoint.isLevelStart);
        // no finish: the root is not moved
        Assert.Equal(Vector3.Zero, Levels()[0].transform.position);
    }

    [Fact]
    public void The_root_moves_to_half_the_start_minus_finish_and_a_level_without_start_spawns_at_the_origin()
    {
        w.CreateSession();
        // Start minus finish is (20, 0, 0), so the root moves by (10, 0, 0). The start, at 10
        // inside the level, therefore ends at x = 20, and the spawn point is 0.5415 above it.
        w.Load(w.WriteLevel("Level.05", start: "[10, 0, 0]", finish: "[-10, 0, 0]"), 5);
        Assert.Equal(new Vector3(10, 0, 0), Levels()[0].transform.position);
        AssertNear(new Vector3(20f, 0.5415f, 0f), SpawnPoint.GetSpawnPointObject().transform.position);

        // A finish alone is not enough to shift the root: both ends are needed, so it stays at
        // zero although the finish is at x = 3.
        w.WriteAsset("LevelPrefabs/Bare/Bare.json", """{ "name": "Bare", "children": [ { "name": "Level Finish", "position": [3, 0, 0] } ] }""");
        // Turned away from identity first, so the check below proves that the load resets the
        // rotation instead of finding it untouched.
        SpawnPoint.SetRotation(Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        w.Load("LevelPrefabs/Bare/Bare", 6);
        Assert.Equal(Vector3.Zero, Levels()[0].transform.position);
        Assert.Equal(Vector3.Zero, SpawnPoint.GetSpawnPointObject().transform.position);
        Assert.Equal(Quaternion.Identity, SpawnPoint.GetSpawnPointObject().transform.rotation);
        Assert.True(SpawnPoint.isLevelStart);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fall_death_restarts_before_a_checkpoint_and_goes_back_to_it_after(bool afterCheckpoint)
    {
        w.CreateSession();
        LoadedLevel();
        Game.Respawn(false, 0);
        BallBehaviour.FireBallFirstMove();
        w.host.StepSeconds(2f);
        var checkpoint = new Vector3(3, 4, 5);
        // The false argument clears isLevelStart, as a checkpoint does. That flag decides whether
        // a death leads to a restart or to a reset at this position.
        if (afterCheckpoint) SpawnPoint.SetPosition(checkpoint, false);
        int resets = 0, dies = 0;
        EventManager.WorldResetEvent += () => resets++;
        Game.WillDieEvent += () => dies++;
        w.states.Clear();

        BallBehaviour.FireBallWillDie();   // no economy: the session respawns by itself

        Assert.Equal(1, dies);
        if (afterCheckpoint)
        {
            Assert.Equal(new[] { S.WillSpawn, S.SpawningForReset, S.ReadyToContinue }, w.states);
            Assert.Equal(0, resets);
            Assert.Equal(checkpoint, w.ball!.placedAt);
            // The 2 s played before the fall are kept, since going back to a checkpoint neither
            // raises a world reset nor clears the timer. The restart branch below does both.
            Assert.InRange(Game.levelTime, 1.95f, 2.05f);
            w.host.StepSeconds(1f);
            Assert.InRange(Game.levelTime, 2.95f, 3.05f);   // the timer runs on through the respawn
        }
        else
        {
            Assert.Equal(new[] { S.WillSpawn, S.SpawningForRestart, S.ReadyToStart }, w.states);
            Assert.Equal(1, resets);
            Assert.Equal(0f, Game.levelTime);
            Assert.False(Game.GetInstance()!.gameStarted);
        }
    }

    [Fact]
    public void With_the_menu_front_end_a_prepared_respawn_waits_and_a_cancelled_one_continues_later()
    {
        w.CreateSession();
        // present but passive: the controller's own handlers would continue the respawn
        new GameObject("UI").AddComponent<UserInterface>().enabled = false;
        LoadedLevel();

        Game.Respawn(false, 0);
        Assert.Equal(new[] { S.WillSpawn, S.SpawningForStart }, w.states);
        // The respawn has been prepared and its state announced, but the ball must not be touched
        // until ContinueRespawn is called.
        Assert.Empty(w.ball!.calls);

        // no life left: the front end holds the respawn
        Game.CancelRespawn();
        Assert.Equal(S.CanceledSpawn, Game.gameState);
        // Cancelling freezes time just as a pause does. ContinueRespawn has to bring back both
        // values, 1 and 0.02, or the game would stay frozen after the ball is placed.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, Time.fixedDeltaTime);
        w.host.Step(5);

        Game.ContinueRespawn();
        // SpawningForStart is set a second time after the cancel, so listeners see the original
        // kind of spawn again before ReadyToStart.
        Assert.Equal(new[] { S.WillSpawn, S.SpawningForStart, S.CanceledSpawn, S.SpawningForStart, S.ReadyToStart }, w.states);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Equal(new[] { "reset 0.11" }, w.ball.calls);
    }

    [Fact]
    public void Without_the_menu_front_end_a_listener_that_cancels_stops_the_respawn()
    {
        w.CreateSession();
        LoadedLevel();
        // WillRespawnEvent is raised after the spawning state is set and before the ball is
        // placed. A listener can therefore still stop the respawn, which ends in CanceledSpawn
        // with no reset call.
        Game.WillRespawnEvent += Game.CancelRespawn;
        Game.Respawn(false, 0);
        Assert.Equal(new[] { S.WillSpawn, S.SpawningForStart, S.CanceledSpawn }, w.states);
        Assert.Empty(w.ball!.calls);
    }

    /// <summary>
    /// A root named LEVEL makes the session announce LevelReady first, and from there the spawn
    /// counts as a start even though isLevelStart is false. Without it the previous state is
    /// ReadyToStart, which with the same flag gives a reset.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Map_front_end_start_sets_the_map_start_and_respawns_without_a_world_reset(bool withLevelObject)
    {
        w.CreateSession();
        var mapGo = new GameObject("race1");
        var map = mapGo.AddComponent<LevelMap>();
        map.start_Pos = new GameObject("start").transform;
        map.start_Pos.position = new Vector3(5, 1, 3);
        new GameObject("GamePlay").AddComponent<GamePlay>().level_cur = map;
        if (withLevelObject) new GameObject("LEVEL");
        int resets = 0;
        EventManager.WorldResetEvent += () => resets++;

        // A direct write raises no event, which is why w.states is still empty after 0.1 s.
        Game.gameState = S.ReadyToStart;   // written directly by the map menu
        w.game!.InitBall();
        Assert.Equal(new Vector3(5, 1, 3), w.game.transform.position);
        Assert.False(SpawnPoint.isLevelStart);
        // InitBall moves the session object at once but delays the respawn: nothing has happened
        // at 0.1 s, and all of it is done by 0.25 s.
        w.host.StepSeconds(0.1f);
        Assert.Empty(w.states);
        w.host.StepSeconds(0.15f);

        Assert.Equal(withLevelObject
            ? new[] { S.LevelReady, S.WillSpawn, S.SpawningForStart, S.ReadyToStart }
            : new[] { S.WillSpawn, S.SpawningForReset, S.ReadyToContinue }, w.states);
        Assert.Equal(0, resets);
        Assert.Equal(new Vector3(5, 1, 3), w.ball!.placedAt);
        Assert.Contains("Starting game for debug ... ", w.log.Texts);
    }

    /// <summary>
    /// The 0.5 s wait uses game time: 0.2 s pass before the pause, the 2 s inside it do not count,
    /// and 0.2 s after it make 0.4 s, still too early. The last 0.2 s bring it to 0.6 s and the
    /// respawn is due.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_during_a_delayed_respawn_holds_the_wait(bool restore)
    {
        w.CreateSession();
        LoadedLevel();
        Game.Respawn(false, 0.5f);
        w.host.StepSeconds(0.2f);
        Game.Pause();
        w.host.StepSeconds(2f);
        Assert.Equal(new[] { S.WillSpawn, S.Paused }, w.states);

        // Without restore, time runs again but the state stays Paused, and the pending respawn
        // then does not place the ball when its wait is over.
        Game.Unpause(restore);
        Assert.Equal(restore ? S.WillSpawn : S.Paused, Game.gameState);
        w.host.StepSeconds(0.2f);
        Assert.Equal(restore ? S.WillSpawn : S.Paused, Game.gameState);   // the wait counted 0.2 s before the pause
        w.host.StepSeconds(0.2f);
        if (restore)
        {
            // the respawn comes from the pause, so it counts as a restart from the marked level start
            Assert.Equal(new[] { S.WillSpawn, S.Paused, S.WillSpawn, S.SpawningForRestart, S.ReadyToStart }, w.states);
            Assert.Single(w.ball!.calls);
        }
        else
        {
            Assert.Equal(S.Paused, Game.gameState);
            Assert.Empty(w.ball!.calls);
        }
    }

    /// <summary>
    /// Coming from LevelReady is a start whatever the flag says, and so is NoGame with the flag
    /// set. From the other states listed the flag decides: true gives a restart, false a reset to
    /// the last spawn point.
    /// </summary>
    [Theory]
    [InlineData(S.LevelReady, false, S.SpawningForStart)]
    [InlineData(S.LevelReady, true, S.SpawningForStart)]
    [InlineData(S.NoGame, true, S.SpawningForStart)]
    [InlineData(S.Playing, true, S.SpawningForRestart)]
    [InlineData(S.Paused, true, S.SpawningForRestart)]
    [InlineData(S.Playing, false, S.SpawningForReset)]
    [InlineData(S.ReadyToStart, false, S.SpawningForReset)]
    public void The_spawning_state_follows_the_choice_table(S previous, bool fromStart, S expected) =>
        Assert.Equal(expected, Game.SpawningState(previous, fromStart));

    [Fact]
    public void Two_pauses_then_unpause_with_restore_leave_paused()
    {
        w.CreateSession();
        Game.SetGameState(S.Playing);
        Game.Pause();
        // This call stores Paused as the previous state, so the restore below has only Paused to
        // go back to and Playing is lost.
        Game.Pause();
        Game.Unpause(true);
        Assert.Equal(S.Paused, Game.gameState);
    }

    /// <summary>
    /// The rows are a run in progress, a run not yet begun and a run already finished. Only in the
    /// first may a pause touch the timer; time scale, events and state change in each of them.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Pause_and_resume_stop_and_restart_the_timer_only_within_a_run(bool notStarted, bool finished, bool timerMoves)
    {
        w.CreateSession();
        LoadedLevel();
        Game.Respawn(false, 0);
        int freezes = 0, unfreezes = 0;
        EventManager.GameFreezeEvent += () => freezes++;
        EventManager.GameUnfreezeEvent += () => unfreezes++;
        if (!notStarted) BallBehaviour.FireBallFirstMove();
        w.host.StepSeconds(1f);
        if (finished) LevelEnd.FireLevelEndEnter(new object());
        var keeper = w.game!.gameTimeKeeper!;
        // Read before the pause, so the two cases outside a run can show that neither Pause nor
        // Unpause alters the timer state.
        var before = keeper.sessionTimerState;

        Game.Pause();
        Assert.Equal((0f, 0f, 1, S.Paused), (Time.timeScale, Time.fixedDeltaTime, freezes, Game.gameState));
        Assert.Equal(timerMoves ? GameTimeKeeper.TimerState.paused : before, keeper.sessionTimerState);
        float during = Game.levelTime;
        w.host.StepSeconds(5f);
        Assert.Equal(during, Game.levelTime);

        Game.Unpause(true);
        Assert.Equal((1f, 0.02f, 1), (Time.timeScale, Time.fixedDeltaTime, unfreezes));
        Assert.Equal(timerMoves ? GameTimeKeeper.TimerState.running : before, keeper.sessionTimerState);
        if (timerMoves)
        {
            // One second before the pause and one after it make about 2 s; the 5 s stepped while
            // paused add nothing.
            w.host.StepSeconds(1f);
            Assert.InRange(Game.levelTime, 1.95f, 2.05f);
        }
    }

    /// <summary>
    /// The start and finish events are limited to one per run, but the state change is not, so a
    /// listener for state changes has to accept repeats.
    /// </summary>
    [Fact]
    public void A_second_first_move_or_finish_in_a_run_raises_its_event_once_but_sets_the_state_again()
    {
        w.CreateSession();
        LoadedLevel();
        Game.Respawn(false, 0);
        int starts = 0, willFinish = 0;
        Game.GameStartEvent += () => starts++;
        Game.GameWillFinishEvent += () => willFinish++;
        w.states.Clear();
        BallBehaviour.FireBallFirstMove();
        BallBehaviour.FireBallFirstMove();
        LevelEnd.FireLevelEndEnter(new object());
        LevelEnd.FireLevelEndEnter(new object());
        Assert.Equal((1, 1), (starts, willFinish));
        Assert.Equal(new[] { S.Playing, S.Playing, S.Finished, S.Finished }, w.states);
    }

    [Fact]
    public void Unload_parks_the_ball_clears_the_level_and_resets_the_session()
    {
        w.CreateSession();
        LoadedLevel("Level.04", 4);
        Game.Respawn(false, 0);
        BallBehaviour.FireBallFirstMove();
        w.host.StepSeconds(1f);
        // Set to something other than Unknown so that the reset on unload can be seen.
        Game.currentGameMode = GameMode.NormalWildcard;
        // Fetched before the unload, because the test later needs the root to see when it dies.
        var root = Levels()[0];
        Transform? destroyed = null;
        LevelController.LevelDestroyEvent += t => destroyed = t;
        w.ball!.calls.Clear(); w.core!.calls.Clear(); w.camera!.calls.Clear();

        Game.UnloadLevel();
        Assert.Equal((S.NoGame, -1, "", GameMode.Unknown), (Game.gameState, Game.currentLevelNumber, Game.currentLevelName, Game.currentGameMode));
        Assert.Equal(new[] { "stop", "park" }, w.ball.calls);
        Assert.Equal(new[] { "hide" }, w.core.calls);
        Assert.Equal(new[] { "disable" }, w.camera.calls);
        Assert.Equal(0f, Game.levelTime);
        Assert.False(w.game!.gameStarted);
        // Number, name and state are cleared within the call while the object lives on until the
        // frame ends, so for that short time the scene still contains a level that the session no
        // longer reports.
        Assert.True(root.IsAlive());   // removed at the end of the frame
        w.host.Step();
        Assert.False(root.IsAlive());
        Assert.Same(root.transform, destroyed);

        w.states.Clear();
        Game.UnloadLevel();   // nothing loaded: nothing happens
        Assert.Empty(w.states);
    }

    /// <summary>
    /// Frames are counted from the first deferred request: 100 + 199 makes 299, the next step is
    /// the 300th, and the one after it is the 301st, when the deferred release happens.
    /// </summary>
    [Fact]
    public void Deferred_release_waits_past_300_frames_and_an_immediate_one_comes_at_the_next_frame_end()
    {
        w.CreateSession();
        w.WriteAsset("Texts/a.txt", "a");
        w.WriteAsset("Texts/b.txt", "b");
        var a = Assets.Load<TextAsset>("Texts/a")!;

        Game.UnloadResourcesLater();
        w.host.Step(100);
        Game.UnloadResourcesLater();   // does not restart the count
        w.host.Step(199);
        // Loaded at frame 299, so its death one step later can come only from the immediate
        // release. Holding an asset in a local variable does not keep it loaded.
        var b = Assets.Load<TextAsset>("Texts/b")!;
        Game.UnloadResources();        // releases now, does not cancel the deferred release
        w.host.Step();
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.True(Game.unloadResourcesLater);
        Assert.Equal(300, Game.unloadResourcesFrameCounter);

        // The first copy is dead, so the asset is loaded again to give the deferred release
        // something to remove.
        var c = Assets.Load<TextAsset>("Texts/a")!;
        w.host.Step();   // the 301st frame counted from the request
        Assert.False(c.IsAlive());
        Assert.False(Game.unloadResourcesLater);
    }

    [Fact]
    public void The_deferred_release_starts_after_the_301st_frame()
    {
        w.CreateSession();
        w.WriteAsset("Texts/a.txt", "a");
        var a = Assets.Load<TextAsset>("Texts/a")!;
        Game.UnloadResourcesLater();
        // Pins the boundary: still alive after 300 frames, released by one more.
        w.host.Step(300);
        Assert.True(a.IsAlive());
        w.host.Step();
        Assert.False(a.IsAlive());
    }

    /// <summary>
    /// With two checkpoints, k = 0 and k = 1 go to the next one, while k = 2 equals the list length
    /// and goes to pos_Prefinish.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_checkpoint_skip_moves_to_the_next_checkpoint_or_past_the_last_to_the_pre_finish_point(int k)
    {
        w.CreateSession();
        var map = new GameObject("race").AddComponent<LevelMap>();
        for (int i = 0; i < 2; i++)
        {
            var cp = new GameObject("cp" + i).AddComponent<CheckpointInstant>();
            cp.transform.position = new Vector3(i + 1, 0, 0);
            // Each checkpoint has its own angle, 10 and 20 degrees, so taking the position of one
            // and the rotation of another would be noticed.
            cp.spawnRotation = MathEx.Euler(0, 10 * (i + 1), 0);
            map.Listcheckpoint.Add(cp);
        }
        map.pos_Prefinish = new GameObject("pre").transform;
        map.pos_Prefinish.SetPositionAndRotation(new Vector3(9, 9, 9), MathEx.Euler(0, 45, 0));
        new GameObject("GamePlay").AddComponent<GamePlay>().level_cur = map;
        SpawnPoint.SetPosition(Vector3.Zero, true);
        // The counter doubles as the index of the next checkpoint. For k = 1, Complete takes the
        // second entry, at (2, 0, 0) turned by 20 degrees, and leaves the counter at 2.
        w.game!.count_checkpoint = k;
        w.states.Clear();

        w.game.Complete();

        var sp = SpawnPoint.GetSpawnPointObject().transform;
        var (pos, rot) = k < 2 ? (new Vector3(k + 1, 0, 0), MathEx.Euler(0, 10 * (k + 1), 0)) : (new Vector3(9, 9, 9), MathEx.Euler(0, 45, 0));
        AssertNear(pos, sp.position);
        AssertNear(pos, w.game.transform.position);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(Math.Abs(Quaternion.Dot(rot, sp.rotation)) > 0.9999f);
        Assert.False(SpawnPoint.isLevelStart);
        Assert.Equal(k == 2, w.game.no_skip);
        Assert.Equal(k + 1, w.game.count_checkpoint);
        Assert.Equal(new[] { "reset 0.11" }, w.ball!.calls);
        // The skip resets the ball directly and does not go through the respawn states, so state
        // listeners are not told of it.
        Assert.Empty(w.states);
    }

    /// <summary>
    /// For 7 and 10 the fs3_level_up name carries the next number, 8 and 11, while level_complete
    /// keeps the number itself. A third argument of true adds the _s1 form, and for 17 the fourth
    /// argument appears as d0. For 13, a second argument of 2 instead of 1 leaves the list empty.
    /// </summary>
    [Fact]
    public void Finish_analytics_follow_the_profile_level_table()
    {
        Assert.Equal(new[] { "fs3_level_up_8", "fs3_level_up_8_s1", "level_complete_7" }, Game.FinishAnalyticsEvents(7, 3, true, 2));
        Assert.Equal(new[] { "fs3_level_up_11", "level_complete_10" }, Game.FinishAnalyticsEvents(10, 1, false, 0));
        Assert.Equal(new[] { "level_complete_13_s1" }, Game.FinishAnalyticsEvents(13, 1, true, 0));
        Assert.Empty(Game.FinishAnalyticsEvents(13, 2, true, 0));
        Assert.Equal(new[] { "level_complete_17_d0" }, Game.FinishAnalyticsEvents(17, 1, false, 0));
        Assert.Empty(Game.FinishAnalyticsEvents(17, 1, null, null));   // no statistics record
        Assert.Empty(Game.FinishAnalyticsEvents(0, 1, true, 0));
    }

    [Fact]
    public void The_map_front_end_finish_hides_its_panel_reports_and_opens_its_result_after_two_seconds()
    {
        w.CreateSession();
        var ui = new GameObject("GameUI").AddComponent<GameUI>();
        ui.pn_GamePlay = new GameObject("pn_GamePlay");
        var manager = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        manager.data.level = 7;
        new GameObject("Database").AddComponent<Database>().isFirstSession = true;
        var effect = new GameObject("par_win").AddComponent<FakeEffect>();
        w.game!.par_win = effect;
        var events = new List<string>();
        // The seams are static delegates. Pointing them at one list records the outgoing calls
        // together with their order.
        SessionSeams.logEventML = events.Add;
        SessionSeams.setUnlockLevel = l => events.Add("unlock " + l);
        SessionSeams.logLevelStatus = (a, h, l) => events.Add($"status {a} {h} {l}");
        int shown = 0;
        GameUI.showFinish = _ => shown++;

        Game.SetGameState(S.Playing);
        LevelEnd.FireLevelEndEnter(new object());
        Assert.False(ui.pn_GamePlay.activeSelf);
        Assert.Equal(1, effect.played);
        // These three are reported inside the finish call itself. The unlock and the level status
        // follow later, which is why the last check skips the first three entries.
        Assert.Equal(new[] { "fs3_level_up_8", "fs3_level_up_8_s1", "level_complete_7" }, events);
        // Stops at 1.9 s and then at 2.1 s, on either side of the two-second delay, so a result
        // shown too early fails as well as one that is missing.
        w.host.StepSeconds(1.9f);
        Assert.Equal(0, shown);
        w.host.StepSeconds(0.2f);
        Assert.Equal(1, shown);
        Assert.Equal(new[] { "unlock 7", "status _finish NONE 7" }, events.Skip(3));
    }

    [Fact]
    public void Without_a_session_the_facade_does_nothing_and_answers_defaults()
    {
        // No CreateSession here: each call has to return quietly when there is no session
        // instance, and the setters must not keep their values.
        Game.LoadLevel(3);
        Game.Respawn(true, 0);
        Game.Pause();
        Game.Unpause(true);
        Game.CancelRespawn();
        Game.ContinueRespawn();
        Game.UnloadLevel();
        Game.ResetLevel();
        Game.StopBall();
        Game.touchActive = true;
        Game.dying = true;
        // Gives delayed work, if some call had started it, the chance to show up in the states or
        // among the roots.
        w.host.Step(5);
        Assert.Empty(w.states);
        Assert.False(Game.IsLevelLoading());
        Assert.Equal(0f, Game.levelTime);
        Assert.Equal((false, false, false, false), (Game.touchActive, Game.dying, Game.ballActive, Game.ballAirborne));
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(w.Roots());
    }

    [Fact]
    public void The_session_asks_for_60_frames_without_vertical_sync_and_creates_its_timer()
    {
        w.CreateSession();
        // The requests are recorded by the seams, so the test can read them without a real
        // display.
        Assert.Equal((60, false), (SessionSeams.requestedFrameRate, SessionSeams.requestedVSync));
        Assert.NotNull(GameObject.Find("GameTimeKeeper"));
        Assert.Same(GameTimeKeeper.GetInstance(), w.game!.gameTimeKeeper);
    }
}

/// <summary>A level template shipped in assets/, loaded by its path.</summary>
public class ShippedLevelTests : IDisposable
{
    /// <summary>
    /// With useTempAssets off, templates come from the shipped assets instead of being written by
    /// the test.
    /// </summary>
    readonly SessionWorld w = new(useTempAssets: false);
    public void Dispose() => w.Dispose();

    [Fact]
    public void The_test_level_from_assets_is_placed_and_the_spawn_point_set_above_its_start()
    {
        w.CreateSession();
        w.Load("LevelPrefabs/Test.Session/Test.Session", 99);

        var level = GameObject.Find("LEVEL Test.Session");
        Assert.NotNull(level);
        Assert.Equal(("Test.Session", 99), (Game.currentLevelName, Game.currentLevelNumber));
        // (start − finish) / 2 with both read before the move
        Assert.Equal(new Vector3(3, 0, -2), level!.transform.position);
        var start = level.transform.Find("Level Start")!;
        Assert.Equal(new Vector3(7, 1, 0), start.position);
        var sp = SpawnPoint.GetSpawnPointObject().transform;
        // Measures 0.5415 along the start's up direction in world units. The next check goes
        // through TransformPoint, which also applies scale, so both agree only while the start is
        // unscaled along that axis.
        Assert.True(Vector3.Distance(start.position + start.up * 0.5415f, sp.position) < 1e-4f, $"{sp.position}");
        Assert.True(Vector3.Distance(start.TransformPoint(new Vector3(0, 0.5415f, 0)), sp.position) < 1e-4f);
        Assert.True(SpawnPoint.isLevelStart);
        Assert.Equal(GameState.LevelReady, Game.gameState);
        Assert.DoesNotContain(w.log.AtLeast(LogLevel.Warning), l => l.Contains("Test.Session"));
    }
}
