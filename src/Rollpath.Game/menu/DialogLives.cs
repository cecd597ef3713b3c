/*
 * Covers the moments when lives run short, with one dialog for each case. DialogNoLivesWildcard
 * spends a wildcard to go on; when it is declined during a normal game it fades over to
 * DialogNoLives, which waits for lives to arrive or leaves the level. Both use the screen
 * controller's in-game darkening, so the first must leave it up when it hands over to the second.
 * DialogLowLives stands apart: it reads the count once when shown and can lead on to the
 * notifications dialog.
 */
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>Offers a wildcard when a run needs a life and none is left (in a level, or from the play dialog).</summary>
public class DialogNoLivesWildcard : GenericDialog
{
    /// <summary>
    /// Used only when the offer is accepted from the menu, so it must be set before then; going on
    /// inside a level does not read it.
    /// </summary>
    public int levelNumber;
    public bool hideInGameDarkenOnDisable = true;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        // Set again on each showing, because an earlier decline may have left it false.
        hideInGameDarkenOnDisable = true;
        if (Globals.appState == AppState.game) UserInterface.GetInstance()?.ShowInGameDarken(CloseDialog, 0f);
        FireDialogEnabledEvent();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        if (hideInGameDarkenOnDisable) UserInterface.GetInstance()?.HideInGameDarken();
    }

    public void OnButtonAccept()
    {
        Audio.PlaySoundButton();
        if (Economy.hasInstance) Economy.ConsumeWildcard();
        var ui = UserInterface.GetInstance();
        if (Globals.appState == AppState.game)
        {
            // The mode changes before the fade begins, so a backdrop tap during the fade finds a
            // mode other than Normal and CloseDialog does nothing.
            Game.currentGameMode = GameMode.NormalWildcard;
            ui?.displayWildcardGame?.gameObject.SetActive(true);
            ui?.FinishRespawn();
            FadeOut(true, UserInterface.modalFadeOut);
        }
        else if (Globals.appState == AppState.menu && ui is not null)
        {
            ui.CloseModalDialog(false);
            ui.StartLevel(levelNumber, GameMode.NormalWildcard);
        }
    }

    /// <summary>The decline button and the backdrop's tap.</summary>
    public void CloseDialog()
    {
        var ui = UserInterface.GetInstance();
        if (Globals.appState == AppState.game && Game.currentGameMode == GameMode.Normal)
        {
            // DialogNoLives needs the darkening too. If this dialog hid it on being disabled, it
            // could vanish from behind the dialog that is fading in.
            hideInGameDarkenOnDisable = false;
            FadeOut(true, UserInterface.modalFadeOut);
            ui?.dialogNoLives?.FadeIn(true, UserInterface.modalFadeIn);
        }
        else if (Globals.appState == AppState.menu) ui?.CloseModalDialog(true);
    }
}

/// <summary>No lives and no wildcards: leave the level, or go on when lives arrive.</summary>
public class DialogNoLives : GenericDialog
{
    /// <summary>
    /// Keeps adding and removing the handler in pairs; a handler added twice would run twice for
    /// one change of lives.
    /// </summary>
    [NonSerialized] bool subscribed;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        if (!subscribed) Economy.LivesChangedEvent += OnLivesChanged;
        subscribed = true;
        // No tap action is passed here, unlike in the wildcard dialog, so the player leaves
        // through a button or by getting lives.
        UserInterface.GetInstance()?.ShowInGameDarken(null, 0.5f);
        FireDialogEnabledEvent();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        if (subscribed) Economy.LivesChangedEvent -= OnLivesChanged;
        subscribed = false;
        UserInterface.GetInstance()?.HideInGameDarken();
    }

    protected override void OnDestroy()
    {
        // OnDisable returns early during start-up, so the handler may still be attached here, and
        // the event would keep a reference to the destroyed dialog.
        if (subscribed) Economy.LivesChangedEvent -= OnLivesChanged;
        subscribed = false;
    }

    public void OnLivesChanged(int deltaLives)
    {
        // The current total decides, not the delta: a change that still leaves no lives keeps the
        // dialog open.
        if (Economy.lives <= 0) return;
        UserInterface.GetInstance()?.FinishRespawn();
        FadeOut(true, UserInterface.modalFadeOut);
    }

    public void OnReward()
    {
        Audio.PlaySoundButton();
        var ui = UserInterface.GetInstance();
        // Leaves the level with the notifications dialog as the one to go to, where OnImprove
        // passes null. The argument is not evaluated when there is no screen controller.
        ui?.ExitLevel(0f, ui.dialogNotifications);
        FadeOut(true, UserInterface.modalFadeOut);
    }

    public void OnImprove()
    {
        Audio.PlaySoundButton();
        UserInterface.GetInstance()?.ExitLevel(0f, null);
        FadeOut(true, UserInterface.modalFadeOut);
    }
}

/// <summary>The notice that few lives are left.</summary>
public class DialogLowLives : GenericDialog
{
    public Text? livesQuantity, livesTitle;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        int lives = Economy.lives;
        if (livesQuantity is not null) livesQuantity.text = Decimal(lives);
        // Only exactly 1 takes the singular; 0 and 3 both give "SPHERES LEFT!".
        if (livesTitle is not null) livesTitle.text = lives == 1 ? "SPHERE LEFT!" : "SPHERES LEFT!";
        FireDialogEnabledEvent();
    }

    public void OnReward()
    {
        Audio.PlaySoundButton();
        var ui = UserInterface.GetInstance();
        if (ui is null) return;
        // This dialog is closed before the notifications dialog is opened, so that the close does
        // not hit the new one.
        ui.CloseModalDialog(true);
        ui.OpenModalDialog(ui.dialogNotifications, false);
    }

    public void OnImprove() => Audio.PlaySoundButton();
}
