using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using static Rollpath.Game.MapUiKit;

namespace Rollpath.Game;

public static partial class MapTemplates
{
    /// <summary>The theme panel beside the turning map: the themes' pictures (a tap previews that sky), the way to
    /// the shop's themes and the close control; its opener sits in the map menu under the shop's.</summary>
    static void BuildThemePanel(RectTransform root, GameUI ui)
    {
        var pn = Rect(root, "Pn_theme", new Vector2(-230, 0), new Vector2(420, 620), new Vector2(1, 0.5f));
        ui.Pn_theme = pn.gameObject;
        var bg = pn.gameObject.AddComponent<Image>();
        bg.sprite = Sprite("map_a_panel");
        bg.type = ImageType.Sliced;
        var panel = pn.gameObject.AddComponent<ThemePanel>();
        panel.ui = ui;
        Label(pn, "Title", "THEMES", 40, new Vector2(0, 262), new Vector2(320, 60));
        Icon(pn, "Btn Back", "map_a_icon_close", new Vector2(172, 262), new Vector2(60, 60), ui, nameof(GameUI.Back_Theme));
        for (int i = 0; i < ThemeCount; i++)
        {
            int col = i % 2, row = i / 2;
            Icon(pn, "Theme " + i.ToString(CultureInfo.InvariantCulture), "map_a_theme_" + i.ToString(CultureInfo.InvariantCulture),
                new Vector2(-90 + 180 * col, 150 - 150 * row), new Vector2(130, 130), panel, nameof(ThemePanel.Preview), i);
        }
        Btn(pn, "Btn Shop", "map_a_button_green", "GET THEMES", new Vector2(0, -250), new Vector2(300, 76), panel, nameof(ThemePanel.OpenShop));
        pn.gameObject.SetActive(false);

        var menu = ui.pn_Menu?.GetComponent<RectTransform>();
        if (menu is null) return;
        var left = new Vector2(0, 0.5f);
        Icon(menu, "Btn Theme", "map_a_icon_theme", new Vector2(80, -190), new Vector2(96, 96), ui, nameof(GameUI.Btn_Theme), anchor: left);
        Label(menu, "Theme Label", "THEME", 22, new Vector2(80, -250), new Vector2(140, 30), anchor: left);
    }
}

/// <summary>The theme panel's controls: a sky preview per theme, and the shop's themes.</summary>
public class ThemePanel : Component
{
    public GameUI? ui;

    public void Preview(int id) => ui?.ApplySky(id);

    /// <summary>Leaves the theme view for the shop's themes tab (the shop turns the map the same way).</summary>
    public void OpenShop()
    {
        if (ui is null) return;
        GameUI.SetActive(gameObject, false);
        ui.OpenThemeShop();
    }
}
