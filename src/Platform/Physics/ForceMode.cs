namespace Platform;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: changes velocity by force × step / mass.</summary>
    Force,

    /// <summary>A continuous acceleration: changes velocity by value × step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant impulse: changes velocity by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>A local axis of a shape.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
