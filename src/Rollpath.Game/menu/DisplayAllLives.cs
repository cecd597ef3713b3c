/*
 * Keeps a lives counter in step with the economy through two stages: the lives event only writes
 * value, and the next Update shows it. The base Update compares value with displayedValue and
 * calls OnValueShown before storing the new number, which is where a loss of one starts the
 * falling image. The style check runs after that in the same frame, so colours are judged by the
 * number on screen, including the steps of an animated add.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The top menu's lives counter: follows the economy's lives, shows a falling minus one on a spent life.</summary>
public partial class DisplayAllLives : DisplayAllCounter
{
    public enum DisplayStyle { normal = 0, wildcard = 1, lowValue = 2 }

    /// <summary>
    /// The path is straight down: x stays at -15 while y drops by 150.
    /// </summary>
    static readonly Vector2 minusOneFrom = new(-15, -90), minusOneTo = new(-15, -240);

    /// <summary>Left as the screen sets it.</summary>
    public Image? infinity;
    public Image? imageMinusOne;
    public DisplayStyle currentDisplayStyle = DisplayStyle.normal;
    [NonSerialized] public Sequence? sequenceMinusOne;

    protected override int EconomyCount => Economy.lives;
    protected override Sprite? FlowSprite => MenuArt.IconLife(SpriteManager.GetInstance());
    protected override AudioClip? FlowClip => Audio.GetInstance()?.soundLife;
    protected override float FlowVolume => 0.5f;
    /// <summary>
    /// Makes AddAnimated end its sequence by raising DialogFinishedUpdatingEvent.
    /// </summary>
    protected override bool RaisesFinishedUpdating => true;

    protected override void Start()
    {
        base.Start();
        // Subscribing comes after the base has set displayedValue to value, so the starting number
        // is never taken for a lost life.
        Economy.LivesChangedEvent += OnLivesChanged;
    }

    /// <summary>
    /// The event is static and would otherwise keep this counter referenced, and called, after its
    /// destruction.
    /// </summary>
    protected override void OnDestroy() => Economy.LivesChangedEvent -= OnLivesChanged;

    protected override void Update()
    {
        base.Update();
        TryUpdateDisplayStyle();
    }

    public void OnLivesChanged(int deltaLives)
    {
        // Takes the total rather than adding the delta, so the count cannot drift. With syncing
        // off, an animated add keeps sole control of value.
        if (syncWithEconomy) value = Economy.lives;
    }

    protected override void OnValueShown(int previous, int next)
    {
        // Only an exact drop of one counts: 5 to 4 shows the image, while 5 to 3 within one frame,
        // or a gain, does not.
        if (previous == next + 1) ShowMinusOne();
    }

    public void TryUpdateDisplayStyle()
    {
        // Wildcard mode wins over the count. Otherwise a count equal to lowLivesAmount is already
        // low, as normal needs more than that.
        DisplayStyle style = Game.currentGameMode == GameMode.NormalWildcard ? DisplayStyle.wildcard
            : displayedValue > EconomySettings.lowLivesAmount ? DisplayStyle.normal
            : DisplayStyle.lowValue;
        // Colours are written only on a change, so a counter that begins as normal keeps the
        // screen's own colours until then.
        if (style == currentDisplayStyle) return;
        currentDisplayStyle = style;
        switch (style)
        {
            case DisplayStyle.normal: Paint(Color.white, Color.white); break;
            case DisplayStyle.wildcard: Paint(Globals.colorWildcard, colorWildcardLabel); break;
            case DisplayStyle.lowValue: Paint(Color.white, colorLowValue); break;
        }
    }

    /// <summary>
    /// With both flags set this matches what AddAnimated returns for icons that fly. With the
    /// default timings, 5 lives take 0.07 * 5 - 0.07 = 0.28 s, plus 0.4 and 0.2, or 0.88 s.
    /// </summary>
    public float GetAddAnimationDuration(int howMany, bool includeInitialDelay, bool includeMoveDuration)
    {
        float d = CountUpDuration(howMany);
        if (includeInitialDelay) d += animationInitialDelay;
        if (includeMoveDuration) d += animationMoveDuration;
        return d;
    }

    public void ShowMinusOne()
    {
        // Two sequences must not move and fade the same image, so a second loss restarts the fall
        // from the top.
        sequenceMinusOne?.Kill();
        if (imageMinusOne is null) return;
        var img = imageMinusOne;
        var rt = img.rectTransform;
        rt.anchoredPosition = minusOneFrom;
        rt.localScale = Vector3.Zero;
        img.color = img.color.WithAlpha(0.7f);
        img.gameObject.SetActive(true);
        var seq = Tweening.Sequence().SetTarget(img);
        seq.Append(Tweening.To(() => rt.localScale, v => rt.localScale = v, Vector3.One, 0.05f).SetEase(Ease.OutQuad));
        seq.Append(Tweening.FromTo(0f, 1f, UpdateMinusOne, 0.6f).SetEase(Ease.Linear));
        seq.AppendCallback(() => img.gameObject.SetActive(false));
        sequenceMinusOne = seq;
        seq.Play();
    }

    /// <summary>
    /// Falls and fades together: t = 0.5 gives y = -165 and opacity 0.5. The first call lifts the
    /// opacity from the pop-in's 0.7 to about 1.
    /// </summary>
    void UpdateMinusOne(float t)
    {
        if (imageMinusOne is null) return;
        imageMinusOne.rectTransform.anchoredPosition = Vector2.Lerp(minusOneFrom, minusOneTo, t);
        imageMinusOne.color = imageMinusOne.color.WithAlpha(1f - t);
    }

    public void StopMinusOne()
    {
        sequenceMinusOne?.Kill();
        sequenceMinusOne = null;
        // The sequence hides the image only in its last step, so stopping it midway has to do that
        // here.
        imageMinusOne?.gameObject.SetActive(false);
    }
}
