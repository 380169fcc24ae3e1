using System.Collections.Concurrent;
using LastShell.Realtime;

namespace LastShell.Desktop.Online;

/// <summary>A list that is listened to while children are pushed into it: each push completes when its child comes back.</summary>
internal sealed class Arrivals : IDisposable
{
    private readonly DatabaseReference _list;
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _waiting = new();
    private DatabaseException? _ended;

    public Arrivals(DatabaseReference list)
    {
        _list = list;
        _list.ChildAdded += OnChildAdded;
    }

    /// <summary>Pushes a child: the write's task, and the task of the child's arrival through the stream.</summary>
    public (Task Written, Task Arrived) Send(string text)
    {
        var child = _list.Push();
        var arrived = _waiting.GetOrAdd(child.Key!, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_ended is { } ended) arrived.TrySetException(ended);
        return (child.SetValueAsync(text), arrived.Task);
    }

    public void Dispose() => _list.ChildAdded -= OnChildAdded;

    private void OnChildAdded(object? sender, ChildChangedEventArgs e)
    {
        if (e.Error is { } error)
        {
            _ended = error;
            foreach (var waiting in _waiting.Values) waiting.TrySetException(error);
            return;
        }
        _waiting.GetOrAdd(e.Snapshot.Key!, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
    }
}
