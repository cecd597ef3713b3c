/*
 * Plays level visits from the strip through run, death, pause and finish back to the menu,
 * checking game state, lives, wildcards and dialogs on the way. Both classes start the menu
 * through MenuAKit, the first in its constructor, the second inside each test. EnterLevel goes in
 * through the play dialog and RunFor sets up a run of a chosen length; tests then call handlers or
 * simulate input. Loading, fades and respawns need stepped frames, so StepUntil waits for a state
 * and StepSeconds lets a fade pass. Pause, no-lives and finish dialogs stay out of
 * ui.currentModalDialogs, so they are checked by activeSelf.
 */
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Xunit;
using S = Rollpath.Game.GameState;

namespace Rollpath.Game.Tests.Menu;

/// <summary>A level visit from the strip and back, on the real templates and the first shipped level.</summary>
public sealed class MenuALevelFlowTests : IDisposable
{
    readonly MenuAKit kit = new();
    UserInterface ui => kit.ui;

    public MenuALevelFlowTests()
    {
        kit.StoreConsent();
        MenuAKit.HelpSeen();
        kit.StartMenu();
        kit.host.Step(5);
        // A precondition of the tests below: a dialog left over from start-up would upset their
        // checks of the modal list.
        Assert.Empty(ui.currentModalDialogs);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Passes the difference to AddLives, so lowering the count is a negative addition.
    /// </summary>
    static void SetLives(int n) => Economy.AddLives(n - Economy.lives);
    static void SetWildcards(int n) => Economy.AddWildcards(n - Economy.wildcards);

    /// <summary>Taps level 1 on the strip and plays it from the play dialog.</summary>
    void EnterLevel(int level = 1)
    {
        // Needs at least one life and a level below five points, otherwise another dialog opens in
        // place of dialogPlayPoints. The 0.2 s let it grow to full size, since Click aims at the
        // button's transformed centre.
        ui.OnLevelTap(level, GameMode.Normal);
        kit.host.StepSeconds(0.2f);
        Assert.True(ui.dialogPlayPoints!.gameObject.activeSelf);
        kit.Click(ui.dialogPlayPoints.buttonPlay!);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        // The state turns to game before the first respawn and its fade from black are over; this
        // wait lets them finish.
        kit.host.StepSeconds(0.5f);
    }

    /// <summary>A run on the last life, with two wildcards, ends: the wildcard offer opens.</summary>
    void LoseTheLastLifeWithWildcards()
    {
        // The one life must be there on entry, or Play would not start the level. RunFor then
        // spends it, so the ball dies with none left and two wildcards in hand.
        SetLives(1);
        SetWildcards(2);
        EnterLevel();
        RunFor(2f);
        Game.GetInstance()!.OnBallWillDie();
        kit.host.StepSeconds(1f);
    }

    static void RunFor(float seconds)
    {
        // OnGameStart is the real start of a run and takes a life in Normal mode. The clock is set
        // after it and paused, so frames stepped later do not change the chosen time. The run is
        // left open: the caller ends it by death, finish, reset or pause.
        Game.GetInstance()!.OnGameStart();
        var timer = GameTimeKeeper.GetInstance();
        timer.ResetTimer();
        timer.sessionTimeKeep = seconds;
        timer.sessionTimerState = GameTimeKeeper.TimerState.paused;
    }

    /// <summary>
    /// Follows the lives through a visit: opening the dialog, loading and respawning are free, and
    /// the life goes when the run starts.
    /// </summary>
    [Fact]
    public void TapPlayLoadsTheLevelRespawnsAndTheRunCostsALife()
    {
        int lives = Economy.lives;
        ui.OnLevelTap(1, GameMode.Normal);
        Assert.Equal(1, ui.dialogPlayPoints!.levelNumber);
        Assert.Equal(new GenericDialog[] { ui.dialogPlayPoints }, ui.currentModalDialogs);
        kit.host.StepSeconds(0.2f);
        Assert.Equal("LEVEL 1", ui.dialogPlayPoints.titleLabel!.text);
        Assert.Equal(DialogPlayPoints.noRecordText, ui.dialogPlayPoints.currentTimeMinSec!.text);

        kit.Click(ui.dialogPlayPoints.buttonPlay!);
        // Touch is locked by the click itself and must be back by the time the state is game, so
        // no second tap can land while the level loads.
        Assert.False(UserInterface.touchActive);
        Assert.Empty(ui.currentModalDialogs);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));

