using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>
/// Holds a point of this object's body to a point of another body (or of the world), letting both turn freely,
/// optionally within a cone. The two bodies do not collide with each other. It needs a <see cref="Rigidbody"/>
/// on the same object and does nothing while either body is missing, disabled or inactive.
/// </summary>
public sealed class BallJoint : Component
{
    /// <summary>The other body; null holds this body to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody;

    /// <summary>The held point, in this object's local frame (scaled with it).</summary>
    public Vector3 Anchor;

    /// <summary>
    /// The held point in the connected object's local frame (in world space without a connected body). Null takes
    /// the point that lies at <see cref="Anchor"/> when the joint first takes part in a physics step.
    /// </summary>
    public Vector3? ConnectedAnchor;

    /// <summary>
    /// Largest angle in degrees by which this body's bone (from the anchor to its centre of mass) may swing away
    /// from where it pointed, relative to the connected body, at the joint's first physics step; null = no limit.
    /// </summary>
    public float? SwingLimit;

    /// <summary>
    /// Share of the two bodies' turning relative to each other taken away per second. Joints here hold ragdolls,
    /// whose limbs should settle rather than swing on, hence not zero by default.
    /// </summary>
    public float Damping = 10f;

    /// <summary>Set at the joint's first step: the connected anchor it found and the bone's direction in the connected frame.</summary>
    internal RestPose? Rest { get; set; }

    internal readonly record struct RestPose(Vector3 ConnectedAnchor, Vector3 Bone);

    /// <summary>This joint inside the physics steps, kept from step to step so that a step allocates nothing.</summary>
    internal JointConstraint Constraint { get; } = new();

    internal Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>Whether both ends take part in the physics now.</summary>
    internal bool IsLive =>
        IsActiveAndEnabled && Body is { IsActiveAndEnabled: true } && ConnectedBody is null or { IsActiveAndEnabled: true };

    protected internal override void Awake() => Rest = null;
    protected internal override void OnEnable() => World.Physics.Add(this);
    protected internal override void OnDisable() => World.Physics.Remove(this);
}
