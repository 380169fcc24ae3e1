namespace LastShell.Game.online;

/// <summary>
/// A routine's wait for a backend task: <c>yield return new WaitForTask(task, "the room search failed")</c> goes on
/// in the first frame that sees the task done, after logging "{failure}: {reason}" if it failed; the routine then
/// reads the task itself.
/// </summary>
public sealed class WaitForTask(Task task, string failure, LogKind kind = LogKind.Warning) : IEnumerator
{
    private bool _waited;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_waited)
        {
            Current = null;
            if (!task.IsCompletedSuccessfully) Log.Write($"{failure}: {DatabaseManager.FailureText(task)}", kind);
            return false;
        }
        _waited = true;
        Current = new WaitUntil(() => task.IsCompleted);
        return true;
    }

    public void Reset() => throw new NotSupportedException("a wait for a task runs once");
}
