namespace Rollpath.TextureGen;

/// <summary>
/// Every texture of the levels and the ball, by file name (without ".png"), painted from code. The same build gives
/// the same pixels. Sizes follow the pieces' texture tiling: a floor top repeats every 4 units, a floor side every
/// 2 units along and once over its 0.5 height.
/// </summary>
public static class TextureLibrary
{
    public sealed record Texture(string name, Func<Canvas> paint);

    public static readonly IReadOnlyList<Texture> All = new Texture[]
    {
        new("Floor Top", FloorTop),
        new("Floor Side", FloorSide),
        new("Floor Bottom", FloorBottom),
        new("Start Pad", StartPad),
        new("Finish Pad", FinishPad),
        new("Checkpoint Pad", CheckpointPad),
        new("Gate Stripes", GateStripes),
        new("Button", Button),
        new("Ball Core", BallCore),
        new("Ice", Ice),
        new("Bricks", Bricks),
        new("Pipe Bands", PipeBands),
        new("Belt Chevrons", BeltChevrons),
        new("Brushed Metal", BrushedMetal),
        new("Tread Plate", TreadPlate),
        new("Ramp Arrows", RampArrows),
        new("Crate", Crate),
        new("Stone Blocks", StoneBlocks),
        new("Trampoline Pad", TrampolinePad),
    };

    public static Texture? Find(string name) => All.FirstOrDefault(t => t.name == name);

    static float Frac(float x) => x - MathF.Floor(x);

    static readonly Rgb TileLight = Rgb.Hex(0xEDE4D0);
    static readonly Rgb TileCool = Rgb.Hex(0xE5BC96);
    static readonly Rgb Grout = Rgb.Hex(0x7D8591);
    static readonly Rgb SideBlue = Rgb.Hex(0x2D5A8C);
    static readonly Rgb Trim = Rgb.Hex(0xF2C24E);
    static readonly Rgb Navy = Rgb.Hex(0x1B2A4A);
    static readonly Rgb White = Rgb.Hex(0xF7F5F0);

    /// <summary>Chequered tiles of one unit with grout and a bevel lit from the top left, 4 × 4 per repeat.</summary>
    static Canvas FloorTop()
    {
        var c = new Canvas(256, 256, TileLight);
        c.Shade((u, v, _) =>
        {
            float tu = u * 4f, tv = v * 4f;
            int ix = (int)MathF.Floor(tu), iy = (int)MathF.Floor(tv);
            float fx = Frac(tu), fy = Frac(tv);
            var tone = ((ix + iy) & 1) == 0 ? TileLight : TileCool;
            tone *= 1f + 0.035f * Noise.Value(11, ix & 3, iy & 3);
            // bevel: lighter towards the top and left edges, darker towards the bottom and right
            float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
            float bevel = Math.Clamp(1f - edge / 0.06f, 0f, 1f);
            float side = (fy > 1f - fx ? 1f : -1f);
            tone *= 1f + 0.09f * bevel * side;
            float groutMix = Shapes.Inside(edge - 0.018f, 0.012f);
            return Rgb.Lerp(tone, Grout, groutMix);
        });
        c.Grain(3, 0.045f, 16);
        return c;
    }

