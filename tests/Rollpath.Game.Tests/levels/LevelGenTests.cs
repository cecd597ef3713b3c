using Rollpath.Game.Tests.Core;
using Rollpath.LevelGen;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The level generator: the committed level files are what its recipes make, and a recipe that does
/// not make a sound course is refused.</summary>
public class LevelGenTests
{
    static readonly string Folder = Path.Combine(CoreWorld.RepoAssets(), "LevelPrefabs");

    [Fact]
    public void TheCommittedLevelFilesAreWhatTheRecipesMake()
    {
        // the levels still laid out by recipe: in order, none twice, none of the first arena's or beyond the last
        var numbers = Recipes.All.Select(r => r.number).ToList();
        Assert.Equal(numbers.Order().Distinct(), numbers);
        Assert.All(numbers, n => Assert.InRange(n, 7, 54));
        foreach (var r in Recipes.All)
        {
            var path = Path.Combine(Folder, Recipes.FileName(r.number));
            Assert.True(File.Exists(path), path + " is missing");
            Assert.True(File.ReadAllText(path) == r.build().Text(), Recipes.FileName(r.number) + " differs from its recipe; run tools/LevelGen");
        }
    }

    [Fact]
    public void ARecipeThatDoesNotMakeASoundCourseIsRefused()
    {
        // no finish
        Assert.Throws<InvalidOperationException>(() => new Course(90, "x").Floor(10).Text());
        // a segment after the finish
        Assert.Throws<InvalidOperationException>(() => new Course(90, "x").Floor(10).Finish().Floor(4));
        // three right turns bring the course back alongside itself
        var loop = Assert.Throws<InvalidOperationException>(() => new Course(90, "x").Floor(20).Right().Floor(10).Right().Floor(10).Right().Floor(30).Finish().Text());
        Assert.Contains("comes back", loop.Message);
        // a sound one reads back without a problem
        var text = new Course(90, "x").Floor(10).Check().Right().Slope(10, 2).Finish().Text();
        Assert.StartsWith("// Level 90: x\n{", text);
        Assert.Empty(LevelFile.Parse(text, "t").problems);
    }

    [Fact]
    public void PiecesMeetEndToEndAtTheCursor()
    {
        var file = LevelFile.Parse(new Course(90, "x").Floor(10).Slope(8, 2).Right().Belt(12, 2).Finish().Text(), "t");
        var p = file.pieces;
        // start pad 6 long, a floor of 10 ahead of it, a slope rising 2 over 8, a corner, a belt along x, the finish
        Assert.Equal(new System.Numerics.Vector3(0, 0, 8), p[1].position);
        Assert.Equal(new System.Numerics.Vector3(0, 1, 17), p[2].position);
        Assert.Equal(2.5f, p[2].F("height"));
        Assert.Equal(new System.Numerics.Vector3(0, 2, 24), p[3].position);
        var belt = p.Single(x => x.kind.name == "Conveyor");
        Assert.Equal(new System.Numerics.Vector3(9, 2, 24), belt.position);
        Assert.Equal(new System.Numerics.Vector3(19, 2, 24), p.Single(x => x.kind.name == "LevelFinish").position);
    }
}
