using System.Collections;
using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

public partial class GamePlay
{
    /// <summary>The number of the race map in place: the number in the placed map's name ("race3" gives 3), so
    /// the rivals replay runs of the course they stand on; else the profile's map number, else 1.</summary>
    public static int CurrentMapNumber()
    {
        var name = Existing?.level_cur?.mapName ?? "";
        if (name.StartsWith("race", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n;
        return Game_Manager.Instance?.data.level_game ?? 1;
    }
}

/// <summary>
/// Starts a race on one map without the map menu, as the map front end runs it: the shared objects from their
/// templates, the map builder placing the map, the session starting it, the rivals (when wanted) created on
/// its start, and at the end of the countdown the state set to playing and every replay started. Used by the
/// recording tool and the tests; the finish raises the session's finish event as in any race.
/// </summary>
public class MapRaceStart : Component
{
    public const string ObjectName = "Map Race Start";

    public string mapPath = "Levels/race1";
    public bool withRivals = true;
    public bool withOverlay;
    /// <summary>The place of the starting grid the player's ball starts from: 0 its own, 1 to 8 a rival's (the
    /// recording tool records each run from the place its rival waits on).</summary>
    public int startPlace;
    /// <summary>Seconds between ready and the start (the countdown).</summary>
    public float countdown = 0f;
    [NonSerialized] public bool ready;
    [NonSerialized] public GamePlay? gamePlay;

    /// <summary>A developer's race: the map alone with the swipe-hint overlay and its record and play controls,
    /// which record the player's runs into the data folder and replay the last one on the ball with hints.</summary>
    public static MapRaceStart BeginRecording(string mapPath)
    {
        var starter = Begin(mapPath, withRivals: false);
        starter.withOverlay = true;
        return starter;
    }

    public static MapRaceStart Begin(string mapPath, bool withRivals = true)
    {
        GameTemplates.RegisterAll();
        var sky = Assets.Load<Material>(CoreTemplates.skyPath);
        if (sky is not null) RenderSettings.skybox = sky;
        Create(CoreTemplates.audioPath);
        Create(CoreTemplates.spritesPath);
        Create(CoreTemplates.gamePath);
        var gp = Assets.Instantiate(MapRaceTemplates.gamePlayPath);
        var starter = new GameObject(ObjectName).AddComponent<MapRaceStart>();
        starter.mapPath = mapPath;
        starter.withRivals = withRivals;
        starter.gamePlay = gp?.GetComponent<GamePlay>();
        return starter;
    }

    static void Create(string name)
    {
        var go = Assets.Instantiate(name);
        if (go is not null) go.name = name;
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return null;
        var ball = BallBehaviour.GetInstance();
        ball?.StopMovement();
        ball?.SetToNeutralPosition();
        Globals.appState = AppState.game;
        var gp = gamePlay;
        var session = Game.GetInstance();
        if (gp is null || session is null)
        {
            Log.Error("MapRaceStart: the map builder or the session is missing");
            yield break;
        }
        gp.level_cur = gp.PlaceMap(mapPath);
        if (gp.level_cur is null) yield break;
        if (startPlace > 0 && gp.level_cur.start_Pos is { } start) start.position = gp.level_cur.GridPlace(startPlace);
        var player = gp.PlayerEntry();
        var list = TutorialRecordControl.Instance.gameRecorderPlayer;
        if (list.Count == 0 && player is not null) list.Add(player);
        yield return null;
        session.InitBall();
        while (!(Game.gameState == GameState.ReadyToStart && Game.ballActive)) yield return null;
        OrbitCamera.GetInstance()?.Enable(true);
        if (withRivals) gp.InitAI();
        if (withOverlay) AddOverlay(player);
        if (countdown > 0f) yield return new WaitForSeconds(countdown);
        // the countdown's end: playing without a state event, then every replay
        Game.gameState = GameState.Playing;
        if (!withOverlay) TutorialRecordControl.Instance.PlayFromResources();
        ready = true;
    }

    /// <summary>The overlay's controls act on the player's entry, which plays the recorder's file.</summary>
    static void AddOverlay(GameRecorderPlayer? player)
    {
        var overlay = Assets.Instantiate(SwipeHintTemplates.overlayPath);
        var control = overlay?.GetComponentInChildren<TutorialRecordControl>();
        var recorder = control?.gameRecorder;
        if (control is null || recorder is null || player is null) return;
        recorder.ball = player.ballBehaviour;
        player.filePath = recorder.filePath + recorder.fileName;
        control.gameRecorderPlayer.Clear();
        control.gameRecorderPlayer.Add(player);
        control.RefreshRecording();
    }
}
