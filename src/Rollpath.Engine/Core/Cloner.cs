/*
 * Copying runs in two passes over one map from each original to its copy. CloneTree first builds
 * all objects and components inside the engine's holding scope and fills the map; CopyAllFields
 * then copies the stored fields, redirecting references through that map. Only after this does
 * Instantiate hand the root to the engine for activation, so callbacks run there see filled
 * fields. Reflection results are cached per type under locks. Counterpart works separately,
 * finding a component's twin by its position in the tree.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rollpath.Engine;

/// <summary>
/// Deep copy of an object tree. The fields copied are the public ones and those marked [SerializeField]
/// (on an auto-property: [field: SerializeField]), never [NonSerialized] ones. Their values are copied by these rules: references to objects and components
/// inside the copied tree point to their copies; other engine objects (assets, outside objects) are shared;
/// arrays and lists are copied element by element; classes marked [Serializable] are copied member by member;
/// other classes are shared; delegates are left at their defaults.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Throws if the original is destroyed. A given position is applied in world space, with
    /// identity rotation when none is passed. Without a position, the world placement is kept if
    /// there is no parent or worldPositionStays is true; otherwise the copied local values stand.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation)
    {
        if (!EngineObject.Alive(original)) throw new ArgumentException("Instantiate of a destroyed object");
        var engine = Engine.Require();
        // Keys are compared by identity, whatever equality the engine objects define.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject root;
        using (engine.HoldingScope())
        {
            root = CloneTree(original, null, map);
        }
        // Needs the complete map: a field on the root may point to a component deep in the tree,
        // and a missing entry would leave it pointing at the original.
        CopyAllFields(map);
        root.name = original.name + "(Clone)";
        var t = root.transform;
        var ot = original.transform;
        engine.Activate(root, parent, parent?.gameObject.sceneRef ?? engine.creationScene, () =>
        {
            if (position is { } p) { t.position = p; t.rotation = rotation ?? Quaternion.Identity; }
            else if (parent is null || worldPositionStays)
            {
                // The copy loses the scale of the original's parents, so it is folded in: local
                // scale 3 under a parent scaled by 2 becomes 6.
                if (parent is null) t.localScale = ot.lossyScale;
                t.position = ot.position; t.rotation = ot.rotation;
            }
        });
        return root;
    }

    /// <summary>Builds the copied objects and components (fields still empty) in the holding area.</summary>
    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name) { tag = src.tag, isStatic = src.isStatic };
        go.layer = src.layer;
        go.activeSelfField = src.activeSelfField;
        // Keeps the copy inactive while it is built, even though its own active flag is already
        // copied.
        go.activeInHierarchyField = false;
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        // A new object starts among its scene's roots, so a child must leave that list before it
        // is attached.
        if (parent is not null) { go.sceneRef!.roots.Remove(go); go.transform.AttachUnder(parent); }
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = go.AddComponentSilently(c.GetType());
            // With the object inactive and the copy not yet awake, the setter only stores the flag
            // and runs no OnEnable or OnDisable.
            copy.enabled = c.enabled;
            map[c] = copy;
        }
        foreach (var child in src.transform.children) CloneTree(child.gameObject, go.transform, map);
        return go;
    }

    static void CopyAllFields(Dictionary<EngineObject, EngineObject> map)
    {
        // Stopping at Component keeps the owner and lifecycle state of the base class out of the
        // copy.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && src is not Transform) CopyFields(sc, (Component)dst, typeof(Component), map);
    }

    /// <summary>
    /// The key leaves out stopAt, so a type must be asked for with the same stopAt each time. This
    /// holds because CloneValue returns engine objects before it looks up fields.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Walks the base types one by one because reflection does not return a base class's
            // private fields from the derived type.
            for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    if (!fi.IsPublic && !fi.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
                    list.Add(fi);
                }
            return fieldCache[type] = list.ToArray();
        }
    }

    static void CopyFields(object src, object dst, Type stopAt, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType(), stopAt))
            f.SetValue(dst, CloneValue(f.GetValue(src), map, 0));
    }

    static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (v is null) return null;
        // An engine object missing from the map lies outside the tree and is shared.
        if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : eo;
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is string || v is decimal) return v;
        // Ends the recursion for classes that refer back to themselves. An object whose field
        // points to itself is copied at depths 0 to 32, and the last copy then refers to the
        // original.
        if (depth > 32) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        // Matches List<T> itself only; a class derived from it falls through to the rules below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)v) list.Add(CloneValue(item, map, depth + 1));
            return list;
        }
        if (type.IsValueType)
        {
            // A struct without references, such as Vector3, needs no member copy, since storing it
            // copies the whole value.
            if (!HasReferenceFields(type)) return v;
            // Stays boxed while it is filled, so SetValue writes into this instance and not into a
            // temporary copy. Fields that FieldsOf leaves out remain at their defaults.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(v, boxed, typeof(object), map);
            return boxed;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // No constructor or field initializer runs, so the class needs no parameterless
            // constructor, and fields that are not copied stay zero or null.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in FieldsOf(type, typeof(object)))
                f.SetValue(copy, CloneValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        return v;
    }

    static readonly Dictionary<Type, bool> refFieldCache = new();

    /// <summary>
    /// Looks through nested structs and counts private fields too. The recursion happens inside the
    /// lock, which the same thread may enter again.
    /// </summary>
    static bool HasReferenceFields(Type t)
    {
        lock (refFieldCache)
        {
            if (refFieldCache.TryGetValue(t, out var b)) return b;
            b = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(f => !f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != t && HasReferenceFields(f.FieldType)));
            refFieldCache[t] = b;
            return b;
        }
    }

    /// <summary>The copy of <paramref name="c"/> inside a clone of its tree.</summary>
    public static Component Counterpart(Component c, GameObject srcRoot, GameObject cloneRoot)
    {
        var path = new List<int>();
        // Climbs from the component to the root, putting each sibling index in front: child 0 of
        // the root's child 2 gives 2, 0. The component must lie under srcRoot, or the climb runs
        // past the top.
        for (var t = c.transform; t != srcRoot.transform; t = t.parent!) path.Insert(0, t.GetSiblingIndex());
        var target = cloneRoot.transform;
        foreach (var i in path) target = target.GetChild(i);
        // Relies on both trees having the same child and component order, so look up counterparts
        // before either tree is changed.
        int index = c.gameObject.components.IndexOf(c);
        return target.gameObject.components[index];
    }
}

/// <summary>Marks a non-public field (or, with <c>[field: SerializeField]</c>, an auto-property) as part of the
/// component's stored state: copied by Instantiate and settable from templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
