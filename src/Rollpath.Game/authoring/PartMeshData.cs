using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The mesh of one part as the layout and the texture tiling see it: vertex positions, normals and texture
/// coordinates in vertex order, and one triangle index list per sub-mesh (a triangle's front normal is
/// cross(b − a, c − a)). The arrays map one to one onto the engine mesh's vertices, normals, uv and
/// sub-mesh triangles.
/// </summary>
public sealed class PartMeshData
{
    public string name;
    public Vector3[] positions;
    public Vector3[] normals;
    public Vector2[] uvs;
    public int[][] subMeshes;

    public PartMeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[][] subMeshes)
    {
        this.name = name;
        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs;
        this.subMeshes = subMeshes;
    }

    public int vertexCount => positions.Length;
    public int subMeshCount => subMeshes.Length;

    /// <summary>The triangles of one sub-mesh; empty for a sub-mesh the mesh does not have.</summary>
    public int[] Triangles(int subMesh) => (uint)subMesh < (uint)subMeshes.Length ? subMeshes[subMesh] : Array.Empty<int>();

    /// <summary>A deep copy: a part's own editable copy of a shared template mesh.</summary>
    public PartMeshData Clone() => new(name, (Vector3[])positions.Clone(), (Vector3[])normals.Clone(),
        (Vector2[])uvs.Clone(), Array.ConvertAll(subMeshes, s => (int[])s.Clone()));

    /// <summary>The engine mesh of this data: vertices, normals, uv and one triangle list per sub-mesh.</summary>
    public Mesh ToMesh()
    {
        var m = new Mesh(name) { vertices = positions, normals = normals, uv = uvs, subMeshCount = subMeshes.Length };
        for (int i = 0; i < subMeshes.Length; i++) m.SetTriangles(subMeshes[i], i);
        return m;
    }

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public Bounds bounds => BoundsUnder(Matrix4x4.Identity);

    /// <summary>Box around the vertices transformed by <paramref name="m"/> (row-vector convention).</summary>
    public Bounds BoundsUnder(Matrix4x4 m)
    {
        if (positions.Length == 0) return new Bounds(Vector3.Transform(Vector3.Zero, m), Vector3.Zero);
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var p in positions)
        {
            var w = Vector3.Transform(p, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }
}

/// <summary>Collects vertices and oriented triangles for the part meshes.</summary>
sealed class MeshBuilder
{
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Vector2> uv = new();
    readonly List<List<int>> subs = new();

    public MeshBuilder(int subMeshCount)
    {
        for (int i = 0; i < subMeshCount; i++) subs.Add(new List<int>());
    }

    public int count => pos.Count;

    public int Add(Vector3 p, Vector3 n, Vector2 t)
    {
        pos.Add(p); nrm.Add(n); uv.Add(t);
        return pos.Count - 1;
    }

    public Vector3 Position(int i) => pos[i];

    /// <summary>A triangle wound so that its front faces <paramref name="outward"/>.</summary>
    public void Tri(int sub, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        var list = subs[sub];
        list.Add(a); list.Add(b); list.Add(c);
    }

    /// <summary>A quad whose corners (a, b) and (c, d) are the two diagonals.</summary>
    public void QuadByDiagonals(int sub, int a, int b, int c, int d, Vector3 outward)
    {
        Tri(sub, a, c, b, outward);
        Tri(sub, a, b, d, outward);
    }

    /// <summary>A quad given by its corners in order around it.</summary>
    public void QuadAround(int sub, int a, int b, int c, int d, Vector3 outward)
    {
        Tri(sub, a, b, c, outward);
        Tri(sub, a, c, d, outward);
    }

    public PartMeshData Build(string name) =>
        new(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), subs.Select(s => s.ToArray()).ToArray());
}
