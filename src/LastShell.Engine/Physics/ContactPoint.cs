using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>A touching point of a simulated body A with B (another body, a kinematic one or the world) in one substep.</summary>
internal struct ContactPoint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ContactPoint(SolverBody a, SolverBody b, Vector3 pointOnA, Vector3 pointOnB, Vector3 normal, Rigidbody? sleeper = null)
    {
        Sleeper = sleeper;
        A = a;
        B = b;
        OffsetA = a.ToLocal(pointOnA - a.Position);
        OffsetB = b.ToLocal(pointOnB - b.Position);
        Normal = normal;
        NormalLambda = 0f;
    }

    public SolverBody A { get; }
    public SolverBody B { get; }

    /// <summary>The touching points in each body's frame, from its centre of mass.</summary>
    public Vector3 OffsetA { get; }
    public Vector3 OffsetB { get; }

    /// <summary>Unit normal pointing from B towards A.</summary>
    public Vector3 Normal { get; }

    /// <summary>The sleeping body whose collider B stands for, woken when A pushes on it.</summary>
    public Rigidbody? Sleeper { get; }

    /// <summary>The positional impulse that pushed the two apart in this substep.</summary>
    public float NormalLambda;
}
