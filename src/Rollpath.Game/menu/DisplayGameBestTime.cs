using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>On a level with five points: the record to beat and a bar that empties as the run reaches it.</summary>
public partial class DisplayGameBestTime : BarDisplay
{
    public Text? minsecText;
    public Text? hundredsText;
    /// <summary>The record to beat in seconds; 0 leaves the bar alone.</summary>
    public float displayTime;

    public void SetTime(float timeInSeconds)
    {
        displayTime = timeInSeconds;
        UpdateTime(timeInSeconds);
    }

    public void Reset()
    {
        UpdateTime(0f);
        if (slider is not null) slider.fillAmount = 1f;
    }

    public void UpdateTime(float timeInSeconds) => DisplayGameTime.ShowTime(timeInSeconds, minsecText, hundredsText);

    protected override void LateUpdate()
    {
        if (displayTime == 0f || slider is null) return;
        slider.fillAmount = Math.Clamp((displayTime - Game.levelTime) / displayTime, 0f, 1f);
    }
}
