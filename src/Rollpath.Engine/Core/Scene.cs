/*
 * Keeps the root objects and per-type state of one loaded scene, and offers a static front for
 * loading scenes by name. Build actions wait in a dictionary shared by the whole process and
 * guarded by its own lock; a load request goes to the current engine, which can look the action up
 * through BuilderOf. RaiseLoaded then tells the subscribers.
 */
namespace Rollpath.Engine;

/// <summary>A loaded tree of objects. Feature slots hold per-scene state of engine systems (the physics world).</summary>
public sealed class Scene
{
    public string name { get; }
    internal readonly Engine engine;
    internal readonly List<GameObject> roots = new();
    internal readonly bool runsCallbacks;
    readonly Dictionary<Type, object> features = new();

    internal Scene(Engine engine, string name, bool runsCallbacks)
    {
        this.engine = engine; this.name = name; this.runsCallbacks = runsCallbacks;
    }

    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public T? GetFeature<T>() where T : class => features.TryGetValue(typeof(T), out var f) ? (T)f : null;

    /// <summary>
    /// The key is the type argument T, not the runtime type of the object, so a feature added under
    /// a base type is found only under that base type. The entry is stored after create returns;
    /// until then GetFeature gives null.
    /// </summary>
    public T GetOrAddFeature<T>(Func<Scene, T> create) where T : class
    {
        if (!features.TryGetValue(typeof(T), out var f)) features[typeof(T)] = f = create(this);
        return (T)f;
    }

    internal IEnumerable<object> Features => features.Values;

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Scenes by name: builders are registered in code; loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> builders = new();

    /// <summary>Raised after a scene was built and made active.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static void RegisterScene(string name, Action build) { lock (builders) builders[name] = build; }

    public static bool IsRegistered(string name) { lock (builders) return builders.ContainsKey(name); }

    internal static Action? BuilderOf(string name) { lock (builders) return builders.TryGetValue(name, out var b) ? b : null; }

    public static Scene activeScene => Engine.Require().activeScene;

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Engine.Require().RequestSceneLoad(name, mode);

    public static Scene? GetSceneByName(string name) => Engine.current?.LoadedScenes().FirstOrDefault(s => s.name == name);

    internal static void RaiseLoaded(Scene s, LoadSceneMode m)
    {
        if (sceneLoaded is null) return;
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // run; invoking the event directly would stop at the first throw.
        foreach (var d in sceneLoaded.GetInvocationList())
        {
            try { ((Action<Scene, LoadSceneMode>)d)(s, m); }
            catch (Exception e) { Log.Exception(e, "sceneLoaded handler"); }
        }
    }
}
