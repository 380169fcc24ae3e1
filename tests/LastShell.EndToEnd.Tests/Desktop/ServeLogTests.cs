using System.Text.RegularExpressions;
using TempDirectory = LastShell.EndToEnd.Tests.Window.TempDirectory;

namespace LastShell.EndToEnd.Tests.Desktop;

/// <summary>The server started on its own logs as the game does: short lines on the console, dated ones in the log file.</summary>
public sealed partial class ServeLogTests
{
    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} info  realtime server listening on http://127\.0\.0\.1:\d+/, data in .+$", RegexOptions.Multiline)]
    private static partial Regex ConsoleLine();

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d \[\d+\] info  realtime server listening on ", RegexOptions.Multiline)]
    private static partial Regex FileLine();

    [Fact]
    public void ServeWritesTheGamesLogLines()
    {
        using var home = new TempDirectory();
        using var serve = UserProcess.Start(home.Path, "serve", "--port", "0", "--data", Path.Combine(home.Path, "data"));
        Assert.True(serve.WaitForOutput("realtime server listening", TimeSpan.FromSeconds(30)), serve.Output);

        Assert.Matches(ConsoleLine(), serve.Output);
        // The console gets the line a moment before the file does.
        var log = Path.Combine(home.Path, ".local", "state", "lastshell", "lastshell.log");
        for (int i = 0; i < 100 && !FileLine().IsMatch(File.ReadAllText(log)); i++) Thread.Sleep(20);
        Assert.Matches(FileLine(), File.ReadAllText(log));
    }
}
