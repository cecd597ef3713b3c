using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The map front end's screen switcher.</summary>
public partial class GameUI : Singleton<GameUI>
{
    /// <summary>The in-game panel, hidden at the finish.</summary>
    public GameObject? pn_GamePlay;

    /// <summary>Opens the result panels (the map front end's finish).</summary>
    public void ShowFinish() => showFinish?.Invoke(this);

    internal static Action<GameUI>? showFinish;
}
