using System.Numerics;

namespace Rollpath.Engine.Editor;

/// <summary>One wire box of the overlay: centre, size and colour, world space.</summary>
public readonly record struct OverlayBox(Vector3 center, Vector3 size, Color color);

/// <summary>
/// What the editor draws over the scene this frame: wire boxes in world space. The selected object's components
/// fill it while the frame renders; the backend draws it after each camera. Headless, it is only collected.
/// </summary>
public sealed class EditorOverlay
{
    readonly List<OverlayBox> boxes = new();

    /// <summary>The colour of what is drawn next.</summary>
    public Color color = Color.white;

    public IReadOnlyList<OverlayBox> wireBoxes => boxes;

    public void DrawWireCube(Vector3 center, Vector3 size)
    {
        if (!IsFinite(center) || !IsFinite(size)) return;
        boxes.Add(new OverlayBox(center, size, color));
    }

    public void Clear()
    {
        boxes.Clear();
        color = Color.white;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
