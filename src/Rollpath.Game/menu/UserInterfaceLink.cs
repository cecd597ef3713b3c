namespace Rollpath.Game;

/// <summary>The few calls the counters, the strip and the notifications make on the screen controller.</summary>
internal static class UserInterfaceLink
{
    public static void SyncDisplays(bool state) { }
    public static void SetAnimating(bool state) { }
    public static void OnLevelTap(int levelNumber, GameMode gameMode) { }
    public static void StartHighlighting(Rollpath.Engine.UI.RectTransform target, float scaleTo, float scaleInit) { }
    public static void StopHighlighting(float scaleInit) { }
}
