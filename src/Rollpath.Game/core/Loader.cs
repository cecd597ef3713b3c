/*
 * Runs the menu's start-up as one coroutine spread over many frames, so the splash and its bar can
 * redraw between pieces of work. Begin builds the splash canvas and puts the loader on it; Start
 * then launches Loading, which works through the steps in a fixed order and ends in Finish. A step
 * is timed through one shared label and start time, so a step must be recorded before the next one
 * begins. Missing templates, sprites or images are skipped rather than stopping the sequence.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The menu front end's start-up: behind the splash it builds the shared objects one step per frame (consent
/// module, sky, audio, economy, sprite registry, the menu "UI", the session "_GAME_", the screenshot tool),
/// times each step, logs the timings in one line, fades the splash out, removes itself and hands over to the
/// menu (<see cref="UserInterface.DoAfterLoadingFinished"/>).
/// </summary>
public class ResoucesLoader : Component
{
    public const string splashPath = "Sprites/UI/menu_a_splash";
    public const string menuPath = "UI";
    public const string screenshotPath = "ScreenshotUI";
    /// <summary>
    /// Half the full bar width, to the left of centre: 400 / 768 / 2 = 0.2604 units.
    /// </summary>
    const float barLeft = -0.26041666f;

    public Image? splashGreyLeft, splashGreyRight;
    public Image? splash;
    public Image? loading;
    public Image? loadingBG;
    [NonSerialized] public Sprite? splashSprite;
    /// <summary>Each step's time in seconds under its label, in the order recorded.</summary>
    [NonSerialized] public List<KeyValuePair<string, float>> loadingTimes = new();

    /// <summary>
    /// Label and start time of the single open step; BeginStep overwrites both, so steps cannot
    /// nest.
    /// </summary>
    [NonSerialized] string stepLabel = "";
    [NonSerialized] double stepStart;
    /// <summary>The loading bar's value after each step, for the tests.</summary>
    [NonSerialized] public readonly List<float> barHistory = new();
    /// <summary>
    /// Follows the last requested value even when the bar image is absent or destroyed.
    /// </summary>
    [NonSerialized] public float barValue;

    /// <summary>
    /// The start scene in the active scene: the splash canvas (grey side panels, the splash, the loading bar and
    /// its background) with the loader on it. The game's templates are registered first.
    /// </summary>
    public static ResoucesLoader Begin()
    {
        // Has to come before the coroutine runs, because Create looks templates up by path and
        // skips a path that has none.
        GameTemplates.RegisterAll();
        var root = RectTransform.Create("Splash", null);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        var scaler = root.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 1f;
        var grey = new Color(0.45f, 0.47f, 0.5f, 1f);
        var loader = root.gameObject.AddComponent<ResoucesLoader>();
        // The two grey halves meet at x 0.5 and together span the root, filling whatever the
        // aspect-preserving splash leaves uncovered.
        loader.splashGreyLeft = FullImage("Splash Grey Left", root, grey, new Vector2(0, 0), new Vector2(0.5f, 1));
        loader.splashGreyRight = FullImage("Splash Grey Right", root, grey, new Vector2(0.5f, 0), new Vector2(1, 1));
        loader.splash = FullImage("Splash", root, Color.white, Vector2.Zero, Vector2.One);
        loader.splash.preserveAspect = true;
        var title = RectTransform.Create("Title", loader.splash.rectTransform);
        title.anchorMin = title.anchorMax = new Vector2(0.5f, 1);
        title.sizeDelta = new Vector2(900, 120);
        title.anchoredPosition = new Vector2(0, -130);
        var text = title.gameObject.AddComponent<Text>();
        text.font = Assets.Exists<Font>("Fonts/DejaVuSans-Bold") ? Assets.Load<Font>("Fonts/DejaVuSans-Bold") : null;
        text.fontSize = 96;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "ROLLPATH";
        text.raycastTarget = false;

        // the bar lives in a holder of 768 pixels per unit: full width 0.52 units (400 pixels)
        var holder = RectTransform.Create("Loading Holder", root);
        holder.anchorMin = holder.anchorMax = new Vector2(0.5f, 0);
        holder.anchoredPosition = new Vector2(0, 90);
        holder.sizeDelta = Vector2.Zero;
        holder.localScale = new Vector3(768f, 768f, 1f);
        // The background is 0.01 units longer than the full bar, so it shows about 4 pixels beyond
        // each end.
        loader.loadingBG = BarImage("Loading BG", holder, new Color(0.04f, 0.14f, 0.28f, 0.5f), 0.5208333f + 0.01f, 0.022f);
        // Unscaled, the bar is 2 pixels wide (0.0026041666 * 768); SetLoading stretches it up to
        // 200 times, giving 400 pixels.
        loader.loading = BarImage("Loading", holder, new Color(1f, 0.75f, 0.26f, 1f), 0.0026041666f, 0.0104f);
        // Calls SetLoading rather than Bar, so this initial zero does not enter barHistory.
        loader.SetLoading(0f);
        return loader;
    }

    static Image FullImage(string name, RectTransform parent, Color color, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // With a zero size delta the rectangle is exactly the area between its anchors, so it
        // follows the size of its parent.
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    static Image BarImage(string name, RectTransform parent, Color color, float width, float height)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = new Vector2(width, height);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    protected override void Awake()
    {
        SessionSeams.requestedFrameRate = Globals.targetFramerate;
        SessionSeams.requestedVSync = false;
    }

    protected override void Start()
    {
        Globals.appState = AppState.init;
        splashSprite = Assets.Exists<Sprite>(splashPath) ? Assets.Load<Sprite>(splashPath) : null;
        if (splash is not null) splash.sprite = splashSprite;
        SetAlpha(splashGreyLeft, 1f);
        SetAlpha(splashGreyRight, 1f);
        StartCoroutine(Loading());
    }

    /// <summary>The bar's x grows from the left end to 0 and its x scale from 0 to 200 as the value goes 0 to 1.</summary>
    public void SetLoading(float value)
    {
        barValue = value;
        if (loading is null || !loading.IsAlive()) return;
        var rt = loading.rectTransform;
        // Shifting the centre while widening keeps the left edge of a centre-pivoted bar still. At
        // 0.5 the centre is at -0.1302 and the width is 0.2604, so the left edge remains at
        // -0.2604.
        rt.anchoredPosition = new Vector2(barLeft + (0f - barLeft) * value, rt.anchoredPosition.Y);
        var s = loading.transform.localScale;
        loading.transform.localScale = new Vector3(value * 200f, s.Y, s.Z);
    }

    /// <summary>
    /// Loading calls this just before a yield, so barHistory gets one entry per such frame,
    /// repeated values included. A plain SetLoading moves the bar without an entry.
    /// </summary>
    void Bar(float value)
    {
        SetLoading(value);
        barHistory.Add(value);
    }

    void BeginStep(string label)
    {
        stepLabel = label;
        stepStart = Now();
    }

    void RecordStep() => Record(stepLabel);

    /// <summary>The real-time clock in seconds, read at the moment of the call (not once a frame).</summary>
    static double Now() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    void Record(string label)
    {
        // The subtraction is done in double and only the small difference is narrowed, since a raw
        // clock reading could lose its fractions in a float.
        float took = (float)(Now() - stepStart);
        int i = loadingTimes.FindIndex(kv => kv.Key == label);
        // A label recorded twice keeps its first position and takes the newer time, so labels stay
        // unique in the log.
        if (i >= 0) loadingTimes[i] = new(label, took);
        else loadingTimes.Add(new(label, took));
    }

    /// <summary>
    /// Returns null when no template is registered under the path, which lets the caller carry on
    /// without that object. The new object gets the given name, whatever its template is called.
    /// </summary>
    static GameObject? Create(string assetPath, string objectName)
    {
        if (!Assets.Exists<Template>(assetPath)) return null;
        var go = Assets.Instantiate(assetPath);
        if (go is not null) go.name = objectName;
        return go;
    }

    IEnumerator Loading()
    {
        Globals.initialResourceLoading = true;
        loadingTimes = new List<KeyValuePair<string, float>>();
        VantrelGDPR.Init();
        Tweening.Init(true, 50, 50);
        Bar(0.02f);
        yield return null;

        BeginStep("skybox");
        var sky = Assets.Exists<Material>(CoreTemplates.skyPath) ? Assets.Load<Material>(CoreTemplates.skyPath) : null;
        if (sky is not null) RenderSettings.skybox = sky;
        RecordStep();
        Bar(0.1f);
        yield return null;

        BeginStep("audio");
        Create(CoreTemplates.audioPath, "Audio");
        RecordStep();
        Bar(0.2f);
        yield return null;

        BeginStep("Economy");
        Create(GameTemplates.economyPath, "Economy");
        RecordStep();
        Bar(0.3f);
        yield return null;

        BeginStep("sprite manager");
        Create(CoreTemplates.spritesPath, "SpriteManager");
        RecordStep();
        Bar(0.3f);
        yield return null;

        // Moves the bar ahead of the menu work; the value enters barHistory only with the Bar call
        // before the next yield.
        SetLoading(0.4f);
        BeginStep("menu");
        Create(menuPath, "UI");
        UserInterface.GetInstance();
        UserInterface.touchActive = false;
        Bar(0.4f);
        yield return null;

        Bar(0.4f);
        yield return null;

        // Init runs two yields after the menu was created, so the recorded "menu" time includes
        // those frame waits as well as the work itself.
        UserInterface.GetInstance()?.Init();
        RecordStep();
        Bar(0.4f);
        yield return null;

        SetLoading(0.7f);
        BeginStep("_game_");
        // Without the session template the ball and camera set-up is skipped, and barHistory goes
        // from 0.4 straight to 0.8.
        bool haveGame = Create(CoreTemplates.gamePath, "_GAME_") is not null;
        if (haveGame)
        {
            Bar(0.7f);
            yield return null;
            Bar(0.7f);
            yield return null;
            // The two yields above give the new objects time to run their Start. OrbitCamera.Start
            // looks for its camera when none is set, and Enable does nothing without one. Once
            // disabled, the camera's LateUpdate returns early, so the rig stays put.
            var ball = BallBehaviour.GetInstance();
            ball?.StopMovement();
            ball?.SetToNeutralPosition();
            OrbitCamera.GetInstance()?.Enable(false);
            RecordStep();
            Bar(0.8f);
            yield return null;
        }
        else
        {
            RecordStep();
            Bar(0.8f);
            yield return null;
        }

        BeginStep("screenshot");
        Create(screenshotPath, "ScreenshotUI");
        Bar(0.8f);
        yield return null;

        // Recorded after the yield, so this time also contains one frame of waiting.
        RecordStep();
        Bar(0.8f);
        yield return null;

        Bar(0.9f);
        yield return null;

        // The bar is hidden before it reaches 1, so the full value is recorded but not displayed.
        SetShown(loading, false);
        SetShown(loadingBG, false);
        Audio.StartMusic(MusicMode.menu, 2f);
        Bar(1f);
        yield return null;

        // Alpha falls by 3 per second, so the fade lasts about a third of a second.
        float alpha = 1f, speed = 3f;
        yield return null;
        while (alpha > 0f)
        {
            SetAlpha(splash, alpha);
            SetAlpha(splashGreyLeft, alpha);
            SetAlpha(splashGreyRight, alpha);
            // Lowered after it is applied, so a negative alpha never reaches the images. With a
            // 0.25 s frame the loop applies 1, then 0.25, and leaves at -0.5; the explicit zeros
            // below complete the fade.
            alpha -= Time.deltaTime * speed;
            yield return null;
        }
        SetAlpha(splash, 0f);
        SetAlpha(splashGreyLeft, 0f);
        SetAlpha(splashGreyRight, 0f);
        yield return null;

        // Clearing the sprite drops the image's reference to it. The title is a child of the
        // splash and is destroyed with it.
        if (splash is not null && splash.IsAlive())
        {
            splash.sprite = null;
            DestroyImmediate(splash.gameObject);
        }
        yield return null;

        Finish();
    }

    /// <summary>
    /// The order matters: the sprite reference is dropped before unused assets are unloaded, and
    /// appState is already menu when the menu's hand-over runs. initialResourceLoading stays true
    /// until that hand-over returns. The code after Destroy still executes, so loadingTimes can be
    /// read here.
    /// </summary>
    void Finish()
    {
        splashSprite = null;
        Destroy(gameObject);
        var text = new StringBuilder();
        // Invariant culture keeps the decimal point on every system, for example "audio : loadtime
        // = 0.01250".
        foreach (var (label, seconds) in loadingTimes)
            text.Append(label).Append(" : loadtime = ").Append(seconds.ToString("f5", CultureInfo.InvariantCulture)).Append('\n');
        Log.Lines(LogLevel.Info, text.ToString());
        Globals.appState = AppState.menu;
        UserInterface.GetInstance()?.DoAfterLoadingFinished();
        Globals.initialResourceLoading = false;
        Assets.UnloadUnusedAssets();
    }

    /// <summary>
    /// Accepts null and destroyed images, so the fade also works when parts of the splash are
    /// missing.
    /// </summary>
    static void SetAlpha(Image? image, float alpha)
    {
        if (image is not null && image.IsAlive()) image.color = Utils.SetAlpha(image.color, alpha);
    }

    static void SetShown(Component? c, bool shown)
    {
        if (c is not null && c.IsAlive()) c.gameObject.SetActive(shown);
    }
}
