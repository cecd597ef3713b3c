/*
 * Decides what a full gift box holds, then pays it when the player opens it. Setup fixes the
 * reward as the panel is enabled, and Complete only plays the "open" animation, at whose end
 * Opened pays what was fixed. Next closes the panel 3 seconds later and loads the menu, while
 * Btn_nothank leaves without paying.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>Opens a full gift box: 300 to 499 coins, or the offered ball with 21 rolls in 100.</summary>
public class Pn_GiftOpen : Component
{
    public RewardAnimation? gift;
    public GameObject? btn_nothank;
    public GameObject? btn_reward;
    public AudioSource? audio;
    /// <summary>
    /// Set once the box is claimed, which keeps the delayed leave button hidden.
    /// </summary>
    public bool show;
    public Image? img_rw;
    public Sprite? coin;
    /// <summary>The offered ball's picture, set by the scene from the shop pictures.</summary>
    public List<Sprite?> ballPictures = new();
    /// <summary>
    /// Set by Complete and cleared by Setup, so each showing pays at most once.
    /// </summary>
    public bool open_rw;
    public Text? txt;
    /// <summary>
    /// Holds the roll given to Setup, not a ball's id.
    /// </summary>
    public int id;
    public int coin_bonus;

    /// <summary>Whether a roll (0..99) gives the offered ball.</summary>
    public static bool WinsBall(int roll, bool noBallLeft) => !noBallLeft && roll <= 20;

    /// <summary>
    /// The outcome fixed in Setup; Opened pays by it and does not roll again.
    /// </summary>
    bool ballReward;

    /// <summary>
    /// The upper bounds are exclusive: rolls run from 0 to 99 and coins from 300 to 499.
    /// </summary>
    protected override void OnEnable() => Setup(GameRandom.RangeI(0, 100), GameRandom.RangeI(300, 500));

    /// <summary>Prepares the box for a roll and the coins it would give.</summary>
    public void Setup(int roll, int coins)
    {
        var gm = Game_Manager.Instance;
        GameUI.SetActive(btn_reward, true);
        if (img_rw is not null && img_rw.IsAlive()) img_rw.gameObject.SetActive(false);
        open_rw = false;
        id = roll;
        // With no Game_Manager no ball counts as left, so the box holds coins.
        ballReward = WinsBall(roll, gm?.best_rwNone ?? true);
        if (!ballReward)
        {
            if (img_rw is not null && img_rw.IsAlive()) img_rw.sprite = coin;
            coin_bonus = coins;
            GameUI.SetText(txt, coin_bonus.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            int ball = gm?.id_rwbest ?? 0;
            // A ball id past the end of the pictures leaves the image's current sprite in place.
            if (img_rw is not null && img_rw.IsAlive() && ball < ballPictures.Count) img_rw.sprite = ballPictures[ball];
            GameUI.SetText(txt, "New Ball");
        }
        show = false;
        GameUI.SetActive(btn_nothank, false);
        CancelInvoke();
        Invoke(nameof(Setactive_nothank), 3f);
        if (gift is not null && gift.IsAlive())
        {
            gift.Prepare();
            gift.Play("idle", true);
        }
    }

    public void Setactive_nothank()
    {
        if (!show) GameUI.SetActive(btn_nothank, true);
    }

    public void Complete()
    {
        var gm = Game_Manager.Instance;
        // A second press while the box is opening stops here.
        if (gm is null || open_rw) return;
        if (Audio.isEnabledSound)
        {
            if (audio is not null && audio.IsAlive()) audio.Play();
            else Audio.PlaySoundUnlockLevel();
        }
        show = true;
        open_rw = true;
        GameUI.SetActive(btn_reward, false);
        GameUI.SetActive(btn_nothank, false);
        // Emptied at the claim, so the next gift panel fills from zero.
        gm.data.gift = 0f;
        if (gift is not null && gift.IsAlive())
        {
            // The handler stays set while "open_idle" and "idle" play later; the name check keeps
            // those from paying again.
            gift.completed = name => { if (name == "open") Opened(); };
            gift.Prepare();
            gift.Play("open", false);
        }
        else Opened();
    }

    /// <summary>
    /// The prize picture, hidden since Setup, appears only now. A won ball is also selected as the
    /// current one, which the chest panel does not do.
    /// </summary>
    void Opened()
    {
        var gm = Game_Manager.Instance;
        if (img_rw is not null && img_rw.IsAlive()) img_rw.gameObject.SetActive(true);
        if (gm is not null)
        {
            if (!ballReward)
            {
                gm.AddCoins(coin_bonus);
                GameUI.Existing?.LoadCoin_Key();
            }
            else Open_Chest.GiveBestBall(gm, select: true);
        }
        if (gift is not null && gift.IsAlive()) gift.Play("open_idle", true);
        Invoke(nameof(Next), 3f);
    }

    public void Next()
    {
        // Returns the box to its closed look before the panel is hidden.
        if (gift is not null && gift.IsAlive()) gift.Play("idle", false);
        gameObject.SetActive(false);
        GameUI.Existing?.LoadUI_menu();
    }

    /// <summary>
    /// Cancels the pending calls so that Next cannot load the menu a second time. The gift progress
    /// is left as it is; Pn_Gift empties a full box at its next showing.
    /// </summary>
    public void Btn_nothank()
    {
        CancelInvoke();
        if (gift is not null && gift.IsAlive()) gift.Play("idle", false);
        gameObject.SetActive(false);
        var gm = Game_Manager.Instance;
        if (gm is not null && !open_rw && id == 1)
        {
            gm.data.index_best_rw++;
            if (!gm.best_rwNone) gm.GetRWBest();
        }
        GameUI.Existing?.LoadUI_menu();
    }

    public void Btn_Opengift() { }
}
