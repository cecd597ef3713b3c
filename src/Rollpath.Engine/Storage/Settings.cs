using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rollpath.Engine;

/// <summary>
/// The known settings and their defaults, in the order they were defined. Owners define their keys
/// (service hosts, store and privacy links, download addresses) once, usually in a static field:
/// <c>static readonly Setting&lt;string&gt; host = Settings.Define("consentHost", "https://…");</c>.
/// Values are strings, 32-bit integers, floats or booleans.
/// </summary>
public sealed class SettingsRegistry
{
    readonly object gate = new();
    readonly List<string> order = new();
    readonly Dictionary<string, object> defaults = new(StringComparer.Ordinal);

    /// <summary>Grows with every new key; stores compare it to add new keys to their file.</summary>
    internal int version { get { lock (gate) return order.Count; } }

    public void Define(string key, string defaultValue) => Add(key, defaultValue ?? "");
    public void Define(string key, int defaultValue) => Add(key, defaultValue);
    public void Define(string key, float defaultValue) => Add(key, defaultValue);
    public void Define(string key, bool defaultValue) => Add(key, defaultValue);

    void Add(string key, object value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A setting needs a key", nameof(key));
        lock (gate)
        {
            if (defaults.TryGetValue(key, out var old))
            {
                if (!old.Equals(value))
                    Log.Warning($"Settings: \"{key}\" is defined twice ({Show(old)}, then {Show(value)}); the first default is kept");
                return;
            }
            defaults[key] = value;
            order.Add(key);
        }
    }

    public bool IsDefined(string key) { lock (gate) return key is not null && defaults.ContainsKey(key); }

    internal bool TryGetDefault(string key, out object value)
    {
        lock (gate) return defaults.TryGetValue(key, out value!);
    }

    internal (string key, object value)[] All()
    {
        lock (gate) return order.Select(k => (k, defaults[k])).ToArray();
    }

    internal static string Show(object v) => v switch
    {
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => v.ToString() ?? "",
    };
}

