using Rollpath.Engine;

using Rollpath.Tools;

namespace Rollpath.TextureGen;

/// <summary>
/// Writes the level and ball textures as PNG files into assets/Textures, or into the folder given. With --check it
/// writes nothing and reports textures whose file differs from what the code paints.
/// </summary>
public static class Program
{
    public static int Main(string[] args) =>
        GeneratedFiles.Run(args, "Textures", TextureLibrary.All.Select(t => new GeneratedFiles.Output(
            t.name + ".png", () => Encode(t.paint()), _ => "")));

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
}
