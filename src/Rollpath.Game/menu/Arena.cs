/*
 * Manages one page of six levels on the scrolling strip. Init gives the slots their level numbers
 * and removes those past the last level, SetParenting spreads the parts over the strip's shared
 * layers, and UpdateAspect paints them from the saved records. They must run in that order: Init
 * finds a slot's container through the parent of its title, and UpdateAspect needs the title
 * positions that SetParenting stores. Scrolling then drives OnScrollMove, which switches drawing
 * on or off as the page enters or leaves the view.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// A page of the level strip: a title, six level slots and the moves of its parts into the strip's four draw
/// layers, culled against the strip's view and painted from the level records.
/// </summary>
public class Arena : Component
{
    public const int slotsPerArena = 6;
    /// <summary>How far a never-finished level's number sits below its place.</summary>
    public const float unplayedTitleDrop = 76f;

    [SerializeField] RectTransform? m_RectTransform;

    /// <summary>The page's own rectangle: its width sets its place on the strip, and the visibility test uses it.</summary>
    public RectTransform rectTransform
    {
        // Looks the rectangle up again when the stored one is missing or destroyed, and keeps the
        // result.
        get => m_RectTransform is not null && m_RectTransform.IsAlive() ? m_RectTransform : (m_RectTransform = RectTransform.Of(gameObject));
        set => m_RectTransform = value;
    }
    [NonSerialized] public ScrollLevels? scrollLevels;
    public int arenaNumber = -1;
    public bool isVisible = true;
    public bool lockedAspect = true;

    public Image? titleBg;
    public Text? titleLabel;
    public Image?[] levelsBg = new Image?[slotsPerArena];
    public Image?[] levelsPoints = new Image?[slotsPerArena];
    public Image?[] levelsWildcards = new Image?[slotsPerArena];
    public Text?[] levelsTitle = new Text?[slotsPerArena];
    public ButtonLevel?[] levelsButton = new ButtonLevel?[slotsPerArena];
    /// <summary>
    /// Each number's resting place inside its layer, filled by SetParenting. UpdateAspect offsets
    /// from it, so repeated repaints do not add up.
    /// </summary>
    public Vector2[] levelsTitleInitialPositions = new Vector2[slotsPerArena];

    /// <summary>Names the page and its title parts by its arena number.</summary>
    protected void NamePage()
    {
        int n = arenaNumber;
        gameObject.name = "Arena " + n;
        if (titleLabel is not null) titleLabel.text = "ARENA " + n;
        NameArenaPart(titleBg);
        NameArenaPart(titleLabel);
    }

    /// <summary>The level slot <paramref name="slot"/> of this page shows.</summary>
    public int LevelOfSlot(int slot) => slot + slotsPerArena * arenaNumber - (slotsPerArena - 1);

    /// <summary>
    /// The event is static and outlives the page, so OnDestroy must take the handler off again;
    /// otherwise a destroyed page would still be called and kept in memory.
    /// </summary>
    protected override void Start() => ScrollRectController.ScrollMovedEvent += OnScrollMove;

    protected override void OnDestroy() => ScrollRectController.ScrollMovedEvent -= OnScrollMove;

    public virtual void Init()
    {
        NamePage();
        for (int i = 0; i < slotsPerArena; i++)
        {
            int level = LevelOfSlot(i);
            // With 100 levels, arena 17 starts at 97, so slots 4 and 5 (levels 101 and 102) are
            // removed.
            if (level > Globals.levelsCount)
            {
                RemoveSlot(i);
                continue;
            }
            if (levelsTitle[i] is { } title) title.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (levelsButton[i] is { } button)
            {
                button.levelNumber = level;
                button.gameMode = GameMode.Normal;
            }
            Rename(levelsBg[i], "bg level " + level);
            Rename(levelsPoints[i], "points level " + level);
            Rename(levelsTitle[i], "label level " + level);
            Rename(levelsButton[i], "button level " + level);
            Rename(levelsWildcards[i], "wildcard level " + level);
        }
    }

    /// <summary>Removes a slot's container (the parent of its title) and forgets its parts.</summary>
    protected void RemoveSlot(int i)
    {
        var container = levelsTitle[i]?.transform.parent;
        // A title placed directly on the page has the page as its parent, and the check keeps the
        // page itself from being destroyed.
        if (container is not null && container != transform) Destroy(container.gameObject);
        // A null background marks the slot as gone: SetParenting, UpdateVisibility and
        // UpdateAspect all skip on it.
        levelsBg[i] = null;
        levelsPoints[i] = null;
        levelsWildcards[i] = null;
        levelsTitle[i] = null;
        levelsButton[i] = null;
    }

    public virtual void SetParenting()
    {
        levelsTitleInitialPositions = new Vector2[slotsPerArena];
        MoveToLayer(titleBg, 0);
        // The arena label goes first among the layer's children and the level numbers last, which
        // fixes their sibling order whatever order the pages are handled in.
        MoveToLayer(titleLabel, 2)?.SetAsFirstSibling();
        for (int i = 0; i < slotsPerArena; i++)
        {
            if (levelsBg[i] is null) continue;
            // Read before the title moves, because afterwards its parent is the shared layer, and
            // destroying that would take other pages' parts with it.
            var container = levelsTitle[i]?.transform.parent;
            MoveToLayer(levelsBg[i], 0);
            MoveToLayer(levelsPoints[i], 1);
            MoveToLayer(levelsWildcards[i], 1);
            var title = MoveToLayer(levelsTitle[i], 2);
            title?.SetAsLastSibling();
            MoveToLayer(levelsButton[i]?.rectTransform, 3);
            // Destroyed only after the slot's parts have moved out, or they would go with it.
            if (container is not null && container != transform && container.IsAlive()) Destroy(container.gameObject);
            // Stored after the move, since anchoredPosition is relative to the new parent.
            if (title is not null) levelsTitleInitialPositions[i] = title.anchoredPosition;
        }
    }

    /// <summary>
    /// The parts no longer sit under the page after SetParenting, so each is switched singly. This
    /// sets the enabled flag, not the object's active state, which UpdateAspect uses for its own
    /// choice of images; the two therefore do not undo each other.
    /// </summary>
    public virtual void UpdateVisibility()
    {
        SetDrawn(titleBg, isVisible);
        SetDrawn(titleLabel, isVisible);
        for (int i = 0; i < slotsPerArena; i++)
        {
            if (levelsBg[i] is null) continue;
            SetDrawn(levelsBg[i], isVisible);
            SetDrawn(levelsPoints[i], isVisible);
            SetDrawn(levelsTitle[i], isVisible);
            if (levelsButton[i] is { } b) b.enabled = isVisible;
            SetDrawn(levelsWildcards[i], isVisible);
        }
    }

    /// <summary>
    /// Paints each slot in one of three states: never finished (record 0 or less), finished with
    /// fewer than 5 points, or full with 5. Without an Economy instance nothing changes, and a slot
    /// without level data keeps its images.
    /// </summary>
    public virtual void UpdateAspect()
    {
        if (!Economy.hasInstance) return;
        lockedAspect = false;
        var sprites = SpriteManager.GetInstance();
        for (int i = 0; i < slotsPerArena; i++)
            if (levelsTitle[i] is { } t) t.color = Color.white;
        for (int i = 0; i < slotsPerArena; i++)
        {
            if (levelsBg[i] is not { } bg) continue;
            var r = Economy.GetLevelData(LevelOfSlot(i));
            if (r is null) continue;
            // Held to 0 to 5, so a stored value of 7 is treated as 5 and takes the full state.
            int points = Math.Clamp(r.currentPoints, 0, 5);
            bg.sprite = MenuArt.LevelPlayed(sprites);
            if (levelsPoints[i] is { } pts) pts.sprite = MenuArt.Points(sprites, points);
            var title = levelsTitle[i]?.rectTransform;
            var home = levelsTitleInitialPositions[i];
            if (r.record <= 0)
            {
                // Both the points and the wildcard are hidden here, and the number sits 76 below
                // its resting place.
                if (title is not null) title.anchoredPosition = home + new Vector2(0, -unplayedTitleDrop);
                levelsPoints[i]?.gameObject.SetActive(false);
                levelsWildcards[i]?.gameObject.SetActive(false);
            }
            else if (points < 5)
            {
                if (title is not null) title.anchoredPosition = home;
                levelsPoints[i]?.gameObject.SetActive(true);
                levelsWildcards[i]?.gameObject.SetActive(false);
            }
            else
            {
                if (title is not null) title.anchoredPosition = home;
                // Replaces the played background set above; the wildcard takes the place of the
                // points image.
                bg.sprite = MenuArt.LevelFreePlay(sprites);
                levelsPoints[i]?.gameObject.SetActive(false);
                levelsWildcards[i]?.gameObject.SetActive(true);
            }
        }
    }

    public virtual bool IsLocked() => false;

    public void OnScrollMove()
    {
        if (scrollLevels?.scrollController is not { } sc) return;
        bool v = sc.IsItemVisible(rectTransform);
        // Scroll events come often, so the parts are touched only when the page crosses the edge
        // of the view.
        if (v == isVisible) return;
        isVisible = v;
        UpdateVisibility();
    }

    // ---- helpers for the page kinds ----

    /// <summary>Moves a part under a layer of the strip, keeping its place on screen.</summary>
    protected RectTransform? MoveToLayer(Component? part, int layer)
    {
        if (part is null || !part.IsAlive()) return null;
        var rt = part as RectTransform ?? RectTransform.Of(part.gameObject);
        var target = scrollLevels?.GetLayer(layer);
        // The true argument keeps the world position, so the part does not jump when its parent
        // changes.
        rt.SetParent(target, true);
        return rt;
    }

    protected static void SetDrawn(Component? part, bool on)
    {
        if (part is not null && part.IsAlive()) part.enabled = on;
    }

    protected void NameArenaPart(Component? part)
    {
        // The prefix goes before the current name, "Title" on arena 3 becoming "arena_3_Title", so
        // a second Init would add it again.
        if (part is not null) part.gameObject.name = "arena_" + arenaNumber + "_" + part.gameObject.name;
    }

    protected static void Rename(Component? part, string newName)
    {
        if (part is not null) part.gameObject.name = newName;
    }

    protected static void Show(Component? part, bool on) => part?.gameObject.SetActive(on);
}
