/*
 * Runs the built programs as real processes and compares the exit code, stderr and, for most
 * refusals, stdout with a table of cases. The theory prepares a temporary directory and an
 * occupied port, fills both into the case, and starts the program through GameProcess, which waits
 * for the exit and returns the collected output. A second test reads the benchmark program's help.
 * The exact texts are part of the check, so rewording a message in the program means changing its
 * row here.
 */
using System.Net;
using System.Net.Sockets;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>
/// How the executables start, refuse and stop when no window is involved or none can be had: the exit code (2 for a
/// command line that does not read, 1 for a failure) and the one line on stderr. In the lines, {dir} is the test's
/// directory and {port} a loopback port that is already taken; a line ending in "..." is matched up to there.
/// </summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The columns are the program, the DISPLAY value (null unsets it), the arguments, the exit
    /// code and the stderr line, where an empty text demands silence. The placeholders stand in the
    /// rows because the directory and the port do not exist until a test runs.
    /// </summary>
    public static TheoryData<string, string?, string[], int, string> Cases => new()
    {
        { "game", null, ["--headless", "--after", "20"], 0, "" },
        { "game", null, ["--headless", "--after", "2", "--press", "NoSuchButton@1", "--autoplay"], 0, "" },
        { "game", null, ["--headless", "--after", "1", "--scene", "NoSuchScene"], 2,
            "lastshell: --scene: no scene 'NoSuchScene'; the scenes are Menu, Game, Replay, Demo, Preview, Axes (see lastshell --help)" },
        { "game", null, ["--screenshot", "x.png"], 2, "lastshell: --screenshot needs --after SECONDS (see lastshell --help)" },
        { "game", null, ["--headless", "--after", "0"], 2, "lastshell: --after must be a positive number of seconds (see lastshell --help)" },
        { "game", null, ["--headless", "--after", "x"], 2, "lastshell: --after takes a number, not 'x' (see lastshell --help)" },
        { "game", null, ["--headless", "--after", "1", "--press", "B_Settings"], 2,
            "lastshell: --press takes NAME@SECONDS, such as B_Settings@1.5; not 'B_Settings' (see lastshell --help)" },
        { "game", null, ["--headless", "--no-such-option"], 2, "lastshell: Unrecognized command or argument '--no-such-option' (see lastshell --help)" },
        { "game", null, ["--headless", "--backend", "http://127.0.0.1:1/#room"], 2,
            "lastshell: --backend takes the address only; put the token in $LASTSHELL_BACKEND_TOKEN, not in a query, a #fragment or a user name (see lastshell --help)" },
        { "game", null, ["--headless", "--backend", "http://127.0.0.1:1/?auth=secret"], 2,
            "lastshell: --backend takes the address only; put the token in $LASTSHELL_BACKEND_TOKEN, not in a query, a #fragment or a user name (see lastshell --help)" },
        { "game", null, ["--headless", "--after", "1", "--profile", "{dir}/a-file"], 2, "lastshell: --profile: the profile directory {dir}/a-file cannot be used: ..." },
        { "game", null, ["--after", "1"], 1, "lastshell: cannot open a window: no display (DISPLAY is not set); --headless runs without one" },
        { "game", ":987", ["--after", "1"], 1, "lastshell: cannot open a window: display ':987' cannot be reached; --headless runs without one" },
        { "game", null, ["simulate", "--matches", "abc"], 2, "lastshell simulate: --matches takes a whole number, not 'abc' (see lastshell simulate --help)" },
        { "game", null, ["simulate", "--matches", "0"], 2, "lastshell simulate: --matches must be at least 1 (see lastshell simulate --help)" },
        { "game", null, ["simulate", "--online", "--speed", "fast"], 2, "lastshell simulate: --speed takes a number, not 'fast' (see lastshell simulate --help)" },
        { "game", null, ["serve", "--port", "70000"], 2, "lastshell serve: --port must be between 0 and 65535 (see lastshell serve --help)" },
        { "game", null, ["serve", "--token-env", "LASTSHELL_NO_SUCH_VARIABLE"], 2, "serve: the environment variable LASTSHELL_NO_SUCH_VARIABLE is not set" },
        { "game", null, ["serve", "--port", "{port}", "--data", "{dir}/data"], 1, "serve: cannot listen on 127.0.0.1 port {port}: Address already in use" },
        { "bench", null, ["no-such-benchmark"], 2, "LastShell.Bench: no benchmark 'no-such-benchmark' (see LastShell.Bench --help)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_command_line_ends_with_its_code_and_one_clear_line(string program, string? display, string[] args, int exitCode, string stderr)
    {
        using var dir = new TempDirectory();
        // An ordinary file where --profile expects a directory makes that case fail.
        File.WriteAllText(dir.Sub("a-file"), "");
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so a
        // server told to use {port} finds it occupied.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        string port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Applied to the arguments and to the expected line alike, so both name the same directory
        // and port.
        string Fill(string text) => text.Replace("{dir}", dir.Path, StringComparison.Ordinal).Replace("{port}", port, StringComparison.Ordinal);
        var filled = args.Select(Fill).ToList();
        // Game lines without a profile of their own get one in the test's directory, so they do
        // not depend on the user's: --after 1 becomes --after 1 --profile {dir}/profile. Lines
        // that begin with simulate or serve are left as they are.
        if (program == "game" && !filled.Contains("--profile") && filled.FirstOrDefault() is not ("simulate" or "serve")) filled.AddRange(["--profile", dir.Sub("profile")]);

        // Blocks until the program exits; a run longer than GameProcess.Timeout is killed and
        // throws. The display column has no effect on the bench program, which runs without one.
        var run = program == "bench" ? GameProcess.RunBench(dir.Path, [.. filled]) : GameProcess.RunOnDisplay(display, dir.Path, [.. filled]);

        // Assert.True with a message is used instead of Assert.Equal so that a failure shows both
        // output streams.
        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}, expected {exitCode}\n{run.Stderr}\n{run.Stdout}");
        // Dropping empty entries keeps the final newline from counting as a second line.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (stderr.Length == 0)
        {
            // Silent cases end here, and their stdout is not examined.
            Assert.Empty(lines);
            return;
        }
        Assert.True(lines.Length == 1, $"expected one line on stderr, got:\n{run.Stderr}");
        var expected = Fill(stderr);
        // The range [..^3] cuts off the three dots, leaving the fixed beginning to compare; the
        // rest may vary with the system's own error text.
        if (expected.EndsWith("...", StringComparison.Ordinal)) Assert.StartsWith(expected[..^3], lines[0]);
        else Assert.Equal(expected, lines[0]);
        // A run refused before it starts has started nothing: no server, no log line.
        if (exitCode != 0 && filled.FirstOrDefault() != "serve") Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void The_bench_programs_help_lists_its_benchmarks_and_runs_none()
    {
        using var dir = new TempDirectory();
        var run = GameProcess.RunBench(dir.Path, "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("LastShell.Bench NAME [options]", run.Stdout);
        // The line break, the indent and the space after the name tie the match to a whole entry,
        // so window is not satisfied by the line for window-fps.
        foreach (var name in new[] { "frameloop", "physics", "expert", "window", "window-fps", "online-soak", "disk-soak", "memory", "latency", "capacity", "matchmaking", "all" })
            Assert.Contains($"\n  {name} ", run.Stdout);
        // A time in µs in the output is taken as the sign that a benchmark ran.
        Assert.DoesNotContain("µs", run.Stdout);
    }
}
