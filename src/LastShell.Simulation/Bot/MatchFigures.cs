namespace LastShell.Simulation.Bot;

/// <summary>What one simulated bot match came to: who won, how many shots, and its game and CPU time.</summary>
public sealed record MatchFigures(int Match, int Seed, bool Won, int Shots, double GameSeconds, double CpuMilliseconds);
