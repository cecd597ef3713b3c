using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The developer's jump panel: a typed number picks the level to race, or the map number of new
/// recordings. Text that is not a whole number, or a number out of range, changes nothing.</summary>
public class Hack_LV : Component
{
    public Text? txt;
    public int lv;

    /// <summary>Races level <see cref="lv"/> (1 to the highest map number).</summary>
    public void btn()
    {
        var owner = Game_Manager.Instance;
        if (owner is null || !Parse(out lv) || lv <= 0 || lv > owner.level_loop) return;
        owner.data.level = lv;
        Jump();
    }

    /// <summary>Numbers new recordings for map <see cref="lv"/> (1 to 8); the map raced stays the level's.</summary>
    public void Init_Map_Race()
    {
        var owner = Game_Manager.Instance;
        if (owner is null || !Parse(out lv) || lv <= 0 || lv > 8) return;
        owner.data.levelmap = lv;
        Jump();
    }

    bool Parse(out int value)
    {
        var text = txt is not null && txt.IsAlive() ? txt.text : "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        value = lv;
        return false;
    }

    static void Jump()
    {
        GamePlay.Instance.InitMap();
        Game.GetInstance()?.InitBall();
        var core = BallTorvex.GetInstance()?.rotationParent;
        if (core is not null && core.IsAlive()) core.SetActive(true);
    }
}
