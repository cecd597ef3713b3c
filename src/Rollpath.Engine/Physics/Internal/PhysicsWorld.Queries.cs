using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollpath.Engine;

/// <summary>A query result: the point, the normal of the surface hit, the distance along the query and the collider.</summary>
internal struct QueryHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public ColliderData collider;
}

internal sealed partial class PhysicsWorld
{
    int queryMask;
    bool queryTriggers;
    static int queryStamp;   // shared: a collider may move between worlds
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;
    readonly List<IDynamicTreeProxy> queryCandidates = new();

    void InitQueries()
    {
        rayPre = Accept;
        sweepPre = Accept;
        // a query that starts inside a collider does not report it
        rayPost = r => r.Lambda > 0f;
        sweepPost = r => r.Lambda > 0f;
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.collider;
        if (c.body is null) return false;
        if ((queryMask & (1 << c.layer)) == 0) return false;
        return !c.isTrigger || queryTriggers;
    }

    /// <summary>Nearest hit of a ray; <paramref name="direction"/> must be a unit vector.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out QueryHit hit)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f)) return false;
        queryMask = layerMask; queryTriggers = hitTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector n; float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), rayPre, rayPost, out proxy, out n, out lambda);
        else
            found = world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new QueryHit { point = origin + direction * lambda, normal = n.ToV(), distance = lambda, collider = cs.collider };
        return true;
    }

    /// <summary>Nearest hit of a sphere swept along a unit direction. Colliders it overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out QueryHit hit)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f) || !(radius > 0f)) return false;
        queryMask = layerMask; queryTriggers = hitTriggers;
        var o = origin.ToJ(); var d = direction.ToJ();
        IDynamicTreeProxy? proxy;
        JVector pA, pB, n; float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out proxy, out pA, out pB, out n, out lambda)
            : world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out pA, out pB, out n, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        // the sweep's normal points from the query sphere to what it hit
        hit = new QueryHit { point = pB.ToV(), normal = -n.ToV(), distance = lambda, collider = cs.collider };
        return true;
    }

    /// <summary>Every collider a sphere overlaps, each once, in creation order. Answers how many were added.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, bool hitTriggers, List<ColliderData>? results, bool firstOnly = false)
    {
        if (disposed || !(radius >= 0f) || !centre.IsFinite()) return 0;
        queryMask = layerMask; queryTriggers = hitTriggers;
        int stamp = ++queryStamp;
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        queryCandidates.Clear();
        world.DynamicTree.Query(queryCandidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        var c = centre.ToJ();
        int start = results?.Count ?? 0, count = 0;
        foreach (var proxy in queryCandidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var cd = ((IColliderShape)shape).collider;
            if (cd.queryStamp == stamp) continue;
            var rb = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, identity, rb.Orientation, c, rb.Position)) continue;
            cd.queryStamp = stamp;
            count++;
            results?.Add(cd);
            if (firstOnly) break;
        }
        if (results is not null && count > 1) results.Sort(start, count, ColliderOrder.instance);
        return count;
    }

    sealed class ColliderOrder : IComparer<ColliderData>
    {
        public static readonly ColliderOrder instance = new();
        public int Compare(ColliderData? x, ColliderData? y) => x!.id.CompareTo(y!.id);
    }
}
