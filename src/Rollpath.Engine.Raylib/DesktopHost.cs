using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollpath.Engine.Raylib;

/// <summary>Window settings of the desktop host.</summary>
public sealed class DesktopOptions
{
    public int width = Screen.DefaultWidth;
    public int height = Screen.DefaultHeight;
    public string title = "Rollpath";
    public int targetFps = 60;
    public bool msaa = true;
    public bool resizable = true;
    public bool hidden;
    /// <summary>Open the audio device (else audio is silent from the start).</summary>
    public bool audio = true;
    /// <summary>Folder screenshots (F12) go to; null means the data folder's "Screenshots".</summary>
    public string? screenshotFolder;
}

/// <summary>
/// The desktop host: one raylib window, the engine on a real-time clock, and the <see cref="RaylibBackend"/>
/// system for input, rendering and audio. <see cref="Run"/> loops until the window is closed;
/// <see cref="Dispose"/> raises the quit callbacks and closes the window.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public Engine engine { get; }
    public RaylibBackend backend { get; }
    bool disposed;
    bool quitRequested;

    DesktopHost(Engine engine, RaylibBackend backend) { this.engine = engine; this.backend = backend; }

    /// <summary>True when a display is there to open a window on (raylib crashes without one).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and starts an engine; null (with a log line) when there is no display or no window.</summary>
    public static DesktopHost? Create(DesktopOptions? options = null, Action<Engine>? configure = null)
    {
        options ??= new DesktopOptions();
        if (!HasDisplay())
        {
            Log.Error("No display: set DISPLAY (or run under xvfb-run) to open the game window");
            return null;
        }
        if (IsWindowReady())
        {
            Log.Error("A window is already open in this process");
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(Math.Max(1, options.width), Math.Max(1, options.height), options.title);
        if (!IsWindowReady())
        {
            Log.Error("The game window could not be opened");
            return null;
        }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(Math.Max(0, options.targetFps));
        if (options.resizable) SetWindowMinSize(320, 180);

        var engine = new Engine(new StopwatchClock());
        foreach (var init in HostInitializers.All()) init(engine);
        var backend = new RaylibBackend(engine, options);
        engine.AddSystem(backend);
        configure?.Invoke(engine);
        return new DesktopHost(engine, backend);
    }

    /// <summary>Frame rate cap (0 or less: none) and vertical sync of the window, as the game asks for them.</summary>
    public void SetFrameRate(int targetFps, bool vsync)
    {
        if (disposed || !IsWindowReady()) return;
        SetTargetFPS(Math.Max(0, targetFps));
        if (vsync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Asks <see cref="Run"/> to stop after the current frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Asked when the window's close button is pressed: true closes; false keeps the window open (the
    /// guard asks the player, and calls <see cref="Quit"/> once the answer is to leave).</summary>
    public Func<bool>? closeGuard;

    public bool shouldClose
    {
        get
        {
            if (quitRequested) return true;
            if (disposed || !WindowShouldClose()) return false;
            if (closeGuard is { } guard && !guard()) return false;
            return quitRequested = true;
        }
    }

    /// <summary>Runs frames until the window is closed, <see cref="Quit"/> is called or <paramref name="maxFrames"/> ran.</summary>
    public void Run(int maxFrames = -1)
    {
        for (int n = 0; maxFrames < 0 || n < maxFrames; n++)
        {
            if (disposed || shouldClose) break;
            Step();
        }
    }

    /// <summary>One frame: window events, the engine frame (input poll ... render ... end of frame).</summary>
    public void Step()
    {
        if (disposed) return;
        backend.PollWindow();
        engine.Frame();
    }

    /// <summary>Runs one frame and answers its pixels (rows bottom-up).</summary>
    public Rollpath.Engine.Texture2D CaptureFrame()
    {
        backend.RequestCapture();
        Step();
        return backend.TakeCapture() ?? new Rollpath.Engine.Texture2D(1, 1);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Shutdown();
        // like a game engine, the preference store is flushed when the application quits
        if (Prefs.store.hasUnsavedChanges) Prefs.Save();
        backend.Close();
    }
}
