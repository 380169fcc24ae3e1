namespace LastShell.Game.match;

/// <summary>An Energy drink took the chambered round out unfired.</summary>
public sealed record RoundEjection(bool Live, int RoundsLeft);
