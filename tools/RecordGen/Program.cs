using System.Diagnostics;
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.RecordGen;

// Records the rivals of the race maps: the bot plays each map headless with a skill of its own per recording
// and the game's recorder writes the run. Each run is a process of its own.
//   RecordGen [--maps A-B] [--count N] [--out DIR]      all runs (default every shipped race map, 12 each, assets/Recordings)
//   RecordGen --check [--maps A-B] [--count N]          records into a temporary folder and compares with the store
//   RecordGen --one MAP NUMBER DIR                      one run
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
            return Recorder.RunOne(m, n, args[i + 3]);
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
if (check) outDir = Path.Combine(Path.GetTempPath(), "rollpath-recordgen-check-" + Environment.ProcessId);
outDir ??= store;
Directory.CreateDirectory(outDir);
int failed = 0;
for (int map = firstMap; map <= lastMap; map++)
    for (int k = 1; k <= count; k++)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in new[] { "--one", map.ToString(inv), k.ToString(inv), outDir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Console.Write(p.StandardOutput.ReadToEnd());
        p.WaitForExit();
        if (p.ExitCode != 0) failed++;
    }
if (check)
{
    int differ = 0;
    for (int map = firstMap; map <= lastMap; map++)
        for (int k = 1; k <= count; k++)
        {
            var name = map.ToString(inv) + "_" + k.ToString(inv) + ".xml";
            var made = Path.Combine(outDir, name);
            var kept = Path.Combine(store, name);
            if (File.Exists(made) && File.Exists(kept) && File.ReadAllBytes(made).AsSpan().SequenceEqual(File.ReadAllBytes(kept))) continue;
            Console.WriteLine(name + " differs from the store");
            differ++;
        }
    try { Directory.Delete(outDir, true); } catch (IOException) { }
    Console.WriteLine(differ == 0 ? "the store's recordings are what the tool records" : differ.ToString(inv) + " recording(s) differ");
    return differ == 0 && failed == 0 ? 0 : 1;
}
Console.WriteLine(failed == 0 ? "all recordings written" : failed.ToString(inv) + " recording(s) failed");
return failed == 0 ? 0 : 1;

static int Usage()
{
    Console.Error.WriteLine("usage: RecordGen [--maps A-B] [--count N] [--out DIR] | --one MAP NUMBER DIR");
    return 2;
}
