using LastShell.Desktop.Cli;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

public sealed class ServeRulesOptionsTests
{
    [Fact]
    public void Rules_and_no_rules_together_are_refused()
    {
        var parse = ServeCommand.Create().Parse(["--rules", "some.json", "--no-rules"]);

        Assert.Contains("give --rules or --no-rules, not both", parse.Errors.Select(e => e.Message));
    }

    [Fact]
    public async Task A_rules_file_outside_the_language_stops_serve_before_it_listens_and_says_where()
    {
        using var data = new TempDirectory();
        string rules = Path.Combine(data.Path, "rules.json");
        await File.WriteAllTextAsync(rules, """{"rules": {"Rooms": {".write": "data.remove()"}}}""");
        using var serve = LastShellProcess.Start(data.Sub("state"), "serve", "--port", "0", "--data", data.Sub("db"), "--rules", rules);

        Assert.Equal(2, await serve.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("/Rooms/", serve.Stderr, StringComparison.Ordinal);
        Assert.Contains("unknown method remove()", serve.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("listening", serve.Stdout + serve.Stderr, StringComparison.Ordinal);
    }
}
