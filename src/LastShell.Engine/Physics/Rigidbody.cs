using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>
/// A body the physics step moves, colliding as the collider on its own object (see <see cref="BodyShape"/>), with
/// its centre of mass at the collider's centre. Each step starts from the transform's pose, so moving the transform
/// of a simulated body puts it there, velocity kept. A kinematic body is not simulated: it follows its transform
/// (animation, tweens) and its collider stops simulated bodies like any static one.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Stillness _stillness;
    private SolverBody? _solver;

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = Require.Positive(value, nameof(Mass));
    }

    /// <summary>
    /// Switching it on stops the simulation of this body; switching it off starts it from the current pose at rest
    /// (no velocity), so an impulse added right after the switch decides how it moves. Either way the velocities
    /// and pending forces are cleared.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            WakeUp();
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            PendingForce = Vector3.Zero;
            PendingTorque = Vector3.Zero;
        }
    }

    public bool UseGravity = true;

    /// <summary>Metres per second in world space; zero and unused while kinematic.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = Require.Finite(value, nameof(Velocity));
            WakeUp();
        }
    }

    /// <summary>Radians per second about world axes; zero and unused while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = Require.Finite(value, nameof(AngularVelocity));
            WakeUp();
        }
    }

    /// <summary>Fraction of the linear velocity lost per second, roughly.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = Require.NonNegative(value, nameof(LinearDamping));
    }

    /// <summary>Fraction of the angular velocity lost per second, roughly.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = Require.NonNegative(value, nameof(AngularDamping));
    }

    /// <summary>This body's state inside the physics steps, kept from step to step so that a step allocates nothing.</summary>
    internal SolverBody Solver => _solver ??= new SolverBody(this);

    /// <summary>This body's place among the simulated bodies of the current step.</summary>
    internal int IslandIndex;

    /// <summary>Force and torque summed for the coming physics step.</summary>
    internal Vector3 PendingForce { get; private set; }
    internal Vector3 PendingTorque { get; private set; }

    /// <summary>Simulated by the physics step (awake or asleep): not kinematic, enabled, on an active object.</summary>
    public bool IsSimulated => !_isKinematic && IsActiveAndEnabled;

    /// <summary>
    /// At rest and left out of the physics step, with its joined bodies, until it gets a force, a velocity or a
    /// kinematic switch, is moved, or a moving body touches it. It does not wake when what it rests on goes away.
    /// </summary>
    public bool IsSleeping { get; private set; }

    public void WakeUp()
    {
        IsSleeping = false;
        _stillness.Forget();
    }

    internal bool IsStill => _stillness.LongEnough;

    internal void TrackStillness(float dt) => _stillness.Track(Transform.Position, Transform.Rotation, dt);

    internal void FallAsleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _stillness.Hold(Transform.Position, Transform.Rotation);
    }

    /// <summary>Whether something moved the transform of this sleeping body.</summary>
    internal bool MovedWhileAsleep => _stillness.LeftBy(Transform.Position, Transform.Rotation);

    /// <summary>A force through the centre of mass, in world space; ignored while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Require.Finite(force, nameof(force));
        if (_isKinematic) return;
        WakeUp();
        if (mode == ForceMode.Impulse) _velocity += force / _mass;
        else PendingForce += force;
    }

    /// <summary>A torque about world axes; ignored while kinematic.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Require.Finite(torque, nameof(torque));
        if (_isKinematic) return;
        WakeUp();
        if (mode == ForceMode.Impulse) _angularVelocity += new SolverBody(this, dynamic: true).ApplyInverseInertia(torque);
        else PendingTorque += torque;
    }

    /// <summary>Takes the velocities the step ended with and forgets the forces it used.</summary>
    internal void EndStep(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        WakeUp();
        World.Physics.Add(this);
    }

    protected internal override void OnDisable() => World.Physics.Remove(this);
}
