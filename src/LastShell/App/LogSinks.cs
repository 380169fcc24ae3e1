using LastShell.Engine.Logging;

namespace LastShell.Desktop.App;

/// <summary>The log written to the console and to a file in the user's state directory.</summary>
public sealed class LogSinks : IDisposable
{
    private readonly List<TextLogSink> _sinks = new();

    private LogSinks()
    {
    }

    /// <summary>$XDG_STATE_HOME/lastshell/lastshell.log, else ~/.local/state/lastshell/lastshell.log.</summary>
    public static string DefaultFilePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state")
            : xdg;
        return Path.Combine(root, "lastshell", "lastshell.log");
    }

    public static LogSinks Open()
    {
        var sinks = new LogSinks();
        sinks._sinks.Add(new TextLogSink(Console.Out, ownsWriter: false));
        var path = DefaultFilePath();
        try
        {
            sinks._sinks.Add(TextLogSink.ToFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only home must not keep the game from starting.
            Log.Warning($"log file {path} could not be opened: {e.Message}");
        }
        return sinks;
    }

    public void Dispose()
    {
        foreach (var sink in _sinks) sink.Dispose();
        _sinks.Clear();
    }
}
