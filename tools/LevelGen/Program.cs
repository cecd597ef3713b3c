using Rollpath.Tools;

namespace Rollpath.LevelGen;

/// <summary>
/// Lays out the draft courses of <see cref="Recipes"/> and writes them as level files
/// (Level.NN/Level.NN.level.json) into build/drafts of the repository, or into the folder given; never among the
/// shipped levels. With --check it writes nothing: every recipe must still make a sound course, and no shipped
/// level in assets/LevelPrefabs (or the folder given) may be what a recipe makes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        var shipped = GeneratedFiles.DefaultFolder("LevelPrefabs");
        if (check)
        {
            folder ??= shipped;
            if (folder is null) return NoFolder();
            return Check(Recipes.All, folder, Console.Out) == 0 ? 0 : 1;
        }
        folder ??= shipped is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(shipped)!)!, "build", "drafts");
        if (folder is null) return NoFolder();
        if (shipped is not null && Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) == Path.GetFullPath(shipped).TrimEnd(Path.DirectorySeparatorChar))
        {
            Console.Error.WriteLine("Drafts are not written among the shipped levels; give another folder.");
            return 2;
        }
        foreach (var r in Recipes.All)
        {
            var path = Path.Combine(folder, Recipes.FileName(r.number));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, r.build().Text());
            Console.WriteLine($"wrote {path}");
        }
        return 0;
    }

    /// <summary>Builds every recipe and compares it with the shipped level of its number, one line each; answers
    /// the number of recipes that no longer make a sound course or that a shipped level is.</summary>
    public static int Check(IEnumerable<Recipes.Recipe> recipes, string shippedFolder, TextWriter log)
    {
        int bad = 0;
        foreach (var r in recipes)
        {
            string text;
            try { text = r.build().Text(); }
            catch (InvalidOperationException e)
            {
                bad++;
                log.WriteLine($"unsound {Recipes.FileName(r.number)}: {e.Message}");
                continue;
            }
            var path = Path.Combine(shippedFolder, Recipes.FileName(r.number));
            if (File.Exists(path) && File.ReadAllText(path) == text)
            {
                bad++;
                log.WriteLine($"ships   {Recipes.FileName(r.number)}: the shipped level is this recipe's draft; design it by hand");
                continue;
            }
            log.WriteLine($"sound   {Recipes.FileName(r.number)}");
        }
        return bad;
    }

    static int NoFolder()
    {
        Console.Error.WriteLine("No assets folder found (a folder \"assets\" holding \".assets-root\"); give the folder.");
        return 2;
    }
}
