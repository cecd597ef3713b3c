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
/// Saving replaces the file atomically and first copies the previous file (when it is undamaged) to
/// "&lt;file&gt;.bak". Loading reads entry by entry: a bad entry gets its default (one log line each), a missing
/// section is empty, a UTF-8 byte-order mark is accepted, and a file that breaks off keeps every entry before
/// the break, the .bak copy giving the entries of the sections that were not read to their end. A damaged file
/// is copied aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" and rewritten by the next save. A missing file with a
/// .bak copy (a recovery that was never saved) loads the .bak copy.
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
    string? loadNote, saveError;

    /// <summary>Absolute path of the preference file.</summary>
    public string filePath { get; }
    public string backupPath => filePath + ".bak";

    /// <summary>True when something was set or deleted since the last successful save.</summary>
    public bool hasUnsavedChanges { get { lock (gate) return dirty; } }

    /// <summary>What happened to the stored file at load when it could not be taken as it was (damaged, missing
    /// with a backup, unreadable): a phrase that follows the file's name; null when it read whole or was new.</summary>
    public string? loadProblem { get { lock (gate) { EnsureLoaded(); return loadNote; } } }

    /// <summary>Why the last save failed; null when it succeeded or none was tried.</summary>
    public string? saveProblem { get { lock (gate) return saveError; } }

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
                if (saveError is null) Log.Warning($"Prefs: not saving over \"{filePath}\", which could not be read");
                saveError = "the file could not be read";
                return false;
            }
            var bytes = Serialize();
            try
            {
                KeepBackup();
                AtomicFile.Write(filePath, bytes);
                dirty = false;
                if (saveError is not null) Log.Info($"Prefs: saved \"{filePath}\" again");
                saveError = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one line for a run of failures: retries would repeat it
                if (saveError is null) Log.Error($"Prefs: could not save \"{filePath}\": {e.Message}");
                saveError = e.Message;
                return false;
            }
        }
    }

    /// <summary>
    /// Whether a save could write the file's folder now: a small probe file is written there and removed. A
    /// failure is kept as <see cref="saveProblem"/> (one log line); a success clears it when nothing waits to be
    /// saved, so a folder that became writable again is known before the next save.
    /// </summary>
    public bool CheckWritable()
    {
        lock (gate)
        {
            var probe = filePath + ".probe";
            try
            {
                AtomicFile.Write(probe, ReadOnlySpan<byte>.Empty);
                File.Delete(probe);
                if (!dirty && !unreadable) saveError = null;
                return saveError is null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (saveError is null) Log.Error($"Prefs: progress cannot be saved in \"{Path.GetDirectoryName(filePath)}\": {e.Message}");
                saveError = e.Message;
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
            if (current is null || Read(current).problems.Count > 0) return;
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
            loadNote = "could not be read";
            Log.Error($"Prefs: could not read \"{filePath}\" ({e.Message}); starting with empty preferences and not saving over the file");
            return;
        }

        if (bytes is null)
        {
            if (!File.Exists(backupPath)) return; // first run
            var fromBackup = ReadBackup(out var backupProblem);
            if (fromBackup is null)
            {
                Log.Error($"Prefs: \"{filePath}\" is missing and the backup copy is unusable ({backupProblem}); starting with empty preferences");
                loadNote = "was missing, and its backup copy could not be used";
                return;
            }
            foreach (var (k, e) in fromBackup.entries) values[k] = e;
            dirty = true; // the next save writes the file again
            loadNote = "was missing and was restored from its backup copy";
            Log.Warning($"Prefs: \"{filePath}\" is missing; restored {values.Count.ToString(CultureInfo.InvariantCulture)} keys from \"{Path.GetFileName(backupPath)}\"");
            return;
        }

        var read = Read(bytes);
        foreach (var (k, e) in read.entries) values[k] = e;
        if (read.problems.Count == 0) return;

        // Every problem is one line; the entries that read are kept, and what could not be read comes from the backup.
        foreach (var p in read.problems) Log.Warning($"Prefs: \"{filePath}\": {p}");
        int kept = values.Count, restored = 0;
        string backupNote = "";
        if (read.incomplete.Count > 0)
        {
            var fromBackup = ReadBackup(out var backupProblem);
            if (fromBackup is not null)
            {
                foreach (var (k, e) in fromBackup.entries)
                    if (read.incomplete.Contains(e.kind) && values.TryAdd(k, e)) restored++;
                backupNote = $"; {restored.ToString(CultureInfo.InvariantCulture)} taken from \"{Path.GetFileName(backupPath)}\" for the part that could not be read";
            }
            else if (backupProblem is not null) backupNote = $"; the backup copy is unusable too ({backupProblem})";
            else backupNote = "; there is no backup copy for the part that could not be read";
        }
        var copy = KeepDamagedCopy(bytes, out var copyError);
        dirty = true; // the next save writes the repaired file
        loadNote = "was damaged; what could be read was kept" + (copy is not null ? $" and the damaged file was copied to \"{Path.GetFileName(copy)}\"" : "");
        Log.Info($"Prefs: kept {kept.ToString(CultureInfo.InvariantCulture)} entries of \"{filePath}\"{backupNote}; " +
                 (copy is not null ? $"the damaged file is kept as \"{Path.GetFileName(copy)}\"" : $"the damaged file could not be copied ({copyError})"));
    }

    /// <summary>The backup copy's entries, or null (with the reason, null when there is none) when it cannot be used.</summary>
    ReadResult? ReadBackup(out string? problem)
    {
        problem = null;
        byte[]? backup;
        try { backup = AtomicFile.ReadIfExists(backupPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return null; }
        if (backup is null) return null;
        var r = Read(backup);
        if (r.incomplete.Count == 3 && r.entries.Count == 0)
        {
            problem = r.problems.Count > 0 ? r.problems[0] : "no entries";
            return null;
        }
        return r;
    }

    /// <summary>Copies a damaged file beside it as "&lt;file&gt;.corrupt-&lt;UTC time&gt;", unless an identical copy is there.</summary>
    string? KeepDamagedCopy(byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            var dir = Path.GetDirectoryName(filePath)!;
            foreach (var old in Directory.EnumerateFiles(dir, Path.GetFileName(filePath) + ".corrupt-*"))
                if (new FileInfo(old).Length == bytes.Length && File.ReadAllBytes(old).AsSpan().SequenceEqual(bytes)) return old;
            var target = AtomicFile.FreeName(filePath, "corrupt");
            AtomicFile.Write(target, bytes);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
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

    sealed class ReadResult
    {
        public readonly List<(string key, Entry entry)> entries = new();
        public readonly List<string> problems = new();
        /// <summary>Sections not read to their end (missing ones are read as empty and count as read).</summary>
        public readonly HashSet<Kind> incomplete = new() { Kind.Int, Kind.Float, Kind.String };
    }

    static readonly (string name, Kind kind)[] sections = { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) };

    /// <summary>
    /// Reads a preference file entry by entry: a bad entry is left out with one problem, a missing section is
    /// empty, a leading byte-order mark is skipped, and a file that breaks off keeps every entry before the break.
    /// </summary>
    static ReadResult Read(byte[] bytes)
    {
        var r = new ReadResult();
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) data = data[3..];
        if (data.IsEmpty) { r.problems.Add("the file is empty"); return r; }
        var seen = new HashSet<Kind>();
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { MaxDepth = 64 });
        Kind? inSection = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                r.problems.Add("the top level is not an object");
                return r;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                int at = Array.FindIndex(sections, x => x.name == name);
                if (at < 0) { reader.Skip(); continue; }
                var (sectionName, kind) = sections[at];
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    r.problems.Add($"\"{sectionName}\" is not an object; read as empty");
                    reader.Skip();
                    seen.Add(kind);
                    r.incomplete.Remove(kind);
                    continue;
                }
                inSection = kind;
                seen.Add(kind);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string? key = null;
                    try { key = reader.GetString(); }
                    catch (InvalidOperationException) { }
                    reader.Read();
                    if (key is null)
                    {
                        r.problems.Add($"an entry in \"{sectionName}\" has a key that is not valid text; left out");
                        reader.Skip();
                        continue;
                    }
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    {
                        r.problems.Add($"\"{Log.Excerpt(key)}\" in \"{sectionName}\" is not {Describe(kind)}; its default is used");
                        reader.Skip();
                        continue;
                    }
                    if (TryReadValue(ref reader, kind, out var entry)) r.entries.Add((key, entry));
                    else r.problems.Add($"\"{Log.Excerpt(key)}\" in \"{sectionName}\" is not {Describe(kind)} ({Log.Excerpt(Shown(ref reader), 40)}); its default is used");
                }
                r.incomplete.Remove(kind);
                inSection = null;
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the top level object does not end");
            foreach (var (sectionName, kind) in sections)
            {
                if (seen.Contains(kind)) continue;
                r.problems.Add($"has no \"{sectionName}\" section; read as empty");
                r.incomplete.Remove(kind);
            }
            // Anything after the one object is damage, but all the entries were read.
            if (reader.Read()) r.problems.Add("there is text after the end of the preferences");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            var where = inSection is { } k ? $" in \"{sections.First(x => x.kind == k).name}\"" : "";
            r.problems.Add($"breaks off{where} at byte {reader.BytesConsumed.ToString(CultureInfo.InvariantCulture)} ({Log.Excerpt(e.Message)}); " +
                           $"the {r.entries.Count.ToString(CultureInfo.InvariantCulture)} entries before it are kept");
        }
        return r;
    }

    /// <summary>The value as the file holds it (a text in quotes).</summary>
    static string Shown(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? "\"" + Raw(ref reader) + "\"" : Raw(ref reader);

    static string Raw(ref Utf8JsonReader reader)
    {
        var span = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
        return System.Text.Encoding.UTF8.GetString(span);
    }

    static bool TryReadValue(ref Utf8JsonReader v, Kind kind, out Entry entry)
    {
        entry = default;
        try
        {
            switch (kind)
            {
                case Kind.Int:
                    if (v.TokenType != JsonTokenType.Number || !v.TryGetInt32(out var i)) return false;
                    entry = new Entry(i);
                    return true;
                case Kind.Float:
                    string? text = v.TokenType switch
                    {
                        JsonTokenType.Number => Raw(ref v),
                        JsonTokenType.String => v.GetString() is "NaN" or "Infinity" or "-Infinity" ? v.GetString() : null,
                        _ => null,
                    };
                    if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return false;
                    entry = new Entry(f);
                    return true;
                default:
                    if (v.TokenType != JsonTokenType.String) return false;
                    entry = new Entry(v.GetString()!);
                    return true;
            }
        }
        catch (InvalidOperationException) { return false; } // text that is not valid UTF-8 or UTF-16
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
