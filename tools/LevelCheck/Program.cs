using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.LevelCheck;

/// <summary>
/// Checks level files: <c>dotnet run --project tools/LevelCheck -- [--quiet] [--strict] &lt;files or folders&gt;</c>.
/// Every file (a folder gives every ".level.json" below it) is read as the game reads it and built once on a
/// headless engine, with its extras file when it has one; each problem is one line naming the file and the piece. The exit code is 1 when any file has
/// an error (with --strict also a warning), 2 when nothing was given to check, else 0.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out);

    public static int Run(string[] args, TextWriter output)
    {
        bool quiet = args.Contains("--quiet"), strict = args.Contains("--strict");
        var unknown = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--quiet" or "--strict")).ToList();
        foreach (var u in unknown) output.WriteLine($"unknown option {u}");
        var files = new List<string>();
        foreach (var a in args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)))
        {
            if (Directory.Exists(a))
                files.AddRange(Directory.EnumerateFiles(a, "*" + LevelFile.extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal));
            else files.Add(a);
        }
        if (files.Count == 0 || unknown.Count > 0)
        {
            output.WriteLine("usage: LevelCheck [--quiet] [--strict] <level files or folders>");
            return 2;
        }
        int errors = 0, warnings = 0, failed = 0;
        // the problems are printed once, as lines of this tool, not also as the engine's log
        bool console = Log.writeToConsole;
        Log.writeToConsole = false;
        MapPickupTemplates.RegisterAll();
        try { using var host = HeadlessHost.Create(); foreach (var path in files) Report(path, host); }
        finally { Log.writeToConsole = console; }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{files.Count} file(s), {errors} error(s), {warnings} warning(s)"));
        return failed > 0 ? 1 : 0;

        void Report(string path, HeadlessHost host)
        {
            var problems = Check(path, host);
            int e = problems.Count(p => p.isError), w = problems.Count - e;
            errors += e;
            warnings += w;
            if (e > 0 || (strict && w > 0)) failed++;
            foreach (var p in problems) output.WriteLine(p.line);
            if (!quiet && problems.Count == 0) output.WriteLine($"{path}: ok");
        }
    }

    /// <summary>The extras file of a map: "race6_extras.json" beside "race6.level.json".</summary>
    public static string ExtrasOf(string levelPath)
    {
        var name = Path.GetFileName(levelPath);
        if (name.EndsWith(LevelFile.extension, StringComparison.OrdinalIgnoreCase)) name = name[..^LevelFile.extension.Length];
        return Path.Combine(Path.GetDirectoryName(levelPath) ?? "", name + GamePlay.ExtrasSuffix + ".json");
    }

    /// <summary>Frames the level runs after it is started: its pieces bake, the combining pass runs and the level
    /// is ready, as in the game.</summary>
    const int StartFrames = 4;

    /// <summary>
    /// The problem lines of one file: those of reading it, then every warning and error logged while it is built
    /// and started on <paramref name="host"/> (bake, combining pass, level ready), as the game would log them.
    /// A line that does not name the file (one worded by piece name) is given the file's path in front.
    /// </summary>
    public static List<(bool isError, string line)> Check(string path, HeadlessHost host)
    {
        var file = LevelFile.Load(path);
        var problems = file.problems.Select(p => (p.isError, line: p.ToString())).ToList();
        if (file.unreadable) return problems;
        using var log = Log.Capture();
        var root = LevelAssets.TemplateOf(file, path).Instantiate(null);
        if (root is not null)
        {
            // a map's coins, pads and moving objects beside it are placed under it, as the map builder does
            var extras = ExtrasOf(path);
            if (File.Exists(extras)) Template.FromFile(extras, extras)?.Instantiate(root.transform);
            root.GetComponent<LevelController>()!.StartLevel();
            host.Step(StartFrames);
        }
        foreach (var (level, text) in log.Lines)
            if (level >= LogLevel.Warning && !problems.Exists(p => p.line == text))
                problems.Add((level >= LogLevel.Error, text.Contains(path, StringComparison.Ordinal) ? text : $"{path}: {text}"));
        if (root is not null && root.IsAlive()) EngineObject.DestroyImmediate(root);
        else if (root is null) problems.Add((true, $"{path}: no level could be built"));
        host.Step(); // what the level left to the end of the frame goes too
        return problems;
    }
}
