/*
 * Runs routines written as enumerators, and delayed method calls, for components.
 * RoutineScheduler.Start runs a routine up to its first wait; after that ResumeFrame,
 * ResumeEndOfFrame and ResumeFixed each continue the routines whose recorded wait belongs to that
 * pass. A routine's stack holds its nested enumerators, and its wait field says which of its other
 * fields count. InvokeScheduler keeps a separate list, worked off by Run. Nothing here locks, so
 * all calls must come from one thread.
 */
using System.Collections;
using System.Reflection;

namespace Rollpath.Engine;

/// <summary>Yield to resume after this many game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    /// <summary>
    /// Only the duration is kept; the end time is worked out at the yield, so one instance can be
    /// yielded many times.
    /// </summary>
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Yield to resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Yield to resume at the end of this frame, after rendering.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Yield to resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Yield to resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>
    /// Tested once at the yield itself, where a true answer lets the routine go on without waiting,
    /// then once per frame.
    /// </summary>
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>
/// Yield to resume in the first frame in which the condition no longer holds; if it is false at the
/// yield, the routine does not wait.
/// </summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>
/// A running routine. <c>yield return null</c> resumes next frame; a nested <see cref="IEnumerator"/> or
/// <see cref="Routine"/> is waited for.
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// The routine ends, rather than pauses, when this component is destroyed or its game object
    /// goes inactive.
    /// </summary>
    internal readonly Component owner;
    /// <summary>
    /// Innermost enumerator on top; the one below continues when the top one ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal enum Wait { NextFrame, GameTime, RealTime, EndOfFrame, Fixed, Until, While, Other }
    internal Wait wait;
    /// <summary>
    /// End time on the game clock or the real clock, depending on wait.
    /// </summary>
    internal double until;
    internal Func<bool>? condition;
    internal Routine? other;
    /// <summary>
    /// Frame of the last yield. Ready demands a later frame, so even a wait of 0 seconds lasts
    /// until the next one.
    /// </summary>
    internal int yieldFrame;
    internal int yieldFixedCount;

    /// <summary>
    /// True after a normal end, a stop or an exception alike, so a routine waiting for this one
    /// goes on in each case.
    /// </summary>
    public bool isDone { get; internal set; }

    internal Routine(Component owner) { this.owner = owner; }

    internal static Routine Finished(Component owner) => new(owner) { isDone = true };

    /// <summary>
    /// Only marks the routine; the scheduler drops it from its list at the end of a later pass. A
    /// routine may therefore stop itself or others while a pass is running.
    /// </summary>
    public void Stop() { isDone = true; stack.Clear(); }
}

internal sealed class RoutineScheduler
{
    readonly Engine engine;
    readonly List<Routine> active = new();
    /// <summary>
    /// Physics steps so far, compared with the count stored at a routine's yield.
    /// </summary>
    int fixedCount;

    public RoutineScheduler(Engine engine) { this.engine = engine; }

