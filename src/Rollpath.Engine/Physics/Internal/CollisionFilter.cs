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
    readonly SphereContactFilter sphereFilter;

    public CollisionFilter(PhysicsWorld world)
    {
        this.world = world;
        sphereFilter = new SphereContactFilter(world.world.DynamicTree);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        return world.MayCollide(sa.collider, sb.collider);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var ca = (shapeA as IColliderShape)?.collider;
        var cb = (shapeB as IColliderShape)?.collider;
        if (ca?.isTrigger == true || cb?.isTrigger == true) return false;
        if (!sphereFilter.TryFilter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration, out bool keep))
            keep = edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (keep) SetMaterial(shapeA.RigidBody, shapeB.RigidBody, ca, cb);
        return keep;
    }

    /// <summary>
    /// A new contact takes its friction and bounciness from its two bodies (the larger of each) at the moment it
    /// is made, right after this filter; setting both bodies to the pair's combined values makes that our rule.
    /// </summary>
    static void SetMaterial(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, ColliderData? ca, ColliderData? cb)
    {
        float f = PhysicMaterial.CombinedFriction(ca?.material, cb?.material);
        float r = PhysicMaterial.CombinedBounciness(ca?.material, cb?.material);
        a.Friction = f; b.Friction = f;
        a.Restitution = r; b.Restitution = r;
    }
}
