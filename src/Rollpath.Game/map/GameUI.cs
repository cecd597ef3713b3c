using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The map front end's screen switcher in the scene "GamePlay": the map menu (rebuilding the map each time it
/// opens), the race start and countdown hand-over, the progress bar, the first panel after a finish, the coin
/// and key bar, floating texts, settings, pause and the camera moves of the shop and theme views.
/// Every reference is optional: a missing one skips its step.
/// </summary>
public partial class GameUI : Singleton<GameUI>
{
    public GameObject? taptostart;
    public GameObject? barUI;
    public SpriteRenderer? sp_flagPLayer;
    /// <summary>Flag sprites named by lower-case country code; also shown on <see cref="img_flagPlayer"/>.</summary>
    public SpriteAtlas? sprFlag;
    public GameObject? GamePlayUI;
    /// <summary>The in-game panel, hidden at the finish.</summary>
    public GameObject? pn_GamePlay;
    public GameObject? pn_LevelComplete;
    public GameObject? pn_LevelCompleteBonus;
    public GameObject? pn_Ranking;
    public GameObject? pn_Gift;
    public GameObject? pn_GiftOpen;
    public GameObject? pn_OpenCheft;
    public GameObject? pn_rate;
    public GameObject? musicon, musicoff, soundon, soundoff;
    public GameObject? timeplay;
    public Image? img_barlv;
    public GameRecorderPlayer? player;
    public Text? txt_levelGplay;
    public List<Material?> skybox = new();
    public NameField? inputField;
    public GameObject? MenuUI;
    public GameObject? pn_Menu;
    public GameObject? pn_Settings;
    public GameObject? Pn_SHopBall;
    public GameObject? Pn_theme;
    public GameObject? Pn_SuggestTheme;
    public Text? txt_coin;
    public List<GameObject?> key = new();
    public Text? txt_level;
    public int index;
    public TouchHandler? touch;
    public GameObject? Prefabs_txtkey, Prefabs_txtcoin, Prefabs_txtcheckpoint;
    public RectTransform? parentInittext;
    public Game_Manager? manager;
    public int coin_cur;
    public bool initlevel;
    /// <summary>The view camera's holder, moved for the shop, theme and finish views.</summary>
    public Transform? camview;
    public Camera? camviewCamera;
    public OrbitCamera? camball;
    public Rotate? rota_ball;
    public Rotate? rota_map;
    public Transform? ball;
    public bool show_rate;
    /// <summary>The player's flag in the interface (the player's ranking row takes it from here).</summary>
    public Sprite? flagPlayer;
    /// <summary>The player's name label of the race.</summary>
    public Text? txt_namePlayer;

    static readonly int[] rateLevels = { 15, 30, 45, 60 };

    /// <summary>Opens the result panels (the map front end's finish).</summary>
    public void ShowFinish()
    {
        showFinish?.Invoke(this);
        var gm = Game_Manager.Instance;
        if (gm is null) return;
        if (gm.mapbonus || gm.level_spin)
        {
            SetActive(gm.level_spin ? pn_LevelComplete : pn_LevelCompleteBonus, true);
            gm.finish_spin = false;
            return;
        }
        var data = gm.data;
        // without a store page its stars could open nothing: the panel is not offered
        bool canRate = GameLinks.storePageUrl.value.Trim().Length > 0;
        if (canRate && !data.rate && !show_rate && Array.IndexOf(rateLevels, data.level) >= 0) SetActive(pn_rate, true);
        else SetActive(pn_LevelComplete, true);
    }

    /// <summary>Seam kept for tests and tools that watch the finish.</summary>
    internal static Action<GameUI>? showFinish;

    /// <summary>The rating panel's way on: the result chain.</summary>
    public void Finish() => ShowFinish();

    /// <summary>The first frame opens the map menu; a switcher without its menu (no scene built around it)
    /// leaves the session alone.</summary>
    protected override void Start()
    {
        if (player is null || !player.IsAlive()) player = GamePlay.Existing?.Player;
        if (MenuUI is not null && MenuUI.IsAlive()) LoadUI_menu();
        manager = Game_Manager.Instance;
        var code = manager?.data.countryCodePlayer;
        flagPlayer = FlagOf(string.IsNullOrEmpty(code) ? "us" : code);
        if (sp_flagPLayer is not null && sp_flagPLayer.IsAlive()) sp_flagPLayer.sprite = flagPlayer;
        var audio = Audio.GetInstance();
        if (audio is not null) audio.musicModeCurrent = MusicMode.game;
        Audio.ToggleMusic();
    }

