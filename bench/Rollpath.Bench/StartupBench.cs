using System.Diagnostics;
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Bench.Figures;

namespace Rollpath.Bench;

/// <summary>
/// Start-up: the game launched as a new process in a real window, to the first frame that accepts input, read
/// from the line the game logs with its time since process start (<see cref="FirstInputFrame"/>). Four ways in:
/// the menu front end on a first start (consent dialog) and with consent stored, <c>--map</c> and <c>--level 1</c>,
/// each from a fresh data folder. Needs DISPLAY. Options: --runs N (5 each), --exe PATH (default
/// build/rollpath/Rollpath, made by scripts/run.sh or scripts/bench.sh), --only NAME (one way in: consent,
/// stored, map, level).
/// </summary>
public static class StartupBench
{
    const double Target = 1.5;

    public static int Run(string[] args)
    {
        var o = Options(args);
        int runs = Int(o, "--runs", 5);
        var exe = o.TryGetValue("--exe", out var e) ? Path.GetFullPath(e) : Path.Combine(RepoRoot(), "build", "rollpath", "Rollpath");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"startup: no game at {exe}; run scripts/bench.sh (or pass --exe)"); return 2; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("startup: needs DISPLAY (an X server or Xvfb)"); return 2; }
        o.TryGetValue("--only", out var only);

        var ways = new (string name, string label, string[] args, bool consent)[]
        {
            ("consent", "menu, consent dialog shown", Array.Empty<string>(), false),
            ("stored", "menu, consent stored", Array.Empty<string>(), true),
            ("map", "--map", new[] { "--map" }, false),
            ("level", "--level 1", new[] { "--level", "1" }, false),
        };
        int failed = 0;
        foreach (var way in ways)
        {
            if (!string.IsNullOrEmpty(only) && only != way.name) continue;
            var logged = new List<double>();
            var seen = new List<double>();
            var cpu = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var dir = Path.Combine(Path.GetTempPath(), $"rollpath-startup-{Environment.ProcessId}-{way.name}-{r}");
                Directory.CreateDirectory(dir);
                try
                {
                    if (way.consent) StoredConsent.Write(dir);
                    var (fromLog, fromLaunch, cpuSeconds, what) = Launch(exe, dir, way.args);
                    if (fromLog < 0) { failed++; Console.WriteLine($"{way.label}: run {r + 1} logged no first input frame"); continue; }
                    if (r == 0) Console.WriteLine($"{way.label}: the game logged: {what}");
                    logged.Add(fromLog);
                    seen.Add(fromLaunch);
                    if (cpuSeconds >= 0) cpu.Add(cpuSeconds);
                }
                finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
            }
            Console.WriteLine(Line("first input frame, " + way.label, logged, "s", Target, format: "F3"));
            if (seen.Count > 0)
                Console.WriteLine(string.Format(inv, "{0,-44} median {1:F3} s (launch to the log line, as the benchmark saw it)", "", Quantile(seen, 0.5)));
            if (cpu.Count > 0)
                Console.WriteLine(string.Format(inv, "{0,-44} median {1:F3} s of the main thread's CPU to the log line (less hit by a busy machine)", "", Quantile(cpu, 0.5)));
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Runs the game until it logs its first input frame; the logged seconds, the seconds seen here and
    /// the CPU seconds its main thread had used by then, or -1.</summary>
    static (double logged, double seen, double cpu, string line) Launch(string exe, string dataDir, string[] extra)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            var nullAlsa = Path.Combine(RepoRoot(), "scripts", "alsa-null.conf");
            if (File.Exists(nullAlsa)) psi.Environment["ALSA_CONFIG_PATH"] = nullAlsa;
        }
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        double logged = -1, seen = -1, cpu = -1;
        string found = "";
        var deadline = DateTime.UtcNow.AddSeconds(30);
        try
        {
            while (DateTime.UtcNow < deadline)
            {
                var line = p.StandardError.ReadLine();
                if (line is null) break;
                int at = line.IndexOf(FirstInputFrame.LogPrefix, StringComparison.Ordinal);
                if (at < 0) continue;
                seen = watch.Elapsed.TotalSeconds;
                cpu = CpuSeconds(p.Id);
                found = line[at..];
                var rest = line[(at + FirstInputFrame.LogPrefix.Length)..];
                if (double.TryParse(rest.Split(' ')[0], System.Globalization.NumberStyles.Float, inv, out var s)) logged = s;
                break;
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        return (logged, seen, cpu, found);
    }

    /// <summary>User and system CPU seconds of a process's main thread from /proc (clock ticks at 100 Hz), -1 where
    /// unreadable. The rasterizer's worker threads are left out: they spin while they wait.</summary>
    static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/task/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], inv) + long.Parse(fields[12], inv)) / 100.0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { return -1; }
    }
}
