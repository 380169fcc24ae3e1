using System.Diagnostics;

namespace LastShell.Bench.Realtime;

/// <summary>
/// This benchmark program started again in another mode (the server, or a share of the load), talked to over its
/// standard input and output.
/// </summary>
internal sealed class BenchProcess : IAsyncDisposable
{
    private readonly Process _process;

    private BenchProcess(Process process) => _process = process;

    /// <summary>The arguments that lead this program to <see cref="RealtimeBenchmarks.Run"/>.</summary>
    public static IReadOnlyList<string> ProgramArguments { get; set; } = [];

    public double WorkingSetMegabytes => _process.FreshWorkingSetMegabytes();

    public TimeSpan ProcessorTime => _process.FreshProcessorTime();

    /// <param name="environment">Variables to set for the child, e.g. its collector.</param>
    public static BenchProcess Start(IReadOnlyDictionary<string, string> environment, params string[] modeArguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        // Started through the dotnet host, the program's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (string argument in ProgramArguments.Concat(modeArguments))
            start.ArgumentList.Add(argument);
        return new BenchProcess(Process.Start(start)!);
    }

    /// <summary>The next line the child prints that starts with <paramref name="prefix"/>; other lines are echoed.</summary>
    public async Task<string> ExpectAsync(string prefix, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        while (await _process.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
                return line[prefix.Length..];
            Console.WriteLine("  [child] " + line);
        }
        throw new InvalidOperationException($"a benchmark process ended before it said '{prefix}'");
    }

    public Task SayAsync(string line) => _process.StandardInput.WriteLineAsync(line);

    /// <summary>Ends the child at once (SIGKILL), as a crash or a power cut would, without any shutdown work.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (_process.HasExited)
        {
            _process.Dispose();
            return;
        }
        _process.StandardInput.Close();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill();
        }
        _process.Dispose();
    }
}
