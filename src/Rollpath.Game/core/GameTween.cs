using System.Collections;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Small eased animations as routines on game time: one update per frame from the next frame on,
/// the last with the end value, then the completion.</summary>
internal static class GameTween
{
    public static float Linear(float f) => f;
    public static float OutQuad(float f) => 1f - (1f - f) * (1f - f);
    public static float OutCubic(float f) => 1f - (1f - f) * (1f - f) * (1f - f);

    public static IEnumerator Run(float duration, Func<float, float> ease, Action<float> update, Action? complete = null)
    {
        float t = 0f;
        while (true)
        {
            yield return null;
            t += Time.deltaTime;
            float f = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            update(ease(f));
            if (f >= 1f) break;
        }
        complete?.Invoke();
    }
}
