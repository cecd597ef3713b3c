/*
 * Pins down the order and timing of the frame loop: component callbacks, deferred destruction,
 * physics steps, clocks, coroutines and delayed calls. Probe writes its callbacks to a static
 * journal and can run a hook inside them, which lets FrameLoopTests create, destroy or throw in
 * the middle of a frame. Runner offers small coroutines that log their progress, and RoutineTests
 * starts them and reads that log. In both test classes a headless host advances time only when
 * Step or StepSeconds is called, so the expected order and counts follow from the given frame
 * lengths.
 */
using System.Collections;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Core;

/// <summary>Records every callback into a shared journal.</summary>
class Probe : Component
{
    /// <summary>
    /// Static, so entries of different probes keep their relative order. FrameLoopTests clears it
    /// before a test; xUnit runs the tests of one class in sequence, but a second test class using
    /// Probe could run in parallel and mix in its entries.
    /// </summary>
    public static List<string> journal = new();
    public Action<Probe, string>? hook;

    /// <summary>
    /// The entry is added before the hook runs, so a hook that throws still leaves its callback in
    /// the journal.
    /// </summary>
    void Note(string what) { journal.Add($"{gameObject.name}.{what}"); hook?.Invoke(this, what); }
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool p) => Note(p ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}

public class FrameLoopTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public FrameLoopTests() { Probe.journal.Clear(); }
    public void Dispose() => host.Dispose();

    static Probe Make(string id, Action<Probe, string>? hook = null)
    {
        var go = new GameObject(id);
        var p = go.AddComponent<Probe>();
        // AddComponent has already run Awake and OnEnable on the active object, so the hook sees
        // only later callbacks.
        p.hook = hook;
        return p;
    }

    [Fact]
    public void OneFrameRunsCallbacksInFixedOrder()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.journal);
        Probe.journal.Clear();
        // 0.05 s of game time: two physics steps of 0.02 and 0.01 left in the accumulator
        host.Step(1, 0.05f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.journal);
        Probe.journal.Clear();
        // The 0.01 s left over plus this 0.01 s fill one physics step. Start does not run again.
        host.Step(1, 0.01f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.journal);
    }

    [Fact]
    public void ObjectsCreatedAndDestroyedInsideCallbacks()
    {
        Probe? child = null;
        var a = Make("a", (p, what) =>
        {
            // The null check limits this to the first Update; the hook is called for later
            // callbacks too.
            if (what == "Update" && child is null)
            {
                child = Make("b");
                EngineObject.Destroy(p.gameObject);
            }
        });
        Probe.journal.Clear();
        host.Step(1, 0.02f);
        // b was created inside a's Update: awakes at once, starts next frame; a dies at the end of the frame
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" },
            Probe.journal);
        Assert.False(a.IsAlive());
        Assert.False(a.gameObject.IsAlive());
        Probe.journal.Clear();
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "b.Start", "b.FixedUpdate", "b.Update", "b.LateUpdate" }, Probe.journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var a = Make("a");
        // The hook destroys another object, not its own, while the frame is still running.
        var b = Make("b", (p, what) => { if (what == "Update") EngineObject.Destroy(GameObject.Find("a")); });
        host.Step();
        Assert.False(a.IsAlive());
        Assert.Null(GameObject.Find("a"));
        // a's Update ran in the frame in which it was destroyed, since destroy waits for the frame's end
        Assert.Contains("a.Update", Probe.journal);
        Assert.True(b.IsAlive());
        // The liveness check accepts null and answers false instead of throwing.
        Assert.False(EngineObject.Alive(null));
    }

    [Fact]
    public void DestroyInsideDestroyCallbackAndDelayedDestroy()
    {
        var b = Make("b");
        // This hook runs while the end-of-frame destruction is under way. The single Step below
        // must also remove b, so objects queued during that pass are handled in the same frame.
        Make("a", (p, what) => { if (what == "OnDestroy") EngineObject.Destroy(b.gameObject); });
        EngineObject.Destroy(GameObject.Find("a"));
        host.Step();
        Assert.False(b.IsAlive());

        var c = Make("c");
        EngineObject.Destroy(c.gameObject, 0.5f);
        // 20 frames of 0.02 s make 0.4 s, short of the 0.5 s delay; the ten after them bring it to
        // 0.6 s.
        host.Step(20, 0.02f);
        Assert.True(c.IsAlive());
        host.Step(10, 0.02f);
        Assert.False(c.IsAlive());
    }

    [Fact]
    public void ActivationRunsEnableAndDisableSynchronously()
    {
        var parent = new GameObject("parent");
        var childGo = new GameObject("child");
        childGo.transform.SetParent(parent.transform);
        parent.SetActive(false);
        var p = childGo.AddComponent<Probe>();
        Assert.Empty(Probe.journal);                     // inactive: Awake waits
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Probe.journal);
        // Disabling the component logs OnDisable once. Toggling the parent afterwards must add
        // nothing, because a disabled component gets no enable or disable calls, and Awake is not
        // repeated.
        p.enabled = false;
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.OnDisable" }, Probe.journal);
        Assert.Null(GameObject.Find("nothing"));
        Assert.Same(childGo, GameObject.Find("parent/child"));
    }

    /// <summary>
    /// The exception must be caught inside the loop: Step returns normally, b still gets its
    /// Update, and the message reaches the log.
    /// </summary>
    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersRun()
    {
        using var cap = Log.Capture();
        Make("a", (p, what) => { if (what == "Update") throw new InvalidOperationException("boom"); });
        Make("b");
        host.Step();
        Assert.Contains("b.Update", Probe.journal);
        Assert.Contains(cap.Texts, t => t.Contains("boom"));
    }

    [Fact]
    public void ApplicationEventsAndQuit()
    {
        Make("a");
        host.engine.RaiseApplicationPause(true);
        host.engine.RaiseApplicationPause(false);
        // Disposing the host raises Quit. No frame was stepped, so Start is absent from the
        // journal. xUnit calls Dispose again after the test, so a second call must do no harm.
        host.Dispose();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Pause", "a.Resume", "a.Quit" }, Probe.journal);
    }

    [Theory]
    [InlineData(1f, 0.02f, 5)]      // 0.1 s of game time
    [InlineData(0f, 0.02f, 0)]      // paused: no steps
    [InlineData(1f, 0f, 0)]         // fixed step 0: no steps
    [InlineData(0.5f, 0.02f, 2)]    // half speed (the remainder waits in the accumulator)
    public void PhysicsStepsFollowScaleAndStep(float scale, float step, int expected)
    {
        var p = Make("a");
        // Gets Start out of the way and leaves 0.001 s in the accumulator. That margin keeps
        // rounding in six frames of 1/60 s from losing the fifth step: 0.101 / 0.02 gives 5. At
        // half speed 0.051 / 0.02 gives 2.
        host.Step(1, 0.001f);
        Probe.journal.Clear();
        Time.timeScale = scale;
        Time.fixedDeltaTime = step;
        host.Step(6, 1f / 60f);
        Assert.Equal(expected, Probe.journal.Count(s => s == "a.FixedUpdate"));
    }

    [Fact]
    public void FrameTimeIsClampedAndScaled()
    {
        // A long frame of 0.5 s is cut to 0.1 s for game time, while the unscaled delta keeps its
        // full length.
        host.Step(1, 0.5f);
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(0.5f, Time.unscaledDeltaTime, 5);
        Time.timeScale = 0;
        host.Step(1, 0.05f);
        Assert.Equal(0f, Time.deltaTime);
        // Game time stays at the 0.1 s of the first frame because the scale is 0; real time adds
        // both frames, 0.5 + 0.05.
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.55f, Time.realtimeSinceStartup, 5);
    }
}

