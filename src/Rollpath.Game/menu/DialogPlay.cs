/*
 * Covers the way into a level: a play dialog for levels with points left, one for levels where
 * only the record counts, the wildcard confirmation and a plain notice. The caller sets
 * levelNumber before opening, because enabling a play dialog fills its texts from that level's
 * data in Economy. The play buttons close the dialog and then either start the level or open the
 * next dialog, passing the level number on where one is needed.
 */
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The play dialog of a level with fewer than five points: record, next point and its time, the gap.</summary>
public class DialogPlayPoints : GenericDialog
{
    public int levelNumber;
    public Text? titleLabel;
    public Image?[] titlePoints = new Image?[5];
    public Text? currentTimeMinSec, currentTimeHundreds;
    public Text? nextTimeLabel;
    public Text? nextTimeMinSec, nextTimeHundreds;
    public Text? nextTimeMinSecDif, nextTimeHundredsDif;
    public Button? buttonPlay, buttonPlayWildcard;

    public const string noRecordText = "- - : - -";

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        UpdateDialogData();
        FireDialogEnabledEvent();
    }

    /// <summary>
    /// Reads everything afresh from Economy, so it can be called again after levelNumber changes. A
    /// level without data counts as 0 points and no record.
    /// </summary>
    public void UpdateDialogData()
    {
        var data = Economy.GetLevelData(levelNumber);
        int points = data?.currentPoints ?? 0;
        float record = data?.record ?? 0f;
        if (titleLabel is not null) titleLabel.text = "LEVEL " + Decimal(levelNumber);
        // With 3 points, icons 0 to 2 get the earned colour and 3 and 4 the other; empty slots are
        // skipped.
        for (int i = 0; i < titlePoints.Length; i++)
            if (titlePoints[i] is { } icon) icon.color = i < points ? pointEarned : pointNotEarned;
        if (nextTimeLabel is not null) nextTimeLabel.text = Decimal(points + 1);
        var times = Economy.GetPointTimesForLevel(levelNumber);
        // The points already earned are also the index of the next point's time: with 2 points the
        // label reads 3 and the time is times[2]. Missing times or an index past the end give 0.
        float next = times is not null && points >= 0 && points < times.Length ? times[points] : 0f;
        // A record of exactly 0 stands for no record, which then shows the placeholder and hides
        // the gap.
        if (record != 0f)
        {
            SetTime(currentTimeMinSec, currentTimeHundreds, record);
            // Abs drops the sign, so the minus is passed as a separate prefix: a record of 42.5
            // against a next time of 40 gives a gap of 2.5.
            SetTime(nextTimeMinSecDif, nextTimeHundredsDif, MathF.Abs(record - next), "-");
            SetShown(nextTimeMinSecDif, true);
            SetShown(nextTimeHundredsDif, true);
        }
        else
        {
            if (currentTimeMinSec is not null) currentTimeMinSec.text = noRecordText;
            if (currentTimeHundreds is not null) currentTimeHundreds.text = "";
            SetShown(nextTimeMinSecDif, false);
            SetShown(nextTimeHundredsDif, false);
        }
        SetTime(nextTimeMinSec, nextTimeHundreds, next);
    }

    public void OnButtonPlay()
    {
        Audio.PlaySoundButton();
        var ui = UserInterface.GetInstance();
        if (ui is null) return;
        // Lives are tested first, so the wildcard offer appears only when they are at 0. No lives
        // and 2 wildcards lead to the offer; no lives and no wildcards lead to the low-lives
        // dialog.
        if (Economy.lives != 0)
        {
            ui.CloseModalDialog(false);
            ui.StartLevel(levelNumber, GameMode.Normal);
        }
        else if (Economy.wildcards <= 0)
        {
            ui.CloseModalDialog(true);
            ui.OpenModalDialog(ui.dialogLowLives, false);
        }
        else
        {
            ui.CloseModalDialog(true);
            // Handed over before opening, so the offer knows its level from the moment it is
            // enabled.
            if (ui.dialogNoLivesWildcard is { } offer) offer.levelNumber = levelNumber;
            ui.OpenModalDialog(ui.dialogNoLivesWildcard, false);
        }
    }

    public void OnButtonPlayWildcard()
    {
        Audio.PlaySoundButton();
        var ui = UserInterface.GetInstance();
        if (ui is null) return;
        if (Economy.wildcards > 0)
        {
            ui.CloseModalDialog(true);
            if (ui.dialogPlayWildcardActivate is { } confirm) confirm.levelNumber = levelNumber;
            ui.OpenModalDialog(ui.dialogPlayWildcardActivate, true);
        }
        else ui.OpenModalDialog(ui.dialogNoWildcards, true);
    }
}

/// <summary>The play dialog of a level at five points: only the record can improve, at no cost.</summary>
public class DialogPlayRecord : GenericDialog
{
    public int levelNumber;
    public Text? titleLabel;
    public Text? currentTimeMinSec, currentTimeHundreds;
    public Text? textQuantityRecordReward;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        UpdateDialogData();
        FireDialogEnabledEvent();
    }

    public void UpdateDialogData()
    {
        if (titleLabel is not null) titleLabel.text = "LEVEL " + Decimal(levelNumber);
        if (textQuantityRecordReward is not null) textQuantityRecordReward.text = "+" + Decimal(Economy.livesForRecord);
        SetTime(currentTimeMinSec, currentTimeHundreds, Economy.GetLevelData(levelNumber)?.record ?? 0f);
    }

    public void OnButtonPlay()
    {
        Audio.PlaySoundButton();
        var ui = UserInterface.GetInstance();
        if (ui is null) return;
        ui.CloseModalDialog(false);
        // Starts in the wildcard mode without consuming a wildcard, which is what makes the run
        // free.
        ui.StartLevel(levelNumber, GameMode.NormalWildcard);
    }
}

/// <summary>Spends one wildcard to play a level without spending lives.</summary>
public class DialogPlayWildcardActivate : GenericDialog
{
    public int levelNumber;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        FireDialogEnabledEvent();
    }

    public void OnButtonYes()
    {
        Audio.PlaySoundButton();
        // Expects at least one wildcard in stock; DialogPlayPoints.OnButtonPlayWildcard tests that
        // before it opens the confirmation.
        if (Economy.hasInstance) Economy.ConsumeWildcard();
        var ui = UserInterface.GetInstance();
        if (ui is null) return;
        ui.CloseModalDialog(false);
        ui.StartLevel(levelNumber, GameMode.NormalWildcard);
    }
}

/// <summary>A notice without behaviour of its own (no wildcards left, run already on a wildcard).</summary>
public class DialogNotice : GenericDialog
{
    public Text? info;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        FireDialogEnabledEvent();
    }

    public void OnButtonOk()
    {
        Audio.PlaySoundButton();
        UserInterface.GetInstance()?.CloseModalDialog(true);
    }
}
