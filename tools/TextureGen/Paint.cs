namespace Rollpath.TextureGen;

/// <summary>A colour of three floats (no alpha: level textures are opaque).</summary>
public readonly record struct Rgb(float r, float g, float b)
{
    public static Rgb operator *(Rgb c, float f) => new(c.r * f, c.g * f, c.b * f);
    public static Rgb operator +(Rgb x, Rgb y) => new(x.r + y.r, x.g + y.g, x.b + y.b);
    public static Rgb Lerp(Rgb x, Rgb y, float t) => new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t);
    public static Rgb Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
}

/// <summary>
/// A picture being painted: floats per pixel, x to the right and y up (row 0 at the bottom, as textures keep
/// it, so v grows upwards). Every shape is evaluated per pixel centre, so the same code gives the same pixels.
/// </summary>
public sealed class Canvas
{
    public readonly int width, height;
    readonly Rgb[] px;

    public Canvas(int width, int height, Rgb fill)
    {
        this.width = width;
        this.height = height;
        px = new Rgb[width * height];
        Array.Fill(px, fill);
    }

    public Rgb this[int x, int y]
    {
        get => px[Wrap(y, height) * width + Wrap(x, width)];
        set => px[Wrap(y, height) * width + Wrap(x, width)] = value;
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>Sets every pixel from its centre in texture units (0..1 across, 0..1 up) and its old colour.</summary>
    public void Shade(Func<float, float, Rgb, Rgb> f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                px[i] = f((x + 0.5f) / width, (y + 0.5f) / height, px[i]);
            }
    }

    /// <summary>Multiplies every pixel by 1 + amount × periodic noise (tiles seamlessly).</summary>
    public void Grain(int seed, float amount, int cells)
    {
        Shade((u, v, c) => c * (1f + amount * Noise.Periodic(seed, u, v, cells)));
    }

    /// <summary>RGBA bytes, bottom row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            bytes[4 * i] = ToByte(px[i].r);
            bytes[4 * i + 1] = ToByte(px[i].g);
            bytes[4 * i + 2] = ToByte(px[i].b);
            bytes[4 * i + 3] = 255;
        }
        return bytes;
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round((float.IsFinite(f) ? f : 0f) * 255f), 0, 255);
}

/// <summary>Seeded value noise that wraps around the unit square.</summary>
public static class Noise
{
    static uint Hash(int seed, int x, int y)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A number in [−1, 1] from integer coordinates.</summary>
    public static float Value(int seed, int x, int y) => Hash(seed, x, y) / (float)uint.MaxValue * 2f - 1f;

    static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>Two octaves of smooth noise in [−1, 1] over a lattice of <paramref name="cells"/> per side, wrapping at 1.</summary>
    public static float Periodic(int seed, float u, float v, int cells)
    {
        float a = Octave(seed, u, v, cells);
        float b = Octave(seed + 101, u, v, cells * 4);
        return Math.Clamp(0.7f * a + 0.3f * b, -1f, 1f);
    }

    static float Octave(int seed, float u, float v, int cells)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        int W(int i) => ((i % cells) + cells) % cells;
        float a = Value(seed, W(x0), W(y0)), b = Value(seed, W(x0 + 1), W(y0));
        float c = Value(seed, W(x0), W(y0 + 1)), d = Value(seed, W(x0 + 1), W(y0 + 1));
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}

/// <summary>Small shape helpers in texture units.</summary>
public static class Shapes
{
    /// <summary>0 outside, 1 inside, a soft edge of <paramref name="soft"/> units in between.</summary>
    public static float Inside(float signedDistance, float soft) => Math.Clamp(0.5f - signedDistance / Math.Max(soft, 1e-6f), 0f, 1f);

    /// <summary>Signed distance to a rounded box centred at (cx, cy) with half sizes (hx, hy) and corner radius r.</summary>
    public static float RoundBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>Signed distance to a chevron pointing up (+v): two strokes meeting at (cx, cy + h/2).</summary>
    public static float Chevron(float x, float y, float cx, float cy, float w, float h, float thickness)
    {
        float dx = MathF.Abs(x - cx), dy = y - cy;
        // the stroke runs from (w/2, −h/2) to (0, h/2)
        float ax = w / 2, ay = -h / 2, bx = 0, by = h / 2;
        float px = dx - ax, py = dy - ay, sx = bx - ax, sy = by - ay;
        float t = Math.Clamp((px * sx + py * sy) / (sx * sx + sy * sy), 0f, 1f);
        float ex = px - sx * t, ey = py - sy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - thickness / 2;
    }
}
