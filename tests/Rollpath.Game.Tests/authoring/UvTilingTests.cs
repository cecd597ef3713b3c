/*
 * Runs the flat pieces' tiling functions on small hand-made arrays and on generated part meshes.
 * Each function overwrites the uv array it is given, choosing a rule from the vertex normal and a
 * side from the sign of the position, so tests tile first and then read the values through Where.
 * Most expected numbers are a centre of 0.5 plus or minus half the repeats along that side.
 */
using System.Numerics;
using Rollpath.Game;
using static Rollpath.Game.Tests.Authoring.PieceFixture;

namespace Rollpath.Game.Tests.Authoring;

public class UvTilingTests
{
    /// <summary>Tiles a mesh and answers the coordinates of the vertices that match.</summary>
    static IEnumerable<Vector2> Where(PartMeshData m, Func<Vector3, Vector3, bool> pick) =>
        Enumerable.Range(0, m.vertexCount).Where(i => pick(m.positions[i], m.normals[i])).Select(i => m.uvs[i]);

    [Fact]
    public void FloorTopRepeatsEveryFourUnitsAndItsSidesOncePerHeight()
    {
        var m = PartMeshes.FloorBlock();
        // Width 2 and length 6 at four units per repeat give 0.5 ± 0.25 across and 0.5 ± 0.75
        // along.
        Assert.True(UvTiling.Box(m.positions, m.normals, m.uvs, 2, 6));
        Assert.All(Where(m, (p, n) => n.Y > 0.5f && p.X < 0), uv => Assert.Equal(0.25f, uv.X));
        Assert.All(Where(m, (p, n) => n.Y > 0.5f && p.X > 0), uv => Assert.Equal(0.75f, uv.X));
        Assert.All(Where(m, (p, n) => n.Y > 0.5f && p.Z < 0), uv => Assert.Equal(-0.25f, uv.Y));
        Assert.All(Where(m, (p, n) => n.Y > 0.5f && p.Z > 0), uv => Assert.Equal(1.25f, uv.Y));
        Assert.All(Where(m, (p, n) => n.Z > 0.5f && p.Y > 0.1f), uv => Assert.Equal(1f, uv.Y));
        Assert.All(Where(m, (p, n) => n.Z > 0.5f && p.Y < 0.1f), uv => Assert.Equal(0f, uv.Y));
        Assert.All(Where(m, (p, n) => n.Y < -0.5f), uv => Assert.True(uv.X is 0 or 1 && uv.Y is 0 or 1, "the bottom keeps its coordinates"));

        // A vertex exactly in the middle counts as the positive side on both axes, which gives the
        // same values as the far right corner.
        var one = new[] { Vector3.Zero };
        var uvs = new Vector2[1];
        UvTiling.Box(one, new[] { Vector3.UnitY }, uvs, 2, 6);
        Assert.Equal(new Vector2(0.75f, 1.25f), uvs[0]);
        UvTiling.Box(new[] { new Vector3(0.5f, 0.1f, 0.5f) }, new[] { -Vector3.UnitY }, uvs, 2, 6, BoxTiling.Shuttle);
        Assert.Equal(new Vector2(0.75f, 1.25f), uvs[0]);
    }

    [Fact]
    public void ConveyorTopIsMirroredForNegativeSpeeds()
    {
        // One vertex at each end of the belt: length 10 spans 0.5 ± 1.25. Speed -1 swaps the ends,
        // and speed 0 is treated like a forward belt.
        var p = new[] { new Vector3(0, 0.125f, -0.5f), new Vector3(0, 0.125f, 0.5f) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY };
        var uvs = new Vector2[2];
        UvTiling.Box(p, n, uvs, 3, 10, BoxTiling.Conveyor, -1);
        Assert.Equal(1.75f, uvs[0].Y);
        Assert.Equal(-0.75f, uvs[1].Y);
        UvTiling.Box(p, n, uvs, 3, 10, BoxTiling.Conveyor, 0);
        Assert.Equal(-0.75f, uvs[0].Y);
        Assert.Equal(1.75f, uvs[1].Y);
    }

    [Fact]
    public void WallAndPushBoxTiling()
    {
        var wall = PartMeshes.Cube();
        // Wall coordinates are 0.5 ± 1.25 times the size, so 2, 4 and 1 give 3, 5.5 or -4.5, and
        // -0.75.
        UvTiling.Wall(wall.positions, wall.normals, wall.uvs, 2, 4, 1);
        Assert.All(Where(wall, (p, n) => n.Z > 0.5f && p.X > 0 && p.Y > 0), uv => Assert.Equal(new Vector2(3, 5.5f), uv));
        Assert.All(Where(wall, (p, n) => MathF.Abs(n.X) > 0.5f && p.Z < 0 && p.Y < 0), uv => Assert.Equal(new Vector2(-0.75f, -4.5f), uv));
        // A normal tilted by a thousandth matches no wall face, so the vertex must keep the
        // coordinates it had.
        var skew = new[] { Vector3.Normalize(new Vector3(1, 1e-3f, 0)) };
        var kept = new[] { new Vector2(9, 9) };
        UvTiling.Wall(new[] { Vector3.One }, skew, kept, 2, 4, 1);
        Assert.Equal(new Vector2(9, 9), kept[0]);

        var box = PartMeshes.Crate();
        // Here the texture starts at zero and repeats once per unit, so the far corner's
        // coordinate is the size itself.
        UvTiling.Unit(box.positions, box.normals, box.uvs, 2, 3, 4);
        Assert.All(Where(box, (p, n) => n.Y > 0.5f && p.X >= 0 && p.Z < 0), uv => Assert.Equal(new Vector2(2, 0), uv));
        Assert.All(Where(box, (p, n) => MathF.Abs(n.X) > 0.5f && p.Z >= 0 && p.Y >= 0), uv => Assert.Equal(new Vector2(4, 3), uv));
    }

