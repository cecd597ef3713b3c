namespace Rollpath.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>A light. The renderer uses one directional light: it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public int cullingMask = -1;

    protected override void OnEnable() => RenderRegistry.Of(this)?.lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this)?.lights.Remove(this);
}

/// <summary>Scene-wide lighting: ambient colour, the sky material and fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight = DefaultAmbient;
    public static float ambientIntensity = 1f;
    /// <summary>The sky drawn by cameras that clear to the sky ("Skybox" shader: "_TopColor", "_HorizonColor", "_BottomColor", "_Exponent").</summary>
    public static Material? skybox;
    public static Light? sun;
    public static bool fog;
    public static Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static FogMode fogMode = FogMode.ExponentialSquared;
    public static float fogDensity = 0.01f;
    public static float fogStartDistance;
    public static float fogEndDistance = 300f;

    public static Color DefaultAmbient => new(0.4f, 0.42f, 0.45f, 1f);

    /// <summary>Back to the defaults: default ambient, no sky material, no sun, no fog.</summary>
    public static void Reset()
    {
        ambientLight = DefaultAmbient;
        ambientIntensity = 1f;
        skybox = null;
        sun = null;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
    }

    /// <summary>The colours of a sky material (defaults for what it leaves unset).</summary>
    public static (Color top, Color horizon, Color bottom, float exponent) SkyColors(Material? sky)
    {
        var top = new Color(0.28f, 0.52f, 0.86f, 1f);
        var horizon = new Color(0.78f, 0.87f, 0.95f, 1f);
        var bottom = new Color(0.42f, 0.42f, 0.45f, 1f);
        float exp = 1f;
        if (sky is not null)
        {
            if (sky.HasColor("_TopColor")) top = sky.GetColor("_TopColor");
            else if (sky.HasColor("_SkyTint")) top = sky.GetColor("_SkyTint");
            if (sky.HasColor("_HorizonColor")) horizon = sky.GetColor("_HorizonColor");
            if (sky.HasColor("_BottomColor")) bottom = sky.GetColor("_BottomColor");
            else if (sky.HasColor("_GroundColor")) bottom = sky.GetColor("_GroundColor");
            if (sky.HasFloat("_Exponent")) exp = Math.Clamp(sky.GetFloat("_Exponent"), 0.05f, 20f);
        }
        return (top, horizon, bottom, exp);
    }
}
