using LastShell.Desktop.Cli;
using LastShell.Desktop.Online;
using LastShell.Desktop.Window;
using LastShell.Engine.Logging;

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
            // Online play needs its backend before the first scene: the menu's private rooms already use it.
            using var backend = OnlineBackend.Start(options.Backend, profileDirectory: options.ProfileDirectory);
            return options.Headless ? HeadlessRunner.Run(options, scenes) : GameWindow.Run(options, scenes);
        }
        catch (Exception e)
        {
            Log.Exception(e, "lastshell stopped");
            Console.Error.WriteLine($"lastshell: stopped by an error: {e.Message}");
            return 1;
        }
    }
}
