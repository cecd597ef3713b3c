using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Serves level files from the asset store as templates: a template path such as
/// "LevelPrefabs/Level.07/Level.07" or "Levels/race3" finds "Level.07.level.json" (or "race3.level.json") first and
/// an ordinary JSON template of the same name after it. A level file is read and checked once when it loads (each
/// problem logged as one line); every instantiation builds the level afresh from what was read.
/// </summary>
public static class LevelAssets
{
    static readonly string[] extensions = { LevelFile.extension, ".json" };

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    /// <summary>Makes <c>Assets.Load&lt;Template&gt;</c> read level files and serve the launchers' projectiles (done
    /// when the game assembly loads).</summary>
    public static void Register()
    {
        Assets.RegisterLoader(extensions, (full, path) =>
            full.EndsWith(LevelFile.extension, StringComparison.OrdinalIgnoreCase) ? LoadTemplate(full, path) : Template.FromFile(full, path));
        ProjectileTemplates.Register();
    }

    /// <summary>The template of a level file on disk; its problems are logged. Null (logged) when the file cannot
    /// be read at all.</summary>
    public static Template? LoadTemplate(string fullPath, string assetPath)
    {
        var file = LevelFile.Load(fullPath, assetPath + LevelFile.extension);
        Report(file);
        if (file.unreadable) return null;
        return TemplateOf(file, assetPath);
    }

    /// <summary>A template that builds the level of a read file; it makes nothing for a level above the object cap.</summary>
    public static Template TemplateOf(LevelFile file, string assetPath) => Template.FromBuilder(assetPath, () => LevelBuilder.TryBuild(file)!);

    /// <summary>Logs every problem of a file: errors as errors, the rest as warnings.</summary>
    public static void Report(LevelFile file)
    {
        foreach (var p in file.problems)
        {
            if (p.isError) Log.Error(p.ToString());
            else Log.Warning(p.ToString());
        }
    }
}
