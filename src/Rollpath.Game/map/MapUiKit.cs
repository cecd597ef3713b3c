/*
 * Builds the map's interface objects in code and gives them their small behaviours. Rect and Full
 * make the bare rectangles; Img and Label put a picture or text on a Rect, and Btn, Icon and Panel
 * are composed from those. The builders share only the two cached fonts. Btn and Icon attach a
 * ButtonSound, and Panel puts a PanelPop on its box. PanelPop, FloatingText and RaceCountdown
 * start over whenever they are enabled, so switching an object off and on replays its effect.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>Small builders of the map front end's interface objects, all positioned from a centre anchor
/// unless told otherwise.</summary>
public static class MapUiKit
{
    public const string Atlas = "Sprites/UI";
    static Font? bold, regular;

    /// <summary>
    /// The cached font is kept only while it is alive and is loaded again after that. A missing
    /// font gives null, which is not remembered as a result, so the next call looks for it again.
    /// </summary>
    public static Font? Bold => bold is not null && bold.IsAlive() ? bold : bold = Assets.Exists<Font>("Fonts/DejaVuSans-Bold") ? Assets.Load<Font>("Fonts/DejaVuSans-Bold") : null;
    public static Font? Regular => regular is not null && regular.IsAlive() ? regular : regular = Assets.Exists<Font>("Fonts/DejaVuSans") ? Assets.Load<Font>("Fonts/DejaVuSans") : null;

    /// <summary>A sprite of the atlas "Sprites/UI" by name; none when the atlas cannot be read.</summary>
    public static Sprite? Sprite(string name) => SpriteAtlas.Load(Atlas)?.GetSprite(name);

    /// <summary>Sets a picture; an image without one is hidden rather than drawn as a plain rectangle.</summary>
    public static void SetPicture(Image? image, Sprite? sprite)
    {
        if (image is null || !image.IsAlive()) return;
        image.sprite = sprite;
        image.enabled = sprite is not null;
    }

    /// <summary>
    /// Both anchors sit on one point, so sizeDelta is the actual size and pos is the offset of the
    /// rectangle's centre from that point. With stretched anchors the same numbers would mean
    /// something else.
    /// </summary>
    public static RectTransform Rect(RectTransform parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var rt = RectTransform.Create(name, parent);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = rt.anchorMax = a;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Full(RectTransform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Pictures ignore the pointer by default so that decoration does not block the control beneath
    /// it; Btn and Icon turn this back on for their faces. Unlike SetPicture, the image stays
    /// enabled when it has no sprite, so it can serve as a plain coloured area.
    /// </summary>
    public static Image Img(RectTransform parent, string name, string? sprite, Vector2 pos, Vector2 size, Vector2? anchor = null, bool sliced = false)
    {
        var rt = Rect(parent, name, pos, size, anchor);
        var img = rt.gameObject.AddComponent<Image>();
        if (sprite is not null) img.sprite = Sprite(sprite);
        if (sliced) img.type = ImageType.Sliced;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(RectTransform parent, string name, string text, int size, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, Vector2? anchor = null, bool boldFont = true)
    {
        var rt = Rect(parent, name, pos, box, anchor);
        var t = rt.gameObject.AddComponent<Text>();
        t.font = boldFont ? Bold : Regular;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? Color.white;
        t.raycastTarget = false;
        // Text wider than its box runs past the sides instead of wrapping, so the box mainly sets
        // the alignment.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.text = text;
        return t;
    }

    /// <summary>A button with a sliced face and a label, calling <paramref name="method"/> of <paramref name="target"/> by name.</summary>
    public static Button Btn(RectTransform parent, string name, string sprite, string label, Vector2 pos, Vector2 size, Component? target, string method, object? argument = null, int fontSize = 30, Vector2? anchor = null)
    {
        var img = Img(parent, name, sprite, pos, size, anchor, sliced: true);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The method is bound by its name, so renaming it on the target also means changing the
        // string passed here. The click sound is registered after it.
        if (target is not null) b.onClick.AddPersistentListener(target, method, argument);
        ButtonSound.Add(b);
        if (label.Length > 0)
        {
            var t = Label(img.rectTransform, "Label", label, fontSize, new Vector2(0, 3), size);
            t.color = Color.white;
        }
        return b;
    }

    /// <summary>An icon button: the picture is the face.</summary>
    public static Button Icon(RectTransform parent, string name, string sprite, Vector2 pos, Vector2 size, Component? target, string method, object? argument = null, Vector2? anchor = null)
    {
        var img = Img(parent, name, sprite, pos, size, anchor);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (target is not null) b.onClick.AddPersistentListener(target, method, argument);
        ButtonSound.Add(b);
        return b;
    }

    /// <summary>A panel: a dim full-screen backdrop that takes the pointer, and a framed box.</summary>
    public static (RectTransform root, RectTransform box) Panel(RectTransform parent, string name, Vector2 size, string title)
    {
        var root = Full(parent, name);
        // This image is added directly and not through Img, which would switch off its
        // raycastTarget and let presses through to what lies behind the panel.
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0.03f, 0.04f, 0.12f, 0.6f);
        var box = Img(root, "Box", "map_a_panel", Vector2.Zero, size, sliced: true).rectTransform;
        box.gameObject.AddComponent<PanelPop>();
        if (title.Length > 0)
        {
            // The ribbon's centre lies 6 below the box's top edge, so it straddles the frame: for
            // a box 500 high the edge is at 250 and the ribbon spans 208 to 280. Its width leaves
            // 40 free on each side up to a limit of 460, so a 400 wide box gets 320.
            var ribbon = Img(box, "Title Ribbon", "map_a_button_orange", new Vector2(0, size.Y / 2 - 6), new Vector2(Math.Min(460, size.X - 80), 72), sliced: true).rectTransform;
            Label(ribbon, "Title", title, 34, new Vector2(0, 3), ribbon.sizeDelta);
        }
        return (root, box);
    }

    /// <summary>A panel with its behaviour on the backdrop.</summary>
    public static (RectTransform root, RectTransform box, T panel) Panel<T>(RectTransform parent, string name, Vector2 size, string title) where T : Component
    {
        var (root, box) = Panel(parent, name, size, title);
        // The behaviour is added once the frame exists but before the caller can fill the box, so
        // it can't rely on finding the panel's controls while it is being added.
        return (root, box, root.gameObject.AddComponent<T>());
    }
}

/// <summary>The click of a control.</summary>
public class ButtonSound : Component
{
    public static void Add(Button b) => b.onClick.AddPersistentListener(b.gameObject.AddComponent<ButtonSound>(), nameof(Play));

    public void Play() => Audio.PlaySoundButton();
}

/// <summary>A panel's box pops in, with its sound, when it is shown.</summary>
public class PanelPop : Component
{
    protected override void OnEnable()
    {
        Audio.PlaySoundWindowOpen();
        var t = transform;
        // Ends a pop still running from an earlier showing, which would otherwise fight over the
        // scale. It is found through the SetTarget(t) below, so the two must name the same object.
        Tweening.Kill(t);
        t.localScale = Vector3.One * 0.85f;
        Tweening.To(() => t.localScale, v => t.localScale = v, Vector3.One, 0.18f).SetEase(Ease.OutBack).SetTarget(t);
    }
}

/// <summary>Shows or hides an object from a control.</summary>
public class PanelSwitch : Component
{
    public GameObject? target;

    public void Show() => GameUI.SetActive(target, true);
    public void Hide() => GameUI.SetActive(target, false);
}

/// <summary>A floating text: rises and fades, then switches itself off so the pool can reuse it.</summary>
public class FloatingText : Component
{
    public float rise = 110f;
    public float seconds = 0.9f;
    Vector2 home;
    bool homeSet;

    protected override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        var group = GetComponent<CanvasGroup>();
        if (rt is null) return;
        if (!homeSet) { home = rt.anchoredPosition; homeSet = true; }
        Tweening.Kill(this);
        if (group is not null) group.alpha = 1f;
        // The rise starts from the position at the moment of enabling, so a reused text must be
        // placed before it is switched on.
        var from = rt.anchoredPosition;
        Tweening.FromTo(0f, 1f, k =>
        {
            rt.anchoredPosition = from + new Vector2(0, rise * k);
            // Opaque for the first 60% of the progress, then a straight fade: k = 0.8 gives 0.5
            // and k = 1 gives 0.
            if (group is not null) group.alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        }, seconds).SetTarget(this).SetUpdate(TimeBasis.Game).OnComplete(() =>
        {
            if (gameObject.IsAlive()) gameObject.SetActive(false);
        });
    }
}

/// <summary>The race countdown: 3, 2, 1, GO over three seconds of game time, then the race runs.</summary>
public class RaceCountdown : Component
{
    public Text? label;
    /// <summary>
    /// Seconds per step; the race starts after four of them, 4 × 0.75 = 3.
    /// </summary>
    public float step = 0.75f;
    float elapsed;
    int shown = -1;

    protected override void OnEnable()
    {
        elapsed = 0f;
        shown = -1;
        // Shows "3" at once instead of waiting for the first Update.
        Show(0);
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        int k = (int)(elapsed / step);
        // The label changes only when a new step begins, otherwise the pop would restart every
        // frame. At 1.6 s, k is 2 and "1" is shown; a long frame may skip a step.
        if (k != shown) Show(k);
        if (k >= 4) GetComponent<Time_PLay>()?.Play();
    }

    void Show(int k)
    {
        shown = k;
        GameUI.SetText(label, k switch { 0 => "3", 1 => "2", 2 => "1", _ => "GO!" });
        if (label is not null && label.IsAlive())
        {
            var t = label.transform;
            t.localScale = Vector3.One * 1.5f;
            // The 0.3 s pop ends well within a 0.75 s step. Nothing stops the previous pop here,
            // so a step shorter than 0.3 would leave two of them driving the same scale.
            Tweening.To(() => t.localScale, v => t.localScale = v, Vector3.One, 0.3f).SetTarget(t).SetUpdate(TimeBasis.Game);
        }
    }
}
