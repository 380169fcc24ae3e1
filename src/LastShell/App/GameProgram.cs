using LastShell.Desktop.Cli;
using LastShell.Desktop.Online;
using LastShell.Desktop.Platform;
using LastShell.Desktop.Window;
using LastShell.Desktop.Records;
using LastShell.Engine.Logging;
using LastShell.Game.online;
using LastShell.Game.records;

namespace LastShell.Desktop.App;

/// <summary>Plays the game with the options of the command line, in the window or headless.</summary>
public static class GameProgram
{
    private static string? UnknownScene(PlayOptions options, SceneCatalog scenes)
    {
        if (options.Scene is not { } scene) return null;
        var names = scenes.Names();
        return names.Contains(scene) ? null : $"--scene: no scene '{scene}'; the scenes are {string.Join(", ", names)}";
    }

    public static int Run(PlayOptions options, SceneCatalog scenes)
    {
        if ((options.Problem() ?? UnknownScene(options, scenes)) is { } problem)
        {
            Console.Error.WriteLine($"lastshell: {problem} (see lastshell --help)");
            return UsageErrors.ExitCode;
        }
        // Before anything starts: no log line, no server, no lock for a window that cannot open.
        if (!options.Headless && DisplayProbe.Problem() is { } display)
        {
            Console.Error.WriteLine($"lastshell: cannot open a window: {display}; --headless runs without one");
            return 1;
        }
        if (!options.Headless) NativeHeap.HandBackBigBlocks();
        using var logs = LogSinks.Open();
        var (lease, leaseProblem, leaseExit) = ProfileLease.Acquire(options.ProfileDirectory);
        if (lease is null)
        {
            Console.Error.WriteLine($"lastshell: {leaseProblem}");
            return leaseExit;
        }
        MatchRecords.Files = new DirectoryRecordFiles(DirectoryRecordFiles.DefaultDirectory());
        MatchRecorder.Seed = options.Seed;
        try
        {
            if (options.Headless)
            {
                // Headless runs keep their clock free of the wait: the backend is chosen before the first scene.
                using var chosen = OnlineBackend.Start(options.Backend, profileDirectory: lease.Directory);
                return HeadlessRunner.Run(options, scenes, lease);
            }
            // The backend is chosen, and the embedded server started, only once online play is first wanted: play
            // against the computer never needs the server's memory and threads (see OnlineSettings.ChooseWhenWanted).
            var backend = new Lazy<Task<OnlineBackend>>(() => Task.Run(() => OnlineBackend.StartAsync(options.Backend, profileDirectory: lease.Directory)));
            OnlineSettings.ChooseWhenWanted(() => backend.Value);
            try
            {
                return GameWindow.Run(options, scenes, lease);
            }
            finally
            {
                if (backend.IsValueCreated) backend.Value.GetAwaiter().GetResult().Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "lastshell stopped");
            Console.Error.WriteLine($"lastshell: stopped by an error: {e.Message}");
            return 1;
        }
        finally
        {
            lease.Dispose();
        }
    }
}
