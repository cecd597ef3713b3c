namespace Rollpath.Engine;

/// <summary>
/// An 8-bit RGBA picture on the CPU (sprite atlas pages, overlay pictures). <see cref="pixels"/> holds the rows
/// top row first, four bytes per pixel, not premultiplied; <see cref="GetPixel"/> and <see cref="SetPixel"/>
/// count y from the bottom. Backends upload it again whenever <see cref="version"/> grows.
/// </summary>
public sealed class PixelTexture
{
    public string name = "";
    public int width { get; private set; }
    public int height { get; private set; }
    public byte[] pixels { get; private set; }
    public int version { get; private set; }

    public PixelTexture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new byte[this.width * this.height * 4];
    }

    /// <summary>Takes over RGBA bytes (top row first); null when the length does not fit the size.</summary>
    public static PixelTexture? FromRgba(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba is null || rgba.Length != width * height * 4)
        {
            Log.Error($"PixelTexture: {rgba?.Length ?? 0} bytes do not make a {width}x{height} RGBA picture");
            return null;
        }
        var t = new PixelTexture(width, height);
        t.pixels = rgba;
        return t;
    }

    /// <summary>The pixel at x from the left and y from the bottom (clamped to the picture).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = Index(x, y);
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }

    /// <summary>Makes pixel changes visible to the backend.</summary>
    public void Apply() => version++;

    int Index(int x, int yFromBottom) => ((height - 1 - yFromBottom) * width + x) * 4;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
