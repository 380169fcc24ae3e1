namespace LastShell.Game.match;

/// <summary>A side of the table as this device sees it: the local player, or the opponent (a person or the computer).</summary>
public enum MatchSide
{
    Local,
    Opponent,
}
