using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

public delegate void PlayTimeTriggerEventHandler(string newTimeTrigger);

/// <summary>
/// The player's total play time: real seconds spent in the foreground, added every 60 frames while running.
/// Each time the total passes the next label of the ladder ("m00" ... "h99") it raises <see cref="PlayTimeTriggerEvent"/>.
/// </summary>
public class EconomyPlayTimeTimer : Component
{
    public static readonly string[] playTimeTriggerValues =
    {
        "m00", "m05", "m10", "m15", "m30", "m45", "m60", "m90", "h02", "h03", "h04",
        "h05", "h07", "h10", "h15", "h20", "h30", "h45", "h60", "h80", "h99",
    };

    public int frameCount;
    public int frameResetCounter = 60;
    public bool running;
    public float totalPlayTime;
    public string lastTimeTrigger = "";
    public float lastTime;

    public event PlayTimeTriggerEventHandler? PlayTimeTriggerEvent;

    static float Now() => (float)EconomyClocks.realtimeSinceStartup;

    public void Init(int seconds)
    {
        totalPlayTime = seconds;
        lastTimeTrigger = GetPlayTimeFormatted(seconds);
    }

    /// <summary>Starts counting from now; a clock already running first keeps the time it has counted.</summary>
    public void StartTimer()
    {
        Log.Info("Starting play time timer!");
        if (running) AddElapsed();
        lastTime = Now();
        running = true;
    }

    /// <summary>Stops counting; only a running clock adds the time since its last addition.</summary>
    public void PauseTimer()
    {
        if (running) AddElapsed();
        running = false;
        lastTime = Now();
        Log.Info("Pausing play time timer! " + totalPlayTime.ToString(CultureInfo.InvariantCulture));
        CheckTrigger();
    }

    void AddElapsed()
    {
        float now = Now();
        float delta = now - lastTime;
        if (delta > 0) totalPlayTime += delta;
        lastTime = now;
    }

    protected override void Update()
    {
        if (!running) return;
        frameCount++;
        if (frameCount < frameResetCounter) return;
        frameCount = 0;
        AddElapsed();
        CheckTrigger();
    }

    /// <summary>Passes at most one label: the next one, when the total lies strictly above its seconds.</summary>
    public void CheckTrigger()
    {
        if (string.IsNullOrEmpty(lastTimeTrigger) || lastTimeTrigger == playTimeTriggerValues[^1]) return;
        int i = Array.IndexOf(playTimeTriggerValues, lastTimeTrigger);
        if (i < 0) return;
        var next = playTimeTriggerValues[i + 1];
        int s = GetTimeInSecondsForTriggerValue(next);
        if (s != 0 && s < totalPlayTime)
        {
            lastTimeTrigger = next;
            FirePlayTimeTriggerEvent(next);
        }
    }

    /// <summary>"m05" is 300, "h02" 7200; an empty label or unknown unit gives 0.</summary>
    public static int GetTimeInSecondsForTriggerValue(string? label)
    {
        if (string.IsNullOrEmpty(label)) return 0;
        int unit = label[0] switch { 'm' => 60, 'h' => 3600, _ => 0 };
        if (!int.TryParse(label.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) n = 0;
        return unit * n;
    }

    /// <summary>The highest label whose seconds the total has reached; the last label beyond it.</summary>
    public static string GetPlayTimeFormatted(int seconds)
    {
        for (int i = 0; i < playTimeTriggerValues.Length - 1; i++)
        {
            if (GetTimeInSecondsForTriggerValue(playTimeTriggerValues[i]) <= seconds
                && seconds < GetTimeInSecondsForTriggerValue(playTimeTriggerValues[i + 1]))
                return playTimeTriggerValues[i];
        }
        return playTimeTriggerValues[^1];
    }

    public string GetLastTimeTrigger() => lastTimeTrigger;

    public void FirePlayTimeTriggerEvent(string label) => PlayTimeTriggerEvent?.Invoke(label);

    /// <summary>Total play time rounded to whole seconds, halves to the even neighbour.</summary>
    public int GetTotalPlayTime() => (int)Math.Round(totalPlayTime, MidpointRounding.ToEven);

    public int GetTotalPlayTimeInMinutes() => (int)Math.Round(totalPlayTime / 60f, MidpointRounding.ToEven);
}
