/*
 * Tests the blurred backdrop and the multi-resolution screenshot tool without a real renderer.
 * PatternBackend is installed as the static RenderBackend.current, answers read-backs with
 * computed pixels and logs the cameras rendered, so pictures can be checked exactly. Both test
 * classes install it in the constructor and clear it in Dispose, together with the static state of
 * the class under test. BlurInPlace is also called directly on small pixel arrays.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

/// <summary>A renderer that answers every read-back with a picture made by a function of the pixel.</summary>
sealed class PatternBackend : IRenderBackend
{
    public Func<int, int, Color32> pixel = (_, _) => new Color32(255, 255, 255, 255);
    public readonly List<(string camera, int w, int h)> renders = new();

    public Color32[]? ReadPixels(RenderTexture texture)
    {
        // Pixels are stored row by row, so (x, y) is at y * width + x: in a picture 192 wide, (10,
        // 1) is at 202.
        var p = new Color32[texture.width * texture.height];
        for (int y = 0; y < texture.height; y++)
            for (int x = 0; x < texture.width; x++) p[y * texture.width + x] = pixel(x, y);
        return p;
    }

    /// <summary>
    /// Draws nothing and notes the camera's name with the size of its target; 0 by 0 stands for a
    /// camera without a target texture.
    /// </summary>
    public void RenderCamera(Camera camera, Shader? replacementShader, string? replacementTag) =>
        renders.Add((camera.gameObject.name, camera.targetTexture?.width ?? 0, camera.targetTexture?.height ?? 0));
}

public sealed class BlurredScreenTests : IDisposable
{
    readonly MenuStripKit kit = new(1920, 1080, startEconomy: false);
    readonly PatternBackend backend = new();

    public BlurredScreenTests() => RenderBackend.current = backend;

    public void Dispose()
    {
        RenderBackend.current = null;
        BlurredScreen.ResetStatics();
        ScreenShotMultiRes.ResetStatics();
        kit.Dispose();
    }

    /// <summary>
    /// Columns alternate between white at even x and black at odd x, so a sample taken one column
    /// aside has the other colour.
    /// </summary>
    static Color32 Stripe(int x, int y) => x % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);

    /// <summary>
    /// Without the OrbitCamera the backdrop has no source to copy. The camera is created first, so
    /// it is there when the step starts the backdrop.
    /// </summary>
    BlurredScreen MakeBlur(bool withCamera)
    {
        if (withCamera)
        {
            var cam = new GameObject("Z Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<OrbitCamera>().camera = cam.GetComponent<Camera>();
        }
        var b = new GameObject("backdrop").AddComponent<BlurredScreen>();
        kit.host.Step();
        return b;
    }

    [Fact]
    public void A_snapshot_is_a_tenth_of_the_screen_blurred_and_shown_over_it()
    {
        var b = MakeBlur(withCamera: true);
        Assert.Equal("BlurredScreen", b.gameObject.name);
        Assert.False(b.target!.enabled);
        BlurredScreen.Show();
        kit.host.Step();
        Assert.True(b.targetActive);
        Assert.True(b.target.enabled);
        var picture = (Texture2D)b.target.texture!;
        // A tenth of 1920 by 1080 is 192 by 108, which gives 20736 pixels; the logged loop count
        // is twice that.
        Assert.Equal((192, 108), (picture.width, picture.height));
        Assert.Contains("pixels = 20736 loops: 41472", kit.log.Texts);
        Assert.Contains(kit.log.Texts, t => t.StartsWith("run took: ", StringComparison.Ordinal));
        Assert.Contains(backend.renders, r => r == (BlurredScreen.captureCameraName, 192, 108));
        // the picture covers the whole screen
        var r = b.target.rectTransform.GetWorldRect();
        Assert.Equal((1920f, 1080f), (r.width, r.height));

        BlurredScreen.Hide();
        kit.host.Step();
        Assert.False(b.target.enabled);
    }

    [Fact]
    public void Without_a_camera_nothing_is_shown()
    {
        var b = MakeBlur(withCamera: false);
        b.run = true;
        kit.host.Step();
        Assert.Contains("Source Camera NOT FOUND", kit.log.Texts);
        Assert.False(b.targetActive);
        Assert.Null(b.target!.texture);
    }

    [Fact]
    public void The_single_blur_shows_the_diagonal_mean_of_the_unblurred_snapshot()
    {
        backend.pixel = Stripe;
        var b = MakeBlur(withCamera: true);
        // Chosen before Show, because the picture is made inside that call and is read below
        // without a further step.
        b.blurTypeSingle = true;
        BlurredScreen.Show();
        var picture = (Texture2D)b.target!.texture!;
        // diagonal neighbours of a stripe are of the other colour: the stripes swap (edges included)
        Assert.Equal(0f, picture.GetPixel(10, 10).r, 3);
        Assert.Equal(1f, picture.GetPixel(11, 10).r, 3);
        // The corner has no neighbour at x = -1, yet it must turn black as well, so its mean may
        // draw on the odd column alone.
        Assert.Equal(0f, picture.GetPixel(0, 0).r, 3);
        Assert.Equal(1f, picture.GetPixel(11, 0).a, 3);
    }

    /// <summary>
    /// The sizes include single rows and columns and both orientations, where samples fall outside
    /// the picture. Averaging equal colours must not shift them, and the count stays at two per
    /// pixel, for example 56 for 7 by 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 6)]
    [InlineData(6, 1)]
    [InlineData(7, 4)]
    [InlineData(4, 7)]
    public void A_plain_picture_stays_plain_and_opaque_at_any_size(int w, int h)
    {
        // Alpha starts at 0.5 so that the change to fully opaque can be seen.
        var p = Enumerable.Repeat(new Color(0.2f, 0.4f, 0.6f, 0.5f), w * h).ToArray();
        int loops = BlurredScreen.BlurInPlace(p, w, h, true, true, true, true);
        Assert.Equal(2 * w * h, loops);
        Assert.All(p, c =>
        {
            Assert.Equal(0.2f, c.r, 4);
            Assert.Equal(0.6f, c.b, 4);
            // a picture one pixel high has no samples for any pixel: it is left as it is
            Assert.Equal(h == 1 ? 0.5f : 1f, c.a, 4);
        });
    }
}

public sealed class ScreenShotMultiResTests : IDisposable
{
    readonly MenuStripKit kit = new(startEconomy: false);
    readonly PatternBackend backend = new();
    /// <summary>
    /// A prefix of its own for each test keeps the file search and the deletion in Dispose to the
    /// files this test wrote.
    /// </summary>
    readonly string session = "s" + Guid.NewGuid().ToString("N")[..8];

    public ScreenShotMultiResTests() => RenderBackend.current = backend;

    public void Dispose()
    {
        RenderBackend.current = null;
        foreach (var f in Directory.GetFiles(DataFolder.path, session + "_*.png")) File.Delete(f);
        ScreenShotMultiRes.ResetStatics();
        kit.Dispose();
    }

    [Fact]
    public void Two_resolutions_of_two_cameras_give_four_files_counted_by_resolution()
    {
        var a = new GameObject("Cam A").AddComponent<Camera>();
        // The depths run against the order of creation, so the expected order b, a can only come
        // from sorting by depth.
        a.depth = 1;
        var b = new GameObject("Cam B").AddComponent<Camera>();
        b.depth = 0;
        var tool = new GameObject("capture").AddComponent<ScreenShotMultiRes>();
        tool.sessionID = session;
        tool.resolutions = new List<Vector2> { new(1280, 720), new(64, 32) };
        ScreenShotMultiRes.ShotScreen();   // the event reaches every enabled tool
        Assert.True(tool.isCapturing);
        Assert.Equal(new[] { b, a }, tool.cameras);   // by depth, lowest first
        kit.host.Step();

        var names = Directory.GetFiles(DataFolder.path, session + "_*.png").Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[]
        {
            session + "_1 1280x720 Cam A.png", session + "_1 1280x720 Cam B.png",
            session + "_2 64x32 Cam A.png", session + "_2 64x32 Cam B.png",
        }, names);
        var png = Texture2D.LoadFromFile(Path.Combine(DataFolder.path, session + "_2 64x32 Cam B.png"));
        Assert.Equal((64, 32), (png!.width, png.height));
        Assert.Contains("[ScreenShotMultiRes] Starting Screen Capture ...", kit.log.Texts);
        Assert.Contains(kit.log.Texts, t => t.StartsWith("Screenshot saved at: ", StringComparison.Ordinal));
        // Capturing points the cameras at a texture for a while; afterwards they must draw to the
        // screen again.
        Assert.All(new[] { a, b }, c => Assert.Null(c.targetTexture));
        // the tool removes itself when it starts
        kit.host.Step();
        Assert.False(tool.IsAlive());
    }

    [Fact]
    public void Nothing_is_captured_without_resolutions_or_while_capturing()
    {
        new GameObject("Cam A").AddComponent<Camera>();
        var tool = new GameObject("capture").AddComponent<ScreenShotMultiRes>();
        tool.sessionID = session;
        // With an empty resolution list the call returns without starting, so isCapturing stays
        // false.
        tool.StartCapturing();
        Assert.False(tool.isCapturing);
        tool.resolutions.Add(new Vector2(16, 16));
        tool.StartCapturing();
        // No step has run since the call above, so that capture is still under way and this one is
        // ignored; the log holds a single start line.
        tool.StartCapturing();
        Assert.Single(kit.log.Texts, t => t.Contains("Starting Screen Capture"));
        tool.sessionID = "x";
        // The name is built from session, count, size and camera name, without the .png ending.
        Assert.Equal("x_7 16x16 Cam A", tool.GetFileName(7, new Vector2(16, 16), tool.cameras[0]));
    }
}
