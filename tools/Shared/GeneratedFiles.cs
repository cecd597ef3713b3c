namespace Rollpath.Tools;

/// <summary>
/// The common run of a content generator: writes each generated file into a folder of assets/ (or the folder given),
/// or with --check writes nothing and reports the files that differ from what the code makes.
/// </summary>
public static class GeneratedFiles
{
    /// <summary>One output: its file name, its bytes and a note for the log line (may be empty).</summary>
    public readonly record struct Output(string fileName, Func<byte[]> make, Func<byte[], string> note);

    /// <summary>Runs the generator; 0 when everything was written or matches, 1 when a file differs, 2 without a folder.</summary>
    public static int Run(string[] args, string assetsSubfolder, IEnumerable<Output> outputs)
    {
        bool check = args.Contains("--check");
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? DefaultFolder(assetsSubfolder);
        if (folder is null)
        {
            Console.Error.WriteLine("No assets folder found (a folder \"assets\" holding \".assets-root\"); give the output folder.");
            return 2;
        }
        Directory.CreateDirectory(folder);
        int differing = 0;
        foreach (var o in outputs)
        {
            var bytes = o.make();
            var path = Path.Combine(folder, o.fileName);
            var note = o.note(bytes);
            if (check)
            {
                bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
                if (!same) differing++;
                Console.WriteLine($"{(same ? "same   " : "differs")} {o.fileName}{(note.Length > 0 ? $" ({note})" : "")}");
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            Console.WriteLine($"wrote {path} ({(note.Length > 0 ? note + ", " : "")}{bytes.Length} bytes)");
        }
        return differing == 0 ? 0 : 1;
    }

    /// <summary>A folder of the repository's assets (the "assets" folder holding ".assets-root" above the working
    /// directory or the tool); null when there is none.</summary>
    public static string? DefaultFolder(string subfolder)
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var assets = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(assets, ".assets-root"))) return Path.Combine(assets, subfolder);
            }
        return null;
    }
}
