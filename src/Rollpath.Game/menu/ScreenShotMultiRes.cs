/*
 * Renders cameras off screen and writes the pictures as PNG files. A request comes from the static
 * event or from the doCapture flag read in LateUpdate, and both lead to StartCapturing. That
 * method refuses to overlap a running capture, picks the cameras and starts the CaptureAll
 * coroutine, which calls ShotScreen once per resolution. Each camera's own render target is put
 * back after its picture.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Developer capture: on the space key, or when <see cref="ShotScreen()"/> is called, renders every chosen camera
/// at each listed resolution into a PNG in the data folder. It removes its own object when it starts, so the
/// running game captures nothing unless a capture was asked for before that.
/// </summary>
public class ScreenShotMultiRes : Component
{
    public delegate void ShotScreenEventHandler();

    /// <summary>
    /// Enabled instances subscribe themselves, so a static call with none enabled does nothing.
    /// </summary>
    public static event ShotScreenEventHandler? ShotScreenEvent;

    /// <summary>
    /// Session, count, width, height and camera name: session "a", third capture at 1280 × 720 with
    /// camera "Main" gives "a_3 1280x720 Main".
    /// </summary>
    public const string fileNameFormat = "{0}_{1} {2}x{3} {4}";
    public const string captureCameraName = "Capture Camera";

    /// <summary>
    /// When true, each capture replaces the cameras list with the detected ones; set it to false to
    /// keep a list chosen by hand.
    /// </summary>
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
    /// <summary>
    /// Counts captured resolutions, not files, so the pictures of several cameras at one resolution
    /// share a number.
    /// </summary>
    public int captureCount;

    public static void ShotScreen() => ShotScreenEvent?.Invoke();

    protected override void OnEnable() => ShotScreenEvent += StartCapturing;

    protected override void OnDisable() => ShotScreenEvent -= StartCapturing;

    protected override void Start() => Destroy(gameObject);

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Space)) doCapture = true;
        if (!doCapture) return;
        // The flag is cleared before the attempt, so a request made during a running capture is
        // dropped, not queued.
        doCapture = false;
        StartCapturing();
    }

    public void StartCapturing()
    {
        if (isCapturing || resolutions.Count == 0) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] Starting Screen Capture ...", GetType().Name));
        isCapturing = true;
        if (automaticCameraDetection) DetectCameras();
        StartCoroutine(CaptureAll());
    }

    public void DetectCameras()
    {
        // Ordered by depth, so files are written in the order the cameras draw; the tool's own
        // capture camera is kept out.
        cameras = Camera.allCameras
            .Where(c => c != captureCamera && c.gameObject.activeInHierarchy)
            .OrderBy(c => c.depth)
            .ToList();
    }

    public void InitCaptureCamera()
    {
        // A living capture camera is reused. A new one is disabled so that it does not render with
        // the ordinary frame.
        if (captureCamera is not null && captureCamera.IsAlive()) return;
        captureCamera = new GameObject(captureCameraName).AddComponent<Camera>();
        captureCamera.enabled = false;
    }

    public IEnumerator CaptureAll()
    {
        // Waits until the frame is drawn, because ShotScreen changes the active render target. The
        // guard is then held for one more frame before a new capture may start.
        yield return new WaitForEndOfFrame();
        foreach (var r in resolutions.ToList()) ShotScreen(r);
        yield return null;
        isCapturing = false;
    }

    /// <summary>Captures one resolution: one file per camera, all with the same count.</summary>
    public void ShotScreen(Vector2 resolution)
    {
        captureCount++;
        // Fractions are cut off and the size is kept at 1 or more, so a zero or negative entry
        // still gives a valid texture.
        int w = Math.Max(1, (int)resolution.X), h = Math.Max(1, (int)resolution.Y);
        foreach (var cam in cameras.ToList())
        {
            if (cam is null || !cam.IsAlive()) continue;
            var rt = new RenderTexture(w, h, 24) { antiAliasing = antiAliasing, filterMode = filterMode, anisoLevel = anisoLevel, useMipMap = false };
            // ReadPixels copies from the active render texture, so this must be set before the
            // read and the camera must have rendered into it.
            RenderTexture.active = rt;
            var previous = cam.targetTexture;
            cam.targetTexture = rt;
            cam.Render();
            var picture = new Texture2D(w, h) { filterMode = filterMode, anisoLevel = anisoLevel };
            picture.ReadPixels(0, 0, w, h, 0, 0);
            picture.Apply();
            string path = DataFolder.path + "/" + GetFileName(captureCount, resolution, cam) + ".png";
            try
            {
                File.WriteAllBytes(path, picture.EncodeToPNG());
                Log.Info("Screenshot saved at: " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A failed write is only logged, so the clean-up below still runs and the
                // remaining cameras get their turn.
                Log.Error("Screenshot not saved at: " + path + " (" + e.Message + ")");
            }
            // The camera and the active target must let go of the texture before it is destroyed.
            cam.targetTexture = previous;
            RenderTexture.active = null;
            DestroyImmediate(rt);
        }
    }

    public string GetFileName(int captureCount, Vector2 resolution, Camera sourceCamera) =>
        string.Format(CultureInfo.InvariantCulture, fileNameFormat, sessionID, captureCount, (int)resolution.X, (int)resolution.Y, sourceCamera.gameObject.name);

    /// <summary>
    /// Drops the subscribers of an earlier run; an instance that is still enabled hears the event
    /// again only after its next OnEnable.
    /// </summary>
    internal static void ResetStatics() => ShotScreenEvent = null;
}
