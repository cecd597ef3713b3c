using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

public partial class Data_User
{
    /// <summary>The largest count the profile keeps (coins, cups, levels, sessions); sums stop there.</summary>
    public const int CountCap = 999_999_999;
    /// <summary>Keys the key bar shows; a key more is not kept.</summary>
    public const int MaxKeys = 3;

    /// <summary>a + b, held within ±<see cref="CountCap"/>.</summary>
    public static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, -CountCap, CountCap);

    /// <summary>a × b, held within ±<see cref="CountCap"/>.</summary>
    public static int Product(int a, int b) => (int)Math.Clamp((long)a * b, -CountCap, CountCap);

    /// <summary>
    /// Brings every stored value into the range the game uses, with a log line for each one that was not:
    /// the level, session and recording counters, keys, cups, coins, gift progress, world rank and offer index
    /// are held in range, and a ball or theme that is unknown or not owned falls back to the first one.
    /// </summary>
    public void Bound(int balls, int themes)
    {
        level = Held(nameof(level), level, 1, CountCap, 1);
        level_game = Held(nameof(level_game), level_game, 1, CountCap, 1);
        levelmap = Held(nameof(levelmap), levelmap, 1, CountCap, 1);
        session = Held(nameof(session), session, 0, CountCap, 0);
        count_race = Held(nameof(count_race), count_race, 0, CountCap, 0);
        index_best_rw = Held(nameof(index_best_rw), index_best_rw, 0, CountCap, 0);
        key_cur = Clamped(nameof(key_cur), key_cur, 0, MaxKeys);
        cup = Clamped(nameof(cup), cup, 0, CountCap);
        coin = Clamped(nameof(coin), coin, 0, CountCap);
        rankplayer = Clamped(nameof(rankplayer), rankplayer, -CountCap, CountCap);
        if (!(gift >= 0f && gift <= 1f))
        {
            float held = float.IsNaN(gift) ? 0f : Math.Clamp(gift, 0f, 1f);
            Report(nameof(gift), gift.ToString(CultureInfo.InvariantCulture), held.ToString(CultureInfo.InvariantCulture));
            gift = held;
        }
        id_ball = OwnedOrFirst(nameof(id_ball), listBall, id_ball, balls);
        id_skybox = OwnedOrFirst(nameof(id_skybox), listSkyBox, id_skybox, themes);
    }

    /// <summary>The item when it is a known one the player owns, else the first.</summary>
    static int OwnedOrFirst(string name, Unlock? list, int id, int count)
    {
        bool known = id >= 0 && (count <= 0 || id < count);
        if (known && (list?.IsUnlocked(id) ?? id == 0)) return id;
        Report(name, id.ToString(CultureInfo.InvariantCulture), "0");
        return 0;
    }

    /// <summary>The value when within [min, max], else the default.</summary>
    static int Held(string name, int value, int min, int max, int fallback)
    {
        if (value >= min && value <= max) return value;
        Report(name, value.ToString(CultureInfo.InvariantCulture), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>The value moved into [min, max].</summary>
    static int Clamped(string name, int value, int min, int max)
    {
        int held = Math.Clamp(value, min, max);
        if (held != value) Report(name, value.ToString(CultureInfo.InvariantCulture), held.ToString(CultureInfo.InvariantCulture));
        return held;
    }

    static void Report(string name, string stored, string used) =>
        Log.Warning("Data_User: the stored member \"" + name + "\" (" + stored + ") is out of range; using " + used);
}
