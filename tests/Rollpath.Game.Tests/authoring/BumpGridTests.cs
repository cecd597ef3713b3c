/*
 * Checks how bumps are laid out on a floor, first as plain arithmetic and then on live objects.
 * The first class calls the grid function directly and compares positions, refusals and yaw steps.
 * The second builds a floor with a surface component in edit mode, changes it, steps the host and
 * looks at the bump objects in the container beside the floor. Expected positions there come from
 * the same grid function, so a change to the grid's order or spacing reaches both classes.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.Tests.Authoring.PieceFixture;

namespace Rollpath.Game.Tests.Authoring;

public class BumpGridTests
{
    /// <summary>
    /// Fixes the third argument at 0.5 and drops the refusal reason. Bumps sit at half of that plus
    /// the height, so height 0 gives y 0.25 and height 0.3 gives 0.55.
    /// </summary>
    static List<Vector3> Grid(float w, float l, float size = 1, float d = 1, float height = 0) =>
        BumpGrid.Positions(w, l, 0.5f, size, height, d, out _);

    [Fact]
    public void AFourByFourSurfaceHoldsElevenBumpsInPoolOrder()
    {
        // With spacing 1 the rows lie √3/2 apart and every other row is shifted by half a step.
        // Centres may reach 2 - 0.5 = 1.5, so the middle row holds 0 and ±1, the rows at ±0.866
        // hold ±0.5 and ±1.5, and the next rows at ±1.732 fall outside: 3 + 4 + 4 = 11. The list
        // is compared in order, because relayouts reuse bumps by index.
        float c = 0.8660254f, y = 0.25f;
        var expected = new[]
        {
            new Vector3(0, y, 0), new Vector3(1, y, 0), new Vector3(-1, y, 0),
            new Vector3(0.5f, y, c), new Vector3(-0.5f, y, c), new Vector3(0.5f, y, -c), new Vector3(-0.5f, y, -c),
            new Vector3(1.5f, y, c), new Vector3(-1.5f, y, c), new Vector3(1.5f, y, -c), new Vector3(-1.5f, y, -c),
        };
        Assert.Equal(expected, Grid(4, 4));
        Assert.Equal(new[] { new Vector3(0, 0.25f, 0) }, Grid(1, 1));
        Assert.All(Grid(4, 4, height: 0.3f), p => Near(0.55f, p.Y, 1e-6f));
    }

    [Fact]
    public void ABumpLargerThanTheSurfaceLeavesItBare()
    {
        // A bump that does not fit is a valid empty result, so the reason stays null, unlike the
        // refused inputs in the next test.
        Assert.Empty(BumpGrid.Positions(1, 5, 0.5f, 1.5f, 0, 1, out var why));
        Assert.Null(why);
    }

    /// <summary>
    /// The last row has a legal size and spacing but asks for about 100 / 0.01 = 10,000 bumps along
    /// one row, so it must be refused for its count.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(1f, float.PositiveInfinity)]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 0.2f)]
    [InlineData(0.1f, 0.01f)]
    public void BadSpacingsSizesAndHugeGridsAreRefused(float size, float spacing)
    {
        var bumps = BumpGrid.Positions(100, 100, 0.5f, size, 0, spacing, out var why);
        Assert.Empty(bumps);
        Assert.NotNull(why);
    }

    [Fact]
    public void NarrowFloorsGetNoOverhangingBumps()
    {
        // a 1-wide floor has no room for the half-shifted rows
        Assert.Equal(new[] { new Vector3(0, 0.25f, 0) }, Grid(1, 4));
        // The fixed seed makes the 300 random floors repeat on each run, so a failure can be
        // reproduced.
        var rng = new GameRandom(7);
        for (int k = 0; k < 300; k++)
        {
            float w = rng.Range(0.2f, 6f), l = rng.Range(0.2f, 6f), size = rng.Range(0.05f, 1.5f), d = rng.Range(0.1f, 2f);
            foreach (var p in BumpGrid.Positions(w, l, 0.5f, size, 0, d, out _))
            {
                // A bump's centre must stay half its size inside the edge; the 1e-5 allows for
                // float rounding.
                Assert.True(MathF.Abs(p.X) <= w / 2 - size / 2 + 1e-5f, $"bump at x {p.X} overhangs a floor {w} wide (size {size}, spacing {d})");
                Assert.True(MathF.Abs(p.Z) <= l / 2 - size / 2 + 1e-5f);
            }
        }
    }

    [Fact]
    public void TheCapHoldsAndYawsComeFromTheSeed()
    {
        // Uncapped, this floor would take roughly 100 bumps per row in about 115 rows, well over
        // ten thousand.
        Assert.True(Grid(40, 40, 0.1f, 0.4f).Count <= BumpGrid.maxBumps);
        Assert.Equal(BumpGrid.YawStep(3, 17), BumpGrid.YawStep(3, 17));
        // A yaw step runs from 0 to 59 and is later multiplied by 6 degrees, giving 0 to 354.
        // Being a function of seed and index, it does not depend on how many bumps were laid
        // before.
        var yaws = Enumerable.Range(0, 600).Select(i => BumpGrid.YawStep(0, i)).ToList();
        Assert.All(yaws, k => Assert.InRange(k, 0, 59));
        Assert.True(yaws.Distinct().Count() > 50);
        Assert.NotEqual(yaws, Enumerable.Range(0, 600).Select(i => BumpGrid.YawStep(1, i)));
    }
}

public class BumpySurfaceTests : HostTest
{
    readonly Template bump = Template.FromJson("{\"name\": \"bump template\"}", "bump")!;

    /// <summary>
    /// Must be set before a surface is activated, since bumps are laid on activation and nothing is
    /// laid outside edit mode.
    /// </summary>
    public BumpySurfaceTests() { host.engine.inEditMode = true; }

    /// <summary>
    /// The floor stays inactive until the prefab and seed are set, so the first layout already sees
    /// them. Its offset from the level root lets the tests notice a container left at the origin.
    /// </summary>
    BumpySurface Surface(Vector3 scale, Template? prefab, int seed = 0)
    {
        var level = new GameObject("LEVEL");
        var floor = new GameObject("Floor");
        floor.transform.SetParent(level.transform, false);
        floor.transform.localPosition = new Vector3(2, 1, 3);
        floor.transform.localScale = scale;
        floor.SetActive(false);
        var s = floor.AddComponent<BumpySurface>();
        s.bumpPrefab = prefab;
        s.seed = seed;
        floor.SetActive(true);
        return s;
    }

    static List<Transform> Bumps(BumpySurface s) => s.bumpsParent!.transform.Children().ToList();

    [Fact]
    public void TheSurfaceLaysItsGridUnderASiblingContainer()
    {
        var s = Surface(new Vector3(4, 0.5f, 4), bump);
        Assert.Equal("Floor - BUMPS", s.bumpsParent!.name);
        Assert.Same(s.transform.parent, s.bumpsParent.transform.parent);
        Near(s.transform.position, s.bumpsParent.transform.position);
        var bumps = Bumps(s);
        Assert.Equal(11, bumps.Count);
        Assert.All(bumps, b => Assert.Equal("bump", b.gameObject.name));
        Assert.Equal(Grid(), bumps.Select(b => b.localPosition));
        // Bumps are tipped -90 degrees about x, and the yaw is looked up by the bump's index,
        // which ties each rotation to its place in the grid order.
        for (int i = 0; i < bumps.Count; i++)
            SameRotation(new Vector3(-90, 6 * BumpGrid.YawStep(0, i), 0), bumps[i].localRotation);

        static IEnumerable<Vector3> Grid() => BumpGrid.Positions(4, 4, 0.5f, 1, 0, 1, out _);
    }

    [Fact]
    public void ARelayoutReusesBumpsInOrderAndOnlyRunsOnAChange()
    {
        var s = Surface(new Vector3(4, 0.5f, 4), bump);
        var first = Bumps(s);
        // The displaced bump serves as a tracer: a relayout would put it back, so finding it still
        // at (9, 9, 9) after two steps shows that none ran.
        first[3].localPosition = new Vector3(9, 9, 9);
        host.Step(2);
        Assert.Equal(new Vector3(9, 9, 9), first[3].localPosition);

        s.bumpHeight = 0.2f;
        host.Step();
        var now = Bumps(s);
        Assert.Equal(first, now);
        Assert.All(now, b => Near(0.45f, b.localPosition.Y, 1e-6f));

        // A 1 by 1 floor has room for the centre bump alone. The first object is kept and the
        // other ten are destroyed, so shrinking trims from the end of the list.
        s.transform.localScale = new Vector3(1, 0.5f, 1);
        host.Step();
        Assert.Single(Bumps(s));
        Assert.Same(first[0], Bumps(s)[0]);
        Assert.All(first.Skip(1), b => Assert.False(b.IsAlive()));
    }

    [Fact]
    public void ADeletedBumpIsRefilledAndAFrozenSurfaceIsLeftAlone()
    {
        var s = Surface(new Vector3(4, 0.5f, 4), bump);
        EngineObject.DestroyImmediate(Bumps(s)[5].gameObject);
        // Neither the floor's size nor its settings changed, so the test asks for the layout
        // itself and expects 11 bumps without a host step.
        s.Refresh(true);
        Assert.Equal(11, Bumps(s).Count);

        s.FreezeBumps();
        var frozen = Bumps(s);
        // Once frozen, neither a new scale nor switching the component off and on may touch the
        // bumps, though both do so on an unfrozen surface.
        s.transform.localScale = new Vector3(1, 0.5f, 1);
        host.Step();
        s.enabled = false;
        s.enabled = true;
        Assert.Equal(frozen, Bumps(s));
    }

    [Fact]
    public void DisablingRemovesTheBumpsAndEnablingLaysThemAgain()
    {
        var s = Surface(new Vector3(4, 0.5f, 4), bump);
        var container = s.bumpsParent!;
        s.enabled = false;
        Assert.Empty(s.bumps);
        // The bump list is empty as soon as the component is disabled, while the container is
        // checked after a step.
        host.Step();
        Assert.False(container.IsAlive());
        s.enabled = true;
        Assert.Equal(11, Bumps(s).Count);
    }

    [Fact]
    public void NoTemplateOrABadSpacingIsReportedAndLaysNothing()
    {
        // Capture starts before the floor is built because the missing prefab is reported during
        // activation.
        using var log = Log.Capture();
        var bare = Surface(new Vector3(4, 0.5f, 4), null);
        Assert.True(log.Contains("!!! BumpySurface: bump prefab not found"));
        Assert.Null(bare.bumpsParent);

        var s = Surface(new Vector3(4, 0.5f, 4), bump);
        s.bumpDistace = 0;
        // Five steps with the same bad spacing must give one message, not one per step.
        host.Step(5);
        Assert.Empty(s.bumps);
        Assert.Single(log.Texts, t => t.Contains("bump spacing"));
    }

    [Fact]
    public void TheSameSeedGivesTheSameBumps()
    {
        var a = Surface(new Vector3(3, 0.5f, 5), bump, seed: 42);
        var b = Surface(new Vector3(3, 0.5f, 5), bump, seed: 42);
        Assert.Equal(Bumps(a).Select(t => (t.localPosition, t.localRotation)), Bumps(b).Select(t => (t.localPosition, t.localRotation)));
    }

    [Fact]
    public void OutsideTheEditorNothingIsLaid()
    {
        host.engine.inEditMode = false;
        var s = Surface(new Vector3(4, 0.5f, 4), bump);
        host.Step();
        Assert.Null(s.bumpsParent);
    }
}
