using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// The engine side of physics: one world per scene (objects kept across scene loads use the active scene's
/// world), stepped at the fixed step after every FixedUpdate, then the trigger and contact callbacks.
/// Added to an engine by the first physics component. Changes to components (enabling, re-parenting, new
/// sizes) are gathered and applied before the next step or query.
/// </summary>
internal sealed class PhysicsSystem : IEngineSystem
{
    public readonly Engine engine;
    readonly List<Collider> dirtyColliders = new();
    readonly List<HingeJoint> dirtyHinges = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<PhysicsScene> scenes = new();
    readonly List<PhysicsScene> stepping = new();
    readonly List<ColliderData> queryBuffer = new();
    readonly Func<Scene, PhysicsScene> makeScene;

    PhysicsSystem(Engine engine)
    {
        this.engine = engine;
        makeScene = s =>
        {
            var ps = new PhysicsScene(this, s);
            scenes.Add(ps);
            return ps;
        };
    }

    public int order => 0;

    public static PhysicsSystem? Of(Engine? engine) => engine?.GetFeature<PhysicsSystem>();

    public static PhysicsSystem For(Engine engine) => engine.GetOrAddFeature(e =>
    {
        var s = new PhysicsSystem(e);
        e.AddSystem(s);
        return s;
    });

    public static PhysicsSystem Require() => For(Engine.Require());

    /// <summary>The physics of the scene an object lives in.</summary>
    public PhysicsScene SceneOf(GameObject go)
    {
        var scene = go.scene;
        if (scene is null || scene == engine.persistentScene || !scene.isLoaded) scene = engine.activeScene;
        return scene.GetOrAddFeature(makeScene);
    }

    /// <summary>Physics scenes of the loaded scenes, in the order they were made.</summary>
    public List<PhysicsScene> Scenes() => scenes;

    internal void Forget(PhysicsScene ps) => scenes.Remove(ps);

