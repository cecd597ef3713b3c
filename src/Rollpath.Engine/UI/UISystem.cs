using System.Numerics;

namespace Rollpath.Engine.UI;

/// <summary>One graphic to draw, with what its ancestors add: group alpha, clip rectangle and input switches.</summary>
public readonly struct UIDrawItem
{
    public readonly Graphic graphic;
    /// <summary>Product of the alphas of the groups above (and on) the graphic's object.</summary>
    public readonly float groupAlpha;
    /// <summary>World rectangle (screen pixels for an overlay canvas) the graphic is clipped to, if any.</summary>
    public readonly Rect? clip;
    /// <summary>A group above does not block raycasts: pointers pass through this graphic.</summary>
    public readonly bool raycastPassesThrough;
    public readonly bool groupsInteractable;

    public UIDrawItem(Graphic graphic, float groupAlpha, Rect? clip, bool passes, bool interactable)
    {
        this.graphic = graphic; this.groupAlpha = groupAlpha; this.clip = clip;
        raycastPassesThrough = passes; groupsInteractable = interactable;
    }
}

/// <summary>
/// The UI's engine system: the screen size the canvases lay out on, the list of enabled canvases, draw
/// lists, raycasts and pointer routing.
///
/// Pointer input arrives through a feed (<see cref="PointerDown"/>, <see cref="PointerMove"/>, <see cref="PointerUp"/>,
/// <see cref="PointerCancel"/>: positions in screen pixels, origin bottom left, y up), which the touches of
/// <see cref="Input"/> fill at every input poll (<see cref="followInput"/>), and is routed in the frame's input
/// poll right after the backend's: first every canvas is laid out, then the queued events are delivered in the
/// order they were fed. Systems of the input poll with an order above -50 run after the routing. A press goes to the topmost raycast target under it (transparent
/// graphics included), and from there to the nearest pointer-down or click handler above it; the nearest drag
/// handler above it takes the drag once the pointer moved <see cref="EventSystem.pixelDragThreshold"/> pixels
/// (default 10), which also ends the press: its release clicks nothing.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    public static readonly Vector2 defaultScreenSize = new(1280, 720);

    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly Queue<(int kind, int id, Vector2 pos)> feed = new();
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly Dictionary<int, Vector2> lastPositions = new();
    readonly List<UIDrawItem> scratch = new();
    Vector2? screenOverride;
    bool routingWasOn = true;
    EventSystem? eventSystemField;

    /// <summary>The engine's current event system (see <see cref="EventSystem.current"/>).</summary>
    public EventSystem? eventSystem
    {
        get => eventSystemField is not null && eventSystemField.IsAlive() ? eventSystemField : null;
        set => eventSystemField = value;
    }

    UISystem(Engine engine) { this.engine = engine; }

    /// <summary>After the backend's input poll (-1000) and the input simulator (-100), so it sees this frame's touches.</summary>
    public int order => -50;

    /// <summary>Whether touches of the engine's <see cref="Input"/> are fed to the UI at every input poll (on by default).</summary>
    public bool followInput = true;

    /// <summary>The UI system of an engine, created on first use.</summary>
    public static UISystem For(Engine engine) => engine.GetOrAddFeature(e =>
    {
        var s = new UISystem(e);
        e.AddSystem(s);
        return s;
    });

    public static UISystem? current => Engine.current is { } e ? For(e) : null;

    internal static UISystem? Of(GameObject go)
    {
        var e = go.scene?.engine ?? Engine.current;
        return e is null ? null : For(e);
    }

    internal static Vector2 CurrentScreenSize() =>
        Engine.current?.GetFeature<UISystem>()?.screenSize ?? new Vector2(Screen.width, Screen.height);

    /// <summary>
    /// The screen the overlay canvases cover, in pixels: <see cref="Screen"/>'s size unless set here (tests set
    /// it to lay out at other sizes; <see cref="FollowScreen"/> goes back). Setting it lays the canvases out again.
    /// </summary>
    public Vector2 screenSize
    {
        get => screenOverride ?? new Vector2(Screen.width, Screen.height);
        set
        {
            if (!(value.X >= 1 && value.Y >= 1 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                Log.Warning($"Ignored a screen size of {value.X}x{value.Y}");
                return;
            }
            if (screenOverride == value) return;
            screenOverride = value;
            LayoutAll();
        }
    }

    public void FollowScreen() { screenOverride = null; LayoutAll(); }

    // ---- canvases ----

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Enabled root canvases in draw order (sorting order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> GetCanvases()
    {
        canvases.RemoveAll(c => !c.IsAlive() || !c.isActiveAndEnabled);
        return canvases.Where(c => c.isRootCanvas).OrderBy(c => c.sortingOrder).ThenBy(c => c.enableOrder).ToList();
    }

    /// <summary>Lays out every enabled canvas (the input poll and the renderer call it; setters lay out at once).</summary>
    public void LayoutAll()
    {
        foreach (var c in canvases.ToArray())
        {
            if (!c.IsAlive()) continue;
            var rt = c.rectTransform;
            rt.MarkDirty();
            rt.Sync();
            rt.Propagate();
            Walk(c.transform, 1f, null, false, true, scratch);   // fits content-sized rectangles
            scratch.Clear();
        }
    }

    /// <summary>
    /// The graphics of a canvas in draw order: depth first from the canvas, each object's graphics before its
    /// children, siblings by index. Inactive objects and disabled graphics are left out.
    /// </summary>
    public void BuildDrawList(Canvas canvas, List<UIDrawItem> into)
    {
        into.Clear();
        if (!canvas.IsAlive()) return;
        Walk(canvas.transform, 1f, null, false, true, into);
    }

    public List<UIDrawItem> BuildDrawList(Canvas canvas)
    {
        var l = new List<UIDrawItem>();
        BuildDrawList(canvas, l);
        return l;
    }

    static void Walk(Transform t, float alpha, Rect? clip, bool passes, bool interactable, List<UIDrawItem> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        rt?.Sync();
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c.destroyed) continue;
            if (c is ContentSizeFitter fitter) fitter.Fit();
            else if (c is CanvasGroup g && g.enabled)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; passes = !g.blocksRaycasts; interactable = g.interactable; }
                else { alpha *= g.alpha; passes |= !g.blocksRaycasts; interactable &= g.interactable; }
            }
            else if (c is RectMask2D m && m.enabled && rt is not null)
            {
                var r = rt.GetWorldRect();
                clip = clip is { } prev ? Intersect(prev, r) : r;
            }
        }
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Graphic gr && !gr.destroyed && gr.enabled) into.Add(new UIDrawItem(gr, alpha, clip, passes, interactable));
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), alpha, clip, passes, interactable, into);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- raycasts ----

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        var list = GetCanvases();
        int baseDepth = 0;
        var perCanvas = new List<(Canvas c, List<UIDrawItem> items, int baseDepth)>();
        foreach (var c in list)
        {
            var items = new List<UIDrawItem>();
            BuildDrawList(c, items);
            perCanvas.Add((c, items, baseDepth));
            baseDepth += items.Count;
        }
        for (int k = perCanvas.Count - 1; k >= 0; k--)
        {
            var (c, items, b) = perCanvas[k];
            if (!c.receivesPointer) continue;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.raycastPassesThrough || !it.graphic.raycastTarget) continue;
                if (it.clip is { } clip && !(screenPoint.X >= clip.xMin && screenPoint.X <= clip.xMax && screenPoint.Y >= clip.yMin && screenPoint.Y <= clip.yMax)) continue;
                bool hit;
                try { hit = it.graphic.Raycast(screenPoint); }
                catch (Exception e) { Log.Exception(e, $"Raycast of \"{it.graphic.name}\""); hit = false; }
                if (hit) hits.Add(new RaycastResult(it.graphic, c, screenPoint, b + i));
            }
        }
        return hits;
    }

    /// <summary>The topmost raycast target under a screen point, if any.</summary>
    public RaycastResult? Raycast(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Whether a pressed pointer (any, for -1) lies over a raycast target.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        foreach (var (id, pos) in lastPositions)
            if ((pointerId < 0 || id == pointerId) && Raycast(pos) is not null) return true;
        return false;
    }

    // ---- the pointer feed ----

    const int Down = 0, Move = 1, Up = 2, Cancel = 3;

    public void PointerDown(int pointerId, Vector2 screenPosition) => Enqueue(Down, pointerId, screenPosition);
    public void PointerMove(int pointerId, Vector2 screenPosition) => Enqueue(Move, pointerId, screenPosition);
    public void PointerUp(int pointerId, Vector2 screenPosition) => Enqueue(Up, pointerId, screenPosition);
    /// <summary>Ends a press without a click (the finger left the screen's control, the window lost focus).</summary>
    public void PointerCancel(int pointerId) => Enqueue(Cancel, pointerId, default);

    void Enqueue(int kind, int id, Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { Log.Warning($"Ignored a pointer event at a non-finite position ({id})"); return; }
        feed.Enqueue((kind, id, p));
    }

    /// <summary>The state of a pressed pointer, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>Whether pointer events reach the canvases now (the current event system is on, or there is none).</summary>
    public bool routingEnabled
    {
        get
        {
            var es = eventSystem;
            return es is null || es.isActiveAndEnabled;
        }
    }

    void IEngineSystem.OnInputPoll()
    {
        LayoutAll();
        if (followInput) FeedFromInput();
        ProcessFeed();
    }

    readonly Dictionary<int, Vector2> inputTouches = new();
    readonly HashSet<int> seen = new();

    /// <summary>Turns this frame's touches of <see cref="Input"/> into pointer events (finger id = pointer id).</summary>
    void FeedFromInput()
    {
        seen.Clear();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            seen.Add(t.fingerId);
            bool known = inputTouches.TryGetValue(t.fingerId, out var last);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    PointerDown(t.fingerId, t.position);
                    inputTouches[t.fingerId] = t.position;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!known) break;   // pressed while the UI was not listening
                    if (t.position != last) { PointerMove(t.fingerId, t.position); inputTouches[t.fingerId] = t.position; }
                    break;
                case TouchPhase.Ended:
                    if (known) PointerUp(t.fingerId, t.position);
                    inputTouches.Remove(t.fingerId);
                    break;
                case TouchPhase.Canceled:
                    if (known) PointerCancel(t.fingerId);
                    inputTouches.Remove(t.fingerId);
                    break;
            }
        }
        foreach (var id in inputTouches.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            PointerCancel(id);   // a touch that vanished without ending
            inputTouches.Remove(id);
        }
    }

    /// <summary>Delivers the queued pointer events now (the input poll does it every frame).</summary>
    public void ProcessFeed()
    {
        bool on = routingEnabled;
        if (!on && routingWasOn) CancelAll();
        routingWasOn = on;
        while (feed.Count > 0)
        {
            var (kind, id, pos) = feed.Dequeue();
            if (kind == Cancel) { lastPositions.Remove(id); if (pointers.Remove(id, out var d)) Release(d, cancelled: true); continue; }
            if (kind == Up) lastPositions.Remove(id); else lastPositions[id] = pos;
            if (!routingEnabled) { if (routingWasOn) CancelAll(); routingWasOn = false; continue; }
            routingWasOn = true;
            switch (kind)
            {
                case Down: Press(id, pos); break;
                case Move: if (pointers.TryGetValue(id, out var m)) Moved(m, pos); break;
                case Up:
                    if (pointers.Remove(id, out var u))
                    {
                        if (u.position != pos) Moved(u, pos);
                        Release(u, cancelled: false);
                    }
                    break;
            }
        }
    }

    void CancelAll()
    {
        foreach (var d in pointers.Values.ToArray()) Release(d, cancelled: true);
        pointers.Clear();
    }

    void Press(int id, Vector2 pos)
    {
        if (pointers.Remove(id, out var stale)) Release(stale, cancelled: true);
        var hit = Raycast(pos) ?? default;
        var data = new PointerEventData
        {
            pointerId = id, position = pos, pressPosition = pos, delta = Vector2.Zero,
            eligibleForClick = true, pointerCurrentRaycast = hit, pointerPressRaycast = hit,
            pressTime = Time.unscaledTime,
        };
        pointers[id] = data;
        var go = hit.gameObject;
        if (go is null) return;
        var pressed = ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        data.pointerPress = pressed;
        data.rawPointerPress = go;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    void Moved(PointerEventData data, Vector2 pos)
    {
        data.delta = pos - data.position;
        data.position = pos;
        data.pointerCurrentRaycast = Raycast(pos) ?? default;
        if (data.pointerDrag is null) return;
        if (!data.dragging)
        {
            float threshold = eventSystem?.pixelDragThreshold ?? 10;
            if (data.useDragThreshold && (pos - data.pressPosition).Length() < threshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData data, bool cancelled)
    {
        if (data.pointerPress is not null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            if (!cancelled && data.eligibleForClick)
            {
                var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.pointerCurrentRaycast.gameObject);
                if (clickTarget is not null && clickTarget == data.pointerPress)
                    ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            }
        }
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.eligibleForClick = false;
    }

    void IEngineSystem.OnSceneUnloaded(Scene s)
    {
        canvases.RemoveAll(c => !c.IsAlive());
        foreach (var (id, d) in pointers.ToArray())
            if (d.pointerPress is { } p && !p.IsAlive() || d.pointerDrag is { } g && !g.IsAlive()) pointers.Remove(id);
    }
}
