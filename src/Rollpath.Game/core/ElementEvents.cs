namespace Rollpath.Game;

/// <summary>
/// The static events a level element listens to: level ready and world reset, and for elements that hold their
/// motion while the game is frozen also the freeze pair. Subscribed on creation, dropped on destroy.
/// </summary>
public sealed class ElementEvents
{
    LevelController.LevelEventHandler? ready;
    EventManager.GlobalEventsHandler? reset;
    EventManager.GameFreezeStateEventHandler? freeze, unfreeze;

    public void Subscribe(LevelController.LevelEventHandler onLevelReady, EventManager.GlobalEventsHandler onWorldReset,
        EventManager.GameFreezeStateEventHandler? onFreeze = null, EventManager.GameFreezeStateEventHandler? onUnfreeze = null)
    {
        Unsubscribe();
        ready = onLevelReady;
        reset = onWorldReset;
        freeze = onFreeze;
        unfreeze = onUnfreeze;
        LevelController.LevelReadyEvent += ready;
        EventManager.WorldResetEvent += reset;
        if (freeze is not null) EventManager.GameFreezeEvent += freeze;
        if (unfreeze is not null) EventManager.GameUnfreezeEvent += unfreeze;
    }

    public void Unsubscribe()
    {
        if (ready is not null) LevelController.LevelReadyEvent -= ready;
        if (reset is not null) EventManager.WorldResetEvent -= reset;
        if (freeze is not null) EventManager.GameFreezeEvent -= freeze;
        if (unfreeze is not null) EventManager.GameUnfreezeEvent -= unfreeze;
        ready = null;
        reset = null;
        freeze = unfreeze = null;
    }
}
