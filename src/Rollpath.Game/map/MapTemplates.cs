using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The map front end's scenes and objects: the scene "Splash" (the profile owner with the first profile of a
/// device, the statistics record, the remote values and the splash screen) and the scene "GamePlay" (the shared
/// objects of the session, the themes' skies, the map interface with its panels). The race side adds its
/// objects to "GamePlay" through <see cref="BuildRaceObjects"/> or <see cref="gamePlayParts"/>.
/// </summary>
public static partial class MapTemplates
{
    public const string SplashScene = "Splash";
    public const string GamePlayScene = "GamePlay";
    public const string profileOwnerPath = "Game_Manager";
    public const string mapUiPath = "Map UI";

    public const int BallCount = 24;
    public const int ThemeCount = 6;
    public const int LevelLoop = 40;

    /// <summary>More builders of the scene "GamePlay", run after the interface is made, in order.</summary>
    public static readonly List<Action<GameUI>> gamePlayParts = new();

    static bool registered;

    public static void RegisterAll()
    {
        Assets.RegisterTemplate(profileOwnerPath, BuildProfileOwner);
        Assets.RegisterTemplate(mapUiPath, BuildMapUi);
        if (registered) return;
        registered = true;
        SceneManager.RegisterScene(SplashScene, BuildSplashScene);
        SceneManager.RegisterScene(GamePlayScene, BuildGamePlayScene);
    }

    /// <summary>Race objects of the scene "GamePlay" (maps, rivals, replays), given the screen switcher to wire.</summary>
    static partial void BuildRaceObjects(GameUI ui);

    /// <summary>Ball prices in shop order: the first ball is owned, then 300 to 2600 in steps of 100.</summary>
    public static List<int> BallPrices() => Enumerable.Range(0, BallCount).Select(i => i == 0 ? 0 : 200 + 100 * i).ToList();

    public static List<int> ThemePrices() => new() { 0, 500, 800, 1000, 1200, 1500 };

    /// <summary>The profile owner as the splash scene places it, with the first profile of a device (the first
    /// ball and theme owned), the prices, the rival names and the flags; the statistics record and the remote
    /// values ride on the same object.</summary>
    public static GameObject BuildProfileOwner()
    {
        var go = new GameObject(profileOwnerPath);
        go.SetActive(false);
        var gm = go.AddComponent<Game_Manager>();
        gm.data = new Data_User
        {
            listBall = Unlock.WithItems(BallCount),
            listSkyBox = Unlock.WithItems(ThemeCount),
        };
        gm.databall = new Data_ball { price = BallPrices(), adsUnlock = Enumerable.Repeat(0, BallCount).ToList() };
        gm.datatheme = new Data_ball { price = ThemePrices(), adsUnlock = Enumerable.Repeat(0, ThemeCount).ToList() };
        gm.data_NamePlayer = new Data_NamePlayer { namePlayer = RivalNames() };
        gm.level_loop = LevelLoop;
        var atlas = SpriteAtlas.Load(MapUiKit.Atlas);
        foreach (var code in FlagSprites.Codes)
        {
            gm.spFlag.Add(atlas?.GetSprite(FlagSprites.SpriteName(code)));
            gm.spFlagCodes.Add(code);
        }
        go.AddComponent<Database>();
        go.AddComponent<RemoteConfigControl>();
        return go;
    }

    static readonly string[] firstNames =
    {
        "Mila", "Jonas", "Aiko", "Luca", "Sofia", "Mateo", "Noor", "Emil", "Zara", "Kenji",
        "Lena", "Omar", "Ivy", "Felix", "Yara", "Arlo", "Nina", "Theo", "Maya", "Rafael",
        "Elif", "Hugo", "Anya", "Diego", "Ines", "Kai", "Lotta", "Milan", "Sana", "Tomas",
        "Vera", "Bruno", "Chloe", "Dario", "Esme", "Farid", "Greta", "Hana", "Ilya", "Jade",
        "Kofi", "Leila", "Marek", "Nadia", "Oskar", "Priya", "Quinn", "Rosa", "Sven", "Tara",
        "Umar", "Vika", "Wren", "Xenia", "Yusuf", "Zoe", "Alba", "Boris", "Carla", "Dana",
    };

    static readonly string[] endings = { "", "Roll", "07", "Pro", "_x", "99" };

    /// <summary>360 rival names: every first name with each of six endings.</summary>
    public static List<string> RivalNames()
    {
        var list = new List<string>();
        foreach (var e in endings)
            foreach (var n in firstNames) list.Add(n + e);
        return list;
    }

    static void BuildSplashScene()
    {
        if (Game_Manager.Instance is null)
        {
            var owner = Assets.Instantiate(profileOwnerPath);
            if (owner is not null)
            {
                owner.name = profileOwnerPath;
                owner.SetActive(true);
            }
        }
        MapSplashUi.Build();
    }

