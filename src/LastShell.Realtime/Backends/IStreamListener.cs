using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Backends;

/// <summary>
/// Receives the changes below a listened location, one call at a time, with paths relative to it.
/// A put at the root gives the whole value, as the first event of every (re)connection does.
/// </summary>
internal interface IStreamListener
{
    void OnPut(DbPath relativePath, JsonNode? data);

    /// <summary>Each key of <paramref name="data"/> is a relative path below <paramref name="relativePath"/>; null deletes.</summary>
    void OnPatch(DbPath relativePath, JsonObject data);

    /// <summary>The stream ended for good (refused or cancelled by the server); nothing follows.</summary>
    void OnFailed(DatabaseException error);
}
