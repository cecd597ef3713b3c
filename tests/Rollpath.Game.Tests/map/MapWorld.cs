using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

/// <summary>
/// A headless engine on the repository's assets with the preferences and settings in a folder of the test's
/// own, the map front end's statics cleared before and after. <see cref="Start"/> makes the profile owner as the
/// splash scene places it and the map interface as the scene "GamePlay" does.
/// </summary>
public sealed class MapWorld : IDisposable
{
    public readonly CoreWorld core;
    public readonly ManualUtcClock utc = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    public readonly string settingsDir = Path.Combine(Path.GetTempPath(), "rollpath-map-" + Guid.NewGuid().ToString("N"));
    public Game_Manager? manager;
    public GameUI? ui;
    /// <summary>The links the map opened, once a setting gave it one.</summary>
    public readonly Rollpath.Game.Tests.Services.FakeUrlOpener opener = new();

    public HeadlessHost host => core.host;
    public LogCapture log => core.log;

    public MapWorld()
    {
        ResetStatics();
        core = new CoreWorld(realAssets: true);
        Directory.CreateDirectory(settingsDir);
        Settings.store = SettingsStore.InFolder(settingsDir, Settings.registry);
        Game_Manager.clock = utc;
        GameTemplates.RegisterAll();
    }

    /// <summary>Writes one value into the settings file and reads it afresh.</summary>
    public void SetSetting(string key, string value)
    {
        PlatformServices.urlOpener = opener;   // links set here open nothing for real
        Rollpath.Game.Tests.Menu.MenuAKit.WriteSetting(settingsDir, key, value);
    }

    public static void ResetStatics()
    {
        CoreWorld.ResetStatics();
        RemoteConfigControl.ResetStatics();
        Singleton<DiamondEffect>.ResetSingleton();
        Singleton<ShopControl>.ResetSingleton();
        Singleton<TutorialRecordControl>.ResetSingleton();
        Singleton<Map_Point>.ResetSingleton();
        Database.ResetStatics();
        WebAddress.allowLoopbackHttp = false;
        GameUI.quitApplication = null;
    }

    /// <summary>The profile owner from its template (the first profile of a device, or the stored one).</summary>
    public Game_Manager CreateManager(Action<Game_Manager>? before = null)
    {
        var go = Assets.Instantiate(MapTemplates.profileOwnerPath)!;
        var gm = go.GetComponent<Game_Manager>()!;
        // the owner is inactive until placed: its set-up runs when it is switched on
        before?.Invoke(gm);
        go.SetActive(true);
        manager = Game_Manager.Instance;
        return manager!;
    }

    /// <summary>The profile owner and the map interface, one frame run.</summary>
    public GameUI Start(Action<Game_Manager>? before = null)
    {
        CreateManager(before);
        var go = Assets.Instantiate(MapTemplates.mapUiPath)!;
        go.SetActive(true);
        ui = go.GetComponent<GameUI>();
        host.Step();
        return ui!;
    }

    public Data_User data => manager!.data;

    /// <summary>The spin wheel of the map interface, opened.</summary>
    public Spin_Control OpenWheel()
    {
        var go = (ui ?? GameUI.Existing)!.transform.Find("Pn_Spin")!.gameObject;
        go.SetActive(true);
        return go.GetComponent<Spin_Control>()!;
    }

    public T Panel<T>(GameObject? panel) where T : Component => panel!.GetComponent<T>()!;

    /// <summary>Nine race entries in place order, the player's at <paramref name="playerPlace"/>.</summary>
    public List<GameRecorderPlayer> Race(int playerPlace)
    {
        var control = TutorialRecordControl.Instance;
        control.gameRecorderPlayer.Clear();
        for (int k = 1; k <= 9; k++)
        {
            var go = new GameObject("Racer " + k);
            var entry = go.AddComponent<GameRecorderPlayer>();
            entry.number_racing = k;
            entry.isplayer = k == playerPlace;
            entry.txt_name = go.AddComponent<Rollpath.Engine.UI.Text>();
            entry.txt_name.text = k == playerPlace ? "Me" : "Rival " + k;
            control.gameRecorderPlayer.Add(entry);
            if (k == playerPlace && ui is not null) ui.player = entry;
        }
        return control.gameRecorderPlayer;
    }

    public void Dispose()
    {
        core.Dispose();
        ResetStatics();
        PlatformServices.ResetToDesktop();
        Settings.store = SettingsStore.InFolder(DataFolder.path, Settings.registry);
        try { Directory.Delete(settingsDir, true); } catch (IOException) { }
    }
}
