using System.Diagnostics;

namespace LastShell.Simulation.Online;

/// <summary>
/// Steps a world at a fixed multiple of real time. Two devices of one online match each run their own clock, so
/// both must keep the same pace for their turn timers to agree; a device that falls behind does not hurry.
/// </summary>
public sealed class SimulationPace(double speed)
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _simulated;

    public TimeSpan Elapsed => _clock.Elapsed;

    public void Step(GameHost host)
    {
        host.Step();
        _simulated += FrameSeconds;
        double ahead = _simulated / speed - _clock.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        // Far behind (a busy machine): forget the debt rather than rush frames through.
        else if (ahead < -0.25) _simulated = _clock.Elapsed.TotalSeconds * speed;
    }

    public void Run(GameHost host, double simulatedSeconds)
    {
        for (double t = 0; t < simulatedSeconds; t += FrameSeconds) Step(host);
    }
}
