/*
 * Finds where a world ray hits the box by carrying the ray into the box's own frame, where the
 * faces line up with the axes, and narrowing the stretch of ray lying between the three pairs of
 * faces.
 */
using System.Numerics;

namespace LastShell.Engine.Physics;

/// <summary>A box in the object's own frame, scaled and turned with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override float? Raycast(Vector3 origin, Vector3 direction)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return null;
        var o = Vector3.Transform(origin, toLocal) - Center;
        var d = Vector3.TransformNormal(direction, toLocal);
        var half = Size / 2;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            // Parallel to this pair of faces, the division below is unusable; the ray misses if it
            // starts outside them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) return null;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        if (tMax < 0) return null;
        // From inside, the entry lies behind the origin (say tMin -1, tMax 2), so the exit at 2
        // counts.
        float t = tMin >= 0 ? tMin : tMax;
        // t is in local units along d; measure the hit in world units.
        var hitWorld = Vector3.Transform(o + Center + d * t, Transform.LocalToWorld);
        return Vector3.Distance(origin, hitWorld);
    }
}
