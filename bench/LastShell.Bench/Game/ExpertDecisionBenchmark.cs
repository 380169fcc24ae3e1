using System.Diagnostics;
using LastShell.Game.items;
using LastShell.Game.odds;

namespace LastShell.Bench.Game;

/// <summary>
/// The time of one decision of the expert opponent, each on a fresh model (nothing kept from an earlier decision),
/// beside the budget of one frame at 60 frames per second: positions drawn as play deals them, and the heaviest a
/// row of four allows (eight rounds, four different items on each side). Each position is decided three times: the
/// slowest single time shows what a busy machine adds (other processes, a collection), the fastest of the three what
/// the search itself costs.
/// </summary>
public static class ExpertDecisionBenchmark
{
    private const double FrameMilliseconds = 1000.0 / 60;

    public static void Run()
    {
        ExpertModel.Prepare();
        var random = new Random(1);
        var loads = LoadOdds.Counts();
        var played = Enumerable.Range(0, 5_000).Select(_ => AsInPlay(random, loads)).ToList();
        Report("positions as in play (5000)", played);
        int[] heaviest = [ItemTypes.HandSaw, ItemTypes.MagnifyingGlass, ItemTypes.EnergyDrink, ItemTypes.Handcuffs];
        var heavy = new List<PublicState>();
        for (int repeat = 0; repeat < 10; repeat++)
            foreach (var (live, blank) in new[] { (4, 4), (3, 5), (5, 3), (2, 6), (6, 2) })
                heavy.Add(new PublicState(live, blank, Side(6, heaviest), Side(6, heaviest)));
        Report("heaviest positions: 8 rounds, 4 different items each side (50)", heavy);
    }

    private const int Repeats = 3;

    private static void Report(string label, List<PublicState> positions)
    {
        var fastest = new List<double>(positions.Count);
        double slowestSingle = 0;
        int exact = 0, most = 0;
        foreach (var position in positions)
        {
            double best = double.MaxValue;
            ExpertChoice choice = default;
            for (int repeat = 0; repeat < Repeats; repeat++)
            {
                var model = new ExpertModel();
                long start = Stopwatch.GetTimestamp();
                choice = model.Decide(position);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                best = Math.Min(best, ms);
                slowestSingle = Math.Max(slowestSingle, ms);
            }
            fastest.Add(best);
            if (choice.Exact) exact++;
            most = Math.Max(most, choice.Positions);
        }
        fastest.Sort();
        double worst = fastest[^1];
        Console.WriteLine($"expert decision, {label}: median {fastest[fastest.Count / 2]:F3} ms, 99th percentile {fastest[(int)(fastest.Count * 0.99)]:F2} ms, " +
            $"worst {worst:F2} ms = {worst / FrameMilliseconds:F2} of a frame ({FrameMilliseconds:F2} ms), slowest single run {slowestSingle:F2} ms " +
            $"= {slowestSingle / FrameMilliseconds:F2} of a frame; exact {100.0 * exact / positions.Count:F1} %, at most {most} positions searched " +
            $"(budget {ExpertModel.DefaultPositionBudget})");
    }

    /// <summary>A load drawn as the loader draws it, some of it fired, lives and up to four items on each side.</summary>
    private static PublicState AsInPlay(Random random, IReadOnlyList<(int Live, int Blank, double Chance)> loads)
    {
        double pick = random.NextDouble();
        var (live, blank) = (loads[^1].Live, loads[^1].Blank);
        foreach (var load in loads)
        {
            if ((pick -= load.Chance) > 0) continue;
            (live, blank) = (load.Live, load.Blank);
            break;
        }
        for (int fired = random.Next(0, live + blank); fired > 0; fired--)
        {
            if (random.Next(live + blank) < live) live--;
            else blank--;
        }
        return new PublicState(live, blank, Side(random.Next(1, 9), Items(random)), Side(random.Next(1, 9), Items(random)));
    }

    private static int[] Items(Random random) => Enumerable.Range(0, random.Next(0, 5)).Select(_ => random.Next(0, ItemTypes.Count)).ToArray();

    private static SideState Side(int lives, int[] items) => new(lives, ItemCounts.Count(items.Select(t => (int?)t)));
}