    /// <summary>The side of a slab: a gold trim along the top edge over blue panels one unit wide.</summary>
    static Canvas FloorSide()
    {
        var c = new Canvas(256, 64, SideBlue);
        c.Shade((u, v, _) =>
        {
            var col = SideBlue * (0.72f + 0.28f * v);
            float panel = Frac(u * 2f);
            float seam = MathF.Min(panel, 1f - panel);
            col = Rgb.Lerp(col, Navy, Shapes.Inside(seam - 0.012f, 0.01f) * 0.8f);
            // bolts near the top of each panel
            // one world unit per panel across, half a unit up the side
            float bx = MathF.Min(MathF.Abs(panel - 0.07f), MathF.Abs(panel - 0.93f)), by = (v - 0.6f) * 0.5f;
            float bolt = Shapes.Inside(MathF.Sqrt(bx * bx + by * by) - 0.028f, 0.01f);
            col = Rgb.Lerp(col, Rgb.Hex(0x9FB6D1), bolt * 0.85f);
            float trim = Shapes.Inside(0.8f - v, 0.02f);
            var gold = Trim * (0.9f + 0.1f * (v - 0.8f) / 0.2f);
            col = Rgb.Lerp(col, gold, trim);
            col = Rgb.Lerp(col, Navy, Shapes.Inside(MathF.Abs(v - 0.8f) - 0.015f, 0.01f) * 0.7f);
            col = Rgb.Lerp(col, Navy, Shapes.Inside(v - 0.05f, 0.02f) * 0.6f);
            return col;
        });
        c.Grain(5, 0.04f, 8);
        return c;
    }

    static Canvas FloorBottom()
    {
        var c = new Canvas(64, 64, Rgb.Hex(0x243654));
        c.Grain(7, 0.06f, 4);
        return c;
    }

    /// <summary>The start pad (4 × 4 units): green with a white border and two chevrons pointing forward (+v).</summary>
    static Canvas StartPad()
    {
        var green = Rgb.Hex(0x3DAA5C);
        var c = new Canvas(256, 256, green);
        c.Shade((u, v, _) =>
        {
            var col = Rgb.Lerp(green * 0.9f, green * 1.08f, v);
            float border = MathF.Abs(Shapes.RoundBox(u, v, 0.5f, 0.5f, 0.43f, 0.43f, 0.08f));
            col = Rgb.Lerp(col, White, Shapes.Inside(border - 0.018f, 0.006f));
            float ch1 = Shapes.Chevron(u, v, 0.5f, 0.36f, 0.42f, 0.16f, 0.07f);
            float ch2 = Shapes.Chevron(u, v, 0.5f, 0.6f, 0.42f, 0.16f, 0.07f);
            col = Rgb.Lerp(col, White, Shapes.Inside(MathF.Min(ch1, ch2), 0.006f));
            return col;
        });
        c.Grain(13, 0.04f, 16);
        return c;
    }

    /// <summary>The finish pad: black and white squares of half a unit (8 × 8 per 4 units).</summary>
    static Canvas FinishPad()
    {
        var c = new Canvas(256, 256, White);
        c.Shade((u, v, _) =>
        {
            int ix = (int)MathF.Floor(u * 8f), iy = (int)MathF.Floor(v * 8f);
            var col = ((ix + iy) & 1) == 0 ? Rgb.Hex(0x1E2026) : White;
            float fx = Frac(u * 8f), fy = Frac(v * 8f);
            float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
            return col * (1f - 0.08f * Shapes.Inside(edge - 0.04f, 0.03f));
        });
        c.Grain(17, 0.03f, 16);
        return c;
    }

    /// <summary>The checkpoint pad: teal with light diagonal bands inside a white border.</summary>
    static Canvas CheckpointPad()
    {
        var teal = Rgb.Hex(0x2796AE);
        var c = new Canvas(256, 256, teal);
        c.Shade((u, v, _) =>
        {
            float band = Frac((u + v) * 4f);
            var col = Rgb.Lerp(teal, Rgb.Hex(0x56C3D6), Shapes.Inside(MathF.Abs(band - 0.5f) - 0.22f, 0.02f));
            float border = MathF.Abs(Shapes.RoundBox(u, v, 0.5f, 0.5f, 0.44f, 0.44f, 0.06f));
            col = Rgb.Lerp(col, White, Shapes.Inside(border - 0.02f, 0.006f));
            return col;
        });
        c.Grain(19, 0.04f, 16);
        return c;
    }

