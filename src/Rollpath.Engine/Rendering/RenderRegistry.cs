namespace Rollpath.Engine;

/// <summary>A list with O(1) add and remove (removal moves the last item into the hole).</summary>
internal sealed class IndexedSet<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public T this[int i] => items[i];

    public bool Add(T item)
    {
        if (index.ContainsKey(item)) return false;
        index[item] = items.Count;
        items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!index.Remove(item, out int i)) return false;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            index[items[i]] = i;
        }
        items.RemoveAt(last);
        return true;
    }

    public bool Contains(T item) => index.ContainsKey(item);
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    public T[] ToArray() => items.ToArray();
}

/// <summary>The enabled cameras, lights, renderers and particle systems of one engine, kept by their enable callbacks.</summary>
public sealed class RenderRegistry
{
    internal readonly IndexedSet<Camera> cameras = new();
    internal readonly IndexedSet<Light> lights = new();
    internal readonly IndexedSet<Renderer> renderers = new();
    internal readonly IndexedSet<ParticleSystem> particleSystems = new();

    public static RenderRegistry? Of(Engine? engine) => engine?.GetOrAddFeature(_ => new RenderRegistry());

    internal static RenderRegistry? Of(Component c) => Of(c.gameObject.scene?.engine ?? Engine.current);

    public IReadOnlyList<Camera> Cameras() => cameras.ToArray();
    public IReadOnlyList<Renderer> Renderers() => renderers.ToArray();
    public IReadOnlyList<ParticleSystem> ParticleSystems() => particleSystems.ToArray();
    public IReadOnlyList<Light> Lights() => lights.ToArray();

    /// <summary>The enabled cameras ordered by depth (then by when they were enabled).</summary>
    public List<Camera> CamerasByDepth()
    {
        var list = new List<Camera>(cameras.Count);
        foreach (var c in cameras) list.Add(c);
        list.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.enableOrder.CompareTo(b.enableOrder));
        return list;
    }

    /// <summary>The light that lights the scene: <see cref="RenderSettings.sun"/> when enabled, else the first enabled directional light.</summary>
    public Light? MainLight()
    {
        var sun = RenderSettings.sun;
        if (sun is not null && sun.IsAlive() && sun.isActiveAndEnabled) return sun;
        Light? best = null;
        foreach (var l in lights)
            if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
        return best;
    }
}
