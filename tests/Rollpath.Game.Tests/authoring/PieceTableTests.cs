/*
 * Runs the piece kinds through a table of sizes and checks the laid-out trees against figures
 * worked out here from the size. The main theory builds a piece with PieceFixture, then compares
 * its bounds with Expected and its texture spans with Tiling; propellers have their blade reach
 * measured instead of their bounds. Both helpers need the clamped size, because the requested one
 * may lie below a kind's minimum. A second theory builds one size twice and demands exactly equal
 * results.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using static Rollpath.Game.Tests.Authoring.PieceFixture;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>Every piece kind over a table of sizes: finite parts, bounds of its size, tiled textures, repeatability.</summary>
public class PieceTableTests : HostTest
{
    /// <summary>
    /// Vectors are width, height, length. The zero size relies on the clamps to raise it to the
    /// smallest piece of a kind.
    /// </summary>
    public static readonly (string name, Vector3 size)[] sizes =
    {
        ("minimum", Vector3.Zero),
        ("typical", new Vector3(2, 6, 10)),
        ("long", new Vector3(3, 6, 250)),
        ("steep", new Vector3(1, 40, 2)),
        ("gentle", new Vector3(1, 1.05f, 60)),
    };

    /// <summary>
    /// Crosses kinds with size names; the name stands in for the vector, so a failing case is
    /// readable.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from kind in Enum.GetValues<PieceKind>() from s in sizes select new object[] { kind, s.name };

    static Vector3 SizeNamed(string name) => sizes.First(s => s.name == name).size;

    /// <summary>The box a kind's visible parts fill, and which parts count.</summary>
    static (Vector3 min, Vector3 max, Func<string, bool>? parts) Expected(PieceKind kind, Vector3 s, PieceValues v)
    {
        float W = s.X, H = s.Y, L = s.Z;
        var centred = (new Vector3(-W, -H, -L) / 2, new Vector3(W, H, L) / 2, (Func<string, bool>?)null);
        // A null filter counts all parts, while the others leave out parts that stick out of the
        // box or do not define it. The hinge platform stands upright on its pivot: with H 0.5 and
        // L 10 it fills Y 0.25 to 10.25 and Z ±0.125. The balance platform is expected 0.25
        // shorter than its length.
        return kind switch
        {
            PieceKind.Floor => (new(-W / 2, -fh, -L / 2), new(W / 2, fh / 2, L / 2), null),
            PieceKind.Conveyor => (new(-W / 2, -fh, -L / 2), new(W / 2, 0.005f, L / 2), null),
            PieceKind.Pipe => (new(-W / 2, -W / 2, -L / 2), new(W / 2, W / 2, L / 2), null),
            PieceKind.Decoration => (new(-W / 2, -H, -L / 2), new(W / 2, 0, L / 2), null),
            PieceKind.PlatformTemporary or PieceKind.PlatformMobile or PieceKind.PlatformMobileTarget =>
                (new(-W / 2, -fh, -L / 2), new(W / 2, 0, L / 2), null),
            PieceKind.PlatformHinge => (new(-W / 2, H / 2, -H / 4), new(W / 2, H / 2 + L, H / 4), f => f == "platform"),
            PieceKind.PlatformBalance => (new(-W / 2, -v.grosime / 2, -(L - 0.25f) / 2), new(W / 2, v.grosime / 2, (L - 0.25f) / 2), f => f == "cub"),
            PieceKind.Roller => (centred.Item1, centred.Item2, f => f == "roller"),
            PieceKind.ConveyorSlope => (centred.Item1, centred.Item2, f => f != "marginEnd"),
            PieceKind.RampFlat or PieceKind.RampCurved or PieceKind.RampCircular => (new(-W / 2, 0, -L / 2), new(W / 2, H, L / 2), null),
            _ => centred,
        };
    }

    /// <summary>A mesh's arrays, read once.</summary>
    sealed record View(Vector3[] positions, Vector3[] normals, Vector2[] uvs)
    {
        public View(Mesh m) : this(m.vertices, m.normals, m.uv) { }
        public int vertexCount => positions.Length;
    }

    /// <summary>
    /// Parts without a mesh filter or without a mesh are passed over. Propeller blades share a
    /// mesh, so it is returned once per blade.
    /// </summary>
    static IEnumerable<(string field, Mesh mesh)> Meshes(PieceTree tree) =>
        from p in tree.parts let f = p.Value.GetComponent<MeshFilter>() where f?.sharedMesh is not null select (p.Key, f.sharedMesh!);

    static float Spread(View m, Func<int, bool> pick, Func<Vector2, float> of)
    {
        // If no vertex is picked the result is negative infinity, so a selection that matches
        // nothing fails the comparison instead of passing unnoticed.
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int i = 0; i < m.vertexCount; i++)
        {
            if (!pick(i)) continue;
            float x = of(m.uvs[i]);
            lo = MathF.Min(lo, x); hi = MathF.Max(hi, x);
        }
        return hi - lo;
    }

    /// <summary>
    /// For unit normals, 0.99 accepts directions within about 8 degrees of n.
    /// </summary>
    static Func<int, bool> Facing(View m, Vector3 n) => i => Vector3.Dot(m.normals[i], n) > 0.99f;

    /// <summary>The texture spans a piece of this size must show: (mesh, vertices, u or v, expected span).</summary>
    static IEnumerable<(string field, Func<View, Func<int, bool>> pick, bool v, float span)> Tiling(PieceKind kind, Vector3 s, PieceTree tree, PieceValues val)
    {
        float W = s.X, H = s.Y, L = s.Z;
        Func<View, Func<int, bool>> top = m => Facing(m, Vector3.UnitY);
        // Picks the mantle of a cylinder that stands along its local Y axis and leaves out the
        // caps.
        Func<View, Func<int, bool>> side = m => i => MathF.Abs(m.normals[i].Y) < 1e-6f;
        // The two target kinds have no case and so yield no spans, in line with LayOut, which does
        // not tile them.
        switch (kind)
        {
            case PieceKind.Floor:
            case PieceKind.PlatformTemporary:
            case PieceKind.PlatformMobile:
                string f = kind == PieceKind.PlatformMobile ? "cube" : "cub";
                // One texture repeat covers four units: a floor 2 wide and 10 long spans 0.5 by
                // 2.5.
                yield return (f, top, false, W / 4);
                yield return (f, top, true, L / 4);
                break;
            case PieceKind.Conveyor:
                yield return ("conveyor", top, false, W / 4);
                yield return ("conveyor", top, true, L / 4);
                break;
            case PieceKind.Wall:
                yield return ("cube", m => Facing(m, Vector3.UnitZ), false, 2.5f * W);
                yield return ("cube", m => Facing(m, Vector3.UnitZ), true, 2.5f * H);
                break;
            case PieceKind.Pipe:
                // One repeat covers eight widths of length, so L 10 and W 2 give 0.625.
                yield return ("pipe", side, true, L / (8 * W));
                break;
            case PieceKind.Decoration:
                // Vertices are picked by index here, because the decoration's coordinates come
                // from a table in vertex order.
                yield return ("cub", m => i => i >= 4 && i < 8, false, W / 4);
                yield return ("cub", m => i => i >= 4 && i < 8, true, L / 4);
                yield return ("cub", m => i => i >= 8 && i < 12, true, H / 4);
                break;
            case PieceKind.PushBox:
                yield return ("box", top, false, W);
                yield return ("box", top, true, L);
                break;
            case PieceKind.PlatformHinge:
                yield return ("platform", m => Facing(m, Vector3.UnitZ), false, W);
                yield return ("platform", m => Facing(m, Vector3.UnitZ), true, L);
                break;
            case PieceKind.PlatformBalance:
                // The sides run from -L/4 to L/4 around the middle, which makes a span of L/2.
                yield return ("cub", m => i => i >= 16 && i < 28, false, L / 2);
                yield return ("cub", m => i => i >= 8 && i < 16, false, W / 2);
                break;
            case PieceKind.Roller:
                // The nut arguments describe a roller without nuts, which is what the default
                // PieceValues asks for.
                yield return ("roller", side, true, UvTiling.RollerWrapLength(W, H, L, false, 0, 0));
                break;
            case PieceKind.Propeller:
            {
                // The size vector does not carry the hub, so the clamp is repeated to get the hub
                // and length that LayOut used.
                float len = L, w = W, h = W, hub = val.hubSize, bw = val.bladeWidth;
                int n = val.bladesCount;
                PropellerGeometry.Clamp(ref len, ref w, ref h, ref n, ref hub, ref bw);
                yield return ("propellerHubRenderer", side, true, len / hub);
                break;
            }
            case PieceKind.FloorSlope:
            case PieceKind.ConveyorSlope:
            case PieceKind.PlatformMobileSlope:
            {
                // The texture follows the slab's own length e, solved from the slope, and not its
                // horizontal length L.
                var e = (float)SlopeGeometry.SolveSlab(L, H, fh).e;
                string slab = kind == PieceKind.ConveyorSlope ? "conveyor" : "cub";
                yield return (slab, m => i => i >= 4 && i < 8, true, e / 4);
                yield return (slab, m => i => i >= 4 && i < 8, false, W / 4);
                break;
            }
            case PieceKind.PipeSlope:
            case PieceKind.PipeCorner:
            {
                // The segment length is read from the laid-out tree, so this span checks the
                // tiling against the actual part and not against the layout formula.
                float segment = tree.Part("cub")!.localScale.Y;
                yield return ("cub", side, true, segment / (8 * W));
                break;
            }
            case PieceKind.RampFlat:
            case PieceKind.RampCurved:
            case PieceKind.RampCircular:
                // Leaves out faces square to an axis, so the sloping surface is what gets
                // measured.
                yield return ("ramp", m => i => !SlopeUvTiling.isAxisAligned(m.normals[i]), false, W / 3);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryKindAndSizeGivesFinitePartsInTheBoxOfItsSizeWithTiledTextures(PieceKind kind, string sizeName)
    {
        var values = new PieceValues();
        // Build clamps internally but returns the tree alone, so the clamped size is worked out
        // again for the comparisons.
        var size = Clamped(kind, SizeNamed(sizeName), values);
        var tree = Build(kind, SizeNamed(sizeName), values);

        foreach (var (field, t) in tree.parts)
        {
            Assert.True(t.localPosition.IsFinite() && t.localScale.IsFinite() && t.localRotation.IsFinite(), $"{kind} {sizeName}: part {field} is not finite");
            // Zero is accepted, since a part may be flattened away; a negative scale would mirror
            // the mesh and turn its faces inside out.
            Assert.True(t.localScale.X >= 0 && t.localScale.Y >= 0 && t.localScale.Z >= 0, $"{kind} {sizeName}: part {field} has a negative scale {t.localScale}");
        }
        foreach (var (field, m) in Meshes(tree))
            Assert.All(m.uv, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y), $"{kind} {sizeName}: {field} has a non-finite uv"));

        // Float error grows with the coordinates, so the tolerance follows the largest extent:
        // 0.05 for a piece 250 long.
        float tol = 2e-4f * (1 + MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        // Blades are turned around the hub, so their bounding box depends on count and angle and
        // would not match the size.
        if (kind == PieceKind.Propeller) CheckPropellerBlades(tree, size, values, tol);
        else
        {
            var (min, max, parts) = Expected(kind, size, values);
            var b = tree.Bounds(parts);
            Near(min, b.center - b.extents, tol);
            Near(max, b.center + b.extents, tol);
        }

        foreach (var (field, pick, v, span) in Tiling(kind, size, tree, values))
        {
            var m = new View(tree.Part(field)!.GetComponent<MeshFilter>()!.sharedMesh!);
            // The tolerance grows with the span: a span of 62.5 may be off by about 0.064.
            Near(span, Spread(m, pick(m), uv => v ? uv.Y : uv.X), 1e-3f * (1 + span));
        }
    }

    static void CheckPropellerBlades(PieceTree tree, Vector3 size, PieceValues values, float tol)
    {
        float len = size.Z, w = size.X, h = size.X, hub = values.hubSize, bw = values.bladeWidth;
        int n = values.bladesCount;
        PropellerGeometry.Clamp(ref len, ref w, ref h, ref n, ref hub, ref bw);
        float reach = 0;
        for (int i = 0; i < n; i++)
        {
            var t = tree.Part(PropellerGeometry.BladeField(i))!;
            foreach (var p in t.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
            {
                // Blade vertices are taken out of the blade's local space so that r is the
                // distance from the propeller's Z axis.
                var q = t.TransformPoint(p);
                float r = MathF.Sqrt(q.X * q.X + q.Y * q.Y);
                Assert.True(r <= h / 2 + tol, $"blade {i} reaches {r}, beyond {h / 2}");
                Assert.True(MathF.Abs(q.Z) <= len / 2 + tol);
                reach = MathF.Max(reach, r);
            }
        }
        // No vertex passed the radius in the loop; this adds that the farthest one touches it, so
        // blades that are too short fail as well.
        Near(h / 2, reach, tol);
    }

    [Theory]
    [MemberData(nameof(KindsOnly))]
    public void TheSameSizeTwiceGivesBitIdenticalGeometry(PieceKind kind)
    {
        // Uneven sizes and non-default settings take the build through nuts, extra blades, a
        // turned start and a reversed belt speed.
        var size = new Vector3(1.37f, 5.3f, 11.9f);
        var values = new PieceValues { speed = -1.5f, includeNuts = true, bladesCount = 5, startAngle = 17 };
        var a = Build(kind, size, values);
        var b = Build(kind, size, values);
        // Keys are sorted because the order in which parts are stored does not matter.
        Assert.Equal(a.parts.Keys.OrderBy(k => k), b.parts.Keys.OrderBy(k => k));
        foreach (var (field, ta) in a.parts)
        {
            var tb = b.parts[field];
            // These comparisons have no tolerance on purpose of the test: equal input must give
            // equal floats, so a result that depended on an earlier build would fail.
            Assert.Equal(ta.localPosition, tb.localPosition);
            Assert.Equal(ta.localRotation, tb.localRotation);
            Assert.Equal(ta.localScale, tb.localScale);
            Assert.Equal(ta.gameObject.name, tb.gameObject.name);
            Assert.Equal(ta.gameObject.activeSelf, tb.gameObject.activeSelf);
        }
        var meshesB = Meshes(b).ToDictionary(m => m.field, m => m.mesh);
        foreach (var (field, ma) in Meshes(a))
        {
            var mb = meshesB[field];
            Assert.Equal(ma.vertices, mb.vertices);
            Assert.Equal(ma.uv, mb.uv);
        }
    }

    public static IEnumerable<object[]> KindsOnly() => Enum.GetValues<PieceKind>().Select(k => new object[] { k });
}
