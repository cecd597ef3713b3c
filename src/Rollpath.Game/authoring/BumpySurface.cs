using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The hexagonal bump grid of a bumpy floor: rows along x stacked both ways along z from the centre row,
/// every other row shifted by half the spacing, every bump inside the surface.
/// </summary>
public static class BumpGrid
{
    /// <summary>The most bumps one surface may carry; a larger grid is refused.</summary>
    public const int maxBumps = 10000;

    /// <summary>
    /// Bump centres in the container's frame, in the order the pool hands out bumps. Empty when the bump does
    /// not fit the surface; empty with a reason in <paramref name="refused"/> when the spacing or the bump
    /// size is not positive or the grid would exceed <see cref="maxBumps"/>.
    /// </summary>
    public static List<Vector3> Positions(float surfaceWidth, float surfaceLenght, float surfaceHeight,
        float bumpSize, float bumpHeight, float bumpDistace, out string? refused)
    {
        refused = null;
        var list = new List<Vector3>();
        float W = surfaceWidth, L = surfaceLenght, d = bumpDistace;
        if (!(W >= bumpSize && bumpSize <= L)) return list;
        if (!(d > 0f) || !float.IsFinite(d)) { refused = $"bump spacing {d} is not a positive number"; return list; }
        if (!(bumpSize > 0f)) { refused = $"bump size {bumpSize} is not a positive number"; return list; }
        float r = bumpSize / 2, y = surfaceHeight / 2 + bumpHeight;
        float c = d * 0.8660254f;
        double rowsD = Math.Truncate((L / 2 - r) / (double)c);
        if (!(rowsD >= 0)) return list;
        double evenD = Math.Truncate((W / 2 - r) / (double)d);
        double oddX = (W / 2 - d / 2 - r) / (double)d;
        double oddD = oddX < 0 ? 0 : Math.Truncate(oddX) + 1;
        // bumps: row 0 has 1 + 2·even, every other even row twice that, every odd row 4·odd
        double evenRows = Math.Floor(rowsD / 2), oddRows = rowsD - evenRows;
        double total = (1 + 2 * evenD) * (1 + 2 * evenRows) + 4 * oddD * oddRows;
        if (!(total <= maxBumps)) { refused = $"the grid would hold {total:0} bumps, more than {maxBumps}"; return list; }
        int rows = (int)rowsD, evenCount = (int)evenD, oddCount = (int)oddD;
        for (int i = 0; i <= rows; i++)
        {
            float z = c * i, zn = c * -i;
            if (i % 2 == 0)
            {
                list.Add(new Vector3(0, y, z));
                if (i > 0) list.Add(new Vector3(0, y, zn));
                for (int j = 1; j <= evenCount; j++)
                {
                    float x = d * j;
                    list.Add(new Vector3(x, y, z));
                    list.Add(new Vector3(-x, y, z));
                    if (i > 0)
                    {
                        list.Add(new Vector3(x, y, zn));
                        list.Add(new Vector3(-x, y, zn));
                    }
                }
            }
            else
            {
                for (int j = 0; j < oddCount; j++)
                {
                    float x = d / 2 + d * j;
                    list.Add(new Vector3(x, y, z));
                    list.Add(new Vector3(-x, y, z));
                    list.Add(new Vector3(x, y, zn));
                    list.Add(new Vector3(-x, y, zn));
                }
            }
        }
        return list;
    }

    /// <summary>Yaw step k (0 to 59; the bump turns by 6·k degrees) of the bump made at pool entry <paramref name="index"/>.</summary>
    public static int YawStep(int seed, int index)
    {
        ulong x = (ulong)(uint)seed << 32 | (uint)index;
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x % 60);
    }
}

/// <summary>
/// Lays bumps on a bumpy floor while a level is edited: a grid that fills the surface's current size, laid
/// again whenever the size or a bump value changes, from a pool of bump objects under a sibling container
/// named after the surface with " - BUMPS". Once frozen (by the floor's bake) it never touches its bumps
/// again. Each bump's yaw comes from <see cref="seed"/> and its pool entry, so the same values always give
/// the same bumps.
/// </summary>
[Rollpath.Engine.Editor.RunInEditMode]
public sealed class BumpySurface : Component
{
    public Template? bumpPrefab;
    public float surfaceHeight = 1f;
    public float surfaceWidth = 1f;
    public float surfaceLenght = 1f;
    public float bumpSize = 1f;
    public float bumpHeight;
    public float bumpDistace = 1f;
    public Vector3 scaleFactor = Vector3.One;
    public float surfaceHeightOld = 1f;
    public float surfaceWidthOld = 1f;
    public float surfaceLenghtOld = 1f;
    public float bumpSizeOld = 1f;
    public float bumpHeightOld;
    public float bumpDistaceOld = 1f;
    public bool freeze;
    public List<GameObject?> bumps = new();
    public List<bool> bumpsUsedState = new();
    public GameObject? bumpsParent;
    /// <summary>Seed of the bumps' yaws.</summary>
    public int seed;

