using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollpath.Engine;

/// <summary>
/// One Jitter body with the behaviour a game engine gives a rigid body on top of it: drag and angular drag,
/// a maximum angular speed, forces gathered until the next step and applied in it without Jitter's one-step
/// latency, and kinematic moves driven by velocity so that what rests on a moving body is carried.
/// A static body carries exactly one static collider.
/// </summary>
internal sealed class PhysicsBody
{
    static int nextId;
    public readonly int id = Interlocked.Increment(ref nextId);

    public readonly PhysicsWorld world;
    public readonly RigidBody rb;
    public readonly bool isStaticBody;
    public readonly List<ColliderData> colliders = new();

    /// <summary>The rigid body component (null for static bodies and in tests that drive the world directly).</summary>
    public object? owner;

    float massField = 1f;
    bool kinematic;
    public float drag;
    public float angularDrag = 0.05f;
    public float maxAngularVelocity = 7f;
    public bool detectCollisions = true;

    // gathered until the next step
    Vector3 force, acceleration, impulse, velocityChange;
    Vector3 torque, angularAcceleration, angularImpulse, angularVelocityChange;
    bool hasTargetPosition, hasTargetRotation;
    Vector3 targetPosition;
    Quaternion targetRotation = Quaternion.Identity;

    /// <summary>Linear velocity at the start of the last step (before the solver): the impact velocity.</summary>
    public Vector3 preStepVelocity;

    // carrying: a kinematic body's change of velocity since its last step, and for a dynamic body the kinematic
    // body it rests on (with the contact normal pointing up from it) in this step and in the last one
    Vector3 lastKinematicVelocity;
    internal Vector3 kinematicVelocityChange;
    internal PhysicsBody? carrier, lastCarrier;
    internal Vector3 carrierNormal;

