using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

// Touch readers of the helper library: the first touch's phase and position, or the mouse where there is none.
public static partial class Utils
{
    public enum TouchState { unknown = -1, touchNone = 0, touchBegin = 1, touchMove = 2, touchEnd = 3 }

    /// <summary>The screen density against 130 dpi; 160 / 130 when the density is unknown (outside 100..1500).</summary>
    public static float GetDPIratio()
    {
        float dpi = Screen.dpi;
        return dpi >= 100f && dpi <= 1500f ? dpi / 130f : 1.2307693f;
    }

    /// <summary>The first touch's phase, else the mouse button's: pressed this frame, released this frame, held.</summary>
    public static TouchState getTouchState(int mouseButton)
    {
        if (Input.touchCount > 0)
        {
            return Input.GetTouch(0).phase switch
            {
                TouchPhase.Began => TouchState.touchBegin,
                TouchPhase.Ended or TouchPhase.Canceled => TouchState.touchEnd,
                _ => TouchState.touchMove,
            };
        }
        if (Input.GetMouseButtonDown(mouseButton)) return TouchState.touchBegin;
        if (Input.GetMouseButtonUp(mouseButton)) return TouchState.touchEnd;
        if (Input.GetMouseButton(mouseButton)) return TouchState.touchMove;
        return TouchState.touchNone;
    }

    /// <summary>The first touch's position, else the mouse position while the button is held, pressed or
    /// released this frame, else (0, 0).</summary>
    public static Vector2 getTouchPositionVector2(int mouseButton)
    {
        if (Input.touchCount > 0) return Input.GetTouch(0).position;
        if (Input.GetMouseButton(mouseButton) || Input.GetMouseButtonUp(mouseButton) || Input.GetMouseButtonDown(mouseButton))
        {
            var m = Input.mousePosition;
            return new Vector2(m.X, m.Y);
        }
        return Vector2.Zero;
    }
}

/// <summary>One sample of the primary touch.</summary>
public sealed class TouchDetails
{
    public Vector2 point;
    /// <summary>Game time of the sample (stands still while the time scale is 0).</summary>
    public float time;
    public Vector2 startPoint;
    public float startTime;
    public Utils.TouchState phase;

    public TouchDetails(Vector2 point, float time, Vector2 startPoint, float startTime, Utils.TouchState phase)
    {
        this.point = point; this.time = time; this.startPoint = startPoint; this.startTime = startTime; this.phase = phase;
    }
}

/// <summary>
/// The per-frame touch poller on the object "MainManager": reads the first touches (or the mouse where there
/// are none), keeps a short history of the primary touch and raises the one- and two-touch events of
/// <see cref="EventManager"/>. While it is disabled no touch event is raised.
/// </summary>
public class TouchHandler : Component
{
    const int HistoryLimit = 21;

    static TouchHandler? instance;
    static GameObject? parentObject;
    /// <summary>Real time of the last input.</summary>
    public static float idleSince;

    public float tapTimeLimit = 0.4f;
    public float tapMagnitudeLimit = 10f;
    [NonSerialized] public bool isScreenTouched;
    [NonSerialized] public Vector2 lastTouchStartPoint;
    [NonSerialized] public float lastTouchStartTime;
    [NonSerialized] public TouchDetails? lastTouch;
    [NonSerialized] public List<TouchDetails> lastTouches = new();
    [NonSerialized] public bool shortTapPossible;
    [NonSerialized] public float idleTime;
    [NonSerialized] public int previousNumberOfTouches;
    /// <summary>The gesture open in the event stream: 0 none, 1 one finger, 2 two fingers.</summary>
    [NonSerialized] public int handeledTouches;
    [NonSerialized] public Vector3 previousTouchPosition;
    [NonSerialized] public float previousTouchDistance;

    /// <summary>The poller of the object "MainManager"; none (with a log line) when that object does not exist.</summary>
    public static TouchHandler? GetInstance()
    {
        if (instance is not null && instance.IsAlive()) return instance;
        parentObject = GameObject.Find("MainManager");
        instance = parentObject?.GetComponent<TouchHandler>();
        if (parentObject is null) Log.Info("WTF : no instance found for TouchHandler");
        return instance;
    }

