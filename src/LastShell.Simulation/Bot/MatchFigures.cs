namespace LastShell.Simulation.Bot;

/// <summary>
/// What one simulated bot match came to: who won, how many shots, its game and CPU time, and the slowest decision
/// of an expert in it (0 without one).
/// </summary>
public sealed record MatchFigures(int Match, int Seed, bool Won, int Shots, double GameSeconds, double CpuMilliseconds,
    double SlowestDecisionMilliseconds = 0);
