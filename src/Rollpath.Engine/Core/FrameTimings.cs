using System.Diagnostics;

namespace Rollpath.Engine;

/// <summary>
/// The main-thread time of the last frame split four ways: game code (component callbacks, delayed calls and
/// routines), physics (the systems' fixed step: world step and contact callbacks), drawing (the systems' render
/// phase, the swap included) and engine (the rest: input poll, UI layout, audio, destroys, scene loads).
/// Filled by <see cref="Engine"/> while set as its <see cref="Engine.timings"/>; milliseconds.
/// </summary>
public sealed class FrameTimings
{
    internal long game, physics, drawing;

    public double totalMs { get; private set; }
    public double gameMs { get; private set; }
    public double physicsMs { get; private set; }
    public double drawingMs { get; private set; }
    public double engineMs => Math.Max(0, totalMs - gameMs - physicsMs - drawingMs);

    /// <summary>Adds the time since <paramref name="since"/> to one part; answers now.</summary>
    internal long Add(ref long part, long since)
    {
        long now = Stopwatch.GetTimestamp();
        part += now - since;
        return now;
    }

    internal void EndFrame(long frameStart)
    {
        double toMs = 1000.0 / Stopwatch.Frequency;
        totalMs = (Stopwatch.GetTimestamp() - frameStart) * toMs;
        gameMs = game * toMs;
        physicsMs = physics * toMs;
        drawingMs = drawing * toMs;
        game = physics = drawing = 0;
    }
}