        Assert.Equal(1, Game.currentLevelNumber);
        Assert.Equal("Level.01", Game.currentLevelName);
        Assert.Equal(GameMode.Normal, Game.currentGameMode);
        Assert.Equal(S.ReadyToStart, Game.gameState);
        Assert.True(UserInterface.touchActive);
        Assert.True(ui.buttonPause!.gameObject.activeSelf);
        Assert.True(ui.displayGameTime!.gameObject.activeSelf);
        Assert.True(ui.displayGamePoints!.gameObject.activeSelf);
        // In a level the top line is hidden and the total-points display moves to another place;
        // the exit has to undo both.
        Assert.False(ui.topLine!.gameObject.activeSelf);
        Assert.Equal(UserInterface.pointsDisplayInLevel, ui.displayAllPoints!.rectTransform.anchoredPosition);
        Assert.True(kit.StepUntil(() => !ui.blackScreen!.enabled, 60));
        Assert.Equal(lives, Economy.lives);

        RunFor(1f);
        Assert.Equal(S.Playing, Game.gameState);
        Assert.Equal(lives - 1, Economy.lives);
    }

    [Fact]
    public void ATapOnTheStripsSlotOpensThatLevelsPlayDialog()
    {
        // levelsButton counts from zero and levels from one, so slot 2 of arenas[1] is level 3.
        var slot = ui.scrollLevels!.arenas[1]!.levelsButton[2]!;
        kit.Click(slot.button!);
        Assert.Equal(new GenericDialog[] { ui.dialogPlayPoints! }, ui.currentModalDialogs);
        Assert.Equal(3, ui.dialogPlayPoints!.levelNumber);
        Assert.False(ui.IsHighlighting());
    }

    /// <summary>
    /// The number is padded to two digits. Normal and NormalWildcard use the "Level" folders, while
    /// Unknown leads to the "Tutorial" folder of the same number.
    /// </summary>
    [Theory]
    [InlineData(7, GameMode.Normal, "LevelPrefabs/Level.07/Level.07")]
    [InlineData(12, GameMode.NormalWildcard, "LevelPrefabs/Level.12/Level.12")]
    [InlineData(3, GameMode.Unknown, "LevelPrefabs/Tutorial.03/Tutorial.03")]
    public void LevelTemplatePath(int level, GameMode mode, string path) =>
        Assert.Equal(path, UserInterface.LevelPrefabPath(level, mode));

    /// <summary>
    /// The run spends the single life, so the death finds none. The wildcard count then decides
    /// which dialog opens: two give the offer, zero the plain notice.
    /// </summary>
    [Theory]
    [InlineData(2, "Dialog No Lives Wildcard")]
    [InlineData(0, "Dialog No Lives")]
    public void WithoutLivesTheRespawnIsHeldAndANoLivesDialogOpens(int wildcards, string dialogName)
    {
        SetLives(1);
        SetWildcards(wildcards);
        EnterLevel();
        RunFor(2f);
        Assert.Equal(0, Economy.lives);

        Game.GetInstance()!.OnBallWillDie();
        // Death locks touch at once; it must be released again when the dialog opens, or the
        // player could not answer it.
        Assert.False(UserInterface.touchActive);
        kit.host.StepSeconds(1f);
        Assert.Equal(S.CanceledSpawn, Game.gameState);
        Assert.Contains("Respawn Canceled - showing no lives dialog", kit.log.Texts);
        Assert.True(UserInterface.touchActive);
        // Both candidates are collected by activeSelf and exactly one must be open, because these
        // in-level dialogs do not enter the modal list.
        var open = new GenericDialog[] { ui.dialogNoLivesWildcard!, ui.dialogNoLives! }.Where(d => d.gameObject.activeSelf).ToList();
        Assert.Equal(dialogName, Assert.Single(open).name);
        Assert.Empty(ui.currentModalDialogs);
        Assert.True(kit.StepUntil(() => !ui.blackScreen!.enabled, 60));
    }

    [Fact]
    public void AcceptingTheWildcardOfferSpendsItAndContinuesFree()
    {
        LoseTheLastLifeWithWildcards();
        // Uses a real click on the named child, which also tests the template's wiring. The count
        // drops from 2 to 1 and the mode changes with the click, while the respawn needs the
        // following half second.
        kit.Click(ui.dialogNoLivesWildcard!.transform.Find("Button Accept")!.GetComponent<Button>()!);
        Assert.Equal(1, Economy.wildcards);
        Assert.Equal(GameMode.NormalWildcard, Game.currentGameMode);
        Assert.True(ui.displayWildcardGame!.gameObject.activeSelf);
        kit.host.StepSeconds(0.5f);
        Assert.Equal(S.ReadyToStart, Game.gameState);
        Assert.False(ui.dialogNoLivesWildcard.gameObject.activeSelf);
        Assert.False(ui.outsideCloserInGame!.gameObject.activeSelf);
    }

    [Fact]
    public void DecliningTheOfferKeepsTheBackdropUnderTheNoLivesDialog()
    {
        LoseTheLastLifeWithWildcards();
        // Closing the offer counts as declining it, and the no-lives dialog takes its place. The
        // shared backdrop must stay active at alpha 0.5 and not go out with the first dialog.
        ui.dialogNoLivesWildcard!.CloseDialog();
        kit.host.StepSeconds(0.5f);
        Assert.False(ui.dialogNoLivesWildcard.gameObject.activeSelf);
        Assert.True(ui.dialogNoLives!.gameObject.activeSelf);
        Assert.True(ui.outsideCloserInGame!.gameObject.activeSelf);
        Assert.Equal(0.5f, ui.outsideCloserInGame.targetGraphic!.color.a);

        // lives that arrive while it is open continue the run
        Economy.AddLives(3);
        kit.host.StepSeconds(0.5f);
        Assert.False(ui.dialogNoLives.gameObject.activeSelf);
        Assert.Equal(S.ReadyToStart, Game.gameState);
    }

    /// <summary>
    /// The Escape key toggles the pause even before the ball rolls, but going to the background
    /// pauses only in the Playing state. The first half therefore stays in ReadyToStart, and RunFor
    /// starts the run for the second.
    /// </summary>
    [Fact]
    public void BackKeyPausesAndResumesAndBackgroundPausesOnlyARunningRun()
    {
        EnterLevel();
        var input = InputSimulator.Attach(kit.host.engine);

        kit.host.engine.RaiseApplicationPause(true);
        Assert.Equal(S.ReadyToStart, Game.gameState);   // not yet rolling: the background does not pause
        kit.host.engine.RaiseApplicationPause(false);

        input.TapKey(KeyCode.Escape);
        kit.host.Step();
        Assert.Equal(S.Paused, Game.gameState);
        Assert.Equal(0f, Time.timeScale);
        // The dialog fades in while timeScale is 0, so its alpha can reach 1 only if the fade runs
        // on real time.
        kit.host.StepSeconds(0.3f);
        Assert.True(ui.dialogPause!.gameObject.activeSelf);
        Assert.Equal(1f, ui.dialogPause.alpha);
        Assert.Equal("LEVEL 1", ui.dialogPause.title!.text);

        input.TapKey(KeyCode.Escape);
        kit.host.Step();
        Assert.Equal(S.ReadyToStart, Game.gameState);
        kit.host.StepSeconds(0.3f);
        Assert.False(ui.dialogPause.gameObject.activeSelf);
        Assert.False(ui.outsideCloserInGame!.gameObject.activeSelf);

        RunFor(1f);
        // No frame is stepped between the callback and the checks, so the dialog must already be
        // fully opaque when the callback returns, without a fade.
        kit.host.engine.RaiseApplicationPause(true);
        Assert.Equal(S.Paused, Game.gameState);
        Assert.True(ui.dialogPause.gameObject.activeSelf);
        Assert.Equal(1f, ui.dialogPause.alpha);
    }

    [Fact]
    public void TapsOnTheControlsNeitherStartTheRunNorSpendALifeButATapOnTheLevelDoes()
    {
        EnterLevel();
        int lives = Economy.lives;
        var input = InputSimulator.Attach(kit.host.engine);
        // Press and release fall on different frames, as with a finger, and three more frames let
        // the game react before the state is read.
        void Tap(System.Numerics.Vector2 at)
        {
            input.BeginTouch(0, at);
            kit.host.Step();
            input.EndTouch(0);
            kit.host.Step(3);
        }

        // State and lives are compared as a pair after each tap: a tap that reached the level
        // behind the button would show up as Playing with one life fewer.
        Tap(MenuAKit.CentreOf(ui.buttonPause!.rectTransform));
        Assert.Equal((S.Paused, lives), (Game.gameState, Economy.lives));
        kit.host.StepSeconds(0.3f);
        Tap(MenuAKit.CentreOf(ui.dialogPause!.buttonPlay!.rectTransform));
        Assert.Equal((S.ReadyToStart, lives), (Game.gameState, Economy.lives));
        Assert.False(UserInterface.touchCatched);

        kit.host.StepSeconds(0.3f);   // the pause dialog has faded out
        // This point lies on no visible control, so the tap reaches the level, starts the run and
        // costs the life.
        Tap(new System.Numerics.Vector2(640, 200));
        Assert.Equal((S.Playing, lives - 1), (Game.gameState, Economy.lives));
    }

    /// <summary>
    /// The first run costs one life and the reset none; the second run costs another. From 100
    /// lives that is 99 after the reset and 98 at the end.
    /// </summary>
    [Fact]
    public void TheResetButtonSendsTheBallBackAndTheNextRunCostsALife()
    {
        EnterLevel();
        int lives = Economy.lives;
        RunFor(3f);
        ui.OnButtonReset();
        Assert.False(UserInterface.touchActive);
        Assert.True(Game.dying);
        // The ball counts as dying from the button press to the respawn, and touch returns later
        // still, so the two are awaited one after the other.
        Assert.True(kit.StepUntil(() => Game.gameState == S.ReadyToStart, 120));
        Assert.True(kit.StepUntil(() => UserInterface.touchActive && !ui.blackScreen!.enabled, 60));
        Assert.False(Game.dying);
        Assert.Equal(lives - 1, Economy.lives);
        RunFor(1f);
        Assert.Equal(lives - 2, Economy.lives);
    }

    [Theory]
    [InlineData("reset button")]
    [InlineData("pause restart")]
    public void ANewRunFromTheStartLightsTheFivePointsAgainAndFillsTheBar(string how)
    {
        EnterLevel();
        var times = Economy.GetPointTimesForLevel(1)!;
        // times[3] is the limit for four points; one second past it both the fifth and the fourth
        // are gone and three remain.
        RunFor(times[3] + 1f);   // two points lost
        kit.host.StepSeconds(0.3f);
        var points = ui.displayGamePoints!;
        Assert.Equal(3, points.currentPoints);
        // Both ways of starting over must lead to the same fresh display, so the checks below are
        // shared.
        if (how == "reset button") ui.OnButtonReset();
        else { ui.OnButtonPause(); ui.dialogPause!.OnButtonRestart(); }
        Assert.True(kit.StepUntil(() => Game.gameState == S.ReadyToStart && !ui.blackScreen!.enabled, 120));
        kit.host.StepSeconds(0.2f);
        Assert.Equal(5, points.currentPoints);
        Assert.Equal(1f, points.slider!.fillAmount);
        Assert.All(points.points, p => Assert.Equal(Color.white, p!.color));
        Assert.Equal("00:00.", ui.displayGameTime!.minsecText!.text);
    }

    [Fact]
    public void ALevelThatDoesNotLoadBringsThePlayerBackToTheStripWithAWordAndCostsNothing()
    {
        int lives = Economy.lives;
        // every level of the map ships; one past the last has no file
        ui.StartLevel(55, GameMode.Normal);
        Assert.True(kit.StepUntil(() => ui.currentModalDialogs.Contains(ui.dialogLevelNotLoaded!), 900));
        Assert.Contains(kit.log.Texts, t => t.Contains("ERROR : level 55 prefab not found at path: LevelPrefabs/Level.55/Level.55"));
        // The notice can be open while the screen is still black, so touch and the end of the fade
        // are awaited before the menu's state is read.
        Assert.True(kit.StepUntil(() => UserInterface.touchActive && !ui.blackScreen!.enabled, 300));
        Assert.Equal(AppState.menu, Globals.appState);
        Assert.Equal(S.NoGame, Game.gameState);
        Assert.Equal(lives, Economy.lives);
        Assert.Contains("Level 55", ui.dialogLevelNotLoaded!.info!.text);
        Assert.False(ui.buttonPause!.gameObject.activeSelf);
        ui.OnBackKey();   // closes the notice; the strip is usable again
        Assert.Empty(ui.currentModalDialogs);
    }

    /// <summary>
    /// The dying flag is set by hand, without a real death, so the buttons alone are under test.
    /// Pause and reset must both leave the state as it was.
    /// </summary>
    [Fact]
    public void ThePauseButtonDoesNothingWhileTheBallIsDying()
    {
        EnterLevel();
        Game.dying = true;
        ui.OnButtonPause();
        ui.OnButtonReset();
        Assert.Equal(S.ReadyToStart, Game.gameState);
        Assert.False(ui.dialogPause!.gameObject.activeSelf);
    }

    [Fact]
    public void FinishShowsTimePointsAndTheNextTargetThenTheExitReturnsToTheMenu()
    {
        EnterLevel();
        var times = Economy.GetPointTimesForLevel(1)!;
        // The midpoint lies inside the two-point limit and outside the three-point one: with
        // limits of 60 and 50 s it would be 55 s. Rounding to hundredths matches the precision of
        // the displayed time.
        float t = MathF.Round((times[1] + times[2]) / 2f, 2);   // earns two points
        int pointsBefore = Economy.totalPoints;
        RunFor(t);
        Game.GetInstance()!.OnGameFinish(null!);
        Assert.False(UserInterface.touchActive);
        // OnGameFinish has already locked touch; this event opens the finish dialog, so it must
        // come second.
        Game.FireGameFinishEvent();
        kit.host.Step();

        var d = ui.dialogFinish!;
        Assert.True(d.gameObject.activeSelf);
        Assert.Empty(ui.currentModalDialogs);
        Assert.Equal(2, d.newPoints);
        Assert.Equal(0, d.oldPoints);
        Assert.Equal("Level 1", d.titleLabel!.text);
        GenericDialog.TimeTexts(t, out var ms, out var h);
        Assert.Equal(ms, d.leftTimeMinSec!.text);
        Assert.Equal(h, d.leftTimeHundreds!.text);
        Assert.Equal("TIME FOR", d.rightTimeLabel!.text);
        Assert.Equal("3", d.rightTimeLabelPoint!.text);
        GenericDialog.TimeTexts(times[2], out var nms, out _);
        Assert.Equal(nms, d.rightTimeMinSec!.text);
        Assert.StartsWith("-", d.rightTimeMinSecDif!.text);
        Assert.Equal(DialogFinish.heightShort, d.rectTransform.sizeDelta.Y);
        Assert.False(d.parentNewRecord!.activeSelf);
        Assert.False(d.buttonShareFacebook!.gameObject.activeSelf);

        // the points pop in one by one and count up on the top menu; touch comes back at the end
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 300));
        Assert.All(d.titlePoints.Take(2), p => Assert.Equal(GenericDialog.pointEarned, p!.color));
        Assert.Equal(GenericDialog.pointNotEarned, d.titlePoints[2]!.color);
        // The total on the top menu counts up with the animation, so it is read after touch has
        // come back.
        Assert.Equal(pointsBefore + 2, ui.displayAllPoints!.value);
        Assert.True(kit.audio.Count("soundPoint") >= 2);

        kit.Click(d.buttonMenu!);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.menu, 300));
        // The state becomes menu before the exit is complete, so touch needs a wait of its own.
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 600));
        Assert.Equal(-1, Game.currentLevelNumber);
        Assert.Equal(S.NoGame, Game.gameState);
        Assert.False(d.gameObject.activeSelf);
        Assert.False(ui.buttonPause!.gameObject.activeSelf);
        Assert.True(ui.topLine!.gameObject.activeSelf);
        Assert.Equal(UserInterface.pointsDisplayInMenu, ui.displayAllPoints.rectTransform.anchoredPosition);
        Assert.Contains(kit.log.Texts, l => l.StartsWith("Economy.Save took:", StringComparison.Ordinal));
        Assert.Empty(ui.currentModalDialogs);   // 100 lives, 2 points: no notice, no rating prompt
        // The exit leaves the level and its old and new points behind for the strip: level 1, from
        // 0 to 2.
        Assert.Equal(1, ui.animatePointsLevelNumber);
        Assert.Equal((0, 2), (ui.animatePointsFrom, ui.animatePointsTo));
    }

    [Fact]
    public void ANewRecordOnAFivePointLevelShowsBestAndTheRecordBlock()
    {
        var times = Economy.GetPointTimesForLevel(1)!;
        var data = Economy.GetLevelData(1)!;
        // Five points and a record at the five-point limit make the tap open dialogPlayRecord in
        // place of the play dialog.
        data.currentPoints = 5;
        data.record = times[4];
        ui.OnLevelTap(1, GameMode.Normal);
        Assert.Equal(new GenericDialog[] { ui.dialogPlayRecord! }, ui.currentModalDialogs);
        kit.host.StepSeconds(0.2f);
        kit.Click(ui.dialogPlayRecord!.transform.Find("Button Play")!.GetComponent<Button>()!);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        // Playing from the record dialog uses wildcard mode although no wildcard was accepted.
        // With all points earned, the best time is shown and the points display stays hidden.
        Assert.Equal(GameMode.NormalWildcard, Game.currentGameMode);
        Assert.True(ui.displayGameBestTime!.gameObject.activeSelf);
        Assert.False(ui.displayGamePoints!.gameObject.activeSelf);

        int lives = Economy.lives;
        // One second under the stored record, so the finish is a new record and not merely another
        // five-point run.
        RunFor(times[4] - 1f);
        Assert.Equal(lives, Economy.lives);   // a record attempt costs nothing
        Game.GetInstance()!.OnGameFinish(null!);
        Game.FireGameFinishEvent();
        kit.host.Step();
        var d = ui.dialogFinish!;
        Assert.Equal("BEST", d.rightTimeLabel!.text);
        Assert.Equal(DialogFinish.labelBestPosition, d.rightTimeLabel.rectTransform.anchoredPosition);
        Assert.True(d.parentNewRecord!.activeSelf);
        Assert.False(d.parentFreePlayDescription!.activeSelf);
        Assert.False(d.rightTimeMinSecDif!.gameObject.activeSelf);
        Assert.Equal(DialogFinish.heightTall, d.rectTransform.sizeDelta.Y);
        Assert.NotNull(d.sequenceNewRecord);
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 600));

        kit.Click(d.buttonReplay!);
        Assert.Equal(GameMode.NormalWildcard, Game.currentGameMode);
        kit.host.StepSeconds(1f);
        // The record animation was present after the finish; the replay must end it and clear the
        // field, or it would go on during the next run.
        Assert.Null(d.sequenceNewRecord);
        Assert.Equal(S.ReadyToStart, Game.gameState);
        Assert.Equal(times[4] - 1f, ui.levelDataOnLevelStart!.record, 3);   // the restart took the new record
    }

    /// <summary>
    /// Twenty lives is the last count that opens the low-lives notice; 21 opens nothing. A dialog
    /// passed to ExitLevel takes precedence even at 20, and then shownLowLivesDialog stays false.
    /// </summary>
    [Theory]
    [InlineData(20, false, "Dialog Low Lives")]
    [InlineData(21, false, null)]
    [InlineData(20, true, "DialogNotifications")]
    public void TheExitOpensAtMostOneDialog(int lives, bool withOpenAfter, string? expected)
    {
        EnterLevel();
        // Set after entry, and no run is started, so the exit sees exactly this number.
        SetLives(lives);
        ui.ExitLevel(0f, withOpenAfter ? ui.dialogNotifications : null);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.menu, 300));
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 600));
        kit.host.StepSeconds(0.5f);
        // SingleOrDefault throws when there is more than one entry, and an empty list gives null,
        // which matches the middle row.
        Assert.Equal(expected, ui.currentModalDialogs.SingleOrDefault()?.name);
        Assert.True(ui.currentModalDialogs.Count <= 1);
        Assert.Equal(expected == "Dialog Low Lives", ui.shownLowLivesDialog);
    }

    [Fact]
    public void LeavingFromThePauseDialogUnpausesOnlyBeforeTheUnload()
    {
        EnterLevel();
        ui.OnButtonPause();
        kit.host.StepSeconds(0.3f);
        ui.dialogPause!.OnButtonQuit();
        // Time is still stopped here, so the fade to black has to advance on real time or the exit
        // would never get to the unload.
        kit.host.Step(2);
        Assert.Equal(0f, Time.timeScale);   // still paused while the black screen comes up
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.menu, 300));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(S.NoGame, Game.gameState);
        // the menu's widgets are back, the run's are gone
        Assert.All(new Component?[] { ui.buttonSound, ui.buttonMusic, ui.buttonHelp, ui.displayAllLives, ui.displayAllPoints },
            c => Assert.True(c!.gameObject.activeSelf, c.gameObject.name));
        Assert.All(new Component?[] { ui.buttonPause, ui.displayGameTime, ui.displayGamePoints },
            c => Assert.False(c!.gameObject.activeSelf, c.gameObject.name));
    }
}

