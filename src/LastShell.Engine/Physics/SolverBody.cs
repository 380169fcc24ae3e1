using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>
/// A body's state inside one physics step: centre of mass, rotation and velocities in world space.
/// Kinematic bodies and the world take part with no inverse mass, so corrections leave them where they are.
/// </summary>
internal sealed class SolverBody
{
    private Vector3 _scale = Vector3.One;
    private Vector3 _inverseInertia;

    /// <summary>The state of the world, or of a body to be loaded at each step it takes part in.</summary>
    public SolverBody(Rigidbody? source) => Source = source;

    public SolverBody(Rigidbody source, bool dynamic) : this(source) => Load(dynamic);

    public static SolverBody World { get; } = new(null);

    /// <summary>Takes the body's pose, mass and velocities as they are now; a body that is not dynamic has no inverse mass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Load(bool dynamic)
    {
        var source = Source!;
        Dynamic = dynamic;
        Joined.Clear();
        var transform = source.Transform;
        Depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent) Depth++;
        _scale = Geometry.LossyScale(transform);
        Shape = source.GetComponent<Collider>() is { IsTrigger: false, IsActiveAndEnabled: true } collider
            ? BodyShape.Of(collider, _scale) : null;
        var massShape = Shape ?? BodyShape.Point;
        CenterOffset = massShape.Center;
        Rotation = transform.Rotation;
        Position = transform.Position + Vector3.Transform(CenterOffset, Rotation);
        PreviousPosition = default;
        PreviousRotation = default;
        PreviousVelocity = default;
        PreviousAngularVelocity = default;
        if (!dynamic)
        {
            InverseMass = 0f;
            _inverseInertia = Vector3.Zero;
            Velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
            return;
        }
        InverseMass = 1f / source.Mass;
        _inverseInertia = massShape.InverseInertia(source.Mass);
        Velocity = source.Velocity;
        AngularVelocity = source.AngularVelocity;
    }

    public Rigidbody? Source { get; }
    public bool Dynamic { get; private set; }
    public BodyShape? Shape { get; private set; }
    public float InverseMass { get; private set; }

    /// <summary>From the object's origin to the centre of mass, in the object's rotated frame.</summary>
    public Vector3 CenterOffset { get; private set; }

    /// <summary>The physics step that last loaded this body.</summary>
    public int LoadedAt;

    /// <summary>Bodies a joint joins to this one in the current step: they do not collide with it.</summary>
    public List<Rigidbody> Joined { get; } = new();

    /// <summary>How many objects this body's object is nested in, so parents can be written back first.</summary>
    public int Depth;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    /// <summary>Pose and velocities at the start of the current substep.</summary>
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 PreviousVelocity;
    public Vector3 PreviousAngularVelocity;

    public Vector3 Origin => Position - Vector3.Transform(CenterOffset, Rotation);

    /// <summary>A point of the object's own frame (unscaled, as anchors are given), as an offset from the centre of mass in the body frame.</summary>
    public Vector3 LocalOffset(Vector3 objectPoint) => objectPoint * _scale - CenterOffset;

    /// <summary>The object-frame point that lies at a world position now.</summary>
    public Vector3 ObjectPoint(Vector3 world)
    {
        var scaled = Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation)) + CenterOffset;
        return new Vector3(SafeDivide(scaled.X, _scale.X), SafeDivide(scaled.Y, _scale.Y), SafeDivide(scaled.Z, _scale.Z));
    }

    // The small steps below run hundreds of times a physics step: inlined into the solver's loops, same arithmetic.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ToWorld(Vector3 localOffset) => Vector3.Transform(localOffset, Rotation);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ToLocal(Vector3 worldOffset) => Vector3.Transform(worldOffset, Quaternion.Conjugate(Rotation));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ApplyInverseInertia(Vector3 world) => ToWorld(_inverseInertia * ToLocal(world));

    /// <summary>Inverse mass felt by a push along unit n at offset r from the centre of mass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float InverseMassAt(Vector3 r, Vector3 n)
    {
        if (!Dynamic) return 0f;
        var rn = Vector3.Cross(r, n);
        return InverseMass + Vector3.Dot(rn, ApplyInverseInertia(rn));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float InverseMassTurning(Vector3 axis) => Dynamic ? Vector3.Dot(axis, ApplyInverseInertia(axis)) : 0f;

    /// <summary>Inverse moment of inertia about a unit axis through a point at offset r from the centre of mass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float InverseInertiaAbout(Vector3 axis, Vector3 r)
    {
        if (!Dynamic) return 0f;
        var local = ToLocal(axis);
        float aboutCentre = local.X * local.X / _inverseInertia.X + local.Y * local.Y / _inverseInertia.Y + local.Z * local.Z / _inverseInertia.Z;
        float along = Vector3.Dot(r, axis);
        return 1f / (aboutCentre + (r.LengthSquared() - along * along) / InverseMass);
    }

    /// <summary>Moves the body by a positional impulse p applied at offset r.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(Vector3 p, Vector3 r)
    {
        if (!Dynamic) return;
        Position += p * InverseMass;
        Turn(ApplyInverseInertia(Vector3.Cross(r, p)));
    }

    /// <summary>Turns the body by a small rotation vector (radians, world axes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Turn(Vector3 rotation)
    {
        if (!Dynamic) return;
        var spin = new Quaternion(rotation * 0.5f, 0f) * Rotation;
        Rotation = Quaternion.Normalize(new Quaternion(
            Rotation.X + spin.X, Rotation.Y + spin.Y, Rotation.Z + spin.Z, Rotation.W + spin.W));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddImpulse(Vector3 p, Vector3 r)
    {
        if (!Dynamic) return;
        Velocity += p * InverseMass;
        AngularVelocity += ApplyInverseInertia(Vector3.Cross(r, p));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 PointVelocity(Vector3 r) => Velocity + Vector3.Cross(AngularVelocity, r);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 PreviousPointVelocity(Vector3 r) => PreviousVelocity + Vector3.Cross(PreviousAngularVelocity, r);

    /// <summary>How far a body-frame point moved during the current substep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 PointTravel(Vector3 localOffset) => Dynamic
        ? Position + Vector3.Transform(localOffset, Rotation) - PreviousPosition - Vector3.Transform(localOffset, PreviousRotation)
        : Vector3.Zero;

    /// <summary>The ends of the core segment in world space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (Vector3 A, Vector3 B) Segment(BodyShape shape)
    {
        var half = ToWorld(shape.Axis * shape.HalfLength);
        return (Position - half, Position + half);
    }

    public float BoundingRadius => Shape is { } s ? s.HalfLength + s.Radius : 0f;

    private static float SafeDivide(float value, float scale) => MathF.Abs(scale) > 1e-6f ? value / scale : value;
}
