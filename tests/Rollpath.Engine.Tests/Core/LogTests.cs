/*
 * Checks what the log writes, by capturing entries and comparing their text. Control characters in
 * a message must come out escaped, so that a message cannot start a line of its own. Only
 * Log.Exception, for its stack trace, and Log.Lines keep real line breaks here.
 */
namespace Rollpath.Engine.Tests.Core;

public class LogTests
{
    /// <summary>
    /// Carriage return, line feed and tab get their short escapes, other control characters two hex
    /// digits, and U+2028 four. Accents, Japanese and emoji pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("value\r\n[Error] forged", "value\\r\\n[Error] forged")]
    [InlineData("tab\tbell\u0007esc\u001b[31m", "tab\\tbell\\x07esc\\x1b[31m")]
    [InlineData("nul\0del\u007f next\u0085 sep\u2028", "nul\\x00del\\x7f next\\x85 sep\\u2028")]
    [InlineData("plain é 日本 😀", "plain é 日本 😀")]
    public void ControlCharactersAreWrittenEscaped(string message, string written)
    {
        using var cap = Log.Capture();
        Log.Warning(message);
        Assert.Equal(written, Assert.Single(cap.Texts));
    }

    [Fact]
    public void LongTextIsCutAndCounted()
    {
        var bytes = new byte[64 * 1024];
        new Random(7).NextBytes(bytes);
        var binary = string.Concat(bytes.Select(b => (char)b));
        using var cap = Log.Capture();
        Log.Error("bad value: " + Log.Excerpt(binary));
        Log.Error(binary);
        var lines = cap.Texts.ToList();
        // The prefix "bad value: " has 11 characters, and 40 more leave room for the closing note
        // on what was cut.
        Assert.InRange(lines[0].Length, 11 + Log.maxExcerptLength, 11 + Log.maxExcerptLength + 40);
        Assert.EndsWith("more characters)", lines[0]);
        Assert.InRange(lines[1].Length, Log.maxMessageLength, Log.maxMessageLength + 40);
        Assert.All(lines, l => Assert.DoesNotContain(l, char.IsControl));
        Assert.Equal("short", Log.Excerpt("short"));
        Assert.Equal("", Log.Excerpt(null));
    }

    [Fact]
    public void AnExceptionKeepsItsStackTraceOnLinesOfItsOwn()
    {
        using var cap = Log.Capture();
        // Thrown and caught because an exception gets its stack trace only when thrown.
        try { throw new InvalidOperationException("from a file:\n[Error] forged"); }
        catch (InvalidOperationException e) { Log.Exception(e, "Loading"); }
        var lines = Assert.Single(cap.Texts).Split('\n');
        Assert.Equal("Loading: InvalidOperationException: from a file:\\n[Error] forged", lines[0]);
        Assert.StartsWith("   at ", lines[1]);
    }

    [Fact]
    public void LinesMadeByCodeStayLinesAndEachIsEscaped()
    {
        using var cap = Log.Capture();
        Log.Lines(LogLevel.Info, "skybox : loadtime = 0.10000\naudio\r\x1b : loadtime = 0.20000\n");
        Assert.Equal("skybox : loadtime = 0.10000\naudio\\r\\x1b : loadtime = 0.20000\n", Assert.Single(cap.Texts));
    }
}
