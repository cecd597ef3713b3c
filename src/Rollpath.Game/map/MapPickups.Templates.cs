using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The code templates of the objects a map places besides its pieces: coins, keys, bonus pads, crate stacks,
/// hammers, the z turner, the moving platform, the shining sign, the display ball and the start banner. A map's
/// extras file ("Levels/race1_extras", a data template) names them with "$template" and sets their values; the
/// map builder places it under the map copy.
/// </summary>
public static class MapPickupTemplates
{
    public const string coinPath = "Map/Coin";
    public const string keyPath = "Map/Key";
    public const string bonusPadPath = "Map/BonusPad";
    public const string cratesPath = "Map/Crates";
    public const string hammerSwingPath = "Map/HammerSwing";
    public const string hammerTurnPath = "Map/HammerTurn";
    public const string turnerZPath = "Map/TurnerZ";
    public const string platformPath = "Map/Platform";
    public const string signPath = "Map/ShineSign";
    public const string ballStandPath = "Map/BallStand";
    public const string bannerPath = "Map/StartBanner";

    /// <summary>Height of the z turner's hub above the floor it stands over; its bar passes 0.2 above that floor.</summary>
    public const float TurnerHubHeight = 3.2f;
    /// <summary>Height of the shining sign's board centre above the floor it stands on.</summary>
    public const float SignHeight = 2.4f;
    /// <summary>Size of the moving platform's deck (x by z) and its thickness; its top lies just below its origin.</summary>
    public static readonly Vector3 PlatformSize = new(4f, 0.5f, 4f);
    public const float PlatformTopBelow = 0.03f;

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
        foreach (var t in new[] { typeof(CoinMap), typeof(KeyMap), typeof(Bonus_Map), typeof(Box_map), typeof(Hammer_Lac), typeof(Hammer_rota), typeof(RotaZ),
                     typeof(Platform_Moving), typeof(PlatformPath), typeof(Shining), typeof(Init_ball), typeof(Active_obj), typeof(StartBanner) })
            ComponentTypes.MarkUnique(t);
        Assets.RegisterTemplate(coinPath, BuildCoin);
        Assets.RegisterTemplate(keyPath, BuildKey);
        Assets.RegisterTemplate(bonusPadPath, BuildBonusPad);
        Assets.RegisterTemplate(cratesPath, BuildCrates);
        Assets.RegisterTemplate(hammerSwingPath, BuildHammerSwing);
        Assets.RegisterTemplate(hammerTurnPath, BuildHammerTurn);
        Assets.RegisterTemplate(turnerZPath, BuildTurnerZ);
        Assets.RegisterTemplate(platformPath, BuildPlatform);
        Assets.RegisterTemplate(signPath, BuildShineSign);
        Assets.RegisterTemplate(ballStandPath, BuildBallStand);
        Assets.RegisterTemplate(bannerPath, BuildStartBanner);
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

