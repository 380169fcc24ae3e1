namespace LastShell.Engine.Logging;

/// <summary>Writes log messages as lines to a text writer (the console or a log file).</summary>
public sealed class TextLogSink : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly object _gate = new();

    public TextLogSink(TextWriter writer, bool ownsWriter)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        Log.MessageReceived += Write;
    }

    private void Write(LogMessage m)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Label(m.Kind)} {m.Text}");
    }

    /// <summary>The kind as the log writes it, five characters wide where it can.</summary>
    public static string Label(LogKind kind) => kind switch
    {
        LogKind.Info => "info ",
        LogKind.Warning => "warn ",
        LogKind.Error => "error",
        LogKind.Assertion => "assert",
        _ => "EXCEPTION",
    };

    public void Dispose()
    {
        Log.MessageReceived -= Write;
        if (_ownsWriter) lock (_gate) _writer.Dispose();
    }
}
