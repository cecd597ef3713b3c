using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Seedable random source (xorshift128). Float ranges include both ends; integer ranges exclude the maximum.
/// The static members use one shared state; tests and replays call <see cref="InitState"/>.
/// </summary>
public sealed class GameRandom
{
    uint x, y, z, w;

    public GameRandom(int seed) { Reset(seed); }

    void Reset(int seed)
    {
        // splitmix the seed into four non-zero words
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        uint Next() { s += 0x9E3779B97F4A7C15UL; ulong t = s; t = (t ^ (t >> 30)) * 0xBF58476D1CE4E5B9UL; t = (t ^ (t >> 27)) * 0x94D049BB133111EBUL; return (uint)(t ^ (t >> 31)); }
        x = Next(); y = Next(); z = Next(); w = Next();
        if ((x | y | z | w) == 0) w = 1;
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float NextValue() => (float)(NextUInt() / (double)uint.MaxValue);

    public float Range(float min, float max) => min + (max - min) * NextValue();

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return (int)(min + (long)(NextUInt() % (uint)((long)max - min)));
    }

    static GameRandom shared = new(Environment.TickCount);

    public static void InitState(int seed) => shared = new GameRandom(seed);
    public static float value => shared.NextValue();
    public static float RangeF(float min, float max) => shared.Range(min, max);
    public static int RangeI(int min, int max) => shared.Range(min, max);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(RangeF(-1, 1), RangeF(-1, 1), RangeF(-1, 1));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(RangeF(-1, 1), RangeF(-1, 1));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
