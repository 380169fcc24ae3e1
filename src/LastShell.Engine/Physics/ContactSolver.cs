using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>Keeps touching bodies apart, with friction, rolling resistance and a little bounce.</summary>
internal sealed class ContactSolver
{
    private readonly PhysicsWorld _physics;

    public ContactSolver(PhysicsWorld physics) => _physics = physics;

    /// <summary>Pushes the two apart along the normal, then holds them together sideways while friction can.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SolvePosition(ref ContactPoint contact)
    {
        SolverBody a = contact.A, b = contact.B;
        var n = contact.Normal;
        var rA = a.ToWorld(contact.OffsetA);
        var rB = b.ToWorld(contact.OffsetB);
        float depth = Vector3.Dot(b.Position + rB - (a.Position + rA), n);
        if (depth <= 0) return;
        float w = a.InverseMassAt(rA, n) + b.InverseMassAt(rB, n);
        if (w <= 0) return;
        float lambda = depth / w;
        a.Push(n * lambda, rA);
        b.Push(-n * lambda, rB);
        contact.NormalLambda += lambda;
        contact.Sleeper?.WakeUp();

        var slip = a.PointTravel(contact.OffsetA) - b.PointTravel(contact.OffsetB);
        slip -= n * Vector3.Dot(slip, n);
        float distance = slip.Length();
        if (distance < 1e-9f) return;
        var t = slip / distance;
        rA = a.ToWorld(contact.OffsetA);
        rB = b.ToWorld(contact.OffsetB);
        float lambdaT = distance / (a.InverseMassAt(rA, t) + b.InverseMassAt(rB, t));
        if (lambdaT >= _physics.Friction * lambda) return;
        a.Push(-t * lambdaT, rA);
        b.Push(t * lambdaT, rB);
    }

    /// <summary>
    /// Sliding friction, rolling resistance, then a little bounce. The normal speed becomes the bounce alone, so
    /// pushing an overlap apart moves the bodies without flinging them. Each change goes along its own direction
    /// with its own effective mass: mixed in one push, a thin limb's small inertia about its axis would turn
    /// friction into spin.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SolveVelocity(in ContactPoint contact, float h)
    {
        if (contact.NormalLambda <= 0) return;
        SolverBody a = contact.A, b = contact.B;
        var n = contact.Normal;
        var rA = a.ToWorld(contact.OffsetA);
        var rB = b.ToWorld(contact.OffsetB);
        float normalImpulse = contact.NormalLambda / h;
        var relative = a.PointVelocity(rA) - b.PointVelocity(rB);
        var sliding = relative - n * Vector3.Dot(relative, n);
        float slideSpeed = sliding.Length();
        if (slideSpeed > 1e-9f)
        {
            var t = sliding / slideSpeed;
            float w = a.InverseMassAt(rA, t) + b.InverseMassAt(rB, t);
            ChangeVelocity(a, rA, b, rB, t, -MathF.Min(_physics.Friction * normalImpulse * w, slideSpeed));
        }
        ResistRolling(a, b, normalImpulse);
        float normalSpeed = Vector3.Dot(a.PointVelocity(rA) - b.PointVelocity(rB), n);
        float approach = Vector3.Dot(a.PreviousPointVelocity(rA) - b.PreviousPointVelocity(rB), n);
        // Resting contacts approach by about one substep of gravity; they must not bounce.
        float restitution = MathF.Abs(approach) > 2 * _physics.Gravity.Length() * h ? _physics.Restitution : 0f;
        ChangeVelocity(a, rA, b, rB, n, MathF.Max(-restitution * approach, 0f) - normalSpeed);
    }

    /// <summary>
    /// Opposes turning at the contact, rolling or twisting on the spot, with at most the normal impulse times a
    /// lever of the body's radius, as a flat side would: a box simulated as a round capsule must not roll away
    /// like a log, nor a limb standing on its round end spin on it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ResistRolling(SolverBody a, SolverBody b, float normalImpulse)
    {
        float radius = a.Shape?.Radius ?? 0f;
        if (b.Dynamic && b.Shape is { } other) radius = MathF.Min(radius, other.Radius);
        float lever = _physics.RollingFriction * radius;
        var rolling = a.AngularVelocity - b.AngularVelocity;
        float speed = rolling.Length();
        if (speed < 1e-9f || lever <= 0) return;
        var axis = rolling / speed;
        float w = a.InverseMassTurning(axis) + b.InverseMassTurning(axis);
        if (w <= 0) return;
        var impulse = axis * -MathF.Min(speed / w, lever * normalImpulse);
        a.AngularVelocity += a.ApplyInverseInertia(impulse);
        b.AngularVelocity -= b.ApplyInverseInertia(impulse);
    }

    /// <summary>Changes the relative speed of two body points along unit direction d by the given amount.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ChangeVelocity(SolverBody a, Vector3 rA, SolverBody b, Vector3 rB, Vector3 d, float change)
    {
        float w = a.InverseMassAt(rA, d) + b.InverseMassAt(rB, d);
        if (w <= 0 || MathF.Abs(change) < 1e-9f) return;
        var impulse = d * (change / w);
        a.AddImpulse(impulse, rA);
        b.AddImpulse(-impulse, rB);
    }
}
