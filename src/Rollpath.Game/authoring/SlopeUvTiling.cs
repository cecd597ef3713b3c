using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The three pieces laid out on a slab and wedges.</summary>
public enum SlabKind { FloorSlope, ConveyorSlope, PlatformMobileSlope }

/// <summary>
/// Texture tiling of the sloped pieces: fixed vertex tables for the slab pieces (wedge vertices 0-3, 8-19,
/// slab vertices 0-7 and 16-23 of <see cref="PartMeshes.SlopeWedge"/> and <see cref="PartMeshes.SlopeSlab"/>)
/// so that the slab's texture runs on across the wedges, and normal-driven rules for the pipe and ramp parts.
/// Scales are the parts' local scales as the layout left them. A mesh with fewer vertices than a table
/// addresses is left unchanged and the call answers false.
/// </summary>
public static class SlopeUvTiling
{
    static readonly float[] capU = { -1, 1, -1, -1, 1, -1 };
    static readonly float[] capVLow = { 0, 0, 1, 1, 0, 0 };
    static readonly float[] endU = { -1, 1, -1, 1 };
    static readonly float[] endV = { 1, -1, -1, 1 };
    static readonly float[] runU1 = { -1, 1, 1, 1, -1, -1 };

    /// <summary>
    /// One wedge (1 to 4) of a slab piece. <paramref name="inner"/> is the scale of the wedge between this one
    /// and the slab, which the running texture crosses first (wedge 3 for wedge 4; for the shuttling platform
    /// also wedge 2 for wedge 1); it is not read for the other wedges.
    /// </summary>
    public static bool Wedge(SlabKind kind, int wedge, Span<Vector2> uvs, Vector3 scale, Vector3 slabScale, Vector3 inner = default)
    {
        if (uvs.Length < 20 || wedge < 1 || wedge > 4) return false;
        bool shuttle = kind == SlabKind.PlatformMobileSlope;
        bool low = wedge <= 2;
        float k = shuttle && (wedge == 1 || wedge == 4) ? 1f / 16 : 1f / 32;
        for (int j = 0; j < 6; j++)
            uvs[14 + j] = new Vector2(0.5f + capU[j] * scale.Y * k, low ? capVLow[j] : 1 - capVLow[j]);

        if (wedge == 1 || wedge == 4)
        {
            for (int j = 0; j < 4; j++)
            {
                uvs[j] = shuttle
                    ? new Vector2(0.5f + endU[j] * scale.X / 32, 0.5f + endV[j] * scale.Z / 32)
                    : new Vector2(0.5f + endU[j] * scale.X / 16, 0.5f + (wedge == 1 ? endV[j] : -endV[j]) * scale.Z / 4);
            }
        }

        float b, s;
        int pattern;
        if (!shuttle)
        {
            if (wedge == 3) { pattern = 1; b = 0.5f - slabScale.Z / 32; s = -scale.Y / 16; }
            else if (wedge == 4) { pattern = 2; b = 0.5f - slabScale.Z / 32 - inner.Y / 16; s = -scale.Y / 16; }
            else return true;
        }
        else
        {
            pattern = wedge == 2 || wedge == 3 ? 1 : 2;
            b = 0.5f + slabScale.Z / 32 + (pattern == 2 ? inner.Y / 32 : 0);
            s = scale.Y / 32;
        }
        for (int j = 0; j < 6; j++)
        {
            float u = 0.5f + (pattern == 1 ? runU1[j] : -runU1[j]) * scale.X / 32;
            bool step = (j % 2 == 0) == (pattern == 1);
            uvs[8 + j] = new Vector2(u, step ? b + s : b);
        }
        return true;
    }

    static readonly float[] topU = { 1, -1, -1, 1 };
    static readonly float[] topV = { 1, -1, 1, -1 };
    static readonly float[] sideU = { 1, -1, -1, 1, -1, 1, 1, -1 };
    static readonly float[] bottomV = { -1, 1, 1, -1 };

