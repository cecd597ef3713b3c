namespace Rollpath.Engine;

/// <summary>Keys and mouse buttons the game can ask about.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftCommand, RightCommand,
    Pause, Print, CapsLock,
    Mouse0, Mouse1, Mouse2,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the left mouse button) in the game's screen frame: pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    public System.Numerics.Vector2 rawPosition;
    /// <summary>Movement since the last frame.</summary>
    public System.Numerics.Vector2 deltaPosition;
    /// <summary>Seconds since the last change of this touch.</summary>
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    public float pressure;

    public override readonly string ToString() => $"Touch {fingerId} {phase} at {position}";
}

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The mouse cursor's visibility and lock, applied by the backend each frame.</summary>
public static class Cursor
{
    public static bool visible = true;
    public static CursorLockMode lockState = CursorLockMode.None;
}

/// <summary>Window size in pixels and pixel density; the backend updates them every frame.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;
    /// <summary>Dots per inch as the display reports them (0 when unknown).</summary>
    public static float dpi { get; private set; } = DefaultDpi;
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; }

    /// <summary>Set by the backend (or a test) when the window changes.</summary>
    public static void Set(int width, int height, float dpi)
    {
        Screen.width = Math.Max(1, width);
        Screen.height = Math.Max(1, height);
        Screen.dpi = dpi;
    }

    internal static void Reset() => Set(DefaultWidth, DefaultHeight, DefaultDpi);

    /// <summary>Dots per inch for each pixel of window height that a desktop window reports.</summary>
    public const float DesktopDotsPerHeightPixel = 1.2f;

    /// <summary>
    /// The density a desktop window reports for a window <paramref name="height"/> pixels tall. A mouse moves
    /// across the window, not across a screen of some size, so the window counts as a screen of a fixed height
    /// (1 / <see cref="DesktopDotsPerHeightPixel"/> inch): a drag across the same share of any window is the same
    /// swipe, and a drag across a fifth of a 1280 by 720 window is a steer, not a throw.
    /// </summary>
    public static float DesktopDensity(int height) => DesktopDotsPerHeightPixel * Math.Max(1, height);
}
