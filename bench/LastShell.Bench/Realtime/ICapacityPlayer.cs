namespace LastShell.Bench.Realtime;

/// <summary>One device of a room in the capacity test, on our server or on the Redis anchor.</summary>
internal interface ICapacityPlayer : IDisposable
{
    /// <summary>Completes once the player listens to its room.</summary>
    Task Ready { get; }

    CapacityTally Tally { get; }

    /// <summary>Sends one command stamped with the monotonic clock now, without waiting for its answer.</summary>
    void Send(bool inWindow);
}
