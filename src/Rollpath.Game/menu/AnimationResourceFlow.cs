using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>Icons that fly one after another from a point of the screen to a counter, each with a landing sound.</summary>
public partial class AnimationResourceFlow : Component
{
    /// <summary>The pool of icon images; its length caps the icons of one flight.</summary>
    public Image?[] animationImages = Array.Empty<Image?>();
    [NonSerialized] public List<Tween>? animationTweens;
    public Ease animationEase = Ease.Linear;
    public float animationInitialDelay = 0.4f;
    public float animationMoveDuration = 0.2f;
    public float animationInterval = 0.07f;

    /// <summary>Flies <paramref name="count"/> icons (at most the pool); answers the seconds until the last lands.</summary>
    public float Show(Sprite? sprite, RectTransform from, RectTransform to, int count, float size, AudioClip? clip, float volumeScale)
    {
        count = Math.Min(count, animationImages.Length);
        if (count >= 1)
        {
            SetScreenAnimating(true);
            animationTweens ??= new List<Tween>();
        }
        float delay = animationInitialDelay;
        int lastIcon = -1;
        for (int i = 0; i < count; i++) if (animationImages[i] is { } im && im.IsAlive()) lastIcon = i;
        for (int i = 0; i < count; i++)
        {
            var img = animationImages[i];
            if (img is null || !img.IsAlive()) { delay += animationInterval; continue; }
            img.sprite = sprite;
            var rt = img.rectTransform;
            rt.position = from.position;
            rt.sizeDelta = new Vector2(size, 500);
            bool last = i == lastIcon;
            var target = to.position;
            var tween = Tweening.To(() => rt.position, v => rt.position = v, target, animationMoveDuration)
                .SetEase(animationEase).SetDelay(delay).SetTarget(img)
                .OnStart(() => img.gameObject.SetActive(true));
            tween.OnComplete(() =>
            {
                img.gameObject.SetActive(false);
                Audio.PlayShotSound(clip, volumeScale);
                if (last) Stop();
            });
            animationTweens!.Add(tween);
            delay += animationInterval;
        }
        // a pool without live icons flies nothing and leaves the screen's mark clear
        if (count >= 1 && lastIcon < 0) Stop();
        return animationInitialDelay + (count - 1) * animationInterval + animationMoveDuration;
    }

    static void SetScreenAnimating(bool state)
    {
        if (UserInterface.GetInstance() is { } ui) ui.isAnimating = state;
    }

    /// <summary>Ends every flight of this flow at once and clears the screen's animating mark.</summary>
    public void Stop()
    {
        if (animationTweens is not null)
        {
            foreach (var t in animationTweens) t.Kill();
            animationTweens.Clear();
        }
        foreach (var img in animationImages) img?.gameObject.SetActive(false);
        SetScreenAnimating(false);
    }
}
