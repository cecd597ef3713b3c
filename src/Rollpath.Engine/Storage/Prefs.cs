using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rollpath.Engine;

/// <summary>
/// A key-value preference store kept in one file. Values are integers, floats or strings and keep their type:
/// asking for a key as another type answers the caller's default. The file is read on first access and
/// written only by <see cref="Save"/>.
///
/// File format (UTF-8 JSON, keys sorted): <c>{ "ints": { key: integer }, "floats": { key: number }, "strings":
/// { key: text } }</c>; floats are written in their shortest exact form in the invariant culture, and NaN and
/// the infinities as the strings "NaN", "Infinity", "-Infinity".
///
/// Saving replaces the file atomically and first copies the previous file (when it is valid) to
/// "&lt;file&gt;.bak". On loading, a file that cannot be parsed is moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;"
/// with one log line, and the store falls back to the .bak copy when that one is valid, else starts empty.
/// A missing file with a valid .bak copy (a recovery that was never saved) also loads the .bak copy.
///
/// Strings and keys are stored as valid Unicode: unpaired surrogates become U+FFFD when set.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public readonly Kind kind;
        public readonly int i;
        public readonly float f;
        public readonly string? s;
        public Entry(int v) { kind = Kind.Int; i = v; f = 0; s = null; }
        public Entry(float v) { kind = Kind.Float; i = 0; f = v; s = null; }
        public Entry(string v) { kind = Kind.String; i = 0; f = 0; s = v; }
    }

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    bool loaded, dirty, unreadable;

    /// <summary>Absolute path of the preference file.</summary>
    public string filePath { get; }
    public string backupPath => filePath + ".bak";

    /// <summary>True when something was set or deleted since the last successful save.</summary>
    public bool hasUnsavedChanges { get { lock (gate) return dirty; } }

    public PrefsStore(string filePath) { this.filePath = Path.GetFullPath(filePath); }

    /// <summary>The store kept in "prefs.json" in <paramref name="folder"/>.</summary>
    public static PrefsStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) { EnsureLoaded(); return values.ContainsKey(Clean(key)); }
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate)
        {
            EnsureLoaded();
            if (values.Remove(Clean(key))) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            values.Clear();
            dirty = true;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.s! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(value));
    public void SetFloat(string key, float value) => Put(key, new Entry(value));
    public void SetString(string key, string value) => Put(key, new Entry(Clean(value ?? "")));

    bool TryGet(string key, Kind kind, out Entry entry)
    {
        entry = default;
        if (key is null) return false;
        lock (gate)
        {
            EnsureLoaded();
            return values.TryGetValue(Clean(key), out entry) && entry.kind == kind;
        }
    }

    void Put(string key, Entry entry)
    {
        if (key is null)
        {
            Log.Warning("Prefs: a value was set with no key; ignored");
            return;
        }
        lock (gate)
        {
            EnsureLoaded();
            values[Clean(key)] = entry;
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the store to its file when something changed. False (with a log line) when the write failed
    /// or the file could not be read at load (it is then never overwritten); the changes stay unsaved.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!dirty) return true;
            if (unreadable)
            {
                Log.Warning($"Prefs: not saving over \"{filePath}\", which could not be read");
                return false;
            }
            var bytes = Serialize();
            try
            {
                KeepBackup();
                AtomicFile.Write(filePath, bytes);
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Prefs: could not save \"{filePath}\": {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Copies the current file to the .bak copy, unless it is invalid (a valid older copy is kept then).</summary>
    void KeepBackup()
    {
        try
        {
            var current = AtomicFile.ReadIfExists(filePath);
            if (current is null || !TryParse(current, null, out _)) return;
            AtomicFile.Write(backupPath, current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file itself is still replaced atomically; only the extra copy is missing.
            Log.Warning($"Prefs: could not keep the backup copy \"{backupPath}\": {e.Message}");
        }
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        AtomicFile.RemoveStaleTemps(filePath);
        AtomicFile.RemoveStaleTemps(backupPath);

        byte[]? bytes;
        try { bytes = AtomicFile.ReadIfExists(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            Log.Error($"Prefs: could not read \"{filePath}\" ({e.Message}); starting with empty preferences and not saving over the file");
            return;
        }

        string problem;
        var level = LogLevel.Error;
        if (bytes is not null)
        {
            if (TryParse(bytes, values, out var reason)) return;
            values.Clear();
            var aside = AtomicFile.MoveAside(filePath, "corrupt", out var moveError);
            problem = $"Prefs: \"{filePath}\" is corrupt ({reason}); " +
                      (aside is not null ? $"moved it aside to \"{Path.GetFileName(aside)}\"" : $"could not move it aside ({moveError})");
        }
        else
        {
            if (!File.Exists(backupPath)) return; // first run
            problem = $"Prefs: \"{filePath}\" is missing";
            level = LogLevel.Warning;
        }

        string outcome;
        byte[]? backup = null;
        string? backupReason = null;
        try { backup = AtomicFile.ReadIfExists(backupPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { backupReason = e.Message; }

        if (backup is not null && TryParse(backup, values, out backupReason))
        {
            outcome = $"restored {values.Count.ToString(CultureInfo.InvariantCulture)} keys from \"{Path.GetFileName(backupPath)}\"";
            dirty = true; // the next save writes the file again
        }
        else
        {
            values.Clear();
            if (backup is null && backupReason is null) outcome = "no backup copy; starting with empty preferences";
            else
            {
                outcome = $"the backup copy is unusable too ({backupReason}); starting with empty preferences";
                level = LogLevel.Error;
                if (backup is not null && AtomicFile.MoveAside(backupPath, "corrupt", out _) is { } bakAside)
                    outcome += $"; moved it aside to \"{Path.GetFileName(bakAside)}\"";
            }
        }
        Log.Write(level, problem + "; " + outcome);
    }

    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    byte[] Serialize()
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + keys.Length * 32);
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            foreach (var (name, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) })
            {
                w.WriteStartObject(name);
                foreach (var k in keys)
                {
                    var e = values[k];
                    if (e.kind != kind) continue;
                    w.WritePropertyName(k);
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumberValue(e.i); break;
                        case Kind.Float:
                            if (float.IsFinite(e.f)) w.WriteRawValue(e.f.ToString("R", CultureInfo.InvariantCulture));
                            else w.WriteStringValue(e.f.ToString(CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteStringValue(e.s); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses a preference file into <paramref name="into"/> (null: only checks it).</summary>
    static bool TryParse(byte[] bytes, Dictionary<string, Entry>? into, out string reason)
    {
        var read = new List<(string, Entry)>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "the top level is not an object"; return false; }
            foreach (var (name, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) })
            {
                if (!root.TryGetProperty(name, out var map) || map.ValueKind != JsonValueKind.Object)
                {
                    reason = $"\"{name}\" is missing or not an object";
                    return false;
                }
                foreach (var p in map.EnumerateObject())
                {
                    if (!TryReadValue(p.Value, kind, out var entry))
                    {
                        reason = $"\"{p.Name}\" in \"{name}\" is not {Describe(kind)}";
                        return false;
                    }
                    read.Add((p.Name, entry));
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            reason = bytes.Length == 0 ? "the file is empty" : "not valid JSON: " + e.Message;
            return false;
        }
        if (into is not null)
        {
            into.Clear();
            foreach (var (k, e) in read) into[k] = e;
        }
        reason = "";
        return true;
    }

    static bool TryReadValue(JsonElement v, Kind kind, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return false;
                entry = new Entry(i);
                return true;
            case Kind.Float:
                string? text = v.ValueKind switch
                {
                    JsonValueKind.Number => v.GetRawText(),
                    JsonValueKind.String => v.GetString() is "NaN" or "Infinity" or "-Infinity" ? v.GetString() : null,
                    _ => null,
                };
                if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return false;
                entry = new Entry(f);
                return true;
            default:
                if (v.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(v.GetString()!);
                return true;
        }
    }

    static string Describe(Kind kind) => kind switch
    {
        Kind.Int => "a 32-bit integer",
        Kind.Float => "a number",
        _ => "a string",
    };

    /// <summary>The text with unpaired surrogates replaced by U+FFFD (what the file can hold).</summary>
    static string Clean(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return Replace(s);
        }
        return s;

        static string Replace(string s)
        {
            var chars = s.ToCharArray();
            for (int i = 0; i < chars.Length; i++)
            {
                if (!char.IsSurrogate(chars[i])) continue;
                if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
                chars[i] = '\uFFFD';
            }
            return new string(chars);
        }
    }
}

/// <summary>
/// The game's preference store: a static facade over the <see cref="PrefsStore"/> in the data folder
/// ("prefs.json"). Nothing is written until <see cref="Save"/>. Tests may set <see cref="store"/>.
/// </summary>
public static class Prefs
{
    static readonly object gate = new();
    static PrefsStore? current;

    static Prefs()
    {
        // A store bound to the old folder is saved there and let go.
        DataFolder.changed += () =>
        {
            PrefsStore? old;
            lock (gate) { old = current; current = null; }
            if (old is not null && old.hasUnsavedChanges) old.Save();
        };
    }

    public static PrefsStore store
    {
        get { lock (gate) return current ??= PrefsStore.InFolder(DataFolder.path); }
        set { lock (gate) current = value; }
    }

    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);

    /// <summary>Flushes the store to its file; false when that failed (logged).</summary>
    public static bool Save() => store.Save();
}
