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
