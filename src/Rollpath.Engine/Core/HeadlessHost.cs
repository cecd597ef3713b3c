namespace Rollpath.Engine;

/// <summary>Runs the engine without a window on a manual clock: tests and tools step frames explicitly.</summary>
public sealed class HeadlessHost : IDisposable
{
    public Engine engine { get; }
    public ManualClock clock { get; }

    HeadlessHost(Engine engine, ManualClock clock) { this.engine = engine; this.clock = clock; }

    public static HeadlessHost Create(Action<Engine>? configure = null)
    {
        var clock = new ManualClock();
        var engine = new Engine(clock);
        foreach (var init in HostInitializers.All()) init(engine);
        configure?.Invoke(engine);
        return new HeadlessHost(engine, clock);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> real seconds each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(dt);
            engine.Frame();
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int n = (int)Math.Ceiling(seconds / dt - 1e-6);
        Step(n, dt);
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, dt);
        }
        return condition();
    }

    public void Dispose() => engine.Shutdown();
}

/// <summary>
/// Engine set-up run by every host as it creates an engine: modules (physics, input, UI) register themselves
/// here so that a bare host already has them.
/// </summary>
public static class HostInitializers
{
    static readonly List<Action<Engine>> inits = new();

    public static void Register(Action<Engine> init) { lock (inits) if (!inits.Contains(init)) inits.Add(init); }

    internal static Action<Engine>[] All() { lock (inits) return inits.ToArray(); }
}
