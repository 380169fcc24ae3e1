using System.Text.Json.Nodes;
using LastShell.Realtime.Backends;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Memory;

/// <summary>One client's view of a <see cref="MemoryDatabase"/>; every operation is done when its task is made.</summary>
internal sealed class MemoryBackend(MemoryDatabase database) : IRealtimeBackend
{
    public Task<JsonNode?> GetAsync(DbPath path, QueryFilter? query)
    {
        try
        {
            return Task.FromResult(database.Get(path, query));
        }
        catch (DatabaseException refused)
        {
            return Task.FromException<JsonNode?>(refused);
        }
    }

    public Task SetAsync(DbPath path, JsonNode? value)
    {
        database.Set(path, value);
        return Task.CompletedTask;
    }

    public Task UpdateAsync(DbPath path, JsonObject children)
    {
        database.Update(path, children);
        return Task.CompletedTask;
    }

    public IDisposable Listen(DbPath path, IStreamListener listener) => database.Listen(path, listener);

    public void Dispose()
    {
        // Nothing to release: the database outlives its clients, and Listen's handles end the streams.
    }
}
