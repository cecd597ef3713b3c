/*
 * Turns engine meshes, textures and render textures into raylib handles on demand. Three
 * dictionaries keyed by object id hold one entry per source, stamped with the version it was built
 * from; a lookup that finds no entry or another version rebuilds it. MeshParts goes through
 * Upload, which splits and checks triangles, and Build, which fills the buffers; TextureFor sends
 * render textures to Target and plain textures to UploadTexture and ApplySampling. Sources are
 * held weakly, so entries of dead ones stay until Sweep runs. Loading and unloading issue GL
 * calls, so the window must be open, including during Dispose.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using static Raylib_cs.Raylib;
using EMesh = Rollpath.Engine.Mesh;
using ETexture2D = Rollpath.Engine.Texture2D;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, textures and render textures. Each is uploaded once per version of its
/// source and freed exactly once: when the source changes, is destroyed, is collected, or the cache closes.
/// A mesh is uploaded per sub-mesh, in parts of at most 65,535 vertices (16-bit indices).
/// </summary>
internal sealed unsafe class ResourceCache : IDisposable
{
    sealed class MeshEntry
    {
        /// <summary>
        /// Weak, so the cache does not keep a mesh alive; Sweep takes a lost target as the sign to
        /// free the entry.
        /// </summary>
        public required WeakReference<EMesh> owner;
        public int version;
        public required List<RlMesh>[] parts;
    }

    sealed class TextureEntry
    {
        public required WeakReference<Texture> owner;
        public int version;
        public RlTexture texture;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    sealed class TargetEntry
    {
        public required WeakReference<RenderTexture> owner;
        public int version;
        public RenderTexture2D target;
    }

    readonly Dictionary<int, MeshEntry> meshes = new();
    readonly Dictionary<int, TextureEntry> textures = new();
    readonly Dictionary<int, TargetEntry> targets = new();
    /// <summary>
    /// Ids stay here across re-uploads, so a mesh that changes often logs its bad indices only
    /// once.
    /// </summary>
    readonly HashSet<int> badMeshesLogged = new();
    int frames;
    bool disposed;

    public int meshUploads { get; private set; }
    public int meshFrees { get; private set; }
    public int textureUploads { get; private set; }
    public int textureFrees { get; private set; }
    public int liveMeshes => meshes.Count;
    public int liveTextures => textures.Count;

    /// <summary>
    /// Wraps the texture that rlgl itself owns, so it is kept out of the dictionary and is not
    /// unloaded here.
    /// </summary>
    public static RlTexture DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The uploaded parts of one sub-mesh (empty when it has no valid triangles).</summary>
    public List<RlMesh> MeshParts(EMesh mesh, int subMesh)
    {
        if (!meshes.TryGetValue(mesh.id, out var e) || e.version != mesh.version)
        {
            // The old parts go before the new ones are built, so a list returned for an earlier
            // version must not be drawn after this call.
            if (e is not null) FreeMesh(e);
            e = new MeshEntry { owner = new WeakReference<EMesh>(mesh), version = mesh.version, parts = Upload(mesh) };
            meshes[mesh.id] = e;
            meshUploads++;
        }
        // The unsigned compare turns a negative index into a huge one, so -1 yields the empty list
        // instead of an exception.
        return (uint)subMesh < (uint)e.parts.Length ? e.parts[subMesh] : EmptyParts;
    }

    /// <summary>
    /// One shared instance is handed to callers, so it must not be modified.
    /// </summary>
    static readonly List<RlMesh> EmptyParts = new();

    List<RlMesh>[] Upload(EMesh mesh)
    {
        var verts = mesh.rawVertices.ToArray();
        var norms = mesh.rawNormals.ToArray();
        var uvs = mesh.rawUv.ToArray();
        var cols = mesh.rawColors.ToArray();
        var result = new List<RlMesh>[mesh.subMeshCount];
        int skipped = 0;
        for (int s = 0; s < result.Length; s++)
        {
            result[s] = new List<RlMesh>();
            var tris = mesh.RawTriangles(s).ToArray();
            var list = result[s];
            // These three describe the current part only: map takes a source vertex to its local
            // index, local takes it back, and idx holds local indices.
            var map = new Dictionary<int, int>();
            var local = new List<int>();
            var idx = new List<ushort>();
            void Flush()
            {
                if (idx.Count == 0) return;
                list.Add(Build(local, idx, verts, norms, uvs, cols, mesh.isDynamic));
                map.Clear(); local.Clear(); idx.Clear();
            }
            // A trailing one or two indices form no triangle and are ignored: 7 indices give
            // triangles at t = 0 and 3.
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) { skipped++; continue; }
                // Counts corners new to this part. A new corner repeated within the triangle
                // counts twice, which can only flush slightly early.
                int fresh = (map.ContainsKey(a) ? 0 : 1) + (map.ContainsKey(b) ? 0 : 1) + (map.ContainsKey(c) ? 0 : 1);
                // Flushing before adding keeps a triangle within one part and its indices within a
                // ushort. With the limit at 65,535, 65,533 vertices plus 3 new ones flush, while
                // 65,532 plus 3 still fit. Flush clears the map, so shared corners are added
                // afresh to the next part.
                if (local.Count + fresh > EMesh.MaxVerticesPerChunk) Flush();
                Add(a); Add(b); Add(c);
            }
            Flush();

            // Stores a shared vertex once, in order of first use: triangles 10, 11, 12 and 12, 11,
            // 13 give local 10, 11, 12, 13 and idx 0, 1, 2, 2, 1, 3.
            void Add(int v)
            {
                if (!map.TryGetValue(v, out int li))
                {
                    li = local.Count;
                    map[v] = li;
                    local.Add(v);
                }
                idx.Add((ushort)li);
            }
        }
        if (skipped > 0 && badMeshesLogged.Add(mesh.id))
            Log.Error($"Renderer: mesh '{mesh.name}' has {skipped} triangles with vertex indices out of range; they are not drawn");
        return result;
    }

    /// <summary>
    /// Copies one part out of the full source arrays, with local naming the source of each slot.
    /// Normals or texture coordinates whose count differs from the vertices are replaced by up and
    /// zero, so a partial array is not indexed.
    /// </summary>
    static RlMesh Build(List<int> local, List<ushort> idx, Vector3[] verts, Vector3[] norms, Vector2[] uvs, Color[] cols, bool dynamic)
    {
        var m = new RlMesh(local.Count, idx.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (cols.Length == verts.Length && cols.Length > 0) m.AllocColors();
        m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < local.Count; i++)
        {
            int src = local[i];
            pv[i] = verts[src];
            pn[i] = norms.Length == verts.Length ? norms[src] : Vector3.UnitY;
            pt[i] = uvs.Length == verts.Length ? uvs[src] : Vector2.Zero;
        }
        // Null unless the source had one colour per vertex, since only then was the buffer
        // allocated.
        if (m.Colors != null)
        {
            var pc = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < local.Count; i++)
            {
                var c = (Color32)cols[local[i]];
                pc[i] = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
            }
        }
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < idx.Count; i++) pi[i] = idx[i];
        // Passed by ref because raylib writes the buffer ids into m. The arrays allocated above
        // stay attached to m and are released with it by UnloadMesh.
        UploadMesh(ref m, dynamic);
        return m;
    }

    void FreeMesh(MeshEntry e)
    {
        foreach (var list in e.parts)
            foreach (var p in list) UnloadMesh(p);
        // Drops the handles, so freeing the same entry again cannot unload them twice.
        e.parts = Array.Empty<List<RlMesh>>();
        meshFrees++;
    }

    /// <summary>The GPU texture for an engine texture (the colour buffer for a render texture).</summary>
    public RlTexture TextureFor(Texture? tex)
    {
        // Checked before the lookup because the entry of a destroyed texture can linger until the
        // next Sweep.
        if (tex is null || !tex.IsAlive()) return DefaultTexture;
        if (tex is RenderTexture rt) return Target(rt).Texture;
        if (tex is not ETexture2D t2) return DefaultTexture;
        if (!textures.TryGetValue(t2.id, out var e) || e.version != t2.version)
        {
            if (e is not null) { UnloadTexture(e.texture); textureFrees++; }
            // The -1 matches none of the named filter modes, so the comparison below applies
            // sampling to a new upload.
            e = new TextureEntry { owner = new WeakReference<Texture>(t2), version = t2.version, texture = UploadTexture(t2), filter = (FilterMode)(-1) };
            textures[t2.id] = e;
            textureUploads++;
            // Called once the pixels are on the GPU, since a texture may release them after an
            // upload.
            t2.Uploaded();
        }
        if (e.filter != t2.filterMode || e.wrap != t2.wrapMode)
        {
            ApplySampling(e.texture, t2.filterMode, t2.wrapMode);
            e.filter = t2.filterMode;
            e.wrap = t2.wrapMode;
        }
        return e.texture;
    }

    static RlTexture UploadTexture(ETexture2D t)
    {
        // The white pixel is cached under the current version, so the error is logged once per
        // version and not at each draw.
        if (t.pixelsReleased)
        {
            Log.Error($"Texture '{t.name}': its pixels were released after an earlier upload; drawn white");
            return LoadTextureFromImage(GenImageColor(1, 1, Raylib_cs.Color.White));
        }
        // Rows stay bottom-up, so texture coordinate v = 0 is the bottom of the picture.
        var px = t.rawPixels;
        // Pinned only for the upload, which copies the pixels. The image is not unloaded, as its
        // data belongs to the engine texture.
        fixed (Color32* p = px)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(img);
            if (t.filterMode == FilterMode.Trilinear) GenTextureMipmaps(ref tex);
            return tex;
        }
    }

    static void ApplySampling(RlTexture tex, FilterMode f, TextureWrapMode w)
    {
        SetTextureFilter(tex, f switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        SetTextureWrap(tex, w switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }

    /// <summary>
    /// Created on first use and again when the version moves on, which discards what was drawn into
    /// the old target.
    /// </summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt.id, out var e) || e.version != rt.version)
        {
            if (e is not null) UnloadRenderTexture(e.target);
            var target = LoadRenderTexture(rt.width, rt.height);
            ApplySampling(target.Texture, rt.filterMode, TextureWrapMode.Clamp);
            e = new TargetEntry { owner = new WeakReference<RenderTexture>(rt), version = rt.version, target = target };
            targets[rt.id] = e;
        }
        return e.target;
    }

    /// <summary>
    /// Only looks, without creating: false for a target that was not made yet or belongs to an
    /// older version.
    /// </summary>
    public bool HasTarget(RenderTexture rt) => targets.TryGetValue(rt.id, out var e) && e.version == rt.version;

    /// <summary>Frees what belongs to destroyed or collected sources (checked every 60 calls).</summary>
    public void Sweep(bool force = false)
    {
        // Runs on calls 60, 120 and so on; a forced sweep leaves the counter untouched.
        if (!force && ++frames % 60 != 0) return;
        // Loops over a snapshot because entries are removed on the way.
        foreach (var (id, e) in meshes.ToArray())
            if (!e.owner.TryGetTarget(out var m) || !m.IsAlive()) { FreeMesh(e); meshes.Remove(id); }
        foreach (var (id, e) in textures.ToArray())
            if (!e.owner.TryGetTarget(out var t) || !t.IsAlive()) { UnloadTexture(e.texture); textureFrees++; textures.Remove(id); }
        foreach (var (id, e) in targets.ToArray())
            if (!e.owner.TryGetTarget(out var t) || !t.IsAlive()) { UnloadRenderTexture(e.target); targets.Remove(id); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in meshes.Values) FreeMesh(e);
        foreach (var e in textures.Values) { UnloadTexture(e.texture); textureFrees++; }
        foreach (var e in targets.Values) UnloadRenderTexture(e.target);
        meshes.Clear(); textures.Clear(); targets.Clear();
    }
}
