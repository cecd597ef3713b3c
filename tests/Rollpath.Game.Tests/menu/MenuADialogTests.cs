/*
 * Checks the texts, colours and navigation of the dialogs, mostly by calling their button handlers
 * on the user interface that MenuAKit starts. The constructor stores consent and marks the help as
 * seen before StartMenu, so no first dialog gets in the way. A test then sets Economy data, lives
 * or wildcards, opens a dialog or enters a level through ui, steps kit.host past loading and
 * fades, and reads the widgets. Level data has to be in place before the dialog opens, because the
 * texts are worked out from it. The last two tests check the choice of finish case and the share
 * card without entering a level.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

/// <summary>What the dialogs show and where their buttons lead, in the menu and in a level.</summary>
public sealed class MenuADialogTests : IDisposable
{
    readonly MenuAKit kit = new();
    UserInterface ui => kit.ui;

    public MenuADialogTests()
    {
        kit.StoreConsent();
        MenuAKit.HelpSeen();
        kit.StartMenu();
        kit.host.Step(5);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Adds the difference, so a lower target is a negative addition: from 3 lives, SetLives(1)
    /// adds -2.
    /// </summary>
    static void SetLives(int n) => Economy.AddLives(n - Economy.lives);
    static void SetWildcards(int n) => Economy.AddWildcards(n - Economy.wildcards);

    /// <summary>Starts the run, stops its clock at <paramref name="seconds"/> and finishes it.</summary>
    static void FinishRunIn(double seconds)
    {
        // The order matters: the run has to start before its clock is overwritten, and the paused
        // timer keeps later frames from adding to the time. OnGameFinish credits the result; the
        // event after it brings up the finish dialog.
        Game.GetInstance()!.OnGameStart();
        var timer = GameTimeKeeper.GetInstance();
        timer.sessionTimeKeep = seconds;
        timer.sessionTimerState = GameTimeKeeper.TimerState.paused;
        Game.GetInstance()!.OnGameFinish(null!);
        Game.FireGameFinishEvent();
    }

    /// <summary>
    /// The level must have fewer than five points, since a five-point level opens dialogPlayRecord
    /// instead. The 0.2 s let the dialog come up before its labels are read.
    /// </summary>
    DialogPlayPoints OpenPlay(int level)
    {
        ui.OnLevelTap(level, GameMode.Normal);
        kit.host.StepSeconds(0.2f);
        return ui.dialogPlayPoints!;
    }

    [Fact]
    public void ANeverFinishedLevelShowsNoRecordAndTheOnePointTime()
    {
        var d = OpenPlay(2);
        // times[i] is the limit for i + 1 points, so a level without a record aims at times[0],
        // the slowest limit.
        var times = Economy.GetPointTimesForLevel(2)!;
        Assert.Equal("LEVEL 2", d.titleLabel!.text);
        Assert.Equal("- - : - -", d.currentTimeMinSec!.text);
        Assert.Equal("", d.currentTimeHundreds!.text);
        Assert.False(d.nextTimeMinSecDif!.gameObject.activeSelf);
        Assert.Equal("1", d.nextTimeLabel!.text);
        GenericDialog.TimeTexts(times[0], out var ms, out var h);
        Assert.Equal((ms, h), (d.nextTimeMinSec!.text, d.nextTimeHundreds!.text));
        Assert.All(d.titlePoints, p => Assert.Equal(GenericDialog.pointNotEarned, p!.color));
    }

    /// <summary>
    /// The record is 1.37 s slower than the five-point limit, so the gap splits into "-00:01." and
    /// "37". Points and record are written before OpenPlay, which fills the labels from them.
    /// </summary>
    [Fact]
    public void AFourPointLevelAimsAtTheFivePointLimitWithTheGap()
    {
        var times = Economy.GetPointTimesForLevel(3)!;
        var data = Economy.GetLevelData(3)!;
        data.currentPoints = 4;
        data.record = times[4] + 1.37f;
        var d = OpenPlay(3);
        Assert.Equal("5", d.nextTimeLabel!.text);
        Assert.Equal("-00:01.", d.nextTimeMinSecDif!.text);
        Assert.Equal("37", d.nextTimeHundredsDif!.text);
        Assert.True(d.nextTimeMinSecDif.gameObject.activeSelf);
        Assert.Equal(4, d.titlePoints.Count(p => p!.color == GenericDialog.pointEarned));
    }

    /// <summary>
    /// With no lives left, Play does not start the level: without wildcards the low-lives notice
    /// opens, with two the offer to spend one. Assert.Single shows that the notice replaces the
    /// play dialog and is not stacked on it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Dialog Low Lives")]
    [InlineData(0, 2, "Dialog No Lives Wildcard")]
    public void PlayWithoutLivesOffersTheNoticeOrAWildcard(int lives, int wildcards, string opened)
    {
        SetLives(lives);
        SetWildcards(wildcards);
        var d = OpenPlay(2);
        d.OnButtonPlay();
        Assert.Equal(opened, Assert.Single(ui.currentModalDialogs).name);
        Assert.Equal(AppState.menu, Globals.appState);
        kit.host.StepSeconds(0.2f);
        // The row without wildcards ends here, as it has nothing to accept and no level to enter.
        if (lives == 0 && wildcards == 0)
        {
            Assert.Equal("0", ui.dialogLowLives!.livesQuantity!.text);
            Assert.Equal("SPHERES LEFT!", ui.dialogLowLives.livesTitle!.text);
            return;
        }
        Assert.Equal(2, ui.dialogNoLivesWildcard!.levelNumber);
        // Accepting spends one wildcard, 2 to 1, before the level has loaded, and the level then
        // starts in wildcard mode.
        ui.dialogNoLivesWildcard.OnButtonAccept();
        Assert.Equal(1, Economy.wildcards);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        Assert.Equal(GameMode.NormalWildcard, Game.currentGameMode);
        Assert.True(ui.displayWildcardGame!.gameObject.activeSelf);
    }

    [Fact]
    public void TheLowLivesTitleIsSingularForOneLife()
    {
        SetLives(1);
        ui.OpenModalDialog(ui.dialogLowLives, false);
        // No frame is stepped after opening, so the title has to be filled in by the open call
        // itself.
        Assert.Equal("SPHERE LEFT!", ui.dialogLowLives!.livesTitle!.text);
    }

    /// <summary>
    /// Without wildcards the notice is stacked on the play dialog, and closing it leaves that
    /// dialog usable. With three, the question replaces it, and the wildcard is spent on Yes, 3 to
    /// 2, not on asking.
    /// </summary>
    [Fact]
    public void PlayingOnAWildcardFromThePlayDialogAsksFirstOrSaysThereIsNone()
    {
        var d = OpenPlay(2);
        SetWildcards(0);
        d.OnButtonPlayWildcard();
        Assert.Equal(new[] { "Dialog Play Points", "Dialog No Wildcards" }, ui.currentModalDialogs.Select(x => x.name));
        ui.CloseModalDialog(false);
        SetWildcards(3);
        d.OnButtonPlayWildcard();
        Assert.Equal("Dialog Play Wildcard Activate", Assert.Single(ui.currentModalDialogs).name);
        ui.dialogPlayWildcardActivate!.OnButtonYes();
        Assert.Equal(2, Economy.wildcards);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        Assert.Equal(GameMode.NormalWildcard, Game.currentGameMode);
        Assert.Equal(2, Game.currentLevelNumber);
    }

    /// <summary>
    /// StartLevel skips the play dialog, and the last 0.3 s let the pause dialog fade in before a
    /// test uses it.
    /// </summary>
    void EnterAndPause()
    {
        ui.StartLevel(1, GameMode.Normal);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        ui.OnButtonPause();
        kit.host.StepSeconds(0.3f);
    }

    /// <summary>
    /// One run through three answers of the same button: no wildcard gives a notice and stays
    /// paused; two wildcards become one and the run resumes in wildcard mode; pressed again in that
    /// mode it explains and takes nothing.
    /// </summary>
    [Fact]
    public void ThePauseWildcardButtonSpendsOnceAndOtherwiseExplains()
    {
        EnterAndPause();
        SetWildcards(0);
        ui.dialogPause!.OnButtonPlayWildcard();
        Assert.Equal("Dialog No Wildcards", Assert.Single(ui.currentModalDialogs).name);
        Assert.Equal(GameState.Paused, Game.gameState);
        ui.CloseModalDialog(false);

        SetWildcards(2);
        ui.dialogPause.OnButtonPlayWildcard();
        Assert.Equal(1, Economy.wildcards);
        Assert.Equal(GameMode.NormalWildcard, Game.currentGameMode);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.True(ui.displayWildcardGame!.gameObject.activeSelf);

        ui.OnButtonPause();
        kit.host.StepSeconds(0.3f);
        ui.dialogPause.OnButtonPlayWildcard();
        Assert.Equal("Dialog Game Already Wildcard", Assert.Single(ui.currentModalDialogs).name);
        Assert.Equal(1, Economy.wildcards);

        // the back key while paused closes the pause dialog; the notice stays
        ui.OnBackKey();
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.Single(ui.currentModalDialogs);
    }

    [Fact]
    public void RestartFromThePauseDialogKeepsTheVisitRecord()
    {
        EnterAndPause();
        // Holds the reference, not the values: after the restart levelDataOnGameStart must still
        // be this very object, while levelDataOnLevelStart is a different one.
        var visit = ui.levelDataOnGameStart;
        ui.dialogPause!.OnButtonRestart();
        kit.host.StepSeconds(1f);
        Assert.Same(visit, ui.levelDataOnGameStart);
        Assert.NotSame(visit, ui.levelDataOnLevelStart);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        // Pausing had stopped time, so the restart must also set timeScale back to 1.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.dialogPause.gameObject.activeSelf);
    }

    /// <summary>
    /// A run of 41.25 s against a record of 40 s gives a gap of 1.25 s, shown as "-00:01." and
    /// "25". The slower run must not overwrite the stored record.
    /// </summary>
    [Fact]
    public void FinishingSlowerThanTheRecordShowsTheBestAndTheGap()
    {
        var data = Economy.GetLevelData(1)!;
        data.currentPoints = 5;
        data.record = 40f;
        ui.StartLevel(1, GameMode.NormalWildcard);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        FinishRunIn(41.25);
        var d = ui.dialogFinish!;
        Assert.Equal("BEST", d.rightTimeLabel!.text);
        Assert.Equal(("00:40.", "00"), (d.rightTimeMinSec!.text, d.rightTimeHundreds!.text));
        Assert.Equal(("-00:01.", "25"), (d.rightTimeMinSecDif!.text, d.rightTimeHundredsDif!.text));
        Assert.True(d.parentFreePlayDescription!.activeSelf);
        Assert.False(d.parentNewRecord!.activeSelf);
        Assert.Equal(40f, data.record);
    }

    [Fact]
    public void RaisingALevelFromThreeToFivePointsOpensTheFivePointNotice()
    {
        var times = Economy.GetPointTimesForLevel(1)!;
        var data = Economy.GetLevelData(1)!;
        data.currentPoints = 3;
        // times[2] is the three-point limit, so record and points agree. The run below ends half a
        // second inside times[4], the five-point limit.
        data.record = times[2];
        ui.StartLevel(1, GameMode.Normal);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        kit.host.StepSeconds(0.5f);
        FinishRunIn(times[4] - 0.5f);
        var d = ui.dialogFinish!;
        Assert.Equal("BEST", d.rightTimeLabel!.text);
        Assert.True(d.parentFreePlayDescription!.activeSelf);
        // Read before any frame is stepped: the dialog opens with the three old points lit, and
        // the two new ones follow while frames run.
        Assert.Equal(3, d.titlePoints.Count(p => p!.color == GenericDialog.pointEarned));

        Assert.True(kit.StepUntil(() => ui.currentModalDialogs.Count == 1, 120));
        var five = ui.dialogFinish5Points!;
        Assert.Same(five, ui.currentModalDialogs[0]);
        Assert.Equal(new System.Numerics.Vector2(0, 23), five.rectTransform.anchoredPosition);
        kit.host.StepSeconds(0.2f);
        Assert.Equal("+" + Economy.livesForRecord, five.textQuantityRecordReward!.text);
        Assert.All(d.titlePoints, p => Assert.Equal(GenericDialog.pointEarned, p!.color));
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 120));

        // five points reached: the replay is a free record attempt
        five.OnButtonOk();
        d.OnButtonReplay();
        Assert.Equal(GameMode.NormalWildcard, Game.currentGameMode);
    }

    [Fact]
    public void SharingAResultWritesTheCardOnceAndTheLoadingEndsWithTheShare()
    {
        ui.StartLevel(1, GameMode.Normal);
        Assert.True(kit.StepUntil(() => Globals.appState == AppState.game, 600));
        FinishRunIn(70.0);
        // Touch comes back when the finish animation has ended; the share button is used after
        // that.
        Assert.True(kit.StepUntil(() => UserInterface.touchActive, 300));
        var d = ui.dialogFinish!;
        // Counts finished shares through the static event, so each share can be awaited
        // separately.
        int shares = 0;
        Economy.SharingFinishedEvent += _ => shares++;
        d.OnButtonShareOther();
        Assert.True(ui.loadingImage!.gameObject.activeSelf);
        Assert.Equal(0.8f, ui.blackScreen!.color.a);
        Assert.True(kit.StepUntil(() => shares == 1, 300));
        kit.host.Step();
        Assert.True(d.shareScreenShotReady);
        Assert.True(File.Exists(ShareScreenshot.screenshotImagePath));
        Assert.False(ui.loadingImage.gameObject.activeSelf);
        // Keeps the write time of the first picture; an equal time after the second share shows
        // that the file was not written again.
        var written = File.GetLastWriteTimeUtc(ShareScreenshot.screenshotImagePath);
        d.OnButtonShareTwitter();   // the card of this opening is not taken again
        Assert.True(kit.StepUntil(() => shares == 2, 300));
        Assert.Equal(written, File.GetLastWriteTimeUtc(ShareScreenshot.screenshotImagePath));
    }

    /// <summary>
    /// The arguments are old points, old time, new time and new points. At five old points the
    /// times decide, and an equal time is a case of its own. Going from 3 to 5 points is
    /// ReachedFive although 30 also beats 50. Below five points the next point is the target, even
    /// for the slower run with -1.
    /// </summary>
    [Theory]
    [InlineData(5, 40f, 38.5f, 5, DialogFinish.FinishCase.NewRecord)]
    [InlineData(5, 40f, 41.25f, 5, DialogFinish.FinishCase.SlowerThanRecord)]
    [InlineData(5, 40f, 40f, 5, DialogFinish.FinishCase.EqualsRecord)]
    [InlineData(3, 50f, 30f, 5, DialogFinish.FinishCase.ReachedFive)]
    [InlineData(0, 0f, 50f, 2, DialogFinish.FinishCase.TimeForNextPoint)]
    [InlineData(2, 50f, 90f, -1, DialogFinish.FinishCase.TimeForNextPoint)]
    public void FinishCases(int oldPoints, float oldTime, float newTime, int newPoints, DialogFinish.FinishCase expected) =>
        Assert.Equal(expected, DialogFinish.ChooseCase(oldPoints, oldTime, newTime, newPoints));

    [Fact]
    public void TheShareCardIsWrittenAsAPictureInTheDataFolder()
    {
        Assert.Equal("", ShareScreenshot.screenshotImagePath);
        // 65.5 s is one minute, 5 seconds and 50 hundredths, hence "01", "05" and "50". The
        // picture goes to the kit's own folder, which is deleted with the kit.
        ShareScreenshot.TakeScreenshotInstant(4, 65.5f, true);
        var path = ShareScreenshot.screenshotImagePath;
        Assert.Equal(DataFolder.path + "/share_screenshot.png", path);
        var png = Texture2D.LoadFromFile(path);
        Assert.NotNull(png);
        Assert.Equal((990, 612), (png!.width, png.height));
        var card = ShareScreenshot.instance!;
        Assert.Equal(new[] { "01", "05", "50" }, card.levelTimeText.Select(t => t!.text));
        Assert.True(card.newRecordImage!.gameObject.activeSelf);
        Assert.False(card.cam!.enabled);
    }
}
