namespace LastShell.Game.match;

/// <summary>A new magazine, as both sides are shown it: how many rounds and how many of them live.</summary>
public sealed record MagazineLoad(MatchSide Loader, int Rounds, int Live)
{
    public int Blank => Rounds - Live;
}
