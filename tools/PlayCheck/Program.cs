using System.Diagnostics;
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;
using Rollpath.PlayCheck;

// Plays every shipped level and map a number of seeded tries with the human model and prints one line each:
// finish rate, median and best finish time, the threshold row the best tries suggest, and where the failed tries
// fell off or got stuck. Exits 1 when one falls below its rate (90 % for levels 1 to 6, 60 % for the rest).
// Each try is a process of its own (the engine keeps process-wide state), several at once.
//   PlayCheck [--check] [--only LIST] [--tries N] [--jobs J] [--seed S] [--skill X]
//   PlayCheck --one ID SEED [--skill X] [--trace]  one try, printed as one machine line (with --trace, the
//                                                  ball's way every half second before it)
//   PlayCheck --jumps [--only LIST]                the jumps across gaps the model sees (lip, landing, run-up)
// LIST: comma-separated level numbers, ranges ("1-6"), map names ("race1", "lv1", "lvbonus"), "levels", "maps".
var inv = CultureInfo.InvariantCulture;
var assets = RepoAssets();
int tries = 20, jobs = Math.Max(1, Environment.ProcessorCount / 2), seedBase = 1;
float skillLevel = -1f;
string? only = null;
bool jumpsOnly = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--one" when i + 2 < args.Length && int.TryParse(args[i + 2], NumberStyles.Integer, inv, out int seed):
        {
            bool trace = false;
            for (int j = i + 3; j < args.Length; j++)
            {
                if (args[j] == "--skill" && j + 1 < args.Length) float.TryParse(args[j + 1], NumberStyles.Float, inv, out skillLevel);
                if (args[j] == "--trace") trace = true;
            }
            var content = Find(args[i + 1]);
            if (content is null) return Usage("no shipped level or map " + args[i + 1]);
            Log.minLevel = LogLevel.Error;
            var result = Trial.Run(content, seed, Skill(skillLevel), assets, trace ? Console.Out : null);
            Console.WriteLine(result.ToLine());
            return 0;
        }
        case "--check": break;
        case "--jumps": jumpsOnly = true; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--tries" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, inv, out tries) && tries > 0: i++; break;
        case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, inv, out jobs) && jobs > 0: i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, inv, out seedBase): i++; break;
        case "--skill" when i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, inv, out skillLevel): i++; break;
        default: return Usage("unknown option " + args[i]);
    }
}

var all = Content.Shipped(assets);
List<Content> chosen;
if (only is null) chosen = all;
else
{
    chosen = new List<Content>();
    foreach (var part in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    {
        IEnumerable<Content> pick;
        if (part == "levels") pick = all.Where(c => !c.isMap);
        else if (part == "maps") pick = all.Where(c => c.isMap);
        else if (part.Split('-') is [var a, var b] && int.TryParse(a, NumberStyles.None, inv, out int lo) && int.TryParse(b, NumberStyles.None, inv, out int hi))
            pick = all.Where(c => !c.isMap && c.levelNumber >= lo && c.levelNumber <= hi);
        else if (Find(part) is { } one) pick = new[] { one };
        else return Usage("no shipped level or map " + part);
        foreach (var c in pick) if (!chosen.Contains(c)) chosen.Add(c);
    }
}

if (jumpsOnly)
{
    Log.minLevel = LogLevel.Error;
    // one process per content: the engine keeps process-wide state
    if (chosen.Count == 1)
    {
        foreach (var line in Trial.Jumps(chosen[0], assets)) Console.WriteLine(line);
        return 0;
    }
    foreach (var c in chosen)
    {
        using var p = Process.Start(Child(false, "--jumps", "--only", c.id))!;
        p.WaitForExit();
    }
    return 0;
}

var work = new Queue<(Content content, int seed)>();
foreach (var c in chosen)
    for (int k = 0; k < tries; k++) work.Enqueue((c, seedBase * 1000 + k));
var results = new Dictionary<string, List<TryResult>>();
foreach (var c in chosen) results[c.id] = new List<TryResult>();
var clock = Stopwatch.StartNew();
int total = work.Count, done = 0;
var gate = new object();
var workers = Enumerable.Range(0, Math.Min(jobs, Math.Max(1, total))).Select(_ => Task.Run(() =>
{
    while (true)
    {
        (Content content, int seed) next;
        lock (gate)
        {
            if (work.Count == 0) return;
            next = work.Dequeue();
        }
        var r = RunChild(next.content, next.seed) ?? new TryResult(next.content.id, next.seed, false, 0f, 0, new(), "the try's process failed");
        lock (gate)
        {
            results[next.content.id].Add(r);
            done++;
            if (done % 25 == 0 || done == total)
                Console.Error.WriteLine(string.Format(inv, "  {0}/{1} tries, {2:F0} s", done, total, clock.Elapsed.TotalSeconds));
        }
    }
})).ToArray();
Task.WaitAll(workers);

int below = 0;
Console.WriteLine(string.Format(inv, "{0} tries each, seeds from {1}, skill {2}", tries, seedBase * 1000, skillLevel < 0 ? "average" : skillLevel.ToString("F2", inv)));
Console.WriteLine("content     finish  needs  median    best  best-tries  suggested row            failed tries (where)");
foreach (var c in chosen)
{
    var list = results[c.id].OrderBy(r => r.seed).ToList();
    var line = Report.Line(c, list, out bool ok);
    if (!ok) below++;
    Console.WriteLine(line);
}
Console.WriteLine(below == 0
    ? string.Format(inv, "every level and map meets its rate ({0:F0} s)", clock.Elapsed.TotalSeconds)
    : string.Format(inv, "{0} below their rate ({1:F0} s)", below, clock.Elapsed.TotalSeconds));
return below == 0 ? 0 : 1;

TryResult? RunChild(Content content, int seed)
{
    var psi = Child(true, "--one", content.id, seed.ToString(inv));
    if (skillLevel >= 0) { psi.ArgumentList.Add("--skill"); psi.ArgumentList.Add(skillLevel.ToString("R", inv)); }
    using var p = Process.Start(psi)!;
    var errTask = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    errTask.Wait();
    foreach (var l in output.Split('\n'))
        if (TryResult.FromLine(l.TrimEnd('\r')) is { } r) return r;
    return null;
}

// this tool again, as a process of its own, with the given arguments
static ProcessStartInfo Child(bool redirect, params string[] args)
{
    var exe = Environment.ProcessPath ?? "dotnet";
    var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = redirect, RedirectStandardError = redirect, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
    foreach (var a in args) psi.ArgumentList.Add(a);
    return psi;
}

Content? Find(string id)
{
    if (int.TryParse(id, NumberStyles.None, inv, out int n))
    {
        var level = Content.Level(assets, n);
        return File.Exists(level.file) ? level : null;
    }
    var map = Content.Map(assets, id);
    return id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_') && File.Exists(map.file) ? map : null;
}

static HumanSkill Skill(float level) => level < 0 ? HumanSkill.Average : HumanSkill.At(level);

static int Usage(string why)
{
    Console.Error.WriteLine(why);
    Console.Error.WriteLine("usage: PlayCheck [--check] [--only LIST] [--tries N] [--jobs J] [--seed S] [--skill 0..1] | --one ID SEED [--trace] | --jumps [--only LIST]");
    return 2;
}

static string RepoAssets()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
    {
        var a = Path.Combine(d.FullName, "assets");
        if (File.Exists(Path.Combine(a, ".assets-root"))) return a;
    }
    throw new DirectoryNotFoundException("assets");
}
