/*
 * These tests drive notification cooldowns, rewards, resets after clock changes and the stored
 * text form through the static Economy calls and through Notification objects directly. Every test
 * builds an EconomyFixture, and those about waiting move its f.utc clock instead of sleeping, so
 * exact seconds can be asserted. The constructor hooks a static event that outlives the test
 * object, and Dispose must unhook it before the fixture goes, or later tests would keep calling a
 * finished instance.
 */
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game.Tests;

public class NotificationsTests : IDisposable
{
    readonly EconomyFixture f = new();
    /// <summary>
    /// Starts at 0 for every test, because xUnit builds a new instance of the class for each test
    /// case.
    /// </summary>
    int changedEvents;

    public NotificationsTests() => Economy.ActiveNotificationsChangedEvent += OnChanged;

    void OnChanged() => changedEvents++;

    public void Dispose()
    {
        Economy.ActiveNotificationsChangedEvent -= OnChanged;
        f.Dispose();
    }

    const NotificationName Gift = NotificationName.DailyReward;

    /// <summary>
    /// The first gift comes 900 s after the start, later ones a full day after the last collection.
    /// Lives go 100, 125, 150, and the attempts made too early or repeated leave them unchanged.
    /// </summary>
    [Fact]
    public void The_daily_gift_counts_down_on_a_moved_clock_and_pays_once()
    {
        var e = f.StartEconomy();
        Assert.Equal(900, Economy.GetNotificationRemainingSeconds(Gift));
        // Stops one second short of the 15 minutes, so the last unready second is checked before
        // the first ready one.
        f.utc.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
        Assert.False(Economy.IsNotificationReadyAndAvailable(Gift));
        Assert.Equal(1, Economy.GetNotificationRemainingSeconds(Gift));
        Assert.Equal(0, Economy.GetActiveNotificationsCount());

        // collecting before it is ready pays nothing
        Economy.CompleteNotification(Gift);
        Assert.Equal(100, Economy.lives);

        f.utc.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Economy.IsNotificationReadyAndAvailable(Gift));
        Assert.Equal(1, Economy.GetActiveNotificationsCount());   // the badge counts the gift, the list stays empty
        Assert.Empty(Economy.GetActiveNotifications()!);

        // Kept so that the later jump lands exactly 24 hours after the collection, whatever was
        // advanced in between.
        var collected = f.utc.utcNow;
        Economy.CompleteNotification(Gift);
        Assert.Equal(125, Economy.lives);
        Assert.Equal((25, 25), (e._totalLivesRewarded, e.livesRewardedPerPlayTime));
        // The completion above restarted the wait, so a second call at the same instant has
        // nothing to pay.
        Economy.CompleteNotification(Gift);
        Assert.Equal(125, Economy.lives);

        Assert.Equal(86400, Economy.GetNotificationRemainingSeconds(Gift));
        f.utc.Advance(TimeSpan.FromHours(23));
        // 86400 s less 23 hours (82800 s) leaves 3600 s.
        Assert.Equal(3600, Economy.GetNotificationRemainingSeconds(Gift));
        Assert.False(Economy.IsNotificationReadyAndAvailable(Gift));
        f.utc.utcNow = collected.AddDays(1);
        Assert.Equal(0, Economy.GetNotificationRemainingSeconds(Gift));
        Assert.Equal(1, Economy.GetActiveNotificationsCount());
        Economy.CompleteNotification(Gift);
        Assert.Equal(150, Economy.lives);

