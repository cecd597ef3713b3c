using System.Collections;
using System.Reflection;

namespace Rollpath.Engine;

/// <summary>
/// Base of every behaviour. A component belongs to one <see cref="GameObject"/> for its whole life.
///
/// Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, when the component is added to an object that is active in the hierarchy, or else
///   when its object first becomes active. Inside template instantiation and cloning it runs after the whole
///   tree exists, in tree order (parents before children, components in their order). Runs even when
///   <see cref="enabled"/> is false.</item>
/// <item><c>OnEnable</c> right after <c>Awake</c> and every time the component becomes enabled and active
///   (<c>enabled = true</c> or <c>SetActive(true)</c>, synchronously inside that call).</item>
/// <item><c>Start</c> once, before the component's first <c>FixedUpdate</c> or <c>Update</c>: pending starts run at
///   the beginning of each physics step and before the per-frame calls. A component created during
///   <c>Update</c> starts in the next frame.</item>
/// <item><c>FixedUpdate</c> every physics step (0..n per frame), <c>Update</c> every frame, <c>LateUpdate</c> every
///   frame after the delayed calls and routines. Only started, enabled components of active objects get them.</item>
/// <item><c>OnDisable</c> when the component is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><c>OnDestroy</c> once, when the component or its object is destroyed (only if it had awoken).
///   <see cref="EngineObject.Destroy"/> takes effect at the end of the frame; until then the object is still
///   found and still alive.</item>
/// <item><c>OnApplicationPause(true/false)</c> when the application goes to the background and returns;
///   <c>OnApplicationQuit</c> before shutdown. Delivered to every awoken, live component.</item>
/// </list>
/// While the engine is in edit mode (an editor attached and not playing, <see cref="Engine.inEditMode"/>), <c>Start</c>
/// and the frame calls run only for classes marked <see cref="Editor.RunInEditModeAttribute"/> (the mark is
/// inherited); the others wait for play. <c>Awake</c>, <c>OnEnable</c>, <c>OnDisable</c> and <c>OnDestroy</c> run as always.
/// A callback that throws is logged and the loop goes on. Routines (<see cref="StartCoroutine"/>) stop when the
/// component is destroyed or its object deactivated; delayed calls (<see cref="Invoke"/>) stop only when it is
/// destroyed or cancelled. A component's stored state is its public fields and those marked
/// <see cref="SerializeFieldAttribute"/> (not <see cref="NonSerializedAttribute"/>, not delegates): that is what
/// <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/> copies and templates set.
/// </summary>
public abstract partial class Component : EngineObject
{
    GameObject? owner;
    bool enabledField = true;
    internal bool awoken, started, startQueued, enableCalled;
    internal LifecycleFlags flags;

