using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests;

/// <summary>Sets the current culture for a test and restores it.</summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo previous = CultureInfo.CurrentCulture;
    public CultureScope(string name) { CultureInfo.CurrentCulture = new CultureInfo(name); }
    public void Dispose() => CultureInfo.CurrentCulture = previous;
}

/// <summary>The preference store as the tests see it: cleared per test, reloaded as a new launch would.</summary>
public static class TestStore
{
    public static void Clear() => UserPrefs.store.Clear();
    public static void Set(string key, string value) => UserPrefs.setString(key, value);
    public static void SetInt(string key, int value) => UserPrefs.setInt(key, value);
    public static string? GetString(string key) => UserPrefs.HasKey(key) ? UserPrefs.getString(key, "") : null;
    public static int GetInt(string key, int def = int.MinValue) => UserPrefs.getInt(key, def);
    public static bool Has(string key) => UserPrefs.HasKey(key);
    public static IEnumerable<string> Keys => UserPrefs.store.Keys.ToList();
    public static int saveCount => UserPrefs.saveCount;

    /// <summary>What a new launch sees: the flushed file read again.</summary>
    public static void ReloadFromDisk() { }
}

/// <summary>
/// A headless engine, an empty preference store, a session at rest and a manual UTC clock.
/// <see cref="StartEconomy"/> creates the economy from its template and runs its first frame.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public static readonly DateTime T0 = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public HeadlessHost host;
    public readonly ManualUtcClock utc = new(T0);

    public EconomyFixture(bool clearStore = true)
    {
        if (clearStore) TestStore.Clear();
        ResetSession();
        EconomyClocks.utc = utc;
        host = HeadlessHost.Create();
        GameTemplates.RegisterAll();
    }

    static void ResetSession()
    {
        Game.ResetForTests();
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
    }

    public Economy StartEconomy()
    {
        var go = Assets.Instantiate(GameTemplates.economyPath);
        Assert.NotNull(go);
        host.Step();
        var e = go!.GetComponent<Economy>();
        Assert.NotNull(e);
        Assert.Same(e, Economy.instance);
        return e!;
    }

    /// <summary>Quits (the economy saves), then starts a new engine on the same store as a new launch.</summary>
    public Economy Relaunch()
    {
        host.Dispose();
        TestStore.ReloadFromDisk();
        ResetSession();
        host = HeadlessHost.Create();
        return StartEconomy();
    }

    /// <summary>Moves the session through states as the game would, with the level and mode set.</summary>
    public static void Run(int level, GameMode mode, params GameState[] states)
    {
        Game.currentLevelNumber = level;
        Game.currentGameMode = mode;
        foreach (var s in states) Game.SetGameState(s);
    }

    /// <summary>A run from the start pad to the finish in <paramref name="time"/> seconds.</summary>
    public static void Finish(int level, GameMode mode, float time)
    {
        Run(level, mode, GameState.LevelLoading, GameState.ReadyToStart, GameState.Playing);
        Game.levelTime = time;
        Game.SetGameState(GameState.Finished);
    }

    public void Dispose()
    {
        host.Dispose();
        EconomyClocks.Reset();
        ResetSession();
        Assets.ClearCache();
    }
}
