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

    /// <summary>Spin-wheel level numbers looked for in the store: "Levels/lv0" up to one below this.</summary>
    public const int SpinLevelScan = 200;

    /// <summary>The spin-wheel levels the store ships, in increasing order.</summary>
    public static List<int> ShippedSpinLevels()
    {
        var shipped = new List<int>();
        for (int n = 0; n < SpinLevelScan; n++)
            if (Assets.Exists<Template>(GamePlay.SpinPath(n))) shipped.Add(n);
        return shipped;
    }

    /// <summary>
    /// The level a "level" or "level_challenge" result wins, always one of <paramref name="shipped"/>. A level
    /// draws by the wheel's rule (<see cref="SpinLevel"/>) and, when that number does not ship, again among the
    /// shipped ones; a challenge draws among the shipped levels. −1 when none ships.
    /// </summary>
    public static int DrawLevel(bool challenge, int level, int levelLoop, IReadOnlyList<int> shipped, Func<int, int, int> range)
    {
        if (shipped.Count == 0) return -1;
        if (!challenge)
        {
            int drawn = SpinLevel(level, levelLoop, range);
            if (shipped.Contains(drawn)) return drawn;
        }
        return shipped[range(0, shipped.Count)];
    }

    /// <summary>The result's text: the won level by its number.</summary>
    public static string LevelLabel(bool challenge, int number) =>
        (challenge ? "Level Challenge " : "Level ") + number.ToString(CultureInfo.InvariantCulture);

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

    /// <summary>The wheel keeps this share of its speed per sixtieth of a second of real time.</summary>
    public const float SlowPerTick = 0.99f;
    /// <summary>Decay rate of the speed per second: a spin lasts the same at any frame rate.</summary>
    static readonly float decay = -60f * MathF.Log(SlowPerTick);

    protected override void Update()
    {
        if (!click) return;
        float dt = Time.unscaledDeltaTime;
        if (!(dt > 0f)) return;
        // speed in degrees per second falls as e^(-decay t); the wheel turns by its integral over the frame
        float keep = MathF.Exp(-decay * dt);
        float turn = speed * (1f - keep) / decay;
        speed *= keep;
        if (spin is not null && spin.IsAlive())
            spin.localRotation = MathEx.Euler(0, 0, WheelAngle() - turn);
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
                bool challenge = id == "level_challenge";
                int won = DrawLevel(challenge, gm?.data.level ?? 1, gm?.level_loop ?? 40, ShippedSpinLevels(), GameRandom.RangeI);
                if (won < 0)
                {
                    // nothing to race on: the wheel pays its coins instead
                    Log.Warning("Spin_Control: no spin-wheel level ships; the result pays coins");
                    goto default;
                }
                if (gm is not null)
                {
                    gm.level_spin = true;
                    gm.level_bonus = won;
                    gm.finish_spin = true;
                }
                GameUI.SetText(txt, LevelLabel(challenge, won));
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
