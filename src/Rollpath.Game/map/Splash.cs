/*
 * Builds the splash canvas and runs its timed hand-over to the game scene. MapSplashUi.Build makes
 * the canvas and attaches SPl_Control, then hands it the fill image and the version label. The
 * control's Start launches the coroutine Run, which animates the bar, waits and calls LoadScene.
 * The waits, not the bar, decide when the scene changes, so bar times and wait times are separate
 * numbers to keep in step.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The splash: a fill bar (2 s on the first launch, 5 s after), then the scene "GamePlay" after 2 s, or after
/// the remote wait when the remote values were fetched and allow it.
/// </summary>
public class SPl_Control : Component
{
    /// <summary>
    /// The spelling is part of the saved preferences: with another key, players who have already
    /// launched the game would count as first launches again.
    /// </summary>
    public const string FirstOpenKey = "Fist_open";

    public Image? imageFill;
    public Text? txt;

    /// <summary>Whether the screen should be kept awake (the desktop has no sleep timeout; kept for the look of it).</summary>
    public static bool neverSleep;

    protected override void Awake() => ShowVersion();

    public void ShowVersion()
    {
        var version = Assembly.GetEntryAssembly()?.GetName().Version ?? typeof(SPl_Control).Assembly.GetName().Version;
        GameUI.SetText(txt, "Version " + (version is null ? "1.0" : version.ToString(3)));
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        neverSleep = true;
        // Read before the key is written below, and kept in a local, because the branch after the
        // wait still needs the answer.
        bool first = !Prefs.HasKey(FirstOpenKey);
        if (imageFill is not null && imageFill.IsAlive())
        {
            imageFill.fillAmount = 0f;
            imageFill.TweenFillAmount(1f, first ? 2f : 5f).SetEase(Ease.Linear).SetTarget(imageFill).SetUpdate(TimeBasis.Game);
        }
        yield return new WaitForSeconds(2f);
        if (first)
        {
            // Stored only after the 2 s wait, so a launch closed earlier still counts as the first
            // next time.
            Prefs.SetInt(FirstOpenKey, 1);
            Prefs.Save();
        }
        else if (Game_Manager.Instance?.loadRemoveConfigSuccess == true)
        {
            Log.Info("load remote config success");
            var remote = RemoteConfigControl.instance;
            if (remote is not null && remote.startapp_enable != 0)
            {
                Log.Info("startapp_enable true");
                // A negative value means 4 s here, while 0 is kept. With −1 the scene loads 2 + 4
                // = 6 s after the start, and with 0 the extra wait adds nothing.
                int wait = remote.time_load_startapp < 0 ? 4 : remote.time_load_startapp;
                yield return new WaitForSeconds(wait);
            }
        }
        LoadScene();
    }

    public void LoadScene()
    {
        var gm = Game_Manager.Instance;
        if (gm is not null) gm.LoadScene("GamePlay");
        else SceneManager.LoadScene("GamePlay");
    }
}

/// <summary>The splash screen: the picture, the fill bar and the version.</summary>
public static class MapSplashUi
{
    public static SPl_Control Build()
    {
        var go = new GameObject("Splash UI");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var root = canvas.rectTransform;
        var bg = MapUiKit.Full(root, "Background").gameObject.AddComponent<Image>();
        bg.color = new Color(0.15f, 0.19f, 0.42f, 1f);
        MapUiKit.Img(root, "Logo", "map_a_splash_logo", new Vector2(0, 80), new Vector2(640, 360));
        MapUiKit.Label(root, "Title", "ROLLPATH RACE", 64, new Vector2(0, -150), new Vector2(900, 90), color: new Color(1f, 0.84f, 0.25f, 1f));
        MapUiKit.Img(root, "Bar Back", "map_a_bar_bg", new Vector2(0, -240), new Vector2(560, 40), sliced: true);
        var fill = MapUiKit.Img(root, "Bar Fill", "map_a_bar_fill", new Vector2(0, -240), new Vector2(544, 26));
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        var control = go.AddComponent<SPl_Control>();
        control.imageFill = fill;
        control.txt = MapUiKit.Label(root, "Version", "", 22, new Vector2(-20, 24), new Vector2(400, 30), TextAnchor.MiddleRight, new Color(1, 1, 1, 0.7f), new Vector2(1, 0), boldFont: false);
        // The label is assigned only after AddComponent, so the text is written here, once txt is
        // set.
        control.ShowVersion();
        return control;
    }
}
