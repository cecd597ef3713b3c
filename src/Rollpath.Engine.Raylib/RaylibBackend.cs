using System.Globalization;
using static Raylib_cs.Raylib;
using ETexture2D = Rollpath.Engine.Texture2D;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// The engine system of the desktop backend: polls input at the start of the frame, draws at the render
/// phase (and takes F12 screenshots), plays audio through <see cref="AudioSystem"/>, and turns window
/// minimise and restore into background and foreground callbacks.
/// </summary>
public sealed class RaylibBackend : IEngineSystem
{
    readonly Engine engine;
    readonly RaylibInput input = new();
    public RaylibRenderer renderer { get; }
    /// <summary>Draws the UI canvases: after each camera its camera canvases, then the screen's canvases over everything.</summary>
    public UI.UiRenderer uiRenderer { get; }
    public IAudioBackend audio { get; }
    readonly string? screenshotFolder;
    bool minimized, closed;
    string? pendingScreenshot;
    bool captureRequested;
    ETexture2D? lastCapture;

    public int order => -1000;

    internal RaylibBackend(Engine engine, DesktopOptions options)
    {
        this.engine = engine;
        screenshotFolder = options.screenshotFolder;
        renderer = new RaylibRenderer();
        RenderBackend.current = renderer;
        uiRenderer = new UI.UiRenderer(renderer.resources);
        renderer.afterCamera += cam => uiRenderer.DrawAfterCamera(Rollpath.Engine.UI.UISystem.For(engine), cam);
        renderer.drawOverlay += () => uiRenderer.DrawAll(Rollpath.Engine.UI.UISystem.For(engine));
        audio = options.audio ? RaylibAudioBackend.Create() : new SilentAudioBackend();
        var sys = AudioSystem.Of(engine);
        if (sys is null) engine.AddSystem(new AudioSystem(audio));
        else sys.backend = audio;
        UpdateScreen();
    }

    /// <summary>Where F12 screenshots go.</summary>
    public string ScreenshotFolder() => screenshotFolder ?? Path.Combine(DataFolder.path, "Screenshots");

    /// <summary>Takes a screenshot of the next drawn frame into <paramref name="path"/> (or a timestamped file in the screenshot folder).</summary>
    public void RequestScreenshot(string? path = null)
    {
        pendingScreenshot = path ?? Path.Combine(ScreenshotFolder(),
            "Screenshot " + DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>Asks for the pixels of the next drawn frame; <see cref="TakeCapture"/> answers them after that frame.</summary>
    public void RequestCapture() => captureRequested = true;

    /// <summary>The frame captured after <see cref="RequestCapture"/> (rows bottom-up), or null; clears it.</summary>
    public ETexture2D? TakeCapture()
    {
        var c = lastCapture;
        lastCapture = null;
        return c;
    }

    /// <summary>Window state changes between frames.</summary>
    internal void PollWindow()
    {
        bool min = IsWindowMinimized();
        if (min != minimized)
        {
            minimized = min;
            engine.RaiseApplicationPause(min);
        }
    }

    void UpdateScreen()
    {
        int h = GetScreenHeight();
        Screen.Set(GetScreenWidth(), h, Screen.DesktopDensity(h));
    }

    void IEngineSystem.OnInputPoll()
    {
        if (closed) return;
        UpdateScreen();
        // a scripted input attached to the engine is the whole input: the two would each apply a frame, and
        // a touch held by the script would begin anew every frame
        if (engine.GetSystem<InputSimulator>() is not null) return;
        input.Poll();
        if (Input.GetKeyDown(KeyCode.F12)) RequestScreenshot();
    }

    void IEngineSystem.OnRender()
    {
        if (closed) return;
        renderer.RenderFrame(engine, TakePendingScreenshot);
    }

    void TakePendingScreenshot()
    {
        if (captureRequested)
        {
            captureRequested = false;
            lastCapture = renderer.CaptureScreen();
        }
        if (pendingScreenshot is null) return;
        var path = pendingScreenshot;
        pendingScreenshot = null;
        if (renderer.SaveScreenPng(path)) Log.Info($"Screenshot saved: {path}");
    }

    void IEngineSystem.OnShutdown() => Close();

    internal void Close()
    {
        if (closed) return;
        closed = true;
        audio.Shutdown();
        uiRenderer.Dispose();
        renderer.Dispose();
        input.Dispose();
        if (ReferenceEquals(RenderBackend.current, renderer)) RenderBackend.current = null;
        if (IsWindowReady()) CloseWindow();
    }
}