    /// <summary>Seconds of real time since the last input.</summary>
    public static float GetIdleTime() => Time.realtimeSinceStartup - idleSince;

    protected override void Start()
    {
        idleSince = Time.realtimeSinceStartup;
        Input.multiTouchEnabled = false;
        tapMagnitudeLimit *= Utils.GetDPIratio();
    }

    protected override void Update()
    {
        RecordHistory();
        RaiseEvents();
        UpdateShortTap();
        idleTime = Time.realtimeSinceStartup - idleSince;
    }

    void RecordHistory()
    {
        var s = Utils.getTouchState(0);
        if (s == Utils.TouchState.touchNone) return;
        var p = Utils.getTouchPositionVector2(0);
        float now = Time.time;
        var sample = new TouchDetails(p, now, lastTouchStartPoint, lastTouchStartTime, s);
        switch (s)
        {
            case Utils.TouchState.touchEnd:
                isScreenTouched = false;
                // the end repeats the last known position
                if (lastTouch is not null) sample.point = lastTouch.point;
                break;
            case Utils.TouchState.touchBegin:
                isScreenTouched = true;
                lastTouchStartPoint = p;
                lastTouchStartTime = now;
                sample.startPoint = p;
                sample.startTime = now;
                shortTapPossible = Input.touchCount == 1 || Input.GetMouseButton(0);
                break;
            case Utils.TouchState.touchMove:
                isScreenTouched = true;
                break;
        }
        if (lastTouches.Count > HistoryLimit - 1) lastTouches.RemoveAt(0);
        lastTouches.Add(sample);
        lastTouch = sample;
    }

    void RaiseEvents()
    {
        int n = Input.touchCount;
        if (n == 0) RaiseMouseEvents();
        else
        {
            idleSince = Time.realtimeSinceStartup;
            if (n == 1)
            {
                if (handeledTouches == 2) EventManager.FireTwoTouchEnd(previousTouchPosition, previousTouchDistance);
                var t = Input.GetTouch(0);
                var pos = new Vector3(t.position, 0f);
                switch (t.phase)
                {
                    case TouchPhase.Began: EventManager.FireOneTouchBegin(pos); break;
                    case TouchPhase.Moved: EventManager.FireOneTouchMove(pos); break;
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled: EventManager.FireOneTouchEnd(pos); break;
                }
                handeledTouches = 1;
                previousTouchPosition = pos;
                previousTouchDistance = 0f;
            }
            else if (n == 2)
            {
                if (handeledTouches == 1) EventManager.FireOneTouchEnd(previousTouchPosition);
                var a = Input.GetTouch(0).position;
                var b = Input.GetTouch(1).position;
                var m = new Vector3((a + b) * 0.5f, 0f);
                float d = Vector2.Distance(a, b);
                if (previousNumberOfTouches == 2) EventManager.FireTwoTouchMove(m, d);
                else EventManager.FireTwoTouchBegin(m, d);
                handeledTouches = 2;
                previousTouchPosition = m;
                previousTouchDistance = d;
            }
            else
            {
                if (handeledTouches == 2) EventManager.FireTwoTouchEnd(previousTouchPosition, previousTouchDistance);
                else if (handeledTouches == 1) EventManager.FireOneTouchEnd(previousTouchPosition);
                handeledTouches = 0;
                previousTouchPosition = Vector3.Zero;
                previousTouchDistance = 0f;
            }
        }
        previousNumberOfTouches = n;
    }

    void RaiseMouseEvents()
    {
        if (handeledTouches == 2)
        {
            EventManager.FireTwoTouchEnd(previousTouchPosition, previousTouchDistance);
            handeledTouches = 0;
        }
        var mouse = Input.mousePosition;
        var pos = new Vector3(mouse.X, mouse.Y, 0f);
        // a press and release within one frame is a whole gesture: its end is raised too, so nothing stays open
        if (Input.GetMouseButtonDown(0))
        {
            Touched(); EventManager.FireOneTouchBegin(pos);
            if (Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0)) { Touched(); EventManager.FireOneTouchEnd(pos); }
        }
        else if (Input.GetMouseButton(0)) { Touched(); EventManager.FireOneTouchMove(pos); }
        else if (Input.GetMouseButtonUp(0)) { Touched(); EventManager.FireOneTouchEnd(pos); }

