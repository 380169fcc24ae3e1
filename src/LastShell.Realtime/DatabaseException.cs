namespace LastShell.Realtime;

/// <summary>
/// A database operation failed: refused by the server, or the server stayed out of reach for the retry window.
/// The message never holds the access token.
/// </summary>
public sealed class DatabaseException : Exception
{
    public DatabaseException(string message)
        : base(message)
    {
    }

    public DatabaseException(string message, int? status, string? serverError)
        : base(message)
    {
        Status = status;
        ServerError = serverError;
    }

    /// <summary>The HTTP status of the refusal; null when no answer came (unreachable, timed out).</summary>
    public int? Status { get; }

    /// <summary>The text of the server's <c>{"error": "..."}</c> reply, when it gave one.</summary>
    public string? ServerError { get; }
}
