/*
 * Covers singleton lookup, typed preferences, the marker components and the sprite registry across
 * scene loads, type mismatches and cultures. xUnit makes a new instance of the test class for each
 * test, so each test has its own SessionWorld, and Dispose puts back what it changed. Time moves
 * only when a test asks: LoadSceneNow changes the scene, and host.Step runs the frames in which
 * the marker components act.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>
/// Notes whether m_Instance already refers to this component when Awake runs. The override does not
/// call the base Awake, so that method cannot be what set it.
/// </summary>
public sealed class TestSingleton : Singleton<TestSingleton>
{
    public bool cachedInAwake;
    protected override void Awake() => cachedInAwake = ReferenceEquals(m_Instance, this);
}

public class SingletonTests : IDisposable
{
    readonly SessionWorld w = new();
    /// <summary>
    /// A generic class has separate statics for each type argument, and SessionWorld.ResetStatics
    /// resets only the game's own singletons, so this one is cleared here and again in Dispose.
    /// </summary>
    public SingletonTests() => Singleton<TestSingleton>.ResetSingleton();
    public void Dispose() { w.Dispose(); Singleton<TestSingleton>.ResetSingleton(); }

    [Fact]
    public void Instance_creates_one_surviving_object_and_answers_it_after_a_scene_load()
    {
        // Existing only looks: the scene is still empty after it is read, whereas Instance below
        // creates the object.
        Assert.Null(TestSingleton.Existing);
        Assert.Empty(w.Roots());
        var a = TestSingleton.Instance;
        Assert.Equal("TestSingleton (Singleton)", a.gameObject.name);
        Assert.True(a.cachedInAwake);
        Assert.Same(a, TestSingleton.Instance);
        Assert.Same(a, TestSingleton.Existing);

        // The next scene builds nothing, so an object found after the load must have survived it.
        SceneManager.RegisterScene("SingletonNext", () => { });
        w.host.engine.LoadSceneNow("SingletonNext");
        Assert.True(a.IsAlive());
        Assert.Same(a, TestSingleton.Instance);
        Assert.Single(w.Roots(), r => r.name == "TestSingleton (Singleton)");
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_a_scene_object_or_a_new_one()
    {
        var first = TestSingleton.Instance;
        var placed = new GameObject("placed").AddComponent<TestSingleton>();
        // Destruction takes effect within this call, so Instance can no longer answer first; it
        // has to find placed instead of creating a third object.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Same(placed, TestSingleton.Instance);

        // a found instance lives with its scene
        SceneManager.RegisterScene("SingletonOther", () => { });
        // Unlike an instance made by Instance, placed goes away with its scene, and the next
        // request creates a new object with the "(Singleton)" name.
        w.host.engine.LoadSceneNow("SingletonOther");
        Assert.False(placed.IsAlive());
        Assert.Null(TestSingleton.Existing);
        var created = TestSingleton.Instance;
        Assert.NotSame(placed, created);
        Assert.Equal("TestSingleton (Singleton)", created.gameObject.name);
    }
}

public class UserPrefsTests : IDisposable
{
    readonly SessionWorld w = new();
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// The current culture outlives the test on a thread that the runner may reuse, so it is put
    /// back.
    /// </summary>
    public void Dispose() { CultureInfo.CurrentCulture = culture; w.Dispose(); }

    [Fact]
    public void Booleans_are_stored_as_one_and_zero_and_any_non_zero_integer_reads_true()
    {
        UserPrefs.setBool("a", true);
        UserPrefs.setBool("b", false);
        // The default of -1 is neither 1 nor 0, so a key that was not written cannot pass. For the
        // same reason "b" is read below with a default of true.
        Assert.Equal((1, 0), (Prefs.GetInt("a", -1), Prefs.GetInt("b", -1)));
        Prefs.SetInt("c", 2);
        Assert.True(UserPrefs.getBool("c", false));
        Assert.False(UserPrefs.getBool("b", true));
    }

    [Fact]
    public void Absent_keys_answer_the_default_without_creating_the_key()
    {
        var when = new DateTime(2020, 1, 2, 3, 4, 5);
        // Five getters ask for the same absent key, and HasKey then proves that none of them
        // stored its default.
        Assert.Equal((true, 7, 1.5f, "x", when),
            (UserPrefs.getBool("k", true), UserPrefs.getInt("k", 7), UserPrefs.getFloat("k", 1.5f), UserPrefs.getString("k", "x"), UserPrefs.getDate("k", when)));
        Assert.False(UserPrefs.HasKey("k"));
        // Deleting an absent key must do nothing rather than throw.
        UserPrefs.DeleteKey("k");
        UserPrefs.setInt("k", 3);
        UserPrefs.setFloat("f", 0.25f);
        UserPrefs.setString("s", "text");
        Assert.Equal((3, 0.25f, "text"), (UserPrefs.getInt("k", 0), UserPrefs.getFloat("f", 0), UserPrefs.getString("s", "")));
        UserPrefs.DeleteKey("k");
        Assert.False(UserPrefs.HasKey("k"));
    }

    [Fact]
    public void A_key_of_another_type_gives_the_default_and_saved_values_read_back_from_the_file()
    {
        // A mismatch is neither converted nor thrown: "abc" read as an integer gives 5, and the
        // integer 3 read as text gives "x", not "3".
        Prefs.SetString("n", "abc");
        Assert.Equal((5, 2.5f, true), (UserPrefs.getInt("n", 5), UserPrefs.getFloat("n", 2.5f), UserPrefs.getBool("n", true)));
        Prefs.SetInt("s", 3);
        Assert.Equal(("x", new DateTime(2001, 1, 1)), (UserPrefs.getString("s", "x"), UserPrefs.getDate("s", new DateTime(2001, 1, 1))));

        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        UserPrefs.setDate("when", when);
        UserPrefs.setBool("on", true);
        UserPrefs.Save();
        // A second store on the same folder has only the file to read from, so the values prove
        // that Save wrote them and not just that memory kept them.
        Prefs.store = PrefsStore.InFolder(Path.GetDirectoryName(Prefs.store.filePath)!);
        Assert.Equal((when, true), (UserPrefs.getDate("when", DateTime.MinValue), UserPrefs.getBool("on", false)));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("")]
    public void Dates_are_stored_as_invariant_round_trip_text_and_read_back_exactly(string cultureName)
    {
        // A current-culture format would show up here: de-DE writes day first with dots, and ar-SA
        // counts years in a different calendar by default.
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        // One date for each Kind, since "o" ends in Z, an offset or nothing accordingly. The 4567
        // extra ticks of 100 ns turn 127 ms into .1274567, filling all seven decimals that "o"
        // writes.
        var dates = new[]
        {
            new DateTime(2026, 12, 26, 8, 54, 3, 127, DateTimeKind.Utc).AddTicks(4567),
            new DateTime(2031, 2, 3, 23, 59, 59, DateTimeKind.Local),
            new DateTime(1999, 7, 1, 0, 0, 0, DateTimeKind.Unspecified),
        };
        foreach (var d in dates)
        {
            UserPrefs.setDate("when", d);
            Assert.Equal(d.ToString("o", CultureInfo.InvariantCulture), Prefs.GetString("when", ""));
            var back = UserPrefs.getDate("when", DateTime.MinValue);
            // DateTime equality ignores Kind, so Kind is compared separately.
            Assert.Equal((d.Ticks, d.Kind), (back.Ticks, back.Kind));
        }
    }

    [Fact]
    public void An_unreadable_date_gives_the_default_with_a_log_line_and_a_current_culture_text_still_reads()
    {
        var fallback = new DateTime(2000, 1, 1);
        Prefs.SetString("when", "not a date");
        Assert.Equal(fallback, UserPrefs.getDate("when", fallback));
        Assert.Contains(w.log.Texts, l => l.Contains("\"when\"") && l.Contains("not a date"));

        // There is no month 26, so invariant rules reject this text and only the current culture
        // can read it.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Prefs.SetString("old", "26.12.2026 08:54:00");   // written by a build that used the device format
        Assert.Equal(new DateTime(2026, 12, 26, 8, 54, 0), UserPrefs.getDate("old", fallback));
        Prefs.SetString("empty", "");
        Assert.Equal(fallback, UserPrefs.getDate("empty", fallback));
    }
}

public class MarkerComponentTests : IDisposable
{
    readonly SessionWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void An_indestructible_object_survives_a_scene_load_and_the_reloaded_copy_removes_itself()
    {
        var audio = new GameObject("Audio");
        audio.AddComponent<Indestructible>();
        w.host.Step();
        Assert.Equal("Audio_INDESTRUCTIBLE_", audio.name);

        // The next scene brings an object with the unsuffixed name, as a reload of the first scene
        // would. Its Indestructible must notice the kept object although that one has been
        // renamed.
        SceneManager.RegisterScene("IndestructibleNext", () => new GameObject("Audio").AddComponent<Indestructible>());
        w.host.engine.LoadSceneNow("IndestructibleNext");
        w.host.Step(2);
        Assert.True(audio.IsAlive());
        // One exact name rules out both a surviving copy and a suffix added twice.
        Assert.Equal(new[] { "Audio_INDESTRUCTIBLE_" }, w.Roots().Select(r => r.name).Where(n => n.StartsWith("Audio")));
    }

    [Fact]
    public void An_indestructible_object_already_named_with_its_suffix_keeps_itself()
    {
        // The object must not take itself for an earlier copy because its name already has the
        // suffix.
        var music = new GameObject("Music_INDESTRUCTIBLE_");
        music.AddComponent<Indestructible>();
        w.host.Step(2);
        Assert.True(music.IsAlive());
        Assert.Equal("Music_INDESTRUCTIBLE_", music.name);
        Assert.Equal("DontDestroyOnLoad", music.scene!.name);

        // but a second one of that name gives way to the first
        var copy = new GameObject("Music_INDESTRUCTIBLE_");
        copy.AddComponent<Indestructible>();
        w.host.Step(2);
        Assert.False(copy.IsAlive());
        Assert.True(music.IsAlive());
    }

    [Fact]
    public void Of_two_objects_with_one_name_the_later_only_one_removes_itself()
    {
        // Both exist before the frame runs, so they check in the same step and the one added first
        // has to win.
        var first = new GameObject("Unique");
        first.AddComponent<OnlyOne>();
        var second = new GameObject("Unique");
        second.AddComponent<OnlyOne>();
        w.host.Step();
        Assert.True(first.IsAlive());
        Assert.Equal("Unique", first.name);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void The_sprite_registry_is_found_by_name_and_is_none_without_its_object()
    {
        // The lookup does not create the registry, unlike Singleton's Instance: it gives null
        // before the object exists and again after it is destroyed, so callers must expect null.
        Assert.Null(SpriteManager.GetInstance());
        var go = new GameObject("SpriteManager");
        var sm = go.AddComponent<SpriteManager>();
        Assert.Same(sm, SpriteManager.GetInstance());
        Assert.Same(go, SpriteManager.parentObject);
        Assert.Equal(6, sm.spritePoints.Length);
        EngineObject.DestroyImmediate(go);
        Assert.Null(SpriteManager.GetInstance());
    }
}
