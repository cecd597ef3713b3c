using System.Globalization;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The map builder: places the current map each time the map menu opens (or a bonus or spin-wheel level
/// starts), creates the eight rivals on the first race of a scene load and resets them for later races, and
/// draws, once per load, which recording each rival replays.
/// </summary>
public partial class GamePlay : Singleton<GamePlay>
{
    public const int Rivals = 8;
    public const int RecordingsPerMap = 12;

    /// <summary>The current map (its placed copy); none when its asset is missing.</summary>
    public LevelMap? level_cur;
    /// <summary>A next map; nothing sets it, and the finish gate moves the spawn point to its start when set.</summary>
    public LevelMap? levelnext;

    /// <summary>The ball skins under the player's ball, in shop order; exactly the selected one is shown.</summary>
    public List<GameObject?> list_ball = new();
    /// <summary>The rivals created for this scene load, in creation order.</summary>
    public List<RaceBall> listballrace = new();
    /// <summary>The ball skin templates; only their number is used.</summary>
    public List<Template?> listball_Prefabs = new();
    /// <summary>Parent of each created rival at first; its children go with the map when it is rebuilt.</summary>
    public Transform? ParentInit;
    /// <summary>The rival template: a <see cref="RaceBall"/> whose first child carries the rival's race entry.</summary>
    public Template? ballrace_Prefabs;
    public TutorialRecordControl? racingControl;
    /// <summary>The player's race entry.</summary>
    public GameRecorderPlayer? Player;
    /// <summary>Recording numbers not yet drawn.</summary>
    [NonSerialized] public List<int> listAI = new();
    /// <summary>Eleven distinct recording numbers in random order; rival i replays number <c>listRandomAI[i]</c>.</summary>
    [NonSerialized] public List<int> listRandomAI = new();

    protected override void Awake() => RandomDataAI();

    protected override void Start()
    {
        int session = Game_Manager.Instance?.data.session ?? 0;
        var e = SessionMilestone(session);
        if (e is { } ml) Analytics.Tracker.LogEventML(ml);
    }

    /// <summary>The milestone event of a session count: sessions 1, 3, 5, 7, 9 and 11 have one.</summary>
    public static Analytics.ML_EVENT_TYPE? SessionMilestone(int session) => session switch
    {
        1 => Analytics.ML_EVENT_TYPE.session_1,
        3 => Analytics.ML_EVENT_TYPE.session_3,
        5 => Analytics.ML_EVENT_TYPE.session_5,
        7 => Analytics.ML_EVENT_TYPE.session_7,
        9 => Analytics.ML_EVENT_TYPE.session_9,
        11 => Analytics.ML_EVENT_TYPE.session_11,
        _ => null,
    };

    TutorialRecordControl Control => racingControl is not null && racingControl.IsAlive() ? racingControl : TutorialRecordControl.Instance;

    /// <summary>Eleven distinct numbers of 1..12 in random order; one stays in <see cref="listAI"/>.</summary>
    public void RandomDataAI()
    {
        listAI.Clear();
        listRandomAI.Clear();
        for (int i = 1; i <= RecordingsPerMap; i++) listAI.Add(i);
        while (listRandomAI.Count <= 10)
        {
            int i = GameRandom.RangeI(0, listAI.Count);
            listRandomAI.Add(listAI[i]);
            listAI.RemoveAt(i);
        }
        SpreadOverGrid();
    }

    /// <summary>Gives the eight rivals recordings that start from eight different places of the starting grid:
    /// a rival whose recording starts where an earlier rival's does swaps it for a number not raced whose place
    /// is free (one always is: every place has a recording).</summary>
    void SpreadOverGrid()
    {
        var taken = new HashSet<int>();
        for (int i = 1; i <= Rivals && i < listRandomAI.Count; i++)
        {
            if (taken.Add(StartGrid.PlaceOfRecording(listRandomAI[i]))) continue;
            for (int j = 0; j < listRandomAI.Count + listAI.Count; j++)
            {
                if (j >= 1 && j <= Rivals) continue;
                bool spare = j < listRandomAI.Count;
                int other = spare ? listRandomAI[j] : listAI[j - listRandomAI.Count];
                if (taken.Contains(StartGrid.PlaceOfRecording(other))) continue;
                if (spare) listRandomAI[j] = listRandomAI[i];
                else listAI[j - listRandomAI.Count] = listRandomAI[i];
                listRandomAI[i] = other;
                taken.Add(StartGrid.PlaceOfRecording(other));
                break;
            }
        }
    }

    /// <summary>Where rival <paramref name="idplayer"/> waits for the start: the place of the starting grid its
    /// recording starts from.</summary>
    public Vector3 RivalStart(int idplayer)
    {
        int place = StartGrid.PlaceOfRecording(RecordingOf(idplayer));
        var map = LevelMap.Existing;
        return map is not null ? map.GridPlace(place) : Vector3.Zero;
    }

    public void LoadBall()
    {
        int selected = Game_Manager.Instance?.data.id_ball ?? 0;
        int n = listball_Prefabs.Count > 0 ? listball_Prefabs.Count : list_ball.Count;
        for (int i = 0; i < n && i < list_ball.Count; i++)
        {
            var skin = list_ball[i];
            if (skin is not null && skin.IsAlive()) skin.SetActive(i == selected);
        }
    }

    /// <summary>Shows the selected skin, replaces the map copy with the current race map and enters the
    /// player's race entry first.</summary>
    public void InitMap()
    {
        LoadBall();
        ClearMap();
        var manager = Game_Manager.Instance;
        if (manager is null || !manager.Racemap) return;
        manager.Get_levelGame();
        level_cur = PlaceMap(RacePath(ShippedRaceMap(manager.data.level_game)));
        var list = Control.gameRecorderPlayer;
        list.RemoveAll(p => p is null || !p.IsAlive());
        var player = PlayerEntry();
        if (list.Count == 0 && player is not null) list.Add(player);
    }

    /// <summary>The player's race entry: <see cref="Player"/>, else the screen switcher's, else one made on the
    /// player's ball (and handed to the screen switcher when it has none).</summary>
    public GameRecorderPlayer? PlayerEntry()
    {
        if (Player is not null && Player.IsAlive()) return Player;
        var ui = GameUI.Existing;
        if (ui?.player is { } shown && shown.IsAlive()) return Player = shown;
        var ball = BallBehaviour.GetInstance();
        if (ball is null) return null;
        Player = ball.GetComponent<GameRecorderPlayer>() ?? ball.gameObject.AddComponent<GameRecorderPlayer>();
        Player.isplayer = true;
        Player.ballBehaviour = ball;
        if (ui is not null && (ui.player is null || !ui.player.IsAlive())) ui.player = Player;
        return Player;
    }

    public void Init_LevelBonus()
    {
        ClearMap();
        level_cur = PlaceMap(BonusPath);
    }

    public void Init_Spin()
    {
        ClearMap();
        level_cur = PlaceMap(SpinPath(Game_Manager.Instance?.level_bonus ?? 1));
    }

    /// <summary>Race map <paramref name="map"/> when the store has it; a map the store lacks (a damaged install)
    /// races map 1, with an error line, so the map front end still runs.</summary>
    public static int ShippedRaceMap(int map)
    {
        if (map >= 1 && Assets.Exists<Template>(RacePath(map))) return map;
        Log.Error("GamePlay: no map " + map.ToString(CultureInfo.InvariantCulture) + " in the store; racing map 1");
        return 1;
    }

    public const string BonusPath = "Levels/lvbonus";
    /// <summary>A map's extras file: "Levels/race1" + this.</summary>
    public const string ExtrasSuffix = "_extras";
    public static string RacePath(int map) => "Levels/race" + map.ToString(CultureInfo.InvariantCulture);
    public static string SpinPath(int level) => "Levels/lv" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The placed map copy. It stands at the scene root, where the level pieces and the session know
    /// a level by its root object.</summary>
    [NonSerialized] public GameObject? mapCopy;

    void ClearMap()
    {
        var old = new List<GameObject>();
        if (ParentInit is not null && ParentInit.IsAlive())
            for (int i = ParentInit.childCount - 1; i >= 0; i--) old.Add(ParentInit.GetChild(i).gameObject);
        if (mapCopy is not null && mapCopy.IsAlive()) old.Add(mapCopy);
        mapCopy = null;
        foreach (var child in old)
        {
            // a ball still riding a platform of the old map stays
            Platform_Moving.ReleaseBalls(child);
            Destroy(child);
        }
    }

    Transform ParentOrSelf => ParentInit is not null && ParentInit.IsAlive() ? ParentInit : transform;

    /// <summary>Places a copy of the map at <paramref name="path"/>; none when the asset is missing. The copy is
    /// named "LEVEL" so the session starts it.</summary>
    public LevelMap? PlaceMap(string path)
    {
        var template = Assets.Load<Template>(path);
        if (template is null)
        {
            Log.Error("GamePlay: no map at " + path);
            return null;
        }
        var copy = template.Instantiate(null);
        if (copy is null)
        {
            Log.Error("GamePlay: the map at " + path + " could not be created");
            return null;
        }
        copy.name = "LEVEL";
        // coins, keys, pads and hammers of the map go with its copy
        var extras = Assets.Exists<Template>(path + ExtrasSuffix) ? Assets.Load<Template>(path + ExtrasSuffix) : null;
        extras?.Instantiate(copy.transform);
        var map = LevelMap.Attach(copy, template.name);
        var at = map.posinit is not null && map.posinit.IsAlive() ? map.posinit.position : copy.transform.position;
        copy.transform.position = at;
        copy.transform.rotation = Quaternion.Identity;
        AddTurn(copy);
        mapCopy = copy;
        return map;
    }

    /// <summary>The map's turn of the theme view, off, with the hold that keeps the balls on the map meanwhile;
    /// handed to the screen switcher.</summary>
    static void AddTurn(GameObject copy)
    {
        var turn = copy.AddComponent<Rotate>();
        turn.enabled = false;
        copy.AddComponent<MapTurnHold>().turn = turn;
        if (GameUI.Existing is { } ui) ui.rota_map = turn;
    }

    /// <summary>At every race start: creates the eight rivals on the starting grid the first time (the player's
    /// entry alone in the list), else resets them.</summary>
    public void InitAI()
    {
        var control = Control;
        // entries of an earlier load of the scene are gone
        control.gameRecorderPlayer.RemoveAll(p => p is null || !p.IsAlive());
        listballrace.RemoveAll(r => r is null || !r.IsAlive());
        if (control.gameRecorderPlayer.Count != 1)
        {
            foreach (var r in listballrace)
            {
                if (r is null || !r.IsAlive()) continue;
                r.gameObject.SetActive(true);
                r.Reset_Ball();
                r.gameObject.SetActive(HasRun(r));
            }
            return;
        }
        var template = ballrace_Prefabs ?? Assets.Load<Template>(MapRaceTemplates.raceBallPath);
        for (int i = 1; i <= Rivals; i++)
        {
            var go = template?.Instantiate(ParentOrSelf);
            var rival = go?.GetComponent<RaceBall>();
            if (go is null || rival is null)
            {
                Log.Error("GamePlay: the rival template has no RaceBall");
                if (go is not null) Destroy(go);
                return;
            }
            go.transform.position = RivalStart(i);
            go.transform.rotation = Quaternion.Identity;
            rival.idplayer = i;
            MapRaceTemplates.Tint(rival, i);
            var entry = go.transform.childCount > 0 ? go.transform.GetChild(0).GetComponent<GameRecorderPlayer>() : null;
            entry ??= rival.playerAI;
            if (entry is not null)
            {
                entry.number_racing = i;
                entry.raceball = rival;
                rival.playerAI = entry;
            }
            go.transform.SetParent(transform, true);
            MapTemplates.AttachRivalLabel(rival);
            if (entry is not null) control.gameRecorderPlayer.Add(entry);
            rival.LoadData();
            listballrace.Add(rival);
            go.SetActive(HasRun(rival));
        }
    }

    /// <summary>Whether the map in place has a recorded run for the rival: a spin-wheel level or the bonus map
    /// has none, and its rivals stay off the grid.</summary>
    public bool HasRun(RaceBall rival) =>
        RaceMapPlaced() && Assets.Exists<TextAsset>(GameRecorderPlayer.RecordingPath(CurrentMapNumber(), RecordingOf(rival.idplayer)));

    /// <summary>The number of the recording rival <paramref name="idplayer"/> replays this scene load.</summary>
    public int RecordingOf(int idplayer) => idplayer >= 0 && idplayer < listRandomAI.Count ? listRandomAI[idplayer] : idplayer;

    /// <summary>Recordings are runs of the race maps: a bonus or spin-wheel level in place has none.</summary>
    public static bool RaceMapPlaced()
    {
        var placed = Existing?.level_cur;
        return placed is null || !placed.IsAlive() || placed.mapName.StartsWith("race", StringComparison.Ordinal);
    }

    /// <summary>The rivals leave the map while its menu is open: replays stopped, balls and name tags hidden
    /// until the next race sets them up again (a race left through the pause would leave them running).</summary>
    public void StandDownRivals()
    {
        foreach (var r in listballrace)
        {
            if (r is null || !r.IsAlive()) continue;
            r.playerAI?.Stop();
            r.gameObject.SetActive(false);
        }
    }

    internal static void ResetStatics() => ResetSingleton();
}
