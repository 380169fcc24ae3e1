using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>A ball joint inside one step: keeps two body points together and the bone inside its cone.</summary>
internal sealed class JointConstraint
{
    private SolverBody _a = SolverBody.World;
    private SolverBody _b = SolverBody.World;
    private Vector3 _offsetA;
    private Vector3 _offsetB;
    private Vector3 _bone;
    private Vector3 _restBone;
    private float? _limit;
    // Bones closer in line than this are well inside the cone; the exact angle is only needed near its edge.
    private float _surelyInsideCosine;
    private float _damping;

    /// <summary>Sets the joint up between its two bodies as loaded for the current step.</summary>
    public void Load(BallJoint joint, SolverBody a, SolverBody b)
    {
        _a = a;
        _b = b;
        var rest = joint.Rest ?? throw new InvalidOperationException("joint has no rest pose");
        _offsetA = a.LocalOffset(joint.Anchor);
        _offsetB = b.LocalOffset(joint.ConnectedAnchor ?? rest.ConnectedAnchor);
        _bone = Bone(a, joint.Anchor);
        _restBone = rest.Bone;
        _damping = Math.Max(0f, joint.Damping);
        _limit = joint.SwingLimit is { } degrees ? Math.Clamp(degrees, 0f, 180f) * MathF.PI / 180f : null;
        _surelyInsideCosine = _limit is { } radians ? MathF.Cos(radians) + 1e-4f : float.PositiveInfinity;
    }

    /// <summary>Whether the joint's numbers are finite, so that it cannot poison the bodies it holds.</summary>
    public static bool IsUsable(BallJoint joint) =>
        Geometry.IsFinite(joint.Anchor) && (joint.ConnectedAnchor is not { } c || Geometry.IsFinite(c))
        && (joint.SwingLimit is not { } limit || float.IsFinite(limit)) && float.IsFinite(joint.Damping);

    /// <summary>The rest pose of a joint taken from its bodies as they are now.</summary>
    public static BallJoint.RestPose RestOf(BallJoint joint, SolverBody a, SolverBody b)
    {
        var anchor = a.Position + a.ToWorld(a.LocalOffset(joint.Anchor));
        return new BallJoint.RestPose(b.ObjectPoint(anchor), b.ToLocal(a.ToWorld(Bone(a, joint.Anchor))));
    }

    /// <summary>Direction from the anchor to the centre of mass in the body frame (up when they meet).</summary>
    private static Vector3 Bone(SolverBody body, Vector3 anchor)
    {
        var bone = -body.LocalOffset(anchor);
        return bone.LengthSquared() > 1e-8f ? Vector3.Normalize(bone) : Vector3.UnitY;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Solve()
    {
        if (_limit is { } limit) SolveSwing(limit);
        SolvePosition();
    }

    /// <summary>
    /// Takes a share of the bodies' turning relative to each other away, as stiff muscles would, then lets the
    /// two anchor points move together again; without that the joint would hand the lost turning straight back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Damp(float h)
    {
        var relative = (_b.AngularVelocity - _a.AngularVelocity) * MathF.Min(1f, _damping * h);
        float size = relative.Length();
        if (size < 1e-9f) return;
        var axis = relative / size;
        var rA = _a.ToWorld(_offsetA);
        var rB = _b.ToWorld(_offsetB);
        // Each body turns about the anchor it hangs on, so it resists with its inertia about that point.
        float w = _a.InverseInertiaAbout(axis, rA) + _b.InverseInertiaAbout(axis, rB);
        if (w <= 0) return;
        var impulse = relative / w;
        _a.AngularVelocity += _a.ApplyInverseInertia(impulse);
        _b.AngularVelocity -= _b.ApplyInverseInertia(impulse);

        var apart = _b.PointVelocity(rB) - _a.PointVelocity(rA);
        float speed = apart.Length();
        if (speed < 1e-9f) return;
        var n = apart / speed;
        float wn = _a.InverseMassAt(rA, n) + _b.InverseMassAt(rB, n);
        if (wn <= 0) return;
        var push = n * (speed / wn);
        _a.AddImpulse(push, rA);
        _b.AddImpulse(-push, rB);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolvePosition()
    {
        var rA = _a.ToWorld(_offsetA);
        var rB = _b.ToWorld(_offsetB);
        var gap = _b.Position + rB - (_a.Position + rA);
        float length = gap.Length();
        if (length < 1e-7f) return;
        var n = gap / length;
        float w = _a.InverseMassAt(rA, n) + _b.InverseMassAt(rB, n);
        if (w <= 0) return;
        var p = n * (length / w);
        _a.Push(p, rA);
        _b.Push(-p, rB);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveSwing(float limit)
    {
        var bone = _a.ToWorld(_bone);
        var rest = _b.ToWorld(_restBone);
        float cosine = Vector3.Dot(bone, rest);
        if (cosine > _surelyInsideCosine) return;
        float angle = MathF.Acos(Math.Clamp(cosine, -1f, 1f));
        if (angle <= limit) return;
        var axis = Vector3.Cross(bone, rest);
        float length = axis.Length();
        axis = length > 1e-6f ? axis / length : Geometry.Perpendicular(bone);
        float w = _a.InverseMassTurning(axis) + _b.InverseMassTurning(axis);
        if (w <= 0) return;
        var turn = axis * ((angle - limit) / w);
        _a.Turn(_a.ApplyInverseInertia(turn));
        _b.Turn(-_b.ApplyInverseInertia(turn));
    }
}