    static void BuildGamePlayScene()
    {
        var sky = Assets.Load<Material>(CoreTemplates.skyPath);
        if (sky is not null) RenderSettings.skybox = sky;
        Create(CoreTemplates.audioPath);
        Create(CoreTemplates.spritesPath);
        Create(CoreTemplates.gamePath);
        Assets.Instantiate(MapRaceTemplates.gamePlayPath);
        var ui = Assets.Instantiate(mapUiPath);
        if (ui is null) return;
        ui.name = mapUiPath;
        ui.SetActive(true);
        var screen = ui.GetComponent<GameUI>();
        if (screen is null) return;
        WireCameras(screen);
        BuildBallSkins(screen);
        BuildRaceObjects(screen);
        foreach (var part in gamePlayParts.ToArray())
        {
            try { part(screen); }
            catch (Exception e) { Log.Exception(e, "building the scene \"GamePlay\""); }
        }
    }

    static void Create(string name)
    {
        var go = Assets.Instantiate(name);
        if (go is not null) go.name = name;
    }

    /// <summary>The follow camera and its eye: the eye is the view camera the shop, theme and finish views move.</summary>
    static void WireCameras(GameUI ui)
    {
        var orbit = OrbitCamera.GetInstance();
        if (orbit is null) return;
        ui.camball = orbit;
        var eye = orbit.camera;
        if (eye is null || !eye.IsAlive() || eye.transform == orbit.transform) return;
        ui.camview = eye.transform;
        ui.camviewCamera = eye;
    }

    /// <summary>Colours of the shop's balls, as their pictures show them.</summary>
    static readonly Color[] skinColours =
    {
        new(1f, 0.35f, 0.35f), new(1f, 0.64f, 0.23f), new(1f, 0.82f, 0.25f), new(0.49f, 0.89f, 0.35f),
        new(0.18f, 0.8f, 0.6f), new(0.31f, 0.7f, 1f), new(0.31f, 0.42f, 1f), new(0.63f, 0.36f, 1f),
        new(1f, 0.35f, 0.72f), new(0.91f, 0.91f, 0.94f), new(0.35f, 0.37f, 0.44f), new(0.54f, 0.35f, 0.07f),
    };

    /// <summary>The look of ball skin <paramref name="i"/>: the ball's own glass for 0, else an opaque shell of
    /// its colour with the glass's highlight.</summary>
    public static Material? SkinMaterial(int i)
    {
        var glass = Assets.Load<Material>("Materials/Ball/Glass");
        if (i <= 0) return glass;
        var m = new Material("Lit") { color = skinColours[i % skinColours.Length] };
        if (glass is not null) m.SetFloat("_Specular", glass.GetFloat("_Specular"));
        return m;
    }

    /// <summary>The ball skins in shop order under the player's ball: skin 0 is the ball's own glass look,
    /// the others an opaque shell of the ball's colour. The shop's preview turns the skins' holder.</summary>
    static void BuildBallSkins(GameUI ui)
    {
        var ball = GameObject.Find(CoreTemplates.ballPath);
        var play = GamePlay.Existing;
        if (ball is null || play is null) return;
        var holder = new GameObject("Skins");
        holder.transform.SetParent(ball.transform, false);
        var sphere = MeshPrimitives.Sphere(CoreTemplates.BallRadius * 1.02f, 32, 20);
        for (int i = 0; i < BallCount; i++)
        {
            var skin = new GameObject("Skin " + i.ToString(CultureInfo.InvariantCulture));
            skin.transform.SetParent(holder.transform, false);
            if (i > 0)
            {
                skin.AddComponent<MeshFilter>().sharedMesh = sphere;
                skin.AddComponent<MeshRenderer>().sharedMaterial = SkinMaterial(i);
            }
            skin.SetActive(i == 0);
            play.list_ball.Add(skin);
        }
        var turn = holder.AddComponent<Rotate>();
        turn.ball = true;
        turn.enabled = false;
        ui.rota_ball = turn;
        ui.ball = holder.transform;
        play.LoadBall();
    }

    /// <summary>The themes' skies in shop order.</summary>
    public static List<Material?> ThemeSkies()
    {
        var list = new List<Material?> { Assets.Load<Material>(CoreTemplates.skyPath) };
        (Color top, Color horizon, Color bottom)[] looks =
        {
            (new Color(0.95f, 0.45f, 0.25f), new Color(1f, 0.82f, 0.55f), new Color(0.48f, 0.24f, 0.36f)),
            (new Color(0.03f, 0.05f, 0.18f), new Color(0.22f, 0.25f, 0.55f), new Color(0.02f, 0.02f, 0.06f)),
            (new Color(0.18f, 0.75f, 0.62f), new Color(0.87f, 0.97f, 0.92f), new Color(0.29f, 0.54f, 0.44f)),
            (new Color(1f, 0.54f, 0.78f), new Color(1f, 0.9f, 0.96f), new Color(0.63f, 0.36f, 0.6f)),
            (new Color(0.85f, 0.56f, 0.16f), new Color(1f, 0.91f, 0.69f), new Color(0.54f, 0.35f, 0.16f)),
        };
        for (int i = 0; i < looks.Length; i++)
        {
            var m = new Material("Skybox") { name = "Theme " + (i + 1).ToString(CultureInfo.InvariantCulture) };
            m.SetColor("_TopColor", looks[i].top);
            m.SetColor("_HorizonColor", looks[i].horizon);
            m.SetColor("_BottomColor", looks[i].bottom);
            m.SetFloat("_Exponent", 0.55f);
            list.Add(m);
        }
        return list;
    }
}
