namespace LastShell.Simulation.Online;

/// <summary>A wall clock that moves with a world's simulated real time, so away times follow the simulation's pace.</summary>
public sealed class SimulatedWallClock(Func<double> realSeconds) : IWallClock
{
    private readonly DateTime _start = DateTime.UtcNow;

    public DateTime UtcNow => _start.AddSeconds(realSeconds());
}
