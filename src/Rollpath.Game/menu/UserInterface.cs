/*
 * Controls the menu canvas and reacts to events from the game, the economy and the scroll view.
 * Start subscribes to those static events and OnDestroy takes the same handlers off again. Dialogs
 * go through a stack whose last entry is on top: opening adds one and places the outside closer
 * right behind it, closing removes it and moves the closer to the next. Black screen, top menu and
 * pulse each keep a handle to their running animation, which is killed before a new one begins.
 * After loading, DoAfterLoadingFinished either goes straight to LoadWithConsent or asks for
 * consent first.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The one controller of the menu canvas "UI": the touch gate, the modal stack with its outside closer, the
/// back key, the black screen, the top menu, the next-level pulse, the checkpoint label, the sound and music
/// switches, the start-up dialogs and the economy's events. The level visit is in UserInterface.Level.cs.
/// </summary>
public partial class UserInterface : Component
{
    /// <summary>
    /// Holds the requested state apart from the event system, so it can be read and set while no
    /// interface exists.
    /// </summary>
    static bool touchActiveField = true;

    /// <summary>The user interface's touch gate: switches the canvas's input event system on and off.</summary>
    public static bool touchActive
    {
        get => touchActiveField;
        set
        {
            touchActiveField = value;
            var ui = GetInstance();
            // With no live event system the value is just remembered in the field.
            if (ui?.eventSystem is { } es && es.IsAlive()) es.enabled = value;
        }
    }

    public static GameObject? parentObject => GetInstance()?.gameObject;

    /// <summary>Quits the application (the back key in the menu with no dialog open); the executable sets it.</summary>
    public static Action? quitApplication;

    public EventSystem? eventSystem;
    public ScrollLevels? scrollLevels;
    /// <summary>
    /// Order is meaning here: the last entry is the top dialog, the one the back key and the
    /// outside closer act on.
    /// </summary>
    [NonSerialized] public List<GenericDialog> currentModalDialogs = new();
    public Image? topLine, background;
    public Image? blackScreen;
    public Image? loadingImage;
    public Image? dialogsTouchCatcher;
    public Button? outsideCloserDialogs;
    public Button? outsideCloserInGame;
    public Button? buttonSound, buttonMusic;
    public Button? buttonMenu, buttonPause, buttonReset;
    public ButtonNotifications? buttonNotifications;
    public DialogNotifications? dialogNotifications;
    public Button? buttonHelp;
    public DialogHelp? dialogHelp;
    public DialogCrossPromo? dialogCrossPromo;
    public DialogRateOurApp? dialogRateOurApp;
    public DisplayAllWildcards? displayAllWildcards;
    public DisplayAllLives? displayAllLives;
    public DisplayAllPoints? displayAllPoints;
    public DisplayGameBestTime? displayGameBestTime;
    public DisplayGameTime? displayGameTime;
    public DisplayGamePoints? displayGamePoints;
    public DisplayWildcardGame? displayWildcardGame;
    public DialogPause? dialogPause;
    public DialogNoLives? dialogNoLives;
    public DialogNoLivesWildcard? dialogNoLivesWildcard;
    public DialogLowLives? dialogLowLives;
    public BubblePoints? bubblePoints;
    public DialogPlayPoints? dialogPlayPoints;
    public DialogPlayRecord? dialogPlayRecord;
    public GenericDialog? dialogNoWildcards;
    public DialogNotice? dialogLevelNotLoaded;
    public GenericDialog? dialogGameAlreadyWildcard;
    public DialogPlayWildcardActivate? dialogPlayWildcardActivate;
    public DialogFinish? dialogFinish;
    public DialogFinish5Points? dialogFinish5Points;
    public DialogDataUpdated? dialogDataUpdated;
    public DialogConsent? dialogConsent;
    public DialogConsentError? dialogConsentError;
    public DialogPrivacy? dialogPrivacy;
    public Text? labelCheckpoint;
    [NonSerialized] public Tween? tweenFadeTopMenu;
    /// <summary>
    /// The alpha last applied by SetTopMenuAlpha; a new fade starts from it, even when an earlier
    /// one was cut short.
    /// </summary>
    public float alphaTopMenu = 1f;
    [NonSerialized] public Tween? tweenFadeBlackScreen;
    [NonSerialized] public bool shownLowLivesDialog;
    [NonSerialized] public bool isAnimating;
    /// <summary>
    /// Values taken by StartLevelCO as a level begins and compared by ExitCo on the way back.
    /// </summary>
    [NonSerialized] public int onLevelStartTotalPoints;
    [NonSerialized] public Economy.LevelData? levelDataOnGameStart;
    [NonSerialized] public Economy.LevelData? levelDataOnLevelStart;
    [NonSerialized] public int animatePointsLevelNumber;
    [NonSerialized] public int animatePointsFrom;
    [NonSerialized] public int animatePointsTo;
    /// <summary>
    /// Non-null means the pulse is running; IsHighlighting and OnApplicationPause rely on that, so
    /// whoever kills it must also clear it.
    /// </summary>
    [NonSerialized] public Sequence? highlightSequence;
    [NonSerialized] public RectTransform? highlightRect;

    /// <summary>
    /// OnDestroy can come without Start having run; then there is nothing to unsubscribe.
    /// </summary>
    [NonSerialized] bool subscribed;
    [NonSerialized] readonly List<Tween> checkpointTweens = new();

    public const float modalFadeIn = 0.08f;
    public const float modalFadeOut = 0.05f;

    protected override void Start()
    {
        currentModalDialogs = new List<GenericDialog>();
        // One share card is enough for the program, so it is created when no live one exists and
        // its template is present.
        if ((ShareScreenshot.instance is null || !ShareScreenshot.instance.IsAlive()) && Assets.Exists<Template>(MenuTemplates.shareCardPath))
            Assets.Instantiate(MenuTemplates.shareCardPath);
        // These events are static and keep a reference to this object. A handler added here needs
        // its counterpart in OnDestroy, or it would be called on a destroyed interface.
        Game.WillDieEvent += OnWillDie;
        Game.WillRespawnEvent += OnWillRespawn;
        Game.GameWillFinishEvent += OnGameWillFinish;
        Game.GameFinishEvent += OnGameFinish;
        Economy.FinishedWatchingAdEvent += OnAdFinished;
        Economy.FinishedWatchingRewardedAdEvent += OnRewardedAdFinished;
        Economy.LivesChangedEvent += OnLivesChanged;
        Game.CheckpointActivatedEvent += OnCheckpointActivated;
        ScrollRectController.ScrollArrivedEvent += OnScrollingFinish;
        ScrollRectController.ScrollDragEndEvent += OnScrollingFinish;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Game.WillDieEvent -= OnWillDie;
        Game.WillRespawnEvent -= OnWillRespawn;
        Game.GameWillFinishEvent -= OnGameWillFinish;
        Game.GameFinishEvent -= OnGameFinish;
        Economy.FinishedWatchingAdEvent -= OnAdFinished;
        Economy.FinishedWatchingRewardedAdEvent -= OnRewardedAdFinished;
        Economy.LivesChangedEvent -= OnLivesChanged;
        Game.CheckpointActivatedEvent -= OnCheckpointActivated;
        ScrollRectController.ScrollArrivedEvent -= OnScrollingFinish;
        ScrollRectController.ScrollDragEndEvent -= OnScrollingFinish;
        subscribed = false;
    }

    internal static void ResetMenuStatics()
    {
        ResetStatics();
        // Sets the field rather than the property, so no instance is looked up and no event system
        // is switched during the reset.
        touchActiveField = true;
        touchCatched = false;
        quitApplication = null;
    }

    // ---- back key and background ----

    protected override void Update()
    {
        if (Input.GetBackKeyDown()) OnBackKey();
    }

    public void OnBackKey()
    {
        // While the state is loading neither case applies, and the key does nothing during the
        // black transitions.
        switch (Globals.appState)
        {
            case AppState.menu:
                // the consent dialog is not passed by the back key: without consent the player leaves
                if (currentModalDialogs.Count == 0 || currentModalDialogs[^1] == dialogConsent) Quit();
                else CloseModalDialog(true);
                break;
            case AppState.game:
                if (Game.gameState is GameState.Playing or GameState.ReadyToStart or GameState.ReadyToContinue) OnButtonPause();
                else if (Game.gameState == GameState.Paused) dialogPause?.CloseDialog();
                break;
        }
    }

    static void Quit()
    {
        Log.Info("Quit requested from the menu");
        // Without a registered action the request is merely logged.
        quitApplication?.Invoke();
    }

    public void OnButtonPause()
    {
        // A dying ball already has its respawn under way, and a pause would cut into it.
        if (Game.dying) return;
        Audio.PlaySoundButton();
        Game.Pause();
        dialogPause?.FadeIn(true, modalFadeIn);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // Leaving the application pauses a run that is in progress. ReadyToStart is left out,
            // though the back key does pause in that state.
            if (Game.currentGameMode is GameMode.Normal or GameMode.NormalWildcard
                && Game.gameState is GameState.Playing or GameState.ReadyToContinue && !Game.dying)
            {
                Game.Pause();
                // Shown at once instead of faded in, so the dialog is there when the player
                // returns.
                dialogPause?.Show();
            }
            // With a dialog open the pulse has already been stopped by OpenModalDialog, so there
            // is nothing to do here.
            if (Globals.appState == AppState.menu && currentModalDialogs.Count == 0 && highlightSequence is not null)
                scrollLevels?.StopHighlightNextLevel();
        }
        else if (Globals.appState == AppState.menu && currentModalDialogs.Count == 0)
        {
            buttonNotifications?.RefreshBadge(0.3f);
            // The check avoids restarting a pulse that is still running.
            if (highlightSequence is null) scrollLevels?.StartHighlightNextLevel();
        }
    }

    // ---- modal stack ----

    public void OpenModalDialog(GenericDialog? dialog, bool overCurrentDialog = false)
    {
        // Accepting null lets callers pass a dialog field without testing it first.
        if (dialog is null || !dialog.IsAlive()) return;
        // The pulse rests while a dialog is open; CloseModalDialog can start it again when the
        // stack is empty.
        scrollLevels?.StopHighlightNextLevel();
        currentModalDialogs.Add(dialog);
        PlaceCloserBelow(dialog);
        dialog.FadeIn(true, modalFadeIn);
    }

    public void CloseModalDialog(bool startHighlight)
    {
        if (currentModalDialogs.Count == 0) return;
        var top = currentModalDialogs[^1];
        // A busy dialog stays on the stack, so a back key or outside click has no effect on it for
        // the moment.
        if (top.IsAlive() && top.isBusy) return;
        // Taken off before the fade-out, so a second close during the fade reaches the dialog
        // beneath and not this one again. A destroyed dialog is removed without a fade.
        currentModalDialogs.RemoveAt(currentModalDialogs.Count - 1);
        if (top.IsAlive()) top.FadeOut(true, modalFadeOut);
        // When the consent error closes above the consent dialog, for example, the closer moves
        // back to behind the consent dialog and takes over its outside-click setting.
        if (currentModalDialogs.Count > 0) PlaceCloserBelow(currentModalDialogs[^1]);
        else
        {
            outsideCloserDialogs?.gameObject.SetActive(false);
            // Callers pass false when they decide about the pulse themselves, as OnConsentResponse
            // does before LoadWithConsent.
            if (startHighlight) scrollLevels?.StartHighlightNextLevel();
        }
    }

    public void OnButtonDialogsOutsideCloser() => CloseModalDialog(true);

    void PlaceCloserBelow(GenericDialog dialog)
    {
        if (outsideCloserDialogs is null || !outsideCloserDialogs.IsAlive()) return;
        var closer = outsideCloserDialogs.transform;
        closer.gameObject.SetActive(true);
        var parent = dialog.transform.parent;
        // Sibling indices compare only under one parent, so the closer has to move there before
        // they are read.
        if (closer.parent != parent) closer.SetParent(parent, false);
        // right before the dialog: it covers everything behind the dialog, not the dialog
        int closerIndex = closer.GetSiblingIndex(), dialogIndex = dialog.transform.GetSiblingIndex();
        // Moving the closer shifts its siblings. Closer at 2 and dialog at 5: taking it out moves
        // the dialog to 4, and inserting at 4 brings the dialog back to 5. Closer at 7 and dialog
        // at 5: inserting at 5 pushes the dialog to 6. Either way the closer ends directly before
        // it.
        closer.SetSiblingIndex(closerIndex < dialogIndex ? dialogIndex - 1 : dialogIndex);
        // The closer object stays active in both cases; just its button is switched off for a
        // dialog that must be answered.
        outsideCloserDialogs.enabled = dialog.closeWithClickOutside;
    }

    // ---- black screen, loading, in-level backdrop ----

    public void FadeBlackScreen(float alpha, float duration)
    {
        if (blackScreen is null || !blackScreen.IsAlive()) return;
        var image = blackScreen;
        if (duration != 0f)
        {
            // Two fades would write the same colour in turn, so the old one goes first.
            StopFadeBlackScreen();
            image.enabled = true;
            var c = image.color;
            // Runs on real time, so it does not depend on the game's time scale. The image is
            // enabled for the whole fade and switched off at the end if the target alpha is 0.
            tweenFadeBlackScreen = Tweening.To(() => image.color, v => image.color = v, new Color(c.r, c.g, c.b, alpha), duration)
                .SetEase(Ease.Linear).SetUpdate(TimeBasis.Real).SetTarget(image)
                .OnComplete(() => image.enabled = alpha != 0f);
        }
        else
        {
            image.color = Utils.SetAlpha(image.color, alpha);
            image.enabled = alpha != 0f;
        }
    }

    /// <summary>
    /// Without a live black screen this reports fully black, so the coroutines that wait for 0.99
    /// go on instead of waiting forever.
    /// </summary>
    public float blackScreenAlpha => blackScreen is not null && blackScreen.IsAlive() ? blackScreen.color.a : 1f;

    public void FadeBlackScreenDelayed(float alpha, float duration, float delay) =>
        StartCoroutine(FadeBlackScreenDelayedCo(alpha, duration, delay));

    public System.Collections.IEnumerator FadeBlackScreenDelayedCo(float alpha, float duration, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        // Even a delay of 0 lets a frame pass and then waits for the end of the next, which gives
        // a respawned ball time to be drawn in place before the black lifts.
        yield return null;
        yield return new WaitForEndOfFrame();
        FadeBlackScreen(alpha, duration);
    }

    public void StopFadeBlackScreen()
    {
        tweenFadeBlackScreen?.Kill();
        // Cleared as well as killed, because KeepFadingToBlack takes null as a sign that a fade
        // has to be started.
        tweenFadeBlackScreen = null;
    }

    public void ShowLoading(float fadeDuration, float alpha)
    {
        FadeBlackScreen(alpha, fadeDuration);
        loadingImage?.gameObject.SetActive(true);
    }

    public void HideLoading(float fadeDuration)
    {
        FadeBlackScreen(0f, fadeDuration);
        loadingImage?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the in-level backdrop at the given alpha. With a callback a click on it runs the
    /// callback; without one the button is disabled and its listeners are removed.
    /// </summary>
    public void ShowInGameDarken(Action? call, float alpha)
    {
        if (outsideCloserInGame is null || !outsideCloserInGame.IsAlive()) return;
        var closer = outsideCloserInGame;
        closer.gameObject.SetActive(true);
        if (closer.targetGraphic is { } g) g.color = Utils.SetAlpha(g.color, alpha);
        if (call is not null)
        {
            closer.enabled = true;
            closer.onClick.AddListener(call);
        }
        else
        {
            closer.enabled = false;
            closer.onClick.RemoveAllListeners();
        }
    }

    public void HideInGameDarken()
    {
        if (outsideCloserInGame is null || !outsideCloserInGame.IsAlive()) return;
        outsideCloserInGame.enabled = false;
        // Drops the callback, so the next user of the backdrop does not trigger an old one.
        outsideCloserInGame.onClick.RemoveAllListeners();
        outsideCloserInGame.gameObject.SetActive(false);
    }

    /// <summary>
    /// Hiding the backdrop does not touch its colour, so this still returns the last alpha
    /// afterwards. ExitCo reads it right after HideInGameDarken and depends on that.
    /// </summary>
    float inGameDarkenAlpha => outsideCloserInGame?.targetGraphic is { } g && g.IsAlive() ? g.color.a : 0f;

    // ---- top menu ----

    IEnumerable<GenericDialog> TopMenuDialogs()
    {
        // Skips fields that were not set; an object may still have been destroyed, which is why
        // SetTopMenuAlpha tests IsAlive as well.
        if (displayAllWildcards is not null) yield return displayAllWildcards;
        if (displayAllLives is not null) yield return displayAllLives;
        if (displayAllPoints is not null) yield return displayAllPoints;
        if (buttonNotifications is not null) yield return buttonNotifications;
    }

    IEnumerable<Button> TopMenuButtons()
    {
        if (buttonMusic is not null) yield return buttonMusic;
        if (buttonSound is not null) yield return buttonSound;
        if (buttonHelp is not null) yield return buttonHelp;
    }

    public void SetTopMenuAlpha(float alpha)
    {
        alphaTopMenu = alpha;
        foreach (var d in TopMenuDialogs())
        {
            if (!d.IsAlive()) continue;
            // Switched off before SetAlpha, so that the counters fade without changing size.
            d.scaleWithAlpha = false;
            d.SetAlpha(alpha);
        }
        foreach (var b in TopMenuButtons())
            if (b.IsAlive() && b.GetComponent<CanvasGroup>() is { } g) g.alpha = alpha;
    }

    public void FadeTopMenu(float alpha, float speed)
    {
        // Speed is alpha per second: from 1 to 0 at speed 5 takes 0.2 s, and a fade turned round
        // at 0.4 needs 0.08 s to get back to 0. Already at the target, or with a speed of 0 or
        // less, the duration is 0 and the alpha is set directly.
        float duration = speed > 0f ? MathF.Abs(alpha - alphaTopMenu) / speed : 0f;
        if (duration == 0f)
        {
            SetTopMenuAlpha(alpha);
            return;
        }
        StopFadeTopMenu();
        // Goes through SetTopMenuAlpha at each step, which keeps alphaTopMenu current for a fade
        // that interrupts this one; the completion call lands exactly on the target.
        tweenFadeTopMenu = Tweening.FromTo(alphaTopMenu, alpha, SetTopMenuAlpha, duration)
            .SetEase(Ease.Linear).SetUpdate(TimeBasis.Real).SetTarget(this)
            .OnComplete(() => SetTopMenuAlpha(alpha));
    }

    public void StopFadeTopMenu()
    {
        tweenFadeTopMenu?.Kill();
        tweenFadeTopMenu = null;
    }

    public void SetTopMenuInteractable(bool interactable)
    {
        // The counters' buttons can be missing even when the counters exist, so the array holds
        // nulls that the loop passes over.
        foreach (var b in new Button?[] { displayAllWildcards?.button, displayAllLives?.button, displayAllPoints?.button,
                     buttonMusic, buttonSound, buttonHelp, buttonNotifications?.button })
            if (b is not null && b.IsAlive()) b.interactable = interactable;
    }

    public void OnScrollingFinish()
    {
        // Called both when the strip comes to rest and when a drag ends. The top menu gives way
        // while the cross promo page is fully in view and returns on other pages.
        if (scrollLevels is not null && scrollLevels.IsArenaCrossPromoFullyVisible()) FadeOutTopMenu();
        else FadeInTopMenu();
    }

    public void FadeOutTopMenu()
    {
        // Input goes off before the fade starts, so controls that are fading out or invisible take
        // no taps.
        SetTopMenuInteractable(false);
        FadeTopMenu(0f, 5f);
    }

    public void FadeInTopMenu()
    {
        SetTopMenuInteractable(true);
        FadeTopMenu(1f, 5f);
    }

    // ---- counters ----

    public void SyncDisplays(bool state)
    {
        // Switches the lasting link between counters and economy; SyncDisplaysOnce asks for a
        // single update instead.
        displayAllWildcards?.SetSyncWithEconomy(state);
        displayAllLives?.SetSyncWithEconomy(state);
        displayAllPoints?.SetSyncWithEconomy(state);
    }

    public void SyncDisplaysOnce()
    {
        displayAllWildcards?.SyncWithEconomyOnce();
        displayAllLives?.SyncWithEconomyOnce();
        displayAllPoints?.SyncWithEconomyOnce();
    }

    // ---- next-level pulse ----

    public void StartHighlighting(RectTransform targetRect, float scaleTo, float scaleInit)
    {
        // Ends an earlier pulse first and resets its target's scale, so a former target is not
        // left enlarged.
        StopHighlighting(scaleInit);
        highlightRect = targetRect;
        SetHightlightScale(scaleInit);
        var seq = Tweening.Sequence();
        seq.AppendCallback(() => SetHightlightScale(scaleInit));
        // One round takes 1.5 s. With scaleInit 1 and scaleTo 1.2 the target rests at 1 for a
        // second, jumps to 1.2 and eases back to 1 in half a second; then the loop begins again.
        seq.AppendInterval(1f);
        seq.AppendCallback(() => SetHightlightScale(scaleInit * scaleTo));
        seq.Append(Tweening.FromTo(scaleTo * scaleInit, scaleInit, SetHightlightScale, 0.5f).SetEase(Ease.OutCubic));
        seq.AppendCallback(() => SetHightlightScale(scaleInit));
        seq.SetLoops(-1);
        seq.SetUpdate(TimeBasis.Real);
        seq.SetTarget(this);
        seq.Play();
        highlightSequence = seq;
    }

    void SetHightlightScale(float scale)
    {
        // The sequence loops without end and can outlive its target, so the target is tested on
        // each step.
        if (highlightRect is not null && highlightRect.IsAlive()) highlightRect.transform.localScale = new Vector3(scale);
    }

    public void StopHighlighting(float scaleInit)
    {
        // Killed before the scale is reset, so that no further step can overwrite the resting
        // scale.
        highlightSequence?.Kill();
        highlightSequence = null;
        if (highlightRect is null) return;
        if (highlightRect.IsAlive()) highlightRect.transform.localScale = new Vector3(scaleInit);
        highlightRect = null;
    }

    public bool IsHighlighting() => highlightSequence is not null;

    // ---- checkpoint label ----

    public void OnCheckpointActivated(int checkpointNumber)
    {
        if (labelCheckpoint is null || !labelCheckpoint.IsAlive()) return;
        var label = labelCheckpoint;
        // Two checkpoints in quick succession: the first label's completion would otherwise switch
        // the label off in the middle of the second showing.
        foreach (var t in checkpointTweens) t.Kill();
        checkpointTweens.Clear();
        label.gameObject.SetActive(true);
        label.enabled = true;
        var rt = label.rectTransform;
        // Start values are set anew each time, since the last showing left the label higher up, at
        // full size and transparent.
        rt.anchoredPosition = new Vector2(0, 300);
        label.transform.localScale = new Vector3(0.25f);
        label.color = Utils.SetAlpha(label.color, 1f);
        var tr = label.transform;
        // Lasts 0.6 s, as long as the rise, and its completion hides the label, so no other tween
        // should run longer.
        checkpointTweens.Add(Tweening.To(() => tr.localScale, v => tr.localScale = v, Vector3.One, 0.6f)
            .SetEase(Ease.OutSine).SetUpdate(TimeBasis.Real).SetTarget(label).OnComplete(() => label.enabled = false));
        // Fades from 0.3 s to 0.55 s, so the label is transparent shortly before it is switched
        // off at 0.6 s.
        checkpointTweens.Add(Tweening.To(() => label.color.a, a => label.color = Utils.SetAlpha(label.color, a), 0f, 0.25f)
            .SetDelay(0.3f).SetEase(Ease.OutSine).SetUpdate(TimeBasis.Real).SetTarget(label));
        checkpointTweens.Add(Tweening.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, new Vector2(0, 400), 0.6f)
            .SetEase(Ease.Linear).SetUpdate(TimeBasis.Real).SetTarget(label));
    }

    // ---- sound and music ----

    public void UpdateImageButtonSound(Button? button)
    {
        // The icon is expected on the button's first child; without one, or without an image on
        // it, nothing changes.
        var image = FirstChildImage(button);
        if (image is null) return;
        var sm = SpriteManager.GetInstance();
        image.sprite = Audio.isEnabledSound
            ? SwitchSprite(sm, m => m.spriteSoundOn, (m, v) => m.spriteSoundOn = v, "menu_a_sound_on")
            : SwitchSprite(sm, m => m.spriteSoundOff, (m, v) => m.spriteSoundOff = v, "menu_a_sound_off");
    }

    public void UpdateImageButtonMusic(Button? button)
    {
        var image = FirstChildImage(button);
        if (image is null) return;
        var sm = SpriteManager.GetInstance();
        image.sprite = Audio.isEnabledMusic
            ? SwitchSprite(sm, m => m.spriteMusicOn, (m, v) => m.spriteMusicOn = v, "menu_a_music_on")
            : SwitchSprite(sm, m => m.spriteMusicOff, (m, v) => m.spriteMusicOff = v, "menu_a_music_off");
    }

    /// <summary>The registry's picture when the screen set one, else the menu's own, kept in the registry.</summary>
    static Sprite? SwitchSprite(SpriteManager? sm, Func<SpriteManager, EngineObject?> get, Action<SpriteManager, EngineObject?> set, string name)
    {
        // A picture that was set in the registry and is still alive wins. Otherwise the loaded one
        // is stored there, so the next switch finds it without loading.
        if (sm is not null && get(sm) is Sprite s && s.IsAlive()) return s;
        var loaded = MenuArt.Load(name);
        if (sm is not null && loaded is not null) set(sm, loaded);
        return loaded;
    }

    static Image? FirstChildImage(Button? button)
    {
        if (button is null || !button.IsAlive() || button.transform.childCount == 0) return null;
        return button.transform.GetChild(0).GetComponent<Image>();
    }

    public void OnButtonSound(Button button)
    {
        Audio.ToggleSound();
        // Reads the sound setting, so it has to follow the toggle; the click comes last and is
        // played under the new setting.
        UpdateImageButtonSound(button);
        Audio.PlaySoundButton();
    }

    public void OnButtonMusic(Button button)
    {
        Audio.PlaySoundButton();
        Audio.isEnabledMusic = !Audio.isEnabledMusic;
        Audio.ToggleMusic();
        // The icon is chosen by isEnabledMusic and therefore updated after the flag has changed.
        UpdateImageButtonMusic(button);
    }

    // ---- start-up ----

    /// <summary>The menu's counters and buttons shown, the run's displays hidden.</summary>
    void ShowMenuWidgets()
    {
        displayAllWildcards?.gameObject.SetActive(true);
        displayAllLives?.gameObject.SetActive(true);
        displayAllPoints?.gameObject.SetActive(true);
        // Shared by Init and ExitCo, so these displays of a run must be hidden here and not just
        // at start-up.
        displayGameTime?.Hide();
        displayGameBestTime?.Hide();
        displayGamePoints?.Hide();
        buttonHelp?.gameObject.SetActive(true);
        buttonSound?.gameObject.SetActive(true);
        buttonMusic?.gameObject.SetActive(true);
        UpdateImageButtonSound(buttonSound);
        UpdateImageButtonMusic(buttonMusic);
    }

    public void Init()
    {
        ShowMenuWidgets();
        SyncDisplays(true);
        if (scrollLevels is null) return;
        scrollLevels.GetHighlightLevel(out int arena, out int level);
        // A value of -1 means there is no level to highlight; the strip then stays where it is.
        if (arena != -1 && level != -1) ScrollToArena(arena);
    }

    void ScrollToArena(int arenaNumber)
    {
        if (scrollLevels?.scrollController is not { } sc || scrollLevels.arenas is not { } arenas) return;
        // Index 0 is not used for a numbered arena, so valid numbers run from 1 to Length - 1; a
        // missing or destroyed page is ignored.
        if (arenaNumber <= 0 || arenaNumber >= arenas.Length || arenas[arenaNumber] is not { } page || !page.IsAlive()) return;
        // Passing false centres the page, and the strip jumps there without easing.
        if (page.rectTransform is { } rt) sc.ScrollHorizontalToChild(rt, false);
    }

    public void DoAfterLoadingFinished()
    {
        // Services start in LoadWithConsent, which is reached here with consent already given, or
        // later from a successful consent response.
        if (VantrelGDPR.haveConsent)
        {
            touchActive = true;
            LoadWithConsent();
            VantrelGDPR.UpdateConsent(null);
        }
        else StartCoroutine(ShowConsentWindowLater());
    }

    System.Collections.IEnumerator ShowConsentWindowLater()
    {
        // Waits in real time, so the window appears even if the game's time is stopped.
        yield return new WaitForSecondsRealtime(0.5f);
        ShowConsentWindow();
    }

    public void ShowConsentWindow()
    {
        touchActive = true;
        OpenModalDialog(dialogConsent, false);
    }

    public void OnButtonConsent()
    {
        // Touch stays off during the request, so the button cannot send a second one;
        // OnConsentResponse turns it on again for success and failure alike.
        touchActive = false;
        ShowLoading(0f, 0.3f);
        VantrelGDPR.GetConsent(OnConsentResponse);
    }

    public void OnConsentResponse(GDPR.ConsentStatus status)
    {
        HideLoading(0.2f);
        touchActive = true;
        if (status == GDPR.ConsentStatus.success)
        {
            // Closes the consent dialog that is on top. On failure it stays open and the error
            // goes above it, so the player can try again after closing the error.
            CloseModalDialog(false);
            LoadWithConsent();
        }
        else OpenModalDialog(dialogConsentError, true);
    }

    public void LoadWithConsent()
    {
        Economy.InitServices();
        // New game data with bonus points is announced in a dialog, and the rest of the start-up
        // is skipped. Without bonus points the new settings are applied and saved silently, and
        // the start-up goes on.
        if (Economy.gameDataUpdated)
        {
            if (Economy.totalBonusPoints > 0)
            {
                OpenModalDialog(dialogDataUpdated, false);
                Economy.RefreshActiveNotifications();
                buttonNotifications?.RefreshBadge();
                return;
            }
            Economy.ApplyNewSettings();
            Economy.Save();
        }
        // Started before the dialogs below, because OpenModalDialog stops the pulse again if one
        // of them opens.
        scrollLevels?.StartHighlightNextLevel();
        // Help comes first for a player who has not seen it; the cross promo is considered on a
        // later start, once enough levels are finished.
        if (!DialogHelp.WasViewed()) OpenModalDialog(dialogHelp, false);
        else if (Economy.GetHighestFinishedLevel(false) >= RemoteVariables.crossPromoThresholdLevel && DialogCrossPromo.WillShow())
            OpenModalDialog(dialogCrossPromo, false);
        Economy.RefreshActiveNotifications();
        buttonNotifications?.RefreshBadge();
    }

    // ---- menu controls ----

    public void OnButtonHelp() => OpenModalDialog(dialogHelp, false);

    public void OnButtonNotifications() => OpenModalDialog(dialogNotifications, false);

    public void OnDisplayPoints()
    {
        Audio.PlaySoundButton();
        OpenModalDialog(bubblePoints, false);
    }

    public void OnDisplayLives() => Audio.PlaySoundButton();

    /// <summary>Bound to pointer down and up of the canvas's controls: while a finger rests on one, the ball ignores it.</summary>
    public void TouchCatch(bool catched) => touchCatched = catched;

    // ---- economy events ----

    public void OnLivesChanged(int deltaLives)
    {
        // Arms the low lives notice again. If the limit were 3, going from 3 to 4 lives would let
        // ExitCo show it the next time they drop to 3 or below.
        if (shownLowLivesDialog && Economy.lives > EconomySettings.lowLivesAmount) shownLowLivesDialog = false;
    }

    public void OnAdFinished()
    {
        // Repeats the respawn handler, which checks the lives again: the run goes on if there are
        // some now, otherwise the dialog comes up once more. In the menu there is no run to
        // continue.
        if (Game.gameState != GameState.NoGame) OnWillRespawn();
        touchActive = true;
        Audio.StartMusic(MusicMode.unknown, 2f);
    }

    public void OnRewardedAdFinished(bool success)
    {
        // Touch and music come back whether or not the reward was earned.
        touchActive = true;
        Audio.StartMusic(MusicMode.unknown, 2f);
    }
}
