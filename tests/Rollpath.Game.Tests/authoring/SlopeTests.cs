/*
 * Checks the slope pieces from the angle up to the finished texture coordinates. The solver tests
 * turn sizes into angles and back, and the lock tests feed sizes through AngleLocks frame by
 * frame, as the locks keep state between calls. The geometry tests read the part layouts as plain
 * data, while the tiling tests build whole pieces and inspect their meshes. Sizes given as a
 * vector hold width, height and length in that order, but the Layout calls take length, height,
 * width.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.Tests.Authoring.PieceFixture;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>
/// Pins each SlopeRule to known angles, then checks that the two setters undo GetAngle and that
/// degenerate sizes still give usable angles.
/// </summary>
public class SlopeSolverTests
{
    static readonly Vector3 standard = new(1, 6, 10);

    [Fact]
    public void AnglesOfTheStandardSize()
    {
        // With t as the slab thickness, the angle is atan((H - 2t) / L) plus atan(t / e), where e
        // is the slab length. For 6 by 10 and t 0.5 that is 26.565 + 2.563 = 29.128 degrees.
        Near(29.128f, SlopeSolver.GetAngle(SlopeRule.Slab, standard, 0.5f), 1e-3f);
        Near(27.129f, SlopeSolver.GetAngle(SlopeRule.Slab, standard, 1f), 1e-3f);
        // A bend takes the width off both sides first: atan((6 - 1) / (10 - 1)) = 29.055 degrees.
        Near(29.055f, SlopeSolver.GetAngle(SlopeRule.Bend, standard, 0), 1e-3f);
        Near(45f, SlopeSolver.GetAngle(SlopeRule.Ramp, Vector3.One, 0), 1e-4f);
    }

    [Theory]
    [InlineData(SlopeRule.Slab, 0.5f)]
    [InlineData(SlopeRule.Bend, 0f)]
    [InlineData(SlopeRule.Ramp, 0f)]
    public void KeepingLengthOrHeightTheSettersInvertTheRule(SlopeRule rule, float t)
    {
        foreach (float angle in new[] { 1f, 7.5f, 30f, 45f, 60f, 89f })
        foreach (var size in new[] { new Vector3(1, 6, 10), new Vector3(2, 12, 3), new Vector3(1, 1.5f, 40) })
        {
            // This setter keeps the height and solves for Z; the one below keeps the length and
            // solves for Y. Feeding each result back to GetAngle must return the typed angle.
            var h = SlopeSolver.SeteazaUnghiPastrezaInaltimea(rule, size, angle, t);
            Assert.Equal(size.X, h.X);
            Assert.Equal(size.Y, h.Y);
            Near(angle, SlopeSolver.GetAngle(rule, h, t), 2e-3f);
            var l = SlopeSolver.SeteazaUnghiPastreazaLungimea(rule, size, angle, t);
            Assert.Equal(size.X, l.X);
            Assert.Equal(size.Z, l.Z);
            // A slab lower than twice its thickness is left out of the round trip. At 1 degree and
            // length 10 the height 2t + L tan(a) - t / cos(a) is about 0.67, below 2t = 1.
            if (rule != SlopeRule.Slab || l.Y >= 2 * t) Near(angle, SlopeSolver.GetAngle(rule, l, t), 2e-3f);
        }
    }

    [Fact]
    public void TypedAnglesOfTheParts()
    {
        // Slab and bend share their expected numbers because 0.5 / cos 30 happens to equal 1 * tan
        // 30. The slab gives 1 + 5.774 - 0.577 and the bend 1 + 9 * 0.577, both 6.196.
        Near(6.196f, SlopeSolver.SeteazaUnghiPastreazaLungimea(SlopeRule.Slab, standard, 30, 0.5f).Y, 1e-3f);
        Near(9.660f, SlopeSolver.SeteazaUnghiPastrezaInaltimea(SlopeRule.Slab, standard, 30, 0.5f).Z, 1e-3f);
        Near(6.196f, SlopeSolver.SeteazaUnghiPastreazaLungimea(SlopeRule.Bend, standard, 30, 0).Y, 1e-3f);
        Near(9.660f, SlopeSolver.SeteazaUnghiPastrezaInaltimea(SlopeRule.Bend, standard, 30, 0).Z, 1e-3f);
        // a right angle has no finite length: the size stays
        Assert.Equal(standard, SlopeSolver.SeteazaUnghiPastrezaInaltimea(SlopeRule.Ramp, standard, 0, 0));
    }

    [Fact]
    public void TheSmallestBendHasAnAngleAndTheSmallestSlabToo()
    {
        // Taking width 2 off both sides leaves 0 over 0, and the rule answers 45 degrees. The next
        // two sizes leave 4 over 0 and 0 over 4, hence 90 and 0.
        Assert.Equal(45f, SlopeSolver.GetAngle(SlopeRule.Bend, new Vector3(2, 2, 2), 0));
        Assert.Equal(90f, SlopeSolver.GetAngle(SlopeRule.Bend, new Vector3(1, 5, 1), 0));
        Assert.Equal(0f, SlopeSolver.GetAngle(SlopeRule.Bend, new Vector3(1, 1, 5), 0));
        // Length 0.5 equals the thickness and the height is twice it, so the slab has no length
        // left and stands upright.
        Near(90f, SlopeSolver.GetAngle(SlopeRule.Slab, new Vector3(1, 1, 0.5f), 0.5f), 1e-4f);
        // Lengths 0.1 and 0 are shorter than the thickness 0.5, so no exact angle is expected,
        // just a number that is not NaN or infinite.
        Assert.True(float.IsFinite(SlopeSolver.GetAngle(SlopeRule.Slab, new Vector3(1, 0.2f, 0.1f), 0.5f)));
        Assert.True(float.IsFinite(SlopeSolver.GetAngle(SlopeRule.Slab, new Vector3(1, 1, 0), 0.5f)));
    }
}

/// <summary>
/// Covers each combination of the two locks. A new AngleLocks starts with the length locked and the
/// height free, so tests set just the flags that differ.
/// </summary>
public class AngleLockTests
{
    /// <summary>
    /// Plays frames by feeding each returned scale into the next Refresh. The locks object carries
    /// the captured size and angle over, so consecutive Run calls on it continue one sequence.
    /// </summary>
    static Vector3 Run(AngleLocks locks, Vector3 scale, int frames = 1, SlopeRule rule = SlopeRule.Slab, float t = 0.5f, float? recorded = null)
    {
        for (int i = 0; i < frames; i++) scale = locks.Refresh(scale, rule, t, recorded);
        return scale;
    }

    [Fact]
    public void WithTheLengthLockedATypedAngleSetsTheHeight()
    {
        var locks = new AngleLocks();
        var s = Run(locks, new Vector3(1, 6, 10));
        Near(29.128f, locks.angle, 1e-3f);
        locks.angle = 30;
        // The length is pushed from 10 to 13 as if the piece had been stretched. The lock brings
        // it back to 10, and repeating the frame must not make the height drift.
        s = Run(locks, s + new Vector3(0, 0, 3), 3);
        Assert.Equal(10, s.Z);
        Near(6.196f, s.Y, 1e-3f);
        Assert.Equal(30f, locks.angle);
        Near(30, SlopeSolver.GetAngle(SlopeRule.Slab, s, 0.5f), 1e-3f);
    }

    [Fact]
    public void WithTheHeightLockedATypedAngleSetsTheLength()
    {
        var locks = new AngleLocks { lockLenght = false, lockHeight = true };
        var s = Run(locks, new Vector3(1, 6, 10));
        locks.angle = 30;
        // The mirrored case: height 9 is put back to the captured 6, and the length follows the
        // typed angle, (5 + 0.577) / 0.577 = 9.660.
        s = Run(locks, s with { Y = 9 }, 2);
        Assert.Equal(6, s.Y);
        Near(9.660f, s.Z, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 1f)]
    [InlineData(120f, 89f)]
    [InlineData(float.NaN, 1f)]
    public void LockedAnglesAreClampedToOneAndEightyNine(float typed, float kept)
    {
        var locks = new AngleLocks();
        var s = Run(locks, new Vector3(1, 6, 10));
        // Typed after a first frame, because that frame captures length 10 and derives the angle
        // from the size. NaN ends up at the lower bound, so it can't spread into the size.
        locks.angle = typed;
        s = Run(locks, s);
        Assert.Equal(kept, locks.angle);
        Assert.True(s.IsFinite());
        Assert.Equal(10, s.Z);
    }

    [Fact]
    public void BothLocksFreezeTheSizeAndNoLockLetsTheAngleFollow()
    {
        var both = new AngleLocks { lockHeight = true };
        var s = Run(both, new Vector3(1, 6, 10));
        // Both the typed 50 and the new size are discarded: the captured size returns, and the
        // angle goes back to the 29.128 that belongs to it.
        both.angle = 50;
        s = Run(both, new Vector3(1, 8, 14));
        Assert.Equal(new Vector3(1, 6, 10), s);
        Near(29.128f, both.angle, 1e-3f);

        var none = new AngleLocks { lockLenght = false };
        s = Run(none, new Vector3(1, 6, 10));
        // Without a lock the size wins, so the typed 70 is overwritten by the angle of 6 by 20.
        none.angle = 70;
        s = Run(none, new Vector3(1, 6, 20));
        Assert.Equal(new Vector3(1, 6, 20), s);
        Near(SlopeSolver.GetAngle(SlopeRule.Slab, s, 0.5f), none.angle, 1e-5f);
    }

    [Fact]
    public void SwitchingALockOffAndOnCapturesTheNewSize()
    {
        var locks = new AngleLocks();
        var s = Run(locks, new Vector3(1, 6, 10));
        locks.lockLenght = false;
        // This frame has to run while the lock is off, so that length 14 is accepted. Locking
        // again then captures 14 rather than returning to the earlier 10.
        s = Run(locks, new Vector3(1, 6, 14));
        locks.lockLenght = true;
        locks.angle = 30;
        s = Run(locks, s, 2);
        Assert.Equal(14, s.Z);
        Assert.Equal(14, locks.lockedLenght);
    }

    [Fact]
    public void PiecesWithARecordedAngleShowItFirst()
    {
        var locks = new AngleLocks();
        // The size alone would give 29.055 degrees, but the recorded 30 takes precedence and the
        // height is fitted to it in the same frame.
        var s = Run(locks, new Vector3(1, 6, 10), rule: SlopeRule.Bend, t: 0, recorded: 30);
        Assert.Equal(30f, locks.angle);
        Near(6.196f, s.Y, 1e-3f);
        Assert.False(locks.init);
    }
}

/// <summary>
/// Reads positions, rotations, scales and names from the layout functions directly, without
/// building a piece.
/// </summary>
public class SlopeGeometryTests
{
    [Fact]
    public void TheStandardSlopedFloor()
    {
        var l = FloorSlopeGeometry.Layout(10, 6, 1);
        var slab = l["cub"];
        Assert.Equal(Vector3.Zero, slab.localPosition);
        Near(-29.128f, slab.localEulerAngles!.Value.X, 1e-3f);
        // Scales are sizes divided by the mesh's quarter unit: width 1 gives 4, thickness 0.5
        // gives 2 and slab length 11.169 gives 44.677.
        Near(new Vector3(4, 2, 44.677f), slab.localScale!.Value, 2e-3f);
        var p1 = l["prisma1"];
        Near(new Vector3(0, -3, -5), p1.localPosition!.Value, 1e-5f);
        Assert.Equal(new Vector3(90, 0, 0), p1.localEulerAngles);
        Near(new Vector3(4, 0.520f, 2), p1.localScale!.Value, 1e-3f);
        Near(new Vector3(0, 3, 5), l["prisma4"].localPosition!.Value, 1e-5f);
        // Here e is the slab length, the root of 10² + 5² - 0.5², and h the wedge depth, 0.5 *
        // tan(14.564°) = 0.130. The depth over 0.25 is the 0.520 checked above.
        var s = SlopeGeometry.SolveSlab(10, 6, 0.5);
        Near(11.169f, (float)s.e, 1e-3f);
        Near(0.130f, (float)s.h, 1e-3f);
    }

    [Fact]
    public void TheWedgeDepthStaysExactOnVeryGentleSlopes()
    {
        var s = SlopeGeometry.SolveSlab(1000, 1.0001, 0.5);
        double exact = 0.5 * Math.Tan(s.theta * 0.5 * Math.PI / 180);
        Assert.True(s.h > 0);
        Assert.True(Math.Abs(s.h - exact) <= 1e-6 * exact);
        // the cancelling difference in floats loses the depth entirely at this size
        float diff = (float)((1.0001f - 0.5f) / (float)s.sinTheta) - (float)s.e;
        // The exact depth is about 0.000125, while neighbouring floats just under 1000 lie 0.00006
        // apart, so a difference taken there keeps hardly any of it.
        Assert.True(Math.Abs(diff - exact) > 0.1 * exact);
        var wedge = FloorSlopeGeometry.Layout(1000, 1.0001f, 1)["prisma1"].localScale!.Value;
        Near((float)(exact / 0.25), wedge.Y, 1e-6f);
    }

    [Fact]
    public void TheStandardPipeBend()
    {
        var l = PipeCornerGeometry.Layout(10, 6, 1);
        // The straight run is the root of 9² + 5², and each joint's depth is the width times the
        // tangent of half its turn. The first joint turns 90 - 29.055 degrees and gives 0.588, the
        // second turns 29.055 and gives 0.259.
        Near(10.296f, l["cub"].localScale!.Value.Y, 1e-3f);
        Near(0.588f, l["prisma1"].localScale!.Value.Z, 1e-3f);
        Near(0.259f, l["prisma3"].localScale!.Value.Z, 1e-3f);
        Near(29.055f - 90, l["cub"].localEulerAngles!.Value.Z, 1e-3f);
        Assert.All(new[] { "prisma1", "prisma2", "prisma3", "prisma4" }, p => Assert.True(l[p].active));
    }

    [Theory]
    [InlineData(10f, 1f, 1f, "prisma3")]
    [InlineData(1f, 6f, 1f, "prisma1")]
    public void AFlatOrVerticalBendSwitchesOffItsUnusedWedges(float length, float height, float width, string off)
    {
        // At height 1 and width 1 the bend lies flat, so the second joint has nothing to turn; at
        // length 1 it is vertical and the first joint has nothing. The idle pair gets no scale,
        // which avoids a zero-sized part.
        var l = PipeCornerGeometry.Layout(length, height, width);
        string pair = off == "prisma1" ? "prisma2" : "prisma4";
        Assert.False(l[off].active);
        Assert.False(l[pair].active);
        Assert.Null(l[off].localScale);
        Assert.True(l.IsFinite());
    }

    [Fact]
    public void TheSmallestBendTurnsThroughTwoEqualJoints()
    {
        // Length and height equal the width, so no straight run remains and the two joints split
        // the right angle into 45 degrees each, with depth 2 * tan 22.5.
        var l = PipeCornerGeometry.Layout(2, 2, 2);
        Assert.True(l.IsFinite());
        Assert.Equal(0f, l["cub"].localScale!.Value.Y);
        Near(l["prisma1"].localScale!.Value.Z, l["prisma3"].localScale!.Value.Z, 1e-6f);
        Near(2 * MathF.Tan(22.5f * MathF.PI / 180), l["prisma1"].localScale!.Value.Z, 1e-5f);
    }

    [Fact]
    public void TheSlopedConveyorEndBumpSitsDownstreamAndSurvivesTheSmallestBelt()
    {
        // The sign of the fourth argument picks the end of the belt. The bump is placed even when
        // it is switched off, so the position can be checked either way.
        var back = ConveyorSlopeGeometry.EndBump(10, 6, 1, -3, haveEndBump: false)["marginEnd"];
        Near(0.051f, back.localScale!.Value.Z, 1e-6f);
        Assert.False(back.active);
        var q = MathEx.Euler(back.localEulerAngles!.Value);
        // Projecting on the bump's own forward axis gives its distance along the slope. Half of e
        // - 0.051 keeps its outer face flush with the slab's end, about 5.559 from the centre.
        var along = Vector3.Transform(Vector3.UnitZ, q);
        float e = (float)SlopeGeometry.SolveSlab(10, 6, 0.5).e;
        Near(-(e - 0.051f) / 2, Vector3.Dot(back.localPosition!.Value, along), 1e-4f);
        var front = ConveyorSlopeGeometry.EndBump(10, 6, 1, 3, true)["marginEnd"];
        Near((e - 0.051f) / 2, Vector3.Dot(front.localPosition!.Value, along), 1e-4f);
        Near(-0.245f, Vector3.Dot(front.localPosition!.Value, Vector3.Transform(Vector3.UnitY, q)), 1e-5f);

        var smallest = ConveyorSlopeGeometry.EndBump(0.5f, 1, 1, 1, true);
        Assert.True(smallest.IsFinite());
        Assert.Equal(0f, (float)SlopeGeometry.SolveSlab(0.5, 1, 0.5).e);
    }

    [Fact]
    public void MinimumsOfTheSlopedKinds()
    {
        float l = 0.3f, h = 0.8f, w = 0;
        FloorSlopeGeometry.Clamp(ref l, ref h, ref w);
        Assert.Equal((0.5f, 1f, PieceSizes.tiny), (l, h, w));
        // Pipe minimums depend on the width: at width 2 the sloped pipe needs length 2 and height
        // 4, while the bend manages with 2 by 2.
        l = 1; h = 1; w = 2;
        PipeSlopeGeometry.Clamp(ref l, ref h, ref w);
        Assert.Equal((2f, 4f), (l, h));
        l = 1; h = 1; w = 2;
        PipeCornerGeometry.Clamp(ref l, ref h, ref w);
        Assert.Equal((2f, 2f), (l, h));
        l = 5; h = 5; w = 0.001f;
        PipeSlopeGeometry.Clamp(ref l, ref h, ref w);
        Assert.Equal(0.01f, w);
    }

    [Fact]
    public void ALayoutTurnComesWithASizeChangeOrAnHonouredRequest()
    {
        // Starting from a remembered size of zero makes the first call a size change. That call
        // stores the new size through the refs, so the same size gets no second turn.
        float wo = 0, ho = 0, lo = 0;
        bool refresh = false;
        Assert.True(SlopeGeometry.TakeLayoutTurn(1, 6, 10, ref wo, ref ho, ref lo, ref refresh, true));
        Assert.False(SlopeGeometry.TakeLayoutTurn(1, 6, 10, ref wo, ref ho, ref lo, ref refresh, true));
        refresh = true;
        Assert.True(SlopeGeometry.TakeLayoutTurn(1, 6, 10, ref wo, ref ho, ref lo, ref refresh, true));
        Assert.False(refresh);
        // With the last argument false the request is not honoured, and it stays set so that a
        // later call can still act on it.
        refresh = true;
        Assert.False(SlopeGeometry.TakeLayoutTurn(1, 6, 10, ref wo, ref ho, ref lo, ref refresh, false));
        Assert.True(refresh);
    }

    [Fact]
    public void NamesOfTheSlopedParts()
    {
        Assert.Equal("FloorSlopeSlippery", FloorSlopeGeometry.Names(true)["cub"].name);
        Assert.Equal("FloorSlopePrism3Slippery", FloorSlopeGeometry.Names(true)["prisma3"].name);
        Assert.Equal("ConveyorSlope", ConveyorSlopeGeometry.Names()["conveyor"].name);
        // The conveyor has its own belt mesh but shares the floor's wedges.
        Assert.Equal("FloorSlopePrism1", ConveyorSlopeGeometry.Names()["prisma1"].name);
        Assert.Equal("PipeCornerPrism4", PipeCornerGeometry.Names()["prisma4"].name);
        Assert.Equal("PipeSlopeMiddle", PipeSlopeGeometry.Names()["cub"].name);
        Assert.Equal(new[] { "Ramp", "RampFlat", "RampCurved", "RampCircular", "Ramp" }, new[] { 0, 1, 2, 3, 4 }.Select(RampGeometry.Name));
    }
}

/// <summary>
/// Builds pieces and reads the resulting uv arrays by vertex index, so these expectations depend on
/// the vertex order of the part meshes.
/// </summary>
public class SlopeTilingTests : HostTest
{
    [Fact]
    public void TheStandardSlopedFloorTables()
    {
        var tree = Build(PieceKind.FloorSlope, new Vector3(1, 6, 10));
        var slab = tree.Mesh("cub")!.uv;
        // The top repeats every four units around 0.5: width 1 gives 0.5 + 1/8 = 0.625, and slab
        // length 11.169 gives 0.5 ± 1.396.
        Near(new Vector2(0.625f, 1.896f), slab[4], 1e-3f);
        Near(new Vector2(0.375f, -0.896f), slab[5], 1e-3f);
        Near(new Vector2(3.292f, 1), slab[16], 1e-3f);
        var w3 = tree.Mesh("prisma3")!.uv;
        // The wedge goes on where the slab stops at -0.896 and adds its depth over four, 0.130 /
        // 4, to reach -0.929.
        Near(new Vector2(0.375f, -0.929f), w3[8], 1e-3f);
        Near(new Vector2(0.625f, -0.896f), w3[9], 1e-3f);

        var belt = Build(PieceKind.ConveyorSlope, new Vector3(1, 6, 10), new PieceValues { speed = -1 });
        var b = belt.Mesh("conveyor")!.uv;
        // A negative speed swaps the two ends of the belt's top, while the sides and the wedges
        // keep the floor's values.
        Near(-0.896f, b[4].Y, 1e-3f);
        Near(1.896f, b[5].Y, 1e-3f);
        Assert.Equal(slab[16], b[16]);
        Assert.Equal(w3[8], belt.Mesh("prisma3")!.uv[8]);
    }

    [Fact]
    public void ChangingOnlyTheWidthChangesOnlyTheWidthWiseCoordinates()
    {
        var a = Build(PieceKind.FloorSlope, new Vector3(1, 6, 10));
        var b = Build(PieceKind.FloorSlope, new Vector3(3, 6, 10));
        foreach (var part in new[] { "cub", "prisma1", "prisma2", "prisma3", "prisma4" })
        {
            var ua = a.Mesh(part)!.uv;
            var ub = b.Mesh(part)!.uv;
            for (int i = 0; i < ua.Length; i++) Assert.Equal(ua[i].Y, ub[i].Y);
        }
        Assert.NotEqual(a.Mesh("cub")!.uv[4].X, b.Mesh("cub")!.uv[4].X);
    }

    /// <summary>Texture coordinates of the vertices of the given faces, at their place in the piece.</summary>
    static List<(Vector3 at, Vector2 uv, string part)> Surface(PieceTree tree, params (string part, int from, int to)[] faces)
    {
        var list = new List<(Vector3, Vector2, string)>();
        foreach (var (part, from, to) in faces)
        {
            // Positions go through the part's transform, so vertices of different parts can be
            // compared in the piece's space. The upper index of a face range is exclusive.
            var t = tree.Part(part)!;
            var m = t.GetComponent<MeshFilter>()!.sharedMesh!;
            var p = m.vertices;
            var uv = m.uv;
            for (int i = from; i < to; i++) list.Add((t.TransformPoint(p[i]), uv[i], part));
        }
        return list;
    }

    static int Seams(List<(Vector3 at, Vector2 uv, string part)> surface, bool checkU = true)
    {
        int seams = 0;
        foreach (var a in surface)
        foreach (var b in surface)
        {
            // The ordinal comparison drops pairs within one part and counts each pair of parts in
            // one direction, so a meeting point isn't counted twice.
            if (string.CompareOrdinal(a.part, b.part) >= 0 || Vector3.Distance(a.at, b.at) > 1e-4f) continue;
            seams++;
            Near(a.uv.Y, b.uv.Y, 1e-4f);
            if (checkU) Near(a.uv.X, b.uv.X, 1e-4f);
        }
        return seams;
    }

    [Fact]
    public void TheSlopedFloorsTopTextureRunsOnAcrossItsUpperWedges()
    {
        var tree = Build(PieceKind.FloorSlope, new Vector3(1.5f, 6, 10));
        // Seven is a count of vertex pairs, not of edges: a corner stored more than once in a
        // wedge counts once per copy.
        Assert.Equal(7, Seams(Surface(tree, ("cub", 4, 8), ("prisma3", 8, 14), ("prisma4", 8, 14))));
    }

    [Fact]
    public void TheShuttlesTextureMeetsItsWedgesAtTheSlabsEnds()
    {
        var tree = Build(PieceKind.PlatformMobileSlope, new Vector3(1.5f, 6, 10));
        // Two matching pairs are the least that a shared edge needs, one at each end.
        Assert.True(Seams(Surface(tree, ("cub", 4, 8), ("prisma3", 8, 14))) >= 2);
        Assert.True(Seams(Surface(tree, ("cub", 0, 4), ("prisma2", 8, 14))) >= 2);
    }

    [Fact]
    public void PipeAndRampRules()
    {
        var tree = Build(PieceKind.PipeSlope, new Vector3(1, 6, 10));
        var m = tree.Mesh("cub")!;
        var p = m.vertices;
        var n = m.normals;
        var uv = m.uv;
        // Vertices with a level normal form the tube's wall. Their coordinate is plus or minus
        // length over sixteen diameters, 10.724 / 16 = 0.670.
        for (int i = 0; i < p.Length; i++)
            if (n[i].Y == 0) Near(p[i].Y > 0 ? 0.670f : -0.670f, uv[i].Y, 1e-3f);

        var ramp = PartMeshes.Ramp(JumpRampType.Flat);
        // Sloping faces have U snapped to 0 or 1 by the side of the vertex, whatever the width.
        // The single vertex below shows that x = 0 belongs to the right side.
        SlopeUvTiling.Ramp(ramp.positions, ramp.normals, ramp.uvs, 3);
        for (int i = 0; i < ramp.vertexCount; i++)
            if (!SlopeUvTiling.isAxisAligned(ramp.normals[i])) Assert.Equal(ramp.positions[i].X >= 0 ? 1f : 0f, ramp.uvs[i].X, 5);
        var zero = new[] { new Vector2(5, 5) };
        SlopeUvTiling.Ramp(new[] { Vector3.Zero }, new[] { new Vector3(0, 0.6f, -0.8f) }, zero, 3);
        Assert.Equal(1f, zero[0].X, 5);

        // The check counts non-zero components and ignores length, so a zero vector passes and a
        // vector with two components fails.
        Assert.True(SlopeUvTiling.isAxisAligned(Vector3.Zero));
        Assert.True(SlopeUvTiling.isAxisAligned(new Vector3(0, 2, 0)));
        Assert.True(SlopeUvTiling.isAxisAligned(new Vector3(-1, 0, 0)));
        Assert.False(SlopeUvTiling.isAxisAligned(new Vector3(0, 1, 1)));
        Assert.False(SlopeUvTiling.isAxisAligned(new Vector3(1, 0, 0.5f)));
        var curved = PartMeshes.Ramp(JumpRampType.Curved);
        Assert.All(curved.subMeshes[0], i => Assert.False(SlopeUvTiling.isAxisAligned(curved.normals[i])));
    }
}
