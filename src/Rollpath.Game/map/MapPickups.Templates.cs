using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The code templates of the objects a map places besides its pieces: coins, keys, bonus pads, crate stacks and
/// hammers. A map's extras file ("Levels/race1_extras", a data template) names them with "$template" and sets
/// their values; the map builder places it under the map copy.
/// </summary>
public static class MapPickupTemplates
{
    public const string coinPath = "Map/Coin";
    public const string keyPath = "Map/Key";
    public const string bonusPadPath = "Map/BonusPad";
    public const string cratesPath = "Map/Crates";
    public const string hammerSwingPath = "Map/HammerSwing";
    public const string hammerTurnPath = "Map/HammerTurn";

    /// <summary>Length from a swinging hammer's pivot to its head.</summary>
    public const float HammerLength = 3.2f;

    static readonly Color Gold = new(1f, 0.78f, 0.2f, 1f);
    static readonly Color Silver = new(0.82f, 0.86f, 0.92f, 1f);

    /// <summary>Pad colours by multiplier: 1 grey, 2 green, 3 blue, 4 violet, 5 and above gold.</summary>
    public static Color PadColour(int id) => id switch
    {
        <= 1 => new Color(0.6f, 0.62f, 0.66f, 1f),
        2 => new Color(0.3f, 0.8f, 0.4f, 1f),
        3 => new Color(0.25f, 0.6f, 0.95f, 1f),
        4 => new Color(0.66f, 0.42f, 0.92f, 1f),
        _ => Gold,
    };

    public static void RegisterAll()
    {
        foreach (var t in new[] { typeof(CoinMap), typeof(KeyMap), typeof(Bonus_Map), typeof(Box_map), typeof(Hammer_Lac), typeof(Hammer_rota), typeof(RotaZ) })
            ComponentTypes.MarkUnique(t);
        Assets.RegisterTemplate(coinPath, BuildCoin);
        Assets.RegisterTemplate(keyPath, BuildKey);
        Assets.RegisterTemplate(bonusPadPath, BuildBonusPad);
        Assets.RegisterTemplate(cratesPath, BuildCrates);
        Assets.RegisterTemplate(hammerSwingPath, BuildHammerSwing);
        Assets.RegisterTemplate(hammerTurnPath, BuildHammerTurn);
    }

    static Material Shiny(string name, Color c)
    {
        var m = new Material("Lit") { name = name, color = c };
        m.SetFloat("_Specular", 0.8f);
        m.SetFloat("_Shininess", 40f);
        return m;
    }

    static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { layer = LayerMask.IgnoreRaycast };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (rotation is { } r) go.transform.localRotation = r;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static Mesh Disc => PartMeshes.Cylinder("Coin", 28, capsSubMesh: 0).ToMesh();

    /// <summary>A gold disc standing on its edge in a trigger capsule.</summary>
    public static GameObject BuildCoin()
    {
        var go = new GameObject("Coin") { layer = LayerMask.IgnoreRaycast };
        var c = go.AddComponent<CapsuleCollider>();
        c.isTrigger = true;
        c.radius = 0.45f;
        c.height = 1.2f;
        c.direction = 1;
        go.AddComponent<CoinMap>();
        Part(go, "Disc", Disc, Vector3.Zero, new Vector3(0.8f, 0.12f, 0.8f), Shiny("Coin", Gold), MathEx.Euler(90f, 0f, 0f));
        return go;
    }

