using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;
using Rollpath.Game.Tests.Levels;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>A headless editor on the level test world: scripts what a designer does and steps editor frames.</summary>
public sealed class EditWorld : IDisposable
{
    public readonly LevelWorld world = new();
    public readonly EditRunner run;
    public LogCapture log => world.log;

    public EditWorld()
    {
        ControllerGeneric.remotesCount = 0;
        RemoteControl.showPlacementBounds = true;
        RemoteControl.pickParent = false;
        RemoteControl.pickParentNew = null;
        run = EditRunner.On(world.host);
    }

    public void Frame(int n = 1) => run.Frame(n);

    /// <summary>A bare handle on a piece object, at a position and scale, refreshed once.</summary>
    public RemoteControl Handle(string name, Vector3 position, Vector3 scale)
    {
        var piece = new GameObject(name + " piece");
        var cube = EditorHost.CreatePrimitive("rc " + name);
        cube.transform.position = position;
        cube.transform.localScale = scale;
        var rc = cube.AddComponent<RemoteControl>();
        rc.controller = piece;
        rc.Refresh(true);
        return rc;
    }

    /// <summary>The shipped level file of level <paramref name="n"/>.</summary>
    public static string LevelPrefab(int n)
    {
        var name = "Level." + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(CoreWorld.RepoAssets(), "LevelPrefabs", name, name + LevelFile.extension);
    }

    /// <summary>The geometry a level file builds, as text to compare.</summary>
    public static string Built(LevelFile file)
    {
        var root = LevelBuilder.Build(file);
        var s = LevelLoadTests.Geometry(root);
        EngineObject.DestroyImmediate(root);
        return s;
    }

    public static RemoteControl HandleOf(GameObject piece) => piece.GetComponent<ControllerGeneric>()!.remoteControl!;

    public EditorSession Open(string json)
    {
        var path = Path.Combine(world.host.engine.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + LevelFile.extension);
        path = Path.Combine(Path.GetTempPath(), path);
        File.WriteAllText(path, json);
        temp.Add(path);
        return EditorSession.Open(path) ?? throw new InvalidOperationException("refused: " + path);
    }

    /// <summary>A file of the test, removed (with its ".bak") when the world goes.</summary>
    public string TempFile(string? text)
    {
        var path = Path.Combine(Path.GetTempPath(), "rollpath-edit-" + Guid.NewGuid().ToString("N") + LevelFile.extension);
        if (text is not null) File.WriteAllText(path, text);
        temp.Add(path);
        return path;
    }

    readonly List<string> temp = new();

    public GameObject Piece(EditorSession s, string name) => s.Pieces().Single(p => p.piece!.name == name).gameObject;

    public void Dispose()
    {
        run.Dispose();
        world.Dispose();
        foreach (var t in temp)
            foreach (var f in new[] { t, t + ".bak" })
                if (File.Exists(f)) File.Delete(f);
    }
}

/// <summary>A level file in the temp folder that outlives editor worlds; removed with its ".bak" at the end.</summary>
public sealed class TempLevelFile : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "rollpath-level-" + Guid.NewGuid().ToString("N") + LevelFile.extension);

    public TempLevelFile(string text) => File.WriteAllText(path, text);

    public void Dispose()
    {
        foreach (var f in new[] { path, path + ".bak" }) if (File.Exists(f)) File.Delete(f);
    }
}
