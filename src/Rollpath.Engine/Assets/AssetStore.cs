using System.Collections;
using System.Reflection;

namespace Rollpath.Engine;

/// <summary>Base of everything loaded from the asset store: templates, textures, sounds, materials, texts.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Path relative to assets/, without extension; empty for assets made in code.</summary>
    public string assetPath { get; internal set; } = "";

    /// <summary>Raised once when the store releases the asset (backends free what they uploaded).</summary>
    public event Action<Asset>? unloaded;

    internal void Release()
    {
        if (destroyed) return;
        destroyed = true;
        try { unloaded?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"releasing asset \"{assetPath}\""); }
        OnReleased();
    }

    protected virtual void OnReleased() { }

    internal override void DestroyNow() => Release();
}

/// <summary>A text file from the store (.txt, .json, .xml, .csv), or an XML text kept Brotli-compressed (.xml.br).</summary>
public sealed class TextAsset : Asset
{
    /// <summary>The extension of a text kept compressed, after the text's own.</summary>
    public const string CompressedExtension = ".br";

    public string text { get; }
    public TextAsset(string text) { this.text = text; }

    /// <summary>Reads a text file, decompressing one that ends in <see cref="CompressedExtension"/>; a damaged
    /// compressed file is an <see cref="InvalidDataException"/> naming it.</summary>
    public static TextAsset FromFile(string full)
    {
        if (!full.EndsWith(CompressedExtension, StringComparison.Ordinal)) return new TextAsset(File.ReadAllText(full));
        try { return new TextAsset(Decompress(File.ReadAllBytes(full))); }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException(Path.GetFileName(full) + " is damaged: " + e.Message, e);
        }
    }

    /// <summary>The UTF-8 text of Brotli-compressed bytes; <see cref="InvalidDataException"/> when they do not decode whole.</summary>
    public static string Decompress(byte[] compressed)
    {
        using var input = new MemoryStream(compressed);
        using var brotli = new System.IO.Compression.BrotliStream(input, System.IO.Compression.CompressionMode.Decompress);
        using var output = new MemoryStream();
        brotli.CopyTo(output);
        // a stream cut short decodes without an error up to the cut: the whole input must have been read
        if (input.Position != input.Length || !System.IO.Compression.BrotliDecoder.TryDecompress(compressed, new byte[output.Length], out int written) || written != output.Length)
            throw new InvalidDataException("the compressed text ends early or has bytes after its end");
        return new System.Text.UTF8Encoding(false, true).GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>Text as <see cref="Decompress"/> reads it back, at the smallest size.</summary>
    public static byte[] Compress(string text)
    {
        using var output = new MemoryStream();
        using (var brotli = new System.IO.Compression.BrotliStream(output, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            brotli.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }
}

/// <summary>
/// Loads assets by path relative to assets/ (no extension: each asset type has its file extensions), caches
/// them, and releases those no live component references. A path that leaves assets/ is refused.
/// </summary>
public static class Assets
{
    sealed class Loader
    {
        public required string[] extensions;
        public required Func<string, string, Asset?> load;
    }

    static readonly Dictionary<Type, Loader> loaders = new();
    static readonly Dictionary<(Type, string), Asset> cache = new();
    static readonly Dictionary<string, Func<GameObject>> codeTemplates = new(StringComparer.Ordinal);
    static string? rootOverride;
    static string? foundRoot;

    static Assets()
    {
        RegisterLoader(new[] { ".txt", ".json", ".xml", ".csv", ".xml" + TextAsset.CompressedExtension }, (full, path) => TextAsset.FromFile(full));
        RegisterLoader(new[] { ".json" }, (full, path) => Template.FromFile(full, path));
    }

    /// <summary>The assets folder: ROLLPATH_ASSETS, else the first "assets" folder beside or above the program or the working directory.</summary>
    public static string root
    {
        get
        {
            if (rootOverride is not null) return rootOverride;
            return foundRoot ??= FindRoot();
        }
        set => rootOverride = value is null ? null : Path.GetFullPath(value);
    }

    static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("ROLLPATH_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, ".assets-root"))) return candidate;
            }
        }
        return Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), "assets"));
    }

    public static void RegisterLoader<T>(string[] extensions, Func<string, string, T?> load) where T : Asset
    {
        lock (cache) loaders[typeof(T)] = new Loader { extensions = extensions, load = (f, p) => load(f, p) };
    }

    /// <summary>Registers a C# template builder under a path; it builds a fresh tree for every instantiation.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        lock (cache) codeTemplates[Normalize(path) ?? path] = build;
    }

    /// <summary>The full file path of an asset path and extension, or null (logged) when it leaves assets/.</summary>
    public static string? ResolveFile(string path, string extension = "")
    {
        var n = Normalize(path);
        if (n is null) return null;
        var rootFull = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(rootFull, n + extension));
        if (!full.StartsWith(rootFull.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Refused asset path outside assets/: \"{path}\"");
            return null;
        }
        return full;
    }

    static string? Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("Refused an empty asset path"); return null; }
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Split('/').Any(s => s == ".."))
        {
            Log.Error($"Refused asset path outside assets/: \"{path}\"");
            return null;
        }
        return p.Trim('/');
    }

    public static bool Exists<T>(string path) where T : Asset
    {
        if (typeof(T) == typeof(Template) && Normalize(path) is { } n)
            lock (cache) if (codeTemplates.ContainsKey(n)) return true;
        return Locate(typeof(T), path, quiet: true) is not null;
    }

    /// <summary>Loads (or answers the cached) asset; null with a log line when it is missing or bad.</summary>
    public static T? Load<T>(string path) where T : Asset => (T?)Load(typeof(T), path);

    public static Asset? Load(Type type, string path)
    {
        var n = Normalize(path);
        if (n is null) return null;
        lock (cache)
        {
            if (cache.TryGetValue((type, n), out var hit) && hit.IsAlive()) return hit;
        }
        Asset? asset = null;
        if (type == typeof(Template) || type == typeof(Asset))
        {
            Func<GameObject>? builder;
            lock (cache) codeTemplates.TryGetValue(n, out builder);
            if (builder is not null) asset = new Template(n, builder);
        }
        if (asset is null)
        {
            var found = Locate(type, n, quiet: false);
            if (found is null) return null;
            var (full, loader) = found.Value;
            try { asset = loader.load(full, n); }
            catch (Exception e) { Log.Error($"Asset \"{n}\" could not be read: {e.Message}"); return null; }
            if (asset is null) return null;
        }
        asset.assetPath = n;
        asset.name = Path.GetFileName(n);
        lock (cache) cache[(type, n)] = asset;
        return asset;
    }

    static (string full, Loader loader)? Locate(Type type, string path, bool quiet)
    {
        var n = Normalize(path);
        if (n is null) return null;
        Loader? loader;
        lock (cache) loaders.TryGetValue(type, out loader);
        if (loader is null)
        {
            if (!quiet) Log.Error($"No loader for assets of type {type.Name} (\"{n}\")");
            return null;
        }
        if (type == typeof(Template)) lock (cache) if (codeTemplates.ContainsKey(n)) return null;
        foreach (var ext in loader.extensions)
        {
            var full = ResolveFile(n, ext);
            if (full is null) return null;
            if (File.Exists(full)) return (full, loader);
        }
        if (!quiet) Log.Warning($"Asset not found: \"{n}\" ({type.Name})");
        return null;
    }

    /// <summary>Loads across frames: the load runs in a later frame; yield the request in a routine to wait for it.</summary>
    public static AssetRequest<T> LoadAsync<T>(string path) where T : Asset => new(path);

    /// <summary>Instantiates the template at <paramref name="path"/>; null (logged) when it is missing.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null) => Load<Template>(path)?.Instantiate(parent);

    /// <summary>Releases every cached asset that no live component's stored state references.</summary>
    public static int UnloadUnusedAssets()
    {
        var used = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        // the scene's sky is held by the render settings, not by a component
        if (RenderSettings.skybox is { } sky) AssetReferences.Keep(sky, used);
        var engine = Engine.current;
        if (engine is not null)
        {
            foreach (var scene in engine.LoadedScenes())
                foreach (var root in scene.roots.ToArray())
                    foreach (var go in root.transform.SubtreeObjects())
                        foreach (var c in go.components)
                            if (!c.destroyed) AssetReferences.Collect(c, used);
        }
        List<Asset> release;
        lock (cache)
        {
            release = cache.Values.Where(a => !used.Contains(a) && !AssetReferences.IsPinned(a)).ToList();
            foreach (var key in cache.Where(kv => release.Contains(kv.Value)).Select(kv => kv.Key).ToList()) cache.Remove(key);
        }
        foreach (var a in release) a.Release();
        return release.Count;
    }

    /// <summary>Drops the whole cache (tests).</summary>
    public static void ClearCache()
    {
        List<Asset> all;
        lock (cache) { all = cache.Values.ToList(); cache.Clear(); }
        foreach (var a in all) a.Release();
    }

    public static int cachedCount { get { lock (cache) return cache.Count; } }
}

