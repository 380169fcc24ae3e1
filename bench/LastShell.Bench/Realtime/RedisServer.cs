/*
 * Finds redis-server on the PATH, starts it on a loopback port and hands out client connections to
 * it. Start returns as soon as the process is launched, so callers get their connections from
 * ConnectAsync, which waits until the server answers. The instance owns the process and, in
 * durable mode, its data directory; both go when it is disposed. Callers own the connections they
 * get.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace LastShell.Bench.Realtime;

/// <summary>
/// A redis-server on a free loopback port, as a yardstick: either without persistence (pub/sub has none) or
/// durable, with an append-only file synced on every write (<c>appendfsync always</c>) in a directory on the same
/// disk as our data. <c>scripts/bench.sh</c> installs it when missing.
/// </summary>
internal sealed class RedisServer : IAsyncDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly string? _directory;

    private RedisServer(Process process, string endpoint, string? directory)
    {
        _process = process;
        Endpoint = endpoint;
        _directory = directory;
    }

    /// <summary>
    /// A StackExchange.Redis configuration string, not a bare address: retry and timeout options
    /// follow the host and port.
    /// </summary>
    public string Endpoint { get; }

    public static bool Installed => FindExecutable() is not null;

    /// <summary>Null when no redis-server is installed.</summary>
    public static RedisServer? Start(bool durable)
    {
        if (FindExecutable() is not { } executable)
            return null;
        int port = FreePort();
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "" })
            start.ArgumentList.Add(argument);
        string? directory = null;
        if (durable)
        {
            directory = BenchClients.NewDataDirectory("redis");
            Directory.CreateDirectory(directory);
            foreach (string argument in new[] { "--appendonly", "yes", "--appendfsync", "always", "--dir", directory })
                start.ArgumentList.Add(argument);
        }
        else
        {
            start.ArgumentList.Add("--appendonly");
            start.ArgumentList.Add("no");
        }
        var process = Process.Start(start)!;
        // Output is redirected, so it must be read even though it is dropped: a full pipe would
        // block the server.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        return new RedisServer(process, $"127.0.0.1:{port},connectRetry=20,connectTimeout=500", directory);
    }

    public async Task<ConnectionMultiplexer> ConnectAsync()
    {
        // The server may not be listening yet. A failed attempt is repeated after 100 ms until 10
        // seconds have passed; then the filter no longer matches and the exception reaches the
        // caller.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return await ConnectionMultiplexer.ConnectAsync(Endpoint);
            }
            catch (RedisConnectionException) when (clock.Elapsed < Timeout)
            {
                await Task.Delay(100);
            }
        }
    }

    public double WorkingSetMegabytes => _process.FreshWorkingSetMegabytes();

    public TimeSpan ProcessorTime => _process.FreshProcessorTime();

    public async ValueTask DisposeAsync()
    {
        _process.Kill();
        // Killing does not wait for the exit, and the directory must not go while the server may
        // still write there.
        await _process.WaitForExitAsync();
        _process.Dispose();
        if (_directory is not null)
            BenchClients.DeleteDirectory(_directory);
    }

    private static string? FindExecutable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "redis-server"))
            .FirstOrDefault(File.Exists);

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. It must be read while the listener is
        // open; closing the listener on return frees it for redis-server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
