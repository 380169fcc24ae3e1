/*
 * Starts the built program under the dotnet host with its home directories redirected into one
 * folder, and collects what it prints. Start wires up the output handlers, which append lines to a
 * shared buffer from background threads; the waiting methods and Output read that buffer under the
 * same lock. Dispose ends a process that is still running, so a failed test leaves none behind.
 */
using System.Diagnostics;
using System.Text;

namespace LastShell.EndToEnd.Tests.Desktop;

/// <summary>The built executable as a user would start it: no --profile, its home and XDG directories inside one folder.</summary>
internal sealed class UserProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private UserProcess(Process process) => _process = process;

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "LastShell.dll");

    public static UserProcess Start(string home, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Executable);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in Environment(home)) start.Environment[name] = value;
        // The child inherits the test runner's environment, so a token set there would otherwise
        // reach it.
        start.Environment.Remove("LASTSHELL_BACKEND_TOKEN");
        var process = new Process { StartInfo = start };
        var running = new UserProcess(process);
        // Both streams go into one buffer, so the order between a stdout line and a stderr line is
        // not guaranteed.
        process.OutputDataReceived += (_, e) => running.Append(e.Data);
        process.ErrorDataReceived += (_, e) => running.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return running;
    }

    /// <summary>HOME and the XDG base directories of a user whose home is <paramref name="home"/>.</summary>
    public static Dictionary<string, string> Environment(string home) => new()
    {
        ["HOME"] = home,
        ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
        ["XDG_STATE_HOME"] = Path.Combine(home, ".local", "state"),
        ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
    };

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>
    /// Valid only once the process has exited; Process throws before that.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>Waits for a line containing <paramref name="text"/>; false when the process ends or the time runs out first.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            // Looks once more before giving up, as the text may have arrived after the loop's own
            // test.
            if (clock.Elapsed > limit || _process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return true;
    }

    public bool WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
        // The timed wait can return before the redirected output has been fully handled; the
        // overload without a limit also waits for the end of both streams, so Output is complete
        // afterwards.
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }
}
