namespace LastShell.Game.odds;

/// <summary>
/// The expert's next step with the chance of winning it expects; <see cref="Exact"/> when the search reached the end
/// of the magazine, otherwise it looked <see cref="RoundsAhead"/> rounds ahead. A Medkit while a life is missing is
/// taken without a search (chance NaN, no positions).
/// </summary>
public readonly record struct ExpertChoice(BotAction Action, double Chance, bool Exact, int RoundsAhead, int Positions);
