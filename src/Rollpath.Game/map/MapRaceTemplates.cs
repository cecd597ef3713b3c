using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The code templates of the race: the rival ball and the map builder's scene object.</summary>
public static class MapRaceTemplates
{
    public const string raceBallPath = "Map/RaceBall";
    public const string gamePlayPath = "Map/GamePlay";
    public const string crownSpritePath = "Sprites/UI/map_b_crown";
    public const string markerSprite = "Sprites/UI/map_b_marker";

    /// <summary>World heights of a rival's marker and of the flag on it.</summary>
    public const float PinHeight = 0.6f;
    public const float FlagHeight = 0.28f;

    /// <summary>Scales a sprite's object so the sprite stands <paramref name="height"/> world units tall.</summary>
    public static void Fit(SpriteRenderer? r, float height)
    {
        if (r is null || r.sprite is not { } sp || sp.rect.height <= 0f) return;
        float natural = sp.rect.height / sp.pixelsPerUnit;
        float k = height / natural;
        r.transform.localScale = new Vector3(k, k, k);
    }

    /// <summary>Tints of the eight rivals, so they can be told apart from the player's clear ball.</summary>
    static readonly Color[] Tints =
    {
        new(0.95f, 0.33f, 0.28f), new(0.99f, 0.70f, 0.20f), new(0.40f, 0.80f, 0.35f), new(0.25f, 0.62f, 0.95f),
        new(0.66f, 0.42f, 0.92f), new(0.96f, 0.45f, 0.72f), new(0.30f, 0.85f, 0.82f), new(0.85f, 0.85f, 0.88f),
    };

    public static void RegisterAll()
    {
        Assets.RegisterTemplate(raceBallPath, BuildRaceBall);
        Assets.RegisterTemplate(gamePlayPath, BuildGamePlay);
        MapPickupTemplates.RegisterAll();
        SwipeHintTemplates.RegisterAll();
    }

    /// <summary>"RaceBall": the rival; its first child "Ball" is the replayed ball and its race entry, with the
    /// place texts, crown, flag and name marker above it. Rival balls have no collider: they pass through the
    /// player's ball and each other.</summary>
    public static GameObject BuildRaceBall()
    {
        var root = new GameObject("RaceBall");
        var rival = root.AddComponent<RaceBall>();
        var ball = Child(root, "Ball");
        ball.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(CoreTemplates.BallRadius, 32, 20);
        ball.AddComponent<MeshRenderer>().sharedMaterial = Assets.Load<Material>("Materials/Ball/Glass");
        var entry = ball.AddComponent<GameRecorderPlayer>();
        entry.ballTransform = ball.transform;
        entry.resumeAfterPlay = false;
        entry.loadFromResources = true;
        entry.raceball = rival;

        var marker = Child(root, "Marker");
        var pin = Child(marker, "Pin");
        var pinSprite = pin.AddComponent<SpriteRenderer>();
        pinSprite.sprite = Assets.Load<Sprite>(markerSprite);
        Fit(pinSprite, PinHeight);
        var flag = Child(marker, "Flag");
        flag.transform.localPosition = new Vector3(0f, 0.05f, -0.01f);
        var crown = Child(marker, "Crown");
        crown.transform.localPosition = new Vector3(0f, PinHeight * 0.5f + 0.15f, 0f);
        var crownSprite = crown.AddComponent<SpriteRenderer>();
        crownSprite.sprite = Assets.Load<Sprite>(crownSpritePath);
        Fit(crownSprite, 0.3f);
        crown.SetActive(false);
        entry.sp_flag = flag.AddComponent<SpriteRenderer>();
        entry.img_Crown = crown;
        var texts = Child(marker, "Texts");
        entry.txt_number = Child(texts, "Number").AddComponent<Text>();
        entry.txt_stt = Child(texts, "Suffix").AddComponent<Text>();
        entry.txt_name = Child(texts, "Name").AddComponent<Text>();

        rival.playerAI = entry;
        rival.Ball = ball;
        rival.target = ball.transform;
        rival.img_race = marker.transform;
        return root;
    }

    /// <summary>The tint of rival <paramref name="number"/> (1 to 8) as a copy of the ball's material.</summary>
    public static void Tint(RaceBall rival, int number)
    {
        var r = rival.Ball?.GetComponent<MeshRenderer>();
        if (r is null || r.sharedMaterial is not { } m) return;
        var tinted = new Material(m);
        tinted.color = Tints[(Math.Max(1, number) - 1) % Tints.Length];
        r.sharedMaterial = tinted;
    }

    /// <summary>"GamePlay": the map builder with its replay controller and the parent "Map" of the placed map.</summary>
    public static GameObject BuildGamePlay()
    {
        var go = new GameObject("GamePlay");
        var parent = Child(go, "Map");
        var control = go.AddComponent<TutorialRecordControl>();
        var play = go.AddComponent<GamePlay>();
        play.ParentInit = parent.transform;
        play.racingControl = control;
        return go;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
