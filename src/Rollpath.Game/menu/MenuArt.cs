/*
 * Resolves each picture when it is asked for, so a sprite missing from the atlas comes out as null
 * and callers must allow for that. The role methods give Pick a getter and a setter for one
 * registry field; Pick works on a local copy of it and writes the copy back. Without a registry
 * nothing is kept, and each call goes to the atlas again.
 */
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The menu's pictures: the sprite registry's own when the screen set them, else the menu atlas's sprite of
/// the same role (which is then kept in the registry).
/// </summary>
public static class MenuArt
{
    public const string atlasPath = "Sprites/UI/";

    public static Sprite? Load(string name) =>
        Assets.Exists<Sprite>(atlasPath + name) ? Assets.Load<Sprite>(atlasPath + name) : null;

    /// <summary>
    /// The field changes only after a successful load, so a failed one leaves the old value in
    /// place and the next call tries again.
    /// </summary>
    static Sprite? Pick(ref EngineObject? field, string name)
    {
        if (field is Sprite s && s.IsAlive()) return s;
        var loaded = Load(name);
        if (loaded is not null) field = loaded;
        return loaded;
    }

    static Sprite? Pick(SpriteManager? sm, Func<SpriteManager, EngineObject?> get, Action<SpriteManager, EngineObject?> set, string name)
    {
        if (sm is null) return Load(name);
        var field = get(sm);
        var s = Pick(ref field, name);
        set(sm, field);
        return s;
    }

    public static Sprite? LevelPlayed(SpriteManager? sm) => Pick(sm, m => m.spriteLevelPlayed, (m, v) => m.spriteLevelPlayed = v, "menu_b_level");
    public static Sprite? LevelFreePlay(SpriteManager? sm) => Pick(sm, m => m.spriteLevelFreePlay, (m, v) => m.spriteLevelFreePlay = v, "menu_b_level_free");
    public static Sprite? ArenaUnlocked(SpriteManager? sm) => Pick(sm, m => m.spriteArenaUnlocked, (m, v) => m.spriteArenaUnlocked = v, "menu_b_center");
    public static Sprite? IconLife(SpriteManager? sm) => Pick(sm, m => m.spriteIconLife, (m, v) => m.spriteIconLife = v, "icon_sphere");
    public static Sprite? IconPoint(SpriteManager? sm) => Pick(sm, m => m.spriteIconPoint, (m, v) => m.spriteIconPoint = v, "icon_star");
    public static Sprite? IconWildcard(SpriteManager? sm) => Pick(sm, m => m.spriteIconWildcard, (m, v) => m.spriteIconWildcard = v, "menu_b_wildcard");
    public static Sprite? GiftEnabled(SpriteManager? sm) => Pick(sm, m => m.spriteGiftEnabled, (m, v) => m.spriteGiftEnabled = v, "menu_b_gift");
    public static Sprite? GiftDisabled(SpriteManager? sm) => Pick(sm, m => m.spriteGiftDisabled, (m, v) => m.spriteGiftDisabled = v, "menu_b_gift_off");

    /// <summary>The points row for 0 to 5 points.</summary>
    public static Sprite? Points(SpriteManager? sm, int points)
    {
        // Counts outside the range take the nearest row: 7 gives menu_b_points_5 and -1 gives
        // menu_b_points_0.
        points = Math.Clamp(points, 0, 5);
        string name = "menu_b_points_" + points;
        if (sm is null) return Load(name);
        // Counts 0 to 5 need six slots. A shorter array is copied into the new one first, so its
        // sprites survive: with 3 entries, slots 3 to 5 start null and are loaded on demand.
        if (sm.spritePoints is null || sm.spritePoints.Length < 6)
        {
            var grown = new EngineObject?[6];
            sm.spritePoints?.CopyTo(grown, 0);
            sm.spritePoints = grown;
        }
        var field = sm.spritePoints[points];
        var s = Pick(ref field, name);
        sm.spritePoints[points] = field;
        return s;
    }
}