    [NonSerialized] string? lastRefusal;

    static bool editing => Rollpath.Engine.Engine.current?.inEditMode == true;

    protected override void OnEnable()
    {
        if (editing && !freeze) Refresh(true);
    }

    protected override void Update()
    {
        if (editing && !freeze) Refresh(false);
    }

    protected override void OnDisable()
    {
        if (!editing || freeze) return;
        UnuseAllBumps();
        ClearBumpPool();
    }

    public void FreezeBumps() => freeze = true;

    public void Refresh(bool forced)
    {
        if (freeze) return;
        if (bumpPrefab is null)
        {
            Log.Warning("!!! BumpySurface: bump prefab not found");
            return;
        }
        var s = transform.localScale;
        surfaceWidth = s.X * scaleFactor.X;
        surfaceHeight = s.Y * scaleFactor.Y;
        surfaceLenght = s.Z * scaleFactor.Z;
        bool containerMissing = !EngineObject.Alive(bumpsParent);
        if (bumpSize <= surfaceWidth && bumpSize <= surfaceLenght && Layable())
        {
            SetBumpsParent();
            var c = bumpsParent!.transform;
            c.SetParent(transform.parent, true);
            c.SetPositionAndRotation(transform.position, transform.rotation);
        }
        bool changed = surfaceWidth != surfaceWidthOld || surfaceHeight != surfaceHeightOld || surfaceLenght != surfaceLenghtOld
            || bumpDistace != bumpDistaceOld || bumpSize != bumpSizeOld || bumpHeight != bumpHeightOld;
        surfaceWidthOld = surfaceWidth;
        surfaceHeightOld = surfaceHeight;
        surfaceLenghtOld = surfaceLenght;
        bumpDistaceOld = bumpDistace;
        bumpSizeOld = bumpSize;
        bumpHeightOld = bumpHeight;
        if (forced || containerMissing || changed) SetBumps();
    }

    bool Layable()
    {
        BumpGrid.Positions(surfaceWidth, surfaceLenght, surfaceHeight, bumpSize, bumpHeight, bumpDistace, out var refused);
        return refused is null;
    }

    public void SetBumps()
    {
        UnuseAllBumps();
        var positions = BumpGrid.Positions(surfaceWidth, surfaceLenght, surfaceHeight, bumpSize, bumpHeight, bumpDistace, out var refused);
        if (refused is not null && refused != lastRefusal) Log.Warning($"BumpySurface \"{gameObject.name}\": no bumps laid, {refused}");
        lastRefusal = refused;
        var scale = new Vector3(bumpSize);
        foreach (var p in positions)
        {
            var bump = NewBump();
            if (bump is null) continue;
            bump.transform.localPosition = p;
            bump.transform.localScale = scale;
        }
        ClearBumpPool();
    }

    public void SetBumpsParent()
    {
        if (EngineObject.Alive(bumpsParent)) return;
        bumpsParent = new GameObject(gameObject.name + " - BUMPS");
        bumpsParent.AddComponent<DestroyIfNoChildren>();
    }

    public void InitBumps()
    {
        if (bumps is { Count: > 0 }) return;
        bumps = new List<GameObject?>();
        bumpsUsedState = new List<bool>();
    }

    public GameObject? NewBump()
    {
        InitBumps();
        for (int i = 0; i < bumps.Count; i++)
        {
            if (bumpsUsedState[i]) continue;
            bumpsUsedState[i] = true;
            if (!EngineObject.Alive(bumps[i])) bumps[i] = CreateBump(i);
            return bumps[i];
        }
        var bump = CreateBump(bumps.Count);
        bumps.Add(bump);
        bumpsUsedState.Add(true);
        return bump;
    }

    /// <summary>A new bump for pool entry <paramref name="index"/>; none without a bump template.</summary>
    public GameObject? CreateBump(int index)
    {
        if (bumpPrefab is null) return null;
        SetBumpsParent();
        var bump = bumpPrefab.Instantiate(bumpsParent!.transform);
        if (bump is null) return null;
        bump.name = "bump";
        bump.transform.localEulerAngles = new Vector3(-90, 6 * BumpGrid.YawStep(seed, index), 0);
        return bump;
    }

    public void UnuseAllBumps()
    {
        for (int i = 0; i < bumpsUsedState.Count; i++) bumpsUsedState[i] = false;
    }

    public void ClearBumpPool()
    {
        for (int i = bumps.Count - 1; i >= 0; i--)
        {
            if (i < bumpsUsedState.Count && bumpsUsedState[i]) continue;
            EngineObject.DestroyImmediate(bumps[i]);
            bumps.RemoveAt(i);
            if (i < bumpsUsedState.Count) bumpsUsedState.RemoveAt(i);
        }
    }
}

/// <summary>Removes its object at once, at any frame step, when the object has no children left.</summary>
[Rollpath.Engine.Editor.RunInEditMode]
public sealed class DestroyIfNoChildren : Component
{
    protected override void Update()
    {
        if (transform.childCount == 0) DestroyImmediate(gameObject);
    }
}
