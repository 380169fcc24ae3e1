using System.Diagnostics;
using System.Numerics;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Simulation;

namespace LastShell.Bench.Engine;

/// <summary>
/// The opponent's ragdoll in the game scene, hit with the game's impulses and left to fall against its chair for
/// twelve seconds or until it rests, step by step: microseconds and bytes per live step beside the same scene's idle
/// step (the figure animated) and an empty world, and the cost across the fall (in play the figure is put back after
/// its first second). Each step is timed on its own, so the medians stand where other work on the machine preempts
/// a few steps.
/// </summary>
public static class RagdollFallBenchmark
{
    private const float Step = 0.02f;
    private const int MaxStepsPerHit = 600;
    private const int StepsInPlay = 50;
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
            var inPlay = rounds.Select(r => Median(r.InPlay)).Order().ToArray();
            var whole = rounds.Select(r => Median(r.Whole)).Order().ToArray();
            var last = rounds[^1];
            Console.WriteLine($"physics step, game scene, the opponent's ragdoll after a hit ({opponent.BodyParts.Length} bodies, {colliders} solid colliders), "
                + $"{Hits.Length} hits a round, {Rounds} rounds; median step of each round, min / median / max of the rounds:");
            Console.WriteLine($"  first second after the hit (as in play): {Spread(inPlay)} µs per step (mean of the last round {last.InPlay.Average():F1})");
            Console.WriteLine($"  the whole fall: {Spread(whole)} µs per step (mean of the last round {last.Whole.Average():F1}), "
                + $"{last.Whole.Count / (double)Hits.Length:F0} steps a hit, {last.Bytes / (double)last.Whole.Count:F0} bytes allocated per step, "
                + $"{last.Unrested} of {Hits.Length} hits not at rest after {MaxStepsPerHit} steps");
            Console.WriteLine($"  live step in play vs the empty world {inPlay[Rounds / 2] / emptyWorldMicroseconds:F0}x, vs the idle step {inPlay[Rounds / 2] / idle:F0}x");
            Console.WriteLine("  median step across the fall, last round: " + string.Join(", ", Spans.Select((end, i) =>
                $"{(i == 0 ? 0 : Spans[i - 1]):0.#}-{end:0.#} s {Median(last.Spans[i]):F0} µs")));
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

    private sealed record Round(List<double> InPlay, List<double> Whole, List<double>[] Spans, long Bytes, int Unrested);

    private static Round FallRound(Opponent opponent, PhysicsWorld physics)
    {
        var round = new Round(new List<double>(Hits.Length * StepsInPlay), new List<double>(Hits.Length * MaxStepsPerHit),
            Spans.Select(_ => new List<double>(Hits.Length * MaxStepsPerHit)).ToArray(), 0, 0);
        long bytes = 0;
        int unrested = 0;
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
                double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                round.Whole.Add(us);
                if (step < StepsInPlay) round.InPlay.Add(us);
                round.Spans[Array.FindIndex(Spans, end => (step + 1) * Step <= end + 1e-6)].Add(us);
            }
            if (step == MaxStepsPerHit) unrested++;
        }
        return round with { Bytes = bytes, Unrested = unrested };
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Spread(double[] sorted) => $"{sorted[0]:F1} / {sorted[sorted.Length / 2]:F1} / {sorted[^1]:F1}";
}
