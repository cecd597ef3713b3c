using System.Diagnostics;
using System.Globalization;
using Rollpath.Engine;

// Usage: PrefsWriter <folder> [keys] [--die <step> <file name> <generation>]
// Saves generation after generation of "keys" strings plus "gen" (int) and "genf" (float) to
// <folder>/prefs.json, printing "saved <n>" after each save, until killed (or after 60 s).
// With --die it kills itself when the save of that generation reaches that write step of that file.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <folder> [keys] [--die <step> <file name> <generation>]");
    return 2;
}
int keys = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
Log.writeToConsole = false;

var store = PrefsStore.InFolder(args[0]);
int gen = store.GetInt("gen", 0);

int die = Array.IndexOf(args, "--die");
if (die >= 0)
{
    string step = args[die + 1], file = args[die + 2];
    int dieGen = int.Parse(args[die + 3], CultureInfo.InvariantCulture);
    AtomicFile.stepReached = (s, path) =>
    {
        if (gen == dieGen && s == step && Path.GetFileName(path) == file) Process.GetCurrentProcess().Kill();
    };
}

var until = DateTime.UtcNow.AddSeconds(60);
while (DateTime.UtcNow < until)
{
    gen++;
    for (int i = 0; i < keys; i++) store.SetString("k" + i.ToString(CultureInfo.InvariantCulture), Value(gen, i));
    store.SetInt("gen", gen);
    store.SetFloat("genf", gen + 0.1f);
    if (!store.Save()) return 1;
    Console.Out.WriteLine("saved " + gen.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
return 0;

// The length changes with the generation, so a torn file would not parse by chance.
static string Value(int gen, int i) =>
    gen.ToString(CultureInfo.InvariantCulture) + ":" + i.ToString(CultureInfo.InvariantCulture) + ":" + new string('é', 40 + (gen * 7 + i) % 90);
