using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Variant of the box tiling.</summary>
public enum BoxTiling
{
    /// <summary>Floor and vanishing platform: the bottom keeps its coordinates.</summary>
    Plain,
    /// <summary>Conveyor: the top is mirrored along the length for a negative speed.</summary>
    Conveyor,
    /// <summary>Shuttling platform: the bottom is tiled like the top.</summary>
    Shuttle,
}

/// <summary>
/// Texture tiling of the flat and moving pieces: after each layout a part's texture coordinates are
/// rewritten from the piece's size so the pattern keeps its world size. Each rule reads the mesh's own
/// positions and normals (unscaled) and overwrites entries of <c>uvs</c> in place; vertices no rule matches
/// keep theirs. The fixed-index rules change nothing, and answer false, on a mesh with too few vertices;
/// the normal-driven ones answer false when the normals do not cover every vertex.
/// </summary>
public static class UvTiling
{
    static float Sg(float v) => LayoutMath.Sign(v);

    static bool Covered(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs) =>
        normals.Length >= positions.Length && uvs.Length >= positions.Length;

    /// <summary>Box tiling of the floor, conveyor, vanishing and shuttling platforms.</summary>
    public static bool Box(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        float width, float length, BoxTiling mode = BoxTiling.Plain, float speed = 0f)
    {
        if (!Covered(positions, normals, uvs)) return false;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            if (n.Y > 0.1f || (mode == BoxTiling.Shuttle && n.Y < -0.1f))
            {
                float v = mode == BoxTiling.Conveyor
                    ? 0.5f + Sg(speed) * 0.125f * Sg(p.Z) * length
                    : 0.5f + Sg(p.Z) * length * 0.125f;
                uvs[i] = new Vector2(0.5f + Sg(p.X) * width * 0.125f, v);
            }
            else if (n.Z > 0.1f) uvs[i] = new Vector2(0.5f + Sg(p.X) * width * 0.25f, p.Y > 0.1f ? 1f : 0f);
            else if (n.Z < -0.1f) uvs[i] = new Vector2(0.5f - Sg(p.X) * width * 0.25f, p.Y > 0.1f ? 1f : 0f);
            else if (n.X < -0.1f || n.X > 0.1f) uvs[i] = new Vector2(0.5f - Sg(p.Z) * length * 0.25f, p.Y > 0.1f ? 1f : 0f);
        }
        return true;
    }

    /// <summary>Wall tiling: one repeat per 0.8 units on every face.</summary>
    public static bool Wall(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        float width, float height, float depth)
    {
        if (!Covered(positions, normals, uvs)) return false;
        float fw = 2.5f * width * 0.5f, fh = 2.5f * height * 0.5f, fd = 2.5f * depth * 0.5f;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            if (LayoutMath.Same(n, -Vector3.UnitX) || LayoutMath.Same(n, Vector3.UnitX))
                uvs[i] = new Vector2(0.5f + Sg(p.Z) * fd, 0.5f + Sg(p.Y) * fh);
            else if (LayoutMath.Same(n, Vector3.UnitZ) || LayoutMath.Same(n, -Vector3.UnitZ))
                uvs[i] = new Vector2(0.5f + Sg(p.X) * fw, 0.5f + Sg(p.Y) * fh);
            else if (LayoutMath.Same(n, Vector3.UnitY) || LayoutMath.Same(n, -Vector3.UnitY))
                uvs[i] = new Vector2(0.5f + Sg(p.X) * fw, 0.5f + Sg(p.Z) * fd);
        }
        return true;
    }

    /// <summary>Unit tiling of the push box (used only when the box is a box, not a ball).</summary>
    public static bool Unit(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        float width, float height, float length)
    {
        if (!Covered(positions, normals, uvs)) return false;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            if (n.Y > 0.1f || n.Y < -0.1f) uvs[i] = new Vector2(p.X >= 0 ? width : 0, p.Z >= 0 ? length : 0);
            else if (n.Z > 0.1f || n.Z < -0.1f) uvs[i] = new Vector2(p.X >= 0 ? width : 0, p.Y >= 0 ? height : 0);
            else if (n.X > 0.1f || n.X < -0.1f) uvs[i] = new Vector2(p.Z >= 0 ? length : 0, p.Y >= 0 ? height : 0);
        }
        return true;
    }

    /// <summary>Pipe tiling: along the pipe's wall v runs from −L/(16 W) to +L/(16 W); the end caps keep theirs.</summary>
    public static bool Pipe(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        float length, float width)
    {
        if (!Covered(positions, normals, uvs)) return false;
        float v = length * 0.0625f / width;
        for (int i = 0; i < positions.Length; i++)
        {
            var n = normals[i];
            if (n.X != 0f || n.Z != 0f) uvs[i] = new Vector2(uvs[i].X, Sg(positions[i].Y) * v);
        }
        return true;
    }

    /// <summary>Hinge tiling: one repeat per unit on the platform's two broad faces.</summary>
    public static bool Hinge(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        float width, float platformLenght)
    {
        if (!Covered(positions, normals, uvs)) return false;
        for (int i = 0; i < positions.Length; i++)
        {
            var n = normals[i];
            if (n.Z > 0.1f || n.Z < -0.1f)
            {
                var p = positions[i];
                uvs[i] = new Vector2(0.5f + Sg(p.X) * width * 0.5f, 0.5f + Sg(p.Y) * platformLenght * 0.5f);
            }
        }
        return true;
    }

    static readonly float[] seesawU = { -1, 1, 1, -1, -1, 1, 1, -1 };
    static readonly float[] seesawSideU = { 0, 1, 1, -1, 0, -1, 0, 1, 1, -1, 0, -1 };
    static readonly float[] seesawV = { 0, 1, 0, 1, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 0, 1, 0, 0, 1, 1 };

    /// <summary>See-saw tiling of the plank; needs at least 28 vertices, else nothing changes.</summary>
    public static bool Seesaw(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        float latime, float lungime)
    {
        if (positions.Length < 28 || !Covered(positions, normals, uvs)) return false;
        for (int i = 0; i < positions.Length; i++)
        {
            var n = normals[i];
            if (LayoutMath.Same(n, Vector3.UnitZ) || LayoutMath.Same(n, -Vector3.UnitZ))
            {
                var p = positions[i];
                uvs[i] = new Vector2(0.5f + Sg(p.X) * latime * 0.125f, p.Y == 0f ? 0f : -lungime * 0.25f);
            }
        }
        float lw = latime / 4, ll = lungime / 4;
        for (int i = 8; i < 28; i++)
        {
            float u = i < 16 ? 0.5f + seesawU[i - 8] * lw : seesawSideU[i - 16] * ll;
            uvs[i] = new Vector2(u, seesawV[i - 8]);
        }
        return true;
    }

    /// <summary>Keeps a copy of the mesh's coordinates the first time (the roller's and the propeller's cache).</summary>
    public static void CacheOriginal(ref Vector2[]? uvsOriginal, ReadOnlySpan<Vector2> uvs)
    {
        if (uvsOriginal is null || uvsOriginal.Length == 0) uvsOriginal = uvs.ToArray();
    }

    /// <summary>Wrap length of the roller body: its length over its circumference, times π.</summary>
    public static float RollerWrapLength(float width, float height, float length, bool includeNuts, float nutLength, float nutOffset)
    {
        float le = includeNuts ? length - 2 * (nutLength - nutOffset) : length;
        return 12.566371f / ((width + height) * 3.1415927f * 0.5f) * 0.25f * le;
    }

    /// <summary>Wrap length of the propeller hub.</summary>
    public static float HubWrapLength(float hubSize, float length) => 12.566371f / (hubSize * 3.1415927f) * 0.25f * length;

    /// <summary>
    /// Cylinder wrap: every vertex named by the triangles of sub-mesh 0 gets v = 0.5 − t/2 above the axis
    /// (y > 0) and 0.5 + t/2 otherwise; u is kept. Indices outside the mesh are skipped.
    /// </summary>
    public static bool CylinderWrap(ReadOnlySpan<Vector3> positions, Span<Vector2> uvs, ReadOnlySpan<int> subMesh0, float t)
    {
        if (uvs.Length < positions.Length) return false;
        foreach (int i in subMesh0)
        {
            if ((uint)i >= (uint)positions.Length) continue;
            uvs[i] = new Vector2(uvs[i].X, positions[i].Y > 0f ? 0.5f - t / 2 : 0.5f + t / 2);
        }
        return true;
    }

    /// <summary>Blade tiling of propeller blade 0, with (sx, sy, sz) the blade's local scale.</summary>
    public static bool Blade(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs, Vector3 bladeScale)
    {
        if (!Covered(positions, normals, uvs)) return false;
        float sx = bladeScale.X, sy = bladeScale.Y, sz = bladeScale.Z;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            if (n.Y > 0.5f)
            {
                uvs[i] = new Vector2(p.X * 0.08f + 0.33f, p.Y * 0.08f + 0.9f);
                continue;
            }
            if (n.Y != 0f) continue;
            float u;
            if (n.Z > 0f) u = p.X > 0 ? sx / 2 : 0;
            else if (n.Z < 0f) u = p.X > 0 ? 0 : sx / 2;
            else if (n.X <= 0f) u = p.Z > 0 ? sz / 2 : 0;
            else u = p.Z > 0 ? 0 : sz / 2;
            float v = p.Y > 0 ? 0 : Sg(p.Y) * sy / 2;
            uvs[i] = new Vector2(u, v);
        }
        return true;
    }

    static readonly float[] boxU = { 1, -1, -1, 1, 1, -1, -1, 1, -1, 1, 1, -1 };
    static readonly float[] boxV = { 1, -1, 1, -1, -1, 1, -1, 1, -1, 1, -1, 1 };

    /// <summary>Fixed box table of the decoration block (vertices 4 to 23; needs 24 vertices).</summary>
    public static bool DecorationTable(Span<Vector2> uvs, int vertexCount, float width, float length, float height)
    {
        if (vertexCount < 24 || uvs.Length < vertexCount) return false;
        float w = width * 0.125f, l = length * 0.125f, h = height * 0.125f;
        for (int i = 4; i < 24; i++)
        {
            int k = (i - 4) % 4;
            int group = (i - 4) / 4;
            uvs[i] = group switch
            {
                0 => new Vector2(0.5f + boxU[k] * w, 0.5f + boxV[k] * l),
                1 => new Vector2(0.5f + boxU[k] * w, 0.5f + boxV[4 + k] * h),
                2 => new Vector2(0.5f + boxU[8 + k] * w, 0.5f + boxV[4 + k] * h),
                3 => new Vector2(0.5f + boxU[k] * l, 0.5f + boxV[4 + k] * h),
                _ => new Vector2(0.5f + boxU[8 + k] * l, 0.5f + boxV[4 + k] * h),
            };
        }
        return true;
    }

    /// <summary>
    /// Older fixed-index tiling of the vanishing platform and, with <paramref name="shuttle"/>, of the
    /// shuttling platform (which also sets vertices 0 to 3); needs 24 vertices.
    /// </summary>
    public static bool PlatformTableOld(Span<Vector2> uvs, int vertexCount, float width, float length, bool shuttle)
    {
        if (vertexCount < 24 || uvs.Length < vertexCount) return false;
        float w8 = width * 0.125f, l8 = length * 0.125f, w4 = width * 0.25f, l4 = length * 0.25f;
        if (shuttle)
        {
            float[] u0 = { -l8, l8, -l8, l8 }, v0 = { -w8, w8, w8, -w8 };
            for (int k = 0; k < 4; k++) uvs[k] = new Vector2(0.5f + u0[k], 0.5f + v0[k]);
        }
        for (int k = 0; k < 4; k++)
        {
            uvs[4 + k] = new Vector2(0.5f + boxU[k] * w8, 0.5f + boxV[k] * l8);
            float v = k % 2;
            uvs[8 + k] = new Vector2(0.5f + boxU[k] * w4, v);
            uvs[12 + k] = new Vector2(0.5f + boxU[8 + k] * w4, v);
            uvs[16 + k] = new Vector2(0.5f + boxU[k] * l4, v);
            uvs[20 + k] = new Vector2(0.5f + boxU[8 + k] * l4, v);
        }
        return true;
    }

    /// <summary>Older fixed-index tiling of the push box (vertices 0 to 23; needs 24 vertices).</summary>
    public static bool PushBoxTableOld(Span<Vector2> uvs, int vertexCount, float width, float height, float length)
    {
        if (vertexCount < 24 || uvs.Length < vertexCount) return false;
        float W = width, H = height, L = length;
        ReadOnlySpan<Vector2> t = new Vector2[]
        {
            new(0, 0), new(W, H), new(0, H), new(W, 0),
            new(0, 0), new(W, H), new(W, 0), new(0, H),
            new(W, 0), new(0, L), new(0, 0), new(W, L),
            new(0, 0), new(H, L), new(H, 0), new(0, L),
            new(W, 0), new(0, L), new(0, 0), new(W, L),
            new(0, 0), new(H, L), new(H, 0), new(0, L),
        };
        t.CopyTo(uvs);
        return true;
    }

    /// <summary>Older fixed-index tiling of the hinged platform (vertices 0 to 7; needs 8 vertices).</summary>
    public static bool HingeTableOld(Span<Vector2> uvs, int vertexCount, float width, float platformLenght)
    {
        if (vertexCount < 8 || uvs.Length < vertexCount) return false;
        float[] su = { -1, 1, -1, 1, 1, -1, -1, 1 }, sv = { 1, -1, -1, 1, 1, -1, 1, -1 };
        for (int i = 0; i < 8; i++) uvs[i] = new Vector2(0.5f + su[i] * width / 2, 0.5f + sv[i] * platformLenght / 2);
        return true;
    }

    // ---- the same rules on an engine mesh: read its arrays, apply, write the coordinates back ----

    internal static bool OnMesh(Mesh m, Func<Vector3[], Vector3[], Vector2[], bool> rule)
    {
        var uv = m.uv;
        if (uv.Length != m.vertexCount) uv = new Vector2[m.vertexCount];
        if (!rule(m.vertices, m.normals, uv)) return false;
        m.uv = uv;
        return true;
    }

    public static bool Box(Mesh m, float width, float length, BoxTiling mode = BoxTiling.Plain, float speed = 0f) =>
        OnMesh(m, (p, n, uv) => Box(p, n, uv, width, length, mode, speed));
    public static bool Wall(Mesh m, float width, float height, float depth) => OnMesh(m, (p, n, uv) => Wall(p, n, uv, width, height, depth));
    public static bool Unit(Mesh m, float width, float height, float length) => OnMesh(m, (p, n, uv) => Unit(p, n, uv, width, height, length));
    public static bool Pipe(Mesh m, float length, float width) => OnMesh(m, (p, n, uv) => Pipe(p, n, uv, length, width));
    public static bool Hinge(Mesh m, float width, float platformLenght) => OnMesh(m, (p, n, uv) => Hinge(p, n, uv, width, platformLenght));
    public static bool Seesaw(Mesh m, float latime, float lungime) => OnMesh(m, (p, n, uv) => Seesaw(p, n, uv, latime, lungime));
    public static bool CylinderWrap(Mesh m, float t) => OnMesh(m, (p, n, uv) => CylinderWrap(p, uv, m.GetTriangles(0), t));
    public static bool Blade(Mesh m, Vector3 bladeScale) => OnMesh(m, (p, n, uv) => Blade(p, n, uv, bladeScale));
    public static bool DecorationTable(Mesh m, float width, float length, float height) =>
        OnMesh(m, (p, n, uv) => DecorationTable(uv, p.Length, width, length, height));
    public static bool PlatformTableOld(Mesh m, float width, float length, bool shuttle) =>
        OnMesh(m, (p, n, uv) => PlatformTableOld(uv, p.Length, width, length, shuttle));
    public static bool PushBoxTableOld(Mesh m, float width, float height, float length) =>
        OnMesh(m, (p, n, uv) => PushBoxTableOld(uv, p.Length, width, height, length));
    public static bool HingeTableOld(Mesh m, float width, float platformLenght) =>
        OnMesh(m, (p, n, uv) => HingeTableOld(uv, p.Length, width, platformLenght));
}
