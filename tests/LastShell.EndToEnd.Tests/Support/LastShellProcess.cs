using System.Diagnostics;
using System.Text;

namespace LastShell.EndToEnd.Tests.Support;

/// <summary>
/// The built executable running as its own process, with its own state directory and no backend token from the
/// environment; its output is collected line by line. Every end-to-end test starts the program through it.
/// </summary>
internal sealed class LastShellProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private LastShellProcess(Process process) => _process = process;

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "LastShell.dll");

    public string Arguments { get; private init; } = "";

    public static LastShellProcess Start(string stateDirectory, params string[] args) => Start(new ProcessLaunch(stateDirectory, args));

    public static LastShellProcess Start(ProcessLaunch launch)
    {
        var start = new ProcessStartInfo(launch.Wrapper.Count > 0 ? launch.Wrapper[0] : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = launch.WorkingDirectory ?? "",
        };
        foreach (string arg in launch.Wrapper.Skip(1)) start.ArgumentList.Add(arg);
        if (launch.Wrapper.Count > 0) start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(launch.Program ?? Executable);
        foreach (string arg in launch.Args) start.ArgumentList.Add(arg);
        // The state directory holds the database too, so that none of it lands in the real home.
        start.Environment["XDG_STATE_HOME"] = launch.StateDirectory;
        // Match records go beside the state, never into the user's own data folder.
        start.Environment["XDG_DATA_HOME"] = launch.StateDirectory;
        start.Environment.Remove("LASTSHELL_BACKEND_TOKEN");
        start.Environment.Remove("LASTSHELL_BACKEND_ACCESS_TOKEN");
        foreach (var (name, value) in launch.Environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var args = launch.Args;
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var running = new LastShellProcess(process) { Arguments = string.Join(' ', args) };
        process.OutputDataReceived += (_, e) => running.Append(running._stdout, e.Data);
        process.ErrorDataReceived += (_, e) => running.Append(running._stderr, e.Data);
        process.Exited += (_, _) => running._exited.TrySetResult();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return running;
    }

    public string Stdout
    {
        get { lock (_stdout) return _stdout.ToString(); }
    }

    public string Stderr
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    /// <summary>Waits for the exit and the end of both outputs; kills the process when it takes longer than <paramref name="limit"/>.</summary>
    public async Task<int> WaitAsync(TimeSpan limit)
    {
        if (await Task.WhenAny(_exited.Task, Task.Delay(limit)) != _exited.Task)
        {
            Kill();
            throw new TimeoutException($"lastshell {Arguments} did not end within {limit}; its errors: {Stderr}");
        }
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    /// <summary>Waits until a line of standard output or error contains <paramref name="text"/>.</summary>
    public async Task WaitForOutputAsync(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!Stdout.Contains(text, StringComparison.Ordinal) && !Stderr.Contains(text, StringComparison.Ordinal))
        {
            if (clock.Elapsed > limit || _exited.Task.IsCompleted)
                throw new TimeoutException($"lastshell {Arguments} did not say \"{text}\"; it said: {Stdout} {Stderr}");
            await Task.Delay(20);
        }
    }

    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Append(StringBuilder text, string? line)
    {
        if (line is null) return;
        lock (text) text.AppendLine(line);
    }
}
