using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Raylib;

namespace Rollpath.Window.Tests;

[Collection("Window")]
public class RenderTests
{
    readonly WindowFixture fx;

    public RenderTests(WindowFixture fx) { this.fx = fx; }

    static (int x, int y) Pixel(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return ((int)p.X, (int)p.Y);
    }

    static string Describe(Color c) => $"({c.r:F2}, {c.g:F2}, {c.b:F2})";

    [WindowFact]
    public void DemoSceneShowsSkyLitObjectsAndFloorTheRightWayRound()
    {
        fx.Reset();
        var demo = DemoScene.Build();
        demo.cube.GetComponent<DemoSpin>()!.enabled = false;
        fx.Host.Run(3);
        var frame = fx.Host.CaptureFrame();
        int w = frame.width, h = frame.height;
        Assert.Equal(Screen.width, w);
        Assert.Equal(Screen.height, h);

        var sky = frame.GetPixel(w / 2, h - 4);
        Assert.True(sky.b > 0.6f && sky.b > sky.r + 0.15f, $"sky at the top should be blue, got {Describe(sky)}");

        var floor = frame.GetPixel(w / 2, 20);
        Assert.True(floor.g > floor.r + 0.1f && floor.g > floor.b + 0.1f, $"floor at the bottom should be green, got {Describe(floor)}");

        var (cx, cy) = Pixel(demo.camera, demo.cube.transform.position);
        Assert.True(cx > w / 2 + 50, $"the cube at +x should be right of the centre, projected to x={cx}");
        var cube = frame.GetPixel(cx, cy);
        Assert.True(cube.r > 0.55f && cube.g > 0.15f && cube.g < cube.r * 0.75f && cube.b < 0.2f, $"lit cube colour expected orange at ({cx},{cy}), got {Describe(cube)}");
        // lit: the sunny top is brighter than the cube's base colour times ambient alone
        Assert.True(cube.r > DemoScene.CubeColor.r * RenderSettings.ambientLight.r + 0.05f, $"cube should be lit, got {Describe(cube)}");

        var (bx, by) = Pixel(demo.camera, demo.ball.transform.position);
        Assert.True(bx < w / 2 - 50, $"the ball at -x should be left of the centre, projected to x={bx}");
        var ball = frame.GetPixel(bx, by);
        Assert.True(ball.b > 0.5f && ball.b > ball.r + 0.3f, $"ball colour expected blue at ({bx},{by}), got {Describe(ball)}");
    }

    [WindowFact]
    public void RenderTextureReadsBackUprightAndExportsPng()
    {
        fx.Reset();
        var demo = DemoScene.Build();
        var rt = new RenderTexture(320, 180) { name = "capture" };
        var camGo = new GameObject("RT Camera");
        camGo.transform.SetPositionAndRotation(demo.camera.transform.position, demo.camera.transform.rotation);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = demo.camera.fieldOfView;
        cam.targetTexture = rt;
        cam.enabled = false;
        fx.Host.Step();
        cam.Render();

        var pixels = rt.ReadPixels();
        Assert.Equal(320, pixels.width);
        var top = pixels.GetPixel(160, 177);
        var bottom = pixels.GetPixel(160, 3);
        Assert.True(top.b > 0.6f && top.b > top.r + 0.15f, $"top row of the read-back should be sky, got {Describe(top)}");
        Assert.True(bottom.g > bottom.r + 0.1f, $"bottom row of the read-back should be floor, got {Describe(bottom)}");
        var (cx, cy) = Pixel(cam, demo.cube.transform.position);
        Assert.True(cx > 160);
        var cube = pixels.GetPixel(cx, cy);
        Assert.True(cube.r > 0.55f && cube.b < 0.2f, $"cube expected at ({cx},{cy}) of the render texture, got {Describe(cube)}");

        var path = Path.Combine(fx.screenshotFolder, "rt.png");
        Assert.True(fx.Host.backend.renderer.SaveRenderTexturePng(rt, path));
        var loaded = Texture2D.LoadFromFile(path)!;
        Assert.Equal(180, loaded.height);
        // the file is upright: the same pixels as the read-back
        Assert.Equal((Color32)top, (Color32)loaded.GetPixel(160, 177));
        Assert.Equal((Color32)bottom, (Color32)loaded.GetPixel(160, 3));
    }

    [WindowFact]
    public void ResourcesUploadOnceAndAreFreedWhenDestroyed()
    {
        fx.Reset();
        var cache = fx.Host.backend.renderer.resources;
        cache.Sweep(force: true);
        var demo = DemoScene.Build();
        var shared = MeshPrimitives.Cube(0.3f);
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Shared " + i);
            go.transform.position = new Vector3(-1 + i * 0.5f, 2f, 0);
            go.AddComponent<MeshFilter>().sharedMesh = shared;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit");
        }
        int before = cache.meshUploads;
        fx.Host.Run(5);
        // floor, cube, ball and the shared cube: one upload each however often they are drawn
        Assert.Equal(4, cache.meshUploads - before);

        int freesBefore = cache.meshFrees;
        EngineObject.Destroy(demo.cube.GetComponent<MeshFilter>()!.sharedMesh);
        EngineObject.Destroy(demo.cube);
        fx.Host.Step();
        cache.Sweep(force: true);
        Assert.Equal(1, cache.meshFrees - freesBefore);
        fx.Host.Run(2);
        cache.Sweep(force: true);
        Assert.Equal(1, cache.meshFrees - freesBefore);
    }
}
