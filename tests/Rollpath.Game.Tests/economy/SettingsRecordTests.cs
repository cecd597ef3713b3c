/*
 * Checks how the economy settings record is loaded, saved, merged, deleted and put into force.
 * Tests reach the store through Load, which reads a record under a key prefix, or by setting raw
 * TestStore keys to stage an awkward state. The prefix keeps two records apart: "kEcSettings_" is
 * the one in use and "kEcSettings_new_" is the pending one. A record's date decides whether it
 * exists and whether it may replace another. Tests about persistence reload the store from disk
 * before reading back, so that values left in memory cannot satisfy them.
 */
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.AdManager;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game.Tests;

public class SettingsRecordTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each case gets its own
    /// fixture and Dispose ends it before the next one in this class begins.
    /// </summary>
    readonly EconomyFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns the record even when the load answers false, so a test can check that a refused load
    /// left its members empty. With useDefaults set, missing parts are filled from the built-in
    /// values.
    /// </summary>
    static EconomyVariableSettings Load(string prefix, bool useDefaults, out bool answer)
    {
        var s = new EconomyVariableSettings(prefix);
        answer = s.LoadFromStore(useDefaults);
        return s;
    }

    /// <summary>
    /// With nothing stored, the load still answers true because defaults are allowed. The date
    /// stays at DateTime.MinValue, so a copy with any later date counts as newer.
    /// </summary>
    [Fact]
    public void A_first_launch_takes_copies_of_every_built_in_part()
    {
        var s = Load("kEcSettings_", true, out var ok);
        Assert.True(ok);
        Assert.Equal(DateTime.MinValue, s.date);
        Assert.Equal(54, s.levelTimes!.Count);
        Assert.Equal(new float[] { 31, 24, 18, 12, 9 }, s.GetTimesForLevel(1));
        Assert.Equal(5, s.livesForRecord);
        Assert.Equal(new[] { AdLocationName.PlayerDeath, AdLocationName.BackToMenu, AdLocationName.LevelReset }, s.adLocations!.Keys);
        Assert.Equal((true, 180, 90, InterstitialAdType.Video), (s.adLocations[AdLocationName.BackToMenu].enabled,
            s.adLocations[AdLocationName.BackToMenu].cooldown, s.adLocations[AdLocationName.BackToMenu].appFocusDelay, s.adLocations[AdLocationName.BackToMenu].type));
        Assert.Equal(new[] { NotificationName.DailyReward, NotificationName.Facebook, NotificationName.Twitter, NotificationName.RewardedAd }, s.notifications!.Keys);
        // The loaded copy carries T0 while the built-in object still holds DateTime.MinValue, as
        // checked further down. The stamp therefore goes on the copy and not on the shared
        // default.
        Assert.Equal(EconomyFixture.T0, s.notifications[NotificationName.DailyReward].lastCompleted);
        // Pins the whole text, since its values are told apart only by position: moving or
        // inserting one changes how stored records are read. The date is written in round-trip
        // form and UTC.
        Assert.Equal("DailyReward;1,0,0,0;-1;25;False;0;0;2024-03-10T12:00:00.0000000Z;False;False;False;False;False",
            s.notifications[NotificationName.DailyReward].Encode());
        Assert.StartsWith("RewardedAd;0,0,10,0|0,0,30,0|2,0,0,0;10;10;", s.notifications[NotificationName.RewardedAd].Encode());

        // the built-in objects are never handed out, so changing a record leaves them as they were
        s.notifications[NotificationName.Facebook].cooldowns.Clear();
        s.adLocations[AdLocationName.PlayerDeath].cooldown = 1;
        var again = Load("kEcSettings_", true, out _);
        Assert.Equal(3, again.notifications![NotificationName.Facebook].cooldowns.Count);
        Assert.Equal(600, again.adLocations![AdLocationName.PlayerDeath].cooldown);
        Assert.Equal(DateTime.MinValue, defaultNotifications[NotificationName.DailyReward].lastCompleted);
        // Two calls return two different lists, so a caller that edits its result does not alter
        // the record's thresholds.
        Assert.NotSame(again.GetTimesForLevel(1), again.GetTimesForLevel(1));
    }

    /// <summary>
    /// The date marks a record as present. Here the store holds a lives value of 9 but no date, so
    /// a load without defaults answers false and leaves livesForRecord at 0 instead of taking the
    /// 9.
    /// </summary>
    [Fact]
    public void A_pending_record_without_a_date_reads_nothing()
    {
        TestStore.SetInt("kEcSettings_new_livesForRecord", 9);
        var s = Load("kEcSettings_new_", false, out var ok);
        Assert.False(ok);
        Assert.Null(s.levelTimes);
        Assert.Null(s.notifications);
        Assert.Equal(0, s.livesForRecord);
    }

    [Theory]
    [MemberData(nameof(CodecTests.Cultures), MemberType = typeof(CodecTests))]
    public void A_record_round_trips_through_the_preference_file_in_every_culture(string culture)
    {
        // The scope covers both writing and reading. In a culture with a decimal comma, 12.5 could
        // be written as "12,5", and as commas also separate the values of a row, it would read
        // back as two numbers.
        using var c = new CultureScope(culture);
        var s = Load("kEcSettings_new_", true, out _);
        s.date = new DateTime(2019, 5, 1, 10, 30, 15, 250, DateTimeKind.Utc);
        // The fractions 12.5 and 1.25 are exact in binary, so the comparisons after the round trip
        // need no tolerance. Level 55 shows that a row added to the loaded set is stored as well.
        s.levelTimes![1] = new List<float> { 31, 24, 18, 12.5f, 9 };
        s.levelTimes[55] = new List<float> { 5, 4, 3, 2, 1.25f };
        s.adLocations![AdLocationName.LevelReset].lastDateShown = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        s.adLocations[AdLocationName.LevelReset].enabled = false;
        var video = s.notifications![NotificationName.RewardedAd];
        video.currentCooldown = 2;
        video.dailyCount = 3;
        video.everClosedTwice = true;
        video.lastCompleted = new DateTime(2020, 6, 7, 8, 9, 10, DateTimeKind.Utc);
        s.livesForRecord = 7;
        s.SaveToStore();
        // Saving and then reloading makes the second load read what reached the file and not what
        // SaveToStore left in memory.
        Prefs.Save();
        TestStore.ReloadFromDisk();

        // Defaults are off here, so a value lost on the way cannot be replaced by a built-in one
        // and pass unnoticed.
        var back = Load("kEcSettings_new_", false, out var ok);
        Assert.True(ok);
        Assert.Equal(s.date, back.date);
        Assert.Equal(new float[] { 31, 24, 18, 12.5f, 9 }, back.GetTimesForLevel(1));
        Assert.Equal(new float[] { 5, 4, 3, 2, 1.25f }, back.GetTimesForLevel(55));
        Assert.Equal(EconomyVariableSettings.EncodeLevelTimes(s.levelTimes), EconomyVariableSettings.EncodeLevelTimes(back.levelTimes));
        var reset = back.adLocations![AdLocationName.LevelReset];
        // Only enabled and lastDateShown were changed before the save. The 240 and 120 are the
        // placement's untouched values, which must be stored along with them.
        Assert.Equal((false, 240, 120, new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc)), (reset.enabled, reset.cooldown, reset.appFocusDelay, reset.lastDateShown));
        Assert.Equal(video.Encode(), back.notifications![NotificationName.RewardedAd].Encode());
        Assert.Equal(7, back.livesForRecord);
    }

    /// <summary>
    /// The cooldown key alone decides whether a placement is read from the store. PlayerDeath has
    /// one, so its other missing numbers become -1 and enabled becomes false. BackToMenu has none,
    /// so its stored delay of 5 and enabled of 0 are ignored and the built-in 180 and 90 apply.
    /// </summary>
    [Fact]
    public void A_placement_is_built_in_without_a_stored_cooldown_and_keeps_missing_keys_at_minus_one()
    {
        TestStore.SetInt("kEcSettings_adLocations_PlayerDeath_cooldown", 30);
        TestStore.SetInt("kEcSettings_adLocations_BackToMenu_delay", 5);
        TestStore.SetInt("kEcSettings_adLocations_BackToMenu_enabled", 0);
        var s = Load("kEcSettings_", true, out _);
        var death = s.adLocations![AdLocationName.PlayerDeath];
        Assert.Equal((false, 30, -1, (InterstitialAdType)(-1), DateTime.MinValue), (death.enabled, death.cooldown, death.appFocusDelay, death.type, death.lastDateShown));
        var menu = s.adLocations[AdLocationName.BackToMenu];
        Assert.Equal((true, 180, 90), (menu.enabled, menu.cooldown, menu.appFocusDelay));
    }

    [Fact]
    public void Overwrite_takes_only_a_strictly_newer_copy_and_keeps_the_players_state()
    {
        var mine = Load("kEcSettings_", true, out _);
        mine.date = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The show date, the collected flag, the daily count and the completion time belong to the
        // player. They are set apart from the incoming values so that the merge can be seen to
        // keep them.
        mine.adLocations![AdLocationName.PlayerDeath].lastDateShown = new DateTime(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var gift = mine.notifications![NotificationName.DailyReward];
        gift.everCollected = true;
        gift.dailyCount = 1;
        var giftCompleted = gift.lastCompleted;

        var incoming = new EconomyVariableSettings("x_")
        {
            date = mine.date,
            levelTimes = new() { [1] = new List<float> { 40, 30, 20, 10, 5 }, [3] = new List<float> { 1, 2, 3 } },
            adLocations = new() { [AdLocationName.PlayerDeath] = new AdLocation(false, 5, 6, InterstitialAdType.Combined, DateTime.MinValue) },
            notifications = new() { [NotificationName.DailyReward] = new Notification(NotificationName.DailyReward, new List<TimeSpan> { TimeSpan.FromHours(12) }, 2, 40, 0, 0) },
            livesForRecord = 3,
        };
        // An equal date is not newer, so the merge is refused and nothing is taken over. Passing
        // the record to itself fails on the same rule, and null answers false instead of throwing.
        Assert.False(mine.Overwrite(incoming));
        Assert.False(mine.Overwrite(null));
        Assert.False(mine.Overwrite(mine));
        Assert.Equal(54, mine.levelTimes!.Count);

        // One tick is the smallest step a DateTime can hold, so this shows that the comparison has
        // no tolerance.
        incoming.date = mine.date.AddTicks(1);
        Assert.True(mine.Overwrite(incoming));
        Assert.Equal(incoming.date, mine.date);
        Assert.Equal(new float[] { 40, 30, 20, 10, 5 }, mine.GetTimesForLevel(1));
        Assert.Equal(54, mine.levelTimes.Count);                  // levels the copy lacks take the built-in row
        Assert.Equal(new float[] { 66, 52, 37, 25, 18 }, mine.GetTimesForLevel(2));
        Assert.Equal(new float[] { 121, 91, 60, 35, 20 }, mine.GetTimesForLevel(3));   // a row that cannot rank times is rejected
        // The settings come from the incoming copy, but lastDateShown stays at 2021 although the
        // copy holds DateTime.MinValue. Taking the copy's date would make the placement look as if
        // it had never been shown.
        var death = mine.adLocations[AdLocationName.PlayerDeath];
        Assert.Equal((false, 5, 6, InterstitialAdType.Combined, new DateTime(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            (death.enabled, death.cooldown, death.appFocusDelay, death.type, death.lastDateShown));
        // The copy names a single placement, yet three remain: what it leaves out is not removed.
        // The same holds for the four notifications below.
        Assert.Equal(3, mine.adLocations.Count);
        // The notification is updated in place, so code that already holds a reference sees the
        // new reward, limit and cooldowns.
        Assert.Same(gift, mine.notifications[NotificationName.DailyReward]);
        Assert.Equal((40, 2, TimeSpan.FromHours(12)), (gift.reward, gift.dailyLimit, gift.cooldowns.Single()));
        Assert.Equal((true, 1, giftCompleted), (gift.everCollected, gift.dailyCount, gift.lastCompleted));
        Assert.Equal(4, mine.notifications.Count);
        Assert.Equal(3, mine.livesForRecord);

        // the merged record owns its lists: changing the incoming copy changes nothing here
        incoming.levelTimes[1][0] = 99;
        incoming.notifications[NotificationName.DailyReward].cooldowns.Add(TimeSpan.FromDays(9));
        Assert.Equal(40, mine.GetTimesForLevel(1)![0]);
        Assert.Single(gift.cooldowns);
    }

    [Fact]
    public void Saving_without_level_times_leaves_the_stored_text_and_delete_removes_every_key_and_flushes()
    {
        // The first record has no level times, and saving it must leave this text alone. The
        // second key is not one that SaveToStore overwrites, so only a delete that covers
        // everything under the prefix removes it.
        TestStore.Set("kEcSettings_new_levelTimes_", "1;9,8,7,6,5");
        TestStore.Set("kEcSettings_new_levelTimes_3_4", "old layout");
        var s = new EconomyVariableSettings("kEcSettings_new_") { date = EconomyFixture.T0 };
        s.SaveToStore();
        Assert.Equal("1;9,8,7,6,5", TestStore.GetString("kEcSettings_new_levelTimes_"));

        var full = Load("kEcSettings_new_", true, out _);
        full.SaveToStore();
        Prefs.Save();
        // Shows that keys really reached the disk; without this, the check after the delete could
        // pass on a store that never held them.
        Assert.Contains(TestStore.SavedKeys(), k => k.StartsWith("kEcSettings_new_adLocations_"));
        full.DeleteFromStore();
        // No Prefs.Save comes between, so DeleteFromStore has to flush by itself.
        Assert.False(TestStore.unsaved);
        TestStore.ReloadFromDisk();
        Assert.DoesNotContain(TestStore.SavedKeys(), k => k.StartsWith("kEcSettings_new_"));
    }

    [Fact]
    public void Applying_new_settings_stores_the_merged_record_before_the_pending_one_goes()
    {
        // The built-in row for level 1 is 31, 24, 18, 12, 9, and 17.2 s beats the first three,
        // giving 3 points. For level 2, 60 s beats only the 66, giving 1.
        var e = f.StartEconomy();
        EconomyFixture.Finish(1, GameMode.Normal, 17.2f);
        EconomyFixture.Finish(2, GameMode.Normal, 60f);
        Assert.Equal((3, 1), (Economy.GetLevelData(1)!.currentPoints, Economy.GetLevelData(2)!.currentPoints));
        var gift = e.notificationsManager!.Get(NotificationName.DailyReward)!;

        // Under the new rows, 17.2 s beats 40, 30, 20 and 17.5 but not 10, so level 1 earns 4
        // points. The 60 s of level 2 beats all five values from 200 down to 80 and earns 5.
        var pending = new EconomyVariableSettings(Economy.newSettingsPrefix)
        {
            date = EconomyFixture.T0,
            levelTimes = EconomyVariableSettings.DecodeLevelTimes("1;40,30,20,17.5,10|2;200,150,100,90,80", "test"),
            notifications = new() { [NotificationName.DailyReward] = new Notification(NotificationName.DailyReward, new List<TimeSpan> { TimeSpan.FromHours(6) }, -1, 30, 0, 0) },
            livesForRecord = 8,
        };
        e.newSettings = pending;
        Economy.Save();
        Assert.True(TestStore.Has("kEcSettings_new_date_"));

        Economy.ApplyNewSettings();
        Assert.Null(e.newSettings);
        Assert.Equal(4, Economy.GetLevelData(1)!.currentPoints);   // 17.2 s now earns 4
        Assert.Equal(5, Economy.GetLevelData(2)!.currentPoints);
        Assert.Equal(8, Economy.livesForRecord);
        // The manager keeps the same object through the merge, so its reward changes to 30 without
        // a new lookup or registration.
        Assert.Same(gift, e.notificationsManager.Get(NotificationName.DailyReward));
        Assert.Equal(30, Economy.GetNotificationReward(NotificationName.DailyReward));

        // the store already holds the merged record and no pending one, without another save
        Assert.False(TestStore.unsaved);
        // Reloading straight after the call proves that ApplyNewSettings wrote to disk itself,
        // both the merged record and the removal of the pending keys.
        TestStore.ReloadFromDisk();
        Assert.DoesNotContain(TestStore.SavedKeys(), k => k.StartsWith("kEcSettings_new_"));
        var stored = Load(Economy.currentSettingsPrefix, false, out var ok);
        Assert.True(ok);
        // The merged record takes over the date of the pending one, so applying the same copy
        // again would not count as newer.
        Assert.Equal(EconomyFixture.T0, stored.date);
        Assert.Equal(new float[] { 40, 30, 20, 17.5f, 10 }, stored.GetTimesForLevel(1));
        Assert.Equal(8, stored.livesForRecord);
        Assert.Equal(30, stored.notifications![NotificationName.DailyReward].reward);
        // and the raised points with them
        Assert.True(Economy.LevelData.Decode(TestStore.GetString("kLevelData_"), out var records));
        // Points are raised in the level data, which has a key of its own, so they have to be
        // stored together with the settings that raised them.
        Assert.Equal(4, records[0].currentPoints);

        // thresholds that would lower points keep them
        e.newSettings = new EconomyVariableSettings(Economy.newSettingsPrefix)
        {
            date = EconomyFixture.T0.AddDays(1),
            levelTimes = EconomyVariableSettings.DecodeLevelTimes("1;20,15,10,5,1", "test"),
        };
        // Against 20, 15, 10, 5, 1 the best time of 17.2 s would earn only 1 point, but the 4
        // already earned stay. The new row is still in force, since 25 s now earns 0.
        Economy.ApplyNewSettings();
        Assert.Equal(4, Economy.GetLevelData(1)!.currentPoints);
        Assert.Equal(0, Economy.GetNumberOfPointsForTime(1, 25f));
    }
}
