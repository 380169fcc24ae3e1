namespace LastShell.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> act on a body.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton metres) acting over the next physics step.</summary>
    Force,

    /// <summary>A change of momentum at once: the velocity changes by impulse / mass.</summary>
    Impulse,
}
