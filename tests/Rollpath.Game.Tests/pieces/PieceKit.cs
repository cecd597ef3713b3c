using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Pieces;

/// <summary>
/// Gives its object a mesh filter with a cube (or sphere) mesh of <see cref="subMeshes"/> sub-meshes (face f of the
/// cube goes to sub-mesh f mod n) and a mesh renderer with <see cref="materials"/> materials named after the object
/// ("name.m0", "name.m1", ...). With shape "none" the filter holds no mesh.
/// </summary>
public sealed class FixtureMesh : Component
{
    public string shape = "cube";
    public int subMeshes = 1;
    public int materials = -1;
    public Color color = new(0.8f, 0.5f, 0.2f, 1f);

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        filter.sharedMesh = shape switch
        {
            "none" => null,
            "sphere" => MeshPrimitives.Sphere(0.5f, 8, 6),
            _ => SplitCube(Math.Clamp(subMeshes, 1, 6)),
        };
        int n = materials < 0 ? subMeshes : materials;
        var mats = new Material?[n];
        for (int i = 0; i < n; i++) mats[i] = new Material("Lit") { name = gameObject.name + ".m" + i, color = color };
        renderer.sharedMaterials = mats;
    }

    public static Mesh SplitCube(int n)
    {
        var cube = MeshPrimitives.Cube();
        var all = cube.triangles;
        var mesh = cube.Copy();
        mesh.subMeshCount = n;
        var subs = Enumerable.Range(0, n).Select(_ => new List<int>()).ToArray();
        for (int face = 0; face < 6; face++)
            for (int k = 0; k < 6; k++) subs[face % n].Add(all[face * 6 + k]);
        for (int s = 0; s < n; s++) mesh.SetTriangles(subs[s].ToArray(), s);
        return mesh;
    }
}

/// <summary>
/// A headless engine with the test's level templates (the folder pieces/assets beside the tests), every static of
/// the session cleared before and after, and helpers to start levels, drop the ball and step physics.
/// </summary>
public sealed class PieceWorld : IDisposable
{
    readonly CoreWorld core = new();
    public HeadlessHost host => core.host;
    public LogCapture log => core.log;
    /// <summary>Every voice the audio player starts.</summary>
    public RecordingAudioBackend audio => core.audio;
    public const float Step = 0.02f;

    public PieceWorld()
    {
        Assets.root = Path.Combine(AppContext.BaseDirectory, "pieces", "assets");
        Assets.ClearCache();
        GameRandom.InitState(7);
    }

    /// <summary>A started audio player ("Audio") with the clips the pieces ask for.</summary>
    public Audio StartAudio()
    {
        var go = new GameObject(Audio.ObjectName);
        var a = go.AddComponent<Audio>();
        a.soundTrampoline = AudioClip.Create("soundTrampoline", 2205, 1, 22050);
        host.Step(1, Step);
        return a;
    }

    /// <summary>Creates a level template of the folder ("Levels/" + name) at the scene root.</summary>
    public GameObject Level(string name)
    {
        var t = Assets.Load<Template>("Levels/" + name);
        Assert.NotNull(t);
        var root = t!.Instantiate(null);
        Assert.NotNull(root);
        Assert.DoesNotContain(log.Texts, l => l.StartsWith("Template ", StringComparison.Ordinal));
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

    /// <summary>Only the bake: the in-place event, then a frame so that the removals take effect.</summary>
    public void Bake(GameObject level)
    {
        LevelController.FireLevelInPlace(level.transform);
        host.Step(1, Step);
    }

    /// <summary>The player's ball on "TheBall", released (dynamic) at a position.</summary>
    public BallBehaviour Ball(Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject("TheBall");
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var ball = go.AddComponent<BallBehaviour>();
        ball.ResumeMovement();
        return ball;
    }

    /// <summary>Physics steps, one per frame.</summary>
    public void Steps(int n) => host.Step(n, Step);

    public void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    public static void WorldReset()
    {
        EventManager.WorldReset();
        EventManager.AfterWorldReset();
    }

    /// <summary>Pauses as the session does: no time, no physics steps, the freeze event.</summary>
    public static void Freeze()
    {
        Time.timeScale = 0f;
        Time.fixedDeltaTime = 0f;
        EventManager.GameFreeze();
    }

    public static void Unfreeze()
    {
        Time.timeScale = 1f;
        Time.fixedDeltaTime = Step;
        EventManager.GameUnfreeze();
    }

    public static GameObject Part(GameObject level, string path)
    {
        var t = level.transform.Find(path);
        Assert.True(t is not null, "no part " + path);
        return t!.gameObject;
    }

    public static GameObject[] Named(GameObject level, string name) =>
        level.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).Where(g => g.name == name).ToArray();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public GameObject[] Roots() => host.engine.LoadedScenes().SelectMany(s => s.GetRootGameObjects()).Where(g => g.IsAlive()).ToArray();

    public bool Logged(string fragment) => log.Contains(fragment);

    public void Dispose()
    {
        Time.fixedDeltaTime = Step;
        core.Dispose();
    }
}
