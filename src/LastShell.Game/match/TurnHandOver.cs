namespace LastShell.Game.match;

/// <summary>
/// The end of a shot's sequence, once the next turn is decided: who moves, both lives, the rounds in the magazine
/// (before the reload an empty one brings, so both devices tell the same count). The shot that ends the match has none.
/// </summary>
public sealed record TurnHandOver(MatchSide ToMove, int LocalLives, int OpponentLives, int RoundsLeft);
