/*
 * Turns files of the asset store into engine objects: JSON text into a Material and an image into
 * a texture set up for tiling. RegisterLoaders ties each file extension to its reader and is
 * called once from the engine assembly's module initializer. Load parses the text, settles the
 * shader, builds the material and then walks the top-level keys in file order, while the small
 * helpers check the shape of each value. Textures named in a material are loaded through the asset
 * store in turn. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Rollpath.Engine;

/// <summary>
/// Reads materials (".mat") and textures (".png") for the asset store. A material file is one JSON object:
/// <code>
/// { "shader": "Lit", "color": [r, g, b, a] or "#rrggbb", "renderQueue": 2000,
///   "colors": { "_TopColor": [...] }, "floats": { "_Exponent": 0.5 },
///   "textures": { "_MainTex": "Textures/Floor" }, "tiling": { "_MainTex": [2, 2] }, "offsets": { "_MainTex": [0, 0.5] } }
/// </code>
/// Texture paths are asset paths (loaded as PNG, mipmapped and repeating). Each bad entry gives one log line
/// naming the file and is skipped; a file that is not a JSON object gives no material.
/// </summary>
public static class MaterialFile
{
    internal static void RegisterLoaders()
    {
        // The first argument is the file to open; the second only names the material in log lines.
        Assets.RegisterLoader(new[] { ".mat" }, (full, path) => Load(File.ReadAllText(full), path));
        Assets.RegisterLoader(new[] { ".png" }, (full, path) => LoadTexture(full));
    }

    static Texture2D? LoadTexture(string full)
    {
        var t = Texture2D.LoadFromFile(full);
        if (t is null) return null;
        // These settings reach every texture loaded through the ".png" loader, not just those a
        // material names. Trilinear blends between mipmap levels, and Repeat lets UVs run past 1,
        // so a tiling of 2 shows the image twice instead of stretching its edge.
        t.filterMode = FilterMode.Trilinear;
        t.wrapMode = TextureWrapMode.Repeat;
        return t;
    }

    /// <summary>A material from the JSON text of a material file; null (logged) when the text is not a JSON object.</summary>
    public static Material? Load(string json, string source)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted, so hand-edited files may hold both.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Error($"Material \"{source}\" is not valid JSON: {e.Message}");
            return null;
        }
        // Elements point into the document's own memory, so values must be read out before it is
        // disposed; nothing put in the material refers back to it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Material \"{source}\": the file must hold one JSON object");
                return null;
            }
            void Problem(string what) => Log.Error($"Material \"{source}\": {what}");

            string shader = "Lit";
            // The shader is read ahead of the loop because the Material constructor needs it,
            // wherever the key stands in the file. A missing key silently gives "Lit"; a blank or
            // non-string one is logged. Shader.Find makes a shader for any name, so a misspelt
            // name is not reported here.
            if (root.TryGetProperty("shader", out var sh))
            {
                if (sh.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(sh.GetString())) shader = sh.GetString()!;
                else Problem($"bad shader {sh}; it draws as \"Lit\"");
            }
            var m = new Material(shader);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader": break;
                    case "color":
                        // Writes the "_Color" property, the same one that a "_Color" entry under
                        // "colors" sets, so the later of the two in the file wins.
                        if (ReadColor(p.Value, out var c)) m.color = c; else Problem($"bad colour {p.Value}");
                        break;
                    case "renderQueue":
                        // Zero is a real queue value. Material takes a negative queue to mean
                        // "derive it from the shader", which is what an absent key leaves in
                        // place.
                        if (p.Value.TryGetInt32(out var q) && q is >= 0 and <= 5000) m.renderQueue = q; else Problem($"bad render queue {p.Value}");
                        break;
                    case "colors":
                        foreach (var e in Entries(p, Problem))
                            if (ReadColor(e.Value, out var col)) m.SetColor(e.Name, col); else Problem($"bad colour {e.Name} {e.Value}");
                        break;
                    case "floats":
                        foreach (var e in Entries(p, Problem))
                            if (ValueReader.TryFloat(e.Value, out var f)) m.SetFloat(e.Name, f); else Problem($"bad number {e.Name} {e.Value}");
                        break;
                    case "textures":
                        foreach (var e in Entries(p, Problem))
                        {
                            if (e.Value.ValueKind != JsonValueKind.String) { Problem($"texture {e.Name} must be an asset path"); continue; }
                            // On failure the property stays unset, so GetTexture gives null for it
                            // and the remaining entries are still read.
                            var tex = Assets.Load<Texture2D>(e.Value.GetString()!);
                            if (tex is null) Problem($"texture \"{e.Value.GetString()}\" not found");
                            else m.SetTexture(e.Name, tex);
                        }
                        break;
                    case "tiling":
                        foreach (var e in Entries(p, Problem))
                            if (ReadVector2(e.Value, out var v)) m.SetTextureScale(e.Name, v); else Problem($"bad tiling {e.Name} {e.Value}");
                        break;
                    case "offsets":
                        foreach (var e in Entries(p, Problem))
                            if (ReadVector2(e.Value, out var v)) m.SetTextureOffset(e.Name, v); else Problem($"bad offset {e.Name} {e.Value}");
                        break;
                    default:
                        Problem($"unknown key \"{p.Name}\"");
                        break;
                }
            }
            return m;
        }
    }

    /// <summary>
    /// Not an iterator: a wrong value kind is logged at the call, and the empty array makes the
    /// caller's loop do nothing.
    /// </summary>
    static IEnumerable<JsonProperty> Entries(JsonProperty p, Action<string> problem)
    {
        if (p.Value.ValueKind != JsonValueKind.Object)
        {
            problem($"\"{p.Name}\" must be an object");
            return Array.Empty<JsonProperty>();
        }
        return p.Value.EnumerateObject().ToArray();
    }

    static bool ReadColor(JsonElement e, out Color c)
    {
        c = Color.white;
        // The value comes back as a plain object, so the type test both unboxes it and turns null
        // into a failure.
        if (!ValueReader.TryPlain(e, typeof(Color), out var v, out _) || v is not Color col) return false;
        c = col;
        return true;
    }

    static bool ReadVector2(JsonElement e, out Vector2 v)
    {
        v = default;
        if (!ValueReader.TryPlain(e, typeof(Vector2), out var o, out _) || o is not Vector2 r) return false;
        v = r;
        return true;
    }
}
