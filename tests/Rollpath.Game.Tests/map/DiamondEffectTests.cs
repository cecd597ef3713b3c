/*
 * Starts the diamond fly-in for several amounts and steps 180 frames, noting each change of the
 * coin balance, to check that the parts paid add up exactly to the amount asked for.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class DiamondEffectTests
{
    // a ranking claim of 75 paid 70 when each icon carried a tenth rounded down
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(75, 75)]
    [InlineData(35, 35)]
    [InlineData(9, 9)]
    public void Fly_in_pays_exactly_the_amount_icon_by_icon(int amount, int paid)
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var fx = DiamondEffect.Existing!;
        var seen = new List<int>();
        fx.Startfreecoin(amount);
        for (int f = 0; f < 180; f++)
        {
            w.host.Step();
            if (seen.Count == 0 || seen[^1] != w.data.coin) seen.Add(w.data.coin);
        }
        Assert.Equal(paid, w.data.coin);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.txt_coin!.text);
        // 1000 arrives in ten equal parts, so no step may be merged or lost; the leading 0 is the
        // balance seen before the first part lands.
        if (amount == 1000) Assert.Equal(new[] { 0, 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000 }, seen);
        Assert.All(fx.star, s => Assert.False(s!.gameObject.activeSelf));
    }
}
