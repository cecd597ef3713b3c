using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rollpath.Engine;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }

/// <summary>Base of textures the renderer can sample. Textures loaded from the store are PNG files (mipmapped,
/// repeating); textures made in code are never in the store's cache.</summary>
public abstract class Texture : Asset
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    public int anisoLevel = 1;

    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Grows whenever the pixels change, so the renderer re-uploads.</summary>
    public int version { get; protected set; }
    internal bool isDestroyed => !IsAlive();
}

/// <summary>A texture with its pixels on the CPU, rows from the bottom up (row 0 is the bottom).</summary>
public sealed class Texture2D : Texture
{
    int w, h;
    Color32[] pixels;
    Func<Color32[]>? pendingFill;

    /// <summary>The pixels, made first by a pending fill.</summary>
    Color32[] px
    {
        get
        {
            if (pendingFill is { } fill)
            {
                pendingFill = null;
                var made = fill();
                pixels = made.Length == w * h ? made : new Color32[w * h];
            }
            return pixels;
        }
    }

    public Texture2D(int width, int height)
    {
        w = Math.Max(1, width); h = Math.Max(1, height);
        pixels = new Color32[w * h];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
    }

    /// <summary>A texture whose pixels <paramref name="fill"/> makes the first time anything reads them (the renderer's
    /// upload, most often); a result of the wrong size reads as clear.</summary>
    internal Texture2D(int width, int height, Func<Color32[]> fill)
    {
        w = Math.Max(1, width); h = Math.Max(1, height);
        pixels = Array.Empty<Color32>();
        pendingFill = fill;
    }

    /// <summary>True while the pixels are still to be made by the fill given at creation.</summary>
    internal bool pixelsPending => pendingFill is not null;

    public override int width => w;
    public override int height => h;

    /// <summary>A file this texture was loaded from, when the pixels are not known to the engine (decoded by the backend).</summary>
    public string? sourcePath { get; internal set; }

    public Color GetPixel(int x, int y)
    {
        if (pixelsReleased) return default;
        x = Math.Clamp(x, 0, w - 1); y = Math.Clamp(y, 0, h - 1);
        return px[y * w + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (pixelsReleased) return;
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        px[y * w + x] = c;
    }

    /// <summary>Bilinear sample at normalised coordinates, clamped.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = Math.Clamp(u, 0f, 1f) * (w - 1), y = Math.Clamp(v, 0f, 1f) * (h - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
        float fx = x - x0, fy = y - y0;
        var top = RenderMath.LerpUnclamped(GetPixel(x0, y0), GetPixel(x1, y0), fx);
        var bot = RenderMath.LerpUnclamped(GetPixel(x0, y1), GetPixel(x1, y1), fx);
        return RenderMath.LerpUnclamped(top, bot, fy);
    }

    public Color32[] GetPixels32() => pixelsReleased ? new Color32[w * h] : (Color32[])px.Clone();
    public Color[] GetPixels() => pixelsReleased ? new Color[w * h] : Array.ConvertAll(px, p => (Color)p);

    public void SetPixels32(Color32[] colors)
    {
        if (pixelsReleased) return;
        if (colors is null || colors.Length != w * h)
        {
            Log.Error($"Texture2D '{name}': SetPixels32 needs {w * h} colours, got {colors?.Length ?? 0}");
            return;
        }
        Array.Copy(colors, px, w * h);
    }

    public void SetPixels(Color[] colors)
    {
        if (pixelsReleased) return;
        if (colors is null || colors.Length != w * h)
        {
            Log.Error($"Texture2D '{name}': SetPixels needs {w * h} colours, got {colors?.Length ?? 0}");
            return;
        }
        var dst = px;
        for (int i = 0; i < dst.Length; i++) dst[i] = colors[i];
    }

    /// <summary>Makes pixel changes visible to the renderer.</summary>
    public void Apply() => version++;

    public void Reinitialize(int width, int height)
    {
        w = Math.Max(1, width); h = Math.Max(1, height);
        pixels = new Color32[w * h];
        pendingFill = null;
        pixelsReleased = false;
        version++;
    }

    /// <summary>PNG bytes of the pixels (8-bit RGBA).</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(pixelsReleased ? new Color32[w * h] : px, w, h);

    /// <summary>Replaces the pixels with a decoded PNG; false (and a log line) when the data is not a PNG that can be read.</summary>
    public bool LoadImage(byte[] data)
    {
        var img = PngCodec.Decode(data, out string? error);
        if (img is null)
        {
            Log.Error($"Texture2D '{name}': cannot decode image: {error}");
            return false;
        }
        w = img.Value.width; h = img.Value.height; pixels = img.Value.pixels;
        pendingFill = null;
        pixelsReleased = false;
        version++;
        return true;
    }

