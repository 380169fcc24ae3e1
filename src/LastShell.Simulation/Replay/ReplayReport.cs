namespace LastShell.Simulation.Replay;

/// <summary>What a replay check found: the first difference or none, the shots replayed, its game and CPU time, refused commands.</summary>
public sealed record ReplayReport(ReplayDifference? Difference, int Shots, double GameSeconds, double CpuMilliseconds, IReadOnlyList<string> Refused)
{
    public double GameSecondsPerCpuSecond => CpuMilliseconds <= 0 ? 0 : GameSeconds / (CpuMilliseconds / 1000);
}
