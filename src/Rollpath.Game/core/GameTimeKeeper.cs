using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The level timer: time of one run on the real-time clock (unaffected by the time scale), kept across stops
/// and restarts and capped just under an hour. Times are kept in double precision; reads answer floats.
/// </summary>
public class GameTimeKeeper : Component
{
    public enum TimerState { reset = 0, running = 1, paused = 2, hitlimit = -1 }

    public static GameTimeKeeper? instance;
    public static GameObject? parentObject;

    /// <summary>The longest run the timer counts, in seconds.</summary>
    public const float timeLimit = 3599.99f;

    public float gameTimeLimit = timeLimit;
    public TimerState sessionTimerState = TimerState.reset;
    /// <summary>Seconds of the stretches that have ended.</summary>
    public double sessionTimeKeep;
    /// <summary>Real-time clock value at which the running stretch began.</summary>
    public double sessionTimeStart;

    static double now => Time.realtimeSinceStartupAsDouble;

    /// <summary>The timer on the object "GameTimeKeeper", created with that name when missing.</summary>
    public static GameTimeKeeper GetInstance()
    {
        if (instance is not null && instance.IsAlive()) return instance;
        parentObject = GameObject.Find("GameTimeKeeper");
        if (parentObject is null) parentObject = new GameObject("GameTimeKeeper");
        instance = parentObject.GetComponent<GameTimeKeeper>() ?? parentObject.AddComponent<GameTimeKeeper>();
        return instance;
    }

    internal static void ResetStatics() { instance = null; parentObject = null; }

    public void ResetTimer()
    {
        sessionTimerState = TimerState.reset;
        sessionTimeKeep = 0;
        sessionTimeStart = 0;
    }

    public void StartTimer()
    {
        if (sessionTimerState != TimerState.reset && sessionTimerState != TimerState.paused) return;
        sessionTimerState = TimerState.running;
        sessionTimeStart = now;
    }

    public void StopTimer()
    {
        if (sessionTimerState != TimerState.running) return;
        sessionTimerState = TimerState.paused;
        sessionTimeKeep += now - sessionTimeStart;
        if (sessionTimeKeep > gameTimeLimit) HitLimit();
    }

    public bool IsStarted() => sessionTimerState != TimerState.reset;

    /// <summary>The run's time in seconds rounded to <paramref name="decimals"/>; reading past the cap ends a running timer.</summary>
    public float GetTimer(int decimals)
    {
        double t = sessionTimeKeep;
        if (sessionTimerState == TimerState.running) t += now - sessionTimeStart;
        if (t > gameTimeLimit)
        {
            HitLimit();
            t = gameTimeLimit;
        }
        return Utils.RoundFloat((float)t, decimals);
    }

    public void GetTimer(out int minutes, out int seconds, out int hundreds) =>
        Utils.GetSplitedTime(GetTimer(2), out minutes, out seconds, out hundreds);

    void HitLimit()
    {
        sessionTimeKeep = gameTimeLimit;
        sessionTimerState = TimerState.hitlimit;
    }

    /// <summary>The time as mm:ss.hh.</summary>
    public override string ToString()
    {
        GetTimer(out int m, out int s, out int h);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}", m, s, h);
    }
}
