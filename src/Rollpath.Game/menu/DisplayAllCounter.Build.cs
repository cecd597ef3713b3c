/*
 * Builds the counters and the in-run displays in code. Each factory creates a root under the given
 * parent, adds images and labels, attaches the display component and hands it the references it
 * will drive. The three counters share BuildCounter and differ in icon and extras, while the
 * points and best-time displays share BuildBar. A counter takes its AnimationResourceFlow as an
 * argument, so the flow has to be built before the counters that use it; null is accepted.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

public abstract partial class DisplayAllCounter
{
    /// <summary>
    /// Size of the root and of the pill alike; the icon and label offsets in BuildCounter are laid
    /// out for it, so change them together.
    /// </summary>
    public static readonly Vector2 counterSize = new(190, 64);

    /// <summary>
    /// A counter anchored at the parent's top-left corner: a pill with its icon, its number and a button over
    /// the pill; icons of <paramref name="flow"/> land on the icon.
    /// </summary>
    protected static T BuildCounter<T>(string name, RectTransform parent, Vector2 anchoredPosition, string iconSprite,
        AnimationResourceFlow? flow) where T : DisplayAllCounter
    {
        var root = UiBuild.Rect(name, parent, anchoredPosition, counterSize, new Vector2(0, 1));
        root.gameObject.AddComponent<CanvasGroup>();
        var bg = UiBuild.Image("Background", root, "menu_b_counter", Vector2.Zero, counterSize, sliced: true);
        // The pill has to receive pointer hits, because the button sits on this same object.
        bg.raycastTarget = true;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // Measured from the pill's centre, the icon spans -91 to -33, which leaves 4 units to the
        // left edge at -95.
        var icon = UiBuild.Image("Icon", root, iconSprite, new Vector2(-62, 0), new Vector2(58, 58));
        var label = UiBuild.Label("Label", root, "0", 36, new Vector2(22, 1), new Vector2(120, 60), bold: true);
        // The fields are filled only after AddComponent returns, so code that T runs while being
        // added cannot rely on them yet.
        var c = root.gameObject.AddComponent<T>();
        c.button = button;
        c.background = bg;
        c.label = label;
        c.icon = icon;
        c.animationFlow = flow;
        return c;
    }
}

public partial class DisplayAllLives
{
    public static DisplayAllLives Build(RectTransform parent, Vector2 anchoredPosition, AnimationResourceFlow? flow)
    {
        var c = BuildCounter<DisplayAllLives>("DisplayAllLives", parent, anchoredPosition, "icon_sphere", flow);
        // Hangs below the pill: it spans -62 to -118 vertically, while the pill ends at -32. It
        // starts hidden and is kept in imageMinusOne for the display to show.
        var minus = UiBuild.Image("MinusOne", c.rectTransform, "menu_b_minus_one", new Vector2(-15, -90), new Vector2(80, 56));
        minus.gameObject.SetActive(false);
        c.imageMinusOne = minus;
        return c;
    }
}

public partial class DisplayAllPoints
{
    public static DisplayAllPoints Build(RectTransform parent, Vector2 anchoredPosition, AnimationResourceFlow? flow) =>
        BuildCounter<DisplayAllPoints>("DisplayAllPoints", parent, anchoredPosition, "icon_star", flow);
}

public partial class DisplayAllWildcards
{
    public static DisplayAllWildcards Build(RectTransform parent, Vector2 anchoredPosition, AnimationResourceFlow? flow) =>
        BuildCounter<DisplayAllWildcards>("DisplayAllWildcards", parent, anchoredPosition, "menu_b_wildcard", flow);
}

public partial class AnimationResourceFlow
{
    /// <summary>The flow object over the whole parent with <paramref name="poolSize"/> icons; put it above everything it flies over.</summary>
    public static AnimationResourceFlow Build(RectTransform parent, int poolSize = 10)
    {
        var root = RectTransform.Create("AnimationResourceFlow", parent);
        UiBuild.Stretch(root, Vector2.Zero, Vector2.Zero);
        var flow = root.gameObject.AddComponent<AnimationResourceFlow>();
        // The array is exactly as long as the pool, so poolSize is the number of icons that can be
        // in flight at once; 0 gives an empty pool.
        flow.animationImages = new Image?[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            var img = UiBuild.Image("Icon " + (i + 1), root, null, Vector2.Zero, new Vector2(80, 80));
            // The icons are created without a sprite, so sprites of differing shapes must fit the
            // square box undistorted.
            img.preserveAspect = true;
            img.gameObject.SetActive(false);
            flow.animationImages[i] = img;
        }
        return flow;
    }
}

public partial class DisplayGameTime
{
    /// <summary>The run time, anchored at the parent's top centre.</summary>
    public static DisplayGameTime Build(RectTransform parent, Vector2 anchoredPosition)
    {
        // the boxes hold the widest time ("59:59." and "99") beside the clock
        var root = UiBuild.Rect("DisplayGameTime", parent, anchoredPosition, new Vector2(300, 70), new Vector2(0.5f, 1));
        root.gameObject.AddComponent<CanvasGroup>();
        UiBuild.Image("Clock", root, "menu_b_clock", new Vector2(-124, 0), new Vector2(48, 48));
        var d = root.gameObject.AddComponent<DisplayGameTime>();
        // This box ends at 67 and the hundreds box begins there (95 - 28). Right and left
        // alignment make the two texts meet at that seam, so moving or resizing one means
        // adjusting the other.
        d.minsecText = UiBuild.Label("MinSec", root, "00:00.", 44, new Vector2(-18, 0), new Vector2(170, 64), bold: true, align: TextAnchor.MiddleRight);
        d.hundredsText = UiBuild.Label("Hundreds", root, "00", 30, new Vector2(95, -5), new Vector2(56, 50), bold: true, align: TextAnchor.MiddleLeft);
        return d;
    }
}

public partial class DisplayGamePoints
{
    /// <summary>Five point icons over a bar, anchored at the parent's top centre.</summary>
    public static DisplayGamePoints Build(RectTransform parent, Vector2 anchoredPosition)
    {
        var root = UiBuild.Rect("DisplayGamePoints", parent, anchoredPosition, new Vector2(300, 80), new Vector2(0.5f, 1));
        root.gameObject.AddComponent<CanvasGroup>();
        var d = root.gameObject.AddComponent<DisplayGamePoints>();
        (d.sliderBg, d.slider) = BuildBar(parent, "DisplayGamePoints Bar", anchoredPosition + new Vector2(0, -74));
        // Centres run -112, -56, 0, 56, 112; at 50 wide the icons stand 6 apart and stay within
        // the 300 wide root. The points array must already have room for five.
        for (int i = 0; i < 5; i++)
            d.points[i] = UiBuild.Image("Point " + (i + 1), root, "icon_star", new Vector2(-112 + 56 * i, 0), new Vector2(50, 50));
        return d;
    }

    /// <summary>A bar (background and a left-filled image) anchored at the parent's top centre.</summary>
    internal static (Image bg, Image fill) BuildBar(RectTransform parent, string name, Vector2 anchoredPosition)
    {
        // The background becomes a child of parent, not of the display's root, so the root's
        // CanvasGroup and active state do not reach the bar. The display gets both images back to
        // control them itself.
        var bg = UiBuild.Image(name + " Bg", parent, "menu_b_bar_bg", anchoredPosition, new Vector2(280, 24), sliced: true);
        // Gives the bar the same top-centre anchor as the display's root, so the callers' offset
        // of -74 places it that far below the display.
        UiBuild.AnchorAt(bg.rectTransform, new Vector2(0.5f, 1));
        // Leaves a rim of 4 at each end and 3 above and below inside the 280 by 24 background.
        var fill = UiBuild.Image(name, bg.rectTransform, "menu_b_bar", Vector2.Zero, new Vector2(272, 18));
        // The method and origin below take effect only with the Filled type, which lets the bar
        // grow from the left without stretching its sprite.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        return (bg, fill);
    }
}

public partial class DisplayGameBestTime
{
    /// <summary>The record to beat with its bar, anchored at the parent's top centre.</summary>
    public static DisplayGameBestTime Build(RectTransform parent, Vector2 anchoredPosition)
    {
        var root = UiBuild.Rect("DisplayGameBestTime", parent, anchoredPosition, new Vector2(300, 80), new Vector2(0.5f, 1));
        root.gameObject.AddComponent<CanvasGroup>();
        var d = root.gameObject.AddComponent<DisplayGameBestTime>();
        UiBuild.Image("Record", root, "menu_b_level_free", new Vector2(-124, 0), new Vector2(52, 52), sliced: false);
        // Created after the badge at the same position, so the smaller star is drawn on top of it.
        UiBuild.Image("RecordStar", root, "icon_star", new Vector2(-124, 0), new Vector2(34, 34));
        // The seam between the two time texts lies at 66 here: -14 + 80 on this side, 94 - 28 on
        // the other.
        d.minsecText = UiBuild.Label("MinSec", root, "00:00.", 40, new Vector2(-14, 0), new Vector2(160, 64), bold: true, align: TextAnchor.MiddleRight);
        d.hundredsText = UiBuild.Label("Hundreds", root, "00", 28, new Vector2(94, -5), new Vector2(56, 50), bold: true, align: TextAnchor.MiddleLeft);
        (d.sliderBg, d.slider) = DisplayGamePoints.BuildBar(parent, "DisplayGameBestTime Bar", anchoredPosition + new Vector2(0, -74));
        return d;
    }
}

public partial class DisplayWildcardGame
{
    /// <summary>The free-play badge, anchored at the parent's top centre.</summary>
    public static DisplayWildcardGame Build(RectTransform parent, Vector2 anchoredPosition)
    {
        var root = UiBuild.Rect("DisplayWildcardGame", parent, anchoredPosition, new Vector2(64, 80), new Vector2(0.5f, 1));
        var d = root.gameObject.AddComponent<DisplayWildcardGame>();
        d.image = UiBuild.Image("Image", root, "menu_b_wildcard", Vector2.Zero, new Vector2(64, 80));
        // Starts hidden; DialogPause.OnButtonPlayWildcard, for one, activates it when a running
        // level switches to a wildcard.
        root.gameObject.SetActive(false);
        return d;
    }
}