    /// <summary>The root of a moving obstacle: its kinematic body is moved, so what it meets is pushed.</summary>
    static GameObject KinematicRoot(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>().isKinematic = true;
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
        var go = KinematicRoot("Hammer Swing");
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
        var go = KinematicRoot("Hammer Turn");
        go.AddComponent<Hammer_rota>().speed = 60;
        var metal = LevelLooks.Get(LevelLooks.Metal);
        var cube = PartMeshes.Cube().ToMesh();
        Part(go, "Post", Disc, new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 1.2f, 0.5f), metal).layer = 0;
        var bar = Part(go, "Bar", cube, new Vector3(0f, 0.45f, 0f), new Vector3(5.5f, 0.5f, 0.5f), LevelLooks.Get(LevelLooks.Wall));
        bar.layer = 0;
        bar.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A bar turning about its hub (the template's origin) across the course, in the plane at right
    /// angles to the template's z: set the hub <see cref="TurnerHubHeight"/> above the floor, and the bar sweeps
    /// down to just above it twice a turn.</summary>
    public static GameObject BuildTurnerZ()
    {
        var go = KinematicRoot("Turner Z");
        go.AddComponent<RotaZ>().speed = 45;
        var cube = PartMeshes.Cube().ToMesh();
        var stripes = LevelLooks.Get(LevelLooks.Blade);
        var arm = TurnerHubHeight - 0.2f;
        foreach (var (name, dir) in new[] { ("Blade 1", 1f), ("Blade 2", -1f) })
        {
            var blade = Part(go, name, cube, new Vector3(0f, dir * (arm / 2f + 0.2f), 0f), new Vector3(0.5f, arm - 0.4f, 0.4f), stripes);
            blade.layer = 0;
            blade.AddComponent<BoxCollider>();
        }
        var metal = LevelLooks.Get(LevelLooks.Metal);
        Part(go, "Hub", Disc, Vector3.Zero, new Vector3(0.9f, 0.7f, 0.9f), metal, MathEx.Euler(90f, 0f, 0f)).layer = 0;
        Part(go, "Cap", Disc, new Vector3(0f, 0f, -0.4f), new Vector3(0.5f, 0.15f, 0.5f), Shiny("Turner Cap", Gold), MathEx.Euler(90f, 0f, 0f)).layer = 0;
        return go;
    }

    /// <summary>A deck that carries the ball to and fro (<see cref="PlatformPath"/>): its top lies
    /// <see cref="PlatformTopBelow"/> under its origin, so placed at a floor's height it meets that floor flush.</summary>
    public static GameObject BuildPlatform()
    {
        var go = KinematicRoot("Moving Platform");
        var box = go.AddComponent<BoxCollider>();
        box.size = PlatformSize;
        box.center = new Vector3(0f, -PlatformTopBelow - PlatformSize.Y / 2f, 0f);
        go.AddComponent<Platform_Moving>();
        go.AddComponent<PlatformPath>();
        var deck = Part(go, "Deck", PartMeshes.Cube().ToMesh(), box.center, PlatformSize, LevelLooks.Get(LevelLooks.Platform));
        deck.layer = 0;
        var rim = LevelLooks.Get(LevelLooks.Blade);
        var cube = PartMeshes.Cube().ToMesh();
        // striped edges under the deck's rim, so its ends read against the floors it meets
        foreach (var x in new[] { -1f, 1f })
            Part(go, "Edge " + (x < 0 ? "L" : "R"), cube, new Vector3(x * (PlatformSize.X / 2f - 0.1f), box.center.Y - 0.05f, 0f),
                new Vector3(0.22f, PlatformSize.Y, PlatformSize.Z + 0.02f), rim).layer = 0;
        return go;
    }

    /// <summary>An arrow board on a post whose face shines (<see cref="Shining"/>): its origin is the board's
    /// centre, <see cref="SignHeight"/> above the floor, the arrows pointing up the board and the face towards −z.</summary>
    public static GameObject BuildShineSign()
    {
        var go = new GameObject("Shine Sign");
        var face = go.AddComponent<SpriteRenderer>();
        var arrows = Assets.Load<Texture2D>("Textures/Ramp Arrows");
        if (arrows is not null)
            face.sprite = Sprite.Create(arrows, new Rect(0f, 0f, arrows.width, arrows.height), new Vector2(0.5f, 0.5f), arrows.width / 1.6f);
        face.sharedMaterial = new Material(Shader.SpriteShine) { name = "Shine Sign" };
        go.AddComponent<Shining>();
        var cube = PartMeshes.Cube().ToMesh();
        var metal = LevelLooks.Get(LevelLooks.Metal);
        Part(go, "Board", cube, new Vector3(0f, 0f, 0.08f), new Vector3(1.9f, 1.9f, 0.12f), Shiny("Sign Board", new Color(0.2f, 0.22f, 0.28f, 1f)));
        Part(go, "Post", Disc, new Vector3(0f, -SignHeight / 2f - 0.2f, 0.2f), new Vector3(0.22f, SignHeight - 0.4f, 0.22f), metal);
        Part(go, "Foot", Disc, new Vector3(0f, -SignHeight + 0.05f, 0.2f), new Vector3(0.6f, 0.1f, 0.6f), metal);
        return go;
    }

    /// <summary>The balls a display may show: one per shop ball, in its look (the first the ball's own glass).</summary>
    public static Template?[] DisplayBalls()
    {
        if (displayBalls is not null) return displayBalls;
        var list = new Template?[MapTemplates.BallCount];
        for (int i = 0; i < list.Length; i++)
        {
            int k = i;
            list[i] = Template.FromBuilder("Map/DisplayBall" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), () => BuildDisplayBall(k));
        }
        return displayBalls = list;
    }

