using LastShell.Cli;
using LastShell.Engine.Audio;
using LastShell.Platform;

namespace LastShell.App;

/// <summary>Runs the game without a window on the simulated clock, as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public static int Run(PlayOptions options, SceneCatalog scenes, ProfileLease profile)
    {
        var session = GameSession.Create(options, profile.Directory, scenes, new SilentAudioBackend(GameSession.RealTimeNow), DesktopDevices.Headless());
        session.Start();
        var world = session.World;
        var script = RunScript.From(options);
        long frames = options.AfterSeconds is { } after ? (long)Math.Round(after / RunScript.FrameSeconds) : long.MaxValue;
        for (long i = 0; i < frames && !world.QuitRequested; i++) script.Step(world, RunScript.FrameSeconds);
        world.RaiseQuit();
        return 0;
    }
}
