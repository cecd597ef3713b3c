using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Engine.Raylib;
using Rollpath.Game;

namespace Rollpath;

/// <summary>The executable's edit mode: a level file (a path, or a level name under the assets' level folder)
/// opened in the window's editor.</summary>
public static class EditStart
{
    /// <summary>"Level.03" → assets/LevelPrefabs/Level.03/Level.03.level.json; a path is taken as it is.</summary>
    public static string Resolve(string pathOrName)
    {
        if (pathOrName.EndsWith(LevelFile.extension, StringComparison.OrdinalIgnoreCase) || pathOrName.Contains('/') || pathOrName.Contains('\\'))
            return pathOrName;
        return Path.Combine(Assets.root, "LevelPrefabs", pathOrName, pathOrName + LevelFile.extension);
    }

    public static void Begin(DesktopHost host, string pathOrName)
    {
        EditorHost.Attach(host.engine);
        EditorOverlayDrawer.Attach(host.backend, host.engine);
        var mode = EditorWindowMode.Begin(Resolve(pathOrName), host.Quit);
        // closing the window with unsaved changes asks, as Escape does
        host.closeGuard = () => !mode.IsAlive() || mode.RequestLeave();
    }
}
