using System.Numerics;
using Raylib_cs;
using Rollpath.Engine.UI;
using EColor = Rollpath.Engine.Color;
using EFont = Rollpath.Engine.Font;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using Image = Rollpath.Engine.UI.Image;

namespace Rollpath.Engine.Raylib.UI;

/// <summary>
/// Draws UI canvases with raylib: images (colour and alpha, sliced borders, fill), raw pictures and texts in
/// their TrueType font, each graphic in the canvas's draw order, with scissor clipping under rectangle masks.
/// Call <see cref="Draw(Canvas)"/> inside a drawing pass after the 3D pass (or inside a texture pass of the
/// canvas's target size for a camera canvas); <see cref="DrawAll"/> draws every overlay canvas in order.
/// Pictures come from the renderer's resource cache (uploaded on first use and when they change); fonts are
/// baked on first use. Needs an open window.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly ResourceCache cache;
    readonly bool ownCache;
    readonly Dictionary<string, FontEntry> fonts = new(StringComparer.Ordinal);
    readonly List<UIDrawItem> items = new();
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    float targetHeight;
    Rect? scissor;

    /// <summary>Size in pixels at which font glyphs are baked (drawn scaled from it).</summary>
    public int fontBakeSize = 64;

    sealed class FontEntry
    {
        public RFont font;
        public bool valid;
        public readonly HashSet<int> codepoints = new();
        public readonly HashSet<int> wanted = new();
    }

    /// <summary>A drawer sharing the backend's picture uploads (or with its own when none is given).</summary>
    internal UiRenderer(ResourceCache? cache = null)
    {
        ownCache = cache is null;
        this.cache = cache ?? new ResourceCache();
    }

    public UiRenderer() : this(null) { }

    /// <summary>Draws every canvas that goes onto the screen without a camera of its own, lowest sorting order first.</summary>
    public void DrawAll(UISystem ui)
    {
        foreach (var c in ui.GetCanvases())
            if (c.renderMode == RenderMode.ScreenSpaceOverlay || (c.worldCamera is null && !c.rendersToTarget)) Draw(c);
    }

    /// <summary>
    /// Draws the camera canvases of <paramref name="camera"/>: call right after it rendered, with its target (or the
    /// window) still bound. Sets up a flat projection over the whole target and puts the camera's back afterwards.
    /// </summary>
    public void DrawAfterCamera(UISystem ui, Camera camera)
    {
        var mine = ui.GetCanvases().Where(c => c.renderMode == RenderMode.ScreenSpaceCamera && c.worldCamera == camera).ToList();
        if (mine.Count == 0) return;
        var target = camera.targetTexture is { } t && t.IsAlive() ? t : null;
        int w = target?.width ?? Raylib_cs.Raylib.GetRenderWidth(), h = target?.height ?? Raylib_cs.Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        try
        {
            foreach (var c in mine) Draw(c);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
            var pr = camera.pixelRect;
            float sx = target is null ? w / (float)Math.Max(1, Rollpath.Engine.Screen.width) : 1f, sy = target is null ? h / (float)Math.Max(1, Rollpath.Engine.Screen.height) : 1f;
            Rlgl.Viewport((int)MathF.Round(pr.x * sx), (int)MathF.Round(pr.y * sy),
                Math.Max(1, (int)MathF.Round(pr.width * sx)), Math.Max(1, (int)MathF.Round(pr.height * sy)));
        }
    }

    /// <summary>Draws one canvas onto the current target, which must be the canvas's pixel size.</summary>
    public void Draw(Canvas canvas)
    {
        if (canvas is null || !canvas.IsAlive()) return;
        var ui = UISystem.current;
        if (ui is null) return;
        ui.BuildDrawList(canvas, items);
        targetHeight = canvas.pixelSize.Y;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        scissor = null;
        try
        {
            foreach (var it in items) DrawItem(it);
        }
        finally
        {
            SetScissor(null);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            LoadWantedCodepoints();
        }
    }

    void DrawItem(in UIDrawItem it)
    {
        var g = it.graphic;
        if (!g.IsAlive() || !g.drawsGeometry) return;
        var color = g.DrawColor(it.groupAlpha);
        if (color.a <= 0.001f) return;
        if (it.clip is { } clip && (clip.width <= 0 || clip.height <= 0)) return;
        SetScissor(it.clip);
        var m = g.transform.localToWorldMatrix;
        var r = g.rectTransform.rect;
        switch (g)
        {
            case Image img: DrawImage(img, m, r, color); break;
            case RawImage raw when raw.texture is not null:
            {
                var tex = cache.TextureFor(raw.texture);
                var uv = raw.uvRect;
                Quad(tex.Id, m, r.xMin, r.yMin, r.xMax, r.yMax, uv.xMin, uv.yMin, uv.xMax, uv.yMax, color);
                break;
            }
            case Text text: DrawText(text, m, color); break;
        }
    }

    // ---- images ----

    void DrawImage(Image img, Matrix4x4 m, Rect r, EColor color)
    {
        var sprite = img.sprite;
        if (sprite is null)
        {
            var (x0, y0, x1, y1) = (r.xMin, r.yMin, r.xMax, r.yMax);
            if (img.type == ImageType.Filled) Fill(img, ref x0, ref y0, ref x1, ref y1, out _, out _, out _, out _, 0, 0, 1, 1);
            if (x1 > x0 && y1 > y0) Quad(Rlgl.GetTextureIdDefault(), m, x0, y0, x1, y1, 0, 0, 1, 1, color);
            return;
        }
        if (sprite.isEmpty) return;
        var tex = cache.TextureFor(sprite.texture);
        var (uvMin, uvMax) = sprite.uv;
        switch (img.type)
        {
            case ImageType.Sliced when sprite.hasBorder:
                Sliced(img, sprite, tex, m, r, color, uvMin, uvMax);
                break;
            case ImageType.Filled:
            {
                float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
                Fill(img, ref x0, ref y0, ref x1, ref y1, out var u0, out var v0, out var u1, out var v1, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
                if (x1 > x0 && y1 > y0) Quad(tex.Id, m, x0, y0, x1, y1, u0, v0, u1, v1, color);
                break;
            }
            default:
            {
                float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
                if (img.preserveAspect && sprite.rect.height > 0 && r.height > 0)
                {
                    float aspect = sprite.rect.width / sprite.rect.height;
                    if (r.width / r.height > aspect) { float w = r.height * aspect; x0 = r.center.X - w / 2; x1 = x0 + w; }
                    else { float h = r.width / aspect; y0 = r.center.Y - h / 2; y1 = y0 + h; }
                }
                Quad(tex.Id, m, x0, y0, x1, y1, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y, color);
                break;
            }
        }
    }

    static void Fill(Image img, ref float x0, ref float y0, ref float x1, ref float y1, out float u0, out float v0, out float u1, out float v1,
        float su0, float sv0, float su1, float sv1)
    {
        u0 = su0; v0 = sv0; u1 = su1; v1 = sv1;
        float f = img.fillAmount;
        if (img.fillMethod == FillMethod.Horizontal)
        {
            if (img.fillOrigin == 1) { x0 = x1 - (x1 - x0) * f; u0 = u1 - (u1 - u0) * f; }
            else { x1 = x0 + (x1 - x0) * f; u1 = u0 + (u1 - u0) * f; }
        }
        else
        {
            if (img.fillOrigin == 1) { y0 = y1 - (y1 - y0) * f; v0 = v1 - (v1 - v0) * f; }
            else { y1 = y0 + (y1 - y0) * f; v1 = v0 + (v1 - v0) * f; }
        }
    }

    void Sliced(Image img, Sprite sprite, Raylib_cs.Texture2D tex, Matrix4x4 m, Rect r, EColor color, Vector2 uvMin, Vector2 uvMax)
    {
        float unit = sprite.pixelsPerUnit * MathF.Max(0.0001f, img.pixelsPerUnitMultiplier);
        var b = sprite.border;   // left, bottom, right, top in texture pixels
        float l = b.X / unit, bo = b.Y / unit, ri = b.Z / unit, t = b.W / unit;
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }
        float tw = sprite.texture.width, th = sprite.texture.height;
        float[] xs = { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        float[] ys = { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float[] us = { uvMin.X, uvMin.X + b.X / tw, uvMax.X - b.Z / tw, uvMax.X };
        float[] vs = { uvMin.Y, uvMin.Y + b.Y / th, uvMax.Y - b.W / th, uvMax.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !img.fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(tex.Id, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], color);
            }
    }

    /// <summary>One textured quad: a local rectangle through the world matrix, texture coordinates with v up
    /// (the cache keeps picture rows bottom-up, so v is the GL coordinate as it is).</summary>
    void Quad(uint textureId, Matrix4x4 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, EColor c)
    {
        var tl = Screen(m, x0, y1); var bl = Screen(m, x0, y0); var br = Screen(m, x1, y0); var tr = Screen(m, x1, y1);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A local point in raylib's pixel frame (origin top left).</summary>
    Vector2 Screen(Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(w.X, targetHeight - w.Y);
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    static RColor C(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    // ---- text ----

    void DrawText(Text text, Matrix4x4 m, EColor color)
    {
        var layout = text.GetLayout();
        if (layout is null || layout.glyphs.Count == 0) return;
        var entry = FontOf(layout.font);
        if (entry is null) return;
        var xAxis = new Vector2(m.M11, m.M12);
        float scale = xAxis.Length();
        if (scale <= 0) return;
        float emPx = layout.fontSize * scale;
        // raylib sizes a font by its line box (ascent + descent), the layout by its em
        float rsize = emPx * (layout.font.ascent + layout.font.descent);
        float angle = -MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        bool rotated = MathF.Abs(angle) > 0.01f;
        var tint = C(color);
        float ascent = layout.font.ascent * layout.fontSize;
        foreach (var g in layout.glyphs)
        {
            if (!entry.codepoints.Contains(g.codepoint)) entry.wanted.Add(g.codepoint);
            var top = Screen(m, g.position.X, g.position.Y + ascent);
            if (!rotated) Raylib_cs.Raylib.DrawTextCodepoint(entry.font, g.codepoint, top, rsize, tint);
            else
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(top.X, top.Y, 0);
                Rlgl.Rotatef(angle, 0, 0, 1);
                Raylib_cs.Raylib.DrawTextCodepoint(entry.font, g.codepoint, Vector2.Zero, rsize, tint);
                Rlgl.PopMatrix();
            }
        }
    }

    FontEntry? FontOf(EFont font)
    {
        if (fonts.TryGetValue(font.filePath, out var e)) return e.valid ? e : null;
        e = new FontEntry();
        foreach (var cp in EFont.standardCodepoints) if (font.HasCharacter(cp)) e.codepoints.Add(cp);
        e.codepoints.Add('?');
        Load(e, font.filePath);
        fonts[font.filePath] = e;
        return e.valid ? e : null;
    }

    void Load(FontEntry e, string path)
    {
        var cps = e.codepoints.OrderBy(c => c).ToArray();
        var f = Raylib_cs.Raylib.LoadFontEx(path, fontBakeSize, cps, cps.Length);
        if (!Raylib_cs.Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            if (reported.Add(path)) Log.Error($"Font \"{path}\" could not be loaded for drawing");
            e.valid = false;
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        if (e.valid) Raylib_cs.Raylib.UnloadFont(e.font);
        e.font = f;
        e.valid = true;
    }

    /// <summary>Loads the characters met this frame that were not baked yet (they draw from the next frame on).</summary>
    void LoadWantedCodepoints()
    {
        foreach (var (path, e) in fonts)
        {
            if (e.wanted.Count == 0) continue;
            e.codepoints.UnionWith(e.wanted);
            e.wanted.Clear();
            Load(e, path);
        }
    }

    // ---- clipping ----

    void SetScissor(Rect? clip)
    {
        if (clip == scissor) return;
        Rlgl.DrawRenderBatchActive();
        if (scissor is not null) Raylib_cs.Raylib.EndScissorMode();
        scissor = clip;
        if (clip is { } c)
        {
            int x = (int)MathF.Floor(c.xMin), y = (int)MathF.Floor(targetHeight - c.yMax);
            int w = (int)MathF.Ceiling(c.xMax) - x, h = (int)MathF.Ceiling(targetHeight - c.yMin) - y;
            Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        }
    }

    public void Dispose()
    {
        if (ownCache) cache.Dispose();
        foreach (var (_, e) in fonts) if (e.valid) Raylib_cs.Raylib.UnloadFont(e.font);
        fonts.Clear();
    }
}