    internal PhysicsBody(PhysicsWorld world, RigidBody rb, bool isStatic)
    {
        this.world = world; this.rb = rb; isStaticBody = isStatic;
        rb.Tag = this;
        rb.Damping = (0f, 0f);
        if (isStatic) rb.MotionType = MotionType.Static;
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (isStaticBody || kinematic == value) return;
            kinematic = value;
            var v = rb.Velocity; var w = rb.AngularVelocity;
            rb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                rb.Velocity = JVector.Zero; rb.AngularVelocity = JVector.Zero;
                lastKinematicVelocity = Vector3.Zero;
                ClearForces();
            }
            else
            {
                rb.Velocity = v; rb.AngularVelocity = w;
                hasTargetPosition = hasTargetRotation = false;
                UpdateMass();
            }
        }
    }

    public bool isDynamic => !isStaticBody && !kinematic;

    public float mass
    {
        get => massField;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Mass {value} is not positive; kept {massField}"); return; }
            massField = value;
            UpdateMass();
        }
    }

    public bool useGravity
    {
        get => rb.AffectedByGravity;
        set => rb.AffectedByGravity = value;
    }

    /// <summary>Continuous collision detection, used in the steps where the body moves far enough to pass a thin
    /// collider: more than half its thinnest part per step (it costs much on meshes, so not at every step).</summary>
    public bool continuous
    {
        get => ccdRequested;
        set { ccdRequested = value; if (!value) rb.EnableCcd = false; }
    }

    bool ccdRequested;
    float thinnest = 0.5f, reach = 0.5f;
    bool turnsMatter;

    public Vector3 position => rb.Position.ToV();
    public Quaternion rotation => rb.Orientation.ToQ();

    public Vector3 velocity
    {
        get => rb.Velocity.ToV();
        set { if (value.IsFinite() && !isStaticBody) rb.Velocity = value.ToJ(); }
    }

    public Vector3 angularVelocity
    {
        get => rb.AngularVelocity.ToV();
        set { if (value.IsFinite() && !isStaticBody) rb.AngularVelocity = ClampAngular(value).ToJ(); }
    }

    /// <summary>Recomputes the inertia from the solid shapes, scaled to the mass.</summary>
    public void UpdateMass()
    {
        if (isStaticBody) return;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in colliders) c.AddMassInertia(ref inertia, ref shapeMass);
        MeasureExtent();
        if (shapeMass <= 1e-12f || !(JSymmetricMatrix.Inverse(inertia, out _)))
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, massField * 0.4f * 0.25f);
        else
            inertia = JSymmetricMatrix.Multiply(inertia, massField / shapeMass);
        rb.SetMassInertia(inertia, massField);
    }

    void MeasureExtent()
    {
        float thin = float.MaxValue, far = 0f;
        bool turns = false;
        foreach (var c in colliders)
        {
            if (c.isTrigger || c.kind == ColliderKind.Mesh) continue;
            float t, r;
            switch (c.kind)
            {
                case ColliderKind.Sphere: t = r = c.radius; break;
                case ColliderKind.Capsule: t = c.radius; r = MathF.Max(c.radius, c.height * 0.5f); turns = true; break;
                default: t = MathF.Min(c.size.X, MathF.Min(c.size.Y, c.size.Z)) * 0.5f; r = c.size.Length() * 0.5f; turns = true; break;
            }
            if (c.localPosition != Vector3.Zero) turns = true;
            thin = MathF.Min(thin, t);
            far = MathF.Max(far, c.localPosition.Length() + r);
        }
        thinnest = thin == float.MaxValue ? 0.5f : thin;
        reach = far > 0f ? far : 0.5f;
        turnsMatter = turns;
    }

    // ---- poses ----

    /// <summary>Puts the body at a pose at once. Small jumps of a kinematic body keep its contacts (a conveyor
    /// belt set back each step); other jumps drop them, so the next step finds the body's contacts afresh.</summary>
    public void Teleport(Vector3 p, Quaternion q)
    {
        if (!p.IsFinite() || !q.IsFinite()) return;
        if (isStaticBody)
        {
            rb.Position = p.ToJ();
            rb.Orientation = q.ToJ();
            return;
        }
        var cur = rb.Position.ToV();
        var curQ = rb.Orientation.ToQ();
        float dq = MathF.Abs(Quaternion.Dot(curQ, q));
        if (kinematic && Vector3.DistanceSquared(cur, p) < 0.25f * 0.25f && dq > 0.9999f)
        {
            ref var d = ref rb.Data;
            d.Position = p.ToJ();
            d.Orientation = q.ToJ();
        }
        else
        {
            rb.Position = p.ToJ();
            rb.Orientation = q.ToJ();
        }
    }

    public void MoveTo(Vector3 p)
    {
        if (!p.IsFinite() || isStaticBody) return;
        if (kinematic) { targetPosition = p; hasTargetPosition = true; }
        else Teleport(p, rotation);
    }

    /// <summary>Drops a move asked for and not yet taken: a pose set directly wins over it.</summary>
    public void CancelMove(bool position, bool rotation)
    {
        if (position) hasTargetPosition = false;
        if (rotation) hasTargetRotation = false;
    }

    public void RotateTo(Quaternion q)
    {
        if (!q.IsFinite() || isStaticBody) return;
        q = MathEx.SafeNormalize(q);
        if (kinematic) { targetRotation = q; hasTargetRotation = true; }
        else Teleport(position, q);
    }

    // ---- forces ----

    public void AddForce(Vector3 f, ForceMode mode)
    {
        if (!f.IsFinite() || !isDynamic) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: acceleration += f; break;
            case ForceMode.Impulse: impulse += f; break;
            case ForceMode.VelocityChange: velocityChange += f; break;
        }
    }

    public void AddTorque(Vector3 t, ForceMode mode)
    {
        if (!t.IsFinite() || !isDynamic) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: angularAcceleration += t; break;
            case ForceMode.Impulse: angularImpulse += t; break;
            case ForceMode.VelocityChange: angularVelocityChange += t; break;
        }
    }

    public void AddForceAtPosition(Vector3 f, Vector3 point, ForceMode mode)
    {
        AddForce(f, mode);
        AddTorque(Vector3.Cross(point - position, f), mode);
    }

    public void ClearForces()
    {
        force = acceleration = impulse = velocityChange = Vector3.Zero;
        torque = angularAcceleration = angularImpulse = angularVelocityChange = Vector3.Zero;
    }

    Vector3 ClampAngular(Vector3 w)
    {
        float max = maxAngularVelocity;
        float l2 = w.LengthSquared();
        if (max >= 0f && l2 > max * max) w *= max / MathF.Sqrt(l2);
        return w;
    }

    /// <summary>Before the world step: kinematic drive, gathered forces, drag, the angular speed limit.</summary>
    internal void PreStep(float dt)
    {
        if (isStaticBody) return;
        if (kinematic)
        {
            var v = Vector3.Zero; var w = Vector3.Zero;
            if (hasTargetPosition) v = (targetPosition - position) / dt;
            if (hasTargetRotation)
            {
                var dq = MathEx.SafeNormalize(targetRotation * Quaternion.Conjugate(rotation));
                if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
                float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                if (s > 1e-7f)
                {
                    float angle = 2f * MathF.Atan2(s, dq.W);
                    w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
                }
            }
            rb.Velocity = v.ToJ();
            rb.AngularVelocity = w.ToJ();
            preStepVelocity = v;
            kinematicVelocityChange = v - lastKinematicVelocity;
            lastKinematicVelocity = v;
            return;
        }

        float invMass = 1f / massField;
        var vel = rb.Velocity.ToV()
                  + (force * invMass + acceleration) * dt + impulse * invMass + velocityChange;
        var ang = rb.AngularVelocity.ToV() + angularAcceleration * dt + angularVelocityChange;
        var angImpulse = torque * dt + angularImpulse;
        if (angImpulse != Vector3.Zero) ang += JitterInterop.Mul(rb.Data.InverseInertiaWorld, angImpulse);
        ClearForces();
        if (carrier is { } c)
        {
            // carried: the change of the carrier's speed along its surface passes on at once (as static friction
            // with a body of endless mass would), and drag acts on the speed relative to the carrier
            var n = carrierNormal;
            if (lastCarrier == c)
            {
                var dv = c.kinematicVelocityChange;
                vel += dv - n * Vector3.Dot(dv, n);
            }
            var cv = c.rb.Velocity.ToV();
            var along = cv - n * Vector3.Dot(cv, n);
            if (drag > 0f) vel = along + (vel - along) * (1f / (1f + drag * dt));
        }
        else if (drag > 0f) vel *= 1f / (1f + drag * dt);
        if (angularDrag > 0f) ang *= 1f / (1f + angularDrag * dt);
        ang = ClampAngular(ang);
        if (!vel.IsFinite()) vel = Vector3.Zero;
        if (!ang.IsFinite()) ang = Vector3.Zero;
        if (ccdRequested)
        {
            float travel = vel.Length() * dt;
            if (turnsMatter) travel += ang.Length() * reach * dt;
            rb.EnableCcd = travel > 0.5f * thinnest;
        }
        rb.Velocity = vel.ToJ();
        rb.AngularVelocity = ang.ToJ();
        preStepVelocity = vel;
    }

    /// <summary>After the world step: kinematic bodies land exactly on their targets, dynamic ones keep their speed limit.</summary>
    internal void PostStep()
    {
        if (isStaticBody) return;
        if (kinematic)
        {
            if (hasTargetPosition || hasTargetRotation)
            {
                ref var d = ref rb.Data;
                if (hasTargetPosition) d.Position = targetPosition.ToJ();
                if (hasTargetRotation) d.Orientation = targetRotation.ToJ();
            }
            hasTargetPosition = hasTargetRotation = false;
            return;
        }
        var w = rb.AngularVelocity.ToV();
        var c = ClampAngular(w);
        if (c != w) rb.AngularVelocity = c.ToJ();
    }

    /// <summary>Velocity of a point fixed to the body.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    public override string ToString() => $"body#{id}{(isStaticBody ? " static" : kinematic ? " kinematic" : "")}";
}
