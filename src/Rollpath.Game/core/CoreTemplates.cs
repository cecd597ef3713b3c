using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The core's code templates in the asset store: the scene objects the core finds by name. "_GAME_" is the
/// session with its finish particles, the sun and, as children, "TheBall", "BallTorvex", "Z Camera",
/// "SpawnPoint" and "MainManager", each of which is also a template of its own; "Audio" is the audio player with
/// its clips from "Sounds/", "SpriteManager" the sprite registry. The sky is the material "Materials/_Skybox/Skybox 2".
/// </summary>
public static class CoreTemplates
{
    public const string audioPath = "Audio";
    public const string gamePath = "_GAME_";
    public const string ballPath = "TheBall";
    public const string corePath = "BallTorvex";
    public const string cameraPath = "Z Camera";
    public const string spawnPointPath = "SpawnPoint";
    public const string touchPath = "MainManager";
    public const string spritesPath = "SpriteManager";
    public const string skyPath = "Materials/_Skybox/Skybox 2";

    public const float BallRadius = 0.5f;
    const float CoreRadius = 0.3f;

    public static void RegisterAll()
    {
        Assets.RegisterTemplate(audioPath, Audio.Build);
        Assets.RegisterTemplate(gamePath, BuildGame);
        Assets.RegisterTemplate(ballPath, BuildBall);
        Assets.RegisterTemplate(corePath, BuildCore);
        Assets.RegisterTemplate(cameraPath, BuildCamera);
        Assets.RegisterTemplate(spawnPointPath, BuildSpawnPoint);
        Assets.RegisterTemplate(touchPath, BuildTouch);
        Assets.RegisterTemplate(spritesPath, BuildSprites);
    }

    /// <summary>The session object: <see cref="Game"/>, its finish particles, the sun and the session's parts,
    /// wired to each other.</summary>
    public static GameObject BuildGame()
    {
        var root = new GameObject(gamePath);
        var game = root.AddComponent<Game>();

        var sun = Child(root, "Directional Light");
        sun.transform.rotation = MathEx.Euler(52f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f, 1f);
        light.intensity = 0.72f;
        sun.AddComponent<SceneLighting>();

        var ball = BuildBall();
        ball.transform.SetParent(root.transform, false);
        var core = BuildCore();
        core.transform.SetParent(root.transform, false);
        var rig = BuildCamera();
        rig.transform.SetParent(root.transform, false);
        BuildSpawnPoint().transform.SetParent(root.transform, false);
        BuildTouch().transform.SetParent(root.transform, false);

        var ballBehaviour = ball.GetComponent<BallBehaviour>()!;
        var torvex = core.GetComponent<BallTorvex>()!;
        ballBehaviour.ballTorvex = torvex;
        torvex.ball = ballBehaviour;
        rig.GetComponent<OrbitCamera>()!.target = ball;
        BuildBallShadow(root, ball);
        // the analytics controller of every front end (its desktop service sends nothing)
        Child(root, "Analytics").AddComponent<Analytics.TrackerController>();

        var sparks = Child(root, "Finish Particles");
        sparks.transform.rotation = Quaternion.Identity;
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.duration = 0.5f;
        ps.burstCount = 90;
        ps.startLifetime = 1.8f;
        ps.startSpeed = 4.5f;
        ps.startSpeedRandom = 3.5f;
        ps.startSize = 0.16f;
        ps.coneAngle = 55f;
        ps.gravityModifier = 0.55f;
        ps.fadeOut = 0.4f;
        ps.colors = new[]
        {
            new Color(1f, 0.8f, 0.2f), new Color(1f, 0.45f, 0.1f), new Color(0.3f, 0.85f, 1f),
            new Color(0.4f, 0.95f, 0.45f), new Color(1f, 0.4f, 0.7f), new Color(1f, 1f, 1f),
        };
        ps.material = Assets.Load<Material>("Materials/Ball/Sparks");
        var effect = sparks.AddComponent<FinishParticles>();
        effect.particles = ps;
        game.par_win = effect;
        return root;
    }

    /// <summary>The player's ball: a glass sphere of radius 0.5 on the layer "Ball" with continuous collision.</summary>
    public static GameObject BuildBall()
    {
        var go = new GameObject(ballPath) { layer = LayerMask.NameToLayer("Ball") };
        go.transform.position = new Vector3(10000f, 10000f, 10000f);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(BallRadius, 40, 28);
        go.AddComponent<MeshRenderer>().sharedMaterial = Assets.Load<Material>("Materials/Ball/Glass");
        go.AddComponent<SphereCollider>().radius = BallRadius;
        var body = go.AddComponent<Rigidbody>();
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var ball = go.AddComponent<BallBehaviour>();
        ball.terrainLayers = LayerMask.GetMask("TerrainDynamic", "TerrainNoVertical", "Terrain", "Pipes");
        ball.obstaclesLayers = LayerMask.GetMask("Obstacles");
        ball.noVerticalCameraLayers = LayerMask.GetMask("TerrainNoVertical");
        ball.soundRollFloorLayers = LayerMask.GetMask("Default", "TerrainDynamic", "TerrainNoVertical", "Terrain", "Obstacles");
        ball.soundRollPipeLayers = LayerMask.GetMask("Pipes");
        return go;
    }

