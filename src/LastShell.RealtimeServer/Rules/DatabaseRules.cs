namespace LastShell.RealtimeServer.Rules;

/// <summary>A checked rules file for the server: the one shipped with the game, or another.</summary>
public sealed class DatabaseRules
{
    private DatabaseRules(RuleSet set) => Set = set;

    internal RuleSet Set { get; }

    /// <summary>deploy/database.rules.json as built into the server.</summary>
    public static DatabaseRules Shipped() => new(RuleSet.Shipped());

    /// <summary>Throws <see cref="FormatException"/> saying what is wrong in the text.</summary>
    public static DatabaseRules Parse(string json) => new(RuleSet.Parse(json));

    public static DatabaseRules FromFile(string path) => Parse(File.ReadAllText(path));
}
