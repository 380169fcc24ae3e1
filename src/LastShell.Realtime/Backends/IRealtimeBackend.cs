using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Backends;

/// <summary>
/// Where the tree lives. Tasks complete on any thread and fault with <see cref="DatabaseException"/>;
/// values handed in and out are in stored form and owned by the receiver.
/// </summary>
internal interface IRealtimeBackend : IDisposable
{
    Task<JsonNode?> GetAsync(DbPath path, QueryFilter? query);

    /// <summary>Replaces the value at the path; null deletes it.</summary>
    Task SetAsync(DbPath path, JsonNode? value);

    /// <summary>Replaces each child named by a relative path in <paramref name="children"/>; a null child is deleted.</summary>
    Task UpdateAsync(DbPath path, JsonObject children);

    /// <summary>Streams the value at the path and its changes to the listener until disposed.</summary>
    IDisposable Listen(DbPath path, IStreamListener listener);
}