    /// <summary>The flag sprite of a country code; the "us" flag when the atlas has none of that name.</summary>
    public Sprite? FlagOf(string? code)
    {
        if (sprFlag is null) return null;
        var name = FlagSprites.SpriteName(code);
        if (sprFlag.HasSprite(name)) return sprFlag.GetSprite(name);
        return sprFlag.HasSprite(FlagSprites.SpriteName("us")) ? sprFlag.GetSprite(FlagSprites.SpriteName("us")) : null;
    }

    /// <summary>Ends the application; the desktop host sets it.</summary>
    public static Action? quitApplication;

    /// <summary>The back key in the map menu: closes the panel open over it, else saves the profile and quits.
    /// Elsewhere (countdown, race, result panels) it does nothing.</summary>
    public void OnBackKey()
    {
        var gm = Game_Manager.Instance;
        if (gm is null || gm.stategame != StateGame.menu || MenuUI is null || !MenuUI.IsAlive() || !MenuUI.activeInHierarchy) return;
        if (IsOpen(pn_Settings)) Back_setting();
        else if (IsOpen(Pn_SHopBall)) BTN_BackSHopBall();
        else if (IsOpen(Pn_theme)) Back_Theme();
        else if (IsOpen(Pn_SuggestTheme))
        {
            SetActive(Pn_SuggestTheme, false);
            if (txt_level is not null && txt_level.IsAlive()) txt_level.gameObject.SetActive(true);
        }
        else if (SpinPanel() is { } spin)
        {
            if (!spin.click) spin.Back();
        }
        else if (IsOpen(pn_Menu))
        {
            Log.Info("Quit requested from the map menu");
            gm.SaveData();
            quitApplication?.Invoke();
        }
    }

    Spin_Control? SpinPanel()
    {
        var spin = transform.Find("Pn_Spin")?.gameObject;
        return spin is not null && spin.activeInHierarchy ? spin.GetComponent<Spin_Control>() : null;
    }

    static bool IsOpen(GameObject? panel) => panel is not null && panel.IsAlive() && panel.activeInHierarchy;

    protected override void Update()
    {
        if (Input.GetBackKeyDown()) OnBackKey();
        if (Game.gameState != GameState.Playing || player is null || !player.IsAlive()) return;
        var points = Map_Point.Existing;
        if (points is null) return;
        Load_Barlv(player.Process, points.Pos_FInish);
    }

    public void Load_Barlv(float cur, float finish)
    {
        if (img_barlv is null || !img_barlv.IsAlive()) return;
        float fill = finish != 0 ? cur / finish : 0f;
        if (float.IsFinite(fill)) img_barlv.fillAmount = fill;
    }

    public void Btn_Exit() => LoadUI_menu();

    /// <summary>Opens the map menu and rebuilds the map.</summary>
    public void LoadUI_menu()
    {
        if (player is not null && player.IsAlive())
        {
            SetText(player.txt_number, "");
            SetText(player.txt_stt, "");
            SetActive(player.img_Crown, false);
        }
        var gm = Game_Manager.Instance;
        var data = gm?.data;
        if (inputField is not null && inputField.IsAlive()) inputField.gameObject.SetActive(string.IsNullOrEmpty(data?.name));
        if (gm is not null && !gm.finish_spin)
        {
            gm.mapbonus = false;
            gm.level_spin = false;
        }
        var game = Game.GetInstance();
        if (game is not null)
        {
            game.count_checkpoint = 0;
            game.no_skip = false;
        }
        show_rate = false;
        ApplySky(data?.id_skybox ?? 0);
        if (camview is not null && camview.IsAlive())
        {
            Tweening.Kill(camview);
            camview.localPosition = Vector3.Zero;
            this.TweenLocalMoveOf(camview, new Vector3(0, 0, -0.5f), 0.1f);
        }
        Game.gameState = GameState.ReadyToStart;
        if (gm is not null) gm.stategame = StateGame.menu;
        // the map is placed and the menu waits for the player: the garbage of placing it can go now
        MemoryTidy.Request();
        coin_cur = 0;
        SetEnabled(Poller(), false);
        SetActive(taptostart, true);
        SetActive(MenuUI, true);
        SetActive(barUI, true);
        SetActive(pn_Menu, true);
        if (txt_level is not null && txt_level.IsAlive()) txt_level.gameObject.SetActive(true);
        SetActive(GamePlayUI, false);
        SetActive(pn_Settings, false);
        GamePlay.Existing?.StandDownRivals();
        LoadBarUI();
    }

