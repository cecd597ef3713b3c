using System.Diagnostics;

namespace Rollpath.Engine;

/// <summary>
/// An engine system hooked into the frame loop: the physics world, the input poller, the renderer.
/// Every method has an empty default.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int order => 0;
    void OnInputPoll() { }
    void OnFixedStep(float dt) { }
    void OnRender() { }
    void OnEndOfFrame() { }
    void OnSceneUnloaded(Scene scene) { }
    void OnShutdown() { }
}

/// <summary>
/// The running engine: scenes, the frame loop, routines and delayed calls. One per process at a time
/// (<see cref="current"/>), created by a host.
///
/// Frame order: (1) input poll; (2) 0..n physics steps from an accumulator of game time, each running pending
/// starts, every FixedUpdate, the systems' fixed step (world step, contact and trigger callbacks) and the
/// routines waiting for a physics step; (3) pending starts and every Update; (4) delayed calls and routine
/// resumptions; (5) every LateUpdate; (6) render; (7) end-of-frame routines, the systems' end of frame,
/// deferred destroys and scene loads.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] static Engine? threadCurrent;
    static Engine? processCurrent;

    /// <summary>The engine of this thread, else the one of the process.</summary>
    public static Engine? current => threadCurrent ?? processCurrent;

    internal static Engine Require() => current ?? throw new InvalidOperationException("No engine is running");

    public IClock clock { get; }
    readonly List<IEngineSystem> systems = new();
    /// <summary>The systems in order as an array, made anew when one is added or removed (each phase loops over
    /// the array of its start, so a change during a phase counts from the next phase).</summary>
    IEngineSystem[] systemSnapshot = Array.Empty<IEngineSystem>();
    readonly List<Scene> loadedScenes = new();
    readonly Dictionary<Type, object> features = new();
    internal readonly Scene persistentScene;
    internal readonly Scene holdingScene;
    public Scene activeScene { get; private set; }
    Scene? creationOverride;
    internal Scene creationScene => creationOverride ?? activeScene;

    internal readonly RoutineScheduler routines;
    internal readonly InvokeScheduler invokes;

    readonly List<Component> frameComponents = new();
    Component[] frameSnapshot = Array.Empty<Component>();
    bool frameListDirty;
    readonly List<Component> startQueue = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double at)> timedDestroys = new();
    (string name, LoadSceneMode mode)? pendingLoad;

    double lastClock, startClock, accumulator;
    bool shutDown;
    public bool isShutDown => shutDown;

    /// <summary>True while the authoring tools edit without playing (set by the edit host). Then only components
    /// whose class carries <see cref="Editor.RunInEditModeAttribute"/> start and get frame calls, and no physics
    /// step runs.</summary>
    public bool inEditMode { get; set; }
    public int objectCount { get; private set; }

    /// <summary>When set, each frame's main-thread time is split into its parts (benchmarks).</summary>
    public FrameTimings? timings { get; set; }

    public Engine(IClock clock, bool makeCurrent = true)
    {
        this.clock = clock;
        Time.Reset();
        persistentScene = new Scene(this, "DontDestroyOnLoad", true);
        holdingScene = new Scene(this, "(templates)", false);
        activeScene = new Scene(this, "Main", true);
        loadedScenes.Add(activeScene);
        routines = new RoutineScheduler(this);
        invokes = new InvokeScheduler();
        lastClock = startClock = clock.now;
        if (makeCurrent) { processCurrent = this; threadCurrent = this; }
    }

    // ---- systems and features ----

    public void AddSystem(IEngineSystem s)
    {
        if (systems.Contains(s)) return;
        systems.Add(s);
        systems.Sort((a, b) => a.order.CompareTo(b.order));
        systemSnapshot = systems.ToArray();
    }

    public void RemoveSystem(IEngineSystem s)
    {
        if (systems.Remove(s)) systemSnapshot = systems.ToArray();
    }
    public T? GetSystem<T>() where T : class, IEngineSystem => systems.OfType<T>().FirstOrDefault();

    public T? GetFeature<T>() where T : class => features.TryGetValue(typeof(T), out var f) ? (T)f : null;

    public T GetOrAddFeature<T>(Func<Engine, T> create) where T : class
    {
        if (!features.TryGetValue(typeof(T), out var f)) features[typeof(T)] = f = create(this);
        return (T)f;
    }

    // ---- scenes ----

    public IEnumerable<Scene> LoadedScenes()
    {
        foreach (var s in loadedScenes) yield return s;
        yield return persistentScene;
    }

    internal IEnumerable<GameObject> RootsOfLoadedScenes()
    {
        foreach (var s in LoadedScenes())
            foreach (var r in s.roots.ToArray()) yield return r;
    }

    internal IEnumerable<GameObject> AllObjectsInLoadedScenes()
    {
        foreach (var r in RootsOfLoadedScenes())
            foreach (var go in r.transform.SubtreeObjects()) yield return go;
    }

    internal IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in AllObjectsInLoadedScenes())
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) yield return t;
        }
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.sceneRef == persistentScene) return;
        go.sceneRef?.roots.Remove(go);
        go.transform.SetSceneRecursive(persistentScene);
        persistentScene.roots.Add(go);
    }

    internal void RequestSceneLoad(string name, LoadSceneMode mode)
    {
        if (SceneManager.BuilderOf(name) is null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        pendingLoad = (name, mode);
    }

    /// <summary>Loads a scene now (hosts at start-up; in game code use <see cref="SceneManager.LoadScene"/>).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = SceneManager.BuilderOf(name);
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loadedScenes.ToArray()) UnloadScene(s);
        }
        var scene = new Scene(this, name, true);
        loadedScenes.Add(scene);
        activeScene = scene;
        if (build is null) Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
        else
        {
            try { build(); }
            catch (Exception e) { Log.Exception(e, $"building scene \"{name}\""); }
        }
        SceneManager.RaiseLoaded(scene, mode);
        return scene;
    }

    void UnloadScene(Scene s)
    {
        foreach (var root in s.roots.ToArray()) root.DestroyNow();
        s.isLoaded = false;
        loadedScenes.Remove(s);
        foreach (var sys in systems.ToArray()) Safe(() => sys.OnSceneUnloaded(s), "OnSceneUnloaded");
        foreach (var f in s.Features) if (f is IDisposable d) Safe(d.Dispose, "scene feature dispose");
    }

    /// <summary>Objects created inside the scope go to the template holding area: no callbacks, not found.</summary>
    internal IDisposable HoldingScope()
    {
        var prev = creationOverride;
        creationOverride = holdingScene;
        return new Scope(() => creationOverride = prev);
    }

    sealed class Scope : IDisposable
    {
        Action? end;
        public Scope(Action end) { this.end = end; }
        public void Dispose() { end?.Invoke(); end = null; }
    }

    /// <summary>Moves a tree built in the holding area into a live scene and runs its creation callbacks in tree order.</summary>
    internal void Activate(GameObject root, Transform? parent, Scene? scene = null, Action? beforeCallbacks = null)
    {
        var target = parent?.gameObject.sceneRef ?? scene ?? activeScene;
        holdingScene.roots.Remove(root);
        root.transform.SetSceneRecursive(target);
        if (parent is null) target.roots.Add(root);
        else root.transform.AttachUnder(parent);
        beforeCallbacks?.Invoke();
        var order = root.transform.SubtreeObjects().ToList();
        // set the flags first so that callbacks see the whole tree active, then run them in tree order
        var activated = new List<GameObject>();
        foreach (var go in order)
        {
            bool parentActive = go.transform.parent is null ? target.runsCallbacks : go.transform.parent.gameObject.activeInHierarchyField;
            go.activeInHierarchyField = parentActive && go.activeSelfField;
            if (go.activeInHierarchyField) activated.Add(go);
        }
        foreach (var go in activated)
            foreach (var c in go.components.ToArray())
                if (!c.destroyed && go.activeInHierarchyField && c.gameObject == go) c.RunAwakeAndEnable();
    }

    // ---- registries ----

    /// <summary>Live objects per name, so a search for a name no object has ends at once.</summary>
    readonly Dictionary<string, int> objectNames = new(StringComparer.Ordinal);

    internal void RegisterObject(GameObject go)
    {
        objectCount++;
        if (go.indexedIn is not null) return;
        go.indexedIn = this;
        CountName(go.name, 1);
    }

    internal void UnregisterObject(GameObject go)
    {
        objectCount--;
        if (go.indexedIn != this) return;
        go.indexedIn = null;
        CountName(go.name, -1);
    }

    internal void RenameObject(string oldName, string newName)
    {
        CountName(oldName, -1);
        CountName(newName, 1);
    }

    void CountName(string name, int delta)
    {
        objectNames.TryGetValue(name, out int n);
        n += delta;
        if (n > 0) objectNames[name] = n;
        else objectNames.Remove(name);
    }

    /// <summary>False when no live object of this engine has the name (true does not say one is found).</summary>
    internal bool MayHoldName(string name) => objectNames.ContainsKey(name);

    internal void RegisterComponent(Component c)
    {
        if (!c.flags.anyFrame) return;
        frameComponents.Add(c);
        frameListDirty = true;
    }

    internal void UnregisterComponent(Component c)
    {
        if (!c.flags.anyFrame) return;
        frameListDirty = true;
    }

    internal void QueueStart(Component c) => startQueue.Add(c);

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f && float.IsFinite(delay)) { timedDestroys.Add((obj, Time.timeAsDouble + delay)); return; }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    internal void StopRoutinesOf(GameObject go)
    {
        foreach (var c in go.components) if (!(c is Transform)) routines.StopAll(c);
    }

    internal void CancelAllInvokes(Component c) => invokes.Cancel(c, null);

    Component[] FrameComponents()
    {
        if (frameListDirty)
        {
            frameComponents.RemoveAll(c => c.destroyed);
            frameSnapshot = frameComponents.ToArray();
            frameListDirty = false;
        }
        return frameSnapshot;
    }

    // ---- the frame ----

    /// <summary>Runs one frame with the time read from the clock.</summary>
    public void Frame()
    {
        if (shutDown) return;
        var prevThread = threadCurrent;
        threadCurrent = this;
        try { RunFrame(); }
        finally { threadCurrent = prevThread; }
    }

    void RunFrame()
    {
        var t = timings;
        long frameStart = t is null ? 0 : Stopwatch.GetTimestamp();
        double now = clock.now;
        double real = Math.Max(0, now - lastClock);
        lastClock = now;
        Time.unscaledDelta = (float)real;
        Time.unscaledTimeD += real;
        Time.realtimeD = now - startClock;
        double scaled = Math.Min(real, Time.maximumDeltaTime) * Time.timeScale;
        Time.frameDelta = (float)scaled;
        Time.frameTime += scaled;
        Time.frameCount++;

        // 1. input
        foreach (var s in systemSnapshot) Safe(s.OnInputPoll, "OnInputPoll");

        // 2. physics steps
        float step = Time.fixedDeltaTime;
        if (step > 0f && Time.timeScale > 0f && !inEditMode)
        {
            accumulator += scaled;
            int guard = 0;
            while (accumulator >= step - 1e-9 && guard++ < 16)
            {
                accumulator -= step;
                FixedStep(step);
            }
            if (guard >= 16) accumulator = 0;
        }

        // 3. update
        long mark = t is null ? 0 : Stopwatch.GetTimestamp();
        RunStarts();
        foreach (var c in FrameComponents())
            if (c.flags.update && c.started && c.isActiveAndEnabled && (!inEditMode || c.flags.editMode)) c.RunUpdate();

        // 4. delayed calls and routines
        invokes.Run(Time.timeAsDouble);
        RunTimedDestroys();
        routines.ResumeFrame();

        // 5. late update
        foreach (var c in FrameComponents())
            if (c.flags.lateUpdate && c.started && c.isActiveAndEnabled && (!inEditMode || c.flags.editMode)) c.RunLateUpdate();
        if (t is not null) mark = t.Add(ref t.game, mark);

        // 6. render
        foreach (var s in systemSnapshot) Safe(s.OnRender, "OnRender");
        if (t is not null) mark = t.Add(ref t.drawing, mark);

        // 7. end of frame
        routines.ResumeEndOfFrame();
        if (t is not null) mark = t.Add(ref t.game, mark);
        foreach (var s in systemSnapshot) Safe(s.OnEndOfFrame, "OnEndOfFrame");
        ProcessDestroys();
        if (pendingLoad is { } load)
        {
            pendingLoad = null;
            LoadSceneNow(load.name, load.mode);
            ProcessDestroys();
        }
        if (t is not null) t.EndFrame(frameStart);
    }

    void FixedStep(float step)
    {
        Time.inFixedTimeStep = true;
        Time.fixedTimeD += step;
        try
        {
            var t = timings;
            long mark = t is null ? 0 : Stopwatch.GetTimestamp();
            RunStarts();
            foreach (var c in FrameComponents())
                if (c.flags.fixedUpdate && c.started && c.isActiveAndEnabled) c.RunFixedUpdate();
            if (t is not null) mark = t.Add(ref t.game, mark);
            foreach (var s in systemSnapshot)
            {
                try { s.OnFixedStep(step); }
                catch (Exception e) { Log.Exception(e, "OnFixedStep"); }
            }
            if (t is not null) mark = t.Add(ref t.physics, mark);
            routines.ResumeFixed();
            if (t is not null) t.Add(ref t.game, mark);
        }
        finally { Time.inFixedTimeStep = false; }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        List<Component>? held = null;
        // components queued while starting are started in the same pass
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.destroyed || c.started) continue;
            // while editing, unmarked components wait for play
            if (inEditMode && !c.flags.editMode) { (held ??= new List<Component>()).Add(c); continue; }
            if (!c.isActiveAndEnabled) { c.startQueued = false; continue; }
            c.startQueued = false;
            c.RunStart();
        }
        startQueue.Clear();
        if (held is not null) startQueue.AddRange(held);
    }

    void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        double t = Time.timeAsDouble;
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            if (timedDestroys[i].at > t) continue;
            ScheduleDestroy(timedDestroys[i].obj, 0);
            timedDestroys.RemoveAt(i--);
        }
    }

    void ProcessDestroys()
    {
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                o.destroyPending = false;
                if (!o.destroyed) Safe(o.DestroyNow, "Destroy");
            }
        }
    }

    // ---- application events ----

    IEnumerable<Component> AwokenComponents() =>
        AllObjectsInLoadedScenes().SelectMany(go => go.components.ToArray()).Where(c => c.awoken && !c.destroyed && c.flags.appEvents);

    public void RaiseApplicationPause(bool paused)
    {
        foreach (var c in AwokenComponents().ToList()) c.RunApplicationPause(paused);
    }

    /// <summary>Raises the quit callbacks and shuts the systems down. The engine runs no frame afterwards.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        var prevThread = threadCurrent;
        threadCurrent = this;
        try
        {
            foreach (var c in AwokenComponents().ToList()) c.RunApplicationQuit();
            foreach (var s in systems.ToArray()) Safe(s.OnShutdown, "OnShutdown");
            shutDown = true;
        }
        finally
        {
            threadCurrent = prevThread;
            if (processCurrent == this) processCurrent = null;
            if (threadCurrent == this) threadCurrent = null;
        }
    }

    static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
