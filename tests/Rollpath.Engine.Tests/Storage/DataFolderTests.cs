/*
 * Tests how the data folder is chosen and when it is created. Resolve works out the path from the
 * arguments, an environment lookup and a home folder that are all passed in, so the cases do not
 * depend on the machine. Configure and Override set the folder used by the static path property,
 * and reading that property makes sure the folder exists.
 */
namespace Rollpath.Engine.Tests.Storage;

public class DataFolderTests
{
    const string Home = "/home/player";

    /// <summary>
    /// The last --data-dir wins. One with no value, an empty value or another option after it
    /// counts as absent, so the environment decides. Empty variables count as unset, and a relative
    /// XDG_DATA_HOME is ignored. Only the XDG and home results get a rollpath folder added; an
    /// explicit choice is used as given, apart from expanding ~ and resolving dots.
    /// </summary>
    public static IEnumerable<object?[]> Cases() => new[]
    {
        // args, ROLLPATH_DATA_DIR, XDG_DATA_HOME, expected
        new object?[] { new[] { "--data-dir", "/a" }, "/b", "/c", "/a" },
        new object?[] { new[] { "--edit", "--data-dir=/a" }, "/b", "/c", "/a" },
        new object?[] { new[] { "--data-dir", "/first", "--data-dir", "/last" }, null, null, "/last" },
        new object?[] { new[] { "--data-dir", "~/games" }, null, null, Home + "/games" },
        new object?[] { new[] { "--data-dir", "/a/../b/./c" }, null, null, "/b/c" },
        new object?[] { new string[0], "/b", "/c", "/b" },
        new object?[] { new[] { "--data-dir" }, "/b", "/c", "/b" },
        new object?[] { new[] { "--data-dir", "--edit" }, "/b", "/c", "/b" },
        new object?[] { new[] { "--data-dir=" }, "/b", "/c", "/b" },
        new object?[] { new string[0], "", "/c", "/c/rollpath" },
        new object?[] { new string[0], null, "/c", "/c/rollpath" },
        new object?[] { new string[0], null, "relative/xdg", Home + "/.local/share/rollpath" },
        new object?[] { new string[0], null, "", Home + "/.local/share/rollpath" },
        new object?[] { new string[0], null, null, Home + "/.local/share/rollpath" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ArgumentThenEnvironmentThenXdgThenHome(string[] args, string? own, string? xdg, string expected)
    {
        // A dictionary stands in for the process environment, so no test changes variables that
        // others might read.
        var env = new Dictionary<string, string?> { ["ROLLPATH_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(args, k => env.GetValueOrDefault(k), Home));
    }

    [Fact]
    public void ArgumentWithoutFolderIsReported()
    {
        using var cap = Log.Capture();
        DataFolder.Resolve(new[] { "--data-dir" }, _ => null, Home);
        Assert.Contains(cap.AtLeast(LogLevel.Warning), l => l.Contains("--data-dir", StringComparison.Ordinal));
    }

    [Fact]
    public void RelativeArgumentIsTakenFromTheWorkingFolder()
    {
        Assert.Equal(Path.GetFullPath("save"), DataFolder.Resolve(new[] { "--data-dir", "save" }, _ => null, Home));
    }

    [Fact]
    public void FolderIsCreatedOnFirstUse()
    {
        using var tmp = new TempFolder();
        var deep = Path.Combine(tmp.path, "a", "b");
        DataFolder.Configure(new[] { "--data-dir", deep });
        // Configure only settles the path; the read of path on the next line creates both missing
        // levels, a and b.
        Assert.False(Directory.Exists(deep));
        Assert.Equal(deep, DataFolder.path);
        Assert.True(Directory.Exists(deep));

        var other = Path.Combine(tmp.path, "c");
        DataFolder.Override(other);
        Assert.Equal(other, DataFolder.path);
        Assert.True(Directory.Exists(other));
    }
}
