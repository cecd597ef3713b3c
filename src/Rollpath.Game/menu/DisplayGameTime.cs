/*
 * Writes the running level's time into two texts after each frame's updates. UpdateTime passes
 * through ShowTime, which formats and assigns, and DisplayGameBestTime uses the same static path.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The run time of the level being played.</summary>
public partial class DisplayGameTime : GenericDialog
{
    public Text? minsecText;
    public Text? hundredsText;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        // This zero lasts only until the next LateUpdate, which writes Game.levelTime again.
        UpdateTime(0f);
    }

    public void Reset() => UpdateTime(0f);

    protected override void LateUpdate() => UpdateTime(Game.levelTime);

    public void UpdateTime(float timeInSeconds) => ShowTime(timeInSeconds, minsecText, hundredsText);

    /// <summary>"mm:ss." and "hh" (hundredths) of a time in seconds.</summary>
    public static (string minsec, string hundreds) FormatTime(float timeInSeconds)
    {
        Utils.GetSplitedTime(timeInSeconds, out int minutes, out int seconds, out int hundreds);
        var inv = CultureInfo.InvariantCulture;
        // Minutes 1, seconds 5 and hundredths 7 become "01:05." and "07"; the dot belongs to the
        // first text.
        return (minutes.ToString("00", inv) + ":" + seconds.ToString("00", inv) + ".", hundreds.ToString("00", inv));
    }

    internal static void ShowTime(float timeInSeconds, Text? minsecText, Text? hundredsText)
    {
        var (ms, h) = FormatTime(timeInSeconds);
        if (minsecText is not null) minsecText.text = ms;
        if (hundredsText is not null) hundredsText.text = h;
    }
}