    public void LoadBarUI()
    {
        initlevel = true;
        LoadCoin_Key();
        var data = Game_Manager.Instance?.data;
        int level = data?.level ?? 1;
        SetText(txt_level, "Level" + level.ToString(CultureInfo.InvariantCulture));
        SetText(txt_levelGplay, level.ToString(CultureInfo.InvariantCulture));
        GamePlay.Existing?.InitMap();
        Game.GetInstance()?.InitBall();
    }

    /// <summary>Coin counter and key marks from the profile; a key count outside 0..3 leaves the marks.</summary>
    public void LoadCoin_Key()
    {
        var data = Game_Manager.Instance?.data;
        if (data is null) return;
        SetText(txt_coin, data.coin.ToString(CultureInfo.InvariantCulture));
        if (data.key_cur < 0 || data.key_cur > 3) return;
        for (int i = 0; i < key.Count; i++) SetActive(key[i], i < data.key_cur);
    }

    /// <summary>Starts a race on the built map: name, analytics, the countdown and the rivals.</summary>
    public void Taptostart()
    {
        var data = Game_Manager.Instance?.data;
        var typed = inputField is not null && inputField.IsAlive() ? inputField.text.Trim() : "";
        if (typed.Length > 0)
        {
            if (data is not null) data.name = typed;
            SetText(txt_namePlayer, typed);
        }
        else SetText(txt_namePlayer, "Player");
        if (player is not null && player.IsAlive() && txt_namePlayer != player.txt_name) SetText(player.txt_name, typed.Length > 0 ? typed : "Player");
        if (data is not null && !Prefs.HasKey("first_lv") && data.level == 1)
        {
            Prefs.SetInt("first_lv", 1);
            SessionSeams.setUnlockLevel?.Invoke("1");
        }
        SessionSeams.logLevelStatus?.Invoke("_start", "NONE", (data?.level ?? 1).ToString(CultureInfo.InvariantCulture));
        if (img_barlv is not null && img_barlv.IsAlive()) img_barlv.fillAmount = 0f;
        SetActive(timeplay, true);
        SetActive(GamePlayUI, true);
        SetActive(pn_GamePlay, true);
        SetActive(barUI, false);
        SetActive(MenuUI, false);
        SetActive(pn_LevelComplete, false);
        SetActive(pn_Gift, false);
        SetActive(pn_GiftOpen, false);
        SetActive(pn_OpenCheft, false);
        GamePlay.Existing?.InitAI();
    }

    public void Level_Spin()
    {
        GamePlay.Existing?.Init_Spin();
        Game.GetInstance()?.InitBall();
        Taptostart();
    }

    public void Level_Bonus()
    {
        GamePlay.Existing?.Init_LevelBonus();
        Game.GetInstance()?.InitBall();
        Taptostart();
    }

    /// <summary>The end of the countdown: the race runs.</summary>
    public void Time_PLay()
    {
        Game.gameState = GameState.Playing;
        var gm = Game_Manager.Instance;
        if (gm is not null) gm.stategame = StateGame.game;
        SetEnabled(Poller(), true);
    }

    /// <summary>The scene's touch poller: <see cref="touch"/>, else the one the session's objects carry. Off in
    /// the menu and the countdown, so no touch starts a race before its start.</summary>
    TouchHandler? Poller()
    {
        if (touch is null || !touch.IsAlive()) touch = FindObjectOfType<TouchHandler>();
        return touch;
    }

    /// <summary>A floating "coin", "key" or "checkpoint" text from the pool; other texts do nothing.</summary>
    public void Init_text(string txt)
    {
        initText?.Invoke(this, txt);
        var template = txt switch
        {
            "coin" => Prefabs_txtcoin,
            "key" => Prefabs_txtkey,
            "checkpoint" => Prefabs_txtcheckpoint,
            _ => null,
        };
        if (template is null || !template.IsAlive()) return;
        var copy = PoolManager.Instance.InitObject(template, Vector3.Zero, Quaternion.Identity, parentInittext?.transform);
        if (copy is null) return;
        var rt = copy.GetComponent<RectTransform>();
        if (rt is not null) rt.anchoredPosition = Vector2.Zero;
        copy.transform.localScale = Vector3.One;
    }