class Runner : Component
{
    public List<string> log = new();
    public IEnumerator GameWait() { log.Add("g0"); yield return new WaitForSeconds(0.1f); log.Add("g1"); }
    public IEnumerator RealWait() { log.Add("r0"); yield return new WaitForSecondsRealtime(0.1f); log.Add("r1"); }
    /// <summary>
    /// Waits once for the next frame and once for the end of a frame, so the log shows where in the
    /// frame each resume falls.
    /// </summary>
    public IEnumerator Frames() { log.Add("f0"); yield return null; log.Add("f1"); yield return new WaitForEndOfFrame(); log.Add("f2"); }
    public IEnumerator Fixed() { yield return new WaitForFixedUpdate(); log.Add("x1"); }
    public IEnumerator Until(Func<bool> c) { yield return new WaitUntil(c); log.Add("u1"); }
    /// <summary>
    /// Yielding another enumerator runs it as a nested routine; o1 must wait until Frames has
    /// finished.
    /// </summary>
    public IEnumerator Outer() { log.Add("o0"); yield return Frames(); log.Add("o1"); }
    /// <summary>
    /// Fails only after a yield, so the exception arises inside the frame loop and not in the
    /// StartCoroutine call.
    /// </summary>
    public IEnumerator Throws() { log.Add("t0"); yield return null; throw new InvalidOperationException("routine failed"); }
    /// <summary>
    /// Called by name through Invoke and InvokeRepeating, so renaming it means changing the strings
    /// in the tests too.
    /// </summary>
    void Ping() => log.Add($"ping@{Time.time:F2}");
    protected override void Update() => log.Add("U");
}

