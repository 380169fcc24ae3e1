namespace LastShell.Game.odds;

/// <summary>What the side to move knows of the chambered round: only the counts, or what its Magnifying glass showed.</summary>
public enum NextRound
{
    Unknown,
    Live,
    Blank,
}
