using System.Diagnostics;

namespace LastShell.RealtimeServer.Tests;

/// <summary>The server as a process of its own (the test host beside this assembly), so a test can kill it.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string dataDirectory, int port = 0)
    {
        string host = Path.Combine(AppContext.BaseDirectory, "LastShell.RealtimeServer.TestHost.dll");
        Assert.True(File.Exists(host), $"test host missing: {host}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "exec", host, "--data", dataDirectory, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("listening ", StringComparison.Ordinal))
                return new ServerProcess(process, new Uri(line["listening ".Length..]));
        }
        throw new InvalidOperationException("the server process ended before it listened");
    }

    /// <summary>Ends the process at once, as a crash or a power cut would, without any shutdown work.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }
}
