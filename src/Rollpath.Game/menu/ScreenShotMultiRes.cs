using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Developer capture: renders every chosen camera at each listed resolution into a PNG in the data folder.</summary>
public class ScreenShotMultiRes : Component
{
    public delegate void ShotScreenEventHandler();

    public static event ShotScreenEventHandler? ShotScreenEvent;

    public bool automaticCameraDetection = true;
    public List<Camera> cameras = new();
    public List<Vector2> resolutions = new();
    public int antiAliasing = 4;
    public FilterMode filterMode = FilterMode.Trilinear;
    public int anisoLevel = 16;
    public float mipMapBias = -0.1f;
    public bool doCapture;
    public bool isCapturing;
    public string sessionID = "";
    public Camera? captureCamera;
    public int captureCount;

    public static void ShotScreen() => ShotScreenEvent?.Invoke();

    public void StartCapturing() { }

    public static string GetFileName(string sessionID, int captureCount, Vector2 resolution, string cameraName) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1} {2}x{3} {4}",
            sessionID, captureCount, (int)resolution.X, (int)resolution.Y, cameraName);

    internal static void ResetStatics() => ShotScreenEvent = null;
}
