/*
 * Builds the notifications dialog, its error dialog and the main screen's notifications button in
 * code, with their layout. DialogNotifications.Build creates the rows through BuildRow and has
 * their places recorded as layout slots, then hides everything until the dialog is opened. Row
 * presses are bound by method name to OnNotification and OnNotificationClose, with the row as
 * argument. Texts that depend on the game's state start as placeholders and are filled when the
 * dialog shows or an error is raised.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using NotificationName = Rollpath.Game.NotificationsManager.NotificationName;

namespace Rollpath.Game;

public partial class DialogNotifications
{
    public static readonly Vector2 panelSize = new(660, 600);
    public static readonly Vector2 rowSize = new(580, 104);
    /// <summary>The gift row, then the three slots of the listed rows.</summary>
    public static readonly Vector2[] rowPositions = { new(0, 160), new(0, 40), new(0, -76), new(0, -192) };

    /// <summary>The dialog (hidden) centred on <paramref name="parent"/>, with its rows and its error dialog.</summary>
    public static DialogNotifications Build(RectTransform parent)
    {
        var root = UiBuild.Rect("DialogNotifications", parent, Vector2.Zero, panelSize);
        root.gameObject.AddComponent<CanvasGroup>();
        UiBuild.Image("Panel", root, "panel", Vector2.Zero, panelSize, sliced: true);
        UiBuild.Label("Title", root, "FREE LIVES", 40, new Vector2(0, 250), new Vector2(600, 60), bold: true, color: new Color(0.17f, 0.19f, 0.25f, 1));
        var dialog = root.gameObject.AddComponent<DialogNotifications>();
        // The gift row is the one that cannot be dismissed. Its description starts empty because
        // UpdateNotificationLives writes either the countdown or the tap text into it.
        dialog.notificationLives = BuildRow(dialog, root, NotificationName.DailyReward, "menu_b_gift", "DAILY GIFT", "", rowPositions[0], false);
        dialog.notificationFacebook = BuildRow(dialog, root, NotificationName.Facebook, "menu_b_share", "SHARE WITH FRIENDS", "post about the game", rowPositions[1], true);
        dialog.notificationTwitter = BuildRow(dialog, root, NotificationName.Twitter, "menu_b_share", "SPREAD THE WORD", "post a short message", rowPositions[2], true);
        dialog.notificationRewardedAd = BuildRow(dialog, root, NotificationName.RewardedAd, "menu_b_video", "WATCH A VIDEO", "a short clip for lives", rowPositions[3], true);
        // The slots are read from the rows' positions, so this must come after the rows are built
        // and before anything moves them.
        dialog.RecordSlots();
        // Both share rows use the same icon, and the tint tells them apart.
        dialog.notificationTwitter.iconMain!.color = new Color(0.55f, 0.85f, 1f, 1f);
        // Takes the place of the first listed row, which is free whenever this text shows, because
        // UpdateListCo hides the listed rows first.
        dialog.textNoNotifications = UiBuild.Label("NoNotifications", root, "no other rewards right now", 28,
            rowPositions[1], new Vector2(560, 60), color: new Color(0.45f, 0.5f, 0.58f, 1));
        dialog.textNoNotifications.gameObject.SetActive(false);
        // The error dialog is a child of the parent and not of this dialog, so hiding or fading
        // this dialog does not affect it.
        dialog.dialogNotificationsError = BuildError(parent);
        // The listed rows start invisible, since UpdateListCo shows just those on offer; the gift
        // row keeps its alpha because it is shown whatever the list holds.
        foreach (var row in new[] { dialog.notificationFacebook, dialog.notificationTwitter, dialog.notificationRewardedAd })
            row.GetComponent<CanvasGroup>()!.alpha = 0f;
        root.GetComponent<CanvasGroup>()!.alpha = 0f;
        root.gameObject.SetActive(false);
        return dialog;
    }

    static NotificationItem BuildRow(DialogNotifications dialog, RectTransform parent, NotificationName kind, string icon,
        string title, string description, Vector2 position, bool closable)
    {
        var root = UiBuild.Rect("Notification " + kind, parent, position, rowSize);
        root.gameObject.AddComponent<CanvasGroup>();
        var bg = UiBuild.Image("Background", root, "menu_b_row", Vector2.Zero, rowSize, sliced: true);
        // The background is the row's press area, so it has to take raycasts for the button on it
        // to work.
        bg.raycastTarget = true;
        var item = root.gameObject.AddComponent<NotificationItem>();
        item.dialogNotifications = dialog;
        item.notificationName = kind;
        item.buttonSelf = bg.gameObject.AddComponent<Button>();
        item.buttonSelf.targetGraphic = bg;
        // The handler is stored by name, so it must keep taking a single NotificationItem; nameof
        // lets a rename carry through.
        item.buttonSelf.onClick.AddPersistentListener(dialog, nameof(OnNotification), item);
        var dark = new Color(0.17f, 0.19f, 0.25f, 1);
        item.iconMain = UiBuild.Image("Icon", root, icon, new Vector2(-230, 0), new Vector2(80, 80));
        item.labelTitle = UiBuild.Label("Title", root, title, 28, new Vector2(-40, 20), new Vector2(300, 40), bold: true, align: TextAnchor.MiddleLeft, color: dark);
        // The position stays at x -40 while the pivot moves, so the text box shifts right: its
        // left edge is -40 - 0.35 * 300 = -145, not -190 as with a centred pivot. That leaves 45
        // units after the icon, which ends at -190.
        item.labelTitle.rectTransform.pivot = new Vector2(0.35f, 0.5f);
        item.labelDescription = UiBuild.Label("Description", root, description, 24, new Vector2(-40, -20), new Vector2(300, 36), align: TextAnchor.MiddleLeft, color: new Color(0.3f, 0.35f, 0.45f, 1));
        item.labelDescription.rectTransform.pivot = new Vector2(0.35f, 0.5f);
        item.iconQuantity = UiBuild.Image("RewardIcon", root, "icon_sphere", new Vector2(150, 0), new Vector2(48, 48));
        // A placeholder: UpdateQuantity writes the real reward each time the dialog updates its
        // controls.
        item.labelQuantity = UiBuild.Label("Reward", root, "+0", 34, new Vector2(212, 0), new Vector2(90, 50), bold: true, align: TextAnchor.MiddleLeft, color: new Color(0.94f, 0.23f, 0.3f, 1));
        if (closable)
        {
            // The centre is at (284, 46), 6 units inside the corner at (290, 52), so the 40-unit
            // button reaches 14 units past the row on both sides.
            var close = UiBuild.Image("Dismiss", root, "menu_b_close", new Vector2(rowSize.X / 2 - 6, rowSize.Y / 2 - 6), new Vector2(40, 40));
            close.raycastTarget = true;
            close.gameObject.AddComponent<Button>().onClick.AddPersistentListener(dialog, nameof(OnNotificationClose), item);
        }
        return item;
    }

    static DialogNotificationsError BuildError(RectTransform parent)
    {
        var size = new Vector2(560, 320);
        var root = UiBuild.Rect("DialogNotificationsError", parent, Vector2.Zero, size);
        root.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        UiBuild.Image("Panel", root, "panel", Vector2.Zero, size, sliced: true);
        var error = root.gameObject.AddComponent<DialogNotificationsError>();
        var dark = new Color(0.17f, 0.19f, 0.25f, 1);
        // Both texts are left empty because ShowError sets them before each opening.
        error.labelTitle = UiBuild.Label("Title", root, "", 34, new Vector2(0, 105), new Vector2(520, 50), bold: true, color: dark);
        error.labelDescription = UiBuild.Label("Description", root, "", 24, new Vector2(0, 10), new Vector2(520, 120), color: dark);
        error.labelDescription.horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = UiBuild.Image("ButtonOk", root, "button", new Vector2(0, -100), new Vector2(200, 70), new Color(0.32f, 0.78f, 0.45f, 1), sliced: true);
        ok.raycastTarget = true;
        UiBuild.Label("Label", ok.rectTransform, "OK", 32, new Vector2(0, 3), new Vector2(180, 60), bold: true);
        // The controller is looked up at the press and not now, so it need not exist while the
        // dialog is being built.
        ok.gameObject.AddComponent<Button>().onClick.AddListener(() => UserInterface.GetInstance()?.CloseModalDialog(false));
        root.gameObject.SetActive(false);
        return error;
    }
}

public partial class ButtonNotifications
{
    public static readonly Vector2 buttonSize = new(96, 96);

    /// <summary>The notifications button anchored at the parent's top-left corner; a press opens the dialog.</summary>
    public static ButtonNotifications Build(RectTransform parent, Vector2 anchoredPosition)
    {
        var root = UiBuild.Rect("ButtonNotifications", parent, anchoredPosition, buttonSize, new Vector2(0, 1));
        root.gameObject.AddComponent<CanvasGroup>();
        var b = root.gameObject.AddComponent<ButtonNotifications>();
        // The sprite without a badge is also the one the image starts with, which matches the
        // hidden label until the first RefreshBadge.
        b.spriteBadgeOff = MenuArt.Load("menu_b_notif");
        b.spriteBadgeOn = MenuArt.Load("menu_b_notif_badge");
        b.imageSelf = UiBuild.Image("Image", root, "menu_b_notif", Vector2.Zero, buttonSize);
        b.imageSelf.raycastTarget = true;
        b.button = b.imageSelf.gameObject.AddComponent<Button>();
        b.button.targetGraphic = b.imageSelf;
        b.button.onClick.AddListener(() => UserInterface.GetInstance()?.OnButtonNotifications());
        // The offset of (29, 29) from the centre puts the count in the upper right quarter of the
        // 96-unit button.
        b.badgeLabel = UiBuild.Label("Badge", root, "", 22, new Vector2(29, 29), new Vector2(36, 30), bold: true);
        b.badgeLabel.gameObject.SetActive(false);
        return b;
    }
}
