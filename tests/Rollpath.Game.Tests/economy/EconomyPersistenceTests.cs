/*
 * Checks what the economy writes to the preference store and what it makes of stored values at
 * start-up. A test typically prepares keys, starts the economy through the fixture, and then
 * reloads the store from its file, which drops unsaved changes, so the assertions see what was
 * really saved. Quitting, an explicit save and going to the background are the save points
 * exercised here. Damaged, short or out-of-range values must still lead to a complete start-up
 * with usable values.
 */
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game.Tests;

public class EconomyPersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each gets its own store
    /// folder, engine and clock.
    /// </summary>
    readonly EconomyFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_first_start_gives_the_starting_values_and_the_quit_saves_them()
    {
        var e = f.StartEconomy();
        Assert.Equal((100, 5, 0, 0), (Economy.lives, Economy.wildcards, e.bonusStartPoints, Economy.totalPoints));
        Assert.Equal(54, e.userLevelData.Length);
        // The first launch is kept as a date at midnight, while the focus time keeps the full
        // instant.
        Assert.Equal(EconomyFixture.T0.Date, e.dateOfFirstLaunch);
        Assert.Equal(EconomyFixture.T0, e.dateAppReceivedFocus);
        Assert.NotNull(e.playTimeTimer);
        Assert.True(e.playTimeTimer!.running);
        Assert.NotNull(e.notificationsManager);
        Assert.Null(e.newSettings);

        // Disposing the host acts as the quit that saves. Reloading afterwards discards whatever
        // did not reach the file.
        f.host.Dispose();
        TestStore.ReloadFromDisk();
        var expected = string.Join("|", Enumerable.Range(0, 54).Select(i => i + ";0;0;-1,-1,-1,-1,-1,-1;False"));
        Assert.Equal(expected, TestStore.GetString("kLevelData_"));
        Assert.Equal(0, TestStore.GetInt("kBonusStartPoints"));
        Assert.Equal(100, TestStore.GetInt("kLives"));
        Assert.Equal("0.0.1", TestStore.GetString("kAppVersion"));
        Assert.True(TestStore.Has("kEcSettings_date_"));
        Assert.True(TestStore.Has("kEcSettings_notifications_DailyReward"));
        Assert.False(TestStore.Has("kEcSettings_new_date_"));
    }

    [Fact]
    public void Lives_records_statistics_and_notifications_survive_a_save_and_a_reload_of_the_file()
    {
        var e = f.StartEconomy();
        // Both normal runs cost a life, 100 to 98, and the later wildcard run costs none. The
        // times earn 1 and then 3 points on level 1, and 30 seconds earns 3 on level 2, which
        // gives the total of 6.
        EconomyFixture.Finish(1, GameMode.Normal, 25.5f);
        EconomyFixture.Finish(1, GameMode.Normal, 17.2f);
        Assert.True(Economy.ConsumeWildcard());
        EconomyFixture.Finish(2, GameMode.NormalWildcard, 30f);
        f.utc.Advance(TimeSpan.FromMinutes(16));
        Assert.True(Economy.RefreshActiveNotifications() || Economy.IsNotificationReadyAndAvailable(NotificationName.DailyReward));
        Assert.Equal(1, Economy.GetActiveNotificationsCount());
        Economy.CompleteNotification(NotificationName.DailyReward);
        // The two runs leave 98, and completing the daily reward adds 25.
        Assert.Equal(98 + 25, Economy.lives);
        e.livesSpentPerPlayTime = 3;
        e.livesRewardedPerPlayTime = 7;
        // Play time is stored in whole seconds, so these 2.5 seconds may come back as 2 or 3.
        f.host.StepSeconds(2.5f);
        Economy.Save();

        var r = f.Relaunch();
        Assert.NotSame(e, r);
        Assert.Equal((123, 4, 6), (Economy.lives, Economy.wildcards, Economy.totalPoints));
        // The counter at the points reached holds the runs it took. Level 1 went from 1 to 3
        // points, so index 2 was skipped and holds 0, while 4 and 5 were not reached and stay at
        // -1.
        Assert.Equal("0;17.2;3;0,1,0,1,-1,-1;True", Economy.GetLevelData(1)!.Encode());
        Assert.Equal("1;30;3;0,0,0,1,-1,-1;True", Economy.GetLevelData(2)!.Encode());
        Assert.Equal((2, 25, 1), (Economy.totalLivesSpent, Economy.totalLivesRewarded, Economy.totalWildcardsSpent));
        Assert.Equal((3, 7), (r.livesSpentPerPlayTime, r.livesRewardedPerPlayTime));
        Assert.Equal(2, Economy.GetHighestFinishedLevel(false));
        Assert.InRange(Economy.GetTotalPlayTime(), 2, 3);

        var gift = r.notificationsManager!.Get(NotificationName.DailyReward)!;
        Assert.True(gift.everCollected);
        Assert.Equal(EconomyFixture.T0.AddMinutes(16), gift.lastCompleted);
        // The manual clock has not moved since the reward was collected, so the full 24 hours
        // remain: 24 * 3600 = 86400.
        Assert.Equal(86400, Economy.GetNotificationRemainingSeconds(NotificationName.DailyReward));
    }

    [Fact]
    public void A_second_economy_removes_itself_and_leaves_the_first_and_the_store_untouched()
    {
        var first = f.StartEconomy();
        // The file holds 42 and memory 41, which exposes both possible mistakes of a second
        // economy: loading again would bring memory back to 42, and saving on its removal would
        // write 41 to the file.
        first._lives = 42;
        Economy.Save();
        first._lives = 41;
        var second = Assets.Instantiate(GameTemplates.economyPath)!;
        f.host.Step();
        Assert.False(second.IsAlive());
        Assert.Same(first, Economy.instance);
        Assert.Equal(41, Economy.lives);
        TestStore.ReloadFromDisk();
        Assert.Equal(42, TestStore.GetInt("kLives"));
    }

    [Fact]
    public void The_economy_survives_a_scene_load()
    {
        var e = f.StartEconomy();
        // The economy's object has to outlive the scene it was created in, since its state lives
        // in memory between saves.
        SceneManager.RegisterScene("EconomyTestScene", () => new GameObject("Floor"));
        SceneManager.LoadScene("EconomyTestScene");
        f.host.Step(2);
        Assert.True(e.IsAlive());
        Assert.True(Economy.hasInstance);
    }

    [Fact]
    public void An_economy_destroyed_before_its_first_frame_writes_nothing()
    {
        TestStore.SetInt("kLives", 7);
        Prefs.Save();
        // No frame runs between creation and destruction, so the economy has not loaded the stored
        // 7 yet. A save at that point would overwrite it with values that were never read.
        var go = Assets.Instantiate(GameTemplates.economyPath)!;
        EngineObject.DestroyImmediate(go);
        f.host.Step();
        TestStore.ReloadFromDisk();
        Assert.Equal(7, TestStore.GetInt("kLives"));
        Assert.False(TestStore.Has("kLevelData_"));
    }

    [Fact]
    public void Stored_counts_out_of_range_are_clamped_with_a_log_line()
    {
        // Limits are applied while loading: 20000 lives become 9999, and the negative wildcards
        // and play time become 0.
        TestStore.SetInt("kLives", 20000);
        TestStore.SetInt("kWildcards", -4);
        TestStore.SetInt("kTotalPlayTime", -60);
        using var log = Log.Capture();
        f.StartEconomy();
        Assert.Equal((9999, 0, 0), (Economy.lives, Economy.wildcards, Economy.GetTotalPlayTime()));
        Assert.True(log.Contains("\"kLives\" is out of range"));
        Assert.True(log.Contains("\"kWildcards\" is out of range"));
    }

    [Fact]
    public void Tutorial_records_seed_the_bonus_points_once()
    {
        // Two of these three records have the finished flag set, which gives 2 bonus points. The
        // relaunch finds the same records again, and seeding a second time would raise the bonus
        // to 4.
        TestStore.Set("kTutorialLevelData", "0;True;True;False;False|1;True;False;False;False|2;True;True;True;True");
        f.StartEconomy();
        Assert.Equal(2, Economy.totalPoints);
        var r = f.Relaunch();
        Assert.Equal(2, r.bonusStartPoints);
        TestStore.ReloadFromDisk();
        Assert.Equal(2, TestStore.GetInt("kBonusStartPoints"));
    }

    [Fact]
    public void Another_stored_version_is_reported_and_replaced()
    {
        TestStore.Set("kAppVersion", "0.0.0");
        f.StartEconomy();
        Assert.True(Economy.applicationVersionChanged);
        f.host.Dispose();
        TestStore.ReloadFromDisk();
        Assert.Equal(Globals.applicationVersion, TestStore.GetString("kAppVersion"));
    }

    [Fact]
    public void A_short_level_text_is_extended_and_a_long_one_kept()
    {
        // 50 levels with one point each total 50. Four new records fill the array up to 54, so
        // level 51, at index 50, is untouched.
        TestStore.Set("kLevelData_", string.Join("|", Enumerable.Range(0, 50).Select(i => i + ";12;1;0,1,-1,-1,-1,-1;True")));
        var e = f.StartEconomy();
        Assert.Equal(54, e.userLevelData.Length);
        Assert.Equal(50, Economy.totalPoints);
        Assert.Equal("50;0;0;-1,-1,-1,-1,-1,-1;False", Economy.GetLevelData(51)!.Encode());
        Assert.Equal(50, Economy.GetHighestFinishedLevel(false));

        // The quit comes first because its save would otherwise overwrite the text set next. That
        // text then has to be saved explicitly, since the relaunch reads the file again and drops
        // unsaved changes.
        f.host.Dispose();
        TestStore.Set("kLevelData_", string.Join("|", Enumerable.Range(0, 56).Select(i => i + ";0;0;-1,-1,-1,-1,-1,-1;False")));
        Prefs.Save();
        var r = f.Relaunch();
        Assert.Equal(56, r.userLevelData.Length);
        Assert.NotNull(Economy.GetLevelData(56));
    }

    [Fact]
    public void Going_to_the_background_pauses_the_clock_before_saving_and_the_return_keeps_memory()
    {
        var e = f.StartEconomy();
        f.host.StepSeconds(30f);
        // Resetting the frame counter keeps the next 30 frames below the clock's next addition, so
        // they are still pending when the pause arrives.
        e.playTimeTimer!.frameCount = 0;
        f.host.Step(30);                              // half a second not yet added by the clock
        EconomyFixture.Run(3, GameMode.Normal, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing, GameState.Paused);
        Assert.Equal(1, e.livesSpentPerCheckPoint);

        f.host.engine.RaiseApplicationPause(true);
        Assert.False(e.playTimeTimer.running);
        Assert.Equal(0, e.livesSpentPerCheckPoint);
        TestStore.ReloadFromDisk();
        int saved = TestStore.GetInt("kTotalPlayTime");
        // Saved and live totals agree only if the pending time is added before the save, hence the
        // order of pausing first.
        Assert.Equal(e.playTimeTimer.GetTotalPlayTime(), saved);
        Assert.InRange(saved, 30, 31);

        // an hour in the background is not play time; the store is not read again on return
        f.host.clock.Advance(3600);
        // The file holds 99 after the one run. Reading the store again on return would replace
        // this 0, so the 0 proves that memory is kept.
        e._lives = 0;
        using var log = Log.Capture();
        f.host.engine.RaiseApplicationPause(false);
        Assert.True(log.Contains("!!!App received FOCUS!!!"));
        Assert.True(e.playTimeTimer.running);
        Assert.Equal(0, Economy.lives);
        Assert.InRange(Economy.GetTotalPlayTime(), 30, 31);

        // two start-up runs leave one subscription: a run still costs exactly one life
        e._lives = 10;
        EconomyFixture.Run(3, GameMode.Normal, GameState.ReadyToStart, GameState.Playing);
        // With the state handler subscribed twice, the run would cost two lives and leave 8.
        Assert.Equal(9, Economy.lives);
    }

    [Fact]
    public void Leaving_for_an_ad_keeps_the_lives_per_checkpoint()
    {
        var e = f.StartEconomy();
        EconomyFixture.Run(3, GameMode.Normal, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing, GameState.Paused);
        // In the previous test the background reason is Unknown and the count drops to 0. With a
        // rewarded ad as the reason, the same pause must leave it at 1.
        Globals.appBackgroundReason = AppBackgroundReason.RewardedAd;
        f.host.engine.RaiseApplicationPause(true);
        Assert.Equal(1, e.livesSpentPerCheckPoint);
    }

    /// <summary>
    /// Each row gives a key, a damaged text and a fragment that the log must contain. The Facebook
    /// row is well formed but names another notification, so the name inside the text is checked
    /// against its key.
    /// </summary>
    public static readonly TheoryData<string, string, string> CorruptTexts = new()
    {
        { "kLevelData_", "garbage|;;;|0;x;7;1,2,z,4,5,6;maybe", "LevelData: field" },
        { "kTutorialLevelData", "zero;maybe;True", "TutorialLevelData: field" },
        { "kEcSettings_date_", "yesterday", "kEcSettings_date_" },
        { "kEcSettings_levelTimes_", "1;31,24,18,12,9,8|x|2;5,6,7,8,9|3;1,2", "kEcSettings_levelTimes_" },
        { "kEcSettings_adLocations_PlayerDeath_lastDate", "soon", "kEcSettings_adLocations_PlayerDeath_lastDate" },
        { "kEcSettings_notifications_DailyReward", "DailyReward;1,0,0,0;-1;25;perhaps", "notification decoding failed for key: kEcSettings_notifications_DailyReward" },
        { "kEcSettings_notifications_Facebook", "Twitter;2,0,0,0;-1;10", "notification decoding failed for key: kEcSettings_notifications_Facebook" },
        { "kdateOfLastAdShown", "??", "kdateOfLastAdShown" },
        { "kDateOfFirstLaunch", "32/13/2020 99:00", "kDateOfFirstLaunch" },
        { "kEcSettings_new_date_", "2019-13-45", "kEcSettings_new_date_" },
    };

    [Theory]
    [MemberData(nameof(CorruptTexts))]
    public void A_corrupt_stored_text_loads_defaults_with_a_log_line_and_start_up_completes(string key, string text, string logged)
    {
        TestStore.Set(key, text);
        TestStore.SetInt("kEcSettings_adLocations_PlayerDeath_cooldown", 30);
        // These two keys accompany every case. The pending level times have three thresholds
        // instead of five, so they must not lead to new settings.
        TestStore.Set("kEcSettings_new_levelTimes_", "1;1,2,3");
        Prefs.Save();
        using var log = Log.Capture();
        var e = f.StartEconomy();
        Assert.True(log.Contains(logged), string.Join("\n", log.Texts));
        // A damaged text is reported below error level, because start-up recovers from it.
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);

        // start-up ran to its end and every part holds usable values
        Assert.Equal(100, Economy.lives);
        Assert.Equal(54, e.userLevelData.Length);
        Assert.All(e.userLevelData, d => Assert.InRange(d.currentPoints, 0, 5));
        Assert.NotNull(e.playTimeTimer);
        Assert.Equal(4, e.notificationsManager!.notifications.Count);
        Assert.All(e.notificationsManager.notifications, kv => Assert.Equal(kv.Key, kv.Value.name));
        // A rejected row must be replaced by a valid one, since finish times are ranked against
        // these thresholds.
        for (int n = 1; n <= 54; n++) Assert.True(EconomySettings.IsValidTimesRow(Economy.GetPointTimesForLevel(n)), $"level {n}");
        Assert.Null(e.newSettings);
        // An unreadable first-launch date falls back to the current day, and an unreadable ad date
        // to the current instant.
        Assert.Equal(EconomyFixture.T0.Date, e.dateOfFirstLaunch);
        Assert.Equal(EconomyFixture.T0, e.dateOfLastAdShown);

        // the finish of every level is recorded
        EconomyFixture.Finish(2, GameMode.Normal, 40f);
        Assert.Equal(40f, Economy.GetLevelData(2)!.record);
    }
}
