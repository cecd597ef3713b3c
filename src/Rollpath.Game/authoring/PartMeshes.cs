using System.Numerics;

namespace Rollpath.Game;

/// <summary>
/// The part meshes of the piece templates, generated in code. Every generator documents its vertex order:
/// the fixed-index texture tables address vertices by these indices, and the combining pass picks faces by
/// these sub-mesh numbers. Signs in the tables give the corner of a face: (x−, z+) is the corner at negative
/// x and positive z. Every triangle's front normal cross(b − a, c − a) points out of the solid.
/// </summary>
public static class PartMeshes
{
    // ---- boxes ----

    /// <summary>Face of a 24-vertex box: its normal and its four corners (as signs) in vertex order.</summary>
    readonly record struct BoxFace(Vector3 normal, Vector3[] corners);

    static Vector3 S(int x, int y, int z) => new(x, y, z);

    /// <summary>Face slots of <see cref="Box"/>'s sub-mesh table, in this order.</summary>
    public enum BoxFaceSlot { Bottom = 0, Top = 1, Front = 2, Back = 3, Right = 4, Left = 5 }

    // Flat box order (floor block, decoration, conveyor belt and end bump, platforms, markers, rims, walls).
    static readonly BoxFace[] flatBoxFaces =
    {
        new(-Vector3.UnitY, new[] { S(-1, -1, -1), S(1, -1, 1), S(1, -1, -1), S(-1, -1, 1) }),   // 0-3 bottom
        new(Vector3.UnitY, new[] { S(1, 1, 1), S(-1, 1, -1), S(-1, 1, 1), S(1, 1, -1) }),        // 4-7 top
        new(Vector3.UnitZ, new[] { S(1, -1, 1), S(-1, 1, 1), S(-1, -1, 1), S(1, 1, 1) }),        // 8-11 front
        new(-Vector3.UnitZ, new[] { S(1, -1, -1), S(-1, 1, -1), S(-1, -1, -1), S(1, 1, -1) }),   // 12-15 back
        new(Vector3.UnitX, new[] { S(1, -1, -1), S(1, 1, 1), S(1, -1, 1), S(1, 1, -1) }),        // 16-19 right
        new(-Vector3.UnitX, new[] { S(-1, -1, 1), S(-1, 1, -1), S(-1, -1, -1), S(-1, 1, 1) }),   // 20-23 left
    };

    /// <summary>
    /// 24-vertex box of the given size centred on the origin, four vertices per face:
    /// 0-3 bottom (x−z−, x+z+, x+z−, x−z+); 4-7 top (x+z+, x−z−, x−z+, x+z−);
    /// 8-11 front +z and 12-15 back −z (x+y−, x−y+, x−y−, x+y+); 16-19 right +x (z−y−, z+y+, z+y−, z−y+);
    /// 20-23 left −x (z+y−, z−y+, z−y−, z+y+). <paramref name="faceSubMesh"/> gives the sub-mesh of each face
    /// in <see cref="BoxFaceSlot"/> order (bottom, top, front, back, right, left); by default all in sub-mesh 0.
    /// </summary>
    public static PartMeshData Box(string name, Vector3 size, int[]? faceSubMesh = null) =>
        BuildBox(name, size, flatBoxFaces, faceSubMesh);

    /// <summary>Sub-mesh per face of a floor block: 0 top, 1 sides (left, right), 2 ends (front, back), 3 bottom.</summary>
    public static readonly int[] floorSlots = { 3, 0, 2, 2, 1, 1 };

    /// <summary>Sub-mesh per face of a conveyor belt: 1 the running top (the belt material), 0 the rest.</summary>
    public static readonly int[] beltSlots = { 0, 1, 0, 0, 0, 0 };

    /// <summary>Floor block of a flat floor: 1 × 0.25 × 1, four sub-meshes (<see cref="floorSlots"/>).</summary>
    public static PartMeshData FloorBlock() => Box("FloorBlock", new Vector3(1f, 0.25f, 1f), floorSlots);

    /// <summary>Belt of a flat conveyor: 1 × 0.25 × 1, belt top in sub-mesh 1 (<see cref="beltSlots"/>).</summary>
    public static PartMeshData Belt() => Box("Conveyor", new Vector3(1f, 0.25f, 1f), beltSlots);

