using LastShell.Desktop.Cli;
using LastShell.Desktop.Online;
using LastShell.Desktop.Window;
using LastShell.Engine.Logging;
using LastShell.Game.online;

namespace LastShell.Desktop.App;

/// <summary>Plays the game with the options of the command line, in the window or headless.</summary>
public static class GameProgram
{
    public static int Run(PlayOptions options, SceneCatalog scenes)
    {
        if (options.Problem() is { } problem)
        {
            Console.Error.WriteLine($"lastshell: {problem}");
            return 2;
        }
        using var logs = LogSinks.Open();
        try
        {
            if (options.Headless)
            {
                // Headless runs keep their clock free of the wait: the backend is chosen before the first scene.
                using var chosen = OnlineBackend.Start(options.Backend, profileDirectory: options.ProfileDirectory);
                return HeadlessRunner.Run(options, scenes);
            }
            // The embedded server takes about half a second to start: the window's first frames need none of it,
            // and the menu's database manager waits for it (see OnlineSettings.Choosing).
            var backend = Task.Run(() => OnlineBackend.StartAsync(options.Backend, profileDirectory: options.ProfileDirectory));
            OnlineSettings.Choosing = backend;
            try
            {
                return GameWindow.Run(options, scenes);
            }
            finally
            {
                backend.GetAwaiter().GetResult().Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "lastshell stopped");
            Console.Error.WriteLine($"lastshell: stopped by an error: {e.Message}");
            return 1;
        }
    }
}
