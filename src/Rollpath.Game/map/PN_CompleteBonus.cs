/*
 * Shows the bonus map's winnings and pays them when the player picks a button. Enabling the panel
 * runs Loaddata, which shows the doubling button at once and the plain one after 1.5 seconds.
 * Either choice hides both buttons, starts the coin flight and, 2 seconds later, Next closes the
 * panel and loads the menu.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The bonus result: the map's coins times the bonus pad's multiplier, paid once or twice.</summary>
public class PN_CompleteBonus : Component
{
    public Text? txt_coinbonus;
    public GameObject? btn_nothank;
    public GameObject? btn_x2claim;
    /// <summary>
    /// Set when the doubled claim is taken, so a delayed Setactive_nothank cannot bring the plain
    /// button back.
    /// </summary>
    public bool show;

    /// <summary>The map coins times the multiplier.</summary>
    public static int Amount() => Data_User.Product(GameUI.Existing?.coin_cur ?? 0, Game_Manager.Instance?.xbonus ?? 0);

    protected override void OnEnable() => Loaddata();

    public void Loaddata()
    {
        var ui = GameUI.Existing;
        show = false;
        GameUI.SetActive(ui?.pn_GamePlay, false);
        GameUI.SetActive(ui?.barUI, true);
        GameUI.SetText(txt_coinbonus, "+" + Amount().ToString(CultureInfo.InvariantCulture));
        GameUI.SetActive(btn_x2claim, true);
        GameUI.SetActive(btn_nothank, false);
        // Loaddata can be called again, so an earlier timer is dropped before a new one starts.
        CancelInvoke();
        Invoke(nameof(Setactive_nothank), 1.5f);
    }

    public void Setactive_nothank()
    {
        if (!show) GameUI.SetActive(btn_nothank, true);
    }

    public void btn_Nothank()
    {
        GameUI.SetActive(btn_nothank, false);
        GameUI.SetActive(btn_x2claim, false);
        DiamondEffect.Existing?.StartFlyDiamond(Amount());
        Invoke(nameof(Next), 2f);
    }

    public void Btn_X2Claim() => Complete();

    public void Complete()
    {
        show = true;
        GameUI.SetActive(btn_nothank, false);
        GameUI.SetActive(btn_x2claim, false);
        // With 40 map coins and a multiplier of 3, Amount gives 120 and this pays 240.
        int a = Data_User.Product(2, Amount());
        GameUI.SetText(txt_coinbonus, "+" + a.ToString(CultureInfo.InvariantCulture));
        DiamondEffect.Existing?.StartFlyDiamond(a);
        Invoke(nameof(Next), 2f);
    }

    public void Next()
    {
        gameObject.SetActive(false);
        GameUI.Existing?.LoadUI_menu();
    }
}
