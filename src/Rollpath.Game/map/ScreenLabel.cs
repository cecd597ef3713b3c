using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// A label of a screen canvas that stands over a world point: every frame the point (the target's position plus
/// <see cref="offset"/>) is projected through the camera (the main one when none is set, else the follow
/// camera's) and the label is moved there in its parent, a rectangle covering the screen. Its content hides
/// while the point is behind the camera or off screen, or the target is inactive; once the target is gone the
/// label removes itself.
/// </summary>
public class ScreenLabel : Component
{
    public Transform? target;
    /// <summary>World offset of the point from the target.</summary>
    public Vector3 offset;
    public Camera? camera;
    /// <summary>What hides; the label's first child when not set.</summary>
    public GameObject? content;

    [NonSerialized] bool hadTarget;

    /// <summary>Distance of the point before the camera at the last placement.</summary>
    [NonSerialized] public float depth;

    /// <summary>Whether the label was shown on its last placement.</summary>
    public bool shown => Content is { } c && c.activeSelf;

    GameObject? Content
    {
        get
        {
            if (content is not null && content.IsAlive()) return content;
            return transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        }
    }

    Camera? Eye
    {
        get
        {
            if (camera is not null && camera.IsAlive() && camera.isActiveAndEnabled) return camera;
            var main = Camera.main;
            if (main is not null && main.IsAlive()) return main;
            var follow = OrbitCamera.GetInstance()?.camera;
            return follow is not null && follow.IsAlive() ? follow : null;
        }
    }

    // a label among others is placed by their parent's order, which keeps them apart
    protected override void LateUpdate()
    {
        if (transform.parent?.gameObject.GetComponent<LabelDepthOrder>() is null) Place();
    }

    /// <summary>Projects the point and moves or hides the label.</summary>
    public void Place()
    {
        if (target is null || !target.IsAlive())
        {
            Show(false);
            if (hadTarget) Destroy(gameObject);
            return;
        }
        hadTarget = true;
        var rt = GetComponent<RectTransform>();
        var area = rt?.parent;
        var eye = Eye;
        if (rt is null || area is null || eye is null || !target.gameObject.activeInHierarchy)
        {
            Show(false);
            return;
        }
        var v = eye.WorldToViewportPoint(target.position + offset);
        depth = v.Z;
        bool onScreen = v.IsFinite() && v.Z > eye.nearClipPlane && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        Show(onScreen);
        if (!onScreen) return;
        var r = area.rect;
        var size = new Vector2(r.width, r.height);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(v.X * size.X, v.Y * size.Y);
    }

    void Show(bool on)
    {
        var c = Content;
        if (c is not null && c.activeSelf != on) c.SetActive(on);
    }
}

/// <summary>
/// Places the labels of its children and keeps them apart and in depth order: a label that would cover a nearer
/// one moves up above it (by up to <see cref="maxLift"/> label heights), so labels do not pile into one heap
/// and each stays above its own point, and the nearest draws last, over the others.
/// </summary>
public class LabelDepthOrder : Component
{
    /// <summary>The part of a label that must stay clear of the others, in its parent's units, around its
    /// anchor (the name below, the place above).</summary>
    public Vector2 clearSize = new(176f, 66f);
    /// <summary>How many label heights a label moves up at most: a crowd far ahead overlaps rather than
    /// stacking off the screen.</summary>
    public float maxLift = 3f;

    readonly List<ScreenLabel> labels = new();
    readonly List<Vector2> placed = new();

    protected override void LateUpdate()
    {
        labels.Clear();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponent<ScreenLabel>() is { } l) labels.Add(l);
        foreach (var l in labels) l.Place();
        labels.Sort((a, b) => a.depth.CompareTo(b.depth));
        placed.Clear();
        foreach (var l in labels)
        {
            if (!l.shown || l.GetComponent<RectTransform>() is not { } rt) continue;
            var at = Apart(rt.anchoredPosition);
            if (at != rt.anchoredPosition) rt.anchoredPosition = at;
            placed.Add(at);
        }
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[labels.Count - 1 - i];
            if (l.transform.GetSiblingIndex() != i) l.transform.SetSiblingIndex(i);
        }
    }

    /// <summary>The position moved up until it covers none of the labels placed so far.</summary>
    Vector2 Apart(Vector2 at)
    {
        float top = at.Y + maxLift * clearSize.Y;
        for (int pass = 0; pass <= placed.Count && at.Y < top; pass++)
        {
            bool moved = false;
            foreach (var p in placed)
            {
                if (MathF.Abs(at.X - p.X) >= clearSize.X || MathF.Abs(at.Y - p.Y) >= clearSize.Y) continue;
                at.Y = p.Y + clearSize.Y;
                moved = true;
            }
            if (!moved) break;
        }
        at.Y = MathF.Min(at.Y, top);
        return at;
    }
}