    static Template?[]? displayBalls;

    static GameObject BuildDisplayBall(int skin)
    {
        var go = new GameObject("Display Ball " + skin.ToString(System.Globalization.CultureInfo.InvariantCulture)) { layer = LayerMask.IgnoreRaycast };
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(CoreTemplates.BallRadius, 32, 20);
        go.AddComponent<MeshRenderer>().sharedMaterial = MapTemplates.SkinMaterial(skin) ?? Shiny("Display Ball", Silver);
        go.AddComponent<Rotate>().ball = true;
        return go;
    }

    /// <summary>A pedestal showing a random ball of the shop (<see cref="Init_ball"/>), a new one each time it is
    /// enabled; its origin is the pedestal's foot on the floor.</summary>
    public static GameObject BuildBallStand()
    {
        var go = new GameObject("Ball Stand");
        var stone = LevelLooks.Get(LevelLooks.Decoration);
        var plinth = Part(go, "Plinth", Disc, new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.9f, 1.3f), stone);
        plinth.layer = 0;
        var c = plinth.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        c.height = 1f;
        c.direction = 1;
        Part(go, "Rim", Disc, new Vector3(0f, 0.95f, 0f), new Vector3(1.45f, 0.1f, 1.45f), Shiny("Stand Rim", Gold)).layer = 0;
        var top = new GameObject("Ball");
        top.transform.SetParent(go.transform, false);
        top.transform.localPosition = new Vector3(0f, 1f + CoreTemplates.BallRadius, 0f);
        var show = go.AddComponent<Init_ball>();
        show.Parent = top.transform;
        show.listball = DisplayBalls();
        return go;
    }

    /// <summary>A banner across the start on two posts that lifts away when the race begins and hides itself at
    /// the end of its lift (<see cref="StartBanner"/>, <see cref="Active_obj"/>); its origin is the middle of the
    /// line on the floor, 8 wide.</summary>
    public static GameObject BuildStartBanner()
    {
        var go = new GameObject("Start Banner") { layer = LayerMask.IgnoreRaycast };
        go.AddComponent<Active_obj>();
        go.AddComponent<StartBanner>();
        var cube = PartMeshes.Cube().ToMesh();
        var metal = LevelLooks.Get(LevelLooks.Metal);
        foreach (var x in new[] { -4f, 4f })
            Part(go, "Post " + (x < 0 ? "L" : "R"), Disc, new Vector3(x, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), metal);
        Part(go, "Cloth", cube, new Vector3(0f, 2.6f, 0f), new Vector3(8f, 0.9f, 0.08f), LevelLooks.Get(LevelLooks.Gate), MathEx.Euler(0f, 0f, 90f))
            .transform.localScale = new Vector3(0.9f, 8f, 0.08f);
        Part(go, "Bar", Disc, new Vector3(0f, 3.1f, 0f), new Vector3(0.14f, 8.2f, 0.14f), Shiny("Banner Bar", Gold), MathEx.Euler(0f, 0f, 90f));
        return go;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
