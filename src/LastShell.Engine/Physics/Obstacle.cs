using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>A collider that simulated bodies bump into but cannot move: a box or a sphere, fixed for one step.</summary>
internal readonly struct Obstacle
{
    private Obstacle(Rigidbody? owner, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, float boundingRadius)
    {
        Owner = owner;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        BoundingRadius = boundingRadius;
    }

    /// <summary>The kinematic body that carries the collider, if any.</summary>
    public Rigidbody? Owner { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }

    /// <summary>Half sizes of a box in world units; zero for a sphere.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Radius of a sphere; zero for a box.</summary>
    public float Radius { get; }
    public float BoundingRadius { get; }
    public bool IsBox => Radius == 0f;

    /// <summary>Whether some point of the obstacle lies within the given distance of a point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsWithin(Vector3 point, float distance)
    {
        if (!IsBox) return Vector3.DistanceSquared(point, Center) < (Radius + distance) * (Radius + distance);
        var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
        return Vector3.DistanceSquared(local, Vector3.Clamp(local, -HalfExtents, HalfExtents)) < distance * distance;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Obstacle? Of(Collider collider, Rigidbody? owner)
    {
        var transform = collider.Transform;
        var center = transform.TransformPoint(collider.Center);
        switch (collider)
        {
            case BoxCollider box:
                var half = Vector3.Abs(box.Size * Geometry.LossyScale(transform)) / 2;
                return half.X > 0 && half.Y > 0 && half.Z > 0
                    ? new Obstacle(owner, center, transform.Rotation, half, 0f, half.Length()) : null;
            case SphereCollider sphere:
                float r = MathF.Abs(sphere.WorldRadius);
                return r > 0 ? new Obstacle(owner, center, Quaternion.Identity, Vector3.Zero, r, r) : null;
            default:
                return null;
        }
    }
}
