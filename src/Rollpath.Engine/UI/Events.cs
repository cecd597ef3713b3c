using System.Numerics;

namespace Rollpath.Engine.UI;

/// <summary>Marker of components that take pointer events.</summary>
public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>What the pointer hit: the graphic's object, its canvas and its depth in draw order.</summary>
public readonly struct RaycastResult
{
    public readonly GameObject? gameObject;
    public readonly Graphic? graphic;
    public readonly Canvas? canvas;
    public readonly Vector2 screenPosition;
    /// <summary>Draw order across all canvases: higher is on top.</summary>
    public readonly int depth;

    public RaycastResult(Graphic graphic, Canvas canvas, Vector2 screenPosition, int depth)
    {
        this.graphic = graphic; gameObject = graphic.gameObject; this.canvas = canvas;
        this.screenPosition = screenPosition; this.depth = depth;
    }

    public bool isValid => gameObject is not null;
}

/// <summary>The state of one pointer (finger or mouse button) from press to release.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    /// <summary>Current position in screen pixels, origin bottom left.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (its pointer-down or click handler); cleared when a drag takes over.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object hit when the press began.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object that takes the drag (the nearest drag handler above the pressed object).</summary>
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>False once the pointer moved past the drag threshold into a drag: the release then clicks nothing.</summary>
    public bool eligibleForClick { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public float pressTime { get; internal set; }
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

/// <summary>Sends events to components: all live, enabled handlers on an object, or the nearest one above it.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="f"/> on every active, enabled component of <paramref name="go"/> implementing T; true when any did.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> f) where T : class, IEventSystemHandler
    {
        if (go is null || !go.IsAlive()) return false;
        bool any = false;
        foreach (var c in go.GetComponents<Component>())
        {
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            any = true;
            data.Reset();
            try { f(handler, data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on \"{go.name}\""); }
        }
        return any;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards that has an active, enabled T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.GetComponents<Component>())
                if (c is T && c.isActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Sends to the nearest handler upwards; answers the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> f) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, data, f);
        return target;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = (h, e) => h.OnEndDrag(e);
}

/// <summary>
/// The switch of the whole pointer input of the UI: while the current event system is disabled (or its object
/// inactive) no canvas control gets any event, and presses in progress are cancelled (pointer up and drag end,
/// no click). Without any event system in the scene, input is routed as if one were enabled.
/// <see cref="current"/> is the event system enabled last; it stays current while it is switched off.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    /// <summary>Pointer movement in pixels before a press becomes a drag.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The event system of the running engine (the one enabled last), or null.</summary>
    public static EventSystem? current
    {
        get => UISystem.current?.eventSystem;
        set { if (UISystem.current is { } ui) ui.eventSystem = value; }
    }

    protected override void Awake() { if (UISystem.Of(gameObject) is { } ui && ui.eventSystem is null) ui.eventSystem = this; }
    protected override void OnEnable() { if (UISystem.Of(gameObject) is { } ui) ui.eventSystem = this; }

    /// <summary>Whether the pointer (any pointer for -1) is over a raycast target of a canvas.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => UISystem.Of(gameObject)?.IsPointerOverUI(pointerId) ?? false;

    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UISystem.Of(gameObject);
        if (ui is not null) results.AddRange(ui.RaycastAll(screenPosition));
    }
}
