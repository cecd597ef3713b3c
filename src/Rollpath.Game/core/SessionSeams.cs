using Rollpath.Engine;

namespace Rollpath.Game;

// What the game session needs of parts that are built later (the spinning core, the orbit camera, the economy,
// analytics, the particle effects and the display) and its view of the ball. Each seam is the least the session
// calls; the owning part implements or replaces it.

/// <summary>The session's view of the player's ball (the component on the object "TheBall").</summary>
public interface IGameBall
{
    /// <summary>Whether the ball takes touches.</summary>
    bool processTouch { get; set; }
    /// <summary>Set by a fall death, cleared by a reset.</summary>
    bool dying { get; set; }
    bool isActive { get; }
    bool isAirborne { get; }
    void StopMovement();
    /// <summary>Parks the ball far away.</summary>
    void SetToNeutralPosition();
    /// <summary>Puts the ball on the spawn point and releases it after <paramref name="resumeDelay"/> seconds.</summary>
    void Reset(float resumeDelay);
}

/// <summary>The session's view of the spinning core shown inside the ball (the object "BallTorvex").</summary>
public interface IBallCore
{
    void Hide();
    /// <summary>Drops the core in; answers the delay before the ball may be released.</summary>
    float Appear();
}

/// <summary>The session's view of the follow camera (the object "Z Camera").</summary>
public interface ISessionCamera
{
    void Enable(bool enable);
    void CustomBehaviourWatchSpawnPoint();
    void CustomBehaviourEndAll(float useAcceleration);
}

/// <summary>A one-shot effect the session plays (the finish particles).</summary>
public interface IPlayableEffect
{
    void Play();
}

/// <summary>Lookups and switches the session uses until their owners exist.</summary>
public static class SessionSeams
{
    /// <summary>Whether the economy exists.</summary>
    public static Func<bool> economyExists = () => Economy.hasInstance;

    /// <summary>Whether the game runs inside the authoring editor (editing or playing there).</summary>
    public static Func<bool> runsInEditor = () => Rollpath.Engine.Editor.EditorHost.isInEditor;

    /// <summary>Analytics: an event logged by name (the finish path's level-up and level-complete events).</summary>
    public static Action<string>? logEventML;
    /// <summary>Analytics: the user property "unlock_level".</summary>
    public static Action<string>? setUnlockLevel;
    /// <summary>Analytics: "level_status" with action, help and level.</summary>
    public static Action<string, string, string>? logLevelStatus;

    /// <summary>Frame rate and vertical sync asked for by the session; the desktop backend applies them.</summary>
    public static int requestedFrameRate = -1;
    public static bool requestedVSync = true;

    public static IGameBall? FindBall() => GameObject.Find("TheBall")?.GetComponent<IGameBall>();

    public static IBallCore? FindBallCore()
    {
        var core = GameObject.Find("BallTorvex")?.GetComponent<IBallCore>();
        if (core is null) Log.Info("WTF : no instance found for BallTorvex");
        return core;
    }

    public static ISessionCamera? FindCamera()
    {
        var cam = GameObject.Find("Z Camera")?.GetComponent<ISessionCamera>();
        if (cam is null) Log.Info("WTF : no instance found for OrbitCamera");
        return cam;
    }

    /// <summary>A seam object that is a component counts as missing once destroyed.</summary>
    public static bool Alive(object? o) => o is not null && (o is not EngineObject e || e.IsAlive());

    internal static void ResetStatics()
    {
        economyExists = () => Economy.hasInstance;
        runsInEditor = () => Rollpath.Engine.Editor.EditorHost.isInEditor;
        logEventML = null;
        setUnlockLevel = null;
        logLevelStatus = null;
        requestedFrameRate = -1;
        requestedVSync = true;
    }
}
