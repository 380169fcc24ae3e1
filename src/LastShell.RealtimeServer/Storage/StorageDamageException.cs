namespace LastShell.RealtimeServer.Storage;

/// <summary>The data directory holds damage that loading must not paper over; the message says where and what to run.</summary>
public sealed class StorageDamageException(string directory, string reason)
    : InvalidOperationException($"refusing to start: {reason}; see `lastshell serve --check --data {directory}`, and `--repair` to cut the history there (copies are kept)");
