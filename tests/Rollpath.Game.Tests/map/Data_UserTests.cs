/*
 * Checks the stored player profile on its way from text to usable values. ToJson and FromJson are
 * tested as a pair and against damaged text, then EnsureUnlockLists and Bound on what was read.
 * Those two run in that order, because whether a ball id is kept depends on the unlock list as
 * well as on the item count. Log.Capture collects the messages, so a test can require a line for a
 * rejected value and none for a good profile.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class Data_UserTests
{
    static Data_User Sample() => new()
    {
        level = 17, level_game = 17, name = "Ünal", levelrace = 3, cup = 42, rankplayer = 49958,
        countryCodePlayer = "de", key_cur = 2, coin = 1234, id_skybox = 1, id_ball = 5, gift = 0.6f,
        freespin = false, index_best_rw = 2, rate = true, session = 9, lastActiveTime = "2026-03-01T12:00:00.0000000Z",
        free_skippoint = true, newUser = true, count_race = 4, levelmap = 7,
        listBall = Unlock.WithItems(24, 3), listSkyBox = Unlock.WithItems(6, 2),
    };

    [Fact]
    public void Round_trip_keeps_every_field_in_order_whatever_the_culture()
    {
        // German formatting writes 0.6 as 0,6, which would break the JSON if the writer followed
        // the current culture. The finally block restores the old culture so that later tests do
        // not inherit it.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var json = Sample().ToJson();
            Assert.Contains("\"gift\":0.6", json);
            var names = JsonNode.Parse(json)!.AsObject().Select(p => p.Key).ToArray();
            // Order counts as well as presence, so a member added to, removed from or moved in the
            // written profile has to change here too.
            Assert.Equal(new[] { "level", "level_game", "name", "levelrace", "cup", "rankplayer", "countryCodePlayer", "key_cur",
                "coin", "id_skybox", "id_ball", "gift", "freespin", "index_best_rw", "rate", "session", "lastActiveTime",
                "free_skippoint", "newUser", "count_race", "levelmap", "listBall", "listSkyBox" }, names);
            var back = Data_User.FromJson(json)!;
            // Comparing the second text with the first covers the written members at once: one the
            // reader dropped would come back as its default, such as freespin true instead of
            // false.
            Assert.Equal(json, back.ToJson());
            Assert.Equal(3, back.listBall!.unlock_item.Count(u => u));
            Assert.Equal(24, back.listBall.countads_unlock.Count);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Missing_and_unreadable_members_keep_their_defaults_and_the_rest_is_taken()
    {
        using var log = Log.Capture();
        // A text for cup and a level of 1e40, far beyond an int, cost only those two members: they
        // stay at 0 and 1, while coin is still taken.
        var d = Data_User.FromJson("""{ "coin": 300, "cup": "lots", "level": 1e40, "name": null, "listBall": { "unlock_item": [true, false] } }""")!;
        Assert.Equal(300, d.coin);
        Assert.Equal(0, d.cup);
        Assert.Equal(1, d.level);
        Assert.Equal("", d.name);
        Assert.Equal(50000, d.rankplayer);
        Assert.True(d.freespin);
        Assert.Equal(new[] { true, false }, d.listBall!.unlock_item);
        // Reading does not even out the two lists; that is left to EnsureUnlockLists.
        Assert.Empty(d.listBall.countads_unlock);
        Assert.Null(d.listSkyBox);
        Assert.Contains(log.Texts, t => t.Contains("\"cup\""));
        Assert.Contains(log.Texts, t => t.Contains("\"level\""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"coin\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    public void Text_that_is_no_object_gives_none(string text)
    {
        using var log = Log.Capture();
        Assert.Null(Data_User.FromJson(text));
        Assert.NotEmpty(log.Texts);
    }

    [Fact]
    public void Short_unlock_lists_are_filled_from_the_first_profile_and_the_first_item_is_owned()
    {
        // The two entries grow to five: the first turns true, the second keeps its true and three
        // false ones follow. The missing skybox list is taken from the second argument.
        var d = new Data_User { listBall = new Unlock { unlock_item = { false, true } } };
        d.EnsureUnlockLists(Unlock.WithItems(5), Unlock.WithItems(3));
        Assert.Equal(new[] { true, true, false, false, false }, d.listBall!.unlock_item);
        Assert.Equal(5, d.listBall.countads_unlock.Count);
        Assert.Equal(new[] { true, false, false }, d.listSkyBox!.unlock_item);
    }

    // what a stored profile held that the game could not use
    [Theory]
    [InlineData("level", "-4", "1")]
    [InlineData("key_cur", "7", "3")]
    [InlineData("coin", "2147483647", "999999999")]
    [InlineData("coin", "-50", "0")]
    [InlineData("cup", "-1", "0")]
    [InlineData("id_ball", "40", "0")]
    [InlineData("id_ball", "2", "0")]
    [InlineData("id_skybox", "-3", "0")]
    [InlineData("gift", "7.5", "1")]
    public void Stored_values_out_of_range_are_brought_in_with_a_log_line(string member, string stored, string used)
    {
        using var log = Log.Capture();
        var d = Data_User.FromJson("{ \"" + member + "\": " + stored + " }")!;
        // The text holds no lists, so this supplies them with the first item owned. Ball 40 lies
        // past the 24 items and ball 2 is inside but not owned, so both fall back to 0.
        d.EnsureUnlockLists(Unlock.WithItems(24), Unlock.WithItems(6));
        d.Bound(24, 6);
        // GetField finds public fields only, so a member turned into a property would give null
        // here.
        var value = typeof(Data_User).GetField(member)!.GetValue(d)!;
        Assert.Equal(used, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(log.Texts, t => t.Contains("\"" + member + "\""));
    }

    [Fact]
    public void A_profile_in_range_is_kept_as_it_is_and_sums_stop_at_the_cap()
    {
        using var log = Log.Capture();
        // Ball 2 is kept because the first three are owned.
        var d = new Data_User { level = 40, key_cur = 3, coin = 5, id_ball = 2, gift = 0.4f, listBall = Unlock.WithItems(24, 3), listSkyBox = Unlock.WithItems(6) };
        var before = d.ToJson();
        d.Bound(24, 6);
        Assert.Equal(before, d.ToJson());
        Assert.Empty(log.Texts);
        Assert.Equal(Data_User.CountCap, Data_User.Sum(Data_User.CountCap, 200));
        // In plain int arithmetic this sum would wrap to -2, and the product below would turn
        // negative too.
        Assert.Equal(Data_User.CountCap, Data_User.Sum(int.MaxValue, int.MaxValue));
        Assert.Equal(Data_User.CountCap, Data_User.Product(int.MaxValue / 2, 3));
    }
}
