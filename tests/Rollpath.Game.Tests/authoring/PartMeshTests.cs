/*
 * Checks the unit meshes that PartMeshes builds and the UV routines that depend on their vertex
 * order. The theory takes its cases from Meshes, builds one mesh per case and measures winding and
 * enclosed volume. The order tests compare tables that write UVs by vertex index with rules that
 * read positions and normals, so reordering vertices in a builder shows up here as a mismatch. The
 * remaining tests feed those routines too few vertices and check the conversion to an engine mesh.
 */
using System.Numerics;
using Rollpath.Game;
using static Rollpath.Game.Tests.Authoring.PieceFixture;

namespace Rollpath.Game.Tests.Authoring;

public class PartMeshTests
{
    /// <summary>
    /// Pairs a builder with the volume its mesh must enclose; the delegate delays building until
    /// the test runs. Round shapes use the volume of their facets: the pipe's 12 * 0.25 * sin(15°)
    /// = 0.776 is a 24-sided prism of radius 0.5 and height 1, and the nut is the same with 6
    /// sides. The curved ramp adds 1/1536 to 1/3, the excess of 16 straight segments over a
    /// parabola.
    /// </summary>
    public static IEnumerable<object[]> Meshes() => new (string, Func<PartMeshData>, double)[]
    {
        ("floor block", PartMeshes.FloorBlock, 0.25),
        ("belt", PartMeshes.Belt, 0.25),
        ("cube", () => PartMeshes.Cube(), 1),
        ("rim", () => PartMeshes.Cube("Margin", 0.25f), 0.015625),
        ("crate", PartMeshes.Crate, 1),
        ("hinge platform", PartMeshes.HingePlatform, 1),
        ("floor slab", () => PartMeshes.SlopeSlab("s", false, PartMeshes.floorSlots), 0.015625),
        ("belt slab", () => PartMeshes.SlopeSlab("s", true, PartMeshes.beltSlots), 0.015625),
        ("wedge", () => PartMeshes.SlopeWedge(), 0.0078125),
        ("plank", PartMeshes.SeesawPlank, 1),
        ("pipe", () => PartMeshes.PipeTube(), 12 * 0.25 * Math.Sin(Math.PI / 12)),
        ("pipe joint", () => PartMeshes.PipeWedge(), 6 * 0.25 * Math.Sin(Math.PI / 12)),
        ("nut", () => PartMeshes.Nut("n", true), 3 * 0.25 * Math.Sin(Math.PI / 3)),
        ("ramp flat", () => PartMeshes.Ramp(JumpRampType.Flat), 0.5),
        ("ramp curved", () => PartMeshes.Ramp(JumpRampType.Curved), 1.0 / 3 + 1.0 / (6 * 16 * 16)),
        ("ramp circular", () => PartMeshes.Ramp(JumpRampType.Circular), 1 - Math.PI / 4),
        ("sphere", () => PartMeshes.Sphere(), Math.PI / 6),
    }.Select(m => new object[] { m.Item1, m.Item2, m.Item3 });

