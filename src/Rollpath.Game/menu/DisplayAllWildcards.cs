/*
 * Shows the economy's wildcard count and turns the number red when it runs low. The change event
 * only stores value; the next Update displays it through the base class and then picks the style
 * from displayedValue, so the colour matches the visible number.
 */
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The top menu's free-play cards.</summary>
public partial class DisplayAllWildcards : DisplayAllCounter
{
    public enum DisplayStyle { normal = 0, lowValue = 1 }

    public const int lowAmount = 3;

    public DisplayStyle currentDisplayStyle = DisplayStyle.normal;

    protected override int EconomyCount => Economy.wildcards;
    protected override Sprite? FlowSprite => MenuArt.IconWildcard(SpriteManager.GetInstance());
    protected override AudioClip? FlowClip => Audio.GetInstance()?.soundWildcard;
    protected override float FlowVolume => 1f;

    protected override void Start()
    {
        base.Start();
        Economy.WildcardsChangedEvent += OnWildcardsChanged;
    }

    /// <summary>
    /// Releases the static event's reference to this counter.
    /// </summary>
    protected override void OnDestroy() => Economy.WildcardsChangedEvent -= OnWildcardsChanged;

    protected override void Update()
    {
        base.Update();
        TryUpdateDisplayStyle();
    }

    public void OnWildcardsChanged(int deltaWildcards)
    {
        if (syncWithEconomy) value = Economy.wildcards;
    }

    public void TryUpdateDisplayStyle()
    {
        // The limit itself is normal: 2 cards are low, 3 are not.
        var style = displayedValue < lowAmount ? DisplayStyle.lowValue : DisplayStyle.normal;
        if (style == currentDisplayStyle) return;
        currentDisplayStyle = style;
        Paint(Color.white, style == DisplayStyle.lowValue ? colorLowValue : Color.white);
    }
}
