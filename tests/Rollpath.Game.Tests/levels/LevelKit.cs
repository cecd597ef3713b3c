using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Levels;

/// <summary>A headless engine whose asset store is the folder levels/assets beside the tests.</summary>
public sealed class LevelWorld : IDisposable
{
    readonly CoreWorld core = new();
    public HeadlessHost host => core.host;
    public LogCapture log => core.log;
    public const float Step = 0.02f;
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "levels", "assets");

    public LevelWorld()
    {
        Assets.root = AssetsFolder;
        Assets.ClearCache();
        GameRandom.InitState(7);
    }

    /// <summary>The level of a file text, read as the store reads it and created at the scene root.</summary>
    public GameObject Create(string json, string source = "test.level.json")
    {
        var file = LevelFile.Parse(json, source);
        LevelAssets.Report(file);
        var root = LevelAssets.TemplateOf(file, source).Instantiate(null);
        Assert.NotNull(root);
        return root!;
    }

    /// <summary>Runs the level start (in place, combining pass, colliders, ready) at the end of one frame.</summary>
    public LevelController Start(GameObject level)
    {
        var lc = level.GetComponent<LevelController>() ?? level.AddComponent<LevelController>();
        lc.StartLevel();
        host.Step(1, Step);
        return lc;
    }

    public void Steps(int n) => host.Step(n, Step);

    public string[] Errors => log.Texts.Where(t => t.Contains(".level.json", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Time.fixedDeltaTime = Step;
        core.Dispose();
    }
}