    /// <summary>Plain block 1 × 0.25 × 1 in one sub-mesh (decoration, end bump, platforms, markers).</summary>
    public static PartMeshData Block(string name = "Block") => Box(name, new Vector3(1f, 0.25f, 1f));

    /// <summary>Cube of the given side in one sub-mesh (walls, rims, propeller blades).</summary>
    public static PartMeshData Cube(string name = "Cube", float side = 1f) => Box(name, new Vector3(side), null);

    // Push box order: 0-3 front +z, 4-7 back −z, 8-11 top, 12-15 left, 16-19 bottom, 20-23 right.
    static readonly BoxFace[] crateFaces =
    {
        new(Vector3.UnitZ, new[] { S(-1, -1, 1), S(1, 1, 1), S(-1, 1, 1), S(1, -1, 1) }),
        new(-Vector3.UnitZ, new[] { S(-1, -1, -1), S(1, 1, -1), S(1, -1, -1), S(-1, 1, -1) }),
        new(Vector3.UnitY, new[] { S(1, 1, -1), S(-1, 1, 1), S(-1, 1, -1), S(1, 1, 1) }),
        new(-Vector3.UnitX, new[] { S(-1, -1, -1), S(-1, 1, 1), S(-1, 1, -1), S(-1, -1, 1) }),
        new(-Vector3.UnitY, new[] { S(1, -1, -1), S(-1, -1, 1), S(-1, -1, -1), S(1, -1, 1) }),
        new(Vector3.UnitX, new[] { S(1, -1, -1), S(1, 1, 1), S(1, 1, -1), S(1, -1, 1) }),
    };

    /// <summary>
    /// Unit cube of the push box: 0-3 front +z (x−y−, x+y+, x−y+, x+y−); 4-7 back −z (x−y−, x+y+, x+y−, x−y+);
    /// 8-11 top (x+z−, x−z+, x−z−, x+z+); 12-15 left −x (y−z−, y+z+, y+z−, y−z+); 16-19 bottom
    /// (x+z−, x−z+, x−z−, x+z+); 20-23 right +x (y−z−, y+z+, y+z−, y−z+). One sub-mesh.
    /// </summary>
    public static PartMeshData Crate() => BuildBox("Box", Vector3.One, crateFaces, null);

    // Hinge platform: the two broad faces first, then as the push box.
    static readonly BoxFace[] hingeFaces =
    {
        new(Vector3.UnitZ, new[] { S(-1, 1, 1), S(1, -1, 1), S(-1, -1, 1), S(1, 1, 1) }),
        new(-Vector3.UnitZ, new[] { S(1, 1, -1), S(-1, -1, -1), S(-1, 1, -1), S(1, -1, -1) }),
        crateFaces[2], crateFaces[3], crateFaces[4], crateFaces[5],
    };

    /// <summary>
    /// Unit cube of the hinged platform: 0-3 broad face +z (x−y+, x+y−, x−y−, x+y+); 4-7 broad face −z
    /// (x+y+, x−y−, x−y+, x+y−); 8-23 as <see cref="Crate"/>. One sub-mesh.
    /// </summary>
    public static PartMeshData HingePlatform() => BuildBox("Platform Hinge", Vector3.One, hingeFaces, null);

    static Vector3[] Top(bool vUpTheSlope) => vUpTheSlope
        ? new[] { S(1, 1, 1), S(-1, 1, -1), S(-1, 1, 1), S(1, 1, -1) }
        : new[] { S(1, 1, -1), S(-1, 1, 1), S(-1, 1, -1), S(1, 1, 1) };

    static BoxFace[] SlabFaces(bool vUpTheSlope) => new BoxFace[]
    {
        new(-Vector3.UnitY, new[] { S(-1, -1, 1), S(1, -1, -1), S(-1, -1, -1), S(1, -1, 1) }),
        new(Vector3.UnitY, Top(vUpTheSlope)),
        flatBoxFaces[2], flatBoxFaces[3],
        new(Vector3.UnitX, new[] { S(1, 1, -1), S(1, -1, 1), S(1, 1, 1), S(1, -1, -1) }),
        new(-Vector3.UnitX, new[] { S(-1, 1, 1), S(-1, -1, -1), S(-1, 1, -1), S(-1, -1, 1) }),
    };

