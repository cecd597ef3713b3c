/*
 * Shows the level number and the current sound and music buttons when enabled, darkens the game
 * behind the dialog, and lifts that darkening when disabled. Resuming and switching to a wildcard
 * unpause the game here, while restart and quit hand the run to UserInterface; all four then fade
 * the dialog out. The two wildcard notices open as modal dialogs and leave the pause in force.
 */
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The pause dialog of a running level; faded in and out by itself, outside the modal stack.</summary>
public class DialogPause : GenericDialog
{
    public Text? title;
    public Button? buttonMenu, buttonPlay, buttonPlayWildcard, buttonRestart, buttonSound, buttonMusic;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        if (title is not null) title.text = "LEVEL " + Decimal(Game.currentLevelNumber);
        var ui = UserInterface.GetInstance();
        ui?.UpdateImageButtonSound(buttonSound);
        ui?.UpdateImageButtonMusic(buttonMusic);
        ui?.ShowInGameDarken(CloseDialog, 0f);
        FireDialogEnabledEvent();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        UserInterface.GetInstance()?.HideInGameDarken();
    }

    public void OnButtonPlay()
    {
        Audio.PlaySoundButton();
        CloseDialog();
    }

    /// <summary>Resumes the level and fades out (also the backdrop's tap and the back key while paused).</summary>
    public void CloseDialog()
    {
        Game.Unpause(true);
        FadeOut(true, UserInterface.modalFadeOut);
    }

    public void OnButtonRestart()
    {
        Audio.PlaySoundButton();
        UserInterface.GetInstance()?.OnRestartGame();
        FadeOut(true, UserInterface.modalFadeOut);
    }

    public void OnButtonQuit()
    {
        Audio.PlaySoundButton();
        UserInterface.GetInstance()?.ExitLevel(0f, null);
        FadeOut(true, UserInterface.modalFadeOut);
    }

    public void OnButtonSound() => UserInterface.GetInstance()?.OnButtonSound(buttonSound!);

    public void OnButtonMusic() => UserInterface.GetInstance()?.OnButtonMusic(buttonMusic!);

    public void OnButtonPlayWildcard()
    {
        Audio.PlaySoundButton();
        var ui = UserInterface.GetInstance();
        // Tested before the stock, so a run already on a wildcard cannot spend a second one; the
        // game stays paused under the notice.
        if (Game.currentGameMode == GameMode.NormalWildcard)
        {
            ui?.OpenModalDialog(ui.dialogGameAlreadyWildcard, false);
            return;
        }
        if (Economy.wildcards > 0)
        {
            if (Economy.hasInstance) Economy.ConsumeWildcard();
            // The running level goes on from where it was paused, without a restart. The mode and
            // the badge change together, and the new mode sends a later press into the branch
            // above.
            Game.currentGameMode = GameMode.NormalWildcard;
            ui?.displayWildcardGame?.gameObject.SetActive(true);
            Game.Unpause(true);
            FadeOut(true, UserInterface.modalFadeOut);
        }
        else ui?.OpenModalDialog(ui.dialogNoWildcards, false);
    }
}
