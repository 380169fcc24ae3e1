namespace LastShell.RealtimeServer.Rules;

/// <summary>The variables of one rule evaluation: who asks, the trees before and after, the time and the wildcards.</summary>
internal sealed class RuleScope
{
    /// <summary>Null for a request without identity; else a map with uid, provider and token (the claims).</summary>
    public IReadOnlyDictionary<string, object?>? Auth { get; init; }

    public required RuleSnapshot Root { get; init; }

    public required RuleSnapshot Data { get; init; }

    /// <summary>Null for a read, which has no new data.</summary>
    public RuleSnapshot? NewData { get; init; }

    /// <summary>Milliseconds since the Unix epoch.</summary>
    public double Now { get; init; }

    public required IReadOnlyDictionary<string, string> Wildcards { get; init; }
}
