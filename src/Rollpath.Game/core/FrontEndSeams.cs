using Rollpath.Engine;

namespace Rollpath.Game;

// The least the session uses of the two front ends: lookups that create nothing and answer none while the
// front end is not there, and the few fields and operations of its finish path and checkpoint skip. The front
// ends' own code fills these classes.

/// <summary>The menu front end's screen controller, on the scene object "UI".</summary>
public partial class UserInterface : Component
{
    static UserInterface? instance;

    /// <summary>The controller of the object "UI"; none when that object does not exist.</summary>
    public static UserInterface? GetInstance()
    {
        if (instance is not null && instance.IsAlive()) return instance;
        instance = GameObject.Find("UI")?.GetComponent<UserInterface>();
        return instance;
    }

    internal static void ResetStatics() => instance = null;
}

/// <summary>The map front end's screen switcher.</summary>
public partial class GameUI : Singleton<GameUI>
{
    /// <summary>The in-game panel, hidden at the finish.</summary>
    public GameObject? pn_GamePlay;

    /// <summary>Opens the result panels (the map front end's finish).</summary>
    public void ShowFinish() => showFinish?.Invoke(this);

    internal static Action<GameUI>? showFinish;
}

/// <summary>The map front end's map builder.</summary>
public partial class GamePlay : Singleton<GamePlay>
{
    /// <summary>The current map; none when its asset is missing.</summary>
    public LevelMap? level_cur;
    public LevelMap? levelnext;
}

/// <summary>A map of the map front end.</summary>
public partial class LevelMap : Singleton<LevelMap>
{
    public Transform? start_Pos;
    /// <summary>The map's instant checkpoints in course order.</summary>
    public List<CheckpointInstant> Listcheckpoint = new();
    public Transform? pos_Prefinish;
}

/// <summary>The map front end's profile owner.</summary>
public partial class Game_Manager : Component
{
    static Game_Manager? instance;

    /// <summary>The profile owner; none while it does not exist.</summary>
    public static Game_Manager? Instance => instance is not null && instance.IsAlive() ? instance : null;

    public Data_User data = new();
    public bool mapbonus;

    protected override void Awake()
    {
        if (Instance is null) instance = this;
    }

    internal static void ResetStatics() => instance = null;
}

/// <summary>The map front end's player profile.</summary>
[Serializable]
public partial class Data_User
{
    public int level;
    public int session;
    public bool free_skippoint;
}

/// <summary>The map front end's statistics record.</summary>
public partial class Database : Component
{
    static Database? current;

    /// <summary>The record; none while it does not exist.</summary>
    public static Database? instance => current is not null && current.IsAlive() ? current : null;

    public bool isFirstSession;
    public int dayActive;

    protected override void Awake()
    {
        if (instance is null) current = this;
    }

    internal static void ResetStatics() => current = null;
}
