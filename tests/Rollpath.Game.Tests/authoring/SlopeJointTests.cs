/*
 * Builds five sloped piece kinds at the sizes listed in PieceTableTests and compares part corners
 * in side view, within a tolerance that grows with the size. The theory looks its size up by name,
 * then SlabEnds and Wedge push mesh-local corners through Side, so both sets land in one frame.
 * Shared counts coinciding corners, and two of them make a shared edge.
 */
using System.Numerics;
using Rollpath.Game;
using static Rollpath.Game.Tests.Authoring.PieceFixture;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>
/// The wedges of a sloped piece close the gaps at the slab's ends: seen from the side, each wedge is a
/// triangle whose corners meet the slab's end corners, the other wedge of its end and the corner of the box.
/// </summary>
public class SlopeJointTests : HostTest
{
    public static IEnumerable<object[]> Cases() =>
        from kind in new[] { PieceKind.FloorSlope, PieceKind.ConveyorSlope, PieceKind.PlatformMobileSlope, PieceKind.PipeSlope, PieceKind.PipeCorner }
        from s in PieceTableTests.sizes
        select new object[] { kind, s.name };

    static bool IsPipe(PieceKind k) => k is PieceKind.PipeSlope or PieceKind.PipeCorner;

    /// <summary>Side view (z, y) of a point of a part, in the corner frame of the box.</summary>
    static Vector2 Side(PieceTree tree, string field, Vector3 local, Vector3 size)
    {
        // Adding half the size moves the origin from the box's centre to its low corner: for
        // length 10 and height 6, z -5 and y -3 become (0, 0).
        var p = tree.Part(field)!.TransformPoint(local);
        return new Vector2(p.Z + size.Z / 2, p.Y + size.Y / 2);
    }

    static Vector2[] Wedge(PieceTree tree, int i, bool pipe, Vector3 size)
    {
        // Local corners of the two wedge meshes: pipe wedges span one unit, the others a quarter,
        // and the part's scale brings them to size.
        var corners = pipe
            ? new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(-1, 0, 0) }
            : new[] { Vector3.Zero, new Vector3(0, 0.25f, 0), new Vector3(0, 0, -0.25f) };
        return corners.Select(c => Side(tree, "prisma" + i, c, size)).ToArray();
    }

    /// <summary>Slab end corners: back (upper, lower), front (lower, upper).</summary>
    static (Vector2[] back, Vector2[] front) SlabEnds(PieceTree tree, PieceKind kind, Vector3 size)
    {
        string f = kind == PieceKind.ConveyorSlope ? "conveyor" : "cub";
        if (IsPipe(kind))
            return (new[] { Side(tree, f, new(-0.5f, -0.5f, 0), size), Side(tree, f, new(0.5f, -0.5f, 0), size) },
                    new[] { Side(tree, f, new(0.5f, 0.5f, 0), size), Side(tree, f, new(-0.5f, 0.5f, 0), size) });
        const float h = 0.125f;
        return (new[] { Side(tree, f, new(0, h, -h), size), Side(tree, f, new(0, -h, -h), size) },
                new[] { Side(tree, f, new(0, -h, h), size), Side(tree, f, new(0, h, h), size) });
    }

    /// <summary>
    /// Counts points of a with a partner in b, not distinct pairs, so two points of a near one
    /// point of b count twice.
    /// </summary>
    static int Shared(Vector2[] a, Vector2[] b, float tol) => a.Count(p => b.Any(q => Vector2.Distance(p, q) <= tol));

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWedgesMeetTheSlabAndEachOtherCornerToCorner(PieceKind kind, string sizeName)
    {
        // The expected corners use the clamped size while Build gets the listed one, so Build has
        // to clamp in the same way.
        var size = Clamped(kind, PieceTableTests.sizes.First(s => s.name == sizeName).size, new PieceValues());
        var tree = Build(kind, PieceTableTests.sizes.First(s => s.name == sizeName).size);
        float tol = 2e-5f * (1 + MathF.Max(size.Y, size.Z));
        bool pipe = IsPipe(kind);
        var (back, front) = SlabEnds(tree, kind, size);
        var w = Enumerable.Range(1, 4).Select(i => Wedge(tree, i, pipe, size)).ToArray();
        bool lowActive = tree.Part("prisma1")!.gameObject.activeSelf, highActive = tree.Part("prisma3")!.gameObject.activeSelf;
        Assert.True(lowActive || highActive);
        // With the low pair switched off, the slab's own lower back corner has to reach the box
        // corner instead.
        if (lowActive)
        {
            Assert.True(Shared(w[1], back, tol) >= 2, "wedge 2 leaves the slab's back end");
            Assert.True(Shared(w[0], w[1], tol) >= 2, "wedges 1 and 2 do not meet");
            Assert.True(Shared(w[0], new[] { Vector2.Zero }, tol) >= 1, "wedge 1 misses the low corner");
        }
        else Near(Vector2.Zero, back[1], tol);
        if (highActive)
        {
            Assert.True(Shared(w[2], front, tol) >= 2, "wedge 3 leaves the slab's front end");
            Assert.True(Shared(w[2], w[3], tol) >= 2, "wedges 3 and 4 do not meet");
            Assert.True(Shared(w[3], new[] { new Vector2(size.Z, size.Y) }, tol) >= 1, "wedge 4 misses the high corner");
        }
        else Near(new Vector2(size.Z, size.Y), front[1], tol);
    }
}
