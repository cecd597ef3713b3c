using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The rating panel: four or five stars open the store page and count as rated; any choice goes on
/// with the result chain.</summary>
public class Pn_Rate : Component
{
    public GameObject?[] star = new GameObject?[5];

    protected override void OnEnable()
    {
        foreach (var s in star) GameUI.SetActive(s, false);
    }

    public void Click_Star(int id)
    {
        for (int i = 0; i < star.Length; i++) GameUI.SetActive(star[i], i < id);
        if (id >= 4)
        {
            GameLinks.Open(GameLinks.storePageUrl.value, "store page");
            if (Game_Manager.Instance is { } gm) gm.data.rate = true;
        }
        Continue();
    }

    public void BackRate() => Continue();

    void Continue()
    {
        var ui = GameUI.Existing;
        if (ui is not null) ui.show_rate = true;
        gameObject.SetActive(false);
        ui?.Finish();
    }
}

/// <summary>The revive panel: continue the prepared respawn, or start the map again.</summary>
public class Pn_Revival : Component
{
    public GameObject? btn_nothank;

    protected override void OnEnable()
    {
        GameUI.SetActive(GameUI.Existing?.pn_GamePlay, false);
        GameUI.SetActive(btn_nothank, false);
        CancelInvoke();
        Invoke(nameof(Set_activeNothank), 2f);
    }

    public void Set_activeNothank() => GameUI.SetActive(btn_nothank, true);

    public void Revival()
    {
        GameUI.SetActive(GameUI.Existing?.pn_GamePlay, true);
        gameObject.SetActive(false);
        Game.GetInstance()?.DoContinueRespawn();
    }

    public void BTN_nothank()
    {
        Game.GetInstance()?.InitBall();
        GameUI.SetActive(GameUI.Existing?.pn_GamePlay, true);
        gameObject.SetActive(false);
    }
}
