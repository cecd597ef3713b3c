using System.Collections;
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
    public const string FirstOpenKey = "Fist_open";

    public Image? imageFill;
    public Text? txt;

    /// <summary>Whether the screen should be kept awake (the desktop has no sleep timeout; kept for the look of it).</summary>
    public static bool neverSleep;

    protected override void Awake()
    {
        var version = Assembly.GetEntryAssembly()?.GetName().Version ?? typeof(SPl_Control).Assembly.GetName().Version;
        GameUI.SetText(txt, "Version " + (version is null ? "1.0" : version.ToString(3)));
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        neverSleep = true;
        bool first = !Prefs.HasKey(FirstOpenKey);
        if (imageFill is not null && imageFill.IsAlive())
        {
            imageFill.fillAmount = 0f;
            imageFill.TweenFillAmount(1f, first ? 2f : 5f).SetTarget(imageFill).SetUpdate(TimeBasis.Game);
        }
        yield return new WaitForSeconds(2f);
        if (first)
        {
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
