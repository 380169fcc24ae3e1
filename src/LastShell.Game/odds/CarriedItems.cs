using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.odds;

/// <summary>
/// What the items a side still holds are worth where the search stops, in lives: each type counts as a share of one
/// life, that life valued by <see cref="BareOdds"/> at the lives of the moment. The shares are what one item adds to
/// the chance of the side holding it over a fresh load, measured with the exact search, divided by what one life
/// adds; they hardly move with the lives (within a few hundredths from 2 to 7 lives each).
/// </summary>
public static class CarriedItems
{
    private static readonly double[] LivesWorth =
    [
        1.0,   // Medkit: one life, when one is missing
        0.67,  // Hand Saw
        0.4,   // Magnifying glass
        0.2,   // Energy drink
        0.78,  // Handcuffs
    ];

    /// <summary>
    /// The chance moved by both sides' items (and cuffs already on the other side). The move is made on the log-odds,
    /// where it is the same for small changes and never leaves the range of a chance.
    /// </summary>
    public static double Adjust(double chance, int moverLives, int otherLives, ItemCounts mine, ItemCounts theirs, bool otherCuffed)
    {
        if (chance is <= 0 or >= 1) return chance;
        double mineWorth = Worth(mine) + (otherCuffed ? LivesWorth[ItemTypes.Handcuffs] : 0);
        double theirWorth = Worth(theirs);
        double change = mineWorth * OneLife(moverLives, otherLives, mover: true) - theirWorth * OneLife(moverLives, otherLives, mover: false);
        double logOdds = Math.Log(chance / (1 - chance)) + change / (chance * (1 - chance));
        return 1 / (1 + Math.Exp(-logOdds));
    }

    private static double Worth(ItemCounts items)
    {
        double worth = 0;
        for (int type = 0; type < ItemTypes.Count; type++) worth += items.Of(type) * LivesWorth[type];
        return worth;
    }

    /// <summary>What one more life of the mover (or one less of the other side) adds to the mover's chance at a fresh load.</summary>
    private static double OneLife(int me, int them, bool mover)
    {
        const int max = HealthSystem.MaxLives;
        if (mover)
        {
            int low = Math.Min(me, max - 1);
            return BareOdds.AfterReload(low + 1, them) - BareOdds.AfterReload(low, them);
        }
        int lowThem = Math.Min(them, max - 1);
        return BareOdds.AfterReload(me, lowThem) - BareOdds.AfterReload(me, lowThem + 1);
    }
}
