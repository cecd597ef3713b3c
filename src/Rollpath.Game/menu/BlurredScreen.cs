/*
 * Takes a small picture of the game view, blurs it and lays it over the screen until it is hidden.
 * Show finds the scene's BlurredScreen and calls Run, which gets the picture from GetBlurredSnap
 * and sets targetActive; Update then copies that flag to the picture on screen. Hide clears the
 * flag and switches the picture off at once. GetBlurredSnap renders through a separate, disabled
 * camera that copies the source camera, reads the pixels back and passes them to BlurInPlace or
 * Blur. Target and capture camera are made on demand, so Run also works before Start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// A low-resolution snapshot of the game camera's view, blurred on the processor and shown as a picture over
/// the whole screen (its own overlay canvas, drawn above the menus).
/// </summary>
public class BlurredScreen : Component
{
    /// <summary>
    /// Show finds the component by this name and Start gives its object the same name, so the two
    /// must agree.
    /// </summary>
    public const string objectName = "BlurredScreen";
    public const string captureCameraName = "Capture Camera";
    public const int overlaySortingOrder = 1000;

    public static BlurredScreen? instance;

    public Camera? sourceCamera;
    [NonSerialized] public RawImage? target;
    /// <summary>
    /// Share of the screen's width and height: at 0.1 a 1920 by 1080 screen gives 192 by 108, or
    /// 20,736 pixels to blur. The cost grows with its square.
    /// </summary>
    public float screenScale = 0.1f;
    public FilterMode filterMode = FilterMode.Bilinear;
    public int anisoLevel = 2;
    /// <summary>
    /// One-time request: the next Update takes a new snapshot and clears it.
    /// </summary>
    public bool run;
    /// <summary>
    /// The wanted state of the picture. Update copies it to target.enabled, so switching the target
    /// alone does not last.
    /// </summary>
    public bool targetActive;
    public bool blurType1 = true, blurType2 = true, blurType3 = true, blurType4 = true;
    /// <summary>
    /// Uses the simpler Blur on the snapshot in place of the result of the four sets.
    /// </summary>
    public bool blurTypeSingle;
    [NonSerialized] public Camera? captureCamera;

    public static void Show()
    {
        // Looked up again when the cached component has been destroyed; if none is found, nothing
        // is shown.
        if (instance is null || !instance.IsAlive()) instance = GameObject.Find(objectName)?.GetComponent<BlurredScreen>();
        if (instance is not null && instance.IsAlive()) instance.Run();
    }

    public static void Hide()
    {
        // Does not search for the object: without a live cached instance there is nothing to hide
        // here.
        if (instance is null || !instance.IsAlive()) return;
        instance.targetActive = false;
        if (instance.target is not null) instance.target.enabled = false;
    }

    protected override void Start()
    {
        gameObject.name = objectName;
        EnsureTarget();
        if (captureCamera is null || !captureCamera.IsAlive())
        {
            var go = new GameObject(captureCameraName);
            captureCamera = go.AddComponent<Camera>();
            // Disabled so that it draws only when GetBlurredSnap calls Render, not with each
            // frame.
            captureCamera.enabled = false;
        }
    }

    /// <summary>The full-screen picture on an overlay canvas of this object's own.</summary>
    RawImage EnsureTarget()
    {
        if (target is not null && target.IsAlive()) return target;
        var canvas = gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = overlaySortingOrder;
        var rt = RectTransform.Create("Blurred Picture", RectTransform.Of(gameObject));
        // Anchors at opposite corners with no extra size make the picture fill the canvas at any
        // resolution.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        target = rt.gameObject.AddComponent<RawImage>();
        target.raycastTarget = false;
        // Stays off until Update applies targetActive, so an empty picture is not shown.
        target.enabled = false;
        return target;
    }

    protected override void Update()
    {
        if (run)
        {
            Run();
            run = false;
        }
        if (target is not null && target.IsAlive()) target.enabled = targetActive;
    }

    public void Run()
    {
        var watch = Stopwatch.StartNew();
        // Falls back to the orbit camera when none was assigned or the last one is gone.
        if (sourceCamera is null || !sourceCamera.IsAlive()) sourceCamera = OrbitCamera.GetInstance()?.camera;
        if (sourceCamera is null || !sourceCamera.IsAlive())
        {
            Log.Warning("Source Camera NOT FOUND");
            // Leaves the earlier picture and targetActive as they were.
            return;
        }
        var picture = EnsureTarget();
        // Off while the texture is replaced; Update turns it on again through targetActive.
        picture.enabled = false;
        picture.texture = GetBlurredSnap();
        picture.gameObject.SetActive(true);
        targetActive = true;
        Log.Info("run took: " + watch.Elapsed.TotalSeconds.ToString("F9", CultureInfo.InvariantCulture));
    }

    /// <summary>Renders the source camera at a fraction of the screen and blurs the picture.</summary>
    public Texture2D GetBlurredSnap()
    {
        // Needed when a snapshot is asked for before Start has made the camera.
        if (captureCamera is null || !captureCamera.IsAlive())
        {
            captureCamera = new GameObject(captureCameraName).AddComponent<Camera>();
            captureCamera.enabled = false;
        }
        // Copied for each snapshot, so the picture follows the source camera's current pose and
        // settings.
        if (sourceCamera is not null) CopyCamera(sourceCamera, captureCamera);
        // At least 1, since a tiny scale would otherwise round to a texture with no width.
        int w = Math.Max(1, (int)MathF.Round(screenScale * Rollpath.Engine.Screen.width));
        int h = Math.Max(1, (int)MathF.Round(screenScale * Rollpath.Engine.Screen.height));
        var rt = new RenderTexture(w, h, 24) { filterMode = filterMode, anisoLevel = anisoLevel, useMipMap = false };
        captureCamera.targetTexture = rt;
        captureCamera.Render();
        // ReadPixels reads from the active render texture, so this has to come after the render
        // and before the read.
        RenderTexture.active = rt;
        var picture = new Texture2D(w, h) { filterMode = filterMode, anisoLevel = anisoLevel };
        picture.ReadPixels(0, 0, w, h, 0, 0);
        var pixels = picture.GetPixels();
        int loops = BlurInPlace(pixels, w, h, blurType1, blurType2, blurType3, blurType4);
        // In single mode the array's result is not written back, so Blur below starts from the
        // sharp snapshot and only the loop count is used.
        if (!blurTypeSingle) picture.SetPixels(pixels);
        picture.Apply();
        Log.Info("pixels = " + (w * h).ToString(CultureInfo.InvariantCulture) + " loops: " + loops.ToString(CultureInfo.InvariantCulture));
        // The camera and the active slot let go of the render texture before it is destroyed.
        captureCamera.targetTexture = null;
        RenderTexture.active = null;
        DestroyImmediate(rt);
        return blurTypeSingle ? Blur(picture, 1) : picture;
    }

    static void CopyCamera(Camera from, Camera to)
    {
        // Target texture and enabled state are left out on purpose of keeping the copy a manual,
        // off-screen camera; only view, clearing and pose are taken over.
        to.fieldOfView = from.fieldOfView;
        to.nearClipPlane = from.nearClipPlane;
        to.farClipPlane = from.farClipPlane;
        to.orthographic = from.orthographic;
        to.orthographicSize = from.orthographicSize;
        to.clearFlags = from.clearFlags;
        to.backgroundColor = from.backgroundColor;
        to.cullingMask = from.cullingMask;
        to.depth = from.depth;
        to.rect = from.rect;
        to.transform.position = from.transform.position;
        to.transform.rotation = from.transform.rotation;
    }

    /// <summary>
    /// The multi-set blur, in place, row by row (row 0 first): each pixel takes the mean of its samples of the
    /// chosen sets, and with the first set the mirrored row h − y takes the mean of its diagonal neighbours.
    /// Samples read the pixels as they stand, rewritten ones included. A pixel with no samples keeps its colour.
    /// Answers the loop count (2 per pixel while the first set is on).
    /// </summary>
    public static int BlurInPlace(Color[] p, int w, int h, bool set1, bool set2, bool set3, bool set4)
    {
        int loops = 0;
        // Refuses an empty picture or an array too short for its size before any index is used.
        if (p.Length < w * h || w <= 0 || h <= 0) return 0;
        bool any = set1 || set2 || set3 || set4;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var s = new Sum();
                var m = new Sum();
                // With h = 4, rows 1, 2 and 3 mirror to 3, 2 and 1, while row 0 gives 4, outside
                // the picture. In row 2 both results go to the same pixel and the mirrored one,
                // written last, stays.
                int my = h - y;
                if (set1)
                {
                    loops += 2;
                    // Three samples above and three below; the pixel itself and its left and right
                    // neighbours are not included. At the top-left corner only two of the six
                    // exist.
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        s.Add(p, w, h, x + dx, y - 1);
                        s.Add(p, w, h, x + dx, y + 1);
                    }
                    m.Add(p, w, h, x - 1, my - 1);
                    m.Add(p, w, h, x + 1, my - 1);
                    m.Add(p, w, h, x - 1, my + 1);
                    m.Add(p, w, h, x + 1, my + 1);
                }
                // The diagonals at distance 1 are already in the first set, so with both sets on
                // they count twice. With all sets on, a pixel far enough from the edges averages 6
                // + 4 + 4 + 4 = 18 samples.
                if (set2) s.AddDiagonals(p, w, h, x, y, 1);
                if (set3) s.AddDiagonals(p, w, h, x, y, 2);
                if (set4) s.AddDiagonals(p, w, h, x, y, 3);
                if (!any) continue;
                if (s.count > 0) p[y * w + x] = s.Mean();
                // The test on y keeps row 0 from writing to row h, past the end of the picture;
                // its count alone would not, because row h - 1 still supplies samples.
                if (y > 0 && m.count > 0) p[my * w + x] = m.Mean();
            }
        return loops;
    }

    /// <summary>Each pixel: the mean of the four pixels at (±b, ±b) inside the picture, read from the unchanged image.</summary>
    public Texture2D Blur(Texture2D image, int blurSize)
    {
        int w = image.width, h = image.height;
        var src = image.GetPixels();
        // A separate array, so that pixels already blurred do not feed into later ones.
        var dst = new Color[src.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var s = new Sum();
                s.AddDiagonals(src, w, h, x, y, blurSize);
                // In a picture one pixel wide all diagonals fall outside, and the pixel keeps its
                // colour.
                dst[y * w + x] = s.count > 0 ? s.Mean() : src[y * w + x];
            }
        var result = new Texture2D(w, h) { filterMode = filterMode, anisoLevel = anisoLevel };
        result.SetPixels(dst);
        result.Apply();
        return result;
    }

    /// <summary>
    /// Running total of colour samples for one output pixel. It is changed in place, so it must be
    /// used as a local variable and not through a copy.
    /// </summary>
    struct Sum
    {
        float r, g, b;
        public int count;

        public void Add(Color[] p, int w, int h, int x, int y)
        {
            // As unsigned numbers, negative coordinates become huge, so one comparison rejects
            // both sides. Samples outside are skipped without being counted, and edge pixels
            // average fewer.
            if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
            var c = p[y * w + x];
            r += c.r; g += c.g; b += c.b;
            count++;
        }

        public void AddDiagonals(Color[] p, int w, int h, int x, int y, int d)
        {
            Add(p, w, h, x - d, y - d);
            Add(p, w, h, x + d, y - d);
            Add(p, w, h, x - d, y + d);
            Add(p, w, h, x + d, y + d);
        }

        /// <summary>
        /// Callers check that count is above 0 first, since dividing by 0 would give NaN. Alpha is
        /// not summed; the result is opaque.
        /// </summary>
        public readonly Color Mean() => new(r / count, g / count, b / count, 1f);
    }

    /// <summary>
    /// Drops the cached component so that the next Show searches again.
    /// </summary>
    internal static void ResetStatics() => instance = null;
}
