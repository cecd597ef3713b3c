/*
 * Tests three player-facing prompts: the values taken from remote settings, the request to rate
 * the game and the cross-promotion dialog. A test writes settings and remote values through the
 * shared fixture, moves the manual UTC clock, calls the static game classes and then reads back
 * their state, the links handed to the fake opener and the preference store. Platform answers come
 * back through the dispatcher or by hand, so a frame has to be stepped, or the answer given,
 * before a result is checked. Reloading the store from disk separates values that were flushed
 * from values held only in memory.
 */
using Rollpath.Engine;

namespace Rollpath.Game.Tests.Services;

public sealed class PromptTests : IDisposable
{
    readonly ServicesFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Asks for the rating page and returns the reported result. The fake opener posts its answer
    /// instead of calling back at once, so one frame is stepped before the variable is read. Null
    /// means that no answer arrived, which fails both Assert.True and Assert.False.
    /// </summary>
    bool? Rate()
    {
        bool? opened = null;
        AskForRating.RateApp(r => opened = r);
        f.host.Step();
        return opened;
    }

    // ---- remote variables ----

    [Fact]
    public void Remote_values_replace_the_defaults_on_every_update()
    {
        f.SetSetting("crossPromoUrlAndroid", "https://promo.example/android");
        // The defaults are read from the settings when the statics are reset, so the new fallback
        // link shows only after this call.
        RemoteVariables.ResetStatics();
        Assert.Equal("Find Out More", RemoteVariables.crossPromoButtonLabel);
        Assert.Equal(11, RemoteVariables.crossPromoThresholdLevel);
        Assert.Equal("https://promo.example/android", RemoteVariables.crossPromoURL_android);
        Assert.Equal("", RemoteVariables.crossPromoURL);
        Assert.Equal("rewardedVideo", RemoteVariables.xiaomiAdsRewardedVideoPlacementId);
        Assert.Equal("video", RemoteVariables.xiaomiAdsVideoPlacementId);

        // Setting a remote value changes nothing by itself; NotifyUpdated is what copies the
        // values into the static fields.
        f.remote.Set("crossPromoButtonLabel", "Play it now");
        f.remote.Set("crossPromoThresholdLevel", 20);
        f.remote.Set("crossPromoURL_android", "https://promo.example/new");
        f.remote.Set("xiaomiAdsGameId", "game-7");
        Assert.Equal("Find Out More", RemoteVariables.crossPromoButtonLabel); // not before the update
        f.remote.NotifyUpdated();
        Assert.Equal("Play it now", RemoteVariables.crossPromoButtonLabel);
        Assert.Equal(20, RemoteVariables.crossPromoThresholdLevel);
        Assert.Equal("https://promo.example/new", RemoteVariables.crossPromoURL_android);
        Assert.Equal("game-7", RemoteVariables.xiaomiAdsGameId);

        // An update with no remote values has to bring the defaults back. If it only overwrote the
        // keys that are present, the label would stay at "Play it now".
        f.remote.Clear();
        f.remote.NotifyUpdated();
        Assert.Equal("Find Out More", RemoteVariables.crossPromoButtonLabel);
        Assert.Equal("https://promo.example/android", RemoteVariables.crossPromoURL_android);
    }

    [Theory]
    [InlineData("javascript:alert(1)", null, false)]
    [InlineData("http://promo.example/x", null, false)]
    [InlineData("file:///etc/passwd", null, false)]
    [InlineData("intent://x#Intent;end", "market", false)]
    [InlineData("market://details?id=other", null, false)]
    [InlineData("market://details?id=other", "market", true)]
    [InlineData("https://promo.example/x", null, true)]
    public void A_remote_link_must_be_https_or_the_platform_stores_scheme(string link, string? storeScheme, bool taken)
    {
        // The fallback differs from each tested link, so the final comparison shows which of the
        // two was taken. No reset is needed here, because the update below also reads the default
        // again.
        f.SetSetting("crossPromoUrlAndroid", "https://promo.example/default");
        // The same market link is refused with a null scheme and taken with "market", so the
        // decision depends on the platform's opener and not on the link alone.
        f.opener.storeScheme = storeScheme;
        f.remote.Set("crossPromoURL_android", link);
        // A threshold of -4 is out of range and must leave the default of 11, whether or not the
        // link in the same update is accepted.
        f.remote.Set("crossPromoThresholdLevel", -4);
        f.remote.NotifyUpdated();
        Assert.Equal(taken ? link : "https://promo.example/default", RemoteVariables.crossPromoURL_android);
        Assert.Equal(11, RemoteVariables.crossPromoThresholdLevel);
    }