    internal static Action<GameUI, string>? initText;

    public void Open_setting()
    {
        SetActive(pn_Settings, true);
        Load_settings();
    }

    public void Back_setting()
    {
        SetActive(pn_Settings, false);
        Load_settings();
    }

    public void Load_settings()
    {
        bool music = Audio.isEnabledMusic, sound = Audio.isEnabledSound;
        SetActive(musicon, music);
        SetActive(musicoff, !music);
        SetActive(soundon, sound);
        SetActive(soundoff, !sound);
    }

    public void BTN_Music()
    {
        Audio.isEnabledMusic = !Audio.isEnabledMusic;
        Audio.ToggleMusic();
        Load_settings();
    }

    public void BTN_Sound()
    {
        Audio.isEnabledSound = !Audio.isEnabledSound;
        Load_settings();
    }

    public void BTN_Pause() => Time.timeScale = 0f;

    public void BTN_BackPause() => Time.timeScale = 1f;

    public void BTN_SHop()
    {
        ViewCamShop();
        SetActive(pn_Menu, false);
        if (txt_level is not null && txt_level.IsAlive()) txt_level.gameObject.SetActive(false);
        SetActive(Pn_SHopBall, true);
    }

    /// <summary>The shop on its themes tab.</summary>
    public void OpenThemeShop()
    {
        if (Game_Manager.Instance is { } gm) gm.viewshop = 1;
        BTN_SHop();
        ShopControl.Existing?.BTn_Tab(2);
    }

    /// <summary>The camera of the shop: the turning map for themes, the preview ball for balls.</summary>
    public void ViewCamShop()
    {
        var map = MapTransform();
        if ((Game_Manager.Instance?.viewshop ?? 0) == 1) ThemeView();
        else
        {
            SetEnabled(rota_map, false);
            if (map is not null) TweenLocalRotation(map, Vector3.Zero, 0.5f, () => SetEnabled(camball, true));
            else SetEnabled(camball, true);
            if (camview is not null && camview.IsAlive()) this.TweenLocalMoveOf(camview, new Vector3(0, -1.35f, -0.5f), 0.5f);
            SetEnabled(rota_ball, true);
        }
        if (camviewCamera is not null && camviewCamera.IsAlive()) camviewCamera.fieldOfView = 80f;
        if (camview is not null && camview.IsAlive()) TweenLocalRotation(camview, new Vector3(20, 0, 0), 0.5f, null);
    }

    public void BTN_BackSHopBall() => Complete_Backshop();

    public void Complete_Backshop()
    {
        ShopControl.Existing?.LoadDataBack();
        GamePlay.Existing?.LoadBall();
        SetActive(pn_Menu, true);
        SetActive(Pn_SHopBall, false);
        SetEnabled(rota_map, false);
        ApplySky(Game_Manager.Instance?.data.id_skybox ?? 0);
        var map = MapTransform();
        if (map is not null) TweenLocalRotation(map, Vector3.Zero, 0.5f, () => SetEnabled(camball, true));
        else SetEnabled(camball, true);
        if (camviewCamera is not null && camviewCamera.IsAlive()) camviewCamera.fieldOfView = 80f;
        if (camview is not null && camview.IsAlive())
        {
            this.TweenLocalMoveOf(camview, new Vector3(0, 0, -0.5f), 0.5f);
            TweenLocalRotation(camview, Vector3.Zero, 0.5f, null);
        }
        SetEnabled(rota_ball, false);
        if (ball is not null && ball.IsAlive()) TweenLocalRotation(ball, Vector3.Zero, 0.5f, null);
        if (txt_level is not null && txt_level.IsAlive()) txt_level.gameObject.SetActive(true);
    }

    /// <summary>The theme view: the follow camera off, the map turning, the view camera up and back.</summary>
    void ThemeView()
    {
        // a return of the map still running would switch the follow camera back on
        if (MapTransform() is { } map) Tweening.Kill(map);
        SetEnabled(camball, false);
        SetEnabled(rota_map, true);
        if (camview is not null && camview.IsAlive())
        {
            TweenLocalAxis(camview, 1, 5f, 1f);
            TweenLocalAxis(camview, 2, -10f, 1f);
        }
    }

