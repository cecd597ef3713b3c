/*
 * Runs the preference store against a real prefs.json in a throwaway folder: one store sets values
 * and saves, and a second store on the same folder shows what reached the disk. xUnit makes a new
 * instance for each test, so each gets its own folder, which Dispose removes. The damage tests
 * save twice first, so that prefs.json and its .bak hold different values, then rewrite prefs.json
 * by hand and check the entries, the log lines and the files left behind. Log capture is opened
 * before the store under test is made, so that lines from loading are counted.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Rollpath.Engine.Tests.Storage;

public class PrefsTests : IDisposable
{
    readonly TempFolder dir = new();
    string FilePath => dir.File("prefs.json");
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Gives a separate store over the same folder at each call. Reading through a second one
    /// proves a value went through the file, since unsaved changes live in the store that made
    /// them.
    /// </summary>
    PrefsStore Fresh() => PrefsStore.InFolder(dir.path);

    /// <summary>
    /// Edge values for a text round trip: negative zero, subnormals such as float.Epsilon and
    /// 3.0e-39f, and the extremes. NaN and the infinities have no JSON number form, so the store
    /// has to write them another way. The literal 16777217f is already rounded to 16777216 before
    /// the store sees it.
    /// </summary>
    static readonly float[] floats =
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5f, 123456.789f, float.Epsilon, 1.17549435E-38f, 3.0e-39f,
        float.MaxValue, float.MinValue, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// Covers text that JSON must escape (quotes, backslashes, line breaks, control characters), a
    /// NUL in the middle that must not end the string, characters outside the basic plane,
    /// right-to-left text, and a value of 100,000 characters.
    /// </summary>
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
        // Keys are built from the array index ("f0", "f1", "s0"), and the loops after the reload
        // rebuild them the same way.
        for (int i = 0; i < floats.Length; i++) a.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < strings.Length; i++) a.SetString("s" + i, strings[i]);
        a.SetString("ключ 🔑 key", "unicode key");
        a.SetString("", "empty key");
        Assert.True(a.Save());
        Assert.False(a.hasUnsavedChanges);

        var b = Fresh();
        Assert.Equal(int.MinValue, b.GetInt("min"));
        Assert.Equal(int.MaxValue, b.GetInt("max"));
        // The default 7 differs from the stored 0, so a lost key cannot pass for a stored zero.
        Assert.Equal(0, b.GetInt("zero", 7));
        // Compares bits because 0f equals -0f by value, so a lost sign would go unnoticed. The
        // default 99f is not in the array, so a missing key fails too.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(b.GetFloat("f" + i, 99f)));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], b.GetString("s" + i, "default"));
        Assert.Equal("unicode key", b.GetString("ключ 🔑 key"));
        Assert.Equal("empty key", b.GetString(""));
    }

    [Fact]
    public void FloatsAreWrittenInInvariantShortestForm()
    {
        // The culture belongs to the running thread, so the finally block puts it back before
        // another test can inherit it.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma. Culture-dependent formatting would turn 0.1 into 0,1,
            // which is no JSON number.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var a = Fresh();
            a.SetFloat("f", 0.1f);
            a.SetFloat("g", 1234.5f);
            a.Save();
            var text = File.ReadAllText(FilePath);
            Assert.Contains("\"f\": 0.1", text);
            Assert.Contains("\"g\": 1234.5", text);
            // Still under the German culture, so parsing is checked as well as writing.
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
        // Nothing is converted between types: the stored int 3 is answered neither as 3f nor as
        // "3", and the caller's default comes back as if the key were absent.
        Assert.Equal(9f, p.GetFloat("n", 9f));
        Assert.Equal("d", p.GetString("n", "d"));

        p.SetString("n", "text"); // a set with another type replaces the value
        // A key holds one value across the types. If the int 3 had stayed beside the new string,
        // this would answer 3 instead of -1.
        Assert.Equal(-1, p.GetInt("n", -1));
        Assert.Equal("text", p.GetString("n"));

        Assert.False(p.HasKey("N")); // keys are case-sensitive
        // A null key is accepted without an exception: reads answer the default, and setting or
        // deleting does nothing.
        Assert.Equal(0, p.GetInt(null!, 0));
        Assert.False(p.HasKey(null!));
        p.SetInt(null!, 1);
        p.DeleteKey(null!);
        // A null value, unlike a null key, is stored: it becomes the empty string, so the default
        // "d" is not used.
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

        // A new store, so the deletion acts on an entry loaded from the file and not on one still
        // pending in memory.
        var b = Fresh();
        b.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly and leave the other entries alone.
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
        // No file yet, and a second store cannot see the value: the change lives in the first
        // store until Save.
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
        // A complete pair is one valid character and must come through untouched.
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
        // The first save has no earlier file to keep, so no backup appears. The second save turns
        // the file holding 1 into the backup and writes 2.
        Assert.False(File.Exists(FilePath + ".bak"));
        a.SetInt("v", 2);
        a.Save();
        Assert.Equal(1, new PrefsStore(FilePath + ".bak").GetInt("v"));
        Assert.Equal(2, Fresh().GetInt("v"));
        // Comparing the full listing also shows that saving leaves no temporary file behind.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }

    // A real file of the game's kinds of entries; the backup holds the save before, with older values.
    PrefsStore SavedTwice()
    {
        var a = Fresh();
        a.SetInt("kLives", 1);
        a.SetInt("kWildcards", 2);
        a.SetFloat("ballMass", 0.5f);
        a.SetString("Data_User", "old profile");
        a.SetString("GDPR", "old consent");
        a.Save();
        // Each second value differs from its first, so a value tells which file it came from:
        // kLives 7 is from prefs.json, 1 from the backup.
        a.SetInt("kLives", 7);
        a.SetInt("kWildcards", 3);
        a.SetFloat("ballMass", 1.5f);
        a.SetString("Data_User", "profile");
        a.SetString("GDPR", "consent");
        a.Save();
        return a;
    }

    /// <summary>
    /// Must match the second save in SavedTwice. The boxed type matters as well as the value,
    /// because Read and the damage test pick the getter or parser by it: 1.5f has to stay a float.
    /// </summary>
    static readonly Dictionary<string, object> saved = new()
    {
        ["kLives"] = 7, ["kWildcards"] = 3, ["ballMass"] = 1.5f, ["Data_User"] = "profile", ["GDPR"] = "consent",
    };

    /// <summary>
    /// Answers null for an entry that is absent or cannot be read as its expected type. The
    /// defaults passed in are values the fixtures don't use, so getting one back means the getter
    /// found nothing: if kLives were held as a string, HasKey would be true, GetInt would answer
    /// int.MinValue, and the result would be null.
    /// </summary>
    static object? Read(PrefsStore p, string key) => saved[key] switch
    {
        int => p.HasKey(key) && p.GetInt(key, int.MinValue) is var i && i != int.MinValue ? i : null,
        float => p.HasKey(key) && p.GetFloat(key, float.NaN) is var f && !float.IsNaN(f) ? f : null,
        _ => p.HasKey(key) && p.GetString(key, "\0") is var s && s != "\0" ? s : null,
    };

    // Each damage: how the saved text is changed, the entries that read differently (null: absent, so the
    // caller's default), and how many problem lines it gives.
    public static TheoryData<string, Func<string, string>, string, int> Damages() => new()
    {
        { "int stored as text", t => t.Replace("\"kLives\": 7", "\"kLives\": \"7\""), "kLives=", 1 },
        { "int beyond 32 bits", t => t.Replace("\"kLives\": 7", "\"kLives\": 3000000000"), "kLives=", 1 },
        { "int with a fraction", t => t.Replace("\"kWildcards\": 3", "\"kWildcards\": 2.5"), "kWildcards=", 1 },
        { "two bad ints", t => t.Replace("\"kLives\": 7", "\"kLives\": true").Replace("\"kWildcards\": 3", "\"kWildcards\": [3]"), "kLives= kWildcards=", 2 },
        { "float as a word", t => t.Replace("\"ballMass\": 1.5", "\"ballMass\": \"heavy\""), "ballMass=", 1 },
        { "string as a number", t => t.Replace("\"GDPR\": \"consent\"", "\"GDPR\": 12"), "GDPR=", 1 },
        { "string not valid UTF-16", t => t.Replace("\"GDPR\": \"consent\"", "\"GDPR\": \"\\ud800\""), "GDPR=", 1 },
        { "floats section missing", t => Regex.Replace(t, "\"floats\": \\{[^}]*\\},", ""), "ballMass=", 1 },
        { "ints not an object", t => Regex.Replace(t, "\"ints\": \\{[^}]*\\}", "\"ints\": []"), "kLives= kWildcards=", 1 },
        { "byte-order mark", t => "\uFEFF" + t, "", 0 },
        { "text after the end", t => t + " }", "", 1 },
        // cut inside the strings: what comes before the cut is kept, the rest of the strings come from the backup
        { "truncated", t => t[..(t.IndexOf("\"GDPR\"", StringComparison.Ordinal) + 5)], "GDPR=old_consent", 1 },
        { "empty", _ => "", "kLives=1 kWildcards=2 ballMass=0.5 Data_User=old_profile GDPR=old_consent", 1 },
        { "not JSON", _ => "lives=7", "kLives=1 kWildcards=2 ballMass=0.5 Data_User=old_profile GDPR=old_consent", 1 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileKeepsEveryGoodEntry(string what, Func<string, string> damage, string changed, int lines)
    {
        SavedTwice();
        var text = File.ReadAllText(FilePath);
        var damaged = damage(text);
        // Guards the row itself. If the writer's layout changed, a Replace would match nothing and
        // the test would run on an undamaged file.
        Assert.NotEqual(text, damaged);
        File.WriteAllText(FilePath, damaged, new UTF8Encoding(false));
        var before = File.ReadAllBytes(FilePath);

        using var cap = Log.Capture();
        var p = Fresh();
        var expected = new Dictionary<string, object?>(saved.Select(kv => KeyValuePair.Create(kv.Key, (object?)kv.Value)));
        // Turns the row's text into expected values. "kLives=1 GDPR=old_consent" splits at the
        // space into two entries, each split at "=". An empty right side, as in "kLives=", means
        // absent. Otherwise the type in saved decides the parsing, and underscores become spaces
        // because a space already separates entries.
        foreach (var c in changed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split('=', 2)))
            expected[c[0]] = c[1].Length == 0 ? null : saved[c[0]] switch
            {
                int => int.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture),
                float => float.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture),
                _ => c[1].Replace('_', ' '),
            };
        foreach (var (key, value) in expected) Assert.True(Equals(value, Read(p, key)), $"{what}: {key} is {Read(p, key) ?? "absent"}, expected {value ?? "absent"}");

        var warnings = cap.AtLeast(LogLevel.Warning).ToList();
        // The count is exact, since one cause gives one line however much it costs: two bad ints
        // give two lines, while an ints section of the wrong kind loses the same two entries with
        // one.
        Assert.True(lines == warnings.Count, what + ": " + string.Join(" | ", warnings));
        Assert.All(warnings, l => Assert.Contains(FilePath, l));
        // A byte-order mark is not damage: there is no problem to report and no copy to look for,
        // so the checks below do not apply.
        if (lines == 0)
        {
            Assert.Null(p.loadProblem);
            return;
        }
        // the damaged file is kept beside it, unchanged, and the next save writes the repaired file
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(dir.File(aside)));
        Assert.Contains(aside, p.loadProblem);
        Assert.True(p.Save());
        var again = Fresh();
        // Entries that were lost stay absent in the repaired file, and entries taken from the
        // backup are now saved in it.
        foreach (var (key, value) in expected) Assert.Equal(value, Read(again, key));
        Assert.Null(again.loadProblem);
        Assert.Equal(1, new PrefsStore(FilePath + ".bak").GetInt("kLives")); // the damaged file never became the backup
    }

    [Fact]
    public void ALoadedDamagedFileIsCopiedAsideOnlyOnce()
    {
        SavedTwice();
        // Damaged twice over: the int is stored as text, and the outer closing brace is missing.
        File.WriteAllText(FilePath, "{\"ints\": {\"kLives\": \"7\"}");
        Fresh().HasKey("kLives");
        Fresh().HasKey("kLives"); // a crash before the repairing save: the same damage is read again
        Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void AForgedLineInAKeyStaysOnItsOwnLogLine()
    {
        // The doubled backslashes put JSON escapes into the file, so the parsed key contains a
        // real line break. Its value "no" is not an int, which makes the load log the key.
        File.WriteAllText(FilePath, "{\"ints\": {\"x\\r\\n[Error] forged\": \"no\"}, \"floats\": {}, \"strings\": {}}");
        using var cap = Log.Capture();
        Fresh().HasKey("x");
        var line = Assert.Single(cap.AtLeast(LogLevel.Warning));
        // Logged raw, the key would start a second line that looks like an error entry of its own.
        // The log must show the break as the visible characters \r\n instead.
        Assert.DoesNotContain('\n', line);
        Assert.Contains("x\\r\\n[Error] forged", line);
    }

    [Fact]
    public void CorruptFileWithoutBackupStartsEmpty()
    {
        // Cut off before the first value, so there is no complete entry to keep.
        File.WriteAllText(FilePath, "{\"ints\": {\"v\": ");
        using var cap = Log.Capture();
        var p = Fresh();
        Assert.False(p.HasKey("v"));
        var line = Assert.Single(cap.AtLeast(LogLevel.Warning));
        Assert.Contains(FilePath, line);
        Assert.Contains("breaks off", line);
        Assert.Contains(cap.Texts, l => l.Contains("no backup copy", StringComparison.Ordinal));
        Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));

        // A store that recovered to empty still accepts changes and saves them, unlike one whose
        // file could not be read at all.
        p.SetInt("v", 5);
        Assert.True(p.Save());
        Assert.Equal(5, Fresh().GetInt("v"));
    }

    [Fact]
    public void CorruptFileAndCorruptBackupStartEmpty()
    {
        File.WriteAllText(FilePath, "{");
        File.WriteAllText(FilePath + ".bak", "[");
        using var cap = Log.Capture();
        var p = Fresh();
        Assert.False(p.HasKey("v"));
        Assert.Contains(cap.Texts, l => l.Contains("backup copy is unusable too", StringComparison.Ordinal));
        // Loading must leave the backup as it was, even when it is of no use.
        Assert.Equal("[", File.ReadAllText(FilePath + ".bak"));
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
        // The backup holds the state before the last save, so the answer is 1 and not 2.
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
        // A file that cannot be read may still hold good entries, so Save refuses to replace it
        // and the change stays pending. A corrupt file differs: its content was read and copied
        // aside first.
        Assert.False(p.Save());
        Assert.True(p.hasUnsavedChanges);
        Assert.True(Directory.Exists(FilePath));
        Assert.Contains(cap.AtLeast(LogLevel.Error), l => l.Contains("could not read", StringComparison.Ordinal) && l.Contains(FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void FailedSaveKeepsTheChangesAndReportsIt()
    {
        // The folder's path is taken by a plain file, so nothing can be created below it and the
        // save has to fail.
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
        // Left unsaved on purpose: the folder change below has to write this deletion.
        Prefs.DeleteKey("facade");
        Assert.False(Prefs.HasKey("facade"));
        Assert.Equal(0.25f, Prefs.GetFloat("f"));
        Assert.Equal("x", Prefs.GetString("s"));

        // Moving to another folder saves pending changes where they were made.
        using var other = new TempFolder();
        DataFolder.Override(other.path);
        // Fresh still looks in the first folder, where the earlier save wrote 3. The key is gone
        // from there only if the pending deletion was saved before the switch.
        Assert.False(Fresh().HasKey("facade"));
        Assert.False(Prefs.HasKey("f"));
        Assert.Equal(other.File("prefs.json"), Prefs.store.filePath);
    }
}
