using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>The least physics the game needs: rays against colliders, and simulated bodies.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<BallJoint> _joints = new();
    private readonly List<Collider> _colliders = new();
    private readonly PhysicsStep _step;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private float? _floorHeight;
    private int _substeps = 12;
    private float _maxLinearSpeed = 10f;
    private float _maxAngularSpeed = 40f;
    private float _friction = 0.6f;
    private float _restitution = 0.1f;
    private float _rollingFriction = 1f;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _step = new PhysicsStep(this);
    }

    /// <summary>Metres per second squared, for bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = Require.Finite(value, nameof(Gravity));
    }

    /// <summary>Height of an endless floor under everything, or null for none.</summary>
    public float? FloorHeight
    {
        get => _floorHeight;
        set => _floorHeight = value is { } h ? Require.Finite(h, nameof(FloorHeight)) : null;
    }

    /// <summary>Substeps per step; more keep joints tighter and contacts firmer.</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = value is >= 1 and <= 100 ? value : throw new ArgumentOutOfRangeException(nameof(Substeps), value, "must be 1 to 100");
    }

    /// <summary>Metres per second no body exceeds, whatever hits it: it keeps hard impulses from blowing the scene apart.</summary>
    public float MaxLinearSpeed
    {
        get => _maxLinearSpeed;
        set => _maxLinearSpeed = Require.Positive(value, nameof(MaxLinearSpeed));
    }

    /// <summary>Radians per second no body exceeds.</summary>
    public float MaxAngularSpeed
    {
        get => _maxAngularSpeed;
        set => _maxAngularSpeed = Require.Positive(value, nameof(MaxAngularSpeed));
    }

    /// <summary>Friction coefficient of every contact, for sticking and for sliding.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = Require.NonNegative(value, nameof(Friction));
    }

    /// <summary>Share of the approach speed a body bounces back with, 0 to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set => _restitution = Require.NonNegative(value, nameof(Restitution)) <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(Restitution), value, "must be 0 to 1");
    }

    /// <summary>
    /// Resistance of touching bodies to rolling, as a share of each body's radius used as the lever of the normal
    /// force; 1 makes a box simulated as a capsule sit about as firmly as the box would.
    /// </summary>
    public float RollingFriction
    {
        get => _rollingFriction;
        set => _rollingFriction = Require.NonNegative(value, nameof(RollingFriction));
    }

    internal List<Rigidbody> Bodies => _bodies;
    internal List<BallJoint> Joints => _joints;

    /// <summary>The enabled colliders on active objects, in the order they were created.</summary>
    internal List<Collider> Colliders => _colliders;
    internal World World => _world;

    internal void Add(Rigidbody body) => _bodies.Add(body);
    internal void Remove(Rigidbody body) => _bodies.Remove(body);
    internal void Add(BallJoint joint)
    {
        _joints.Add(joint);
        LiveStepCode.PrepareInBackground();
    }

    internal void Remove(BallJoint joint) => _joints.Remove(joint);

    internal void Add(Collider collider)
    {
        int at = _colliders.BinarySearch(collider, CreationOrder.Instance);
        _colliders.Insert(at < 0 ? ~at : at, collider);
    }

    internal void Remove(Collider collider)
    {
        int at = _colliders.BinarySearch(collider, CreationOrder.Instance);
        if (at >= 0) _colliders.RemoveAt(at);
    }

    private sealed class CreationOrder : IComparer<Collider>
    {
        public static readonly CreationOrder Instance = new();
        public int Compare(Collider? x, Collider? y) => x!.Sequence.CompareTo(y!.Sequence);
    }

    /// <summary>The nearest active collider that a ray hits, with the distance to it.</summary>
    public (Collider Collider, float Distance)? Raycast(Vector3 origin, Vector3 direction)
    {
        direction = Vector3.Normalize(direction);
        (Collider, float)? best = null;
        foreach (var c in _world.FindObjectsOfType<Collider>())
        {
            if (c.Raycast(origin, direction) is not { } d) continue;
            if (best is null || d < best.Value.Item2) best = (c, d);
        }
        return best;
    }

    /// <summary>Tells the touch handlers on a collider's object that it was touched.</summary>
    public static void Touch(GameObject target)
    {
        foreach (var handler in target.GetComponents<ITouchHandler>())
            if (handler is Component { IsActiveAndEnabled: true } c) Lifecycle.Guard(c, handler.OnTouch);
    }

    /// <summary>Moves the simulated bodies on by <paramref name="dt"/> seconds and writes their poses to their transforms.</summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) throw new ArgumentOutOfRangeException(nameof(dt), dt, "must be a finite number of seconds");
        if (dt > 0) _step.Run(dt);
    }
}
