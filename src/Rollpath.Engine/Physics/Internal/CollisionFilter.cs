using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollpath.Engine;

/// <summary>
/// Which shape pairs meet (layers, triggers, switched-off bodies, ignored pairs) and what contact they get
/// (exact sphere contacts, then Jitter's own edge filter for meshes). Runs inside the world step.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly PhysicsWorld world;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();

    public CollisionFilter(PhysicsWorld world) { this.world = world; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        return world.MayCollide(sa.collider, sb.collider);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape sa && shapeB is IColliderShape sb && (sa.collider.isTrigger || sb.collider.isTrigger))
            return false;
        if (SphereContactFilter.TryFilter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration, out bool keep))
            return keep;
        return edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