public class RoutineTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    readonly Runner r;
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when this object is
    /// made.
    /// </summary>
    public RoutineTests() { r = new GameObject("r").AddComponent<Runner>(); }
    public void Dispose() => host.Dispose();

    [Fact]
    public void NextFrameAndEndOfFrameAndNested()
    {
        r.StartCoroutine(r.Outer());
        // StartCoroutine runs up to the first yield at once, through the nested routine as well,
        // before any frame.
        Assert.Equal(new[] { "o0", "f0" }, r.log);
        host.Step();
        // frame 1: Update, then the routine resumes (f1), waits for the end of the frame (f2), then the outer one ends
        Assert.Equal(new[] { "o0", "f0", "U", "f1", "f2", "o1" }, r.log);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameWaitsButNotRealWaits()
    {
        Time.timeScale = 0;
        r.StartCoroutine(r.GameWait());
        r.StartCoroutine(r.RealWait());
        r.Invoke("Ping", 0.05f);
        // Twelve frames of 1/60 s are 0.2 s of real time, enough for the 0.1 s real wait, but no
        // game time passes at scale 0.
        host.Step(12, 1f / 60f);
        Assert.Contains("r1", r.log);
        Assert.DoesNotContain("g1", r.log);
        Assert.DoesNotContain(r.log, s => s.StartsWith("ping"));
        Time.timeScale = 1;
        host.Step(12, 1f / 60f);
        Assert.Contains("g1", r.log);
        Assert.Contains(r.log, s => s.StartsWith("ping"));
    }

    [Fact]
    public void FixedWaitResumesOnlyAfterAPhysicsStep()
    {
        // With a fixed step of 0 no physics step runs, so the routine must stay suspended however
        // many frames pass.
        Time.fixedDeltaTime = 0;
        r.StartCoroutine(r.Fixed());
        host.Step(3);
        Assert.DoesNotContain("x1", r.log);
        Time.fixedDeltaTime = 0.02f;
        host.Step(2);
        Assert.Contains("x1", r.log);
    }

    [Fact]
    public void WaitUntilAndStopAndFailure()
    {
        bool go = false;
        var until = r.StartCoroutine(r.Until(() => go));
        host.Step(3);
        Assert.False(until.isDone);
        go = true;
        host.Step();
        Assert.True(until.isDone);
        Assert.Contains("u1", r.log);

        var game = r.StartCoroutine(r.GameWait());
        r.StopCoroutine(game);
        // Well past the 0.1 s wait, so g1 would have been logged had the routine not been stopped.
        host.Step(20);
        Assert.DoesNotContain("g1", r.log);

        using var cap = Log.Capture();
        var t = r.StartCoroutine(r.Throws());
        host.Step(2);
        // A routine that throws counts as done, and its exception goes to the log rather than out
        // of Step.
        Assert.True(t.isDone);
        Assert.True(cap.Contains("routine failed"));
    }

    [Fact]
    public void DeactivationStopsRoutinesDestroyStopsDelayedCalls()
    {
        r.StartCoroutine(r.GameWait());
        r.InvokeRepeating("Ping", 0.1f, 0.1f);
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        // Repeats fall due at 0.1, 0.2 and 0.3 s, which makes three within 0.35 s.
        host.StepSeconds(0.35f);
        Assert.DoesNotContain("g1", r.log);                          // routine stopped for good
        Assert.Equal(3, r.log.Count(s => s.StartsWith("ping")));    // delayed calls go on
        Assert.True(r.IsInvoking("Ping"));
        // The fourth call would be due at 0.4 s, but the destroy takes effect at the end of the
        // next frame and removes it.
        EngineObject.Destroy(r.gameObject);
        host.StepSeconds(0.3f);
        Assert.Equal(3, r.log.Count(s => s.StartsWith("ping")));
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void InvokeCancelAndUnknownMethod()
    {
        using var cap = Log.Capture();
        r.Invoke("Ping", 0.1f);
        r.Invoke("NoSuchMethod", 0.1f);
        // The unknown name is reported by Invoke itself, before any frame has run.
        Assert.True(cap.Contains("NoSuchMethod"));
        r.CancelInvoke("Ping");
        host.StepSeconds(0.3f);
        Assert.DoesNotContain(r.log, s => s.StartsWith("ping"));
        Assert.False(r.StartCoroutine(r.GameWait()).isDone);
        r.gameObject.SetActive(false);
        Assert.True(r.StartCoroutine(r.GameWait()).isDone);         // refused on an inactive object
    }
}