    [Theory]
    [MemberData(nameof(Meshes))]
    public void PartMeshesAreClosedSolidsWoundOutwards(string what, Func<PartMeshData> make, double volume)
    {
        var m = make();
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uvs.Length);
        double signed = 0;
        foreach (var tris in m.subMeshes)
        {
            Assert.Equal(0, tris.Length % 3);
            for (int t = 0; t < tris.Length; t += 3)
            {
                // Indices are checked before they are used, so a bad one fails as an assertion
                // rather than as an exception from the array.
                Assert.All(tris.AsSpan(t, 3).ToArray(), i => Assert.InRange(i, 0, m.vertexCount - 1));
                Vector3 a = m.positions[tris[t]], b = m.positions[tris[t + 1]], c = m.positions[tris[t + 2]];
                var front = Vector3.Cross(b - a, c - a);
                // The cross product is twice the triangle's area; a collapsed triangle has no
                // dependable facing and adds practically no volume, so it is skipped.
                if (front.Length() < 1e-7f) continue;
                // Summing the three corner normals gives the general facing even where smooth
                // shading tilts them apart.
                var n = m.normals[tris[t]] + m.normals[tris[t + 1]] + m.normals[tris[t + 2]];
                Assert.True(Vector3.Dot(front, n) > 0, $"{what}: triangle {t / 3} faces inwards");
                // Adds the signed tetrahedron between the origin and this triangle. Over a closed,
                // outward-wound surface the parts outside the solid cancel and the sum is its
                // volume.
                signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }
        }
        // The tolerance is a fraction of the volume. The sphere and the circular ramp are compared
        // with the true curved shape, so their flat facets need more room: 0.06 * 0.524 allows the
        // sphere about 0.031.
        double tol = what switch { "sphere" => 0.06, "ramp circular" => 0.01, _ => 0.002 };
        Assert.True(Math.Abs(signed - volume) <= tol * volume, $"{what}: volume {signed}, expected {volume}");
    }

    /// <summary>
    /// Sign that counts zero as positive, so it yields a full half extent with either result.
    /// </summary>
    static float S(float v) => v >= 0 ? 1 : -1;

    [Fact]
    public void TheBoxOrderPutsTheFixedTablesOnTheFacesTheNormalRulesTile()
    {
        // Three different extents, so that swapped axes change the result.
        const float W = 2.6f, L = 7.2f, H = 1.3f;
        var box = PartMeshes.Block();
        var table = (Vector2[])box.uvs.Clone();
        Assert.True(UvTiling.DecorationTable(table, box.vertexCount, W, L, H));
        // Signs of the position pick the corner and the normal picks the axes. The top corner at
        // +X, +Z expects 0.5 + 2.6/8 = 0.825 and 0.5 + 7.2/8 = 1.4.
        for (int i = 4; i < 24; i++)
        {
            var p = box.positions[i];
            var n = box.normals[i];
            var expect = n.Y > 0.5f ? new Vector2(S(p.X) * W, S(p.Z) * L)
                : n.Z > 0.5f ? new Vector2(S(p.X) * W, S(p.Y) * H)
                : n.Z < -0.5f ? new Vector2(-S(p.X) * W, S(p.Y) * H)
                : new Vector2(-S(p.Z) * L, S(p.Y) * H);
            Near(new Vector2(0.5f, 0.5f) + expect * 0.125f, table[i], 1e-6f);
        }

        var old = (Vector2[])box.uvs.Clone();
        var normal = (Vector2[])box.uvs.Clone();
        // The routines write into the array they are given, hence the clones; the comparison below
        // is exact and leaves out vertices 0 to 3.
        Assert.True(UvTiling.PlatformTableOld(old, box.vertexCount, W, L, false));
        Assert.True(UvTiling.Box(box.positions, box.normals, normal, W, L));
        Assert.Equal(normal[4..24], old[4..24]);

        var crate = PartMeshes.Crate();
        var crateOld = (Vector2[])crate.uvs.Clone();
        var crateNew = (Vector2[])crate.uvs.Clone();
        // Extents go in as width, height, length here, whereas DecorationTable takes width,
        // length, height.
        Assert.True(UvTiling.PushBoxTableOld(crateOld, crate.vertexCount, W, H, L));
        Assert.True(UvTiling.Unit(crate.positions, crate.normals, crateNew, W, H, L));
        Assert.Equal(crateNew[0..12], crateOld[0..12]);
        Assert.Equal(crateNew[16..20], crateOld[16..20]);

        var hinge = PartMeshes.HingePlatform();
        var hingeOld = (Vector2[])hinge.uvs.Clone();
        var hingeNew = (Vector2[])hinge.uvs.Clone();
        Assert.True(UvTiling.HingeTableOld(hingeOld, hinge.vertexCount, W, L));
        Assert.True(UvTiling.Hinge(hinge.positions, hinge.normals, hingeNew, W, L));
        Assert.Equal(hingeNew[0..8], hingeOld[0..8]);
    }

    [Fact]
    public void ThePlankOrderPutsTheSeesawTableOnItsEndsAndSides()
    {
        var m = PartMeshes.SeesawPlank();
        Assert.Equal(32, m.vertexCount);
        const float lat = 1.5f, lung = 9f;
        Assert.True(UvTiling.Seesaw(m.positions, m.normals, m.uvs, lat, lung));
        // Vertices 8 to 15 expect u = 0.5 ± 1.5/4, that is 0.125 or 0.875; vertices 16 to 27
        // expect ± 9/4 = 2.25. The middle row at Y 0 is tested separately because S would turn it
        // into +1.
        for (int i = 8; i < 28; i++)
        {
            var p = m.positions[i];
            float v = p.Z > 0 ? 1 : 0;
            var expect = i < 16 ? new Vector2(0.5f + S(p.X) * lat / 4, v) : new Vector2(p.Y == 0 ? 0 : S(p.Y) * lung / 4, v);
            Near(expect, m.uvs[i], 1e-6f);
        }
        // the broad faces run from the middle (v 0) to both ends
        Assert.Contains(m.uvs.Where((_, i) => MathF.Abs(m.normals[i].Z) > 0.5f), uv => uv.Y == 0);
        Assert.Contains(m.uvs.Where((_, i) => MathF.Abs(m.normals[i].Z) > 0.5f), uv => uv.Y == -lung / 4);
    }

    [Fact]
    public void FixedIndexTablesNeverReachPastTheMesh()
    {
        // 7, 19, 23 and 27 sit one below the vertex counts 8, 20, 24 and 28 that the routines
        // require.
        foreach (int count in new[] { 0, 7, 10, 19, 23, 27 })
        {
            // Every UV is distinct, so a stray write is visible.
            var uvs = Enumerable.Range(0, count).Select(i => new Vector2(i, -i)).ToArray();
            var before = (Vector2[])uvs.Clone();
            Assert.Equal(count >= 24, UvTiling.DecorationTable(uvs, count, 1, 2, 3));
            Assert.Equal(count >= 24, UvTiling.PlatformTableOld(uvs, count, 1, 2, true));
            Assert.Equal(count >= 24, UvTiling.PushBoxTableOld(uvs, count, 1, 2, 3));
            Assert.Equal(count >= 8, UvTiling.HingeTableOld(uvs, count, 1, 2));
            Assert.Equal(count >= 20, SlopeUvTiling.Wedge(SlabKind.FloorSlope, 4, uvs, Vector3.One, Vector3.One, Vector3.One));
            Assert.Equal(count >= 24, SlopeUvTiling.Slab(SlabKind.PlatformMobileSlope, uvs, Vector3.One));
            var pos = new Vector3[count];
            var nrm = Enumerable.Repeat(Vector3.UnitZ, count).ToArray();
            Assert.Equal(count >= 28, UvTiling.Seesaw(pos, nrm, uvs, 1, 2));
            // From 8 vertices on the hinge table is expected to succeed, so unchanged UVs are
            // demanded below that count.
            if (count < 8) Assert.Equal(before, uvs);
        }
        // a wrap whose triangles name missing vertices skips them
        var few = new Vector2[3];
        // With a wrap length of 2, Y from 1 to -1 maps to v from -0.5 to 1.5, centred on 0.5.
        Assert.True(UvTiling.CylinderWrap(new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.Zero }, few, new[] { 0, 1, 7, -1, 2, 99 }, 2));
        Assert.Equal(new Vector2(0, -0.5f), few[0]);
        Assert.Equal(new Vector2(0, 1.5f), few[1]);
    }

    [Fact]
    public void TheMeshConversionKeepsVerticesAndSubMeshes()
    {
        var data = PartMeshes.SlopeWedge();
        var mesh = data.ToMesh();
        Assert.Equal(data.positions, mesh.vertices);
        Assert.Equal(data.normals, mesh.normals);
        Assert.Equal(data.uvs, mesh.uv);
        Assert.Equal(3, mesh.subMeshCount);
        for (int i = 0; i < 3; i++) Assert.Equal(data.subMeshes[i], mesh.GetTriangles(i));
    }
}
