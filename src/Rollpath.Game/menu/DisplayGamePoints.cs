using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The points a run can still earn by time: five icons that grey one by one and a bar toward the next limit.</summary>
public partial class DisplayGamePoints : BarDisplay
{
    public static readonly Color colorLostPoint = new(0.118f, 0.118f, 0.118f, 1f);

    public Image?[] points = new Image?[5];
    /// <summary>The level's five limits in seconds; entry k is the longest time that earns k + 1 points.</summary>
    public float[] timesForLevel = new float[5];
    public int currentPoints = 5;
    public float pointStartTime;

    protected override void OnEnable()
    {
        if (IsStartingUp) return;
        Reset();
    }

    public void Reset()
    {
        currentPoints = 5;
        pointStartTime = 0f;
        var times = Game.currentLevelNumber > 0 ? Economy.GetPointTimesForLevel(Game.currentLevelNumber) : null;
        timesForLevel = times is { Length: >= 5 } ? (float[])times.Clone() : new float[5];
        foreach (var p in points) p?.CrossFadeColor(Color.white, 0f, true, false);
        if (slider is not null) slider.fillAmount = 1f;
    }

    protected override void LateUpdate()
    {
        if (currentPoints <= 0) return;
        float t = Game.levelTime;
        float limit = timesForLevel[currentPoints - 1];
        float fill = limit == pointStartTime ? 1f : Math.Clamp(1f - (t - pointStartTime) / (limit - pointStartTime), 0f, 1f);
        if (slider is not null) slider.fillAmount = fill;
        if (t > limit)
        {
            points[currentPoints - 1]?.CrossFadeColor(colorLostPoint, 0.1f, true, false);
            pointStartTime = limit;
            currentPoints--;
        }
    }
}
