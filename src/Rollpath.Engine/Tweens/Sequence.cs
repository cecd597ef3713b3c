/*
 * Plays a list of steps in order by giving each the time left over from the one before, so a long
 * frame can finish several steps at once. Append hands a tween over from Tweening to the sequence,
 * and PlaySteps then advances it. The position is kept in cursor and stepTime between calls, and
 * Rewind and NextLoop set both back to the first step. Steps can be added only until the sequence
 * starts, since duration is the sum of their lengths.
 */
namespace Rollpath.Engine.Tweens;

/// <summary>
/// Steps played one after another: tweens (<see cref="Append"/>), pauses (<see cref="AppendInterval"/>) and calls
/// (<see cref="AppendCallback"/>). A sequence runs on its own time basis (its tweens' bases are not used) and
/// loops as a whole; with <see cref="LoopType.Restart"/> every loop plays the steps again from their start values.
/// </summary>
public sealed class Sequence : Tween
{
    abstract class Step { public abstract double length { get; } }
    /// <summary>
    /// The delay counts once, not per loop: delay 0.5, duration 2 and 3 loops give 6.5 seconds.
    /// Negative loops mean endless, which makes the whole sequence's duration infinite.
    /// </summary>
    sealed class TweenStep : Step { public required Tween tween; public override double length => tween.delay + (tween.loops < 0 ? double.PositiveInfinity : Math.Max(0, tween.duration) * tween.loops); }
    sealed class IntervalStep : Step { public required double seconds; public override double length => Math.Max(0, seconds); }
    sealed class CallStep : Step { public required Action call; public override double length => 0; }

    readonly List<Step> steps = new();
    /// <summary>
    /// Index of the step being played; equal to steps.Count once all are done.
    /// </summary>
    int cursor;
    /// <summary>
    /// Seconds already spent in the current pause; tween steps keep their own time.
    /// </summary>
    double stepTime;

    internal Sequence() { duration = 0; }

    // fluent settings that keep the type
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetEase(Ease e) { base.SetEase(e); return this; }
    public new Sequence SetEase(Func<float, float> curve) { base.SetEase(curve); return this; }
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Sequence SetTarget(object? t) { base.SetTarget(t); return this; }
    public new Sequence SetUpdate(TimeBasis basis) { base.SetUpdate(basis); return this; }
    public new Sequence SetUpdate(bool independentOfTimeScale) { base.SetUpdate(independentOfTimeScale); return this; }
    public new Sequence OnStart(Action a) { base.OnStart(a); return this; }
    public new Sequence OnUpdate(Action a) { base.OnUpdate(a); return this; }
    public new Sequence OnComplete(Action a) { base.OnComplete(a); return this; }
    public new Sequence OnKill(Action a) { base.OnKill(a); return this; }
    public new Sequence Play() { base.Play(); return this; }
    public new Sequence Pause() { base.Pause(); return this; }


    /// <summary>
    /// Answers false, with a warning, once the sequence has started or ended; the caller then
    /// returns without changing the steps.
    /// </summary>
    bool CanEdit(string what)
    {
        if (started || killed || completed)
        {
            Log.Warning($"Sequence.{what} after the sequence started was ignored");
            return false;
        }
        return true;
    }

