/*
 * Checks how Game_Manager loads, saves and repairs the player profile, counts sessions, rolls
 * rivals, looks up the country and maps levels to map numbers. Stored profiles and settings must
 * be in place before CreateManager, because loading and the lookup start from there. Two clocks
 * matter: w.host steps engine time, which drives the ten-second session delay, while w.utc is the
 * wall clock behind the activity stamp and the 30-minute limit. A test that needs a new session
 * therefore has to move both.
 */
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Tests.Shared;

namespace Rollpath.Game.Tests.Map;

public class Game_ManagerTests
{
    /// <summary>
    /// Past the last map the number cycles through 20 to loop, which is loop - 19 maps. With loop
    /// 40, level 41 gives 20, 61 gives 40 and 62 is back at 20; with loop 30 the cycle is 11 long,
    /// so 31 and 42 both give 20.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 1)]
    [InlineData(19, 40, 19)]
    [InlineData(40, 40, 40)]
    [InlineData(41, 40, 20)]
    [InlineData(42, 40, 21)]
    [InlineData(61, 40, 40)]
    [InlineData(62, 40, 20)]
    [InlineData(1, 30, 1)]
    [InlineData(31, 30, 20)]
    [InlineData(42, 30, 20)]
    public void Map_number_runs_through_every_map_then_repeats_from_20(int level, int loop, int map) =>
        Assert.Equal(map, Game_Manager.MapNumber(level, loop));

    [Fact]
    public void First_launch_uses_the_first_profile_counts_session_1_after_10_s_and_rolls_rivals()
    {
        using var w = new MapWorld();
        var gm = w.CreateManager();
        // Creating the manager does not store an untouched first profile; the key appears with the
        // first save.
        Assert.False(Prefs.HasKey(Data_User.PrefsKey));
        Assert.Equal(1, w.data.level);
        Assert.True(w.data.listBall!.IsUnlocked(0));
        Assert.Equal(Enumerable.Range(1, 21).ToList(), gm.List_bestRW);
        Assert.Equal(1, gm.id_rwbest);
        Assert.Equal(Enumerable.Range(1, 5).ToList(), gm.Listid_suggestTheme);
        Assert.Equal(10, gm.data_AI.Count);
        Assert.Equal(20, gm.data_worldRaking.Count);
        var first340 = MapTemplates.RivalNames().Take(340).ToHashSet();
        Assert.All(gm.data_AI.Concat(gm.data_worldRaking), ai => Assert.Contains(ai.Name, first340));
        Assert.All(gm.data_AI, ai => Assert.NotNull(ai.flag));

        // The two steps bracket the limit: 9.9 s is too early, 10.1 s in total is enough.
        w.host.StepSeconds(9.9f);
        Assert.Equal(0, w.data.session);
        w.host.StepSeconds(0.2f);
        Assert.Equal(1, w.data.session);
        Assert.True(gm.isSessionRecorded);
    }

    [Fact]
    public void Stored_profile_is_loaded_written_back_and_rivals_are_rolled_afresh()
    {
        using var w = new MapWorld();
        var stored = new Data_User { level = 12, coin = 777, listBall = Unlock.WithItems(24, 24), listSkyBox = Unlock.WithItems(6) };
        // The added space makes the stored text differ from the serializer's output, so finding
        // the compact form later proves that the profile was rewritten.
        Prefs.SetString(Data_User.PrefsKey, stored.ToJson().Replace("\"coin\":777", "\"coin\": 777"));
        var gm = w.CreateManager();
        Assert.Equal(777, w.data.coin);
        Assert.Equal(12, w.data.level_game);
        // written straight back in the serializer's own form
        Assert.Contains("\"coin\":777", Prefs.GetString(Data_User.PrefsKey, ""));
        Assert.True(gm.best_rwNone);
        Assert.Empty(gm.List_bestRW);
        Assert.Equal(10, gm.data_AI.Count);
    }

    [Fact]
    public void Corrupt_profile_keeps_the_first_profile_logs_and_loses_nothing()
    {
        using var w = new MapWorld();
        // The closing brace is missing. Level and coin could still be picked out of the text, but
        // the assertions demand the defaults 1 and 0, so nothing is taken over from a half-read
        // profile.
        const string broken = "{\"level\": 9, \"coin\": 50";
        Prefs.SetString(Data_User.PrefsKey, broken);
        w.CreateManager();
        Assert.Equal(1, w.data.level);
        Assert.Equal(0, w.data.coin);
        Assert.Contains(w.log.AtLeast(LogLevel.Error), t => t.Contains("cannot be read"));
        // The raw text is kept under a second key, so the save that follows cannot destroy it.
        Assert.Equal(broken, Prefs.GetString(Data_User.PrefsKey + ".unreadable", ""));
        // the next save stores a readable profile
        w.manager!.SaveData();
        Assert.NotNull(Data_User.FromJson(Prefs.GetString(Data_User.PrefsKey, "")));
    }

