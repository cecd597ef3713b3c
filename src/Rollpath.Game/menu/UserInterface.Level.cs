/*
 * Runs a visit to a level from the tap in the menu to the return to it. StartLevelCO fades to
 * black, swaps the menu for the level and starts the first run; ExitCo does the reverse, then
 * plays the points animation, saves and offers at most one dialog. Between them, handlers for the
 * game's events and buttons deal with deaths, resets, restarts and the finish. The two coroutines
 * share snapshots: the total points and the level data taken at the start decide at the exit what
 * was gained. Loading and unloading wait until the black screen is opaque, and touch is switched
 * off while the scene changes.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

// The level visit: the tap on a level, the level start, deaths, respawns, resets, restarts, the finish and the
// exit with its after-level sequence.
public partial class UserInterface
{
    public static readonly Vector2 pointsDisplayInLevel = new(360, -80);
    public static readonly Vector2 pointsDisplayInMenu = new(175, -80);

    /// <summary>"LevelPrefabs/Level.07/Level.07" for level 7 in the normal modes, "Tutorial." otherwise.</summary>
    public static string LevelPrefabPath(int levelNumber, GameMode gameMode)
    {
        // The number gets at least two digits: 7 becomes "07", while 112 stays "112". The same
        // name serves as folder and as prefab.
        var name = (IsNormalMode(gameMode) ? "Level." : "Tutorial.") + levelNumber.ToString("00", CultureInfo.InvariantCulture);
        return "LevelPrefabs/" + name + "/" + name;
    }

    /// <summary>
    /// Six levels to an arena, both counted from 1: levels 1 to 6 give arena 1, and level 7 gives
    /// (7 - 1) / 6 + 1 = 2.
    /// </summary>
    public static int ArenaOfLevel(int levelNumber) => (levelNumber - 1) / 6 + 1;

    static bool IsNormalMode(GameMode mode) => mode is GameMode.Normal or GameMode.NormalWildcard;

    /// <summary>
    /// A level without data counts as not having five points, because null == 5 is false.
    /// </summary>
    static bool LevelHasFivePoints(int levelNumber) => Economy.GetLevelData(levelNumber)?.currentPoints == 5;

    public void OnLevelTap(int levelNumber, GameMode gameMode)
    {
        Audio.PlaySoundButton();
        // Other modes and numbers below 1 still get the click sound but open no dialog.
        if (levelNumber <= 0 || gameMode != GameMode.Normal) return;
        if (LevelHasFivePoints(levelNumber))
        {
            if (dialogPlayRecord is null) return;
            dialogPlayRecord.levelNumber = levelNumber;
            OpenModalDialog(dialogPlayRecord, false);
        }
        else
        {
            if (dialogPlayPoints is null) return;
            dialogPlayPoints.levelNumber = levelNumber;
            OpenModalDialog(dialogPlayPoints, false);
        }
    }

    public void StartLevel(int levelNumber, GameMode gameMode) => StartCoroutine(StartLevelCO(levelNumber, gameMode));

    IEnumerator StartLevelCO(int levelNumber, GameMode gameMode)
    {
        // Touch goes off before the first yield, so a second tap cannot start another level while
        // this one waits and fades.
        touchActive = false;
        buttonNotifications?.SlideOut();
        yield return null;
        yield return null;
        yield return new WaitForSeconds(0.06f);
        yield return null;

        SetCounterButtonsEnabled(false);
        Audio.StopMusic(2f);
        FadeBlackScreen(1f, 0.3f);
        scrollLevels?.FadeOut(0.25f);
        while (blackScreenAlpha < 0.99f) yield return KeepFadingToBlack(0.3f);

        topLine?.gameObject.SetActive(false);
        background?.gameObject.SetActive(false);
        buttonSound?.gameObject.SetActive(false);
        buttonMusic?.gameObject.SetActive(false);
        buttonHelp?.gameObject.SetActive(false);
        // ExitCo compares the total with this value to see whether the visit earned points. It is
        // taken before loading, so a failed load shows no gain.
        onLevelStartTotalPoints = Economy.totalPoints;
        if (IsNormalMode(gameMode))
        {
            // Copies, so that later changes to the economy's own record do not alter them. This
            // one lasts for the whole visit, while levelDataOnLevelStart is taken again by
            // ResetLevelDisplays for a new run.
            levelDataOnGameStart = Economy.GetLevelData(levelNumber)?.Copy();
            levelDataOnLevelStart = Economy.GetLevelData(levelNumber)?.Copy();
        }
        else levelDataOnGameStart = levelDataOnLevelStart = null;
        // Drops the animation of the previous visit, which would otherwise play again at an exit
        // without new points.
        ResetMenuAnimationsData();
        Globals.appState = AppState.loading;
        yield return null;

        Game.currentGameMode = gameMode;
        Game.LoadLevel(LevelPrefabPath(levelNumber, gameMode), levelNumber);
        while (Game.IsLevelLoading()) yield return null;
        yield return null;
        yield return null;
        if (Game.levelLoadFailed)
        {
            // back to the strip with a word; no run started, so no life was spent
            if (dialogLevelNotLoaded?.info is { } info)
                info.text = "Level " + levelNumber.ToString(CultureInfo.InvariantCulture) + " could not be loaded. No sphere was spent.";
            // Goes through the normal exit to bring the menu back; the screen is already black,
            // touch returns at its end, and the dialog opens once the menu is visible.
            yield return ExitCo(0f, dialogLevelNotLoaded);
            yield break;
        }

        if (displayAllPoints is not null) displayAllPoints.rectTransform.anchoredPosition = pointsDisplayInLevel;
        buttonPause?.gameObject.SetActive(true);
        buttonReset?.gameObject.SetActive(true);
        if (IsNormalMode(gameMode))
        {
            displayGameTime?.Show();
            ShowPointsOrBestTime(levelNumber);
            displayWildcardGame?.gameObject.SetActive(gameMode == GameMode.NormalWildcard);
        }
        Audio.StartMusic(MusicMode.game, 2f);
        yield return null;
        yield return null;
        yield return null;

        Game.Respawn(false, 0f);
        Globals.appState = AppState.game;
        touchActive = true;
    }

    /// <summary>
    /// One frame of a wait for the black screen: when another fade took it over and ended short of black (a
    /// respawn's fade-out still pending as the level is left), the fade to black starts again.
    /// </summary>
    object? KeepFadingToBlack(float duration)
    {
        // A fade still in progress is left alone, since restarting it each frame would keep
        // stretching it. StopFadeBlackScreen leaves null, which counts as no fade.
        if (tweenFadeBlackScreen is null || !tweenFadeBlackScreen.IsActive()) FadeBlackScreen(1f, duration);
        return null;
    }

    void ShowPointsOrBestTime(int levelNumber)
    {
        var data = Economy.GetLevelData(levelNumber);
        // At five points there is nothing left to earn in the level, so the best time takes the
        // place of the points display.
        if (data is not null && data.currentPoints == 5)
        {
            displayGamePoints?.Hide();
            displayGameBestTime?.Show();
            displayGameBestTime?.SetTime(data.record);
        }
        else
        {
            displayGameBestTime?.Hide();
            displayGamePoints?.Show();
        }
    }

    void SetCounterButtonsEnabled(bool enabled)
    {
        if (displayAllWildcards?.button is { } w && w.IsAlive()) w.enabled = enabled;
        if (displayAllLives?.button is { } l && l.IsAlive()) l.enabled = enabled;
        if (displayAllPoints?.button is { } p && p.IsAlive()) p.enabled = enabled;
    }

    // ---- inside the level ----

    public void OnWillDie()
    {
        touchActive = false;
        FadeBlackScreen(1f, 0.5f);
        // The delay equals the length of the fade, so the ball is put back when the screen has
        // just turned black.
        Game.Respawn(false, 0.5f);
    }

    public void OnWillRespawn()
    {
        // the in-level reset before any checkpoint and a fall before any checkpoint restart the run as well
        if (Game.gameState == GameState.SpawningForRestart) ResetLevelDisplays();
        // The lives check applies to the Normal mode alone: wildcard and tutorial runs go on with
        // zero lives.
        if (Game.currentGameMode != GameMode.Normal || Economy.lives != 0)
        {
            FinishRespawn();
            return;
        }
        Log.Info("Respawn Canceled - showing no lives dialog");
        touchActive = true;
        loadingImage?.gameObject.SetActive(false);
        StartCoroutine(FadeBlackScreenDelayedCo(0f, 0.3f, 0f));
        // OnAdFinished can call this handler again while the respawn is already canceled, and a
        // second cancel is avoided here.
        if (Game.gameState != GameState.CanceledSpawn) Game.CancelRespawn();
        // With a wildcard in hand the player gets the dialog variant for that case, otherwise the
        // plain one.
        GenericDialog? dialog = Economy.wildcards <= 0 ? dialogNoLives : dialogNoLivesWildcard;
        dialog?.FadeIn(true, modalFadeIn);
    }

    public void FinishRespawn()
    {
        if (Game.gameState == GameState.CanceledSpawn) loadingImage?.gameObject.SetActive(false);
        Game.ContinueRespawn();
        touchActive = true;
        touchCatched = false;
        StartCoroutine(FadeBlackScreenDelayedCo(0f, 0.3f, 0f));
    }

    public void OnButtonReset()
    {
        // OnResetGame raises this flag itself, so a second tap during the fade is ignored.
        if (Game.dying) return;
        Audio.PlaySoundButton();
        OnResetGame();
    }

    public void OnResetGame()
    {
        touchActive = false;
        Game.touchActive = false;
        // Marks the run as ending, which also keeps OnButtonPause and OnApplicationPause from
        // pausing during the fade.
        Game.dying = true;
        FadeBlackScreen(1f, 0.25f);
        Game.Respawn(false, 0.25f);
    }

    public void OnRestartGame()
    {
        // Done here directly, in addition to the reset OnWillRespawn makes when the state is
        // SpawningForRestart.
        ResetLevelDisplays();
        touchActive = false;
        SyncDisplays(true);
        FadeBlackScreen(1f, 0.25f);
        Game.Unpause(false);
        Game.StopBall();
        Game.Respawn(true, 0.25f);
    }

    /// <summary>A new run from the level start: the time, the points still to earn and the best time start again.</summary>
    void ResetLevelDisplays()
    {
        if (!IsNormalMode(Game.currentGameMode)) return;
        // Say the level had 2 points on entry and the first run raised it to 4: after a restart
        // this snapshot holds 4, while levelDataOnGameStart keeps 2 for the animation at the exit.
        levelDataOnLevelStart = Economy.GetLevelData(Game.currentLevelNumber)?.Copy();
        displayGameTime?.Reset();
        displayGamePoints?.Reset();
        displayGameBestTime?.Reset();
        ShowPointsOrBestTime(Game.currentLevelNumber);
        displayWildcardGame?.gameObject.SetActive(Game.currentGameMode == GameMode.NormalWildcard);
    }

    public void OnGameWillFinish()
    {
        touchActive = false;
        // Switches the counters' economy sync off before the finish; it is switched on again by
        // OnRestartGame, or by ExitCo once the points animation is over.
        SyncDisplays(false);
    }

    public void OnGameFinish()
    {
        // A tutorial ends without this dialog, as its mode is not a normal one.
        if (IsNormalMode(Game.currentGameMode)) dialogFinish?.FadeIn(true, modalFadeIn);
    }

    // ---- exit ----

    public void ExitLevel(float delay, GenericDialog? openAfter) => StartCoroutine(ExitCo(delay, openAfter));

    public void OnButtonMenu()
    {
        Audio.PlaySoundButton();
        StartCoroutine(ExitCo(0f, null));
    }

    /// <summary>
    /// The order matters: darken, unload under black, rebuild the menu, fade in, animate, save,
    /// then open a dialog. Moving the unload ahead of the fade would show the level vanish.
    /// </summary>
    IEnumerator ExitCo(float delay, GenericDialog? openAfter)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        bool mayAskForRating = false;
        touchActive = false;
        Globals.appState = AppState.loading;
        Economy.RefreshHighestFinishedLevel();
        // Level and mode are kept in locals before UnloadLevel, because the menu part further down
        // still needs them.
        int levelNumber = Game.currentLevelNumber;
        var gameMode = Game.currentGameMode;
        // Tutorials get arena 0, which skips the scroll to an arena.
        int arenaNumber = IsNormalMode(gameMode) ? ArenaOfLevel(levelNumber) : 0;

        // If the total went from 40 to 43 in a level that had 1 point on entry and now has 4, the
        // animation runs from 1 to 4. Without a gain the level number stays 0 and no animation
        // starts.
        if (Economy.totalPoints > onLevelStartTotalPoints)
        {
            mayAskForRating = true;
            animatePointsLevelNumber = levelNumber;
            animatePointsTo = Economy.GetLevelData(levelNumber)?.currentPoints ?? 0;
            animatePointsFrom = levelDataOnGameStart?.currentPoints ?? 0;
        }

        HideInGameDarken();
        // The black screen takes over at the strength of the in-level backdrop: after a backdrop
        // of 0.6 it starts at 0.6 and fades to 1, so the picture does not flash bright in between.
        float darken = inGameDarkenAlpha;
        if (blackScreen is not null && blackScreen.IsAlive())
        {
            blackScreen.enabled = true;
            blackScreen.color = Utils.SetAlpha(blackScreen.color, darken);
        }
        FadeBlackScreen(1f, 0.2f);
        Audio.StopMusic(2f);
        SyncDisplays(false);
        while (blackScreenAlpha < 0.99f) yield return KeepFadingToBlack(0.2f);

        Game.Unpause(false);
        Game.UnloadLevel();
        yield return null;

        Globals.appState = AppState.menu;
        buttonPause?.gameObject.SetActive(false);
        buttonReset?.gameObject.SetActive(false);
        buttonMenu?.gameObject.SetActive(false);
        displayWildcardGame?.gameObject.SetActive(false);
        ShowMenuWidgets();
        topLine?.gameObject.SetActive(true);
        background?.gameObject.SetActive(true);
        SetCounterButtonsEnabled(true);
        if (displayAllPoints is not null) displayAllPoints.rectTransform.anchoredPosition = pointsDisplayInMenu;
        if (arenaNumber > 0) ScrollToArena(arenaNumber);
        // Done while the screen is still black, so the title's jump to its place is not seen.
        if (IsNormalMode(gameMode)) RestoreLevelSlot(levelNumber, arenaNumber);
        displayAllLives?.StopMinusOne();
        FadeBlackScreen(0f, 0.25f);
        scrollLevels?.FadeIn(0.4f);
        Audio.StartMusic(MusicMode.menu, 2f);
        while (scrollLevels is not null && scrollLevels.IsAlive() && scrollLevels.alpha < 0.99f) yield return null;
        yield return new WaitForSeconds(0.1f);

        DoMenuAnimations();
        // Gives MenuAnimations a frame to raise isAnimating before the wait below reads it. With
        // nothing to animate the wait ends at once.
        yield return null;
        while (isAnimating) yield return null;

        scrollLevels?.UpdateAspect();
        // Counters follow the economy again after the animation, so the new total does not appear
        // ahead of it.
        SyncDisplays(true);
        var watch = Stopwatch.StartNew();
        Economy.Save();
        Log.Info("Economy.Save took:" + watch.Elapsed.TotalSeconds.ToString("f5", CultureInfo.InvariantCulture));
        scrollLevels?.StartHighlightNextLevel();
        Economy.RefreshActiveNotifications();
        buttonNotifications?.HideBadge();
        buttonNotifications?.SlideIn();

        // One dialog at most, in order of priority: the requested one, then the low lives notice,
        // then the rating request. The first two cancel the third.
        if (openAfter is not null)
        {
            mayAskForRating = false;
            OpenModalDialog(openAfter, false);
        }
        else if (!shownLowLivesDialog && currentModalDialogs.Count == 0
                 && Economy.lives > 0 && Economy.lives <= EconomySettings.lowLivesAmount)
        {
            mayAskForRating = false;
            // Keeps the notice from coming back at later exits until OnLivesChanged sees the lives
            // rise above the limit.
            shownLowLivesDialog = true;
            yield return new WaitForSeconds(0.2f);
            OpenModalDialog(dialogLowLives, false);
        }

        Game.UnloadResources();
        VantrelGDPR.UpdateConsent(null);
        yield return null;

        touchActive = true;
        if (mayAskForRating && Economy.totalPoints >= 60 && AskForRating.CanAskForRating())
            OpenModalDialog(dialogRateOurApp, false);
    }

    /// <summary>
    /// Puts the played level's title back to its initial position once it has a record, and shows
    /// its points if this visit brought the first record. Missing pages, slots or destroyed objects
    /// are skipped.
    /// </summary>
    void RestoreLevelSlot(int levelNumber, int arenaNumber)
    {
        var data = Economy.GetLevelData(levelNumber);
        // A level without a record keeps its slot as it is; the negated test also turns away NaN.
        if (data is null || !(data.record > 0f)) return;
        if (scrollLevels?.arenas is not { } arenas || arenaNumber <= 0 || arenaNumber >= arenas.Length) return;
        if (arenas[arenaNumber] is not { } page || !page.IsAlive()) return;
        // Position inside the arena, from 0: level 14 belongs to arena 3 and gives 13 % 6 = 1, its
        // second slot.
        int slot = (levelNumber - 1) % 6;
        if (slot < page.levelsTitle.Length && page.levelsTitle[slot] is { } title && title.IsAlive()
            && slot < page.levelsTitleInitialPositions.Length)
            title.rectTransform.anchoredPosition = page.levelsTitleInitialPositions[slot];
        // A record of 0 on entry together with one now means that the level was finished for the
        // first time.
        if (levelDataOnGameStart is not null && levelDataOnGameStart.record == 0f
            && slot < page.levelsPoints.Length && page.levelsPoints[slot] is { } points && points.IsAlive())
            points.gameObject.SetActive(true);
    }

    // ---- after-level points animation ----

    public void ResetMenuAnimationsData() => animatePointsLevelNumber = 0;

    public void DoMenuAnimations()
    {
        // Level number 0 stands for no pending animation.
        if (animatePointsLevelNumber != 0) StartCoroutine(MenuAnimations());
    }

    public IEnumerator MenuAnimations()
    {
        isAnimating = true;
        scrollLevels?.ShowLevelPoints(animatePointsLevelNumber, animatePointsFrom, animatePointsTo);
        yield return null;
        while (scrollLevels is not null && scrollLevels.IsAlive() && scrollLevels.isAnimating) yield return null;
        // ExitCo waits for this flag, so it must fall even without a strip; the loop above ends at
        // once when the strip is gone.
        isAnimating = false;
    }
}
