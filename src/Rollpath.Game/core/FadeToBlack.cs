using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// Darkens the view with an overlay whose material colour keeps its red, green and blue and takes a tweened
/// alpha: <see cref="FadeIn"/> to 1, <see cref="FadeOut"/> to 0. The renderer is off whenever the alpha is 0.
/// </summary>
public class FadeToBlack : Component
{
    public const string ObjectName = "FadeToBlack";
    const string ColorProperty = "_Color";

    [NonSerialized] public float alpha;
    [NonSerialized] public Tween? tweenAlpha;
    [NonSerialized] public Color initColor = Color.black;
    [NonSerialized] public Renderer? renderer;
    [NonSerialized] bool initialised;

    public static FadeToBlack? instance;
    public static GameObject? parentObject;

    /// <summary>The overlay of the object "FadeToBlack". When there is no such object, a black overlay of that
    /// name is made in front of the main camera (a quad filling the view, drawn after everything else).</summary>
    public static FadeToBlack GetInstance()
    {
        if (instance is not null && instance.IsAlive()) return instance;
        parentObject = GameObject.Find(ObjectName);
        if (parentObject is null) parentObject = CreateOverlay();
        instance = parentObject.GetComponent<FadeToBlack>() ?? parentObject.AddComponent<FadeToBlack>();
        instance.Init();
        return instance;
    }

    /// <summary>A black quad named "FadeToBlack", parented to the main camera (else the first camera) just past
    /// its near plane and sized to cover the view.</summary>
    static GameObject CreateOverlay()
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Quad(1f);
        var material = new Material("Unlit/Transparent") { name = ObjectName, color = new Color(0f, 0f, 0f, 0f) };
        material.renderQueue = Material.TransparentQueue + 1000;
        var mr = go.AddComponent<MeshRenderer>();
        mr.sharedMaterial = material;
        mr.shadowCastingMode = ShadowCastingMode.Off;
        mr.receiveShadows = false;
        mr.enabled = false;
        var cam = Camera.main ?? (Camera.allCamerasCount > 0 ? Camera.allCameras[0] : null);
        if (cam is null)
        {
            Log.Warning("FadeToBlack: no camera to cover; the overlay waits at the origin");
            return go;
        }
        go.transform.SetParent(cam.transform, false);
        float d = cam.nearClipPlane + 0.01f;
        float h = cam.orthographic ? 2f * cam.orthographicSize : 2f * d * MathF.Tan(cam.fieldOfView * MathEx.Deg2Rad * 0.5f);
        // a margin so that any aspect the window takes later stays covered
        go.transform.localPosition = new Vector3(0f, 0f, d);
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = new Vector3(h * MathF.Max(cam.aspect, 1f) * 2.5f, h * 1.5f, 1f);
        return go;
    }

    protected override void Start() => Init();

    void Init()
    {
        if (initialised) return;
        initialised = true;
        renderer = GetComponent<Renderer>();
        if (renderer is null)
        {
            Log.Warning($"FadeToBlack on \"{gameObject.name}\" has no renderer; fades change nothing on screen");
            return;
        }
        var m = renderer.material;
        if (m is not null) initColor = m.GetColor(ColorProperty);
        renderer.enabled = false;
    }

    /// <summary>Fades to alpha 1 over <paramref name="duration"/> seconds; nothing when already fully opaque.</summary>
    public void FadeIn(float duration, Ease ease) => FadeTo(1f, duration, ease);

    /// <summary>Fades to alpha 0; nothing when already fully clear.</summary>
    public void FadeOut(float duration, Ease ease) => FadeTo(0f, duration, ease);

    void FadeTo(float end, float duration, Ease ease)
    {
        Init();
        if (alpha == end) return;
        if (tweenAlpha is not null)
        {
            tweenAlpha.Kill(false);
            tweenAlpha = null;
        }
        tweenAlpha = Tweening.To(() => alpha, a => { alpha = a; Refresh(); }, end, duration).SetEase(ease).SetTarget(this);
    }

    /// <summary>Sets the alpha at once and refreshes the overlay.</summary>
    public void SetAlpha(float alpha_)
    {
        Init();
        alpha = float.IsFinite(alpha_) ? Math.Clamp(alpha_, 0f, 1f) : 0f;
        Refresh();
    }

    void Refresh()
    {
        var r = renderer;
        if (r is null || !r.IsAlive()) return;
        if (alpha == 0f)
        {
            r.enabled = false;
            return;
        }
        r.enabled = true;
        r.material?.SetColor(ColorProperty, new Color(initColor.r, initColor.g, initColor.b, alpha));
    }

    protected override void OnDestroy()
    {
        tweenAlpha?.Kill(false);
        tweenAlpha = null;
        if (instance == this)
        {
            instance = null;
            parentObject = null;
        }
    }

    internal static void ResetStatics()
    {
        instance = null;
        parentObject = null;
    }
}

/// <summary>Scene marker without behaviour (a frame-rate display in the editor).</summary>
public class HUDFPS : Component { }

/// <summary>Asks every frame whether the K key went down and does nothing with the answer.</summary>
public class Demo : Component
{
    protected override void Update() => _ = Input.GetKeyDown(KeyCode.K);
}
