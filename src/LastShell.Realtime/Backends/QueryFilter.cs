using System.Text.Json.Nodes;

namespace LastShell.Realtime.Backends;

/// <summary>The children whose child <paramref name="OrderByChild"/> equals <paramref name="EqualTo"/>, the first few by key.</summary>
internal sealed record QueryFilter(string OrderByChild, JsonNode? EqualTo, int? LimitToFirst);
