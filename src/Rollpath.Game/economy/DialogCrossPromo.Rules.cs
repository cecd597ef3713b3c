using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The cross-promotion dialog's showing rules and counters. The dialog itself (on the dialog base) is built
/// with the menus; its enable handler calls <see cref="RecordShown"/>.
/// </summary>
public partial class DialogCrossPromo
{
    public const string ppKeyShownCountBeforeAction = "CrossPromoShownCountBeforeAction";
    public const string ppKeyShownCountAfterAction = "CrossPromoShownCountAfterAction";
    public const string ppKeyLastShown = "CrossPromoLastShown";
    public const string ppKeyActionTaken = "CrossPromoActionTaken";

    public static readonly TimeSpan shortInterval = TimeSpan.FromDays(1);
    public static readonly TimeSpan longInterval = TimeSpan.FromDays(3);
    /// <summary>Showings before the link was followed that use the short interval.</summary>
    public const int shortIntervalShowings = 4;

    public static int GetShownCountBeforeAction() => UserPrefs.getInt(ppKeyShownCountBeforeAction, 0);
    public static int GetShownCountAfterAction() => UserPrefs.getInt(ppKeyShownCountAfterAction, 0);

    /// <summary>The last showing, or a year ago when it was never shown.</summary>
    public static DateTime GetLastShown()
    {
        var yearAgo = EconomyClocks.utcNow.AddYears(-1);
        return UserPrefs.HasKey(ppKeyLastShown) ? EconomyStore.GetDate(ppKeyLastShown, yearAgo) : yearAgo;
    }

    public static bool WasActionTaken() => UserPrefs.getBool(ppKeyActionTaken, false);

    /// <summary>Marks the link as followed, saves, then opens the promoted game's page.</summary>
    public static void TakeAction(Action<bool>? onResult = null)
    {
        UserPrefs.setBool(ppKeyActionTaken, true);
        if (Economy.hasInstance) Economy.Save();
        else UserPrefs.Save();
        GameLinks.Open(RemoteVariables.crossPromoURL_android, "cross-promotion", onResult);
    }

    /// <summary>
    /// At most once a day for the first four showings, then every three days; once the link was followed,
    /// one more showing three days after the last, then never.
    /// </summary>
    public static bool WillShow()
    {
        TimeSpan interval;
        if (WasActionTaken())
        {
            if (GetShownCountAfterAction() >= 1) return false;
            interval = longInterval;
        }
        else interval = GetShownCountBeforeAction() < shortIntervalShowings ? shortInterval : longInterval;
        return EconomyClocks.utcNow.Ticks > AskForRating.SafeAdd(GetLastShown(), interval).Ticks;
    }

    /// <summary>The bookkeeping of a showing: stores now as the last showing and counts it before or after the action.</summary>
    public static void RecordShown()
    {
        EconomyStore.SetDate(ppKeyLastShown, EconomyClocks.utcNow);
        var key = WasActionTaken() ? ppKeyShownCountAfterAction : ppKeyShownCountBeforeAction;
        UserPrefs.setInt(key, UserPrefs.getInt(key, 0) + 1);
    }
}
