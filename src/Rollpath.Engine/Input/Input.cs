/*
 * Turns raw per-frame device snapshots into state that game code can poll. Apply compares the
 * incoming InputFrame with what was kept from the previous one, derives touch phases, press and
 * release edges and pointer movement, then keeps the new state for the next comparison. The query
 * members read this shared static state, so their answers hold until the next Apply or Reset.
 * Apply has to run every frame, even with no input, because a Began phase, a key-down or a scroll
 * value would otherwise last into later frames.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// The game's view of input for the current frame: touches with phases, the mouse, keys and the back key.
/// Positions are pixels with the origin at the bottom left and y up. The state changes only at the frame's
/// input poll, when a backend or <see cref="InputSimulator"/> calls <see cref="Apply"/>.
/// </summary>
public static class Input
{
    /// <summary>The key that means "back" (Escape on the desktop).</summary>
    public static readonly KeyCode backKey = KeyCode.Escape;

    /// <summary>When false, only the first touch is reported.</summary>
    public static bool multiTouchEnabled = true;

    static readonly List<Touch> touches = new();
    /// <summary>
    /// Touches still down after the last Apply, by finger id; ended and canceled ones are left out,
    /// so a later contact with the same id begins anew.
    /// </summary>
    static readonly Dictionary<int, Touch> live = new();
    /// <summary>
    /// Finger ids in the order they first touched, which fixes the order of the reported touches
    /// whatever order the contacts arrive in.
    /// </summary>
    static readonly List<int> order = new();
    static readonly bool[] mouseHeld = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3];
    static readonly HashSet<KeyCode> keysHeld = new(), keysDown = new(), keysUp = new();
    static Vector2 mousePos, mouseDelta, scroll;
    static bool havePrevMouse;
    static readonly HashSet<string> unknownAxes = new();

    public static int touchCount => touches.Count;
    /// <summary>
    /// Copies the list on each read, so fetch it once per loop.
    /// </summary>
    public static Touch[] allTouches => touches.ToArray();
    public static bool touchSupported => true;

    public static Touch GetTouch(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)touches.Count)
        {
            Log.Error($"Input.GetTouch({index}) with {touches.Count} touches");
            return default;
        }
        return touches[index];
    }

    /// <summary>Pointer position (z is 0).</summary>
    public static Vector3 mousePosition => new(mousePos, 0);
    public static Vector2 mouseScrollDelta => scroll;
    public static bool mousePresent => true;

    public static bool GetMouseButton(int button) => (uint)button < 3 && mouseHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && mouseDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && mouseUp[button];

    /// <summary>
    /// Mouse0 to Mouse2 are answered from the button array; for other keys MouseKey gives null and
    /// the key set decides.
    /// </summary>
    public static bool GetKey(KeyCode key) => MouseKey(key, mouseHeld) ?? keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => MouseKey(key, mouseDown) ?? keysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => MouseKey(key, mouseUp) ?? keysUp.Contains(key);
    public static bool anyKey => keysHeld.Count > 0 || mouseHeld.Any(b => b);
    public static bool anyKeyDown => keysDown.Count > 0 || mouseDown.Any(b => b);
    public static bool GetBackKeyDown() => GetKeyDown(backKey);
    public static string inputString { get; private set; } = "";

    /// <summary>"Mouse X", "Mouse Y" (pointer movement, 0.1 per pixel), "Mouse ScrollWheel" (0.1 per notch),
    /// "Horizontal" and "Vertical" (arrows or WASD, -1..1). Unknown names give 0 and one log line.</summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X": return mouseDelta.X * 0.1f;
            case "Mouse Y": return mouseDelta.Y * 0.1f;
            case "Mouse ScrollWheel": return scroll.Y * 0.1f;
            // Opposite directions cancel: right and left held together give 1 - 1 = 0.
            case "Horizontal": return Dir(KeyCode.RightArrow, KeyCode.D) - Dir(KeyCode.LeftArrow, KeyCode.A);
            case "Vertical": return Dir(KeyCode.UpArrow, KeyCode.W) - Dir(KeyCode.DownArrow, KeyCode.S);
        }
        // The set remembers names already logged, so a lookup repeated every frame logs once.
        // Reset does not clear it.
        lock (unknownAxes)
            if (unknownAxes.Add(axisName)) Log.Error($"Input axis '{axisName}' is not set up");
        return 0f;
    }

    static float Dir(KeyCode a, KeyCode b) => keysHeld.Contains(a) || keysHeld.Contains(b) ? 1f : 0f;

    static bool? MouseKey(KeyCode key, bool[] state) => key switch
    {
        KeyCode.Mouse0 => state[0],
        KeyCode.Mouse1 => state[1],
        KeyCode.Mouse2 => state[2],
        _ => null,
    };

    /// <summary>Takes the raw state of a new frame; <paramref name="deltaTime"/> is the real frame time.</summary>
    public static void Apply(InputFrame frame, float deltaTime)
    {
        // Touches: compare contacts with those alive last frame.
        var seen = new HashSet<int>();
        var next = new List<Touch>();
        foreach (var (id, pos, canceled) in frame.contacts)
        {
            // The first contact with an id wins; duplicates are dropped, which also keeps the
            // ToDictionary below from throwing.
            if (!seen.Add(id)) continue;
            Touch t;
            if (live.TryGetValue(id, out var prev))
            {
                var d = pos - prev.position;
                // Touch is a struct, so this is a copy that carries over rawPosition, the point
                // where the finger first landed.
                t = prev;
                t.deltaPosition = d;
                t.position = pos;
                // Cancel outranks movement. Otherwise (100, 100) to (140, 100) gives a delta of
                // (40, 0) and Moved, and a zero delta gives Stationary.
                t.phase = canceled ? TouchPhase.Canceled : d != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                t.deltaTime = deltaTime;
            }
            else
            {
                t = new Touch
                {
                    fingerId = id, position = pos, rawPosition = pos, deltaPosition = Vector2.Zero,
                    deltaTime = deltaTime, tapCount = 1, pressure = 1f,
                    phase = canceled ? TouchPhase.Canceled : TouchPhase.Began,
                };
                order.Add(id);
            }
            next.Add(t);
        }
        // A finger that was live but has no contact now was lifted: it is reported once more as
        // Ended, at its last known position with no movement.
        foreach (int id in order.ToArray())
        {
            if (seen.Contains(id) || !live.TryGetValue(id, out var prev)) continue;
            if (prev.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            prev.phase = TouchPhase.Ended;
            prev.deltaPosition = Vector2.Zero;
            prev.deltaTime = deltaTime;
            next.Add(prev);
        }

        live.Clear();
        touches.Clear();
        var byId = next.ToDictionary(t => t.fingerId);
        // Iterates over a copy because the loop removes finished ids from the list.
        foreach (int id in order.ToArray())
        {
            if (!byId.TryGetValue(id, out var t)) { order.Remove(id); continue; }
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) order.Remove(id);
            else live[id] = t;
            // With multi-touch off, only the longest-held finger is reported, but the others stay
            // tracked. Once it has ended, the next finger appears as Moved or Stationary, without
            // a Began.
            if (multiTouchEnabled || touches.Count == 0) touches.Add(t);
        }

        // Mouse.
        mouseDelta = havePrevMouse ? frame.mousePosition - mousePos : Vector2.Zero;
        mousePos = frame.mousePosition;
        // Until a first position is known the delta is zero, so the pointer does not seem to jump
        // from the origin.
        havePrevMouse = true;
        for (int b = 0; b < 3; b++)
        {
            bool was = mouseHeld[b];
            bool now = frame.mouseHeld[b];
            mouseDown[b] = frame.mousePressed[b] || (now && !was);
            // A click inside one frame is pressed but not held, so down and up are both true while
            // held stays false. The last term supplies that up even when no release was flagged.
            mouseUp[b] = frame.mouseReleased[b] || (!now && was) || (frame.mousePressed[b] && !now);
            mouseHeld[b] = now;
        }
        scroll = frame.scrollDelta;

        // Keys.
        keysDown.Clear();
        keysUp.Clear();
        foreach (var k in frame.keysPressed) keysDown.Add(k);
        // keysHeld still holds the previous frame's keys here, so it must not be refilled until
        // the edges are worked out.
        foreach (var k in frame.keysHeld) if (!keysHeld.Contains(k)) keysDown.Add(k);
        foreach (var k in frame.keysReleased) keysUp.Add(k);
        foreach (var k in keysHeld) if (!frame.keysHeld.Contains(k)) keysUp.Add(k);
        // A key tapped within one frame gets its up edge here, as it never enters keysHeld.
        foreach (var k in frame.keysPressed) if (!frame.keysHeld.Contains(k)) keysUp.Add(k);
        keysHeld.Clear();
        // Copies the keys because the caller may clear and reuse its frame, as InputSimulator
        // does.
        foreach (var k in frame.keysHeld) keysHeld.Add(k);
        inputString = frame.inputString;
    }

    /// <summary>Forgets all state (no touches, nothing held).</summary>
    public static void Reset()
    {
        touches.Clear(); live.Clear(); order.Clear();
        Array.Clear(mouseHeld); Array.Clear(mouseDown); Array.Clear(mouseUp);
        keysHeld.Clear(); keysDown.Clear(); keysUp.Clear();
        mousePos = mouseDelta = scroll = Vector2.Zero;
        havePrevMouse = false;
        inputString = "";
        multiTouchEnabled = true;
    }
}
