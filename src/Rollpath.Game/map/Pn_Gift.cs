/*
 * Fills the gift box a step at each showing and opens it when full. Enabling the panel animates
 * the picture by 0.2, and the end of that tween stores the progress, then shows the buttons or
 * moves to the open-gift panel. Complete adds 0.5 in the same way and goes on to the open-gift
 * panel or the menu.
 */
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The gift box: a fifth fuller at every showing; the reward control adds half a box.</summary>
public class Pn_Gift : Component
{
    public Image? img_gift;
    /// <summary>
    /// The fill the current tween is heading for; after Complete it also decides which panel
    /// follows.
    /// </summary>
    public float values;
    public GameObject? btn_nothank;
    public GameObject? btn_reward;
    public AudioSource? audio;

    /// <summary>Gift progress is kept in hundredths so that five fifths make exactly one box.</summary>
    internal static float Step(float gift, float add) => MathF.Min(1f, MathF.Round(gift + add, 2));

    protected override void OnEnable()
    {
        var gm = Game_Manager.Instance;
        GameUI.SetActive(GameUI.Existing?.barUI, false);
        GameUI.SetActive(btn_reward, false);
        GameUI.SetActive(btn_nothank, false);
        if (gm is null) return;
        var data = gm.data;
        // A box that was full at an earlier showing starts again from empty.
        if (data.gift >= 1f) data.gift = 0f;
        SetFill(data.gift);
        PlaySound();
        values = Step(data.gift, 0.2f);
        TweenFill(values, () =>
        {
            // Stored only when the tween ends, unlike in Complete, which stores before its tween
            // starts.
            data.gift = Step(data.gift, 0.2f);
            if (data.gift >= 1f)
            {
                GameUI.SetActive(btn_reward, false);
                GameUI.SetActive(btn_nothank, false);
                gameObject.SetActive(false);
                GameUI.SetActive(GameUI.Existing?.pn_GiftOpen, true);
            }
            else
            {
                GameUI.SetActive(btn_reward, true);
                GameUI.SetActive(btn_nothank, true);
            }
        });
    }

    protected override void OnDisable()
    {
        if (img_gift is not null) Tweening.Kill(img_gift);
    }

    void PlaySound()
    {
        if (!Audio.isEnabledSound) return;
        if (audio is not null && audio.IsAlive()) audio.Play();
        else Audio.PlaySoundPoint();
    }

    void SetFill(float f)
    {
        if (img_gift is not null && img_gift.IsAlive()) img_gift.fillAmount = f;
    }

    /// <summary>
    /// Without a living picture, a one-second delay takes the tween's place, so done still runs and
    /// the panel does not get stuck.
    /// </summary>
    void TweenFill(float to, Action done)
    {
        if (img_gift is null || !img_gift.IsAlive())
        {
            Tweening.Delay(1f, done).SetTarget(this).SetUpdate(TimeBasis.Game);
            return;
        }
        // Stops a tween still running on the picture, so that two do not drive the same fill.
        Tweening.Kill(img_gift);
        img_gift.TweenFillAmount(to, 1f).SetTarget(img_gift).SetUpdate(TimeBasis.Game).OnComplete(done);
    }

    public void Complete()
    {
        var gm = Game_Manager.Instance;
        if (gm is null) return;
        PlaySound();
        GameUI.SetActive(btn_reward, false);
        GameUI.SetActive(btn_nothank, false);
        // Step caps the sum: from 0.4 the box goes to 0.9, from 0.6 to 1 and not 1.1.
        gm.data.gift = Step(gm.data.gift, 0.5f);
        values = gm.data.gift;
        TweenFill(values, () =>
        {
            gameObject.SetActive(false);
            if (values >= 1f) GameUI.SetActive(GameUI.Existing?.pn_GiftOpen, true);
            else GameUI.Existing?.LoadUI_menu();
        });
    }

    public void Btn_nothank()
    {
        gameObject.SetActive(false);
        GameUI.Existing?.LoadUI_menu();
    }

    public void Btn_Accellerate() { }
}
