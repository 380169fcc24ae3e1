using LastShell.Realtime.Backends;
using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime;

/// <summary>
/// The children of a location whose child has a given value, e.g.
/// <c>rooms.OrderByChild("status").EqualTo("open").LimitToFirst(1)</c>. Results come in key order, so with push keys
/// the oldest first. Its task completes on the dispatcher like those of <see cref="DatabaseReference"/>.
/// </summary>
public sealed class Query
{
    private readonly RealtimeClient _client;
    private readonly DatabaseReference _reference;
    private readonly QueryFilter _filter;

    internal Query(RealtimeClient client, DatabaseReference reference, string child)
        : this(client, reference, new QueryFilter(CheckedKey(child), null, null))
    {
    }

    private Query(RealtimeClient client, DatabaseReference reference, QueryFilter filter)
    {
        _client = client;
        _reference = reference;
        _filter = filter;
    }

    public Query EqualTo(string value) => With(value);

    public Query EqualTo(long value) => With(value);

    public Query EqualTo(double value) => With(value);

    public Query EqualTo(bool value) => With(value);

    public Query LimitToFirst(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return new Query(_client, _reference, _filter with { LimitToFirst = count });
    }

    public Task<DataSnapshot> GetValueAsync() => _client.Post.Deliver(ReadAsync());

    private Query With(object value) =>
        new(_client, _reference, _filter with { EqualTo = ValueConverter.ToNode(value, 0) });

    private async Task<DataSnapshot> ReadAsync() =>
        new(_reference.Key, await _client.Backend.GetAsync(_reference.Path, _filter).ConfigureAwait(false));

    private static string CheckedKey(string child)
    {
        string? error = KeyRules.Check(child);
        return error is null ? child : throw new ArgumentException(error, nameof(child));
    }
}