    // ---- rating prompt ----

    [Fact]
    public void The_rating_prompt_returns_48_hours_after_it_was_shown_and_never_shows_without_a_store_link()
    {
        // No store page has been set yet, so there is nothing to open and the prompt stays hidden
        // even though it was never shown before.
        Assert.False(AskForRating.CanAskForRating());
        f.SetSetting("storePageUrl", "https://store.example/rollpath");
        Assert.True(AskForRating.CanAskForRating());
        AskForRating.DidShowDialogNow();
        Assert.False(AskForRating.CanAskForRating());
        f.utc.Advance(TimeSpan.FromHours(48));
        // The wait must be exceeded, not just reached: at exactly 48 hours the prompt is still
        // hidden, and one second later it returns.
        Assert.False(AskForRating.CanAskForRating());
        f.utc.Advance(TimeSpan.FromSeconds(1));
        Assert.True(AskForRating.CanAskForRating());
        // The stored date is still the fixture's start time, so the checks made while the clock
        // moved did not rewrite it.
        Assert.Equal(EconomyText.FormatDate(EconomyFixture.T0), TestStore.GetString("AskForRatingLastShown"));
    }

    [Fact]
    public void Rating_without_internet_stores_nothing_and_the_prompt_comes_back()
    {
        f.SetSetting("storePageUrl", "https://store.example/rollpath");
        f.reach.isInternetReachable = false;
        // The prompt is marked as shown before the failed attempt, so the 48-hour wait applies,
        // and 49 hours later it must be over.
        AskForRating.DidShowDialogNow();
        Assert.False(Rate());
        Assert.Empty(f.opener.opened);
        Assert.False(TestStore.Has("AskForRatingDidRate"));
        f.utc.Advance(TimeSpan.FromHours(49));
        Assert.True(AskForRating.CanAskForRating());
    }

    [Fact]
    public void The_player_counts_as_rated_only_once_the_store_page_opened()
    {
        f.SetSetting("storePageUrl", "https://store.example/rollpath");
        // The opener receives the link but reports failure. That must neither mark the player as
        // rated nor start a waiting time, so the prompt may come up again at once.
        f.opener.opens = false;
        Assert.False(Rate());
        Assert.Equal("https://store.example/rollpath", Assert.Single(f.opener.opened));
        Assert.False(TestStore.Has("AskForRatingDidRate"));
        Assert.True(AskForRating.CanAskForRating());

        f.opener.opens = null; // the platform has not answered yet
        AskForRating.RateApp();
        f.host.Step();
        Assert.False(TestStore.Has("AskForRatingDidRate"));
        // The mark is written inside the opener's answer, after RateApp has long returned.
        // Reloading from disk then drops anything that was not flushed, so the value 1 proves that
        // it was saved.
        f.opener.Answer(true);
        TestStore.ReloadFromDisk(); // flushed
        Assert.Equal(1, TestStore.GetInt("AskForRatingDidRate"));
        // 400 days is far beyond the 48-hour wait, so it is the rated mark that holds the prompt
        // back here.
        f.utc.Advance(TimeSpan.FromDays(400));
        Assert.False(AskForRating.CanAskForRating());
    }

