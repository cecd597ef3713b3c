using System.Diagnostics;
using System.Globalization;

namespace Rollpath.Engine;

/// <summary>
/// Writes one log line at the end of the first frame after which the front end accepts input, with the time
/// since the process started: "First input frame 1.234 s after process start (menu)". The start-up benchmark
/// reads it.
/// </summary>
public sealed class FirstInputFrame : IEngineSystem
{
    public const string LogPrefix = "First input frame ";

    readonly Func<bool> ready;
    readonly Func<string> describe;
    bool done;

    FirstInputFrame(Func<bool> ready, Func<string> describe) { this.ready = ready; this.describe = describe; }

    public int order => 1000;

    /// <summary>Watches the frames of <paramref name="engine"/> until <paramref name="ready"/> answers true.</summary>
    public static void Watch(Engine engine, Func<bool> ready, Func<string> describe) =>
        engine.AddSystem(new FirstInputFrame(ready, describe));

    /// <summary>Seconds since this process started.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
    }

    public static string Line(double seconds, string what) =>
        LogPrefix + seconds.ToString("F3", CultureInfo.InvariantCulture) + " s after process start (" + what + ")";

    void IEngineSystem.OnEndOfFrame()
    {
        if (done) return;
        bool now;
        try { now = ready(); }
        catch (Exception e) { Log.Exception(e, "FirstInputFrame"); now = false; }
        if (!now) return;
        done = true;
        Log.Info(Line(SinceProcessStart(), describe()));
        // start-up is over: what it left behind can go
        MemoryTidy.Request();
    }
}
