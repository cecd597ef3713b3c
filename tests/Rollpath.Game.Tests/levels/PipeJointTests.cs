using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The top of a sloped pipe and of a pipe bend is one smooth surface from end to end: the middle
/// segment's round caps hide inside the joints.</summary>
public class PipeJointTests : IDisposable
{
    readonly LevelWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData("PipeSlope", 12f, 6f, 3f)]
    [InlineData("PipeSlope", 8f, 2f, 1f)]
    [InlineData("PipeCorner", 10f, 6f, 2f)]
    public void TheTopRisesWithoutAGrooveAtEitherJoint(string kind, float length, float height, float width)
    {
        var level = w.Create(FormattableString.Invariant($$"""
            { "pieces": [ { "kind": "{{kind}}", "position": [0, 0, 0], "length": {{length}}, "height": {{height}}, "width": {{width}} } ] }
            """));
        w.Start(level);
        float last = float.NegativeInfinity, worst = 0f;
        int hits = 0;
        for (float z = -length / 2 + 0.05f; z <= length / 2 - 0.05f; z += 0.05f)
        {
            if (!Physics.Raycast(new Vector3(0, 50, z), -Vector3.UnitY, out var hit, 100f)) continue;
            hits++;
            if (hit.normal.Y < 0.3f) continue;
            worst = MathF.Max(worst, last - hit.point.Y);
            last = MathF.Max(last, hit.point.Y);
        }
        Assert.True(hits > length * 10, $"the top was found ({hits} hits)");
        Assert.True(worst < 0.05f, $"a dip of {worst:F2} along the top");
    }
}
