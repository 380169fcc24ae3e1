using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Rules;

/// <summary>A read-only look at a tree for the rules: the value at a path in stored form (null when nothing is there).</summary>
internal interface ITreeView
{
    /// <summary>The value at <paramref name="path"/>; the caller must not change it.</summary>
    JsonNode? Get(DbPath path);

    bool Exists(DbPath path);
}
