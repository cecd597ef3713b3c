using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Rollpath.Engine;

/// <summary>
/// Sprites by name, rasterized from the SVG files of one folder of the store and packed into picture pages.
/// The folder "Sprites/UI" is the atlas "Sprites/UI"; an optional file "Sprites/UI.atlas" (JSON) sets
/// <c>scale</c> (texture pixels per SVG unit, default 2), <c>padding</c> (pixels around each sprite, default 2)
/// and <c>maxSize</c> (largest page side, default 2048). A sprite's size in UI units is its SVG size; the root
/// attribute <c>data-border="left bottom right top"</c> (SVG units) gives it a 9-slice border.
/// A name the atlas does not hold is logged once and answered with an empty sprite, which draws nothing.
/// </summary>
public sealed class SpriteAtlas : Asset
{
    public sealed class Settings
    {
        public float scale = 2f;
        public int padding = 2;
        public int maxSize = 2048;
    }

    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    readonly List<Texture2D> pageList = new();
    readonly List<PageSource> pageSources = new();
    string? folderKey;

    public IReadOnlyList<Texture2D> pages => pageList;
    public int spriteCount => sprites.Count;

    SpriteAtlas(string name) { this.name = name; }

    /// <summary>The atlas of a store folder ("Sprites/UI"), built on first use.</summary>
    public static SpriteAtlas? Load(string folderPath) =>
        Assets.Exists<SpriteAtlas>(folderPath) ? Assets.Load<SpriteAtlas>(folderPath) : ForFolder(folderPath, quiet: false);

    public bool HasSprite(string name) => name is not null && sprites.ContainsKey(name);

    /// <summary>The sprite of that name; for a missing name one log line and an empty sprite.</summary>
    public Sprite GetSprite(string name)
    {
        name ??= "";
        if (sprites.TryGetValue(name, out var s)) return s;
        lock (reportedMissing)
            if (reportedMissing.Add(name)) Log.Warning($"Sprite \"{name}\" not found in atlas \"{this.name}\"");
        return Sprite.Missing(name);
    }

    public Sprite[] GetSprites() => sprites.Values.OrderBy(s => s.name, StringComparer.Ordinal).ToArray();

    /// <summary>Builds an atlas from SVG sources (name, SVG text). Sources that fail to parse are logged and left out.</summary>
    public static SpriteAtlas Build(string atlasName, IEnumerable<(string name, string svg)> sources, Settings? settings = null)
    {
        settings ??= new Settings();
        return Build(atlasName, RasterizeAll(atlasName, sources.ToList(), settings.scale), settings);
    }

    static SpriteAtlas Build(string atlasName, List<Raster> rasters, Settings settings) =>
        Build(atlasName, Layout(atlasName, rasters, settings), settings);

    static SpriteAtlas Build(string atlasName, List<PageSource> layout, Settings settings)
    {
        var atlas = new SpriteAtlas(atlasName);
        atlas.Pack(layout, settings);
        return atlas;
    }

    /// <summary>Rasterizes the sources on worker threads; the result keeps the order of the sources.</summary>
    static List<Raster> RasterizeAll(string atlasName, List<(string name, string svg)> sources, float scale)
    {
        var done = new Raster?[sources.Count];
        Parallel.For(0, sources.Count, i => done[i] = Rasterize(sources[i].name, sources[i].svg, scale, atlasName));
        return done.OfType<Raster>().ToList();
    }

    sealed class Raster
    {
        public required string name;
        public required string svg;
        public required int w, h;
        /// <summary>The pixels, until the page is made or they are given up (then rasterized again when needed).</summary>
        public required byte[]? rgba;
        public required Vector4 border;
        public int x, y;
    }

    /// <summary>What one page is made of. The page's pixels are made when it is first drawn, from the rasters still
    /// held or else from the pictures rasterized again, so a page nothing draws costs no pixel memory.</summary>
    sealed class PageSource
    {
        public required string atlasName;
        public required List<Raster> rasters;
        public required int width, height, padding;
        public required float scale;
        public bool made;
        Color32[]? ahead;

        /// <summary>Makes the pixels now (on a worker thread, ahead of the first draw).</summary>
        public void MakeAhead() => ahead = Compose();

        public Color32[] Make()
        {
            made = true;
            var pixels = ahead ?? Compose();
            ahead = null;
            return pixels;
        }

