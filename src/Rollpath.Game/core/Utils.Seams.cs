using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

// Stand-ins for the engine's screen metrics, input, touches and 32-bit colours, which are not in the engine
// yet. When they are, delete this file: the compile errors then point at every use of ScreenSeam and
// InputSeam, which become Screen and Input; Touch and Color32 then bind to the engine's types.
public static partial class Utils
{
    /// <summary>Screen size in pixels and density in dots per inch (0 when unknown).</summary>
    internal static class ScreenSeam
    {
        public const int DefaultWidth = 1280, DefaultHeight = 720;
        public const float DefaultDpi = 96f;

        public static int width { get; private set; } = DefaultWidth;
        public static int height { get; private set; } = DefaultHeight;
        public static float dpi { get; private set; } = DefaultDpi;

        public static void Set(int width, int height, float dpi)
        {
            ScreenSeam.width = Math.Max(1, width);
            ScreenSeam.height = Math.Max(1, height);
            ScreenSeam.dpi = dpi;
        }

        public static void Reset() => Set(DefaultWidth, DefaultHeight, DefaultDpi);
    }

    /// <summary>Touches and mouse of the current frame, screen pixels with the origin at the bottom left.</summary>
    internal static class InputSeam
    {
        public static readonly List<Touch> touches = new();
        public static Vector3 mousePosition;
        public static readonly bool[] mouseHeld = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3];

        public static int touchCount => touches.Count;
        public static Touch GetTouch(int index) => (uint)index < (uint)touches.Count ? touches[index] : default;
        public static bool GetMouseButton(int button) => (uint)button < 3 && mouseHeld[button];
        public static bool GetMouseButtonDown(int button) => (uint)button < 3 && mouseDown[button];
        public static bool GetMouseButtonUp(int button) => (uint)button < 3 && mouseUp[button];

        public static void Reset()
        {
            touches.Clear();
            mousePosition = Vector3.Zero;
            Array.Clear(mouseHeld); Array.Clear(mouseDown); Array.Clear(mouseUp);
        }
    }

    /// <summary>One finger on the screen.</summary>
    public struct Touch
    {
        public int fingerId;
        public Vector2 position;
    }

    /// <summary>A colour with byte channels.</summary>
    public struct Color32 : IEquatable<Color32>
    {
        public byte r, g, b, a;

        public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

        static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

        public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

        public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
        public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
        public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
        public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
        public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
        public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
    }
}
