using System.Globalization;

namespace Rollpath.Game;

/// <summary>The texts of the data-updated dialog (built with the menus): the number of bonus points and the words after it.</summary>
public partial class DialogDataUpdated
{
    public static string QuantityText(int bonusPoints) => bonusPoints.ToString(CultureInfo.InvariantCulture);

    public static string InfoLine2Text(int bonusPoints) => bonusPoints == 1 ? "bonus point." : "bonus points.";
}
