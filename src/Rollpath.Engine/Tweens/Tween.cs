namespace Rollpath.Engine.Tweens;

public enum LoopType { Restart = 0, Yoyo = 1 }

/// <summary>Which clock a tween runs on.</summary>
public enum TimeBasis
{
    /// <summary>Real time: runs on while the time scale is 0 (the default).</summary>
    Real = 0,
    /// <summary>Game time: scaled by the time scale, stands still at 0.</summary>
    Game = 1,
}

/// <summary>
/// A running animation: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>. It starts playing in
/// the first tween update after it was made; <see cref="OnStart"/> fires once its start delay has passed (for a
/// tween inside a sequence, when its turn begins), <see cref="OnUpdate"/> after every step, <see cref="OnComplete"/>
/// at its end. A duration of zero or less completes in the first update that reaches it, with its callbacks, and
/// the time left over goes on to what follows, so a run of zero-length steps all completes in one update, in order.
/// </summary>
public abstract class Tween
{
    internal double duration;
    internal double delay;
    internal Ease ease = Ease.Unset;
    internal Func<float, float>? customEase;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal TimeBasis timeBasis = Tweening.defaultTimeBasis;
    internal Action? onStart, onUpdate, onComplete, onKill;

    /// <summary>Time differences below this count as reached (frame times add up with rounding).</summary>
    internal const double Epsilon = 1e-5;

    internal Sequence? parent;
    internal bool killed, completed, paused, started, delayDone;
    internal double delayElapsed, loopTime;
    internal int completedLoops;
    internal bool inRunner;
    /// <summary>The frame the tween was made in: its first update there moves it by no time.</summary>
    internal readonly int createdFrame = Time.frameCount;

    /// <summary>What the tween animates (for kill by target and safe mode); may be null.</summary>
    public object? target { get; internal set; }

    public float Duration(bool includeLoops = true) =>
        (float)(includeLoops ? (loops < 0 ? double.PositiveInfinity : duration * loops) : duration);

    public float Delay() => (float)delay;
    public int Loops() => loops;
    public int CompletedLoops() => completedLoops;
    public float Elapsed() => (float)(Math.Max(0, duration) * completedLoops + loopTime);

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => !killed && !completed;
    public bool IsPlaying() => IsActive() && !paused && (parent?.IsPlaying() ?? true);
    public bool IsComplete() => completed;
    public bool isNested => parent is not null;

    // ---- settings (before the tween starts) ----

    public Tween SetDelay(float seconds) { delay = Finite(seconds); return this; }

    public Tween SetEase(Ease e) { ease = e; customEase = null; return this; }

    /// <summary>A custom curve from 0..1 to the eased fraction.</summary>
    public Tween SetEase(Func<float, float> curve) { customEase = curve; return this; }

    /// <summary>Number of plays; -1 repeats for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    public Tween SetTarget(object? t) { target = t; return this; }

    public Tween SetUpdate(TimeBasis basis) { timeBasis = basis; return this; }

    /// <summary>True runs on real time (unaffected by the time scale), false on game time.</summary>
    public Tween SetUpdate(bool independentOfTimeScale) { timeBasis = independentOfTimeScale ? TimeBasis.Real : TimeBasis.Game; return this; }

