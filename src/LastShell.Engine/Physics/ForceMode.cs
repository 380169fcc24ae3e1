namespace LastShell.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> acts on a body.</summary>
public enum ForceMode
{
    /// <summary>A force acting over the next physics step.</summary>
    Force,

    /// <summary>A change of momentum at once: the velocity changes by impulse / mass.</summary>
    Impulse,
}
