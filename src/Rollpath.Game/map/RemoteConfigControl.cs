/*
 * Keeps a set of integer and float settings in public fields of one component, with LoadData and
 * SaveData as the passage from and to UserPrefs. Awake publishes the component through a static
 * reference, which other code reads as instance. UI_Snow is such a reader: it takes ui_snow once,
 * in Start, so the field must hold its value by then.
 */
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The map front end's remote values, each also a preference key of its own name. The remote
/// service behind them is not part of this game: the values in use are the defaults unless the scene sets others.</summary>
public class RemoteConfigControl : Component
{
    static RemoteConfigControl? current;

    /// <summary>
    /// Null before Awake has run and once the component is destroyed, so callers must allow for
    /// null.
    /// </summary>
    public static RemoteConfigControl? instance => current is not null && current.IsAlive() ? current : null;

    public int fullads_enable = 1;
    public int banner_enable = 1;
    public int backads_enable;
    public int startapp_enable = 1;
    public int ads_interval = 20;
    public int ads_interval_ios = 20;
    public int ui_snow = 1;
    public float taichi_threshold = 0.1f;
    public int time_load_startapp = 6;
    public int level_noads = 2;
    public Action? OnFetchDone;

    protected override void Awake() => current = this;

    /// <summary>
    /// The task is ignored and no field is changed here; subscribers are only told.
    /// </summary>
    public void FetchComplete(object? fetchTask) => OnFetchDone?.Invoke();

    /// <summary>
    /// The defaults repeat the field initialisers, so a change to one needs the same change to the
    /// other.
    /// </summary>
    public void LoadData()
    {
        fullads_enable = UserPrefs.getInt("fullads_enable", 1);
        banner_enable = UserPrefs.getInt("banner_enable", 1);
        backads_enable = UserPrefs.getInt("backads_enable", 0);
        startapp_enable = UserPrefs.getInt("startapp_enable", 1);
        ads_interval = UserPrefs.getInt("ads_interval", 20);
        ads_interval_ios = UserPrefs.getInt("ads_interval_ios", 20);
        ui_snow = UserPrefs.getInt("ui_snow", 1);
        taichi_threshold = UserPrefs.getFloat("taichi_threshold", 0.1f);
        time_load_startapp = UserPrefs.getInt("time_load_startapp", 6);
        level_noads = UserPrefs.getInt("level_noads", 2);
    }

    public void SaveData()
    {
        UserPrefs.setInt("fullads_enable", 1);
        UserPrefs.setInt("banner_enable", 0);
        UserPrefs.setInt("startapp_enable", startapp_enable);
        UserPrefs.setInt("ads_interval", ads_interval);
        UserPrefs.setFloat("taichi_threshold", taichi_threshold);
        UserPrefs.setInt("ui_snow", ui_snow);
        UserPrefs.setInt("ads_interval_ios", ads_interval_ios);
        UserPrefs.setInt("time_load_startapp", time_load_startapp);
        UserPrefs.setInt("level_noads", level_noads);
    }

    public void Init() { }

    public void Fetch() { }

    public void ApplyFetched() { }

    protected override void OnDestroy()
    {
        // A later instance may already have taken over in Awake, and its reference must survive
        // the end of this one.
        if (current == this) current = null;
    }

    internal static void ResetStatics() => current = null;
}

/// <summary>Shows the snow object when the remote value "ui_snow" is 1.</summary>
public class UI_Snow : Component
{
    public GameObject? ui_now;

    protected override void Start()
    {
        // Without an instance the comparison is null == 1, which is false, so the snow is hidden.
        var on = RemoteConfigControl.instance?.ui_snow == 1;
        if (ui_now is not null && ui_now.IsAlive()) ui_now.SetActive(on);
    }
}