/// <summary>A load that completes in a later frame. Yield it from a routine to wait for it.</summary>
public sealed class AssetRequest<T> : IEnumerator where T : Asset
{
    readonly string path;
    readonly int startFrame = Time.frameCount;
    T? result;

    public AssetRequest(string path) { this.path = path; }

    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;

    public T? asset
    {
        get { Complete(); return result; }
    }

    void Complete()
    {
        if (isDone) return;
        isDone = true;
        result = Assets.Load<T>(path);
    }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext()
    {
        if (Time.frameCount <= startFrame) return true;   // one frame passes before the load
        Complete();
        return false;
    }

    void IEnumerator.Reset() { }
}

/// <summary>Finds asset references in a component's stored state.</summary>
static class AssetReferences
{
    static readonly Dictionary<Type, FieldInfo[]> fields = new();
    static readonly HashSet<Asset> pinned = new(ReferenceEqualityComparer.Instance);

    /// <summary>Keeps an asset through releases (shared materials the backend owns, fonts).</summary>
    public static void Pin(Asset a) { lock (pinned) pinned.Add(a); }
    public static bool IsPinned(Asset a) { lock (pinned) return pinned.Contains(a); }

    /// <summary>Marks an asset and what it keeps alive as used.</summary>
    public static void Keep(Asset a, HashSet<Asset> into) => Visit(a, into, 0);

