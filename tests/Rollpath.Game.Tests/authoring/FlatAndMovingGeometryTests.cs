/*
 * Checks the arithmetic that turns a piece's sizes into the local position, scale and rotation of
 * its named parts. A Layout call returns those poses without needing a built piece, and the tests
 * compare them with numbers worked out by hand. Clamp methods, and the rim widths of the floor
 * layout, correct the caller's variables through ref parameters. One test goes further and
 * rebuilds propeller blades on real game objects.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.Tests.Authoring.PieceFixture;

namespace Rollpath.Game.Tests.Authoring;

public class FlatGeometryTests
{
    [Fact]
    public void AFloorWithRimsShrinksItsBlockAndKeepsTheColliderTheWholeFloor()
    {
        float ml = 0.1f, mf = 0.1f;
        // The floor is 6 long and 2 wide with rims of 0.1, so the block is 2 - 0.2 = 1.8 by 6 -
        // 0.2 = 5.8. The forward rim is centered at 3 - 0.05 = 2.95 and the side rims at 1 - 0.05
        // = 0.95. Rim scales are four times the real size in x and z: 0.1 becomes 0.4, 1.8 becomes
        // 7.2 and 6 becomes 24.
        var l = FloorGeometry.Layout(6, 2, ref ml, ref mf, allRims: true);
        Near(new Vector3(1.8f, 2, 5.8f), l["cub"].localScale!.Value);
        Near(new Vector3(0, -0.25f, 0), l["cub"].localPosition!.Value);
        Near(new Vector3(0, 0, 2.95f), l["cubMarginForward"].localPosition!.Value);
        Near(new Vector3(0, 0, -2.95f), l["cubMarginBack"].localPosition!.Value);
        Near(new Vector3(7.2f, 2, 0.4f), l["cubMarginForward"].localScale!.Value);
        Near(new Vector3(0.95f, 0, 0), l["cubMarginRight"].localPosition!.Value);
        Near(new Vector3(-0.95f, 0, 0), l["cubMarginLeft"].localPosition!.Value);
        Near(new Vector3(0.4f, 2, 24), l["cubMarginLeft"].localScale!.Value);
        Near(new Vector3(2, 0.5f, 6), l["theCollider"].localScale!.Value);
        Assert.Equal("FloorBlock", l["cub"].name);
        Assert.Equal("FloorBlockSlippery", FloorGeometry.Layout(6, 2, ref ml, ref mf, true, slippery: true)["cub"].name);
    }

    [Fact]
    public void AFloorMissingARimIsOnePlainBlockAndStillSizesItsCollider()
    {
        float ml = 0.1f, mf = 0.1f;
        // Without the full set of rims their widths play no part: the block takes the whole 2 by 6
        // and no rim poses are returned.
        var l = FloorGeometry.Layout(6, 2, ref ml, ref mf, allRims: false);
        Near(new Vector3(2, 2, 6), l["cub"].localScale!.Value);
        Assert.False(l.Has("cubMarginLeft") || l.Has("cubMarginForward"));
        Near(new Vector3(2, 0.5f, 6), l["theCollider"].localScale!.Value);
    }

    /// <summary>
    /// In the first row the side rims of 0.8 exceed half of the width 1, in the second the forward
    /// rim of 3 exceeds half of the length 4, and in the last both are too wide.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0.8f, 0.1f)]
    [InlineData(1f, 4f, 0.1f, 3f)]
    [InlineData(0.5f, 0.5f, 5f, 5f)]
    public void RimsWiderThanHalfTheFloorMeetInTheMiddleWithoutNegativeScales(float width, float length, float lateral, float forward)
    {
        float ml = lateral, mf = forward;
        var l = FloorGeometry.Layout(length, width, ref ml, ref mf, allRims: true);
        foreach (var (part, pose) in l.parts)
        {
            var s = pose.localScale!.Value;
            Assert.True(s.X >= 0 && s.Y >= 0 && s.Z >= 0, $"{part} has scale {s}");
        }
        // the side rims reach from the middle to the edge
        float sideX = l["cubMarginRight"].localPosition!.Value.X, sideW = l["cubMarginRight"].localScale!.Value.X * 0.25f;
        Near(width / 2, sideX + sideW / 2);
        Assert.True(sideX - sideW / 2 >= -1e-6f);
        // The limit applies only inside the layout. The caller's width is left as given, so a
        // floor made wider later can use it in full.
        Assert.Equal(lateral, ml);
    }

    [Fact]
    public void RimWidthsBelowAHundredthAreRaisedInPlace()
    {
        float ml = 0, mf = -1;
        FloorGeometry.Layout(6, 2, ref ml, ref mf, true);
        Assert.Equal(0.01f, ml);
        Assert.Equal(0.01f, mf);
    }

    [Fact]
    public void TheConveyorEndBumpGrowsWithSpeedAtTheDownstreamEnd()
    {
        // A negative speed puts the bump at the negative z end. It is 0.034 deep and flush with
        // the end of the belt, so its center is at -(5 - 0.017) = -4.983. It gets a pose even when
        // switched off, and speed 0 counts as forward.
        var l = ConveyorGeometry.Layout(10, 3, -2, haveEndBump: false);
        var bump = l["marginEnd"];
        Near(0.034f, bump.localScale!.Value.Z, 1e-6f);
        Near(new Vector3(0, -0.245f, -4.983f), bump.localPosition!.Value);
        Assert.False(bump.active);
        Near(new Vector3(3, 2, 10), l["conveyor"].localScale!.Value);
        Assert.True(ConveyorGeometry.Layout(10, 3, 0, true)["marginEnd"].localPosition!.Value.Z > 0);

        float len = 1, w = 0.1f;
        ConveyorGeometry.Clamp(ref len, ref w);
        Assert.Equal((2f, 0.5f), (len, w));
    }

    [Fact]
    public void SizeRulesOfTheFlatKinds()
    {
        Assert.Equal(new Vector3(1.5f, 8, 1.5f), PipeGeometry.Layout(8, 1.5f)["pipe"].localScale);
        Assert.Equal("PipeMiddle", PipeGeometry.Layout(8, 1.5f)["pipe"].name);
        Assert.Equal(new Vector3(2, 1, 5), PlatformTemporaryGeometry.OwnScale(5, 2));
        // The height 3 gives a y scale of 12, four times as much, and a center at -1.5, which puts
        // the top at the piece's own origin.
        var deco = DecorationGeometry.Layout(4, 2, 3)["cub"];
        Assert.Equal(new Vector3(0, -1.5f, 0), deco.localPosition);
        Assert.Equal(new Vector3(2, 12, 4), deco.localScale);
        // Zero, a negative number and NaN all have to end at the smallest size. NaN is the special
        // one: each ordered comparison with it is false, so a plain less-than test would let it
        // through.
        float h = 0, wi = -3, d = float.NaN;
        WallGeometry.Clamp(ref h, ref wi, ref d);
        Assert.Equal((PieceSizes.tiny, PieceSizes.tiny, PieceSizes.tiny), (h, wi, d));
    }
}

public class MovingGeometryTests : HostTest
{
    [Fact]
    public void PropellerBladesStandLikeSpokesReachingTheCircle()
    {
        var l = PropellerGeometry.Layout(10, 3, 3, 1, 1, 0);
        // A blade 1 wide inside a circle of diameter 3 touches it with its outer corners, so its
        // length is sqrt(1.5² - 0.5²) = sqrt(2). Its center is half of that, 0.70711, from the
        // axis.
        Near(MathF.Sqrt(2), PropellerGeometry.BladeLength(3, 1), 1e-5f);
        for (int i = 0; i < 3; i++)
        {
            var pose = l[PropellerGeometry.BladeField(i)];
            Near(0.70711f, pose.localPosition!.Value.Length(), 1e-5f);
            var dir = Vector3.Normalize(pose.localPosition!.Value);
            // Measures the angle from +y towards -x. Atan2 returns -120 for the third blade, so
            // 360 is added and the remainder taken to get 240.
            float angle = MathF.Atan2(-dir.X, dir.Y) * 180 / MathF.PI;
            Near(120 * i, (angle + 360) % 360, 1e-3f);
            Near(new Vector3(1, MathF.Sqrt(2), 10), pose.localScale!.Value, 1e-5f);
        }
        Near(new Vector3(1, 10.02f, 1), l["propellerHubRenderer"].localScale!.Value);
    }

    [Fact]
    public void PropellerClampsCountHubAndBladeInOrder()
    {
        float len = 10, w = 3, h = 3, hub = 5, bw = 4;
        int n = 0;
        PropellerGeometry.Clamp(ref len, ref w, ref h, ref n, ref hub, ref bw);
        // Count 0 is raised to 1, and the hub of 5 and the blade width of 4 both come down to the
        // height 3. A blade as wide as the circle has sqrt(1.5² - 1.5²) = 0 left for its length.
        Assert.Equal((1, 3f, 3f), (n, hub, bw));
        Assert.Equal(0f, PropellerGeometry.BladeLength(h, bw));
        n = 50;
        PropellerGeometry.Clamp(ref len, ref w, ref h, ref n, ref hub, ref bw);
        Assert.Equal(36, n);
    }

    [Fact]
    public void RebuildingBladesKeepsBladeZeroAndClonesTheRest()
    {
        var tree = PieceTemplates.Build(PieceKind.Propeller);
        var blade0 = tree.Part(PropellerGeometry.BladeField(0))!.gameObject;
        var blades = new GameObject?[] { blade0 };
        bool refresh = false;
        Assert.True(PropellerGeometry.RebuildBlades(ref blades, 4, ref refresh));
        // Keeps a copy of the four blades, because the next call replaces the array through its
        // ref parameter and the old clones must be checked afterwards.
        var old = blades.ToArray();
        Assert.True(PropellerGeometry.RebuildBlades(ref blades, 2, ref refresh));
        Assert.Same(blade0, blades[0]);
        Assert.Equal("blade 1", blades[1]!.name);
        Assert.All(old.Skip(1), b => Assert.False(b!.IsAlive()));
        Assert.Same(blade0.GetComponent<MeshFilter>()!.sharedMesh, blades[1]!.GetComponent<MeshFilter>()!.sharedMesh);
        // With the count unchanged and no refresh asked for, nothing is rebuilt and the result is
        // false. The refresh flag forces a rebuild at the same count and is cleared by it, so it
        // works once.
        Assert.False(PropellerGeometry.RebuildBlades(ref blades, 2, ref refresh));
        refresh = true;
        Assert.True(PropellerGeometry.RebuildBlades(ref blades, 2, ref refresh));
        Assert.False(refresh);
        Assert.Equal(4, tree.root.transform.childCount);
    }

    [Fact]
    public void RollerNutsAndPinsSitAtTheEnds()
    {
        // Nuts of 0.1 at both ends shorten the roller to 10 - 0.2 = 9.8, and the end parts sit at
        // 4.9 from the middle, the front one on negative z. Without nuts the roller is the full 10
        // and the ends are at 5.
        var with = RollerGeometry.Layout(10, 3, 3, 1, true, 0.1f, 0);
        Near(9.8f, with["roller"].localScale!.Value.Y);
        Near(new Vector3(0, 0, -4.9f), with["nutFront"].localPosition!.Value);
        Near(new Vector3(0, 0, 4.9f), with["centerBack"].localPosition!.Value);
        var without = RollerGeometry.Layout(10, 3, 3, 1, false, 0.1f, 0);
        Near(10, without["roller"].localScale!.Value.Y);
        Near(new Vector3(0, 0, 5), without["nutBack"].localPosition!.Value);
        Near(new Vector3(0, 0, -5), without["centerFront"].localPosition!.Value);
    }

    [Fact]
    public void SeesawPlankNarrowsForItsNuts()
    {
        // Two nuts of 0.131 leave 1 - 0.262 = 0.738 of the width, and each nut sits at half of
        // that, 0.369. The plank's length is in its y scale because the part is turned by -90
        // degrees about x.
        var with = PlatformBalanceGeometry.Layout(10, 1, 0.5f, 1, true, 0.131f);
        Near(new Vector3(0.738f, 9.75f, 0.5f), with["cub"].localScale!.Value);
        Near(new Vector3(-0.369f, 0, 0), with["nutLeft"].localPosition!.Value);
        Near(new Vector3(0.369f, 0, 0), with["nutRight"].localPosition!.Value);
        var without = PlatformBalanceGeometry.Layout(10, 1, 0.5f, 1, false, 0.131f);
        Near(new Vector3(1, 9.75f, 0.5f), without["cub"].localScale!.Value);
        Near(new Vector3(0.5f, 0, 0), without["nutRight"].localPosition!.Value);
        SameRotation(new Vector3(-90, 0, 0), without["cub"].rotation);
        float lu = 0.5f, la = -1;
        PlatformBalanceGeometry.Clamp(ref lu, ref la);
        Assert.Equal((1f, 1f), (lu, la));
    }

    /// <summary>
    /// The rows follow from the width: knuckles at width / 2 - 0.5, hinge scale width / 2 + 0.2,
    /// and base scale (width - 0.3) / 0.7. For width 0.1 the base would be negative and is held at
    /// 0, while the knuckle offset may go negative and the two swap sides.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 1.2f, 1.7f / 0.7f)]
    [InlineData(1f, 0f, 0.7f, 1f)]
    [InlineData(0.1f, -0.45f, 0.25f, 0f)]
    public void HingeKnucklesAndBaseFollowTheWidth(float width, float knuckleX, float hingeY, float baseX)
    {
        var l = PlatformHingeGeometry.Layout(width, 0.5f, 3, 30);
        Near(new Vector3(-knuckleX, 0, 0), l["platformBalama1"].localPosition!.Value);
        Near(new Vector3(knuckleX, 0, 0), l["platformBalama2"].localPosition!.Value);
        Near(hingeY, l["hinge"].localScale!.Value.Y);
        Near(baseX, l["platformBase"].localScale!.Value.X, 1e-5f);
        Near(new Vector3(width, 3, 0.25f), l["platform"].localScale!.Value);
        // Half of the height 3 is 1.5, so a center at 1.75 leaves the lower edge 0.25 above the
        // pivot.
        Near(new Vector3(0, 1.75f, 0), l["platform"].localPosition!.Value);
        Assert.Equal(new Vector3(30, 0, 0), l["platformPivot"].localEulerAngles);
    }

    [Fact]
    public void TheShuttleBlockAndItsMarkersHaveThePlatformsFootprint()
    {
        // Length comes first in the call but ends up in z, and width in x, for the block and for
        // its markers alike.
        var cube = PlatformMobileGeometry.Layout(4, 2)["cube"];
        Assert.Equal(new Vector3(2, 2, 4), cube.localScale);
        Assert.Equal(new Vector3(0, -0.25f, 0), cube.localPosition);
        Assert.Equal(new Vector3(1.5f, 2, 3), PlatformMobileGeometry.MarkerLayout(3, 1.5f)["cub"].localScale);
    }
}
