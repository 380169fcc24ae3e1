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
}
