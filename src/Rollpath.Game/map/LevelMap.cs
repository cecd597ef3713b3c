using Rollpath.Engine;

namespace Rollpath.Game;

public partial class LevelMap
{
    /// <summary>Where the map copy is placed.</summary>
    public Transform? posinit;
}
