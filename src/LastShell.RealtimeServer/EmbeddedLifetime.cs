using Microsoft.Extensions.Hosting;

namespace LastShell.RealtimeServer;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to the process that embeds the server: the host's console lifetime would take them
/// and stop the server while the game runs on.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
