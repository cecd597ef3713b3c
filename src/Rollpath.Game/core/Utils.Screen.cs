using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

// Screen and device metrics, file-name device suffixes, touch and mouse readers.
public static partial class Utils
{
    public const string kUnknown = "unknown";
    public const string kIphone = "iphone";
    public const string kIpad = "ipad";
    public const string kIphone5 = "iphone5";

    public const float iphoneRatio = 1.5f;
    public const float ipadRatio = 4f / 3f;
    public const float iphone5Ratio = 1.775f;
    public const float iphone5Ratio169 = 16f / 9f;

    /// <summary>Reference screen: density in dots per inch, height in pixels and in inches.</summary>
    public const float iPhone6DPI = 326f;
    public const float iPhone6ScreenHeight = 750f;
    public const float iPhone6ScreenSize = 2.3006134f;
    /// <summary>Reference touch limit at the reference frame rate.</summary>
    public const float iPhone6ScreenTouchLimit = 150f;
    public const float iPhone6FPS = 60f;
    public const float ipadDPI = 130f;

    const float iphone5RatioMin = 1.6f;
    const float iphone5RatioMax = 1.9555556f;
    const float fallbackDPI = 160f;
    const float minTouchLimit = 75f;

    /// <summary>Last limit computed by <see cref="GetScreenTouchLimit"/>.</summary>
    public static float screenTouchLimit = 1000f;

    // ---- screen and device metrics ----

    public static string getDeviceType()
    {
        float a = (float)Screen.width / Screen.height;
        if (a == iphoneRatio) return kIphone;
        if (a == ipadRatio) return kIpad;
        if (a == iphone5Ratio || (a > iphone5RatioMin && a < iphone5RatioMax)) return kIphone5;
        return kUnknown;
    }

    public static bool isRetinaDevice()
    {
        string type = getDeviceType();
        int width = Screen.width;
        return (type == kIpad && width > 1500) || ((type == kIphone || type == kIphone5) && width > 500);
    }

    /// <summary>The screen density, or 160 when the reported one is below 100 or above 1500.</summary>
    public static float GetDPI()
    {
        float dpi = Screen.dpi;
        return dpi < 100f || dpi > 1500f ? fallbackDPI : dpi;
    }

    public static bool isDPIAvailable()
    {
        float dpi = Screen.dpi;
        return dpi > 100f && dpi < 1500f;
    }

    /// <summary>Scale of a swipe on this screen against the reference screen.</summary>
    public static float GetScreenTouchMultiplier() =>
        isDPIAvailable() ? iPhone6DPI / Screen.dpi : iPhone6ScreenHeight / Screen.height;

    /// <summary>
    /// The swipe limit for this screen and frame rate, at least 75. With <paramref name="recalculate"/> the
    /// limit is computed again (1000 without a usable density) and stored; a frame rate that is not above 0
    /// counts as the reference rate.
    /// </summary>
    public static float GetScreenTouchLimit(bool recalculate, float fps)
    {
        if (recalculate)
        {
            float limit = 1000f;
            if (isDPIAvailable())
            {
                if (!(fps > 0f) || !float.IsFinite(fps)) fps = iPhone6FPS;
                float inches = Screen.height / Screen.dpi;
                limit = iPhone6FPS / fps * iPhone6ScreenTouchLimit / ((inches / iPhone6ScreenSize - 1f) * 0.66f + 1f);
            }
            screenTouchLimit = limit;
        }
        return screenTouchLimit < minTouchLimit ? minTouchLimit : screenTouchLimit;
    }

    public static bool isHighResDevice() => Screen.width > 1366;

    // ---- file-name device suffixes ----

    public static string stripFileNameDeviceSuffix(string fileName) =>
        (fileName ?? "").Replace("@2x", "", StringComparison.Ordinal).Replace("~ipad", "", StringComparison.Ordinal)
            .Replace("~iphone5", "", StringComparison.Ordinal).Replace("~iphone", "", StringComparison.Ordinal);

    public static string getFileNameDeviceSuffix()
    {
        string suffix = getDeviceType() switch
        {
            kIpad => "~ipad",
            kIphone => "~iphone",
            kIphone5 => "~iphone5",
            _ => "",
        };
        return isRetinaDevice() ? suffix + "@2x" : suffix;
    }

    public static string stripFileNameMultiplierDeviceSuffix(string fileName) =>
        (fileName ?? "").Replace("@1x", "", StringComparison.Ordinal).Replace("@2x", "", StringComparison.Ordinal)
            .Replace("@4x", "", StringComparison.Ordinal);

    public static string NO_USE_getFileNameMultiplierDeviceSuffix()
    {
        bool retina = isRetinaDevice();
        int m = getDeviceType() == kIpad ? (retina ? 4 : 2) : (retina ? 2 : 1);
        return "@" + m + "x";
    }

    // ---- touch and mouse readers ----

    /// <summary>The first touch's position, else the mouse position while that button is held, pressed or
    /// released this frame, else (0, 0, 0).</summary>
    public static Vector3 getTouchPositionVector3(int mouseButton)
    {
        if (Input.touchCount > 0) return vector2ToVector3(Input.GetTouch(0).position);
        if (Input.GetMouseButton(mouseButton) || Input.GetMouseButtonDown(mouseButton)
            || Input.GetMouseButtonUp(mouseButton))
            return Input.mousePosition;
        return Vector3.Zero;
    }

    /// <summary>The number of touches; 1 when there are none and mouse button 0 is held.</summary>
    public static int getTouchCount()
    {
        int count = Input.touchCount;
        return count == 0 && Input.GetMouseButton(0) ? 1 : count;
    }

    public static bool getTouchForFingerId(int fingerId, out Touch theTouch)
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.fingerId == fingerId) { theTouch = touch; return true; }
        }
        theTouch = default;
        return false;
    }

    public static Vector3 vector2ToVector3(Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>
    /// Where the camera's ray through a screen point meets the plane: the point on the ray at the distance the
    /// plane intersection reports, also when it reports no hit (0 for a parallel ray, negative behind).
    /// <paramref name="cam"/> is the camera's screen-point-to-ray conversion.
    /// </summary>
    public static Vector3 getScreenPointOnPlane(Vector3 scrPoint, Plane plane, Func<Vector3, Ray> cam)
    {
        var ray = cam(scrPoint);
        RaycastPlane(plane, ray, out float enter);
        return ray.GetPoint(enter);
    }

    public static Vector3 getScreenPointOnPlane(Vector3 scrPoint, Plane plane, Camera cam) =>
        getScreenPointOnPlane(scrPoint, plane, cam.ScreenPointToRay);

    /// <summary>Distance along the ray to the plane (normal · p + D = 0); true when it lies ahead.</summary>
    static bool RaycastPlane(Plane plane, Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, plane.Normal);
        float toPlane = -Vector3.Dot(ray.origin, plane.Normal) - plane.D;
        if (MathEx.Approximately(along, 0f)) { enter = 0f; return false; }
        enter = toPlane / along;
        return enter > 0f;
    }
}