    /// <summary>Adds a tween that plays after the steps before it. The tween must not have started nor belong to another sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (!CanEdit("Append") || tween is null) return this;
        bool ancestor = false;
        // Walks up from this sequence through its parents, because an outermost sequence has no
        // parent and would pass the next check. A cycle would make Rewind and NestedTweens recurse
        // endlessly.
        for (Tween? p = this; p is not null; p = p.parent) if (p == tween) ancestor = true;
        if (ancestor || tween.parent is not null || tween.started || tween.killed || tween.completed)
        {
            Log.Warning("Sequence.Append: the tween is running, finished or already in a sequence; ignored");
            return this;
        }
        // The parent marks the tween as taken, so a second Append of it, here or elsewhere, is
        // refused.
        tween.parent = this;
        Tweening.Detach(tween);
        tween.MarkNested();
        steps.Add(new TweenStep { tween = tween });
        Recount();
        return this;
    }

    /// <summary>A pause of <paramref name="seconds"/> (zero or less passes at once).</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit("AppendInterval")) return this;
        // NaN or infinity becomes 0, as either would spoil the summed duration; negative values
        // are clamped by the step's length.
        steps.Add(new IntervalStep { seconds = float.IsFinite(seconds) ? seconds : 0 });
        Recount();
        return this;
    }

    /// <summary>
    /// A null callback is ignored without a log line. Recount isn't needed, as a call has length 0.
    /// </summary>
    public Sequence AppendCallback(Action callback)
    {
        if (!CanEdit("AppendCallback") || callback is null) return this;
        steps.Add(new CallStep { call = callback });
        return this;
    }

    /// <summary>
    /// Sums the lengths as they stand now, so set a tween's delay, duration and loops before
    /// appending it.
    /// </summary>
    void Recount()
    {
        double d = 0;
        foreach (var s in steps) d += s.length;
        duration = d;
    }

    public int stepCount => steps.Count;

    internal override double PlayLoop(double dt, bool silent)
    {
        double rest = PlaySteps(dt, silent);
        if (!silent) Call(onUpdate, "OnUpdate");
        return rest;
    }

    /// <summary>
    /// NestedTweens also goes into inner sequences, so tweens at every depth are marked.
    /// </summary>
    internal override void OnKilled()
    {
        foreach (var t in NestedTweens()) t.killed = true;
    }

    internal override void Rewind()
    {
        base.Rewind();
        cursor = 0;
        stepTime = 0;
        foreach (var s in steps) if (s is TweenStep ts) ts.tween.Rewind();
    }

    /// <summary>
    /// The nested tweens are rewound, not moved to their own next loop, so each pass plays them
    /// from the beginning.
    /// </summary>
    internal override void NextLoop()
    {
        base.NextLoop();
        cursor = 0;
        stepTime = 0;
        foreach (var s in steps) if (s is TweenStep ts) ts.tween.Rewind();
    }

    /// <summary>Plays the steps through the time given; answers the time left after the last step, or -1.</summary>
    double PlaySteps(double dt, bool silent)
    {
        while (cursor < steps.Count)
        {
            // A callback or nested tween may have killed the sequence during this same pass;
            // checking before each step keeps the later ones from running.
            if (killed && !silent) return -1;
            var s = steps[cursor];
            switch (s)
            {
                case CallStep c:
                    // A call uses no time, so dt passes on whole and calls in a row all run in one
                    // pass.
                    if (!silent) Call(c.call, "callback");
                    cursor++;
                    continue;
                case IntervalStep iv:
                {
                    // With 0.7 of a 1 second pause spent and dt 0.5, left is 0.3 and 0.2 goes on
                    // to the next step. A shortfall within Epsilon counts as finished, and the
                    // clamp then keeps dt from going negative.
                    double left = iv.length - stepTime;
                    if (dt < left - Epsilon) { stepTime += dt; return -1; }
                    dt = Math.Max(0, dt - Math.Max(0, left));
                    break;
                }
                case TweenStep ts:
                {
                    // A negative answer means the tween needs more time, so the cursor stays on
                    // it; zero or more is the time it left unused.
                    double rest = ts.tween.Advance(dt);
                    if (rest < 0) return -1;
                    dt = rest;
                    break;
                }
            }
            cursor++;
            stepTime = 0;
        }
        return dt;
    }

    /// <summary>Every tween inside, nested sequences included.</summary>
    internal IEnumerable<Tween> NestedTweens()
    {
        // Depth first and in step order: an inner sequence comes before the tweens it holds.
        foreach (var s in steps)
        {
            if (s is not TweenStep ts) continue;
            yield return ts.tween;
            if (ts.tween is Sequence inner) foreach (var n in inner.NestedTweens()) yield return n;
        }
    }
}
