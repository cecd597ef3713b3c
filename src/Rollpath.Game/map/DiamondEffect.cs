using System.Collections;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// The coin fly-in: the coin icons burst out one after another and fly to the coin counter; each adds a tenth
/// of the amount (truncated) to the balance when it arrives.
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
        coin_fly = amount / 10;
        StartCoroutine(FlyIn());
    }

    IEnumerator FlyIn()
    {
        countStart = 0;
        for (int i = 0; i < star.Count; i++)
        {
            countStart = i + 1;
            var icon = star[i];
            if (icon is not null && icon.IsAlive()) Launch(icon);
            yield return new WaitForSeconds(timeDelay);
        }
    }

    void Launch(Transform icon)
    {
        icon.gameObject.SetActive(true);
        icon.position = cache + new Vector3(GameRandom.RangeF(xRan.X, xRan.Y), GameRandom.RangeF(yRan.X, yRan.Y), 0);
        icon.localScale = Vector3.One;
        float s = strength;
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
        Caculator_Coin(coin_fly);
        if (Audio.isEnabledSound)
        {
            if (audio is not null && audio.IsAlive()) audio.Play();
            else Audio.PlaySoundCoin();
        }
        GameUI.Existing?.LoadCoin_Key();
        if (icon.IsAlive()) icon.gameObject.SetActive(false);
    }

    /// <summary>Adds one icon's share to the balance (the argument is not used).</summary>
    public void Caculator_Coin(int coin)
    {
        var gm = Game_Manager.Instance;
        if (gm is not null) gm.Coin += coin_fly;
    }
}
