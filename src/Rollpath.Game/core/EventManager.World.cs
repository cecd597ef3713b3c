namespace Rollpath.Game;

/// <summary>
/// Static event hub between parts that hold no references to each other. This file: the world events raised by
/// the session (freeze and unfreeze around a pause; world reset, then after-world reset, when a run restarts
/// from the level start). Listeners run synchronously in subscription order.
/// </summary>
public static partial class EventManager
{
    public delegate void GameFreezeStateEventHandler();
    public delegate void GlobalEventsHandler();

    public static event GameFreezeStateEventHandler? GameFreezeEvent;
    public static event GameFreezeStateEventHandler? GameUnfreezeEvent;
    public static event GlobalEventsHandler? WorldResetEvent;
    public static event GlobalEventsHandler? AfterWorldResetEvent;

    public static void GameFreeze() => Events.Raise(GameFreezeEvent, h => h(), nameof(GameFreezeEvent));
    public static void GameUnfreeze() => Events.Raise(GameUnfreezeEvent, h => h(), nameof(GameUnfreezeEvent));
    public static void WorldReset() => Events.Raise(WorldResetEvent, h => h(), nameof(WorldResetEvent));
    public static void AfterWorldReset() => Events.Raise(AfterWorldResetEvent, h => h(), nameof(AfterWorldResetEvent));

    internal static void ResetWorldEvents()
    {
        GameFreezeEvent = null;
        GameUnfreezeEvent = null;
        WorldResetEvent = null;
        AfterWorldResetEvent = null;
    }
}
