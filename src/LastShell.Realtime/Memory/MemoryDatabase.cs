using System.Text.Json.Nodes;
using LastShell.Realtime.Backends;
using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Memory;

/// <summary>
/// A database tree held in this process, for tests and for two devices in one process: each device makes its own
/// client of the same instance. Listeners get the same put and patch events that a server streams.
/// </summary>
public sealed class MemoryDatabase
{
    private readonly Lock _gate = new();
    private readonly List<Listener> _listeners = [];
    private readonly HashSet<(DbPath Path, string Child)>? _indexes;
    private JsonNode? _root;

    /// <summary>A database that serves every query.</summary>
    public MemoryDatabase()
    {
    }

    /// <summary>
    /// With <paramref name="indexedQueriesOnly"/>, a database that, like a hosted one, serves a query only where an
    /// index on its child is defined (<see cref="DefineIndex"/>); any other query fails with 400 and the hosted
    /// database's "Index not defined" error.
    /// </summary>
    public MemoryDatabase(bool indexedQueriesOnly) => _indexes = indexedQueriesOnly ? [] : null;

    /// <summary>Defines the index that queries on <paramref name="child"/> of the children of <paramref name="path"/> need.</summary>
    public void DefineIndex(string path, string child)
    {
        lock (_gate)
            _indexes?.Add((DbPath.Root.Child(path), child));
    }

    internal JsonNode? Get(DbPath path, QueryFilter? query)
    {
        lock (_gate)
        {
            if (query is not null && _indexes is not null && !_indexes.Contains((path, query.OrderByChild)))
            {
                string error = $"Index not defined, add \".indexOn\": \"{query.OrderByChild}\", for path \"/{path}\", to the rules";
                throw new DatabaseException($"GET /{path} failed: 400 {error}", 400, error);
            }
            JsonNode? value = JsonTree.Get(_root, path);
            return query is null ? value?.DeepClone() : Select(value, query);
        }
    }

    internal void Set(DbPath path, JsonNode? value)
    {
        lock (_gate)
        {
            _root = JsonTree.Set(_root, path, value?.DeepClone());
            foreach (var listener in _listeners)
                NotifySet(listener, path, value);
        }
    }

    internal void Update(DbPath path, JsonObject children)
    {
        lock (_gate)
        {
            var entries = children.Select(pair => (Path: path.Child(pair.Key), pair.Value)).ToArray();
            _root = JsonTree.Update(_root, path, (JsonObject)children.DeepClone());
            foreach (var listener in _listeners)
            {
                if (listener.Path.Contains(path))
                    listener.Target.OnPatch(path.RelativeTo(listener.Path), (JsonObject)children.DeepClone());
                else if (path.Contains(listener.Path))
                {
                    foreach (var (target, value) in entries)
                        NotifySet(listener, target, value);
                }
            }
        }
    }

    internal IDisposable Listen(DbPath path, IStreamListener target)
    {
        var listener = new Listener(this, path, target);
        lock (_gate)
        {
            _listeners.Add(listener);
            target.OnPut(DbPath.Root, JsonTree.Get(_root, path)?.DeepClone());
        }
        return listener;
    }

    /// <summary>Tells a listener about a value written at <paramref name="path"/>, if it concerns it.</summary>
    private static void NotifySet(Listener listener, DbPath path, JsonNode? value)
    {
        if (listener.Path.Contains(path))
            listener.Target.OnPut(path.RelativeTo(listener.Path), value?.DeepClone());
        else if (path.Contains(listener.Path))
            listener.Target.OnPut(DbPath.Root, JsonTree.Get(value, listener.Path.RelativeTo(path))?.DeepClone());
    }

    private static JsonObject? Select(JsonNode? value, QueryFilter query)
    {
        if (value is not JsonObject children)
            return null;
        var matches = children
            .Where(pair => pair.Value is JsonObject child
                && (query.EqualTo is null || ValueConverter.ScalarEquals(child[query.OrderByChild], query.EqualTo)))
            .OrderBy(pair => pair.Key, KeyComparer.Instance)
            .Take(query.LimitToFirst ?? int.MaxValue);
        var result = new JsonObject();
        foreach (var (key, child) in matches)
            result[key] = child!.DeepClone();
        return result.Count == 0 ? null : result;
    }

    private sealed class Listener(MemoryDatabase database, DbPath path, IStreamListener target) : IDisposable
    {
        public DbPath Path { get; } = path;

        public IStreamListener Target { get; } = target;

        public void Dispose()
        {
            lock (database._gate)
                database._listeners.Remove(this);
        }
    }
}
