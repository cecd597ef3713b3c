/*
 * Checks how lives, wildcards, records and attempt counters react to the session's state changes.
 * Most tests start the economy, drive the game through states with the fixture's Run and Finish
 * helpers, and compare the static totals with the instance's counters. Finish sets the level timer
 * just before the Finished state, because the recorded time is taken from it. Two lists collect
 * the amounts sent by the change events. Level 1 is ranked by 31, 24, 18, 12 and 9 seconds, worth
 * 1 to 5 points, which explains most of the times used.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests;

public class EconomyRulesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture has reset the static
    /// state before the handlers below are subscribed.
    /// </summary>
    readonly EconomyFixture f = new();
    /// <summary>
    /// The events carry the change, not the new total, so an entry of -1 means one life spent.
    /// </summary>
    readonly List<int> livesEvents = new();
    readonly List<int> wildcardEvents = new();

    public EconomyRulesTests()
    {
        Economy.LivesChangedEvent += OnLives;
        Economy.WildcardsChangedEvent += OnWildcards;
    }

    void OnLives(int d) => livesEvents.Add(d);
    void OnWildcards(int d) => wildcardEvents.Add(d);

    public void Dispose()
    {
        // The events are static and outlive this instance, so a handler left in place would go on
        // receiving changes from later tests.
        Economy.LivesChangedEvent -= OnLives;
        Economy.WildcardsChangedEvent -= OnWildcards;
        f.Dispose();
    }

    [Fact]
    public void A_normal_run_costs_a_life_and_each_continue_another_while_a_wildcard_run_costs_none()
    {
        var e = f.StartEconomy();
        Assert.Equal(100, Economy.lives);

        EconomyFixture.Run(1, GameMode.Normal, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing);
        Assert.Equal(99, Economy.lives);
        Assert.True(e.levelStarted);
        Assert.True(Economy.GetLevelData(1)!.visited);

        // a checkpoint, a fall, the continue from the checkpoint
        Game.FireCheckpointActivatedEvent(1);
        Assert.Equal((0, 1), (e.lastCheckPoint, e.currentCheckPoint));
        // Entering Playing from ReadyToContinue is what costs the second life: 99 to 98.
        EconomyFixture.Run(1, GameMode.Normal, GameState.WillSpawn, GameState.SpawningForReset, GameState.ReadyToContinue, GameState.Playing);
        Assert.Equal(98, Economy.lives);
        Assert.Equal(1, e.livesSpentPerCheckPoint);
        Assert.Equal(new[] { -1, -1 }, livesEvents);

        EconomyFixture.Run(2, GameMode.NormalWildcard, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing,
            GameState.ReadyToContinue, GameState.Playing);
        Assert.Equal(98, Economy.lives);
        Assert.Equal(2, Economy.totalLivesSpent);
        Assert.True(Economy.GetLevelData(2)!.visited);
    }

    [Fact]
    public void A_run_through_the_session_costs_a_life_and_its_finish_is_recorded_from_the_level_timer()
    {
        f.StartEconomy();
        Game.currentLevelNumber = 1;
        Game.currentGameMode = GameMode.Normal;
        Game.SetGameState(GameState.LevelLoading);
        Game.SetGameState(GameState.ReadyToStart);
        // The ball's first move takes the session from ReadyToStart to Playing, so the life is
        // spent here and not when the level loads.
        BallBehaviour.FireBallFirstMove();
        Assert.Equal(GameState.Playing, Game.gameState);
        Assert.Equal(99, Economy.lives);

        // 86 frames of 0.2 seconds make 17.2 seconds, which beats the 18-second threshold but not
        // the 12-second one: 3 points.
        f.host.Step(86, 0.2f);
        LevelEnd.FireLevelEndEnter(new object());
        Assert.Equal(GameState.Finished, Game.gameState);
        var d = Economy.GetLevelData(1)!;
        Assert.Equal((17.2f, 3), (d.record, d.currentPoints));
        Assert.Equal(new[] { 0, 0, 0, 1, -1, -1 }, d.attemptsPerPoint);
        Assert.Equal(99, Economy.lives);
    }

    [Fact]
    public void The_map_front_end_mode_touches_no_lives_or_records()
    {
        f.StartEconomy();
        // The run passes through the same states as a real one, so the mode alone must keep lives,
        // record, counters and visited flag unchanged.
        EconomyFixture.Run(3, GameMode.Unknown, GameState.ReadyToStart, GameState.Playing);
        EconomyFixture.SetLevelTime(50);
        Game.SetGameState(GameState.Finished);
        Assert.Equal(100, Economy.lives);
        var d = Economy.GetLevelData(3)!;
        Assert.Equal((0f, 0, false), (d.record, d.currentPoints, d.visited));
        Assert.All(d.attemptsPerPoint, c => Assert.Equal(-1, c));
    }

    [Fact]
    public void Lives_clamp_and_report_only_the_change_that_happened()
    {
        var e = f.StartEconomy();
        Assert.True(Economy.AddLives(10000));
        Assert.Equal(9999, Economy.lives);
        // From 100 to the cap of 9999 is a change of 9899, not the 10000 requested.
        Assert.Equal(new[] { 9899 }, livesEvents);
        // At the cap the call still returns true, but nothing changed and no event follows.
        Assert.True(Economy.AddLives(5));
        Assert.Single(livesEvents);

        e._lives = 0;
        livesEvents.Clear();
        Assert.False(Economy.ConsumeLife());
        Assert.Equal(0, Economy.lives);
        Assert.Empty(livesEvents);
        Assert.Equal(0, Economy.totalLivesSpent);

        e._lives = 3;
        Assert.False(Economy.AddLives(-5));
        Assert.Equal(0, Economy.lives);
        // Taking 5 from 3 stops at 0, so the event reports -3.
        Assert.Equal(new[] { -3 }, livesEvents);
    }

    [Fact]
    public void Wildcards_clamp_spend_and_reset_the_lives_per_wildcard()
    {
        var e = f.StartEconomy();
        Assert.False(Economy.AddWildcards(0));
        Assert.Empty(wildcardEvents);
        e._livesSpentPerWildcard = 4;
        Assert.True(Economy.ConsumeWildcard());
        Assert.Equal((4, 0, 1), (Economy.wildcards, Economy.livesSpentPerWildcard, Economy.totalWildcardsSpent));
        Assert.True(Economy.AddWildcards(5000));
        Assert.Equal(999, Economy.wildcards);
        // Spending one leaves 4, and the rise from 4 to the cap of 999 is 995.
        Assert.Equal(new[] { -1, 995 }, wildcardEvents);
        e._wildcards = 0;
        Assert.False(Economy.ConsumeWildcard());
        Assert.Equal(1, Economy.totalWildcardsSpent);
    }

    [Fact]
    public void Without_an_economy_nothing_is_spent_and_every_answer_is_a_default()
    {
        Assert.False(Economy.hasInstance);
        // Lives answer -1 here, which keeps a missing economy distinct from one with no lives
        // left.
        Assert.Equal((-1, 0, 0, 0), (Economy.lives, Economy.wildcards, Economy.totalPoints, Economy.livesForRecord));
        Assert.False(Economy.ConsumeLife());
        Assert.False(Economy.ConsumeWildcard());
        Assert.False(Economy.AddLives(5));
        Assert.False(Economy.AddWildcards(5));
        Assert.Empty(livesEvents);
        Assert.Equal(-1, Economy.GetNumberOfPointsForTime(1, 20));
        // The time thresholds come from the built-in table and need no instance, whereas ranking a
        // time without one gives -1.
        Assert.Equal(new float[] { 31, 24, 18, 12, 9 }, Economy.GetPointTimesForLevel(1));
        Assert.Null(Economy.GetPointTimesForLevel(60));
        Assert.Null(Economy.GetLevelData(1));
        Assert.Equal(0, Economy.GetHighestFinishedLevel(true));
        Assert.Equal(0, Economy.GetTotalPlayTime());
        Assert.False(Economy.IsNotificationReadyAndAvailable(NotificationsManager.NotificationName.DailyReward));
        Assert.Equal(-1, Economy.GetNotificationRemainingSeconds(NotificationsManager.NotificationName.DailyReward));
        Assert.Null(Economy.GetActiveNotifications());
        Economy.CompleteNotification(NotificationsManager.NotificationName.DailyReward);
        Economy.Save();
        Economy.ApplyNewSettings();
        // Saving without an economy must not create keys or mark the store as changed, or defaults
        // could end up over real progress.
        Assert.Empty(TestStore.SavedKeys());
        Assert.False(TestStore.unsaved);
    }

    [Fact]
    public void Attempt_counters_follow_runs_and_finishes()
    {
        f.StartEconomy();
        var d = Economy.GetLevelData(1)!;
        EconomyFixture.Run(1, GameMode.Normal, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing);
        EconomyFixture.Run(1, GameMode.Normal, GameState.WillSpawn, GameState.SpawningForRestart, GameState.ReadyToStart, GameState.Playing);
        EconomyFixture.Finish(1, GameMode.Normal, 25.5f);
        // The first run, the restart and the run inside Finish make three starts. 25.5 seconds
        // lies between 24 and 31 and earns 1 point, so index 1 holds 3 and the skipped index 0
        // holds 0.
        Assert.Equal(new[] { 0, 3, -1, -1, -1, -1 }, d.attemptsPerPoint);
        Assert.Equal((25.5f, 1), (d.record, d.currentPoints));
        Assert.False(Economy.instance!.levelStarted);

        EconomyFixture.Run(1, GameMode.Normal, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing);
        EconomyFixture.Finish(1, GameMode.Normal, 17.2f);
        // Two more starts lead from 1 to 3 points: they are counted at index 3, and index 2
        // becomes 0 because it was skipped. The earlier 3 at index 1 stays.
        Assert.Equal(new[] { 0, 3, 0, 2, -1, -1 }, d.attemptsPerPoint);
        Assert.Equal((17.2f, 3), (d.record, d.currentPoints));
        Assert.Equal("0;17.2;3;0,3,0,2,-1,-1;True", d.Encode());
        Assert.Equal(3, Economy.totalPoints);
        Assert.Equal(1, Economy.GetHighestFinishedLevel(true));

        // slower or equal finishes change nothing
        EconomyFixture.Finish(1, GameMode.Normal, 17.2f);
        EconomyFixture.Finish(1, GameMode.NormalWildcard, 40f);
        Assert.Equal((17.2f, 3), (d.record, d.currentPoints));
        Assert.Equal(new[] { 0, 3, 0, 2, 2, -1 }, d.attemptsPerPoint);   // runs towards 4 points
    }

    [Fact]
    public void A_first_finish_in_wildcard_mode_is_recorded_like_a_normal_one()
    {
        f.StartEconomy();
        EconomyFixture.Finish(2, GameMode.NormalWildcard, 30f);
        var d = Economy.GetLevelData(2)!;
        // Level 2 asks for 37 seconds for 3 points and 25 for 4, so 30 seconds earns 3.
        Assert.Equal((30f, 3), (d.record, d.currentPoints));
        Assert.Equal(new[] { 0, 0, 0, 1, -1, -1 }, d.attemptsPerPoint);
        Assert.Equal(100, Economy.lives);
    }

    [Fact]
    public void Beating_a_five_point_record_pays_the_record_lives_once_per_better_time()
    {
        var e = f.StartEconomy();
        // 10 seconds lies between 9 and 12 and earns 4 points; the fifth needs 9 seconds or less.
        EconomyFixture.Finish(1, GameMode.NormalWildcard, 10f);
        EconomyFixture.Finish(1, GameMode.NormalWildcard, 8.5f);     // first reaches 5 points: no lives
        Assert.Equal(100, Economy.lives);
        Assert.Equal(5, Economy.GetLevelData(1)!.currentPoints);

        EconomyFixture.Finish(1, GameMode.NormalWildcard, 8.2f);
        Assert.Equal(105, Economy.lives);
        Assert.Equal(8.2f, Economy.GetLevelData(1)!.record);
        Assert.Equal((5, 5), (e._totalLivesRewarded, e.livesRewardedPerPlayTime));
        // The two earlier finishes began below 5 points and so were not record attempts; this is
        // the first one started.
        Assert.Equal((1, 1), (e._recordAttemptsStarted, e._recordAttemptsAchieved));

        EconomyFixture.Finish(1, GameMode.NormalWildcard, 8.2f);
        EconomyFixture.Run(1, GameMode.NormalWildcard, GameState.WillSpawn, GameState.SpawningForRestart, GameState.ReadyToStart, GameState.Playing);
        Assert.Equal(105, Economy.lives);
        Assert.True(e.recordAttemptInProgress);
        // The equal time is no improvement, so no lives are paid and the attempt stays open. The
        // restart joins that attempt: the number started stays at 2 while its run count rises to
        // 2.
        Assert.Equal((2, 1, 2, 8.2f), (e._recordAttemptsStarted, e._recordAttemptsAchieved, e.recordAttemptCount, e.recordAttemptRecord));

        // Loading a level ends the attempt, with -1 standing for no record to beat.
        Game.SetGameState(GameState.LevelLoading);
        Assert.Equal((false, 0, -1f), (e.recordAttemptInProgress, e.recordAttemptCount, e.recordAttemptRecord));
    }

    [Fact]
    public void A_finish_in_zero_seconds_logs_and_records_nothing()
    {
        f.StartEconomy();
        using var log = Log.Capture();
        EconomyFixture.Finish(1, GameMode.Normal, 0f);
        Assert.True(log.Contains("Could not get points for level 1"));
        Assert.Equal(0f, Economy.GetLevelData(1)!.record);
        // A time that cannot be ranked stops the handling early, so the level still counts as
        // started, unlike after a recorded finish.
        Assert.True(Economy.instance!.levelStarted);
    }

    [Fact]
    public void Leaving_a_paused_level_and_restarting_reset_the_lives_per_checkpoint()
    {
        var e = f.StartEconomy();
        EconomyFixture.Run(4, GameMode.Normal, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing);
        Assert.Equal(1, e.livesSpentPerCheckPoint);
        // Restarting goes through SpawningForRestart and begins a fresh count, whereas a continue
        // through SpawningForReset keeps adding to it.
        EconomyFixture.Run(4, GameMode.Normal, GameState.WillSpawn, GameState.SpawningForRestart, GameState.ReadyToStart);
        Assert.Equal(0, e.livesSpentPerCheckPoint);
        Game.SetGameState(GameState.Playing);
        Game.SetGameState(GameState.Paused);
        Game.SetGameState(GameState.NoGame);
        Assert.Equal((false, 0), (e.levelStarted, e.livesSpentPerCheckPoint));

        // an out-of-range level number stops the reaction after the life
        EconomyFixture.Run(99, GameMode.Normal, GameState.ReadyToStart, GameState.Playing);
        // Three normal starts have been paid for by now: two on level 4 and this one, 100 to 97.
        Assert.Equal(97, Economy.lives);
        Assert.False(e.levelStarted);
    }

    [Fact]
    public void Checkpoints_count_only_while_playing_or_finished_and_only_when_new()
    {
        var e = f.StartEconomy();
        using var log = Log.Capture();
        // No run is in progress, so the checkpoint is ignored.
        Game.FireCheckpointActivatedEvent(3);
        Assert.Equal(0, e.currentCheckPoint);
        EconomyFixture.Run(1, GameMode.Normal, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing);
        e.livesSpentPerCheckPoint = 2;
        // Checkpoint 0 is already the current one, so the lives counted since it must stay at 2.
        Game.FireCheckpointActivatedEvent(0);
        Assert.Equal(2, e.livesSpentPerCheckPoint);
        Game.FireCheckpointActivatedEvent(-1);
        // The logged values are those from before the move: -1 is the previous checkpoint and 0
        // the current one. Afterwards 0 becomes the previous one, -1 the current one, and the
        // lives count starts again at 0.
        Assert.True(log.Contains("WTF!!! REACHED CHECKPOINT -1:  lastCheckPoint=-1 currentCheckPoint=0"));
        Assert.Equal((0, -1, 0), (e.lastCheckPoint, e.currentCheckPoint, e.livesSpentPerCheckPoint));
    }
}
