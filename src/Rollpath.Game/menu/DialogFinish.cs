/*
 * Shows the result of a finished run and leads on to replay, menu or sharing. OnEnable locks touch
 * and calls UpdateDialogData, which compares the level data kept from the start of the run with
 * the new time, lets ChooseCase pick the block to show, fills the texts and starts PlayAnimation.
 * The animation's last step, OnAnimationFinish, unlocks touch. Sharing runs as a coroutine behind
 * a loading screen that OnSharingFinishedEvent removes. When the run first reaches five points,
 * the animation also opens DialogFinish5Points.
 */
using System.Collections;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;
using static Rollpath.Game.SocialManager;

namespace Rollpath.Game;

/// <summary>
/// The finish dialog of a run: this run's time, the points from before the run popping up to the new ones,
/// the next point's time or the best time with the gap, the new-record block with its lives reward or the
/// free-play block. Faded in by the screen controller outside the modal stack; touch stays off until its
/// animation ends.
/// </summary>
public class DialogFinish : GenericDialog
{
    /// <summary>
    /// The short height is used only while a next point is left to reach; the other cases take the
    /// tall one.
    /// </summary>
    public const float heightShort = 920f, heightTall = 1040f;
    public static readonly Vector2 timeDisplayPosition = new(0, 520);
    public static readonly Vector2 labelTimeForPosition = new(240, 80);
    public static readonly Vector2 labelBestPosition = new(290, 80);

