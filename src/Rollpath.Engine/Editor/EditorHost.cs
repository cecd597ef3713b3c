using System.Numerics;
using System.Reflection;

namespace Rollpath.Engine.Editor;

/// <summary>
/// The engine's editor: attached to an engine, it makes the code "run inside the editor"; while it is not
/// playing, the engine is in edit mode (<see cref="Engine.inEditMode"/>): only classes marked
/// <see cref="RunInEditModeAttribute"/> get frame calls and no physics runs. It holds the selection, runs the
/// per-frame edit callbacks, calls the repaint step of <see cref="IEditorRepaint"/> components and collects the
/// selected object's overlay (<see cref="IDrawSelectedOverlay"/>) for the backend to draw after each camera.
/// Without a host an engine is a build: not in the editor, always playing.
/// </summary>
public sealed class EditorHost : IEngineSystem
{
    public Engine engine { get; }
    bool playingField;
    GameObject? selected;
    Mesh? cubeMesh;
    Material? cubeMaterial;

    /// <summary>What the backend draws over the scene this frame.</summary>
    public readonly EditorOverlay overlay = new();

    /// <summary>Per-frame callbacks while editing (run at the start of the render step).</summary>
    public event Action? update;

    /// <summary>Raised when the selection changes.</summary>
    public event Action<GameObject?>? selectionChanged;

    // before the backend draws the frame, so the overlay is this frame's
    public int order => -2000;

    EditorHost(Engine engine) { this.engine = engine; }

    /// <summary>Attaches an editor to <paramref name="engine"/> (or answers the one it has), editing, not playing.</summary>
    public static EditorHost Attach(Engine engine)
    {
        var host = engine.GetOrAddFeature(e => new EditorHost(e));
        engine.AddSystem(host);
        host.playing = false;
        return host;
    }

    public static EditorHost? Of(Engine? engine) => engine?.GetFeature<EditorHost>();

    /// <summary>The editor of the running engine, if it has one.</summary>
    public static EditorHost? current => Of(Engine.current);

    /// <summary>Whether code runs inside the editor.</summary>
    public static bool isInEditor => current is not null;

    /// <summary>Whether the game is playing (always, outside the editor).</summary>
    public static bool isPlaying => current is not { } h || h.playing;

    public bool playing
    {
        get => playingField;
        set { playingField = value; Apply(); }
    }

    void Apply() => engine.inEditMode = !playingField;

    // ---- selection ----

    public GameObject? selection => selected is not null && selected.IsAlive() ? selected : null;

    /// <summary>Selects an object directly (none clears the selection).</summary>
    public void Select(GameObject? go)
    {
        if (go is not null && !go.IsAlive()) go = null;
        if (ReferenceEquals(go, selection)) return;
        selected = go;
        selectionChanged?.Invoke(go);
    }

    /// <summary>Selects what a pick on <paramref name="picked"/> selects: the nearest object at or above it that
    /// carries a selection-base component, else the object itself.</summary>
    public void SelectPicked(GameObject? picked) => Select(picked is null ? null : SelectionBaseOf(picked));

    public static GameObject SelectionBaseOf(GameObject picked)
    {
        for (var t = picked.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c.GetType().IsDefined(typeof(SelectionBaseAttribute), inherit: true)) return t.gameObject;
        return picked;
    }

    /// <summary>The nearest candidate whose box the ray enters (or starts in); none when it misses them all.</summary>
    public static T? PickBox<T>(Ray ray, IEnumerable<(T item, Bounds box)> candidates) where T : class
    {
        T? best = null;
        float bestT = float.PositiveInfinity;
        foreach (var (item, box) in candidates)
            if (RayBox(ray, box, out var t) && t < bestT) { bestT = t; best = item; }
        return best;
    }