    /// <summary>
    /// Slab of the sloped pieces: cube of side 0.25 centred on the origin, its length along z (up the slope).
    /// 0-3 bottom (x−z+, x+z−, x−z−, x+z+); 4-7 top: with <paramref name="vUpTheSlope"/> (belt and shuttle)
    /// (x+z+, x−z−, x−z+, x+z−), else (floor; its texture runs on into the upper wedges) (x+z−, x−z+, x−z−, x+z+);
    /// 8-15 front and back as <see cref="Box"/>; 16-19 right +x (z−y+, z+y−, z+y+, z−y−); 20-23 left −x
    /// (z+y+, z−y−, z−y+, z+y−). Sub-meshes by face slot as <see cref="Box"/>.
    /// </summary>
    public static PartMeshData SlopeSlab(string name, bool vUpTheSlope, int[]? faceSubMesh) =>
        BuildBox(name, new Vector3(0.25f), SlabFaces(vUpTheSlope), faceSubMesh);

    static PartMeshData BuildBox(string name, Vector3 size, BoxFace[] faces, int[]? faceSubMesh)
    {
        int subCount = faceSubMesh is null ? 1 : faceSubMesh.Max() + 1;
        var b = new MeshBuilder(subCount);
        var h = size * 0.5f;
        for (int f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            int sub = faceSubMesh?[f] ?? 0;
            int first = b.count;
            foreach (var c in face.corners) b.Add(c * h, face.normal, FaceUv(face.normal, c));
            b.QuadByDiagonals(sub, first, first + 1, first + 2, first + 3, face.normal);
        }
        return b.Build(name);
    }

    static Vector2 FaceUv(Vector3 n, Vector3 c)
    {
        static float T(float s) => 0.5f + 0.5f * s;
        if (MathF.Abs(n.Y) > 0.5f) return new Vector2(T(c.X), T(c.Z));
        if (MathF.Abs(n.Z) > 0.5f) return new Vector2(T(c.X), T(c.Y));
        return new Vector2(T(c.Z), T(c.Y));
    }

    // ---- wedge of the sloped slabs ----

    /// <summary>
    /// Wedge of the sloped slab pieces: a right triangular prism of unit 0.25. Across x from −0.125 to 0.125;
    /// its triangle in the y-z plane has the right angle at the origin O, the corner A = (y 0.25, z 0) and
    /// B = (y 0, z −0.25), so the depth runs along +y and the thickness along −z.
    /// Vertices: 0-3 face y = 0 (x−z−, x+z0, x−z0, x+z−); 4-7 the sloping face A–B (x+A, x−B, x−A, x+B);
    /// 8-13 face z = 0 as two separate triangles (x+A, x−O, x−A) and (x−O, x+A, x+O); 14-16 cap x− (O, A, B);
    /// 17-19 cap x+ (B, A, O).
    /// Sub-meshes: 0 the faces y = 0 and A–B, 1 the face z = 0, 2 the two caps.
    /// </summary>
    public static PartMeshData SlopeWedge(string name = "Prism")
    {
        const float u = 0.25f, hx = 0.125f;
        var b = new MeshBuilder(3);
        var nY = -Vector3.UnitY;
        int i0 = b.Add(new(-hx, 0, -u), nY, new(0, 1));
        int i1 = b.Add(new(hx, 0, 0), nY, new(1, 0));
        int i2 = b.Add(new(-hx, 0, 0), nY, new(0, 0));
        int i3 = b.Add(new(hx, 0, -u), nY, new(1, 1));
        b.QuadByDiagonals(0, i0, i1, i2, i3, nY);

        var nH = Vector3.Normalize(new Vector3(0, 1, -1));
        int i4 = b.Add(new(hx, u, 0), nH, new(1, 1));
        int i5 = b.Add(new(-hx, 0, -u), nH, new(0, 0));
        int i6 = b.Add(new(-hx, u, 0), nH, new(0, 1));
        int i7 = b.Add(new(hx, 0, -u), nH, new(1, 0));
        b.QuadByDiagonals(0, i4, i5, i6, i7, nH);

        var nZ = Vector3.UnitZ;
        int i8 = b.Add(new(hx, u, 0), nZ, new(1, 1));
        int i9 = b.Add(new(-hx, 0, 0), nZ, new(0, 0));
        int i10 = b.Add(new(-hx, u, 0), nZ, new(0, 1));
        b.Tri(1, i8, i9, i10, nZ);
        int i11 = b.Add(new(-hx, 0, 0), nZ, new(0, 0));
        int i12 = b.Add(new(hx, u, 0), nZ, new(1, 1));
        int i13 = b.Add(new(hx, 0, 0), nZ, new(1, 0));
        b.Tri(1, i11, i12, i13, nZ);

        var nL = -Vector3.UnitX;
        int i14 = b.Add(new(-hx, 0, 0), nL, new(0, 0));
        int i15 = b.Add(new(-hx, u, 0), nL, new(1, 0));
        int i16 = b.Add(new(-hx, 0, -u), nL, new(0, 1));
        b.Tri(2, i14, i15, i16, nL);
        var nR = Vector3.UnitX;
        int i17 = b.Add(new(hx, 0, -u), nR, new(0, 1));
        int i18 = b.Add(new(hx, u, 0), nR, new(1, 0));
        int i19 = b.Add(new(hx, 0, 0), nR, new(0, 0));
        b.Tri(2, i17, i18, i19, nR);
        return b.Build(name);
    }

