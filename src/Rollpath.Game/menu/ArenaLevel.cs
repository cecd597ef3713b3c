/*
 * Fills the strip's level pages on top of the base page and defines two plainer kinds. ArenaLevel
 * colours its panel, title and emblem from the page number in Init; in UpdateAspect, after the
 * base update, it tints the slot tiles and adds up its slots' points for the centre area.
 * SetParenting hands the parts to numbered layers, so the order of the moves matters. ArenaSoon
 * replaces the base behaviour in the methods it overrides instead of extending it, and
 * ArenaTutorial changes nothing.
 */
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The page of six levels the strip builds: the base page plus a centre area with the page's points total.</summary>
public class ArenaLevel : Arena
{
    /// <summary>Each page's own colour, by page number (1..9; further pages repeat them).</summary>
    public static readonly Color[] palette =
    {
        new(0.24f, 0.56f, 0.97f, 1), new(0.18f, 0.70f, 0.44f, 1), new(0.95f, 0.55f, 0.20f, 1),
        new(0.61f, 0.32f, 0.88f, 1), new(0.92f, 0.34f, 0.34f, 1), new(0.09f, 0.66f, 0.68f, 1),
        new(0.50f, 0.68f, 0.10f, 1), new(0.91f, 0.36f, 0.62f, 1), new(0.36f, 0.42f, 0.55f, 1),
    };

    /// <summary>The page's panel behind its slots.</summary>
    public Image? pageBg;
    /// <summary>The page's own emblem beside its title.</summary>
    public Image? titleEmblem;
    public Image? centerBg;
    public Image? centerUnlockedPoint;
    public Text? centerUnlockedLabel;
    public Image? centerLockedLock;
    public Image? centerLockedPoint;
    public Text? centerLockedLabel;
    public Button? buttonArena;
    /// <summary>
    /// Holds the sum from the last UpdateAspect that ran with Economy present.
    /// </summary>
    public int currentPoints;

    /// <summary>
    /// Numbers below 1 count as page 1, and the remainder wraps the rest: page 9 gives index 8,
    /// page 10 gives index 0 again.
    /// </summary>
    public static Color PageColor(int arenaNumber) => palette[((Math.Max(1, arenaNumber) - 1) % palette.Length)];

    /// <summary>The slot tile's tint on this page (a finished five-point level shows its own gold).</summary>
    public Color slotColor => PageColor(arenaNumber);

    public override void Init()
    {
        base.Init();
        var c = PageColor(arenaNumber);
        // Mixed 78% towards white, so the panel stays much paler than tiles in the page colour:
        // page 1's red goes from 0.24 to about 0.83.
        if (pageBg is not null) pageBg.color = Color.Lerp(c, Color.white, 0.78f);
        if (titleBg is not null) titleBg.color = Color.Lerp(c, Color.black, 0.15f);
        // Emblem pictures are numbered from 1, so 1 is added back to the wrapped index: pages 1
        // and 10 both load number 1.
        if (titleEmblem is not null) titleEmblem.sprite = MenuArt.Load("menu_b_emblem_" + ((Math.Max(1, arenaNumber) - 1) % palette.Length + 1));
        NameArenaPart(pageBg);
        NameArenaPart(titleEmblem);
        NameArenaPart(centerBg);
        NameArenaPart(centerLockedLock);
        NameArenaPart(centerLockedPoint);
        NameArenaPart(centerLockedLabel);
        NameArenaPart(centerUnlockedPoint);
        NameArenaPart(centerUnlockedLabel);
        // Appends to the current name, so a second Init on the same page would add the number
        // twice.
        if (buttonArena is not null) buttonArena.gameObject.name = buttonArena.gameObject.name + " " + arenaNumber;
    }

    public override void SetParenting()
    {
        // Moved before the base call because the panel fills the page and has to lie under the
        // parts that follow.
        MoveToLayer(pageBg, 0);
        base.SetParenting();
        MoveToLayer(titleEmblem, 1);
        MoveToLayer(centerBg, 0);
        MoveToLayer(centerLockedLock, 1);
        MoveToLayer(centerLockedPoint, 1);
        MoveToLayer(centerLockedLabel, 2)?.SetAsLastSibling();
        MoveToLayer(centerUnlockedPoint, 1);
        MoveToLayer(centerUnlockedLabel, 2)?.SetAsLastSibling();
        MoveToLayer(buttonArena?.rectTransform, 3);
    }

