using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.GDPR;

namespace Rollpath.Bench;

/// <summary>A data folder as a player leaves it after the consent step (and the help seen).</summary>
public static class StoredConsent
{
    public static void Write(string dataFolder)
    {
        DataFolder.Override(dataFolder);
        PlatformServices.deviceIdentity = null!;   // the identifier of this folder
        var store = PrefsStore.InFolder(dataFolder);
        var data = new ConsentData
        {
            App = App.Vantrel, Platform = Platform.Android, Action = Rollpath.Game.GDPR.Action.InitialConsent,
            DeviceId = PlatformServices.deviceIdentity.deviceId,
        };
        store.SetString("GDPR", data.ToJson());
        store.SetInt(DialogHelp.wasViewedPPKey, 1);
        store.Save();
    }
}
