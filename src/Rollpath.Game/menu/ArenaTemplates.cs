/*
 * Builds the strip's pages in code as trees of UI objects. RegisterAll registers the two builders
 * under the names ScrollLevels holds; each builder makes a root, adds the page component and fills
 * its fields with parts made through UiBuild. UiBuild's Image and Label rest on Rect, which picks
 * a child's anchor from its parent's pivot: parts of a page root are placed from its top-left
 * corner, with negative y going down, and parts of a slot from the slot's centre. The
 * cross-promotion page then re-anchors its parts with AnchorAt or Stretch.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The page templates of the level strip ("ArenaLevels", "ArenaCrossPromo") and the small UI builders the
/// strip, the counters, the displays and the notifications are made with.
/// </summary>
public static class ArenaTemplates
{
    public const string boldFontPath = "Fonts/DejaVuSans-Bold";

    public static readonly Vector2 pageSize = new(730, 470);
    /// <summary>
    /// Must fit the spacing of the slot centres: columns are 240 apart, which leaves a gap of 20,
    /// and the last column ends at 605 + 110 = 715 of the page's 730.
    /// </summary>
    public static readonly Vector2 slotSize = new(220, 180);
    /// <summary>Slot centres from the page's top-left corner.</summary>
    public static readonly Vector2[] slotCentres =
    {
        new(125, -165), new(365, -165), new(605, -165),
        new(125, -365), new(365, -365), new(605, -365),
    };
    /// <summary>
    /// Measured from the slot's centre. With a half height of 90, the 64-high title spans 23 to 87
    /// and so stays inside the tile.
    /// </summary>
    public static readonly Vector2 slotTitlePosition = new(0, 55);
    public static readonly Vector2 slotPointsPosition = new(0, -28);

    public static void RegisterAll()
    {
        // The builder itself is passed, not a finished page, so nothing is built at this point.
        Assets.RegisterTemplate(ScrollLevels.arenaLevelsTemplate, BuildArenaLevels);
        Assets.RegisterTemplate(ScrollLevels.arenaCrossPromoTemplate, BuildArenaCrossPromo);
    }

    // ---- pages ----

    public static GameObject BuildArenaLevels()
    {
        // The top-left pivot does more than place the page: Rect recognises it and anchors the
        // root's direct children at the same corner. Another pivot would shift all parts that rely
        // on that default.
        var root = UiBuild.Rect("ArenaLevels", null, Vector2.Zero, pageSize, new Vector2(0, 1), new Vector2(0, 1));
        var a = root.gameObject.AddComponent<ArenaLevel>();
        a.rectTransform = root;
        // 14 narrower than the page and centred, so the panel runs from 7 to 723 and neighbouring
        // pages show a gap.
        a.pageBg = UiBuild.Image("PageBg", root, "menu_b_page", TopLeft(pageSize.X / 2, -pageSize.Y / 2), pageSize - new Vector2(14, 0), sliced: true);
        a.titleBg = UiBuild.Image("TitleBg", root, "menu_b_title", TopLeft(245, -45), new Vector2(460, 66), sliced: true);
        a.titleLabel = UiBuild.Label("TitleLabel", root, "ARENA", 38, TopLeft(265, -43), new Vector2(400, 60), bold: true);
        a.titleEmblem = UiBuild.Image("TitleEmblem", root, "menu_b_emblem_1", TopLeft(50, -45), new Vector2(52, 52));

        a.centerBg = UiBuild.Image("CenterBg", root, "menu_b_center", TopLeft(605, -45), new Vector2(220, 66), sliced: true);
        a.centerUnlockedPoint = UiBuild.Image("CenterUnlockedPoint", root, "icon_star", TopLeft(552, -45), new Vector2(46, 46));
        a.centerUnlockedLabel = UiBuild.Label("CenterUnlockedLabel", root, "0", 38, TopLeft(652, -43), new Vector2(110, 60), bold: true, align: TextAnchor.MiddleLeft);
        a.centerLockedLock = UiBuild.Image("CenterLockedLock", root, "circle", TopLeft(550, -45), new Vector2(44, 44), new Color(0.5f, 0.5f, 0.5f, 1));
        a.centerLockedPoint = UiBuild.Image("CenterLockedPoint", root, "icon_star", TopLeft(600, -45), new Vector2(40, 40));
        a.centerLockedLabel = UiBuild.Label("CenterLockedLabel", root, "", 36, TopLeft(650, -43), new Vector2(100, 60), bold: true);
        // The locked set overlaps the unlocked one in the same centre area, so it starts switched
        // off.
        foreach (var g in new Component?[] { a.centerLockedLock, a.centerLockedPoint, a.centerLockedLabel }) g!.gameObject.SetActive(false);

        // Covers the whole page, slots included, and starts inactive so that it does not lie in
        // the way of the level buttons.
        var arenaButtonImage = UiBuild.Rect("ButtonArena", root, TopLeft(pageSize.X / 2, -pageSize.Y / 2), pageSize);
        arenaButtonImage.gameObject.AddComponent<InvisibleButton>();
        a.buttonArena = arenaButtonImage.gameObject.AddComponent<Button>();
        arenaButtonImage.gameObject.SetActive(false);

        for (int i = 0; i < Arena.slotsPerArena; i++)
        {
            // The slot keeps the default centre pivot, so its own children are placed from its
            // centre, unlike the slot itself.
            var slot = UiBuild.Rect("Slot " + (i + 1), root, TopLeft(slotCentres[i].X, slotCentres[i].Y), slotSize);
            a.levelsBg[i] = UiBuild.Image("Bg", slot, "menu_b_level", Vector2.Zero, slotSize, sliced: true);
            a.levelsPoints[i] = UiBuild.Image("Points", slot, "menu_b_points_0", slotPointsPosition, new Vector2(200, 124));
            a.levelsWildcards[i] = UiBuild.Image("Wildcard", slot, "menu_b_wildcard", new Vector2(0, -32), new Vector2(64, 80));
            a.levelsTitle[i] = UiBuild.Label("Title", slot, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 50, slotTitlePosition, new Vector2(200, 64), bold: true);
            // UiBuild.Image and Label switch raycasts off, so the slot's pictures take no taps;
            // this invisible rectangle of the slot's size takes them instead.
            var hit = UiBuild.Rect("Button", slot, Vector2.Zero, slotSize);
            hit.gameObject.AddComponent<InvisibleButton>();
            var button = hit.gameObject.AddComponent<Button>();
            button.transition = Transition.None;
            // ButtonLevel's Awake looks for a Button on its own object and attaches the tap
            // handler to it, so the Button is added first.
            var bl = hit.gameObject.AddComponent<ButtonLevel>();
            bl.button = button;
            bl.rectTransform = hit;
            a.levelsButton[i] = bl;
            // Points and wildcard share the space below the title; both start hidden until the
            // page's state is known.
            a.levelsPoints[i]!.gameObject.SetActive(false);
            a.levelsWildcards[i]!.gameObject.SetActive(false);
        }
        return root.gameObject;
    }

    public static GameObject BuildArenaCrossPromo()
    {
        // The root has the top-left pivot too, so a centred part needs AnchorAt after it is made.
        var root = UiBuild.Rect("ArenaCrossPromo", null, Vector2.Zero, new Vector2(1143, pageSize.Y), new Vector2(0, 1), new Vector2(0, 1));
        var a = root.gameObject.AddComponent<ArenaCrossPromo>();
        a.rectTransform = root;
        // Made with no size because Stretch sets it: 40 in from each side of 1143 leaves 1063, at
        // the page's full height.
        a.gradient = UiBuild.Image("Gradient", root, "menu_b_promo_bg", Vector2.Zero, Vector2.Zero);
        UiBuild.Stretch(a.gradient.rectTransform, new Vector2(40, 0), new Vector2(-40, 0));
        a.titleLabel = UiBuild.Label("TitleLabel", root, "MORE GAMES", 42, new Vector2(0, -45), new Vector2(800, 70), bold: true);
        UiBuild.AnchorAt(a.titleLabel.rectTransform, new Vector2(0.5f, 1f));
        a.logo = UiBuild.Image("Logo", root, "menu_b_promo_logo", new Vector2(0, 40), new Vector2(200, 200));
        UiBuild.AnchorAt(a.logo.rectTransform, new Vector2(0.5f, 0.5f));
        a.logoTitle = UiBuild.Image("LogoTitle", root, "menu_b_promo_title", new Vector2(0, -95), new Vector2(420, 70));
        UiBuild.AnchorAt(a.logoTitle.rectTransform, new Vector2(0.5f, 0.5f));
        // Once anchored at the bottom centre, the button spans 20 to 100 above the page's lower
        // edge.
        var go = UiBuild.Image("GoButton", root, "button", new Vector2(0, 60), new Vector2(300, 80), new Color(0.32f, 0.78f, 0.45f, 1), sliced: true);
        UiBuild.AnchorAt(go.rectTransform, new Vector2(0.5f, 0f));
        a.goButton = go.gameObject.AddComponent<Button>();
        a.goButton.targetGraphic = go;
        a.goButton.onClick.AddPersistentListener(a, nameof(ArenaCrossPromo.OnGo));
        // The button's width of 300 is only a start: UpdateAspect sets it to the label's preferred
        // width plus goButtonPadding, so a label 170 wide gives 300.
        a.goLabel = UiBuild.Label("GoLabel", go.rectTransform, RemoteVariables.default_crossPromoButtonLabel, 34, new Vector2(0, 3), new Vector2(600, 70), bold: true);
        // Fully transparent and placed over the last 40 units at the right edge, so it comes into
        // view only when the page's far end does.
        var marker = UiBuild.Image("FullyVisibleMarker", root, null, new Vector2(-20, 0), new Vector2(40, 40), new Color(0, 0, 0, 0));
        marker.raycastTarget = false;
        UiBuild.AnchorAt(marker.rectTransform, new Vector2(1f, 0.5f));
        a.fullyVisibleMarker = marker;
        return root.gameObject;
    }

    /// <summary>An anchored position from the page's top-left corner (children are anchored there).</summary>
    static Vector2 TopLeft(float x, float y) => new(x, y);
}

/// <summary>Small helpers that make UI objects for the menu's builders.</summary>
public static class UiBuild
{
    /// <summary>
    /// Shared by all bold labels; replaced by BoldFont when it is missing or no longer alive.
    /// </summary>
    static Font? bold;

    public static Font? BoldFont()
    {
        // The reference can outlive the engine object, so IsAlive is checked as well as null
        // before the cached font is reused.
        if (bold is not null && bold.IsAlive()) return bold;
        // When the bold font is not among the assets, the default font is used and cached in its
        // place.
        bold = Assets.Exists<Font>(ArenaTemplates.boldFontPath) ? Assets.Load<Font>(ArenaTemplates.boldFontPath) : Font.GetDefault();
        return bold;
    }

    /// <summary>A rectangle; children of a page are anchored at its top-left corner, others at the parent's centre.</summary>
    public static RectTransform Rect(string name, RectTransform? parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        // An explicit anchor wins. Otherwise a parent with pivot (0, 1) gives top-left and
        // anything else, including no parent, gives the centre.
        var an = anchor ?? (parent is not null && parent.pivot == new Vector2(0, 1) ? new Vector2(0, 1) : new Vector2(0.5f, 0.5f));
        rt.anchorMin = an;
        // Both anchors are the same point, so sizeDelta is the real size and does not change with
        // the parent's.
        rt.anchorMax = an;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        // Set after anchors and pivot, since the position is measured between them.
        rt.anchoredPosition = position;
        return rt;
    }

    public static void AnchorAt(RectTransform rt, Vector2 anchor)
    {
        // Keeps the numbers, not the place on screen: a logo made at (0, 40) from the top-left
        // corner ends up 40 above the page's centre when anchored there.
        var pos = rt.anchoredPosition;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = pos;
    }

    public static void Stretch(RectTransform rt, Vector2 offsetMin, Vector2 offsetMax)
    {
        // The offsets are measured from the anchors, so these are set first. Offsets replace any
        // earlier size and position; an inset from the right or top needs a negative offsetMax.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
    }

    public static Image Image(string name, RectTransform parent, string? sprite, Vector2 position, Vector2 size, Color? color = null, bool sliced = false)
    {
        var rt = Rect(name, parent, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        // A null name leaves the image without a sprite, as the promotion's marker needs.
        if (sprite is not null) img.sprite = MenuArt.Load(sprite);
        img.color = color ?? Color.white;
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(string name, RectTransform parent, string text, int fontSize, Vector2 position, Vector2 size,
        bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Rect(name, parent, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        // The parameter hides the cached field of the same name here, so the font is fetched
        // through BoldFont.
        t.font = bold ? BoldFont() : Font.GetDefault();
        t.fontSize = fontSize;
        t.alignment = align;
        // Text wider than its rectangle runs past the edges instead of wrapping, so the size
        // mainly sets where the text is aligned.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.text = text;
        t.color = color ?? Color.white;
        t.raycastTarget = false;
        return t;
    }
}