    public Tween OnStart(Action a) { onStart = a; return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    /// <summary>Fires once when the tween ends, completed or killed.</summary>
    public Tween OnKill(Action a) { onKill = a; return this; }

    // ---- control ----

    public Tween Play() { paused = false; return this; }
    public Tween Pause() { paused = true; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (callbacks included).
    /// A tween inside a sequence is muted: the sequence keeps its time slot but it writes nothing more.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed) CompleteNow();
        if (killed) return;
        killed = true;
        OnKilled();
        FireKill();
    }

    /// <summary>Jumps to the end, firing what is left of the callbacks in order.</summary>
    public void Complete()
    {
        if (!IsActive()) return;
        CompleteNow();
    }

    internal void CompleteNow()
    {
        if (loops < 0) loops = completedLoops + 1;
        Advance(double.PositiveInfinity);
    }

    internal void FireKill()
    {
        var k = onKill;
        onKill = null;
        Call(k, "OnKill");
    }

    static double Finite(float v) => float.IsFinite(v) ? v : 0;

    // ---- stepping ----

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds. Answers the time left over after it completed,
    /// or a negative number while it still runs.</summary>
    internal double Advance(double dt)
    {
        if (completed) return dt;
        bool silent = killed;
        if (!silent && Tweening.safeMode && TargetIsGone())
        {
            killed = true; silent = true;
            FireKill();
        }
        if (!delayDone)
        {
            double left = delay - delayElapsed;
            if (left > Epsilon && dt < left - Epsilon) { delayElapsed += dt; return -1; }
            dt = Math.Max(0, dt - Math.Max(0, left));
            delayDone = true;
            if (!started)
            {
                started = true;
                if (!silent) { OnFirstStart(); Call(onStart, "OnStart"); }
                if (killed && !silent) return -1;
            }
            else if (!silent) OnReplay();
        }
        while (true)
        {
            if (killed && !silent) return -1;   // killed by its own callback: the time slot stays
            double rest = PlayLoop(dt, silent);
            if (rest < 0) return -1;
            dt = rest;
            completedLoops++;
            if (loops >= 0 && completedLoops >= loops) return Finish(dt, silent);
            NextLoop();
            // an endless loop of zero length plays once per update
            if (loops < 0 && duration <= 0) return -1;
        }
    }

    /// <summary>Plays the current loop through <paramref name="dt"/>; answers the time left after the loop ended, or -1.
    /// <paramref name="silent"/> (a muted tween) keeps time without writing or calling back.</summary>
    internal abstract double PlayLoop(double dt, bool silent);

    double Finish(double leftover, bool silent)
    {
        completed = true;
        if (!silent)
        {
            Call(onComplete, "OnComplete");
            if (parent is null && !killed) FireKill();
        }
        return leftover;
    }

    /// <summary>The eased fraction at a time fraction of the current loop (direction included).</summary>
    internal float Fraction(double u)
    {
        float t = (float)Math.Clamp(u, 0, 1);
        if (loopType == LoopType.Yoyo && completedLoops % 2 == 1) t = 1f - t;
        return EaseOf(t);
    }

    /// <summary>The eased fraction at the end of loop <paramref name="loopIndex"/> (a backward yoyo loop ends at the start).</summary>
    internal float EndFraction(int loopIndex) => loopType == LoopType.Yoyo && loopIndex % 2 == 1 ? EaseOf(0f) : EaseOf(1f);

    float EaseOf(float t)
    {
        if (customEase is null) return Easing.Evaluate(ease, t);
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        try { return customEase(t); }
        catch (Exception e) { Log.Exception(e, "tween ease curve"); customEase = null; return Easing.Evaluate(ease, t); }
    }

    /// <summary>Makes the tween ready to play again from its start (a sequence restarting a loop).</summary>
    internal virtual void Rewind()
    {
        completed = false;
        delayDone = false;
        delayElapsed = 0;
        loopTime = 0;
        completedLoops = 0;
    }

    internal bool TargetIsGone() => target is EngineObject eo && !eo.IsAlive();

    /// <summary>Called when the tween is killed (a sequence mutes its steps).</summary>
    internal virtual void OnKilled() { }

    /// <summary>Called once, when the tween first begins after its delay (capture start values here).</summary>
    internal virtual void OnFirstStart() { }
    /// <summary>Called when a looping sequence plays this tween again.</summary>
    internal virtual void OnReplay() { }
    /// <summary>Called between loops.</summary>
    internal virtual void NextLoop() { loopTime = 0; }
    /// <summary>Called when the tween is put into a sequence.</summary>
    internal virtual void MarkNested() { }

    internal void Call(Action? a, string what)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"tween {what}"); }
    }
}

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the tween is made
/// ("read now"); a tween appended to a sequence reads it again when its turn first begins, so steps of one
/// sequence on the same property follow each other. <see cref="From"/> fixes it explicitly.
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T>? getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T from;
    readonly T to;
    bool fromFixed;
    internal bool recaptureOnStart;

    internal Tweener(Func<T>? getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
        this.lerp = lerp;
        this.duration = float.IsFinite(duration) ? duration : 0;
        from = Read(out _);
    }

    // fluent settings that keep the type
    public new Tweener<T> SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Tweener<T> SetEase(Ease e) { base.SetEase(e); return this; }
    public new Tweener<T> SetEase(Func<float, float> curve) { base.SetEase(curve); return this; }
    public new Tweener<T> SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Tweener<T> SetTarget(object? t) { base.SetTarget(t); return this; }
    public new Tweener<T> SetUpdate(TimeBasis basis) { base.SetUpdate(basis); return this; }
    public new Tweener<T> SetUpdate(bool independentOfTimeScale) { base.SetUpdate(independentOfTimeScale); return this; }
    public new Tweener<T> OnStart(Action a) { base.OnStart(a); return this; }
    public new Tweener<T> OnUpdate(Action a) { base.OnUpdate(a); return this; }
    public new Tweener<T> OnComplete(Action a) { base.OnComplete(a); return this; }
    public new Tweener<T> OnKill(Action a) { base.OnKill(a); return this; }
    public new Tweener<T> Play() { base.Play(); return this; }
    public new Tweener<T> Pause() { base.Pause(); return this; }

    public T startValue => from;
    public T endValue => to;

    /// <summary>Sets the start value (kept from then on).</summary>
    public Tweener<T> From(T value)
    {
        from = value;
        fromFixed = true;
        return this;
    }

    T Read(out bool ok)
    {
        ok = true;
        if (getter is null) return to;
        try { return getter(); }
        catch (Exception e)
        {
            ok = false;
            if (!Tweening.safeMode) Log.Exception(e, "tween getter");
            return to;
        }
    }

    internal override void MarkNested() => recaptureOnStart = true;

    internal override double PlayLoop(double dt, bool silent)
    {
        double d = duration;
        if (d <= 0)
        {
            if (!silent) { Apply(EndFraction(completedLoops)); Call(onUpdate, "OnUpdate"); }
            return dt;
        }
        double remaining = d - loopTime;
        if (dt < remaining - Epsilon)
        {
            loopTime += dt;
            if (!silent) { Apply(Fraction(loopTime / d)); Call(onUpdate, "OnUpdate"); }
            return -1;
        }
        loopTime = d;
        if (!silent) { Apply(EndFraction(completedLoops)); Call(onUpdate, "OnUpdate"); }
        return Math.Max(0, dt - remaining);
    }

    internal override void OnFirstStart()
    {
        if (recaptureOnStart && !fromFixed)
        {
            var v = Read(out bool ok);
            if (ok) from = v;
        }
    }

    void Apply(float f)
    {
        try { setter(lerp(from, to, f)); }
        catch (Exception e)
        {
            if (Tweening.safeMode)
            {
                Log.Debug($"tween killed: its setter failed ({e.GetType().Name}: {e.Message})");
                if (!killed) { killed = true; FireKill(); }
            }
            else Log.Exception(e, "tween setter");
        }
    }
}
