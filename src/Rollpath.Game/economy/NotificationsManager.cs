using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Decides when each reward notification is offered, keeps the list of offered kinds the dialog shows, and
/// applies completions and dismissals. Its notification objects are those of the economy's current settings
/// record, so they are stored whenever that record is saved.
/// </summary>
public partial class NotificationsManager
{
    /// <summary>Built-in definitions; the settings record takes copies of them when it has none stored.</summary>
    public static readonly IReadOnlyDictionary<NotificationName, Notification> defaultNotifications = new Dictionary<NotificationName, Notification>
    {
        [NotificationName.DailyReward] = new(NotificationName.DailyReward, new List<TimeSpan> { TimeSpan.FromDays(1) }, -1, 25, 0, 0),
        [NotificationName.Facebook] = new(NotificationName.Facebook, new List<TimeSpan> { TimeSpan.FromDays(2), TimeSpan.FromDays(3), TimeSpan.FromDays(7) }, -1, 10, 0, 0),
        [NotificationName.Twitter] = new(NotificationName.Twitter, new List<TimeSpan> { TimeSpan.FromDays(2), TimeSpan.FromDays(3), TimeSpan.FromDays(7) }, -1, 10, 0, 0),
        [NotificationName.RewardedAd] = new(NotificationName.RewardedAd, new List<TimeSpan> { TimeSpan.FromMinutes(10), TimeSpan.FromMinutes(30), TimeSpan.FromDays(2) }, 10, 10, 0, 0),
    };

    /// <summary>Total play time a rewarded video needs before it is offered, in seconds.</summary>
    public const int rewardedAdMinPlayTime = 600;

    public Dictionary<NotificationName, Notification> notifications = new();

    /// <summary>Kinds offered in the dialog, in table order; never holds the daily gift.</summary>
    public List<NotificationName> activeNotifications = new();

    /// <summary>Takes the record's notification objects (shared with it); the active list is not touched.</summary>
    public void LoadSettings(EconomyVariableSettings? settings)
    {
        if (settings?.notifications is null) return;
        notifications = new Dictionary<NotificationName, Notification>(settings.notifications);
    }

    public Notification? Get(NotificationName name) => notifications.TryGetValue(name, out var n) ? n : null;

    public bool IsReadyAndAvailable(NotificationName name)
    {
        Log.Debug("IsReadyAndAvailable " + name);
        var n = Get(name);
        if (n is null) return false;
        switch (name)
        {
            case NotificationName.Facebook:
            case NotificationName.Twitter:
                return false;
            case NotificationName.RewardedAd:
                bool adAvailable = Economy.isRewardedAdAvailable;
                Log.Debug(name + " is ready : Economy.isRewardedAdAvailable= " + EconomyText.FormatBool(adAvailable));
                if (Economy.GetTotalPlayTime() < rewardedAdMinPlayTime || !adAvailable) return false;
                break;
        }
        return n.IsReady();
    }

    /// <summary>Rebuilds the offered list; answers whether it changed.</summary>
    public bool RefreshActiveNotifications()
    {
        var previous = new List<NotificationName>(activeNotifications);
        activeNotifications.Clear();
        bool changed = false;
        foreach (var (name, n) in notifications)
        {
            if (n.available)
            {
                if (name == NotificationName.DailyReward) continue;
                if (name == NotificationName.RewardedAd)
                {
                    if (Economy.isRewardedAdAvailable) activeNotifications.Add(name);
                    if (!previous.Contains(name)) changed = true;
                }
                else if (!activeNotifications.Contains(name))
                {
                    activeNotifications.Add(name);
                    if (!previous.Contains(name)) changed = true;
                }
            }
            else if (IsReadyAndAvailable(name))
            {
                n.available = true;
                if (name != NotificationName.DailyReward && !activeNotifications.Contains(name))
                {
                    activeNotifications.Add(name);
                    if (!previous.Contains(name)) changed = true;
                }
                n.everAvailable = true;
            }
        }
        return changed || previous.Count != activeNotifications.Count;
    }

    /// <summary>The badge number: the offered kinds plus one when the daily gift is ready (which marks it offered).</summary>
    public int GetActiveNotificationsCount()
    {
        int count = activeNotifications.Count;
        var gift = Get(NotificationName.DailyReward);
        if (gift is not null && gift.IsReady())
        {
            gift.available = true;
            gift.everAvailable = true;
            count++;
        }
        return count;
    }

    /// <summary>Restarts every notification whose last completion lies in the future (clock set back); answers whether any did.</summary>
    public bool CheckForCheating()
    {
        var now = EconomyClocks.utcNow;
        bool any = false;
        foreach (var n in notifications.Values)
        {
            if (n.lastCompleted <= now) continue;
            n.available = false;
            n.lastCompleted = now;
            n.everCheated = true;
            any = true;
        }
        return any;
    }

    /// <summary>Whether a completion may pay now: the kind is offered and its cooldown and daily limit allow it.</summary>
    public bool CanComplete(NotificationName name)
    {
        var n = Get(name);
        return n is not null && n.available && n.IsReady();
    }

    public void Complete(NotificationName name)
    {
        var n = Get(name);
        if (n is null) return;
        n.Complete();
        activeNotifications.Remove(name);
        n.everCollected = true;
    }

    public void Dismiss(NotificationName name)
    {
        var n = Get(name);
        if (n is null) return;
        n.Dismiss();
        activeNotifications.Remove(name);
        if (n.currentCooldown == 1) n.everClosedOnce = true;
        if (n.currentCooldown == 2) n.everClosedTwice = true;
    }

    public int GetRemainingSeconds(NotificationName name) => Get(name)?.GetRemainingSeconds() ?? -1;

    public int GetReward(NotificationName name) => Get(name)?.reward ?? 0;
}