    public int levelNumber;
    /// <summary>
    /// Points and record from before the run, both 0 when no data was kept at its start.
    /// </summary>
    public int oldPoints;
    public float oldTime;
    public float newTime;
    public int newPoints;
    public Text? titleLabel;
    /// <summary>
    /// Index i stands for point i + 1, so the first oldPoints icons are the ones already earned.
    /// </summary>
    public Image?[] titlePoints = new Image?[5];
    public Text? leftTimeMinSec, leftTimeHundreds;
    public Text? leftTimeMinSecDif, leftTimeHundredsDif;
    public Image? rightTimeImageBg;
    public Text? rightTimeLabel;
    public Text? rightTimeLabelPoint;
    public Image? rightTimeImagePoint;
    public Text? rightTimeMinSec, rightTimeHundreds;
    public Text? rightTimeMinSecDif, rightTimeHundredsDif;
    public RectTransform? parentTimeDisplay;
    public GameObject? parentFreePlayDescription;
    public GameObject? parentNewRecord;
    public Text? textQuantityRecordReward1;
    public Text? textNewRecord;
    public RectTransform? recordAnimationOrigin;
    public Button? buttonReplay, buttonMenu;
    public Button? buttonShareFacebook, buttonShareTwitter, buttonShareOther;
    /// <summary>
    /// Loops without end, so it has to be killed; it does not finish by itself.
    /// </summary>
    [NonSerialized] public Sequence? sequenceNewRecord;
    [NonSerialized] public Sequence? sequenceAnimation;
    /// <summary>
    /// Cleared on each enable, so one screenshot serves all shares made while the dialog stays
    /// open.
    /// </summary>
    public bool shareScreenShotReady;
    /// <summary>
    /// Keeps the handler from being added to Economy's event twice or removed when it was not
    /// added.
    /// </summary>
    [NonSerialized] bool subscribed;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        if (parentTimeDisplay is not null) parentTimeDisplay.anchoredPosition = timeDisplayPosition;
        SetShown(buttonShareFacebook, false);
        SetShown(buttonShareTwitter, false);
        SetShown(buttonShareOther, false);
        if (!subscribed) Economy.SharingFinishedEvent += OnSharingFinishedEvent;
        subscribed = true;
        // Locked before the animation starts; OnAnimationFinish is what unlocks it in this class.
        UserInterface.touchActive = false;
        shareScreenShotReady = false;
        UpdateDialogData();
        UserInterface.GetInstance()?.ShowInGameDarken(null, 0.5f);
        FireDialogEnabledEvent();
    }

    protected override void OnDisable()
    {
        if (IsStartingUp) return;
        Unsubscribe();
        // Only the endless blink is stopped here; the main sequence is left alone, and its last
        // step is what gives touch back.
        sequenceNewRecord?.Kill();
        sequenceNewRecord = null;
        UserInterface.GetInstance()?.HideInGameDarken();
    }

    /// <summary>
    /// Covers the case where OnDisable returned early, so the static event does not hold on to a
    /// destroyed dialog.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (subscribed) Economy.SharingFinishedEvent -= OnSharingFinishedEvent;
        subscribed = false;
    }

    /// <summary>Which right-hand block the finish shows.</summary>
    public enum FinishCase { NewRecord, SlowerThanRecord, EqualsRecord, ReachedFive, TimeForNextPoint }

    /// <summary>
    /// Times are compared only when the level already had five points; newPoints does not matter
    /// then. With five points and a record of 12.5, a run of 12.0 is NewRecord and 13.0 is
    /// SlowerThanRecord. Going from 3 points to 5 is ReachedFive, and from 3 to 4 is
    /// TimeForNextPoint.
    /// </summary>
    public static FinishCase ChooseCase(int oldPoints, float oldTime, float newTime, int newPoints)
    {
        if (oldPoints == 5)
        {
            if (newTime < oldTime) return FinishCase.NewRecord;
            return newTime > oldTime ? FinishCase.SlowerThanRecord : FinishCase.EqualsRecord;
        }
        return newPoints == 5 ? FinishCase.ReachedFive : FinishCase.TimeForNextPoint;
    }

    public void UpdateDialogData()
    {
        var ui = UserInterface.GetInstance();
        // The state from before the run is needed here, since comparing with data that already
        // includes this run would hide a new record or new points.
        var start = ui?.levelDataOnLevelStart;
        levelNumber = Game.currentLevelNumber;
        oldPoints = start?.currentPoints ?? 0;
        oldTime = start?.record ?? 0f;
        newTime = Game.levelTime;
        newPoints = Economy.GetNumberOfPointsForTime(levelNumber, newTime);

        var finishCase = ChooseCase(oldPoints, oldTime, newTime, newPoints);
        // Set for the next-point case first; the cases that show a best time overwrite it below.
        SetRightLabel("TIME FOR", labelTimeForPosition);
        bool best = finishCase != FinishCase.TimeForNextPoint;
        bool gapShown = finishCase is FinishCase.SlowerThanRecord or FinishCase.TimeForNextPoint;
        float rightTime, gap = 0f;
        switch (finishCase)
        {
            case FinishCase.NewRecord:
            case FinishCase.ReachedFive:
                rightTime = newTime;
                break;
            case FinishCase.SlowerThanRecord:
                rightTime = oldTime;
                // Negative because the run was slower: a record of 12.0 and a run of 12.5 give
                // -0.5, shown as a minus sign and 0.5.
                gap = oldTime - newTime;
                break;
            case FinishCase.EqualsRecord:
                rightTime = oldTime;
                break;
            default:
                // The better of old and new points decides which point comes next, so a poor run
                // does not lower the goal. With 3 old and 1 new, m is 3: times[3] is the fourth
                // point's time and the label says 4. A missing table or an index outside it gives
                // 0.
                int m = Math.Max(oldPoints, newPoints);
                var times = Economy.GetPointTimesForLevel(levelNumber);
                rightTime = times is not null && m >= 0 && m < times.Length ? times[m] : 0f;
                gap = rightTime - newTime;
                if (rightTimeLabelPoint is not null) rightTimeLabelPoint.text = Decimal(m + 1);
                break;
        }
        if (best) SetRightLabel("BEST", labelBestPosition);
        SetShown(rightTimeLabelPoint, !best);
        SetShown(rightTimeImagePoint, !best);
        SetTime(rightTimeMinSec, rightTimeHundreds, rightTime);
        SetShown(rightTimeMinSecDif, gapShown);
        SetShown(rightTimeHundredsDif, gapShown);
        // The amount goes in without its sign, which is passed as text; a gap of exactly 0 gets
        // the minus.
        if (gapShown) SetTime(rightTimeMinSecDif, rightTimeHundredsDif, MathF.Abs(gap), gap > 0f ? "+" : "-");
        if (parentFreePlayDescription is not null)
            parentFreePlayDescription.SetActive(finishCase is FinishCase.SlowerThanRecord or FinishCase.EqualsRecord or FinishCase.ReachedFive);
        parentNewRecord?.SetActive(finishCase == FinishCase.NewRecord);
        var size = rectTransform.sizeDelta;
        rectTransform.sizeDelta = new Vector2(size.X, best ? heightTall : heightShort);

        if (titleLabel is not null) titleLabel.text = "Level " + Decimal(levelNumber);
        for (int i = 0; i < titlePoints.Length; i++)
        {
            if (titlePoints[i] is not { } icon) continue;
            // A previous animation killed halfway can leave an icon enlarged, so the scale is
            // reset.
            icon.transform.localScale = Vector3.One;
            // Coloured by the old points only; the animation colours the new ones as each pops up.
            icon.color = i < oldPoints ? pointEarned : pointNotEarned;
        }
        if (textQuantityRecordReward1 is not null) textQuantityRecordReward1.text = "+" + Decimal(Economy.livesForRecord);
        SetTime(leftTimeMinSec, leftTimeHundreds, newTime);
        SetShown(leftTimeMinSecDif, false);
        SetShown(leftTimeHundredsDif, false);
        SetShown(rightTimeLabel, true);
        SetShown(rightTimeImageBg, true);
        SetShown(rightTimeMinSec, true);
        SetShown(rightTimeHundreds, true);

        // Saved before the animation, so the save does not depend on it reaching its end.
        Economy.Save();
        PlayAnimation(ui, finishCase == FinishCase.NewRecord);
    }

    void SetRightLabel(string text, Vector2 position)
    {
        if (rightTimeLabel is null) return;
        rightTimeLabel.text = text;
        rightTimeLabel.rectTransform.anchoredPosition = position;
    }

    void PlayAnimation(UserInterface? ui, bool newRecord)
    {
        // An earlier run of the animation must not go on changing the same icons or unlock touch
        // too soon.
        sequenceAnimation?.Kill();
        var seq = Tweening.Sequence();
        if (oldPoints < newPoints)
        {
            seq.AppendInterval(0.4f);
            // Going from 2 to 4 points animates indices 2 and 3. The bounds guard against negative
            // points and against more points than icons.
            for (int i = Math.Max(0, oldPoints); i < newPoints && i < titlePoints.Length; i++)
            {
                if (titlePoints[i] is not { } icon) continue;
                // Declared inside the loop, so each callback keeps its own icon.
                var tr = icon.transform;
                // Enlarged by a callback just before its tween, so icons still waiting keep their
                // normal size.
                seq.AppendCallback(() => tr.localScale = new Vector3(1.5f));
                seq.Append(Tweening.To(() => tr.localScale, v => tr.localScale = v, Vector3.One, 0.2f)
                    .SetEase(Ease.OutCubic)
                    .OnStart(() =>
                    {
                        Audio.PlaySoundPoint();
                        ui?.displayAllPoints?.Add(1);
                        icon.color = pointEarned;
                    })
                    .OnComplete(() => tr.localScale = Vector3.One));
            }
            // Lies inside the check for gained points, so the notice comes only when this run
            // raised the level to five, and after the last icon has popped.
            if (newPoints == 5 && ui?.dialogFinish5Points is { } five)
            {
                five.rectTransform.anchoredPosition = new Vector2(0, 23);
                seq.AppendCallback(() => ui.OpenModalDialog(five, false));
            }
        }
        if (newRecord)
        {
            var lives = ui?.displayAllLives;
            int reward = Economy.livesForRecord;
            seq.AppendCallback(() => lives?.AddAnimated(reward, recordAnimationOrigin, 60f, false));
            // The callback takes no time in the sequence, so this interval waits for the lives to
            // arrive before touch returns. Without a lives display it is 0.
            seq.AppendInterval(lives?.GetAddAnimationDuration(reward, true, true) ?? 0f);
            StartNewRecordBlink();
        }
        // Two new points and no record take 0.4 + 2 × 0.2 + 0.25 = 1.05 seconds in all; with
        // nothing gained, only this quarter second is left.
        seq.AppendInterval(0.25f);
        seq.AppendCallback(OnAnimationFinish);
        // Runs on real time, so slowed or stopped game time does not keep the player locked out.
        seq.SetUpdate(TimeBasis.Real);
        seq.SetTarget(this);
        seq.Play();
        sequenceAnimation = seq;
    }

    void StartNewRecordBlink()
    {
        if (textNewRecord is null) return;
        var text = textNewRecord;
        // A blink stopped midway can leave the text faint, so it starts again from full opacity.
        text.color = Utils.SetAlpha(text.color, 1f);
        sequenceNewRecord?.Kill();
        var blink = Tweening.Sequence();
        blink.Append(text.TweenFade(0f, 0.2f));
        blink.AppendInterval(0.2f);
        blink.Append(text.TweenFade(1f, 0.2f));
        blink.AppendInterval(0.2f);
        // Repeats without end; one round lasts 0.8 seconds. That is why the blink is kept apart
        // from the main sequence, which has to finish.
        blink.SetLoops(-1);
        blink.SetUpdate(TimeBasis.Real);
        blink.SetTarget(text);
        blink.Play();
        sequenceNewRecord = blink;
    }

    public void OnAnimationFinish() => UserInterface.touchActive = true;

    public void OnButtonReplay()
    {
        Audio.PlaySoundButton();
        FadeOut(true, UserInterface.modalFadeOut);
        var ui = UserInterface.GetInstance();
        SetShown(ui?.dialogsTouchCatcher, false);
        // Looks at this run's points, not the stored ones, and must come before the restart so
        // that the new run begins in this mode.
        if (newPoints == 5) Game.currentGameMode = GameMode.NormalWildcard;
        ui?.OnRestartGame();
    }

    public void OnButtonMenu()
    {
        Audio.PlaySoundButton();
        FadeOut(true, UserInterface.modalFadeOut);
        var ui = UserInterface.GetInstance();
        SetShown(ui?.dialogsTouchCatcher, false);
        // Leaves the level where OnButtonReplay restarts it; the steps before are the same.
        ui?.ExitLevel(0f, null);
    }

    public void OnButtonShareFacebook() => BeginShare(SharePlatform.Facebook);
    public void OnButtonShareTwitter() => BeginShare(SharePlatform.Twitter);
    public void OnButtonShareOther() => BeginShare(SharePlatform.Other);

    void BeginShare(SharePlatform platform)
    {
        Audio.PlaySoundButton();
        // Stays up until Economy reports the end of sharing through OnSharingFinishedEvent.
        UserInterface.GetInstance()?.ShowLoading(0f, 0.8f);
        StartCoroutine(StartShare(platform));
    }

    IEnumerator StartShare(SharePlatform platform)
    {
        // Lets a frame pass after the button press before the screenshot is taken.
        yield return null;
        if (!shareScreenShotReady)
        {
            var start = UserInterface.GetInstance()?.levelDataOnLevelStart;
            // Same condition as FinishCase.NewRecord: five points before the run and a strictly
            // faster time.
            bool isRecord = start is not null && start.currentPoints == 5 && start.record > Game.levelTime;
            ShareScreenshot.TakeScreenshotInstant(Game.currentLevelNumber, Game.levelTime, isRecord);
            shareScreenShotReady = true;
            // Two more frames go by between taking the picture and sharing it; a later share
            // reuses the picture and skips them.
            yield return null;
            yield return null;
        }
        Economy.Share(platform, false, "");
    }

    /// <summary>
    /// The result is not looked at: the loading screen goes away after a failed share as well.
    /// </summary>
    public void OnSharingFinishedEvent(bool succes) => UserInterface.GetInstance()?.HideLoading(0.2f);
}

/// <summary>The notice that the level reached five points, with the record reward.</summary>
public class DialogFinish5Points : GenericDialog
{
    public Text? textQuantityRecordReward;

    /// <summary>
    /// Fills in the reward each time the notice opens, so it follows the current value in Economy.
    /// </summary>
    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        if (textQuantityRecordReward is not null) textQuantityRecordReward.text = "+" + Decimal(Economy.livesForRecord);
        FireDialogEnabledEvent();
    }

    public void OnButtonOk()
    {
        Audio.PlaySoundButton();
        // Closes the notice through the screen controller, which also opened it from
        // DialogFinish's animation.
        UserInterface.GetInstance()?.CloseModalDialog(false);
    }
}
