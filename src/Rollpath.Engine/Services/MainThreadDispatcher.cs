using System.Collections.Concurrent;

namespace Rollpath.Engine;

/// <summary>
/// Brings work from other threads (web requests, platform services) onto the main thread, and runs short
/// real-time timers there. Everything it runs, it runs at one point of the frame: the input poll (frame step 1),
/// right after the input backends and before any physics step or Update. Posted callbacks run in the order they
/// were posted, then the timers that are due, in order of their due time. A callback posted while the queue is
/// being emptied runs in the next frame. After the engine shuts down nothing more runs and
/// <see cref="shutdownToken"/> is cancelled, which aborts the web requests still in flight.
///
/// Every engine gets one (registered for every host); find it with <see cref="current"/> on the main thread and
/// keep the instance to post from other threads.
/// </summary>
public sealed class MainThreadDispatcher : IEngineSystem
{
    public int order => -10;

    readonly ConcurrentQueue<Action> queue = new();
    readonly List<DispatcherTimer> timers = new();
    readonly CancellationTokenSource shutdown = new();
    volatile bool isShutDown;
    long timerSequence;

    /// <summary>The dispatcher of the running engine; null without one. Main thread only.</summary>
    public static MainThreadDispatcher? current => Engine.current?.GetSystem<MainThreadDispatcher>();

    /// <summary>Cancelled when the engine shuts down.</summary>
    public CancellationToken shutdownToken => shutdown.Token;

    public bool hasShutDown => isShutDown;

    /// <summary>Runs <paramref name="action"/> on the main thread at the next input poll. Any thread; dropped after shutdown.</summary>
    public void Post(Action action)
    {
        if (action is null || isShutDown) return;
        queue.Enqueue(action);
    }

    /// <summary>
    /// Runs <paramref name="action"/> at the first input poll at which <paramref name="realSeconds"/> of real
    /// time (unscaled, going on while the game is paused) have passed. Main thread only.
    /// </summary>
    public DispatcherTimer After(double realSeconds, Action action)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        var t = new DispatcherTimer(Time.realtimeSinceStartupAsDouble + realSeconds, timerSequence++, action);
        if (!isShutDown) timers.Add(t);
        else t.Cancel();
        return t;
    }

    void IEngineSystem.OnInputPoll() => RunPending();

    /// <summary>Empties the queue and runs the due timers (the engine calls it in its input poll).</summary>
    internal void RunPending()
    {
        if (isShutDown) return;
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++) Run(a, "posted callback");

        if (timers.Count == 0) return;
        double now = Time.realtimeSinceStartupAsDouble;
        var due = timers.Where(t => !t.cancelled && t.due <= now + 1e-9).OrderBy(t => t.due).ThenBy(t => t.sequence).ToList();
        timers.RemoveAll(t => t.cancelled || t.due <= now + 1e-9);
        foreach (var t in due)
        {
            if (t.cancelled) continue;
            t.Fire();
            Run(t.action, "timer");
        }
    }

    void IEngineSystem.OnShutdown()
    {
        isShutDown = true;
        shutdown.Cancel();
        while (queue.TryDequeue(out _)) { }
        foreach (var t in timers) t.Cancel();
        timers.Clear();
    }

    static void Run(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "MainThreadDispatcher " + what); }
    }

    // Every host gets a dispatcher with its engine.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => HostInitializers.Register(AddTo);

    static void AddTo(Engine engine)
    {
        if (engine.GetSystem<MainThreadDispatcher>() is null) engine.AddSystem(new MainThreadDispatcher());
    }
}

/// <summary>A pending timer of the <see cref="MainThreadDispatcher"/>.</summary>
public sealed class DispatcherTimer
{
    internal readonly double due;
    internal readonly long sequence;
    internal readonly Action action;
    internal bool cancelled;
    bool fired;

    internal DispatcherTimer(double due, long sequence, Action action)
    {
        this.due = due;
        this.sequence = sequence;
        this.action = action;
    }

    /// <summary>True until it has run or was cancelled.</summary>
    public bool isPending => !cancelled && !fired;

    public void Cancel() => cancelled = true;

    internal void Fire() => fired = true;
}
