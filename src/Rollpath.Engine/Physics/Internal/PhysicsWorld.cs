/*
 * Wraps one Jitter world and keeps the engine's own lists of bodies, colliders and hinges in step
 * with it. Attach and Detach move a collider's shapes onto and off a body and keep the shape-id
 * lookup current, which is how raw Jitter contacts are traced back to colliders. Step runs the
 * bodies' and hinges' pre-step work, advances Jitter, then turns what touches into pairs and
 * reports each as Enter, Stay or Exit. A pair is stamped with stepCount when seen, so a stale
 * stamp afterwards means it has ended. Pair keys include the colliders' generations, so a
 * re-attached collider starts new pairs unless its generation is put back.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollpath.Engine;

/// <summary>
/// A Jitter world with the engine's rules: deterministic single-threaded steps, no sleeping (so contacts and
/// triggers keep reporting), filters for layers, triggers and smooth rolling, materials combined per contact,
/// contacts gathered per collider pair and trigger overlaps found after each step, and the queries.
/// It knows no components: the scene glue drives it with bodies and colliders.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    public readonly World world;
    readonly CollisionFilter filter;
    readonly List<PhysicsBody> movingBodies = new();
    readonly List<PhysicsBody> staticBodies = new();
    /// <summary>
    /// Maps each attached shape to its collider, since a collider may own several shapes and
    /// Jitter's contact keys hold only shape ids. Attach fills it and Forget empties it, so a
    /// failed lookup means the shape belongs to no attached collider.
    /// </summary>
    readonly Dictionary<ulong, ColliderData> byShapeId = new();
    readonly List<ColliderData> triggers = new();
    readonly List<HingeData> hinges = new();
    /// <summary>
    /// Body id pairs that may not meet, stored smaller id first by Key, so a lookup for (5, 2)
    /// finds (2, 5).
    /// </summary>
    readonly HashSet<(int, int)> ignoredBodies = new();
    /// <summary>Collider pairs (by id) that pass through each other; the engine shares one set between worlds.</summary>
    public HashSet<(int, int)> ignoredColliders = new();

    /// <summary>
    /// The key is both colliders, lower id first, then their generations. The list beside it holds
    /// the same pairs and gives the end-of-step pass a fixed order to walk in.
    /// </summary>
    readonly Dictionary<(ColliderData, ColliderData, int, int), ContactPair> contactPairs = new();
    readonly List<ContactPair> contactList = new();
    readonly Dictionary<(ColliderData, ColliderData, int, int), TriggerPair> triggerPairs = new();
    readonly List<TriggerPair> triggerList = new();

    /// <summary>Contact and trigger changes of the last step, in a repeatable order.</summary>
    public readonly List<PairEvent<ContactPair>> contactEvents = new();
    public readonly List<PairEvent<TriggerPair>> triggerEvents = new();

    public int stepCount { get; private set; }
    /// <summary>
    /// Once set, Step does nothing, and RemoveBody and RemoveHinge still tidy the lists here but no
    /// longer touch the Jitter world.
    /// </summary>
    bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = Physics.gravity.ToJ(),
        };
        filter = new CollisionFilter(this);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        InitQueries();
    }

    public Vector3 gravity
    {
        get => world.Gravity.ToV();
        // A NaN or infinite vector is ignored and the previous gravity stays.
        set { if (value.IsFinite()) world.Gravity = value.ToJ(); }
    }

    // ---- bodies ----

    public PhysicsBody CreateBody(Vector3 position, Quaternion rotation, bool isStatic)
    {
        var rb = world.CreateRigidBody();
        var b = new PhysicsBody(this, rb, isStatic);
        b.Teleport(position, rotation);
        if (isStatic) staticBodies.Add(b);
        else
        {
            movingBodies.Add(b);
            // Shapes are added without changing Jitter's mass, so the mass is worked out here for
            // the empty body and again each time a collider is attached or detached.
            b.UpdateMass();
        }
        return b;
    }

    /// <summary>Removes a body with its joints; its colliders are left detached.</summary>
    public void RemoveBody(PhysicsBody b)
    {
        // Walks backwards because RemoveHinge takes the entry out of this same list. Hinges go
        // first, while the body is still valid in Jitter.
        for (int i = hinges.Count - 1; i >= 0; i--)
            if (hinges[i].body == b || hinges[i].connected == b) RemoveHinge(hinges[i]);
        // Forget is enough here, without Detach: the shapes leave Jitter together with the whole
        // body below.
        foreach (var c in b.colliders.ToArray()) Forget(c);
        b.colliders.Clear();
        if (b.isStaticBody) staticBodies.Remove(b);
        else movingBodies.Remove(b);
        if (!disposed && b.rb.IsValid) world.Remove(b.rb);
    }

    /// <summary>A static body at a pose that carries one collider.</summary>
    public PhysicsBody AddStatic(ColliderData c, Vector3 position, Quaternion rotation)
    {
        var b = CreateBody(position, rotation, true);
        Attach(c, b);
        return b;
    }

    // ---- colliders ----

    public void Attach(ColliderData c, PhysicsBody b)
    {
        // A collider sits on one body at a time. Detaching has to come before BuildShapes because
        // Forget clears the shape list.
        if (c.body is not null) Detach(c);
        c.BuildShapes();
        c.body = b;
        // A new generation changes the keys of this collider's pairs, so old pairs end with Exit
        // and renewed touches begin with Enter. Rebuild undoes this on purpose.
        c.generation++;
        b.colliders.Add(c);
        foreach (var s in c.shapes) byShapeId[s.ShapeId] = c;
        // Preserve leaves the body's mass alone while shapes are added; UpdateMass below sets it
        // once for a moving body, after the collider is in the body's list.
        if (c.shapes.Count == 1) b.rb.AddShape(c.shapes[0], MassInertiaUpdateMode.Preserve);
        else if (c.shapes.Count > 1) b.rb.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        if (c.isTrigger) triggers.Add(c);
        if (!b.isStaticBody) b.UpdateMass();
        else
        {
            // Jitter keeps the shapes of static bodies active in its tree and refreshes their boxes every
            // step; static ones never move by themselves (a moved static body refreshes its boxes itself)
            foreach (var s in c.shapes) world.DynamicTree.DeactivateProxy(s);
        }
    }

    /// <summary>Takes a collider off its body (the body of a static collider stays empty; remove it too).</summary>
    public void Detach(ColliderData c)
    {
        var b = c.body;
        if (b is null) return;
        // The shapes must leave the Jitter body before Forget clears the list that names them. An
        // invalid body is skipped, but the bookkeeping below still runs.
        if (b.rb.IsValid && c.shapes.Count > 0)
        {
            if (c.shapes.Count == 1) b.rb.RemoveShape(c.shapes[0], MassInertiaUpdateMode.Preserve);
            else b.rb.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        }
        b.colliders.Remove(c);
        Forget(c);
        if (!b.isStaticBody && b.rb.IsValid) b.UpdateMass();
    }

    /// <summary>
    /// Drops the engine's records of a collider without touching the Jitter body or the body's
    /// collider list, which are the caller's task. isTrigger must still have the value it had at
    /// Attach, or the trigger list would keep a stale entry.
    /// </summary>
    void Forget(ColliderData c)
    {
        foreach (var s in c.shapes) byShapeId.Remove(s.ShapeId);
        c.shapes.Clear();
        if (c.isTrigger) triggers.Remove(c);
        c.body = null;
    }

    /// <summary>Rebuilds the shapes after a change of geometry, keeping the pairs that touch it.</summary>
    public void Rebuild(ColliderData c)
    {
        var b = c.body;
        if (b is null) return;
        int gen = c.generation;
        Detach(c);
        Attach(c, b);
        // Attach raised the generation, say from 3 to 4; putting 3 back makes the existing pair
        // keys match again, so a collider that still touches reports Stay rather than Exit and
        // Enter.
        c.generation = gen;
    }

    /// <summary>Switches the trigger flag; the collider's contacts and overlaps start afresh.</summary>
    public void SetTrigger(ColliderData c, bool isTrigger)
    {
        if (c.isTrigger == isTrigger) return;
        var b = c.body;
        if (b is null) { c.isTrigger = isTrigger; return; }
        // The flag changes between Detach and Attach so that Detach updates the trigger list by
        // the old value and Attach by the new one. The raised generation is what restarts the
        // pairs.
        Detach(c);
        c.isTrigger = isTrigger;
        Attach(c, b);
    }

    /// <summary>Drops the current contacts of a body (or of one of its colliders) so that the filters decide anew.</summary>
    public void DropContacts(PhysicsBody b, ColliderData? only = null)
    {
        if (!b.rb.IsValid) return;
        // Contacts are collected first and removed afterwards, because removing one changes the
        // set being walked.
        var drop = new List<Arbiter>();
        foreach (var arb in b.rb.Contacts)
        {
            if (only is not null)
            {
                ref var cd = ref arb.Handle.Data;
                byShapeId.TryGetValue(cd.Key.Key1, out var c1);
                byShapeId.TryGetValue(cd.Key.Key2, out var c2);
                // An unknown shape id gives null, which cannot equal the wanted collider, so such
                // a contact is kept.
                if (c1 != only && c2 != only) continue;
            }
            drop.Add(arb);
        }
        foreach (var arb in drop) world.Remove(arb);
    }

    // ---- pair rules ----

    static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);

    public void IgnoreBodies(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        if (!ignore) { ignoredBodies.Remove(Key(a.id, b.id)); return; }
        ignoredBodies.Add(Key(a.id, b.id));
        // Adding the pair stops only future contacts, so those already present are removed here.
        // Looking through a's contacts is enough, as a contact between the two is listed on both
        // bodies. Lifting the rule needs no such step.
        if (!a.rb.IsValid) return;
        var drop = new List<Arbiter>();
        foreach (var arb in a.rb.Contacts)
            if (arb.Body1 == b.rb || arb.Body2 == b.rb) drop.Add(arb);
        foreach (var arb in drop) world.Remove(arb);
    }

    /// <summary>The broad-phase rule for two solid colliders (called inside the step).</summary>
    internal bool MayCollide(ColliderData a, ColliderData b)
    {
        // Triggers never get solver contacts; GatherTriggers finds their overlaps itself and calls
        // MayMeet directly, which leaves out this test.
        if (a.isTrigger || b.isTrigger) return false;
        return MayMeet(a, b);
    }

    bool MayMeet(ColliderData a, ColliderData b)
    {
        var ba = a.body; var bb = b.body;
        if (ba is null || bb is null) return false;
        if (!ba.detectCollisions || !bb.detectCollisions) return false;
        if (!Physics.LayersCollide(a.layer, b.layer)) return false;
        // The count checks spare a hash lookup for each tested pair when nothing is ignored.
        if (ignoredColliders.Count > 0 && ignoredColliders.Contains(Key(a.id, b.id))) return false;
        if (ignoredBodies.Count > 0 && ignoredBodies.Contains(Key(ba.id, bb.id))) return false;
        return true;
    }

    // ---- hinges ----

    public HingeData AddHinge(PhysicsBody body, PhysicsBody? connected, Vector3 worldAnchor, Vector3 worldAxis, bool enableCollision)
    {
        var h = new HingeData(this, body, connected, worldAnchor, worldAxis, enableCollision);
        hinges.Add(h);
        if (!enableCollision && connected is not null) IgnoreBodies(body, connected, true);
        return h;
    }

    public void RemoveHinge(HingeData h)
    {
        // A hinge that is not in the list is left alone, so removing it twice does no harm.
        if (!hinges.Remove(h)) return;
        if (!disposed) h.RemoveJoint();
        // Two bodies may share several hinges, so the ignore rule is lifted only when no remaining
        // hinge between them still asks for it. The hinge being removed has already left the list
        // and does not count.
        if (!h.enableCollision && h.connected is not null && !hinges.Any(o => !o.enableCollision && Same(o, h)))
            IgnoreBodies(h.body, h.connected, false);
    }

    /// <summary>
    /// The order of the two bodies does not matter: a hinge from door to frame matches one from
    /// frame to door.
    /// </summary>
    static bool Same(HingeData a, HingeData b) =>
        (a.body == b.body && a.connected == b.connected) || (a.body == b.connected && a.connected == b.body);

    // ---- stepping ----

    /// <summary>One step of <paramref name="dt"/> seconds; a step of 0 (or less) does nothing.</summary>
    public void Step(float dt)
    {
        // Cleared before the early return, so a step of 0 leaves empty lists instead of the last
        // step's events. Callers must read the events before the next Step.
        contactEvents.Clear();
        triggerEvents.Clear();
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // values.
        if (!(dt > 0f) || !float.IsFinite(dt) || disposed) return;
        foreach (var b in movingBodies) if (b.isKinematic) b.PreStep(dt);
        // Runs after the kinematic bodies' PreStep and before that of the others, so a dynamic
        // body starts its own PreStep with its carrier already chosen. It must come before
        // world.Step because it reads the contacts left by the last one.
        FindCarriers();
        foreach (var b in movingBodies) if (!b.isKinematic) b.PreStep(dt);
        foreach (var h in hinges) h.PreStep(dt);
        world.Step(dt, false);
        // Raised before the gathering, which uses the new number as its stamp for "seen in this
        // step".
        stepCount++;
        foreach (var b in movingBodies) b.PostStep();
        GatherContacts();
        GatherTriggers();
    }

    /// <summary>Surfaces of kinematic bodies facing up at least this much (cosine against gravity) carry what rests on them.</summary>
    const float CarrySupport = 0.7f;

    /// <summary>Finds for every dynamic body the kinematic body it rests on, from the contacts of the last step.</summary>
    void FindCarriers()
    {
        foreach (var b in movingBodies)
        {
            b.lastCarrier = b.carrier;
            b.carrier = null;
        }
        var up = (-world.Gravity.ToV()).Normalized();
        // Without gravity there is no up direction to derive, so the world's Y axis stands in.
        if (up == Vector3.Zero) up = Vector3.UnitY;
        foreach (var k in movingBodies)
        {
            if (!k.isKinematic || !k.detectCollisions) continue;
            foreach (var arb in k.rb.Contacts)
            {
                bool otherIsSecond = arb.Body1 == k.rb;
                if ((otherIsSecond ? arb.Body2 : arb.Body1).Tag is not PhysicsBody d || !d.isDynamic) continue;
                ref var cd = ref arb.Handle.Data;
                var pos1 = arb.Body1.Position.ToV();
                var pos2 = arb.Body2.Position.ToV();
                for (int s = 0; s < 4; s++)
                {
                    // Tests bits s and s + 4 together, for example 0x22 for s = 1; the slot is
                    // read if either is set.
                    if ((cd.UsageMask & (0x11u << s)) == 0) continue;
                    ref var ct = ref Unsafe.Add(ref cd.Contact0, s);
                    var n = ct.Normal.ToV();
                    var p1 = pos1 + ct.RelativePosition1.ToV();
                    var p2 = pos2 + ct.RelativePosition2.ToV();
                    if (!(ct.Impulse > 0f) && Vector3.Dot(p2 - p1, n) > 0.005f) continue;   // predicted, not touching
                    // Jitter's normal pushes the second body; make it point from the carrier to the carried body
                    var fromCarrier = otherIsSecond ? n : -n;
                    // The cosine of the surface's tilt from up: a 30 degree slope gives about 0.87
                    // and carries, while 50 degrees gives about 0.64 and does not.
                    float support = Vector3.Dot(fromCarrier, up);
                    if (support < CarrySupport) continue;
                    // With several kinematic supports, the one facing up most wins; on a tie the
                    // first found stays.
                    if (d.carrier is null || support > Vector3.Dot(d.carrierNormal, up))
                    {
                        d.carrier = k;
                        d.carrierNormal = fromCarrier;
                    }
                }
            }
        }
    }

    void GatherContacts()
    {
        int step = stepCount;
        foreach (var b in movingBodies)
        {
            foreach (var arb in b.rb.Contacts)
            {
                var body1 = arb.Body1; var body2 = arb.Body2;
                // Static bodies are not walked here, so a contact with one is read from the moving
                // body whichever side it is on.
                if (body1 != b.rb && body2.Tag is PhysicsBody ob2 && ob2 == b && body1.Tag is PhysicsBody ob1 && !ob1.isStaticBody)
                    continue;   // a pair of moving bodies is read once, from its first body
                ref var cd = ref arb.Handle.Data;
                if (!byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !byShapeId.TryGetValue(cd.Key.Key2, out var c2)) continue;
                // The order of the shape ids need not follow the order of the bodies, so the
                // colliders are swapped if needed to make c1 belong to body1. The normal and both
                // relative positions rely on this.
                if (c1.body?.rb != body1) (c1, c2) = (c2, c1);
                if (c1.body is null || c2.body is null) continue;

                var pos1 = body1.Position.ToV();
                var pos2 = body2.Position.ToV();
                ContactPair? pair = null;
                bool flip = false;
                for (int k = 0; k < 4; k++)
                {
                    if ((cd.UsageMask & (0x11u << k)) == 0) continue;
                    ref var ct = ref Unsafe.Add(ref cd.Contact0, k);
                    var n = ct.Normal.ToV();
                    var p1 = pos1 + ct.RelativePosition1.ToV();
                    var p2 = pos2 + ct.RelativePosition2.ToV();
                    float separation = Vector3.Dot(p2 - p1, n);
                    float impulse = ct.Impulse;
                    // A point with an impulse counts whatever its gap; one without counts only up
                    // to a gap of 0.005, so a resting touch is kept but an approaching surface is
                    // not.
                    if (!(impulse > 0f) && separation > 0.005f) continue;   // predicted, not touching
                    if (pair is null)
                    {
                        // The lower id becomes a. With c1 = 9 and c2 = 4, a is c2, and the normal,
                        // which runs from c1 to c2, must be negated to run from a to b.
                        flip = c1.id > c2.id;
                        var (a, bb) = flip ? (c2, c1) : (c1, c2);
                        var key = (a, bb, a.generation, bb.generation);
                        if (!contactPairs.TryGetValue(key, out pair))
                        {
                            pair = new ContactPair(a, bb);
                            contactPairs[key] = pair;
                            contactList.Add(pair);
                        }
                        // Several contacts can feed one pair, as when a collider has many shapes.
                        // The first in a step clears the old data; later ones add to it.
                        if (pair.seenStep != step)
                        {
                            pair.seenStep = step;
                            pair.points.Clear();
                            pair.impulseOnB = Vector3.Zero;
                            pair.bodyA = a.body; pair.bodyB = bb.body;
                            // Uses the velocities from before the step, since the solver has
                            // already altered the current ones. The result is b's velocity as seen
                            // from a: for a ball falling at 5 onto a static floor as a, it is 5
                            // downwards.
                            var va = a.body!.isStaticBody ? Vector3.Zero : a.body.preStepVelocity;
                            var vb = bb.body!.isStaticBody ? Vector3.Zero : bb.body.preStepVelocity;
                            pair.relativeVelocity = vb - va;
                        }
                    }
                    // Jitter's normal pushes body 2 (collider c2); the pair's normal points from a to b
                    var nab = flip ? -n : n;
                    pair.points.Add(new ContactPointData
                    {
                        point = (p1 + p2) * 0.5f,
                        normal = nab,
                        separation = separation,
                        impulse = impulse,
                    });
                    pair.impulseOnB += nab * impulse;
                }
            }
        }

        // Seen pairs report Enter the first time and Stay after that; unseen ones report Exit once
        // and are dropped. Stepping i back after RemoveAt keeps the next pair, which moves into
        // the freed slot, from being skipped.
        for (int i = 0; i < contactList.Count; i++)
        {
            var p = contactList[i];
            if (p.seenStep == step)
            {
                contactEvents.Add(new PairEvent<ContactPair>(p.entered ? PairPhase.Stay : PairPhase.Enter, p));
                p.entered = true;
            }
            else
            {
                p.points.Clear();
                p.impulseOnB = Vector3.Zero;
                contactEvents.Add(new PairEvent<ContactPair>(PairPhase.Exit, p));
                contactPairs.Remove(p.key);
                contactList.RemoveAt(i--);
            }
        }
        // Sorts by the first collider's id, then the second's, so (2, 9) comes before (3, 1).
        contactEvents.Sort(static (x, y) => Compare(x.pair.a.id, x.pair.b.id, y.pair.a.id, y.pair.b.id));
    }

    static int Compare(int a1, int b1, int a2, int b2) => a1 != a2 ? a1.CompareTo(a2) : b1.CompareTo(b2);

    /// <summary>
    /// Reused for each tree query to avoid a new list each time; it is cleared before each use.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new();

    void GatherTriggers()
    {
        int step = stepCount;
        foreach (var t in triggers)
        {
            var tb = t.body;
            if (tb is null) continue;
            foreach (var s in t.shapes)
            {
                // The body has just moved, so its box is refreshed to the new pose before the tree
                // is searched with it.
                if (!tb.isStaticBody) s.UpdateWorldBoundingBox();
                var box = s.WorldBoundingBox;
                candidates.Clear();
                world.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape os || os is not IColliderShape ocs) continue;
                    var o = ocs.collider;
                    var ob = o.body;
                    if (o == t || ob is null || ob == tb) continue;
                    // Two static colliders are not reported, even when they overlap.
                    if (tb.isStaticBody && ob.isStaticBody) continue;
                    if (!MayMeet(t, o)) continue;
                    var (a, b) = t.id < o.id ? (t, o) : (o, t);
                    var key = (a, b, a.generation, b.generation);
                    // The same pair can turn up again through another shape, or from the other
                    // side when both are triggers. Once stamped in this step, it needs no second
                    // overlap test.
                    if (triggerPairs.TryGetValue(key, out var known) && known.seenStep == step) continue;
                    var ra = s.RigidBody; var rbo = os.RigidBody;
                    // The tree only compares boxes, so this exact shape test decides. A new pair
                    // is created only after it succeeds.
                    if (!NarrowPhase.Overlap(s, os, ra.Orientation, rbo.Orientation, ra.Position, rbo.Position)) continue;
                    if (known is null)
                    {
                        known = new TriggerPair(a, b);
                        triggerPairs[key] = known;
                        triggerList.Add(known);
                    }
                    known.seenStep = step;
                }
            }
        }

        for (int i = 0; i < triggerList.Count; i++)
        {
            var p = triggerList[i];
            if (p.seenStep == step)
            {
                triggerEvents.Add(new PairEvent<TriggerPair>(p.entered ? PairPhase.Stay : PairPhase.Enter, p));
                p.entered = true;
            }
            else
            {
                triggerEvents.Add(new PairEvent<TriggerPair>(PairPhase.Exit, p));
                // Uses the generations stored in the pair, as the colliders' own may have risen
                // since, and the entry would then not be found.
                triggerPairs.Remove((p.a, p.b, p.genA, p.genB));
                triggerList.RemoveAt(i--);
            }
        }
        triggerEvents.Sort(static (x, y) => Compare(x.pair.a.id, x.pair.b.id, y.pair.a.id, y.pair.b.id));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
