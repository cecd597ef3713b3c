using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Triangle geometry kept on the CPU: vertices with normals and texture coordinates, and one or more
/// sub-meshes of triangle indices (one per material slot). Front faces wind so that (b − a) × (c − a) points
/// out of the surface. Setting an array copies it; reading one answers a copy.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] vertexArray = Array.Empty<Vector3>();
    Vector3[] normalArray = Array.Empty<Vector3>();
    Vector2[] uvArray = Array.Empty<Vector2>();
    int[][] subMeshes = { Array.Empty<int>() };
    Bounds boundsField;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Grows on every change, so that users of the mesh (colliders, the renderer) see edits.</summary>
    public int version { get; private set; }

    public int vertexCount => vertexArray.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexArray.Clone();
        set { vertexArray = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); version++; }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set { normalArray = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); version++; }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvArray.Clone();
        set { uvArray = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); version++; }
    }

    /// <summary>Every triangle of every sub-mesh, in sub-mesh order. Setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (subMeshes.Length == 1) return (int[])subMeshes[0].Clone();
            var all = new int[subMeshes.Sum(s => s.Length)];
            int o = 0;
            foreach (var s in subMeshes) { s.CopyTo(all, o); o += s.Length; }
            return all;
        }
        set
        {
            subMeshes = new[] { value is null ? Array.Empty<int>() : (int[])value.Clone() };
            version++;
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == subMeshes.Length) return;
            var s = new int[n][];
            for (int i = 0; i < n; i++) s[i] = i < subMeshes.Length ? subMeshes[i] : Array.Empty<int>();
            subMeshes = s;
            version++;
        }
    }

    public void SetTriangles(int[] tris, int submesh)
    {
        if (submesh < 0) { Log.Warning($"Mesh \"{name}\": sub-mesh {submesh} out of range"); return; }
        if (submesh >= subMeshes.Length) subMeshCount = submesh + 1;
        subMeshes[submesh] = tris is null ? Array.Empty<int>() : (int[])tris.Clone();
        version++;
    }

    public int[] GetTriangles(int submesh) =>
        submesh >= 0 && submesh < subMeshes.Length ? (int[])subMeshes[submesh].Clone() : Array.Empty<int>();

    /// <summary>The arrays themselves, for readers that do not change them (colliders, the renderer).</summary>
    internal ReadOnlySpan<Vector3> vertexSpan => vertexArray;
    internal ReadOnlySpan<Vector3> normalSpan => normalArray;
    internal ReadOnlySpan<Vector2> uvSpan => uvArray;
    internal ReadOnlySpan<int> SubMeshSpan(int i) => subMeshes[i];

    public Bounds bounds
    {
        get => boundsField;
        set => boundsField = value;
    }

    public void Clear()
    {
        vertexArray = Array.Empty<Vector3>();
        normalArray = Array.Empty<Vector3>();
        uvArray = Array.Empty<Vector2>();
        subMeshes = new[] { Array.Empty<int>() };
        boundsField = default;
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0) { boundsField = default; return; }
        var min = vertexArray[0]; var max = min;
        foreach (var v in vertexArray) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsField = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Vertex normals as the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        foreach (var s in subMeshes)
        {
            for (int i = 0; i + 2 < s.Length; i += 3)
            {
                int a = s[i], b = s[i + 1], c = s[i + 2];
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
                var f = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normalArray = n;
        version++;
    }

    public override string ToString() => $"{name} (Mesh, {vertexArray.Length} vertices, {subMeshes.Length} sub-meshes)";
}
