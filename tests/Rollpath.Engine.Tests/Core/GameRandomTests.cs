/*
 * Checks that equal seeds give equal sequences, and that integer ranges leave out their upper end
 * while float ranges stay within both.
 */
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void SameSeedSameSequenceAndRangesHoldTheirEnds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());

        var r = new GameRandom(7);
        for (int i = 0; i < 10000; i++)
        {
            float f = r.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            int n = r.Range(0, 6);
            Assert.InRange(n, 0, 5);
        }
        // An empty range returns its lower end instead of failing.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(1.5f, r.Range(1.5f, 1.5f));
    }
}
