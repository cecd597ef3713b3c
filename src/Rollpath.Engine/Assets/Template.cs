/*
 * Turns a JSON node tree, or the result of a C# builder, into a live object tree. Instantiate
 * works inside the engine's holding scope: a data template goes through Builder, which first makes
 * the nodes and components while recording their ids, then sets the fields, and only then is the
 * finished root handed to Engine.Activate. On the way ComponentTypes turns "$type" names into
 * types, FieldAccess finds the member behind a JSON key, and ValueReader converts plain values to
 * the member's type. The type and member lookups are cached for the whole process and, like the
 * layer names, guarded by locks. A bad value in the JSON is in general logged and skipped, so a
 * new case should report through Problem and let the build go on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Rollpath.Engine;

/// <summary>
/// An object tree to instantiate: a JSON node tree from the store or a C# builder registered under a path.
///
/// JSON node: <c>{"name", "tag", "layer", "active", "static", "$id", "position": [x,y,z], "rotation": [x,y,z]
/// (Euler degrees) or [x,y,z,w], "scale", "components": [{"$type": "TypeName", "$id", field: value, ...}],
/// "children": [...]}</c>, or <c>{"$template": "path", ...overrides}</c> to nest another template.
/// Field values: numbers, strings, booleans, enums by name or number, vectors, quaternions and colours as arrays,
/// arrays and lists, [Serializable] records as objects, <c>{"$ref": "id"}</c> for a node or component of the
/// same template, <c>{"$asset": "path"}</c> for an asset. Each problem gives one log line naming the file and
/// the node and is skipped; the rest of the tree is built.
/// </summary>
public sealed class Template : Asset
{
    /// <summary>
    /// Each constructor sets just one of data and builder. Instantiate and BuildNode rely on this:
    /// when builder is null they read data without a check.
    /// </summary>
    readonly JsonElement? data;
    readonly Func<GameObject>? builder;
    readonly string source;

    internal Template(string path, Func<GameObject> builder) { this.builder = builder; source = path; }

    Template(JsonElement data, string source) { this.data = data; this.source = source; }

    public bool isCode => builder is not null;

    /// <summary>A code template: <paramref name="build"/> makes a fresh tree for every instantiation (loaders of
    /// other file formats that build their trees in code).</summary>
    public static Template FromBuilder(string source, Func<GameObject> build) => new(source, build) { assetPath = source, name = Path.GetFileName(source) };

    /// <summary>A data template from a JSON template file; null (logged) when it is not one JSON object.</summary>
    public static Template? FromFile(string fullPath, string assetPath)
    {
        // Only malformed JSON is handled here. A file that cannot be read throws to the caller;
        // Assets.Load catches that and logs it.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(fullPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Template \"{assetPath}\": the file must hold one JSON object");
                return null;
            }
            // The clone owns its memory. The document is disposed on return, and an element still
            // tied to it would throw at the first Instantiate.
            return new Template(doc.RootElement.Clone(), assetPath);
        }
        catch (JsonException e)
        {
            Log.Error($"Template \"{assetPath}\" is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>A template from JSON text (tools and tests).</summary>
    public static Template? FromJson(string json, string source = "(inline)")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The kind of the root is not checked here as it is in FromFile: text holding an array
            // still gives a template, and BuildNode then logs the problem and Instantiate answers
            // null.
            return new Template(doc.RootElement.Clone(), source) { assetPath = source, name = Path.GetFileName(source) };
        }
        catch (JsonException e)
        {
            Log.Error($"Template \"{source}\" is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Creates the tree in the active scene (or under <paramref name="parent"/>); creation callbacks run in tree order.</summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        var engine = Engine.Require();
        GameObject? root;
        using (engine.HoldingScope())
        {
            if (builder is not null)
            {
                try { root = builder(); }
                catch (Exception e) { Log.Exception(e, $"Template \"{source}\" builder"); return null; }
                // a builder that makes nothing has said why; one that made a gone object has not
                if (root is null) return null;
                // the builder may have parented or activated things: make sure it is a holding-area root
                if (!root.IsAlive()) { Log.Error($"Template \"{source}\": builder made no object"); return null; }
            }
            else
            {
                var b = new Builder(source);
                // Build and SetFields must stay in this order. Every id has to be known before a
                // "$ref" is resolved, so a component may refer to a node that comes later in the
                // file.
                root = b.Build(data!.Value);
                if (root is null) return null;
                b.SetFields();
            }
        }
        // Activate is called only for a root that still sits in the holding scene. One that a
        // builder moved elsewhere is logged and returned as it is, and parent is then not applied.
        if (root.scene != engine.holdingScene)
        {
            Log.Error($"Template \"{source}\": the built root is not in the template area");
            return root;
        }
        // With a parent the tree goes to the parent's scene; without one, or when the parent has
        // no scene, to the engine's creation scene.
        engine.Activate(root, parent, parent?.gameObject.scene ?? engine.creationScene);
        return root;
    }

    /// <summary>Builds a data template's nodes and components, then sets the fields once every id is known.</summary>
    sealed class Builder
    {
        readonly string source;
        /// <summary>
        /// Nodes and components share this one map, so an id must be unique across both: a repeated
        /// one replaces the earlier entry, and references then reach the last.
        /// </summary>
        readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
        /// <summary>
        /// Components waiting for their fields, in tree order, each with its JSON and the path of
        /// its node for log lines.
        /// </summary>
        readonly List<(Component c, JsonElement e, string node)> pending = new();
        int nesting;

        public Builder(string source) { this.source = source; }

        void Problem(string node, string what) => Log.Error($"Template \"{source}\", node \"{node}\": {what}");

        public GameObject? Build(JsonElement e) => BuildNode(e, null, "");

        GameObject? BuildNode(JsonElement e, Transform? parent, string parentPath)
        {
            if (e.ValueKind != JsonValueKind.Object) { Problem(parentPath, "a node must be a JSON object"); return null; }
            string nm = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
            // The path serves log lines only. A node "Wheel" under a root "Car" reads "Car/Wheel";
            // an unnamed node counts as "GameObject".
            string path = parentPath.Length == 0 ? nm : parentPath + "/" + nm;
            GameObject go;
            if (e.TryGetProperty("$template", out var tp))
            {
                var nested = tp.ValueKind == JsonValueKind.String ? Assets.Load<Template>(tp.GetString()!) : null;
                if (nested is null || nesting > 16) { Problem(path, $"nested template {tp} not found"); return null; }
                nesting++;
                GameObject? inner;
                if (nested.builder is not null) inner = nested.builder();
                else
                {
                    // A nested data template gets a Builder of its own, so the same "$id" in both
                    // files does not clash and neither file sees the other's ids. Its fields are
                    // set here, before any field of the outer template, so values given by the
                    // outer node come later and win. The outer file can refer to the nested root
                    // by putting a "$id" on the nesting node.
                    var b = new Builder(nested.source);
                    inner = b.Build(nested.data!.Value);
                    b.SetFields();
                }
                nesting--;
                if (inner is null) return null;
                go = inner;
                // Only a name written on the nesting node replaces the nested root's own. When it
                // is missing, nm is just the default "GameObject" and must not be used.
                if (n.ValueKind == JsonValueKind.String) go.name = nm;
                // The object leaves its scene's root list before it is attached, so that it is not
                // both a root and a child.
                if (parent is not null) { go.scene?.roots.Remove(go); go.transform.AttachUnder(parent); }
            }
            else
            {
                go = new GameObject(nm);
                if (parent is not null) { go.scene?.roots.Remove(go); go.transform.AttachUnder(parent); }
            }
            // These keys also act as overrides: for a nested template go is the built inner root,
            // and only the keys present here change it. The structural keys are passed over
            // because they are read before or after this loop.
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": case "children": case "components": case "$template": break;
                    case "$id":
                        if (p.Value.ValueKind == JsonValueKind.String) ids[p.Value.GetString()!] = go;
                        else Problem(path, "\"$id\" must be text");
                        break;
                    case "tag":
                        if (p.Value.ValueKind == JsonValueKind.String) go.tag = p.Value.GetString()!; else Problem(path, "\"tag\" must be text");
                        break;
                    case "layer":
                        if (p.Value.TryGetInt32(out var l) && l >= 0 && l <= 31) go.layer = l;
                        else if (p.Value.ValueKind == JsonValueKind.String && LayerNames.Resolve(p.Value.GetString()!) is int ln) go.layer = ln;
                        else Problem(path, $"bad layer {p.Value}");
                        break;
                    case "active":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) go.activeSelfField = p.Value.GetBoolean();
                        else Problem(path, "\"active\" must be true or false");
                        break;
                    case "static":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) go.isStatic = p.Value.GetBoolean();
                        else Problem(path, "\"static\" must be true or false");
                        break;
                    case "position":
                        if (ValueReader.TryVector3(p.Value, out var pos)) go.transform.localPosition = pos; else Problem(path, $"bad position {p.Value}");
                        break;
                    case "rotation":
                        if (ValueReader.TryRotation(p.Value, out var rot)) go.transform.localRotation = rot; else Problem(path, $"bad rotation {p.Value}");
                        break;
                    case "scale":
                        // The array form is tried first, then a single number for all three axes:
                        // 2 gives (2, 2, 2).
                        if (ValueReader.TryVector3(p.Value, out var scl)) go.transform.localScale = scl;
                        else if (ValueReader.TryFloat(p.Value, out var s)) go.transform.localScale = new Vector3(s);
                        else Problem(path, $"bad scale {p.Value}");
                        break;
                    default:
                        Problem(path, $"unknown node key \"{p.Name}\"");
                        break;
                }
            }
            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) Problem(path, "\"components\" must be an array");
                else foreach (var ce in comps.EnumerateArray()) AddComponent(go, ce, path);
            }
            // Children come after the node's own components, so pending lists a parent's
            // components before its children's. A child that cannot be built is logged in the
            // recursive call and its siblings are still built.
            if (e.TryGetProperty("children", out var kids))
            {
                if (kids.ValueKind != JsonValueKind.Array) Problem(path, "\"children\" must be an array");
                else foreach (var k in kids.EnumerateArray()) BuildNode(k, go.transform, path);
            }
            return go;
        }

        void AddComponent(GameObject go, JsonElement ce, string path)
        {
            if (ce.ValueKind != JsonValueKind.Object || !ce.TryGetProperty("$type", out var tn) || tn.ValueKind != JsonValueKind.String)
            {
                Problem(path, "a component needs \"$type\"");
                return;
            }
            var typeName = tn.GetString()!;
            var type = ComponentTypes.Find(typeName);
            if (type is null) { Problem(path, $"unknown component type \"{typeName}\""); return; }
            // A Transform entry sets the one the object already has. A type marked unique reuses
            // an existing component, which lets a nesting node change a component of the nested
            // root instead of adding a second. Any other type adds a new component for each entry,
            // even if one of that type is there.
            Component c = type == typeof(Transform) ? go.transform : (go.GetComponent(type) is { } existing && ComponentTypes.IsUniquePerObject(type) ? existing : go.AddComponentSilently(type));
            if (ce.TryGetProperty("$id", out var id) && id.ValueKind == JsonValueKind.String) ids[id.GetString()!] = c;
            // The fields are not read yet: their values may refer to ids that are still to come.
            pending.Add((c, ce, path));
        }

        public void SetFields()
        {
            foreach (var (c, e, node) in pending)
            {
                // Fields are set in the order the JSON lists them, so a property setter sees the
                // values written above it. A field that is unknown or cannot be converted is
                // logged and keeps its value, and the rest are still set.
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name is "$type" or "$id") continue;
                    var member = FieldAccess.Find(c.GetType(), p.Name);
                    if (member is null) { Problem(node, $"unknown field \"{p.Name}\" of {c.GetType().Name}"); continue; }
                    if (!TryConvert(p.Value, member.type, node, out var value, $"{c.GetType().Name}.{p.Name}")) continue;
                    // Reflection wraps an exception thrown by a property setter in one of its own,
                    // so the inner message is the useful one.
                    try { member.set(c, value); }
                    catch (Exception ex) { Problem(node, $"{c.GetType().Name}.{p.Name} could not be set: {(ex.InnerException ?? ex).Message}"); }
                }
            }
        }

        /// <summary>
        /// Converts one JSON value to the declared type, calling itself for array items and record
        /// members. Every path that answers false has logged the reason, so callers only skip the
        /// value; a new case must do the same. The text in what grows with depth, as in
        /// "Door.targets[2]", and names the exact place in the log.
        /// </summary>
        bool TryConvert(JsonElement v, Type type, string node, out object? value, string what)
        {
            value = null;
            // The "$ref" and "$asset" markers are tested before the type is looked at; further
            // down such an object would be read as a record with an unknown field.
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$ref", out var r))
            {
                if (r.ValueKind != JsonValueKind.String || !ids.TryGetValue(r.GetString()!, out var target))
                {
                    Problem(node, $"{what}: broken reference {r}");
                    return false;
                }
                string? compName = v.TryGetProperty("component", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString() : null;
                // The optional "component" key names which component of the target's object is
                // meant.
                value = ResolveRef(target, type, compName);
                if (value is null) { Problem(node, $"{what}: reference {r} is not a {type.Name}"); return false; }
                return true;
            }
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$asset", out var ap))
            {
                if (ap.ValueKind != JsonValueKind.String || !typeof(Asset).IsAssignableFrom(type))
                {
                    Problem(node, $"{what}: {type.Name} cannot take an asset");
                    return false;
                }
                // The member's declared type picks the loader and is part of the cache key, so
                // fields of the same type and path share one asset while it stays cached.
                value = Assets.Load(type, ap.GetString()!);
                if (value is null) { Problem(node, $"{what}: asset \"{ap.GetString()}\" not found"); return false; }
                return true;
            }
            if (v.ValueKind == JsonValueKind.Null)
            {
                // Null is accepted for reference types and nullable values: it fits an int? but is
                // refused for an int.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) { Problem(node, $"{what}: null for a {type.Name}"); return false; }
                return true;
            }
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                if (v.ValueKind != JsonValueKind.Array)
                {
                    Problem(node, $"{what}: expected an array"); return false;
                }
                var items = new List<object?>();
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // One bad item fails the whole array and the member keeps its old value;
                    // leaving the item out would shift the ones after it.
                    if (!TryConvert(item, elem, node, out var iv, $"{what}[{i}]")) return false;
                    items.Add(iv); i++;
                }
                if (type.IsArray)
                {
                    var arr = Array.CreateInstance(elem, items.Count);
                    for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                    value = arr;
                }
                else
                {
                    var list = (IList)Activator.CreateInstance(type)!;
                    foreach (var it in items) list.Add(it);
                    value = list;
                }
                return true;
            }
            // TryPlain has three outcomes: true with a value, false with an error when the type is
            // plain but the value is bad, and false without an error when the type is not plain.
            // Only the last goes on to the record case below.
            if (ValueReader.TryPlain(v, type, out value, out var err)) return true;
            if (err is not null) { Problem(node, $"{what}: {err}"); return false; }
            // Structs are read as records without any attribute; classes must carry
            // [Serializable].
            if (v.ValueKind == JsonValueKind.Object && !type.IsPrimitive && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false)))
            {
                // The instance is held as object on purpose. A struct stays in one box, and the
                // setters below write into that box; copying it to a typed local would lose the
                // writes. A class needs a parameterless constructor, which may be private.
                object obj = type.IsValueType ? Activator.CreateInstance(type)! : (Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException());
                foreach (var p in v.EnumerateObject())
                {
                    var m = FieldAccess.Find(type, p.Name);
                    // Unlike a bad array item, a bad member does not fail the record: it keeps its
                    // default and the others are set.
                    if (m is null) { Problem(node, $"{what}: unknown field \"{p.Name}\" of {type.Name}"); continue; }
                    if (!TryConvert(p.Value, m.type, node, out var fv, $"{what}.{p.Name}")) continue;
                    m.set(obj, fv);
                }
                value = obj;
                return true;
            }
            Problem(node, $"{what}: cannot read {v.ValueKind} as {type.Name}");
            return false;
        }

        /// <summary>
        /// Fits a referenced node or component to the type of the field. The target itself is
        /// preferred, so a reference to one of two like components keeps that very one. Failing
        /// that, the answer comes from the same object: a node referenced by a Transform field
        /// gives its transform, and a component referenced by a GameObject field gives its owner.
        /// </summary>
        static object? ResolveRef(EngineObject target, Type type, string? componentName)
        {
            var go = target as GameObject ?? (target as Component)?.gameObject;
            if (componentName is not null && go is not null)
            {
                var ct = ComponentTypes.Find(componentName);
                // A component name that is unknown, or not on the object, leaves the target
                // unchanged, and the field's type then decides.
                target = ct is null ? target : (EngineObject?)go.GetComponent(ct) ?? target;
            }
            if (type.IsInstanceOfType(target)) return target;
            if (go is null) return null;
            if (type == typeof(GameObject)) return go;
            if (type == typeof(Transform)) return go.transform;
            if (typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
            return null;
        }
    }
}

/// <summary>Component types by name, across the loaded assemblies.</summary>
public static class ComponentTypes
{
    /// <summary>
    /// Holds the answer for each name asked for, misses included, and is the lock for the other
    /// collections of this class too.
    /// </summary>
    static readonly Dictionary<string, Type?> byName = new(StringComparer.Ordinal);
    static readonly HashSet<Type> unique = new();
    // the component types of the assemblies looked through so far, in load order
    static readonly List<Type> known = new();
    /// <summary>
    /// Assemblies already looked at, including those found to hold no components, so each is
    /// examined once.
    /// </summary>
    static readonly HashSet<Assembly> scanned = new();

    public static Type? Find(string name)
    {
        lock (byName)
        {
            if (byName.TryGetValue(name, out var t)) return t;
            ScanNewAssemblies();
            var matches = known.Where(x => x.FullName == name || x.Name == name).ToList();
            // An exact full name wins over a short one. When only short names match, the first in
            // scan order is taken, and the warning is logged if there were several.
            t = matches.FirstOrDefault(x => x.FullName == name) ?? matches.FirstOrDefault();
            if (matches.Count > 1 && t!.FullName != name) Log.Warning($"Component type name \"{name}\" is ambiguous; using {t.FullName}");
            byName[name] = t;
            return t;
        }
    }

    /// <summary>Adds the component types of assemblies loaded since the last look. Only the engine's own assembly
    /// and those that reference it can hold components, so the framework's and the libraries' types are never loaded.</summary>
    static void ScanNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic || !scanned.Add(a)) continue;
            if (a != engine && !a.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type?[] types;
            // When some types of an assembly fail to load, the exception still carries the others,
            // with null in the failed places. Those are kept, which is why the loop tests for
            // null.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var x in types)
                if (x is not null && typeof(Component).IsAssignableFrom(x) && !x.IsAbstract) known.Add(x);
        }
    }

    /// <summary>Marks a type as at most one per object: a template naming it again sets the existing one.</summary>
    public static void MarkUnique(Type t) { lock (byName) unique.Add(t); }
    /// <summary>
    /// Tests the exact type: a class derived from a marked one is not unique unless it is marked
    /// itself.
    /// </summary>
    internal static bool IsUniquePerObject(Type t) { lock (byName) return unique.Contains(t); }
}

/// <summary>Stored-state members by name: public fields, [SerializeField] fields, public settable properties.</summary>
internal sealed class FieldAccess
{
    /// <summary>
    /// The declared type of the member, which TryConvert aims for before set is called.
    /// </summary>
    public required Type type;
    public required Action<object, object?> set;

    /// <summary>
    /// Misses are kept as null, so a wrong field name is searched for only once per type.
    /// </summary>
    static readonly Dictionary<(Type, string), FieldAccess?> cache = new();

    public static FieldAccess? Find(Type owner, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((owner, name), out var fa)) return fa;
            fa = Lookup(owner, name);
            cache[(owner, name)] = fa;
            return fa;
        }
    }

    static FieldAccess? Lookup(Type owner, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes from the most derived type up, one level at a time, so a member of a derived class
        // hides one of the same name in its base. Private fields of a base class are found only
        // this way, since reflection on the derived type does not return them.
        for (var t = owner; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, flags);
            if (f is not null && !f.IsDefined(typeof(NonSerializedAttribute), false) && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)))
                return new FieldAccess { type = f.FieldType, set = f.SetValue };
            var p = t.GetProperty(name, flags);
            // CanWrite is also true for a private setter, hence the separate test that it is
            // public. Indexers are left out because they need an argument.
            if (p is not null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
                return new FieldAccess { type = p.PropertyType, set = p.SetValue };
            // An auto-property marked [field: SerializeField] carries the attribute on its hidden
            // backing field. Looking there lets a template set such a property under its own name
            // even when its setter is private or missing.
            var backing = t.GetField($"<{name}>k__BackingField", flags);
            if (backing is not null && backing.IsDefined(typeof(SerializeFieldAttribute), false))
                return new FieldAccess { type = backing.FieldType, set = backing.SetValue };
        }
        return null;
    }
}

/// <summary>Named physics layers; the physics module fills the names.</summary>
public static class LayerNames
{
    /// <summary>
    /// One slot for each layer from 0 to 31, null where it has no name; the array is also its own
    /// lock.
    /// </summary>
    static readonly string?[] names = new string?[32];

    static LayerNames()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    /// <summary>
    /// A layer outside 0 to 31 is ignored without a log line.
    /// </summary>
    public static void Set(int layer, string name) { if (layer is >= 0 and < 32) lock (names) names[layer] = name; }

    /// <summary>
    /// The match is exact and case-sensitive. If two layers share a name the lower number wins, and
    /// null means that no layer has it.
    /// </summary>
    public static int? Resolve(string name)
    {
        lock (names)
            for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return null;
    }

    /// <summary>
    /// Answers an empty text both for an unnamed layer and for a number out of range.
    /// </summary>
    public static string NameOf(int layer) { lock (names) return layer is >= 0 and < 32 ? names[layer] ?? "" : ""; }
}

/// <summary>Reads plain JSON values into engine and .NET types, rejecting NaN and out-of-range numbers.</summary>
public static class ValueReader
{
    public static bool IsVectorType(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    public static bool TryFloat(JsonElement e, out float f)
    {
        f = 0;
        // The kind is tested first because TryGetDouble throws on anything but a number.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return false;
        // The range is checked before the cast, which would turn 1e39 into infinity. Very small
        // numbers pass and may round to zero.
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        f = (float)d;
        return true;
    }

    /// <summary>
    /// Accepts between min and max numbers, both included. After a false answer v may be empty or
    /// only partly filled, so callers must not use it.
    /// </summary>
    static bool TryFloats(JsonElement e, int min, int max, out float[] v)
    {
        v = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array) return false;
        int n = e.GetArrayLength();
        if (n < min || n > max) return false;
        v = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray()) if (!TryFloat(x, out v[i++])) return false;
        return true;
    }

    public static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (!TryFloats(e, 3, 3, out var f)) return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>Three numbers are Euler degrees; four a quaternion (x, y, z, w).</summary>
    public static bool TryRotation(JsonElement e, out Quaternion q)
    {
        q = Quaternion.Identity;
        if (!TryFloats(e, 3, 4, out var f)) return false;
        // The four numbers of a quaternion need not have unit length in the file, so they are
        // normalised before use as a rotation.
        q = f.Length == 3 ? MathEx.Euler(f[0], f[1], f[2]) : MathEx.SafeNormalize(new Quaternion(f[0], f[1], f[2], f[3]));
        return true;
    }

    /// <summary>Reads scalars, texts, enums, vectors and colours; error is set when the type fits but the value is bad.</summary>
    public static bool TryPlain(JsonElement v, Type type, out object? value, out string? error)
    {
        value = null; error = null;
        // A nullable type is read as the type inside it. TryConvert has dealt with JSON null
        // before this point.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
            error = $"expected text, got {v}"; return false;
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
            error = $"expected true or false, got {v}"; return false;
        }
        if (t.IsEnum)
        {
            // Names are case-sensitive, and Enum.TryParse also takes lists. With flags A = 1 and B
            // = 2, the text "A, B" gives 3, while the number 3 is refused below unless a member
            // has that value.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var ev)) { value = ev; return true; }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var iv) && Enum.IsDefined(t, Enum.ToObject(t, iv))) { value = Enum.ToObject(t, iv); return true; }
            error = $"{v} is not a {t.Name}"; return false;
        }
        if (t == typeof(float))
        {
            if (TryFloat(v, out var f)) { value = f; return true; }
            error = $"bad number {v}"; return false;
        }
        if (t == typeof(double))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) { value = d; return true; }
            error = $"bad number {v}"; return false;
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l))
            {
                // The number is read as a long and then narrowed with a range check: 300 for a
                // byte, or -1 for a uint, overflows and ends in the error below. A fraction such
                // as 1.5 already fails TryGetInt64.
                try { value = Convert.ChangeType(l, t, CultureInfo.InvariantCulture); return true; }
                catch (OverflowException) { }
            }
            error = $"bad whole number {v} for {t.Name}"; return false;
        }
        if (t == typeof(Vector2))
        {
            if (TryFloats(v, 2, 2, out var f)) { value = new Vector2(f[0], f[1]); return true; }
            error = $"bad vector {v}"; return false;
        }
        if (t == typeof(Vector3))
        {
            if (TryVector3(v, out var f)) { value = f; return true; }
            error = $"bad vector {v}"; return false;
        }
        if (t == typeof(Vector4))
        {
            if (TryFloats(v, 4, 4, out var f)) { value = new Vector4(f[0], f[1], f[2], f[3]); return true; }
            error = $"bad vector {v}"; return false;
        }
        if (t == typeof(Quaternion))
        {
            if (TryRotation(v, out var q)) { value = q; return true; }
            error = $"bad rotation {v}"; return false;
        }
        if (t == typeof(Color))
        {
            // Three numbers give an opaque colour, with alpha 1; a fourth is the alpha. A text is
            // tried as hex digits next.
            if (TryFloats(v, 3, 4, out var f)) { value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f); return true; }
            if (v.ValueKind == JsonValueKind.String && TryHexColor(v.GetString()!, out var c)) { value = c; return true; }
            error = $"bad colour {v}"; return false;
        }
        // The error stays null here, which tells TryConvert that the type is not plain and may be
        // a record.
        return false;
    }

    public static bool TryHexColor(string s, out Color c)
    {
        c = Color.white;
        s = s.TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var u)) return false;
        // Six digits get a full alpha byte appended, so both lengths unpack alike. "#FF8000"
        // becomes FF8000FF: red 255, green 128, blue 0, alpha 255.
        if (s.Length == 6) u = (u << 8) | 0xFF;
        c = Color.FromBytes((byte)(u >> 24), (byte)(u >> 16), (byte)(u >> 8), (byte)u);
        return true;
    }
}
