using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>A body the physics step moves by its velocity and gravity; a kinematic body follows its transform.</summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;

    public float Mass = 1f;
    public bool UseGravity = true;
    public Vector3 Velocity;

    /// <summary>Switching it either way clears the velocity and the pending force.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Velocity = Vector3.Zero;
            PendingForce = Vector3.Zero;
        }
    }

    internal Vector3 PendingForce { get; set; }

    public bool IsSimulated => !_isKinematic && IsActiveAndEnabled;

    /// <summary>A force through the centre of mass in world space; ignored while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (mode == ForceMode.Impulse) Velocity += force / Mass;
        else PendingForce += force;
    }

    protected internal override void OnEnable() => World.Physics.Add(this);
    protected internal override void OnDisable() => World.Physics.Remove(this);
}
