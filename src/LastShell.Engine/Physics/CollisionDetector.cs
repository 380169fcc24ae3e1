/*
 * Turns overlaps into contact points appended to the caller's list, which is not cleared here. The
 * three entry points take a body's capsule as a core segment, pick one to three points on it, and
 * test a sphere of the capsule's radius at each. Every contact keeps the order the contact solver
 * relies on: the normal points towards body a, and the point on B minus the point on A, measured
 * along it, is the overlap depth. No state is held between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>Finds where a simulated body's capsule touches the floor, an obstacle or another body.</summary>
internal static class CollisionDetector
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AgainstFloor(SolverBody a, BodyShape shape, float floor, List<ContactPoint> into)
    {
        var (p, q) = a.Segment(shape);
        SphereAgainstFloor(a, p, shape.Radius, floor, into);
        // Contacts at both ends keep a lying capsule level; a sphere's ends coincide, so a second
        // contact would only repeat the first.
        if (shape.HalfLength > 0) SphereAgainstFloor(a, q, shape.Radius, floor, into);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AgainstObstacle(SolverBody a, BodyShape shape, in Obstacle obstacle, List<ContactPoint> into)
    {
        if (!obstacle.IsWithin(a.Position, Bound(shape))) return;
        var (p, q) = a.Segment(shape);
        if (!obstacle.IsBox)
        {
            // The point of the core segment nearest the obstacle's centre reduces capsule against
            // sphere to sphere against sphere.
            var nearest = Vector3.Lerp(p, q, Geometry.ClosestParam(p, q, obstacle.Center));
            SphereAgainstSphere(a, nearest, shape.Radius, SolverBody.World, obstacle.Center, obstacle.Radius, into, Sleeper(obstacle));
            return;
        }
        // The conjugate of a unit rotation is its inverse, so in this frame the box is centred and
        // axis-aligned.
        var toBox = Quaternion.Conjugate(obstacle.Rotation);
        var localP = Vector3.Transform(p - obstacle.Center, toBox);
        var localQ = Vector3.Transform(q - obstacle.Center, toBox);
        if (shape.HalfLength <= 0)
        {
            SphereAgainstBox(a, localP, shape.Radius, obstacle, into);
            return;
        }
        // Both ends and the point nearest the box, so a limb lying on a surface rests on two points and one
        // crossing an edge is still caught.
        SphereAgainstBox(a, localP, shape.Radius, obstacle, into);
        SphereAgainstBox(a, localQ, shape.Radius, obstacle, into);
        float t = Geometry.ClosestParamToBox(localP, localQ, obstacle.HalfExtents);
        // Near an end (t = 0.02, say) this contact would nearly duplicate that end's, so it is
        // left out.
        if (t > 0.05f && t < 0.95f) SphereAgainstBox(a, Vector3.Lerp(localP, localQ, t), shape.Radius, obstacle, into);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AgainstBody(SolverBody a, BodyShape shapeA, SolverBody b, BodyShape shapeB, List<ContactPoint> into)
    {
        // Written as a negated "less than" so that NaN positions are rejected too; the depth tests
        // below do the same.
        if (!(Vector3.DistanceSquared(a.Position, b.Position) < Square(Bound(shapeA) + Bound(shapeB)))) return;
        var (p1, q1) = a.Segment(shapeA);
        var (p2, q2) = b.Segment(shapeB);
        // One contact per pair of bodies, at the nearest points, even when two limbs lie side by
        // side.
        var (s, t) = Geometry.ClosestParams(p1, q1, p2, q2);
        SphereAgainstSphere(a, Vector3.Lerp(p1, q1, s), shapeA.Radius, b, Vector3.Lerp(p2, q2, t), shapeB.Radius, into);
    }

    /// <summary>
    /// A little more than the distance from a body's centre to the farthest point of its capsule: nothing farther
    /// from the centre can touch, so the full tests are only run on pairs within it.
    /// </summary>
    private static float Bound(BodyShape shape) => (shape.HalfLength + shape.Radius) * 1.001f + 1e-5f;

    private static float Square(float x) => x * x;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SphereAgainstFloor(SolverBody a, Vector3 centre, float radius, float floor, List<ContactPoint> into)
    {
        // With the floor at 0, a centre at height 0.3 and radius 0.5, the lowest point is at -0.2
        // and the depth 0.2.
        float depth = floor - (centre.Y - radius);
        if (!(depth > 0)) return;
        var onA = centre - Vector3.UnitY * radius;
        into.Add(new ContactPoint(a, SolverBody.World, onA, onA + Vector3.UnitY * depth, Vector3.UnitY));
    }

    /// <summary>
    /// Contacts with an obstacle have the world as B, so its sleeping owner travels separately for
    /// the solver to wake; an awake owner gives null.
    /// </summary>
    private static Rigidbody? Sleeper(in Obstacle obstacle) => obstacle.Owner is { IsSleeping: true } owner ? owner : null;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SphereAgainstSphere(SolverBody a, Vector3 centreA, float radiusA, SolverBody b, Vector3 centreB,
        float radiusB, List<ContactPoint> into, Rigidbody? sleeper = null)
    {
        var apart = centreA - centreB;
        float distance = apart.Length();
        if (!(distance < radiusA + radiusB)) return;
        // Coinciding centres give no direction and would divide by zero, so A is pushed up.
        var n = distance > 1e-6f ? apart / distance : Vector3.UnitY;
        into.Add(new ContactPoint(a, b, centreA - n * radiusA, centreB + n * radiusB, n, sleeper));
    }

    /// <summary>A sphere given in the box's frame against the box; the contact is stored in world space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SphereAgainstBox(SolverBody a, Vector3 local, float radius, in Obstacle box, List<ContactPoint> into)
    {
        var half = box.HalfExtents;
        // Clamping gives the box's nearest point to the centre, and leaves the centre unchanged
        // only when it is inside or on the surface.
        var onBox = Vector3.Clamp(local, -half, half);
        Vector3 normal;
        if (onBox != local)
        {
            var outside = local - onBox;
            float distance = outside.Length();
            if (!(distance < radius)) return;
            normal = outside / distance;
        }
        else
        {
            // Inside: leave through the nearest face.
            int axis = 0;
            float least = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                // Distance to the nearer face on this axis. For half extents (1, 2, 3) and a
                // centre at (0.8, 0, 0) the rooms are 0.2, 2 and 3, so the sphere leaves along +X
                // and onBox becomes (1, 0, 0); with radius 0.5 the depth is 0.2 + 0.5 = 0.7.
                float room = half[i] - MathF.Abs(local[i]);
                if (room < least) { least = room; axis = i; }
            }
            // A centre exactly in the middle goes to the positive side, as a sign of zero would
            // leave no normal.
            float side = local[axis] >= 0 ? 1f : -1f;
            normal = axis == 0 ? new Vector3(side, 0, 0) : axis == 1 ? new Vector3(0, side, 0) : new Vector3(0, 0, side);
            onBox[axis] = side * half[axis];
        }
        var worldNormal = Vector3.Transform(normal, box.Rotation);
        var worldCentre = box.Center + Vector3.Transform(local, box.Rotation);
        into.Add(new ContactPoint(a, SolverBody.World, worldCentre - worldNormal * radius,
            box.Center + Vector3.Transform(onBox, box.Rotation), worldNormal, Sleeper(box)));
    }
}