    // ---- see-saw plank ----

    /// <summary>
    /// Plank of the see-saw: unit cube centred on the origin, its length along y, split at y = 0 on the four
    /// long faces. Vertices: 0-3 face +z (x−y−, x+y+, x−y+, x+y−); 4-7 face −z (same corners); 8-11 end +y
    /// (x−z−, x+z+, x+z−, x−z+); 12-15 end −y (same); 16-21 side +x (y0z−, y+z+, y+z−, y−z−, y0z+, y−z+);
    /// 22-27 side −x (same); 28-29 the middle of face +z (x−y0, x+y0); 30-31 the middle of face −z. One sub-mesh.
    /// </summary>
    public static PartMeshData SeesawPlank()
    {
        var b = new MeshBuilder(1);
        var broad = new[] { S(-1, -1, 0), S(1, 1, 0), S(-1, 1, 0), S(1, -1, 0) };
        int[] face0 = new int[4], face1 = new int[4];
        for (int f = 0; f < 2; f++)
        {
            float z = f == 0 ? 0.5f : -0.5f;
            var n = new Vector3(0, 0, f == 0 ? 1 : -1);
            var ids = f == 0 ? face0 : face1;
            for (int k = 0; k < 4; k++)
                ids[k] = b.Add(new(broad[k].X * 0.5f, broad[k].Y * 0.5f, z), n, new(0.5f + 0.5f * broad[k].X, 0.5f + 0.5f * broad[k].Y));
        }
        var ends = new[] { S(-1, 0, -1), S(1, 0, 1), S(1, 0, -1), S(-1, 0, 1) };
        for (int f = 0; f < 2; f++)
        {
            float y = f == 0 ? 0.5f : -0.5f;
            var n = new Vector3(0, f == 0 ? 1 : -1, 0);
            int first = b.count;
            foreach (var c in ends) b.Add(new(c.X * 0.5f, y, c.Z * 0.5f), n, new(0.5f + 0.5f * c.X, 0.5f + 0.5f * c.Z));
            b.QuadByDiagonals(0, first, first + 1, first + 2, first + 3, n);
        }
        var side = new[] { S(0, 0, -1), S(0, 1, 1), S(0, 1, -1), S(0, -1, -1), S(0, 0, 1), S(0, -1, 1) };
        for (int f = 0; f < 2; f++)
        {
            float x = f == 0 ? 0.5f : -0.5f;
            var n = new Vector3(f == 0 ? 1 : -1, 0, 0);
            int first = b.count;
            foreach (var c in side) b.Add(new(x, c.Y * 0.5f, c.Z * 0.5f), n, new(0.5f + 0.5f * c.Y, 0.5f + 0.5f * c.Z));
            // upper half: y0z−, y+z−, y+z+, y0z+; lower half: y0z−, y0z+, y−z+, y−z−
            b.QuadAround(0, first, first + 2, first + 1, first + 4, n);
            b.QuadAround(0, first, first + 4, first + 5, first + 3, n);
        }
        for (int f = 0; f < 2; f++)
        {
            float z = f == 0 ? 0.5f : -0.5f;
            var n = new Vector3(0, 0, f == 0 ? 1 : -1);
            var ids = f == 0 ? face0 : face1;
            int mL = b.Add(new(-0.5f, 0, z), n, new(0, 0.5f));
            int mR = b.Add(new(0.5f, 0, z), n, new(1, 0.5f));
            // ids: 0 x−y−, 1 x+y+, 2 x−y+, 3 x+y−
            b.QuadAround(0, ids[0], ids[3], mR, mL, n);
            b.QuadAround(0, mL, mR, ids[1], ids[2], n);
        }
        return b.Build("Platform Balance");
    }

