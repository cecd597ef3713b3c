using SkiaSharp;

namespace Rollpath.Engine;

/// <summary>
/// A TrueType font from the store ("Fonts/DejaVuSans"). It answers the metrics that text layout needs, per
/// unit of font size (the em): ascent, descent, line height and the advance of each character. The backend
/// draws with the same file, so measured and drawn text agree. Characters the font lacks lay out as '?'.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>Characters every backend loads: printable ASCII and Latin-1, plus a few the game's texts use.</summary>
    public static readonly int[] standardCodepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2022, 0x2605, 0x00D7 }).Distinct().ToArray();

    public const string defaultPath = "Fonts/DejaVuSans";

    /// <summary>Full path of the font file, for the backend.</summary>
    public string filePath { get; }
    /// <summary>Height above the baseline, in ems.</summary>
    public float ascent { get; }
    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float descent { get; }
    /// <summary>Distance between baselines at line spacing 1, in ems.</summary>
    public float lineHeight { get; }

    readonly Dictionary<int, float> advances = new();
    readonly SKFont? measure;
    const float measureSize = 256f;

    Font(string filePath, SKTypeface typeface)
    {
        this.filePath = filePath;
        measure = new SKFont(typeface, measureSize) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
        var m = measure.Metrics;
        ascent = -m.Ascent / measureSize;
        descent = m.Descent / measureSize;
        lineHeight = (m.Descent - m.Ascent + m.Leading) / measureSize;
    }

    /// <summary>Opens a font file; null (logged) when it is missing or not a font.</summary>
    public static Font? FromFile(string fullPath)
    {
        try
        {
            if (!File.Exists(fullPath)) { Log.Error($"Font file not found: \"{fullPath}\""); return null; }
            var tf = SKTypeface.FromFile(fullPath);
            if (tf is null || tf.GlyphCount == 0) { Log.Error($"Not a usable font file: \"{fullPath}\""); return null; }
            return new Font(fullPath, tf) { name = Path.GetFileNameWithoutExtension(fullPath) };
        }
        catch (Exception e)
        {
            Log.Error($"Font \"{fullPath}\" could not be read: {e.Message}");
            return null;
        }
    }

    static Font? defaultFont;

    /// <summary>The UI's default font (DejaVu Sans from the store); null only when the file is missing.</summary>
    public static Font? GetDefault()
    {
        if (defaultFont is not null && defaultFont.IsAlive()) return defaultFont;
        defaultFont = Assets.Load<Font>(defaultPath);
        if (defaultFont is not null) AssetReferences.Pin(defaultFont);
        return defaultFont;
    }

    public bool HasCharacter(int codepoint)
    {
        if (measure is null || !System.Text.Rune.IsValid(codepoint)) return false;
        lock (advances) return measure.ContainsGlyph(codepoint);
    }

    /// <summary>Advance of a character in ems; a character the font lacks answers the advance of '?'.</summary>
    public float GetAdvance(int codepoint)
    {
        lock (advances)
        {
            if (advances.TryGetValue(codepoint, out var a)) return a;
            a = Measure(codepoint);
            advances[codepoint] = a;
            return a;
        }
    }

    float Measure(int codepoint)
    {
        if (measure is null) return 0.5f;
        if (!System.Text.Rune.IsValid(codepoint) || !measure.ContainsGlyph(codepoint))
            return codepoint == '?' ? 0.5f : GetAdvanceUnlocked('?');
        var s = char.ConvertFromUtf32(codepoint);
        return measure.MeasureText(s) / measureSize;
    }

    float GetAdvanceUnlocked(int cp)
    {
        if (advances.TryGetValue(cp, out var a)) return a;
        a = Measure(cp);
        advances[cp] = a;
        return a;
    }

    /// <summary>The codepoint the backend draws for a character (the character, or '?' when the font lacks it).</summary>
    public int DrawnCodepoint(int codepoint) => codepoint == ' ' || HasCharacter(codepoint) ? codepoint : '?';

    protected override void OnReleased() => measure?.Dispose();

    internal static void RegisterLoader() =>
        Assets.RegisterLoader(new[] { ".ttf", ".otf" }, (full, path) => FromFile(full));
}
