using System.Numerics;

namespace Rollpath.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Base of what draws in the world. <see cref="sharedMaterials"/> are drawn as they are (slot i draws
/// sub-mesh i); <see cref="material"/> and <see cref="materials"/> first give the renderer its own copies.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] internal Material?[] materialSlots = Array.Empty<Material?>();
    [NonSerialized] HashSet<Material>? ownCopies;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    public int sortingOrder;

    public Material? sharedMaterial
    {
        get => materialSlots.Length > 0 ? materialSlots[0] : null;
        set
        {
            if (materialSlots.Length == 0) materialSlots = new Material?[1];
            else materialSlots = (Material?[])materialSlots.Clone();
            materialSlots[0] = value;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])materialSlots.Clone();
        set => materialSlots = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>The first material, copied for this renderer on first use.</summary>
    public Material? material
    {
        get
        {
            if (materialSlots.Length == 0 || materialSlots[0] is null) return null;
            materialSlots[0] = Own(materialSlots[0]!);
            return materialSlots[0];
        }
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < materialSlots.Length; i++)
                if (materialSlots[i] is { } m) materialSlots[i] = Own(m);
            return (Material?[])materialSlots.Clone();
        }
        set => sharedMaterials = value;
    }

    Material Own(Material m)
    {
        ownCopies ??= new HashSet<Material>(ReferenceEqualityComparer.Instance);
        if (ownCopies.Contains(m)) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        ownCopies.Add(copy);
        return copy;
    }

    /// <summary>World-space bounds.</summary>
    public abstract Bounds bounds { get; }

    internal ReadOnlySpan<Material?> slots => materialSlots;

    protected override void OnEnable() => RenderRegistry.Of(this)?.renderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this)?.renderers.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    [NonSerialized] Mesh? ownCopy;

    /// <summary>The mesh, copied for this filter on first use so edits do not reach other users.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is null) return null;
            if (!ReferenceEquals(sharedMesh, ownCopy))
            {
                ownCopy = sharedMesh.Copy();
                ownCopy.name = sharedMesh.name + " Instance";
                sharedMesh = ownCopy;
            }
            return sharedMesh;
        }
        set { sharedMesh = value; ownCopy = value; }
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] internal MeshFilter? filterCache;

    internal Mesh? currentMesh
    {
        get
        {
            if (filterCache is null || !filterCache.IsAlive()) filterCache = GetComponent<MeshFilter>();
            return filterCache?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = currentMesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}

/// <summary>A picture cut from a texture: rectangle in pixels (origin bottom-left), pivot (0..1), pixels per world unit.</summary>
public sealed partial class Sprite : Asset
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Border for 9-slice drawing (left, bottom, right, top) in pixels.</summary>
    public Vector4 border { get; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float ppu, Vector4 border)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; pixelsPerUnit = ppu; this.border = border;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        pixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit, border);
    }

    public Bounds bounds
    {
        get
        {
            var size = new Vector2(rect.width, rect.height) / pixelsPerUnit;
            var centre = (new Vector2(rect.width, rect.height) * 0.5f - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(centre, 0), new Vector3(size, 0));
        }
    }
}

/// <summary>Draws a sprite as a quad in its object's XY plane (visible from both sides).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    public override Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(transform.position, Vector3.Zero);
            return sprite.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}

/// <summary>A camera-facing strip through points, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] internal Vector3[] points = Array.Empty<Vector3>();
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f, widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;

    public int positionCount
    {
        get => points.Length;
        set
        {
            int n = Math.Max(0, value);
            if (n != points.Length) Array.Resize(ref points, n);
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)points.Length)
        {
            Log.Error($"LineRenderer.SetPosition: index {index} out of range ({points.Length} positions)");
            return;
        }
        points[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Length ? points[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions)
    {
        if (positions is null) return;
        int n = Math.Min(positions.Length, points.Length);
        Array.Copy(positions, points, n);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, points.Length);
        Array.Copy(points, into, n);
        return n;
    }

    /// <summary>The points in world space.</summary>
    public Vector3[] WorldPoints()
    {
        if (useWorldSpace) return (Vector3[])points.Clone();
        var m = transform.localToWorldMatrix;
        return Array.ConvertAll(points, p => Vector3.Transform(p, m));
    }

    public override Bounds bounds
    {
        get
        {
            var w = WorldPoints();
            if (w.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(w[0], Vector3.Zero);
            foreach (var p in w) b.Encapsulate(p);
            return b;
        }
    }
}
