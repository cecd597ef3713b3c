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

/// <summary>
/// The preference store of a test: the engine's real store in a temporary folder, read again from its file
/// as a new launch would.
/// </summary>
public static class TestStore
{
    static string folder = "";

    public static string filePath => Prefs.store.filePath;

    public static void UseNewFolder()
    {
        folder = Path.Combine(Path.GetTempPath(), "rollpath-economy-" + Guid.NewGuid().ToString("N"));
        Prefs.store = PrefsStore.InFolder(folder);
    }

    public static void DeleteFolder()
    {
        try { if (folder.Length > 0 && Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>What a new launch sees: the file as last saved, unsaved changes dropped.</summary>
    public static void ReloadFromDisk() => Prefs.store = PrefsStore.InFolder(folder);

    public static void Set(string key, string value) => Prefs.SetString(key, value);
    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public static string? GetString(string key) => Prefs.HasKey(key) ? Prefs.GetString(key, "") : null;
    public static int GetInt(string key, int def = int.MinValue) => Prefs.GetInt(key, def);
    public static bool Has(string key) => Prefs.HasKey(key);
    public static bool unsaved => Prefs.store.hasUnsavedChanges;

    /// <summary>Every key of the saved file.</summary>
    public static List<string> SavedKeys()
    {
        if (!File.Exists(filePath)) return new List<string>();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(filePath));
        var keys = new List<string>();
        foreach (var section in doc.RootElement.EnumerateObject())
            if (section.Value.ValueKind == System.Text.Json.JsonValueKind.Object)
                keys.AddRange(section.Value.EnumerateObject().Select(p => p.Name));
        return keys;
    }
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

    public EconomyFixture()
    {
        TestStore.UseNewFolder();
        ResetSession();
        EconomyClocks.utc = utc;
        host = HeadlessHost.Create();
        GameTemplates.RegisterAll();
        CreateSession();
    }

    static void ResetSession()
    {
        Game.ResetStatics();
        GameTimeKeeper.ResetStatics();
        Economy.ResetStatics();
        Globals.appBackgroundReason = AppBackgroundReason.Unknown;
    }

    /// <summary>The session object, so the level time can be set through its timer.</summary>
    static void CreateSession() => new GameObject("_GAME_").AddComponent<Game>();

    /// <summary>Sets the level timer to a stopped run of <paramref name="seconds"/>.</summary>
    public static void SetLevelTime(float seconds)
    {
        var timer = GameTimeKeeper.GetInstance();
        timer.ResetTimer();
        timer.sessionTimeKeep = seconds;
        timer.sessionTimerState = GameTimeKeeper.TimerState.paused;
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
        CreateSession();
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
        SetLevelTime(time);
        Game.SetGameState(GameState.Finished);
    }

    public void Dispose()
    {
        host.Dispose();
        EconomyClocks.Reset();
        ResetSession();
        Assets.ClearCache();
        TestStore.DeleteFolder();
    }
}
