using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The rating prompt's rules over three preference keys: never again once the player rated or declined;
/// otherwise at most once every 48 hours. Dates are UTC and compared by their ticks.
/// </summary>
public static class AskForRating
{
    public const string askForRatingKeyLastShown = "AskForRatingLastShown";
    public const string askForRatingKeyDidRate = "AskForRatingDidRate";
    public const string askForRatingKeyDontAksMeAgain = "AskForRatingDontAksMeAgain";

    public static readonly TimeSpan askInterval = TimeSpan.FromHours(48);

    /// <summary>Whether the prompt may show now; never while no store link is set (its Rate could not count).</summary>
    public static bool CanAskForRating()
    {
        if (RateLink().Trim().Length == 0) return false;
        if (DontAskMeAgain() || DidRate()) return false;
        if (!DidShowBefore()) return true;
        return EconomyClocks.utcNow.Ticks > SafeAdd(GetLastShown(), askInterval).Ticks;
    }

    public static void DidShowDialogNow() => EconomyStore.SetDate(askForRatingKeyLastShown, EconomyClocks.utcNow);

    /// <summary>
    /// With the internet reachable, opens the store page; the player counts as having rated (stored and
    /// flushed) only once the link actually opened. <paramref name="onResult"/> learns whether it did.
    /// </summary>
    public static void RateApp(Action<bool>? onResult = null)
    {
        if (!PlatformServices.reachability.isInternetReachable)
        {
            Log.Info("AskForRating: no internet; the store page is not opened");
            onResult?.Invoke(false);
            return;
        }
        GameLinks.Open(RateLink(), "store", opened =>
        {
            if (opened)
            {
                UserPrefs.setBool(askForRatingKeyDidRate, true);
                UserPrefs.Save();
            }
            onResult?.Invoke(opened);
        });
    }

    public static void SetDontAksMeAgain()
    {
        UserPrefs.setBool(askForRatingKeyDontAksMeAgain, true);
        UserPrefs.Save();
    }

    static DateTime GetLastShown()
    {
        var yearAgo = EconomyClocks.utcNow.AddYears(-1);
        return DidShowBefore() ? EconomyStore.GetDate(askForRatingKeyLastShown, yearAgo) : yearAgo;
    }

    static bool DidShowBefore() => UserPrefs.HasKey(askForRatingKeyLastShown);
    static bool DidRate() => UserPrefs.getBool(askForRatingKeyDidRate, false);
    static bool DontAskMeAgain() => UserPrefs.getBool(askForRatingKeyDontAksMeAgain, false);

    /// <summary>The store's own rating link.</summary>
    static string getRateURL() => "market://details?id=" + GameLinks.storeAppId.value;

    /// <summary>The store's own link where the platform opens that scheme and the identifier is set, else the store page on the web.</summary>
    internal static string RateLink() =>
        PlatformServices.urlOpener.storeScheme == "market" && GameLinks.storeAppId.value.Length > 0 ? getRateURL() : GameLinks.storePageUrl.value;

    internal static DateTime SafeAdd(DateTime d, TimeSpan span) =>
        new(Math.Clamp(d.Ticks + span.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
}
