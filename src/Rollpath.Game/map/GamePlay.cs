using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The map builder: places the current map, creates or resets the eight rivals and draws their recordings.</summary>
public partial class GamePlay
{
    /// <summary>The ball skins under the player's ball, in shop order; exactly the selected one is shown.</summary>
    public List<GameObject?> list_ball = new();
    /// <summary>The rivals created for this scene load, in creation order.</summary>
    public List<RaceBall> listballrace = new();
    /// <summary>The ball skin templates; only their number is used.</summary>
    public List<Template?> listball_Prefabs = new();
    /// <summary>Parent of the placed map copy and, at first, of each created rival.</summary>
    public Transform? ParentInit;
    /// <summary>The rival template: a <see cref="RaceBall"/> whose first child carries the rival's race entry.</summary>
    public Template? ballrace_Prefabs;
    public TutorialRecordControl? racingControl;
    /// <summary>The player's race entry.</summary>
    public GameRecorderPlayer? Player;
    public List<int> listAI = new();
    /// <summary>Eleven distinct recording numbers in random order; rival i replays number <c>listRandomAI[i]</c>.</summary>
    public List<int> listRandomAI = new();

    public void InitMap() { }
    public void Init_LevelBonus() { }
    public void Init_Spin() { }
    public void InitAI() { }
    public void LoadBall() { }
    public void RandomDataAI() { }
}
