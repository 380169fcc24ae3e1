namespace LastShell.Game.odds;

/// <summary>
/// The chance of each (live, blank) count of a freshly loaded magazine, by the loader's rule: 3 to 8 rounds, equally
/// likely, the i-th round (from 0) live when a draw from 1 to 100 is at most threshold + 20·i − 30·(lives placed).
/// </summary>
public static class LoadOdds
{
    public const int MinRounds = 3;
    public const int MaxRounds = 8;
    public const int DefaultThreshold = 60;

    /// <summary>Every count with a chance above zero, the chances summing to 1.</summary>
    public static IReadOnlyList<(int Live, int Blank, double Chance)> Counts(int threshold = DefaultThreshold)
    {
        var chances = new double[MaxRounds + 1, MaxRounds + 1];
        double perLength = 1.0 / (MaxRounds - MinRounds + 1);
        for (int n = MinRounds; n <= MaxRounds; n++)
        {
            // byLive[k]: the chance of k lives among the rounds drawn so far.
            var byLive = new double[n + 1];
            byLive[0] = 1;
            for (int i = 0; i < n; i++)
            {
                var next = new double[n + 1];
                for (int k = 0; k <= i; k++)
                {
                    if (byLive[k] == 0) continue;
                    double live = Math.Clamp(threshold + 20 * i - 30 * k, 0, 100) / 100.0;
                    next[k + 1] += byLive[k] * live;
                    next[k] += byLive[k] * (1 - live);
                }
                byLive = next;
            }
            for (int k = 0; k <= n; k++) chances[k, n - k] += perLength * byLive[k];
        }
        var counts = new List<(int, int, double)>();
        for (int live = 0; live <= MaxRounds; live++)
            for (int blank = 0; blank <= MaxRounds; blank++)
                if (chances[live, blank] > 0) counts.Add((live, blank, chances[live, blank]));
        return counts;
    }
}
