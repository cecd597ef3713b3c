using Rollpath.Engine;
// The pictures become the rendering model's sprite type once it is on main.
using Picture = Rollpath.Engine.EngineObject;

namespace Rollpath.Game;

/// <summary>Registry of user-interface pictures set on the scene object "SpriteManager" by the designers.</summary>
public class SpriteManager : Component
{
    public static SpriteManager? instance;
    public static GameObject? parentObject;

    public Picture? spriteSoundOn, spriteSoundOff;
    public Picture? spriteMusicOn, spriteMusicOff;
    public Picture? spriteArenaLocked, spriteArenaUnlocked;
    public Picture? spriteLevelLocked, spriteLevelUnplayable, spriteLevelPlayed, spriteLevelFreePlay;
    public Picture? spritePointsLocked;
    /// <summary>Points badge by a level's current points, 0 to 5.</summary>
    public Picture?[] spritePoints = new Picture?[6];
    public Picture? spriteIconPoint, spriteIconLife, spriteIconWildcard;
    public Picture? spriteGiftEnabled, spriteGiftDisabled;

    /// <summary>The registry on the object "SpriteManager"; none when the scene has no such object.</summary>
    public static SpriteManager? GetInstance() => NamedLookup.Find(ref instance, ref parentObject, "SpriteManager");

    internal static void ResetStatics() { instance = null; parentObject = null; }
}
