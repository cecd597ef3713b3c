using System.Numerics;

namespace Rollpath.Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic = 1,
    /// <summary>The content stops at its ends.</summary>
    Clamped = 2,
}

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (the scroll object's own rectangle when
/// not set) when the view is dragged, then glides on with <see cref="inertia"/>, slowing by
/// <see cref="decelerationRate"/> per second, and springs back from past its ends (<see cref="MovementType.Elastic"/>,
/// <see cref="elasticity"/> seconds) or stops at them (<see cref="MovementType.Clamped"/>). The content should be a
/// child of the viewport. Movement runs in the after-frame phase on real time, so it glides on while the game is paused.
///
/// <see cref="horizontalNormalizedPosition"/> is 0 with the content's left edge at the view's left edge and 1 with
/// its right edge at the view's right edge: (view left − content left) / (content width × scale − view width).
/// Setting it moves the content at once, also while the scroll view is inactive. Drags that start on controls
/// inside the view reach it (they bubble up to the nearest drag handler), and the press of such a control is
/// cancelled once the drag begins. Drag begin and end also reach every other handler on the scroll object.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public UIEvent<Vector2> onValueChanged = new();

    [NonSerialized] Vector2 velocityField;
    [NonSerialized] bool draggingField;
    [NonSerialized] Vector2 pointerStartLocal, contentStartPosition;
    [NonSerialized] Vector2 prevPosition;
    [NonSerialized] bool hasPrev;
    [NonSerialized] Vector2 lastNormalized = new(float.NaN, float.NaN);

    /// <summary>Content speed in the content parent's units per second.</summary>
    public Vector2 velocity { get => velocityField; set => velocityField = value; }
    public bool isDragging => draggingField;

    RectTransform View => viewport is not null && viewport.IsAlive() ? viewport : rectTransform;

    public void StopMovement() => velocityField = Vector2.Zero;

    // ---- bounds in the view's local units ----

    (Vector2 min, Vector2 max) ContentBounds()
    {
        if (content is null || !content.IsAlive()) return (Vector2.Zero, Vector2.Zero);
        var view = View;
        var corners = content.GetWorldCorners();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (min, max);
    }

    /// <summary>Content bounds grown to at least the view's size around the content's pivot (for the end stops).</summary>
    (Vector2 min, Vector2 max) ClampBounds()
    {
        var (min, max) = ContentBounds();
        var vr = View.rect;
        var size = max - min;
        var pivot = content?.pivot ?? new Vector2(0.5f);
        for (int a = 0; a < 2; a++)
        {
            float excess = (a == 0 ? vr.width : vr.height) - (a == 0 ? size.X : size.Y);
            if (excess <= 0) continue;
            float p = a == 0 ? pivot.X : pivot.Y;
            if (a == 0) { min.X -= excess * p; max.X += excess * (1 - p); }
            else { min.Y -= excess * p; max.Y += excess * (1 - p); }
        }
        return (min, max);
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    float GetNormalized(int axis)
    {
        var (min, max) = ContentBounds();
        var vr = View.rect;
        float cMin = axis == 0 ? min.X : min.Y, cSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float vMin = axis == 0 ? vr.xMin : vr.yMin, vSize = axis == 0 ? vr.width : vr.height;
        float span = cSize - vSize;
        if (span <= 0.0001f) return vMin > cMin + 0.0001f ? 1f : 0f;
        return (vMin - cMin) / span;
    }

    void SetNormalized(float value, int axis)
    {
        if (!float.IsFinite(value)) { Log.Warning($"Ignored a non-finite scroll position on \"{name}\""); return; }
        if (content is null || !content.IsAlive()) return;
        var (min, max) = ContentBounds();
        var vr = View.rect;
        float cMin = axis == 0 ? min.X : min.Y, cSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float vMin = axis == 0 ? vr.xMin : vr.yMin, vSize = axis == 0 ? vr.width : vr.height;
        float span = cSize - vSize;
        if (span <= 0.0001f) return;
        float offset = (vMin - value * span) - cMin;
        if (MathF.Abs(offset) < 0.0001f) return;
        var d = axis == 0 ? new Vector2(offset, 0) : new Vector2(0, offset);
        SetContentPosition(content.anchoredPosition + ViewToContentParent(d));
    }

    /// <summary>A vector in the view's local units as a vector in the content parent's units.</summary>
    Vector2 ViewToContentParent(Vector2 v)
    {
        var view = View;
        var parent = content?.transform.parent;
        if (content is null || parent is null || parent == view.transform) return v;
        var w = view.TransformVector(new Vector3(v, 0));
        var l = parent.InverseTransformVector(w);
        return new Vector2(l.X, l.Y);
    }

    Vector2 ContentParentToView(Vector2 v)
    {
        var view = View;
        var parent = content?.transform.parent;
        if (content is null || parent is null || parent == view.transform) return v;
        var w = parent.TransformVector(new Vector3(v, 0));
        var l = view.InverseTransformVector(w);
        return new Vector2(l.X, l.Y);
    }

    void SetContentPosition(Vector2 p)
    {
        if (content is null) return;
        if (!horizontal) p.X = content.anchoredPosition.X;
        if (!vertical) p.Y = content.anchoredPosition.Y;
        if (p != content.anchoredPosition) content.anchoredPosition = p;
        NotifyIfMoved();
    }

    void NotifyIfMoved()
    {
        var n = normalizedPosition;
        if (n == lastNormalized) return;
        lastNormalized = n;
        onValueChanged.Invoke(n);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>, view units) lies past its end stops.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var (min, max) = ClampBounds();
        var vr = View.rect;
        var off = Vector2.Zero;
        if (horizontal)
        {
            float lo = min.X + delta.X, hi = max.X + delta.X;
            if (lo > vr.xMin) off.X = vr.xMin - lo;
            else if (hi < vr.xMax) off.X = vr.xMax - hi;
        }
        if (vertical)
        {
            float lo = min.Y + delta.Y, hi = max.Y + delta.Y;
            if (hi < vr.yMax) off.Y = vr.yMax - hi;
            else if (lo > vr.yMin) off.Y = vr.yMin - lo;
        }
        return off;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- drag handling ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocityField = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActive() || content is null) return;
        pointerStartLocal = View.WorldToLocal(eventData.position);
        contentStartPosition = content.anchoredPosition;
        draggingField = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!draggingField || !IsActive() || content is null) return;
        var local = View.WorldToLocal(eventData.position);
        var pointerDelta = ViewToContentParent(local - pointerStartLocal);
        var position = contentStartPosition + pointerDelta;
        var offset = CalculateOffset(ContentParentToView(position - content.anchoredPosition));
        position += ViewToContentParent(offset);
        if (movementType == MovementType.Elastic)
        {
            var vr = View.rect;
            var rub = new Vector2(offset.X != 0 ? RubberDelta(offset.X, vr.width) : 0, offset.Y != 0 ? RubberDelta(offset.Y, vr.height) : 0);
            position -= ViewToContentParent(rub);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => draggingField = false;

    protected override void OnDisable()
    {
        draggingField = false;
        velocityField = Vector2.Zero;
        hasPrev = false;
    }

    protected override void LateUpdate()
    {
        if (content is null || !content.IsAlive()) return;
        float dt = Time.unscaledDeltaTime;
        if (!(dt > 0)) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = content.anchoredPosition;
        if (!draggingField && (offset != Vector2.Zero || velocityField != Vector2.Zero))
        {
            var offsetParent = ViewToContentParent(offset);
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !horizontal : !vertical) continue;
                float off = axis == 0 ? offsetParent.X : offsetParent.Y;
                float v = axis == 0 ? velocityField.X : velocityField.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = MathEx.SmoothDamp(p, p + off, ref v, MathF.Max(0.0001f, elasticity), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(MathEx.Clamp01(decelerationRate), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocityField.X = v; } else { position.Y = p; velocityField.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                var o = CalculateOffset(ContentParentToView(position - content.anchoredPosition));
                position += ViewToContentParent(o);
                if (o.X != 0) velocityField.X = 0;
                if (o.Y != 0) velocityField.Y = 0;
            }
            SetContentPosition(position);
        }
        if (draggingField && inertia)
        {
            var now = content.anchoredPosition;
            var newVelocity = hasPrev ? (now - prevPosition) / dt : Vector2.Zero;
            velocityField = Vector2.Lerp(velocityField, newVelocity, MathEx.Clamp01(dt * 10));
        }
        prevPosition = content.anchoredPosition;
        hasPrev = true;
    }
}
