using System.Diagnostics;
using System.Globalization;

namespace Rollpath.Bench;

/// <summary>Shared pieces of the player-facing benchmarks: statistics, figure lines with their targets, child runs.</summary>
public static class Figures
{
    public static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>The q-quantile (nearest rank) of the values; 0 for none.</summary>
    public static double Quantile(IReadOnlyCollection<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One figure: median, p99 and max of the runs, then the target and whether the median meets it.
    /// Without a single run it says so, and never that the target is met.</summary>
    public static string Line(string what, IReadOnlyCollection<double> values, string unit, double target, bool atMost = true, string format = "F1", string over = "runs")
    {
        if (values.Count == 0)
            return string.Format(inv, "{0,-44} no figure: not one of the {1} gave a value   target {2} {3} {4}: NOT MEASURED",
                what, over, atMost ? "<=" : ">=", target.ToString("0.###", inv), unit);
        double median = Quantile(values, 0.5);
        bool met = atMost ? median <= target : median >= target;
        return string.Format(inv, "{0,-44} median {1} {6}  p99 {2} {6}  max {3} {6}  over {4} {9}   target {5} {7} {6}: {8}",
            what, median.ToString(format, inv), Quantile(values, 0.99).ToString(format, inv),
            (values.Count > 0 ? values.Max() : 0).ToString(format, inv), values.Count, atMost ? "<=" : ">=",
            unit, target.ToString("0.###", inv), met ? "met" : "MISSED", over);
    }

    /// <summary>The folder holding Rollpath.sln, above this program.</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rollpath.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>This benchmark program run again with other arguments, its output answered.</summary>
    public static (int exit, string output) RunSelf(params string[] args)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>Lines of a child's output that start with the tag, the tag taken off.</summary>
    public static IEnumerable<string> Tagged(string output, string tag) =>
        output.Split('\n').Where(l => l.StartsWith(tag, StringComparison.Ordinal)).Select(l => l[tag.Length..].Trim());

    public static double Ms(long fromTicks, long toTicks) => (toTicks - fromTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Resident memory of this process in MB (VmRSS), 0 where /proc is missing.</summary>
    public static double ResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], inv) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>Parses "--name value" options into a map; flags without a value map to "".</summary>
    public static Dictionary<string, string> Options(string[] args)
    {
        var o = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) continue;
            bool hasValue = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            o[args[i]] = hasValue ? args[++i] : "";
        }
        return o;
    }

    /// <summary>Runs with warnings only and the preferences in a folder of this process's own, removed afterwards.</summary>
    public static int WithTempData(string tag, Func<string, int> run)
    {
        Rollpath.Engine.Log.minLevel = Rollpath.Engine.LogLevel.Warning;
        var data = Path.Combine(Path.GetTempPath(), $"rollpath-{tag}-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        Rollpath.Engine.Prefs.store = Rollpath.Engine.PrefsStore.InFolder(data);
        try { return run(data); }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    public static int Int(Dictionary<string, string> o, string name, int fallback) =>
        o.TryGetValue(name, out var s) && int.TryParse(s, NumberStyles.Integer, inv, out int v) && v > 0 ? v : fallback;
}
