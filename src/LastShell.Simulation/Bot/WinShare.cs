namespace LastShell.Simulation.Bot;

/// <summary>A share of matches won with its 95 % interval (Wilson's score interval, sound at shares near 0 or 1).</summary>
public readonly record struct WinShare(int Wins, int Matches)
{
    private const double Z = 1.959964;

    public double Share => Matches == 0 ? 0 : (double)Wins / Matches;

    public (double Low, double High) Interval
    {
        get
        {
            if (Matches == 0) return (0, 1);
            double n = Matches, p = Share, z2 = Z * Z;
            double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
            double half = Z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
            return (Math.Max(0, centre - half), Math.Min(1, centre + half));
        }
    }
}
