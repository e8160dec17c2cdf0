namespace Sumway.Engine;

/// <summary>How a force or torque handed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next step, scaled by mass.</summary>
    Force,
    /// <summary>A continuous acceleration over the next step, independent of mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum, scaled by mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, independent of mass.</summary>
    VelocityChange,
}
