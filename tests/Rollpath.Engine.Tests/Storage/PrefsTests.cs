using System.Text;

namespace Rollpath.Engine.Tests.Storage;

public class PrefsTests : IDisposable
{
    readonly TempFolder dir = new();
    string FilePath => dir.File("prefs.json");
    public void Dispose() => dir.Dispose();

    PrefsStore Fresh() => PrefsStore.InFolder(dir.path);

    static readonly float[] floats =
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5f, 123456.789f, float.Epsilon, 1.17549435E-38f, 3.0e-39f,
        float.MaxValue, float.MinValue, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    static readonly string[] strings =
    {
        "", "plain", "é ü ß ñ", "日本語のテキスト", "😀🎉 emoji", "שלום", "quote \" back \\ slash / ",
        "line\nbreak\r\n\ttab", "nul\0inside", "\u0001\u001f control", "</script>&<>'", new string('x', 100_000),
    };

    [Fact]
    public void ValuesOfEveryTypeSurviveSaveAndReload()
    {
        var a = Fresh();
        a.SetInt("min", int.MinValue);
        a.SetInt("max", int.MaxValue);
        a.SetInt("zero", 0);
        for (int i = 0; i < floats.Length; i++) a.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < strings.Length; i++) a.SetString("s" + i, strings[i]);
        a.SetString("ключ 🔑 key", "unicode key");
        a.SetString("", "empty key");
        Assert.True(a.Save());
        Assert.False(a.hasUnsavedChanges);