    public void MarkDirty(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    public void MarkDirty(Rigidbody r)
    {
        if (r.queued) return;
        r.queued = true;
        dirtyBodies.Add(r);
    }

    public void MarkDirty(HingeJoint h)
    {
        if (h.queued) return;
        h.queued = true;
        dirtyHinges.Add(h);
    }

    /// <summary>Applies pending component changes and transforms moved since the last step.</summary>
    public void Sync()
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var r = dirtyBodies[i];
            r.queued = false;
            r.Refresh();
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.queued = false;
            if (holdRoots.Count > 0 && Holds(c))
            {
                if (!c.held) { c.held = true; heldColliders.Add(c); }
                continue;
            }
            c.Refresh(this);
        }
        dirtyColliders.Clear();
        foreach (var ps in Scenes()) ps.SyncPoses();
        for (int i = 0; i < dirtyHinges.Count; i++)
        {
            var h = dirtyHinges[i];
            h.queued = false;
            h.Refresh(this);
        }
        dirtyHinges.Clear();
    }

    // ---- held colliders ----

    readonly List<GameObject> holdRoots = new();
    readonly List<Collider> heldColliders = new();

    /// <summary>Static solid mesh colliders below <paramref name="root"/> stay out of the world until
    /// <see cref="Release"/>; other shapes, colliders of rigid bodies and triggers are not held.</summary>
    public void Hold(GameObject root)
    {
        if (!holdRoots.Contains(root)) holdRoots.Add(root);
    }

    /// <summary>Ends the hold on <paramref name="root"/>: its held colliders that are still on join the world at the
    /// next sync, in the order they were held; those switched off meanwhile join when they are switched on.</summary>
    public void Release(GameObject root)
    {
        if (!holdRoots.Remove(root)) return;
        int kept = 0;
        for (int i = 0; i < heldColliders.Count; i++)
        {
            var c = heldColliders[i];
            if (c.IsAlive() && HeldByAny(c)) { heldColliders[kept++] = c; continue; }
            c.held = false;
            if (c.IsAlive() && c.isActiveAndEnabled) MarkDirty(c);
        }
        heldColliders.RemoveRange(kept, heldColliders.Count - kept);
    }

    internal int heldCount => heldColliders.Count;

    bool Holds(Collider c)
    {
        if (c.held || c.physicsScene is not null || c.destroyed || !c.isActiveAndEnabled || c.isTrigger || c is not MeshCollider) return c.held;
        if (!HeldByAny(c)) return false;
        return c.FindRigidbody() is null;
    }

    bool HeldByAny(Collider c)
    {
        for (int i = holdRoots.Count - 1; i >= 0; i--)
        {
            var root = holdRoots[i];
            if (!root.IsAlive()) { holdRoots.RemoveAt(i); continue; }
            if (Below(c.transform, root)) return true;
        }
        return false;
    }

    static bool Below(Transform t, GameObject root)
    {
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.gameObject == root) return true;
        return false;
    }

    public void OnFixedStep(float dt)
    {
        Sync();
        stepping.Clear();
        stepping.AddRange(scenes);
        foreach (var ps in stepping) ps.Step(dt);
    }

    public void OnSceneUnloaded(Scene scene)
    {
        if (scene.GetFeature<PhysicsScene>() is { } ps) { ps.Orphan(); scenes.Remove(ps); }
    }

    public void OnShutdown()
    {
        foreach (var ps in scenes.ToArray()) ps.Dispose();
        scenes.Clear();
    }

    public void SetGravity(Vector3 g)
    {
        foreach (var ps in Scenes()) ps.world.gravity = g;
    }

    public void DropLayerContacts(int layer1, int layer2)
    {
        foreach (var ps in Scenes()) ps.DropLayerContacts(layer1, layer2);
    }

    // ---- ignored pairs ----

    /// <summary>Collider pairs that pass through each other, by collider id; shared by every world.</summary>
    internal readonly HashSet<(int, int)> ignoredColliders = new();

    static (int, int) Key(Collider a, Collider b)
    {
        int x = a.data.id, y = b.data.id;
        return x < y ? (x, y) : (y, x);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (!ignore) { ignoredColliders.Remove(Key(a, b)); return; }
        ignoredColliders.Add(Key(a, b));
        if (a.data.body is { } body) a.physicsScene?.world.DropContacts(body, a.data);
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredColliders.Contains(Key(a, b));

    // ---- queries ----

    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        Sync();
        hit = default;
        bool any = false;
        foreach (var ps in Scenes())
        {
            if (!ps.world.Raycast(origin, dir, maxDistance, mask, triggers, out var h)) continue;
            if (any && h.distance >= hit.distance) continue;
            if (h.collider.owner is not Collider c) continue;
            hit = new RaycastHit { point = h.point, normal = h.normal, distance = h.distance, collider = c };
            any = true;
        }
        return any;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        Sync();
        hit = default;
        bool any = false;
        foreach (var ps in Scenes())
        {
            if (!ps.world.SphereCast(origin, radius, dir, maxDistance, mask, triggers, out var h)) continue;
            if (any && h.distance >= hit.distance) continue;
            if (h.collider.owner is not Collider c) continue;
            hit = new RaycastHit { point = h.point, normal = h.normal, distance = h.distance, collider = c };
            any = true;
        }
        return any;
    }

    /// <summary>Adds up to <paramref name="max"/> overlapping colliders to <paramref name="results"/> (or only counts them).</summary>
    public int OverlapSphere(Vector3 centre, float radius, int mask, bool triggers, IList<Collider>? results, int max)
    {
        Sync();
        int n = 0;
        foreach (var ps in Scenes())
        {
            queryBuffer.Clear();
            ps.world.OverlapSphere(centre, radius, mask, triggers, queryBuffer, firstOnly: results is null);
            foreach (var cd in queryBuffer)
            {
                if (cd.owner is not Collider c || n >= max) continue;
                if (results is Collider[] arr) arr[n] = c;
                else results?.Add(c);
                n++;
            }
            if (n >= max) break;
        }
        return n;
    }
}
