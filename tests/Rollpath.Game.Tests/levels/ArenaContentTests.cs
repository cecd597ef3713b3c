using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The shipped level files: each reads without a problem line, has a start, a finish with its buttons and
/// its checkpoints numbered from 1; the first arena together uses every kind a level file can hold but those of
/// the maps alone, and each later arena has a set of pieces of its own.</summary>
public class ArenaContentTests
{
    static readonly string Folder = Path.Combine(CoreWorld.RepoAssets(), "LevelPrefabs");

    static LevelFile Read(int n)
    {
        var name = "Level." + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return LevelFile.Load(Path.Combine(Folder, name, name + LevelFile.extension), $"LevelPrefabs/{name}/{name}{LevelFile.extension}");
    }

    [Theory]
    [MemberData(nameof(LevelPlayTests.ShippedLevels), MemberType = typeof(LevelPlayTests))]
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

    /// <summary>Every arena's six levels ship; no two arenas use the same set of moving and pushing pieces, and
    /// together the later arenas use every kind the first arena brought in.</summary>
    [Fact]
    public void TheLaterArenasShipWithCharactersOfTheirOwn()
    {
        var firstArena = Enumerable.Range(1, 6).SelectMany(n => Read(n).pieces).Select(p => p.kind.name).ToHashSet();
        var sets = new List<string>();
        var later = new HashSet<string>();
        for (int arena = 2; arena <= 9; arena++)
        {
            var kinds = Enumerable.Range(arena * 6 - 5, 6).SelectMany(n => Read(n).pieces).Select(p => p.kind.name).ToHashSet();
            later.UnionWith(kinds);
            sets.Add(string.Join(",", kinds.Where(k => !Static.Contains(k)).Order()));
        }
        Assert.Equal(sets.Count, sets.Distinct().Count());
        // the spawn marker and the pipe arch are the first arena's scenery, not pieces of play
        Assert.Empty(firstArena.Except(later).Except(new[] { "BallSpawnPoint", "PipeCorner" }));
    }

    /// <summary>No level among 7 to 54 lays a run of eight piece kinds (in file order) that it or another of them
    /// lays elsewhere: a recipe repeated.</summary>
    [Fact]
    public void NoDesignedLevelRepeatsARunOfEightPieceKinds()
    {
        const int run = 8;
        var seen = new Dictionary<string, (int level, int at)>();
        var repeats = new List<string>();
        foreach (int n in Enumerable.Range(7, 48))
        {
            var kinds = Read(n).pieces.Select(p => p.kind.name).ToList();
            for (int i = 0; i + run <= kinds.Count; i++)
            {
                var key = string.Join(",", kinds.Skip(i).Take(run));
                if (!seen.TryAdd(key, (n, i)))
                    repeats.Add($"level {n} piece {i + 1} repeats level {seen[key].level} piece {seen[key].at + 1}: {key}");
            }
        }
        Assert.True(repeats.Count == 0, string.Join("\n", repeats.Take(10)));
    }

    static readonly HashSet<string> Static = new() { "LevelStart", "LevelFinish", "CheckPoint", "Floor", "FloorSlope", "Wall", "Decoration" };
}
