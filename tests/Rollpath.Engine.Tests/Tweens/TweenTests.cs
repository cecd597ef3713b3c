/*
 * Drives the tween system by stepping a headless engine with fixed frame times and checks values,
 * callback order and lifetime after each step. Most steps last 0.1 s, so expected values follow by
 * arithmetic: a linear tween from 0 to 1 over 0.2 s stands at 0.5 after one step. FadingDialog
 * stands in for a menu dialog, and PhaseReader samples a value in Update and LateUpdate to show
 * where in the frame tweens run. The time scale and default ease are static, so Dispose restores
 * them before the next test.
 */
using System.Numerics;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tests.Tweens;

/// <summary>A dialog that shows itself through one opacity, as the menu's dialogs do.</summary>
class FadingDialog : Component
{
    public CanvasGroup group = null!;
    public float alpha = 1;
    public Vector3 initialScale = Vector3.One;

    /// <summary>
    /// Keeps the field, the group and the scale in step. The fade reads the field as its start
    /// value, so opacity should change through here and not on the group directly.
    /// </summary>
    public void SetAlpha(float a) { alpha = a; group.alpha = a; transform.localScale = initialScale * a; }

    public Tween FadeTo(float target, float duration)
    {
        // An earlier fade to 0 may have switched the object off, so it is switched on before the
        // delay. The completion callback looks at the current alpha and not at this fade's target,
        // which lets overlapping fades settle correctly: whichever ends last decides whether the
        // object stays active.
        gameObject.SetActive(true);
        return Tweening.To(() => alpha, SetAlpha, target, duration).SetEase(Ease.InSine).SetDelay(0.03f).SetTarget(this)
            .OnComplete(() => gameObject.SetActive(alpha > 0.0001f));
    }
}

/// <summary>Reads a value in Update and in LateUpdate.</summary>
class PhaseReader : Component
{
    /// <summary>
    /// Must be set before the first step, because Update calls it without a null check.
    /// </summary>
    public Func<float>? read;
    public readonly List<string> seen = new();
    protected override void Update() => seen.Add($"U{read!():0.00}");
    protected override void LateUpdate() => seen.Add($"L{read!():0.00}");
}

