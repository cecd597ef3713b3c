using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// The raw device state of one frame, in the game's screen frame (pixels, origin bottom-left, y up).
/// A backend or the simulator fills one per frame and hands it to <see cref="Input.Apply"/>, which derives
/// touch phases, presses and releases from the change against the previous frame.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Fingers touching now. A contact marked canceled is reported as canceled this frame and then dropped.</summary>
    public readonly List<(int id, Vector2 position, bool canceled)> contacts = new();
    public Vector2 mousePosition;
    /// <summary>Left, right, middle button held now.</summary>
    public readonly bool[] mouseHeld = new bool[3];
    /// <summary>Buttons pressed since the last frame (a click inside one frame is pressed and not held).</summary>
    public readonly bool[] mousePressed = new bool[3];
    public readonly bool[] mouseReleased = new bool[3];
    public readonly HashSet<KeyCode> keysHeld = new();
    /// <summary>Keys that went down since the last frame, even if already up again.</summary>
    public readonly HashSet<KeyCode> keysPressed = new();
    public readonly HashSet<KeyCode> keysReleased = new();
    public Vector2 scrollDelta;
    public string inputString = "";

    public void Clear()
    {
        contacts.Clear();
        Array.Clear(mouseHeld); Array.Clear(mousePressed); Array.Clear(mouseReleased);
        keysHeld.Clear(); keysPressed.Clear(); keysReleased.Clear();
        scrollDelta = Vector2.Zero;
        inputString = "";
    }
}
