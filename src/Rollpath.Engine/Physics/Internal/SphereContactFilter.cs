using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollpath.Engine;

/// <summary>
/// Exact contacts for a sphere against a triangle or a box, so that a ball rolls smoothly over the internal
/// edges of a mesh and across boxes laid side by side. The general collision test puts the contact of a
/// newly touched triangle on its shared edge, ahead of the ball's lowest point; the ball's spin then drives
/// that point into the floor and the solver kicks the ball up. Here the contact is the true closest point,
/// and a contact on an edge whose neighbour continues flat or bends upward is dropped: the neighbour's own
/// face contact carries the ball there. Where a box's edge (or a mesh's outer edge) meets another box whose
/// solid continues beyond it, as at the seam between two floor boxes or at the foot of a ramp laid on a floor,
/// the edge is not exposed either and its contact is dropped the same way.
/// </summary>
internal sealed class SphereContactFilter
{
    readonly DynamicTree tree;
    readonly List<IDynamicTreeProxy> probeHits = new();

    /// <summary>How far beyond an edge the surface is looked for, and how far off a solid may be to still count.</summary>
    const float ProbeDistance = 0.005f, ProbeTolerance = 0.003f;

    public SphereContactFilter(DynamicTree tree) { this.tree = tree; }

    enum Region { Face, VertexA, VertexB, VertexC, EdgeAB, EdgeBC, EdgeCA }

