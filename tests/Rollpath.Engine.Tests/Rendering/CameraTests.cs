/*
 * Checks the camera's mapping between world and screen in both projections, its pixel size and the
 * choice of the main camera. Make places a camera at z = -10 looking along +z, so the world origin
 * lies 10 units straight ahead and should appear at the centre of the screen. A headless host is
 * created for each test and disposed after it, which keeps cameras from one test out of the next.
 */
using System.Numerics;

namespace Rollpath.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    static Camera Make(bool ortho = false)
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToScreenUsesABottomLeftFrameWithXRightAndYUp(bool ortho)
    {
        var cam = Make(ortho);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Screen.width / 2f, centre.X, 2);
        Assert.Equal(Screen.height / 2f, centre.Y, 2);
        // Z is the distance in front of the camera in world units, not a depth between 0 and 1.
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > centre.X + 10);
        Assert.True(up.Y > centre.Y + 10);
    }

    [Theory]
    [InlineData(false, 100f, 600f, 7f)]
    [InlineData(false, 1279f, 1f, 50f)]
    [InlineData(true, 300f, 200f, 3f)]
    public void ScreenToWorldIsTheInverseAndRaysPassThroughThePoint(bool ortho, float x, float y, float z)
    {
        var cam = Make(ortho);
        // Turning about three axes at once exposes swapped axes or signs that an unrotated camera
        // would hide.
        cam.transform.rotation = MathEx.Euler(20, 35, 5);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, z));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(z, back.Z, 2);

        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Goes as far along the ray as the world point is from its origin; projected back, that
        // must give the same pixel.
        var onRay = ray.GetPoint(Vector3.Distance(ray.origin, world));
        var p = cam.WorldToScreenPoint(onRay);
        Assert.Equal(x, p.X, 0);
        Assert.Equal(y, p.Y, 0);
    }

    [Fact]
    public void CentreRayLooksForwardAndTargetTextureSetsThePixelSize()
    {
        var cam = Make();
        cam.transform.rotation = MathEx.Euler(0, 90, 0);
        var ray = cam.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(Vector3.Dot(ray.direction, Vector3.UnitX) > 0.9999f);
        cam.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(200, cam.pixelWidth);
        // The size now comes from the texture instead of the screen: 200 / 100 = 2.
        Assert.Equal(2f, cam.aspect, 4);
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        var other = new GameObject("other").AddComponent<Camera>();
        var main = Make();
        Assert.Same(main, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        // The other camera is still enabled but lacks the tag, so it must not step in as main.
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Same(other, Camera.allCameras.Single());
    }
}
