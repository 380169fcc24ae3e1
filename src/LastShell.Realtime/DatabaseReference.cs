using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime;

/// <summary>
/// A location in the database. Every task it returns completes inside an action given to the client's dispatcher,
/// so it is seen completed only on the game's main thread. A task that faults carries a <see cref="DatabaseException"/>;
/// a task that succeeds means the server stored the write (or served the read). Invalid keys, paths and value types
/// are refused at the call with an <see cref="ArgumentException"/>.
/// </summary>
public sealed class DatabaseReference
{
    private readonly RealtimeClient _client;

    internal DatabaseReference(RealtimeClient client, DbPath path)
    {
        _client = client;
        Path = path;
    }

    internal DbPath Path { get; }

    /// <summary>The last segment of the location, null at the root.</summary>
    public string? Key => Path.Key;

    /// <summary>The enclosing location, null at the root.</summary>
    public DatabaseReference? Parent => Path.Parent is { } parent ? new DatabaseReference(_client, parent) : null;

    public DatabaseReference Root => _client.RootReference;

    /// <summary>The location at a slash-separated path below this one; empty segments are ignored.</summary>
    public DatabaseReference Child(string path) => new(_client, Path.Child(path));

    /// <summary>A child with a fresh push key, made on the device without any network traffic.</summary>
    public DatabaseReference Push() => new(_client, Path.Child(PushKeyGenerator.Shared.Next()));

    public Task<DataSnapshot> GetValueAsync() =>
        _client.Post.Deliver(ReadAsync());

    /// <summary>Writes a string, an integer, a double, a bool or a map (IDictionary of string keys); null deletes.</summary>
    public Task SetValueAsync(object? value) =>
        _client.Post.Deliver(_client.Backend.SetAsync(Path, ValueConverter.ToNode(value, Path.Depth)));

    public Task RemoveValueAsync() => SetValueAsync(null);

    /// <summary>Replaces the named children (keys may be relative paths) and leaves the others; a null value deletes.</summary>
    public Task UpdateChildrenAsync(IDictionary<string, object?> update)
    {
        var children = new System.Text.Json.Nodes.JsonObject();
        foreach (var (key, value) in update)
        {
            DbPath target = Path.Child(key);
            children[key] = ValueConverter.ToNode(value, target.Depth);
        }
        return _client.Post.Deliver(_client.Backend.UpdateAsync(Path, children));
    }

    /// <summary>Starts a query over the children of this location by the value of their child <paramref name="child"/>.</summary>
    public Query OrderByChild(string child) => new(_client, this, child);

    /// <summary>
    /// Child-added notifications: every existing child first, in key order, then each new child once, across
    /// reconnects. Handlers run on the dispatcher; after <c>-=</c> nothing more is delivered to that handler.
    /// </summary>
    public event EventHandler<ChildChangedEventArgs> ChildAdded
    {
        add => _client.Subscriptions.Add(this, Path, value);
        remove => _client.Subscriptions.Remove(Path, value);
    }

    public override string ToString() => "/" + Path;

    private async Task<DataSnapshot> ReadAsync() =>
        new(Key, await _client.Backend.GetAsync(Path, null).ConfigureAwait(false));
}
