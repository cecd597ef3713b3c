using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Window.Tests;

/// <summary>The game's ball with its spinning core, followed by the orbit camera, drawn by the real backend.</summary>
[Collection("Window")]
public class BallViewTests
{
    readonly WindowFixture fx;

    public BallViewTests(WindowFixture fx) { this.fx = fx; }

    static readonly Color CoreColor = new(1f, 0.25f, 0.08f, 1f);
    static readonly Color GlassColor = new(0.35f, 0.65f, 1f, 0.3f);
    static readonly Color FloorColor = new(0.3f, 0.62f, 0.3f, 1f);

    static string Describe(Color c) => $"({c.r:F2}, {c.g:F2}, {c.b:F2})";

    static GameObject Solid(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    [WindowFact]
    public void TheBallShowsItsCoreUnderTheOrbitCameraOnAFloor()
    {
        fx.Reset();
        RenderSettings.ambientLight = new Color(0.4f, 0.42f, 0.46f, 1f);
        var sky = new Material("Skybox");
        sky.SetColor("_TopColor", new Color(0.12f, 0.35f, 0.85f, 1f));
        sky.SetColor("_HorizonColor", new Color(0.7f, 0.82f, 0.95f, 1f));
        RenderSettings.skybox = sky;
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1f;

        var floor = Solid("Floor", MeshPrimitives.Plane(60f, 12), new Material("Lit") { color = FloorColor });
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 0.02f, 60f);

        // the ball: a glassy sphere on the floor
        var ballGo = Solid("TheBall", MeshPrimitives.Sphere(0.5f, 32, 20), new Material("Transparent") { color = GlassColor });
        ballGo.transform.position = new Vector3(0f, 0.5f, 0f);
        ballGo.AddComponent<SphereCollider>().radius = 0.5f;
        ballGo.AddComponent<Rigidbody>();
        var ball = ballGo.AddComponent<BallBehaviour>();

        // the core on its own object, a compact cube spun inside the ball
        var coreGo = new GameObject(BallTorvex.ObjectName);
        var visible = new GameObject("Core");
        visible.transform.SetParent(coreGo.transform, false);
        Solid("Core Body", MeshPrimitives.Cube(0.5f), new Material("Lit") { color = CoreColor }, visible.transform);
        var core = coreGo.AddComponent<BallTorvex>();
        core.rotationParent = visible;
        core.ball = ball;
        ball.ballTorvex = core;

        // the orbit camera rig with its camera on a child
        var rig = new GameObject(OrbitCamera.ObjectName);
        var eye = new GameObject("Camera") { tag = "MainCamera" };
        eye.transform.SetParent(rig.transform, false);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        var orbit = rig.AddComponent<OrbitCamera>();
        orbit.camera = cam;
        orbit.target = ballGo;

        fx.Host.Run(2);
        // a respawn as the session runs it: watch the spawn point with the core hidden, then drop the core in,
        // reset the ball onto the spawn point and hand the camera back to the ball
        SpawnPoint.SetPosition(new Vector3(0f, 0.5415f, 0f), true);
        SpawnPoint.SetRotation(Quaternion.Identity);
        orbit.CustomBehaviourWatchSpawnPoint();
        core.Hide();
        fx.Host.Run(2);
        Assert.False(visible.activeSelf);
        ball.Reset(core.Appear());
        orbit.CustomBehaviourEndAll(1f);
        fx.Host.Run(150);
        Assert.True(visible.activeSelf);
        Assert.Equal(Vector3.Zero, visible.transform.localPosition);
        Assert.True(ball.isActive);

        Assert.InRange(orbit.currentDistance, ConfigParams.camDistance - 0.2f, ConfigParams.camDistance + 0.2f);
        Assert.InRange(ballGo.transform.position.Y, 0.45f, 0.56f);
        Assert.True(Vector3.Distance(core.transform.position, ballGo.transform.position) < 0.01f);
        Assert.True(rig.transform.position.Z < -2f && rig.transform.position.Y > 1f, $"behind and above the ball: {rig.transform.position}");

        var frame = fx.Host.CaptureFrame();
        var shot = Path.Combine(fx.screenshotFolder, "ball-view.png");
        Directory.CreateDirectory(fx.screenshotFolder);
        File.WriteAllBytes(shot, frame.EncodeToPNG());
        var keep = Environment.GetEnvironmentVariable("ROLLPATH_KEEP_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, true);

        var centre = cam.WorldToScreenPoint(ballGo.transform.position);
        int cx = (int)centre.X, cy = (int)centre.Y;
        Assert.InRange(cx, frame.width / 2 - 40, frame.width / 2 + 40);
        Assert.True(cy < frame.height / 2, "the camera aims above the ball, so it sits below the middle");

        // the core shows through the glass: red-orange at the ball's centre
        var middle = frame.GetPixel(cx, cy);
        Assert.True(middle.r > 0.4f && middle.r > middle.g + 0.15f && middle.r > middle.b, $"core expected at ({cx},{cy}), got {Describe(middle)}");

        // between the core and the rim: the glass over the floor, bluish and lighter than the bare floor
        var rimWorld = ballGo.transform.position + cam.transform.right * 0.42f;
        var rim = cam.WorldToScreenPoint(rimWorld);
        var glass = frame.GetPixel((int)rim.X, (int)rim.Y);
        Assert.True(glass.b > glass.r + 0.1f && glass.b > 0.3f, $"glass expected at ({(int)rim.X},{(int)rim.Y}), got {Describe(glass)}");

        // beside the ball the floor, above the horizon the sky
        var side = cam.WorldToScreenPoint(ballGo.transform.position + cam.transform.right * 1.5f - new Vector3(0, 0.45f, 0));
        var floorPx = frame.GetPixel((int)side.X, (int)side.Y);
        Assert.True(floorPx.g > floorPx.r + 0.1f && floorPx.g > floorPx.b + 0.05f, $"floor expected beside the ball, got {Describe(floorPx)}");
        var top = frame.GetPixel(frame.width / 2, frame.height - 5);
        Assert.True(top.b > 0.6f && top.b > top.r + 0.15f, $"sky expected at the top, got {Describe(top)}");
    }
}