    /// <summary>
    /// The slab (or belt) of a slab piece. The conveyor's running face is mirrored along the slope for a
    /// negative <paramref name="speed"/>; the shuttling platform's bottom is tiled as well.
    /// </summary>
    public static bool Slab(SlabKind kind, Span<Vector2> uvs, Vector3 slabScale, float speed = 0f)
    {
        if (uvs.Length < 24) return false;
        float rho = kind == SlabKind.ConveyorSlope ? LayoutMath.Sign(speed) : 1f;
        for (int j = 0; j < 4; j++)
            uvs[4 + j] = new Vector2(0.5f + topU[j] * slabScale.X / 32, 0.5f + rho * topV[j] * slabScale.Z / 32);
        for (int j = 0; j < 8; j++)
            uvs[16 + j] = new Vector2(0.5f + sideU[j] * slabScale.Z / 16, j % 2 == 0 ? 1f : 0f);
        if (kind == SlabKind.PlatformMobileSlope)
            for (int j = 0; j < 4; j++)
                uvs[j] = new Vector2(0.5f + endU[j] * slabScale.X / 32, 0.5f + bottomV[j] * slabScale.Z / 32);
        return true;
    }

    /// <summary>
    /// The whole piece in the order the tables run: wedges 1 to 4, then the slab. Missing parts are given as
    /// null; the layout's scales are used for the neighbouring wedges. Answers false when any given mesh
    /// was too small for its table.
    /// </summary>
    public static bool Piece(SlabKind kind, PartLayout layout, string slabField, Mesh?[] prisms, Mesh? slab, float speed = 0f)
    {
        Vector3 Scale(string f) => layout.TryGet(f, out var p) && p.localScale is { } s ? s : Vector3.Zero;
        var slabScale = Scale(slabField);
        bool ok = true;
        for (int i = 0; i < 4 && i < prisms.Length; i++)
        {
            var m = prisms[i];
            if (m is null) continue;
            int w = i + 1;
            var inner = w == 4 ? Scale("prisma3") : w == 1 ? Scale("prisma2") : default;
            ok &= UvTiling.OnMesh(m, (_, _, uv) => Wedge(kind, w, uv, Scale("prisma" + w), slabScale, inner));
        }
        if (slab is not null) ok &= UvTiling.OnMesh(slab, (_, _, uv) => Slab(kind, uv, slabScale, speed));
        return ok;
    }

    /// <summary>The pipe segment: along its wall v runs to ±(length/16)/W; the end caps keep theirs.</summary>
    public static bool MainPipe(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        Vector3 segmentScale, float width)
    {
        if (normals.Length < positions.Length || uvs.Length < positions.Length) return false;
        float v = segmentScale.Y * 0.0625f / width;
        for (int i = 0; i < positions.Length; i++)
            if (normals[i].X != 0f || normals[i].Z != 0f)
                uvs[i] = new Vector2(uvs[i].X, LayoutMath.Sign(positions[i].Y) * v);
        return true;
    }

    /// <summary>A pipe joint wedge: along its wall v grows with depth at the segment's rate.</summary>
    public static bool Prism(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs,
        Vector3 wedgeScale, float width)
    {
        if (normals.Length < positions.Length || uvs.Length < positions.Length) return false;
        for (int i = 0; i < positions.Length; i++)
            if (normals[i].X != 0f || normals[i].Y != 0f)
                uvs[i] = new Vector2(uvs[i].X, positions[i].Z * 0.125f * wedgeScale.Z / width);
        return true;
    }

    /// <summary>True when at most one component is non-zero (exact comparisons).</summary>
    public static bool isAxisAligned(Vector3 v) => (v.X != 0f ? 1 : 0) + (v.Y != 0f ? 1 : 0) + (v.Z != 0f ? 1 : 0) <= 1;

    /// <summary>The ramp: on the sloped or curved faces u spreads over the ramp's width; flat faces keep theirs.</summary>
    public static bool Ramp(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs, float width)
    {
        if (normals.Length < positions.Length || uvs.Length < positions.Length) return false;
        for (int i = 0; i < positions.Length; i++)
            if (!isAxisAligned(normals[i]))
                uvs[i] = new Vector2(LayoutMath.Sign(positions[i].X) * (1f / 3f) * (width * 0.5f) + 0.5f, uvs[i].Y);
        return true;
    }

    public static bool MainPipe(Mesh m, Vector3 segmentScale, float width) =>
        UvTiling.OnMesh(m, (p, n, uv) => MainPipe(p, n, uv, segmentScale, width));
    public static bool Prism(Mesh m, Vector3 wedgeScale, float width) => UvTiling.OnMesh(m, (p, n, uv) => Prism(p, n, uv, wedgeScale, width));
    public static bool Ramp(Mesh m, float width) => UvTiling.OnMesh(m, (p, n, uv) => Ramp(p, n, uv, width));
}
