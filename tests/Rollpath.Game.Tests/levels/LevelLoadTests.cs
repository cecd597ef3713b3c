using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Levels;

public class LevelLoadTests
{
    [Fact]
    public void A_level_file_loads_through_the_session_bakes_combines_and_becomes_ready()
    {
        using var w = new SessionWorld(useTempAssets: false);
        Assets.root = LevelWorld.AssetsFolder;
        Assets.ClearCache();
        w.CreateSession();
        var ready = new List<Transform>();
        LevelController.LevelReadyEvent += t => ready.Add(t);
        w.Load("LevelPrefabs/Level.07/Level.07", 7);
        w.host.Step(3);
        var level = GameObject.Find("LEVEL Level.07");
        Assert.NotNull(level);
        Assert.Single(ready);
        Assert.Equal(level!.transform, ready[0]);
        Assert.Equal(GameState.LevelReady, Game.gameState);
        var lc = level.GetComponent<LevelController>()!;
        Assert.True(lc.optimized);
        Assert.NotNull(LevelController.FindStart(level));
        Assert.NotNull(LevelController.FindFinish(level));
        var names = level.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject.name).ToList();
        Assert.Contains("Floors Combined", names);
        Assert.Contains("Floors Slippery Combined", names);
        Assert.Contains("Platform Mobile", names);
        Assert.DoesNotContain(names, n => n.StartsWith("will_destroy_", StringComparison.Ordinal));
        Assert.Empty(level.GetComponentsInChildren<ControllerGeneric>(true));
        Assert.Equal(2, level.GetComponentsInChildren<LevelFinishActivator>().Length);
        Assert.DoesNotContain(w.log.AtLeast(LogLevel.Warning), l => l.Contains("Level.07", StringComparison.Ordinal));
    }
}
