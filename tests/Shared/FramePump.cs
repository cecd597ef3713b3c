using Rollpath.Engine;

namespace Rollpath.Tests.Shared;

/// <summary>Steps a headless engine while real work (a web request) finishes on other threads, bounded in time.</summary>
public static class FramePump
{
    /// <summary>Steps frames until the condition holds; false when it did not within <paramref name="limitSeconds"/> of wall time.</summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double limitSeconds = 10, float dt = 1f / 60f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (DateTime.UtcNow < deadline)
        {
            host.Step(1, dt);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Steps frames for about <paramref name="seconds"/> of wall time (to show that nothing more arrives).</summary>
    public static void StepFor(HeadlessHost host, double seconds, float dt = 1f / 60f)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            host.Step(1, dt);
            Thread.Sleep(2);
        }
    }
}