    public static void Collect(object o, HashSet<Asset> into, int depth = 0)
    {
        if (depth > 8) return;
        foreach (var f in FieldsOf(o.GetType()))
        {
            var v = f.GetValue(o);
            Visit(v, into, depth);
        }
    }

    static void Visit(object? v, HashSet<Asset> into, int depth)
    {
        switch (v)
        {
            case null: return;
            case Asset a: if (into.Add(a) && a is IAssetDependencies d) foreach (var x in d.Dependencies()) Visit(x, into, depth + 1); return;
            case EngineObject: return;
            case string: return;
            case IEnumerable e when v is Array || v is IList:
                foreach (var item in e) Visit(item, into, depth + 1);
                return;
        }
        var t = v.GetType();
        if (!t.IsPrimitive && !t.IsEnum && t.IsDefined(typeof(SerializableAttribute), false)) Collect(v, into, depth + 1);
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fields)
        {
            if (fields.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = fi.FieldType;
                    if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                    if (ft.IsValueType && !ft.IsDefined(typeof(SerializableAttribute), false)) continue;
                    list.Add(fi);
                }
            return fields[type] = list.ToArray();
        }
    }
}

/// <summary>An asset that keeps others alive (a material its textures).</summary>
public interface IAssetDependencies
{
    IEnumerable<Asset> Dependencies();
}
