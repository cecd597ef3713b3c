using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Conventions shared by the element behaviours: a physics step shorter than 0.001 s counts as paused; an own
/// clock that reads 0 at its first counted step; and the rule that an action of duration d begun at t0 is over at
/// the first step where time − t0 − d ≥ −½ step (up to half a step early, never later than the step that reaches it).
/// </summary>
internal static class ElementTime
{
    /// <summary>An own clock before its first counted step.</summary>
    public const float Unset = -9999f;

    public static bool paused => Time.fixedDeltaTime < 0.001f;

    /// <summary>Game time as seen in the physics step.</summary>
    public static float now => Time.time;

    public static void Advance(ref float myTime)
    {
        float dt = Time.fixedDeltaTime;
        if (myTime == Unset) myTime = -dt;
        myTime += dt;
    }

    public static bool IsOver(float time, float startTime, float duration) =>
        time - startTime - duration >= -0.5f * Time.fixedDeltaTime;

    public static bool Alive(EngineObject? o) => o is not null && o.IsAlive();
}
