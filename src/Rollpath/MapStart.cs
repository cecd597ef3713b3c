using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath;

/// <summary>Starts the map front end: the splash scene, which hands over to the scene "GamePlay".</summary>
public static class MapStart
{
    public static void Begin(Rollpath.Engine.Engine engine, Action quit)
    {
        GameTemplates.RegisterAll();
        GameUI.quitApplication = quit;
        Globals.appState = AppState.menu;
        engine.LoadSceneNow(MapTemplates.SplashScene);
    }
}