/// <summary>
/// What opens by itself in the menu once there is progress. Each test starts the menu itself,
/// because the rating test must write its setting first.
/// </summary>
public sealed class MenuAAfterLevelTests : IDisposable
{
    readonly MenuAKit kit = new();
    UserInterface ui => kit.ui;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Both ends are included. The level data is written directly, past the normal finish, so the
    /// highest finished level has to be refreshed afterwards.
    /// </summary>
    static void FinishLevels(int from, int to)
    {
        for (int n = from; n <= to; n++)
        {
            var d = Economy.GetLevelData(n)!;
            d.currentPoints = 5;
            d.record = Economy.GetPointTimesForLevel(n)![4];
        }
        Economy.RefreshHighestFinishedLevel();
    }

    [Fact]
    public void WithTheHelpSeenAndElevenLevelsFinishedTheCrossPromotionOpensOnce()
    {
        kit.StoreConsent();
        MenuAKit.HelpSeen();
        kit.StartMenu();
        Assert.Empty(ui.currentModalDialogs);
        FinishLevels(1, 11);
        // Runs the start-up choice of dialog again, now with progress. Nothing moves the kit's
        // manual clock, so the second call below falls on the same day and opens nothing.
        ui.LoadWithConsent();
        Assert.Equal(new GenericDialog[] { ui.dialogCrossPromo! }, ui.currentModalDialogs);
        kit.host.StepSeconds(0.2f);
        Assert.Equal(1, DialogCrossPromo.GetShownCountBeforeAction());
        ui.CloseModalDialog(false);
        ui.LoadWithConsent();   // shown today already
        Assert.Empty(ui.currentModalDialogs);
    }

