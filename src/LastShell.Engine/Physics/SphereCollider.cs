/*
 * Intersects a ray with a sphere by solving a quadratic for the distance along the ray, using the
 * transform as it is at each call.
 */
using System.Numerics;

namespace LastShell.Engine.Physics;

/// <summary>A sphere around a point of the object, its radius scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var scale = Geometry.LossyScale(Transform);
            return Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public override float? Raycast(Vector3 origin, Vector3 direction)
    {
        var oc = origin - WorldCenter;
        float r = WorldRadius;
        // Dropping the quadratic's leading term requires a unit direction. Starting 5 before a
        // unit sphere, b = -5, c = 24, disc = 1, t = 4.
        float b = Vector3.Dot(oc, direction);
        float c = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - c;
        if (disc < 0) return null;
        float s = MathF.Sqrt(disc);
        float t = -b - s;
        // From inside, the near root is negative, so the exit distance is returned.
        if (t < 0) t = -b + s;
        return t < 0 ? null : t;
    }
}
