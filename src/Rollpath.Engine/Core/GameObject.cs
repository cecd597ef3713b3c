/*
 * Ties a transform, a component list and a scene membership into one object that the engine can
 * find, switch on and off, and destroy. Construction puts the object among its scene's roots and
 * registers it with the engine; components added later run their creation callbacks at once if the
 * object is active, else when it becomes active. Activity is held as two flags, the object's own
 * switch and the stored result for the whole parent chain, which RefreshActivation pushes down the
 * tree. Destroy requests normally wait in the engine's queue and end in DestroyNow, which takes
 * the whole subtree down in passes. The static searches walk the loaded scenes of the current
 * engine.
 */
namespace Rollpath.Engine;

/// <summary>A named node of a scene with a transform, a tag, a layer, an active flag and components.</summary>
public sealed partial class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    internal Scene? sceneRef;
    internal bool activeSelfField = true;
    /// <summary>
    /// Stored result, not computed on read: true only when the scene runs callbacks and this object
    /// and its ancestors are switched on. Code that changes a switch, parent or scene has to bring
    /// it up to date through RefreshActivation or Engine.Activate.
    /// </summary>
    internal bool activeInHierarchyField;
    int layerField;
    string nameField;
    /// <summary>The engine whose name index counts this object (set while registered).</summary>
    internal Engine? indexedIn;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public bool isStatic { get; set; }

    public override string name
    {
        get => nameField;
        set
        {
            value ??= "";
            if (value == nameField) return;
            // The index must get the old name before the field is overwritten. Renaming "A" to "B"
            // lowers the count of "A" and raises that of "B"; without this MayHoldName would deny
            // "B" and Find would give up before walking the scenes.
            indexedIn?.RenameObject(nameField, value);
            nameField = value;
        }
    }

    public int layer
    {
        get => layerField;
        set
        {
            // A value outside the range is logged and dropped, so the object keeps its previous
            // layer.
            if (value < 0 || value > 31) { Log.Warning($"Layer {value} is out of range 0..31 on \"{name}\""); return; }
            layerField = value;
        }
    }

    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField && !destroyed;
    public Scene? scene => sceneRef;

    /// <summary>Creates an object in the scene that receives new objects (the active scene), at the root.</summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Require().creationScene) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Components are added one at a time, so on an active object the first one's creation
        // callbacks run before the second exists.
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Scene scene)
    {
        nameField = name ?? "";
        transform = new Transform();
        transform.Attach(this);
        // The transform goes in first, so it heads the component list and comes first in loops
        // over it.
        components.Add(transform);
        sceneRef = scene;
        scene.roots.Add(this);
        // A new object starts as a root with its own switch on, so only the scene decides: false
        // in the template holding area, true in a loaded scene.
        activeInHierarchyField = scene.runsCallbacks;
        scene.engine.RegisterObject(this);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object \"{name}\"");
        // Transform is refused because the constructor already made the only one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        components.Add(c);
        // Listing and registering come before the callbacks, so a component can already be found
        // through GetComponent while its own creation callbacks run.
        sceneRef?.engine.RegisterComponent(c);
        if (activeInHierarchy) c.RunAwakeAndEnable();
        return c;
    }

    /// <summary>Adds a component without running its creation callbacks (template building and cloning).</summary>
    internal Component AddComponentSilently(Type type)
    {
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        components.Add(c);
        sceneRef?.engine.RegisterComponent(c);
        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // List order decides: with two matches the one added earlier is returned. T may also be an
        // interface.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The walk includes this object, so its own match is found before one on a descendant.
        foreach (var go in transform.SubtreeObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in transform.SubtreeObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // An inactive object is skipped but the climb goes on, since a switched-off child can
            // still have an active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            list.AddRange(t.gameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfField == value) return;
        activeSelfField = value;
        RefreshActivation();
    }

    /// <summary>Recomputes activeInHierarchy of this subtree and runs enable/disable callbacks where it changed.</summary>
    internal void RefreshActivation()
    {
        // A root takes its parent state from the scene, which keeps trees in the holding area
        // inactive whatever their own switches say.
        bool parentActive = transform.parent is null
            ? sceneRef is not null && sceneRef.runsCallbacks
            : transform.parent.gameObject.activeInHierarchyField;
        bool now = parentActive && activeSelfField && !destroyed;
        if (now == activeInHierarchyField)
        {
            // Still inactive means that everything below is inactive too, so the walk can end
            // here. Switching on a child of an inactive parent therefore changes only its own
            // switch.
            if (!now) return;
            // children may still differ when re-parented; walk them
            foreach (var child in transform.ChildrenSnapshot()) child.gameObject.RefreshActivation();
            return;
        }
        // Set before the callbacks so that they read the new state, and so that one calling
        // SetActive(false) stops the enable loop below for the remaining components.
        activeInHierarchyField = now;
        if (now)
        {
            foreach (var c in components.ToArray())
                if (!c.destroyed && c.gameObject == this && activeInHierarchyField) c.RunAwakeAndEnable();
        }
        else
        {
            sceneRef?.engine.StopRoutinesOf(this);
            foreach (var c in components.ToArray())
                if (!c.destroyed) c.RunDisable();
        }
        foreach (var child in transform.ChildrenSnapshot()) child.gameObject.RefreshActivation();
    }

    // ---- destruction ----

    internal override void DestroyNow()
    {
        // Parent and child may both be queued for one frame; whichever call comes second finds the
        // flag set and does nothing.
        if (destroyed) return;
        // disable the whole subtree first, then destroy callbacks, children before parents are detached
        var subtree = transform.SubtreeObjects().ToList();
        foreach (var go in subtree)
        {
            if (go.activeInHierarchyField)
            {
                go.activeInHierarchyField = false;
                go.sceneRef?.engine.StopRoutinesOf(go);
                foreach (var c in go.components.ToArray()) if (!c.destroyed) c.RunDisable();
            }
        }
        // Runs only after the whole subtree is disabled, and before the objects are marked
        // destroyed, so the callbacks still meet a linked tree.
        foreach (var go in subtree)
        {
            foreach (var c in go.components.ToArray())
                if (!c.destroyed) c.RunDestroyCallbacks();
        }
        foreach (var go in subtree)
        {
            go.destroyed = true;
            foreach (var c in go.components) c.destroyed = true;
            (go.sceneRef?.engine ?? go.indexedIn)?.UnregisterObject(go);
        }
        // Only the top is unlinked; descendants stay attached to it.
        transform.DetachFromParentOrScene();
    }

    // ---- finding ----

    /// <summary>Finds an active object by name, or by a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name)
    {
        var engine = Engine.current;
        if (engine is null || string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            // "Menu/Panel/Ok" looks for a root "Menu", then for "Panel/Ok" below it; "/Menu" trims
            // to one part and matches roots only. If the rest of the path fails, the next root of
            // that name is tried.
            var parts = name.Trim('/').Split('/');
            foreach (var root in engine.RootsOfLoadedScenes())
            {
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = parts.Length == 1 ? root.transform : root.transform.Find(string.Join('/', parts.Skip(1)));
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        // The index also counts inactive objects and templates, so a hit only means that the walk
        // is worth doing.
        if (!engine.MayHoldName(name)) return null;
        foreach (var go in engine.AllObjectsInLoadedScenes())
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Finds an object by name whether active or not.</summary>
    public static GameObject? FindIncludingInactive(string name)
    {
        var engine = Engine.current;
        if (engine is null || !engine.MayHoldName(name ?? "")) return null;
        // Destroyed objects need their own test here, which the other searches get from
        // activeInHierarchy.
        foreach (var go in engine.AllObjectsInLoadedScenes())
            if (go.name == name && !go.destroyed) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        var engine = Engine.current;
        if (engine is null) return null;
        // Tags have no index, so each call walks the loaded scenes until the first match.
        foreach (var go in engine.AllObjectsInLoadedScenes())
            if (go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var engine = Engine.current;
        if (engine is null) return Array.Empty<GameObject>();
        return engine.AllObjectsInLoadedScenes().Where(go => go.tag == tag && go.activeInHierarchy).ToArray();
    }
}
