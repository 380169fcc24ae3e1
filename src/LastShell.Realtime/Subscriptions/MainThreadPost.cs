namespace LastShell.Realtime.Subscriptions;

/// <summary>Hands results and notifications to the game's dispatcher, so they are seen only on its thread.</summary>
internal sealed class MainThreadPost(Action<Action> post)
{
    public void Post(Action action) => post(action);

    /// <summary>A task that completes inside a posted action once <paramref name="work"/> has finished.</summary>
    public Task<T> Deliver<T>(Task<T> work)
    {
        // No RunContinuationsAsynchronously: awaiting code must resume inside the posted action, on the main thread.
        var completion = new TaskCompletionSource<T>();
        work.ContinueWith(
            done => post(() => Transfer(done, completion)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return completion.Task;
    }

    public Task Deliver(Task work) => Deliver(AsResult(work));

    private static async Task<bool> AsResult(Task work)
    {
        await work.ConfigureAwait(false);
        return true;
    }

    private static void Transfer<T>(Task<T> done, TaskCompletionSource<T> completion)
    {
        if (done.IsCompletedSuccessfully)
            completion.SetResult(done.Result);
        else if (done.IsCanceled)
            completion.SetCanceled();
        else
            completion.SetException(AsDatabaseException(done.Exception!.InnerException!));
    }

    private static DatabaseException AsDatabaseException(Exception error) =>
        error as DatabaseException ?? new DatabaseException($"{error.GetType().Name}: {error.Message}");
}
