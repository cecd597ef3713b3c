/*
 * Creates the parts of the interface that lie outside the dialogs and stores them in the
 * UserInterface's fields: the top menu, the in-level controls and the layer for flying icons.
 * Elements are mostly made at a neutral position and then tied to a screen edge with At.
 * BuildTopMenu has to run before BuildFlows, which attaches an animation to the counters the
 * former created. BuildShareCard stands apart: it makes its own root with a camera and canvas and
 * returns it to the caller.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

// The top menu, the in-level controls and displays, the flying icons and the share card.
public static partial class MenuTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at the top, so the negative y offsets used
    /// with them lead down into the screen.
    /// </summary>
    static readonly Vector2 topLeft = new(0, 1), topRight = new(1, 1), topCentre = new(0.5f, 1);

    /// <summary>
    /// Giving both anchors the same point keeps the element's size fixed instead of stretching it
    /// with the parent. The position comes last because it is measured from that point.
    /// </summary>
    static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        return rt;
    }

    static void BuildTopMenu(UserInterface ui, RectTransform canvas)
    {
        ui.buttonSound = TopButton("Button Sound", canvas, -80, "menu_a_sound_on", ui, nameof(UserInterface.OnButtonSound));
        ui.buttonMusic = TopButton("Button Music", canvas, 0, "menu_a_music_on", ui, nameof(UserInterface.OnButtonMusic));
        ui.buttonHelp = TopButton("Button Help", canvas, 80, "menu_a_help", ui, nameof(UserInterface.OnButtonHelp));

        ui.displayAllPoints = DisplayAllPoints.Build(canvas, UserInterface.pointsDisplayInMenu, null);
        // The counters' buttons are made inside their Build methods, so the null-forgiving mark
        // relies on Build having set button; otherwise this line throws.
        ui.displayAllPoints.button!.onClick.AddPersistentListener(ui, nameof(UserInterface.OnDisplayPoints));
        ui.displayAllLives = DisplayAllLives.Build(canvas, Vector2.Zero, null);
        At(ui.displayAllLives.rectTransform, topRight, new Vector2(-430, -80));
        ui.displayAllLives.button!.onClick.AddPersistentListener(ui, nameof(UserInterface.OnDisplayLives));
        ui.displayAllWildcards = DisplayAllWildcards.Build(canvas, Vector2.Zero, null);
        At(ui.displayAllWildcards.rectTransform, topRight, new Vector2(-220, -80));
        ui.buttonNotifications = ButtonNotifications.Build(canvas, new Vector2(42, -80));
        ui.buttonNotifications.transform.localScale = new Vector3(0.72f);
    }

    /// <summary>
    /// The three buttons stand 80 apart and are 64 wide, leaving 16 between them. Each gets a
    /// CanvasGroup so that it can be faded as a whole.
    /// </summary>
    static Button TopButton(string name, RectTransform canvas, float x, string icon, UserInterface ui, string method)
    {
        var b = RoundButton(name, canvas, Vector2.Zero, 64, icon, ui, method);
        At(b.rectTransform, topCentre, new Vector2(x, -80));
        b.gameObject.AddComponent<CanvasGroup>();
        return b;
    }

    static void BuildInLevel(UserInterface ui, RectTransform canvas)
    {
        ui.buttonPause = RoundButton("Button Pause", canvas, Vector2.Zero, 72, "menu_a_pause", ui, nameof(UserInterface.OnButtonPause));
        At(ui.buttonPause.rectTransform, topLeft, new Vector2(54, -80));
        // In-level buttons start inactive, so the menu opens without them; whoever starts a level
        // has to activate their game objects.
        ui.buttonPause.gameObject.SetActive(false);
        ui.buttonReset = RoundButton("Button Reset", canvas, Vector2.Zero, 72, "menu_a_reset", ui, nameof(UserInterface.OnButtonReset));
        At(ui.buttonReset.rectTransform, topLeft, new Vector2(136, -80));
        ui.buttonReset.gameObject.SetActive(false);
        ui.buttonMenu = RoundButton("Button Menu", canvas, Vector2.Zero, 72, "menu_a_home", ui, nameof(UserInterface.OnButtonMenu));
        At(ui.buttonMenu.rectTransform, topRight, new Vector2(-54, -80));
        ui.buttonMenu.gameObject.SetActive(false);

        ui.displayGameTime = DisplayGameTime.Build(canvas, new Vector2(0, -46));
        // Points and best time share one place under the clock, so they are alternatives and
        // should not be shown together.
        ui.displayGamePoints = DisplayGamePoints.Build(canvas, new Vector2(0, -118));
        ui.displayGameBestTime = DisplayGameBestTime.Build(canvas, new Vector2(0, -118));
        ui.displayWildcardGame = DisplayWildcardGame.Build(canvas, new Vector2(212, -150));   // under the lives counter it spares

        // The holder carries the dialog scale, so the label's size and its offset of 300 are in
        // design units like those of the dialogs.
        var holder = RectTransform.Create("Checkpoint Holder", canvas);
        holder.sizeDelta = new Vector2(1000, 200);
        holder.localScale = new Vector3(dialogScale);
        ui.labelCheckpoint = UiBuild.Label("Label Checkpoint", holder, "CHECKPOINT", 72, new Vector2(0, 300), new Vector2(1000, 100), bold: true);
        ui.labelCheckpoint.color = new Color(1f, 0.86f, 0.3f, 1f);
        // Only the label component is switched off while its object stays active, so it is shown
        // through enabled and not SetActive.
        ui.labelCheckpoint.enabled = false;
    }

    /// <summary>The flying icons of each counter, above everything they fly over.</summary>
    static void BuildFlows(UserInterface ui, RectTransform canvas)
    {
        // The layer goes in after the counters so that it is drawn over them. A counter that has
        // not been built is skipped and gets no flow.
        var flows = Layer("Flows", canvas);
        foreach (var counter in new DisplayAllCounter?[] { ui.displayAllLives, ui.displayAllPoints, ui.displayAllWildcards })
            if (counter is not null) counter.animationFlow = AnimationResourceFlow.Build(flows);
    }

    /// <summary>The share card: its own camera renders a small canvas of the result into a picture.</summary>
    public static GameObject BuildShareCard()
    {
        var root = RectTransform.Create("Share Card", null);
        var go = root.gameObject;
        var cam = go.AddComponent<Camera>();
        // Disabled so that it does not draw with the normal frame; the card is rendered only on
        // request.
        cam.enabled = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.5f, 0.84f, 1f);
        var card = go.AddComponent<ShareScreenshot>();
        card.cam = cam;

        var cardCanvasRt = RectTransform.Create("Share Card Canvas", root);
        var cardCanvas = cardCanvasRt.gameObject.AddComponent<Canvas>();
        // In this mode the canvas is laid out for and drawn by the assigned camera, so worldCamera
        // must be set or the card would miss the picture.
        cardCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        cardCanvas.worldCamera = cam;
        UiBuild.Image("Card Picture", cardCanvasRt, "menu_a_splash", Vector2.Zero, new Vector2(990, 612));
        var title = UiBuild.Label("Level Label", cardCanvasRt, "LEVEL", 56, new Vector2(-160, 230), new Vector2(300, 80), bold: true);
        title.alignment = TextAnchor.MiddleRight;
        card.levelNumberText = UiBuild.Label("Level Number", cardCanvasRt, "1", 56, new Vector2(40, 230), new Vector2(120, 80), bold: true);
        // Three two-digit labels at -110, 0 and 110, with the colon and the dot halfway between at
        // -55 and 55, read as 00:00.00.
        card.levelTimeText = new Text?[3];
        for (int i = 0; i < 3; i++)
            card.levelTimeText[i] = UiBuild.Label("Time " + i, cardCanvasRt, "00", 64, new Vector2(-110 + i * 110, 130), new Vector2(100, 80), bold: true);
        UiBuild.Label("Colon", cardCanvasRt, ":", 64, new Vector2(-55, 134), new Vector2(30, 80), bold: true);
        UiBuild.Label("Dot", cardCanvasRt, ".", 64, new Vector2(55, 130), new Vector2(30, 80), bold: true);
        card.pointsImage = PointRow(cardCanvasRt, new Vector2(0, 40), 64, 12);
        card.newRecordImage = UiBuild.Image("New Record", cardCanvasRt, "menu_a_record", new Vector2(330, 160), new Vector2(150, 150));
        card.newRecordImage.gameObject.SetActive(false);
        return go;
    }
}
