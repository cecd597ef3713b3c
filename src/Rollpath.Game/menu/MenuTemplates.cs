/*
 * Builds the menu's whole object tree in code and hands the builders to the asset registry by
 * name. BuildUI makes the canvas, then its layers from back to front, and stores each control and
 * dialog in the UserInterface fields. The small helpers (Label, MakeButton, Dialog, TopLabel) give
 * the parts their size and place, and clicks are bound by method name. The static field building
 * holds the controller for the length of one BuildUI call, because CloseCross reads it instead of
 * taking a parameter. Touch handling is added last, when the tree is complete.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The menu's code templates: "UI", the overlay canvas (reference 1280 × 720) with the level strip, the top
/// menu, the in-level buttons and displays, every dialog, the share card and the black screen; and the start
/// scene's splash with the loader. Dialogs are laid out in design units at <see cref="dialogScale"/>.
/// </summary>
public static partial class MenuTemplates
{
    public const string uiPath = "UI";
    public const string shareCardPath = "ShareCard";
    public const float dialogScale = 0.6f;
    public static readonly Vector2 referenceResolution = new(1280, 720);

    /// <summary>
    /// Default text colour of Label; inkSoft is for Paragraph and darken for the full-screen
    /// closers.
    /// </summary>
    static readonly Color ink = new(0.043f, 0.141f, 0.278f, 1f);
    static readonly Color inkSoft = new(0.29f, 0.38f, 0.5f, 1f);
    static readonly Color darken = new(0.02f, 0.05f, 0.12f, 1f);

    /// <summary>
    /// Hands over the build methods, not finished objects, so it has to run before a template is
    /// requested by name.
    /// </summary>
    public static void RegisterAll()
    {
        Assets.RegisterTemplate(uiPath, BuildUI);
        Assets.RegisterTemplate(shareCardPath, BuildShareCard);
        ArenaTemplates.RegisterAll();
    }

    // ---- the canvas ----

    public static GameObject BuildUI()
    {
        var go = new GameObject("UI");
        var canvasRt = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 20;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution;
        // A match of 1 scales by height alone: a screen 1080 high gives 1080 / 720 = 1.5 whatever
        // its width, so wide screens gain room at the sides.
        scaler.matchWidthOrHeight = 1f;
        var ui = go.AddComponent<UserInterface>();
        // Must be set before the dialogs are built: a close cross made while this is null gets no
        // click listener.
        building = ui;
        ui.eventSystem = go.AddComponent<EventSystem>();

        // Sibling order is draw order, so the background comes first and each later child of the
        // canvas lies over the earlier ones.
        ui.background = UiBuild.Image("Background", canvasRt, "menu_a_background", Vector2.Zero, Vector2.Zero);
        UiBuild.Stretch(ui.background.rectTransform, Vector2.Zero, Vector2.Zero);
        var stripArea = RectTransform.Create("Strip Area", canvasRt);
        UiBuild.Stretch(stripArea, new Vector2(0, 0), new Vector2(0, -40));
        ui.scrollLevels = ScrollLevels.Build(stripArea);
        ui.topLine = UiBuild.Image("Top Line", canvasRt, "menu_a_topline", new Vector2(0, -60), new Vector2(0, 120), sliced: true);
        UiBuild.Stretch(ui.topLine.rectTransform, new Vector2(0, -120), Vector2.Zero);
        // Moving the lower anchor up to the top edge turns the stretched rectangle into a band 120
        // units high that still follows the canvas width.
        ui.topLine.rectTransform.anchorMin = new Vector2(0, 1);

        BuildTopMenu(ui, canvasRt);
        BuildInLevel(ui, canvasRt);

        // Fully transparent, yet still a raycast target, so once active it takes taps across the
        // whole screen. It is made before the in-level dialogs and therefore lies beneath them.
        ui.outsideCloserInGame = FullScreenButton("Outside Closer In Game", canvasRt, Utils.SetAlpha(darken, 0f));
        ui.outsideCloserInGame.gameObject.SetActive(false);
        var inLevelDialogs = Layer("In-level Dialogs", canvasRt);
        ui.dialogPause = BuildPause(ui, inLevelDialogs);
        ui.dialogNoLivesWildcard = BuildNoLivesWildcard(inLevelDialogs);
        ui.dialogNoLives = BuildNoLives(inLevelDialogs);
        ui.dialogFinish = BuildFinish(inLevelDialogs);

        // Sits between the in-level dialogs and the modal layer: while active it takes the touches
        // meant for what lies below, and modal dialogs stay usable above it.
        ui.dialogsTouchCatcher = UiBuild.Image("Dialogs Touch Catcher", canvasRt, null, Vector2.Zero, Vector2.Zero, Color.clear);
        UiBuild.Stretch(ui.dialogsTouchCatcher.rectTransform, Vector2.Zero, Vector2.Zero);
        ui.dialogsTouchCatcher.raycastTarget = true;
        ui.dialogsTouchCatcher.gameObject.SetActive(false);

        var modal = Layer("Modal Dialogs", canvasRt);
        // First child of the modal layer, so the dialogs added after it are drawn over the dimming
        // and receive their own taps; a tap beside them reaches this button.
        ui.outsideCloserDialogs = FullScreenButton("Outside Closer Dialogs", modal, Utils.SetAlpha(darken, 0.45f));
        ui.outsideCloserDialogs.onClick.AddPersistentListener(ui, nameof(UserInterface.OnButtonDialogsOutsideCloser));
        ui.outsideCloserDialogs.gameObject.SetActive(false);
        ui.dialogPlayPoints = BuildPlayPoints(modal);
        ui.dialogPlayRecord = BuildPlayRecord(modal);
        ui.dialogPlayWildcardActivate = BuildPlayWildcardActivate(modal);
        ui.dialogNoWildcards = BuildNotice(modal, "Dialog No Wildcards", "NO FREE-PLAY CARDS", "You have no free-play cards left.\nFinish levels with five points to win more.");
        ui.dialogGameAlreadyWildcard = BuildNotice(modal, "Dialog Game Already Wildcard", "ALREADY FREE", "This run is already played on a free-play card.");
        ui.dialogLevelNotLoaded = BuildNotice(modal, "Dialog Level Not Loaded", "LEVEL NOT AVAILABLE", "");
        ui.dialogLowLives = BuildLowLives(modal);
        ui.dialogHelp = BuildHelp(modal);
        ui.bubblePoints = BuildBubblePoints(modal);
        ui.dialogFinish5Points = BuildFinish5Points(modal);
        ui.dialogDataUpdated = BuildDataUpdated(modal);
        ui.dialogRateOurApp = BuildRateOurApp(modal);
        ui.dialogCrossPromo = BuildCrossPromo(modal);
        ui.dialogNotifications = DialogNotifications.Build(modal);
        ui.dialogConsent = BuildConsent(ui, modal);
        ui.dialogConsentError = BuildConsentError(modal);
        ui.dialogPrivacy = BuildPrivacy(modal);

        BuildFlows(ui, canvasRt);

        // Made after the dialogs and flows so that it covers them. It starts both disabled and at
        // alpha 0, so a fade to black has to enable it as well as raise the alpha.
        ui.blackScreen = UiBuild.Image("Black Screen", canvasRt, null, Vector2.Zero, Vector2.Zero, Color.black);
        UiBuild.Stretch(ui.blackScreen.rectTransform, Vector2.Zero, Vector2.Zero);
        ui.blackScreen.raycastTarget = true;
        ui.blackScreen.color = Utils.SetAlpha(Color.black, 0f);
        ui.blackScreen.enabled = false;
        // Comes after the black screen so that the indicator stays visible on top of it.
        ui.loadingImage = UiBuild.Image("Loading", canvasRt, "menu_a_loading", Vector2.Zero, new Vector2(96, 96));
        ui.loadingImage.gameObject.AddComponent<Spinner>();
        ui.loadingImage.gameObject.SetActive(false);
        // Runs once the children exist, because CatchTouches sees only graphics already in the
        // tree. The strip area is left out, so touches on the level strip do not call TouchCatch.
        for (int i = 0; i < canvasRt.transform.childCount; i++)
            if (canvasRt.transform.GetChild(i) is var child && child != stripArea.transform) CatchTouches(child, ui);
        // The controller is needed only during construction; clearing it keeps a later build from
        // binding to this canvas by accident.
        building = null;
        return go;
    }

    /// <summary>
    /// Every control and panel under <paramref name="root"/> holds the ball's touches while a finger rests on it,
    /// so a tap on a button in a level neither starts nor steers the run.
    /// </summary>
    static void CatchTouches(Transform root, UserInterface ui)
    {
        // Inactive objects are included because the closers, the touch catcher and the loading
        // image are already switched off at this point.
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // An object that has its own EventTrigger is left as it is. This also stops a second
            // listener pair when an object carries two graphics or the method runs again.
            if (!g.raycastTarget || g.GetComponent<EventTrigger>() is not null) continue;
            var trigger = g.gameObject.AddComponent<EventTrigger>();
            // Press passes true and release passes false, so the two listeners must stay a pair:
            // without the release the hold would not be lifted.
            trigger.For(EventTriggerType.PointerDown).callback.AddPersistentListener(ui, nameof(UserInterface.TouchCatch), true);
            trigger.For(EventTriggerType.PointerUp).callback.AddPersistentListener(ui, nameof(UserInterface.TouchCatch), false);
        }
    }

    static RectTransform Layer(string name, RectTransform parent)
    {
        var rt = RectTransform.Create(name, parent);
        UiBuild.Stretch(rt, Vector2.Zero, Vector2.Zero);
        return rt;
    }

    static Button FullScreenButton(string name, RectTransform parent, Color color)
    {
        var img = UiBuild.Image(name, parent, null, Vector2.Zero, Vector2.Zero, color);
        UiBuild.Stretch(img.rectTransform, Vector2.Zero, Vector2.Zero);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // No transition, so the button does not tint the image and the given colour and alpha stay
        // as set.
        b.transition = Transition.None;
        return b;
    }

    // ---- controls ----

    /// <summary>A button: a sliced face, an optional icon and label, a click bound to a method by name.</summary>
    static Button MakeButton(string name, RectTransform parent, string sprite, Vector2 position, Vector2 size,
        Component? target, string? method, string? label = null, string? icon = null, int fontSize = 44)
    {
        // The round sprite is drawn whole; the other faces are sliced, so their corners keep their
        // shape at different sizes.
        var face = UiBuild.Image(name, parent, sprite, position, size, sliced: sprite != "menu_a_round");
        face.raycastTarget = true;
        var button = face.gameObject.AddComponent<GenericButton>();
        button.targetGraphic = face;
        if (icon is not null)
        {
            // The icon takes 62% of the shorter side. With a label it moves to the left end: a 300
            // × 100 button gets a 62-unit icon at x = -150 + 55 = -95. Alone, it is centred.
            float s = MathF.Min(size.X, size.Y) * 0.62f;
            var iconPos = label is null ? Vector2.Zero : new Vector2(-size.X / 2 + size.Y * 0.55f, 0);
            UiBuild.Image("Icon", face.rectTransform, icon, iconPos, new Vector2(s, s));
        }
        if (label is not null)
        {
            // Makes room for the icon by shifting the label right by 0.3 of the height, 30 units
            // on a 100-high button; the extra 3 units raise the text a little.
            var offset = icon is null ? Vector2.Zero : new Vector2(size.Y * 0.3f, 0);
            var text = UiBuild.Label("Label", face.rectTransform, label, fontSize, offset + new Vector2(0, 3), size, bold: true);
            text.color = Color.white;
        }
        // Both target and method are needed for a binding; with either one null the button is
        // still built, only without a click listener.
        if (target is not null && method is not null) button.onClick.AddPersistentListener(target, method);
        return button;
    }

    static Button RoundButton(string name, RectTransform parent, Vector2 position, float size, string icon, Component? target, string? method)
    {
        var face = UiBuild.Image(name, parent, "menu_a_round", position, new Vector2(size, size));
        face.raycastTarget = true;
        var button = face.gameObject.AddComponent<GenericButton>();
        button.targetGraphic = face;
        UiBuild.Image("Icon", face.rectTransform, icon, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f));
        if (target is not null && method is not null) button.onClick.AddPersistentListener(target, method);
        return button;
    }

    static Text Label(string name, RectTransform parent, string text, int size, Vector2 position, float width = 800, bool bold = true, Color? color = null)
    {
        // The box height follows the font size, so a 50-point label gets 70 units; width limits
        // the box but does not turn on wrapping.
        var t = UiBuild.Label(name, parent, text, size, position, new Vector2(width, size * 1.4f), bold, TextAnchor.MiddleCenter, color ?? ink);
        return t;
    }

    static Text Paragraph(string name, RectTransform parent, string text, int size, Vector2 position, Vector2 box)
    {
        var t = UiBuild.Label(name, parent, text, size, position, box, false, TextAnchor.MiddleCenter, inkSoft);
        // Wrapping is what sets this apart from Label: long text breaks inside the box width.
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    /// <summary>The minutes-and-seconds text and the smaller hundredths right after it, the pair centred on the position.</summary>
    static void TimePair(RectTransform parent, string name, Vector2 position, int size, Color color, out Text minSec, out Text hundreds)
    {
        // The two boxes meet at 1.1 × size right of the position. For size 100 this box spans -310
        // to 110 and is right-aligned; the next is 150 wide around 185, so it starts at 110 and is
        // left-aligned. Change one offset or width and the digits drift apart.
        minSec = UiBuild.Label(name + " MinSec", parent, "00:00.", size, position + new Vector2(-size * 1.0f, 0), new Vector2(size * 4.2f, size * 1.4f),
            true, TextAnchor.MiddleRight, color);
        hundreds = UiBuild.Label(name + " Hundreds", parent, "00", (int)(size * 0.7f), position + new Vector2(size * 1.85f, -size * 0.1f),
            new Vector2(size * 1.5f, size * 1.2f), true, TextAnchor.MiddleLeft, color);
    }

    static Image?[] PointRow(RectTransform parent, Vector2 centre, float size, float gap)
    {
        // Offsets run from -2 to 2 steps around the centre: size 40 and gap 10 give -100, -50, 0,
        // 50 and 100. The stars start in the not-earned colour.
        var icons = new Image?[5];
        for (int i = 0; i < 5; i++)
            icons[i] = UiBuild.Image("Point " + (i + 1), parent, "icon_star", centre + new Vector2((i - 2) * (size + gap), 0), new Vector2(size, size),
                GenericDialog.pointNotEarned);
        return icons;
    }

    /// <summary>A dialog root: the panel, a group opacity of 0 (it starts hidden) and the dialog scale.</summary>
    static T Dialog<T>(string name, RectTransform parent, Vector2 size, Vector2? position = null) where T : GenericDialog
    {
        // The panel is a raycast target, so taps on its empty parts do not fall through to the
        // closer behind it. The dialog component goes on last, when the CanvasGroup already
        // exists. At scale 0.6 a panel 1000 units wide covers 600 canvas units.
        var panel = UiBuild.Image(name, parent, "menu_a_panel", position ?? Vector2.Zero, size, sliced: true);
        panel.raycastTarget = true;
        panel.transform.localScale = new Vector3(dialogScale);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        return panel.gameObject.AddComponent<T>();
    }

    static Text Title(GenericDialog d, string text, float fromTop = 90f) =>
        TopLabel(d, "Title", text, 64, fromTop);

    static Text TopLabel(GenericDialog d, string name, string text, int size, float fromTop)
    {
        // Leaves 40 units free on each side of the panel. The label is made at zero and anchored
        // to the top centre first, since fromTop is measured from that edge; a larger value puts
        // the text lower.
        var t = Label(name, d.rectTransform, text, size, Vector2.Zero, d.rectTransform.sizeDelta.X - 80);
        UiBuild.AnchorAt(t.rectTransform, new Vector2(0.5f, 1));
        t.rectTransform.anchoredPosition = new Vector2(0, -fromTop);
        return t;
    }

    static Button CloseCross(GenericDialog d)
    {
        // Places the cross 40 units in from the top right corner. On a 1000 × 700 panel that is
        // (460, 310), and its radius of 50 lets it stand 10 units over both edges.
        var size = d.rectTransform.sizeDelta;
        return RoundButton("Close", d.rectTransform, new Vector2(size.X / 2 - 40, size.Y / 2 - 40), 100, "menu_a_close",
            building, nameof(UserInterface.OnButtonDialogsOutsideCloser));
    }

    /// <summary>The controller whose canvas is being built; buttons bind their clicks to it.</summary>
    static UserInterface? building;
}

/// <summary>Turns the loading indicator on real time.</summary>
public class Spinner : Component
{
    /// <summary>
    /// One full turn per second; the negative sign makes it clockwise.
    /// </summary>
    public float degreesPerSecond = -360f;

    /// <summary>
    /// Unscaled time keeps it turning when game time is stopped. Each frame adds to the present
    /// rotation: 0.05 seconds turns it by -18 degrees.
    /// </summary>
    protected override void Update() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * Time.unscaledDeltaTime * MathF.PI / 180f);
}
