using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>A low-resolution snapshot of the game camera's view, blurred on the processor and shown over the whole screen.</summary>
public class BlurredScreen : Component
{
    public const string objectName = "BlurredScreen";

    public static BlurredScreen? instance;

    public Camera? sourceCamera;
    [NonSerialized] public RawImage? target;
    public float screenScale = 0.1f;
    public FilterMode filterMode = FilterMode.Bilinear;
    public int anisoLevel = 2;
    public bool run;
    public bool targetActive;
    public bool blurType1 = true, blurType2 = true, blurType3 = true, blurType4 = true;
    public bool blurTypeSingle;
    [NonSerialized] public Camera? captureCamera;

    public static void Show()
    {
        if (instance is null || !instance.IsAlive()) instance = GameObject.Find(objectName)?.GetComponent<BlurredScreen>();
        if (instance is not null && instance.IsAlive()) instance.Run();
    }

    public static void Hide()
    {
        if (instance is null || !instance.IsAlive()) return;
        instance.targetActive = false;
        if (instance.target is not null) instance.target.enabled = false;
    }

    public void Run() { }

    public Texture2D? GetBlurredSnap() => null;

    public Texture2D Blur(Texture2D image, int blurSize) => image;

    internal static void ResetStatics() => instance = null;
}
