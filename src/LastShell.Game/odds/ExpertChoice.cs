namespace LastShell.Game.odds;

/// <summary>
/// The expert's next step with the chance of winning it expects; <see cref="Exact"/> when the search reached the end
/// of the magazine, otherwise it looked <see cref="RoundsAhead"/> rounds ahead.
/// </summary>
public readonly record struct ExpertChoice(BotAction Action, double Chance, bool Exact, int RoundsAhead, int Positions);
