using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>
/// The capsule a simulated body collides as, in the body's frame: a core segment along one local axis and a radius
/// (a sphere has no segment). A sphere collider gives its sphere; a box collider gives the capsule along the box's
/// longest side whose radius is the smaller of the two other half sides, so the capsule stays inside the box
/// except at its ends.
/// </summary>
internal readonly struct BodyShape
{
    private BodyShape(Vector3 center, Vector3 axis, float halfLength, float radius)
    {
        Center = center;
        Axis = axis;
        HalfLength = halfLength;
        Radius = radius;
    }

    /// <summary>Centre of the shape (and of mass) from the object's origin, scaled, in the object's rotated frame.</summary>
    public Vector3 Center { get; }
    public Vector3 Axis { get; }
    public float HalfLength { get; }
    public float Radius { get; }

    /// <summary>The shape of a body without a collider: a small ball that only gives it an inertia.</summary>
    public static BodyShape Point => new(Vector3.Zero, Vector3.UnitY, 0f, 0.1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static BodyShape? Of(Collider collider, Vector3 scale)
    {
        var center = collider.Center * scale;
        switch (collider)
        {
            case SphereCollider sphere:
                return new BodyShape(center, Vector3.UnitY, 0f, MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case BoxCollider box:
                var half = Vector3.Abs(box.Size * scale) / 2;
                int longest = half.X >= half.Y && half.X >= half.Z ? 0 : half.Y >= half.Z ? 1 : 2;
                float radius = MathF.Min(half[(longest + 1) % 3], half[(longest + 2) % 3]);
                var axis = longest == 0 ? Vector3.UnitX : longest == 1 ? Vector3.UnitY : Vector3.UnitZ;
                return new BodyShape(center, axis, MathF.Max(0f, half[longest] - radius), radius);
            default:
                return null;
        }
    }

    /// <summary>Inverse principal moments of inertia of a solid capsule of this size, about the body's local axes.</summary>
    public Vector3 InverseInertia(float mass)
    {
        float r = MathF.Max(Radius, 1e-3f), height = 2 * HalfLength;
        float cylinder = MathF.PI * r * r * height, caps = 4f / 3f * MathF.PI * r * r * r;
        float mc = mass * cylinder / (cylinder + caps), mh = mass - mc;
        float alongAxis = mc * r * r / 2 + mh * 2 * r * r / 5;
        float across = mc * (height * height / 12 + r * r / 4) + mh * (2 * r * r / 5 + height * height / 4 + 3 * height * r / 8);
        var moments = Axis == Vector3.UnitX ? new Vector3(alongAxis, across, across)
            : Axis == Vector3.UnitY ? new Vector3(across, alongAxis, across)
            : new Vector3(across, across, alongAxis);
        return Vector3.One / moments;
    }
}
