using System.Text.RegularExpressions;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Desktop;

/// <summary>The server started on its own logs as the game does: short lines on the console, dated ones in the log file.</summary>
public sealed partial class ServeLogTests
{
    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} info  realtime server listening on http://127\.0\.0\.1:\d+/, data in .+$", RegexOptions.Multiline)]
    private static partial Regex ConsoleLine();

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d \[\d+\] info  realtime server listening on ", RegexOptions.Multiline)]
    private static partial Regex FileLine();

    [Fact]
    public async Task Serve_writes_the_games_log_lines()
    {
        using var home = new TempDirectory();
        using var serve = UserHome.Start(home.Path, "serve", "--port", "0", "--data", home.Sub("data"));
        await serve.WaitForOutputAsync("realtime server listening", TimeSpan.FromSeconds(30));

        Assert.Matches(ConsoleLine(), serve.Stdout);
        // The console gets the line a moment before the file does.
        var log = Path.Combine(home.Path, ".local", "state", "lastshell", "lastshell.log");
        string Logged() => File.Exists(log) ? File.ReadAllText(log) : "";
        for (int i = 0; i < 250 && !FileLine().IsMatch(Logged()); i++) await Task.Delay(20);
        Assert.Matches(FileLine(), Logged());
    }
}
