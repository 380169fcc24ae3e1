using System.Diagnostics;
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Simulation;

namespace LastShell.Bench.Engine;

/// <summary>
/// The opponent's ragdoll in the game scene, hit with the game's impulses and left to fall to rest against its chair,
/// step by step: microseconds and bytes per live step, beside the same scene's idle step (the figure animated) and
/// an empty world, and the cost across the fall (in play the figure is put back after its first second).
/// </summary>
public static class RagdollFallBenchmark
{
    private const float Step = 0.02f;
    private const int MaxStepsPerHit = 600;
    private const int Rounds = 5;

    /// <summary>Up and back impulses on the chest from the ends and the middle of the game's ranges.</summary>
    private static readonly (float Up, float Back)[] Hits = [(2000, 4000), (3998, 6998), (3000, 5500), (2000, 6998), (3998, 4000)];

    /// <summary>Seconds after the hit that bound each span the cost is reported for.</summary>
    private static readonly double[] Spans = [0.2, 0.5, 1, 2, 4, MaxStepsPerHit * Step];

    public static void Run(double emptyWorldMicroseconds)
    {
        HeadlessMatch.ClearChoice();
        Info.LoadBotScene = true;
        try
        {
            using var host = HeadlessMatch.CreateHost();
            HeadlessMatch.Enter(host);
            for (int i = 0; i < 5; i++) host.Step();
            var opponent = host.Find<Opponent>()!;
            var physics = host.World.Physics;
            int colliders = host.World.FindObjectsOfType<Collider>().Count(c => !c.IsTrigger);

            double idle = Idle(physics, 20_000);
            Console.WriteLine($"physics step, game scene, the opponent animated (idle): {idle:F2} µs per step");

            var rounds = new List<Round>();
            for (int round = 0; round < Rounds; round++) rounds.Add(FallRound(opponent, physics));
            var firstSecond = rounds.Select(r => r.MicrosecondsInFirstSecond).Order().ToArray();
            var toRest = rounds.Select(r => r.MicrosecondsToRest).Order().ToArray();
            var last = rounds[^1];
            Console.WriteLine($"physics step, game scene, the opponent's ragdoll after a hit ({opponent.BodyParts.Length} bodies, {colliders} solid colliders), "
                + $"{Hits.Length} hits a round, {Rounds} rounds, min / median / max of the rounds:");
            Console.WriteLine($"  first second after the hit (as in play): {Spread(firstSecond)} µs per step");
            Console.WriteLine($"  the whole fall to rest: {Spread(toRest)} µs per step, {last.Steps / (double)Hits.Length:F0} steps a hit, "
                + $"{last.Bytes / (double)last.Steps:F0} bytes allocated per step, {last.Unrested} hits not at rest after {MaxStepsPerHit} steps");
            Console.WriteLine($"  median live step vs the empty world {firstSecond[Rounds / 2] / emptyWorldMicroseconds:F0}x, vs the idle step {firstSecond[Rounds / 2] / idle:F0}x");
            Console.WriteLine("  per step across the fall, last round: " + string.Join(", ", Spans.Select((end, i) =>
                $"{(i == 0 ? 0 : Spans[i - 1]):0.#}-{end:0.#} s {last.SpanMicroseconds[i]:F0} µs")));
        }
        finally
        {
            Info.ResetState();
        }
    }

    private static double Idle(PhysicsWorld physics, int steps)
    {
        for (int i = 0; i < 10; i++) physics.Step(Step);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) physics.Step(Step);
        return watch.Elapsed.TotalMicroseconds / steps;
    }

    private sealed record Round(double MicrosecondsInFirstSecond, double MicrosecondsToRest, long Steps, long Bytes, int Unrested, double[] SpanMicroseconds);

    private static Round FallRound(Opponent opponent, PhysicsWorld physics)
    {
        long ticks = 0, firstSecondTicks = 0, steps = 0, firstSecondSteps = 0, bytes = 0;
        int unrested = 0;
        var spanTicks = new long[Spans.Length];
        var spanSteps = new long[Spans.Length];
        foreach (var (up, back) in Hits)
        {
            opponent.DisableRagdoll();
            for (int i = 0; i < 5; i++) physics.Step(Step);
            opponent.EnableRagdoll();
            // As the game throws it when shot square on: along +z, the head snapped back by a share of the blow.
            opponent.Chest.AddForce(new Vector3(0, up, back), ForceMode.Impulse);
            opponent.Head?.AddForce(new Vector3(0, 0, back * 0.12f), ForceMode.Impulse);
            int step = 0;
            for (; step < MaxStepsPerHit && !Array.TrueForAll(opponent.BodyParts, b => b.IsSleeping); step++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                physics.Step(Step);
                long elapsed = Stopwatch.GetTimestamp() - start;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                ticks += elapsed;
                steps++;

                if (step < 50) { firstSecondTicks += elapsed; firstSecondSteps++; }
                int span = Array.FindIndex(Spans, end => (step + 1) * Step <= end + 1e-6);
                spanTicks[span] += elapsed;
                spanSteps[span]++;
            }
            if (step == MaxStepsPerHit) unrested++;


        }
        double us(long t, long n) => n == 0 ? 0 : t * 1e6 / Stopwatch.Frequency / n;
        return new Round(us(firstSecondTicks, firstSecondSteps), us(ticks, steps), steps, bytes, unrested,
            spanTicks.Select((t, i) => us(t, spanSteps[i])).ToArray());
    }

    private static string Spread(double[] sorted) => $"{sorted[0]:F1} / {sorted[sorted.Length / 2]:F1} / {sorted[^1]:F1}";
}
