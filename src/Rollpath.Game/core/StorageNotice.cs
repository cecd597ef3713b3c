using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// A banner at the bottom of every screen that tells the player, once each, that progress cannot be saved in
/// the data folder, or that stored progress was damaged and set aside at start. It names the folder, shows for
/// <see cref="showSeconds"/> of real time and takes no touches. While saving fails it tries again every
/// <see cref="retrySeconds"/>. One object, kept across scene loads; a front end makes it with <see cref="Create"/>.
/// </summary>
public class StorageNotice : Component
{
    public const string ObjectName = "Storage Notice";
    public const float showSeconds = 12f;
    public const float retrySeconds = 5f;

    [NonSerialized] public Text? text;
    [NonSerialized] public GameObject? panel;
    [NonSerialized] public bool toldSave, toldLoad;
    [NonSerialized] double hideAt, nextTry;

    /// <summary>The notice, made once (an existing one is kept).</summary>
    public static StorageNotice Create()
    {
        if (GameObject.Find(ObjectName)?.GetComponent<StorageNotice>() is { } existing && existing.IsAlive()) return existing;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 2000; // over dialogs and the blurred backdrop
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var notice = go.AddComponent<StorageNotice>();

        var rt = RectTransform.Create("Panel", canvas.rectTransform);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0f);
        // along the bottom edge, clear of the dialogs' buttons
        rt.anchoredPosition = new Vector2(0, 4);
        rt.sizeDelta = new Vector2(1200, 76);
        var back = rt.gameObject.AddComponent<Image>();
        back.color = new Color(0.55f, 0.08f, 0.06f, 0.92f);
        back.raycastTarget = false;

        var trt = RectTransform.Create("Text", rt);
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.sizeDelta = new Vector2(-36, -10);
        var t = trt.gameObject.AddComponent<Text>();
        t.font = Assets.Exists<Font>("Fonts/DejaVuSans") ? Assets.Load<Font>("Fonts/DejaVuSans") : null;
        t.fontSize = 19;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        notice.text = t;
        notice.panel = rt.gameObject;
        rt.gameObject.SetActive(false);
        return notice;
    }

    protected override void Start()
    {
        // a folder that cannot take a save is told at once, not at the first save
        Prefs.store.CheckWritable();
        Check();
    }

    protected override void Update() => Check();

    void Check()
    {
        var store = Prefs.store;
        double now = Time.realtimeSinceStartupAsDouble;
        string? message = null;
        if (!toldLoad && store.loadProblem is { } lost)
        {
            toldLoad = true;
            message = $"Stored progress in \"{FolderOf(store)}\" {lost}.";
        }
        if (store.saveProblem is not null)
        {
            if (!toldSave)
            {
                toldSave = true;
                // the reason is in the log; the player is told where and that it goes on
                var line = $"Progress cannot be saved in \"{FolderOf(store)}\". The game keeps trying.";
                message = message is null ? line : message + "\n" + line;
                nextTry = now + retrySeconds;
            }
            else if (now >= nextTry)
            {
                nextTry = now + retrySeconds;
                if (store.hasUnsavedChanges) store.Save();
                else store.CheckWritable();
            }
        }
        if (message is not null) Show(message, now);
        else if (panel is not null && panel.activeSelf && now >= hideAt) panel.SetActive(false);
    }

    static string FolderOf(PrefsStore store) => Path.GetDirectoryName(store.filePath) ?? store.filePath;

    void Show(string message, double now)
    {
        if (text is null || panel is null) return;
        // a second notice while the first is up is added below it
        text.text = panel.activeSelf ? text.text + "\n" + message : message;
        panel.SetActive(true);
        hideAt = now + showSeconds;
        Log.Info("StorageNotice: " + message);
    }
}