    /// <summary>
    /// The first stretch of code runs before this returns, so the returned routine may already be
    /// done.
    /// </summary>
    public Routine Start(Component owner, IEnumerator e)
    {
        var r = new Routine(owner);
        r.stack.Push(e);
        active.Add(r);
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in active) if (r.owner == owner) r.Stop();
    }

    bool OwnerGone(Routine r) => r.owner.destroyed || !r.owner.gameObject.activeInHierarchy;

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    void Advance(Routine r)
    {
        while (!r.isDone)
        {
            // Asked before every MoveNext, because the code just run may have destroyed or
            // deactivated the owner.
            if (OwnerGone(r)) { r.Stop(); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole routine, outer ones included;
                // other routines carry on.
                Log.Exception(ex, $"routine of {r.owner.GetType().Name} on \"{r.owner.gameObject.name}\"");
                r.Stop();
                return;
            }
            // The code just run may have stopped this routine, which empties the stack; Pop would
            // then throw.
            if (r.isDone) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.isDone = true; return; }
                // The outer enumerator continues in the same pass, with no frame lost.
                continue;
            }
            var y = top.Current;
            r.yieldFrame = Time.frameCount;
            r.yieldFixedCount = fixedCount;
            switch (y)
            {
                case null: r.wait = Routine.Wait.NextFrame; return;
                case WaitForSeconds w: r.wait = Routine.Wait.GameTime; r.until = Time.timeAsDouble + w.seconds; return;
                case WaitForSecondsRealtime w: r.wait = Routine.Wait.RealTime; r.until = Time.realtimeSinceStartupAsDouble + w.seconds; return;
                case WaitForEndOfFrame: r.wait = Routine.Wait.EndOfFrame; return;
                case WaitForFixedUpdate: r.wait = Routine.Wait.Fixed; return;
                // Check reads r.wait, so that must be set first. If the condition throws, Check
                // stops the routine and answers false, and the return leaves it ended.
                case WaitUntil w: r.wait = Routine.Wait.Until; r.condition = w.condition; if (Check(r)) continue; return;
                case WaitWhile w: r.wait = Routine.Wait.While; r.condition = w.condition; if (Check(r)) continue; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                case Routine other:
                    if (other.isDone) continue;
                    r.wait = Routine.Wait.Other; r.other = other; return;
                // Any other yielded value, a number for instance, waits one frame as null does.
                default: r.wait = Routine.Wait.NextFrame; return;
            }
        }
    }

    bool Check(Routine r)
    {
        try
        {
            bool v = r.condition!();
            return r.wait == Routine.Wait.Until ? v : !v;
        }
        catch (Exception e)
        {
            Log.Exception(e, "routine wait condition");
            r.Stop();
            return false;
        }
    }

    bool Ready(Routine r)
    {
        switch (r.wait)
        {
            case Routine.Wait.NextFrame: return Time.frameCount > r.yieldFrame;
            // The small tolerance keeps rounding in the summed time from costing an extra frame.
            case Routine.Wait.GameTime: return Time.frameCount > r.yieldFrame && Time.timeAsDouble >= r.until - 1e-9;
            case Routine.Wait.RealTime: return Time.frameCount > r.yieldFrame && Time.realtimeSinceStartupAsDouble >= r.until - 1e-9;
            case Routine.Wait.Until:
            case Routine.Wait.While: return Time.frameCount > r.yieldFrame && Check(r);
            // There is no frame test here: the waiter goes on in this pass if the other routine
            // finished earlier in it, otherwise in the next ResumeFrame.
            case Routine.Wait.Other: return r.other!.isDone;
            // End-of-frame and fixed waits are left to their own passes.
            default: return false;
        }
    }

    void Resume(Func<Routine, bool> ready)
    {
        if (active.Count == 0) return;
        // Works on a copy, since resumed code may start routines and so add to the list; those are
        // not visited in this pass.
        foreach (var r in active.ToArray())
        {
            if (r.isDone) continue;
            if (OwnerGone(r)) { r.Stop(); continue; }
            if (ready(r)) Advance(r);
        }
        active.RemoveAll(r => r.isDone);
    }

    public void ResumeFrame() => Resume(Ready);

    // a routine that yields end-of-frame again while resumed here is not in this pass's snapshot twice
    public void ResumeEndOfFrame() => Resume(r => r.wait == Routine.Wait.EndOfFrame);

    public void ResumeFixed()
    {
        // Counted before resuming: a routine that yielded at count 4 runs at 5, and if it yields
        // again there it must wait for 6.
        fixedCount++;
        Resume(r => r.wait == Routine.Wait.Fixed && r.yieldFixedCount < fixedCount);
    }
}

/// <summary>Delayed calls by method name on game time.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Component owner = null!;
        public string name = "";
        public MethodInfo method = null!;
        public double due;
        /// <summary>
        /// Seconds between calls; 0 or less means a single call.
        /// </summary>
        public float repeat;
        /// <summary>
        /// Entries are marked here and removed at the end of Run, so a called method can cancel
        /// without changing a list being walked.
        /// </summary>
        public bool cancelled;
    }

    readonly List<Entry> entries = new();

    public void Add(Component owner, string name, MethodInfo method, float delay, float repeat)
    {
        // A negative, NaN or infinite delay becomes 0, making the call due at once on the game
        // clock.
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        entries.Add(new Entry { owner = owner, name = name, method = method, due = Time.timeAsDouble + delay, repeat = repeat });
    }

    /// <summary>
    /// A null name cancels every call of the owner.
    /// </summary>
    public void Cancel(Component owner, string? name)
    {
        foreach (var e in entries)
            if (e.owner == owner && (name is null || e.name == name)) e.cancelled = true;
    }

    public bool IsInvoking(Component owner, string? name) =>
        entries.Any(e => !e.cancelled && e.owner == owner && (name is null || e.name == name));

    public void Run(double now)
    {
        if (entries.Count == 0) return;
        // calls due in this frame run in order of their due time, then of scheduling
        var due = entries.Where(e => !e.cancelled && e.due <= now + 1e-9).OrderBy(e => e.due).ToList();
        // The list is a copy, so calls added by a running method wait for a later Run.
        foreach (var e in due)
        {
            // A call made earlier in this loop may have cancelled this one.
            if (e.cancelled) continue;
            if (e.owner.destroyed) { e.cancelled = true; continue; }
            // Settled before the call, so the method can cancel its own repeats or schedule itself
            // anew. The next time counts from the old due time, which avoids drift. Each entry
            // runs once per Run: due 1.0 with repeat 0.5 at time 2.2 runs once and is then due at
            // 1.5.
            if (e.repeat > 0) e.due += e.repeat; else e.cancelled = true;
            try { e.method.Invoke(e.owner, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"Invoke {e.owner.GetType().Name}.{e.name}"); }
            catch (Exception ex) { Log.Exception(ex, $"Invoke {e.owner.GetType().Name}.{e.name}"); }
        }
        entries.RemoveAll(e => e.cancelled);
    }
}
