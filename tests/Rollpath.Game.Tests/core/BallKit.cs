using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>An orbit camera stand-in: a rig turned by its two angles with a rendering camera on a child.</summary>
public sealed class TestOrbitCamera : Component, IBallCamera, ISessionCamera
{
    public readonly List<string> calls = new();
    public Camera? camera { get; private set; }
    public float currentAngleHorizontal { get; set; }
    public float currentAngleVertical { get; set; } = 20f;
    public bool lockVertical { get; set; }
    public bool lateralView { get; set; }

    protected override void Awake()
    {
        var child = new GameObject("Camera");
        child.transform.SetParent(transform, false);
        camera = child.AddComponent<Camera>();
        Place();
    }

    /// <summary>Behind and above the origin, looking along its yaw and pitch.</summary>
    public void Place(float horizontal = 0f, float vertical = 20f)
    {
        currentAngleHorizontal = horizontal;
        currentAngleVertical = vertical;
        var rot = MathEx.Euler(vertical, horizontal, 0f);
        transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 1, -4), rot), rot);
    }

    public void EndLateralView() { calls.Add("end lateral"); lateralView = false; }
    public void Shake(float shakeDuration, float shakeMagnitude) => calls.Add(FormattableString.Invariant($"shake {shakeDuration:F3} {shakeMagnitude:F3}"));
    public void Enable(bool enable) => calls.Add(enable ? "enable" : "disable");
    public void CustomBehaviourWatchSpawnPoint() => calls.Add("watch");
    public void CustomBehaviourEndAll(float useAcceleration) => calls.Add("endall");
}

/// <summary>An audio player stand-in that keeps what it was asked to play.</summary>
public sealed class TestAudio : Component, IGameAudio
{
    public readonly List<string> calls = new();
    public readonly List<float> impacts = new();
    public float rollingSoundVolume { get; private set; }
    public float rollingSoundPitch { get; private set; } = 1f;
    public GameObject? followTarget { get; set; }
    public RollingMode mode;

    public void SetRollingSoundValues(float volume, float pitch) { rollingSoundVolume = volume; rollingSoundPitch = pitch; }
    public void SetRollingSoundMode(RollingMode rollingMode) => mode = rollingMode;
    public void StopRollingSound() => calls.Add("stop rolling");
    public void PlaySoundCollisionFloor(float volume) { calls.Add("floor"); impacts.Add(volume); }
    public void PlaySoundCollisionPipe(float volume) { calls.Add("pipe"); impacts.Add(volume); }
    public void PlaySoundCheckpoint() => calls.Add("checkpoint");
    public void PlaySoundLevelFinish() => calls.Add("finish");
    public void PlaySoundGameButton(AudioSource source) => calls.Add("button");
}

/// <summary>A spinning-core stand-in for the session and the ball.</summary>
public sealed class TestCore : Component, IBallCore, IBallCoreImpact
{
    public readonly List<string> calls = new();
    public readonly List<float> jolts = new();
    public void Hide() => calls.Add("hide");
    public float Appear() { calls.Add("appear"); return 0.11f; }
    public void OnObjectCollision(Collision collisionInfo, float collisionIntensity) => jolts.Add(collisionIntensity);
}

/// <summary>
/// A session with the real ball on real physics: "TheBall" (sphere of radius 0.5 on the layer "Ball"), the touch
/// poller on "MainManager", an orbit camera stand-in, a core and an audio player, the session on "_GAME_", and
/// simulated touches. Level templates are written to the session's temporary asset folder.
/// </summary>
public sealed class BallWorld : IDisposable
{
    public const int Terrain = 9, NoVertical = 10, Obstacles = 12, Pipes = 13, BallLayer = 8;
    public const float Step = 0.02f;

    public readonly SessionWorld w = new();
    public HeadlessHost host => w.host;
    public readonly InputSimulator input;
    public BallBehaviour ball = null!;
    public Rigidbody body = null!;
    public TestOrbitCamera camera = null!;
    public TestAudio audio = null!;
    public TestCore core = null!;
    public Game game = null!;
    public readonly List<string> ballEvents = new();

