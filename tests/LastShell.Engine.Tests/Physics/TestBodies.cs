/*
 * Builds the balls and boxes that the physics tests drop, push and join. No world is passed in, so
 * a GameHost must already exist when these are called.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class TestBodies
{
    public static Rigidbody Ball(Vector3 position, float radius, float mass = 1f)
    {
        var go = new GameObject("ball") { Transform = { Position = position } };
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        return go.AddComponent<Rigidbody>(b => b.Mass = mass);
    }

    /// <summary>
    /// The rotation is in degrees, as in (50, 20, 10) for a tilted box, and defaults to none.
    /// </summary>
    public static Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, Vector3 euler = default)
    {
        var go = new GameObject("box") { Transform = { Position = position, EulerAngles = euler } };
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go.AddComponent<Rigidbody>(b => b.Mass = mass);
    }

    /// <summary>
    /// It has a collider but no Rigidbody, so other bodies can land on it while it stays put.
    /// </summary>
    public static BoxCollider StaticBox(Vector3 position, Vector3 size) =>
        new GameObject("static box") { Transform = { Position = position } }.AddComponent<BoxCollider>(c => c.Size = size);

    /// <summary>
    /// False as soon as one component is NaN or infinite.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