    [Theory]
    [InlineData(8f, 1f, 0.5f)]
    [InlineData(8f, 2f, 0.25f)]
    public void PipeWallRunsWithLengthOverDiameter(float length, float width, float v)
    {
        var pipe = PartMeshes.PipeTube();
        // The wall runs to plus or minus length / (16 * width): 8 / 16 = 0.5, and doubling the
        // diameter halves it. The caps are left within 0 to 1.
        UvTiling.Pipe(pipe.positions, pipe.normals, pipe.uvs, length, width);
        Assert.All(Where(pipe, (p, n) => n.Y == 0 && p.Y > 0), uv => Assert.Equal(v, uv.Y));
        Assert.All(Where(pipe, (p, n) => n.Y == 0 && p.Y < 0), uv => Assert.Equal(-v, uv.Y));
        Assert.All(Where(pipe, (p, n) => n.Y != 0), uv => Assert.InRange(uv.Y, 0f, 1f));
    }

    [Fact]
    public void CylinderWrapOfRollerAndHubOnlyTouchesSubMeshZero()
    {
        Near(3.33333f, UvTiling.RollerWrapLength(3, 3, 10, false, 0.1f, 0), 1e-4f);
        Near(10f, UvTiling.HubWrapLength(1, 10), 1e-4f);
        var roller = PartMeshes.Cylinder("Roller", 32, capsSubMesh: 1);
        // Cloned before tiling, because CylinderWrap writes into the same array and the caps are
        // compared with their old values afterwards.
        var before = (Vector2[])roller.uvs.Clone();
        // Passing the indices of sub mesh 0 limits the wrap to the side wall, as the caps were put
        // in sub mesh 1. Length 3.333 spans 0.5 ± 1.667, with the lower value at the top.
        UvTiling.CylinderWrap(roller.positions, roller.uvs, roller.subMeshes[0], UvTiling.RollerWrapLength(3, 3, 10, false, 0.1f, 0));
        Assert.All(Where(roller, (p, n) => n.Y == 0 && p.Y > 0), uv => Near(-1.16667f, uv.Y));
        Assert.All(Where(roller, (p, n) => n.Y == 0 && p.Y < 0), uv => Near(2.16667f, uv.Y));
        for (int i = 0; i < roller.vertexCount; i++)
            if (roller.normals[i].Y != 0) Assert.Equal(before[i], roller.uvs[i]);
        var hub = PartMeshes.Cylinder("Hub", 24, capsSubMesh: 1);
        UvTiling.CylinderWrap(hub.positions, hub.uvs, hub.subMeshes[0], UvTiling.HubWrapLength(1, 10));
        Assert.All(Where(hub, (p, n) => n.Y == 0 && p.Y > 0), uv => Near(-4.5f, uv.Y));
        Assert.All(Where(hub, (p, n) => n.Y == 0 && p.Y < 0), uv => Near(5.5f, uv.Y));

        // The first call fills the empty cache and the second must leave it alone, so coordinates
        // that are already tiled can't replace the first set.
        Vector2[]? cache = null;
        UvTiling.CacheOriginal(ref cache, before);
        var first = cache;
        UvTiling.CacheOriginal(ref cache, roller.uvs);
        Assert.Same(first, cache);
    }

    [Fact]
    public void BladeTilingByFace()
    {
        var scale = new Vector3(1, 1.4f, 10);
        // One vertex per face rule, in the order checked below: top, front, back, side and bottom.
        // The front one has y = 0 and still gets 0.7, half of 1.4, because the middle counts as
        // the upper half.
        var p = new[] { new Vector3(0.5f, 0.5f, 0.2f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.1f, -0.5f, 0) };
        var n = new[] { Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY };
        var uvs = Enumerable.Repeat(new Vector2(7, 7), 5).ToArray();
        UvTiling.Blade(p, n, uvs, scale);
        Near(new Vector2(0.5f * 0.08f + 0.33f, 0.5f * 0.08f + 0.9f), uvs[0], 1e-6f);
        Assert.Equal(new Vector2(0.5f, 0.7f), uvs[1]);
        Assert.Equal(new Vector2(0.5f, -0.7f), uvs[2]);
        Assert.Equal(new Vector2(0, 0), uvs[3]);
        // The bottom face has no rule here, so its starting value of 7 survives.
        Assert.Equal(new Vector2(7, 7), uvs[4]);
    }

    [Fact]
    public void SeesawAndHingeTiling()
    {
        var plank = PartMeshes.SeesawPlank();
        // Width 1 gives 0.5 + 1/8 = 0.625 across, while the -2.5 along is minus length 10 over
        // four, without the 0.5 offset.
        UvTiling.Seesaw(plank.positions, plank.normals, plank.uvs, 1, 10);
        Assert.All(Where(plank, (p, n) => MathF.Abs(n.Z) > 0.5f && p.Y != 0), uv => Assert.Equal(-2.5f, uv.Y));
        Assert.All(Where(plank, (p, n) => MathF.Abs(n.Z) > 0.5f && p.X > 0), uv => Assert.Equal(0.625f, uv.X));
        var hinge = PartMeshes.HingePlatform();
        // The hinge repeats once per unit around 0.5, so 2 by 3 gives 0.5 + 1 and 0.5 - 1.5 at the
        // lower right corner.
        UvTiling.Hinge(hinge.positions, hinge.normals, hinge.uvs, 2, 3);
        Assert.All(Where(hinge, (p, n) => MathF.Abs(n.Z) > 0.5f && p.X > 0 && p.Y < 0), uv => Assert.Equal(new Vector2(1.5f, -1), uv));
    }
}
