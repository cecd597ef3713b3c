using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The badge shown while a run is played on a free-play card.</summary>
public partial class DisplayWildcardGame : GenericDialog
{
    public Image? image;
}
