/*
 * Counts down to a fixed UTC end date rather than summing frame times, so the time left follows
 * the clock in EconomyClocks however irregular the frames are. AddTimer and ResetTimer set that
 * date and leave the countdown stopped, and StartTimer then lets it run. Update calls Tick, which
 * refreshes the remaining seconds and both texts, or stops the timer and raises OnTimerFinished
 * once the end is reached. The getters return stored values, so they reflect a reset only after a
 * later Tick.
 */
using Rollpath.Engine;

namespace Rollpath.Game;

public delegate void EconomyTimerEventHandler();

/// <summary>A countdown on the UTC clock with long ("2h:05m:07s") and short ("2h:5m") texts of the time left.</summary>
public class EconomyTimer : Component
{
    public DateTime startDate;
    public float timerDuration;
    public int timeRemainingInSeconds;
    public string timeRemainingAsString = "";
    public string timeRemainingAsStringShort = "";
    public DateTime endDate;
    public bool running;

    public event EconomyTimerEventHandler? OnTimerFinished;

    /// <summary>Adds a stopped countdown of <paramref name="duration"/> seconds to the object; null without one.</summary>
    public static EconomyTimer? AddTimer(GameObject? obj, float duration)
    {
        if (obj is null || !obj.IsAlive()) return null;
        var t = obj.AddComponent<EconomyTimer>();
        t.ResetTimer(duration);
        return t;
    }

    /// <summary>The end lies one second beyond the duration, so a 60 s countdown first shows "1m:00s".</summary>
    public void Init(float newTime)
    {
        startDate = EconomyClocks.utcNow;
        timerDuration = newTime;
        // A NaN or infinite duration counts as zero, leaving just the extra second.
        double seconds = float.IsFinite(newTime) ? newTime + 1.0 : 1.0;
        // AddSeconds throws past DateTime.MaxValue, so a duration reaching that far is capped
        // there.
        endDate = seconds >= (DateTime.MaxValue - startDate).TotalSeconds ? DateTime.MaxValue : startDate.AddSeconds(seconds);
    }

    public void ResetTimer(float newTime)
    {
        running = false;
        Init(newTime);
    }

    public void StartTimer()
    {
        if (running)
        {
            Log.Warning("Timer running , call stop timer before starting new one!");
            return;
        }
        // The end date stays where Init put it, so waiting before the start uses up time: reset to
        // 60 and started 10 s later, about 51 s remain.
        running = true;
    }

    public void StopTimer() => running = false;

    public string GetTimeRemaining() => timeRemainingAsString;
    public string GetTimeRemainingShortened() => timeRemainingAsStringShort;
    public int GetTimeRemainingInSeconds() => timeRemainingInSeconds;

    protected override void Update() => Tick();

    /// <summary>The per-frame step.</summary>
    public void Tick()
    {
        if (!running)
        {
            SetZeroTexts();
            return;
        }
        var now = EconomyClocks.utcNow;
        if (now >= endDate)
        {
            // Cleared before the event is raised, so a handler can call ResetTimer and StartTimer
            // at once; StartTimer refuses while the flag is set.
            running = false;
            timeRemainingInSeconds = 0;
            SetZeroTexts();
            OnTimerFinished?.Invoke();
            return;
        }
        var remaining = endDate - now;
        double total = Math.Truncate(remaining.TotalSeconds);
        // A far end date can hold more seconds than an int, so the value is capped instead of
        // overflowing in the cast.
        timeRemainingInSeconds = total >= int.MaxValue ? int.MaxValue : (int)total;
        if (remaining.TotalMinutes < 0)
        {
            SetZeroTexts();
            return;
        }
        try
        {
            timeRemainingAsString = LongText(remaining);
            timeRemainingAsStringShort = ShortText(remaining);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException or FormatException)
        {
            Log.Warning(e.Message);
            timeRemainingInSeconds = 0;
            timeRemainingAsString = "";
            timeRemainingAsStringShort = "0m:00s";
        }
    }

    void SetZeroTexts()
    {
        timeRemainingAsString = "0s";
        timeRemainingAsStringShort = "0m:00s";
    }

    public static string LongText(TimeSpan t)
    {
        // From one day up the smaller units are dropped: 1 day 5 h reads "1 day", while 65 s reads
        // "1m:05s".
        if (t.Days != 0) return t.Days + (t.Days == 1 ? " day" : " days");
        if (t.Hours != 0) return $"{t.Hours}h:{t.Minutes:00}m:{t.Seconds:00}s";
        if (t.Minutes != 0) return $"{t.Minutes}m:{t.Seconds:00}s";
        return t.Seconds + "s";
    }

    public static string ShortText(TimeSpan t)
    {
        if (t.Days != 0) return $"{t.Days}d:{t.Hours}h";
        if (t.Hours != 0) return $"{t.Hours}h:{t.Minutes}m";
        return $"{t.Minutes}m:{t.Seconds:00}s";
    }
}