    /// <summary>A silver key (ring, shaft, two teeth) in a trigger sphere.</summary>
    public static GameObject BuildKey()
    {
        var go = new GameObject("Key") { layer = LayerMask.IgnoreRaycast };
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.6f;
        go.AddComponent<KeyMap>();
        var m = Shiny("Key", Silver);
        var cube = PartMeshes.Cube().ToMesh();
        Part(go, "Ring", Disc, new Vector3(0f, 0.35f, 0f), new Vector3(0.45f, 0.1f, 0.45f), m, MathEx.Euler(90f, 0f, 0f));
        Part(go, "Shaft", cube, new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 0.6f, 0.1f), m);
        Part(go, "Tooth 1", cube, new Vector3(0.1f, -0.3f, 0f), new Vector3(0.16f, 0.08f, 0.08f), m);
        Part(go, "Tooth 2", cube, new Vector3(0.1f, -0.15f, 0f), new Vector3(0.12f, 0.08f, 0.08f), m);
        return go;
    }

    /// <summary>A bonus pad: a 3 × 3 tile a little above the floor, coloured by its multiplier when it starts.</summary>
    public static GameObject BuildBonusPad()
    {
        var go = new GameObject("Bonus Pad");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 0.1f, 3f);
        go.AddComponent<Bonus_Map>();
        var tile = Part(go, "Tile", PartMeshes.Cube().ToMesh(), Vector3.Zero, new Vector3(3f, 0.1f, 3f), Shiny("Bonus Pad", PadColour(1)));
        tile.layer = 0;
        return go;
    }

    /// <summary>A stack of eight crates in a trigger that makes them fall when the ball enters it.</summary>
    public static GameObject BuildCrates()
    {
        var go = new GameObject("Crates") { layer = LayerMask.IgnoreRaycast };
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(3.2f, 2f, 3.2f);
        trigger.center = new Vector3(0f, 1f, 0f);
        go.AddComponent<Box_map>();
        var mesh = PartMeshes.Crate().ToMesh();
        var look = LevelLooks.Get(LevelLooks.Crate);
        for (int i = 0; i < 8; i++)
        {
            var crate = new GameObject("Crate " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            crate.transform.SetParent(go.transform, false);
            crate.transform.localPosition = new Vector3((i % 2 - 0.5f) * 0.82f, 0.4f + (i / 4) * 0.81f, ((i / 2) % 2 - 0.5f) * 0.82f);
            crate.transform.localScale = new Vector3(0.8f);
            crate.AddComponent<MeshFilter>().sharedMesh = mesh;
            crate.AddComponent<MeshRenderer>().sharedMaterial = look;
            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<Rigidbody>();
            body.mass = 0.4f;
            body.isKinematic = true;
        }
        return go;
    }

    /// <summary>A hammer hanging from its pivot (the template's origin), swinging across the course.</summary>
    public static GameObject BuildHammerSwing()
    {
        var go = new GameObject("Hammer Swing");
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var hammer = go.AddComponent<Hammer_Lac>();
        hammer.hoz = true;
        // the local direction that hangs straight down at the middle of the swing
        var rest = MathEx.Euler(-90f, 0f, 90f);
        var down = Vector3.Transform(new Vector3(0f, -1f, 0f), Quaternion.Inverse(rest));
        var metal = LevelLooks.Get(LevelLooks.Metal);
        var cube = PartMeshes.Cube().ToMesh();
        var handle = Part(go, "Handle", cube, down * (HammerLength / 2f), new Vector3(0.25f), metal);
        handle.transform.localScale = Abs(down) * (HammerLength - 0.25f) + new Vector3(0.25f);
        var head = Part(go, "Head", cube, down * HammerLength, new Vector3(1.4f), LevelLooks.Get(LevelLooks.Wall));
        head.layer = 0;
        head.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A bar turning about its vertical post, sweeping the floor.</summary>
    public static GameObject BuildHammerTurn()
    {
        var go = new GameObject("Hammer Turn");
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        go.AddComponent<Hammer_rota>().speed = 60;
        var metal = LevelLooks.Get(LevelLooks.Metal);
        var cube = PartMeshes.Cube().ToMesh();
        Part(go, "Post", Disc, new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 1.2f, 0.5f), metal).layer = 0;
        var bar = Part(go, "Bar", cube, new Vector3(0f, 0.45f, 0f), new Vector3(5.5f, 0.5f, 0.5f), LevelLooks.Get(LevelLooks.Wall));
        bar.layer = 0;
        bar.AddComponent<BoxCollider>();
        return go;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
