namespace LastShell.Game.match;

/// <summary>A shot once its round is known: who fired at whom, live or blank, both lives after it, rounds left behind it.</summary>
public sealed record ShotOutcome(MatchSide Shooter, MatchSide Target, bool Live, int LocalLives, int OpponentLives, int RoundsLeft);
