using LastShell.RealtimeServer.Storage;
using Microsoft.AspNetCore.Http;

namespace LastShell.RealtimeServer.Http;

/// <summary>
/// Failures that are the client's or the disk's, not the server's: a malformed body or chunk (400) and a full disk
/// (507). They get their status and a clear error, never a 500 and an error line in the log.
/// </summary>
internal static class ClientFaults
{
    public static (int Status, string Message)? Of(Exception error) => error switch
    {
        BadHttpRequestException bad => (StatusCodes.Status400BadRequest, $"bad request: {bad.Message}"),
        StorageFullException full => (StatusCodes.Status507InsufficientStorage, full.Message),
        _ => null,
    };
}
