using LastShell.Engine.Logging;
using Log = LastShell.Engine.Logging.Log;
using Serilog;
using Serilog.Events;

namespace LastShell.Desktop.App;

/// <summary>
/// The log of a process: short lines on the console, and dated lines with the process id in a file of the user's
/// state directory. Every process of the user appends to that one file through the file sink's shared mode, so
/// lines of two windows never tear; past <see cref="FileSizeLimit"/> it rolls over, keeping <see cref="KeptFiles"/> files.
/// </summary>
public sealed class LogSinks : IDisposable
{
    public const long FileSizeLimit = 4 * 1024 * 1024;
    public const int KeptFiles = 4;

    private const string FileLine = "{Timestamp:yyyy-MM-ddTHH:mm:ss.fffzzz} [{Pid}] {Message:l}{NewLine}";

    private readonly TextLogSink _console;
    private readonly Task<Serilog.Core.Logger>? _file;

    private LogSinks(TextLogSink console, Task<Serilog.Core.Logger>? file)
    {
        _console = console;
        _file = file;
        if (_file is not null) Log.MessageReceived += WriteToFile;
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

    /// <summary>The console and the file at <paramref name="filePath"/> (the default path when null), rolled past <paramref name="sizeLimit"/> bytes.</summary>
    public static LogSinks Open(string? filePath = null, long sizeLimit = FileSizeLimit)
    {
        var console = new TextLogSink(Console.Out, ownsWriter: false);
        var path = filePath ?? DefaultFilePath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only home must not keep the game from starting.
            Log.Warning($"log file {path} could not be opened: {e.Message}");
            return new LogSinks(console, null);
        }
        // Setting the file's logger up takes a few tens of milliseconds that the window's start need not wait for:
        // the first line written to the file waits for it instead.
        var file = Task.Run(() => new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .Enrich.WithProperty("Pid", Environment.ProcessId)
            .WriteTo.File(path, outputTemplate: FileLine, shared: true, fileSizeLimitBytes: sizeLimit,
                rollOnFileSizeLimit: true, retainedFileCountLimit: KeptFiles)
            .CreateLogger());
        return new LogSinks(console, file);
    }

    private void WriteToFile(LogMessage m)
    {
        var text = m.Kind == LogKind.Exception && m.StackTrace.Length > 0 ? $"{m.Text}{Environment.NewLine}{m.StackTrace.TrimEnd()}" : m.Text;
        _file!.GetAwaiter().GetResult().Write(Level(m.Kind), "{Kind:l} {Text:l}", TextLogSink.Label(m.Kind), text);
    }

    private static LogEventLevel Level(LogKind kind) => kind switch
    {
        LogKind.Info => LogEventLevel.Information,
        LogKind.Warning => LogEventLevel.Warning,
        LogKind.Exception => LogEventLevel.Fatal,
        _ => LogEventLevel.Error,
    };

    public void Dispose()
    {
        if (_file is not null)
        {
            Log.MessageReceived -= WriteToFile;
            _file.GetAwaiter().GetResult().Dispose();
        }
        _console.Dispose();
    }
}
