using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Bench;

/// <summary>
/// The shipped levels and maps, found from the asset folders, so content added later is measured too:
/// "level:N" for every "LevelPrefabs/Level.NN" and "map:Levels/NAME" for every "Levels/NAME.level.json".
/// </summary>
public static class Content
{
    public static IEnumerable<string> All() => Levels().Select(n => "level:" + n.ToString(CultureInfo.InvariantCulture)).Concat(Maps().Select(m => "map:" + m));

    public static IEnumerable<int> Levels()
    {
        var dir = Path.Combine(Assets.root, "LevelPrefabs");
        if (!Directory.Exists(dir)) yield break;
        foreach (var d in Directory.GetDirectories(dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal))
            if (d is not null && d.StartsWith("Level.", StringComparison.Ordinal)
                && int.TryParse(d["Level.".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                yield return n;
    }

    public static IEnumerable<string> Maps()
    {
        var dir = Path.Combine(Assets.root, "Levels");
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.GetFiles(dir, "*.level.json").OrderBy(f => f, StringComparer.Ordinal))
            yield return "Levels/" + Path.GetFileName(f)[..^".level.json".Length];
    }

    /// <summary>The scenes of the frame-rate and memory runs, heaviest first: extend as content is added
    /// (the load benchmark names the heaviest level and map by measurement).</summary>
    public static readonly string[] heavyLevels = { "54", "51" };
    public static readonly string[] heavyRaces = { "1" };
}
