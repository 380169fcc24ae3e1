using LastShell.Simulation.Bot;


namespace LastShell.Simulation.Online;

/// <summary>The matches of one device's simulated online run; the run stops at the first failure.</summary>
public sealed class OnlineSimulationReport
{
    public List<OnlineMatchResult> Matches { get; } = new();
    public SimulationFailure? Failure { get; set; }

    /// <summary>The same figures a bot simulation gives.</summary>
    public SimulationReport Figures()
    {
        var report = new SimulationReport { Failure = Failure };
        foreach (var m in Matches)
            report.Matches.Add(new MatchFigures(m.Match, m.Seed, m.Won, m.Shots.Count, m.GameSeconds, m.CpuMilliseconds));
        return report;
    }
}
