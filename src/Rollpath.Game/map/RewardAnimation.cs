using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The animated view of a chest or gift box: "idle" (a slow bob), "open" (a shake, then the lid sprite opens)
/// and "open_idle" (the open box pulsing). Reports when an animation played once completes.
/// </summary>
public class RewardAnimation : Component
{
    public Image? image;
    public Sprite? closedSprite;
    public Sprite? openSprite;
    public float openSeconds = 0.7f;
    public string current = "";
    /// <summary>Called with the animation's name when one played once completes.</summary>
    public Action<string>? completed;

    Tween? running;

    /// <summary>Back to the closed look at rest.</summary>
    public void Prepare()
    {
        Stop();
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;
        if (image is not null && image.IsAlive() && closedSprite is not null) image.sprite = closedSprite;
    }

    public void Play(string name, bool loop)
    {
        Stop();
        current = name;
        var t = transform;
        switch (name)
        {
            case "open":
                running = Tweening.FromTo(0f, 1f, k =>
                {
                    float shake = MathF.Sin(k * 6f * MathF.PI) * (1f - k) * 12f;
                    t.localRotation = MathEx.Euler(0, 0, shake);
                    t.localScale = Vector3.One * (1f + 0.15f * MathF.Sin(k * MathF.PI));
                    if (k >= 0.6f && image is not null && image.IsAlive() && openSprite is not null) image.sprite = openSprite;
                }, openSeconds).SetTarget(this).SetUpdate(TimeBasis.Game);
                break;
            case "open_idle":
                if (image is not null && image.IsAlive() && openSprite is not null) image.sprite = openSprite;
                running = Tweening.FromTo(0f, 1f, k => t.localScale = Vector3.One * (1f + 0.05f * MathF.Sin(k * 2f * MathF.PI)), 1f)
                    .SetTarget(this).SetUpdate(TimeBasis.Game);
                break;
            default:
                if (image is not null && image.IsAlive() && closedSprite is not null) image.sprite = closedSprite;
                running = Tweening.FromTo(0f, 1f, k => t.localRotation = MathEx.Euler(0, 0, 3f * MathF.Sin(k * 2f * MathF.PI)), 1.6f)
                    .SetTarget(this).SetUpdate(TimeBasis.Game);
                break;
        }
        if (loop) running.SetLoops(-1, LoopType.Restart);
        else
        {
            var played = name;
            running.OnComplete(() =>
            {
                running = null;
                completed?.Invoke(played);
            });
        }
    }

    void Stop()
    {
        running?.Kill();
        running = null;
    }

    protected override void OnDestroy() => Stop();
}