public class TweenTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    const float Dt = 0.1f;
    public void Dispose() { Time.timeScale = 1; Tweening.defaultEase = Ease.OutQuad; host.Dispose(); }

    [Fact]
    public void RealTimeTweensRunAtTimeScaleZeroAndGameTimeTweensStandStill()
    {
        float real = 0, game = 0;
        // Without SetUpdate a tween runs on real time, so this one advances while the time scale
        // is 0. After ten steps it has had its full second, while the game-time tween has had only
        // the last five steps, or 0.5 s.
        Tweening.To(() => real, v => real = v, 1, 1).SetEase(Ease.Linear);
        Tweening.To(() => game, v => game = v, 1, 1).SetEase(Ease.Linear).SetUpdate(TimeBasis.Game);
        Time.timeScale = 0;
        host.Step(5, Dt);
        Assert.Equal(0.5f, real, 3);
        Assert.Equal(0f, game);
        Time.timeScale = 1;
        host.Step(5, Dt);
        Assert.Equal(1f, real);
        Assert.Equal(0.5f, game, 3);
    }

    [Fact]
    public void TweensUpdateAfterUpdateAndBeforeLateUpdate()
    {
        float v = 0;
        var reader = new GameObject("r").AddComponent<PhaseReader>();
        reader.read = () => v;
        // Takes the reader through a first frame before the tween exists; its entries are then
        // cleared so that two clean frames remain.
        host.Step(1, Dt);
        Tweening.To(() => v, x => v = x, 1, 0.2f).SetEase(Ease.Linear);
        reader.seen.Clear();
        host.Step(2, Dt);
        // In each frame Update sees the value from the frame before and LateUpdate the new one,
        // which places the tween step between them.
        Assert.Equal(new[] { "U0.00", "L0.50", "U0.50", "L1.00" }, reader.seen);
    }

    [Fact]
    public void TheDriverIsHiddenAndTweensRunOnAcrossSceneLoads()
    {
        // The object that drives the tweens must not turn up among the root objects of loaded
        // scenes.
        Assert.Empty(host.engine.LoadedScenes().SelectMany(s => s.GetRootGameObjects()));
        float v = 0;
        Tweening.To(() => v, x => v = x, 1, 0.4f).SetEase(Ease.Linear);
        SceneManager.RegisterScene("Tween Next", () => { });
        host.Step(2, Dt);
        // Two steps before the load and two after add up to the 0.4 s, so the tween was neither
        // dropped nor restarted by the scene change.
        SceneManager.LoadScene("Tween Next");
        host.Step(2, Dt);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsItsClockInThatFrame()
    {
        float v = 0;
        var log = new List<string>();
        var maker = new GameObject("m").AddComponent<PhaseReader>();
        maker.read = () =>
        {
            // The reader calls this in both Update and LateUpdate; the empty-log check makes the
            // tweens in the first of them only.
            if (Time.frameCount == 2 && log.Count == 0)
            {
                log.Add("made");
                Tweening.To(() => v, x => v = x, 1, 0.2f).SetEase(Ease.Linear).OnStart(() => log.Add($"start {Time.frameCount}"));
                Tweening.To(() => 0f, x => { }, 1, 0).OnComplete(() => log.Add($"instant {Time.frameCount}"));
            }
            return v;
        };
        host.Step(2, Dt);
        // Both tweens begin in frame 2, but that frame's time is not charged to them, so the value
        // is still 0 and moves in frame 3. A zero-length tween needs no time and completes at
        // once. A tween made between frames, as in the other tests, does get the whole of the next
        // step.
        Assert.Equal(new[] { "made", "start 2", "instant 2" }, log);
        Assert.Equal(0f, v);
        host.Step(1, Dt);
        Assert.Equal(0.5f, v, 3);
    }

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without a change here. Unset is
    /// included and resolves to the default ease.
    /// </summary>
    public static TheoryData<Ease> AllEases() { var d = new TheoryData<Ease>(); foreach (Ease e in Enum.GetValues<Ease>()) d.Add(e); return d; }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EasesStartAtZeroAndEndAtOne(Ease e)
    {
        Assert.Equal(0f, Easing.Evaluate(e, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(e, 1f), 5);
        // Values just inside the ends must lie close to 0 and 1. This catches a curve whose exact
        // ends are special cases that its formula does not meet.
        Assert.Equal(0f, Easing.Evaluate(e, 0.0001f), 2);
        Assert.Equal(1f, Easing.Evaluate(e, 0.9999f), 2);
    }

    [Fact]
    public void NamedEasesHaveTheirShapes()
    {
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f));
        Assert.True(Easing.Evaluate(Ease.InSine, 0.5f) < 0.5f && Easing.Evaluate(Ease.OutSine, 0.5f) > 0.5f);
        // At half time, out-cubic is 1 - 0.5³ = 0.875, in-cubic 0.5³ = 0.125 and out-quad 1 - 0.5²
        // = 0.75.
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutCubic, 0.5f), 5);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InCubic, 0.5f), 5);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.Unset, 0.5f), 5);   // the default ease is out-quad
        // Unset is resolved when the ease is evaluated, so changing the default takes effect at
        // once.
        Tweening.defaultEase = Ease.Linear;
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Unset, 0.5f), 5);
    }

    [Fact]
    public void DelayStartValueReadNowAndCallbacks()
    {
        float v = 0;
        var log = new List<string>();
        var t = Tweening.To(() => v, x => v = x, 10, 0.2f).SetEase(Ease.Linear).SetDelay(0.3f)
            .OnStart(() => log.Add($"start {v}")).OnComplete(() => log.Add($"complete {v}"));
        v = 5;   // the start value was read when the tween was made
        // Three steps use up exactly the 0.3 s delay. OnStart runs before the first write, so it
        // still sees 5.
        host.Step(3, Dt);
        Assert.Equal(new[] { "start 5" }, log);
        Assert.Equal(0f, v);   // the tween writes its start value as it begins
        host.Step(1, Dt);
        Assert.Equal(5f, v, 3);   // from 0: half of 10 after 0.1 of 0.2 s
        host.Step(1, Dt);
        // The end value is written before OnComplete runs, so the callback sees 10.
        Assert.Equal(new[] { "start 5", "complete 10" }, log);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void SequencePlaysIntervalsCallbacksAndTweensInOrder()
    {
        float v = 0;
        var log = new List<string>();
        var s = Tweening.Sequence();
        // The first frame ends at 0.1 s and already counts towards the interval, so the 0.3 s wait
        // ends at 0.3 and the 0.2 s tween at 0.5. Steps that fall due in the same frame run in
        // that frame, in the order they were appended.
        s.AppendCallback(() => log.Add($"a@{Time.unscaledTime:0.0}"))
         .AppendInterval(0.3f)
         .AppendCallback(() => log.Add($"b@{Time.unscaledTime:0.0}"))
         .Append(Tweening.To(() => v, x => v = x, 1, 0.2f).SetEase(Ease.Linear)
             .OnStart(() => log.Add($"t-start@{Time.unscaledTime:0.0}"))
             .OnComplete(() => log.Add($"t-done@{Time.unscaledTime:0.0}")))
         .AppendCallback(() => log.Add($"c@{Time.unscaledTime:0.0}"))
         .OnComplete(() => log.Add("seq-done"));
        host.Step(10, Dt);
        Assert.Equal(new[] { "a@0.1", "b@0.3", "t-start@0.3", "t-done@0.5", "c@0.5", "seq-done" }, log);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void ZeroAndNegativeLengthsCompleteInOneUpdateInOrder()
    {
        float a = 0, b = 0;
        var log = new List<string>();
        // Lengths of 0, -1 and -3 all count as zero, so the whole sequence finishes in one update
        // with its callbacks still in order. The standalone tween was made later and completes
        // after it.
        Tweening.Sequence()
            .Append(Tweening.To(() => a, x => a = x, 1, 0).OnComplete(() => log.Add($"a {a}")))
            .AppendInterval(-1)
            .AppendCallback(() => log.Add("cb"))
            .AppendInterval(0)
            .Append(Tweening.To(() => b, x => b = x, 2, -3).OnStart(() => log.Add("b start")).OnComplete(() => log.Add($"b {b}")))
            .OnComplete(() => log.Add("done"));
        Tweening.To(() => a, x => { }, 5, 0).OnComplete(() => log.Add("standalone"));
        host.Step(1, Dt);
        Assert.Equal(new[] { "a 1", "cb", "b start", "b 2", "done", "standalone" }, log);

        // a sequence cannot hold itself, not even through another one
        var outer = Tweening.Sequence();
        var inner = Tweening.Sequence();
        outer.Append(inner);
        // The inner sequence already sits in the outer one, so this would close a circle. It is
        // refused, as is appending a sequence to itself, and the inner one keeps zero steps.
        inner.Append(outer);
        inner.Append(inner);
        Assert.Equal(0, inner.stepCount);
    }

    [Fact]
    public void EndlessSequencesRestartFromEachStepsStartAndCanBeKilled()
    {
        var go = new GameObject("label");
        var pulse = Tweening.Sequence()
            .Append(go.transform.TweenScale(1.8f, 0.2f).SetEase(Ease.Linear))
            .Append(go.transform.TweenScale(1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(-1);
        // After 0.3 s the scale has risen from 1 to 1.8 in 0.2 s and come half way back, to 1.4.
        // At 0.5 s it is 0.1 s into the second loop, which starts from 1 again, and passes 1.4 on
        // the way up.
        host.Step(3, Dt);
        Assert.Equal(1.4f, go.transform.localScale.X, 3);   // on its way back down from 1.8
        host.Step(2, Dt);
        Assert.Equal(1.4f, go.transform.localScale.X, 3);   // second loop, rising again
        Assert.True(pulse.IsActive());
        Assert.True(Tweening.IsTweening(go.transform));
        // A plain Kill leaves the value where it was, so the scale stays at 1.4 through the later
        // steps.
        pulse.Kill();
        Assert.False(pulse.IsActive());
        Assert.False(Tweening.IsTweening(go.transform));
        host.Step(3, Dt);
        Assert.Equal(1.4f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void TweenOnDestroyedTargetEndsSilently()
    {
        var img = new GameObject("img").AddComponent<Image>();
        bool completed = false;
        var t = img.TweenFade(0, 1).OnComplete(() => completed = true);
        host.Step(2, Dt);
        Assert.True(img.color.a < 1);
        EngineObject.Destroy(img.gameObject);
        using var log = Log.Capture();
        // Two seconds is well past the 0.8 s still to run, so a tween that had kept going would
        // have called OnComplete by now.
        host.Step(20, Dt);
        Assert.False(completed);
        Assert.False(t.IsActive());
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        Assert.Equal(0, Tweening.activeCount);
    }

    [Fact]
    public void KillByTargetReachesNestedTweensAndOtherPartsOfTheObject()
    {
        var rt = RectTransform.Create("r", null);
        var other = new GameObject("o");
        bool otherDone = false;
        var seq = Tweening.Sequence().AppendInterval(0.1f).Append(rt.TweenAnchorPos(new Vector2(100, 0), 1));
        rt.transform.TweenScale(2f, 1);
        other.transform.TweenScale(2f, 0.2f).OnComplete(() => otherDone = true);
        Assert.True(Tweening.IsTweening(rt.gameObject));
        // The count covers the anchor tween nested in the sequence and the scale tween. The
        // sequence is not counted, and neither is the tween of the other object.
        Assert.Equal(2, Tweening.Kill(rt));   // the rectangle's and the transform's tweens of the same object
        Assert.False(Tweening.IsTweening(rt));
        // 1.2 s outlasts the sequence's 0.1 s interval plus the 1 s step. The killed step still
        // takes its time but writes nothing, so the position stays at zero.
        host.Step(12, Dt);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        Assert.Equal(Vector3.One, rt.localScale);
        Assert.True(otherDone);
        Assert.True(seq.IsComplete());   // the sequence ran on with its killed step muted
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEnd()
    {
        var go = new GameObject("g");
        var log = new List<string>();
        var s = Tweening.Sequence()
            .Append(go.transform.TweenLocalMove(new Vector3(5, 0, 0), 1).OnComplete(() => log.Add("move")))
            .AppendInterval(10)
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("done"));
        host.Step(1, Dt);
        // Stopped after 0.1 s of the move, yet the remaining steps run at once in order: the move
        // ends at its goal, the 10 s interval is skipped, and the callbacks fire.
        s.Kill(complete: true);
        Assert.Equal(new[] { "move", "cb", "done" }, log);
        Assert.Equal(new Vector3(5, 0, 0), go.transform.localPosition);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void OverlappingTweensOnOneValueBothRunToTheirEnds()
    {
        var img = new GameObject("img").AddComponent<Image>();
        var group = img.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 1;
        bool outDone = false, inDone = false;
        group.TweenFade(0, 0.5f).SetEase(Ease.Linear).OnComplete(() => outDone = true);
        host.Step(2, Dt);
        // The fade-out has brought alpha to 0.6 and goes on. This fade-in runs from 0.2 s to 0.4 s
        // and ends first; the fade-out ends at 0.5 s and writes the final 0.
        group.TweenFade(1, 0.2f).SetEase(Ease.Linear).OnComplete(() => inDone = true);
        host.Step(2, Dt);
        Assert.True(inDone);
        Assert.False(outDone);
        host.Step(2, Dt);
        Assert.True(outDone);
        Assert.Equal(0f, group.alpha, 3);   // the one that ends last decides
    }

    [Fact]
    public void DialogFadesRunWhilePausedAndTheLastToEndDecides()
    {
        var go = new GameObject("dialog");
        var d = go.AddComponent<FadingDialog>();
        d.group = go.AddComponent<CanvasGroup>();
        d.SetAlpha(0);
        go.SetActive(false);
        Time.timeScale = 0;

        var fadeIn = d.FadeTo(1, 0.4f);
        Assert.True(go.activeSelf);   // active at once, so it can fill itself before it shows
        host.Step(1, 0.02f);
        Assert.Equal(0f, d.alpha);    // the rise starts after the 0.03 s delay
        // Now at 0.22 s, which is 0.19 s into the 0.4 s rise after the 0.03 s delay.
        host.Step(10, 0.02f);
        Assert.InRange(d.alpha, 0.01f, 0.99f);
        var fadeOut = d.FadeTo(0, 0.1f);   // does not stop the fade-in
        // The fade-out ends near 0.35 s and the fade-in near 0.43 s, so both are over by 0.82 s.
        // The fade-in's completion sees alpha 1 and leaves the object active.
        host.Step(30, 0.02f);
        Assert.False(fadeIn.IsActive() || fadeOut.IsActive());
        Assert.Equal(1f, d.alpha);    // the fade-in ended last
        Assert.True(go.activeSelf);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void CrossFadeTintsApartFromTheColourOnRealTime()
    {
        var img = new GameObject("img").AddComponent<Image>();
        img.color = new Color(1, 0, 0, 0.8f);
        Time.timeScale = 0;
        // The tint starts at white and is kept apart from the colour. Half way through the 0.2 s
        // it is half grey, and without useAlpha its own alpha stays 1 despite the 0.5 asked for.
        img.CrossFadeColor(new Color(0, 0, 0, 0.5f), 0.2f, ignoreTimeScale: true, useAlpha: false);
        host.Step(1, 0.1f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), img.crossFadeColor);
        host.Step(2, 0.1f);
        Assert.Equal(new Color(0, 0, 0, 1), img.crossFadeColor);   // alpha kept
        Assert.Equal(new Color(1, 0, 0, 0.8f), img.color);        // the colour itself is untouched
        // Colour, tint and the given opacity multiply: red 1 × 0 = 0, and alpha 0.8 × 1 × 0.5 =
        // 0.4.
        Assert.Equal(new Color(0, 0, 0, 0.4f), img.DrawColor(0.5f));

        img.CrossFadeAlpha(0.5f, 1f, ignoreTimeScale: false);   // on game time: stands still while paused
        host.Step(5, 0.1f);
        Assert.Equal(1f, img.crossFadeColor.a);
        Time.timeScale = 1;
        host.Step(5, 0.1f);
        // Half of the one second from 1 to 0.5 gives 0.75; the five paused steps did not count.
        Assert.Equal(0.75f, img.crossFadeColor.a, 3);
    }

    [Fact]
    public void WorldMoveEndsAtThePointFixedAtCreationAndYoyoReturns()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var goal = new Vector3(3, 4, 0);
        child.transform.TweenMove(goal, 0.3f);
        // The goal is a world position and must not shift with the parent. A goal turned into
        // local space at creation would end at x = 13.
        parent.transform.position = new Vector3(10, 0, 0);   // parent moves meanwhile
        host.Step(4, Dt);
        Assert.True(Vector3.Distance(goal, child.transform.position) < 1e-4f);

        float v = 0;
        // Two loops of 0.2 s: up to 1, then back to 0. At 0.3 s the value is half way down, and at
        // 0.4 s it ends at its start, not at the target.
        Tweening.To(() => v, x => v = x, 1, 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.Step(3, Dt);
        Assert.Equal(0.5f, v, 3);
        host.Step(1, Dt);
        Assert.Equal(0f, v, 3);
    }
}
