using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// What the top menu's three counters share: a number that follows the economy while told to, a pulse of the
/// label on every change, and an animated add with icons flying in from a point of the screen.
/// </summary>
public abstract partial class DisplayAllCounter : GenericDialog
{
    public Button? button;
    public Image? background;
    public Text? label;
    /// <summary>Where flying icons land.</summary>
    public Image? icon;
    public int value = 888;
    public int displayedValue = -1;
    public bool syncWithEconomy = true;
    public AnimationResourceFlow? animationFlow;
    public Ease animationEase = Ease.Linear;
    public float animationInitialDelay = 0.4f;
    public float animationMoveDuration = 0.2f;
    public float animationInterval = 0.07f;
    public float animationValueDuration = 0.25f;
    [NonSerialized] public Sequence? sequenceAdd;

    public static readonly Color colorLowValue = new(1f, 0.2784314f, 0.2784314f, 1f);
    public static readonly Color colorWildcardLabel = new(0.3764706f, 0.8156863f, 0.49019608f, 1f);

    /// <summary>The economy's count this counter shows.</summary>
    protected abstract int EconomyCount { get; }
    protected abstract Sprite? FlowSprite { get; }
    protected abstract AudioClip? FlowClip { get; }
    protected abstract float FlowVolume { get; }
    protected virtual bool RaisesFinishedUpdating => false;

    protected override void Start()
    {
        base.Start();
        if (syncWithEconomy && Economy.hasInstance) value = EconomyCount;
        displayedValue = value;
        ShowNumber(displayedValue);
    }

    protected override void Update() => TryUpdateDisplayValue();

    void ShowNumber(int n)
    {
        if (label is not null) label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Colours the counter's background and number, for a display style.</summary>
    protected void Paint(Color backgroundColor, Color labelColor)
    {
        if (background is not null) background.color = backgroundColor;
        if (label is not null) label.color = labelColor;
    }

    public void SetSyncWithEconomy(bool state)
    {
        syncWithEconomy = state;
        if (state) value = EconomyCount;
    }

    public void SyncWithEconomyOnce() => value = EconomyCount;

    public void Add(int howMany) => value += howMany;

    public void UpdateValue(float newValue)
    {
        value = (int)MathF.Round(newValue, MidpointRounding.ToEven);
        TryUpdateDisplayValue();
    }

    public void TryUpdateDisplayValue()
    {
        if (displayedValue == value) return;
        OnValueShown(displayedValue, value);
        displayedValue = value;
        ShowNumber(displayedValue);
        if (label is not null) DoAnimationPulseScale(label, 1.5f, 1f, animationValueDuration);
    }

    /// <summary>Called just before a new value is shown.</summary>
    protected virtual void OnValueShown(int previous, int next) { }

    /// <summary>The time the count-up of a gain takes: more than ten is counted in the time of ten.</summary>
    protected float CountUpDuration(int howMany)
    {
        int n = Math.Clamp(howMany, 0, 10);
        return animationInterval * n - animationInterval;
    }

    /// <summary>
    /// Adds <paramref name="howMany"/> with icons flying from <paramref name="from"/> (none: no icons and no wait)
    /// and the label counting up; answers the seconds until the number is complete.
    /// </summary>
    public float AddAnimated(int howMany, RectTransform? from, float flowSize, bool syncAfter)
    {
        bool flies = from is not null;
        if (flies && animationFlow is not null && icon is not null)
        {
            animationFlow.animationEase = animationEase;
            animationFlow.animationInitialDelay = animationInitialDelay;
            animationFlow.animationMoveDuration = animationMoveDuration;
            animationFlow.animationInterval = animationInterval;
            animationFlow.Show(FlowSprite, from!, icon.rectTransform, howMany, flowSize,
                Audio.GetInstance() is not null ? FlowClip : null, FlowVolume);
        }

        float countUp = CountUpDuration(howMany);
        var seq = Tweening.Sequence().SetTarget(this);
        if (flies && animationInitialDelay + animationMoveDuration > 0) seq.AppendInterval(animationInitialDelay + animationMoveDuration);
        int start = value;
        seq.Append(Tweening.To(() => 0f, t => UpdateValue(start + t * howMany), 1f, Math.Max(0f, countUp)).SetEase(Tweening.defaultEase));
        seq.AppendCallback(() => UpdateValue(start + howMany));
        if (syncAfter)
        {
            seq.AppendInterval(0.05f);
            seq.AppendCallback(() => UserInterface.GetInstance()?.SyncDisplays(true));
        }
        if (RaisesFinishedUpdating) seq.AppendCallback(FireDialogFinishedUpdatingEvent);
        sequenceAdd = seq;
        seq.Play();
        return countUp + (flies ? animationInitialDelay + animationMoveDuration : 0f);
    }
}
