namespace LastShell.Game.odds;

/// <summary>
/// The chance that the side to move wins the match with no items on either side, both sides choosing their target
/// for the best chance, every order of the remaining rounds equally likely. It is exact: every load holds at least
/// one live round, so the lives left fall from one load to the next and the reckoning ends. The expert's search
/// uses it for what lies beyond the positions it looks at.
/// </summary>
public static class BareOdds
{
    private const int Lives = SideState.MaxLives + 1;
    private const int Rounds = LoadOdds.MaxRounds + 1;

    private static readonly IReadOnlyList<(int Live, int Blank, double Chance)> Loads = LoadOdds.Counts();
    private static readonly double[] Positions = Filled(Rounds * Rounds * 3 * Lives * Lives);
    private static readonly double[] Reloads = Filled(Lives * Lives);

    // Filled whole at start-up, so that readers on any thread only read.
    static BareOdds()
    {
        for (int me = 1; me < Lives; me++)
            for (int them = 1; them < Lives; them++)
            {
                AfterReload(me, them);
                for (int live = 0; live < Rounds; live++)
                    for (int blank = 0; live + blank < Rounds; blank++)
                        foreach (var next in Enum.GetValues<NextRound>()) Chance(live, blank, next, me, them);
            }
    }

    private static double[] Filled(int length)
    {
        var table = new double[length];
        Array.Fill(table, double.NaN);
        return table;
    }

    /// <summary>The mover's chance with these rounds left; lives above zero, at most the maximum.</summary>
    public static double Chance(int live, int blank, NextRound next, int moverLives, int otherLives)
    {
        if (moverLives <= 0) return 0;
        if (otherLives <= 0) return 1;
        moverLives = Math.Min(moverLives, SideState.MaxLives);
        otherLives = Math.Min(otherLives, SideState.MaxLives);
        if (live + blank == 0) return AfterReload(moverLives, otherLives);
        if (live == 0) next = NextRound.Blank;
        else if (blank == 0) next = NextRound.Live;
        int index = (((live * Rounds + blank) * 3 + (int)next) * Lives + moverLives) * Lives + otherLives;
        if (double.IsNaN(Positions[index])) Positions[index] = Solve(live, blank, next, moverLives, otherLives);
        return Positions[index];
    }

    /// <summary>The chance of the side that moves first in a fresh load.</summary>
    public static double AfterReload(int moverLives, int otherLives)
    {
        int index = moverLives * Lives + otherLives;
        if (!double.IsNaN(Reloads[index])) return Reloads[index];
        double chance = 0;
        foreach (var (live, blank, p) in Loads) chance += p * Chance(live, blank, NextRound.Unknown, moverLives, otherLives);
        return Reloads[index] = chance;
    }

    private static double Solve(int live, int blank, NextRound next, int me, int them)
    {
        double p = next switch { NextRound.Live => 1, NextRound.Blank => 0, _ => (double)live / (live + blank) };
        double atThem = 0, atSelf = 0;
        if (p > 0)
        {
            atThem += p * (them <= 1 ? 1 : 1 - Chance(live - 1, blank, NextRound.Unknown, them - 1, me));
            atSelf += p * (me <= 1 ? 0 : 1 - Chance(live - 1, blank, NextRound.Unknown, them, me - 1));
        }
        if (p < 1)
        {
            atThem += (1 - p) * (1 - Chance(live, blank - 1, NextRound.Unknown, them, me));
            atSelf += (1 - p) * Chance(live, blank - 1, NextRound.Unknown, me, them);
        }
        return Math.Max(atThem, atSelf);
    }
}
