using System.Diagnostics;
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.RecordGen;

// Records the rivals of the race maps: the human model plays each map headless through the touch path, from a
// beginner (run 1) to a practised player (run 12), and the game's recorder writes the run. Each run is a process
// of its own. Per map it prints the twelve finish times, their median and the mean of the fastest tenth.
//   RecordGen [--maps A-B] [--count N] [--out DIR]      all runs (default every shipped race map, 12 each): into the
//                                                       store assets/Recordings Brotli-compressed ("1_1.xml.br"), or
//                                                       as text into DIR
//   RecordGen --check [--maps A-B] [--count N]          records into a temporary folder and compares with the store
//   RecordGen --one MAP NUMBER DIR [ATTEMPT]            one try of one run (a try out of time exits 3; the parent
//                                                       then starts the next seed in a new process)
var inv = CultureInfo.InvariantCulture;
int firstMap = 1, lastMap = Recorder.ShippedMaps(), count = GamePlay.RecordingsPerMap;
string? outDir = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--one" when i + 3 < args.Length
                          && int.TryParse(args[i + 1], NumberStyles.Integer, inv, out int m)
                          && int.TryParse(args[i + 2], NumberStyles.Integer, inv, out int n):
            int attempt = 0;
            if (i + 4 < args.Length && !int.TryParse(args[i + 4], NumberStyles.Integer, inv, out attempt)) return Usage();
            return Recorder.RunOne(m, n, args[i + 3], attempt);
        case "--maps" when i + 1 < args.Length:
            var parts = args[++i].Split('-');
            if (!int.TryParse(parts[0], NumberStyles.Integer, inv, out firstMap)) return Usage();
            lastMap = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, inv, out int l) ? l : firstMap;
            break;
        case "--count" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, inv, out count):
            i++;
            break;
        case "--check":
            check = true;
            break;
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        default:
            return Usage();
    }
}
var store = Path.Combine(Recorder.RepoAssets(), "Recordings");
// the runs are recorded as text; into the store they go compressed
bool toStore = outDir is null && !check;
if (outDir is null) outDir = Path.Combine(Path.GetTempPath(), "rollpath-recordgen-" + (check ? "check-" : "") + Environment.ProcessId);
Directory.CreateDirectory(outDir);
int failed = 0;
for (int map = firstMap; map <= lastMap; map++)
{
    var times = new List<float>();
    for (int k = 1; k <= count; k++)
    {
        int exit = Recorder.OutOfTime;
        for (int attempt = 0; attempt < Recorder.Attempts && exit == Recorder.OutOfTime; attempt++)
            exit = RunTry(map, k, attempt, outDir, times);
        if (exit != 0)
        {
            if (exit == Recorder.OutOfTime)
                Console.WriteLine(string.Format(inv, "map {0} rival {1}: no try finished in {2} seeds", map, k, Recorder.Attempts));
            failed++;
            continue;
        }
        if (toStore) Recorder.Store(outDir, store, map, k);
    }
    if (times.Count > 0)
    {
        var sorted = times.Order().ToList();
        float median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
        float bestTries = sorted.Take(Math.Max(1, sorted.Count / 10)).Average();
        Console.WriteLine(string.Format(inv, "race{0}: times {1}; median {2:F1}, best {3:F1}, best-tries {4:F1}",
            map, string.Join(" ", times.Select(t => t.ToString("F1", inv))), median, sorted[0], bestTries));
    }
}
if (check)
{
    int differ = 0;
    for (int map = firstMap; map <= lastMap; map++)
        for (int k = 1; k <= count; k++)
        {
            var name = Recorder.FileName(map, k);
            var made = Path.Combine(outDir, name);
            if (File.Exists(made) && Recorder.Stored(store, map, k) == File.ReadAllText(made)) continue;
            Console.WriteLine(name + " differs from the store");
            differ++;
        }
    try { Directory.Delete(outDir, true); } catch (IOException) { }
    Console.WriteLine(differ == 0 ? "the store's recordings are what the tool records" : differ.ToString(inv) + " recording(s) differ");
    return differ == 0 && failed == 0 ? 0 : 1;
}
if (toStore) try { Directory.Delete(outDir, true); } catch (IOException) { }
Console.WriteLine(failed == 0 ? "all recordings written" : failed.ToString(inv) + " recording(s) failed");
return failed == 0 ? 0 : 1;

// one try in a child process; its run line is read back into the map's times
int RunTry(int map, int k, int attempt, string dir, List<float> times)
{
    var exe = Environment.ProcessPath ?? "dotnet";
    var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
    foreach (var a in new[] { "--one", map.ToString(inv), k.ToString(inv), dir, attempt.ToString(inv) }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
    {
        var f = line.Split('\t');
        if (f.Length == 5 && f[0] == Recorder.RunLine && float.TryParse(f[3], NumberStyles.Float, inv, out float t))
        {
            times.Add(t);
            Console.WriteLine(string.Format(inv, "map {0} rival {1}: {2:F2} s (seed {3})", f[1], f[2], t, f[4]));
        }
        else Console.WriteLine(line);
    }
    p.WaitForExit();
    return p.ExitCode;
}

static int Usage()
{
    Console.Error.WriteLine("usage: RecordGen [--maps A-B] [--count N] [--out DIR] | --one MAP NUMBER DIR [ATTEMPT]");
    return 2;
}