    /// <summary>No friction anywhere it is used: a push then changes the speed by force / mass × step exactly.</summary>
    public static readonly PhysicMaterial Ice = new("ice") { dynamicFriction = 0, staticFriction = 0, frictionCombine = PhysicMaterialCombine.Minimum };

    public BallWorld()
    {
        // 326 dpi: one screen pixel is one reference unit
        Screen.Set(1280, 720, 326f);
        input = InputSimulator.Attach(host.engine);
        BallBehaviour.BallResetEvent += () => ballEvents.Add("reset");
        BallBehaviour.BallResumedEvent += () => ballEvents.Add("resumed");
        BallBehaviour.BallFirstMoveEvent += () => ballEvents.Add("first move");
        BallBehaviour.BallWillDieEvent += () => ballEvents.Add("will die");
        BallBehaviour.BallLiftOffEvent += () => ballEvents.Add("lift-off");
        BallBehaviour.BallInAirPeakedEvent += () => ballEvents.Add("apex");
        BallBehaviour.BallLandedEvent += () => ballEvents.Add("landed");
    }

    /// <summary>Creates the scene objects and the session and runs one frame so that everything has started.</summary>
    public void CreateSession(bool withSession = true, Vector3? ballAt = null)
    {
        audio = new GameObject("Audio").AddComponent<TestAudio>();
        core = new GameObject("BallTorvex").AddComponent<TestCore>();
        camera = new GameObject("Z Camera").AddComponent<TestOrbitCamera>();
        new GameObject("MainManager").AddComponent<TouchHandler>();
        ball = CreateBall("TheBall", ballAt ?? new Vector3(0, 100, 0));
        ball.ballTorvex = core;
        if (withSession) game = new GameObject("_GAME_").AddComponent<Game>();
        host.Step(1, Step);
    }

    public BallBehaviour CreateBall(string name, Vector3 at)
    {
        var go = new GameObject(name) { layer = BallLayer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var b = go.AddComponent<BallBehaviour>();
        b.terrainLayers = 1 << Terrain | 1 << NoVertical;
        b.obstaclesLayers = 1 << Obstacles;
        b.noVerticalCameraLayers = 1 << NoVertical;
        b.soundRollFloorLayers = 1 << Terrain | 1 << NoVertical;
        b.soundRollPipeLayers = 1 << Pipes;
        if (name == "TheBall") body = rb;
        return b;
    }

    /// <summary>A static box; <paramref name="top"/> is the height of its upper face.</summary>
    public static GameObject Floor(string name, Vector3 centre, Vector3 size, int layer = Terrain, PhysicMaterial? material = null, string? tag = null)
    {
        var go = new GameObject(name) { layer = layer };
        if (tag is not null) go.tag = tag;
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = material;
        return go;
    }

    /// <summary>The ball put down at a point and released at rest (no session involved).</summary>
    public void Release(Vector3 at, PhysicMaterial? material = null)
    {
        ball.GetComponent<SphereCollider>()!.sharedMaterial = material;
        body.position = at;
        ball.ResumeMovement();
    }

    public void Frames(int n = 1) => host.Step(n, Step);

    /// <summary>A template at LevelPrefabs/name/name from the JSON of its children.</summary>
    public string WriteLevel(string name, string childrenJson)
    {
        w.WriteAsset($"LevelPrefabs/{name}/{name}.json", $$"""{ "name": "{{name}}", "children": [ {{childrenJson}} ] }""");
        return $"LevelPrefabs/{name}/{name}";
    }

    /// <summary>Loads the level and respawns: the ball waits on the spawn point and is released 0.11 s later.</summary>
    public void LoadAndSpawn(string path, int number = 1)
    {
        Game.LoadLevel(path, number);
        Assert.True(host.StepUntil(() => !Game.IsLevelLoading(), 20, Step));
        Game.Respawn(false, 0f);
        Frames(8);
        Assert.True(ball.isActive && !body.isKinematic, "the ball was released");
    }

    public static GameObject? Find(string name) => GameObject.Find(name);

    public void Dispose() => w.Dispose();
}