    /// <summary>The ball's contact shadow: a small top-down capture of the ball's silhouette, shown on a plane on the
    /// ground below it.</summary>
    static void BuildBallShadow(GameObject root, GameObject ball)
    {
        var holder = Child(root, "Ball Shadow");
        var capture = Child(holder, "Shadow Capture");
        var cam = capture.AddComponent<Camera>();
        cam.enabled = false;   // it renders on request only, into its texture
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.cullingMask = 1 << ball.layer;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 8f;
        var shadowCam = capture.AddComponent<ShadowCam>();
        shadowCam.captureWidth = shadowCam.captureHeight = 16;   // few texels: sampled bilinearly on the plane, the silhouette gets a soft edge
        shadowCam.shadowShader = Shader.Find(Shader.Silhouette);
        // what the capture draws: the ball's glass (only the ball's layer is in view)
        var glass = ball.GetComponent<MeshRenderer>()?.sharedMaterial?.shader;
        glass?.SetTag(ShadowCam.ReplacementTag, "Caster");

        var plane = Child(holder, "Shadow Plane");
        plane.transform.localScale = new Vector3(2f, 1f, 2f);
        plane.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Plane(1f, 1);
        var material = new Material(Shader.Find("Unlit/Transparent")) { name = "Ball Shadow", color = new Color(0.05f, 0.07f, 0.12f, 0.42f) };
        plane.AddComponent<MeshRenderer>().sharedMaterial = material;
        shadowCam.shadowPlane = plane;

        var shadow = holder.AddComponent<BallShadow>();
        shadow.ball = ball.transform;
        shadow.capture = shadowCam;
        shadow.plane = plane;
        shadow.planeMaterial = material;
        shadow.groundLayers = LayerMask.GetMask("TerrainDynamic", "TerrainNoVertical", "Terrain", "Pipes", "Default", "Obstacles");
    }

    /// <summary>The spinning core: a striped sphere inside the ball whose poles lie along the spin axis.</summary>
    public static GameObject BuildCore()
    {
        var go = new GameObject(corePath);
        go.transform.position = new Vector3(10000f, 10000f, 10000f);
        var spin = Child(go, "Core");
        var body = Child(spin, "Core Body");
        body.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
        body.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(CoreRadius, 32, 20);
        body.AddComponent<MeshRenderer>().sharedMaterial = Assets.Load<Material>("Materials/Ball/Core");
        var marker = Child(spin, "PPP");
        var core = go.AddComponent<BallTorvex>();
        core.rotationParent = spin;
        core.childPPP = marker.transform;
        return go;
    }

    /// <summary>The follow camera rig with its rendering camera on a child.</summary>
    public static GameObject BuildCamera()
    {
        var rig = new GameObject(cameraPath);
        var eye = Child(rig, "Main Camera");
        eye.tag = "MainCamera";
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClearFlags.Skybox;
        var orbit = rig.AddComponent<OrbitCamera>();
        orbit.camera = cam;
        return rig;
    }

    public static GameObject BuildSpawnPoint()
    {
        var go = new GameObject(spawnPointPath);
        go.AddComponent<SpawnPoint>();
        return go;
    }

    public static GameObject BuildTouch()
    {
        var go = new GameObject(touchPath);
        go.AddComponent<TouchHandler>();
        return go;
    }

    /// <summary>The sprite registry with the pictures the sprite store has; the menu's own pictures come with it.</summary>
    public static GameObject BuildSprites()
    {
        var go = new GameObject(spritesPath);
        var s = go.AddComponent<SpriteManager>();
        s.spriteIconLife = Sprite("icon_sphere");
        s.spriteIconPoint = Sprite("icon_star");
        return go;
    }

    static EngineObject? Sprite(string name) =>
        Assets.Exists<Sprite>("Sprites/UI/" + name) ? Assets.Load<Sprite>("Sprites/UI/" + name) : null;

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}

/// <summary>Scene lighting that comes with the sun: ambient light and a distance haze in the sky's horizon colour.</summary>
public class SceneLighting : Component
{
    public Color ambient = new(0.38f, 0.42f, 0.5f, 1f);
    public bool fog = true;
    public Color fogColor = new(0.8f, 0.89f, 0.97f, 1f);
    public float fogStart = 70f;
    public float fogEnd = 260f;

    protected override void OnEnable()
    {
        RenderSettings.ambientLight = ambient;
        RenderSettings.sun = GetComponent<Light>();
        RenderSettings.fog = fog;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
    }
}

/// <summary>The finish particles: a burst of confetti around the ball.</summary>
public class FinishParticles : Component, IPlayableEffect
{
    public ParticleSystem? particles;
    public Vector3 offset = new(0f, 0.6f, 0f);

    public void Play()
    {
        var ps = particles;
        if (ps is null || !ps.IsAlive()) return;
        var ball = BallBehaviour.GetInstance();
        if (ball is not null) transform.position = ball.transform.position + offset;
        ps.Stop(clear: true);
        ps.Play();
    }
}
