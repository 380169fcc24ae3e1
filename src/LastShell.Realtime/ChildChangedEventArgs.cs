namespace LastShell.Realtime;

/// <summary>A child-added notification: the added child, or why the subscription ended.</summary>
public sealed class ChildChangedEventArgs : EventArgs
{
    internal ChildChangedEventArgs(DataSnapshot snapshot, DatabaseException? error)
    {
        Snapshot = snapshot;
        Error = error;
    }

    /// <summary>The added child; an empty snapshot when <see cref="Error"/> is set.</summary>
    public DataSnapshot Snapshot { get; }

    /// <summary>Set once when the server refused or cancelled the subscription; nothing is delivered after it.</summary>
    public DatabaseException? Error { get; }
}
