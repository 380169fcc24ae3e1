/*
 * Runs the backend checks against one address and prints them as a table. The action built in
 * Create turns the address, or the embedded server's when none is given, into settings, awaits
 * BackendCheck.RunAsync and hands the results to Write. What Write returns becomes the exit code.
 */
using System.CommandLine;
using LastShell.Desktop.Online;

namespace LastShell.Desktop.Cli;

/// <summary><c>lastshell backend check --backend URL</c>: checks a backend before friends are invited to it.</summary>
public static class BackendCommand
{
    private const int NameWidth = 18;
    private const int ResultWidth = 8;

    public static Command Create()
    {
        var backend = BackendOption.Create();
        var check = new Command("check", "Check that a realtime database works as the game's backend: token, writes, streams, the room search, round trips")
        {
            backend,
        };
        check.SetAction(async (parse, _) =>
        {
            var settings = OnlineBackend.SettingsFor(parse.GetValue(backend) ?? Game.online.BackendSettings.EmbeddedAddress);
            // Held until the awaited checks have finished and the table is printed, then disposed.
            using var identity = settings.Identity;
            return Write(settings.ToString(), await BackendCheck.RunAsync(settings), Console.Out);
        });
        return new Command("backend", "Work with the realtime database the online games meet on") { check };
    }

    /// <summary>Prints the table of checks; the exit code is 1 when any failed.</summary>
    public static int Write(string backend, IReadOnlyList<CheckResult> results, TextWriter output)
    {
        output.WriteLine($"backend check of {backend}");
        output.WriteLine($"{"check",-NameWidth}{"result",-ResultWidth}detail");
        foreach (var result in results)
        {
            output.WriteLine($"{result.Name,-NameWidth}{(result.Ok ? "ok" : "failed"),-ResultWidth}{result.Detail}");
            // The empty text is padded to 18 + 8 = 26 columns, so the advice starts under the
            // detail column.
            if (result.Advice is { } advice) output.WriteLine($"{"",-(NameWidth + ResultWidth)}-> {advice}");
        }
        // An empty list has no failures and so counts as passed.
        int failed = results.Count(r => !r.Ok);
        output.WriteLine(failed == 0 ? "all checks passed" : $"{failed} of {results.Count} checks failed");
        return failed == 0 ? 0 : 1;
    }
}
