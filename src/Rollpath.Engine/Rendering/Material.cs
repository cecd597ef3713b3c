using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// A named shader the renderer knows: "Lit" (ambient plus one directional light, fog), "Unlit",
/// "Transparent" (lit, blended), "Unlit/Transparent", "Sprite", "Particles", "Skybox" (a vertical gradient).
/// Unknown names draw as "Lit". Tags let a camera pick replacement shaders.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> known = new(StringComparer.Ordinal);

    public string name { get; }
    readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);

    Shader(string name) { this.name = name; }

    /// <summary>The shader of that name (made on first use, so any name works).</summary>
    public static Shader Find(string name)
    {
        name ??= "Lit";
        lock (known)
        {
            if (!known.TryGetValue(name, out var s)) known[name] = s = new Shader(name);
            return s;
        }
    }

    public string GetTag(string tag) { lock (tags) return tags.TryGetValue(tag, out var v) ? v : ""; }
    public void SetTag(string tag, string value) { lock (tags) tags[tag] = value; }

    /// <summary>A replacement shader that draws what it replaces in flat, opaque white, whatever its material (masks
    /// such as a shadow's silhouette).</summary>
    public const string Silhouette = "Silhouette";

    /// <summary>A sprite drawn with a bright band swept across it: "_TimeController" places the band (0 before the
    /// left edge, 1 past the right), "_Width" is its width.</summary>
    public const string SpriteShine = "Sprite/Shine";

    public bool isLit => name is not ("Unlit" or "Unlit/Transparent" or "Sprite" or "Particles" or "Skybox" or Silhouette);
    public bool isTransparentByDefault => name is "Transparent" or "Unlit/Transparent" or "Sprite" or "Particles";

    public override string ToString() => name;
}

/// <summary>
/// Shader plus named properties: colours ("_Color" is <see cref="color"/>), floats ("_Saturation", 1 = full colour),
/// textures ("_MainTex" with offset and tiling). Copies are independent. Materials made in code and materials
/// loaded from the store (".mat" files, see <see cref="MaterialFile"/>) are the same type; a used material keeps
/// its textures from being released.
/// </summary>
public sealed class Material : Asset, IAssetDependencies
{
    public const int TransparentQueue = 3000;
    public const int GeometryQueue = 2000;

    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    public Shader shader;
    int queue = -1;

    readonly Dictionary<string, Color> colorProps = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floatProps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectorProps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textureProps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector2> scales = new(StringComparer.Ordinal);

    public Material(Shader shader) { this.shader = shader ?? Shader.Find("Lit"); }
    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        queue = source.queue;
        foreach (var kv in source.colorProps) colorProps[kv.Key] = kv.Value;
        foreach (var kv in source.floatProps) floatProps[kv.Key] = kv.Value;
        foreach (var kv in source.vectorProps) vectorProps[kv.Key] = kv.Value;
        foreach (var kv in source.textureProps) textureProps[kv.Key] = kv.Value;
        foreach (var kv in source.offsets) offsets[kv.Key] = kv.Value;
        foreach (var kv in source.scales) scales[kv.Key] = kv.Value;
    }

    /// <summary>Draw order: below 2500 opaque, from 2500 on blended after the opaque objects.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : shader.isTransparentByDefault ? TransparentQueue : GeometryQueue;
        set => queue = value;
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 mainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    public bool HasProperty(string prop) =>
        colorProps.ContainsKey(prop) || floatProps.ContainsKey(prop) || vectorProps.ContainsKey(prop) || textureProps.ContainsKey(prop)
        || prop is "_Color" or "_MainTex" or "_Saturation";

    public void SetColor(string prop, Color c) => colorProps[prop] = c;
    public Color GetColor(string prop) => colorProps.TryGetValue(prop, out var c) ? c : Color.white;

    internal bool HasColor(string prop) => colorProps.ContainsKey(prop);
    internal bool HasFloat(string prop) => floatProps.ContainsKey(prop);

    public void SetFloat(string prop, float f) => floatProps[prop] = f;
    public float GetFloat(string prop) => floatProps.TryGetValue(prop, out var f) ? f : prop == "_Saturation" ? 1f : 0f;
    public void SetInt(string prop, int i) => SetFloat(prop, i);
    public int GetInt(string prop) => (int)GetFloat(prop);

    public void SetVector(string prop, Vector4 v) => vectorProps[prop] = v;
    public Vector4 GetVector(string prop) => vectorProps.TryGetValue(prop, out var v) ? v : Vector4.Zero;

    public void SetTexture(string prop, Texture? t) => textureProps[prop] = t;
    public Texture? GetTexture(string prop) => textureProps.TryGetValue(prop, out var t) ? t : null;

    public void SetTextureOffset(string prop, Vector2 o) => offsets[prop] = o;
    public Vector2 GetTextureOffset(string prop) => offsets.TryGetValue(prop, out var o) ? o : Vector2.Zero;
    public void SetTextureScale(string prop, Vector2 s) => scales[prop] = s;
    public Vector2 GetTextureScale(string prop) => scales.TryGetValue(prop, out var s) ? s : Vector2.One;

    public void CopyPropertiesFromMaterial(Material m)
    {
        foreach (var kv in m.colorProps) colorProps[kv.Key] = kv.Value;
        foreach (var kv in m.floatProps) floatProps[kv.Key] = kv.Value;
        foreach (var kv in m.vectorProps) vectorProps[kv.Key] = kv.Value;
        foreach (var kv in m.textureProps) textureProps[kv.Key] = kv.Value;
        foreach (var kv in m.offsets) offsets[kv.Key] = kv.Value;
        foreach (var kv in m.scales) scales[kv.Key] = kv.Value;
    }

    IEnumerable<Asset> IAssetDependencies.Dependencies()
    {
        foreach (var t in textureProps.Values)
            if (t is not null) yield return t;
    }

    internal bool isTransparent => renderQueue >= 2500 || GetColor("_Color").a < 0.999f;

    public override string ToString() => $"{name} ({shader.name})";
}
