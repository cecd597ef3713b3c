using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Rollpath.Engine;

/// <summary>
/// A hinge between a body and another body (or the world): anchor and axis fixed at creation, limits, a motor
/// and a spring that can be switched at any time, and the signed angle from the pose at creation.
/// </summary>
internal sealed class HingeData
{
    public readonly PhysicsWorld world;
    public readonly PhysicsBody body;
    public readonly PhysicsBody? connected;
    readonly JHingeJoint joint;
    readonly Vector3 localAxis;       // in the body's frame
    public readonly bool enableCollision;

    bool useLimitsField, useMotorField;
    float minDeg, maxDeg;
    float motorSpeedDeg, motorTorque;
    public bool useSpring;
    public float spring, damper, springTargetDeg;

    internal HingeData(PhysicsWorld world, PhysicsBody body, PhysicsBody? connected, Vector3 worldAnchor, Vector3 worldAxis,
        bool enableCollision)
    {
        this.world = world; this.body = body; this.connected = connected; this.enableCollision = enableCollision;
        var axis = worldAxis.Normalized();
        if (axis == Vector3.Zero) axis = Vector3.UnitX;
        localAxis = Vector3.Transform(axis, Quaternion.Conjugate(body.rotation));
        var body1 = connected?.rb ?? world.world.NullBody;
        joint = new JHingeJoint(world.world, body1, body.rb, worldAnchor.ToJ(), axis.ToJ(), AngularLimit.Full, JointDrive.Motor);
        // stiffer than the defaults: a falling plank overshoots its limit by 1.5 degrees instead of 9,
        // and the anchor stretches by millimetres instead of centimetres
        joint.HingeAngle.LimitSoftness = 1e-5f;
        joint.HingeAngle.LimitBias = 0.5f;
        joint.BallSocket.Softness = 1e-4f;
        joint.BallSocket.Bias = 0.3f;
        joint.Motor!.IsEnabled = false;
    }

    public bool isValid => joint.HingeAngle.IsValid;

    /// <summary>Angle of the body about the axis relative to the pose at creation, in degrees.</summary>
    public float angle => isValid ? joint.HingeAngle.Angle.Degree : 0f;

    /// <summary>Angular speed of the body about the axis relative to the connected body, in degrees per second.</summary>
    public float velocity
    {
        get
        {
            var axis = Vector3.Transform(localAxis, body.rotation);
            var w = body.angularVelocity - (connected?.angularVelocity ?? Vector3.Zero);
            return Vector3.Dot(w, axis) * (180f / MathF.PI);
        }
    }

    public void SetLimits(bool use, float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max)) { Log.Warning("Hinge limits must be finite; ignored"); return; }
        if (min > max) (min, max) = (max, min);
        useLimitsField = use; minDeg = min; maxDeg = max;
        if (isValid) joint.HingeAngle.Limit = use ? AngularLimit.FromDegree(min, max) : AngularLimit.Full;
    }

    public void SetMotor(bool use, float targetVelocityDeg, float maxTorque)
    {
        if (!float.IsFinite(targetVelocityDeg)) targetVelocityDeg = 0f;
        if (!float.IsFinite(maxTorque) || maxTorque < 0f) maxTorque = 0f;
        useMotorField = use; motorSpeedDeg = targetVelocityDeg; motorTorque = maxTorque;
        if (!isValid) return;
        joint.Motor!.TargetVelocity = targetVelocityDeg * (MathF.PI / 180f);
        joint.Motor.MaximumTorque = maxTorque;
        joint.Motor.IsEnabled = use;
    }

    public bool useLimits => useLimitsField;
    public bool useMotor => useMotorField;

    /// <summary>Spring torque toward the target angle, applied as an angular impulse before the step.</summary>
    internal void PreStep(float dt)
    {
        if (!useSpring || !isValid) return;
        float a = angle * (MathF.PI / 180f);
        float target = springTargetDeg * (MathF.PI / 180f);
        float w = velocity * (MathF.PI / 180f);
        float tau = spring * (target - a) - damper * w;
        if (!float.IsFinite(tau) || tau == 0f) return;
        var axis = Vector3.Transform(localAxis, body.rotation);
        var imp = axis * (tau * dt);
        if (body.isDynamic) body.rb.AngularVelocity += JitterInterop.Mul(body.rb.Data.InverseInertiaWorld, imp).ToJ();
        if (connected is { isDynamic: true } c) c.rb.AngularVelocity -= JitterInterop.Mul(c.rb.Data.InverseInertiaWorld, imp).ToJ();
    }

    internal void RemoveJoint()
    {
        if (isValid) joint.Remove();
    }
}
