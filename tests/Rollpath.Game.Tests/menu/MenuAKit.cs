using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.GDPR;
using Rollpath.Game.Tests.Core;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

/// <summary>
/// The menu front end started as the executable starts it: the real assets, the loader and every shared
/// object from its template, with an empty preference store, a manual UTC clock and the device identity in the
/// test's own folder. <see cref="StartMenu"/> runs the loader to its end.
/// </summary>
public sealed class MenuAKit : IDisposable
{
    public readonly CoreWorld core = new(realAssets: true);
    public readonly ManualUtcClock utc = new(new DateTime(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc));
    public readonly string folder = Path.Combine(Path.GetTempPath(), "rollpath-menu-" + Guid.NewGuid().ToString("N"));
    public ResoucesLoader? loader;
    readonly string previousDataFolder = DataFolder.path;

    public HeadlessHost host => core.host;
    public LogCapture log => core.log;
    public RecordingAudioBackend audio => core.audio;
    public UserInterface ui => UserInterface.GetInstance()!;

    public MenuAKit()
    {
        Directory.CreateDirectory(folder);
        ResetStatics();
        EconomyClocks.utc = utc;
        PlatformServices.deviceIdentity = new FileDeviceIdentity(folder);
        DataFolder.Override(folder);
        // no settings file: no consent backend, no links
        Settings.store = SettingsStore.InFolder(folder, Settings.registry);
    }

    /// <summary>Writes one value into the settings file and reads it afresh.</summary>
    public void SetSetting(string key, string value) => WriteSetting(folder, key, value);

    /// <summary>A settings file in <paramref name="settingsFolder"/> holding only this value, read afresh.</summary>
    internal static void WriteSetting(string settingsFolder, string key, string value)
    {
        File.WriteAllText(Path.Combine(settingsFolder, SettingsStore.FileName), new System.Text.Json.Nodes.JsonObject { [key] = value }.ToJsonString());
        Settings.store = SettingsStore.InFolder(settingsFolder, Settings.registry);
    }

    public static void ResetStatics()
    {
        Economy.ResetStatics();
        Economy.ResetServiceStatics();
        DataProtection.ResetStatics();
        RemoteVariables.ResetStatics();
        GenericDialog.ResetStatics();
        UserInterface.ResetMenuStatics();
        ShareScreenshot.instance = null;
        ShareScreenshot.screenshotImagePath = "";
        Globals.appState = AppState.unknown;
        Globals.initialResourceLoading = true;
    }

    /// <summary>A consent record for this device, as a finished consent step leaves it.</summary>
    public void StoreConsent()
    {
        var data = new ConsentData
        {
            App = App.Vantrel, Platform = Platform.Android, Action = GDPR.Action.InitialConsent,
            DeviceId = PlatformServices.deviceIdentity.deviceId,
        };
        UserPrefs.setString("GDPR", data.ToJson());
    }

    /// <summary>Marks the help as seen, so start-up opens no first dialog.</summary>
    public static void HelpSeen() => UserPrefs.setBool(DialogHelp.wasViewedPPKey, true);

    public ResoucesLoader BeginLoader()
    {
        loader = ResoucesLoader.Begin();
        return loader;
    }

    /// <summary>Runs the loader to its hand-over and the frame after.</summary>
    public void StartMenu()
    {
        BeginLoader();
        Assert.True(host.StepUntil(() => Globals.appState == AppState.menu, 200));
        host.Step();
    }

    public bool StepUntil(Func<bool> condition, int frames = 600) => host.StepUntil(condition, frames);

    /// <summary>Clicks a button as the pointer would: down and up over its centre.</summary>
    public void Click(Button button, System.Numerics.Vector2? at = null)
    {
        var ui = UISystem.For(host.engine);
        var c = at ?? CentreOf(button.rectTransform);
        ui.PointerDown(0, c);
        host.Step();
        ui.PointerUp(0, c);
        host.Step();
    }

    public static System.Numerics.Vector2 CentreOf(RectTransform rt)
    {
        var r = rt.rect;
        var w = rt.transform.TransformPoint(new System.Numerics.Vector3(r.x + r.width / 2, r.y + r.height / 2, 0));
        return new System.Numerics.Vector2(w.X, w.Y);
    }

    public void Dispose()
    {
        core.Dispose();
        ResetStatics();
        EconomyClocks.Reset();
        PlatformServices.ResetToDesktop();
        DataFolder.Override(previousDataFolder);
        Settings.store = SettingsStore.InFolder(DataFolder.path, Settings.registry);
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
