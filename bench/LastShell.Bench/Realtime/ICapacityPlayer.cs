namespace LastShell.Bench.Realtime;

/// <summary>One device of a room in the capacity test, on our server or on the Redis anchor.</summary>
internal interface ICapacityPlayer : IDisposable
{
    /// <summary>Completes once the player listens to its room.</summary>
    Task Ready { get; }

    int Doubled { get; }

    int FailedWrites { get; }

    /// <summary>Commands sent while the window was open: the offered load.</summary>
    int SentInWindow { get; }

    Task PlayAsync(TimeSpan phase, Func<bool> inWindow, CancellationToken stop);

    List<string> Acknowledged();

    bool HasReceived(string key);

    List<double> Latencies(long sentFrom, long sentUntil);
}
