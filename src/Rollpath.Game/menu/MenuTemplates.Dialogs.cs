/*
 * Builds the game's dialogs in code. Each panel comes from Dialog<T>, gets pictures, labels and
 * buttons as children of its rectTransform, and is returned as its dialog component. Whatever has
 * to be reached after building is stored in the component's fields on the way; fixed texts and
 * pictures are left as plain children. Buttons are wired by a target component and a method name,
 * mostly to the dialog itself and for a few actions to the UserInterface. Texts and numbers put
 * into the stored labels here are starting values.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using NotificationName = Rollpath.Game.NotificationsManager.NotificationName;

namespace Rollpath.Game;

// The dialogs of the canvas, in design units (the dialog's scale brings them to the screen).
public static partial class MenuTemplates
{
    static readonly Vector2 wide = new(1000, 760);
    /// <summary>
    /// Side-by-side buttons are spaced for this width: centres at -215 and 215 lie 430 apart, which
    /// leaves 30 units between two buttons 400 wide. A width above 430 would make such pairs
    /// overlap.
    /// </summary>
    static readonly Vector2 buttonSize = new(400, 120);

    /// <summary>
    /// The handler travels as a method name together with its target, which is the dialog unless
    /// another component is given. With nameof a rename is followed, but the compiler does not
    /// check that the method belongs to the target, so change the two together.
    /// </summary>
    static Button Green(GenericDialog d, string name, Vector2 pos, string label, string method, string? icon = null, Component? target = null) =>
        MakeButton(name, d.rectTransform, "menu_a_button_green", pos, buttonSize, target ?? d, method, label, icon);

    static Button Blue(GenericDialog d, string name, Vector2 pos, string label, string method, string? icon = null, Component? target = null) =>
        MakeButton(name, d.rectTransform, "menu_a_button_blue", pos, buttonSize, target ?? d, method, label, icon);

    static Button Orange(GenericDialog d, string name, Vector2 pos, string label, string method, string? icon = null, Component? target = null) =>
        MakeButton(name, d.rectTransform, "menu_a_button_orange", pos, buttonSize, target ?? d, method, label, icon);

    /// <summary>
    /// Lays out two columns, the record on the left and the time for the next point on the right,
    /// above the two ways to start the level.
    /// </summary>
    static DialogPlayPoints BuildPlayPoints(RectTransform parent)
    {
        var d = Dialog<DialogPlayPoints>("Dialog Play Points", parent, new Vector2(1000, 860));
        var rt = d.rectTransform;
        d.titleLabel = Title(d, "LEVEL 1");
        d.titlePoints = PointRow(rt, new Vector2(0, 200), 84, 18);
        Label("Record Label", rt, "RECORD", 40, new Vector2(-240, 80), 400, color: inkSoft);
        // One time is shown by two labels, which TimePair returns through out parameters; both
        // must be stored, or the dialog could update only half of the time.
        TimePair(rt, "Current Time", new Vector2(-240, 10), 64, ink, out var cms, out var ch);
        d.currentTimeMinSec = cms;
        d.currentTimeHundreds = ch;
        Label("Next Label", rt, "NEXT", 40, new Vector2(190, 80), 300, color: inkSoft);
        // The star is made before its number because they share a place and later siblings are
        // drawn on top; swapped, the star would cover the number.
        UiBuild.Image("Next Star", rt, "icon_star", new Vector2(310, 82), new Vector2(56, 56));
        d.nextTimeLabel = Label("Next Point", rt, "1", 34, new Vector2(310, 80), 60, color: ink);
        TimePair(rt, "Next Time", new Vector2(240, 10), 64, ink, out var nms, out var nh);
        d.nextTimeMinSec = nms;
        d.nextTimeHundreds = nh;
        TimePair(rt, "Next Time Dif", new Vector2(240, -60), 40, new Color(0.85f, 0.25f, 0.2f, 1f), out var dms, out var dh);
        d.nextTimeMinSecDif = dms;
        d.nextTimeHundredsDif = dh;
        // Both start buttons are kept in fields, so the dialog can still alter either of them
        // after it is built.
        d.buttonPlay = Green(d, "Button Play", new Vector2(-220, -300), "PLAY", nameof(DialogPlayPoints.OnButtonPlay), "icon_sphere");
        d.buttonPlayWildcard = Blue(d, "Button Play Wildcard", new Vector2(220, -300), "FREE", nameof(DialogPlayPoints.OnButtonPlayWildcard), "menu_b_wildcard");
        CloseCross(d);
        return d;
    }

    static DialogPlayRecord BuildPlayRecord(RectTransform parent)
    {
        var d = Dialog<DialogPlayRecord>("Dialog Play Record", parent, wide);
        var rt = d.rectTransform;
        d.titleLabel = Title(d, "LEVEL 1");
        UiBuild.Image("Record Badge", rt, "menu_a_record", new Vector2(-300, 120), new Vector2(150, 150));
        Label("Record Label", rt, "YOUR BEST", 40, new Vector2(60, 170), 500, color: inkSoft);
        TimePair(rt, "Current Time", new Vector2(60, 90), 72, ink, out var ms, out var h);
        d.currentTimeMinSec = ms;
        d.currentTimeHundreds = h;
        Paragraph("Reward Info", rt, "Beat it for a new record", 40, new Vector2(-40, -50), new Vector2(700, 60));
        // The amount is a label of its own beside the heart picture, so it can be replaced without
        // touching the sentence above or the icon.
        d.textQuantityRecordReward = Label("Reward", rt, "+5", 48, new Vector2(-40, -120), 200, color: new Color(0.2f, 0.6f, 0.3f, 1f));
        UiBuild.Image("Reward Heart", rt, "icon_sphere", new Vector2(60, -118), new Vector2(56, 56));
        Green(d, "Button Play", new Vector2(0, -270), "PLAY", nameof(DialogPlayRecord.OnButtonPlay), "menu_a_play");
        CloseCross(d);
        return d;
    }

    static DialogPlayWildcardActivate BuildPlayWildcardActivate(RectTransform parent)
    {
        var d = Dialog<DialogPlayWildcardActivate>("Dialog Play Wildcard Activate", parent, new Vector2(900, 640));
        Title(d, "FREE PLAY");
        UiBuild.Image("Wildcard", d.rectTransform, "menu_b_wildcard", new Vector2(0, 90), new Vector2(130, 130));
        Paragraph("Info", d.rectTransform, "Spend one free-play card and play this level without losing spheres?", 40,
            new Vector2(0, -60), new Vector2(760, 130));
        Green(d, "Button Yes", new Vector2(-215, -230), "YES", nameof(DialogPlayWildcardActivate.OnButtonYes));
        // NO is handled by the UserInterface, so the target is given explicitly. Were building
        // null, the button would fall back to the dialog, while the method name is one of
        // UserInterface.
        Blue(d, "Button No", new Vector2(215, -230), "NO", nameof(UserInterface.OnButtonDialogsOutsideCloser), target: building);
        return d;
    }

    /// <summary>
    /// One layout serves several notices: the caller chooses the object name, title and text. Only
    /// the text label is kept in a field, so the title stays as built unless it is looked up in the
    /// hierarchy.
    /// </summary>
    static DialogNotice BuildNotice(RectTransform parent, string name, string title, string text)
    {
        var d = Dialog<DialogNotice>(name, parent, new Vector2(900, 560));
        Title(d, title);
        d.info = Paragraph("Info", d.rectTransform, text, 40, new Vector2(0, 20), new Vector2(760, 180));
        Green(d, "Button Ok", new Vector2(0, -190), "OK", nameof(DialogNotice.OnButtonOk));
        return d;
    }

    static DialogPause BuildPause(UserInterface ui, RectTransform parent)
    {
        var d = Dialog<DialogPause>("Dialog Pause", parent, new Vector2(900, 900));
        // A stray click beside the panel must not dismiss the pause, and no close cross is added
        // either, so the player leaves it through its buttons.
        d.closeWithClickOutside = false;
        d.title = Title(d, "LEVEL 1");
        Label("Paused", d.rectTransform, "PAUSED", 44, new Vector2(0, 250), 600, color: inkSoft);
        // The four main buttons step down by 140 units, from 120 to -300; at a height of 120 that
        // leaves 20 between neighbours. A fifth would run into the row of the round buttons at
        // -380.
        d.buttonPlay = Green(d, "Button Play", new Vector2(0, 120), "RESUME", nameof(DialogPause.OnButtonPlay), "menu_a_play");
        d.buttonRestart = Orange(d, "Button Restart", new Vector2(0, -20), "RESTART", nameof(DialogPause.OnButtonRestart), "menu_a_replay");
        d.buttonPlayWildcard = Blue(d, "Button Play Wildcard", new Vector2(0, -160), "FREE PLAY", nameof(DialogPause.OnButtonPlayWildcard), "menu_b_wildcard");
        d.buttonMenu = Blue(d, "Button Menu", new Vector2(0, -300), "MENU", nameof(DialogPause.OnButtonQuit), "menu_a_home");
        // The sound and music switches call the UserInterface and not the dialog, through the same
        // methods as the top menu's buttons, so both places share one handler.
        d.buttonSound = RoundButton("Button Sound", d.rectTransform, new Vector2(-330, -380), 100, "menu_a_sound_on", ui, nameof(UserInterface.OnButtonSound));
        d.buttonMusic = RoundButton("Button Music", d.rectTransform, new Vector2(330, -380), 100, "menu_a_music_on", ui, nameof(UserInterface.OnButtonMusic));
        return d;
    }

    /// <summary>
    /// Only the words, the picture and the handlers differ from the other out-of-spheres dialog.
    /// Declining just closes this one, while accepting has a handler of its own.
    /// </summary>
    static DialogNoLivesWildcard BuildNoLivesWildcard(RectTransform parent) =>
        NoLivesChoice<DialogNoLivesWildcard>("Dialog No Lives Wildcard", parent, ("Wildcard", "menu_b_wildcard"),
            "Use a free-play card and go on without spending spheres?",
            ("Button Accept", "USE", nameof(DialogNoLivesWildcard.OnButtonAccept), "menu_b_wildcard"),
            ("Button Decline", "NO", nameof(DialogNoLivesWildcard.CloseDialog), null));

    static DialogNoLives BuildNoLives(RectTransform parent) =>
        NoLivesChoice<DialogNoLives>("Dialog No Lives", parent, ("Heart", "icon_sphere"),
            "Collect free spheres, or earn more by setting records.",
            ("Button Reward", "GET MORE", nameof(DialogNoLives.OnReward), "icon_sphere"),
            ("Button Improve", "MENU", nameof(DialogNoLives.OnImprove), "menu_a_home"));

    /// <summary>The out-of-spheres layout: title, a picture, a line of text, a green and a blue choice.</summary>
    static T NoLivesChoice<T>(string name, RectTransform parent, (string name, string sprite) picture, string info,
        (string name, string label, string method, string? icon) green, (string name, string label, string method, string? icon) blue)
        where T : GenericDialog
    {
        // No target is passed to the two buttons below, so both method names must exist on T.
        // Callers take them with nameof from the same type they give as T, which keeps this true.
        var d = Dialog<T>(name, parent, new Vector2(900, 700));
        Title(d, "NO SPHERES LEFT");
        UiBuild.Image(picture.name, d.rectTransform, picture.sprite, new Vector2(0, 110), new Vector2(140, 140));
        Paragraph("Info", d.rectTransform, info, 40, new Vector2(0, -50), new Vector2(760, 120));
        Green(d, green.name, new Vector2(-215, -240), green.label, green.method, green.icon);
        Blue(d, blue.name, new Vector2(215, -240), blue.label, blue.method, blue.icon);
        return d;
    }

    /// <summary>
    /// Has no Title call: the heart, the number and the line under them do that work, and both
    /// labels are kept because the number and its wording depend on the spheres left.
    /// </summary>
    static DialogLowLives BuildLowLives(RectTransform parent)
    {
        var d = Dialog<DialogLowLives>("Dialog Low Lives", parent, new Vector2(900, 700));
        UiBuild.Image("Heart", d.rectTransform, "icon_sphere", new Vector2(-90, 180), new Vector2(120, 120));
        d.livesQuantity = Label("Lives Quantity", d.rectTransform, "20", 80, new Vector2(60, 180), 200);
        d.livesTitle = Label("Lives Title", d.rectTransform, "SPHERES LEFT!", 56, new Vector2(0, 60), 800);
        Paragraph("Info", d.rectTransform, "Five points on a level and a new record both give spheres.", 38, new Vector2(0, -60), new Vector2(760, 110));
        Green(d, "Button Reward", new Vector2(-215, -240), "GET MORE", nameof(DialogLowLives.OnReward), "icon_sphere");
        Blue(d, "Button Improve", new Vector2(215, -240), "IMPROVE", nameof(DialogLowLives.OnImprove), "icon_star");
        CloseCross(d);
        return d;
    }

    static DialogHelp BuildHelp(RectTransform parent)
    {
        var d = Dialog<DialogHelp>("Dialog Help", parent, new Vector2(1100, 880));
        var rt = d.rectTransform;
        Title(d, "HOW TO PLAY");
        // The three arrays run in parallel: entry i of each makes page i + 1, and the picture
        // count drives the loop. A new page needs an entry in all three, or the loop reads past
        // the end of the shorter array and throws.
        var pictures = new[] { "menu_a_splash", "menu_a_clock", "icon_sphere" };
        var sizes = new[] { new Vector2(600, 338), new Vector2(260, 260), new Vector2(260, 260) };
        var texts = new[]
        {
            "Swipe across the screen to roll the sphere along the path.",
            "Reach the goal fast: the faster the run, the more points, up to five.",
            "Each start costs a sphere, and so does a restart after a fall before a checkpoint.",
        };
        // The bar grows with the page count, 50 units a page plus 30 for the ends: three pages
        // give 180. It is made before the dots so that they lie on top of it.
        UiBuild.Image("Pages Bg", rt, "bar", new Vector2(0, -250), new Vector2(50 * pictures.Length + 30, 48), Utils.SetAlpha(ink, 0.35f), sliced: true);
        d.helpImages = new Image?[pictures.Length];
        d.helpLabels = new Text?[pictures.Length];
        d.pageImages = new Image?[pictures.Length];
        // Pictures and texts of all pages are stacked in the same place and none is hidden here.
        // The dialog gets them as arrays with a common index, so that one page can be shown at a
        // time.
        for (int i = 0; i < pictures.Length; i++)
        {
            d.helpImages[i] = UiBuild.Image("Help Picture " + (i + 1), rt, pictures[i], new Vector2(0, 90), sizes[i]);
            d.helpLabels[i] = Paragraph("Help Label " + (i + 1), rt, texts[i], 40, new Vector2(0, -170), new Vector2(900, 110));
            // Dots stand 50 apart at -50, 0 and 50. The i - 1 centres exactly three of them; with
            // another number of pages the offset has to change as well.
            d.pageImages[i] = UiBuild.Image("Page " + (i + 1), rt, "circle", new Vector2((i - 1) * 50, -250), new Vector2(28, 28), new Color(0.5f, 0.5f, 0.5f, 1f));
        }
        d.buttonNext = Green(d, "Button Next", new Vector2(0, -350), "NEXT", nameof(DialogHelp.OnButtonNext));
        // The caption is found by the child name "Label", so renaming that child where buttons are
        // made would leave this field null without an error.
        d.buttonNextLabel = d.buttonNext.transform.Find("Label")?.GetComponent<Text>();
        // An empty rectangle of no size at the panel's middle; it draws nothing and only gives the
        // dialog a point to refer to.
        var pivot = RectTransform.Create("Pivot", rt);
        pivot.sizeDelta = Vector2.Zero;
        pivot.anchoredPosition = new Vector2(0, 0);
        d.pivotRect = pivot;
        return d;
    }

    /// <summary>
    /// Placed off centre by the extra position argument, and built without a button or a close
    /// cross, so closing it has to come from elsewhere.
    /// </summary>
    static BubblePoints BuildBubblePoints(RectTransform parent)
    {
        var d = Dialog<BubblePoints>("Bubble Points", parent, new Vector2(820, 420), new Vector2(-250, 120));
        UiBuild.Image("Star", d.rectTransform, "icon_star", new Vector2(-300, 80), new Vector2(100, 100));
        Label("Title", d.rectTransform, "POINTS", 56, new Vector2(40, 80), 500);
        Paragraph("Info", d.rectTransform, "Finish levels faster to earn up to five points on each.", 38, new Vector2(0, -60), new Vector2(720, 150));
        return d;
    }

    static DialogFinish BuildFinish(RectTransform parent)
    {
        // The panel starts at its short height. Contents are tied to its top or bottom edge and
        // not to its middle, so they keep their distance to that edge if the height changes.
        var d = Dialog<DialogFinish>("Dialog Finish", parent, new Vector2(1000, DialogFinish.heightShort));
        d.closeWithClickOutside = false;
        var rt = d.rectTransform;
        d.titleLabel = Title(d, "Level 1", 80);
        d.titlePoints = PointRow(rt, Vector2.Zero, 90, 20);
        // The row is built around the panel's middle, so its icons are moved to the top edge
        // first. Their positions are set afterwards because they are measured from the anchor.
        foreach (var icon in d.titlePoints)
            if (icon is not null) UiBuild.AnchorAt(icon.rectTransform, new Vector2(0.5f, 1));
        // The step of 110 is the 90 and 20 given to PointRow added together, so x runs -220, -110,
        // 0, 110, 220, at 200 below the top edge. Unlike the loop before, this one relies on five
        // entries that are not null.
        for (int i = 0; i < 5; i++) d.titlePoints[i]!.rectTransform.anchoredPosition = new Vector2((i - 2) * 110, -200);

        // The times hang under one parent tied to the bottom edge, so the whole block moves by a
        // single position. That position is read from DialogFinish, which keeps one value for the
        // builder and the dialog.
        var block = RectTransform.Create("Time Display", rt);
        block.anchorMin = block.anchorMax = new Vector2(0.5f, 0);
        block.sizeDelta = new Vector2(900, 200);
        block.anchoredPosition = DialogFinish.timeDisplayPosition;
        d.parentTimeDisplay = block;
        Label("Left Label", block, "TIME", 40, new Vector2(-230, 70), 300, color: inkSoft);
        TimePair(block, "Left Time", new Vector2(-230, 0), 72, ink, out var lms, out var lh);
        d.leftTimeMinSec = lms;
        d.leftTimeHundreds = lh;
        TimePair(block, "Left Time Dif", new Vector2(-230, -70), 40, inkSoft, out var ldms, out var ldh);
        d.leftTimeMinSecDif = ldms;
        d.leftTimeHundredsDif = ldh;
        // Created ahead of the right-hand labels so that it lies behind them.
        d.rightTimeImageBg = UiBuild.Image("Right Bg", block, "menu_b_counter", new Vector2(230, 0), new Vector2(420, 210), sliced: true);
        // Its place is a value of DialogFinish too, so change it there and not here; the point
        // number and star beside it have fixed places that must still fit.
        d.rightTimeLabel = Label("Right Label", block, "TIME FOR", 36, DialogFinish.labelTimeForPosition, 260, color: inkSoft);
        d.rightTimeLabelPoint = Label("Right Point", block, "1", 30, new Vector2(390, 80), 60, color: ink);
        d.rightTimeImagePoint = UiBuild.Image("Right Star", block, "icon_star", new Vector2(390, 82), new Vector2(50, 50));
        // The star was created after the number and lies over the same spot, so the number is
        // moved to the end of its siblings to be drawn in front.
        d.rightTimeLabelPoint.transform.SetAsLastSibling();
        TimePair(block, "Right Time", new Vector2(230, 0), 64, ink, out var rms, out var rh);
        d.rightTimeMinSec = rms;
        d.rightTimeHundreds = rh;
        TimePair(block, "Right Time Dif", new Vector2(230, -66), 40, new Color(0.85f, 0.25f, 0.2f, 1f), out var rdms, out var rdh);
        d.rightTimeMinSecDif = rdms;
        d.rightTimeHundredsDif = rdh;

        // Takes the same place and size as the new record row below, 300 above the bottom edge, so
        // only one of the two can be readable at a time. Both stay active here; the dialog gets
        // each parent object, which lets it switch a whole row at once.
        var free = RectTransform.Create("Free Play Description", rt);
        free.anchorMin = free.anchorMax = new Vector2(0.5f, 0);
        free.sizeDelta = new Vector2(900, 140);
        free.anchoredPosition = new Vector2(0, 300);
        UiBuild.Image("Wildcard", free, "menu_b_wildcard", new Vector2(-360, 0), new Vector2(90, 90));
        Paragraph("Info", free, "Five points: replays are free now. Beat your best time for a new record!", 36, new Vector2(60, 0), new Vector2(760, 130));
        d.parentFreePlayDescription = free.gameObject;

        var record = RectTransform.Create("New Record", rt);
        record.anchorMin = record.anchorMax = new Vector2(0.5f, 0);
        record.sizeDelta = new Vector2(900, 140);
        record.anchoredPosition = new Vector2(0, 300);
        UiBuild.Image("Badge", record, "menu_a_record", new Vector2(-330, 0), new Vector2(130, 130));
        d.textNewRecord = Label("Text New Record", record, "NEW RECORD!", 60, new Vector2(-20, 0), 460, color: new Color(0.94f, 0.5f, 0.12f, 1f));
        d.textQuantityRecordReward1 = Label("Reward", record, "+5", 52, new Vector2(280, 0), 140, color: new Color(0.2f, 0.6f, 0.3f, 1f));
        var heart = UiBuild.Image("Reward Heart", record, "icon_sphere", new Vector2(370, 0), new Vector2(64, 64));
        // The heart's rectangle is kept as the origin of the record animation, so moving the
        // picture moves that starting point with it.
        d.recordAnimationOrigin = heart.rectTransform;
        d.parentNewRecord = record.gameObject;

        d.buttonReplay = Orange(d, "Button Replay", Vector2.Zero, "REPLAY", nameof(DialogFinish.OnButtonReplay), "menu_a_replay");
        d.buttonMenu = Green(d, "Button Menu", Vector2.Zero, "MENU", nameof(DialogFinish.OnButtonMenu), "menu_a_home");
        // Both buttons were made at the middle, so they are tied to the bottom edge before being
        // placed 120 above it. Their centres are 440 apart, which leaves 40 between them.
        foreach (var (b, x) in new[] { (d.buttonReplay, -220f), (d.buttonMenu, 220f) })
        {
            UiBuild.AnchorAt(b.rectTransform, new Vector2(0.5f, 0));
            b.rectTransform.anchoredPosition = new Vector2(x, 120);
        }
        d.buttonShareFacebook = Blue(d, "Button Share Facebook", new Vector2(-300, -600), "SHARE", nameof(DialogFinish.OnButtonShareFacebook));
        d.buttonShareTwitter = Blue(d, "Button Share Twitter", new Vector2(0, -600), "SHARE", nameof(DialogFinish.OnButtonShareTwitter));
        d.buttonShareOther = Blue(d, "Button Share Other", new Vector2(300, -600), "SHARE", nameof(DialogFinish.OnButtonShareOther));
        return d;
    }

    static DialogFinish5Points BuildFinish5Points(RectTransform parent)
    {
        var d = Dialog<DialogFinish5Points>("Dialog Finish 5 Points", parent, new Vector2(900, 640), new Vector2(0, 23));
        Title(d, "FIVE POINTS!");
        // The row is only decoration here, so its array is not kept. White leaves the sprites in
        // their own colours, and each entry must exist, since the loop sets the colour without a
        // null test.
        PointRow(d.rectTransform, new Vector2(0, 130), 80, 14).ToList().ForEach(p => p!.color = Color.white);
        // The sentence stops at "win" on purpose: the amount and the heart on the next row
        // complete it, so a new wording has to lead into them.
        Paragraph("Info", d.rectTransform, "This level now plays for free. Beat your record to win", 38, new Vector2(0, -10), new Vector2(760, 110));
        d.textQuantityRecordReward = Label("Reward", d.rectTransform, "+5", 56, new Vector2(-40, -110), 160, color: new Color(0.2f, 0.6f, 0.3f, 1f));
        UiBuild.Image("Heart", d.rectTransform, "icon_sphere", new Vector2(70, -108), new Vector2(64, 64));
        Green(d, "Button Ok", new Vector2(0, -230), "OK", nameof(DialogFinish5Points.OnButtonOk));
        return d;
    }

    /// <summary>
    /// The number gained stands above the text, and the message runs over two lines as separate
    /// labels. The second is kept in a field so its wording can follow the quantity, for example
    /// one point against several.
    /// </summary>
    static DialogDataUpdated BuildDataUpdated(RectTransform parent)
    {
        var d = Dialog<DialogDataUpdated>("Dialog Data Updated", parent, new Vector2(900, 620));
        Title(d, "NEW LEVEL TIMES");
        UiBuild.Image("Star", d.rectTransform, "icon_star", new Vector2(-120, 80), new Vector2(110, 110));
        d.textQuantity = Label("Quantity", d.rectTransform, "0", 80, new Vector2(40, 80), 200);
        Paragraph("Info Line 1", d.rectTransform, "The level times changed. You gain", 38, new Vector2(0, -40), new Vector2(760, 60));
        d.infoLine2 = Label("Info Line 2", d.rectTransform, "bonus points.", 40, new Vector2(0, -100), 600, color: inkSoft);
        Green(d, "Button Ok", new Vector2(0, -220), "OK", nameof(DialogDataUpdated.OnButtonOk));
        return d;
    }

    static DialogRateOurApp BuildRateOurApp(RectTransform parent)
    {
        var d = Dialog<DialogRateOurApp>("Dialog Rate Our App", parent, new Vector2(900, 620));
        Title(d, "ENJOYING THE GAME?");
        // The point icons are tinted yellow to serve as rating stars. They take no clicks of their
        // own; the buttons below carry the actions.
        PointRow(d.rectTransform, new Vector2(0, 80), 80, 14).ToList().ForEach(p => p!.color = new Color(1f, 0.8f, 0.25f, 1f));
        Paragraph("Info", d.rectTransform, "A rating in the store helps a lot.", 40, new Vector2(0, -40), new Vector2(760, 80));
        Green(d, "Button Rate", new Vector2(-215, -210), "RATE", nameof(DialogRateOurApp.OnRateButtonClick), "icon_star");
        Blue(d, "Button Never", new Vector2(215, -210), "NEVER", nameof(DialogRateOurApp.OnDontAskMeAgain));
        CloseCross(d);
        return d;
    }

    static DialogCrossPromo BuildCrossPromo(RectTransform parent)
    {
        var d = Dialog<DialogCrossPromo>("Dialog Cross Promo", parent, new Vector2(1000, 700));
        Title(d, "A NEW GAME");
        UiBuild.Image("Logo", d.rectTransform, "menu_b_promo_logo", new Vector2(0, 80), new Vector2(220, 220));
        Paragraph("Info", d.rectTransform, "Try our other game!", 40, new Vector2(0, -90), new Vector2(760, 70));
        // The caption is read from the remote variables once, while the dialog is built. A value
        // that arrives later shows only if it is written to buttonGoLabel, which is found by child
        // name and may be null.
        d.buttonGo = Green(d, "Button Go", new Vector2(0, -230), RemoteVariables.crossPromoButtonLabel, nameof(DialogCrossPromo.OnButtonGo));
        d.buttonGoLabel = d.buttonGo.transform.Find("Label")?.GetComponent<Text>();
        d.buttonGoRT = d.buttonGo.rectTransform;
        CloseCross(d);
        return d;
    }

    static DialogConsent BuildConsent(UserInterface ui, RectTransform parent)
    {
        var d = Dialog<DialogConsent>("Dialog Consent", parent, new Vector2(1100, 900));
        // Consent needs an answer, so a click outside does not close the panel and it gets no
        // close cross.
        d.closeWithClickOutside = false;
        var rt = d.rectTransform;
        Title(d, "YOUR PRIVACY");
        Paragraph("Info", rt, "We keep a record of your consent to process game data and advertising identifiers. " +
            "You can read how in our privacy policy.", 38, new Vector2(0, 130), new Vector2(950, 220));
        var link = MakeButton("Button Privacy", rt, "menu_a_button_blue", new Vector2(0, -20), new Vector2(520, 100), d,
            nameof(DialogConsent.OnPrivacyLink), "PRIVACY POLICY", fontSize: 36);
        link.transition = Transition.ColorTint;
        // Both states are loaded up front, straight from the atlas without the sprite registry, so
        // the toggle can swap pictures at once. Either is null if the atlas lacks it.
        d.spriteToggleOn = MenuArt.Load("menu_a_toggle_on");
        d.spriteToggleOff = MenuArt.Load("menu_a_toggle_off");
        d.imageToggleAge = UiBuild.Image("Toggle Age", rt, "menu_a_toggle_off", new Vector2(-300, -160), new Vector2(80, 80));
        // A plain image is turned into a button here: it must accept pointer hits, and the button
        // needs it as target graphic. Without the first line clicks would pass the box by.
        d.imageToggleAge.raycastTarget = true;
        d.toggleAge = d.imageToggleAge.gameObject.AddComponent<GenericButton>();
        d.toggleAge.targetGraphic = d.imageToggleAge;
        d.toggleAge.onClick.AddPersistentListener(d, nameof(DialogConsent.OnAgeToggle));
        // The text is a separate object with no listener, so only the box itself switches the age
        // toggle.
        UiBuild.Label("Toggle Label", rt, "I am 16 years or older", 40, new Vector2(60, -160), new Vector2(600, 60), true, TextAnchor.MiddleLeft, ink);
        // OK goes to the UserInterface, whereas the privacy link and the toggle are handled by the
        // dialog. The button is kept in a field so that its state can depend on the toggle.
        d.buttonOk = MakeButton("Button Ok", rt, "menu_a_button_green", new Vector2(0, -320), buttonSize, ui, nameof(UserInterface.OnButtonConsent), "OK");
        return d;
    }

    static DialogPrivacy BuildPrivacy(RectTransform parent)
    {
        var d = Dialog<DialogPrivacy>("Dialog Privacy", parent, new Vector2(1300, 1040));
        var rt = d.rectTransform;
        Title(d, "PRIVACY");
        // These two paragraphs are statements to the player about stored and sent data. Whoever
        // adds a saved value or a network request must update them, or the dialog becomes untrue.
        Paragraph("Text", rt,
            "Rollpath keeps your progress on this computer only: spheres, free-play cards, points and best times, " +
            "the map profile (name, coins, cups, balls and themes), sound and music switches, your consent and a " +
            "random device number made on first start. They are stored in this folder:", 34, new Vector2(0, 200), new Vector2(1160, 260));
        // Starts empty and is kept so the folder's path can be written into it; the sentence above
        // ends in a colon and makes no sense without it.
        d.labelFolder = Paragraph("Folder", rt, "", 30, new Vector2(0, 40), new Vector2(1160, 60));
        Paragraph("Services", rt,
            "Nothing leaves this computer unless a service address is set in settings.json in that folder: a consent " +
            "backend receives your consent record, a settings address is asked for new point times, and a country " +
            "service is asked for your country's flag. Advertising, sharing and analytics send nothing on the desktop.",
            34, new Vector2(0, -150), new Vector2(1160, 300));
        Green(d, "Button Ok", new Vector2(0, -400), "OK", nameof(DialogPrivacy.OnButtonOk));
        return d;
    }

    /// <summary>
    /// Title and description are both kept, unlike in the general notice, so the same panel can
    /// report different failures.
    /// </summary>
    static DialogConsentError BuildConsentError(RectTransform parent)
    {
        var d = Dialog<DialogConsentError>("Dialog Consent Error", parent, new Vector2(900, 560));
        d.labelTitle = Title(d, "NO CONNECTION");
        d.labelDescription = Paragraph("Description", d.rectTransform, "Your consent could not be recorded. Check the connection and try again.",
            38, new Vector2(0, 20), new Vector2(760, 180));
        Green(d, "Button Ok", new Vector2(0, -190), "OK", nameof(DialogConsentError.OnButtonOk));
        return d;
    }
}
