/*
 * Checks mesh data and the code that builds and combines it: winding and normals of the
 * primitives, bounds, refusal of bad arrays, sub-meshes, and the combiner's splitting and
 * mirroring. Triangles turns the index list into corner positions, and the tests take the cross
 * product of two edges to see which way a face points. That product must point out of the shape,
 * and a mesh has to keep this through any transform tested here. No host is needed, since these
 * meshes are plain data.
 */
using System.Numerics;

namespace Rollpath.Engine.Tests.Rendering;

public class MeshTests
{
    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Mesh m, int sub = 0)
    {
        // Both arrays are fetched once, because the getters return copies and calling them inside
        // the loop would copy the whole mesh for each corner.
        var v = m.vertices;
        var t = m.GetTriangles(sub);
        for (int i = 0; i < t.Length; i += 3) yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
    }

    /// <summary>
    /// The name in the first place is more than a label: the winding test uses it to pick the
    /// outward direction.
    /// </summary>
    public static IEnumerable<object[]> Primitives() => new[]
    {
        new object[] { "cube", MeshPrimitives.Cube(2f) },
        new object[] { "sphere", MeshPrimitives.Sphere(1f) },
        new object[] { "plane", MeshPrimitives.Plane(4f, 3) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesWindClockwiseSoFaceNormalsPointOutwards(string kind, Mesh mesh)
    {
        Assert.NotEmpty(mesh.triangles);
        foreach (var (a, b, c) in Triangles(mesh))
        {
            // Cube and sphere are centred on the origin, so the middle of a triangle also points
            // outwards. For the flat plane that vector lies in the surface and says nothing, hence
            // the fixed up direction.
            var n = Vector3.Cross(b - a, c - a);
            var outward = kind == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, outward) > 0, $"{kind}: triangle {a} {b} {c} faces inwards");
        }
        var stored = mesh.normals;
        // Overwrites the normals in the mesh; the array read before is a copy and keeps the
        // built-in ones.
        mesh.RecalculateNormals();
        var recomputed = mesh.normals;
        // A vertex that no triangle uses gets no meaningful normal from the recalculation, so it
        // is left out. The limit of 0.9 allows for normals averaged from flat faces on the sphere.
        var used = mesh.triangles.ToHashSet();
        for (int i = 0; i < stored.Length; i++)
            if (used.Contains(i)) Assert.True(Vector3.Dot(stored[i], recomputed[i]) > 0.9f, $"{kind}: normal {i} {stored[i]} vs {recomputed[i]}");
    }

    [Fact]
    public void BoundsFollowTheVerticesAndGettersReturnCopies()
    {
        var m = new Mesh { vertices = new[] { new Vector3(-1, 0, 2), new Vector3(3, 1, 0), new Vector3(0, -2, 1) } };
        // Nothing asks for a recalculation: setting the vertices alone must update the bounds.
        Assert.Equal(new Vector3(-1, -2, 0), m.bounds.min);
        Assert.Equal(new Vector3(3, 1, 2), m.bounds.max);
        var v = m.vertices;
        v[0] = new Vector3(100, 100, 100);
        Assert.Equal(new Vector3(-1, 0, 2), m.vertices[0]);
        int version = m.version;
        m.triangles = new[] { 0, 1, 2 };
        // Only growth is checked, so one change may raise the version by more than one.
        Assert.True(m.version > version);
    }

    [Fact]
    public void BadTrianglesAndAttributeArraysAreRefusedWithALogLine()
    {
        var m = new Mesh("quad") { vertices = new Vector3[4] };
        // A valid list, set before logging is captured, which the refused calls must leave in
        // place.
        m.triangles = new[] { 0, 1, 2 };
        using var log = Log.Capture();
        // Three different faults: index 7 with only four vertices, a count that is not a multiple
        // of three, and three texture coordinates for four vertices.
        m.SetTriangles(new[] { 0, 1, 7 }, 0);
        m.SetTriangles(new[] { 0, 1 }, 0);
        m.uv = new Vector2[3];
        Assert.Equal(new[] { 0, 1, 2 }, m.triangles);
        Assert.Empty(m.uv);
        Assert.Equal(3, log.AtLeast(LogLevel.Error).Count());
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTriangles()
    {
        var m = new Mesh { vertices = new Vector3[6] };
        m.subMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        m.SetTriangles(new[] { 3, 4, 5 }, 1);
        Assert.Equal(new[] { 3, 4, 5 }, m.GetTriangles(1));
        // The whole list is the sub-meshes joined in order.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, m.triangles);
        var copy = m.Copy();
        // Changes the source after copying; the copy must not share its index arrays.
        m.SetTriangles(new[] { 5, 4, 3 }, 1);
        Assert.Equal(new[] { 3, 4, 5 }, copy.GetTriangles(1));
    }

    [Fact]
    public void CombinerSplitsAtTheVertexLimitAndKeepsEveryTriangle()
    {
        var plane = MeshPrimitives.Plane(1f, 100); // 10,201 vertices, 20,000 triangles
        var instances = Enumerable.Range(0, 8).Select(i => new CombineInstance
        {
            mesh = plane, transform = Matrix4x4.CreateTranslation(i * 2f, 0, 0),
        }).ToList();
        var chunks = MeshCombiner.Combine(instances);
        // Eight planes have 81,608 vertices, too many for one chunk but not for two.
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.vertexCount <= Mesh.MaxVerticesPerChunk));
        Assert.Equal(8 * plane.triangles.Length, chunks.Sum(c => c.triangles.Length));
        // An unchanged total means that planes were moved whole into a chunk, with no vertex
        // doubled or dropped.
        Assert.Equal(8 * plane.vertexCount, chunks.Sum(c => c.vertexCount));
        Assert.Equal(-0.5f, chunks[0].bounds.min.X, 4);
        // The last plane is centred at 7 * 2 = 14 and reaches 0.5 further. Finding it in the last
        // chunk also shows that the instances keep their order.
        Assert.Equal(14.5f, chunks[^1].bounds.max.X, 4);
    }

    [Fact]
    public void CombinerSplitsASingleHugeMeshByTriangles()
    {
        var big = MeshPrimitives.Plane(1f, 250); // 63,001 vertices
        var chunks = MeshCombiner.Combine(new[]
        {
            new CombineInstance { mesh = big, transform = Matrix4x4.Identity },
            new CombineInstance { mesh = big, transform = Matrix4x4.CreateTranslation(0, 1, 0) },
        });
        Assert.All(chunks, c => Assert.True(c.vertexCount <= Mesh.MaxVerticesPerChunk));
        // Only triangles are counted here: where a mesh is cut, vertices used on both sides may
        // have to be repeated.
        Assert.Equal(2 * big.triangles.Length, chunks.Sum(c => c.triangles.Length));
    }

    [Fact]
    public void CombinerKeepsFrontFacesUnderAMirrorAndMovesNormals()
    {
        var cube = MeshPrimitives.Cube();
        var mirrored = MeshCombiner.Combine(new[]
        {
            new CombineInstance { mesh = cube, transform = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0) },
        }, mergeSubMeshes: false)[0];
        // The scale is applied before the move, so the cube is mirrored about its own centre and
        // then sits at x = 5, which is subtracted to get the outward direction. A mirror reverses
        // the winding, so the combiner has to turn the triangles round again.
        foreach (var (a, b, c) in Triangles(mirrored))
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - new Vector3(5, 0, 0)) > 0);

        var rotated = new Mesh();
        rotated.CombineMeshes(new[] { new CombineInstance { mesh = cube, transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) } });
        var v = rotated.vertices; var n = rotated.normals;
        // Had the normals stayed behind, the side that faced +x would now lie at +y with normals
        // still along x, and the product would be negative at its corners with x below 0.
        for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(n[i], v[i]) > 0, "normals stay outward after rotation");
    }

    [Fact]
    public void CombineWithoutMergingMakesOneSubMeshPerInstance()
    {
        var quad = MeshPrimitives.Quad();
        var m = new Mesh();
        m.CombineMeshes(new[]
        {
            new CombineInstance { mesh = quad, transform = Matrix4x4.Identity },
            new CombineInstance { mesh = quad, transform = Matrix4x4.CreateTranslation(2, 0, 0) },
        }, mergeSubMeshes: false);
        Assert.Equal(2, m.subMeshCount);
        Assert.Equal(8, m.vertexCount);
        // The second quad's indices are shifted by the four vertices of the first, from 0..3 to
        // 4..7.
        Assert.All(m.GetTriangles(1), i => Assert.InRange(i, 4, 7));
    }
}