    public override void UpdateVisibility()
    {
        base.UpdateVisibility();
        SetDrawn(pageBg, isVisible);
        SetDrawn(titleEmblem, isVisible);
        SetDrawn(centerBg, isVisible);
        SetDrawn(centerLockedLock, isVisible);
        SetDrawn(centerLockedPoint, isVisible);
        SetDrawn(centerLockedLabel, isVisible);
        SetDrawn(centerUnlockedPoint, isVisible);
        SetDrawn(centerUnlockedLabel, isVisible);
    }

    public override void UpdateAspect()
    {
        // The points come from Economy; without it the page keeps the look it has.
        if (!Economy.hasInstance) return;
        base.UpdateAspect();
        var sprites = SpriteManager.GetInstance();
        // The tint depends on the sprite a tile holds after the base update. A free-play tile gets
        // white, which leaves its picture's own colours unchanged.
        for (int i = 0; i < slotsPerArena; i++)
            if (levelsBg[i] is { } bg) bg.color = bg.sprite == MenuArt.LevelFreePlay(sprites) ? Color.white : slotColor;
        // A slot with no button or no level data adds nothing: 5, 3 and four slots without data
        // give 8.
        int sum = 0;
        for (int i = 0; i < slotsPerArena; i++)
            if (levelsButton[i] is { } b && Economy.GetLevelData(b.levelNumber) is { } r) sum += r.currentPoints;
        currentPoints = sum;
        if (centerUnlockedLabel is not null) centerUnlockedLabel.text = sum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The unlocked look is applied whatever the sum is, even 0: the page button and the locked
        // parts go off, the star and the total come on.
        Show(buttonArena, false);
        if (centerBg is not null) centerBg.sprite = MenuArt.ArenaUnlocked(SpriteManager.GetInstance());
        Show(centerLockedLock, false);
        Show(centerLockedPoint, false);
        Show(centerLockedLabel, false);
        Show(centerUnlockedPoint, true);
        Show(centerUnlockedLabel, true);
    }
}

/// <summary>A page announcing levels still to come; the strip's builder does not make one.</summary>
public class ArenaSoon : Arena
{
    public Image? centerBg;
    public Text? centerLabel;

    public override void Init()
    {
        // The base Init is not called, so the page name and the slot numbers are set here.
        lockedAspect = false;
        NamePage();
        for (int i = 0; i < slotsPerArena; i++)
        {
            int level = LevelOfSlot(i);
            if (levelsTitle[i] is { } t) t.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Rename(levelsBg[i], "bg level " + level);
        }
        NameArenaPart(centerBg);
        NameArenaPart(centerLabel);
    }

    public override void SetParenting()
    {
        MoveToLayer(titleBg, 0);
        MoveToLayer(titleLabel, 2)?.SetAsFirstSibling();
        for (int i = 0; i < slotsPerArena; i++)
        {
            // Read before the title moves, because afterwards its parent is no longer the slot.
            // Tile and title must both leave the slot before it is destroyed or they would go with
            // it. A missing title gives no container to destroy, and the page itself is spared.
            var container = levelsTitle[i]?.transform.parent;
            MoveToLayer(levelsBg[i], 0);
            MoveToLayer(levelsTitle[i], 2)?.SetAsLastSibling();
            if (container is not null && container != transform && container.IsAlive()) Destroy(container.gameObject);
        }
        MoveToLayer(centerBg, 0);
        MoveToLayer(centerLabel, 2)?.SetAsLastSibling();
    }

    public override void UpdateVisibility()
    {
        SetDrawn(titleBg, isVisible);
        SetDrawn(titleLabel, isVisible);
        for (int i = 0; i < slotsPerArena; i++)
        {
            SetDrawn(levelsBg[i], isVisible);
            SetDrawn(levelsTitle[i], isVisible);
        }
        SetDrawn(centerBg, isVisible);
        SetDrawn(centerLabel, isVisible);
    }

    /// <summary>
    /// Overridden as empty so that the base page's update does not run; the texts set in Init stay
    /// as they are.
    /// </summary>
    public override void UpdateAspect() { }
}

/// <summary>A tutorial page: the base page as it stands.</summary>
public class ArenaTutorial : Arena
{
}
