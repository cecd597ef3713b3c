/*
 * Runs the level-selection strip. The first Update calls Init, SetParenting and UpdateAspect in
 * that order: pages must exist before their parts move to the layers, and then they are painted
 * from the level records. Until then arenas is empty, so loops over it do nothing. SetAlpha and
 * the fades control the visibility of all layers together, while GetHighlightLevel and
 * GetArenaNumber turn level records and numbers into pages.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The level-selection strip: builds one page per six levels and the cross-promotion page on its first frame,
/// spreads their parts over four draw layers (0 backgrounds, 1 points and icons, 2 labels, 3 buttons), fades
/// with the menu, pulses the next level's title and animates the points just earned on a slot.
/// </summary>
public partial class ScrollLevels : Component
{
    public const string arenaLevelsTemplate = "ArenaLevels";
    public const string arenaCrossPromoTemplate = "ArenaCrossPromo";
    public const float pageY = -80f;

    /// <summary>Offsets of the five flying point icons from the slot's points image, by point index.</summary>
    public static readonly Vector2[] pointIconOffsets =
    {
        new(-72, 33), new(0, 33), new(72, 33), new(-36, -32), new(36, -32),
    };

    public ScrollRectController? scrollController;
    public RectTransform?[] layers = new RectTransform?[4];
    [NonSerialized] public CanvasGroup?[] layersCanvasGroup = Array.Empty<CanvasGroup?>();
    /// <summary>
    /// Indexed by page number from 1: index 0 stays null and the promotion page sits at pagesCount
    /// + 1.
    /// </summary>
    [NonSerialized] public Arena?[] arenas = Array.Empty<Arena?>();
    [NonSerialized] public ArenaCrossPromo? arenaCrossPromo;
    public Image?[] imagesAniLevelPoints = Array.Empty<Image?>();
    public Image?[] imagesAniLevel = Array.Empty<Image?>();
    /// <summary>
    /// True from the start of ShowLevelPoints until its ending has repainted the page.
    /// </summary>
    [NonSerialized] public bool isAnimating;
    [NonSerialized] public bool firstUpdate = true;
    [NonSerialized] public RectTransform? rectTransform;
    /// <summary>
    /// Last value given to SetAlpha; a new fade starts from it.
    /// </summary>
    [NonSerialized] public float alpha = 1f;
    [NonSerialized] public Tween? tweenAlpha;

    /// <summary>
    /// Division rounded up: with six slots, 12 levels give 17 / 6 = 2 pages and 13 give 18 / 6 = 3.
    /// </summary>
    public static int pagesCount => (Globals.levelsCount + Arena.slotsPerArena - 1) / Arena.slotsPerArena;

    protected override void Start() => rectTransform = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (!firstUpdate) return;
        // Cleared before the work, so a failed Init is not repeated each frame.
        firstUpdate = false;
        Init();
        SetParenting();
        UpdateAspect();
    }

    public void Init()
    {
        rectTransform ??= GetComponent<RectTransform>();
        layersCanvasGroup = layers.Select(l => l?.gameObject.GetComponent<CanvasGroup>()).ToArray();
        int pages = pagesCount;
        arenas = new Arena?[pages + 2];
        var content = scrollController?.scrollRect?.content;
        // The array is already allocated but holds only nulls here, which the later loops skip.
        if (content is null) { Log.Error("ScrollLevels : the scroll view has no content"); return; }

        float x = 0;
        for (int n = 1; n <= pages; n++)
        {
            var page = Assets.Instantiate(arenaLevelsTemplate)?.GetComponent<Arena>();
            if (page is null) { Log.Error("ScrollLevels : template \"" + arenaLevelsTemplate + "\" not found"); break; }
            page.arenaNumber = n;
            page.scrollLevels = this;
            arenas[n] = page;
            // Number, owner and position are set before the page's Init. The width is read after
            // it, so a size changed there still moves the next page along.
            Place(page, content, x);
            page.Init();
            x += PageRect(page).rect.width;
        }

        var promo = Assets.Instantiate(arenaCrossPromoTemplate)?.GetComponent<ArenaCrossPromo>();
        float s = RectTransformAspectScaler.GetScaleForAspectRatio(1f, 1.12f, 1.333333f, 1.777777f);
        if (promo is not null)
        {
            arenaCrossPromo = promo;
            promo.scrollLevels = this;
            arenas[pages + 1] = promo;
            Place(promo, content, x);
            var rt = PageRect(promo);
            float stripWidth = rectTransform?.rect.width ?? 0;
            // The content is scaled by s further down, so the width is divided by s first: for a
            // strip of 1280 and s = 0.8 the page is 1600 wide and appears as 1280.
            rt.sizeDelta = new Vector2(stripWidth / s, rt.sizeDelta.Y);
            promo.Init();
            x += rt.rect.width;
        }
        else Log.Error("ScrollLevels : template \"" + arenaCrossPromoTemplate + "\" not found");

        content.sizeDelta = new Vector2(x, content.sizeDelta.Y);
        // The factor is multiplied in, not assigned, so Init must run only once. The layers get
        // the same size, position and factor, or their parts would not line up with the pages.
        content.localScale = content.localScale * s;
        foreach (var layer in layers)
        {
            if (layer is null) continue;
            layer.sizeDelta = content.sizeDelta;
            layer.localPosition = content.localPosition;
            layer.localScale = layer.localScale * s;
        }
    }

    static RectTransform PageRect(Arena page) => page.rectTransform;

    static void Place(Arena page, RectTransform content, float x)
    {
        var rt = PageRect(page);
        rt.SetParent(content, false);
        rt.localScale = Vector3.One;
        rt.localPosition = new Vector3(x, pageY, 0);
        // Written last, so the page's final place counts from its anchor; the line before also
        // sets depth to 0.
        rt.anchoredPosition = new Vector2(x, pageY);
    }

    public void SetParenting()
    {
        foreach (var a in arenas) if (a is not null) a.SetParenting();
        // Moves the flying icons to the end of their siblings, so the page parts just added do not
        // cover them.
        foreach (var i in imagesAniLevelPoints) i?.transform.SetAsLastSibling();
        foreach (var i in imagesAniLevel) i?.transform.SetAsLastSibling();
    }

    /// <summary>Repaints every page from the level records.</summary>
    public void UpdateAspect()
    {
        foreach (var a in arenas) if (a is not null) a.UpdateAspect();
    }

    public RectTransform? GetLayer(int layerIdx)
    {
        // An index in range can still return null when that layer was not set, so callers must
        // check.
        if (layerIdx >= 0 && layerIdx < layers.Length) return layers[layerIdx];
        Log.Error("WTF ScrollLevels : canvas layer not found - idx=" + layerIdx);
        return null;
    }

    public void SetAlpha(float targetAlpha)
    {
        alpha = targetAlpha;
        foreach (var g in layersCanvasGroup) if (g is not null) g.alpha = targetAlpha;
        // The layers are children of the scroll view, so at exactly 0 the whole strip is switched
        // off and takes no touches; a nonzero alpha switches it on again.
        scrollController?.gameObject.SetActive(targetAlpha != 0f);
    }

    public void FadeTo(float targetAlpha, float duration)
    {
        // An unfinished fade is stopped first, or two tweens would write the alpha in turn. The
        // new one continues from the present value, for example from 0.4 when interrupted there.
        tweenAlpha?.Kill();
        tweenAlpha = Tweening.FromTo(alpha, targetAlpha, SetAlpha, duration).SetTarget(this);
    }

    public void FadeIn(float duration) => FadeTo(1f, duration);
    public void FadeOut(float duration) => FadeTo(0f, duration);

    /// <summary>The level the player should play next and its page; both −1 when there is none.</summary>
    public void GetHighlightLevel(out int highlightArenaNumber, out int highlightLevelNumber)
    {
        highlightArenaNumber = -1;
        highlightLevelNumber = -1;
        // The level after the highest finished one wins, even with gaps below: with 1, 2 and 5
        // finished it is 6. Only when the last level is finished, or none is, does the lowest
        // unfinished level count.
        int lowestUnfinished = -1, highestFinished = -1;
        for (int level = 1; level <= Globals.levelsCount; level++)
        {
            // Levels without a record are passed over; a record of 0 counts as unfinished.
            var r = Economy.GetLevelData(level);
            if (r is null) continue;
            if (r.record == 0 && lowestUnfinished == -1) lowestUnfinished = level;
            if (r.record > 0) highestFinished = level;
        }
        if (highestFinished != -1 && highestFinished + 1 <= Globals.levelsCount)
        {
            highlightLevelNumber = highestFinished + 1;
            // The highlighted level is one higher, so this equals (level - 1) / slots + 1: after
            // level 6 comes level 7 on page 6 / 6 + 1 = 2.
            highlightArenaNumber = highestFinished / Arena.slotsPerArena + 1;
        }
        else if (lowestUnfinished != -1)
        {
            highlightLevelNumber = lowestUnfinished;
            highlightArenaNumber = (lowestUnfinished - 1) / Arena.slotsPerArena + 1;
        }
    }

    /// <summary>
    /// Levels count from 1: with six slots, level 6 is on page 1 and level 7 on page 2. Level 0
    /// also gives page 1, because integer division drops the fraction, so the result does not prove
    /// the level valid.
    /// </summary>
    public static int GetArenaNumber(int levelNumber) => (levelNumber - 1) / Arena.slotsPerArena + 1;

    /// <summary>
    /// False as long as the promotion page has not been built.
    /// </summary>
    public bool IsArenaCrossPromoFullyVisible() => arenaCrossPromo is not null && arenaCrossPromo.IsFullyVisible();
}