    public GameObject gameObject => owner!;
    public Transform transform => owner!.transform;

    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }
    public string tag { get => owner!.tag; set => owner!.tag = value; }

    internal virtual void Attach(GameObject go)
    {
        owner = go;
        flags = LifecycleFlags.Of(GetType());
    }

    /// <summary>Whether the component takes part in the per-frame calls. Changing it runs OnEnable/OnDisable.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value || destroyed) return;
            enabledField = value;
            if (owner is null || !owner.activeInHierarchy || !awoken) return;
            if (value) RunEnable(); else RunDisable();
        }
    }

    public bool isActiveAndEnabled => !destroyed && enabledField && owner is not null && owner.activeInHierarchy;

    public bool CompareTag(string t) => owner!.tag == t;

    // ---- lifecycle callbacks ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // ---- engine-side drivers ----
    internal void RunAwakeAndEnable()
    {
        if (this is Transform) return;
        if (!awoken)
        {
            awoken = true;
            Safe(Awake, "Awake");
            if (destroyed || owner is null || !owner.activeInHierarchy) return;
        }
        if (enabledField) RunEnable();
    }

    internal void RunEnable()
    {
        if (enableCalled) return;
        enableCalled = true;
        Safe(OnEnable, "OnEnable");
        if (!started && !startQueued && !destroyed)
        {
            startQueued = true;
            owner?.scene?.engine.QueueStart(this);
        }
    }

    internal void RunDisable()
    {
        if (!enableCalled || this is Transform) return;
        enableCalled = false;
        Safe(OnDisable, "OnDisable");
    }

    internal void RunStart()
    {
        started = true;
        Safe(Start, "Start");
    }

    // the per-frame calls catch here rather than through Safe, which would make a delegate at every call
    internal void RunFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Report(e, "FixedUpdate"); }
    }

    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { Report(e, "Update"); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Report(e, "LateUpdate"); }
    }
    internal void RunApplicationPause(bool p) { if (awoken && !destroyed) Safe(() => OnApplicationPause(p), "OnApplicationPause"); }
    internal void RunApplicationQuit() { if (awoken && !destroyed) Safe(OnApplicationQuit, "OnApplicationQuit"); }

    internal void RunDestroyCallbacks()
    {
        if (awoken && !destroyed) Safe(OnDestroy, "OnDestroy");
        owner?.scene?.engine.CancelAllInvokes(this);
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        if (this is Transform) { DestroyNow(owner!); return; }
        if (enableCalled) RunDisable();
        StopAllCoroutines();
        RunDestroyCallbacks();
        destroyed = true;
        owner?.RemoveComponent(this);
        owner?.scene?.engine.UnregisterComponent(this);
    }

    static void DestroyNow(GameObject go) => go.DestroyNow();

    void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Report(e, what); }
    }

    void Report(Exception e, string what) => Log.Exception(e, $"{GetType().Name}.{what} on \"{owner?.name}\"");

    // ---- component lookups ----
    public T? GetComponent<T>() where T : class => owner!.GetComponent<T>();
    public Component? GetComponent(Type t) => owner!.GetComponent(t);
    public bool TryGetComponent<T>(out T c) where T : class => owner!.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => owner!.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner!.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => owner!.GetComponentsInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first yield. Answers a finished routine on an inactive object.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var engine = owner?.scene?.engine ?? Engine.current;
        if (engine is null || destroyed || owner is null || !owner.activeInHierarchy)
        {
            Log.Warning($"Routine could not be started: \"{owner?.name}\" is inactive or destroyed ({GetType().Name})");
            return Routine.Finished(this);
        }
        return engine.routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines() => (owner?.scene?.engine ?? Engine.current)?.routines.StopAll(this);

    // ---- delayed calls by method name ----

    public void Invoke(string methodName, float delay) => ScheduleInvoke(methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (!(repeatRate > 0f))
        {
            Log.Warning($"InvokeRepeating \"{methodName}\" with repeat rate {repeatRate}: called once");
            repeatRate = -1f;
        }
        ScheduleInvoke(methodName, delay, repeatRate);
    }

    void ScheduleInvoke(string methodName, float delay, float repeat)
    {
        if (destroyed) return;
        var engine = owner?.scene?.engine ?? Engine.current;
        if (engine is null) return;
        var method = FindInvokable(GetType(), methodName);
        if (method is null)
        {
            Log.Warning($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        engine.invokes.Add(this, methodName, method, delay, repeat);
    }

    public void CancelInvoke() => (owner?.scene?.engine ?? Engine.current)?.invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => (owner?.scene?.engine ?? Engine.current)?.invokes.Cancel(this, methodName);
    public bool IsInvoking() => (owner?.scene?.engine ?? Engine.current)?.invokes.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => (owner?.scene?.engine ?? Engine.current)?.invokes.IsInvoking(this, methodName) ?? false;

    static readonly Dictionary<(Type, string), MethodInfo?> invokableCache = new();

    static MethodInfo? FindInvokable(Type type, string name)
    {
        lock (invokableCache)
        {
            if (invokableCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            invokableCache[(type, name)] = m;
            return m;
        }
    }
}

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal readonly struct LifecycleFlags
{
    public readonly bool fixedUpdate, update, lateUpdate, start, appEvents;
    /// <summary>The class carries the editor's run-while-editing mark.</summary>
    public readonly bool editMode;

    LifecycleFlags(Type t)
    {
        fixedUpdate = Overrides(t, "FixedUpdate");
        update = Overrides(t, "Update");
        lateUpdate = Overrides(t, "LateUpdate");
        start = Overrides(t, "Start");
        appEvents = Overrides(t, "OnApplicationPause") || Overrides(t, "OnApplicationQuit");
        editMode = t.IsDefined(typeof(Editor.RunInEditModeAttribute), inherit: true);
    }

    public bool anyFrame => fixedUpdate || update || lateUpdate;

    static readonly Dictionary<Type, LifecycleFlags> cache = new();

    public static LifecycleFlags Of(Type t)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var f)) cache[t] = f = new LifecycleFlags(t);
            return f;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null,
            method == "OnApplicationPause" ? new[] { typeof(bool) } : Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
