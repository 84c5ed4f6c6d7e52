namespace Vorn.Engine.Physics;

/// <summary>How a force or torque given to <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step (depends on mass).</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step (ignores mass).</summary>
    Acceleration,

    /// <summary>An instant impulse in newton-seconds (depends on mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}
