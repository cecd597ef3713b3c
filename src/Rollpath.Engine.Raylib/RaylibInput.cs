using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// Reads raylib's mouse and keyboard into the engine's <see cref="InputFrame"/>: the left button is touch 0,
/// positions are flipped to the bottom-left frame, keys and buttons keep their presses even when released
/// within the same frame.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    static readonly (KeyboardKey rl, KeyCode key)[] keyMap = BuildKeyMap();
    static readonly Dictionary<int, KeyCode> byRaylib = keyMap.ToDictionary(k => (int)k.rl, k => k.key);
    readonly InputFrame frame = new();
    bool cursorHidden, cursorLocked;
    readonly X11ClickWatcher? clicks = X11ClickWatcher.TryOpen();
    readonly System.Diagnostics.Stopwatch sincePoll = System.Diagnostics.Stopwatch.StartNew();
    const double StaleAfter = 0.5;

    static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightSuper, KeyCode.RightCommand),
            (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.PrintScreen, KeyCode.Print), (KeyboardKey.CapsLock, KeyCode.CapsLock),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    /// <summary>Raylib key for an engine key (for tests and tools).</summary>
    internal static KeyboardKey ToRaylib(KeyCode k)
    {
        foreach (var (rl, key) in keyMap) if (key == k) return rl;
        return KeyboardKey.Null;
    }

    public void Poll()
    {
        frame.Clear();
        int h = GetScreenHeight();
        var m = GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        frame.mousePosition = pos;
        var buttons = new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
        for (int b = 0; b < 3; b++)
        {
            frame.mouseHeld[b] = IsMouseButtonDown(buttons[b]);
            frame.mousePressed[b] = IsMouseButtonPressed(buttons[b]);
            frame.mouseReleased[b] = IsMouseButtonReleased(buttons[b]);
        }
        RecoverQuickClicks();
        // The left button is the first touch; a click within one frame still shows as a touch for that frame.
        if (frame.mouseHeld[0] || frame.mousePressed[0]) frame.contacts.Add((0, pos, false));

        foreach (var (rl, key) in keyMap)
        {
            if (IsKeyDown(rl)) frame.keysHeld.Add(key);
            if (IsKeyPressed(rl)) frame.keysPressed.Add(key);
            if (IsKeyReleased(rl)) frame.keysReleased.Add(key);
        }
        // Raylib queues presses, so a key that went down and up between two polls still counts.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (byRaylib.TryGetValue(k, out var key)) frame.keysPressed.Add(key);
        var wheel = GetMouseWheelMoveV();
        frame.scrollDelta = new Vector2(wheel.X, wheel.Y);
        var text = new System.Text.StringBuilder();
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c is > 0 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF)) text.Append(char.ConvertFromUtf32(c));
        frame.inputString = text.ToString();
        Input.Apply(frame, Time.unscaledDeltaTime);
        ApplyCursor();
    }

    /// <summary>A press and release that both reached raylib within one poll leave its button state as it was:
    /// the X server's own count of them brings such a click back as a press and release in this frame.</summary>
    void RecoverQuickClicks()
    {
        if (clicks is null) return;
        clicks.Drain();
        // what came while this window was not polled at all (a stalled or idle host) was not meant for it
        bool stale = sincePoll.Elapsed.TotalSeconds > StaleAfter;
        sincePoll.Restart();
        for (int b = 0; b < 3; b++)
        {
            if (stale || frame.mouseHeld[b] || frame.mousePressed[b] || frame.mouseReleased[b]) { clicks.Clear(b); continue; }
            clicks.DropLoneReleases(b);
            if (IsCursorOnScreen() && clicks.TakeClick(b)) { frame.mousePressed[b] = true; frame.mouseReleased[b] = true; }
        }
    }

    public void Dispose() => clicks?.Dispose();

    void ApplyCursor()
    {
        bool lockNow = Cursor.lockState == CursorLockMode.Locked;
        if (lockNow != cursorLocked)
        {
            if (lockNow) DisableCursor(); else EnableCursor();
            cursorLocked = lockNow;
            cursorHidden = lockNow;
        }
        bool hide = !Cursor.visible || lockNow;
        if (hide != cursorHidden)
        {
            if (hide) HideCursor(); else ShowCursor();
            cursorHidden = hide;
        }
    }
}
