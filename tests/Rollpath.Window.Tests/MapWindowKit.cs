using Rollpath.Engine;
using Rollpath.Game;
using Session = Rollpath.Game.Game;

namespace Rollpath.Window.Tests;

/// <summary>The map front end in the real window, from a preference folder of its own, cleared after.</summary>
static class MapWindowKit
{
    /// <summary>Runs <paramref name="body"/> with the map front end's splash loaded; removes the profile owner
    /// and the folder afterwards.</summary>
    public static void FromSplash(WindowFixture fx, string name, Action body)
    {
        fx.Reset();
        var prefs = Prefs.store;
        var folder = Path.Combine(Path.GetTempPath(), "rollpath-" + name + "-" + Environment.ProcessId);
        Prefs.store = PrefsStore.InFolder(folder);
        try
        {
            GameTemplates.RegisterAll();
            fx.Host.engine.LoadSceneNow(MapTemplates.SplashScene);
            body();
        }
        finally
        {
            var owner = Game_Manager.Instance;
            if (owner is not null) EngineObject.DestroyImmediate(owner.gameObject);
            fx.Reset();
            Prefs.store = prefs;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Steps until the map menu stands ready with the ball on the start, then half a second more.</summary>
    public static GameUI WaitForMapMenu(WindowFixture fx)
    {
        for (int i = 0; i < 600 && !(GameUI.Existing is not null && Session.gameState == GameState.ReadyToStart && Session.ballActive); i++) fx.Host.Step();
        fx.Host.Run(30);
        return GameUI.Existing!;
    }

    public static string Describe(Color c) => $"({c.r:F2}, {c.g:F2}, {c.b:F2})";
}
