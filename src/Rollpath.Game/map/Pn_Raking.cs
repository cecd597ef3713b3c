/*
 * Plays the world ranking as a timed chain. Enabling the panel runs LoadData, which rebuilds the
 * rows, resets the needle and schedules SwapRank a second later. SwapRank starts two things side
 * by side, the time_Show coroutine that counts the cups and the tween that moves the list, and the
 * end of the tween reveals the spinner. FixedUpdate then turns the needle's angle into coin until
 * Claim or Complete stops it, and Next opens the chest or gift panel. The methods share count,
 * value and coin, which LoadData must set first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>A row of the world ranking.</summary>
public class Rank_World : Component
{
    public Text? txt_numberRank;
    public Text? txt_name;
    public Image? img_flag;

    public virtual void LoadData(int rank, string name, Sprite? flag)
    {
        GameUI.SetText(txt_numberRank, "#" + rank.ToString(CultureInfo.InvariantCulture));
        GameUI.SetText(txt_name, name);
        MapUiKit.SetPicture(img_flag, flag);
    }
}

/// <summary>The player's row of the world ranking, with the cups.</summary>
public class Rank_PlayerWork : Rank_World
{
    public Text? txt_cup;

    public void LoadData(int rank, string name, Sprite? flag, int cups)
    {
        LoadData(rank, name, flag);
        GameUI.SetText(txt_cup, cups.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The world ranking: twenty rival rows above the player's, the race's cups counted in one by one (each one
/// world rank up) while the list moves, then a swinging needle that multiplies the cup bonus by 2 to 5.
/// </summary>
public class Pn_Raking : Component
{
    public RectTransform? contend;
    public Rank_PlayerWork? rank_PlayerWork;
    public GameObject? rank_WorldPrefabs;
    public Game_Manager? manager;
    public Transform? img_spin;
    public GameObject? obj_spin;
    /// <summary>
    /// Cups still to be counted in; time_Show runs it down to zero while rankplayer falls and cup
    /// rises in step.
    /// </summary>
    public int count;
    /// <summary>The needle's ease over one swing (0..1 → 0..1).</summary>
    public Func<float, float> AnimationCurve = k => (1f - MathF.Cos(2f * MathF.PI * k)) * 0.5f;
    public float angle;
    public Text? txtbtn;
    /// <summary>
    /// Cup bonus before the multiplier, five for each cup: 3 cups give 15, and a needle on 4 makes
    /// coin 60.
    /// </summary>
    public int value;
    public int coin;
    public GameObject? btn_nothank;

    /// <summary>Where the needle swings from, in degrees; it swings to +120 and back.</summary>
    public float needleFrom = -120f;

    readonly List<GameObject> rows = new();
    Tween? needle;

    protected override void Awake() => manager = Game_Manager.Instance;

    protected override void OnEnable() => LoadData();

    protected override void OnDisable() => StopNeedle();

    protected override void OnDestroy() => StopNeedle();

    void StopNeedle()
    {
        needle?.Kill();
        needle = null;
    }

    /// <summary>The multiplier of a needle angle in degrees; none between 120 and 240.</summary>
    public static int? Multiplier(float a)
    {
        // The % operator keeps the sign, so a negative angle is shifted into 0 to 360: -30 becomes
        // 330 and gives 4. The bands lie on both sides of zero and are tested from the inside out,
        // so their order matters. -120 becomes 240 and still gives 2, while exactly 120 gives
        // null.
        a %= 360f;
        if (a < 0) a += 360f;
        if (a < 13f || a >= 348f) return 5;
        if (a < 43f || a >= 317f) return 4;
        if (a < 75f || a >= 285f) return 3;
        if (a < 120f || a >= 240f) return 2;
        return null;
    }

    public void LoadData()
    {
        manager ??= Game_Manager.Instance;
        var gm = manager;
        if (gm is null) return;
        var data = gm.data;
        foreach (var old in rows) if (old.IsAlive()) Destroy(old);
        rows.Clear();
        if (rank_WorldPrefabs is not null && rank_WorldPrefabs.IsAlive() && contend is not null)
        {
            for (int j = 0; j < 20; j++)
            {
                // near the top of the world there are fewer rows above the player
                if (data.rankplayer - 20 + j < 1) continue;
                var go = Instantiate(rank_WorldPrefabs, contend.transform);
                go.name = "Rank " + j.ToString(CultureInfo.InvariantCulture);
                go.SetActive(true);
                rows.Add(go);
                // The entry goes by j, not by rank: a player ranked 5 sees ranks 1 to 4 filled
                // from entries 16 to 19. Past the end of the list the name is empty and the flag
                // null.
                var ai = j < gm.data_worldRaking.Count ? gm.data_worldRaking[j] : null;
                go.GetComponent<Rank_World>()?.LoadData(data.rankplayer - 20 + j, ai?.Name ?? "", ai?.flag);
            }
            foreach (var row in rows) row.GetComponent<StackedRow>()?.Place();
            // the player's row stays last
            if (rank_PlayerWork is not null && rank_PlayerWork.IsAlive() && rank_PlayerWork.transform.parent == contend.transform)
                rank_PlayerWork.transform.SetAsLastSibling();
        }
        if (contend is not null) contend.anchoredPosition = new Vector2(contend.anchoredPosition.X, 0);
        RefreshPlayer();
        count = gm.cup_lv;
        value = gm.cup_lv * 5;
        coin = 0;
        GameUI.SetText(txtbtn, "0");
        GameUI.SetActive(obj_spin, false);
        GameUI.SetActive(btn_nothank, false);
        StopNeedle();
        if (img_spin is not null && img_spin.IsAlive()) img_spin.localRotation = MathEx.Euler(0, 0, needleFrom);
        // Drops calls still waiting from an earlier run, such as Setactive_nothank or Next, which
        // would otherwise fire into this one.
        CancelInvoke();
        Invoke(nameof(SwapRank), 1f);
    }

    void RefreshPlayer()
    {
        var data = manager?.data;
        if (data is null || rank_PlayerWork is null || !rank_PlayerWork.IsAlive()) return;
        rank_PlayerWork.LoadData(data.rankplayer, "You", GameUI.Existing?.flagPlayer, data.cup);
    }

    public void SwapRank()
    {
        // Count and scroll run at their own pace: with 10 cups the count takes about 1 s and the
        // list 1.5 s, to y = -1035. The spinner waits for the list alone, through Done.
        int cups = manager?.cup_lv ?? 0;
        if (rank_PlayerWork is not null && rank_PlayerWork.IsAlive()) rank_PlayerWork.transform.localScale = Vector3.One * 1.1f;
        StartCoroutine(time_Show());
        void Done()
        {
            if (rank_PlayerWork is not null && rank_PlayerWork.IsAlive()) rank_PlayerWork.transform.localScale = Vector3.One;
            GameUI.SetActive(obj_spin, true);
            Spin();
            Invoke(nameof(Setactive_nothank), 1.5f);
        }
        if (contend is not null && contend.IsAlive())
        {
            var c = contend;
            float seconds = 0.15f * cups;
            // With no cups the list is put straight at -5 and Done runs at once, in place of a
            // tween of zero length.
            if (seconds <= 0f)
            {
                c.anchoredPosition = new Vector2(c.anchoredPosition.X, -103f * cups - 5f);
                Done();
            }
            else
            {
                Tweening.To(() => c.anchoredPosition.Y, y => c.anchoredPosition = new Vector2(c.anchoredPosition.X, y), -103f * cups - 5f, seconds)
                    .SetTarget(c).SetUpdate(TimeBasis.Game).OnComplete(Done);
            }
        }
        else Done();
    }

    /// <summary>Counts one cup every 0.1 s: a cup more and one world rank up.</summary>
    public IEnumerator time_Show()
    {
        while (true)
        {
            // Waits before it checks, so 3 cups are counted at 0.1, 0.2 and 0.3 s. Each step
            // writes to the manager's data, not just to the text.
            yield return new WaitForSeconds(0.1f);
            if (count <= 0 || manager is null) yield break;
            count--;
            manager.data.rankplayer = Data_User.Sum(manager.data.rankplayer, -1);
            manager.data.cup = Data_User.Sum(manager.data.cup, 1);
            RefreshPlayer();
        }
    }

    public void Spin()
    {
        if (img_spin is null || !img_spin.IsAlive()) return;
        // One tween at a time may drive the needle. needleFrom and AnimationCurve are read once
        // below, so a change shows at the next Spin.
        StopNeedle();
        var needleT = img_spin;
        float from = needleFrom;
        var curve = AnimationCurve;
        // The default curve goes 0, 1, 0 as k runs from 0 to 1, so the needle leaves -120, reaches
        // 120 at 1.5 s and is back at 3 s. Restart is seamless because the curve ends where it
        // began; a replacement must do the same.
        needle = Tweening.FromTo(0f, 1f, k => needleT.localRotation = MathEx.Euler(0, 0, from + (120f - from) * curve(k)), 3f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(needleT).SetUpdate(TimeBasis.Game);
    }

    protected override void FixedUpdate()
    {
        if (img_spin is null || !img_spin.IsAlive()) return;
        angle = MathEx.ToEuler(img_spin.localRotation).Z;
        // Until the spinner is visible coin stays 0, and once Claim or Complete hides it coin no
        // longer changes.
        if (obj_spin is not null && obj_spin.IsAlive() && obj_spin.activeInHierarchy) CheckAngle();
    }

    public void CheckAngle()
    {
        // In the band without a multiplier the last coin and its text stay.
        if (Multiplier(angle) is not { } m) return;
        coin = value * m;
        GameUI.SetText(txtbtn, coin.ToString(CultureInfo.InvariantCulture));
    }

    public void Claim()
    {
        GameUI.SetActive(obj_spin, false);
        var ui = GameUI.Existing;
        if (ui is not null) ui.coin_cur = coin;
        Complete();
    }

    public void Complete()
    {
        GameUI.SetActive(obj_spin, false);
        GameUI.SetActive(btn_nothank, false);
        StopNeedle();
        DiamondEffect.Existing?.StartFlyDiamond(coin);
        Invoke(nameof(Next), 2f);
    }

    public void Setactive_nothank() => GameUI.SetActive(btn_nothank, true);

    public void Next()
    {
        // Hiding the panel also runs OnDisable and so StopNeedle. Three keys or more lead to the
        // chest panel; fewer, or no data, to the gift panel.
        gameObject.SetActive(false);
        var ui = GameUI.Existing;
        var data = manager?.data;
        if (data is not null && data.key_cur >= 3) GameUI.SetActive(ui?.pn_OpenCheft, true);
        else GameUI.SetActive(ui?.pn_Gift, true);
    }
}
