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

