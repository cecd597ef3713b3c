using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Triangle mesh kept on the CPU: positions, normals, UVs, colours and one index list per sub-mesh.
/// Front faces wind clockwise when seen from the front (left-handed world), so a triangle's normal is
/// cross(b - a, c - a). Getters return copies; assign an array back to change the mesh.
/// The renderer uploads a mesh once per <see cref="version"/> and splits it into parts of at most
/// <see cref="MaxVerticesPerChunk"/> vertices.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>Most vertices one uploaded part may have (16-bit indices).</summary>
    public const int MaxVerticesPerChunk = 65535;

    static int nextId;

    internal readonly int id = Interlocked.Increment(ref nextId);

    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[] norms = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Vector2[] uvs2 = Array.Empty<Vector2>();
    Color[] cols = Array.Empty<Color>();
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    Bounds localBounds;

    /// <summary>Grows on every change, so caches can tell when to upload again.</summary>
    public int version { get; private set; }
    internal bool isDynamic { get; private set; }
    internal bool isDestroyed => !IsAlive();

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public int vertexCount => verts.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])verts.Clone();
        set
        {
            verts = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            // Attributes of another length no longer match; drop them as a resize would.
            if (norms.Length != verts.Length) norms = Array.Empty<Vector3>();
            if (uvs.Length != verts.Length) uvs = Array.Empty<Vector2>();
            if (uvs2.Length != verts.Length) uvs2 = Array.Empty<Vector2>();
            if (cols.Length != verts.Length) cols = Array.Empty<Color>();
            RecalculateBounds();
            Touch();
        }
    }

    public Vector3[] normals { get => (Vector3[])norms.Clone(); set { if (CheckLength(value?.Length ?? 0, "normals")) { norms = Copy(value); Touch(); } } }
    public Vector2[] uv { get => (Vector2[])uvs.Clone(); set { if (CheckLength(value?.Length ?? 0, "uv")) { uvs = Copy(value); Touch(); } } }
    public Vector2[] uv2 { get => (Vector2[])uvs2.Clone(); set { if (CheckLength(value?.Length ?? 0, "uv2")) { uvs2 = Copy(value); Touch(); } } }
    public Color[] colors { get => (Color[])cols.Clone(); set { if (CheckLength(value?.Length ?? 0, "colors")) { cols = Copy(value); Touch(); } } }

    public Color32[] colors32
    {
        get => Array.ConvertAll(cols, c => (Color32)c);
        set { if (CheckLength(value?.Length ?? 0, "colors32")) { cols = value is null ? Array.Empty<Color>() : Array.ConvertAll(value, c => (Color)c); Touch(); } }
    }

    /// <summary>All sub-meshes' triangles in order. Setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (subMeshes.Count == 1) return (int[])subMeshes[0].Clone();
            var all = new List<int>();
            foreach (var s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            subMeshes.Clear();
            subMeshes.Add(Array.Empty<int>());
            SetTriangles(value, 0);
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            int n = Math.Max(1, value);
            while (subMeshes.Count > n) subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < n) subMeshes.Add(Array.Empty<int>());
            Touch();
        }
    }

    public Bounds bounds { get => localBounds; set => localBounds = value; }

    public int[] GetTriangles(int submesh)
    {
        if ((uint)submesh >= (uint)subMeshes.Count)
        {
            Log.Error($"Mesh '{name}': sub-mesh {submesh} out of range (count {subMeshes.Count})");
            return Array.Empty<int>();
        }
        return (int[])subMeshes[submesh].Clone();
    }

    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    /// <summary>Sets one sub-mesh's triangles (grows the sub-mesh count as needed). Bad lists are refused with a log line.</summary>
    public void SetTriangles(int[]? tris, int submesh)
    {
        tris ??= Array.Empty<int>();
        if (submesh < 0)
        {
            Log.Error($"Mesh '{name}': negative sub-mesh index {submesh}");
            return;
        }
        if (tris.Length % 3 != 0)
        {
            Log.Error($"Mesh '{name}': triangle list length {tris.Length} is not a multiple of 3");
            return;
        }
        foreach (int i in tris)
        {
            if ((uint)i >= (uint)verts.Length)
            {
                Log.Error($"Mesh '{name}': triangle index {i} out of range (vertex count {verts.Length})");
                return;
            }
        }
        while (subMeshes.Count <= submesh) subMeshes.Add(Array.Empty<int>());
        subMeshes[submesh] = (int[])tris.Clone();
        Touch();
    }

    public void SetTriangles(List<int> tris, int submesh) => SetTriangles(tris.ToArray(), submesh);
    public void SetVertices(List<Vector3> v) => vertices = v.ToArray();
    public void SetNormals(List<Vector3> n) => normals = n.ToArray();
    public void SetColors(List<Color> c) => colors = c.ToArray();

    public void SetUVs(int channel, List<Vector2> list)
    {
        if (channel == 0) uv = list.ToArray();
        else if (channel == 1) uv2 = list.ToArray();
        else Log.Warning($"Mesh '{name}': UV channel {channel} is not kept");
    }

    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(verts); }
    public void GetNormals(List<Vector3> into) { into.Clear(); into.AddRange(norms); }
    public void GetUVs(int channel, List<Vector2> into) { into.Clear(); into.AddRange(channel == 0 ? uvs : channel == 1 ? uvs2 : Array.Empty<Vector2>()); }

    public void Clear()
    {
        verts = Array.Empty<Vector3>();
        norms = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
        uvs2 = Array.Empty<Vector2>();
        cols = Array.Empty<Color>();
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        localBounds = default;
        Touch();
    }

    /// <summary>Marks the mesh as changing often (uploaded as a dynamic buffer).</summary>
    public void MarkDynamic() => isDynamic = true;

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { localBounds = default; return; }
        Vector3 lo = verts[0], hi = verts[0];
        for (int i = 1; i < verts.Length; i++) { lo = Vector3.Min(lo, verts[i]); hi = Vector3.Max(hi, verts[i]); }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        localBounds = b;
    }

    /// <summary>Area-weighted smooth normals from the triangles of all sub-meshes (vertices are not welded).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        foreach (var tris in subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-20f ? n[i] / l : Vector3.UnitY;
        }
        norms = n;
        Touch();
    }

    public void RecalculateTangents() { }
    public void Optimize() { }
    public void UploadMeshData(bool markNoLongerReadable) { }

    /// <summary>
    /// Replaces this mesh by the given meshes, each transformed by its matrix when <paramref name="useMatrices"/>.
    /// With <paramref name="mergeSubMeshes"/> everything lands in one sub-mesh, else each instance adds one.
    /// Use <see cref="MeshCombiner"/> for results that must stay under the per-part vertex limit.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        var built = MeshCombiner.Build(combine, mergeSubMeshes, useMatrices, int.MaxValue);
        var src = built.Count > 0 ? built[0] : new Mesh();
        verts = src.verts; norms = src.norms; uvs = src.uvs; uvs2 = src.uvs2; cols = src.cols;
        subMeshes.Clear();
        subMeshes.AddRange(src.subMeshes);
        RecalculateBounds();
        Touch();
    }

    /// <summary>An independent copy of this mesh.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name);
        m.SetRaw((Vector3[])verts.Clone(), (Vector3[])norms.Clone(), (Vector2[])uvs.Clone(), (Vector2[])uvs2.Clone(),
            (Color[])cols.Clone(), subMeshes.Select(s => (int[])s.Clone()).ToList());
        m.localBounds = localBounds;
        return m;
    }

    internal ReadOnlySpan<Vector3> rawVertices => verts;
    internal ReadOnlySpan<Vector3> rawNormals => norms;
    internal ReadOnlySpan<Vector2> rawUv => uvs;
    internal ReadOnlySpan<Color> rawColors => cols;
    internal ReadOnlySpan<int> RawTriangles(int submesh) => subMeshes[submesh];

    internal void SetRaw(Vector3[] v, Vector3[] n, Vector2[] uv0, Vector2[] uv1, Color[] c, List<int[]> subs)
    {
        verts = v; norms = n; uvs = uv0; uvs2 = uv1; cols = c;
        subMeshes.Clear();
        subMeshes.AddRange(subs.Count > 0 ? subs : new List<int[]> { Array.Empty<int>() });
        RecalculateBounds();
        Touch();
    }

    void Touch() => version++;

    bool CheckLength(int length, string what)
    {
        if (length == 0 || length == verts.Length) return true;
        Log.Error($"Mesh '{name}': {what} has {length} entries but the mesh has {verts.Length} vertices");
        return false;
    }

    static T[] Copy<T>(T[]? a) => a is null ? Array.Empty<T>() : (T[])a.Clone();
}

/// <summary>One input of a mesh combine: a mesh, its sub-mesh and its transform.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}
