using Rollpath.Tools;

namespace Rollpath.LevelGen;

/// <summary>
/// Lays out the levels of arenas 3 to 9 and writes them as level files into
/// assets/LevelPrefabs (Level.NN/Level.NN.level.json), or into the folder given. With --check it writes nothing
/// and reports the files that differ from what the recipes make.
/// </summary>
public static class Program
{
    public static int Main(string[] args) =>
        GeneratedFiles.Run(args, "LevelPrefabs", Recipes.All.Select(r => new GeneratedFiles.Output(
            Recipes.FileName(r.number), () => System.Text.Encoding.UTF8.GetBytes(r.build().Text()), _ => "")));
}
