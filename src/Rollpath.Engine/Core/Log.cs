namespace Rollpath.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>
/// Process-wide log. Lines go to standard error and to every sink. Tests capture the lines written on
/// their own async flow with <see cref="Capture"/>, so parallel tests never see each other's lines.
/// Every message is one line: control characters (line breaks among them) are written escaped, as "\n" or
/// "\x1b", so text taken from a file cannot start a line of its own, and a message is cut at
/// <see cref="maxMessageLength"/> characters. Callers quote outside text through <see cref="Excerpt"/>. A
/// message of several lines made by code (a table of timings) goes through <see cref="Lines"/>.
/// </summary>
public static class Log
{
    public static LogLevel minLevel = LogLevel.Info;
    public static bool writeToConsole = true;

    /// <summary>The most characters one message keeps (a stack trace of <see cref="Exception"/> comes on top).</summary>
    public const int maxMessageLength = 2000;
    /// <summary>The most characters of outside text (a file's value, an answer) that <see cref="Excerpt"/> keeps.</summary>
    public const int maxExcerptLength = 120;

    /// <summary>Extra sinks (file log, overlay). Called on the writing thread.</summary>
    public static event Action<LogLevel, string>? Written;

    static readonly AsyncLocal<LogCapture?> currentCapture = new();
    static readonly object consoleLock = new();

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error line with the exception's message, followed by its stack trace on lines of its own.</summary>
    public static void Exception(Exception e, string context) =>
        WriteLine(LogLevel.Error, Clean($"{context}: {e.GetType().Name}: {e.Message}", maxMessageLength) + "\n" + CleanLines(e.StackTrace));

    public static void Write(LogLevel level, string message) => WriteLine(level, Clean(message, maxMessageLength));

    /// <summary>One message of the given lines (split at "\n"), each escaped and cut as a message is.</summary>
    public static void Lines(LogLevel level, string text) => WriteLine(level, CleanLines(text));

    static string CleanLines(string? text) => string.Join('\n', (text ?? "").Split('\n').Select(l => Clean(l, maxMessageLength)));

    /// <summary>
    /// Outside text as a log line may quote it: control characters escaped, and at most
    /// <paramref name="max"/> characters, the rest counted ("… (1234 more characters)").
    /// </summary>
    public static string Excerpt(string? text, int max = maxExcerptLength) => Clean(text ?? "", max);

    static string Clean(string text, int max)
    {
        int i = 0;
        while (i < text.Length && i < max && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when c <= 0xff => "\\x" + ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        if (i < text.Length)
            sb.Append("… (").Append((text.Length - i).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    /// <summary>Control characters and the line and paragraph separators.</summary>
    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    static void WriteLine(LogLevel level, string message)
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