        Color32[] Compose()
        {
            var missing = rasters.Where(r => r.rgba is null).ToList();
            if (missing.Count > 0)
                Parallel.ForEach(missing, r =>
                {
                    var again = Rasterize(r.name, r.svg, scale, atlasName);
                    if (again is not null && again.w == r.w && again.h == r.h) r.rgba = again.rgba;
                });
            var pixels = new Color32[width * height];
            foreach (var r in rasters)
            {
                if (r.rgba is not null) Blit(pixels, width, height, r, padding);
                r.rgba = null;
            }
            return pixels;
        }

        public void GiveUpRasters()
        {
            if (made) return;
            ahead = null;
            foreach (var r in rasters) r.rgba = null;
        }
    }

    static Raster? Rasterize(string spriteName, string svgText, float scale, string atlasName)
    {
        try
        {
            var border = ReadBorder(svgText, spriteName, atlasName) * scale;
            using var svg = new SKSvg();
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
            var picture = svg.Load(stream);
            if (picture is null) { Log.Error($"Atlas \"{atlasName}\": \"{spriteName}\" is not a readable SVG"); return null; }
            var cull = picture.CullRect;
            int w = (int)MathF.Ceiling(cull.Width * scale), h = (int)MathF.Ceiling(cull.Height * scale);
            if (w <= 0 || h <= 0 || w > 8192 || h > 8192)
            {
                Log.Error($"Atlas \"{atlasName}\": \"{spriteName}\" has an unusable size {cull.Width}x{cull.Height}");
                return null;
            }
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
            }
            var rgba = new byte[w * h * 4];
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pin = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                using var pixmap = bitmap.PeekPixels();
                if (!pixmap.ReadPixels(info, pin.AddrOfPinnedObject(), w * 4, 0, 0))
                {
                    Log.Error($"Atlas \"{atlasName}\": \"{spriteName}\" could not be read back");
                    return null;
                }
            }
            finally { pin.Free(); }
            return new Raster { name = spriteName, svg = svgText, w = w, h = h, rgba = rgba, border = border };
        }
        catch (Exception e)
        {
            Log.Error($"Atlas \"{atlasName}\": \"{spriteName}\" could not be rasterized: {e.Message}");
            return null;
        }
    }

    /// <summary>The root's data-border attribute (left bottom right top, SVG units), zero when absent or bad.</summary>
    static Vector4 ReadBorder(string svgText, string spriteName, string atlasName)
    {
        using var reader = XmlReader.Create(new StringReader(svgText), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            var attr = reader.GetAttribute("data-border");
            if (attr is null) return Vector4.Zero;
            var parts = attr.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            var v = new float[4];
            if (parts.Length == 4 && parts.Select((p, i) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && v[i] >= 0 && float.IsFinite(v[i])).All(ok => ok))
                return new Vector4(v[0], v[1], v[2], v[3]);
            Log.Warning($"Atlas \"{atlasName}\": \"{spriteName}\" has a bad data-border \"{attr}\" (want four numbers: left bottom right top)");
            return Vector4.Zero;
        }
        return Vector4.Zero;
    }

    /// <summary>Places the rasters on pages; nothing here touches the engine, so it may run on a worker thread.</summary>
    static List<PageSource> Layout(string atlasName, List<Raster> rasters, Settings settings)
    {
        int pad = Math.Max(0, settings.padding);
        int maxSize = Math.Clamp(settings.maxSize, 64, 8192);
        var todo = rasters.Where(r => r.w + 2 * pad <= maxSize && r.h + 2 * pad <= maxSize)
            .OrderByDescending(r => r.h).ThenBy(r => r.name, StringComparer.Ordinal).ToList();
        foreach (var r in rasters.Except(todo)) Log.Error($"Atlas \"{atlasName}\": \"{r.name}\" ({r.w}x{r.h}) is larger than a page ({maxSize})");
        var pages = new List<PageSource>();
        while (todo.Count > 0)
        {
            // smallest power-of-two page that holds everything left, else a full page with what fits
            long area = todo.Sum(r => (long)(r.w + 2 * pad) * (r.h + 2 * pad));
            int side = 64;
            while (side < maxSize && (long)side * side < area) side *= 2;
            List<Raster> placed;
            int pw = side, ph = side;
            while (true)
            {
                placed = Shelf(todo, pw, ph, pad);
                if (placed.Count == todo.Count || (pw >= maxSize && ph >= maxSize)) break;
                if (pw <= ph) pw = Math.Min(maxSize, pw * 2); else ph = Math.Min(maxSize, ph * 2);
            }
            if (placed.Count == 0) break;
            pages.Add(new PageSource { atlasName = atlasName, rasters = placed, width = pw, height = ph, padding = pad, scale = settings.scale });
            todo = todo.Except(placed).ToList();
        }
        return pages;
    }

    void Pack(List<PageSource> layout, Settings settings)
    {
        foreach (var source in layout)
        {
            var page = new Texture2D(source.width, source.height, source.Make) { name = $"{name}#{pageList.Count}", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear, drawOnly = true };
            foreach (var r in source.rasters)
            {
                var rect = new Rect(r.x, source.height - r.y - r.h, r.w, r.h);   // bottom-left origin
                var sprite = Sprite.Create(page, rect, new Vector2(0.5f, 0.5f), settings.scale, r.border);
                sprite.name = r.name;
                sprites[r.name] = sprite;
            }
            page.Apply();
            pageList.Add(page);
            pageSources.Add(source);
        }
    }

    /// <summary>Places rasters on shelves; positions are top-left pixel coordinates.</summary>
    static List<Raster> Shelf(List<Raster> items, int pw, int ph, int pad)
    {
        var placed = new List<Raster>();
        int x = 0, y = 0, shelfH = 0;
        foreach (var r in items)
        {
            int w = r.w + 2 * pad, h = r.h + 2 * pad;
            if (x + w > pw) { x = 0; y += shelfH; shelfH = 0; }
            if (w > pw || y + h > ph) continue;
            r.x = x + pad; r.y = y + pad;
            x += w; shelfH = Math.Max(shelfH, h);
            placed.Add(r);
        }
        return placed;
    }

    /// <summary>Copies a raster and repeats its edge pixels into the padding, so filtering never reads a neighbour.</summary>
    static void Blit(Color32[] dst, int width, int height, Raster r, int pad)
    {
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(r.rgba!);   // rows top-down, dst bottom-up
        int ext = Math.Min(pad, 1);
        for (int yy = -ext; yy < r.h + ext; yy++)
        {
            var from = src.Slice(Math.Clamp(yy, 0, r.h - 1) * r.w, r.w);
            int at = (height - 1 - (r.y + yy)) * width + r.x;
            from.CopyTo(dst.AsSpan(at, r.w));
            if (ext == 0) continue;
            dst[at - 1] = from[0];
            dst[at + r.w] = from[r.w - 1];
        }
    }

    /// <summary>Lets the pages not drawn yet give up the pixels they hold; such a page rasterizes its pictures
    /// again when it is first drawn.</summary>
    public void GiveUpUndrawnPixels()
    {
        foreach (var s in pageSources) s.GiveUpRasters();
    }

    /// <summary><see cref="GiveUpUndrawnPixels"/> for every atlas of the store.</summary>
    public static void GiveUpUndrawnPixelsEverywhere()
    {
        List<SpriteAtlas> all;
        lock (byFolder) all = byFolder.Values.ToList();
        foreach (var a in all) if (a.IsAlive()) a.GiveUpUndrawnPixels();
    }

    // ---- store integration ----

    static readonly Dictionary<string, SpriteAtlas> byFolder = new(StringComparer.Ordinal);
    /// <summary>Folders whose pictures are being read and rasterized ahead of their first load.</summary>
    static readonly Dictionary<string, Task<(Settings settings, List<PageSource> layout)>> prepared = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading, rasterizing and placing the pictures of an atlas folder and making its pages' pixels on
    /// worker threads, so that its first load only hands them to the pages. Nothing happens when the folder is missing, already loaded or already being prepared.
    /// </summary>
    public static void Prepare(string folderPath)
    {
        var dir = Assets.ResolveFile(folderPath);
        if (dir is null || !Directory.Exists(dir)) return;
        lock (byFolder)
        {
            if ((byFolder.TryGetValue(dir, out var known) && known.IsAlive()) || prepared.ContainsKey(dir)) return;
            prepared[dir] = Task.Run(() =>
            {
                var read = ReadAndLayOut(dir, folderPath);
                // the first screens draw these pages at once: their pixels are made here, off the main thread
                foreach (var page in read.layout) page.MakeAhead();
                return read;
            });
        }
    }

    static (Settings settings, List<PageSource> layout) ReadAndLayOut(string dir, string folderPath)
    {
        var (settings, rasters) = ReadFolder(dir, folderPath);
        return (settings, Layout(AtlasName(folderPath), rasters, settings));
    }

    static (Settings settings, List<Raster> rasters) ReadFolder(string dir, string folderPath)
    {
        var settings = ReadSettings(dir + ".atlas", folderPath);
        var sources = new List<(string, string)>();
        foreach (var file in Directory.GetFiles(dir, "*.svg").OrderBy(f => f, StringComparer.Ordinal))
        {
            try { sources.Add((Path.GetFileNameWithoutExtension(file), File.ReadAllText(file))); }
            catch (Exception e) { Log.Error($"Atlas \"{folderPath}\": {Path.GetFileName(file)} could not be read: {e.Message}"); }
        }
        return (settings, RasterizeAll(AtlasName(folderPath), sources, settings.scale));
    }

    static string AtlasName(string folderPath) => folderPath.Replace('\\', '/').Trim('/');

    /// <summary>The atlas of a store folder, built once per folder; null when the folder does not exist.</summary>
    internal static SpriteAtlas? ForFolder(string folderPath, bool quiet)
    {
        var dir = Assets.ResolveFile(folderPath);
        if (dir is null) return null;
        lock (byFolder)
            if (byFolder.TryGetValue(dir, out var known) && known.IsAlive()) return known;
        if (!Directory.Exists(dir))
        {
            if (!quiet) Log.Warning($"Sprite atlas folder not found: \"{folderPath}\"");
            return null;
        }
        Task<(Settings settings, List<PageSource> layout)>? early;
        lock (byFolder) prepared.Remove(dir, out early);
        var (settings, layout) = early is not null ? early.GetAwaiter().GetResult() : ReadAndLayOut(dir, folderPath);
        var atlas = Build(AtlasName(folderPath), layout, settings);
        atlas.folderKey = dir;
        atlas.assetPath = atlas.name;
        AssetReferences.Pin(atlas);
        foreach (var s in atlas.sprites.Values) AssetReferences.Pin(s);
        lock (byFolder) byFolder[dir] = atlas;
        return atlas;
    }

    static Settings ReadSettings(string file, string folderPath)
    {
        var s = new Settings();
        if (!File.Exists(file)) return s;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                bool ok = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d) && double.IsFinite(d) && d > 0;
                double v = ok ? p.Value.GetDouble() : 0;
                switch (p.Name)
                {
                    case "scale" when ok && v <= 16: s.scale = (float)v; break;
                    case "padding" when ok && v <= 64: s.padding = (int)v; break;
                    case "maxSize" when ok: s.maxSize = (int)Math.Min(v, 8192); break;
                    default: Log.Warning($"Atlas settings \"{folderPath}.atlas\": ignored \"{p.Name}\""); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Error($"Atlas settings \"{folderPath}.atlas\" could not be read: {e.Message}");
        }
        return s;
    }

    protected override void OnReleased()
    {
        if (folderKey is null) return;
        lock (byFolder) if (byFolder.TryGetValue(folderKey, out var a) && a == this) byFolder.Remove(folderKey);
        foreach (var s in sprites.Values) s.Release();
        foreach (var p in pageList) EngineObject.DestroyImmediate(p);
    }

    /// <summary>Loaders: "Sprites/UI" (with a "Sprites/UI.atlas" file) loads the atlas, "Sprites/UI/panel" one sprite.</summary>
    internal static void RegisterLoaders()
    {
        Assets.RegisterLoader(new[] { ".atlas" }, (full, path) => ForFolder(path, quiet: false));
        Assets.RegisterLoader(new[] { ".svg" }, (full, path) =>
        {
            var slash = path.LastIndexOf('/');
            if (slash <= 0) { Log.Error($"Sprite \"{path}\" must lie in an atlas folder"); return null; }
            var atlas = ForFolder(path[..slash], quiet: false);
            var spriteName = path[(slash + 1)..];
            return atlas is not null && atlas.HasSprite(spriteName) ? atlas.GetSprite(spriteName) : null;
        });
    }
}