    /// <summary>True when the pair is a sphere against a triangle or a box; <paramref name="keep"/> then
    /// says whether the (rewritten) contact stays. The normal keeps the solver's convention: it pushes
    /// shape B along it.</summary>
    public bool TryFilter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration, out bool keep)
    {
        keep = true;
        bool sphereIsA;
        Vector3 centre; float radius;
        RigidBodyShape other;
        if (TryGetSphere(shapeA, out centre, out radius)) { sphereIsA = true; other = shapeB; }
        else if (TryGetSphere(shapeB, out centre, out radius)) { sphereIsA = false; other = shapeA; }
        else return false;

        Vector3 q, n; float pen;
        if (other is TriangleShape tri)
        {
            if (!SphereTriangle(tri, centre, radius, out q, out n, out pen, out var face, out bool outerEdge)) { keep = false; return true; }
            if (outerEdge && Covered(q, face, centre, other)) { keep = false; return true; }
        }
        else if (TryGetBox(other, out var boxCentre, out var boxRot, out var half))
        {
            if (SphereBox(boxCentre, boxRot, half, centre, radius, out q, out n, out pen, out var face) && Covered(q, face, centre, other))
            { keep = false; return true; }
        }
        else return false;

        var onSphere = centre - n * radius;
        if (sphereIsA) { normal = (-n).ToJ(); pointA = onSphere.ToJ(); pointB = q.ToJ(); }
        else { normal = n.ToJ(); pointA = q.ToJ(); pointB = onSphere.ToJ(); }
        penetration = pen;
        return true;
    }

    static bool TryGetSphere(RigidBodyShape s, out Vector3 centre, out float radius)
    {
        if (s is SphereShape sp)
        {
            centre = s.RigidBody.Position.ToV();
            radius = sp.Radius;
            return true;
        }
        if (s is ColliderTransformedShape t && t.OriginalShape is SphereShape inner)
        {
            var b = s.RigidBody;
            centre = b.Position.ToV() + Vector3.Transform(t.offset, b.Orientation.ToQ());
            radius = inner.Radius;
            return true;
        }
        centre = default; radius = 0;
        return false;
    }

    static bool TryGetBox(RigidBodyShape s, out Vector3 centre, out Quaternion rot, out Vector3 half)
    {
        if (s is BoxShape box)
        {
            centre = s.RigidBody.Position.ToV();
            rot = s.RigidBody.Orientation.ToQ();
            half = box.Size.ToV() * 0.5f;
            return true;
        }
        if (s is ColliderTransformedShape t && t.OriginalShape is BoxShape inner)
        {
            var bq = s.RigidBody.Orientation.ToQ();
            centre = s.RigidBody.Position.ToV() + Vector3.Transform(t.offset, bq);
            rot = bq * t.rotation;
            half = inner.Size.ToV() * 0.5f;
            return true;
        }
        centre = default; rot = Quaternion.Identity; half = default;
        return false;
    }

    /// <summary>True when <paramref name="p"/> lies on a triangle facing the same way as <paramref name="face"/>, or just under it.</summary>
    static bool OnTriangle(TriangleShape tri, Vector3 p, Vector3 face)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToV(), b = jb.ToV(), c = jc.ToV();
        var n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        if (!(l > 1e-12f)) return false;
        n /= l;
        if (Vector3.Dot(n, face) < 0.5f) return false;
        float h = Vector3.Dot(p - a, n);
        if (h > ProbeTolerance || h < -0.05f) return false;
        var onPlane = p - n * h;
        var closest = ClosestPoint(onPlane, a, b, c, out _);
        return Vector3.DistanceSquared(closest, onPlane) <= ProbeTolerance * ProbeTolerance;
    }

    /// <summary>Exact sphere-box contact; true when the closest point is on an edge or corner, with the box
    /// face nearest to the contact normal in <paramref name="face"/>.</summary>
    internal static bool SphereBox(Vector3 boxCentre, Quaternion boxRot, Vector3 half, Vector3 centre, float radius,
        out Vector3 q, out Vector3 n, out float pen, out Vector3 face)
    {
        bool onEdge = false;
        var inv = Quaternion.Conjugate(boxRot);
        var c = Vector3.Transform(centre - boxCentre, inv);
        var ql = Vector3.Clamp(c, -half, half);
        var d = c - ql;
        float d2 = d.LengthSquared();
        Vector3 nl;
        if (d2 > 1e-14f)
        {
            float dist = MathF.Sqrt(d2);
            nl = d / dist;
            pen = radius - dist;
            int outside = (MathF.Abs(d.X) > 0f ? 1 : 0) + (MathF.Abs(d.Y) > 0f ? 1 : 0) + (MathF.Abs(d.Z) > 0f ? 1 : 0);
            onEdge = outside > 1;
        }
        else
        {
            // centre inside the box: leave through the nearest face
            float ex = half.X - MathF.Abs(c.X), ey = half.Y - MathF.Abs(c.Y), ez = half.Z - MathF.Abs(c.Z);
            if (ex <= ey && ex <= ez) { nl = new Vector3(c.X < 0 ? -1 : 1, 0, 0); ql.X = nl.X * half.X; pen = radius + ex; }
            else if (ey <= ez) { nl = new Vector3(0, c.Y < 0 ? -1 : 1, 0); ql.Y = nl.Y * half.Y; pen = radius + ey; }
            else { nl = new Vector3(0, 0, c.Z < 0 ? -1 : 1); ql.Z = nl.Z * half.Z; pen = radius + ez; }
        }
        n = Vector3.Transform(nl, boxRot);
        q = boxCentre + Vector3.Transform(ql, boxRot);
        var an = Vector3.Abs(nl);
        var fl = an.X >= an.Y && an.X >= an.Z ? new Vector3(MathF.Sign(nl.X), 0, 0)
               : an.Y >= an.Z ? new Vector3(0, MathF.Sign(nl.Y), 0) : new Vector3(0, 0, MathF.Sign(nl.Z));
        face = Vector3.Transform(fl, boxRot);
        return onEdge;
    }

    /// <summary>True when the surface of <paramref name="face"/> continues past the edge point <paramref name="q"/>
    /// (toward the sphere) inside or on another box that does not move by itself: the edge is then a seam.</summary>
    bool Covered(Vector3 q, Vector3 face, Vector3 centre, RigidBodyShape self)
    {
        var toC = centre - q;
        var tangent = toC - face * Vector3.Dot(toC, face);
        float len = tangent.Length();
        if (!(len > 1e-7f)) return false;
        var p = q + tangent * (ProbeDistance / len);
        var ext = new Vector3(ProbeTolerance);
        var box = new JBoundingBox((p - ext).ToJ(), (p + ext).ToJ());
        probeHits.Clear();
        tree.Query(probeHits, box);
        foreach (var proxy in probeHits)
        {
            if (proxy is not RigidBodyShape s || s == self || s is not IColliderShape cs) continue;
            if (cs.collider.isTrigger || s.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic) continue;
            if (s is TriangleShape tri)
            {
                if (OnTriangle(tri, p, face)) return true;
                continue;
            }
            if (!TryGetBox(s, out var bc, out var br, out var bh)) continue;
            var local = Vector3.Transform(p - bc, Quaternion.Conjugate(br));
            if (MathF.Abs(local.X) <= bh.X + ProbeTolerance && MathF.Abs(local.Y) <= bh.Y + ProbeTolerance &&
                MathF.Abs(local.Z) <= bh.Z + ProbeTolerance)
                return true;
        }
        return false;
    }

    /// <summary>False when the contact is to be dropped.</summary>
    internal static bool SphereTriangle(TriangleShape tri, Vector3 centre, float radius, out Vector3 q, out Vector3 n, out float pen,
        out Vector3 face, out bool outerEdge)
    {
        q = default; n = default; pen = 0; face = default; outerEdge = false;
        var body = tri.RigidBody;
        var bodyPos = body.Position.ToV();
        var bodyRot = body.Orientation.ToQ();
        var c = Vector3.Transform(centre - bodyPos, Quaternion.Conjugate(bodyRot));

        var mesh = tri.Mesh;
        ref readonly var t = ref mesh.Indices[tri.Index];
        var a = mesh.Vertices[t.IndexA].ToV();
        var b = mesh.Vertices[t.IndexB].ToV();
        var cc = mesh.Vertices[t.IndexC].ToV();
        var faceN = Vector3.Cross(b - a, cc - a);
        float nl = faceN.Length();
        if (!(nl > 1e-12f)) return false;
        faceN /= nl;

        float height = Vector3.Dot(c - a, faceN);
        if (height < 0f) return false;   // behind a one-sided triangle

        var proj = c - faceN * height;
        var closest = ClosestPoint(proj, a, b, cc, out var region);
        Vector3 ql, nLocal;
        if (region == Region.Face || Vector3.DistanceSquared(closest, proj) <= 1e-8f)
        {
            ql = proj;
            nLocal = faceN;
            pen = radius - height;
        }
        else
        {
            bool drop = region switch
            {
                Region.EdgeAB => Smooth(mesh, t.NeighborC, a, b, faceN),
                Region.EdgeBC => Smooth(mesh, t.NeighborA, b, cc, faceN),
                Region.EdgeCA => Smooth(mesh, t.NeighborB, cc, a, faceN),
                Region.VertexA => Smooth(mesh, t.NeighborC, a, b, faceN) && Smooth(mesh, t.NeighborB, cc, a, faceN),
                Region.VertexB => Smooth(mesh, t.NeighborC, a, b, faceN) && Smooth(mesh, t.NeighborA, b, cc, faceN),
                _ => Smooth(mesh, t.NeighborA, b, cc, faceN) && Smooth(mesh, t.NeighborB, cc, a, faceN),
            };
            if (drop) return false;
            outerEdge = region switch
            {
                Region.EdgeAB => t.NeighborC < 0,
                Region.EdgeBC => t.NeighborA < 0,
                Region.EdgeCA => t.NeighborB < 0,
                Region.VertexA => t.NeighborC < 0 || t.NeighborB < 0,
                Region.VertexB => t.NeighborC < 0 || t.NeighborA < 0,
                _ => t.NeighborA < 0 || t.NeighborB < 0,
            };
            var d = c - closest;
            float dist = d.Length();
            ql = closest;
            nLocal = dist > 1e-9f ? d / dist : faceN;
            pen = radius - dist;
        }
        q = bodyPos + Vector3.Transform(ql, bodyRot);
        n = Vector3.Transform(nLocal, bodyRot);
        face = Vector3.Transform(faceN, bodyRot);
        return true;
    }

    /// <summary>True when the triangle across edge x-y continues flat or bends up (a concave or internal
    /// flat edge); false on a boundary or a convex edge, where the edge contact is real.</summary>
    static bool Smooth(TriangleMesh mesh, int neighbour, Vector3 x, Vector3 y, Vector3 faceN)
    {
        if (neighbour < 0) return false;
        ref readonly var nt = ref mesh.Indices[neighbour];
        var edge = y - x;
        float len = edge.Length();
        if (!(len > 1e-9f)) return false;
        var dir = edge / len;
        Vector3 apex = default; float best = -1f;
        Span<int> ids = stackalloc int[] { nt.IndexA, nt.IndexB, nt.IndexC };
        foreach (var i in ids)
        {
            var v = mesh.Vertices[i].ToV();
            var off = v - x;
            float perp = (off - dir * Vector3.Dot(off, dir)).LengthSquared();
            if (perp > best) { best = perp; apex = v; }
        }
        return Vector3.Dot(faceN, apex - x) >= -1e-4f * len;
    }

    /// <summary>Closest point on triangle abc to p, with the feature it lies on (Ericson, Real-Time Collision Detection, 5.1.5).</summary>
    static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Region region)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) { region = Region.VertexA; return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { region = Region.VertexB; return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            region = Region.EdgeAB;
            return a + ab * (d1 / (d1 - d3));
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { region = Region.VertexC; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            region = Region.EdgeCA;
            return a + ac * (d2 / (d2 - d6));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            region = Region.EdgeBC;
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        }
        float denom = 1f / (va + vb + vc);
        region = Region.Face;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
