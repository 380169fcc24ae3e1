using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>Holds a point of this object's body to a point of another body. This small physics step leaves joints unsolved.</summary>
public sealed class BallJoint : Component
{
    public Rigidbody? ConnectedBody;

    /// <summary>The held point in this object's local frame.</summary>
    public Vector3 Anchor;

    /// <summary>The held point in the connected object's local frame.</summary>
    public Vector3? ConnectedAnchor;

    /// <summary>Largest swing in degrees away from the rest direction; null = no limit.</summary>
    public float? SwingLimit;
}
