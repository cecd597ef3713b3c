/*
 * Checks the running menu through its screen controller: tests open and close dialogs, click
 * buttons or press the back key, then read the modal stack, the touch gate and the overlays. The
 * last entry of currentModalDialogs is the top dialog, the one that closing and the back key act
 * on. Stack changes show at once, but a closed dialog's object turns inactive only after its
 * closing time, so tests step the host before checking it. Most tests begin with Menu(), which
 * gives an empty stack; those about consent or first-start help call StartMenu with less stored.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.GDPR;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

/// <summary>The screen controller in the menu: modal stack, outside closer, touch gate, back key, overlays, start-up.</summary>
public sealed class MenuAScreenTests : IDisposable
{
    readonly MenuAKit kit = new();
    UserInterface ui => kit.ui;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Consent and the viewed help have to be stored before StartMenu, because start-up decides
    /// from them which dialog to open. With both stored none opens; with helpSeen false the help is
    /// already on the stack when this returns.
    /// </summary>
    void Menu(bool helpSeen = true)
    {
        kit.StoreConsent();
        if (helpSeen) MenuAKit.HelpSeen();
        kit.StartMenu();
        kit.host.Step(5);
    }

    /// <summary>
    /// Read afresh on each use, since the closer changes its place among its siblings whenever the
    /// top dialog changes.
    /// </summary>
    int CloserIndex => ui.outsideCloserDialogs!.transform.GetSiblingIndex();

    [Fact]
    public void TheCloserLiesRightUnderTheTopDialogAndFollowsItsSetting()
    {
        Menu();
        var first = ui.dialogPlayPoints!;
        var second = ui.dialogConsent!;   // does not close by a tap beside it
        ui.OpenModalDialog(first, false);
        // One index below the dialog puts the closer behind it but in front of the siblings
        // further down, so it can take the taps that miss the dialog.
        Assert.Equal(first.transform.GetSiblingIndex() - 1, CloserIndex);
        Assert.True(ui.outsideCloserDialogs!.enabled);

        ui.OpenModalDialog(second, true);
        kit.host.StepSeconds(0.3f);
        Assert.True(first.gameObject.activeSelf);
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(second.transform.GetSiblingIndex() - 1, CloserIndex);
        // Enabled follows the top dialog alone: the one underneath would allow an outside tap, but
        // the consent dialog does not.
        Assert.False(ui.outsideCloserDialogs.enabled);

        ui.CloseModalDialog(true);
        // The closer moves back as soon as the stack changes, while the closed dialog is still
        // finishing. Only the active check below needs the 0.3 s wait.
        Assert.Equal(first.transform.GetSiblingIndex() - 1, CloserIndex);
        Assert.True(ui.outsideCloserDialogs.enabled);
        kit.host.StepSeconds(0.3f);
        Assert.False(second.gameObject.activeSelf);

        // a tap beside the dialog closes it through the closer
        kit.Click(ui.outsideCloserDialogs, new Vector2(20, 20));
        Assert.Empty(ui.currentModalDialogs);
        Assert.False(ui.outsideCloserDialogs.gameObject.activeSelf);
        kit.host.StepSeconds(0.3f);
        Assert.False(first.gameObject.activeSelf);
    }

    [Fact]
    public void ABusyTopDialogStaysAndADialogCanBeStackedTwice()
    {
        Menu();
        var d = ui.dialogLowLives!;
        ui.OpenModalDialog(d, false);
        ui.OpenModalDialog(d, false);
        Assert.Equal(2, ui.currentModalDialogs.Count);
        // Both stack entries are the same object, so this one flag holds back the close call and
        // the back key alike.
        d.isBusy = true;
        ui.CloseModalDialog(true);
        ui.OnBackKey();
        Assert.Equal(2, ui.currentModalDialogs.Count);
        d.isBusy = false;
        ui.CloseModalDialog(true);
        Assert.Single(ui.currentModalDialogs);
    }

    [Fact]
    public void ClosingTheLastDialogRestartsTheHighlightOnlyWhenAsked()
    {
        Menu();
        ui.OpenModalDialog(ui.dialogLowLives, false);
        Assert.False(ui.IsHighlighting());
        ui.CloseModalDialog(false);
        Assert.False(ui.IsHighlighting());
        ui.OpenModalDialog(ui.dialogLowLives, false);
        ui.CloseModalDialog(true);
        // The highlight needs more than one arena to run, so the expected value comes from the
        // strip's data instead of a fixed true.
        Assert.Equal(ui.scrollLevels!.arenas.Length > 1, ui.IsHighlighting());
    }

    [Fact]
    public void GoingToTheBackgroundInTheMenuStopsThePulseAndReturningRestartsIt()
    {
        Menu();
        Assert.True(ui.IsHighlighting());
        kit.host.engine.RaiseApplicationPause(true);
        Assert.False(ui.IsHighlighting());
        kit.host.engine.RaiseApplicationPause(false);
        Assert.True(ui.IsHighlighting());
    }

    [Fact]
    public void TheTouchGateSwitchesTheWholeCanvas()
    {
        Menu();
        var help = ui.buttonHelp!;
        UserInterface.touchActive = false;
        // Closing the gate disables the event system, which is why the click below opens nothing;
        // the same click works once the gate is open again.
        Assert.False(ui.eventSystem!.enabled);
        kit.Click(help);
        Assert.Empty(ui.currentModalDialogs);
        UserInterface.touchActive = true;
        kit.Click(help);
        Assert.Equal(new GenericDialog[] { ui.dialogHelp! }, ui.currentModalDialogs);
    }

    [Fact]
    public void BackKeyInTheMenuQuitsOnlyWithNoDialogOpen()
    {
        Menu();
        int quits = 0;
        // Replaced by a counter so that the test can see the request to quit without ending the
        // process.
        UserInterface.quitApplication = () => quits++;
        ui.OpenModalDialog(ui.dialogLowLives, false);
        var input = InputSimulator.Attach(kit.host.engine);
        // The key is handled during the next step. The first press only takes the dialog off the
        // stack, and the second finds the stack empty and quits.
        input.TapKey(KeyCode.Escape);
        kit.host.Step();
        Assert.Empty(ui.currentModalDialogs);
        Assert.Equal(0, quits);
        input.TapKey(KeyCode.Escape);
        kit.host.Step();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void BlackScreenFadesAndSwitchesItsImage()
    {
        Menu();
        var black = ui.blackScreen!;
        // A duration of 0 sets the alpha at once, with no step in between.
        ui.FadeBlackScreen(0.3f, 0f);
        Assert.True(black.enabled);
        Assert.Equal(0.3f, black.color.a);
        ui.FadeBlackScreen(0f, 0.3f);
        // The image stays enabled while it fades out and is switched off only when the alpha has
        // reached 0.
        Assert.True(black.enabled);
        Time.timeScale = 0f;   // fades run on real time
        kit.host.StepSeconds(0.4f);
        Assert.False(black.enabled);
        Assert.Equal(0f, black.color.a);
    }

    /// <summary>
    /// The duration is the distance divided by the speed: (1 - 0.4) / 5 = 0.12 s. Starting from 1
    /// the distance is 0, so the value is set directly and no tween is made.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.12f)]
    [InlineData(1f, 0f)]
    public void TopMenuFadeTakesTheDistanceOverTheSpeed(float from, float duration)
    {
        Menu();
        ui.SetTopMenuAlpha(from);
        ui.FadeTopMenu(1f, 5f);
        if (duration == 0f)
        {
            Assert.Null(ui.tweenFadeTopMenu);
            Assert.Equal(1f, ui.alphaTopMenu);
            return;
        }
        Assert.Equal(duration, ui.tweenFadeTopMenu!.Duration(), 4);
        kit.host.StepSeconds(0.2f);
        Assert.Equal(1f, ui.alphaTopMenu);
        Assert.Equal(1f, ui.displayAllLives!.alpha);
        Assert.Equal(1f, ui.buttonHelp!.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(ui.displayAllLives.scaleWithAlpha);
    }

    [Fact]
    public void ACheckpointTwiceRestartsTheLabelFromItsStart()
    {
        Menu();
        var label = ui.labelCheckpoint!;
        ui.OnCheckpointActivated(1);
        kit.host.StepSeconds(0.3f);
        Assert.True(label.rectTransform.anchoredPosition.Y > 300f);
        ui.OnCheckpointActivated(2);
        // The second checkpoint puts the label back to y 300 and scale 0.25 in the middle of its
        // run. Without that reset it would go on from the height it had already reached.
        Assert.Equal(new Vector2(0, 300), label.rectTransform.anchoredPosition);
        Assert.Equal(0.25f, label.transform.localScale.X);
        kit.host.StepSeconds(0.7f);
        Assert.False(label.enabled);
        Assert.Equal(new Vector2(0, 400), label.rectTransform.anchoredPosition);
    }

    [Fact]
    public void SoundAndMusicButtonsFlipTheirSwitchAndPicture()
    {
        Menu();
        // The starting states are read, not assumed, so the checks hold whether sound and music
        // begin on or off.
        bool sound = Audio.isEnabledSound, music = Audio.isEnabledMusic;
        var soundIcon = ui.buttonSound!.transform.GetChild(0).GetComponent<Image>()!;
        kit.Click(ui.buttonSound);
        Assert.Equal(!sound, Audio.isEnabledSound);
        Assert.Equal(sound ? "menu_a_sound_off" : "menu_a_sound_on", soundIcon.sprite!.name);
        kit.Click(ui.buttonMusic!);
        Assert.Equal(!music, Audio.isEnabledMusic);
        // The switch is stored as 1 or 0, and the default of -1 makes a key that was never written
        // fail the check.
        Assert.Equal(music ? 0 : 1, UserPrefs.getInt("isEnabledMusic", -1));
    }

    [Fact]
    public void ConsentResponseFailureStacksTheErrorSuccessCloses()
    {
        kit.StartMenu();
        Assert.True(kit.StepUntil(() => ui.currentModalDialogs.Count == 1, 60));
        ui.OnConsentResponse(ConsentStatus.fail);
        // A failed response keeps the consent dialog and puts the error on top of it, so the
        // player returns to the question after closing the error.
        Assert.Equal(new GenericDialog[] { ui.dialogConsent!, ui.dialogConsentError! }, ui.currentModalDialogs);
        Assert.True(UserInterface.touchActive);
        // Takes the error off first, so that the consent dialog is on top when the success
        // arrives.
        ui.CloseModalDialog(false);
        ui.OnConsentResponse(ConsentStatus.success);
        // the consent dialog closes; the never-viewed help is the first dialog after it
        Assert.Equal(new GenericDialog[] { ui.dialogHelp! }, ui.currentModalDialogs);
        Assert.False(ui.loadingImage!.gameObject.activeSelf);
    }

    [Fact]
    public void ConsentOkNeedsTheAgeAndShowsTheLoadingScreen()
    {
        kit.SetSetting("consentBackendHost", "https://127.0.0.1:1");   // set, but nothing listens
        kit.StartMenu();
        Assert.True(kit.StepUntil(() => ui.dialogConsent!.gameObject.activeSelf, 60));
        kit.host.StepSeconds(0.2f);
        var consent = ui.dialogConsent!;
        // OK stays locked until the age toggle is on.
        Assert.False(consent.buttonOk!.interactable);
        kit.Click(consent.toggleAge!);
        Assert.True(consent.ageConfirmed);
        Assert.True(consent.buttonOk.interactable);
        Assert.Equal("menu_a_toggle_on", consent.imageToggleAge!.sprite!.name);
        ui.OnButtonConsent();
        // While the request runs the gate is closed and the loading image shows over a black
        // screen at 0.3, so the player cannot press anything a second time. The failure has to
        // undo both.
        Assert.False(UserInterface.touchActive);
        Assert.True(ui.loadingImage!.gameObject.activeSelf);
        Assert.Equal(0.3f, ui.blackScreen!.color.a);

        // the backend does not answer: the request fails and the error dialog opens above the consent dialog
        Assert.True(kit.StepUntil(() => ui.currentModalDialogs.Count == 2, 1200));
        Assert.Same(ui.dialogConsentError, ui.currentModalDialogs[1]);
        Assert.True(UserInterface.touchActive);
        Assert.False(ui.loadingImage.gameObject.activeSelf);
        Assert.False(VantrelGDPR.haveConsent);
    }

    [Fact]
    public void WithoutAConsentBackendOkKeepsTheConsentHereAndTheFirstStartGoesOn()
    {
        kit.StartMenu();
        Assert.True(kit.StepUntil(() => ui.dialogConsent!.gameObject.activeSelf, 60));
        kit.host.StepSeconds(0.2f);
        kit.Click(ui.dialogConsent!.toggleAge!);
        kit.Click(ui.dialogConsent.buttonOk!);
        // With no backend host set, OK leads to consent without a request. Waiting for the gate as
        // well makes sure that start-up has gone on past the loading screen.
        Assert.True(kit.StepUntil(() => VantrelGDPR.haveConsent && UserInterface.touchActive, 120));
        // the consent dialog is gone and the first start's help comes up
        Assert.True(kit.StepUntil(() => ui.currentModalDialogs.Count == 1 && ui.currentModalDialogs[0] == ui.dialogHelp, 60));
        Assert.NotNull(Economy.instance!.socialManager);   // the player services started
        Assert.True(UserPrefs.HasKey("GDPRDate"));
    }

    [Fact]
    public void ThePrivacyButtonShowsTheGamesOwnTextWhenNoPageIsSetAndTheBackKeyNeverPassesConsent()
    {
        kit.StartMenu();
        Assert.True(kit.StepUntil(() => ui.dialogConsent!.gameObject.activeSelf, 60));
        kit.host.StepSeconds(0.2f);
        ui.dialogConsent!.OnPrivacyLink();
        // The text is stacked above the consent dialog, so closing it uncovers the question again.
        Assert.Equal(new GenericDialog[] { ui.dialogConsent, ui.dialogPrivacy! }, ui.currentModalDialogs);
        kit.host.StepSeconds(0.3f);
        Assert.Equal(DataFolder.path, ui.dialogPrivacy!.labelFolder!.text);
        ui.OnBackKey();   // closes the text, back to the question
        Assert.Equal(new GenericDialog[] { ui.dialogConsent }, ui.currentModalDialogs);
        bool quit = false;
        UserInterface.quitApplication = () => quit = true;
        // Here the back key asks to quit instead of closing the dialog, so the menu cannot be
        // reached without an answer.
        ui.OnBackKey();
        Assert.True(quit, "the back key on the consent dialog leaves the game");
        Assert.False(VantrelGDPR.haveConsent);
    }

    [Fact]
    public void HelpPagesAdvanceCloseOnTheLastAndCountAsViewed()
    {
        Menu(helpSeen: false);
        var help = ui.dialogHelp!;
        Assert.Equal(new GenericDialog[] { help }, ui.currentModalDialogs);
        kit.host.StepSeconds(0.2f);
        help.OnButtonNext();
        Assert.Equal(1, help.currentIndex);
        // Labels and page marks switch at once, while the pictures cross-fade; the old picture is
        // therefore checked only after 0.5 s.
        Assert.False(help.helpLabels[0]!.gameObject.activeSelf);
        Assert.True(help.helpLabels[1]!.gameObject.activeSelf);
        Assert.Equal(Color.white, help.pageImages[1]!.color);
        kit.host.StepSeconds(0.5f);
        Assert.False(help.helpImages[0]!.gameObject.activeSelf);
        Assert.Equal(1f, help.helpImages[1]!.color.a, 3);

        ui.OnBackKey();   // closed on the second page
        kit.host.StepSeconds(0.3f);
        // Closing on any page counts as viewed; the last page need not be reached.
        Assert.True(DialogHelp.WasViewed());
        ui.OnButtonHelp();
        kit.host.StepSeconds(0.3f);
        Assert.Equal(0, help.currentIndex);
        Assert.True(help.helpImages[0]!.gameObject.activeSelf);
        // Reopening started at page 0, so with n pages the first n - 1 presses advance and the
        // last one closes the dialog.
        for (int i = 0; i < help.pageImages.Length; i++) help.OnButtonNext();
        Assert.Empty(ui.currentModalDialogs);
    }

    [Fact]
    public void PendingSettingsWithBonusPointsOpenOnlyTheDataUpdatedDialog()
    {
        kit.StoreConsent();
        kit.StartMenu();   // the help was never viewed
        Assert.Equal(new GenericDialog[] { ui.dialogHelp! }, ui.currentModalDialogs);
        // The help opened by start-up must go first, or it would still be in the stack compared
        // below.
        ui.CloseModalDialog(false);

        var data = Economy.GetLevelData(1)!;
        data.record = 10f;
        data.currentPoints = 1;
        var e = Economy.instance!;
        e.newSettings = new EconomyVariableSettings(Economy.newSettingsPrefix)
        {
            date = e.currentSettings!.date.AddDays(1),
            levelTimes = EconomyVariableSettings.DecodeLevelTimes("1;400,300,200,100,50", "test"),
        };
        // A record of 10 beats all five new times, from 400 down to 50, and so earns 5 points. The
        // level already holds 1, which leaves a bonus of 4.
        Assert.Equal(4, Economy.totalBonusPoints);
        ui.LoadWithConsent();
        Assert.Equal(new GenericDialog[] { ui.dialogDataUpdated! }, ui.currentModalDialogs);
        kit.host.StepSeconds(0.2f);
        Assert.Equal("4", ui.dialogDataUpdated!.textQuantity!.text);
        Assert.Equal("bonus points.", ui.dialogDataUpdated.infoLine2!.text);
        // The pending settings are applied by now: the update flag is down and the level has gone
        // from 1 point to 5.
        Assert.False(Economy.gameDataUpdated);
        Assert.Equal(5, data.currentPoints);
    }
}
