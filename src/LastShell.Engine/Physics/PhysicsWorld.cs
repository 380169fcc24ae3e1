using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>The least physics the game needs: rays against colliders, and simulated bodies.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    private readonly List<Rigidbody> _bodies = new();

    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Height of a floor that simulated bodies do not sink below, or none.</summary>
    public float? FloorHeight;

    /// <summary>Speed no simulated body exceeds.</summary>
    public float MaxLinearSpeed = 10f;

    internal void Add(Rigidbody body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Remove(Rigidbody body) => _bodies.Remove(body);

    /// <summary>The nearest active collider that a ray hits, with the distance to it.</summary>
    public (Collider Collider, float Distance)? Raycast(Vector3 origin, Vector3 direction)
    {
        direction = Vector3.Normalize(direction);
        (Collider, float)? best = null;
        foreach (var c in _world.FindObjectsOfType<Collider>())
        {
            if (c.Raycast(origin, direction) is not { } d) continue;
            if (best is null || d < best.Value.Item2) best = (c, d);
        }
        return best;
    }

    /// <summary>Tells the touch handlers on a collider's object that it was touched.</summary>
    public static void Touch(GameObject target)
    {
        foreach (var handler in target.GetComponents<ITouchHandler>())
            if (handler is Component { IsActiveAndEnabled: true } c) Lifecycle.Guard(c, handler.OnTouch);
    }

    /// <summary>Moves simulated bodies by gravity, force and velocity; nested bodies are placed after their parents.</summary>
    internal void Step(float dt)
    {
        if (!_bodies.Exists(b => b.IsSimulated)) return;
        var moving = _bodies.Where(b => b.IsSimulated).OrderBy(Depth).ToList();
        var starts = moving.Select(b => b.Transform.Position).ToList();
        for (int i = 0; i < moving.Count; i++)
        {
            var body = moving[i];
            var acceleration = body.PendingForce / body.Mass + (body.UseGravity ? Gravity : Vector3.Zero);
            body.Velocity += acceleration * dt;
            if (body.Velocity.Length() > MaxLinearSpeed) body.Velocity = Vector3.Normalize(body.Velocity) * MaxLinearSpeed;
            body.PendingForce = Vector3.Zero;
            var next = starts[i] + body.Velocity * dt;
            if (FloorHeight is { } floor && next.Y < floor)
            {
                next.Y = floor;
                body.Velocity = body.Velocity with { Y = 0 };
            }
            body.Transform.Position = next;
        }
    }

    private static int Depth(Rigidbody body)
    {
        int depth = 0;
        for (var t = body.Transform.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }
}
