using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Registers the game's code templates with the asset store. Call once at start-up, before the loader runs.</summary>
public static class GameTemplates
{
    public const string economyPath = "Economy";

    public static void RegisterAll()
    {
        Assets.RegisterTemplate(economyPath, BuildEconomy);
        CoreTemplates.RegisterAll();
        MenuTemplates.RegisterAll();
        MapTemplates.RegisterAll();
        MapRaceTemplates.RegisterAll();
    }

    static GameObject BuildEconomy()
    {
        var go = new GameObject("Economy");
        go.AddComponent<Economy>();
        return go;
    }
}
