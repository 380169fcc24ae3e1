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

    /// <summary>A sink appending to a file, creating its directory.</summary>
    public static TextLogSink ToFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new StreamWriter(path, append: true) { AutoFlush = true };
        return new TextLogSink(writer, ownsWriter: true);
    }

    private void Write(LogMessage m)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Label(m.Kind)} {m.Text}");
    }

    private static string Label(LogKind kind) => kind switch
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