    // ---- round parts ----

    static (double c, double s) CosSin(double a)
    {
        double c = Math.Cos(a), s = Math.Sin(a);
        if (Math.Abs(c) < 1e-12) c = 0;
        if (Math.Abs(s) < 1e-12) s = 0;
        return (c, s);
    }

    /// <summary>
    /// Cylinder of diameter 1 along y from <paramref name="y0"/> to <paramref name="y1"/>. Vertices: first the
    /// side, two per step i = 0 … segments (bottom then top, at angle 360°·i/segments from +x towards +z, the
    /// seam doubled; with <paramref name="flatSides"/> four per side instead, each side with its own normal);
    /// then the top cap (centre, then one per step) and the bottom cap (likewise). The side is sub-mesh 0, the
    /// caps sub-mesh <paramref name="capsSubMesh"/> (0 keeps everything in one sub-mesh).
    /// </summary>
    public static PartMeshData Cylinder(string name, int segments = 24, float y0 = -0.5f, float y1 = 0.5f,
        int capsSubMesh = 0, bool flatSides = false)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder(capsSubMesh + 1);
        if (!flatSides)
        {
            for (int i = 0; i <= segments; i++)
            {
                var (c, s) = CosSin(2 * Math.PI * i / segments);
                var n = LayoutMath.V(c, 0, s);
                b.Add(LayoutMath.V(0.5 * c, y0, 0.5 * s), n, new((float)i / segments, 0));
                b.Add(LayoutMath.V(0.5 * c, y1, 0.5 * s), n, new((float)i / segments, 1));
            }
            for (int i = 0; i < segments; i++)
            {
                var (c, s) = CosSin(2 * Math.PI * (i + 0.5) / segments);
                int a = 2 * i;
                b.QuadAround(0, a, a + 2, a + 3, a + 1, LayoutMath.V(c, 0, s));
            }
        }
        else
        {
            for (int i = 0; i < segments; i++)
            {
                var (c0, s0) = CosSin(2 * Math.PI * i / segments);
                var (c1, s1) = CosSin(2 * Math.PI * (i + 1) / segments);
                var (cm, sm) = CosSin(2 * Math.PI * (i + 0.5) / segments);
                var n = LayoutMath.V(cm, 0, sm);
                int a = b.Add(LayoutMath.V(0.5 * c0, y0, 0.5 * s0), n, new(0, 0));
                int a1 = b.Add(LayoutMath.V(0.5 * c0, y1, 0.5 * s0), n, new(0, 1));
                int d = b.Add(LayoutMath.V(0.5 * c1, y0, 0.5 * s1), n, new(1, 0));
                int d1 = b.Add(LayoutMath.V(0.5 * c1, y1, 0.5 * s1), n, new(1, 1));
                b.QuadAround(0, a, d, d1, a1, n);
            }
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? y1 : y0;
            var n = new Vector3(0, cap == 0 ? 1 : -1, 0);
            int centre = b.Add(new(0, y, 0), n, new(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                var (c, s) = CosSin(2 * Math.PI * i / segments);
                b.Add(LayoutMath.V(0.5 * c, y, 0.5 * s), n, LayoutMath.V(0.5 + 0.5 * c, 0.5 + 0.5 * s, 0).AsVector2());
            }
            for (int i = 0; i < segments; i++)
                b.Tri(capsSubMesh, centre, centre + 1 + i, centre + 1 + (i + 1) % segments, n);
        }
        return b.Build(name);
    }

