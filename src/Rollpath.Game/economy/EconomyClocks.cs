using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>UTC wall clock: the reward notifications, dates of the economy and countdowns run on it.</summary>
public interface IUtcClock
{
    DateTime utcNow { get; }
}

/// <summary>Real seconds since the application started, independent of the time scale (the play-time clock).</summary>
public interface IRealTimeClock
{
    double realtimeSinceStartup { get; }
}

/// <summary>Game seconds, scaled by the time scale.</summary>
public interface IGameTimeClock
{
    double time { get; }
}

public sealed class SystemUtcClock : IUtcClock
{
    public DateTime utcNow => DateTime.UtcNow;
}

public sealed class EngineRealTimeClock : IRealTimeClock
{
    public double realtimeSinceStartup => Time.realtimeSinceStartupAsDouble;
}

public sealed class EngineGameTimeClock : IGameTimeClock
{
    public double time => Time.timeAsDouble;
}

/// <summary>Clocks a test moves by hand.</summary>
public sealed class ManualUtcClock : IUtcClock
{
    DateTime value;

    public ManualUtcClock(DateTime start) { value = DateTime.SpecifyKind(start, DateTimeKind.Utc); }

    public DateTime utcNow { get => value; set => this.value = DateTime.SpecifyKind(value, DateTimeKind.Utc); }

    public void Advance(TimeSpan span) => value = value.Add(span);
}

public sealed class ManualRealTimeClock : IRealTimeClock
{
    public double realtimeSinceStartup { get; set; }
    public void Advance(double seconds) => realtimeSinceStartup += seconds;
}

/// <summary>
/// The clocks the economy reads. Hosts keep the defaults (system UTC, engine real and game time); tests
/// replace them and call <see cref="Reset"/> afterwards.
/// </summary>
public static class EconomyClocks
{
    public static IUtcClock utc = new SystemUtcClock();
    public static IRealTimeClock realTime = new EngineRealTimeClock();
    public static IGameTimeClock gameTime = new EngineGameTimeClock();

    public static DateTime utcNow => utc.utcNow;
    public static double realtimeSinceStartup => realTime.realtimeSinceStartup;

    public static void Reset()
    {
        utc = new SystemUtcClock();
        realTime = new EngineRealTimeClock();
        gameTime = new EngineGameTimeClock();
    }
}
