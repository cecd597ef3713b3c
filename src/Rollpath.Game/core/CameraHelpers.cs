using System.Collections;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Renders, at the end of every frame, a top-down view of the shadow casters into a texture shown on a shadow
/// plane. The camera on the same object only renders on request; the plane stays hidden until the first capture.
/// </summary>
public class ShadowCam : Component
{
    public const string ReplacementTag = "ColorCoding";

    public GameObject? shadowPlane;
    public Shader? shadowShader;
    [NonSerialized] public RenderTexture? rt;
    public int captureWidth = 2048;
    public int captureHeight = 2048;
    [NonSerialized] public Camera? camera;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning($"ShadowCam on \"{gameObject.name}\" has no camera; nothing is captured");
            return;
        }
        var plane = shadowPlane is not null && shadowPlane.IsAlive() ? shadowPlane : null;
        if (plane is not null) camera.orthographicSize = plane.transform.localScale.X / 2f;
        camera.enabled = false;
        rt = new RenderTexture(Math.Max(1, captureWidth), Math.Max(1, captureHeight), 24)
        {
            name = gameObject.name + " capture",
            useMipMap = true,
            antiAliasing = 1,
            filterMode = FilterMode.Bilinear,
            anisoLevel = 1,
        };
        camera.targetTexture = rt;
        RenderTexture.active = rt;
        if (plane is null)
        {
            Log.Warning($"ShadowCam on \"{gameObject.name}\" has no shadow plane; the capture is shown nowhere");
            return;
        }
        var material = plane.GetComponent<Renderer>()?.material;
        if (material is not null) material.mainTexture = rt;
        plane.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (camera is null || rt is null) return;
        StartCoroutine(CaptureAtEndOfFrame());
    }

    IEnumerator CaptureAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        var cam = camera;
        if (cam is null || !cam.IsAlive()) yield break;
        if (shadowShader is not null) cam.RenderWithShader(shadowShader, ReplacementTag);
        else cam.Render();
        if (shadowPlane is not null && shadowPlane.IsAlive()) shadowPlane.SetActive(true);
    }
}

/// <summary>Makes its renderer cast shadows.</summary>
public class ShadowSprite : Component
{
    protected override void Awake()
    {
        var r = GetComponent<Renderer>();
        if (r is not null) r.shadowCastingMode = ShadowCastingMode.On;
    }
}

/// <summary>Keeps its object on a target and a label one unit above it, turned the way the camera looks.</summary>
public class BallFollow : Component
{
    [NonSerialized] public Transform? m_Transform;
    public Transform? img_race;
    public Transform? target;
    /// <summary>The camera the label turns with; the orbit camera's when none is set at start.</summary>
    public Camera? camera;

    protected override void Start()
    {
        if (camera is null || !camera.IsAlive()) camera = OrbitCamera.GetInstance()?.camera;
        m_Transform = transform;
    }

    protected override void Update()
    {
        if (target is null || !target.IsAlive()) return;
        (m_Transform ?? transform).position = target.position;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.IsAlive() || img_race is null || !img_race.IsAlive()) return;
        img_race.position = target.position + new Vector3(0f, 1f, 0f);
        if (camera is not null && camera.IsAlive()) img_race.forward = camera.transform.forward;
    }
}

/// <summary>
/// A camera that orbits a holder while a mouse button is held (the top-left corner of the screen is left to the
/// interface there), with the scroll wheel setting its distance, never closer than 2.
/// </summary>
public class CameraHolder : Component
{
    public const float MinDistance = 2f;

    public Transform? Holder;
    public float currDistance = 5f;
    public float xRotate = 250f;
    public float yRotate = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    [NonSerialized] public float prevDistance;
    [NonSerialized] public float x;
    [NonSerialized] public float y;

    protected override void Start()
    {
        var e = transform.eulerAngles;
        x = e.Y;
        y = e.X;
    }

    protected override void LateUpdate()
    {
        if (!float.IsFinite(currDistance) || currDistance < MinDistance) currDistance = MinDistance;
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        currDistance -= 20f * (float.IsFinite(wheel) ? wheel : 0f);
        if (currDistance < MinDistance) currDistance = MinDistance;

        var holder = Holder is not null && Holder.IsAlive() ? Holder : null;
        if (holder is not null && (Input.GetMouseButton(0) || Input.GetMouseButton(1)))
        {
            if (InIgnoredCorner(Input.mousePosition)) return;
            Cursor.visible = false;
            Cursor.lockState = CursorLockMode.Locked;
            x += Input.GetAxis("Mouse X") * xRotate * 0.02f;
            y -= Input.GetAxis("Mouse Y") * yRotate * 0.02f;
            if (y < -360f) y += 360f;
            if (y > 360f) y -= 360f;
            y = Math.Clamp(y, yMinLimit, MathF.Max(yMinLimit, yMaxLimit));
            Place(holder);
        }
        else
        {
            Cursor.visible = true;
            Cursor.lockState = CursorLockMode.None;
        }
        if (prevDistance != currDistance)
        {
            prevDistance = currDistance;
            if (holder is not null) Place(holder);
        }
    }

    /// <summary>Whether a pointer (pixels from the bottom left) lies in the top-left box kept for the interface:
    /// 380 by 250 pixels, scaled by density / 200 on screens of 200 dpi and more.</summary>
    public static bool InIgnoredCorner(Vector3 pointer)
    {
        float scale = Screen.dpi < 200f ? 1f : Screen.dpi / 200f;
        return pointer.X < 380f * scale && Screen.height - pointer.Y < 250f * scale;
    }

    void Place(Transform holder)
    {
        var rotation = MathEx.Euler(y, x, 0f);
        transform.rotation = rotation;
        transform.position = Vector3.Transform(new Vector3(0f, 0f, -currDistance), rotation) + holder.position;
    }
}
