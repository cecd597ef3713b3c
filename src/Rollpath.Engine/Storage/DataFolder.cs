namespace Rollpath.Engine;

/// <summary>
/// The writable application-data folder (preferences, settings, screenshots). Chosen in this order:
/// the command-line argument <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>), the environment variable
/// ROLLPATH_DATA_DIR, <c>$XDG_DATA_HOME/rollpath</c> (an absolute XDG_DATA_HOME only), else
/// <c>~/.local/share/rollpath</c>. The folder is created on first use of <see cref="path"/>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ROLLPATH_DATA_DIR";
    public const string Argument = "--data-dir";

    static readonly object gate = new();
    static string? resolved;
    static bool ensured;

    /// <summary>Raised after <see cref="Configure"/> or <see cref="Override"/> changed the folder.</summary>
    internal static event Action? changed;

    /// <summary>Absolute path of the folder; resolved from the environment when no host configured it.</summary>
    public static string path
    {
        get
        {
            lock (gate)
            {
                resolved ??= Resolve(Array.Empty<string>(), Environment.GetEnvironmentVariable, null);
                if (!ensured)
                {
                    ensured = true;
                    try { Directory.CreateDirectory(resolved); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                    {
                        Log.Error($"DataFolder: could not create \"{resolved}\": {e.Message}");
                    }
                }
                return resolved;
            }
        }
    }

    /// <summary>Resolves the folder from the program's arguments and the environment.</summary>
    public static void Configure(string[] args) =>
        Set(Resolve(args ?? Array.Empty<string>(), Environment.GetEnvironmentVariable, null));

    /// <summary>Uses <paramref name="folder"/> (hosts, tests, tools).</summary>
    public static void Override(string folder) => Set(Path.GetFullPath(folder));

    /// <summary>Forgets the chosen folder: the next use resolves it from the environment again.</summary>
    internal static void Reset()
    {
        lock (gate) { resolved = null; ensured = false; }
        changed?.Invoke();
    }

    static void Set(string folder)
    {
        lock (gate)
        {
            if (resolved == folder) return;
            resolved = folder;
            ensured = false;
        }
        changed?.Invoke();
    }

    /// <summary>The folder for these arguments and this environment; <paramref name="home"/> null = the user's home.</summary>
    internal static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv, string? home)
    {
        home ??= HomeFolder(getEnv);

        string? fromArgs = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == Argument)
            {
                if (i + 1 < args.Count && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    fromArgs = args[++i];
                else
                    Log.Warning($"DataFolder: \"{Argument}\" needs a folder after it; ignored");
            }
            else if (a.StartsWith(Argument + "=", StringComparison.Ordinal))
            {
                var v = a.Substring(Argument.Length + 1);
                if (v.Length > 0) fromArgs = v;
                else Log.Warning($"DataFolder: \"{Argument}=\" needs a folder after it; ignored");
            }
        }
        if (fromArgs is not null) return Full(fromArgs, home);

        var env = getEnv(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return Full(env, home);

        // The base-directory convention ignores relative values.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, "rollpath"));

        return Path.GetFullPath(Path.Combine(home, ".local", "share", "rollpath"));
    }

    static string HomeFolder(Func<string, string?> getEnv)
    {
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
            Log.Warning($"DataFolder: no home folder known; using \"{home}\"");
        }
        return home;
    }

    /// <summary>Absolute form of a user-given folder; a leading "~" stands for the home folder.</summary>
    static string Full(string folder, string home)
    {
        if (folder == "~") folder = home;
        else if (folder.StartsWith("~/", StringComparison.Ordinal)) folder = Path.Combine(home, folder.Substring(2));
        return Path.GetFullPath(folder);
    }
}