    /// <summary>What a click on nested boxes means: the nearest box the ray enters, or a smaller box that lies
    /// inside it and that the ray also enters (a marker inside its piece).</summary>
    public static T? PickNested<T>(Ray ray, IEnumerable<(T item, Bounds box)> candidates) where T : class
    {
        var hits = new List<(T item, Bounds box, float t)>();
        foreach (var (item, box) in candidates)
            if (RayBox(ray, box, out var t)) hits.Add((item, box, t));
        if (hits.Count == 0) return null;
        var first = hits.MinBy(h => h.t);
        var inner = hits.Where(h => !ReferenceEquals(h.item, first.item) && Inside(h.box, first.box))
            .OrderBy(h => h.box.size.X * h.box.size.Y * h.box.size.Z).FirstOrDefault();
        return inner.item ?? first.item;
    }

    static bool Inside(Bounds inner, Bounds outer) =>
        inner.min.X >= outer.min.X - 1e-4f && inner.min.Y >= outer.min.Y - 1e-4f && inner.min.Z >= outer.min.Z - 1e-4f &&
        inner.max.X <= outer.max.X + 1e-4f && inner.max.Y <= outer.max.Y + 1e-4f && inner.max.Z <= outer.max.Z + 1e-4f;

    /// <summary>Slab test of a ray against a box; <paramref name="t"/> is the entry distance (0 from inside).</summary>
    public static bool RayBox(Ray ray, Bounds box, out float t)
    {
        float tMin = 0f, tMax = float.PositiveInfinity;
        var o = ray.origin; var d = ray.direction; var lo = box.min; var hi = box.max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float la = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float ha = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < la || oa > ha) { t = 0; return false; }
                continue;
            }
            float t1 = (la - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0; return false; }
        }
        t = tMin;
        return true;
    }

    // ---- objects ----

    /// <summary>The primitive unit cube: a mesh, a lit renderer and a box collider, centred on its pivot.</summary>
    public GameObject CreatePrimitiveCube(string name = "Cube")
    {
        cubeMesh ??= MeshPrimitives.Cube();
        cubeMaterial ??= new Material("Lit");
        return Cube(name, cubeMesh, cubeMaterial);
    }

    /// <summary>The primitive unit cube of the running editor (a fresh mesh without one).</summary>
    public static GameObject CreatePrimitive(string name = "Cube") =>
        current is { } h ? h.CreatePrimitiveCube(name) : Cube(name, MeshPrimitives.Cube(), new Material("Lit"));

    static GameObject Cube(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Calls the operation <paramref name="method"/> (no arguments) on every component of the object that
    /// has one, in component order; answers how many ran. A call that throws is logged and the others still run.</summary>
    public static int SendMessage(GameObject go, string method)
    {
        if (go is null || !go.IsAlive()) return 0;
        int n = 0;
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed) continue;
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            if (m is null) continue;
            n++;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{method} on \"{go.name}\""); }
        }
        return n;
    }

    // ---- the frame ----

    void IEngineSystem.OnRender()
    {
        overlay.Clear();
        if (playingField) return;
        try { update?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "editor update"); }
        Repaint();
        var sel = selection;
        if (sel is null) return;
        foreach (var c in sel.components.ToArray())
            if (c is IDrawSelectedOverlay d && !c.destroyed && c.isActiveAndEnabled)
            {
                try { d.OnDrawSelectedOverlay(overlay); }
                catch (Exception e) { Log.Exception(e, $"overlay of \"{sel.name}\""); }
            }
    }

    readonly List<IEditorRepaint> repaints = new();

    /// <summary>Components with a repaint step register while they are enabled.</summary>
    public static void RegisterRepaint(IEditorRepaint r)
    {
        if (current is { } h && !h.repaints.Contains(r)) h.repaints.Add(r);
    }

    public static void UnregisterRepaint(IEditorRepaint r) => current?.repaints.Remove(r);

    /// <summary>The repaint step of every registered, enabled component (a scene-view repaint).</summary>
    public void Repaint()
    {
        foreach (var r in repaints.ToArray())
        {
            if (r is not Component c || c.destroyed) { repaints.Remove(r); continue; }
            if (!c.isActiveAndEnabled) continue;
            try { r.OnEditorRepaint(); }
            catch (Exception e) { Log.Exception(e, $"repaint of \"{c.name}\""); }
        }
    }
}
