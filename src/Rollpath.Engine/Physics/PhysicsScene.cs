/*
 * Runs physics for one scene: registered bodies and colliders feed a world, and its results come
 * back as transforms and callbacks. The system calls SyncPoses before a step or query, so the
 * world sees transforms moved by game code. Step then advances the world, writes body poses back
 * and dispatches the events, triggers before contacts. Each event is delivered twice, once from
 * each collider's side, through one receiver list that is refilled for every delivery. Orphan
 * detaches the components, and Dispose also ends the world.
 */
namespace Rollpath.Engine;

/// <summary>
/// The physics world of one scene and the components registered in it: it keeps bodies and transforms in
/// step, runs the world step and delivers the trigger and contact callbacks.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly PhysicsSystem system;
    public readonly Scene scene;
    public readonly PhysicsWorld world;
    internal readonly List<Rigidbody> rigidbodies = new();
    internal readonly List<Collider> colliders = new();
    internal readonly List<HingeJoint> hinges = new();
    readonly List<PairEvent<ContactPair>> contactBuffer = new();
    readonly List<PairEvent<TriggerPair>> triggerBuffer = new();
    readonly List<Component> receivers = new();
    bool disposed;

    public PhysicsScene(PhysicsSystem system, Scene scene)
    {
        this.system = system; this.scene = scene;
        world = new PhysicsWorld { ignoredColliders = system.ignoredColliders };
    }

    /// <summary>Takes transforms moved by game code into the bodies.</summary>
    public void SyncPoses()
    {
        foreach (var rb in rigidbodies) rb.SyncFromTransform();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.NeedsRefresh()) c.Refresh(system);
        }
    }

    public void Step(float dt)
    {
        // The system steps a copy of its scene list, so a scene disposed by a callback during that
        // loop can still be reached here.
        if (disposed) return;
        world.Step(dt);
        // Poses are written back before Dispatch, so callbacks read transforms as they are after
        // the step.
        foreach (var rb in rigidbodies) rb.SyncToTransform();
        Dispatch();
    }

    void Dispatch()
    {
        // Events are copied out of the world first, because callbacks run game code that may
        // change the world while these loops are running.
        triggerBuffer.Clear();
        triggerBuffer.AddRange(world.triggerEvents);
        contactBuffer.Clear();
        contactBuffer.AddRange(world.contactEvents);
        foreach (var e in triggerBuffer)
        {
            if (e.pair.a.owner is not Collider a || e.pair.b.owner is not Collider b) continue;
            DeliverTrigger(e.phase, a, b);
            DeliverTrigger(e.phase, b, a);
        }
        foreach (var e in contactBuffer)
        {
            if (e.pair.a.owner is not Collider a || e.pair.b.owner is not Collider b) continue;
            DeliverCollision(e.phase, e.pair, a, b, true);
            DeliverCollision(e.phase, e.pair, b, a, false);
        }
    }

    /// <summary>The components that hear about a collider's contacts: those of its object and of its rigid body's object.</summary>
    void CollectReceivers(Collider self, PhysicsCallbacks needed)
    {
        receivers.Clear();
        if (!self.IsAlive()) return;
        var go = self.gameObject;
        if (go.activeInHierarchy) Add(go, needed);
        var rb = self.attachedRigidbody;
        // The body's object is added only when it differs from the collider's own; otherwise its
        // components would be called twice for one event.
        if (rb is not null && rb.IsAlive() && rb.gameObject != go && rb.gameObject.activeInHierarchy) Add(rb.gameObject, needed);
    }

    void Add(GameObject go, PhysicsCallbacks needed)
    {
        foreach (var c in go.components)
            if (!c.destroyed && (c.physicsCallbacks & needed) != 0) receivers.Add(c);
    }

    void DeliverTrigger(PairPhase phase, Collider self, Collider other)
    {
        var needed = phase switch
        {
            PairPhase.Enter => PhysicsCallbacks.TriggerEnter,
            PairPhase.Stay => PhysicsCallbacks.TriggerStay,
            _ => PhysicsCallbacks.TriggerExit,
        };
        CollectReceivers(self, needed);
        if (receivers.Count == 0) return;
        // Destroyed is tested again here because an earlier receiver's callback may have destroyed
        // a later one.
        for (int i = 0; i < receivers.Count; i++)
            if (!receivers[i].destroyed) receivers[i].RunTrigger(phase, other);
    }

    void DeliverCollision(PairPhase phase, ContactPair pair, Collider self, Collider other, bool selfIsA)
    {
        var needed = phase switch
        {
            PairPhase.Enter => PhysicsCallbacks.CollisionEnter,
            PairPhase.Stay => PhysicsCallbacks.CollisionStay,
            _ => PhysicsCallbacks.CollisionExit,
        };
        CollectReceivers(self, needed);
        if (receivers.Count == 0) return;
        // Built only once a receiver is known, so contacts nobody listens to stop at the check
        // above.
        var collision = Collision.From(pair, self, other, selfIsA);
        for (int i = 0; i < receivers.Count; i++)
            if (!receivers[i].destroyed) receivers[i].RunCollision(phase, collision);
    }

    public void DropLayerContacts(int layer1, int layer2)
    {
        foreach (var c in colliders)
        {
            // Colliders without a body are skipped, since the drop is made through the body.
            if (c.data.body is not { } b) continue;
            if (c.data.layer == layer1 || c.data.layer == layer2) world.DropContacts(b, c.data);
        }
    }

    /// <summary>The scene is going away: components that survive it (kept across loads) join another world at the next sync.</summary>
    public void Orphan()
    {
        // Loops over copies, so a component that takes itself off its list while being orphaned
        // cannot break the enumeration.
        foreach (var h in hinges.ToArray()) h.Orphan();
        foreach (var rb in rigidbodies.ToArray()) rb.Orphan();
        foreach (var c in colliders.ToArray()) c.Orphan();
        hinges.Clear(); rigidbodies.Clear(); colliders.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before the teardown, so a repeated call returns at once. Components are detached
        // while the world still exists, and the world goes last.
        disposed = true;
        Orphan();
        system.Forget(this);
        world.Dispose();
    }
}
