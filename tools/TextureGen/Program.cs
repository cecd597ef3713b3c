using Rollpath.Engine;

namespace Rollpath.TextureGen;

/// <summary>
/// Writes the level and ball textures as PNG files into assets/Textures, or into the folder given. With --check it
/// writes nothing and reports textures whose file differs from what the code paints.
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
        foreach (var t in TextureLibrary.All)
        {
            var png = Encode(t.paint());
            var path = Path.Combine(folder, t.name + ".png");
            if (check)
            {
                bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(png);
                if (!same) differing++;
                Console.WriteLine($"{(same ? "same   " : "differs")} {t.name}.png");
                continue;
            }
            File.WriteAllBytes(path, png);
            Console.WriteLine($"wrote {path} ({png.Length} bytes)");
        }
        return differing == 0 ? 0 : 1;
    }

    /// <summary>The PNG bytes of a painted canvas.</summary>
    public static byte[] Encode(Canvas c)
    {
        var tex = new Texture2D(c.width, c.height);
        var rgba = c.ToRgba();
        var px = new Color32[c.width * c.height];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]);
        tex.SetPixels32(px);
        return tex.EncodeToPNG();
    }

    static string? DefaultFolder()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var assets = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(assets, ".assets-root"))) return Path.Combine(assets, "Textures");
            }
        return null;
    }
}