    /// <summary>Opens the theme panel over the turning map.</summary>
    public void Btn_Theme()
    {
        SetActive(Pn_theme, true);
        SetActive(pn_Menu, false);
        if (txt_level is not null && txt_level.IsAlive()) txt_level.gameObject.SetActive(false);
        ThemeView();
        if (camviewCamera is not null && camviewCamera.IsAlive()) camviewCamera.fieldOfView = 80f;
        if (camview is not null && camview.IsAlive()) TweenLocalRotation(camview, new Vector3(20, 0, 0), 0.5f, null);
    }

    public void Back_Theme()
    {
        SetActive(Pn_theme, false);
        SetActive(pn_Menu, true);
        ApplySky(Game_Manager.Instance?.data.id_skybox ?? 0);
        SetEnabled(rota_map, false);
        if (txt_level is not null && txt_level.IsAlive()) txt_level.gameObject.SetActive(true);
        if (camview is not null && camview.IsAlive())
        {
            TweenLocalAxis(camview, 1, 0f, 1f);
            TweenLocalAxis(camview, 2, 0f, 1f);
            // the theme view tilted the view camera down
            TweenLocalRotation(camview, Vector3.Zero, 1f, null);
        }
        if (camball is not null && camball.IsAlive()) TweenLocalRotation(camball.transform, new Vector3(20, 0, 0), 0.1f, null);
        var map = MapTransform();
        if (map is not null) TweenLocalRotation(map, Vector3.Zero, 1f, () => SetEnabled(camball, true));
        else SetEnabled(camball, true);
    }

    /// <summary>Offers a theme at every tenth level while a locked theme is left.</summary>
    public void SuggestTheme()
    {
        var gm = Game_Manager.Instance;
        if (gm is null || gm.data.level % 10 != 0 || gm.Listid_suggestTheme.Count == 0) return;
        if (txt_level is not null && txt_level.IsAlive()) txt_level.gameObject.SetActive(false);
        SetActive(Pn_SuggestTheme, true);
    }

    public void FreeCoin(string posreward) => Complete();

    public void Complete() => DiamondEffect.Existing?.Startfreecoin(100);

    public void Restart_Scene() => SceneManager.LoadScene("GamePlay");

    public void InitBall() { }

    /// <summary>Sets the scene's sky to theme <paramref name="id"/> (the preview of a theme, or the selected one).</summary>
    public void ApplySky(int id)
    {
        if (id < 0 || id >= skybox.Count) return;
        var m = skybox[id];
        if (m is not null && m.IsAlive()) RenderSettings.skybox = m;
    }

    Transform? MapTransform()
    {
        var map = rota_map;
        return map is not null && map.IsAlive() ? map.transform : null;
    }

    void TweenLocalMoveOf(Transform t, Vector3 to, float seconds) =>
        Tweening.To(() => t.localPosition, v => t.localPosition = v, to, seconds).SetTarget(t);

    static void TweenLocalAxis(Transform t, int axis, float to, float seconds)
    {
        Tweening.To(() => Axis(t.localPosition, axis), v =>
        {
            var p = t.localPosition;
            t.localPosition = axis == 0 ? new Vector3(v, p.Y, p.Z) : axis == 1 ? new Vector3(p.X, v, p.Z) : new Vector3(p.X, p.Y, v);
        }, to, seconds).SetTarget(t);
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void TweenLocalRotation(Transform t, Vector3 euler, float seconds, Action? done)
    {
        var from = t.localRotation;
        var to = MathEx.Euler(euler);
        var tw = Tweening.FromTo(0f, 1f, k => t.localRotation = Quaternion.Slerp(from, to, k), seconds).SetTarget(t);
        if (done is not null) tw.OnComplete(done);
    }

    internal static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.IsAlive() && go.activeSelf != on) go.SetActive(on);
    }

    internal static void SetText(Text? t, string value)
    {
        if (t is not null && t.IsAlive()) t.text = value;
    }

    static void SetEnabled(Component? c, bool on)
    {
        if (c is not null && c.IsAlive()) c.enabled = on;
    }
}

/// <summary>The hook at the end of the race countdown: the race runs, the replays start, the countdown hides.</summary>
public class Time_PLay : Component
{
    public void Play()
    {
        GameUI.Existing?.Time_PLay();
        TutorialRecordControl.Existing?.PlayFromResources();
        gameObject.SetActive(false);
    }
}
