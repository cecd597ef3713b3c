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
        // as the start-up loader leaves it: stopped and parked until the first respawn
        if (withSession)
        {
            ball.StopMovement();
            ball.SetToNeutralPosition();
        }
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
        w.WriteAsset($"LevelPrefabs/{name}/{name}.json", "{ \"name\": \"" + name + "\", \"children\": [ " + childrenJson + " ] }");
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

    // ---- level pieces as template nodes ----

    static string V(float x, float y, float z) => FormattableString.Invariant($"[{x}, {y}, {z}]");

    public static string StartNode(float z = 0f) => $$"""{ "name": "Level Start", "position": {{V(0, 0, z)}} }""";

    public static string FloorNode(string name, float z0, float z1, float top = 0f, int layer = Terrain, string? tag = null, float width = 6f)
    {
        string tagPart = tag is null ? "" : $$""", "tag": "{{tag}}" """;
        return $$"""
            { "name": "{{name}}", "layer": {{layer}}{{tagPart}}, "position": {{V(0, top - 0.5f, (z0 + z1) / 2)}},
              "components": [ { "$type": "BoxCollider", "size": {{V(width, 1, z1 - z0)}} } ] }
            """;
    }

    /// <summary>A finish with its gate trigger (a 6 × 3 × 1 box at the finish); <paramref name="buttons"/> are more
    /// nodes beside it.</summary>
    public static string FinishNode(float z, string buttons = "") => $$"""
        { "name": "Level Finish", "position": {{V(0, 0, z)}}, "components": [ { "$type": "LevelEnd", "$id": "end" } ],
          "children": [ { "name": "Gate", "position": [0, 1.5, 0], "components": [
              { "$type": "BoxCollider", "isTrigger": true, "size": [6, 3, 1] },
              { "$type": "LevelGateTrigger", "lvend": { "$ref": "end" } } ] } ] }{{buttons}}
        """;

    /// <summary>A finish button: a 1 × 1 × 1 trigger the ball's layer presses, with a visible body.</summary>
    public static string ButtonNode(string name, float x, float z) => $$"""
        , { "name": "{{name}}", "position": {{V(x, 0.5f, z)}}, "components": [
              { "$type": "BoxCollider", "isTrigger": true, "size": [1, 1, 1] },
              { "$type": "LevelFinishActivator", "interactionLayer": { "value": {{1 << BallLayer}} }, "buttonBody": { "$ref": "{{name}} body" } } ],
            "children": [ { "name": "{{name}} body", "$id": "{{name}} body", "components": [ { "$type": "MeshRenderer" } ] } ] }
        """;

    /// <summary>A contact checkpoint: a 6 × 3 × 2 trigger box with its spawn marker 0.5415 above its floor, turned to +x.</summary>
    public static string ContactCheckpointNode(float z, int number = 1, float delay = 1.2f) => $$"""
        { "name": "Checkpoint {{number}}", "position": {{V(0, 1.5f, z)}}, "components": [
              { "$type": "BoxCollider", "isTrigger": true, "size": [6, 3, 2] },
              { "$type": "CheckPointOnContact", "checkPointNumber": {{number}}, "activationDelay": {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                "spawnPointObject": { "$ref": "marker {{number}}" } } ],
            "children": [ { "name": "Spawn {{number}}", "$id": "marker {{number}}", "position": [0, -0.9585, 0], "rotation": [0, 90, 0] } ] }
        """;

    /// <summary>An instant checkpoint: a capsule trigger with a kept spawn marker and its two effects.</summary>
    public static string InstantCheckpointNode(float z, int number = 1) => $$"""
        { "name": "Instant {{number}}", "position": {{V(0, 1f, z)}}, "components": [
              { "$type": "CapsuleCollider", "isTrigger": true, "radius": 3, "height": 6, "direction": 0 },
              { "$type": "CheckpointInstant", "checkPointNumber": {{number}}, "spawnPointObject": { "$ref": "imarker {{number}}" },
                "par1": { "$ref": "off {{number}}" }, "par2": { "$ref": "on {{number}}" } } ],
            "children": [ { "name": "ISpawn {{number}}", "$id": "imarker {{number}}", "position": [0, -0.4585, 1] },
                          { "name": "Off {{number}}", "$id": "off {{number}}" },
                          { "name": "On {{number}}", "$id": "on {{number}}", "active": false } ] }
        """;

    /// <summary>Gives the ball a run: a short swipe up (the first touch, which starts the run) and then a speed along +z.</summary>
    public void StartRun(float speed)
    {
        input.Swipe(0, new Vector2(640, 300), new Vector2(640, 310), 1);
        Frames(4);
        Assert.Equal(GameState.Playing, Game.gameState);
        body.velocity = new Vector3(0, 0, speed);
    }

    public static GameObject? Find(string name) => GameObject.Find(name);

    public void Dispose() => w.Dispose();
}
