namespace Rollpath.Engine;

/// <summary>What the engine asks of the renderer that draws it. Headless there is none.</summary>
public interface IRenderBackend
{
    /// <summary>The pixels last drawn into a render texture, bottom row first, or null when it was never drawn.</summary>
    Color32[]? ReadPixels(RenderTexture texture);

    /// <summary>Draws one camera now into its target (used by <see cref="Camera.Render"/>).</summary>
    void RenderCamera(Camera camera, Shader? replacementShader, string? replacementTag);
}

public static class RenderBackend
{
    public static IRenderBackend? current { get; set; }
}
