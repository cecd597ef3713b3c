using System.Globalization;

namespace Rollpath.SoundGen;

/// <summary>
/// Writes the game's sounds and music as WAV files (mono, 16 bit, 22050 Hz) into assets/Sounds, or into the
/// folder given. With --check it writes nothing and reports clips whose file differs from what the code makes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? DefaultFolder();
        if (folder is null)
        {
            Console.Error.WriteLine("No assets folder found (a folder \"assets\" holding \".assets-root\"); give the output folder.");
            return 2;
        }
        Directory.CreateDirectory(folder);
        int differing = 0;
        foreach (var clip in SoundLibrary.All)
        {
            var pcm = SoundLibrary.RenderPcm(clip);
            var wav = SoundLibrary.EncodeWav(pcm);
            var path = Path.Combine(folder, clip.name + ".wav");
            string seconds = (pcm.Length / (double)SoundLibrary.SampleRate).ToString("F2", CultureInfo.InvariantCulture);
            if (check)
            {
                bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(wav);
                if (!same) differing++;
                Console.WriteLine($"{(same ? "same   " : "differs")} {clip.name}.wav ({seconds} s)");
                continue;
            }
            File.WriteAllBytes(path, wav);
            Console.WriteLine($"wrote {path} ({seconds} s, {wav.Length.ToString(CultureInfo.InvariantCulture)} bytes)");
        }
        return differing == 0 ? 0 : 1;
    }

    static string? DefaultFolder()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var assets = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(assets, ".assets-root"))) return Path.Combine(assets, "Sounds");
            }
        return null;
    }
}