        // the completion saved at once
        TestStore.ReloadFromDisk();
        Assert.Equal(150, TestStore.GetInt("kLives"));
        // The semicolons on both sides make this match a whole field, so neither the reward of 25
        // nor a digit inside the date can satisfy it.
        Assert.Contains(";1;", TestStore.GetString("kEcSettings_notifications_DailyReward")!);
    }

    /// <summary>
    /// Collecting on a clock set one day ahead and then turning it back must not open a second
    /// payment. Lives stay at 125 through three further attempts: before the clock check, right
    /// after it, and once the clock has gone forward again.
    /// </summary>
    [Fact]
    public void A_clock_moved_forward_and_back_does_not_pay_twice()
    {
        var e = f.StartEconomy();
        f.utc.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, Economy.GetActiveNotificationsCount());
        Economy.CompleteNotification(Gift);
        Assert.Equal(125, Economy.lives);

        // back to the first day: the last completion lies in the future
        f.utc.utcNow = EconomyFixture.T0.AddMinutes(20);
        Assert.Equal(0, Economy.GetActiveNotificationsCount());
        Economy.CompleteNotification(Gift);
        // Leaving and resuming the application is what runs the clock check here. It replaces the
        // future completion date with the present time and marks the gift, so the day's wait
        // starts over from this moment.
        f.host.engine.RaiseApplicationPause(true);
        f.host.engine.RaiseApplicationPause(false);
        var gift = e.notificationsManager!.Get(Gift)!;
        Assert.True(gift.everCheated);
        Assert.Equal(f.utc.utcNow, gift.lastCompleted);
        Economy.CompleteNotification(Gift);
        Assert.Equal(125, Economy.lives);

        // forward again to the moment the gift was collected: still waiting a full day from the check
        f.utc.utcNow = EconomyFixture.T0.AddDays(1).AddMinutes(1);
        Economy.CompleteNotification(Gift);
        Assert.Equal(125, Economy.lives);
        // The check set the last completion to T0 + 20 min, so the gift is due at T0 + 1 day + 20
        // min. The clock stands at T0 + 1 day + 1 min, which leaves 19 minutes.
        Assert.Equal(19 * 60, Economy.GetNotificationRemainingSeconds(Gift));
    }

    /// <summary>
    /// A refresh returns true and raises the event only when the active list differs from the
    /// previous one. The clock check changes the notification itself, and the next refresh then
    /// finds and reports the shorter list.
    /// </summary>
    [Fact]
    public void The_clock_check_resets_future_completions_and_the_refresh_reports_the_change()
    {
        var e = f.StartEconomy();
        var m = e.notificationsManager!;
        var fb = m.Get(NotificationName.Facebook)!;
        fb.available = true;
        Assert.True(Economy.RefreshActiveNotifications());
        Assert.Equal(new[] { NotificationName.Facebook }, Economy.GetActiveNotifications());
        Assert.Equal(1, changedEvents);
        // Nothing changed since the last refresh, so it answers false and the event count stays at
        // 1.
        Assert.False(Economy.RefreshActiveNotifications());

        fb.lastCompleted = f.utc.utcNow.AddHours(1);
        Assert.True(m.CheckForCheating());
        Assert.Equal((false, true, f.utc.utcNow), (fb.available, fb.everCheated, fb.lastCompleted));
        // The first check pulled the date back to now, so no completion lies in the future any
        // more and a repeat finds nothing.
        Assert.False(m.CheckForCheating());
        Assert.True(Economy.RefreshActiveNotifications());
        Assert.Empty(Economy.GetActiveNotifications()!);
        Assert.Equal(2, changedEvents);
    }

    /// <summary>
    /// Two separate limits are followed here: a count of completions that starts over with the UTC
    /// date, and a cooldown step that moves on at each dismissal.
    /// </summary>
    [Fact]
    public void The_video_reward_keeps_a_daily_count_and_steps_its_cooldown_on_dismissals()
    {
        var e = f.StartEconomy();
        var m = e.notificationsManager!;
        var video = m.Get(NotificationName.RewardedAd)!;
        Assert.False(m.IsReadyAndAvailable(NotificationName.RewardedAd));   // no video and under 600 s of play
        // IsReady looks at the notification's own waiting rules, while the manager's check above
        // also needs a video and enough play time.
        Assert.True(video.IsReady());

        // One o'clock leaves room to advance 22 hours within the same date; one more hour then
        // reaches midnight.
        f.utc.utcNow = new DateTime(2024, 3, 11, 1, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 10; i++)
        {
            // Clearing the date makes the cooldown count as over, so ten completions fit into a
            // single moment.
            video.lastCompleted = DateTime.MinValue;
            video.Complete();
        }
        Assert.Equal(10, video.dailyCount);
        f.utc.Advance(TimeSpan.FromHours(22));
        // It is 23:00 on the same day: the ten completions still block the reward, however long
        // ago the last one was.
        Assert.False(video.IsReady());
        f.utc.Advance(TimeSpan.FromHours(1));
        Assert.True(video.IsReady());
        Assert.Equal(0, video.dailyCount);

        var waits = new List<TimeSpan>();
        for (int i = 0; i < 3; i++)
        {
            // Each dismissal moves one step along the list, and past the last step it wraps: 30
            // minutes, 2 days, then back to the first entry of 10 minutes.
            m.Dismiss(NotificationName.RewardedAd);
            waits.Add(video.GetCooldown());
            if (i == 0) Assert.True(video.everClosedOnce && !video.everClosedTwice);
        }
        Assert.Equal(new[] { TimeSpan.FromMinutes(30), TimeSpan.FromDays(2), TimeSpan.FromMinutes(10) }, waits);
        Assert.True(video.everClosedTwice);

        // a shorter cooldown list after new settings: a step past its end is step 0
        video.currentCooldown = 2;
        video.cooldowns = new List<TimeSpan> { TimeSpan.FromMinutes(5) };
        Assert.Equal(TimeSpan.FromMinutes(5), video.GetCooldown());
        // Called for its effect on the stored step, which has to be 0 afterwards instead of 2.
        video.IsReady();
        Assert.Equal(0, video.currentCooldown);
    }

    /// <summary>
    /// Extreme dates must neither throw nor wrap round. From DateTime.MinValue the due time lies
    /// tens of billions of seconds back, beyond an int, so the result is held at int.MinValue. One
    /// day before DateTime.MaxValue plus a 2-day cooldown passes the end of DateTime, and the
    /// result is held at int.MaxValue.
    /// </summary>
    [Fact]
    public void Remaining_seconds_stay_in_range_for_any_stored_date()
    {
        f.StartEconomy();
        var n = new Notification(NotificationName.RewardedAd, new List<TimeSpan> { TimeSpan.FromDays(2) }, 0, 1, 0, 0);
        Assert.Equal(int.MinValue, n.GetRemainingSeconds());
        Assert.True(n.IsReady());
        n.lastCompleted = DateTime.MaxValue.AddDays(-1);
        Assert.Equal(int.MaxValue, n.GetRemainingSeconds());
        Assert.False(n.IsReady());
        // With no cooldowns there is nothing to wait for, so even a last completion in the far
        // future leaves it ready.
        n.cooldowns.Clear();
        Assert.Equal(0, n.GetRemainingSeconds());
        Assert.True(n.IsReady());
    }

    /// <summary>
    /// The gift is still offered and marked as collected, but lives stay at 100 instead of falling
    /// to 50.
    /// </summary>
    [Fact]
    public void A_negative_reward_pays_nothing()
    {
        var e = f.StartEconomy();
        var gift = e.notificationsManager!.Get(Gift)!;
        gift.reward = -50;
        f.utc.Advance(TimeSpan.FromHours(1));
        Assert.Equal(1, Economy.GetActiveNotificationsCount());
        Economy.CompleteNotification(Gift);
        Assert.Equal(100, Economy.lives);
        Assert.True(gift.everCollected);
    }

    /// <summary>
    /// Fields are joined by semicolons and cooldowns by a bar, each as days, hours, minutes,
    /// seconds and, only when present, milliseconds. The running culture must not affect numbers or
    /// dates, or a text saved under one language would fail to load under another.
    /// </summary>
    [Theory]
    [MemberData(nameof(CodecTests.Cultures), MemberType = typeof(CodecTests))]
    public void A_notification_text_round_trips_in_every_culture(string culture)
    {
        using var c = new CultureScope(culture);
        var n = new Notification(NotificationName.RewardedAd, new List<TimeSpan> { TimeSpan.FromMinutes(10), new TimeSpan(1, 2, 3, 4, 500) }, 10, 12, 1, 4)
        {
            available = true, lastCompleted = new DateTime(2024, 1, 31, 23, 59, 59, 999, DateTimeKind.Utc), everAvailable = true, everCheated = true,
        };
        var text = n.Encode();
        Assert.Equal("RewardedAd;0,0,10,0|1,2,3,4,500;10;12;True;1;4;2024-01-31T23:59:59.9990000Z;True;False;False;False;True", text);
        // Starts from an empty notification, so whatever the second encoding shows must have come
        // from the text.
        var back = new Notification();
        Assert.True(back.Decode(text));
        Assert.Equal(text, back.Encode());
        Assert.Equal(DateTimeKind.Utc, back.lastCompleted.Kind);
    }

    /// <summary>
    /// The first four fields are required, and a later field that is present must parse: an empty
    /// date fails rather than counting as missing. The name may be a number, as 1 is DailyReward.
    /// Enum parsing by itself would also accept a comma list or an undefined number such as 9, so
    /// those two cases pin that Decode refuses them.
    /// </summary>
    [Theory]
    [InlineData("DailyReward;1,0,0,0;-1;25", true, null)]
    [InlineData("1;1,0,0,0;-1;25;true;0;2", true, null)]
    [InlineData("", false, "Notification->Decode : encoded is empty")]
    [InlineData("DailyReward;1,0,0,0", false, "Notification->Decode : mandatory value not found at index 2")]
    [InlineData("Daily;1,0,0,0;-1;25", false, "Notification->Decode : could not decode name")]
    [InlineData("DailyReward, Facebook;1,0,0,0;-1;25", false, "Notification->Decode : could not decode name")]
    [InlineData("9;1,0,0,0;-1;25", false, "Notification->Decode : could not decode name")]
    [InlineData("DailyReward;1,0,0;-1;25", false, "Notification->Decode : could not decode cooldowns")]
    [InlineData("DailyReward;1,0,0,0;-1.5;25", false, "Notification->Decode : could not decode dailyLimit")]
    [InlineData("DailyReward;1,0,0,0;-1;lots", false, "Notification->Decode : could not decode reward")]
    [InlineData("DailyReward;1,0,0,0;-1;25;yes", false, "Notification->Decode : could not decode available")]
    [InlineData("DailyReward;1,0,0,0;-1;25;False;0;0;31/02/2024;False", false, "Notification->Decode : could not decode lastCompleted")]
    [InlineData("DailyReward;1,0,0,0;-1;25;False;0;0;;False", false, "Notification->Decode : could not decode lastCompleted")]
    [InlineData("DailyReward;1,0,0,0;-1;25;False;0;0;2024-01-01T00:00:00Z;False;False;False;False;maybe", false, "Notification->Decode : could not decode everCheated")]
    public void Notification_texts_decode_or_fail_with_their_message(string text, bool ok, string? message)
    {
        using var log = Log.Capture();
        var n = new Notification { dailyCount = 7 };
        Assert.Equal(ok, n.Decode(text));
        if (message is not null) Assert.True(log.Contains(message), string.Join("\n", log.Texts));
        // After a failure only the return value and the log line are checked, so the object's
        // contents are not promised.
        if (ok)
        {
            Assert.Equal((NotificationName.DailyReward, 25), (n.name, n.reward));
            Assert.Equal(TimeSpan.FromDays(1), n.cooldowns.Single());
        }
    }

    /// <summary>
    /// Decode writes only the fields it finds. This text ends after the fifth, so the count of 7
    /// and the collected flag survive.
    /// </summary>
    [Fact]
    public void Optional_fields_missing_from_the_text_keep_their_values()
    {
        var n = new Notification { dailyCount = 7, everCollected = true };
        Assert.True(n.Decode("DailyReward;1,0,0,0;-1;25;True"));
        Assert.Equal((true, 7, true), (n.available, n.dailyCount, n.everCollected));
    }
}