    [Theory]
    [InlineData(null, "id.rollpath", "https://store.example/rollpath")]
    [InlineData("market", "id.rollpath", "market://details?id=id.rollpath")]
    [InlineData("market", "", "https://store.example/rollpath")]
    public void The_rating_link_is_the_stores_own_where_the_platform_has_it(string? scheme, string appId, string link)
    {
        f.SetSetting("storePageUrl", "https://store.example/rollpath");
        f.SetSetting("storeAppId", appId);
        f.opener.storeScheme = scheme;
        Assert.True(Rate());
        Assert.Equal(link, Assert.Single(f.opener.opened));
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://store.example/rollpath")]
    [InlineData("javascript:alert(1)")]
    public void A_store_link_that_is_missing_or_not_https_is_not_opened_and_nothing_is_stored(string link)
    {
        f.SetSetting("storePageUrl", link);
        // Rate must return false and not null, so the caller is told of the failure even when no
        // link was opened.
        Assert.False(Rate());
        Assert.Empty(f.opener.opened);
        Assert.False(TestStore.Has("AskForRatingDidRate"));
    }

    [Fact]
    public void Never_again_means_never()
    {
        f.SetSetting("storePageUrl", "https://store.example/rollpath");
        AskForRating.SetDontAksMeAgain();
        // The refusal must survive a restart, so it is read back from disk before the clock is
        // moved.
        TestStore.ReloadFromDisk();
        Assert.False(AskForRating.CanAskForRating());
        f.utc.Advance(TimeSpan.FromDays(1000));
        Assert.False(AskForRating.CanAskForRating());
    }

    // ---- cross-promotion ----

    [Fact]
    public void Cross_promotion_shows_daily_for_four_showings_then_every_three_days()
    {
        Assert.True(DialogCrossPromo.WillShow());
        // Each pass records a showing and then waits a day and a second. After showings 1 to 3
        // that is enough for the next one; after the fourth it is not, because the three-day
        // interval has begun.
        for (int i = 1; i <= 4; i++)
        {
            DialogCrossPromo.RecordShown();
            Assert.Equal(i, DialogCrossPromo.GetShownCountBeforeAction());
            Assert.False(DialogCrossPromo.WillShow());
            f.utc.Advance(TimeSpan.FromDays(1));
            Assert.False(DialogCrossPromo.WillShow()); // exactly a day is not yet later
            f.utc.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(i < 4, DialogCrossPromo.WillShow());
        }
        // The last pass already used one day and one second, so two more days make three days and
        // a second, just past the longer interval.
        f.utc.Advance(TimeSpan.FromDays(2));
        Assert.True(DialogCrossPromo.WillShow());
        Assert.Equal(0, DialogCrossPromo.GetShownCountAfterAction());
    }

    [Fact]
    public void After_the_link_was_followed_the_dialog_shows_once_more_three_days_later()
    {
        f.SetSetting("crossPromoUrlAndroid", "https://promo.example/android");
        RemoteVariables.ResetStatics();
        var e = f.eco.StartEconomy();
        // One showing is recorded before the link is followed, so that the two counters can be
        // told apart: the later showing must raise only the count after the action.
        DialogCrossPromo.RecordShown();
        bool? opened = null;
        DialogCrossPromo.TakeAction(r => opened = r);
        f.host.Step();
        Assert.True(opened);
        Assert.Equal("https://promo.example/android", Assert.Single(f.opener.opened));
        TestStore.ReloadFromDisk(); // the economy saved and flushed
        Assert.True(DialogCrossPromo.WasActionTaken());
        // kLives belongs to the economy's save, so finding it after the reload shows that
        // following the link saved the economy as well as the dialog's own state.
        Assert.True(TestStore.Has("kLives"));

        // The showing and the action happened at the same clock reading, so the three days run
        // from the same moment for both. The limit itself is again not enough.
        f.utc.Advance(TimeSpan.FromDays(3));
        Assert.False(DialogCrossPromo.WillShow());
        f.utc.Advance(TimeSpan.FromSeconds(1));
        Assert.True(DialogCrossPromo.WillShow());
        DialogCrossPromo.RecordShown();
        Assert.Equal(1, DialogCrossPromo.GetShownCountAfterAction());
        Assert.Equal(1, DialogCrossPromo.GetShownCountBeforeAction());
        // One showing after the action is the maximum, so even 100 days later the dialog stays
        // away.
        f.utc.Advance(TimeSpan.FromDays(100));
        Assert.False(DialogCrossPromo.WillShow());
    }

    [Fact]
    public void Following_the_link_without_an_economy_still_flushes_and_a_bad_link_is_not_opened()
    {
        // The plain http link is refused by the update, and this test's settings file holds no
        // fallback, so there is no link to open.
        f.remote.Set("crossPromoURL_android", "http://promo.example/plain");
        f.remote.NotifyUpdated();
        bool? opened = null;
        DialogCrossPromo.TakeAction(r => opened = r);
        f.host.Step();
        Assert.False(opened);
        Assert.Empty(f.opener.opened);
        TestStore.ReloadFromDisk();
        // The action counts as taken even though nothing opened, unlike the rating mark, which
        // waits for the store page to open.
        Assert.True(DialogCrossPromo.WasActionTaken());
    }
}