    [Fact]
    public void AVisitThatEarnedPointsAsksForARatingOnceTheTotalReachesSixty()
    {
        kit.SetSetting("storePageUrl", "https://store.example/rollpath");
        kit.StoreConsent();
        MenuAKit.HelpSeen();
        kit.StartMenu();
        // Eleven levels of five points give 55. Level 1 is left out so that the visit itself earns
        // the last five and the total reaches exactly 60.
        FinishLevels(2, 12);   // 55 points
        ui.StartLevel(1, GameMode.Normal);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        kit.host.StepSeconds(0.5f);
        Game.GetInstance()!.OnGameStart();
        var timer = GameTimeKeeper.GetInstance();
        timer.sessionTimeKeep = Economy.GetPointTimesForLevel(1)![4] - 0.1f;
        timer.sessionTimerState = GameTimeKeeper.TimerState.paused;
        Game.GetInstance()!.OnGameFinish(null!);
        // OnGameFinish alone credits the points. The finish event is not fired, so the finish
        // dialog does not open before the exit.
        Assert.True(Economy.totalPoints >= 60);
        ui.ExitLevel(0f, null);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.menu, 300));
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 600));
        Assert.Equal(new GenericDialog[] { ui.dialogRateOurApp! }, ui.currentModalDialogs);
        kit.host.StepSeconds(0.2f);
        // Showing the prompt uses up the permission, so it does not come again at once.
        Assert.False(AskForRating.CanAskForRating());
    }

    /// <summary>
    /// Leaves on the frame where the state becomes game, without the half second that EnterLevel
    /// waits. Two fades of the same black screen then overlap, and the exit must still finish, with
    /// -1 as the number for no level.
    /// </summary>
    [Fact]
    public void LeavingRightAfterTheStartStillReachesTheMenu()
    {
        kit.StoreConsent();
        MenuAKit.HelpSeen();
        kit.StartMenu();
        ui.StartLevel(1, GameMode.Normal);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        // the first respawn's fade-out is still to come when the exit fades to black
        ui.ExitLevel(0f, null);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.menu, 300));
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 600));
        Assert.Equal(-1, Game.currentLevelNumber);
    }
}