/// <summary>
/// The settings file: one JSON object of key → value, read on first use. A key's value is taken from the file
/// when it has the defined type, else the registered default is used (with one log line per key).
///
/// The file is written (atomically) only to add keys it lacks: on first run it is created with every key
/// defined so far, and keys defined later are appended with their defaults; values and unknown keys already in
/// the file are kept as they are. A file that is not valid JSON, or not an object, is logged and left
/// untouched, and the defaults are used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    readonly object gate = new();
    readonly SettingsRegistry registry;
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    JsonObject? file;
    bool loaded, leaveFile;
    int syncedVersion = -1;

    public string filePath { get; }

    public SettingsStore(string filePath, SettingsRegistry registry)
    {
        this.filePath = Path.GetFullPath(filePath);
        this.registry = registry;
    }

    public static SettingsStore InFolder(string folder, SettingsRegistry registry) =>
        new(Path.Combine(folder, FileName), registry);

    /// <summary>The value from the file, else the registered default, else <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") => Get(key, fallback);
    public int GetInt(string key, int fallback = 0) => Get(key, fallback);
    public float GetFloat(string key, float fallback = 0f) => Get(key, fallback);
    public bool GetBool(string key, bool fallback = false) => Get(key, fallback);

    /// <summary>Whether the file sets this key (with any value).</summary>
    public bool IsInFile(string key)
    {
        lock (gate) { Sync(); return key is not null && file is not null && file.ContainsKey(key); }
    }

    /// <summary>Adds every defined key the file lacks (also done on each read when new keys were defined).</summary>
    public void WriteKnownKeys() { lock (gate) Sync(); }

    T Get<T>(string key, T fallback) where T : notnull
    {
        if (key is null) return fallback;
        lock (gate)
        {
            Sync();
            T? fallbackTyped = registry.TryGetDefault(key, out var d) && d is T td ? td : fallback;
            if (file is null || !file.TryGetPropertyValue(key, out var node)) return fallbackTyped!;
            if (TryRead(node, out T? value)) return value!;
            if (warned.Add(key))
                Log.Warning($"Settings: \"{key}\" in \"{filePath}\" is not {Describe(typeof(T))}; using {SettingsRegistry.Show(fallbackTyped!)}");
            return fallbackTyped!;
        }
    }

    static bool TryRead<T>(JsonNode? node, out T? value)
    {
        value = default;
        if (node is not JsonValue v) return false;
        var kind = v.GetValueKind();
        object? result = null;
        if (typeof(T) == typeof(string))
        {
            if (kind == JsonValueKind.String) result = v.GetValue<string>();
        }
        else if (typeof(T) == typeof(bool))
        {
            if (kind is JsonValueKind.True or JsonValueKind.False) result = kind == JsonValueKind.True;
        }
        else if (typeof(T) == typeof(int))
        {
            if (kind == JsonValueKind.Number && int.TryParse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                result = i;
        }
        else if (typeof(T) == typeof(float))
        {
            if (kind == JsonValueKind.Number && float.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                result = f;
        }
        if (result is not T t) return false;
        value = t;
        return true;
    }

    static string Describe(Type t) =>
        t == typeof(string) ? "a string" : t == typeof(int) ? "a whole number" : t == typeof(float) ? "a number" : "true or false";

    void Sync()
    {
        if (!loaded) Load();
        int version = registry.version;
        if (version == syncedVersion) return;
        syncedVersion = version;
        if (leaveFile) return;

        file ??= new JsonObject();
        bool added = false;
        foreach (var (key, value) in registry.All())
        {
            if (file.ContainsKey(key)) continue;
            file[key] = ToNode(value);
            added = true;
        }
        if (!added && File.Exists(filePath)) return;
        try
        {
            var text = file.ToJsonString(new JsonSerializerOptions
            {
                WriteIndented = true,
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
            AtomicFile.Write(filePath, System.Text.Encoding.UTF8.GetBytes(text + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: could not write \"{filePath}\": {e.Message}");
        }
    }

    void Load()
    {
        loaded = true;
        warned.Clear();
        string text;
        try
        {
            if (!File.Exists(filePath)) return; // first run: Sync writes the defaults
            text = File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leaveFile = true;
            Log.Error($"Settings: could not read \"{filePath}\" ({e.Message}); using the built-in defaults");
            return;
        }

        string? problem = null;
        try
        {
            var root = JsonNode.Parse(text, null, new JsonDocumentOptions { AllowTrailingCommas = true });
            if (root is JsonObject obj)
            {
                foreach (var _ in obj) { } // materialise: duplicate keys fail here
                file = obj;
            }
            else problem = "the top level is not an object";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = text.Length == 0 ? "the file is empty" : "not valid JSON: " + e.Message;
        }
        if (problem is null) return;
        leaveFile = true;
        file = null;
        Log.Error($"Settings: \"{filePath}\" is unusable ({problem}); using the built-in defaults and leaving the file unchanged");
    }

    static JsonNode ToNode(object value) => value switch
    {
        string s => JsonValue.Create(s),
        int i => JsonValue.Create(i),
        bool b => JsonValue.Create(b),
        float f when float.IsFinite(f) => JsonNode.Parse(f.ToString("R", CultureInfo.InvariantCulture))!,
        float f => JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString() ?? ""),
    };
}

/// <summary>A defined setting; <see cref="value"/> reads the current settings file.</summary>
public sealed class Setting<T> where T : notnull
{
    readonly Func<SettingsStore, string, T, T> read;
    public string key { get; }
    public T defaultValue { get; }
    public T value => read(Settings.store, key, defaultValue);

    internal Setting(string key, T defaultValue, Func<SettingsStore, string, T, T> read)
    {
        this.key = key;
        this.defaultValue = defaultValue;
        this.read = read;
    }

    public override string ToString() => $"{key} = {value}";
}

/// <summary>
/// The engine's settings (service hosts, links, addresses): "settings.json" in the data folder, with defaults
/// defined in code by each setting's owner. Hosts and links are always read from here, never written as
/// literals where they are used. Tests may set <see cref="store"/>.
/// </summary>
public static class Settings
{
    static readonly object gate = new();
    static SettingsStore? current;

    public static SettingsRegistry registry { get; } = new();

    static Settings()
    {
        DataFolder.changed += () => { lock (gate) current = null; };
    }

    public static SettingsStore store
    {
        get { lock (gate) return current ??= SettingsStore.InFolder(DataFolder.path, registry); }
        set { lock (gate) current = value; }
    }

    public static Setting<string> Define(string key, string defaultValue)
    {
        registry.Define(key, defaultValue);
        return new Setting<string>(key, defaultValue ?? "", (s, k, d) => s.GetString(k, d));
    }

    public static Setting<int> Define(string key, int defaultValue)
    {
        registry.Define(key, defaultValue);
        return new Setting<int>(key, defaultValue, (s, k, d) => s.GetInt(k, d));
    }

    public static Setting<float> Define(string key, float defaultValue)
    {
        registry.Define(key, defaultValue);
        return new Setting<float>(key, defaultValue, (s, k, d) => s.GetFloat(k, d));
    }

    public static Setting<bool> Define(string key, bool defaultValue)
    {
        registry.Define(key, defaultValue);
        return new Setting<bool>(key, defaultValue, (s, k, d) => s.GetBool(k, d));
    }

    public static string GetString(string key, string fallback = "") => store.GetString(key, fallback);
    public static int GetInt(string key, int fallback = 0) => store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => store.GetFloat(key, fallback);
    public static bool GetBool(string key, bool fallback = false) => store.GetBool(key, fallback);

    /// <summary>Writes every defined key the settings file lacks (hosts call it once after start-up).</summary>
    public static void WriteKnownKeys() => store.WriteKnownKeys();
}
