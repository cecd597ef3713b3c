using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class DiamondEffectTests
{
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(35, 30)]
    [InlineData(9, 0)]
    public void Fly_in_pays_a_tenth_per_icon_on_arrival(int amount, int paid)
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
        if (amount == 1000) Assert.Equal(new[] { 0, 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000 }, seen);
        Assert.All(fx.star, s => Assert.False(s!.gameObject.activeSelf));
    }
}
