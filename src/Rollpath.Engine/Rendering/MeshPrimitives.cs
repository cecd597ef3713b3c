/*
 * Generates simple shapes by feeding vertices and quads to a private Builder, which turns the
 * result into a Mesh. Each shape method adds its vertices first, then joins them by the indices
 * Add returned or by grid arithmetic on the order of adding. Callers of Builder.Quad need not care
 * about winding: they give corners in order around the rim plus a rough outward direction, and
 * each triangle is turned to match. Every call returns a new mesh.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>Built-in meshes with normals and UVs, wound for the left-handed world (clockwise seen from the front).</summary>
public static class MeshPrimitives
{
    /// <summary>Unit cube centred on the origin: 24 vertices, one UV square per face.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Faces do not share corners, since each needs its own normal and UVs.
        foreach (var n in axes)
        {
            // Cross(UnitY, n) is zero for the top and bottom faces, so these take UnitX. On the
            // side faces v then comes out as UnitY, which keeps textures upright: for n = +Z, u is
            // +X and v is +Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int i0 = b.Add(n * h - u * h - v * h, n, new Vector2(0, 0));
            int i1 = b.Add(n * h + u * h - v * h, n, new Vector2(1, 0));
            int i2 = b.Add(n * h + u * h + v * h, n, new Vector2(1, 1));
            int i3 = b.Add(n * h - u * h + v * h, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.ToMesh("Cube");
    }

    /// <summary>Flat square in the XZ plane facing up, <paramref name="cells"/> quads a side.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        // At 250 cells the grid has 251 * 251 = 63001 vertices, still within one uploaded part of
        // 65535.
        cells = Math.Clamp(cells, 1, 250);
        var b = new Builder();
        float step = size / cells, o = size * 0.5f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new Vector3(x * step - o, 0, z * step - o), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Rows are cells + 1 vertices long. With 10 cells, x = 2 and z = 1 give i = 13 and
                // corners 13, 14, 25, 24.
                int i = z * (cells + 1) + x;
                b.Quad(i, i + 1, i + cells + 2, i + cells + 1, Vector3.UnitY);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>Unit square in the XY plane facing -z (towards a camera behind it).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-h, -h, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(h, -h, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(h, h, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-h, h, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, n);
        return b.ToMesh("Quad");
    }

    /// <summary>UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        var b = new Builder();
        // Rows run from the bottom pole (y = -radius) to the top. Each has one vertex more than
        // segments: the last repeats the first one's place with u = 1 instead of 0, so the texture
        // does not run backwards across the seam.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * (segments + 1) + s, i1 = i0 + 1, i2 = i0 + segments + 2, i3 = i0 + segments + 1;
                // The sum of two opposite corners points away from the centre; only its direction
                // matters, so it is not normalized.
                var outward = b.Position(i0) + b.Position(i2);
                b.Quad(i0, i1, i2, i3, outward);
            }
        return b.ToMesh("Sphere");
    }

    sealed class Builder
    {
        readonly List<Vector3> v = new(), n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> t = new();

        public int Add(Vector3 p, Vector3 normal, Vector2 tex)
        {
            v.Add(p); n.Add(normal); uv.Add(tex);
            return v.Count - 1;
        }

        public Vector3 Position(int i) => v[i];

        /// <summary>Adds the quad a-b-c-d as two triangles whose front faces point along <paramref name="front"/>.</summary>
        public void Quad(int a, int b, int c, int d, Vector3 front)
        {
            // Both triangles share the diagonal a-c.
            Tri(a, b, c, front);
            Tri(a, c, d, front);
        }

        void Tri(int a, int b, int c, Vector3 front)
        {
            var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Drops triangles without area, whose facing cannot be told. In the sphere's bottom
            // row a and b both lie on the pole, so each quad there keeps only its second triangle.
            // A shape of size 0 keeps its vertices but gets no triangles.
            if (fn.LengthSquared() < 1e-20f) return;
            // MeshPrimitives.Quad lists corners whose cross product points to +z while its front
            // is -z, so b and c are swapped and 0, 1, 2 is stored as 0, 2, 1.
            if (Vector3.Dot(fn, front) >= 0) { t.Add(a); t.Add(b); t.Add(c); }
            else { t.Add(a); t.Add(c); t.Add(b); }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            // Vertices go first: the mesh checks normals and UVs against the vertex count and
            // refuses triangle indices beyond it.
            m.vertices = v.ToArray();
            m.normals = n.ToArray();
            m.uv = uv.ToArray();
            m.triangles = t.ToArray();
            return m;
        }
    }
}
