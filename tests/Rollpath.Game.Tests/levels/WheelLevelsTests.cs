using System.Globalization;
using System.Numerics;
using Rollpath.Game.Tests.Core;
using Rollpath.WheelLevels;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The spin-wheel levels laid from stretches of the designed levels: the committed files are what the
/// tool makes, every number the wheel can draw ships, and no level is another's copy or mirror.</summary>
public class WheelLevelsTests
{
    static readonly string Folder = Path.Combine(CoreWorld.RepoAssets(), "Levels");

    [Fact]
    public void TheCommittedSpinWheelLevelsAreWhatTheToolMakes()
    {
        var levels = Program.Designed().ToDictionary(x => x.number, x => x.level);
        // every number of the draw once, lv1 the hand-made one
        Assert.Equal(Enumerable.Range(0, 40).Where(n => n != 1), Windows.All.Select(w => w.lv));
        Assert.Equal(Windows.All.Length, Windows.All.Select(w => (w.level, w.from, w.count)).Distinct().Count());
        foreach (var w in Windows.All)
        {
            var made = WheelLevel.Build(w, levels[w.level]);
            Assert.True(File.ReadAllText(Path.Combine(Folder, WheelLevel.FileName(w.lv))) == made.level, WheelLevel.FileName(w.lv) + " differs; run tools/WheelLevels");
            Assert.True(File.ReadAllText(Path.Combine(Folder, WheelLevel.ExtrasName(w.lv))) == made.extras, WheelLevel.ExtrasName(w.lv) + " differs; run tools/WheelLevels");
            Assert.True(made.coins >= 4, "lv" + w.lv + " has " + made.coins + " coins");
            Assert.Contains("Map/Key", made.extras);
        }
    }

    [Fact]
    public void NoSpinWheelLevelIsACopyOrAMirrorOfAnother()
    {
        var shapes = new Dictionary<string, int>();
        for (int n = 0; n < 40; n++)
        {
            var file = LevelFile.Load(Path.Combine(Folder, "lv" + n.ToString(CultureInfo.InvariantCulture) + LevelFile.extension));
            Assert.Empty(file.problems);
            string Shape(float side) => string.Join(";", file.pieces
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.kind.name} {side * p.position.X:F1} {p.position.Y:F1} {p.position.Z:F1}"))
                .Order(StringComparer.Ordinal));
            foreach (var (shape, what) in new[] { (Shape(1), "copy"), (Shape(-1), "mirror") })
            {
                Assert.False(shapes.TryGetValue(shape, out int other) && other != n, "lv" + n + " is a " + what + " of lv" + other);
                shapes.TryAdd(shape, n);
            }
        }
    }

    /// <summary>A level with a long run, a right turn at its checkpoint and a corner to the left before the gate.</summary>
    const string TurningLevel = @"// Level 1: learn the swipe. A long straight run from the start pad, a right turn at the checkpoint, a wide
// corner to the left, and the finish gate with its two buttons on the way in.
{
  ""name"": ""Level.01"",
  ""version"": 1,
  ""pieces"": [
    { ""kind"": ""LevelStart"", ""position"": [0, 0, 0], ""length"": 6, ""width"": 6 },
    { ""kind"": ""Floor"", ""name"": ""Floor 1"", ""position"": [0, 0, 16.5], ""length"": 27, ""width"": 6 },
    { ""kind"": ""CheckPoint"", ""name"": ""Checkpoint 1"", ""position"": [0, 0, 33], ""checkPointNumber"": 1,
      ""spawnPoint"": { ""position"": [0, 0.5415, 0], ""rotation"": [0, 90, 0] } },
    { ""kind"": ""Floor"", ""name"": ""Floor 2"", ""position"": [11.5, 0, 33], ""length"": 6, ""width"": 17 },
    { ""kind"": ""Floor"", ""name"": ""Floor 3"", ""position"": [23, 0, 33], ""length"": 6, ""width"": 6 },
    { ""kind"": ""Floor"", ""name"": ""Floor 4"", ""position"": [23, 0, 47.5], ""length"": 23, ""width"": 6 },
    { ""kind"": ""LevelFinish"", ""position"": [23, 0, 63], ""length"": 8, ""width"": 6,
      ""buttons"": [ { ""position"": [0, 0, -4.2] }, { ""position"": [0, 0, -2.2] } ] }
  ]
}
";

    [Fact]
    public void AStretchThatEndsAtACheckpointRunsOnToTheGateTheWayTheLevelWent()
    {
        // the level turns right at its checkpoint: the stretch to it ends with the pad, a run-in and the gate along +x
        var d = new DesignedLevel(1, TurningLevel);
        var made = WheelLevel.Build(new Window(90, 1, 0, 1), d);
        var file = LevelFile.Parse(made.level, "t");
        Assert.Empty(file.problems);
        var p = file.pieces;
        Assert.Equal(new Vector3(0, 0, 33), p.Single(x => x.name == "Last Pad").position);
        Assert.Equal(new Vector3(6, 0, 33), p.Single(x => x.name == "Run In").position);
        var gate = p.Single(x => x.kind.name == "LevelFinish");
        Assert.Equal(new Vector3(13, 0, 33), gate.position);
        var forward = Vector3.Transform(Vector3.UnitZ, gate.rotation);
        Assert.InRange(Vector3.Distance(forward, Vector3.UnitX), 0f, 1e-4f);

        // from a checkpoint the level is turned to set off along +z from the start pad at the origin
        var second = LevelFile.Parse(WheelLevel.Build(new Window(91, 1, 1, 1), d).level, "t").pieces;
        Assert.Equal(Vector3.Zero, second.Single(x => x.kind.name == "LevelStart").position);
        Assert.Equal(new Vector3(0, 0, 11.5f), second.Single(x => x.name == "Floor 2").position);
    }
}
