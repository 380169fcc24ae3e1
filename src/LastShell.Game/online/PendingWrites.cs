namespace LastShell.Game.online;

/// <summary>Writes still under way, kept in view so a failure is logged and the program can let them finish before it ends.</summary>
public sealed class PendingWrites
{
    private readonly List<Task> _writes = new();

    /// <summary>Keeps a write in view until it is done; a write that failed is logged as an error with <paramref name="failure"/>.</summary>
    public void Track(Task write, string failure)
    {
        _writes.RemoveAll(task => task.IsCompleted);
        _writes.Add(write);
        write.ContinueWith(done => Log.Error($"{failure}: {DatabaseManager.FailureText(done)}"),
            CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Keeps a write in view until it is done, without logging: its caller acts on a failure itself.</summary>
    public void Keep(Task write)
    {
        _writes.RemoveAll(task => task.IsCompleted);
        _writes.Add(write);
    }

    public bool AllDone => _writes.TrueForAll(task => task.IsCompleted);

    /// <summary>
    /// At the program's end, outside any frame: runs the main-thread queue, where completions arrive, until every
    /// write is done or <paramref name="limit"/> has passed.
    /// </summary>
    public void FinishBeforeExit(World world, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!AllDone && clock.Elapsed < limit)
        {
            world.MainThread.Drain();
            Thread.Sleep(5);
        }
    }
}
