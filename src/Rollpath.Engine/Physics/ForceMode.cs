namespace Rollpath.Engine;

/// <summary>How a force or torque is applied in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the step: its effect depends on the mass.</summary>
    Force = 0,
    /// <summary>An acceleration spread over the step: its effect does not depend on the mass.</summary>
    Acceleration = 5,
    /// <summary>An impulse in newton-seconds, at once: its effect depends on the mass.</summary>
    Impulse = 1,
    /// <summary>A change of velocity, at once, whatever the mass.</summary>
    VelocityChange = 2,
}
