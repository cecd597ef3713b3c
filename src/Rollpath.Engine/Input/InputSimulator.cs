using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Feeds scripted input to <see cref="Input"/> for headless tests. Attach it to an engine; every change takes
/// effect at the next frame's input poll. Positions are pixels with the origin at the bottom left.
/// <code>
/// var sim = InputSimulator.Attach(host.engine);
/// sim.BeginTouch(0, new Vector2(100, 100)); host.Step();   // Began
/// sim.MoveTouch(0, new Vector2(140, 100));  host.Step();   // Moved, deltaPosition (40, 0)
/// host.Step();                                              // Stationary
/// sim.EndTouch(0);                          host.Step();   // Ended
/// </code>
/// </summary>
public sealed class InputSimulator : IEngineSystem
{
    readonly InputFrame frame = new();
    readonly Dictionary<int, Vector2> fingers = new();
    readonly List<int> fingerOrder = new();
    readonly HashSet<int> cancels = new();
    readonly HashSet<KeyCode> held = new(), tapped = new(), released = new();
    readonly bool[] buttons = new bool[3], clicked = new bool[3];
    readonly List<(int frame, Action<InputSimulator> act)> scheduled = new();
    Vector2 mouse, scroll;
    string text = "";
    int polls;

    public int order => -100;

    /// <summary>Number of input polls seen so far (the frame index the next changes land in is <c>polls + 1</c>).</summary>
    public int pollCount => polls;

    public static InputSimulator Attach(Engine engine)
    {
        var existing = engine.GetSystem<InputSimulator>();
        if (existing is not null) return existing;
        var sim = new InputSimulator();
        engine.AddSystem(sim);
        return sim;
    }

    /// <summary>Puts a finger down (fingerId 0 also moves the mouse, as the desktop does).</summary>
    public InputSimulator BeginTouch(int fingerId, Vector2 position)
    {
        if (!fingers.ContainsKey(fingerId)) fingerOrder.Add(fingerId);
        fingers[fingerId] = position;
        return this;
    }

    public InputSimulator MoveTouch(int fingerId, Vector2 position)
    {
        if (fingers.ContainsKey(fingerId)) fingers[fingerId] = position;
        else Log.Warning($"InputSimulator: move of finger {fingerId}, which is not down");
        return this;
    }

    public InputSimulator EndTouch(int fingerId)
    {
        fingers.Remove(fingerId);
        fingerOrder.Remove(fingerId);
        return this;
    }

    public InputSimulator CancelTouch(int fingerId)
    {
        if (fingers.ContainsKey(fingerId)) cancels.Add(fingerId);
        return this;
    }

    public InputSimulator PressKey(KeyCode key) { held.Add(key); return this; }
    public InputSimulator ReleaseKey(KeyCode key) { if (held.Remove(key)) released.Add(key); return this; }
    /// <summary>Down and up within the next frame.</summary>
    public InputSimulator TapKey(KeyCode key) { tapped.Add(key); return this; }

    public InputSimulator SetMousePosition(Vector2 p) { mouse = p; return this; }
    public InputSimulator MouseDown(int button) { if ((uint)button < 3) buttons[button] = true; return this; }
    public InputSimulator MouseUp(int button) { if ((uint)button < 3) buttons[button] = false; return this; }
    public InputSimulator Click(int button) { if ((uint)button < 3) clicked[button] = true; return this; }
    public InputSimulator Scroll(float notches) { scroll += new Vector2(0, notches); return this; }
    public InputSimulator Type(string s) { text += s; return this; }

    /// <summary>Runs <paramref name="act"/> just before the poll of the frame whose <see cref="Time.frameCount"/> is <paramref name="frame"/>.</summary>
    public InputSimulator At(int frame, Action<InputSimulator> act)
    {
        scheduled.Add((frame, act));
        return this;
    }

    /// <summary>Runs <paramref name="act"/> before the poll <paramref name="framesFromNow"/> frames ahead (1 = the next frame).</summary>
    public InputSimulator After(int framesFromNow, Action<InputSimulator> act) => At(Time.frameCount + Math.Max(1, framesFromNow), act);

    /// <summary>A straight swipe of one finger: down at the next frame, moving over <paramref name="frames"/> frames, up after that.</summary>
    public InputSimulator Swipe(int fingerId, Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        int start = Time.frameCount + 1;
        At(start, s => s.BeginTouch(fingerId, from));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            At(start + i, s => s.MoveTouch(fingerId, p));
        }
        At(start + frames + 1, s => s.EndTouch(fingerId));
        return this;
    }

    void IEngineSystem.OnInputPoll()
    {
        polls++;
        int now = Time.frameCount;
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].frame > now) continue;
            var act = scheduled[i].act;
            scheduled.RemoveAt(i--);
            act(this);
        }

        frame.Clear();
        foreach (int id in fingerOrder) frame.contacts.Add((id, fingers[id], cancels.Contains(id)));
        foreach (int id in cancels) { fingers.Remove(id); fingerOrder.Remove(id); }
        cancels.Clear();
        if (fingers.TryGetValue(0, out var f0)) mouse = f0;
        frame.mousePosition = mouse;
        for (int b = 0; b < 3; b++)
        {
            frame.mouseHeld[b] = buttons[b];
            frame.mousePressed[b] = clicked[b];
            clicked[b] = false;
        }
        foreach (var k in held) frame.keysHeld.Add(k);
        foreach (var k in tapped) frame.keysPressed.Add(k);
        foreach (var k in released) frame.keysReleased.Add(k);
        tapped.Clear(); released.Clear();
        frame.scrollDelta = scroll;
        scroll = Vector2.Zero;
        frame.inputString = text;
        text = "";
        Input.Apply(frame, Time.unscaledDeltaTime);
    }
}