    [Fact]
    public void Save_stamps_utc_time_as_invariant_text()
    {
        using var w = new MapWorld();
        w.CreateManager();
        w.data.coin = 90;
        w.manager!.SaveData();
        var back = Data_User.FromJson(Prefs.GetString(Data_User.PrefsKey, ""))!;
        Assert.Equal(90, back.coin);
        // The stamp comes from the test clock in round-trip form, with seven fractional digits and
        // Z for UTC, independent of the machine's culture.
        Assert.Equal("2026-03-01T12:00:00.0000000Z", back.lastActiveTime);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(29.9, 0)]
    [InlineData(31, 1)]
    public void Returning_from_the_background_counts_a_session_only_after_30_minutes(double minutes, int added)
    {
        using var w = new MapWorld();
        var gm = w.CreateManager();
        w.host.StepSeconds(11f);
        Assert.Equal(1, w.data.session);
        // Going to the background marks the last activity; the return compares the clock with it.
        w.host.engine.RaiseApplicationPause(true);
        w.utc.Advance(TimeSpan.FromMinutes(minutes));
        w.host.engine.RaiseApplicationPause(false);
        w.host.StepSeconds(10.5f);
        Assert.Equal(1 + added, w.data.session);
        // The first session had already set this flag. A short return leaves it false even after
        // ten seconds, and only a timed-out return sets it again.
        Assert.Equal(added == 1, gm.isSessionRecorded);
    }

    [Fact]
    public void Two_quick_returns_count_one_session()
    {
        using var w = new MapWorld();
        w.CreateManager();
        w.host.StepSeconds(11f);
        w.utc.Advance(TimeSpan.FromHours(1));
        // The second return comes 5 s into the first one's ten-second wait. Both belong to the
        // same absence, so the count goes from 1 to 2 and not to 3.
        w.host.engine.RaiseApplicationPause(false);
        w.host.StepSeconds(5f);
        w.host.engine.RaiseApplicationPause(false);
        w.host.StepSeconds(11f);
        Assert.Equal(2, w.data.session);
    }

    [Fact]
    public void Background_and_quit_write_the_profile()
    {
        using var w = new MapWorld();
        w.CreateManager();
        w.data.coin = 321;
        w.host.engine.RaiseApplicationPause(true);
        Assert.Equal(321, Data_User.FromJson(Prefs.GetString(Data_User.PrefsKey, ""))!.coin);
        w.data.cup = 12;
        w.host.engine.Shutdown();
        // A second store opened on the same folder reads the file itself, so the check does not
        // rely on values held in memory by the running one.
        var stored = Data_User.FromJson(PrefsStore.InFolder(Path.GetDirectoryName(Prefs.store.filePath)!).GetString(Data_User.PrefsKey, ""))!;
        Assert.Equal(12, stored.cup);
    }

    [Fact]
    public void Unreadable_last_activity_counts_as_timed_out()
    {
        using var w = new MapWorld();
        // The time text cannot be parsed, so no gap can be measured; the launch counts as a new
        // session and 4 becomes 5.
        Prefs.SetString(Data_User.PrefsKey, new Data_User { session = 4, lastActiveTime = "yesterday-ish" }.ToJson());
        w.CreateManager();
        w.host.StepSeconds(10.5f);
        Assert.Equal(5, w.data.session);
    }

    [Fact]
    public void Best_reward_index_past_the_list_wraps_to_the_first_candidate()
    {
        using var w = new MapWorld();
        var gm = w.CreateManager();
        // A first profile has 21 candidates, so 99 lies past the end. The index returns to 0 and
        // the reward is the first entry again.
        w.data.index_best_rw = 99;
        gm.GetRWBest();
        Assert.Equal(0, w.data.index_best_rw);
        Assert.Equal(gm.List_bestRW[0], gm.id_rwbest);
    }

