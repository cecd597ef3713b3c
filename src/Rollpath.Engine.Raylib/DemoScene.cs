using System.Numerics;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// A small lit scene shown until the game has its own start-up: an orange cube right of centre (+x) and a
/// blue ball left of it on a green floor under a blue sky, lit by one sun. The window tests and the render
/// benchmark draw it.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    public static readonly Color CubeColor = new(1f, 0.45f, 0.1f, 1f);
    public static readonly Color BallColor = new(0.15f, 0.35f, 1f, 1f);
    public static readonly Color FloorColor = new(0.35f, 0.6f, 0.3f, 1f);
    public static readonly Color SkyTop = new(0.12f, 0.35f, 0.85f, 1f);
    public static readonly Color SkyHorizon = new(0.7f, 0.82f, 0.95f, 1f);

    public sealed class Objects
    {
        public required Camera camera;
        public required GameObject cube, ball, floor;
        public required Light sun;
    }

    /// <summary>Registers the scene so <c>SceneManager.LoadScene("Demo")</c> builds it.</summary>
    public static void Register(int extraMeshes = 0) => SceneManager.RegisterScene(SceneName, () => Build(extraMeshes));

    /// <summary>Builds the scene into the active scene; <paramref name="extraMeshes"/> adds a grid of small lit boxes behind the cube.</summary>
    public static Objects Build(int extraMeshes = 0)
    {
        RenderSettings.ambientLight = new Color(0.38f, 0.4f, 0.45f, 1f);
        var sky = new Material("Skybox") { name = "Demo Sky" };
        sky.SetColor("_TopColor", SkyTop);
        sky.SetColor("_HorizonColor", SkyHorizon);
        sky.SetColor("_BottomColor", new Color(0.35f, 0.35f, 0.38f, 1f));
        sky.SetFloat("_Exponent", 0.5f);
        RenderSettings.skybox = sky;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 3.2f, -8f);
        camGo.transform.LookAt(new Vector3(0f, 0.8f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();

        var sunGo = new GameObject("Directional Light");
        sunGo.transform.rotation = MathEx.Euler(50f, -30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.88f, 1f);
        sun.intensity = 1f;

        var floor = Solid("Floor", MeshPrimitives.Plane(400f, 40), FloorColor, Vector3.Zero);
        var cube = Solid("Cube", MeshPrimitives.Cube(1.6f), CubeColor, new Vector3(2.2f, 0.8f, 0f));
        cube.AddComponent<DemoSpin>();
        var ball = Solid("Ball", MeshPrimitives.Sphere(0.8f), BallColor, new Vector3(-2.2f, 0.8f, 0f));

        if (extraMeshes > 0)
        {
            var box = MeshPrimitives.Cube(0.5f);
            int side = (int)MathF.Ceiling(MathF.Sqrt(extraMeshes));
            for (int i = 0; i < extraMeshes; i++)
            {
                int x = i % side, z = i / side;
                var c = Color.Lerp(new Color(0.9f, 0.2f, 0.2f), new Color(0.2f, 0.4f, 0.9f), x / (float)Math.Max(1, side - 1));
                var go = Solid("Box " + i, box, c, new Vector3((x - side * 0.5f) * 0.8f, 0.25f, 3f + z * 0.8f));
                go.AddComponent<DemoSpin>().speed = 20f + (i % 7) * 10f;
            }
        }
        return new Objects { camera = cam, cube = cube, ball = ball, floor = floor, sun = sun };
    }

    static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var mat = new Material("Lit") { name = name, color = color };
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }
}

/// <summary>Turns its object about the world up axis.</summary>
public sealed class DemoSpin : Component
{
    public float speed = 30f;

    protected override void Update() => transform.Rotate(new Vector3(0f, speed * Time.deltaTime, 0f), worldSpace: true);
}
