using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The bonus wheel: wins a spin-wheel level, a challenge level, the bonus map or 1000 coins.</summary>
public class Spin_Control : Component
{
    public float speed;
    public bool click;
    public RectTransform? spin;
    /// <summary>The result kind: "level", "level_challenge", "level_bonus" or "coin".</summary>
    public string id = "";
    public Text? txt;
    public GameObject? btn_spin, btn_spinAgain, btn_playLevel, btn_back;

    /// <summary>The result kind of a wheel angle in degrees.</summary>
    public static string ResultOf(float z)
    {
        z %= 360f;
        if (z < 0) z += 360f;
        if (z == 0f || z >= 305f) return "coin";
        if (z < 35f) return "level";
        if (z < 90f) return "level_challenge";
        if (z < 125f) return "level";
        if (z < 180f) return "level_bonus";
        if (z < 215f) return "level";
        if (z < 270f) return "level_challenge";
        return "level";
    }

    /// <summary>The number of a spin-wheel level: any map while the player is within the first
    /// <paramref name="levelLoop"/> levels, else a map of a level played so far.</summary>
    public static int SpinLevel(int level, int levelLoop, Func<int, int, int> range)
    {
        if (levelLoop < 20) levelLoop = 20;
        if (level > levelLoop)
        {
            int b = range(0, level);
            return ((b - 20) % (levelLoop - 19)) + 20;
        }
        return range(0, levelLoop);
    }

    /// <summary>The spin-wheel level that stands for <paramref name="level"/>: itself when the store has it,
    /// else the shipped ones (1, 2, ... n) in turn, so a won level always has a map to race on.</summary>
    public static int ShippedSpinLevel(int level)
    {
        if (Assets.Exists<Template>(GamePlay.SpinPath(level))) return level;
        int count = 0;
        while (count < 1000 && Assets.Exists<Template>(GamePlay.SpinPath(count + 1))) count++;
        if (count == 0) return level;
        return ((Math.Max(1, level) - 1) % count) + 1;
    }

    protected override void OnEnable()
    {
        var ui = GameUI.Existing;
        if (ui?.txt_level is { } t && t.IsAlive()) t.gameObject.SetActive(false);
        GameUI.SetText(txt, "Bonus Spin");
        if (!(Game_Manager.Instance?.finish_spin ?? false)) ControlsForSpin();
        else ControlsForResult();
    }

    void ControlsForSpin()
    {
        GameUI.SetActive(btn_spin, true);
        GameUI.SetActive(btn_playLevel, false);
        GameUI.SetActive(btn_spinAgain, false);
    }

    void ControlsForResult()
    {
        GameUI.SetActive(btn_spin, false);
        GameUI.SetActive(btn_playLevel, true);
        GameUI.SetActive(btn_spinAgain, true);
    }

    public void Spin()
    {
        if (click) return;
        click = true;
        speed = GameRandom.RangeI(900, 1100);
        GameUI.SetActive(btn_spin, false);
        GameUI.SetActive(btn_back, false);
    }

    protected override void Update()
    {
        if (!click) return;
        speed *= 0.99f;
        if (spin is not null && spin.IsAlive())
        {
            float z = WheelAngle() - speed / 60f;
            spin.localRotation = MathEx.Euler(0, 0, z);
        }
        if (speed <= 5f) Result();
    }

    float WheelAngle()
    {
        if (spin is null || !spin.IsAlive()) return 0f;
        float z = MathEx.ToEuler(spin.localRotation).Z % 360f;
        return z < 0 ? z + 360f : z;
    }

    /// <summary>Ends the spin at the wheel's angle.</summary>
    public void Result() => ResultAt(WheelAngle());

    public void ResultAt(float z)
    {
        GameUI.SetActive(btn_back, true);
        click = false;
        var gm = Game_Manager.Instance;
        id = ResultOf(z);
        switch (id)
        {
            case "level":
            case "level_challenge":
                if (gm is not null)
                {
                    gm.level_spin = true;
                    gm.level_bonus = ShippedSpinLevel(id == "level_challenge"
                        ? GameRandom.RangeI(60, gm.level_loop)
                        : SpinLevel(gm.data.level, gm.level_loop, GameRandom.RangeI));
                    gm.finish_spin = true;
                }
                GameUI.SetText(txt, id == "level_challenge" ? "Level Challenge" : "Level " + (gm?.level_bonus ?? 0).ToString(CultureInfo.InvariantCulture));
                ControlsForResult();
                break;
            case "level_bonus":
                if (gm is not null) gm.finish_spin = true;
                GameUI.SetText(txt, "Level Bonus");
                ControlsForResult();
                break;
            default:
                GameUI.SetText(txt, "+1000 coin");
                DiamondEffect.Existing?.Startfreecoin(1000);
                ControlsForSpin();
                break;
        }
    }

    public void PLay_Level()
    {
        var gm = Game_Manager.Instance;
        if (!(gm?.finish_spin ?? false)) ControlsForSpin();
        gameObject.SetActive(false);
        var ui = GameUI.Existing;
        if (id == "level_bonus")
        {
            if (gm is not null) gm.mapbonus = true;
            ui?.Level_Bonus();
        }
        else ui?.Level_Spin();
    }

    public void Spin_Again()
    {
        GameUI.SetText(txt, "Bonus Spin");
        ControlsForSpin();
    }

    public void Back()
    {
        var ui = GameUI.Existing;
        if (ui?.txt_level is { } t && t.IsAlive()) t.gameObject.SetActive(true);
        gameObject.SetActive(false);
    }
}
