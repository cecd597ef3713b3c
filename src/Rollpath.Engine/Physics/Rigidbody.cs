using System.Numerics;

namespace Rollpath.Engine;

/// <summary>How carefully a body is kept from passing through thin colliders at speed.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    /// <summary>Continuous collision detection: a fast body does not tunnel through thin geometry.</summary>
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>
/// Makes its object a body moved by the physics. The colliders on the object and below it (down to another
/// rigid body) form its shape; its mass is spread over them. A kinematic body is moved only by
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/> (which it reaches in the next step, with the
/// velocity that takes it there, so that what rests on it is carried) or by setting its pose. Forces and
/// torques are gathered and act in full in the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] float massField = 1f;
    [SerializeField] float dragField;
    [SerializeField] float angularDragField = 0.05f;
    [SerializeField] float maxAngularVelocityField = 7f;
    [SerializeField] bool useGravityField = true;
    [SerializeField] bool isKinematicField;
    [SerializeField] bool detectCollisionsField = true;
    [SerializeField] CollisionDetectionMode collisionDetectionModeField;

    internal PhysicsBody? body;
    internal PhysicsScene? physicsScene;
    Vector3 storedVelocity, storedAngularVelocity;
    long syncedChange = -1;
    Vector3 lastPosition;
    Quaternion lastRotation = Quaternion.Identity;

    // ---- settings ----

    public float mass
    {
        get => massField;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Rigidbody \"{name}\": mass {value} is not positive; kept {massField}"); return; }
            if (value == massField) return;
            massField = value;
            if (body is not null) body.mass = value;
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by 1 + drag × step.</summary>
    public float drag
    {
        get => dragField;
        set { dragField = float.IsFinite(value) && value > 0f ? value : 0f; if (body is not null) body.drag = dragField; }
    }

    public float angularDrag
    {
        get => angularDragField;
        set { angularDragField = float.IsFinite(value) && value > 0f ? value : 0f; if (body is not null) body.angularDrag = angularDragField; }
    }

    /// <summary>Largest angular speed in radians per second (7 by default).</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityField;
        set
        {
            maxAngularVelocityField = float.IsFinite(value) && value >= 0f ? value : 0f;
            if (body is not null) body.maxAngularVelocity = maxAngularVelocityField;
        }
    }

    public bool useGravity
    {
        get => useGravityField;
        set { useGravityField = value; if (body is not null) body.useGravity = value; }
    }

    /// <summary>Moved by code only; switchable at any time (a body made dynamic keeps no velocity from its moves).</summary>
    public bool isKinematic
    {
        get => isKinematicField;
        set
        {
            if (isKinematicField == value) return;
            isKinematicField = value;
            if (body is null) return;
            body.isKinematic = value;
            if (!value) body.velocity = body.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Off: the body's colliders neither touch nor trigger anything (queries still see them).</summary>
    public bool detectCollisions
    {
        get => detectCollisionsField;
        set
        {
            if (detectCollisionsField == value) return;
            detectCollisionsField = value;
            if (body is null) return;
            body.detectCollisions = value;
            if (!value) body.world.DropContacts(body);
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => collisionDetectionModeField;
        set { collisionDetectionModeField = value; if (body is not null) body.continuous = value != CollisionDetectionMode.Discrete; }
    }

    // ---- state ----

    public Vector3 velocity
    {
        get => body?.velocity ?? storedVelocity;
        set
        {
            if (!value.IsFinite()) { Log.Warning($"Rigidbody \"{name}\": ignored a non-finite velocity"); return; }
            storedVelocity = value;
            if (body is not null) body.velocity = value;
        }
    }

    /// <summary>In radians per second, at most <see cref="maxAngularVelocity"/>.</summary>
    public Vector3 angularVelocity
    {
        get => body?.angularVelocity ?? storedAngularVelocity;
        set
        {
            if (!value.IsFinite()) { Log.Warning($"Rigidbody \"{name}\": ignored a non-finite angular velocity"); return; }
            storedAngularVelocity = value;
            if (body is not null) body.angularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it puts body and transform there at once (a kinematic move asked for
    /// before and not yet taken is dropped).</summary>
    public Vector3 position
    {
        get => body?.position ?? transform.position;
        set
        {
            if (!value.IsFinite()) { Log.Warning($"Rigidbody \"{name}\": ignored a non-finite position"); return; }
            transform.position = value;
            SyncFromTransform();
            body?.CancelMove(position: true, rotation: false);
        }
    }

    public Quaternion rotation
    {
        get => body?.rotation ?? transform.rotation;
        set
        {
            if (!value.IsFinite()) { Log.Warning($"Rigidbody \"{name}\": ignored a non-finite rotation"); return; }
            transform.rotation = value;
            SyncFromTransform();
            body?.CancelMove(position: false, rotation: true);
        }
    }

    public Vector3 worldCenterOfMass => position;

    // ---- moves and forces ----

    /// <summary>Kinematic: reach the position in the next step, carrying what rests on the body. Dynamic: put it there.</summary>
    public void MovePosition(Vector3 p)
    {
        if (!p.IsFinite()) { Log.Warning($"Rigidbody \"{name}\": ignored a non-finite MovePosition"); return; }
        if (body is null) { transform.position = p; return; }
        if (body.isKinematic) body.MoveTo(p);
        else position = p;
    }

    public void MoveRotation(Quaternion q)
    {
        if (!q.IsFinite()) { Log.Warning($"Rigidbody \"{name}\": ignored a non-finite MoveRotation"); return; }
        if (body is null) { transform.rotation = q; return; }
        if (body.isKinematic) body.RotateTo(q);
        else rotation = q;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => body?.AddForce(force, mode);
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => body?.AddTorque(torque, mode);
    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => body?.AddForceAtPosition(force, position, mode);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => body?.PointVelocity(worldPoint) ?? storedVelocity;

    /// <summary>Bodies never sleep here; these keep the usual calls working.</summary>
    public void WakeUp() { }
    public void Sleep() { }
    public bool IsSleeping() => false;

    // ---- lifecycle ----

    protected override void OnEnable() => CreateBody();
    protected override void OnDisable() => RemoveBody();

    void CreateBody()
    {
        if (body is not null || destroyed) return;
        foreach (var c in gameObject.components)
            if (c is Rigidbody other && other != this && !other.destroyed && other.body is not null)
            {
                Log.Warning($"\"{name}\" already has a Rigidbody; the second one is ignored");
                return;
            }
        var system = PhysicsSystem.For(gameObject.scene!.engine);
        var ps = system.SceneOf(gameObject);
        var t = transform;
        var b = ps.world.CreateBody(t.position, t.rotation, false);
        b.owner = this;
        b.mass = massField;
        b.drag = dragField;
        b.angularDrag = angularDragField;
        b.maxAngularVelocity = maxAngularVelocityField;
        b.useGravity = useGravityField;
        b.isKinematic = isKinematicField;
        b.detectCollisions = detectCollisionsField;
        b.continuous = collisionDetectionModeField != CollisionDetectionMode.Discrete;
        if (!isKinematicField) { b.velocity = storedVelocity; b.angularVelocity = storedAngularVelocity; }
        body = b;
        physicsScene = ps;
        ps.rigidbodies.Add(this);
        lastPosition = t.position; lastRotation = t.rotation;
        syncedChange = t.changeCount;
        foreach (var c in gameObject.GetComponentsInChildren<Collider>(true)) system.MarkDirty(c);
        MarkHingesDirty(system, ps);
    }

    void RemoveBody()
    {
        var b = body;
        var ps = physicsScene;
        if (b is null || ps is null) return;
        storedVelocity = b.velocity;
        storedAngularVelocity = b.angularVelocity;
        var system = ps.system;
        var owned = b.colliders.Select(cd => cd.owner).OfType<Collider>().ToList();
        ps.world.RemoveBody(b);
        body = null;
        physicsScene = null;
        ps.rigidbodies.Remove(this);
        foreach (var c in owned)
        {
            c.attachedBody = null;
            system.MarkDirty(c);
        }
        MarkHingesDirty(system, ps);
    }

    void MarkHingesDirty(PhysicsSystem system, PhysicsScene ps)
    {
        foreach (var h in gameObject.GetComponents<HingeJoint>()) system.MarkDirty(h);
        foreach (var h in ps.hinges) if (h.connectedBody == this) system.MarkDirty(h);
    }

    /// <summary>The scene's world is going away; rebuild in another if still alive.</summary>
    internal void Orphan()
    {
        if (body is not null) { storedVelocity = body.velocity; storedAngularVelocity = body.angularVelocity; }
        var system = physicsScene?.system;
        body = null;
        physicsScene = null;
        if (!destroyed) system?.MarkDirty(this);
    }

    internal bool queued;

    /// <summary>Pending re-creation (after its world went away).</summary>
    internal void Refresh()
    {
        if (!destroyed && isActiveAndEnabled && body is null) CreateBody();
    }

    /// <summary>Game code moved the transform: the body jumps there.</summary>
    internal void SyncFromTransform()
    {
        if (body is null) return;
        var t = transform;
        if (t.changeCount == syncedChange) return;
        var p = t.position; var q = t.rotation;
        body.Teleport(p, q);
        lastPosition = p; lastRotation = q;
        syncedChange = t.changeCount;
    }

    /// <summary>After a step: the transform follows the body.</summary>
    internal void SyncToTransform()
    {
        if (body is null) return;
        var p = body.position; var q = body.rotation;
        if (p == lastPosition && q == lastRotation) return;
        var t = transform;
        t.SetPositionAndRotation(p, q);
        lastPosition = p; lastRotation = q;
        syncedChange = t.changeCount;
        foreach (var cd in body.colliders)
            if (cd.owner is Collider c && !c.queued) c.AcceptPose();
    }
}
