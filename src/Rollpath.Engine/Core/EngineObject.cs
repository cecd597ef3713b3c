namespace Rollpath.Engine;

/// <summary>
/// Base of everything the engine can destroy: game objects, components and assets. A destroyed object
/// stays a valid C# reference; test it with <see cref="IsAlive"/> (or the static <see cref="Alive"/>, which
/// also takes null) before use.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;
    static int nextId;
    readonly int instanceId = Interlocked.Increment(ref nextId);

    public virtual string name { get; set; } = "";

    public int GetInstanceID() => instanceId;

    public bool IsAlive() => !destroyed;

    public static bool Alive(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delay"/> game seconds when given).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var engine = Engine.current;
        if (engine is null) { DestroyImmediate(obj); return; }
        engine.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    internal virtual void DestroyNow() { destroyed = true; }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || !go.IsAlive()) return;
        if (go.transform.parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects: \"{go.name}\"");
            return;
        }
        Engine.Require().MoveToPersistent(go);
    }

    /// <summary>Clones <paramref name="original"/> and its subtree into the active scene (or under <paramref name="parent"/>).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent = null)
        => Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Creates a template's tree; the same call serves data and code templates.</summary>
    public static GameObject? Instantiate(Template? template, Transform? parent = null) => template?.Instantiate(parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Cloner.Instantiate(original.gameObject, parent, false, null, null);
        return (T)Cloner.Counterpart(original, original.gameObject, go);
    }

    /// <summary>First object of type T whose game object is active in a loaded scene.</summary>
    public static T? FindObjectOfType<T>() where T : class =>
        Engine.current?.FindObjectsOfType<T>(false).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.current?.FindObjectsOfType<T>(includeInactive).ToArray() ?? Array.Empty<T>();

    public override string ToString() => $"{name} ({GetType().Name})";
}
