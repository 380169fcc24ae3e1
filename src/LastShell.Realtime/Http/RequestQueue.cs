namespace LastShell.Realtime.Http;

/// <summary>
/// Runs one client's requests one after another, in the order they were made, so the other device sees one
/// writer's commands in order even when a request has to be retried.
/// </summary>
internal sealed class RequestQueue
{
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    public Task<T> Enqueue<T>(Func<Task<T>> operation)
    {
        lock (_gate)
        {
            Task<T> next = RunAfterAsync(_tail, operation);
            _tail = next;
            return next;
        }
    }

    private static async Task<T> RunAfterAsync<T>(Task previous, Func<Task<T>> operation)
    {
        await previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return await operation().ConfigureAwait(false);
    }
}
