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

    protected override void LateUpdate() => Place();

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

/// <summary>Keeps the labels of its children in depth order: the nearest draws last, over the others.</summary>
public class LabelDepthOrder : Component
{
    readonly List<ScreenLabel> labels = new();

    protected override void LateUpdate()
    {
        labels.Clear();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponent<ScreenLabel>() is { } l) labels.Add(l);
        labels.Sort((a, b) => b.depth.CompareTo(a.depth));
        for (int i = 0; i < labels.Count; i++)
            if (labels[i].transform.GetSiblingIndex() != i) labels[i].transform.SetSiblingIndex(i);
    }
}
