using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

// The top menu, the in-level controls and displays, the flying icons and the share card.
public static partial class MenuTemplates
{
    static readonly Vector2 topLeft = new(0, 1), topRight = new(1, 1), topCentre = new(0.5f, 1);

    static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        return rt;
    }

    static void BuildTopMenu(UserInterface ui, RectTransform canvas)
    {
        ui.buttonSound = RoundButton("Button Sound", canvas, Vector2.Zero, 64, "menu_a_sound_on", ui, nameof(UserInterface.OnButtonSound));
        At(ui.buttonSound.rectTransform, topLeft, new Vector2(50, -80));
        ui.buttonSound.gameObject.AddComponent<CanvasGroup>();
        ui.buttonMusic = RoundButton("Button Music", canvas, Vector2.Zero, 64, "menu_a_music_on", ui, nameof(UserInterface.OnButtonMusic));
        At(ui.buttonMusic.rectTransform, topLeft, new Vector2(122, -80));
        ui.buttonMusic.gameObject.AddComponent<CanvasGroup>();
        ui.buttonHelp = RoundButton("Button Help", canvas, Vector2.Zero, 64, "menu_a_help", ui, nameof(UserInterface.OnButtonHelp));
        At(ui.buttonHelp.rectTransform, topRight, new Vector2(-50, -80));
        ui.buttonHelp.gameObject.AddComponent<CanvasGroup>();

        ui.displayAllPoints = Counter<DisplayAllPoints>("Display All Points", canvas, topLeft, UserInterface.pointsDisplayInMenu, "icon_star",
            ui, nameof(UserInterface.OnDisplayPoints));
        ui.displayAllLives = Counter<DisplayAllLives>("Display All Lives", canvas, topRight, new Vector2(-450, -80), "icon_heart",
            ui, nameof(UserInterface.OnDisplayLives));
        var minusOne = UiBuild.Image("Minus One", ui.displayAllLives.rectTransform, "menu_b_minus_one", new Vector2(-40, -50), new Vector2(48, 30));
        minusOne.gameObject.SetActive(false);
        ui.displayAllLives.imageMinusOne = minusOne;
        ui.displayAllWildcards = Counter<DisplayAllWildcards>("Display All Wildcards", canvas, topRight, new Vector2(-260, -80), "menu_b_wildcard",
            null, null);

        var notif = UiBuild.Image("Button Notifications", canvas, "menu_b_notif", Vector2.Zero, new Vector2(76, 76));
        At(notif.rectTransform, topLeft, new Vector2(56, -170));
        notif.raycastTarget = true;
        notif.gameObject.AddComponent<CanvasGroup>();
        var nb = notif.gameObject.AddComponent<ButtonNotifications>();
        nb.imageSelf = notif;
        nb.spriteBadgeOff = MenuArt.Load("menu_b_notif");
        nb.spriteBadgeOn = MenuArt.Load("menu_b_notif_badge");
        nb.button = notif.gameObject.AddComponent<GenericButton>();
        nb.button.targetGraphic = notif;
        nb.button.onClick.AddPersistentListener(ui, nameof(UserInterface.OnButtonNotifications));
        nb.badgeLabel = UiBuild.Label("Badge", notif.rectTransform, "", 22, new Vector2(24, 24), new Vector2(40, 30), bold: true);
        nb.badgeLabel.gameObject.SetActive(false);
        ui.buttonNotifications = nb;
    }

    static T Counter<T>(string name, RectTransform canvas, Vector2 anchor, Vector2 position, string icon, UserInterface? ui, string? method)
        where T : DisplayAllCounter
    {
        var bg = UiBuild.Image(name, canvas, "menu_b_counter", Vector2.Zero, new Vector2(160, 56), sliced: true);
        bg.rectTransform.pivot = new Vector2(0, 0.5f);
        At(bg.rectTransform, anchor, position);
        bg.raycastTarget = true;
        bg.gameObject.AddComponent<CanvasGroup>();
        var c = bg.gameObject.AddComponent<T>();
        c.background = bg;
        c.icon = UiBuild.Image("Icon", bg.rectTransform, icon, new Vector2(-52, 0), new Vector2(52, 52));
        c.label = UiBuild.Label("Label", bg.rectTransform, "0", 34, new Vector2(22, 2), new Vector2(100, 50), bold: true, TextAnchor.MiddleCenter, ink);
        c.button = bg.gameObject.AddComponent<GenericButton>();
        c.button.targetGraphic = bg;
        if (ui is not null && method is not null) c.button.onClick.AddPersistentListener(ui, method);
        return c;
    }

    static void BuildInLevel(UserInterface ui, RectTransform canvas)
    {
        ui.buttonPause = RoundButton("Button Pause", canvas, Vector2.Zero, 72, "menu_a_pause", ui, nameof(UserInterface.OnButtonPause));
        At(ui.buttonPause.rectTransform, topLeft, new Vector2(54, -80));
        ui.buttonPause.gameObject.SetActive(false);
        ui.buttonReset = RoundButton("Button Reset", canvas, Vector2.Zero, 72, "menu_a_reset", ui, nameof(UserInterface.OnButtonReset));
        At(ui.buttonReset.rectTransform, topLeft, new Vector2(136, -80));
        ui.buttonReset.gameObject.SetActive(false);
        ui.buttonMenu = RoundButton("Button Menu", canvas, Vector2.Zero, 72, "menu_a_home", ui, nameof(UserInterface.OnButtonMenu));
        At(ui.buttonMenu.rectTransform, topRight, new Vector2(-54, -80));
        ui.buttonMenu.gameObject.SetActive(false);

        // time, then the points still reachable or the best time, top centre
        var time = UiBuild.Image("Display Game Time", canvas, "menu_b_counter", Vector2.Zero, new Vector2(230, 64), sliced: true);
        At(time.rectTransform, topCentre, new Vector2(0, -56));
        time.gameObject.AddComponent<CanvasGroup>();
        var dt = time.gameObject.AddComponent<DisplayGameTime>();
        UiBuild.Image("Clock", time.rectTransform, "menu_a_clock", new Vector2(-82, 0), new Vector2(46, 46));
        TimePair(time.rectTransform, "Time", new Vector2(10, 2), 40, ink, out var ms, out var h);
        dt.minsecText = ms;
        dt.hundredsText = h;
        ui.displayGameTime = dt;

        var pts = RectTransform.Create("Display Game Points", canvas);
        pts.sizeDelta = new Vector2(300, 70);
        At(pts, topCentre, new Vector2(0, -124));
        pts.gameObject.AddComponent<CanvasGroup>();
        var dp = pts.gameObject.AddComponent<DisplayGamePoints>();
        dp.sliderBg = UiBuild.Image("Slider Bg", pts, "menu_b_bar_bg", new Vector2(0, -26), new Vector2(260, 14), sliced: true);
        dp.slider = UiBuild.Image("Slider", pts, "menu_b_bar", new Vector2(0, -26), new Vector2(260, 14));
        dp.slider.type = ImageType.Filled;
        dp.points = PointRow(pts, new Vector2(0, 8), 40, 8);
        foreach (var p in dp.points) if (p is not null) p.color = Color.white;
        ui.displayGamePoints = dp;

        var best = RectTransform.Create("Display Game Best Time", canvas);
        best.sizeDelta = new Vector2(300, 70);
        At(best, topCentre, new Vector2(0, -124));
        best.gameObject.AddComponent<CanvasGroup>();
        var db = best.gameObject.AddComponent<DisplayGameBestTime>();
        Label("Best Label", best, "BEST", 22, new Vector2(-110, 10), 80, color: Color.white);
        TimePair(best, "Best", new Vector2(20, 10), 30, Color.white, out var bms, out var bh);
        db.minsecText = bms;
        db.hundredsText = bh;
        db.sliderBg = UiBuild.Image("Slider Bg", best, "menu_b_bar_bg", new Vector2(0, -22), new Vector2(260, 14), sliced: true);
        db.slider = UiBuild.Image("Slider", best, "menu_b_bar", new Vector2(0, -22), new Vector2(260, 14));
        db.slider.type = ImageType.Filled;
        ui.displayGameBestTime = db;

        var wild = UiBuild.Image("Display Wildcard Game", canvas, "menu_b_wildcard", Vector2.Zero, new Vector2(54, 54));
        At(wild.rectTransform, topCentre, new Vector2(150, -56));
        var dw = wild.gameObject.AddComponent<DisplayWildcardGame>();
        dw.image = wild;
        wild.gameObject.SetActive(false);
        ui.displayWildcardGame = dw;

        var holder = RectTransform.Create("Checkpoint Holder", canvas);
        holder.sizeDelta = new Vector2(1000, 200);
        holder.localScale = new Vector3(dialogScale);
        ui.labelCheckpoint = UiBuild.Label("Label Checkpoint", holder, "CHECKPOINT", 72, new Vector2(0, 300), new Vector2(1000, 100), bold: true);
        ui.labelCheckpoint.color = new Color(1f, 0.86f, 0.3f, 1f);
        ui.labelCheckpoint.enabled = false;
    }

    static void BuildFlows(UserInterface ui, RectTransform canvas)
    {
        var flows = Layer("Flows", canvas);
        foreach (var counter in new DisplayAllCounter?[] { ui.displayAllLives, ui.displayAllPoints, ui.displayAllWildcards })
        {
            if (counter is null) continue;
            var holder = RectTransform.Create("Flow " + counter.name, flows);
            UiBuild.Stretch(holder, Vector2.Zero, Vector2.Zero);
            var flow = holder.gameObject.AddComponent<AnimationResourceFlow>();
            flow.animationImages = new Image?[10];
            for (int i = 0; i < flow.animationImages.Length; i++)
            {
                var img = UiBuild.Image("Flying " + (i + 1), holder, null, Vector2.Zero, new Vector2(48, 48));
                img.preserveAspect = true;
                img.gameObject.SetActive(false);
                flow.animationImages[i] = img;
            }
            counter.animationFlow = flow;
        }
    }

    /// <summary>The share card: its own camera renders a small canvas of the result into a picture.</summary>
    public static GameObject BuildShareCard()
    {
        var root = RectTransform.Create("Share Card", null);
        var go = root.gameObject;
        var cam = go.AddComponent<Camera>();
        cam.enabled = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.5f, 0.84f, 1f);
        var card = go.AddComponent<ShareScreenshot>();
        card.cam = cam;

        var cardCanvasRt = RectTransform.Create("Share Card Canvas", root);
        var cardCanvas = cardCanvasRt.gameObject.AddComponent<Canvas>();
        cardCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        cardCanvas.worldCamera = cam;
        UiBuild.Image("Card Picture", cardCanvasRt, "menu_a_splash", Vector2.Zero, new Vector2(990, 612));
        var title = UiBuild.Label("Level Label", cardCanvasRt, "LEVEL", 56, new Vector2(-160, 230), new Vector2(300, 80), bold: true);
        title.alignment = TextAnchor.MiddleRight;
        card.levelNumberText = UiBuild.Label("Level Number", cardCanvasRt, "1", 56, new Vector2(40, 230), new Vector2(120, 80), bold: true);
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
