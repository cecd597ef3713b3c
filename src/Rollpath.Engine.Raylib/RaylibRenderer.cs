/*
 * Turns the engine's cameras and renderers into raylib draw calls for one frame, and reads
 * finished images back as pixels or PNG files. RenderFrame brackets the frame and passes each live
 * camera to DrawCamera, which also serves on-demand rendering through IRenderBackend. DrawCamera
 * draws opaque meshes at once, queues blended items in a shared list, then sorts and draws that
 * list. The lit shader and mesh material are shared by all mesh draws, so the last uploaded
 * uniform values are remembered and forgotten again at each camera. Rlgl state is global and
 * vertices are batched, so the order of flushes and state changes matters throughout.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = Rollpath.Engine.Mesh;
using ETexture2D = Rollpath.Engine.Texture2D;
using EColor = Rollpath.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// Draws the engine's rendering model with raylib: every enabled camera by depth into the window or its
/// render texture, then the screen overlays. The world is left-handed; the camera's view matrix mirrors z
/// once and the renderer culls front faces (back faces of the mirrored image) to match.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace. Front is the normal choice while meshes draw here; DrawCamera
    /// puts Back in place again when it ends.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    readonly ResourceCache cache = new();
    RlShader lit, sky, shine;
    int shineRect, shineTime, shineWidth;
    /// <summary>
    /// Shared by all mesh draws: DrawSubMesh rewrites its albedo map before drawing, so nothing set
    /// there may be relied on by a later draw.
    /// </summary>
    RlMaterial meshMaterial;
    readonly Dictionary<string, int> litLoc = new(), skyLoc = new();
    /// <summary>
    /// Ids of render textures that a camera has finished drawing. Read-back refuses other ids, and
    /// also asks the cache whether the target still exists.
    /// </summary>
    readonly HashSet<int> renderedTargets = new();
    /// <summary>
    /// Refilled by each DrawCamera call; it is a field so that DrawMeshRenderer can add to it while
    /// the opaque pass runs.
    /// </summary>
    readonly List<Transparent> transparent = new();
    bool disposed;

    /// <summary>Screen-space drawing after the cameras (the UI). Runs inside the frame's drawing, before screenshots.</summary>
    public event Action? drawOverlay;
    /// <summary>Called after each camera was drawn, while its target is still bound.</summary>
    public event Action<Camera>? afterCamera;

    internal ResourceCache resources => cache;
    public int drawCallsLastFrame { get; private set; }
    /// <summary>
    /// Running count, reset when RenderFrame starts and published to drawCallsLastFrame when it
    /// ends. Cameras rendered on demand between frames add to it, but that reset drops their share.
    /// </summary>
    int drawCalls;

    /// <summary>
    /// One queued draw of the blended pass. The kind picks the drawing method: 0 is a submesh, 1 a
    /// sprite, 2 a line, 3 a particle system. Kinds 0 to 2 fill renderer, kind 3 fills particles,
    /// and subMesh matters for kind 0 alone.
    /// </summary>
    struct Transparent
    {
        /// <summary>
        /// World distance from the camera position to the centre of the bounds, or to the transform
        /// position for particles.
        /// </summary>
        public float distance;
        public int kind;
        public Renderer? renderer;
        public ParticleSystem? particles;
        public int subMesh;
        public Material? material;
    }

    /// <summary>
    /// Needs the window to be open already, because loading shaders needs its graphics context. A
    /// shader that fails to compile is logged and construction goes on.
    /// </summary>
    internal RaylibRenderer()
    {
        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!IsShaderValid(lit)) Log.Error("Renderer: the lit shader did not compile; meshes draw with the default shader");
        if (!IsShaderValid(sky)) Log.Error("Renderer: the sky shader did not compile");
        shine = LoadShaderFromMemory(Shaders.ShineVertex, Shaders.ShineFragment);
        if (!IsShaderValid(shine)) Log.Error("Renderer: the shine shader did not compile; shining sprites draw plain");
        shineRect = GetShaderLocation(shine, "uvRect");
        shineTime = GetShaderLocation(shine, "shineTime");
        shineWidth = GetShaderLocation(shine, "shineWidth");
        // Locations are looked up once by name. Later code indexes litLoc and skyLoc directly, so
        // a uniform used there but absent from these lists throws a KeyNotFoundException.
        foreach (var n in new[] { "matColor", "saturation", "lit", "lightDir", "lightColor", "ambient", "viewPos", "fogMode", "fogColor", "fogParams", "mainTexST", "specularParams" })
            litLoc[n] = GetShaderLocation(lit, n);
        foreach (var n in new[] { "camForward", "camRight", "camUp", "topColor", "horizonColor", "bottomColor", "exponent" })
            skyLoc[n] = GetShaderLocation(sky, n);
        meshMaterial = LoadMaterialDefault();
        // Uniforms set on the lit shader thereby reach every DrawMesh call made with this
        // material.
        meshMaterial.Shader = lit;
    }

    // ---- frame ----

    /// <summary>Draws a whole frame: cameras, overlays, then <paramref name="beforePresent"/> (screenshots), and presents it.</summary>
    internal void RenderFrame(Engine engine, Action? beforePresent)
    {
        drawCalls = 0;
        BeginDrawing();
        ClearBackground(RlColor.Black);
        var reg = RenderRegistry.Of(engine);
        if (reg is not null)
            foreach (var cam in reg.CamerasByDepth())
            {
                // Tested at the camera's turn, so one that was destroyed or disabled by an earlier
                // camera's hook is skipped.
                if (!cam.IsAlive() || !cam.isActiveAndEnabled) continue;
                try { DrawCamera(engine, cam, cam.replacementShader, cam.replacementTag); }
                catch (Exception e) { Log.Exception(e, $"rendering camera \"{cam.name}\""); }
            }
        // A failing overlay handler is logged, and the frame still goes on to the screenshots and
        // EndDrawing.
        try { drawOverlay?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "drawing the overlay"); }
        // Has to run before EndDrawing, which swaps the buffers: the screenshot code reads the
        // back buffer.
        beforePresent?.Invoke();
        EndDrawing();
        cache.Sweep();
        drawCallsLastFrame = drawCalls;
    }

    /// <summary>
    /// Draws one camera on demand. It takes the replacement shader from the arguments, not from the
    /// camera, and does not ask whether the camera is enabled. With no engine to be found, or after
    /// Dispose, it does nothing.
    /// </summary>
    void IRenderBackend.RenderCamera(Camera camera, Shader? replacementShader, string? replacementTag)
    {
        var engine = camera.gameObject.scene?.engine ?? Engine.current;
        if (engine is null || disposed) return;
        DrawCamera(engine, camera, replacementShader, replacementTag);
    }

    /// <summary>
    /// Binds the target, sets viewport and matrices, clears, draws opaque then blended items, runs
    /// the hook and puts the saved state back. Steps that change global state are preceded by a
    /// batch flush, since queued vertices are drawn with whatever state holds at flush time.
    /// </summary>
    void DrawCamera(Engine engine, Camera cam, Shader? repl, string? tag)
    {
        // A destroyed render texture counts as none, so the camera then draws into the window.
        var target = cam.targetTexture is { } t && t.IsAlive() ? t : null;
        int fbW, fbH;
        if (target is not null)
        {
            BeginTextureMode(cache.Target(target));
            fbW = target.width; fbH = target.height;
        }
        else
        {
            fbW = GetRenderWidth(); fbH = GetRenderHeight();
        }

        var pr = cam.pixelRect;
        // Converts screen units to framebuffer pixels, which differ on high-density displays. With
        // Screen.width 1280 and a 2560 pixel framebuffer, sx is 2 and a rect starting at x 640
        // gets vx 1280. A render texture is used at scale 1. The Max keeps a zero-sized screen
        // from dividing by zero.
        float sx = target is null ? fbW / (float)Math.Max(1, Screen.width) : 1f;
        float sy = target is null ? fbH / (float)Math.Max(1, Screen.height) : 1f;
        int vx = (int)MathF.Round(pr.x * sx), vy = (int)MathF.Round(pr.y * sy);
        int vw = Math.Max(1, (int)MathF.Round(pr.width * sx)), vh = Math.Max(1, (int)MathF.Round(pr.height * sy));
        // A camera covering part of the target needs the scissor too: a clear ignores the viewport
        // but respects the scissor, so without it the whole target would be wiped.
        bool full = vx == 0 && vy == 0 && vw == fbW && vh == fbH;

        // Draws what was queued earlier under the old viewport and matrices, before both change.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, vy, vw, vh);
        if (!full) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }

        // The two ClearBackground cases clear colour and depth together. A flag with no case here
        // clears nothing, so the camera draws over what is already there.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Skybox:
                ClearBackground(ToRl(cam.backgroundColor));
                DrawSky(cam);
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour as well as depth; masking the colour channels
                // keeps the picture of earlier cameras and resets depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        // The engine multiplies row vectors, as in view * proj below, while raylib expects the
        // transposed layout. Both matrices are transposed on the way out, and so is the world
        // matrix in DrawSubMesh.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetSceneUniforms(engine, cam);

        // Built from the untransposed product, because Frustum.From reads its planes from the
        // columns of a row-vector matrix.
        var frustum = Frustum.From(view * proj);
        var camPos = cam.transform.position;
        int mask = cam.cullingMask;
        transparent.Clear();
        var reg = RenderRegistry.Of(engine)!;

        // Iterates over a copy, so a renderer added or removed while drawing does not break the
        // loop.
        foreach (var r in reg.renderers.ToArray())
        {
            // The layer is a bit index into the culling mask: layer 5 tests bit 32, and a mask
            // without that bit skips the renderer.
            if (!r.IsAlive() || !r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0) continue;
            if (r is MeshRenderer mr) DrawMeshRenderer(mr, frustum, camPos, repl, tag);
            else if (r is SpriteRenderer or LineRenderer)
            {
                var b = r.bounds;
                if (!frustum.Visible(b)) continue;
                transparent.Add(new Transparent { distance = Vector3.Distance(b.center, camPos), kind = r is SpriteRenderer ? 1 : 2, renderer = r, material = r.sharedMaterial });
            }
        }
        foreach (var ps in reg.particleSystems.ToArray())
        {
            // Particle systems are queued without a frustum test; an empty one is left out.
            if (!ps.IsAlive() || !ps.isActiveAndEnabled || ps.particleCount == 0 || (mask & (1 << ps.gameObject.layer)) == 0) continue;
            transparent.Add(new Transparent { distance = Vector3.Distance(ps.transform.position, camPos), kind = 3, particles = ps });
        }

        if (transparent.Count > 0)
        {
            // Orders by render queue, then sortingOrder, then far to near so that nearer items
            // blend over farther ones: at equal queue and order, distance 10 draws before distance
            // 4. Particle entries carry neither material nor renderer, so they sort with the
            // default transparent queue and order 0. List.Sort is not stable, so full ties may
            // come out in either order.
            transparent.Sort((a, b) =>
            {
                int qa = a.material?.renderQueue ?? Material.TransparentQueue, qb = b.material?.renderQueue ?? Material.TransparentQueue;
                if (qa != qb) return qa.CompareTo(qb);
                int so = (a.renderer?.sortingOrder ?? 0).CompareTo(b.renderer?.sortingOrder ?? 0);
                return so != 0 ? so : b.distance.CompareTo(a.distance);
            });
            BeginBlendMode(BlendMode.Alpha);
            // Blended items still test against opaque depth but do not write their own, so one
            // cannot cut away another drawn later behind it.
            Rlgl.DisableDepthMask();
            foreach (var item in transparent)
            {
                switch (item.kind)
                {
                    case 0: DrawSubMesh((MeshRenderer)item.renderer!, item.subMesh, item.material!, repl, tag); break;
                    case 1: DrawSprite((SpriteRenderer)item.renderer!); break;
                    case 2: DrawLine((LineRenderer)item.renderer!, cam); break;
                    case 3: DrawParticles(item.particles!, cam); break;
                }
            }
            // Flushed before depth writes and blending change back, or the vertices still queued
            // would be drawn with the wrong state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndBlendMode();
        }

        // Runs while the target, viewport and camera matrices are still in place. An exception is
        // logged so that the state below is still restored.
        try { afterCamera?.Invoke(cam); }
        catch (Exception e) { Log.Exception(e, "after-camera hook"); }

        // Whatever the hook queued is drawn with the camera's matrices before the saved ones
        // return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        if (!full) Rlgl.DisableScissorTest();
        if (target is not null)
        {
            EndTextureMode();
            // Marked only after drawing has ended, which is what lets ReadPixels and
            // SaveRenderTexturePng accept this texture.
            renderedTargets.Add(target.id);
        }
        else Rlgl.Viewport(0, 0, fbW, fbH);
    }

    void SetSceneUniforms(Engine engine, Camera cam)
    {
        // Makes the first mesh of each camera upload all its material values again.
        ForgetMaterialUniforms();
        var light = RenderRegistry.Of(engine)!.MainLight();
        // Without a main light the colour stays black, so the downward direction is only a
        // placeholder and ambient light remains.
        Vector3 dir = new(0, -1, 0), col = Vector3.Zero;
        if (light is not null)
        {
            dir = light.transform.forward.Normalized();
            col = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        }
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        SetVec3(lit, litLoc["lightDir"], dir);
        SetVec3(lit, litLoc["lightColor"], col);
        SetVec3(lit, litLoc["ambient"], new Vector3(amb.r, amb.g, amb.b));
        SetVec3(lit, litLoc["viewPos"], cam.transform.position);
        // Zero tells the shader that fog is off, whatever mode is configured.
        int fogMode = RenderSettings.fog ? (int)RenderSettings.fogMode : 0;
        SetShaderValue(lit, litLoc["fogMode"], fogMode, ShaderUniformDataType.Int);
        SetShaderValue(lit, litLoc["fogColor"], RenderSettings.fogColor.ToVector4(), ShaderUniformDataType.Vec4);
        SetVec3(lit, litLoc["fogParams"], new Vector3(RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
    }

    static void SetVec3(RlShader s, int loc, Vector3 v) => SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Covers the viewport with one quad whose corners run from -1 to 1, and gives the shader the
    /// camera's axes. It leaves depth testing and culling off; DrawCamera turns both on again
    /// afterwards, and must call this before the scene so that objects cover the sky.
    /// </summary>
    void DrawSky(Camera cam)
    {
        var (top, horizon, bottom, exp) = RenderSettings.SkyColors(RenderSettings.skybox);
        var tr = cam.transform;
        // Half the view height at distance 1: a 60 degree field gives tan 30, about 0.577, and an
        // aspect of 2 scales the right axis by about 1.155. An orthographic camera gets 0, which
        // makes both side axes vanish.
        float tan = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * MathEx.Deg2Rad * 0.5f);
        SetVec3(sky, skyLoc["camForward"], tr.forward);
        SetVec3(sky, skyLoc["camRight"], tr.right * tan * cam.aspect);
        SetVec3(sky, skyLoc["camUp"], tr.up * tan);
        SetShaderValue(sky, skyLoc["topColor"], top.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(sky, skyLoc["horizonColor"], horizon.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(sky, skyLoc["bottomColor"], bottom.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(sky, skyLoc["exponent"], exp, ShaderUniformDataType.Float);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        EndShaderMode();
        drawCalls++;
    }

    /// <summary>
    /// Culls the mesh as a whole by its world bounds, then walks the material slots: opaque ones
    /// draw now, transparent ones are queued with the distance to the centre of the whole mesh.
    /// </summary>
    void DrawMeshRenderer(MeshRenderer mr, in Frustum frustum, Vector3 camPos, Shader? repl, string? tag)
    {
        var mesh = mr.currentMesh;
        if (mesh is null || !mesh.IsAlive() || mesh.vertexCount == 0) return;
        var world = mr.transform.localToWorldMatrix;
        var b = mesh.bounds.Transformed(world);
        if (!frustum.Visible(b)) return;
        var slots = mr.slots;
        int subs = mesh.subMeshCount;
        for (int i = 0; i < slots.Length; i++)
        {
            var mat = slots[i];
            if (mat is null) continue;
            // Slots beyond the last submesh draw that submesh again: with 2 submeshes, slot 2 maps
            // to min(2, 1) = 1. A submesh without a slot is not drawn.
            int sub = Math.Min(i, subs - 1);
            if (mat.isTransparent)
                transparent.Add(new Transparent { distance = Vector3.Distance(b.center, camPos), kind = 0, renderer = mr, subMesh = sub, material = mat });
            else DrawSubMesh(mr, sub, mat, repl, tag);
        }
    }

    void DrawSubMesh(MeshRenderer mr, int sub, Material mat, Shader? repl, string? tag)
    {
        var shader = mat.shader;
        if (repl is not null)
        {
            // With a tag given, a material draws only if its own shader has a non-empty value for
            // it. The value is not compared with the replacement shader's; without a tag
            // everything is replaced.
            if (!string.IsNullOrEmpty(tag) && string.IsNullOrEmpty(shader.GetTag(tag))) return;
            shader = repl;
        }
        var mesh = mr.currentMesh!;
        var parts = cache.MeshParts(mesh, sub);
        if (parts.Count == 0) return;
        var world = mr.transform.localToWorldMatrix;

        // Stays white because the material's colour goes through the matColor uniform.
        meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        if (shader.name == Shader.Silhouette)
        {
            meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.TextureFor(null);
            // Flat white: full saturation, unlit, tiling 1 with offset 0, no specular or rim. The
            // material's own colour and texture are ignored.
            SetMaterialUniforms(Vector4.One, 1f, 0, new Vector4(1, 1, 0, 0), Vector3.Zero);
        }
        else
        {
            meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.TextureFor(mat.mainTexture);
            var sc = mat.mainTextureScale;
            var off = mat.mainTextureOffset;
            SetMaterialUniforms(mat.color.ToVector4(), mat.GetFloat("_Saturation"), shader.isLit ? 1 : 0, new Vector4(sc.X, sc.Y, off.X, off.Y),
                new Vector3(mat.GetFloat("_Specular"), mat.GetFloat("_Shininess"), mat.GetFloat("_Rim")));
        }
        // A mirroring transform flips the winding once more.
        Rlgl.SetCullFace(world.GetDeterminant() < 0 ? CullBack : CullFront);
        var m = Matrix4x4.Transpose(world);
        // One submesh may be held as several raylib meshes, each costing a draw call.
        foreach (var part in parts)
        {
            DrawMesh(part, meshMaterial, m);
            drawCalls++;
        }
    }

    // Last values sent to the lit shader: uniform uploads switch programs, which is slow on software GL.
    Vector4 lastColor = new(float.NaN), lastST = new(float.NaN);
    Vector3 lastSpecular = new(float.NaN);
    float lastSaturation = float.NaN;
    int lastLit = -1;

    /// <summary>
    /// NaN is unequal to everything, itself included, and -1 is never passed as isLit, so the next
    /// SetMaterialUniforms call uploads all five values.
    /// </summary>
    void ForgetMaterialUniforms()
    {
        lastColor = lastST = new Vector4(float.NaN);
        lastSpecular = new Vector3(float.NaN);
        lastSaturation = float.NaN;
        lastLit = -1;
    }

    /// <summary>
    /// Uploads only what differs from the last call. These five uniforms must not be set elsewhere,
    /// or the remembered values no longer match the shader and a needed upload is skipped.
    /// </summary>
    void SetMaterialUniforms(Vector4 color, float saturation, int isLit, Vector4 st, Vector3 specular)
    {
        if (specular != lastSpecular) { SetVec3(lit, litLoc["specularParams"], specular); lastSpecular = specular; }
        if (color != lastColor) { SetShaderValue(lit, litLoc["matColor"], color, ShaderUniformDataType.Vec4); lastColor = color; }
        if (saturation != lastSaturation) { SetShaderValue(lit, litLoc["saturation"], saturation, ShaderUniformDataType.Float); lastSaturation = saturation; }
        if (isLit != lastLit) { SetShaderValue(lit, litLoc["lit"], isLit, ShaderUniformDataType.Int); lastLit = isLit; }
        if (st != lastST) { SetShaderValue(lit, litLoc["mainTexST"], st, ShaderUniformDataType.Vec4); lastST = st; }
    }

    /// <summary>
    /// Draws a textured quad from the sprite's local bounds. It flushes before and after, because
    /// shader, texture and culling are global and must hold for exactly these four vertices.
    /// </summary>
    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite;
        if (sprite is null || !sprite.IsAlive()) return;
        var world = sr.transform.localToWorldMatrix;
        var b = sprite.bounds;
        var lo = b.min; var hi = b.max;
        var tex = cache.TextureFor(sprite.texture);
        float tw = Math.Max(1, sprite.texture.width), th = Math.Max(1, sprite.texture.height);
        var rect = sprite.rect;
        // Turns the pixel rect into texture coordinates: x 32 and width 16 on a 64 pixel wide
        // texture give 0.5 to 0.75. Flipping swaps the two ends and leaves the corners where they
        // are.
        float u0 = rect.x / tw, u1 = (rect.x + rect.width) / tw, v0 = rect.y / th, v1 = (rect.y + rect.height) / th;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var tint = sr.color * (sr.sharedMaterial?.color ?? EColor.white);
        Rlgl.DrawRenderBatchActive();
        var mat = sr.sharedMaterial;
        // A shader that did not compile, or a rect without width or height, falls back to the
        // plain sprite.
        bool shining = mat is not null && mat.shader.name == Shader.SpriteShine && IsShaderValid(shine) && u1 != u0 && v1 != v0;
        if (shining)
        {
            BeginShaderMode(shine);
            SetShaderValue(shine, shineRect, new Vector4(u0, v0, u1, v1), ShaderUniformDataType.Vec4);
            SetShaderValue(shine, shineTime, mat!.GetFloat("_TimeController"), ShaderUniformDataType.Float);
            SetShaderValue(shine, shineWidth, mat.GetFloat("_Width"), ShaderUniformDataType.Float);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.r, tint.g, tint.b, tint.a);
        Corner(new Vector3(lo.X, lo.Y, 0), u0, v0);
        Corner(new Vector3(hi.X, lo.Y, 0), u1, v0);
        Corner(new Vector3(hi.X, hi.Y, 0), u1, v1);
        Corner(new Vector3(lo.X, hi.Y, 0), u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (shining) EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;

        // Applies the world matrix here because the model-view matrix holds only the camera's
        // view.
        void Corner(Vector3 local, float u, float v)
        {
            var p = Vector3.Transform(local, world);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Builds a ribbon of two triangles per segment, turned towards the camera. Fewer than two
    /// points draw nothing.
    /// </summary>
    void DrawLine(LineRenderer lr, Camera cam)
    {
        var pts = lr.WorldPoints();
        if (pts.Length < 2) return;
        // A loop has one more segment, joining the last point to the first through the modulo
        // below: 4 points give 4 segments, otherwise 3.
        int segs = lr.loop ? pts.Length : pts.Length - 1;
        var camPos = cam.transform.position;
        var matColor = lr.sharedMaterial?.color ?? EColor.white;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            // Width and colour advance by point index, not by length: with 4 segments, segment 1
            // runs from 0.25 to 0.5 however long it is.
            float ta = i / (float)segs, tb = (i + 1) / (float)segs;
            float wa = MathEx.LerpUnclamped(lr.startWidth, lr.endWidth, ta) * lr.widthMultiplier * 0.5f;
            float wb = MathEx.LerpUnclamped(lr.startWidth, lr.endWidth, tb) * lr.widthMultiplier * 0.5f;
            var ca = EColor.Lerp(lr.startColor, lr.endColor, ta) * matColor;
            var cb = EColor.Lerp(lr.startColor, lr.endColor, tb) * matColor;
            // Perpendicular to both the segment and the direction from its middle to the camera,
            // so the ribbon shows its full width.
            var side = Vector3.Cross(b - a, camPos - (a + b) * 0.5f).Normalized();
            var a0 = a - side * wa; var a1 = a + side * wa;
            var b0 = b - side * wb; var b1 = b + side * wb;
            Vert(a0, ca); Vert(b0, cb); Vert(b1, cb);
            Vert(a0, ca); Vert(b1, cb); Vert(a1, ca);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    /// <summary>
    /// Draws each particle as a square spanned by the camera's right and up axes, so it always
    /// faces the view; a size of 2 reaches 1 unit to each side of its position.
    /// </summary>
    void DrawParticles(ParticleSystem ps, Camera cam)
    {
        var right = cam.transform.right;
        var up = cam.transform.up;
        var tint = ps.material?.color ?? EColor.white;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var p in ps.particles)
        {
            var c = ps.ColorOf(p) * tint;
            float h = p.size * 0.5f;
            var r = right * h; var u = up * h;
            var p0 = p.position - r - u; var p1 = p.position + r - u; var p2 = p.position + r + u; var p3 = p.position - r + u;
            Vert(p0, c); Vert(p1, c); Vert(p2, c);
            Vert(p0, c); Vert(p2, c); Vert(p3, c);
            // Flushes the batch when another six vertices might not fit, so that a large system
            // cannot overrun the buffer.
            Rlgl.CheckRenderBatchLimit(6);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    /// <summary>
    /// Colour goes first, since rlgl attaches the current colour to a vertex at the moment it is
    /// added.
    /// </summary>
    static void Vert(Vector3 p, EColor c)
    {
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- read-back ----

    /// <summary>Pixels last drawn into the render texture, bottom row first.</summary>
    public Color32[]? ReadPixels(RenderTexture texture)
    {
        // Gives null after Dispose, for a texture no camera has finished, or when the cache no
        // longer holds its target.
        if (disposed || !renderedTargets.Contains(texture.id) || !cache.HasTarget(texture)) return null;
        var img = LoadImageFromTexture(cache.Target(texture).Texture);
        // Render textures are stored bottom row first already, so no flip is needed.
        try { return ImagePixels(img, flipRows: false); }
        finally { UnloadImage(img); }
    }

    /// <summary>The window's back buffer as drawn so far this frame (call from an overlay or before-present hook), bottom row first.</summary>
    public ETexture2D CaptureScreen()
    {
        var img = LoadImageFromScreen();
        try
        {
            // The screen image arrives top row first, so its rows are turned to match the engine's
            // bottom-up order.
            var px = ImagePixels(img, flipRows: true);
            var tex = new ETexture2D(img.Width, img.Height) { name = "Screen" };
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }
        finally { UnloadImage(img); }
    }

    /// <summary>Writes the back buffer as a PNG; false (and a log line) when it could not be written.</summary>
    public bool SaveScreenPng(string path)
    {
        var img = LoadImageFromScreen();
        // No flip here: the screen image is already top row first, as a PNG needs it.
        try { return Export(img, path); }
        finally { UnloadImage(img); }
    }

    /// <summary>Writes what was last drawn into a render texture as a PNG (upright).</summary>
    public bool SaveRenderTexturePng(RenderTexture texture, string path)
    {
        if (!renderedTargets.Contains(texture.id) || !cache.HasTarget(texture))
        {
            Log.Error($"Renderer: render texture '{texture.name}' was never drawn; nothing written to {path}");
            return false;
        }
        var img = LoadImageFromTexture(cache.Target(texture).Texture);
        try
        {
            // The stored rows run bottom-up and would come out upside down in the file.
            ImageFlipVertical(ref img);
            return Export(img, path);
        }
        finally { UnloadImage(img); }
    }

    static bool Export(Image img, string path)
    {
        try
        {
            // The full path is taken first so that a bare file name resolves to the current
            // directory. Any failure here, a malformed path included, is logged and returned as
            // false instead of thrown.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Log.Error($"Renderer: cannot create the folder for {path}: {e.Message}");
            return false;
        }
        if (!ExportImage(img, path))
        {
            Log.Error($"Renderer: could not write {path}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Copies the image into a managed array, so the caller may unload the image afterwards. With
    /// flipRows and a height of 3, result row 0 reads source row 2.
    /// </summary>
    static Color32[] ImagePixels(Image img, bool flipRows)
    {
        int w = img.Width, h = img.Height;
        var result = new Color32[w * h];
        // Native memory owned by raylib; the finally block below releases it even when the copy
        // throws.
        var colors = LoadImageColors(img);
        try
        {
            for (int y = 0; y < h; y++)
            {
                int srcRow = flipRows ? h - 1 - y : y;
                for (int x = 0; x < w; x++)
                {
                    var c = colors[srcRow * w + x];
                    result[y * w + x] = new Color32(c.R, c.G, c.B, c.A);
                }
            }
        }
        finally { UnloadImageColors(colors); }
        return result;
    }

    static RlColor ToRl(EColor c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>
    /// Must run while the window is still open, as RaylibBackend.Close does, because unloading
    /// needs the graphics context. The flag makes a second call harmless and stops RenderCamera and
    /// ReadPixels.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cache.Dispose();
        UnloadShader(lit);
        UnloadShader(sky);
        UnloadShader(shine);
        // The default material's maps array is freed with the window; its shader is ours and already unloaded.
    }

    /// <summary>View-frustum planes for culling bounds.</summary>
    readonly struct Frustum
    {
        /// <summary>
        /// Planes in the order +x, -x, +y, -y, +z, -z of clip space. The normals point inwards and
        /// are not normalised.
        /// </summary>
        readonly Vector4 p0, p1, p2, p3, p4, p5;

        Frustum(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector4 e, Vector4 f) { p0 = a; p1 = b; p2 = c; p3 = d; p4 = e; p5 = f; }

        public static Frustum From(Matrix4x4 m)
        {
            // Row-vector convention: clip = p * m, so the planes come from the columns.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            // A point is inside when -w <= x <= w, and likewise for y and z. The left side is w +
            // x >= 0, hence c4 + c1; the right is w - x >= 0, hence c4 - c1.
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
        }

        /// <summary>
        /// Bounds with NaN or infinite parts count as invisible. The test errs towards drawing: a
        /// box outside near a corner of the frustum can still pass all six planes.
        /// </summary>
        public bool Visible(Bounds b)
        {
            if (!b.center.IsFinite() || !b.extents.IsFinite()) return false;
            return Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);
        }

        static bool Inside(Vector4 p, Bounds b)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // The reach of the box along the plane's normal. For normal (1, 0, 0) and W 5, a box
            // with extent 2 centred at x -6 gives -1 >= -2 and stays; at x -8 it gives -3 and is
            // culled. Both sides scale with the normal's length, so it needs no normalising.
            float r = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
            return Vector3.Dot(n, b.center) + p.W >= -r;
        }
    }
}
