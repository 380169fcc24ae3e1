namespace LastShell.RealtimeServer.Rules;

/// <summary>The rules of one level of the tree: its own expressions and index, its named children and its wildcard.</summary>
internal sealed class RuleNode
{
    public RuleExpression? Read { get; init; }

    public RuleExpression? Write { get; init; }

    public RuleExpression? Validate { get; init; }

    public IReadOnlyList<string> IndexOn { get; init; } = [];

    public IReadOnlyDictionary<string, RuleNode> Children { get; init; } = new Dictionary<string, RuleNode>();

    /// <summary>The <c>$name</c> child matching every key without a named rule of its own.</summary>
    public (string Name, RuleNode Node)? Wildcard { get; init; }

    /// <summary>The rules of child <paramref name="key"/>, binding the wildcard when it is the one that matches.</summary>
    public RuleNode? Step(string key, ref IReadOnlyDictionary<string, string> wildcards)
    {
        if (Children.TryGetValue(key, out RuleNode? named))
            return named;
        if (Wildcard is not { } wildcard)
            return null;
        wildcards = new Dictionary<string, string>(wildcards) { [wildcard.Name] = key };
        return wildcard.Node;
    }
}
