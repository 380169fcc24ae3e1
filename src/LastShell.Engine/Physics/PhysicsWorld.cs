using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Physics;

/// <summary>The least physics the game needs: rays against colliders, and simulated bodies.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity = new(0, -9.81f, 0);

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

    internal void Step(float dt)
    {
    }
}
