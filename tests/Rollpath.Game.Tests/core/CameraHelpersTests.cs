/*
 * Drives the shadow capture, the ball's ground shadow, the label follower and the orbit camera by
 * building scenes in code, or from the game template, and stepping a headless host. The scene
 * tests open a CoreWorld before creating any object, because its constructor clears static state,
 * and the using declaration clears it again at the end. Input and positions are set between steps
 * and results read after them, so the number of steps is part of what is checked. The corner
 * theory needs no world, but it changes the global Screen and must put it back.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

public class CameraHelpersTests
{
    /// <summary>
    /// Samples the plane's visibility during LateUpdate, a moment that a check made after Step
    /// returns can't see because the end-of-frame capture has already run. The plane must be
    /// assigned before the first step, or the sample dereferences null.
    /// </summary>
    sealed class PlaneProbe : Component
    {
        public GameObject? plane;
        public readonly List<bool> seen = new();
        protected override void LateUpdate() => seen.Add(plane!.activeSelf);
    }

    [Fact]
    public void ShadowCaptureRendersOnRequestIntoItsTextureAndShowsThePlaneFromTheFirstCapture()
    {
        using var w = new CoreWorld();
        var plane = new GameObject("Shadow Plane");
        // The orthographic size of 15 expected below is half of this 30-unit side, so changing the
        // scale changes that number too.
        plane.transform.localScale = new Vector3(30f, 1f, 30f);
        plane.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Plane(1f, 1);
        plane.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Transparent");
        var camGo = new GameObject("Shadow Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        var sc = camGo.AddComponent<ShadowCam>();
        sc.shadowPlane = plane;
        sc.captureWidth = 256;
        sc.captureHeight = 128;
        var probe = new GameObject("Probe").AddComponent<PlaneProbe>();
        probe.plane = plane;

        w.host.Step();
        Assert.False(cam.enabled);
        Assert.Equal(15f, cam.orthographicSize);
        Assert.NotNull(sc.rt);
        Assert.Equal((256, 128), (sc.rt!.width, sc.rt.height));
        Assert.Same(sc.rt, cam.targetTexture);
        Assert.Same(sc.rt, plane.GetComponent<Renderer>()!.material!.mainTexture);
        // Both checks concern the same frame: the probe saw the plane hidden in LateUpdate, and by
        // the time Step returned it was shown.
        Assert.False(probe.seen.Last(), "hidden until the first capture");
        Assert.True(plane.activeSelf, "the end-of-frame capture shows the plane");
        w.host.Step(2);
        Assert.True(plane.activeSelf);

        var sprite = new GameObject("Sprite");
        var sr = sprite.AddComponent<SpriteRenderer>();
        // Starting from Off means the On below can only come from ShadowSprite, and with no step
        // between, it has to be set while the component is being added.
        sr.shadowCastingMode = ShadowCastingMode.Off;
        sprite.AddComponent<ShadowSprite>();
        Assert.Equal(ShadowCastingMode.On, sr.shadowCastingMode);
    }

    [Fact]
    public void TheBallsShadowLiesOnTheGroundBelowItFadesWithHeightAndHidesWithTheBall()
    {
        using var w = new CoreWorld(realAssets: true);
        GameTemplates.RegisterAll();
        var game = Assets.Instantiate(CoreTemplates.gamePath)!;
        // The box is 1 high and centred at -0.5, so its top is at height 0 and the shadow plane is
        // expected just above it, at 0.02.
        var floor = new GameObject("Floor") { layer = LayerMask.NameToLayer("Terrain") };
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var ball = game.transform.Find("TheBall")!;
        // A kinematic body isn't pulled down by gravity, so the ball stays at the heights the test
        // gives it.
        ball.GetComponent<Rigidbody>()!.isKinematic = true;
        var shadow = game.GetComponentInChildren<BallShadow>()!;
        var plane = shadow.plane!;

        ball.position = new Vector3(2, 0.5f, 3);
        w.host.Step(2);
        Assert.True(plane.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(2, 0.02f, 3), plane.transform.position) < 1e-3f, $"plane at {plane.transform.position}");
        var capture = shadow.capture!;
        Assert.True(capture.gameObject.activeSelf);
        // The expected 4.5 is the ball's height of 0.5 plus 4.
        Assert.True(Vector3.Distance(new Vector3(2, 4.5f, 3), capture.transform.position) < 1e-3f);
        Assert.True(Vector3.Dot(capture.transform.forward, -Vector3.UnitY) > 0.999f, "the capture looks straight down");
        float onGround = shadow.planeMaterial!.color.a;

        ball.position = new Vector3(2, 6.5f, 3);
        w.host.Step(2);
        Assert.True(shadow.planeMaterial.color.a < onGround, "a ball in the air casts a fainter shadow");
        Assert.Equal(0.02f, plane.transform.position.Y, 3);

        // The floor is 20 wide about the origin and ends at x = 10, so this position is 40 units
        // past its edge.
        ball.position = new Vector3(50, 1, 0);   // nothing below
        w.host.Step(2);
        Assert.False(plane.activeSelf);
        Assert.False(capture.gameObject.activeSelf);
    }

    [Fact]
    public void LabelFollowerTakesTheOrbitCameraOnceAndKeepsTheLabelAboveTheTarget()
    {
        using var w = new CoreWorld();
        var rig = new GameObject(OrbitCamera.ObjectName);
        var eye = new GameObject("Eye");
        eye.transform.SetParent(rig.transform, false);
        var cam = eye.AddComponent<Camera>();
        var orbit = rig.AddComponent<OrbitCamera>();
        orbit.camera = cam;
        var ball = new GameObject("Race ball").transform;
        var label = new GameObject("img_race").transform;
        var follow = new GameObject("Follower").AddComponent<BallFollow>();
        follow.target = ball;
        follow.img_race = label;
        w.host.Step();
        Assert.Same(cam, follow.camera);

        // The orbit gets a different camera after the follower has already taken the first one. A
        // follower that looked it up again each frame would fail the second Same check.
        var other = new GameObject("Other").AddComponent<Camera>();
        orbit.camera = other;
        ball.position = new Vector3(4, 2, -1);
        // The eye is a child of the rig, so turning the rig turns the camera that the label has to
        // face.
        rig.transform.rotation = MathEx.Euler(20, 135, 0);
        w.host.Step();
        Assert.Same(cam, follow.camera);
        Assert.Equal(ball.position, follow.transform.position);
        Assert.Equal(ball.position + new Vector3(0, 1, 0), label.position);
        Assert.True(Vector3.Distance(cam.transform.forward, label.forward) < 1e-4f);
    }

    /// <summary>
    /// The rows straddle each edge by one pixel. On a 720-high screen, 96 dpi puts the edges at x =
    /// 380 and y = 470, which is 250 below the top; 400 dpi puts them at x = 760 and y = 220, which
    /// is 500 below. The corner thus doubles while the density grows more than fourfold.
    /// </summary>
    [Theory]
    [InlineData(96f, 379f, 471f, true)]
    [InlineData(96f, 381f, 471f, false)]
    [InlineData(96f, 100f, 469f, false)]
    [InlineData(400f, 759f, 221f, true)]
    [InlineData(400f, 761f, 221f, false)]
    [InlineData(400f, 100f, 219f, false)]
    public void TheIgnoredCornerGrowsWithTheDensity(float dpi, float x, float y, bool ignored)
    {
        Screen.Set(1280, 720, dpi);
        // Screen is global, so the defaults are restored even when the assertion throws; otherwise
        // later tests would run with this density.
        try { Assert.Equal(ignored, CameraHolder.InIgnoredCorner(new Vector3(x, y, 0))); }
        finally { Screen.Set(Screen.DefaultWidth, Screen.DefaultHeight, Screen.DefaultDpi); }
    }

    [Fact]
    public void DragOrbitTurnsWhileHeldStopsAtThePitchLimitAndTheWheelNeverGoesBelowTwo()
    {
        using var w = new CoreWorld();
        var sim = InputSimulator.Attach(w.host.engine);
        var holder = new GameObject("Holder").transform;
        holder.position = new Vector3(1, 2, 3);
        var go = new GameObject("Orbit");
        go.transform.rotation = MathEx.Euler(10, 30, 0);
        var ch = go.AddComponent<CameraHolder>();
        ch.Holder = holder;
        w.host.Step();
        Assert.Equal(30f, ch.x, 3);
        Assert.Equal(10f, ch.y, 3);
        Assert.Equal(5f, ch.prevDistance);
        Assert.Equal(5f, Vector3.Distance(go.transform.position, holder.position), 3);

        // drag from the middle of the screen: the pitch climbs to its limit and stops there
        sim.SetMousePosition(new Vector2(640, 360)).MouseDown(0);
        // The press gets a frame of its own, so all ten moves below happen with the button already
        // held.
        w.host.Step();
        for (int i = 0; i < 10; i++)
        {
            // The last position is (740, -1640), so the pointer travels 20 times as far down as
            // sideways, enough to run into the limit.
            sim.SetMousePosition(new Vector2(640 + 10 * (i + 1), 360 - 200 * (i + 1)));
            w.host.Step();
        }
        Assert.Equal(80f, ch.y);
        Assert.True(ch.x > 30f);
        Assert.False(Cursor.visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        // Rebuilds the position from the angles: a point 5 behind the origin, rotated, then
        // shifted to the holder.
        var expected = Vector3.Transform(new Vector3(0, 0, -5), MathEx.Euler(80, ch.x, 0)) + holder.position;
        Assert.True(Vector3.Distance(expected, go.transform.position) < 1e-3f);

        // a press in the top-left corner is left to the interface
        float x = ch.x;
        // The button is still down from the drag. This point and the next, (300, 600), both lie
        // inside the 96 dpi corner, so the 290 pixels between them must not turn the camera.
        sim.SetMousePosition(new Vector2(10, 700));
        w.host.Step();
        sim.SetMousePosition(new Vector2(300, 600));
        w.host.Step();
        Assert.Equal(x, ch.x);

        sim.MouseUp(0);
        w.host.Step();
        Assert.True(Cursor.visible);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        // ten notches (an axis value of 1) pull 20 units closer; the distance stops at 2 after the wheel too
        ch.currDistance = 30f;
        w.host.Step();
        sim.Scroll(10);
        w.host.Step();
        Assert.Equal(10f, ch.currDistance, 3);
        // From 10, another 20 units would give -10, so this scroll exercises the clamp.
        sim.Scroll(10);
        w.host.Step();
        Assert.Equal(CameraHolder.MinDistance, ch.currDistance);
        Assert.Equal(2f, Vector3.Distance(go.transform.position, holder.position), 3);
    }
}
