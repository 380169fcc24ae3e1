namespace LastShell.Simulation.Online;

/// <summary>One simulated online match as this device saw it.</summary>
public sealed record OnlineMatchResult(
    int Match,
    int Seed,
    string RoomId,
    bool Creator,
    bool Won,
    IReadOnlyList<ShotState> Shots,
    IReadOnlyList<string> Sent,
    IReadOnlyList<double> CommandLatencyMs,
    CommandTimes Times,
    double GameSeconds,
    double RealSeconds,
    double CpuMilliseconds,
    int DriftMarks = 0);
