using System.Diagnostics;

namespace LastShell.RealtimeServer.Tests;

/// <summary>The server as a process of its own (the test host beside this assembly), so a test can kill it.</summary>
internal sealed class ServerProcess : IDisposable
{
    // In a mount namespace of its own: a small in-memory disk mostly taken by a filler file, which goes when a line
    // arrives on the named pipe given; then the server starts with its data on that disk.
    private const string SmallDisk = """
        disk=$0; pipe=$1; shift
        mount -t tmpfs -o size=6m none "$disk" || exit 97
        head -c 4194304 /dev/zero > "$disk/filler"
        (read line < "$pipe"; rm -f "$disk/filler") &
        exec "$@"
        """;

    private readonly Process _process;
    private string? _freeSpacePipe;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static Task<ServerProcess> StartAsync(string dataDirectory, int port = 0) =>
        StartAsync(Host(dataDirectory, port), null);

    /// <summary>
    /// A server whose data lives on a disk with about 2 MB free until <see cref="FreeDiskSpace"/>; the disk (in
    /// <paramref name="mountPoint"/>, seen by the server only) and its data vanish with the process.
    /// </summary>
    public static async Task<ServerProcess> StartOnASmallDiskAsync(string mountPoint)
    {
        Directory.CreateDirectory(mountPoint);
        string pipe = mountPoint + ".pipe";
        using (var mkfifo = Process.Start("mkfifo", [pipe]))
            await mkfifo.WaitForExitAsync();
        var server = await StartAsync(["unshare", "-rm", "sh", "-c", SmallDisk, mountPoint, pipe, .. Host(Path.Combine(mountPoint, "db"), 0)], pipe);
        return server;
    }

    /// <summary>Removes the filler of the small disk.</summary>
    public void FreeDiskSpace()
    {
        File.WriteAllText(_freeSpacePipe!, "free\n");
        File.Delete(_freeSpacePipe!);
    }

    private static string[] Host(string dataDirectory, int port)
    {
        string host = Path.Combine(AppContext.BaseDirectory, "LastShell.RealtimeServer.TestHost.dll");
        Assert.True(File.Exists(host), $"test host missing: {host}");
        return [Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", "exec", host, "--data", dataDirectory,
            "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)];
    }

    private static async Task<ServerProcess> StartAsync(string[] command, string? freeSpacePipe)
    {
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string argument in command[1..])
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("listening ", StringComparison.Ordinal))
                return new ServerProcess(process, new Uri(line["listening ".Length..])) { _freeSpacePipe = freeSpacePipe };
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
