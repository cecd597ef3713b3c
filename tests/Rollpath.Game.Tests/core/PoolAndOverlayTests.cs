/*
 * Checks how pooled copies are handed out, freed and destroyed, and how a fading overlay quad
 * keeps its alpha, tween and renderer in step. Each test builds its own CoreWorld and disposes it
 * at the end, so singletons such as PoolManager.Instance are fetched only after the world exists.
 * Time moves only through w.host.Step, so a delay, a tween or a deferred destroy has no effect
 * until the test steps. A step lasts about a sixtieth of a second, which is where the step counts
 * come from: 15 steps bring a half-second fade to about its middle.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

public class PoolManagerTests
{
    /// <summary>
    /// The template is itself a live object in the scene with a child, so a copy stands for a small
    /// hierarchy and not a bare object.
    /// </summary>
    static GameObject Template(string name)
    {
        var t = new GameObject(name);
        new GameObject("label").transform.SetParent(t.transform, false);
        return t;
    }

    [Fact]
    public void CopiesAreReusedOnceInactiveAndTemplatesNeverMix()
    {
        using var w = new CoreWorld();
        var pool = PoolManager.Instance;
        var coin = Template("coin");
        var key = Template("key");
        var parent = new GameObject("Texts").transform;

        var a = pool.InitObject(coin, new Vector3(1, 0, 0), Quaternion.Identity, parent)!;
        var b = pool.InitObject(coin, new Vector3(2, 0, 0), Quaternion.Identity, parent)!;
        Assert.NotSame(a, b);
        Assert.Same(parent, a.transform.parent);
        Assert.Equal(new Vector3(2, 0, 0), b.transform.position);

        // The coin copy is now free, and the next request is for the other template. Handing it
        // out there would show a coin where a key was asked for, so copies have to be looked up by
        // template.
        a.SetActive(false);
        var k = pool.InitObject(key, Vector3.Zero, Quaternion.Identity, null)!;
        Assert.NotSame(a, k);
        Assert.Null(k.transform.parent);
        var again = pool.InitObject(coin, new Vector3(5, 6, 7), MathEx.Euler(0, 90, 0), parent);
        Assert.Same(a, again);
        Assert.True(a.activeSelf);
        Assert.Equal(new Vector3(5, 6, 7), a.transform.position);
        // Three coin requests leave two copies, because the third took over the inactive one
        // instead of growing the list.
        Assert.Equal(2, pool.CopiesOf(coin).Count);
        Assert.Single(pool.CopiesOf(key));
    }

    [Fact]
    public void ACopyUnderAnInactiveParentIsFreeAndMovesUnderTheNewParent()
    {
        using var w = new CoreWorld();
        var pool = PoolManager.Instance;
        var coin = Template("coin");
        var oldParent = new GameObject("Old").transform;
        var newParent = new GameObject("New").transform;
        newParent.position = new Vector3(10, 0, 0);
        var a = pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, oldParent)!;
        // This leaves a.activeSelf true and makes only activeInHierarchy false, so a copy counts
        // as free by its state in the hierarchy and not by its own flag.
        oldParent.gameObject.SetActive(false);

        var again = pool.InitObject(coin, new Vector3(1, 2, 3), Quaternion.Identity, newParent);
        Assert.Same(a, again);
        Assert.Same(newParent, a.transform.parent);
        // The requested position is in world space: under a parent at x = 10 the copy still ends
        // at x = 1, not 11.
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.True(a.activeInHierarchy);

        // without a parent a reused copy stays where it is in the hierarchy
        a.SetActive(false);
        Assert.Same(a, pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, null));
        Assert.Same(newParent, a.transform.parent);
    }

    [Fact]
    public void DestroyedCopiesAreSkippedAndPruned()
    {
        using var w = new CoreWorld();
        var pool = PoolManager.Instance;
        var coin = Template("coin");
        var a = pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, null)!;
        var b = pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, null)!;
        a.SetActive(false);
        b.SetActive(false);
        EngineObject.DestroyImmediate(a);
        // The destroyed copy comes first in the list, so the search has to pass over it to reach
        // b, and the dead entry is gone from the list afterwards.
        Assert.Same(b, pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, null));
        Assert.Equal(new[] { b }, pool.CopiesOf(coin));

        // the pool's own destroy empties the list at once, before the deferred destroy has happened
        pool.OnDes(coin);
        Assert.Empty(pool.CopiesOf(coin));
        var fresh = pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(b, fresh);
        // The step carries out the deferred destroy. It must hit b but not the copy made after
        // OnDes, which was never among those marked.
        w.host.Step();
        Assert.False(b.IsAlive());
        Assert.True(fresh!.IsAlive());
    }

    [Fact]
    public void InitFirstMakesInactiveCopiesAndDeactivationsReturnThem()
    {
        using var w = new CoreWorld();
        var pool = PoolManager.Instance;
        var coin = Template("coin");
        var parent = new GameObject("Texts").transform;
        pool.InitFirst(coin, 3, parent);
        var made = pool.CopiesOf(coin).ToArray();
        Assert.Equal(3, made.Length);
        Assert.All(made, c => { Assert.False(c.activeSelf); Assert.Same(parent, c.transform.parent); Assert.Equal(new Vector3(1000, 1000, 100), c.transform.position); });
        Assert.Same(made[0], pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, null));

        // Existing copies alone trigger the log line, even for a count of zero, and the list stays
        // at three.
        pool.InitFirst(coin, 0, parent);
        Assert.True(w.log.Contains("already has copies"));
        Assert.Equal(3, pool.CopiesOf(coin).Count);

        // A delay of zero deactivates the copy within the call, so no step is needed before the
        // check.
        pool.DestroyObject(made[0], 0f);
        Assert.False(made[0].activeSelf);
        var second = pool.InitObject(coin, Vector3.Zero, Quaternion.Identity, null)!;
        pool.DestroyObject(second, 0.5f);
        // The half-second delay runs on scaled time. Twenty steps use about 0.33 s, the 60 steps
        // at time scale 0 add nothing, and the last 20 bring the total to about 0.67 s, past the
        // limit.
        w.host.Step(20);
        Assert.True(second.activeSelf);
        Time.timeScale = 0f;
        w.host.Step(60);
        Assert.True(second.activeSelf);
        Time.timeScale = 1f;
        w.host.Step(20);
        Assert.False(second.activeSelf);

        pool.DestroyAllObjects(coin);
        Assert.All(pool.CopiesOf(coin), c => Assert.False(c.activeSelf));
        Assert.Null(pool.InitObject(null, Vector3.Zero, Quaternion.Identity, null));
    }
}

public class FadeToBlackTests
{
    /// <summary>
    /// Builds an overlay by hand under the name GetInstance looks for, tinted so that a lost colour
    /// would show. The step lets the component start, after which the renderer is off although the
    /// material began opaque.
    /// </summary>
    static FadeToBlack Overlay(CoreWorld w)
    {
        var go = new GameObject(FadeToBlack.ObjectName);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Quad();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Transparent") { color = new Color(0.2f, 0.1f, 0.3f, 1f) };
        var f = go.AddComponent<FadeToBlack>();
        w.host.Step();
        return f;
    }

    [Fact]
    public void FadesKeepTheColourAndSwitchTheRendererWithTheAlpha()
    {
        using var w = new CoreWorld();
        var f = Overlay(w);
        Assert.Same(f, FadeToBlack.GetInstance());
        Assert.False(f.renderer!.enabled);
        f.FadeIn(0.5f, Ease.Linear);
        w.host.Step(15);
        Assert.InRange(f.alpha, 0.4f, 0.6f);
        Assert.True(f.renderer.enabled);
        var c = f.renderer.material!.color;
        Assert.Equal((0.2f, 0.1f, 0.3f), (c.r, c.g, c.b));
        Assert.Equal(f.alpha, c.a);

        // a fade-out during the fade-in turns back from where it is
        float at = f.alpha;
        f.FadeOut(0.5f, Ease.Linear);
        w.host.Step();
        Assert.True(f.alpha < at);
        w.host.Step(40);
        Assert.Equal(0f, f.alpha);
        Assert.False(f.renderer.enabled);

        // nothing to do at the end value: a running fade is left alone
        f.FadeOut(1f, Ease.Linear);
        // The pattern turns both a missing and a finished tween into null, so the check accepts
        // either and rejects only an active one.
        Assert.Null(f.tweenAlpha is { } t && t.IsActive() ? t : null);
        f.FadeIn(1f, Ease.Linear);
        var fadingIn = f.tweenAlpha;
        // No step has run since FadeIn, so alpha is still 0, which is already the goal of a
        // fade-out. The call returns without touching the tween that is fading in.
        f.FadeOut(1f, Ease.Linear);
        Assert.Same(fadingIn, f.tweenAlpha);
        // Puts alpha at the other end for the mirrored case: at 1 a fade-in has nothing to do and
        // must leave the running fade-out active.
        f.SetAlpha(1f);
        f.FadeOut(1f, Ease.Linear);
        var fadingOut = f.tweenAlpha;
        f.FadeIn(0.2f, Ease.Linear);
        Assert.Same(fadingOut, f.tweenAlpha);
        Assert.True(fadingOut!.IsActive());
    }

    [Fact]
    public void WithoutAnOverlayOneIsMadeInFrontOfTheCameraAndNoStrayObjects()
    {
        using var w = new CoreWorld();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Counted after the camera is made, so the overlay must hang under the camera and any
        // helper object left at the root would raise the number.
        int before = w.session.Roots().Length;
        var f = FadeToBlack.GetInstance();
        Assert.Equal(FadeToBlack.ObjectName, f.gameObject.name);
        Assert.Same(cam.transform, f.transform.parent);
        Assert.Equal(before, w.session.Roots().Length);
        Assert.Same(f, FadeToBlack.GetInstance());
        // Anything nearer than the near clip plane would not be drawn, so the quad has to lie
        // beyond it.
        Assert.True(f.transform.localPosition.Z > cam.nearClipPlane);

        // the overlay covers the view: the screen's corners fall inside the quad
        var corner = cam.ViewportToWorldPoint(new Vector3(0.02f, 0.98f, f.transform.localPosition.Z));
        var local = f.transform.InverseTransformPoint(corner);
        Assert.InRange(local.X, -0.5f, 0.5f);
        Assert.InRange(local.Y, -0.5f, 0.5f);

        f.SetAlpha(1f);
        Assert.True(f.renderer!.enabled);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), f.renderer.material!.color);
    }

    [Fact]
    public void AnObjectOfTheNameWithoutTheComponentGetsIt()
    {
        using var w = new CoreWorld();
        var go = new GameObject(FadeToBlack.ObjectName);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Quad();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Transparent");
        var f = FadeToBlack.GetInstance();
        Assert.Same(go, f.gameObject);
        // The fade starts without a step after the component was added, so it has to work on a
        // component that has only just been attached. Ten steps cover the 0.1 s.
        f.FadeIn(0.1f, Ease.Linear);
        w.host.Step(10);
        Assert.Equal(1f, f.alpha);
    }
}
