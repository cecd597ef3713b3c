using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The top menu's total points; it follows the economy only when told to.</summary>
public partial class DisplayAllPoints : DisplayAllCounter
{
    protected override int EconomyCount => Economy.totalPoints;
    protected override Sprite? FlowSprite => MenuArt.IconPoint(SpriteManager.GetInstance());
    protected override AudioClip? FlowClip => Audio.GetInstance()?.soundPoint;
    protected override float FlowVolume => 1f;
}
