using System.Numerics;

namespace Rollpath.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's forward. Screen points are pixels
/// of its target (the window or <see cref="targetTexture"/>) with the origin at the bottom left, y up; a
/// screen point's z is the distance in front of the camera in world units.
/// <see cref="worldToCameraMatrix"/> follows the usual graphics convention (camera looks down -z), so it is
/// where the left-handed world is mirrored; the renderer reverses face culling to match.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    public int cullingMask = -1;
    public RenderTexture? targetTexture;
    public float depth;
    /// <summary>Viewport in normalised target coordinates, origin bottom-left.</summary>
    public Rect rect = new(0, 0, 1, 1);

    [NonSerialized] internal long enableOrder;
    [NonSerialized] internal Shader? replacementShader;
    [NonSerialized] internal string? replacementTag;
    static long enableCounter;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            var reg = RenderRegistry.Of(Engine.current);
            if (reg is null) return null;
            Camera? best = null;
            foreach (var c in reg.cameras)
                if (c.gameObject.CompareTag("MainCamera") && (best is null || c.enableOrder < best.enableOrder)) best = c;
            return best;
        }
    }

    public static Camera[] allCameras => RenderRegistry.Of(Engine.current)?.CamerasByDepth().ToArray() ?? Array.Empty<Camera>();
    public static int allCamerasCount => RenderRegistry.Of(Engine.current)?.cameras.Count ?? 0;

    protected override void OnEnable()
    {
        enableOrder = Interlocked.Increment(ref enableCounter);
        RenderRegistry.Of(this)?.cameras.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Of(this)?.cameras.Remove(this);

    /// <summary>Pixel rectangle of the viewport on its target.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetTexture?.width ?? Screen.width, h = targetTexture?.height ?? Screen.height;
            float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
            float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
            return new Rect(x0 * w, y0 * h, MathF.Max(0f, x1 - x0) * w, MathF.Max(0f, y1 - y0) * h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World to view space with the camera looking down -z (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(pose, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(worldToCameraMatrix, out var m);
            return m;
        }
    }

    /// <summary>View to clip space with depth mapped to -1..1 (row-vector convention).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, nearClipPlane), f = MathF.Max(n + 1e-3f, farClipPlane);
            var m = new Matrix4x4();
            if (orthographic)
            {
                float size = MathF.Max(1e-5f, orthographicSize);
                m.M11 = 1f / (size * aspect);
                m.M22 = 1f / size;
                m.M33 = -2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float t = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathEx.Deg2Rad * 0.5f);
                m.M11 = t / aspect;
                m.M22 = t;
                m.M33 = (f + n) / (n - f);
                m.M34 = -1f;
                m.M43 = 2f * f * n / (n - f);
            }
            return m;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var view = Vector3.Transform(p, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var v = WorldToViewportPoint(p);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3((p.X - r.x) / MathF.Max(1f, r.width), (p.Y - r.y) / MathF.Max(1f, r.height), p.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.x + p.X * r.width, r.y + p.Y * r.height, p.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 p)
    {
        var view = ViewPoint(p.X, p.Y, p.Z);
        return Vector3.Transform(view, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 p) => ViewportToWorldPoint(ScreenToViewportPoint(p));

    public Ray ViewportPointToRay(Vector3 p)
    {
        var toWorld = cameraToWorldMatrix;
        if (orthographic)
        {
            var o = Vector3.Transform(ViewPoint(p.X, p.Y, nearClipPlane), toWorld);
            return new Ray(o, transform.forward);
        }
        var near = Vector3.Transform(ViewPoint(p.X, p.Y, nearClipPlane), toWorld);
        return new Ray(near, near - transform.position);
    }

    public Ray ScreenPointToRay(Vector3 p) => ViewportPointToRay(ScreenToViewportPoint(p));
    public Ray ScreenPointToRay(Vector2 p) => ScreenPointToRay(new Vector3(p, 0));

    Vector3 ViewPoint(float vx, float vy, float dist)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (orthographic)
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, -dist);
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathEx.Deg2Rad * 0.5f);
        return new Vector3(nx * tan * aspect * dist, ny * tan * dist, -dist);
    }

    /// <summary>Draws this camera now into its target (nothing headless).</summary>
    public void Render() => RenderBackend.current?.RenderCamera(this, replacementShader, replacementTag);

    /// <summary>Draws this camera now, with <paramref name="shader"/> in place of every material whose shader has the tag
    /// <paramref name="replacementTag"/> (objects without the tag are skipped; an empty tag replaces all).</summary>
    public void RenderWithShader(Shader shader, string replacementTag) =>
        RenderBackend.current?.RenderCamera(this, shader, replacementTag);

    public void SetReplacementShader(Shader shader, string replacementTag)
    {
        replacementShader = shader;
        this.replacementTag = replacementTag;
    }

    public void ResetReplacementShader()
    {
        replacementShader = null;
        replacementTag = null;
    }
}
