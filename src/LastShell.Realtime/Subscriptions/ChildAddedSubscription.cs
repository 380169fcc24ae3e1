/*
 * Mirrors the JSON under one location and finds new children by comparing its top-level keys
 * before and after each stream event. Start registers this object as the listener; OnPut and
 * OnPatch note which keys are absent, apply the change to _value and pass those keys to
 * DeliverNew. Handler calls go through _post, and each checks _active when it runs, so calls still
 * queued at Dispose are dropped.
 */
using System.Text.Json.Nodes;
using LastShell.Realtime.Backends;
using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Subscriptions;

/// <summary>
/// Turns one stream into child-added notifications. It keeps the listened value, so a child is announced when
/// its key first appears, and a reconnect's full put announces only keys it has not seen.
/// </summary>
internal sealed class ChildAddedSubscription : IStreamListener, IDisposable
{
    private readonly object _sender;
    private readonly EventHandler<ChildChangedEventArgs> _handler;
    private readonly MainThreadPost _post;
    private JsonNode? _value;
    private IDisposable? _stream;
    private volatile bool _active = true;

    public ChildAddedSubscription(object sender, EventHandler<ChildChangedEventArgs> handler, MainThreadPost post)
    {
        _sender = sender;
        _handler = handler;
        _post = post;
    }

    public void Start(IRealtimeBackend backend, DbPath path) => _stream = backend.Listen(path, this);

    public void OnPut(DbPath relativePath, JsonNode? data)
    {
        if (relativePath.IsRoot)
        {
            // Keys are taken before _value is replaced. Holding a and b, a put of b and c
            // announces only c; a is forgotten, so its later return is announced again.
            var seen = ChildKeys(_value);
            _value = data;
            DeliverNew(ChildKeys(_value).Where(key => !seen.Contains(key)));
            return;
        }
        string key = relativePath.Segments[0];
        // Must be asked before Set, after which the key may exist either way. A put at a/x is
        // silent when a is already held.
        bool existed = HasChild(key);
        _value = JsonTree.Set(_value, relativePath, data);
        if (!existed)
            DeliverNew([key]);
    }

    public void OnPatch(DbPath relativePath, JsonObject data)
    {
        // Keys of a root patch can be paths: a/x and a/y both reduce to a, and the set announces
        // it once.
        var touched = relativePath.IsRoot
            ? data.Select(pair => DbPath.Parse(pair.Key)).Where(path => !path.IsRoot).Select(path => path.Segments[0]).ToHashSet()
            : [relativePath.Segments[0]];
        var absent = touched.Where(key => !HasChild(key)).ToArray();
        _value = JsonTree.Update(_value, relativePath, data);
        DeliverNew(absent);
    }

    public void OnFailed(DatabaseException error)
    {
        _post.Post(() =>
        {
            if (_active)
                _handler(_sender, new ChildChangedEventArgs(new DataSnapshot(null, null), error));
        });
    }

    public void Dispose()
    {
        _active = false;
        _stream?.Dispose();
    }

    private bool HasChild(string key) => _value is JsonObject obj && obj.ContainsKey(key);

    private static HashSet<string> ChildKeys(JsonNode? value) =>
        value is JsonObject obj ? obj.Select(pair => pair.Key).ToHashSet() : [];

    /// <summary>Announces, in key order, those of the candidate keys that exist now.</summary>
    private void DeliverNew(IEnumerable<string> candidates)
    {
        foreach (string key in candidates.Where(HasChild).Order(KeyComparer.Instance))
        {
            // Cloned now rather than in the posted action, so later events that change _value
            // cannot alter this snapshot.
            var snapshot = new DataSnapshot(key, ((JsonObject)_value!)[key]!.DeepClone());
            _post.Post(() =>
            {
                if (_active)
                    _handler(_sender, new ChildChangedEventArgs(snapshot, null));
            });
        }
    }
}
