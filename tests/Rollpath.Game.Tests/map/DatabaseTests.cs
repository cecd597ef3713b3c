/*
 * Checks the play statistics that a Database component keeps in Prefs. Each test builds a
 * MapWorld, puts any stored text in place before adding the component, and reads the result
 * straight afterwards. Play time is instead brought up to date when the application pauses.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class DatabaseTests
{
    [Fact]
    public void Play_time_adds_whole_game_seconds_per_background_and_nothing_twice_within_a_second()
    {
        using var w = new MapWorld();
        var db = new GameObject("Database").AddComponent<Database>();
        w.host.StepSeconds(3.5f);
        w.host.engine.RaiseApplicationPause(true);
        Assert.Equal(3, db.database!.timePlay);
        w.host.Step();
        w.host.engine.RaiseApplicationPause(true);
        // The 3.5 seconds count as 3, and a second pause one step later must not add them again to
        // make 6.
        Assert.Equal(3, db.database.timePlay);
        Assert.Contains("\"timePlay\":3", Prefs.GetString(Database.PrefsKey, ""));
    }

    [Fact]
    public void Days_since_the_first_start_and_an_unreadable_date_start_afresh()
    {
        using var w = new MapWorld();
        Database.localNow = () => new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Local);
        Prefs.SetString(Database.StartDateKey, new DateTime(2026, 3, 7, 10, 0, 0, DateTimeKind.Local).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        // From 10:00 on the 7th to 9:00 on the 10th is 2 days and 23 hours, so only 2 whole days
        // count.
        Assert.Equal(2, new GameObject("A").AddComponent<Database>().dayActive);
        Prefs.SetString(Database.StartDateKey, "31/31/31");
        Assert.Equal(0, new GameObject("B").AddComponent<Database>().dayActive);
        Assert.Contains(w.log.Texts, t => t.Contains("start date"));
    }

    [Fact]
    public void Corrupt_statistics_start_a_new_record()
    {
        using var w = new MapWorld();
        Prefs.SetString(Database.PrefsKey, "{oops");
        var db = new GameObject("Database").AddComponent<Database>();
        Assert.NotNull(db.database);
        // An unreadable record is replaced, yet the session does not pass for a first one.
        Assert.False(db.isFirstSession);
        Assert.Contains(w.log.Texts, t => t.Contains("statistics"));
    }
}
