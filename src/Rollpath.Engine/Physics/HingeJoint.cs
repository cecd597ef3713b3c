using System.Numerics;

namespace Rollpath.Engine;

/// <summary>Angle range of a hinge in degrees.</summary>
[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;
}

/// <summary>Motor of a hinge: it turns the hinge at <see cref="targetVelocity"/> degrees per second with at most <see cref="force"/> torque.</summary>
[Serializable]
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}

/// <summary>Spring of a hinge: torque <see cref="spring"/> × (target − angle) − <see cref="damper"/> × angular speed (radians).</summary>
[Serializable]
public struct JointSpring
{
    public float spring;
    public float damper;
    /// <summary>Target angle in degrees.</summary>
    public float targetPosition;
}

/// <summary>
/// Hinges its rigid body (added when missing) to <see cref="connectedBody"/>, or to the world when that is
/// null, about <see cref="axis"/> through <see cref="anchor"/> (both in the object's own frame). The joint is
/// made from the pose at the next physics step; <see cref="angle"/> counts from that pose. Limits, motor and
/// spring can be switched at any time; destroying the component removes the hinge at once.
/// </summary>
public sealed class HingeJoint : Component
{
    [SerializeField] Rigidbody? connectedBodyField;
    [SerializeField] Vector3 anchorField;
    [SerializeField] Vector3 axisField = Vector3.UnitX;
    [SerializeField] bool useLimitsField;
    [SerializeField] bool useMotorField;
    [SerializeField] bool useSpringField;
    [SerializeField] bool enableCollisionField;
    [SerializeField] JointLimits limitsField;
    [SerializeField] JointMotor motorField;
    [SerializeField] JointSpring springField;

    internal HingeData? data;
    internal PhysicsScene? physicsScene;
    internal bool queued;
    bool rebuild = true;

    public Rigidbody? connectedBody
    {
        get => connectedBodyField;
        set { connectedBodyField = value; Rebuild(); }
    }

    public Vector3 anchor
    {
        get => anchorField;
        set { if (!value.IsFinite()) return; anchorField = value; Rebuild(); }
    }

    public Vector3 axis
    {
        get => axisField;
        set { if (!value.IsFinite()) return; axisField = value; Rebuild(); }
    }

    /// <summary>Whether the two hinged bodies collide with each other.</summary>
    public bool enableCollision
    {
        get => enableCollisionField;
        set { if (enableCollisionField == value) return; enableCollisionField = value; Rebuild(); }
    }

    public bool useLimits
    {
        get => useLimitsField;
        set { useLimitsField = value; ApplyLimits(); }
    }

    public JointLimits limits
    {
        get => limitsField;
        set { limitsField = value; ApplyLimits(); }
    }

    public bool useMotor
    {
        get => useMotorField;
        set { useMotorField = value; ApplyMotor(); }
    }

    public JointMotor motor
    {
        get => motorField;
        set { motorField = value; ApplyMotor(); }
    }

    public bool useSpring
    {
        get => useSpringField;
        set { useSpringField = value; ApplySpring(); }
    }

    public JointSpring spring
    {
        get => springField;
        set { springField = value; ApplySpring(); }
    }

    /// <summary>Signed angle in degrees from the pose at creation, positive turning about the axis.</summary>
    public float angle => data is { isValid: true } d ? d.angle : 0f;

    /// <summary>Angular speed about the axis in degrees per second.</summary>
    public float velocity => data is { isValid: true } d ? d.velocity : 0f;

    protected override void Awake()
    {
        if (gameObject.GetComponent<Rigidbody>() is null) gameObject.AddComponent<Rigidbody>();
    }

    protected override void OnEnable() => MarkDirty();
    protected override void OnDisable() => RemoveJoint();
    protected override void OnDestroy() => RemoveJoint();

    void Rebuild()
    {
        rebuild = true;
        if (isActiveAndEnabled) MarkDirty();
    }

    void MarkDirty()
    {
        var engine = gameObject.scene?.engine ?? Engine.current;
        if (engine is not null) PhysicsSystem.For(engine).MarkDirty(this);
    }

    void ApplyLimits() => data?.SetLimits(useLimitsField, limitsField.min, limitsField.max);
    void ApplyMotor() => data?.SetMotor(useMotorField, motorField.targetVelocity, motorField.force);

    void ApplySpring()
    {
        if (data is null) return;
        data.useSpring = useSpringField;
        data.spring = float.IsFinite(springField.spring) ? springField.spring : 0f;
        data.damper = float.IsFinite(springField.damper) ? springField.damper : 0f;
        data.springTargetDeg = float.IsFinite(springField.targetPosition) ? springField.targetPosition : 0f;
    }

    internal void Refresh(PhysicsSystem system)
    {
        if (destroyed || !isActiveAndEnabled) { RemoveJoint(); return; }
        var rb = gameObject.GetComponent<Rigidbody>();
        var body = rb?.body;
        if (body is null || rb!.physicsScene is not { } ps) { RemoveJoint(); return; }
        PhysicsBody? other = null;
        if (connectedBodyField is { } cb)
        {
            if (!cb.IsAlive() || cb.body is null || cb.physicsScene != ps || cb == rb) { RemoveJoint(); return; }
            other = cb.body;
        }
        if (data is { isValid: true } d && !rebuild && d.body == body && d.connected == other && physicsScene == ps) return;
        RemoveJoint();
        var t = transform;
        data = ps.world.AddHinge(body, other, t.TransformPoint(anchorField), t.TransformDirection(axisField), enableCollisionField);
        physicsScene = ps;
        ps.hinges.Add(this);
        rebuild = false;
        ApplyLimits();
        ApplyMotor();
        ApplySpring();
    }

    void RemoveJoint()
    {
        if (data is not null && physicsScene is { } ps)
        {
            ps.world.RemoveHinge(data);
            ps.hinges.Remove(this);
        }
        data = null;
        physicsScene = null;
    }

    /// <summary>The world is going away; rebuild in another at the next sync if still alive.</summary>
    internal void Orphan()
    {
        var system = physicsScene?.system;
        data = null;
        physicsScene = null;
        rebuild = true;
        if (!destroyed) system?.MarkDirty(this);
    }
}