    /// <summary>The pipe: a closed cylinder of diameter 1 and height 1 along y, centred, all in sub-mesh 0.</summary>
    public static PartMeshData PipeTube(string name = "PipeMiddle") => Cylinder(name, 24);

    /// <summary>
    /// Joint of the sloped pipe and the pipe bend: the part of a cylinder of diameter 1 along +z, cut by the
    /// plane z = 0 and by the plane z = 1 + x, so that its origin lies on its surface, its section circle is
    /// centred at (x −0.5, y 0) and its depth is 1 at x = 0 and 0 at x = −1. Vertices: the side, two per step
    /// i = 0 … segments (near end then far end, at angle 360°·i/segments from +x towards +y, the seam doubled);
    /// then the near cap at z = 0 (centre, then one per step) and the far cap on the cut plane (likewise).
    /// All in sub-mesh 0.
    /// </summary>
    public static PartMeshData PipeWedge(string name = "PipePrism", int segments = 24)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder(1);
        for (int i = 0; i <= segments; i++)
        {
            var (c, s) = CosSin(2 * Math.PI * i / segments);
            double x = -0.5 + 0.5 * c, y = 0.5 * s, zf = 1 + x;
            var n = LayoutMath.V(c, s, 0);
            b.Add(LayoutMath.V(x, y, 0), n, new((float)i / segments, 0));
            b.Add(LayoutMath.V(x, y, zf), n, new((float)i / segments, (float)zf));
        }
        for (int i = 0; i < segments; i++)
        {
            var (c, s) = CosSin(2 * Math.PI * (i + 0.5) / segments);
            int a = 2 * i;
            b.QuadAround(0, a, a + 2, a + 3, a + 1, LayoutMath.V(c, s, 0));
        }
        var nNear = -Vector3.UnitZ;
        var nFar = Vector3.Normalize(new Vector3(-1, 0, 1));
        for (int cap = 0; cap < 2; cap++)
        {
            var n = cap == 0 ? nNear : nFar;
            int centre = b.Add(new(-0.5f, 0, cap == 0 ? 0 : 0.5f), n, new(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                var (c, s) = CosSin(2 * Math.PI * i / segments);
                double x = -0.5 + 0.5 * c;
                b.Add(LayoutMath.V(x, 0.5 * s, cap == 0 ? 0 : 1 + x), n, LayoutMath.V(0.5 + 0.5 * c, 0.5 + 0.5 * s, 0).AsVector2());
            }
            for (int i = 0; i < segments; i++)
                b.Tri(0, centre, centre + 1 + i, centre + 1 + (i + 1) % segments, n);
        }
        return b.Build(name);
    }

