namespace LastShell.Simulation.Bot;

/// <summary>A simulated match that threw, logged an error of its own, or did not end in time; its seed replays it.</summary>
public sealed record SimulationFailure(int Match, int Seed, string Reason);
