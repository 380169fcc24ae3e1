namespace LastShell.Simulation.Bot;

/// <summary>The figures of a run of simulated bot matches; the run stops at the first failure.</summary>
public sealed class SimulationReport
{
    public List<MatchFigures> Matches { get; } = new();
    public SimulationFailure? Failure { get; set; }
    public BotPairing Pairing { get; set; } = BotPairing.AgainstAutoPlayer;

    /// <summary>The computer opponent's share: the matches the local side lost.</summary>
    public WinShare ComputerWins => new(Losses, Matches.Count);

    public double SlowestDecisionMilliseconds => Matches.Count == 0 ? 0 : Matches.Max(m => m.SlowestDecisionMilliseconds);

    public int Wins => Matches.Count(m => m.Won);
    public int Losses => Matches.Count - Wins;
    public double ShotsPerMatch => Average(m => m.Shots);
    public double GameMinutesPerMatch => Average(m => m.GameSeconds) / 60;
    public double CpuMillisecondsPerMatch => Average(m => m.CpuMilliseconds);

    /// <summary>Game seconds simulated per second of CPU time, over all matches.</summary>
    public double GameSecondsPerCpuSecond
    {
        get
        {
            double cpu = Matches.Sum(m => m.CpuMilliseconds) / 1000;
            return cpu > 0 ? Matches.Sum(m => m.GameSeconds) / cpu : 0;
        }
    }

    private double Average(Func<MatchFigures, double> figure) => Matches.Count == 0 ? 0 : Matches.Average(figure);
}
