/*
 * Keeps application-wide settings and state in public static fields, which belong to the type and
 * not to a component, so a value written in one scene stays until other code overwrites it.
 */
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Application phase.</summary>
public enum AppState { unknown = -1, init = 0, loading = 1, menu = 11, game = 21 }

/// <summary>Why the application left the foreground.</summary>
public enum AppBackgroundReason { Unknown = 0, Ad = 1, RewardedAd = 2, Twitter = 3, Facebook = 4, SocialOther = 5 }

/// <summary>Application constants and application-wide state. The component form is empty; everything is static.</summary>
public class Globals : Component
{
    public static int targetFramerate = 60;
    public static bool appInit = true;
    /// <summary>
    /// Holds unknown (-1) until a start path sets it; LevelDirectStart writes game directly, just
    /// before it loads its level.
    /// </summary>
    public static AppState appState = AppState.unknown;
    public static float fixedFrameTime = 0.02f;
    public static string currentLoadedScene = "";
    public static int lastFinishedLevel = 0;
    public static int highestFinishedLevel = 0;
    public static float soundFactorRollBallFloor = 1f;
    public static float soundFactorRollBallPipe = 0.5f;
    public static int levelsCount = 54;
    public static int arenaCount = 9;
    public static bool initialResourceLoading = true;
    public static string applicationVersion = "0.0.1";
    public static int livesSpentPerCheckpoint = 0;
    public static AppBackgroundReason appBackgroundReason = AppBackgroundReason.Unknown;
    /// <summary>
    /// Channels run from 0 to 1, so 8-bit values are divided by 255: 131 gives about 0.514. The f
    /// suffixes matter, as integer division would give 0.
    /// </summary>
    public static Color colorWildcard = new(131f / 255f, 220f / 255f, 162f / 255f, 1f);
}
