using System.Collections;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// The coin fly-in: the coin icons burst out one after another and fly to the coin counter; each adds its share
/// of the amount to the balance when it arrives, and the shares add up to the amount shown.
/// </summary>
public class DiamondEffect : Singleton<DiamondEffect>
{
    /// <summary>The coin counter's bump, played at each arrival.</summary>
    public Transform? animDiamond;
    public List<Transform?> star = new();
    public Transform? end;
    public float timeMove = 0.45f;
    public float timeScale = 0.3f;
    public Ease easeScale = Ease.OutQuad;
    public Ease easeMove = Ease.InQuad;
    public Vector3 cache;
    public Vector2 xRan = new(-120, 120);
    public Vector2 yRan = new(-80, 80);
    public float timeDelay = 0.05f;
    public float strength = 0.6f;
    public AudioSource? audio;
    public int count_coin;
    public int coin_fly;
    public int countStart;

    bool cached;
    /// <summary>Icons on their way and the coins each one carries.</summary>
    readonly Dictionary<Transform, int> inFlight = new();

    /// <summary>Coins of fly-ins whose icons have not been sent off yet.</summary>
    int unlaunched;

    /// <summary>Coins on their way: carried by icons in flight or waiting for their icon.</summary>
    public int CoinsInFlight => unlaunched + inFlight.Values.Sum();

    // a fly-in that stops before its icons are off pays them at once, and one that goes away pays all
    protected override void OnDisable() => PayUnlaunched();

    protected override void OnDestroy()
    {
        PayUnlaunched();
        foreach (var carried in inFlight.Values) Caculator_Coin(carried);
        inFlight.Clear();
    }

    void PayUnlaunched()
    {
        if (unlaunched == 0) return;
        Caculator_Coin(unlaunched);
        unlaunched = 0;
        GameUI.Existing?.LoadCoin_Key();
    }

    protected override void Start() => CacheStart();

    void CacheStart()
    {
        if (cached) return;
        var first = star.Count > 0 ? star[0] : null;
        if (first is not null && first.IsAlive()) cache = first.position;
        cached = true;
    }

    public void StartFlyDiamond(int count_coin1) => Begin(count_coin1);

    public void Startfreecoin(int count_coin1) => Begin(count_coin1);

    void Begin(int amount)
    {
        CacheStart();
        count_coin = amount;
        int icons = star.Count(i => i is not null && i.IsAlive());
        coin_fly = icons > 0 ? amount / icons : amount;
        // without an icon to carry it the amount is paid at once
        if (icons == 0)
        {
            Caculator_Coin(amount);
            GameUI.Existing?.LoadCoin_Key();
            return;
        }
        unlaunched = Data_User.Sum(unlaunched, amount);
        StartCoroutine(FlyIn(amount, icons));
    }

    /// <summary>Share of icon <paramref name="i"/> of <paramref name="icons"/>: the amount split so the shares
    /// add up to it exactly (the later icons carry the remainder).</summary>
    public static int Share(int amount, int icons, int i) =>
        (int)((long)amount * (i + 1) / icons - (long)amount * i / icons);

    IEnumerator FlyIn(int amount, int icons)
    {
        countStart = 0;
        int n = 0, given = 0;
        for (int i = 0; i < star.Count; i++)
        {
            countStart = i + 1;
            var icon = star[i];
            if (icon is null || !icon.IsAlive()) continue;
            int share = Share(amount, icons, n++);
            unlaunched -= share;
            given += share;
            Launch(icon, share);
            yield return new WaitForSeconds(timeDelay);
        }
        // icons gone since the start: their shares are paid here
        if (given != amount)
        {
            unlaunched -= amount - given;
            Caculator_Coin(amount - given);
        }
    }

    void Launch(Transform icon, int share)
    {
        icon.gameObject.SetActive(true);
        icon.position = cache + new Vector3(GameRandom.RangeF(xRan.X, xRan.Y), GameRandom.RangeF(yRan.X, yRan.Y), 0);
        icon.localScale = Vector3.One;
        float s = strength;
        // an icon sent off again before it arrived pays what it still carried
        if (inFlight.Remove(icon, out int carried)) Caculator_Coin(carried);
        inFlight[icon] = share;
        Tweening.Kill(icon);
        Tweening.FromTo(0f, 1f, k =>
        {
            // a fading shake of the scale
            float wobble = s * (1f - k) * MathF.Sin(k * 10f * MathF.PI);
            icon.localScale = new Vector3(1f + wobble, 1f + wobble, 1f);
        }, timeScale).SetEase(easeScale).SetTarget(icon).SetUpdate(TimeBasis.Game).OnComplete(() =>
        {
            icon.localScale = Vector3.One;
            var target = end is not null && end.IsAlive() ? end.position : icon.position;
            Tweening.To(() => icon.position, v => icon.position = v, target, timeMove).SetEase(easeMove).SetTarget(icon)
                .SetUpdate(TimeBasis.Game).OnComplete(() => Arrive(icon));
        });
    }

    void Arrive(Transform icon)
    {
        if (animDiamond is not null && animDiamond.IsAlive())
        {
            var bump = animDiamond;
            Tweening.Kill(bump);
            Tweening.FromTo(0f, 1f, k => bump.localScale = Vector3.One * (1f + 0.25f * MathF.Sin(k * MathF.PI)), 0.2f).SetTarget(bump);
        }
        if (inFlight.Remove(icon, out int carried)) Caculator_Coin(carried);
        if (Audio.isEnabledSound)
        {
            if (audio is not null && audio.IsAlive()) audio.Play();
            else Audio.PlaySoundCoin();
        }
        GameUI.Existing?.LoadCoin_Key();
        if (icon.IsAlive()) icon.gameObject.SetActive(false);
    }

    /// <summary>Adds one icon's share to the balance.</summary>
    public void Caculator_Coin(int coin) => Game_Manager.Instance?.AddCoins(coin);
}
