using Rollpath.Game.Tests.Core;
using Rollpath.LevelGen;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The level generator, a drafting tool: its check, the joins it lays, and a recipe that does not make
/// a sound course refused.</summary>
public class LevelGenTests
{
    static readonly string Folder = Path.Combine(CoreWorld.RepoAssets(), "LevelPrefabs");

    [Fact]
    public void TheCheckPassesSoundDraftsAndFlagsAShippedLevelThatIsADraft()
    {
        // the committed drafts build, and no shipped level is one of them
        Assert.Equal(0, Program.Check(Recipes.All, Folder, TextWriter.Null));
        var dir = Directory.CreateTempSubdirectory("levelgen").FullName;
        try
        {
            var draft = Recipes.All[0];
            var path = Path.Combine(dir, Recipes.FileName(draft.number));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, draft.build().Text());
            var unsound = new Recipes.Recipe(91, 1, "x", c => c.Floor(20).Right().Floor(10).Right().Floor(10).Right().Floor(30));
            var log = new StringWriter();
            Assert.Equal(2, Program.Check(new[] { draft, unsound }, dir, log));
            Assert.Contains("ships   " + Recipes.FileName(draft.number), log.ToString());
            Assert.Contains("unsound " + Recipes.FileName(91), log.ToString());
            // a shipped level edited by hand is no longer the draft's
            File.AppendAllText(path, " ");
            Assert.Equal(0, Program.Check(new[] { draft }, dir, TextWriter.Null));
        }
        finally { Directory.Delete(dir, true); }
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
        // start pad 6 long, a floor of 10 ahead of it, a slope rising 2 over 8 (its box a quarter below the
        // midpoint, so its slab meets both floors flush), a corner, a belt along x, the finish
        Assert.Equal(new System.Numerics.Vector3(0, 0, 8), p[1].position);
        Assert.Equal(new System.Numerics.Vector3(0, 0.75f, 17), p[2].position);
        Assert.Equal(2.5f, p[2].F("height"));
        Assert.Equal(new System.Numerics.Vector3(0, 2, 24), p[3].position);
        var belt = p.Single(x => x.kind.name == "Conveyor");
        Assert.Equal(new System.Numerics.Vector3(9, 2, 24), belt.position);
        Assert.Equal(new System.Numerics.Vector3(19, 2, 24), p.Single(x => x.kind.name == "LevelFinish").position);
    }
}