    /// <summary>
    /// Sphere of diameter 1 centred on the origin, poles along y: (rings + 1) rows of (segments + 1) vertices
    /// from the south pole up, the seam doubled. One sub-mesh.
    /// </summary>
    public static PartMeshData Sphere(string name = "Sphere", int segments = 16, int rings = 10)
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        var b = new MeshBuilder(1);
        for (int r = 0; r <= rings; r++)
        {
            var (cp, sp) = CosSin(Math.PI * r / rings);
            for (int s = 0; s <= segments; s++)
            {
                var (ct, st) = CosSin(2 * Math.PI * s / segments);
                var n = LayoutMath.V(sp * ct, -cp, sp * st);
                b.Add(n * 0.5f, n, new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                var mid = (b.Position(a) + b.Position(a + 1) + b.Position(c) + b.Position(c + 1)) * 0.25f;
                if (r > 0) b.Tri(0, a, a + 1, c + 1, mid);
                if (r < rings - 1) b.Tri(0, a, c + 1, c, mid);
            }
        return b.Build(name);
    }

    /// <summary>
    /// Nut of the see-saw and the roller: a six-sided prism of diameter 1 along y from 0 to 1 (its origin on
    /// the inner face), flat sides. Sides in sub-mesh 0; ends in sub-mesh 1 when <paramref name="twoSubMeshes"/>
    /// (the see-saw's nuts are combined in two slots), else in sub-mesh 0 (the roller's nuts in one).
    /// </summary>
    public static PartMeshData Nut(string name, bool twoSubMeshes) =>
        Cylinder(name, 6, 0f, 1f, twoSubMeshes ? 1 : 0, flatSides: true);

    // ---- jump ramps ----

    /// <summary>
    /// Jump ramp of unit size: x from −0.5 to 0.5, rising from (y 0, z −0.5) to (y 1, z 0.5) along the
    /// profile of its type (flat: straight; curved: y = s²; circular: a quarter circle, level at the start and
    /// vertical at the lip; s = z + 0.5). Vertices: first the running surface, two per profile point (x− then
    /// x+), its normals averaged over the neighbouring steps so that none is axis-aligned; then the side x−
    /// (the profile points, then the lower corner at the lip), the side x+ (likewise), the lip face +z and the
    /// bottom. Sub-meshes: 0 the running surface, 1 the rest.
    /// </summary>
    public static PartMeshData Ramp(JumpRampType type, int steps = 16)
    {
        steps = type == JumpRampType.Flat ? 1 : Math.Clamp(steps, 2, 256);
        var prof = new (double s, double y)[steps + 1];
        for (int k = 0; k <= steps; k++)
        {
            double t = (double)k / steps;
            prof[k] = type switch
            {
                JumpRampType.Curved => (t, t * t),
                JumpRampType.Circular => (Math.Sin(t * Math.PI / 2), 1 - Math.Cos(t * Math.PI / 2)),
                _ => (t, t),
            };
        }
        prof[steps] = (1, 1);
        var stepNormal = new Vector3[steps];
        for (int k = 0; k < steps; k++)
        {
            double dz = prof[k + 1].s - prof[k].s, dy = prof[k + 1].y - prof[k].y, l = Math.Sqrt(dz * dz + dy * dy);
            stepNormal[k] = LayoutMath.V(0, dz / l, -dy / l);
        }
        var b = new MeshBuilder(2);
        for (int k = 0; k <= steps; k++)
        {
            var n = k == 0 ? stepNormal[0] : k == steps ? stepNormal[steps - 1]
                : Vector3.Normalize(stepNormal[k - 1] + stepNormal[k]);
            float z = (float)(prof[k].s - 0.5), y = (float)prof[k].y;
            b.Add(new(-0.5f, y, z), n, new(0, (float)k / steps));
            b.Add(new(0.5f, y, z), n, new(1, (float)k / steps));
        }
        for (int k = 0; k < steps; k++)
            b.QuadAround(0, 2 * k, 2 * k + 1, 2 * k + 3, 2 * k + 2, stepNormal[k]);
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -0.5f : 0.5f;
            var n = new Vector3(side == 0 ? -1 : 1, 0, 0);
            int first = b.count;
            for (int k = 0; k <= steps; k++)
                b.Add(new(x, (float)prof[k].y, (float)(prof[k].s - 0.5)), n, new((float)prof[k].s, (float)prof[k].y));
            int corner = b.Add(new(x, 0, 0.5f), n, new(1, 0));
            for (int k = 0; k < steps; k++)
                b.Tri(1, corner, first + k, first + k + 1, n);
        }
        var nBack = Vector3.UnitZ;
        int l0 = b.Add(new(-0.5f, 0, 0.5f), nBack, new(0, 0));
        int l1 = b.Add(new(0.5f, 1, 0.5f), nBack, new(1, 1));
        int l2 = b.Add(new(0.5f, 0, 0.5f), nBack, new(1, 0));
        int l3 = b.Add(new(-0.5f, 1, 0.5f), nBack, new(0, 1));
        b.QuadByDiagonals(1, l0, l1, l2, l3, nBack);
        var nDown = -Vector3.UnitY;
        int f0 = b.Add(new(-0.5f, 0, -0.5f), nDown, new(0, 0));
        int f1 = b.Add(new(0.5f, 0, 0.5f), nDown, new(1, 1));
        int f2 = b.Add(new(0.5f, 0, -0.5f), nDown, new(1, 0));
        int f3 = b.Add(new(-0.5f, 0, 0.5f), nDown, new(0, 1));
        b.QuadByDiagonals(1, f0, f1, f2, f3, nDown);
        return b.Build("Ramp" + type);
    }
}

static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