        var b = Fresh();
        Assert.Equal(int.MinValue, b.GetInt("min"));
        Assert.Equal(int.MaxValue, b.GetInt("max"));
        Assert.Equal(0, b.GetInt("zero", 7));
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(b.GetFloat("f" + i, 99f)));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], b.GetString("s" + i, "default"));
        Assert.Equal("unicode key", b.GetString("ключ 🔑 key"));
        Assert.Equal("empty key", b.GetString(""));
    }

    [Fact]
    public void FloatsAreWrittenInInvariantShortestForm()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var a = Fresh();
            a.SetFloat("f", 0.1f);
            a.SetFloat("g", 1234.5f);
            a.Save();
            var text = File.ReadAllText(FilePath);
            Assert.Contains("\"f\": 0.1", text);
            Assert.Contains("\"g\": 1234.5", text);
            Assert.Equal(0.1f, Fresh().GetFloat("f"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void MissingKeysAndOtherTypesAnswerTheDefault()
    {
        var p = Fresh();
        Assert.Equal(5, p.GetInt("none", 5));
        Assert.Equal(2.5f, p.GetFloat("none", 2.5f));
        Assert.Equal("d", p.GetString("none", "d"));
        Assert.False(p.HasKey("none"));

        p.SetInt("n", 3);
        Assert.True(p.HasKey("n"));
        Assert.Equal(9f, p.GetFloat("n", 9f));
        Assert.Equal("d", p.GetString("n", "d"));

        p.SetString("n", "text"); // a set with another type replaces the value
        Assert.Equal(-1, p.GetInt("n", -1));
        Assert.Equal("text", p.GetString("n"));

        Assert.False(p.HasKey("N")); // keys are case-sensitive
        Assert.Equal(0, p.GetInt(null!, 0));
        Assert.False(p.HasKey(null!));
        p.SetInt(null!, 1);
        p.DeleteKey(null!);
        p.SetString("nulltext", null!);
        Assert.Equal("", p.GetString("nulltext", "d"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreSaved()
    {
        var a = Fresh();
        a.SetInt("a", 1);
        a.SetFloat("b", 2);
        a.SetString("c", "3");
        a.Save();

        var b = Fresh();
        b.DeleteKey("a");
        b.DeleteKey("absent");
        Assert.False(b.HasKey("a"));
        b.Save();
        var c = Fresh();
        Assert.False(c.HasKey("a"));
        Assert.True(c.HasKey("b") && c.HasKey("c"));

        c.DeleteAll();
        Assert.False(c.HasKey("b"));
        c.Save();
        Assert.False(Fresh().HasKey("c"));
    }

    [Fact]
    public void NothingIsWrittenUntilSave()
    {
        var a = Fresh();
        a.SetInt("a", 1);
        Assert.True(a.hasUnsavedChanges);
        Assert.False(File.Exists(FilePath));
        Assert.False(Fresh().HasKey("a"));
        a.Save();
        Assert.True(Fresh().HasKey("a"));
    }

    [Fact]
    public void UnpairedSurrogatesAreStoredAsReplacementCharacters()
    {
        var a = Fresh();
        a.SetString("s", "a\ud800b");
        a.SetString("k\udc00", "v");
        a.SetString("pair", "\ud83d\ude00");
        Assert.Equal("a\uFFFDb", a.GetString("s"));
        Assert.Equal("v", a.GetString("k\ud800")); // both unpaired forms name the same stored key
        Assert.True(a.Save());

        using var cap = Log.Capture();
        var b = Fresh();
        Assert.Equal("a\uFFFDb", b.GetString("s"));
        Assert.Equal("v", b.GetString("k\uFFFD"));
        Assert.Equal("\ud83d\ude00", b.GetString("pair"));
        Assert.Empty(cap.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void SaveKeepsThePreviousFileAsBackup()
    {
        var a = Fresh();
        a.SetInt("v", 1);
        a.Save();
        Assert.False(File.Exists(FilePath + ".bak"));
        a.SetInt("v", 2);
        a.Save();
        Assert.Equal(1, new PrefsStore(FilePath + ".bak").GetInt("v"));
        Assert.Equal(2, Fresh().GetInt("v"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }

    public static IEnumerable<object[]> CorruptFiles() => new[]
    {
        new object[] { "truncated", Encoding.UTF8.GetBytes("{\n  \"ints\": {\n    \"v\": 2\n  },\n  \"floats\": {") },
        new object[] { "empty", Array.Empty<byte>() },
        new object[] { "not JSON", Encoding.UTF8.GetBytes("v=2") },
        new object[] { "array", Encoding.UTF8.GetBytes("[1, 2]") },
        new object[] { "null", Encoding.UTF8.GetBytes("null") },
        new object[] { "map missing", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {}}") },
        new object[] { "map not object", Encoding.UTF8.GetBytes("{\"ints\": [], \"floats\": {}, \"strings\": {}}") },
        new object[] { "int as text", Encoding.UTF8.GetBytes("{\"ints\": {\"v\": \"2\"}, \"floats\": {}, \"strings\": {}}") },
        new object[] { "int with fraction", Encoding.UTF8.GetBytes("{\"ints\": {\"v\": 2.5}, \"floats\": {}, \"strings\": {}}") },
        new object[] { "int too large", Encoding.UTF8.GetBytes("{\"ints\": {\"v\": 3000000000}, \"floats\": {}, \"strings\": {}}") },
        new object[] { "float as word", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {\"f\": \"many\"}, \"strings\": {}}") },
        new object[] { "string as number", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {}, \"strings\": {\"s\": 1}}") },
        new object[] { "bad UTF-8", new byte[] { (byte)'{', (byte)'"', 0xff, 0xfe, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        new object[] { "unpaired escape", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {}, \"strings\": {\"s\": \"\\ud800\"}}") },
        new object[] { "trailing garbage", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {}, \"strings\": {}} }") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFileIsSetAsideAndTheBackupUsed(string what, byte[] content)
    {
        var a = Fresh();
        a.SetInt("v", 1);
        a.SetString("s", "kept");
        a.Save();
        a.SetInt("v", 2);
        a.Save();
        File.WriteAllBytes(FilePath, content);

        using var cap = Log.Capture();
        var b = Fresh();
        Assert.Equal(1, b.GetInt("v"));
        Assert.Equal("kept", b.GetString("s"));

        var line = Assert.Single(cap.AtLeast(LogLevel.Warning));
        Assert.Contains(FilePath, line);
        Assert.Contains("corrupt", line);
        Assert.Contains("restored 2 keys", line);
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
        Assert.Contains(aside, line);
        Assert.False(File.Exists(FilePath), what);

        // The restored content is written again by the next save, and the backup survives it.
        Assert.True(b.hasUnsavedChanges);
        Assert.True(b.Save());
        Assert.Equal(1, Fresh().GetInt("v"));
        Assert.Equal(1, new PrefsStore(FilePath + ".bak").GetInt("v"));
    }

    [Fact]
    public void CorruptFileWithoutBackupStartsEmpty()
    {
        File.WriteAllText(FilePath, "{\"ints\": {\"v\": ");
        using var cap = Log.Capture();
        var p = Fresh();
        Assert.False(p.HasKey("v"));
        var line = Assert.Single(cap.AtLeast(LogLevel.Warning));
        Assert.Contains(FilePath, line);
        Assert.Contains("starting with empty preferences", line);
        Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));

        p.SetInt("v", 5);
        Assert.True(p.Save());
        Assert.Equal(5, Fresh().GetInt("v"));
    }

    [Fact]
    public void CorruptFileAndCorruptBackupAreBothSetAside()
    {
        File.WriteAllText(FilePath, "{");
        File.WriteAllText(FilePath + ".bak", "[");
        using var cap = Log.Capture();
        var p = Fresh();
        Assert.False(p.HasKey("v"));
        var line = Assert.Single(cap.AtLeast(LogLevel.Warning));
        Assert.Contains("backup copy is unusable too", line);
        Assert.Equal(2, dir.Names().Count(n => n.Contains(".corrupt-", StringComparison.Ordinal)));
        Assert.Contains(dir.Names(), n => n.StartsWith("prefs.json.bak.corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingFileWithBackupLoadsTheBackup()
    {
        var a = Fresh();
        a.SetInt("v", 1);
        a.Save();
        a.SetInt("v", 2);
        a.Save();
        File.Delete(FilePath); // e.g. a recovery from the backup that was never saved

        using var cap = Log.Capture();
        var b = Fresh();
        Assert.Equal(1, b.GetInt("v"));
        var line = Assert.Single(cap.AtLeast(LogLevel.Warning));
        Assert.Contains("missing", line);
        Assert.Contains(FilePath, line);
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreWithoutLogLines()
    {
        using var cap = Log.Capture();
        var p = Fresh();
        Assert.False(p.HasKey("v"));
        Assert.True(p.Save()); // nothing changed: nothing written
        Assert.Empty(dir.Names());
        Assert.Empty(cap.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void UnreadableFileIsNeverOverwritten()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be cannot be read as one
        using var cap = Log.Capture();
        var p = Fresh();
        Assert.False(p.HasKey("v"));
        p.SetInt("v", 1);
        Assert.False(p.Save());
        Assert.True(p.hasUnsavedChanges);
        Assert.True(Directory.Exists(FilePath));
        Assert.Contains(cap.AtLeast(LogLevel.Error), l => l.Contains("could not read", StringComparison.Ordinal) && l.Contains(FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void FailedSaveKeepsTheChangesAndReportsIt()
    {
        var sub = Path.Combine(dir.path, "blocked");
        File.WriteAllText(sub, "a file where the folder should be");
        var p = PrefsStore.InFolder(sub);
        p.SetInt("v", 1);
        using var cap = Log.Capture();
        Assert.False(p.Save());
        Assert.True(p.hasUnsavedChanges);
        Assert.Equal(1, p.GetInt("v"));
        Assert.Contains(cap.AtLeast(LogLevel.Error), l => l.Contains("could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void StaticFacadeUsesTheDataFolder()
    {
        DataFolder.Override(dir.path);
        Prefs.SetInt("facade", 3);
        Prefs.SetFloat("f", 0.25f);
        Prefs.SetString("s", "x");
        Assert.True(Prefs.HasKey("facade"));
        Assert.True(Prefs.Save());
        Assert.Equal(FilePath, Prefs.store.filePath);
        Assert.Equal(3, Fresh().GetInt("facade"));
        Prefs.DeleteKey("facade");
        Assert.False(Prefs.HasKey("facade"));
        Assert.Equal(0.25f, Prefs.GetFloat("f"));
        Assert.Equal("x", Prefs.GetString("s"));

        // Moving to another folder saves pending changes where they were made.
        using var other = new TempFolder();
        DataFolder.Override(other.path);
        Assert.False(Fresh().HasKey("facade"));
        Assert.False(Prefs.HasKey("f"));
        Assert.Equal(other.File("prefs.json"), Prefs.store.filePath);
    }
}
