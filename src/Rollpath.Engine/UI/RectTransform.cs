using System.Numerics;

namespace Rollpath.Engine.UI;

/// <summary>
/// The rectangle of a UI object. It sits beside the object's <see cref="Transform"/> and drives its local
/// position: the rectangle's pivot lies at <c>parent reference point + anchoredPosition</c>, where the reference
/// point is the point between the anchors chosen by the pivot, inside the parent's rectangle. The size is
/// <c>parent size × (anchorMax − anchorMin) + sizeDelta</c>. All values are in the parent's local units, y up.
///
/// Layout is kept current eagerly: every setter updates this object's transform and its UI subtree at once.
/// Moving the transform directly (local or world position, <c>Transform.SetParent</c>) is taken over as a new
/// anchored position the next time the rectangle is read or laid out. Changes that reach the rectangle from
/// outside (window size, templates and clones setting fields) are applied by <see cref="UISystem"/> at the
/// input poll and before drawing, and on any read through this component.
///
/// A root canvas drives its own rectangle: it covers the screen in canvas units (the screen divided by the
/// canvas scale), centred on the screen, so world positions of an overlay canvas are screen pixels (origin
/// bottom left, y up).
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchoredPosition;
    [SerializeField] Vector2 m_SizeDelta = new(100f, 100f);

    // layout cache (never copied: a clone lays itself out afresh)
    [NonSerialized] Rect cachedRect;
    [NonSerialized] internal int rectVersion;
    [NonSerialized] bool dirty = true;
    [NonSerialized] bool hasPushed;
    [NonSerialized] Vector2 pushedLocal;
    [NonSerialized] RectTransform? layoutParent;
    [NonSerialized] int layoutParentVersion = -1;
    [NonSerialized] bool inLayout;

    /// <summary>Creates a UI object with a rectangle, under <paramref name="parent"/> (local values kept).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>The rectangle of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    // ---- stored values ----

    public Vector2 anchorMin { get { Sync(); return m_AnchorMin; } set => Change(ref m_AnchorMin, value, "anchorMin"); }
    public Vector2 anchorMax { get { Sync(); return m_AnchorMax; } set => Change(ref m_AnchorMax, value, "anchorMax"); }

    /// <summary>The pivot in the rectangle (0..1). Changing it keeps the anchored position, so the rectangle moves.</summary>
    public Vector2 pivot { get { Sync(); return m_Pivot; } set => Change(ref m_Pivot, value, "pivot"); }

    public Vector2 anchoredPosition { get { Sync(); return m_AnchoredPosition; } set => Change(ref m_AnchoredPosition, value, "anchoredPosition"); }
    public Vector2 sizeDelta { get { Sync(); return m_SizeDelta; } set => Change(ref m_SizeDelta, value, "sizeDelta"); }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return m_AnchoredPosition - m_SizeDelta * m_Pivot; }
        set
        {
            var d = value - offsetMin;
            m_SizeDelta -= d;
            m_AnchoredPosition += d * (Vector2.One - m_Pivot);
            dirty = true; Sync(); Propagate();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot); }
        set
        {
            var d = value - offsetMax;
            m_SizeDelta += d;
            m_AnchoredPosition += d * m_Pivot;
            dirty = true; Sync(); Propagate();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot (x, y is the lower-left corner).</summary>
    public Rect rect { get { Sync(); return cachedRect; } }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        int i = (int)axis;
        var parentSize = ParentRect().size;
        var sd = m_SizeDelta;
        float span = (i == 0 ? parentSize.X * (m_AnchorMax.X - m_AnchorMin.X) : parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y));
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    void Change(ref Vector2 field, Vector2 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Log.Warning($"Ignored a non-finite {what} on \"{name}\""); return; }
        Sync();
        if (field == value) return;
        field = value;
        dirty = true;
        Sync();
        Propagate();
    }

    // ---- transform proxies ----

    public Vector3 localPosition { get { Sync(); return transform.localPosition; } set { Sync(); transform.localPosition = value; Sync(); } }
    public Vector3 position { get { Sync(); return transform.position; } set { Sync(); transform.position = value; Sync(); } }
    public Vector3 localScale { get => transform.localScale; set { transform.localScale = value; } }
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public Vector3 lossyScale => transform.lossyScale;

    /// <summary>The parent's rectangle, or null when the parent has none (or there is no parent).</summary>
    public RectTransform? parent => transform.parent?.gameObject.GetComponent<RectTransform>();

    public int childCount => transform.childCount;

    /// <summary>The rectangle of child <paramref name="index"/>; null when that child has none.</summary>
    public RectTransform? GetChild(int index) => transform.GetChild(index).gameObject.GetComponent<RectTransform>();

    public void SetParent(RectTransform? newParent, bool worldPositionStays = true) => SetParent(newParent?.transform, worldPositionStays);

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world rectangle is kept: the anchors stay
    /// and a new anchored position and size are computed (a stretched rectangle keeps its size under a parent of
    /// another size); otherwise the anchored position, anchors and size are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        Sync();
        var keep = m_AnchoredPosition;
        var worldCorners = worldPositionStays ? GetWorldCorners() : null;
        transform.SetParent(newParent, worldPositionStays);
        var p = parent;
        p?.Sync();
        if (worldPositionStays)
        {
            var lp = transform.localPosition;
            var parentRect = p is null ? default : p.cachedRect;
            if (p is not null && worldCorners is not null && transform.localRotation == Quaternion.Identity)
            {
                // the same corners seen from the new parent, in this rectangle's own units
                var a = p.transform.InverseTransformPoint(worldCorners[0]);
                var b = p.transform.InverseTransformPoint(worldCorners[2]);
                var scale = transform.localScale;
                float sx = MathF.Abs(scale.X) < 1e-12f ? 1f : scale.X, sy = MathF.Abs(scale.Y) < 1e-12f ? 1f : scale.Y;
                var size = new Vector2((b.X - a.X) / sx, (b.Y - a.Y) / sy);
                m_SizeDelta = size - parentRect.size * (m_AnchorMax - m_AnchorMin);
            }
            m_AnchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parentRect);
        }
        else m_AnchoredPosition = keep;
        hasPushed = false;   // the local position is ours to set now
        dirty = true;
        Sync();
        Propagate();
    }

    public int GetSiblingIndex() => transform.GetSiblingIndex();
    public void SetSiblingIndex(int index) => transform.SetSiblingIndex(index);
    public void SetAsFirstSibling() => transform.SetAsFirstSibling();
    public void SetAsLastSibling() => transform.SetAsLastSibling();

    public Vector3 TransformPoint(Vector3 p) { Sync(); return transform.TransformPoint(p); }
    public Vector3 InverseTransformPoint(Vector3 p) { Sync(); return transform.InverseTransformPoint(p); }
    public Vector3 TransformVector(Vector3 v) { Sync(); return transform.TransformVector(v); }
    public Vector3 InverseTransformVector(Vector3 v) { Sync(); return transform.InverseTransformVector(v); }

    // ---- corners ----

    /// <summary>The corners in local units: left-bottom, left-top, right-top, right-bottom (y up).</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) { Log.Error("GetLocalCorners needs an array of four"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    public Vector3[] GetLocalCorners() { var c = new Vector3[4]; GetLocalCorners(c); return c; }

    /// <summary>The corners in world units (screen pixels on an overlay canvas), in the order of <see cref="GetLocalCorners(Vector3[])"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners is null || corners.Length < 4) return;
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners() { var c = new Vector3[4]; GetWorldCorners(c); return c; }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect GetWorldRect()
    {
        var c = GetWorldCorners();
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A world point (screen pixels on an overlay canvas) in this rectangle's local units.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var p = InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether a world point (screen pixels on an overlay canvas) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var r = rect;
        if (r.width <= 0 || r.height <= 0) return false;
        var l = WorldToLocal(world);
        return l.X >= r.xMin && l.X <= r.xMax && l.Y >= r.yMin && l.Y <= r.yMax;
    }

    // ---- layout ----

    Rect ParentRect()
    {
        var p = parent;
        return p is null ? default : p.rect;
    }

    Vector2 AnchorReference(Rect parentRect) =>
        parentRect.min + parentRect.size * (m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot);

    /// <summary>Brings this rectangle and its transform up to date (parents first).</summary>
    internal void Sync()
    {
        if (inLayout || destroyed) return;
        inLayout = true;
        try
        {
            var p = parent;
            p?.Sync();
            var canvas = gameObject.GetComponent<Canvas>();
            bool driven = canvas is not null && canvas.isRootCanvas;
            if (driven) canvas!.DriveRoot(this);

            var lp = transform.localPosition;
            bool moved = hasPushed && (lp.X != pushedLocal.X || lp.Y != pushedLocal.Y);
            bool parentChanged = p != layoutParent || (p is not null && p.rectVersion != layoutParentVersion);
            if (!dirty && !moved && !parentChanged) return;

            var parentRect = p is null ? default : p.cachedRect;
            if (moved && !driven) m_AnchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parentRect);
            var size = parentRect.size * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
            var r = new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
            if (r != cachedRect || rectVersion == 0) { cachedRect = r; rectVersion++; }
            var local = AnchorReference(parentRect) + m_AnchoredPosition;
            if (local.X != lp.X || local.Y != lp.Y) transform.localPosition = new Vector3(local, lp.Z);
            pushedLocal = local;
            hasPushed = true;
            layoutParent = p;
            layoutParentVersion = p?.rectVersion ?? -1;
            dirty = false;
        }
        finally { inLayout = false; }
    }

    /// <summary>Lays out the UI subtree below this rectangle.</summary>
    internal void Propagate()
    {
        foreach (var child in transform.Children())
        {
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            rt.Sync();
            rt.Propagate();
        }
    }

    /// <summary>Marks the layout as stale (the canvas calls it when the screen or its scale changed).</summary>
    internal void MarkDirty() => dirty = true;

    /// <summary>Sets the driven values of a root canvas without the setters' checks.</summary>
    internal void SetDriven(Vector2 anchoredPos, Vector2 size, Vector3 scale)
    {
        if (m_AnchoredPosition != anchoredPos || m_SizeDelta != size || m_AnchorMin != Vector2.Zero || m_AnchorMax != Vector2.Zero || m_Pivot != new Vector2(0.5f, 0.5f))
        {
            m_AnchoredPosition = anchoredPos; m_SizeDelta = size;
            m_AnchorMin = m_AnchorMax = Vector2.Zero; m_Pivot = new Vector2(0.5f, 0.5f);
            dirty = true;
        }
        if (transform.localScale != scale) transform.localScale = scale;
    }
}
