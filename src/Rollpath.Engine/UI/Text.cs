using System.Numerics;
using System.Text;

namespace Rollpath.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>One laid-out character: its codepoint to draw and its pen position (baseline) in the text's local units.</summary>
public readonly struct LaidGlyph
{
    public readonly int codepoint;
    public readonly Vector2 position;
    public LaidGlyph(int codepoint, Vector2 position) { this.codepoint = codepoint; this.position = position; }
}

/// <summary>The result of laying a text out in its rectangle.</summary>
public sealed class TextLayout
{
    public required Font font;
    /// <summary>The size used (the best-fit size when that is on), in local units per em.</summary>
    public required float fontSize;
    public required IReadOnlyList<LaidGlyph> glyphs;
    public required int lineCount;
    /// <summary>The widest line and the height of all lines, in local units.</summary>
    public required Vector2 size;
}

/// <summary>
/// A text drawn in a TrueType font. <see cref="fontSize"/> is the em size in canvas units. Lines break at
/// "\n" and, with <see cref="HorizontalWrapMode.Wrap"/>, at spaces before the rectangle's width (a word longer
/// than the width breaks between characters). Lines are <c>lineHeight × fontSize × lineSpacing</c> apart; the
/// block is placed in the rectangle by <see cref="alignment"/>. <see cref="preferredWidth"/> is the widest line
/// without wrapping, <see cref="preferredHeight"/> the height of the lines wrapped at the current width.
/// </summary>
public class Text : Graphic
{
    [SerializeField] string m_Text = "";
    [SerializeField] Font? m_Font;
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    [NonSerialized] TextLayout? cache;
    [NonSerialized] (string, Font, float, TextAnchor, float, HorizontalWrapMode, VerticalWrapMode, bool, int, int, Vector2) cacheKey;

    public string text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            gameObject.GetComponent<ContentSizeFitter>()?.Fit();
        }
    }

    /// <summary>The font; null uses the default font ("Fonts/DejaVuSans").</summary>
    public Font? font { get => m_Font; set => m_Font = value; }

    public Font? fontInUse => m_Font is not null && m_Font.IsAlive() ? m_Font : Font.GetDefault();

    public override float preferredWidth
    {
        get
        {
            var f = fontInUse;
            if (f is null) return 0;
            float w = 0;
            foreach (var line in m_Text.Replace("\r", "").Split('\n')) w = MathF.Max(w, LineWidth(f, line.TrimEnd(' '), fontSize));
            return w;
        }
    }

    public override float preferredHeight
    {
        get
        {
            var f = fontInUse;
            if (f is null) return 0;
            var width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            int lines = BreakLines(f, m_Text, fontSize, width).Count;
            return BlockHeight(f, fontSize, lines);
        }
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, BlockHeight(fontInUse, fontSize, Math.Max(1, m_Text.Split('\n').Length)));
    }

    /// <summary>The text laid out in the current rectangle (cached until something it depends on changes).</summary>
    public TextLayout? GetLayout()
    {
        var f = fontInUse;
        if (f is null) return null;
        var r = rectTransform.rect;
        var key = (m_Text, f, (float)fontSize, alignment, lineSpacing, horizontalOverflow, verticalOverflow, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, r.size);
        if (cache is not null && key.Equals(cacheKey)) return cache;
        cacheKey = key;
        return cache = Layout(f, r);
    }

    TextLayout Layout(Font f, Rect r)
    {
        float size = Math.Max(0, fontSize);
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var ls = BreakLines(f, m_Text, mid, wrap ? r.width : float.PositiveInfinity);
                bool fits = BlockHeight(f, mid, ls.Count) <= r.height + 0.01f && ls.All(l => LineWidth(f, l, mid) <= r.width + 0.01f);
                if (fits) { size = mid; lo = mid + 1; } else hi = mid - 1;
            }
        }
        var lines = BreakLines(f, m_Text, size, wrap ? r.width : float.PositiveInfinity);
        float pitch = f.lineHeight * size * lineSpacing;
        float blockH = BlockHeight(f, size, lines.Count);
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float top = v == 0 ? r.yMax : v == 1 ? r.center.Y + blockH / 2 : r.yMin + blockH;
        var glyphs = new List<LaidGlyph>();
        float widest = 0;
        int shown = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            float baseline = top - f.ascent * size - i * pitch;
            if (verticalOverflow == VerticalWrapMode.Truncate && i > 0 && baseline - f.descent * size < r.yMin - 0.01f) break;
            shown++;
            var line = lines[i];
            float w = LineWidth(f, line, size);
            widest = MathF.Max(widest, w);
            float x = h == 0 ? r.xMin : h == 1 ? r.center.X - w / 2 : r.xMax - w;
            foreach (var cp in Codepoints(line))
            {
                if (cp != ' ') glyphs.Add(new LaidGlyph(f.DrawnCodepoint(cp), new Vector2(x, baseline)));
                x += f.GetAdvance(cp) * size;
            }
        }
        return new TextLayout { font = f, fontSize = size, glyphs = glyphs, lineCount = shown, size = new Vector2(widest, BlockHeight(f, size, shown)) };
    }

    float BlockHeight(Font? f, float size, int lines) =>
        f is null || lines <= 0 ? 0 : (f.ascent + f.descent) * size + (lines - 1) * f.lineHeight * size * lineSpacing;

    static float LineWidth(Font f, string line, float size)
    {
        float w = 0;
        foreach (var cp in Codepoints(line)) w += f.GetAdvance(cp) * size;
        return w;
    }

    static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { yield return char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            else if (char.IsSurrogate(s[i])) yield return 0xFFFD;   // a broken pair
            else yield return s[i];
        }
    }

    /// <summary>Splits into lines: at newlines, and at spaces (or inside a too long word) before <paramref name="width"/>.</summary>
    static List<string> BreakLines(Font f, string text, float size, float width)
    {
        var result = new List<string>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (float.IsPositiveInfinity(width) || LineWidth(f, para, size) <= width + 0.01f) { result.Add(para.TrimEnd(' ')); continue; }
            var line = new StringBuilder();
            float lineW = 0;
            foreach (var word in SplitKeepingSpaces(para))
            {
                float ww = LineWidth(f, word.TrimEnd(' '), size);
                if (line.Length > 0 && lineW + ww > width + 0.01f)
                {
                    result.Add(line.ToString().TrimEnd(' '));
                    line.Clear(); lineW = 0;
                }
                if (line.Length == 0 && ww > width + 0.01f)
                {
                    // a word wider than the line: break it between characters
                    foreach (var cp in Codepoints(word.TrimEnd(' ')))
                    {
                        float a = f.GetAdvance(cp) * size;
                        if (line.Length > 0 && lineW + a > width + 0.01f) { result.Add(line.ToString()); line.Clear(); lineW = 0; }
                        line.Append(char.ConvertFromUtf32(cp)); lineW += a;
                    }
                    if (word.EndsWith(' ')) { line.Append(' '); lineW += f.GetAdvance(' ') * size; }
                    continue;
                }
                line.Append(word);
                lineW += LineWidth(f, word, size);
            }
            result.Add(line.ToString().TrimEnd(' '));
        }
        return result;
    }

    static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != ' ') continue;
            int j = i;
            while (j + 1 < s.Length && s[j + 1] == ' ') j++;
            yield return s.Substring(start, j + 1 - start);
            start = j + 1; i = j;
        }
        if (start < s.Length) yield return s[start..];
    }
}
