/*
 * Builds merged meshes by copying the used vertices and triangles of each input into a growing
 * Chunk, which becomes a Mesh when it is full or the input ends. Build does the work: Combine
 * calls it with the upload limit, while Mesh.CombineMeshes passes int.MaxValue and takes the first
 * result. Source meshes are only read. Vertices are shared within one instance but not between
 * instances, and second UV sets are not carried over.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Merges meshes into as few meshes as the per-part vertex limit allows. Each instance adds the vertices
/// its sub-mesh uses, moved by its matrix (normals by the inverse transpose; a mirroring matrix flips the
/// winding so front faces stay front). An instance larger than the limit is split by triangles.
/// </summary>
public static class MeshCombiner
{
    /// <summary>Combines into chunks of at most <see cref="Mesh.MaxVerticesPerChunk"/> vertices.</summary>
    public static List<Mesh> Combine(IEnumerable<CombineInstance> instances, bool mergeSubMeshes = true, bool useMatrices = true) =>
        Build(instances, mergeSubMeshes, useMatrices, Mesh.MaxVerticesPerChunk);

    internal static List<Mesh> Build(IEnumerable<CombineInstance> instances, bool mergeSubMeshes, bool useMatrices, int maxVertices)
    {
        var list = instances.Where(i => i.mesh is not null && i.mesh.vertexCount > 0).ToList();
        // Settled over all inputs before the first chunk, so every part has the same attributes.
        // Meshes lacking one get a filler value in AddVertex, which keeps each array as long as
        // the vertex array.
        bool anyNormals = list.Any(i => i.mesh!.rawNormals.Length > 0);
        bool anyUv = list.Any(i => i.mesh!.rawUv.Length > 0);
        bool anyColors = list.Any(i => i.mesh!.rawColors.Length > 0);

        var result = new List<Mesh>();
        var chunk = new Chunk(anyNormals, anyUv, anyColors);

        foreach (var inst in list)
        {
            var mesh = inst.mesh!;
            if ((uint)inst.subMeshIndex >= (uint)mesh.subMeshCount)
            {
                Log.Error($"MeshCombiner: mesh '{mesh.name}' has no sub-mesh {inst.subMeshIndex}");
                continue;
            }
            var tris = mesh.RawTriangles(inst.subMeshIndex).ToArray();
            var m = useMatrices ? inst.transform : Matrix4x4.Identity;
            // A negative determinant means the matrix mirrors, such as a scale of (-1, 1, 1).
            bool flip = useMatrices && m.GetDeterminant() < 0;
            Matrix4x4.Invert(m, out var inv);
            // Keeps normals perpendicular under uneven scale. With scale (2, 1, 1), normal (1, 1,
            // 0) becomes (0.5, 1, 0), which is still at right angles to the surface direction (1,
            // -1, 0) stretched to (2, -1, 0).
            var normalMatrix = Matrix4x4.Transpose(inv);

            // Keep an instance whole when it fits into a fresh part.
            int used = tris.Distinct().Count();
            // With a limit of 65535 and 60000 vertices in the chunk, an instance using 10000
            // starts a new part. One using 70000 fits nowhere whole, so it first fills the current
            // part and is split below.
            if (chunk.vertexCount > 0 && chunk.vertexCount + used > maxVertices && used <= maxVertices)
            {
                result.Add(chunk.ToMesh());
                chunk = new Chunk(anyNormals, anyUv, anyColors);
            }
            if (!mergeSubMeshes) chunk.BeginSubMesh();
            // Maps source vertex indices to chunk indices for this instance, so corners shared by
            // triangles are copied once.
            var map = new Dictionary<int, int>();
            var idx = new int[3];
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                // Counts corners, so an unseen index repeated within a triangle counts twice; the
                // estimate can be too high but never too low. Checking before any corner is added
                // keeps a triangle from straddling two parts.
                int newVerts = 0;
                for (int k = 0; k < 3; k++) if (!map.ContainsKey(tris[t + k])) newVerts++;
                if (chunk.vertexCount + newVerts > maxVertices && chunk.vertexCount > 0)
                {
                    result.Add(chunk.ToMesh());
                    chunk = new Chunk(anyNormals, anyUv, anyColors);
                    if (!mergeSubMeshes) chunk.BeginSubMesh();
                    // The old indices belong to the finished chunk; shared corners are copied
                    // afresh into the new one.
                    map.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[t + k];
                    if (!map.TryGetValue(src, out int dst))
                    {
                        dst = chunk.AddVertex(mesh, src, m, normalMatrix);
                        map[src] = dst;
                    }
                    idx[k] = dst;
                }
                // Swapping two corners reverses the winding and undoes the mirror's effect on it.
                if (flip) chunk.AddTriangle(idx[0], idx[2], idx[1]);
                else chunk.AddTriangle(idx[0], idx[1], idx[2]);
            }
        }
        // The result holds at least one mesh, possibly empty, even when no input was usable.
        if (chunk.vertexCount > 0 || result.Count == 0) result.Add(chunk.ToMesh());
        for (int i = 0; i < result.Count; i++) result[i].name = result.Count == 1 ? "Combined Mesh" : $"Combined Mesh {i}";
        return result;
    }

    sealed class Chunk
    {
        readonly bool normals, uv, colors;
        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<Vector2> t = new();
        readonly List<Vector2> t2 = new();
        readonly List<Color> c = new();
        readonly List<List<int>> subs = new() { new List<int>() };
        bool started;

        public Chunk(bool normals, bool uv, bool colors) { this.normals = normals; this.uv = uv; this.colors = colors; }

        public int vertexCount => v.Count;

        public void BeginSubMesh()
        {
            // The first call uses the list made with the chunk; adding another would leave an
            // empty sub-mesh in front.
            if (started) subs.Add(new List<int>());
            started = true;
        }

        /// <summary>
        /// Grows each enabled list by one, so their lengths stay equal to vertexCount; SetRaw does
        /// not check this. Returns the new vertex's index.
        /// </summary>
        public int AddVertex(Mesh mesh, int i, Matrix4x4 m, Matrix4x4 nm)
        {
            v.Add(Vector3.Transform(mesh.rawVertices[i], m));
            if (normals)
            {
                var src = mesh.rawNormals;
                var nn = src.Length > 0 ? Vector3.TransformNormal(src[i], nm) : Vector3.UnitY;
                float l = nn.Length();
                // Normals too short to scale to length 1 become straight up; a NaN length fails
                // the test and ends here too.
                n.Add(l > 1e-20f ? nn / l : Vector3.UnitY);
            }
            if (uv) t.Add(mesh.rawUv.Length > 0 ? mesh.rawUv[i] : Vector2.Zero);
            if (colors) c.Add(mesh.rawColors.Length > 0 ? mesh.rawColors[i] : Color.white);
            return v.Count - 1;
        }

        public void AddTriangle(int a, int b, int d)
        {
            var s = subs[^1];
            s.Add(a); s.Add(b); s.Add(d);
        }

        public Mesh ToMesh()
        {
            var mesh = new Mesh();
            mesh.SetRaw(v.ToArray(), n.ToArray(), t.ToArray(), Array.Empty<Vector2>(), c.ToArray(),
                subs.Select(s => s.ToArray()).ToList());
            return mesh;
        }
    }
}
