namespace LastShell.RealtimeServer.Streams;

/// <summary>The bounds of every stream's queue: events and bytes of its own, and the budget all of them share.</summary>
internal sealed record StreamLimits(int Events, long Bytes, StreamBudget Budget);
