/*
 * Hooks the renderer's after-camera event and, on each call, looks up the engine's editor host
 * afresh and outlines its wire boxes with depth testing off, so they show through geometry.
 */
using Rollpath.Engine.Editor;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Rollpath.Engine.Raylib;

/// <summary>Draws the editor's overlay (wire boxes in world space) after each camera, over the scene.</summary>
public static class EditorOverlayDrawer
{
    public static void Attach(RaylibBackend backend, Engine engine) =>
        backend.renderer.afterCamera += cam => Draw(EditorHost.Of(engine), cam);

    static void Draw(EditorHost? host, Camera cam)
    {
        // Cameras that render into a texture get no overlay.
        if (host is null || host.overlay.wireBoxes.Count == 0 || cam.targetTexture is not null) return;
        // Rlgl queues vertices, so earlier geometry must be flushed while its depth test still
        // applies.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var b in host.overlay.wireBoxes)
        {
            var c = b.color;
            var color = new RlColor(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            DrawCubeWires(b.center, b.size.X, b.size.Y, b.size.Z, color);
        }
        // Flushes the boxes before depth testing returns; otherwise they would be drawn with it
        // on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Out-of-range channels saturate: 1.2 gives 306, then 255.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
