/*
 * Builds a session with silent audio and headless devices, then steps its world in fixed frames
 * until a limit or quit.
 */
using LastShell.Desktop.Cli;
using LastShell.Desktop.Platform;
using LastShell.Engine.Audio;

namespace LastShell.Desktop.App;

/// <summary>Runs the game without a window on the simulated clock, as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public static int Run(PlayOptions options, SceneCatalog scenes, ProfileLease profile)
    {
        // RealTimeNow looks the world up at each call, so it can be passed before Create makes
        // one.
        var session = GameSession.Create(options, profile.Directory, scenes, new SilentAudioBackend(GameSession.RealTimeNow), DesktopDevices.Headless());
        session.Start();
        var world = session.World;
        var automation = RunAutomation.From(options);
        // 0.5 seconds gives 30 frames; without a limit, only QuitRequested ends the loop.
        long frames = options.AfterSeconds is { } after ? (long)Math.Round(after / RunAutomation.FrameSeconds) : long.MaxValue;
        for (long i = 0; i < frames && !world.QuitRequested; i++) automation.Step(world, RunAutomation.FrameSeconds);
        world.RaiseQuit();
        return 0;
    }
}
