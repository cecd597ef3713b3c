/*
 * Runs a round of nine chests paid for with the keys in the player's data. Enabling the panel
 * shuffles the coin prizes, draws the best chest and writes each prize into its label. Tap_chest
 * then takes a key and plays the "open" animation, whose end calls Opened, which pays a coin prize
 * and passes on to Next. Next offers more keys when they run out, or schedules the exit once no
 * chest is left. Both exits go through Leave, which hands over to the gift panel, and OnDisable
 * puts the chests back for another showing.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The chest panel: nine chests, one holding the best reward (a new ball, or 200 coins when no ball is left),
/// the others coin prizes; each opening costs a key.
/// </summary>
public class Open_Chest : Component
{
    /// <summary>
    /// Chests not yet opened; Opened lowers it and Next leaves the panel at zero.
    /// </summary>
    public int count_chest = 9;
    public bool tap = true;
    public RewardAnimation?[] chest = new RewardAnimation?[9];
    public GameObject? btn_get3ky;
    public GameObject? btn_nothank;
    public Image?[] img_key = new Image?[3];
    public Sprite? key_on, key_off;
    /// <summary>
    /// An index, not a count: the chest, 0 to 8, that holds the best reward.
    /// </summary>
    public int count_best;
    /// <summary>
    /// Eight prizes for the eight chests other than the best one. OnEnable moves them to
    /// coin_random.
    /// </summary>
    public List<int> coin_bonus = new() { 10, 20, 30, 40, 50, 60, 80, 100 };
    public List<int> coin_random = new();
    public Text?[] txt_diamond = new Text?[9];
    public GameObject?[] coin_bonus9x = new GameObject?[9];
    public Text? txtkey;
    public AudioSource?[] audio = new AudioSource?[9];
    public Image? best_rw;
    public Sprite? coin;
    /// <summary>The picture of each chest's prize (coin picture, or the best reward's).</summary>
    public Image?[] img_prize = new Image?[9];
    /// <summary>
    /// Set once the best chest has been tapped; Leave reads it to decide whether the offer moves
    /// on.
    /// </summary>
    public bool open_rw;
    /// <summary>The shop pictures of the balls; the best reward shows the offered one.</summary>
    public List<Sprite?> ballPictures = new();

    /// <summary>Chests whose "open" is running; taps on them are ignored.</summary>
    readonly bool[] opening = new bool[9];

    protected override void OnEnable()
    {
        open_rw = false;
        GameUI.SetActive(GameUI.Existing?.pn_GamePlay, false);
        tap = true;
        // A panel closed during an opening can leave a flag set, and Tap_chest would then refuse
        // that chest.
        Array.Clear(opening);
        LoadKeys();
        // Draws without putting back, so each prize lands in coin_random once, in random order.
        // The loop empties coin_bonus, so a later showing finds nothing to draw and keeps the
        // order it has.
        while (coin_bonus.Count > 0)
        {
            int r = GameRandom.RangeI(0, coin_bonus.Count);
            coin_random.Add(coin_bonus[r]);
            coin_bonus.RemoveAt(r);
        }
        foreach (var p in coin_bonus9x) GameUI.SetActive(p, false);
        GameUI.SetActive(btn_get3ky, false);
        GameUI.SetActive(btn_nothank, false);
        count_chest = 9;
        count_best = GameRandom.RangeI(0, 9);
        // With no Game_Manager the best chest counts as coins, and the offered id of -1 fails the
        // range check below.
        bool noBall = Game_Manager.Instance?.best_rwNone ?? true;
        int offered = Game_Manager.Instance?.id_rwbest ?? -1;
        if (best_rw is not null && best_rw.IsAlive() && offered >= 0 && offered < ballPictures.Count) best_rw.sprite = ballPictures[offered];
        // Runs apart from i because the best chest takes no coin prize. With count_best 3, chests
        // 0 to 2 use coin_random 0 to 2 and chest 4 uses coin_random 3.
        int next = 0;
        for (int i = 0; i < 9; i++)
        {
            if (i == count_best)
            {
                GameUI.SetText(At(txt_diamond, i), noBall ? "200" : "New Ball");
                if (noBall) SetPrize(i, coin);
                else if (best_rw is not null) SetPrize(i, best_rw.sprite);
                continue;
            }
            int prize = next < coin_random.Count ? coin_random[next] : 0;
            next++;
            GameUI.SetText(At(txt_diamond, i), prize.ToString(CultureInfo.InvariantCulture));
            SetPrize(i, coin);
        }
    }

    /// <summary>
    /// Opened hides each chest it finishes, and Tap_chest refuses a hidden one, so they must be
    /// shown again and set to "idle" before the next round.
    /// </summary>
    protected override void OnDisable()
    {
        for (int i = 0; i < chest.Length; i++)
        {
            var c = chest[i];
            if (c is null || !c.IsAlive()) continue;
            c.gameObject.SetActive(true);
            c.Prepare();
            c.Play("idle", true);
        }
    }

    /// <summary>
    /// Gives null for an index outside the array, so arrays shorter than nine do not throw.
    /// </summary>
    static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    void SetPrize(int i, Sprite? s)
    {
        var img = At(img_prize, i);
        if (img is not null && img.IsAlive()) img.sprite = s;
    }

    /// <summary>The key count and the marks, filled from the last mark; a count outside 0..3 leaves the marks.</summary>
    public void LoadKeys()
    {
        int keys = Game_Manager.Instance?.data.key_cur ?? 0;
        GameUI.SetText(txtkey, keys.ToString(CultureInfo.InvariantCulture) + " KEYS");
        if (keys < 0 || keys > 3) return;
        for (int m = 0; m < img_key.Length; m++)
        {
            var img = img_key[m];
            if (img is null || !img.IsAlive()) continue;
            // With three marks and 1 key only mark 2 is on; with 2 keys, marks 1 and 2.
            img.sprite = m >= img_key.Length - keys ? key_on : key_off;
        }
    }

    /// <summary>
    /// Spends one key on chest id. Calls with no key left, with an id outside 0..8 or for a chest
    /// still opening change nothing.
    /// </summary>
    public void Tap_chest(int id)
    {
        var gm = Game_Manager.Instance;
        if (gm is null || id < 0 || id >= 9) return;
        if (gm.data.key_cur <= 0 || !tap || opening[id]) return;
        var view = At(chest, id);
        // A hidden chest has already been opened, so it must not cost another key.
        if (view is not null && view.IsAlive() && !view.gameObject.activeSelf) return;
        tap = false;
        gm.data.key_cur--;
        LoadKeys();
        if (Audio.isEnabledSound)
        {
            var a = At(audio, id);
            if (a is not null && a.IsAlive()) a.Play();
            else Audio.PlaySoundUnlockLevel();
        }
        opening[id] = true;
        tap = true;
        // The best reward is given at the tap, without waiting for the animation; coin prizes are
        // paid later, in Opened.
        if (id == count_best)
        {
            open_rw = true;
            if (gm.best_rwNone)
            {
                gm.AddCoins(200);
                GameUI.Existing?.LoadCoin_Key();
            }
            else GiveBestBall(gm, select: false);
        }
        if (view is not null && view.IsAlive())
        {
            // The handler checks the name so that only the end of "open" counts, not that of
            // another animation such as "idle". It is set before Play, and a chest with no view
            // goes straight to Opened.
            view.completed = name => { if (name == "open") Opened(id); };
            view.Prepare();
            view.Play("open", false);
        }
        else Opened(id);
    }

    /// <summary>Unlocks the offered ball, takes it off the offer list and picks the next offer.</summary>
    internal static void GiveBestBall(Game_Manager gm, bool select)
    {
        // The unlock list may be missing or shorter than the ball's id, so it is created and
        // padded with false before the write.
        var flags = gm.data.listBall ??= new Unlock();
        int ball = gm.id_rwbest;
        while (flags.unlock_item.Count <= ball) flags.unlock_item.Add(false);
        flags.unlock_item[ball] = true;
        if (select) gm.data.id_ball = ball;
        // The stored index says which offer to remove; if it lies outside the list, the ball is
        // removed by its id. With offers 3, 5, 8 and index 1, ball 5 goes and index 1 then holds
        // ball 8.
        int at = gm.data.index_best_rw;
        if (at >= 0 && at < gm.List_bestRW.Count) gm.List_bestRW.RemoveAt(at);
        else gm.List_bestRW.Remove(ball);
        // Must follow the removal, since taking the last offer is what empties the list.
        if (gm.List_bestRW.Count == 0) gm.best_rwNone = true;
        gm.GetRWBest();
    }

    /// <summary>
    /// Ends one opening. A coin prize is read back from the chest's label, so that text must stay a
    /// plain invariant number; a label that does not parse pays nothing, but the round still goes
    /// on.
    /// </summary>
    void Opened(int id)
    {
        opening[id] = false;
        count_chest--;
        var view = At(chest, id);
        if (view is not null && view.IsAlive()) view.gameObject.SetActive(false);
        GameUI.SetActive(At(coin_bonus9x, id), true);
        if (id == count_best) Log.Info("coin best");
        else if (int.TryParse(At(txt_diamond, id)?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int prize) && Game_Manager.Instance is { } gm)
        {
            gm.AddCoins(prize);
            GameUI.Existing?.LoadCoin_Key();
        }
        Next();
    }

    /// <summary>
    /// Does nothing while keys remain. If the last two keys opened two chests at once, the first to
    /// finish still sees the other in opening and waits, so the offer appears only after the
    /// second.
    /// </summary>
    void Next()
    {
        int keys = Game_Manager.Instance?.data.key_cur ?? 0;
        if (count_chest <= 0)
        {
            GameUI.SetActive(btn_get3ky, false);
            GameUI.SetActive(btn_nothank, false);
            Invoke(nameof(NextPopup), 1.5f);
        }
        else if (keys <= 0 && opening.All(o => !o))
        {
            // with one chest left the same offer: more keys, or leave
            GameUI.SetActive(btn_get3ky, true);
            Invoke(nameof(Setactive_nothank), 1.5f);
        }
    }

    public void Setactive_nothank() => GameUI.SetActive(btn_nothank, true);

    /// <summary>
    /// Sets the keys to 3 rather than adding 3, and cancels the delayed leave button so that it
    /// does not appear while there are keys to spend.
    /// </summary>
    public void Wath_3keyads()
    {
        GameUI.SetActive(btn_get3ky, false);
        GameUI.SetActive(btn_nothank, false);
        CancelInvoke(nameof(Setactive_nothank));
        if (Game_Manager.Instance is { } gm) gm.data.key_cur = 3;
        LoadKeys();
    }

    public void Nothank() => Leave();

    public void NextPopup() => Leave();

    /// <summary>
    /// Drops pending calls first, so that none runs after the panel has closed. If the best chest
    /// was not opened, the offer index moves on by one.
    /// </summary>
    void Leave()
    {
        CancelInvoke();
        var gm = Game_Manager.Instance;
        if (gm is not null && !open_rw)
        {
            gm.data.index_best_rw++;
            if (!gm.best_rwNone) gm.GetRWBest();
        }
        GameUI.SetActive(GameUI.Existing?.pn_Gift, true);
        gameObject.SetActive(false);
    }

    public void Load_bonus() { }
}
