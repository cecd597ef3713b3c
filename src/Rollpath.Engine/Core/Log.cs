namespace Rollpath.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>
/// Process-wide log. Lines go to standard error and to every sink. Tests capture the lines written on
/// their own async flow with <see cref="Capture"/>, so parallel tests never see each other's lines.
/// </summary>
public static class Log
{
    public static LogLevel minLevel = LogLevel.Info;
    public static bool writeToConsole = true;

    /// <summary>Extra sinks (file log, overlay). Called on the writing thread.</summary>
    public static event Action<LogLevel, string>? Written;

    static readonly AsyncLocal<LogCapture?> currentCapture = new();
    static readonly object consoleLock = new();

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        currentCapture.Value?.Add(level, message);
        if (level < minLevel) return;
        if (writeToConsole)
        {
            lock (consoleLock) Console.Error.WriteLine($"[{level}] {message}");
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Starts capturing every line (all levels) written on this async flow until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(currentCapture.Value);
        currentCapture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (currentCapture.Value == c) currentCapture.Value = c.previous;
    }
}

public sealed class LogCapture : IDisposable
{
    internal readonly LogCapture? previous;
    readonly List<(LogLevel level, string text)> lines = new();

    internal LogCapture(LogCapture? previous) { this.previous = previous; }

    internal void Add(LogLevel level, string text)
    {
        lock (lines) lines.Add((level, text));
        previous?.Add(level, text);
    }

    public IReadOnlyList<(LogLevel level, string text)> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.text);
    public IEnumerable<string> AtLeast(LogLevel level) => Lines.Where(l => l.level >= level).Select(l => l.text);
    public bool Contains(string fragment) => Lines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (lines) lines.Clear(); }
    public void Dispose() => Log.EndCapture(this);
}