    [Theory]
    [InlineData(200, "{\"country\":\"Germany\",\"countryCode\":\"DE\"}", "de")]
    [InlineData(200, "{\"country\":\"Nowhere\",\"countryCode\":\"../x\"}", "")]
    [InlineData(200, "not json", "")]
    [InlineData(503, "busy", "")]
    public void Country_lookup_stores_the_lower_case_code_or_logs_and_keeps_none(int status, string body, string code)
    {
        using var server = new LoopbackServer(new ScriptedReply { status = status, body = body });
        using var w = new MapWorld();
        // The loopback server speaks plain http, which is otherwise refused.
        WebAddress.allowLoopbackHttp = true;
        File.WriteAllText(Path.Combine(w.settingsDir, SettingsStore.FileName), "{\"countryLookupHost\": \"" + server.baseUrl + "\"}");
        Settings.store = SettingsStore.InFolder(w.settingsDir, Settings.registry);
        var gm = w.CreateManager();
        // A null request alone would also be true before the lookup had begun, so the server must
        // have seen one request as well.
        Assert.True(FramePump.StepUntil(w.host, () => gm.countryRequest is null && server.requests.Count == 1));
        w.host.Step();
        Assert.Equal("/json", server.requests[0].path);
        Assert.Equal(code, w.data.countryCodePlayer);
        if (code == "") Assert.Contains(w.log.Texts, t => t.Contains("country"));
    }

    [Fact]
    public void Country_lookup_over_plain_http_is_refused()
    {
        using var w = new MapWorld();
        File.WriteAllText(Path.Combine(w.settingsDir, SettingsStore.FileName), "{\"countryLookupHost\": \"http://example.com\"}");
        Settings.store = SettingsStore.InFolder(w.settingsDir, Settings.registry);
        var gm = w.CreateManager();
        w.host.Step(3);
        // The refusal happens before a request object exists, leaving the code empty and a log
        // line that names https.
        Assert.Null(gm.countryRequest);
        Assert.Equal("", w.data.countryCodePlayer);
        Assert.Contains(w.log.Texts, t => t.Contains("https"));
    }

    [Fact]
    public void A_changed_profile_is_stored_at_once_and_an_unchanged_one_is_not_written_again()
    {
        // the profile was written only on quit or background: a killed game lost the session's progress
        using var w = new MapWorld();
        var gm = w.CreateManager();
        w.host.Step();
        Assert.False(Prefs.HasKey(Data_User.PrefsKey));
        gm.AddCoins(75);
        // This field is written directly, with no manager method involved, so the save has to come
        // from noticing the changed data.
        w.data.key_cur = 2;
        w.host.StepSeconds(0.3f);
        var stored = Data_User.FromJson(Prefs.GetString(Data_User.PrefsKey, ""))!;
        Assert.Equal((75, 2), (stored.coin, stored.key_cur));
        // With the clock moved on, any further write would carry a new stamp; an equal stamp
        // proves that none happened.
        w.utc.Advance(TimeSpan.FromMinutes(1));
        w.host.StepSeconds(1f);
        Assert.Equal(stored.lastActiveTime, Data_User.FromJson(Prefs.GetString(Data_User.PrefsKey, ""))!.lastActiveTime);
        // Starting 10 below the cap, adding 500 must stop at the cap and not run past it.
        gm.Coin = Data_User.CountCap - 10;
        gm.AddCoins(500);
        Assert.Equal(Data_User.CountCap, gm.Coin);
    }

    [Fact]
    public void Escape_in_the_map_menu_closes_its_panel_then_saves_and_quits()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var input = InputSimulator.Attach(w.host.engine);
        int quits = 0;
        // The quit action is a static delegate, replaced here by a counter so that the test
        // process keeps running.
        GameUI.quitApplication = () => quits++;
        ui.Open_setting();
        input.TapKey(KeyCode.Escape);
        w.host.Step(2);
        Assert.False(ui.pn_Settings!.activeSelf);
        Assert.Equal(0, quits);
        // Changed just before the second key press, so finding 33 in the store shows that the
        // profile is saved on the way out.
        w.data.coin = 33;
        input.TapKey(KeyCode.Escape);
        w.host.Step(2);
        Assert.Equal(1, quits);
        Assert.Equal(33, Data_User.FromJson(Prefs.GetString(Data_User.PrefsKey, ""))!.coin);
        // in a race the key does not quit
        ui.Taptostart();
        input.TapKey(KeyCode.Escape);
        w.host.Step(2);
        Assert.Equal(1, quits);
    }
}
