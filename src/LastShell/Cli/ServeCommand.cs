/*
 * Builds the serve command and runs the realtime database server behind it. The options are parsed
 * and validated first; then --check or --repair hands the data directory to DataCheck and ends,
 * while any other run goes to RunAsync. RunAsync settles the rules and the token before it opens
 * logs or starts the server, so a wrong setting costs nothing but an exit code of 2. A failed
 * start gives 1, and a server that ran until cancellation is stopped in order and gives 0.
 */
using System.CommandLine;
using LastShell.Desktop.App;
using LastShell.Desktop.Online;
using LastShell.RealtimeServer;
using LastShell.RealtimeServer.Rules;

namespace LastShell.Desktop.Cli;

/// <summary><c>lastshell serve</c>: runs the realtime database server until Ctrl+C or SIGTERM.</summary>
public static class ServeCommand
{
    public static Command Create()
    {
        // Both ends of the range are accepted, so 0 reads as a port while -1 and 65536 become
        // usage errors before any action runs.
        var port = new Option<int>("--port")
        {
            Description = "TCP port to listen on",
            DefaultValueFactory = _ => 8787,
            CustomParser = ValueParsers.WholeNumber("--port", p => p is < 0 or > 65535 ? "--port must be between 0 and 65535" : null),
        };
        var data = new Option<string?>("--data")
        {
            Description = $"directory of the database files (default: {RealtimeServerOptions.DefaultDataDirectory()})",
        };
        var bind = new Option<string>("--bind")
        {
            Description = "address to listen on; any address but loopback needs a token",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        var tokenEnv = new Option<string?>("--token-env")
        {
            Description = "name of the environment variable holding the operator's token: it bypasses the rules (without rules, every request must carry it)",
        };
        var rules = new Option<string?>("--rules")
        {
            Description = "rules file every request is judged by (default: the game's own, deploy/database.rules.json)",
            HelpName = "FILE",
        };
        var noRules = new Option<bool>("--no-rules")
        {
            Description = "serve everything to everyone, as a plain database; only on loopback unless --token-env is given",
        };
        var check = new Option<bool>("--check")
        {
            Description = "read every file of --data, print what it holds and any damage, and exit (non-zero on damage)",
        };
        var repair = new Option<bool>("--repair")
        {
            Description = "as --check, then cut damaged history at its last good write, keeping a copy of every file changed",
        };
        var command = new Command("serve", "Run the realtime database server the online games meet on") { port, data, bind, tokenEnv, rules, noRules, check, repair };
        command.Validators.Add(result =>
        {
            // A validator's error keeps the action from running, so the action below can treat a
            // set --no-rules as proof that no rules file was named.
            if (result.GetValue(rules) is not null && result.GetValue(noRules)) result.AddError("give --rules or --no-rules, not both");
        });
        // --repair alone is enough to enter the check, since its value is also the flag that lets
        // DataCheck change files. For the server, the two rules options fold into one string: null
        // for --no-rules, the named file, or an empty string when neither is given.
        command.SetAction((result, cancel) => result.GetValue(check) || result.GetValue(repair)
            ? Task.FromResult(DataCheck.Run(result.GetValue(data) ?? RealtimeDataHome.Prepare(), result.GetValue(repair), Console.Out))
            : RunAsync(result.GetValue(port), result.GetValue(data), result.GetValue(bind)!, result.GetValue(tokenEnv),
                result.GetValue(noRules) ? null : result.GetValue(rules) ?? "", cancel));
        return command;
    }

    /// <param name="rulesFile">Null for no rules; empty for the shipped ones.</param>
    private static async Task<int> RunAsync(int port, string? data, string bind, string? tokenEnv, string? rulesFile, CancellationToken cancel)
    {
        DatabaseRules? rules;
        try
        {
            // Rules are loaded before anything is opened, so a missing, unreadable or malformed
            // file ends the command with 2 and no server behind it.
            rules = rulesFile is null ? null : rulesFile.Length == 0 ? DatabaseRules.Shipped() : DatabaseRules.FromFile(rulesFile);
        }
        catch (Exception error) when (error is FormatException or IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync($"serve: the rules {rulesFile}: {error.Message}");
            return 2;
        }
        string? token = null;
        if (tokenEnv is not null)
        {
            token = Environment.GetEnvironmentVariable(tokenEnv);
            // A variable that was named but is unset or empty is an error rather than a run
            // without a token, because the operator asked for one.
            if (string.IsNullOrEmpty(token))
            {
                await Console.Error.WriteLineAsync($"serve: the environment variable {tokenEnv} is not set");
                return 2;
            }
        }
        // This process only serves.
        ServingCollector.Apply();
        // Declared before the server because using declarations are disposed in reverse order: the
        // server goes first and the log sinks are still open while it does.
        using var logs = LogSinks.Open();
        await using var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = port,
            DataDirectory = data ?? RealtimeDataHome.Prepare(),
            BindAddress = bind,
            Token = token,
            LoggerFactory = OnlineBackend.ServerLog,
            Rules = rules,
        });
        try
        {
            await server.StartAsync(cancel);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or IOException)
        {
            await Console.Error.WriteLineAsync($"serve: {error.Message}");
            return 1;
        }
        try
        {
            // This wait has no end of its own; only the cancellation token finishes it, by the
            // exception caught below.
            await Task.Delay(Timeout.Infinite, cancel);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C or SIGTERM: stop in order, so queued writes are stored.
        }
        // The command's own token is already cancelled here, so passing it on could cut the
        // orderly stop short; None lets the stop run to its end.
        await server.StopAsync(CancellationToken.None);
        return 0;
    }
}