    /// <summary>Loads a PNG file; null with a log line when it cannot be read.</summary>
    public static Texture2D? LoadFromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"Texture2D: cannot read '{path}': {e.Message}");
            return null;
        }
        var t = new Texture2D(1, 1) { name = Path.GetFileNameWithoutExtension(path) };
        return t.LoadImage(data) ? t : null;
    }

    /// <summary>Copies a block of <see cref="RenderTexture.active"/> (bottom-left origin) to (destX, destY).</summary>
    public void ReadPixels(int srcX, int srcY, int srcWidth, int srcHeight, int destX, int destY)
    {
        var rt = RenderTexture.active;
        if (rt is null)
        {
            Log.Error($"Texture2D '{name}': ReadPixels without an active render texture");
            return;
        }
        var src = RenderBackend.current?.ReadPixels(rt);
        var dst = px;
        for (int y = 0; y < srcHeight; y++)
            for (int x = 0; x < srcWidth; x++)
            {
                int sx = srcX + x, sy = srcY + y, dx = destX + x, dy = destY + y;
                if ((uint)dx >= (uint)w || (uint)dy >= (uint)h) continue;
                Color32 c = default;
                if (src is not null && (uint)sx < (uint)rt.width && (uint)sy < (uint)rt.height) c = src[sy * rt.width + sx];
                dst[dy * w + dx] = c;
            }
    }

    internal Color32[] rawPixels => px;

    /// <summary>Set on a texture that is only drawn, never read back: its pixels may leave the CPU once the renderer
    /// holds them (see <see cref="releaseDrawOnlyPixels"/>).</summary>
    public bool drawOnly;

    /// <summary>Whether draw-only textures give up their pixels after their upload. Off unless the process turns it
    /// on: a process that opens a second window must upload them again.</summary>
    public static bool releaseDrawOnlyPixels;

    /// <summary>True once the pixels were given up; the texture then reads as clear and takes no changes.</summary>
    public bool pixelsReleased { get; private set; }

    /// <summary>Called by the renderer after it uploaded this version of the pixels.</summary>
    internal void Uploaded()
    {
        if (!drawOnly || !releaseDrawOnlyPixels || pixelsReleased) return;
        pixels = Array.Empty<Color32>();
        pixelsReleased = true;
    }

    public static Texture2D whiteTexture { get; } = new(1, 1) { name = "white" };
}

/// <summary>A texture the renderer draws into. Pixels come back through <see cref="ReadPixels"/> on the backend.</summary>
public sealed class RenderTexture : Texture
{
    int w, h;

    public RenderTexture(int width, int height, int depth = 24)
    {
        w = Math.Max(1, width); h = Math.Max(1, height);
        this.depth = depth;
    }

    public override int width => w;
    public override int height => h;
    public int depth;
    public int antiAliasing = 1;
    public bool useMipMap;

    /// <summary>The render texture that <see cref="Texture2D"/> reads target (as set by the game).</summary>
    public static RenderTexture? active;

    public void Create() { }
    public bool IsCreated() => true;
    /// <summary>Frees the GPU copy; it is made again when next drawn into.</summary>
    public new void Release() => version++;

    /// <summary>Reads the last rendered pixels into a new texture (rows bottom-up). Headless it is the clear colour of nothing: black.</summary>
    public Texture2D ReadPixels()
    {
        var tex = new Texture2D(w, h) { name = name };
        var src = RenderBackend.current?.ReadPixels(this);
        if (src is not null && src.Length == w * h) tex.SetPixels32(src);
        else tex.SetPixels32(new Color32[w * h]);
        tex.Apply();
        return tex;
    }
}

/// <summary>PNG files through SkiaSharp: 8-bit RGBA, unpremultiplied. Texture rows are bottom first, file rows top first.</summary>
internal static class PngCodec
{
    /// <summary>The most pixels a decoded image may have (8192 × 8192).</summary>
    const long MaxPixels = 1L << 26;

    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            var row = MemoryMarshal.AsBytes(pixels.AsSpan((height - 1 - y) * width, width));
            row.CopyTo(rgba.AsSpan(y * width * 4));
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                ?? throw new InvalidOperationException($"PNG encoding of a {width}x{height} picture failed");
            return data.ToArray();
        }
        finally { pin.Free(); }
    }

    public static (int width, int height, Color32[] pixels)? Decode(byte[]? data, out string? error)
    {
        error = null;
        if (data is null || data.Length == 0) { error = "no data"; return null; }
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png) { error = "not a PNG file"; return null; }
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) { error = $"bad size {width}x{height}"; return null; }
        var rgba = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        SKCodecResult result;
        try { result = codec.GetPixels(info, pin.AddrOfPinnedObject()); }
        finally { pin.Free(); }
        if (result != SKCodecResult.Success) { error = "corrupt PNG data: " + result; return null; }
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            rgba.AsSpan(y * width * 4, width * 4).CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan((height - 1 - y) * width, width)));
        return (width, height, pixels);
    }
}
