using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>A shape on an object that rays (touches) can hit and simulated bodies bump into.</summary>
public abstract class Collider : Component
{
    public Vector3 Center;

    /// <summary>Only rays and touches hit it; simulated bodies pass through.</summary>
    public bool IsTrigger;

    protected internal override void OnEnable() => World.Physics.Add(this);

    protected internal override void OnDisable() => World.Physics.Remove(this);

    /// <summary>Distance along a world ray (unit direction) to the shape, or null when the ray misses it.</summary>
    public abstract float? Raycast(Vector3 origin, Vector3 direction);
}
