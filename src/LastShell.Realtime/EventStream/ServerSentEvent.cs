namespace LastShell.Realtime.EventStream;

/// <summary>One event of an event stream: its type ("message" when none is given) and its data lines joined by '\n'.</summary>
internal readonly record struct ServerSentEvent(string Type, string Data);
