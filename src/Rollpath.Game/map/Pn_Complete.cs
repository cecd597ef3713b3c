/*
 * Builds the race result and pays for it. Enabling the panel runs Loaddata, which fills the rows
 * from the recorded racers, moves the level on and stores the place's reward in coin_cur and
 * cup_lv. The buttons then call Pay, which reads coin_cur back, so Loaddata has to run first.
 * After the coin flight, Next opens the ranking, or the menu for a spin level.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>One row of the race result.</summary>
public class Rank_GanePLay : Component
{
    public Text? txt_Name;
    public Image? img_Flag;
}

/// <summary>The race result: the nine finishers in place order, the place's coins and cups, and the claim.</summary>
public class Pn_Complete : Component
{
    public GameObject? btn_nothank;
    public GameObject? btn_x2claim;
    public List<Rank_GanePLay?> list_rank = new();
    public Sprite? img_player;
    public Sprite? img_AI;
    /// <summary>
    /// Set by the doubled claim, so that the delayed plain button stays hidden.
    /// </summary>
    public bool show;
    /// <summary>The place's reward: coins and cups.</summary>
    public Text? txt_reward;
    public Text? txt_rewardCups;

    /// <summary>
    /// Indexed by place minus one, together with placeCups. RewardOf checks the range against this
    /// array only, so both must keep the same length.
    /// </summary>
    static readonly int[] placeCoins = { 150, 120, 100, 80, 70, 60, 50, 40, 30 };
    static readonly int[] placeCups = { 10, 9, 8, 7, 6, 5, 4, 3, 2 };

    /// <summary>Coins and cups of a place (1 = first); none outside 1..9.</summary>
    public static (int coins, int cups)? RewardOf(int place) =>
        place >= 1 && place <= placeCoins.Length ? (placeCoins[place - 1], placeCups[place - 1]) : null;

    protected override void OnEnable() => Loaddata();

    /// <summary>
    /// Not a plain refresh: each call on a normal map adds one to the saved level, so it should run
    /// once per result.
    /// </summary>
    public void Loaddata()
    {
        var gm = Game_Manager.Instance;
        var ui = GameUI.Existing;
        // Cleared first, so that a run without a paid place shows "+0" cups and not those of an
        // earlier race.
        if (gm is not null) gm.cup_lv = 0;
        // Place 0 stands for no living player; RewardOf gives no reward for it.
        int place = ui?.player is { } p && p.IsAlive() ? p.number_racing : 0;
        var entries = TutorialRecordControl.Existing?.gameRecorderPlayer ?? new List<GameRecorderPlayer>();
        // rows no finisher fills stay hidden
        foreach (var row in list_rank) if (row is not null && row.IsAlive()) row.gameObject.SetActive(false);
        for (int k = 0; k < entries.Count; k++)
        {
            var entry = entries[k];
            if (entry is null || !entry.IsAlive()) continue;
            // Places start at 1 and rows at 0, so place 3 fills row 2. A racer with place 0 gives
            // -1 and is skipped.
            int r = entry.number_racing - 1;
            if (r < 0 || r >= list_rank.Count) continue;
            var row = list_rank[r];
            if (row is null || !row.IsAlive()) continue;
            bool mine = entry.isplayer || (ui?.player is { } me && me == entry);
            var name = entry.txt_name is { } n && n.IsAlive() ? n.text : "";
            // The player's own row falls back to the saved name, then to "You"; a rival without a
            // name keeps an empty one.
            if (name.Length == 0 && mine) name = string.IsNullOrEmpty(gm?.data.name) ? "You" : gm!.data.name;
            GameUI.SetText(row.txt_Name, name);
            var flag = entry.sp_flag is { } f && f.IsAlive() ? f.sprite : null;
            if (flag is null && mine) flag = ui?.flagPlayer;
            MapUiKit.SetPicture(row.img_Flag, flag);
            row.gameObject.SetActive(true);
            bool isPlayer = k + 1 == place;
            var bg = row.GetComponent<Image>();
            if (bg is not null) bg.sprite = isPlayer ? img_player : img_AI;
            var rt = row.GetComponent<RectTransform>();
            if (rt is not null) rt.sizeDelta = isPlayer ? new Vector2(900, 80) : new Vector2(728, 63);
        }
        // a race on the normal map moves the player on to the next race; spin-wheel levels do not count
        if (gm is not null && !gm.level_spin && !gm.mapbonus) gm.data.level = Data_User.Sum(gm.data.level, 1);
        // a place pays only against rivals that raced: a run alone keeps the coins picked up on the map
        bool rivalsRaced = (TutorialRecordControl.Existing?.Racers ?? entries.Count) > 1;
        // When Racers is not available, the number of recorded entries decides. Second place
        // against rivals gives 120 coins and 9 cups.
        if (rivalsRaced && RewardOf(place) is { } reward)
        {
            // Replaces the coins picked up on the map instead of adding to them: 35 picked up and
            // a first place make 150, not 185.
            if (ui is not null) ui.coin_cur = reward.coins;
            if (gm is not null) gm.cup_lv = reward.cups;
        }
        var cups = gm?.cup_lv ?? 0;
        GameUI.SetText(txt_reward, "+" + (ui?.coin_cur ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameUI.SetText(txt_rewardCups, "+" + cups.ToString(System.Globalization.CultureInfo.InvariantCulture));
        show = false;
        GameUI.SetActive(ui?.pn_GamePlay, false);
        GameUI.SetActive(ui?.barUI, true);
        GameUI.SetActive(btn_x2claim, true);
        GameUI.SetActive(btn_nothank, false);
        CancelInvoke();
        Invoke(nameof(Setactive_nothank), 1.5f);
    }

    public void Setactive_nothank()
    {
        if (!show) GameUI.SetActive(btn_nothank, true);
    }

    public void btn_Nothank() => Pay(1);

    public void Btn_X2Claim() => Complete();

    public void Complete()
    {
        show = true;
        Pay(2);
    }

    /// <summary>
    /// Hides both buttons before paying, so one result cannot be claimed twice. Only the coins are
    /// multiplied: 120 with times 2 sends 240, while cup_lv stays as it was.
    /// </summary>
    void Pay(int times)
    {
        GameUI.SetActive(btn_nothank, false);
        GameUI.SetActive(btn_x2claim, false);
        int coins = GameUI.Existing?.coin_cur ?? 0;
        DiamondEffect.Existing?.StartFlyDiamond(Data_User.Product(coins, times));
        Invoke(nameof(Next), 2f);
    }

    /// <summary>
    /// A spin level goes straight to the menu, without the ranking.
    /// </summary>
    public void Next()
    {
        gameObject.SetActive(false);
        var ui = GameUI.Existing;
        if (Game_Manager.Instance?.level_spin == true) ui?.LoadUI_menu();
        else GameUI.SetActive(ui?.pn_Ranking, true);
    }
}
