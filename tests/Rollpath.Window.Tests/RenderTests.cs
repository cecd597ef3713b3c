/*
 * Checks the renderer through real frames: the demo scene's colours and orientation, a camera
 * drawing into a texture and its PNG export, mesh upload and free counts, and sprites, lines,
 * particles and transparency. Each test resets the shared WindowFixture, builds its scene and
 * advances it through fx.Host. The picture tests then read pixels where the camera projects known
 * world points. Rows count from the bottom of the picture. Both classes belong to the "Window"
 * collection, so xUnit does not run their tests in parallel on the one window.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Raylib;

namespace Rollpath.Window.Tests;

[Collection("Window")]
public class RenderTests
{
    readonly WindowFixture fx;

    public RenderTests(WindowFixture fx) { this.fx = fx; }

    /// <summary>
    /// Projects a world point to whole pixels by dropping the fraction. The result goes straight
    /// into GetPixel, as both count y from the bottom. The point must be in view, since nothing is
    /// clamped here.
    /// </summary>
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
        // Switched off before the first frame, so that DemoSpin cannot change the cube between
        // building and capture.
        demo.cube.GetComponent<DemoSpin>()!.enabled = false;
        fx.Host.Run(3);
        var frame = fx.Host.CaptureFrame();
        int w = frame.width, h = frame.height;
        // Projected points are in screen pixels, so they can index the frame only if both have the
        // same size.
        Assert.Equal(Screen.width, w);
        Assert.Equal(Screen.height, h);

        var sky = frame.GetPixel(w / 2, h - 4);
        Assert.True(sky.b > 0.6f && sky.b > sky.r + 0.15f, $"sky at the top should be blue, got {Describe(sky)}");

        var floor = frame.GetPixel(w / 2, 20);
        Assert.True(floor.g > floor.r + 0.1f && floor.g > floor.b + 0.1f, $"floor at the bottom should be green, got {Describe(floor)}");

        var (cx, cy) = Pixel(demo.camera, demo.cube.transform.position);
        // Position and colour are checked apart: a mirrored projection fails here, while a
        // mirrored picture fails at the colour read from the projected point.
        Assert.True(cx > w / 2 + 50, $"the cube at +x should be right of the centre, projected to x={cx}");
        var cube = frame.GetPixel(cx, cy);
        // The bound on green relative to red keeps orange apart from yellow: with red at 0.8,
        // green must lie between 0.15 and 0.6.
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
        // Taking over the demo camera's pose and field of view gives the same view, so the sky,
        // floor and cube can be expected in the same places.
        camGo.transform.SetPositionAndRotation(demo.camera.transform.position, demo.camera.transform.rotation);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = demo.camera.fieldOfView;
        cam.targetTexture = rt;
        // With the camera disabled, the explicit Render call below is what fills the texture.
        cam.enabled = false;
        fx.Host.Step();
        cam.Render();

        var pixels = rt.ReadPixels();
        Assert.Equal(320, pixels.width);
        // Rows run from 0 at the bottom to 179 at the top, so a flipped read-back would put the
        // floor where the sky is expected.
        var top = pixels.GetPixel(160, 177);
        var bottom = pixels.GetPixel(160, 3);
        Assert.True(top.b > 0.6f && top.b > top.r + 0.15f, $"top row of the read-back should be sky, got {Describe(top)}");
        Assert.True(bottom.g > bottom.r + 0.1f, $"bottom row of the read-back should be floor, got {Describe(bottom)}");
        // This camera projects into its 320×180 target, so the result is in texture pixels and 160
        // is the horizontal centre.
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
        // Comparing as Color32 matches whole bytes with no tolerance, which works because PNG
        // stores them without loss.
        Assert.Equal((Color32)bottom, (Color32)loaded.GetPixel(160, 3));
    }

    [WindowFact]
    public void ResourcesUploadOnceAndAreFreedWhenDestroyed()
    {
        fx.Reset();
        var cache = fx.Host.backend.renderer.resources;
        // Sweeping before anything is built keeps leftovers of earlier tests out of the counts
        // taken below.
        cache.Sweep(force: true);
        var demo = DemoScene.Build();
        var shared = MeshPrimitives.Cube(0.3f);
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Shared " + i);
            go.transform.position = new Vector3(-1 + i * 0.5f, 2f, 0);
            // One mesh instance serves all five objects, each with its own material. Over five
            // frames that is 25 draws, yet it may add only one upload.
            go.AddComponent<MeshFilter>().sharedMesh = shared;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit");
        }
        // The cache's counters run on across tests, so only differences from a starting value mean
        // anything.
        int before = cache.meshUploads;
        fx.Host.Run(5);
        // floor, cube, ball and the shared cube: one upload each however often they are drawn
        Assert.Equal(4, cache.meshUploads - before);

        int freesBefore = cache.meshFrees;
        // Mesh and object are destroyed separately, the mesh first because it is reached through
        // the object. A step runs before the forced sweep counts the frees.
        EngineObject.Destroy(demo.cube.GetComponent<MeshFilter>()!.sharedMesh);
        EngineObject.Destroy(demo.cube);
        fx.Host.Step();
        cache.Sweep(force: true);
        Assert.Equal(1, cache.meshFrees - freesBefore);
        // Drawing and sweeping again shows that the dead mesh is not freed twice and that the
        // meshes still in use stay uploaded.
        fx.Host.Run(2);
        cache.Sweep(force: true);
        Assert.Equal(1, cache.meshFrees - freesBefore);
    }
}

/// <summary>
/// Places a sprite, a line, a particle and a half-transparent quad apart from each other on black,
/// so each pixel read belongs to one of them or to the background.
/// </summary>
[Collection("Window")]
public class WorldOverlayTests
{
    readonly WindowFixture fx;

    public WorldOverlayTests(WindowFixture fx) { this.fx = fx; }

    [WindowFact]
    public void SpritesLinesParticlesAndTransparencyDrawWhereTheyStand()
    {
        fx.Reset();
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;

        var tex = new Texture2D(4, 4);
        var px = new Color32[16];
        for (int i = 0; i < 16; i++) px[i] = i < 8 ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255); // bottom red, top green
        tex.SetPixels32(px);
        tex.Apply();
        var spriteGo = new GameObject("sprite");
        spriteGo.transform.position = new Vector3(-3, 0, 0);
        spriteGo.transform.localScale = Vector3.One;
        // Four pixels at 2 pixels per unit make the sprite 2 units high, from y -1 to 1 around its
        // centred pivot. The reads at 0.5 and -0.5 therefore fall in the middle of the green and
        // red halves.
        spriteGo.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 2f);

        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(2, -2, 0));
        line.SetPosition(1, new Vector3(2, 2, 0));
        line.startWidth = line.endWidth = 0.6f;
        line.startColor = line.endColor = new Color(1, 1, 0, 1);

        var psGo = new GameObject("sparks");
        psGo.transform.position = new Vector3(0, 3, 0);
        var ps = psGo.AddComponent<ParticleSystem>();
        // Without play on awake, speed or gravity, the single emitted particle stays at the
        // emitter, where its colour is read.
        ps.playOnAwake = false;
        ps.startSpeed = 0; ps.gravityModifier = 0; ps.startSize = 0.8f; ps.startColor = new Color(0, 1, 1, 1);
        ps.Emit(1);

        var glass = new GameObject("glass");
        glass.transform.position = new Vector3(0, -3, -1);
        glass.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Quad(1.5f);
        glass.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit") { color = new Color(1, 1, 1, 0.5f) };

        var frame = fx.Host.CaptureFrame();
        // Reads the captured frame at a projected world point; the camera must not move after the
        // capture, or the two no longer match.
        Color At(Vector3 p) { var s = cam.WorldToScreenPoint(p); return frame.GetPixel((int)s.X, (int)s.Y); }

        var spriteTop = At(new Vector3(-3, 0.5f, 0));
        var spriteBottom = At(new Vector3(-3, -0.5f, 0));
        Assert.True(spriteTop.g > 0.9f && spriteTop.r < 0.1f, $"sprite top should be green, got {spriteTop}");
        Assert.True(spriteBottom.r > 0.9f && spriteBottom.g < 0.1f, $"sprite bottom should be red, got {spriteBottom}");
        var l = At(new Vector3(2, 0, 0));
        Assert.True(l.r > 0.9f && l.g > 0.9f && l.b < 0.1f, $"line should be yellow, got {l}");
        var p = At(new Vector3(0, 3, 0));
        Assert.True(p.g > 0.9f && p.b > 0.9f && p.r < 0.1f, $"particle should be cyan, got {p}");
        var g = At(new Vector3(0, -3, -1));
        // White at alpha 0.5 over black blends to about 0.5. An opaque quad would give 1 and a
        // missing one 0, both outside the range.
        Assert.InRange(g.r, 0.4f, 0.6f);
        Assert.True(At(new Vector3(5, 3, 0)).r < 0.05f, "background stays black");
    }
}