        if (Input.GetMouseButtonDown(1))
        {
            Touched(); EventManager.FireTwoTouchBegin(pos, 0f);
            if (Input.GetMouseButtonUp(1) && !Input.GetMouseButton(1)) { Touched(); EventManager.FireTwoTouchEnd(pos, 0f); }
        }
        else if (Input.GetMouseButton(1)) { Touched(); EventManager.FireTwoTouchMove(pos, 0f); }
        else if (Input.GetMouseButtonUp(1)) { Touched(); EventManager.FireTwoTouchEnd(pos, 0f); }
    }

    static void Touched() => idleSince = Time.realtimeSinceStartup;

    void UpdateShortTap()
    {
        if (!shortTapPossible) return;
        if (!(Input.touchCount == 1 || Input.GetMouseButton(0))) shortTapPossible = false;
        else if (lastTouch is null) return;
        else if (lastTouch.time - lastTouch.startTime >= tapTimeLimit) shortTapPossible = false;
        else if (Vector2.Distance(lastTouch.startPoint, lastTouch.point) > tapMagnitudeLimit) shortTapPossible = false;
    }

    internal static void ResetStatics() { instance = null; parentObject = null; idleSince = 0f; }
}

/// <summary>
/// Inside the authoring editor only: a right-click release plays a scripted upward swipe from the bottom edge
/// through the one-touch events (begin, ten moves one per frame, end), with a marker showing the finger.
/// </summary>
[Rollpath.Engine.Editor.RunInEditMode]
public class GestureSimulator : Component
{
    public float markerWidth = 80f;
    /// <summary>The marker shown at the simulated finger (its look is the scene's business).</summary>
    public GameObject? marker;
    [NonSerialized] public List<Vector3> touches = new();
    [NonSerialized] public int currentTouchIdx;
    [NonSerialized] public bool simulate;

    /// <summary>Side of the marker in pixels, and where it is, as a fraction of the screen.</summary>
    [NonSerialized] public float markerSize;
    [NonSerialized] public Vector2 markerViewportPosition;

    protected override void Start()
    {
        markerSize = markerWidth / Utils.GetScreenTouchMultiplier();
        if (MarkerRect() is { } rt)
        {
            rt.sizeDelta = new Vector2(markerSize, markerSize);
            rt.anchoredPosition = Vector2.Zero;   // centred on its anchor
        }
        touches.Clear();
        float step = 100f / Utils.GetScreenTouchMultiplier();
        for (int i = 0; i < 10; i++) touches.Add(new Vector3(0.7f * Screen.width, i * step, 0f));
    }

    protected override void Update()
    {
        if (!SessionSeams.runsInEditor()) return;
        if (simulate && currentTouchIdx < touches.Count)
        {
            var p = touches[currentTouchIdx];
            EventManager.FireOneTouchMove(p);
            markerViewportPosition = new Vector2(p.X / Screen.width, p.Y / Screen.height);
            if (MarkerRect() is { } rt) rt.anchorMin = rt.anchorMax = markerViewportPosition;
            ShowMarker(true);
            currentTouchIdx++;
        }
        if (simulate && currentTouchIdx >= touches.Count)
        {
            simulate = false;
            if (touches.Count > 0) EventManager.FireOneTouchEnd(touches[^1]);
        }
        if (!simulate) ShowMarker(false);
        if (Input.GetMouseButtonUp(1) && !simulate && touches.Count > 0)
        {
            simulate = true;
            currentTouchIdx = 0;
            EventManager.FireOneTouchBegin(touches[0]);
        }
    }

    Rollpath.Engine.UI.RectTransform? MarkerRect() =>
        marker is not null && marker.IsAlive() ? marker.GetComponent<Rollpath.Engine.UI.RectTransform>() : null;

    void ShowMarker(bool show)
    {
        if (marker is not null && marker.IsAlive() && marker.activeSelf != show) marker.SetActive(show);
    }
}
