using Rollpath.Engine;
using static Rollpath.Game.NotificationsManager;

namespace Rollpath.Game;

public delegate void NotificationsEventHandler();

public partial class Economy
{
    /// <summary>Raised when a refresh changed the offered notifications.</summary>
    public static event NotificationsEventHandler? ActiveNotificationsChangedEvent;

    public static void FireActiveNotificationsChangedEvent() =>
        RaiseEach(ActiveNotificationsChangedEvent, h => ((NotificationsEventHandler)h)(), nameof(ActiveNotificationsChangedEvent));

    /// <summary>Whether a rewarded video can be shown now (needs the advertising manager).</summary>
    public static bool isRewardedAdAvailable => live?.adManager?.CanShowRewardedAd() ?? false;

    public static AdManager? GetAdManager() => live?.adManager;

    /// <summary>Creates the notifications manager on the current settings, checks the clock and refreshes the offers.</summary>
    public void InitNotifications()
    {
        if (notificationsManager is not null) return;
        notificationsManager = new NotificationsManager();
        notificationsManager.LoadSettings(currentSettings);
        notificationsManager.CheckForCheating();
        RefreshActiveNotifications();
    }

    public static bool IsNotificationReadyAndAvailable(NotificationName name) =>
        live?.notificationsManager?.IsReadyAndAvailable(name) ?? false;

    /// <summary>
    /// Pays a notification's reward in lives, completes it and saves. Only an offered notification whose
    /// cooldown and daily limit allow it is paid, so a repeated call or a clock moved back pays nothing.
    /// </summary>
    public static void CompleteNotification(NotificationName name)
    {
        var e = live;
        var m = e?.notificationsManager;
        if (e is null || m is null) return;
        if (!m.CanComplete(name))
        {
            Log.Info("CompleteNotification: " + name + " is not ready and available; nothing paid");
            return;
        }
        int reward = m.GetReward(name);
        if (reward > 0)
        {
            e.AddLivesI(reward);
            e._totalLivesRewarded += reward;
            e.livesRewardedPerPlayTime += reward;
        }
        else if (reward < 0)
        {
            Log.Warning("CompleteNotification: " + name + " has a negative reward " + reward + "; nothing paid");
        }
        m.Complete(name);
        e.SaveInfoToStore();
    }

    public static int GetNotificationReward(NotificationName name) => live?.notificationsManager?.GetReward(name) ?? 0;

    public static void DismissNotification(NotificationName name) => live?.notificationsManager?.Dismiss(name);

    public static int GetNotificationRemainingSeconds(NotificationName name) =>
        live?.notificationsManager?.GetRemainingSeconds(name) ?? -1;

    public static bool RefreshActiveNotifications()
    {
        var m = live?.notificationsManager;
        if (m is null || !m.RefreshActiveNotifications()) return false;
        FireActiveNotificationsChangedEvent();
        return true;
    }

    public static int GetActiveNotificationsCount() => live?.notificationsManager?.GetActiveNotificationsCount() ?? 0;

    public static List<NotificationName>? GetActiveNotifications() => live?.notificationsManager?.activeNotifications;

    /// <summary>Platform hook: clears the application badge. Nothing to do on the desktop.</summary>
    public static void ResetOSNotificationBadgeIcon() { }

    /// <summary>Platform hook: a reminder when the daily gift can be collected again. Nothing to do on the desktop.</summary>
    public static void ScheduleOSNotificationForDailyReward() { }

    // ---- applying new settings ----

    /// <summary>
    /// Merges the pending settings into the current ones (when strictly newer), stores the current record, then
    /// removes the pending one, raises the level points under the thresholds in force and reloads the managers.
    /// </summary>
    public static void ApplyNewSettings() => live?.ApplyNewSettingsI();

    public void ApplyNewSettingsI()
    {
        currentSettings ??= new EconomyVariableSettings(currentSettingsPrefix);
        currentSettings.Overwrite(newSettings);
        bool raised = RecalculatePoints();
        // the raised points go into the store with the settings that earned them (a kill after this loses nothing)
        if (raised && infoLoaded) UserPrefs.setString(kLevelData, LevelData.Encode(userLevelData));
        if (newSettings is not null)
        {
            // the merged current record reaches the store before the pending record's keys are removed,
            // and all these changes go out with the one flush of the delete
            currentSettings.SaveToStore();
            newSettings.DeleteFromStore();
            newSettings = null;
        }
        else if (raised && infoLoaded) UserPrefs.Save();
        adManager?.LoadSettings(currentSettings);
        notificationsManager?.LoadSettings(currentSettings);
    }

    /// <summary>Raises each level's points to what its record earns under the current thresholds; points never fall.</summary>
    /// <returns>Whether any level's points rose.</returns>
    public bool RecalculatePoints()
    {
        bool raised = false;
        for (int i = 0; i < userLevelData.Length; i++)
        {
            var d = userLevelData[i];
            int p = GetNumberOfPointsForTimeI(i + 1, d.record, currentSettings);
            if (p > d.currentPoints) { d.currentPoints = p; raised = true; }
        }
        return raised;
    }
}
