/*
 * Checks how settings.json and a registry of known keys with defaults combine. A key is defined
 * with a default, a store answers the user's value when its type fits and the default otherwise,
 * and missing keys are added to a file that parses, while a bad file is left as it is. Keys may be
 * defined before or after the store reads the file. Each test has its own folder and registry,
 * except the last, which goes through the static Settings and DataFolder.
 */
using System.Text.Json;

namespace Rollpath.Engine.Tests.Storage;

public class SettingsTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly SettingsRegistry registry = new();
    string FilePath => dir.File("settings.json");
    public void Dispose() => dir.Dispose();

    SettingsStore Fresh() => SettingsStore.InFolder(dir.path, registry);

    /// <summary>
    /// Defines one key of each type. The order matters, because the first-run test expects the file
    /// to list keys as they were defined.
    /// </summary>
    void DefineSome()
    {
        registry.Define("consentHost", "https://consent.example.test");
        registry.Define("timeoutSeconds", 15);
        registry.Define("volume", 0.1f);
        registry.Define("useRemote", true);
    }

    JsonElement ReadFile() => JsonDocument.Parse(File.ReadAllText(FilePath)).RootElement;

    [Fact]
    public void FirstRunWritesEveryKnownKeyWithItsDefault()
    {
        DefineSome();
        var s = Fresh();
        Assert.Equal("https://consent.example.test", s.GetString("consentHost"));
        Assert.Equal(15, s.GetInt("timeoutSeconds"));
        Assert.Equal(0.1f, s.GetFloat("volume"));
        Assert.True(s.GetBool("useRemote"));

        var root = ReadFile();
        Assert.Equal(new[] { "consentHost", "timeoutSeconds", "volume", "useRemote" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("https://consent.example.test", root.GetProperty("consentHost").GetString());
        Assert.Equal(15, root.GetProperty("timeoutSeconds").GetInt32());
        // Checks the raw text because 0.1f widened to a double would be written as
        // 0.10000000149011612.
        Assert.Equal("0.1", root.GetProperty("volume").GetRawText());
        Assert.True(root.GetProperty("useRemote").GetBoolean());
    }

    [Fact]
    public void UserValuesWinAndAFileWithEveryKeyIsNotRewritten()
    {
        DefineSome();
        // Stretches the format as a hand edit might: a trailing comma, an exponent, an uneven line
        // break and a key nobody defined.
        var text = "{ \"consentHost\": \"http://127.0.0.1:8080\", \"timeoutSeconds\": 3, \"volume\": 1e-3,\n  \"useRemote\": false, \"mine\": [1, 2], }";
        File.WriteAllText(FilePath, text);
        var s = Fresh();
        Assert.Equal("http://127.0.0.1:8080", s.GetString("consentHost"));
        Assert.Equal(3, s.GetInt("timeoutSeconds"));
        Assert.Equal(0.001f, s.GetFloat("volume"));
        // The fallback true differs from the file's false, so the answer has to come from the
        // file.
        Assert.False(s.GetBool("useRemote", true));
        // The four defined keys are all present, so there is nothing to add and the text must stay
        // identical, down to spacing and the trailing comma.
        s.WriteKnownKeys();
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void KeysDefinedLaterAreAddedKeepingTheUsersValues()
    {
        registry.Define("consentHost", "https://default.test");
        // The key "unknown" is not defined, and 1.50 has a trailing zero: rewriting must carry
        // both over as written, not as 1.5.
        File.WriteAllText(FilePath, "{ \"consentHost\": \"https://mine.test\", \"unknown\": { \"x\": 1.50 } }");
        var s = Fresh();
        Assert.Equal("https://mine.test", s.GetString("consentHost"));

        // Defined after the store has read its file. The next read answers the default, and by
        // then the key has been added to the file without a call to WriteKnownKeys.
        registry.Define("storeLink", "https://store.test/app?id=1&x=ü");
        Assert.Equal("https://store.test/app?id=1&x=ü", s.GetString("storeLink"));

        var root = ReadFile();
        Assert.Equal("https://mine.test", root.GetProperty("consentHost").GetString());
        Assert.Equal("1.50", root.GetProperty("unknown").GetProperty("x").GetRawText());
        Assert.Equal("https://store.test/app?id=1&x=ü", root.GetProperty("storeLink").GetString());
        Assert.Contains("&x=ü", File.ReadAllText(FilePath)); // readable for a user who edits it
        Assert.Equal("https://mine.test", Fresh().GetString("consentHost"));
    }

    [Fact]
    public void ValueOfTheWrongTypeUsesTheDefaultWithOneLogLine()
    {
        DefineSome();
        File.WriteAllText(FilePath, "{ \"consentHost\": 5, \"timeoutSeconds\": 2.5, \"volume\": \"loud\", \"useRemote\": \"yes\" }");
        using var cap = Log.Capture();
        var s = Fresh();
        // Four bad keys read three times make twelve reads but four lines, so a key is reported
        // once and not at each read.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("https://consent.example.test", s.GetString("consentHost"));
            Assert.Equal(15, s.GetInt("timeoutSeconds"));
            Assert.Equal(0.1f, s.GetFloat("volume"));
            Assert.True(s.GetBool("useRemote"));
        }
        var lines = cap.AtLeast(LogLevel.Warning).ToArray();
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.Contains(FilePath, l));
        Assert.Contains(lines, l => l.Contains("\"timeoutSeconds\"", StringComparison.Ordinal) && l.Contains("15", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"consentHost\": \"https://mine.test\"")]
    [InlineData("{ \"consentHost\": \"https://mine.test\" } x")]
    [InlineData("{ /* note */ \"consentHost\": \"https://mine.test\" }")]
    [InlineData("[\"consentHost\"]")]
    [InlineData("\"just text\"")]
    [InlineData("")]
    public void BadFileIsLoggedDefaultsUsedAndTheFileLeftAlone(string text)
    {
        DefineSome();
        File.WriteAllText(FilePath, text);
        using var cap = Log.Capture();
        var s = Fresh();
        Assert.Equal("https://consent.example.test", s.GetString("consentHost"));
        Assert.Equal(15, s.GetInt("timeoutSeconds"));

        // Neither a key defined later nor an explicit write may touch a file that did not parse,
        // since rewriting it would drop what the user typed.
        registry.Define("later", "x");
        Assert.Equal("x", s.GetString("later"));
        s.WriteKnownKeys();

        var line = Assert.Single(cap.AtLeast(LogLevel.Warning));
        Assert.Contains(FilePath, line);
        Assert.Contains("defaults", line);
        Assert.Equal(text, File.ReadAllText(FilePath));
        // No backup and no copy set aside, unlike the preference store: the file itself stays in
        // place for the user to correct.
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void UndefinedKeysAndOtherTypesAnswerTheCallersFallback()
    {
        registry.Define("host", "https://h.test");
        var s = Fresh();
        Assert.Equal("fb", s.GetString("nothing", "fb"));
        // The key exists but as a string, so asking for an int gives the caller's 7. Asked for by
        // its own type, its defined default wins over the caller's fallback.
        Assert.Equal(7, s.GetInt("host", 7));
        Assert.Equal("https://h.test", s.GetString("host", "ignored"));
        Assert.Equal("fb", s.GetString(null!, "fb"));
    }

    [Fact]
    public void DefiningAKeyTwiceKeepsTheFirstDefault()
    {
        registry.Define("host", "https://first.test");
        using var cap = Log.Capture();
        registry.Define("host", "https://second.test");
        // Repeating the first default is harmless and logs nothing; the single warning belongs to
        // the differing one.
        registry.Define("host", "https://first.test");
        Assert.Single(cap.AtLeast(LogLevel.Warning));
        Assert.Equal("https://first.test", Fresh().GetString("host"));
    }

    [Fact]
    public void StaticFacadeReadsTheFileInTheDataFolder()
    {
        DataFolder.Override(dir.path);
        var host = Settings.Define("test.facadeHost", "https://facade.test");
        var retries = Settings.Define("test.facadeRetries", 2);
        Assert.Equal("https://facade.test", host.value);
        Assert.Equal(2, retries.value);
        Assert.Equal(FilePath, Settings.store.filePath);
        Assert.Equal("https://facade.test", ReadFile().GetProperty("test.facadeHost").GetString());

        // Resetting and overriding again makes the facade read the folder afresh. The handle made
        // earlier then gives the edited text, so it looks its value up instead of keeping a copy,
        // and the key missing from the edited file falls back to 2.
        File.WriteAllText(FilePath, "{ \"test.facadeHost\": \"https://edited.test\" }");
        DataFolder.Reset();
        DataFolder.Override(dir.path);
        Assert.Equal("https://edited.test", host.value);
        Assert.Equal("https://edited.test", Settings.GetString("test.facadeHost"));
        Assert.Equal(2, Settings.GetInt("test.facadeRetries"));
    }
}
