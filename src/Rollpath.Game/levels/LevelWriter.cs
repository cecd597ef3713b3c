using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Writes a level as a level file (".level.json"): the level's name, the format version, one line per piece
/// (kind, name, tag, pose, values under the game's field names, markers, buttons, looks) and the editor's
/// "authoring" block. Numbers are written in the invariant culture so that they read back to the same bits;
/// rotations are quaternions, except that a piece read from a file keeps its rotation text (and its own
/// "authoring" block) when the rotation did not change. Saving is atomic: a temporary file, flushed, renamed
/// over the level, and the previous file kept as ".bak".
/// </summary>
public static class LevelWriter
{
    /// <summary>How level files are read as JSON: comments and trailing commas allowed.</summary>
    internal static readonly JsonDocumentOptions readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32,
    };

    /// <summary>The file text of a level. <paramref name="originalText"/> is the text the level was read from
    /// (pieces are matched by their index in it), or null.</summary>
    public static string ToJson(LevelFile level, string? originalText = null)
    {
        JsonDocument? original = null;
        if (originalText is not null)
        {
            try { original = JsonDocument.Parse(originalText, readOptions); }
            catch (JsonException) { original = null; }
        }
        using (original)
        {
            var originals = OriginalPieces(original);
            var sb = new StringBuilder();
            sb.Append(LeadingComments(originalText));
            sb.Append("{\n");
            sb.Append("  \"name\": ").Append(JsonSerializer.Serialize(level.name)).Append(",\n");
            sb.Append("  \"version\": ").Append(LevelFile.formatVersion.ToString(CultureInfo.InvariantCulture)).Append(",\n");
            sb.Append("  \"pieces\": [");
            for (int i = 0; i < level.pieces.Count; i++)
            {
                var p = level.pieces[i];
                JsonElement? source = p.index >= 0 && p.index < originals.Count ? originals[p.index] : null;
                sb.Append(i == 0 ? "\n    " : ",\n    ").Append(Piece(p, source));
            }
            sb.Append(level.pieces.Count > 0 ? "\n  ]" : "]");
            if (level.authoringJson is { } a && IsJson(a)) sb.Append(",\n  \"authoring\": ").Append(a.Trim());
            sb.Append("\n}\n");
            return sb.ToString();
        }
    }

    /// <summary>The comment lines a file starts with (lines holding only a "//" comment, and blank lines between
    /// them), as designers describe a level there; each ends with a newline.</summary>
    public static string LeadingComments(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder();
        var pending = new StringBuilder();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var t = line.Trim();
            if (t.Length == 0) { pending.Append(line).Append('\n'); continue; }
            if (!t.StartsWith("//", StringComparison.Ordinal)) break;
            sb.Append(pending).Append(line).Append('\n');
            pending.Clear();
        }
        return sb.ToString();
    }

    static List<JsonElement?> OriginalPieces(JsonDocument? doc)
    {
        var r = new List<JsonElement?>();
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object) return r;
        if (!doc.RootElement.TryGetProperty("pieces", out var list) || list.ValueKind != JsonValueKind.Array) return r;
        foreach (var e in list.EnumerateArray()) r.Add(e.ValueKind == JsonValueKind.Object ? e.Clone() : null);
        return r;
    }

    static bool IsJson(string text)
    {
        using var doc = Parse(text);
        return doc is not null;
    }

    static JsonDocument? Parse(string text)
    {
        try { return JsonDocument.Parse(text, readOptions); }
        catch (JsonException) { return null; }
    }

    /// <summary>One piece as a single line of JSON.</summary>
    public static string Piece(LevelPiece p, JsonElement? source = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            var kind = p.kind;
            w.WriteStartObject();
            w.WriteString("kind", kind.name);
            if (kind.fixedName is null) w.WriteString("name", p.name);
            if (p.tag is not null) w.WriteString("tag", p.tag);
            if (p.position != Vector3.Zero) { w.WritePropertyName("position"); Vector(w, p.position); }
            if (p.rotation != Quaternion.Identity) { w.WritePropertyName("rotation"); Rotation(w, p.rotation, Property(source, "rotation")); }
            foreach (var f in kind.fields)
            {
                if (f.type == LevelValueType.Vector)
                {
                    if (!p.vectors.TryGetValue(f.name, out var vec) || !p.Has(f.name) && vec == f.defaultVector) continue;
                    w.WritePropertyName(f.name);
                    Vector(w, vec);
                    continue;
                }
                if (f.type == LevelValueType.Template)
                {
                    if (!p.texts.TryGetValue(f.name, out var text) || !p.Has(f.name) && text == f.defaultText) continue;
                    w.WriteString(f.name, text);
                    continue;
                }
                if (!p.values.TryGetValue(f.name, out var v)) continue;
                if (!f.required && !p.Has(f.name) && v == f.defaultValue) continue;
                w.WritePropertyName(f.name);
                switch (f.type)
                {
                    case LevelValueType.Flag: w.WriteBooleanValue(v != 0); break;
                    case LevelValueType.Choice: w.WriteStringValue(f.ChoiceName(v)); break;
                    default: w.WriteRawValue(Num(v)); break;
                }
            }
            foreach (var m in kind.markers)
            {
                if (!p.markers.TryGetValue(m.name, out var marker)) continue;
                w.WritePropertyName(m.name);
                Marker(w, marker, Property(source, m.name));
            }
            if (kind.buttons && p.buttons.Count > 0)
            {
                var sourceButtons = Property(source, "buttons");
                w.WritePropertyName("buttons");
                w.WriteStartArray();
                for (int i = 0; i < p.buttons.Count; i++)
                {
                    JsonElement? sb = sourceButtons is { ValueKind: JsonValueKind.Array } arr && i < arr.GetArrayLength() ? arr[i] : null;
                    Marker(w, p.buttons[i], sb);
                }
                w.WriteEndArray();
            }
            if (p.looks is { } looks)
            {
                w.WritePropertyName("looks");
                w.WriteStartArray();
                foreach (var l in looks)
                    if (l is null) w.WriteNullValue(); else w.WriteStringValue(l);
                w.WriteEndArray();
            }
            if (p.authoringJson is { } authoring && Parse(authoring) is { } block)
                using (block)
                {
                    w.WritePropertyName("authoring");
                    block.RootElement.WriteTo(w);
                }
            w.WriteEndObject();
        }
        return Spaced(Encoding.UTF8.GetString(ms.ToArray()));
    }

    static JsonElement? Property(JsonElement? source, string name) =>
        source is { ValueKind: JsonValueKind.Object } s && s.TryGetProperty(name, out var v) ? v : null;

    static void Marker(Utf8JsonWriter w, LevelMarker m, JsonElement? source)
    {
        w.WriteStartObject();
        w.WritePropertyName("position");
        Vector(w, m.position);
        if (m.rotation != Quaternion.Identity)
        {
            w.WritePropertyName("rotation");
            Rotation(w, m.rotation, Property(source, "rotation"));
        }
        w.WriteEndObject();
    }

    static void Vector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        w.WriteRawValue(Num(v.X));
        w.WriteRawValue(Num(v.Y));
        w.WriteRawValue(Num(v.Z));
        w.WriteEndArray();
    }

    /// <summary>The source's own rotation text when it reads as this rotation; else Euler angles that read back
    /// to exactly this rotation, when there are such (round angles); else the quaternion.</summary>
    static void Rotation(Utf8JsonWriter w, Quaternion q, JsonElement? source)
    {
        if (source is { } s && ValueReader.TryRotation(s, out var read) && read == q)
        {
            s.WriteTo(w);
            return;
        }
        var floats = RotationFloats(q);
        w.WriteStartArray();
        foreach (var f in floats) w.WriteRawValue(Num(f));
        w.WriteEndArray();
    }

    /// <summary>The numbers written for a rotation: three Euler angles in degrees when they give back the same
    /// bits, else a quaternion (preferring one the reader's normalisation leaves as it is).</summary>
    public static float[] RotationFloats(Quaternion q)
    {
        var e = MathEx.ToEuler(q);
        foreach (var digits in new[] { -1, 6, 5, 4, 3, 2, 1, 0 })
        {
            var r = digits < 0 ? e : new Vector3(Round(e.X, digits), Round(e.Y, digits), Round(e.Z, digits));
            // each angle also as its turn below zero (270 and -90 give different bits)
            for (int m = 0; m < 8; m++)
            {
                var c = new Vector3((m & 1) != 0 ? r.X - 360f : r.X, (m & 2) != 0 ? r.Y - 360f : r.Y, (m & 4) != 0 ? r.Z - 360f : r.Z);
                if ((m & 1) != 0 && r.X == 0 || (m & 2) != 0 && r.Y == 0 || (m & 4) != 0 && r.Z == 0) continue;
                if (MathEx.Euler(c) == q) return new[] { c.X, c.Y, c.Z };
            }
        }
        // a quaternion that the reader's normalisation turns into exactly this one: itself or a neighbour
        for (int m = 0; m < 625; m++)
        {
            int k = m;
            float Nudge(float v)
            {
                int d = k % 5 - 2;
                k /= 5;
                for (; d > 0; d--) v = MathF.BitIncrement(v);
                for (; d < 0; d++) v = MathF.BitDecrement(v);
                return v;
            }
            var c = new Quaternion(Nudge(q.X), Nudge(q.Y), Nudge(q.Z), Nudge(q.W));
            if (MathEx.SafeNormalize(c) == q) return new[] { c.X, c.Y, c.Z, c.W };
        }
        return new[] { q.X, q.Y, q.Z, q.W };
    }

    static float Round(float v, int digits) => (float)Math.Round(v, digits, MidpointRounding.AwayFromZero);

    /// <summary>The rotation a level file gives back for one written by this writer.</summary>
    public static Quaternion ReadBack(Quaternion q)
    {
        var f = RotationFloats(q);
        return f.Length == 3 ? MathEx.Euler(f[0], f[1], f[2]) : MathEx.SafeNormalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    static string Num(float v) => float.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "0";

    static string Num(double v) => double.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "0";

    /// <summary>Blanks after commas and colons outside texts, as the level files are written by hand.</summary>
    static string Spaced(string json)
    {
        var sb = new StringBuilder(json.Length + json.Length / 4);
        bool inString = false, escaped = false;
        foreach (var ch in json)
        {
            sb.Append(ch);
            if (inString)
            {
                if (escaped) escaped = false;
                else if (ch == '\\') escaped = true;
                else if (ch == '"') inString = false;
                continue;
            }
            if (ch == '"') inString = true;
            else if (ch is ',' or ':') sb.Append(' ');
        }
        return sb.ToString();
    }

    /// <summary>Saves a level atomically; the previous file, when there was one, is kept beside it as ".bak".
    /// A failure logs one line, leaves the previous file as it was and answers false.</summary>
    public static bool Save(LevelFile level, string path, string? originalText = null)
    {
        string text;
        try { text = ToJson(level, originalText); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException)
        {
            Log.Error($"Level \"{path}\" was not saved: {e.Message}");
            return false;
        }
        return WriteAtomic(path, text);
    }

    /// <summary>Writes a file atomically (temporary file, flushed, renamed over it); with
    /// <paramref name="keepBackup"/> the file that was there is first copied beside it as ".bak".</summary>
    public static bool WriteAtomic(string path, string text, bool keepBackup = true)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(full)) File.Copy(full, full + ".bak", overwrite: true);
            File.Move(temp, full, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Level \"{path}\" was not saved: {e.Message}");
            return false;
        }
        finally
        {
            if (temp is not null)
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
