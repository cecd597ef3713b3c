using System.Numerics;

namespace Rollpath.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Normal of the surface hit, pointing back toward the query.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider is null ? null : rigidbody?.transform ?? collider.transform;
}

/// <summary>
/// Physics settings (gravity, the layer collision matrix, whether queries hit triggers) and the scene queries:
/// ray casts, sphere casts and sphere overlaps, each with a layer mask and a trigger switch. Queries see the
/// colliders of every loaded scene, with the poses the transforms have when the query runs.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    static Vector3 gravityField = new(0f, -9.81f, 0f);
    static readonly uint[] matrix = NewMatrix();

    static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, 0xFFFFFFFFu);
        return m;
    }

    /// <summary>Whether ray casts, sphere casts and overlaps report triggers when asked with <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers = true;

    public static Vector3 gravity
    {
        get => gravityField;
        set
        {
            if (!value.IsFinite()) { Log.Warning("Ignored a non-finite gravity"); return; }
            gravityField = value;
            PhysicsSystem.Of(Engine.current)?.SetGravity(value);
        }
    }

    // ---- layer matrix ----

    /// <summary>Makes colliders on two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) { Log.Warning($"IgnoreLayerCollision: layers {layer1}, {layer2} out of range 0..31"); return; }
        lock (matrix)
        {
            if (ignore) { matrix[layer1] &= ~(1u << layer2); matrix[layer2] &= ~(1u << layer1); }
            else { matrix[layer1] |= 1u << layer2; matrix[layer2] |= 1u << layer1; }
        }
        if (ignore) PhysicsSystem.Of(Engine.current)?.DropLayerContacts(layer1, layer2);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (matrix[layer1] & (1u << layer2)) == 0;

    internal static bool LayersCollide(int a, int b) => (matrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Restores the settings every test and every new game starts from.</summary>
    internal static void ResetSettings()
    {
        lock (matrix) Array.Fill(matrix, 0xFFFFFFFFu);
        gravityField = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
    }

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (!EngineObject.Alive(collider1) || !EngineObject.Alive(collider2)) return;
        PhysicsSystem.Require().IgnoreCollision(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        PhysicsSystem.Of(Engine.current)?.IsIgnored(collider1, collider2) ?? false;

    /// <summary>Brings the physics up to date with transforms moved since the last step.</summary>
    /// <summary>Keeps the static solid mesh colliders below <paramref name="root"/> out of the world until
    /// <see cref="ReleaseStaticColliders"/>, for a hierarchy whose meshes are about to be replaced: what goes before
    /// the release never enters the world (a mesh costs one tree entry per triangle to add and to remove). Other
    /// shapes, triggers and colliders of rigid bodies are not held.</summary>
    public static void HoldStaticColliders(GameObject root) => PhysicsSystem.For(root.scene?.engine ?? Engine.Require()).Hold(root);

    /// <summary>Ends a hold of <see cref="HoldStaticColliders"/>: the held colliders still on join the world before the
    /// next step or query.</summary>
    public static void ReleaseStaticColliders(GameObject root) => PhysicsSystem.Of(root.scene?.engine ?? Engine.current)?.Release(root);

    public static void SyncTransforms() => PhysicsSystem.Of(Engine.current)?.Sync();

    static bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var dir = direction.Normalized();
        if (!origin.IsFinite() || dir == Vector3.Zero || float.IsNaN(maxDistance)) return false;
        var sys = PhysicsSystem.Of(Engine.current);
        if (sys is null) return false;
        return sys.Raycast(origin, dir, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- sphere casts ----

    /// <summary>Sweeps a sphere along a direction; colliders it overlaps where it starts are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var dir = direction.Normalized();
        if (!origin.IsFinite() || dir == Vector3.Zero || !(radius > 0f) || float.IsNaN(maxDistance)) return false;
        var sys = PhysicsSystem.Of(Engine.current);
        if (sys is null) return false;
        return sys.SphereCast(origin, radius, dir, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    /// <summary>The colliders a sphere touches or contains, each once.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.Of(Engine.current);
        if (sys is null) return Array.Empty<Collider>();
        var list = new List<Collider>();
        sys.OverlapSphere(position, radius, layerMask, HitTriggers(queryTriggerInteraction), list, int.MaxValue);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders a sphere touches; answers how many (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        var sys = PhysicsSystem.Of(Engine.current);
        if (sys is null) return 0;
        return sys.OverlapSphere(position, radius, layerMask, HitTriggers(queryTriggerInteraction), results, results.Length);
    }

    /// <summary>Whether a sphere touches any collider; allocates nothing.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.Of(Engine.current);
        if (sys is null) return false;
        return sys.OverlapSphere(position, radius, layerMask, HitTriggers(queryTriggerInteraction), null, 1) > 0;
    }
}
