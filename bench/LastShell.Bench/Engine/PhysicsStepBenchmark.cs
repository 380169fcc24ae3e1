using System.Diagnostics;
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;

namespace LastShell.Bench.Engine;

/// <summary>
/// Microseconds and bytes allocated per physics step: an empty world (the anchor), the match's idle case (a
/// jointed chain whose bodies are kinematic or asleep, beside 40 static colliders), the same chain falling, and
/// the game's own ragdoll falling after a hit (see <see cref="RagdollFallBenchmark"/>).
/// </summary>
public static class PhysicsStepBenchmark
{
    private const float Step = 0.02f;

    public static void Run()
    {
        double empty = Report("empty world", _ => { }, settle: false);
        double kinematic = Report("chain of 12 kinematic bodies, 40 static colliders", world => Chain(world, kinematic: true), settle: false);
        double asleep = Report("chain of 12 sleeping bodies, 40 static colliders", world => Chain(world, kinematic: false), settle: true);
        Console.WriteLine($"idle step vs empty world: kinematic {kinematic / empty:F2}x, asleep {asleep / empty:F2}x (goal: at most 3 µs and no allocation)");
        Report("chain of 12 falling bodies, 40 static colliders (live)", world => Chain(world, kinematic: false), settle: false, steps: 2_000, wake: true);
        RagdollFallBenchmark.Run(empty);
    }

    private static double Report(string label, Action<World> setup, bool settle, int steps = 50_000, bool wake = false)
    {
        using var host = new GameHost();
        var world = host.World;
        world.Physics.FloorHeight = 0;
        setup(world);
        if (settle) for (int i = 0; i < 3_000; i++) world.Physics.Step(Step);
        var bodies = world.FindObjectsOfType<Rigidbody>().ToList();
        for (int i = 0; i < 10; i++) StepOnce(world, bodies, wake);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) StepOnce(world, bodies, wake);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double us = watch.Elapsed.TotalMicroseconds / steps;
        Console.WriteLine($"physics step, {label}: {us:F2} µs, {bytes / (double)steps:F0} bytes allocated per step");
        return us;
    }

    /// <summary>A live step keeps the chain moving: each step lifts it back up when it has come to rest on the floor.</summary>
    private static void StepOnce(World world, List<Rigidbody> bodies, bool wake)
    {
        if (wake && bodies.Count > 0 && bodies[0].IsSleeping)
            foreach (var body in bodies) body.Velocity = new Vector3(0, 2, 0);
        world.Physics.Step(Step);
    }

    private static void Chain(World world, bool kinematic)
    {
        for (int i = 0; i < 40; i++)
        {
            var wall = new GameObject($"static{i}");
            wall.Transform.Position = new Vector3(3 + i % 8, 0.5f, i / 8 * 1.5f);
            wall.AddComponent<BoxCollider>();
        }
        Rigidbody? previous = null;
        for (int i = 0; i < 12; i++)
        {
            var link = new GameObject($"link{i}");
            link.Transform.Position = new Vector3(0, 0.3f + i * 0.25f, 0);
            var box = link.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.1f, 0.2f, 0.1f);
            var body = link.AddComponent<Rigidbody>();
            body.IsKinematic = kinematic;
            if (previous is not null)
            {
                var joint = link.AddComponent<BallJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(0, -0.125f, 0);
                joint.SwingLimit = 60;
            }
            previous = body;
        }
    }
}
