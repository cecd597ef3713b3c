using System.Numerics;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tweens;

/// <summary>
/// The tween facility. Tweens run in the after-frame phase: at the start of each frame's LateUpdate calls, after
/// every Update, delayed call and routine resumption, and before any other LateUpdate (a hidden driver object,
/// outside the loaded scenes and made when the engine starts, is the first to get LateUpdate). Each tween advances by the frame's real time
/// (<see cref="TimeBasis.Real"/>, the default, unaffected by the time scale) or game time. Tweens update in the
/// order they were made; one made during an update starts in the next. A tween made during a frame first updates
/// in that frame's after-frame phase without moving: its clock starts there. Several tweens may write the same
/// value: each writes in turn.
///
/// Safe mode (on by default): a tween whose target is a destroyed engine object, or whose setter throws, ends
/// silently (no complete callback). Tweens are never recycled; capacity grows as needed.
/// </summary>
public static class Tweening
{
    /// <summary>The ease of tweens that set none: out-quad.</summary>
    public static Ease defaultEase = Ease.OutQuad;
    /// <summary>The time basis of new tweens: real time.</summary>
    public static TimeBasis defaultTimeBasis = TimeBasis.Real;
    public static bool safeMode = true;

    /// <summary>Settings the loader applies at start-up; the capacities only reserve room.</summary>
    public static void Init(bool useSafeMode = true, int tweensCapacity = 200, int sequencesCapacity = 50)
    {
        safeMode = useSafeMode;
        var r = Runner(quiet: true);
        r?.Reserve(Math.Max(0, tweensCapacity) + Math.Max(0, sequencesCapacity));
    }

    // ---- making tweens ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(getter, setter, endValue, duration, LerpColor));

    /// <summary>A float tween from an explicit start value (written at each step, starting with the first).</summary>
    public static Tweener<float> FromTo(float from, float to, Action<float> setter, float duration) =>
        Add(new Tweener<float>(() => from, setter, to, duration, (a, b, t) => a + (b - a) * t));

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>A tween that only waits, then completes (a timer with callbacks).</summary>
    public static Tweener<float> Delay(float seconds, Action? onComplete = null)
    {
        var t = Add(new Tweener<float>(null, _ => { }, 0f, seconds, (a, b, f) => b));
        if (onComplete is not null) t.OnComplete(onComplete);
        return t;
    }

    internal static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    static T Add<T>(T tween) where T : Tween
    {
        var r = Runner(quiet: false);
        r?.Add(tween);
        return tween;
    }

    internal static void Detach(Tween t) => Runner(quiet: true)?.Remove(t);

    // ---- control ----

    /// <summary>
    /// Kills every tween of <paramref name="target"/>, inside sequences too; answers how many. A transform, a
    /// rectangle or a game object matches the tweens of the transform and the rectangle of the same object.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        var r = Runner(quiet: true);
        if (r is null || target is null) return 0;
        int n = 0;
        foreach (var t in r.AllLive().ToList())
            if (Matches(t.target, target) && t.IsActive()) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Whether a live tween of <paramref name="target"/> exists (running, delayed or paused).</summary>
    public static bool IsTweening(object target)
    {
        var r = Runner(quiet: true);
        return r is not null && target is not null && r.AllLive().Any(t => t.IsActive() && Matches(t.target, target));
    }

    public static int KillAll(bool complete = false)
    {
        var r = Runner(quiet: true);
        if (r is null) return 0;
        var all = r.TopLevel().Where(t => t.IsActive()).ToList();
        foreach (var t in all) t.Kill(complete);
        return all.Count;
    }

    /// <summary>Live top-level tweens and sequences.</summary>
    public static int activeCount => Runner(quiet: true)?.TopLevel().Count(t => t.IsActive()) ?? 0;

    static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        GameObject? a = tweenTarget switch { Transform tr => tr.gameObject, RectTransform rt => rt.gameObject, _ => null };
        GameObject? b = target switch { Transform tr => tr.gameObject, RectTransform rt => rt.gameObject, GameObject g => g, _ => null };
        if (a is not null && b is not null) return a == b;
        if (target is GameObject go && tweenTarget is Component c) return c.gameObject == go;
        return false;
    }

    static TweenRunner? Runner(bool quiet)
    {
        var e = Engine.current;
        if (e is null)
        {
            if (!quiet) Log.Error("A tween was made with no engine running: it will not play");
            return null;
        }
        return TweenRunner.For(e);
    }

    internal static void Install(Engine e) => TweenRunner.For(e);
}

/// <summary>The tweens of one engine and the hidden object that drives them.</summary>
internal sealed class TweenRunner
{
    readonly Engine engine;
    readonly List<Tween> active = new();
    readonly List<Tween> pending = new();
    TweenDriver? driver;
    Scene? hiddenScene;
    bool updating;

    TweenRunner(Engine engine) { this.engine = engine; }

    public static TweenRunner For(Engine e)
    {
        var r = e.GetOrAddFeature(x => new TweenRunner(x));
        r.EnsureDriver();
        return r;
    }

    void EnsureDriver()
    {
        if (driver is not null && driver.IsAlive() || engine.isShutDown) return;
        // a scene of its own that runs callbacks but is not among the loaded scenes: finds and scene loads never see it
        hiddenScene ??= new Scene(engine, "(engine)", true);
        var go = new GameObject("(tweens)", hiddenScene);
        driver = go.AddComponent<TweenDriver>();
        driver.runner = this;
    }

    public void Reserve(int n) { if (active.Capacity < n) active.Capacity = n; }

    public void Add(Tween t)
    {
        t.inRunner = true;
        if (updating) pending.Add(t); else active.Add(t);
    }

    public void Remove(Tween t)
    {
        if (!t.inRunner) return;
        t.inRunner = false;
        active.Remove(t);
        pending.Remove(t);
    }

    public IEnumerable<Tween> TopLevel() => active.Concat(pending);

    public IEnumerable<Tween> AllLive()
    {
        foreach (var t in TopLevel())
        {
            yield return t;
            if (t is Sequence s) foreach (var n in s.NestedTweens()) yield return n;
        }
    }

    public void Update()
    {
        float real = Time.unscaledDeltaTime, game = Time.deltaTime;
        updating = true;
        try
        {
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (t.killed || t.completed || t.paused) continue;
                // time that passed before the tween was made this frame does not count
                double dt = t.createdFrame == Time.frameCount ? 0 : t.timeBasis == TimeBasis.Real ? real : game;
                t.Advance(dt);
            }
        }
        finally
        {
            updating = false;
            active.RemoveAll(t =>
            {
                bool done = t.killed || t.completed;
                if (done) t.inRunner = false;
                return done;
            });
            active.AddRange(pending);
            pending.Clear();
        }
    }
}

/// <summary>Drives the tweens of its engine; the first component to get LateUpdate.</summary>
internal sealed class TweenDriver : Component
{
    [NonSerialized] internal TweenRunner? runner;

    protected override void LateUpdate() => runner?.Update();
}