    /// <summary>Red and white diagonal stripes for the finish gate's posts and beam.</summary>
    static Canvas GateStripes()
    {
        var red = Rgb.Hex(0xD8343A);
        var c = new Canvas(128, 128, red);
        c.Shade((u, v, _) =>
        {
            float s = Frac((u + v) * 2f);
            return Rgb.Lerp(red, White, Shapes.Inside(MathF.Abs(s - 0.5f) - 0.25f, 0.02f));
        });
        c.Grain(23, 0.03f, 8);
        return c;
    }

    /// <summary>A button face: light with a darker ring, tinted by its material.</summary>
    static Canvas Button()
    {
        var c = new Canvas(128, 128, White);
        c.Shade((u, v, _) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float ring = Shapes.Inside(MathF.Abs(r - 0.3f) - 0.04f, 0.01f);
            return White * (1f - 0.35f * ring) * (1f - 0.15f * r);
        });
        return c;
    }

    /// <summary>Ice for slippery floors (4 units a repeat): pale cyan with frost streaks and a few cracks.</summary>
    static Canvas Ice()
    {
        var c = new Canvas(256, 256, Rgb.Hex(0xCDEBF7));
        c.Shade((u, v, _) =>
        {
            var col = Rgb.Lerp(Rgb.Hex(0xB9E2F4), Rgb.Hex(0xE9F7FD), 0.5f + 0.5f * Noise.Periodic(29, u * 0.5f + v, v, 4));
            // long streaks across and thin cracks along straight lines
            float streak = MathF.Abs(Noise.Periodic(31, u, v * 0.25f, 8));
            col = Rgb.Lerp(col, White, Shapes.Inside(streak - 0.04f, 0.03f) * 0.5f);
            for (int k = 0; k < 4; k++)
            {
                float a = 0.6f + k * 1.3f, ox = Noise.Value(37, k, 0) * 0.5f + 0.5f, oy = Noise.Value(37, k, 1) * 0.5f + 0.5f;
                float d = MathF.Abs((u - ox) * MathF.Sin(a) - (v - oy) * MathF.Cos(a));
                float along = MathF.Abs((u - ox) * MathF.Cos(a) + (v - oy) * MathF.Sin(a));
                col = Rgb.Lerp(col, Rgb.Hex(0x8FC7E0), Shapes.Inside(d - 0.002f, 0.002f) * Shapes.Inside(along - 0.18f, 0.05f) * 0.8f);
            }
            return col;
        });
        c.Grain(41, 0.025f, 16);
        return c;
    }

    /// <summary>Light stone bricks for walls: four courses a repeat, each offset by half a brick.</summary>
    static Canvas Bricks()
    {
        var stone = Rgb.Hex(0xD9C9B0);
        var c = new Canvas(256, 256, stone);
        c.Shade((u, v, _) =>
        {
            float rows = 4f, row = MathF.Floor(v * rows);
            float bu = u * 2f + (((int)row & 1) == 0 ? 0f : 0.5f);
            int bi = (int)MathF.Floor(bu);
            float fx = Frac(bu), fy = Frac(v * rows);
            var col = stone * (1f + 0.08f * Noise.Value(43, bi & 3, (int)row));
            float ex = MathF.Min(fx, 1f - fx) * 0.5f, ey = MathF.Min(fy, 1f - fy) / rows * 2f;
            float edge = MathF.Min(ex, ey);
            col *= 1f - 0.12f * Shapes.Inside(edge - 0.02f, 0.02f);
            return Rgb.Lerp(col, Rgb.Hex(0x8E8172), Shapes.Inside(edge - 0.008f, 0.004f));
        });
        c.Grain(47, 0.05f, 16);
        return c;
    }

    /// <summary>A steel tube: light metal with dark rings, four a repeat along the tube.</summary>
    static Canvas PipeBands()
    {
        var steel = Rgb.Hex(0xC9D1DA);
        var c = new Canvas(128, 256, steel);
        c.Shade((u, v, _) =>
        {
            var col = steel * (0.92f + 0.08f * MathF.Cos(u * MathF.PI * 8f));
            float ring = MathF.Abs(Frac(v * 4f) - 0.5f);
            col = Rgb.Lerp(col, Rgb.Hex(0x3E6FA8), Shapes.Inside(0.5f - ring - 0.06f, 0.01f));
            return col;
        });
        c.Grain(53, 0.03f, 8);
        return c;
    }

    /// <summary>A rubber belt with light chevrons pointing the way it runs (+v), two a repeat.</summary>
    static Canvas BeltChevrons()
    {
        var rubber = Rgb.Hex(0x2F3238);
        var c = new Canvas(128, 128, rubber);
        c.Shade((u, v, _) =>
        {
            var col = rubber * (0.9f + 0.1f * MathF.Abs(MathF.Sin(v * MathF.PI * 16f)));
            float ch = MathF.Min(Shapes.Chevron(u, Frac(v * 2f), 0.5f, 0.45f, 0.7f, 0.3f, 0.12f),
                Shapes.Chevron(u, Frac(v * 2f) + 1f, 0.5f, 0.45f, 0.7f, 0.3f, 0.12f));
            return Rgb.Lerp(col, Rgb.Hex(0xF2C24E), Shapes.Inside(ch, 0.01f) * 0.9f);
        });
        c.Grain(59, 0.05f, 8);
        return c;
    }

    /// <summary>Brushed steel for nuts, hubs, hinges and rims.</summary>
    static Canvas BrushedMetal()
    {
        var c = new Canvas(128, 128, Rgb.Hex(0xA9B2BC));
        c.Shade((u, v, col) => col * (1f + 0.06f * Noise.Periodic(61, u * 0.1f, v, 32)));
        c.Grain(67, 0.02f, 8);
        return c;
    }

    /// <summary>The moving platforms' plate (4 units a repeat): blue steel with raised diamond studs and a
    /// yellow edge band round each unit panel.</summary>
    static Canvas TreadPlate()
    {
        var plate = Rgb.Hex(0x4F86C6);
        var c = new Canvas(256, 256, plate);
        c.Shade((u, v, _) =>
        {
            float pu = Frac(u * 4f), pv = Frac(v * 4f);
            var col = plate;
            // diamond studs, alternating in direction
            float su = Frac(u * 16f) - 0.5f, sv = Frac(v * 16f) - 0.5f;
            bool flip = (((int)MathF.Floor(u * 16f) + (int)MathF.Floor(v * 16f)) & 1) == 0;
            float a = flip ? su + sv : su - sv, b = flip ? su - sv : su + sv;
            float stud = MathF.Max(MathF.Abs(a) * 0.35f, MathF.Abs(b) * 1.6f);
            col = Rgb.Lerp(col, Rgb.Hex(0x8FB8E6), Shapes.Inside(stud - 0.16f, 0.03f));
            float edge = MathF.Min(MathF.Min(pu, 1f - pu), MathF.Min(pv, 1f - pv));
            col = Rgb.Lerp(col, Rgb.Hex(0xF2C24E), Shapes.Inside(edge - 0.035f, 0.01f));
            return col * (1f - 0.25f * Shapes.Inside(MathF.Abs(edge - 0.035f) - 0.006f, 0.004f));
        });
        c.Grain(71, 0.04f, 16);
        return c;
    }

    /// <summary>Jump ramps: orange with white arrows up the ramp.</summary>
    static Canvas RampArrows()
    {
        var orange = Rgb.Hex(0xF28A2E);
        var c = new Canvas(256, 256, orange);
        c.Shade((u, v, _) =>
        {
            var col = Rgb.Lerp(orange * 0.92f, orange * 1.05f, v);
            float ch = Shapes.Chevron(u, Frac(v * 2f), 0.5f, 0.45f, 0.55f, 0.3f, 0.1f);
            return Rgb.Lerp(col, White, Shapes.Inside(ch, 0.008f));
        });
        c.Grain(73, 0.04f, 16);
        return c;
    }

    /// <summary>A wooden crate face: planks inside a frame with a diagonal brace.</summary>
    static Canvas Crate()
    {
        var wood = Rgb.Hex(0xC08A52);
        var c = new Canvas(256, 256, wood);
        c.Shade((u, v, _) =>
        {
            int plank = (int)MathF.Floor(v * 5f);
            var col = wood * (0.9f + 0.12f * Noise.Value(79, plank, 0)) * (1f + 0.06f * Noise.Periodic(83, u * 0.2f, v, 32));
            float seam = MathF.Abs(Frac(v * 5f) - 0.5f);
            col *= 1f - 0.3f * Shapes.Inside(0.5f - seam - 0.02f, 0.01f);
            float frame = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
            float brace = MathF.Abs(u - v) * 0.7071f;
            var dark = Rgb.Hex(0x8A5A30);
            col = Rgb.Lerp(col, dark * (1f + 0.1f * Noise.Periodic(89, u, v, 16)), MathF.Max(Shapes.Inside(frame - 0.1f, 0.008f), Shapes.Inside(brace - 0.06f, 0.008f)));
            col *= 1f - 0.35f * MathF.Max(Shapes.Inside(MathF.Abs(frame - 0.1f) - 0.008f, 0.005f), Shapes.Inside(MathF.Abs(brace - 0.06f) - 0.006f, 0.005f) * (frame > 0.1f ? 1f : 0f));
            return col;
        });
        c.Grain(97, 0.03f, 16);
        return c;
    }

    /// <summary>Large blocks of pale teal stone for decorations.</summary>
    static Canvas StoneBlocks()
    {
        var stone = Rgb.Hex(0x9CC5BE);
        var c = new Canvas(256, 256, stone);
        c.Shade((u, v, _) =>
        {
            int ix = (int)MathF.Floor(u * 2f), iy = (int)MathF.Floor(v * 2f);
            var col = stone * (1f + 0.06f * Noise.Value(101, ix, iy));
            float fx = Frac(u * 2f), fy = Frac(v * 2f);
            float edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
            col *= 1f + 0.1f * Shapes.Inside(edge - 0.05f, 0.03f) * (fy > 1f - fx ? 1f : -1f);
            return Rgb.Lerp(col, Rgb.Hex(0x5E8A84), Shapes.Inside(edge - 0.012f, 0.006f));
        });
        c.Grain(103, 0.05f, 16);
        return c;
    }

    /// <summary>The trampoline's pad seen from above (its cap is mapped as a disc): magenta and white rings.</summary>
    static Canvas TrampolinePad()
    {
        var magenta = Rgb.Hex(0xE0457B);
        var c = new Canvas(256, 256, magenta);
        c.Shade((u, v, _) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            var col = Rgb.Lerp(magenta, White, Shapes.Inside(MathF.Abs(Frac(r * 6f) - 0.5f) - 0.18f, 0.01f) * 0.85f);
            return col * (1f - 0.2f * Math.Clamp((r - 0.4f) * 8f, 0f, 1f));
        });
        return c;
    }

    /// <summary>The core's skin (longitude across, pole to pole up): six orange and cream segments, a navy belt
    /// and navy caps, so its spin shows from every side.</summary>
    static Canvas BallCore()
    {
        var orange = Rgb.Hex(0xFF7A1A);
        var cream = Rgb.Hex(0xFFF0D8);
        var c = new Canvas(256, 128, orange);
        c.Shade((u, v, _) =>
        {
            float seg = Frac(u * 3f);
            var col = Rgb.Lerp(orange, cream, Shapes.Inside(MathF.Abs(seg - 0.75f) - 0.25f, 0.01f));
            col = Rgb.Lerp(col, Navy, Shapes.Inside(MathF.Abs(v - 0.5f) - 0.05f, 0.008f));
            col = Rgb.Lerp(col, Navy, Shapes.Inside(MathF.Min(v, 1f - v) - 0.1f, 0.008f));
            return col;
        });
        return c;
    }
}
