using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer;

/// <summary>Where the server listens, where it keeps its data, and its limits.</summary>
public sealed class RealtimeServerOptions
{
    /// <summary>TCP port; 0 picks a free one (read <see cref="RealtimeServer.Address"/> after start).</summary>
    public int Port { get; init; } = 8787;

    /// <summary>IP address to bind, or "localhost". Anything but loopback needs <see cref="Rules"/> or a <see cref="Token"/>.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>
    /// Without rules: when set, every request must carry it as the <c>auth</c> query parameter, loopback ones too.
    /// With rules: the operator's token, which bypasses them.
    /// </summary>
    public string? Token { get; init; }

    /// <summary>The rules every request without the admin token is judged by; null serves everything to everyone.</summary>
    public Rules.DatabaseRules? Rules { get; init; }

    /// <summary>How long an ID token of the identity endpoints holds.</summary>
    public TimeSpan IdTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Sign-ups allowed per remote address in any minute; more are refused with 429.</summary>
    public int SignUpsPerMinute { get; init; } = 20;

    /// <summary>The clock of token expiry and of <c>now</c> in the rules.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How often an idle stream gets a keep-alive event.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Open connections (and so streams) allowed per remote address, counted from their first whole request.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>How long a connection may take to send a request's headers before it is closed.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Events queued for one stream before its client counts as not reading and is dropped.</summary>
    public int StreamQueueCapacity { get; init; } = 1024;

    /// <summary>Bytes queued for one stream, beyond which a stream that is behind is dropped.</summary>
    public long StreamQueueBytes { get; init; } = 4L * 1024 * 1024;

    /// <summary>Bytes queued for all streams together (counted per stream), beyond which streams that are behind are dropped.</summary>
    public long StreamBudgetBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Journal size after which a snapshot of the tree is written and older journal can go.</summary>
    public long SnapshotAfterJournalBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Where log lines go; null logs to the console (start, stop and errors only).</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>$XDG_DATA_HOME/lastshell/realtime, else ~/.local/share/lastshell/realtime: the database is the user's data.</summary>
    public static string DefaultDataDirectory()
    {
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "lastshell", "realtime");
    }
}
