/*
 * Pulses the next level's title and plays the animation for newly earned points. ShowLevelPoints
 * raises isAnimating and starts one delayed tween per point; the last one calls EndPoints. A total
 * of five goes through OnShowLastPointComplete, which swaps the points row for the free-play look.
 * Both endings meet in OnShowLevelPointsComplete, which repaints the page and lowers isAnimating,
 * so a new exit path has to lead there or clear the flag itself.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

public partial class ScrollLevels
{
    public const float highlightScale = 1.8f;

    /// <summary>Pulses the title of the level to play next.</summary>
    public void StartHighlightNextLevel()
    {
        // Stops the old pulse first, so none is left running when the checks below return early.
        StopHighlightNextLevel();
        GetHighlightLevel(out int page, out int level);
        if (page < 1 || level < 1 || page >= arenas.Length || arenas[page] is not { } arena) return;
        // Turns a level number into a slot index from 0: with six slots, level 8 on page 2 gives 8
        // - 6 - 1 = 1. Page and level are -1 when there is nothing to highlight, which the check
        // above catches.
        var title = arena.levelsTitle[level - Arena.slotsPerArena * (page - 1) - 1];
        if (title is null) return;
        UserInterface.GetInstance()?.StartHighlighting(title.rectTransform, highlightScale, 1f);
    }

    public void StopHighlightNextLevel() => UserInterface.GetInstance()?.StopHighlighting(1f);

    /// <summary>Animates the points just earned on a level's slot, from <paramref name="fromPoints"/> to <paramref name="toPoints"/>.</summary>
    public void ShowLevelPoints(int levelNumber, int fromPoints, int toPoints)
    {
        isAnimating = true;
        int page = GetArenaNumber(levelNumber);
        if (page < 1 || page >= arenas.Length || arenas[page] is not { } arena || fromPoints >= toPoints)
        {
            Log.Warning("ScrollLevels : no points to show for level " + levelNumber);
            isAnimating = false;
            return;
        }
        fromPoints = Math.Clamp(fromPoints, 0, 5);
        toPoints = Math.Clamp(toPoints, 0, 5);
        // Same slot index as in the highlight, from the level alone: level 8 gives 7 % 6 = 1.
        int j = (levelNumber - 1) % Arena.slotsPerArena;
        var sprites = SpriteManager.GetInstance();
        if (arena.levelsTitle[j] is { } title) title.rectTransform.anchoredPosition = arena.levelsTitleInitialPositions[j];
        var pointsImage = arena.levelsPoints[j];
        if (pointsImage is null) { isAnimating = false; return; }
        pointsImage.gameObject.SetActive(true);
        // Starts from the old points, so that the new ones can appear one at a time.
        pointsImage.sprite = MenuArt.Points(sprites, fromPoints);
        // Read once before the tweens start; the page label counts up from it. With a total of 10,
        // going from 2 to 4 points shows 11 and then 12.
        int pageTotal = (arena as ArenaLevel)?.currentPoints ?? 0;

        for (int k = fromPoints; k < toPoints; k++)
        {
            int h = k - fromPoints;
            // The callbacks run after the loop, when k has its final value, so they need a copy
            // made in each pass.
            int point = k;
            var icon = k < imagesAniLevelPoints.Length ? imagesAniLevelPoints[k] : null;
            bool last = k == toPoints - 1;
            if (icon is null || !icon.IsAlive())
            {
                // no icon to fly: the point shows at once, and the animation still ends
                Log.Warning("ScrollLevels : no flying icon for point " + (k + 1));
                pointsImage.sprite = MenuArt.Points(sprites, point + 1);
                if (last) EndPoints(levelNumber, toPoints);
                continue;
            }
            var rt = icon.rectTransform;
            // Parented to the points image without keeping the world position, so the offsets
            // count from that image's centre.
            rt.SetParent(pointsImage.rectTransform, false);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = pointIconOffsets[k];
            rt.localScale = new Vector3(1.5f);
            icon.gameObject.SetActive(true);
            // The icon is active but transparent during its delay; OnStart makes it visible.
            icon.color = new Color(1, 1, 1, 0);
            int shownTotal = pageTotal + h + 1;
            // Shrinks from 1.5 to 1 in 0.3 seconds, each point starting 0.2 after the one before.
            // Three points start at 0, 0.2 and 0.4 and finish at 0.3, 0.5 and 0.7, so the last
            // started is also the last to end.
            Tweening.To(() => rt.localScale, v => rt.localScale = v, Vector3.One, 0.3f)
                .SetEase(Ease.OutCubic).SetDelay(0.2f * h).SetTarget(icon)
                .OnStart(() =>
                {
                    if (arena.levelsTitle[j] is { } t) t.color = Color.white;
                    Audio.PlaySoundPoint();
                    icon.color = Color.white;
                    if (arena is ArenaLevel al && al.centerUnlockedLabel is { } label)
                        label.text = shownTotal.ToString(System.Globalization.CultureInfo.InvariantCulture);
                })
                .OnComplete(() =>
                {
                    // The row's sprite now includes this point, so the flying icon can be hidden
                    // without a gap.
                    pointsImage.sprite = MenuArt.Points(sprites, point + 1);
                    icon.gameObject.SetActive(false);
                    if (last) EndPoints(levelNumber, toPoints);
                });
        }
    }

    void EndPoints(int levelNumber, int toPoints)
    {
        if (toPoints == 5) OnShowLastPointComplete(levelNumber);
        else OnShowLevelPointsComplete(levelNumber);
    }

    /// <summary>The five-point ending: the points row gives way to the free-play tile and the wildcard icon.</summary>
    public void OnShowLastPointComplete(int levelNumber)
    {
        int page = GetArenaNumber(levelNumber);
        // With no page to animate, goes straight to the common ending so that isAnimating is still
        // cleared.
        if (page < 1 || page >= arenas.Length || arenas[page] is not { } arena) { OnShowLevelPointsComplete(levelNumber); return; }
        int j = (levelNumber - 1) % Arena.slotsPerArena;
        var wildcard = arena.levelsWildcards[j];
        var pointsImage = arena.levelsPoints[j];
        var bg = arena.levelsBg[j];
        if (wildcard is not null)
        {
            // Activated at zero scale, so it stays unseen until the points row has shrunk away.
            wildcard.transform.localScale = Vector3.Zero;
            wildcard.gameObject.SetActive(true);
        }
        if (pointsImage is null) { OnShowLevelPointsComplete(levelNumber); return; }
        var prt = pointsImage.transform;
        Tweening.To(() => prt.localScale, v => prt.localScale = v, Vector3.Zero, 0.3f)
            .SetEase(Ease.InCubic).SetTarget(pointsImage)
            .OnComplete(() =>
            {
                if (bg is not null)
                {
                    bg.sprite = MenuArt.LevelFreePlay(SpriteManager.GetInstance());
                    bg.color = Color.white;
                    var bt = bg.transform;
                    bt.localScale = new Vector3(1.15f);
                    Tweening.To(() => bt.localScale, v => bt.localScale = v, Vector3.One, 0.2f).SetEase(Ease.OutCubic).SetTarget(bg);
                }
                // The ending waits for the wildcard's pop when there is one. The tile's pop
                // started beside it takes the same 0.2 seconds, so the page is not repainted
                // halfway through.
                if (wildcard is null) { OnShowLevelPointsComplete(levelNumber); return; }
                var wt = wildcard.transform;
                wt.localScale = new Vector3(1.15f);
                Tweening.To(() => wt.localScale, v => wt.localScale = v, Vector3.One, 0.2f).SetEase(Ease.OutCubic).SetTarget(wildcard)
                    .OnComplete(() => OnShowLevelPointsComplete(levelNumber));
            });
    }

    public void OnShowLevelPointsComplete(int levelNumber)
    {
        int page = GetArenaNumber(levelNumber);
        if (page >= 1 && page < arenas.Length && arenas[page] is { } arena)
        {
            // the points row shrank away on a five-point ending; the page hides it and shows the wildcard
            if (arena.levelsPoints[(levelNumber - 1) % Arena.slotsPerArena] is { } p) p.transform.localScale = Vector3.One;
            // Repaints from the level records, which replaces the look the animation left on the
            // slot.
            arena.UpdateAspect();
        }
        isAnimating = false;
    }
}
