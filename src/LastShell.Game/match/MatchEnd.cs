namespace LastShell.Game.match;

/// <summary>The end of a match: whether the local player won, whether a side gave up or left, and both lives.</summary>
public sealed record MatchEnd(bool Won, bool Forced, int LocalLives, int OpponentLives);
