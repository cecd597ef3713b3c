/*
 * Holds the dialogs around consent, privacy, updated settings, rating and cross-promotion. Their
 * work is done mostly in OnEnable, which returns early while IsStartingUp so that building the
 * interface neither counts as a showing nor applies anything. The consent dialog stays underneath
 * while the privacy text opens above it, and closing that text leads back to it. The remaining
 * buttons close their dialog through UserInterface and, for rating and promotion, then run the
 * chosen action.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The consent dialog: OK (bound to <see cref="UserInterface.OnButtonConsent"/>) once the age is confirmed.</summary>
public class DialogConsent : GenericDialog
{
    public Button? buttonOk;
    public Button? toggleAge;
    public Image? imageToggleAge;
    public Sprite? spriteToggleOn, spriteToggleOff;
    public bool ageConfirmed;

    protected override void Start()
    {
        base.Start();
        // Set after base.Start so that nothing done there can override it; a tap outside must not
        // dismiss the question.
        closeWithClickOutside = false;
    }

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        // Each showing starts unconfirmed, so an earlier tick does not carry over. The flag has to
        // be reset before the two updates below, which read it.
        ageConfirmed = false;
        closeWithClickOutside = false;
        UpdateAgeToggle();
        UpdateOkButton();
        FireDialogEnabledEvent();
    }

    public void OnAgeToggle()
    {
        ageConfirmed = !ageConfirmed;
        UpdateAgeToggle();
        UpdateOkButton();
    }

    /// <summary>Opens the privacy-policy page; with no page set, or one that does not open, the game's own privacy text.</summary>
    public void OnPrivacyLink()
    {
        // A blank address, spaces included, goes straight to the built-in text; otherwise the
        // callback falls back to it when the page reports that it did not open.
        if (GameLinks.privacyPolicyUrl.value.Trim().Length == 0) { ShowOwnText(); return; }
        VantrelGDPR.OpenPrivacyPolicy(opened => { if (!opened) ShowOwnText(); });
    }

    static void ShowOwnText()
    {
        if (UserInterface.GetInstance() is { dialogPrivacy: { } text } ui) ui.OpenModalDialog(text, true);
    }

    /// <summary>
    /// Switches both controls through enabled, while the OK button's interactable keeps following
    /// the age tick. After SetInteractable(true) with the box unticked, OK is enabled but still
    /// cannot be pressed.
    /// </summary>
    public void SetInteractable(bool state)
    {
        if (buttonOk is not null) buttonOk.enabled = state;
        if (toggleAge is not null) toggleAge.enabled = state;
        UpdateOkButton();
    }

    void UpdateAgeToggle()
    {
        if (imageToggleAge is not null) imageToggleAge.sprite = ageConfirmed ? spriteToggleOn : spriteToggleOff;
    }

    void UpdateOkButton()
    {
        if (buttonOk is not null) buttonOk.interactable = ageConfirmed;
    }
}

/// <summary>The game's own privacy text, shown over the consent dialog when no privacy-policy page is set.</summary>
public class DialogPrivacy : GenericDialog
{
    public Text? labelFolder;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        if (labelFolder is not null) labelFolder.text = DataFolder.path;
        FireDialogEnabledEvent();
    }

    public void OnButtonOk()
    {
        Audio.PlaySoundButton();
        UserInterface.GetInstance()?.CloseModalDialog(false);
    }
}

/// <summary>Shown above the consent dialog when the consent request failed.</summary>
public class DialogConsentError : GenericDialog
{
    public Text? labelTitle, labelDescription;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        FireDialogEnabledEvent();
    }

    public void OnButtonOk()
    {
        Audio.PlaySoundButton();
        UserInterface.GetInstance()?.CloseModalDialog(false);
    }
}

/// <summary>Shows the bonus points of newer settings and applies them.</summary>
public partial class DialogDataUpdated : GenericDialog
{
    public Text? textQuantity, infoLine2;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        // Read once before the settings are applied, so both texts show the same amount whatever
        // applying does to the total.
        int b = Economy.totalBonusPoints;
        if (textQuantity is not null) textQuantity.text = QuantityText(b);
        if (infoLine2 is not null) infoLine2.text = InfoLine2Text(b);
        // Applied on showing, not on OK, which only closes the dialog. The displays and the level
        // list are refreshed afterwards so that they pick up the new state.
        Economy.ApplyNewSettings();
        var ui = UserInterface.GetInstance();
        ui?.SyncDisplaysOnce();
        ui?.scrollLevels?.UpdateAspect();
        FireDialogEnabledEvent();
    }

    public void OnButtonOk() => UserInterface.GetInstance()?.CloseModalDialog(true);
}

/// <summary>Offers to rate the game, or never to be asked again.</summary>
public class DialogRateOurApp : GenericDialog
{
    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        // Reported on every real showing, whichever button is pressed later.
        AskForRating.DidShowDialogNow();
        FireDialogEnabledEvent();
    }

    public void OnRateButtonClick()
    {
        UserInterface.GetInstance()?.CloseModalDialog(true);
        AskForRating.RateApp();
    }

    public void OnDontAskMeAgain()
    {
        UserInterface.GetInstance()?.CloseModalDialog(true);
        AskForRating.SetDontAksMeAgain();
    }
}

/// <summary>The cross-promotion dialog; its showing rules are in DialogCrossPromo.Rules.cs.</summary>
public partial class DialogCrossPromo : GenericDialog
{
    public Button? buttonGo;
    public Text? buttonGoLabel;
    public RectTransform? buttonGoRT;

    protected override void OnEnable()
    {
        // Done ahead of the start-up check, so the rect is already looked up before the first real
        // showing; later calls reuse it.
        if (buttonGoRT is null && buttonGo is not null) buttonGoRT = buttonGo.GetComponent<RectTransform>();
        if (IsStartingUp) return;
        if (buttonGo is not null) buttonGo.interactable = true;
        if (buttonGoLabel is not null)
        {
            buttonGoLabel.text = RemoteVariables.crossPromoButtonLabel;
            // The width follows the label, with 130 added around it: a preferred width of 150
            // gives a button 280 wide. The text must be set first, since the width is measured
            // from it; the height is kept.
            if (buttonGoRT is not null) buttonGoRT.sizeDelta = new Vector2(buttonGoLabel.preferredWidth + 130f, buttonGoRT.sizeDelta.Y);
        }
        RecordShown();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        // Turned off with the dialog and on again in OnEnable, so the button takes presses only
        // while the dialog is enabled.
        if (buttonGo is not null) buttonGo.interactable = false;
    }

    public void OnButtonGo()
    {
        UserInterface.GetInstance()?.CloseModalDialog(true);
        TakeAction();
    }
}
