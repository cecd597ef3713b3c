using System.Diagnostics;
using Rollpath.Engine;
using Rollpath.Engine.Raylib;

namespace Rollpath.Window.Tests;

/// <summary>A test that needs a display; skipped with a message when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.HasDisplay()) Skip = "No display: run the window tests under xvfb-run";
    }
}

/// <summary>A test that needs a display and xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!DesktopHost.HasDisplay()) Skip = "No display: run the window tests under xvfb-run";
        else if (!Tools.Has("xdotool")) Skip = "xdotool is not installed (scripts/install-deps.sh installs it)";
    }
}

public static class Tools
{
    public static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Runs a program to its end; answers its exit code and output.</summary>
    public static (int code, string output) Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 60000)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); return (-1, "timeout\n" + stdout.Result + stderr.Result); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>A file of the repository, found by walking up from the test's folder.</summary>
    public static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, relative);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException(relative);
    }
}

/// <summary>One real window for the whole test run (raylib has one window per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public const string EmptyScene = "Window Test Empty";
    public DesktopHost? host { get; }
    public string screenshotFolder { get; } = Path.Combine(Path.GetTempPath(), "rollpath-window-tests-" + Environment.ProcessId);
    /// <summary>The data folder of the run: preferences written by the game stay out of the user's own.</summary>
    public string dataFolder { get; } = Path.Combine(Path.GetTempPath(), "rollpath-window-data-" + Environment.ProcessId);

    public WindowFixture()
    {
        DataFolder.Configure(new[] { DataFolder.Argument, dataFolder });
        if (!DesktopHost.HasDisplay()) return;
        SceneManager.RegisterScene(EmptyScene, () => { });
        host = DesktopHost.Create(new DesktopOptions { audio = false, screenshotFolder = screenshotFolder });
    }

    public DesktopHost Host => host ?? throw new InvalidOperationException("The window could not be opened");

    /// <summary>A fresh, empty scene with the default lighting.</summary>
    public void Reset()
    {
        Host.engine.LoadSceneNow(EmptyScene);
        RenderSettings.Reset();
        Input.Reset();
    }

    public void Dispose()
    {
        host?.Dispose();
        foreach (var folder in new[] { screenshotFolder, dataFolder })
            try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
