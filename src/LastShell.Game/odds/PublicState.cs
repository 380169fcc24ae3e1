namespace LastShell.Game.odds;

/// <summary>
/// A position as the side to move sees it: the live and blank rounds left (the counts shown at loading less the
/// rounds fired and ejected since), what its own Magnifying glass showed of the chambered round, whether the
/// barrel is already sawn off, and both sides. It holds nothing of the magazine's order.
/// </summary>
public sealed record PublicState(int Live, int Blank, SideState Me, SideState Them, NextRound Next = NextRound.Unknown, bool Sawed = false)
{
    public int Rounds => Live + Blank;
}
