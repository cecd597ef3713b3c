using System.Globalization;
using System.Text;
using Rollpath.Tools;

namespace Rollpath.WheelLevels;

/// <summary>
/// Lays the spin-wheel levels lv0 … lv39 from stretches of the designed menu levels (<see cref="Windows"/>) and
/// writes them with their coins into assets/Levels, or into the folder given; lv1 stays the hand-made one. With
/// --check it writes nothing and reports the files that differ from what the stretches make; --list prints every
/// stretch of the designed levels it may take.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--list"))
        {
            foreach (var (n, d) in Designed())
                for (int s = 0; s < d.stretches.Count; s++)
                    Console.WriteLine($"{n,2} {s} {WheelLevel.Describe(new Window(0, n, s, 1), d)}: " +
                        string.Join(", ", d.stretches[s].Select(p => (string?)p["name"])));
            return 0;
        }
        var levels = Designed().ToDictionary(x => x.number, x => x.level);
        return GeneratedFiles.Run(args, "Levels", Windows.All.SelectMany(w =>
        {
            var made = new Lazy<WheelLevel.Made>(() => WheelLevel.Build(w, levels[w.level]));
            return new[]
            {
                new GeneratedFiles.Output(WheelLevel.FileName(w.lv), () => Encoding.UTF8.GetBytes(made.Value.level), _ => made.Value.summary),
                new GeneratedFiles.Output(WheelLevel.ExtrasName(w.lv), () => Encoding.UTF8.GetBytes(made.Value.extras),
                    _ => made.Value.coins.ToString(CultureInfo.InvariantCulture) + " coins"),
            };
        }));
    }

    /// <summary>The designed levels the stretches come from, read from assets/LevelPrefabs.</summary>
    public static IEnumerable<(int number, DesignedLevel level)> Designed()
    {
        var folder = GeneratedFiles.DefaultFolder("LevelPrefabs") ?? throw new DirectoryNotFoundException("assets");
        foreach (var n in Windows.SourceLevels)
        {
            var name = "Level." + n.ToString("00", CultureInfo.InvariantCulture);
            yield return (n, new DesignedLevel(n, File.ReadAllText(Path.Combine(folder, name, name + ".level.json"))));
        }
    }
}
