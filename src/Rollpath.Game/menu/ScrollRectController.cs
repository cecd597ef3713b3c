using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// Sits on the strip's scroll view: an eased scroll to a target, the scroll position that brings a page into
/// view, a horizontal visibility test, and the moved, arrived and drag-end events. Dragging, inertia and the
/// end stops are the scroll view's own.
/// </summary>
public class ScrollRectController : Component, IBeginDragHandler, IEndDragHandler
{
    public delegate void ScrollRectEventHandler();

    public static event ScrollRectEventHandler? ScrollMovedEvent;
    public static event ScrollRectEventHandler? ScrollArrivedEvent;
    public static event ScrollRectEventHandler? ScrollDragEndEvent;

    public ScrollRect? scrollRect;
    public RectTransform? rectTransform;
    [NonSerialized] public Vector3[]? worldCorners;
    [NonSerialized] public bool isScrolling;
    [NonSerialized] public Vector3 contentPosition;
    [NonSerialized] public float scrollTargetPosition;
    [NonSerialized] public bool scrollToTargetPosition;
    [NonSerialized] public bool wasScrolling;
    [NonSerialized] public bool isDrag;

    public static void FireScrollMovedEvent() => ScrollMovedEvent?.Invoke();
    public static void FireScrollArrivedEvent() => ScrollArrivedEvent?.Invoke();
    public static void FireScrollDragEndEvent() => ScrollDragEndEvent?.Invoke();

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        rectTransform = GetComponent<RectTransform>();
        // a transparent area that still catches drags
        var image = GetComponent<Image>();
        if (image is not null) image.color = new Color(0, 0, 0, 0);
    }

    protected override void Start()
    {
        // the content itself draws nothing: its parts live in the strip's layers
        var content = scrollRect?.content;
        if (content is null) return;
        var graphic = content.gameObject.GetComponent<Graphic>();
        if (graphic is not null) Destroy(graphic);
    }

    RectTransform? Content => scrollRect?.content is { } c && c.IsAlive() ? c : null;

    public void ScrollHorizontalTo(float to)
    {
        if (scrollRect is null) return;
        scrollRect.horizontalNormalizedPosition = to;
    }

    /// <summary>The normalized position that centres <paramref name="childRect"/> in the view, or with
    /// <paramref name="closestVisible"/> puts its right edge on the view's right edge; clamped to 0..1.</summary>
    public float GetScrollPositionForChild(RectTransform childRect, bool closestVisible)
    {
        var content = Content;
        if (content is null || rectTransform is null || childRect is null) return 0f;
        float s = content.localScale.X;
        var viewRect = rectTransform.rect;
        float V = viewRect.width;
        float C = content.rect.width;
        float w = childRect.rect.width;
        float cx = childRect.localPosition.X;
        float p = childRect.pivot.X;
        float centre = s * (cx + w * (0.5f - p));
        float scrollable = s * C - V;
        // a content no wider than the view cannot scroll: stay at the left end
        if (!(scrollable > 0.0001f)) return 0f;
        float result = closestVisible ? (centre + s * w / 2f - V) / scrollable : (centre - V / 2f) / scrollable;
        return Math.Clamp(result, 0f, 1f);
    }

    public void ScrollHorizontalToChild(RectTransform childRect, bool closestVisible) =>
        ScrollHorizontalTo(GetScrollPositionForChild(childRect, closestVisible));

    public void ScrollHorizontalLerpToChild(RectTransform childRect, bool closestVisible)
    {
        scrollTargetPosition = GetScrollPositionForChild(childRect, closestVisible);
        scrollToTargetPosition = true;
    }

    public Vector3[] GetCorners(bool recalculate)
    {
        if (recalculate || worldCorners is null)
        {
            worldCorners = new Vector3[4];
            (rectTransform ?? RectTransform.Of(gameObject)).GetWorldCorners(worldCorners);
        }
        return worldCorners;
    }

    /// <summary>Whether the item overlaps the view horizontally (touching edges count).</summary>
    public bool IsItemVisible(RectTransform item)
    {
        if (item is null || !item.IsAlive()) return false;
        var view = GetCorners(false);
        var c = item.GetWorldCorners();
        return c[0].X <= view[2].X && c[2].X >= view[0].X;
    }

    public void OnBeginDrag(PointerEventData eventData) => isDrag = true;

    // a strip hidden mid-drag never hears the drag end: it must not wait for it to arrive
    protected override void OnDisable() => isDrag = false;

    public void OnEndDrag(PointerEventData eventData)
    {
        isDrag = false;
        FireScrollDragEndEvent();
    }

    protected override void LateUpdate()
    {
        if (scrollToTargetPosition && scrollRect is not null)
        {
            float f = Math.Clamp(Time.deltaTime * 6f, 0f, 1f);
            float from = scrollRect.horizontalNormalizedPosition;
            scrollRect.horizontalNormalizedPosition = from + (scrollTargetPosition - from) * f;
            if (MathF.Abs(scrollRect.horizontalNormalizedPosition - scrollTargetPosition) < 0.01f) scrollToTargetPosition = false;
        }

        var content = Content;
        if (content is null) return;
        var p = content.position;
        isScrolling = Vector3.DistanceSquared(p, contentPosition) >= 0.00001f * 0.00001f;
        if (isScrolling)
        {
            wasScrolling = true;
            contentPosition = p;
            FireScrollMovedEvent();
        }
        else if (wasScrolling && !isDrag)
        {
            wasScrolling = false;
            FireScrollArrivedEvent();
        }
    }

    internal static void ResetStatics()
    {
        ScrollMovedEvent = null;
        ScrollArrivedEvent = null;
        ScrollDragEndEvent = null;
    }
}
