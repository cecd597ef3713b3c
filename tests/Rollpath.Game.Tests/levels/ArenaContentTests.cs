using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The first arena's level files: each reads without a problem line, has a start, a finish with its
/// buttons and its checkpoints numbered from 1, and together they use every kind a level file can hold but those
/// of the maps alone.</summary>
public class ArenaContentTests
{
    static readonly string Folder = Path.Combine(CoreWorld.RepoAssets(), "LevelPrefabs");

    static LevelFile Read(int n)
    {
        var name = "Level." + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return LevelFile.Load(Path.Combine(Folder, name, name + LevelFile.extension), $"LevelPrefabs/{name}/{name}{LevelFile.extension}");
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void EachLevelReadsCleanlyWithStartFinishButtonsAndNumberedCheckpoints(int n)
    {
        var file = Read(n);
        Assert.Empty(file.problems.Select(p => p.ToString()));
        Assert.Equal("Level." + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture), file.name);
        Assert.Single(file.pieces, p => p.kind.name == "LevelStart");
        var finish = Assert.Single(file.pieces, p => p.kind.name == "LevelFinish");
        Assert.Equal(2, finish.buttons.Count);
        var numbers = file.pieces.Where(p => p.kind.name == "CheckPoint").Select(p => p.I("checkPointNumber")).ToList();
        Assert.NotEmpty(numbers);
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers.OrderBy(x => x));
    }

    [Fact]
    public void TheArenaUsesEveryKindOfPieceAndEveryRampAndFloorVariant()
    {
        var pieces = Enumerable.Range(1, 6).SelectMany(n => Read(n).pieces).ToList();
        var used = pieces.Select(p => p.kind.name).ToHashSet();
        var unused = LevelKinds.kinds.Where(k => !k.mapOnly).Select(k => k.name).Where(k => !used.Contains(k)).ToList();
        Assert.True(unused.Count == 0, "no level uses " + string.Join(", ", unused));
        Assert.Equal(LevelKinds.rampTypes.Length, pieces.Where(p => p.kind.name == "Ramp").Select(p => p.I("rampType")).Distinct().Count());
        var floors = pieces.Where(p => p.kind.name == "Floor").ToList();
        Assert.Contains(floors, f => f.B("margins"));
        Assert.Contains(floors, f => f.B("bumpy"));
        Assert.Contains(floors, f => f.tag == "slippery");
        Assert.Contains(pieces, p => p.kind.name == "Conveyor" && p.F("speed") < 0);
    }
}
