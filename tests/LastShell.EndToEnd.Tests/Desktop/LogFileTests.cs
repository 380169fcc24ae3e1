using System.Text.RegularExpressions;
using LastShell.Desktop.App;
using LastShell.Engine.Logging;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Desktop;

/// <summary>The log file as several processes write it at once: whole dated lines, and a bounded size on disk.</summary>
public sealed partial class LogFileTests
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d \[\d+\] (info |warn |error|assert|EXCEPTION) .+$")]
    private static partial Regex WholeLine();

    [Fact]
    public void Two_writers_appending_at_once_leave_every_line_whole_and_dated()
    {
        using var dir = new TempDirectory();
        var path = dir.Sub("lastshell.log");
        // Two sinks on one file are two processes' loggers: each has its own handle, and only the shared mode keeps their lines apart.
        Write(path, LogSinks.FileSizeLimit, lines: 100);

        var lines = File.ReadAllLines(path);
        Assert.Equal(2 * Writers * 100, lines.Count(l => l.EndsWith(Padding, StringComparison.Ordinal)));
        Assert.All(lines, line => Assert.Matches(WholeLine(), line));
    }

    [Fact]
    public void Past_the_size_cap_the_file_rolls_over_and_only_a_few_files_are_kept()
    {
        using var dir = new TempDirectory();
        const long limit = 32 * 1024;
        Write(dir.Sub("lastshell.log"), limit, lines: 100);

        var files = Directory.GetFiles(dir.Path, "lastshell*.log");
        Assert.InRange(files.Length, 2, LogSinks.KeptFiles);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= limit + 2 * Padding.Length, $"{f} is {new FileInfo(f).Length} bytes"));
        // The newest lines are kept: both writers' copies of the last one.
        Assert.Equal(2, files.SelectMany(File.ReadAllLines).Count(l => l.EndsWith(" the last line", StringComparison.Ordinal)));
    }

    private const int Writers = 8;
    private static readonly string Padding = new('x', 300);

    private static void Write(string path, long limit, int lines)
    {
        using (LogSinks.Open(path, limit))
        using (LogSinks.Open(path, limit))
        {
            Parallel.For(0, Writers, writer =>
            {
                for (int i = 0; i < lines; i++) Log.Warning($"writer {writer} line {i} {Padding}");
            });
            Log.Info($"{path} the last line");
        }
    }
}
