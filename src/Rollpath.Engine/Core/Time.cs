namespace Rollpath.Engine;

/// <summary>Source of real time in seconds. Hosts inject one; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double now { get; }
}

public sealed class ManualClock : IClock
{
    public double now { get; set; }
    public void Advance(double seconds) => now += Math.Max(0, seconds);
}

public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    public double now => sw.Elapsed.TotalSeconds;
}

/// <summary>
/// The three kinds of time. Game time (<see cref="time"/>, <see cref="deltaTime"/>) is scaled by
/// <see cref="timeScale"/> and advances in frames of at most <see cref="maximumDeltaTime"/>; real time
/// (<see cref="unscaledTime"/>, <see cref="realtimeSinceStartup"/>) is not. Inside a physics step
/// <see cref="deltaTime"/> is the fixed step and <see cref="time"/> the fixed time.
/// </summary>
public static class Time
{
    internal static double frameTime, fixedTimeD, unscaledTimeD, realtimeD;
    internal static float frameDelta, unscaledDelta;
    static float scale = 1f, fixedStep = 0.02f;

    public static float time => inFixedTimeStep ? (float)fixedTimeD : (float)frameTime;
    public static double timeAsDouble => inFixedTimeStep ? fixedTimeD : frameTime;
    public static float deltaTime => inFixedTimeStep ? fixedStep : frameDelta;
    public static float unscaledTime => (float)unscaledTimeD;
    public static float unscaledDeltaTime => unscaledDelta;
    public static float realtimeSinceStartup => (float)realtimeD;
    public static double realtimeSinceStartupAsDouble => realtimeD;
    public static float fixedTime => (float)fixedTimeD;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }
    public static float maximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Global time scale; 0 stops game time and physics steps. Negative values are taken as 0.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>The physics step in game seconds; 0 runs no step.</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set => fixedStep = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    internal static void Reset()
    {
        frameTime = fixedTimeD = unscaledTimeD = realtimeD = 0;
        frameDelta = unscaledDelta = 0;
        scale = 1f; fixedStep = 0.02f;
        frameCount = 0; inFixedTimeStep = false; maximumDeltaTime = 0.1f;
    }
}
