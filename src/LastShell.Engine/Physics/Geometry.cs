using System.Numerics;
using System.Runtime.CompilerServices;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>Closest points and frames shared by the collision code.</summary>
internal static class Geometry
{
    /// <summary>The scale an object shows in the world, read from its matrix (shear ignored).</summary>
    public static Vector3 LossyScale(Transform transform)
    {
        var m = transform.LocalToWorld;
        return new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
    }

    /// <summary>Parameter in [0, 1] of the point of segment ab nearest to p.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ClosestParam(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return 0f;
        return Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }

    /// <summary>Parameters of the nearest points of segments p1q1 and p2q2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float S, float T) ClosestParams(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        const float eps = 1e-12f;
        if (a < eps && e < eps) return (0f, 0f);
        if (a < eps) return (0f, Math.Clamp(f / e, 0f, 1f));
        float c = Vector3.Dot(d1, r);
        if (e < eps) return (Math.Clamp(-c / a, 0f, 1f), 0f);
        float b = Vector3.Dot(d1, d2);
        float denominator = a * e - b * b;
        float s = denominator > eps ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
        float t = (b * s + f) / e;
        if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
        else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
        return (s, t);
    }

    /// <summary>Parameter of the point of segment ab (in the box's frame) nearest to a centred box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ClosestParamToBox(Vector3 a, Vector3 b, Vector3 halfExtents)
    {
        // Alternating projection between two convex sets converges to their nearest points.
        float t = ClosestParam(a, b, Vector3.Zero);
        for (int i = 0; i < 4; i++)
        {
            var onBox = Vector3.Clamp(Vector3.Lerp(a, b, t), -halfExtents, halfExtents);
            t = ClosestParam(a, b, onBox);
        }
        return t;
    }

    /// <summary>Any unit vector at right angles to a unit vector.</summary>
    public static Vector3 Perpendicular(Vector3 unit)
    {
        var other = MathF.Abs(unit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(unit, other));
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
