/*
 * Turns the JSON text of a rules file into a tree of RuleNode objects and finds the node that
 * governs a path. Parse checks the outer shape, then Node walks the members recursively, compiling
 * expressions and passing down the location for messages and the wildcard names bound so far.
 * Errors in the rules surface as FormatException during that walk, so a RuleSet exists only once
 * its whole tree has been accepted. At then follows a path through the finished tree one key at a
 * time.
 */
using System.Text.Json;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Rules;

/// <summary>
/// A rules file <c>{"rules": {...}}</c> in the hosted format, checked and compiled when loaded, so a mistake in it
/// stops the server at start rather than refusing players later.
/// </summary>
internal sealed class RuleSet
{
    /// <summary>
    /// Lets a rules file carry comments and trailing commas, which the parser refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions FileOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private RuleSet(RuleNode root) => Root = root;

    public RuleNode Root { get; }

    /// <summary>The rules shipped with the game, which a hosted database is given unchanged.</summary>
    public static RuleSet Shipped()
    {
        // The lookup is by exact resource name and gives null when there is none, so the name
        // embedded by the build must stay the same as this one.
        using var stream = typeof(RuleSet).Assembly.GetManifestResourceStream("database.rules.json")
            ?? throw new InvalidOperationException("the shipped rules are missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Throws <see cref="FormatException"/> saying what is wrong and where.</summary>
    public static RuleSet Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, FileOptions);
        }
        catch (JsonException error)
        {
            throw new FormatException($"the rules are not JSON: {error.Message}");
        }
        // Elements are readable only until the document is disposed, so the whole tree is built
        // inside this block; the nodes keep strings and compiled expressions, no elements.
        using (document)
        {
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object.
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("rules", out var rules))
                throw new FormatException("the rules file must be an object with a \"rules\" member");
            return new RuleSet(Node(rules, "/", new HashSet<string>()));
        }
    }

    /// <summary>The node at a location, following wildcards; null where no rules reach.</summary>
    public RuleNode? At(DbPath path)
    {
        RuleNode? node = Root;
        IReadOnlyDictionary<string, string> wildcards = new Dictionary<string, string>();
        foreach (string key in path.Segments)
        {
            // A named child wins over the wildcard. With rules for rooms/$room, the path rooms/abc
            // steps to the named node rooms, then to $room, binding it to abc. Step needs the
            // bindings, but only the node is returned. A path without segments gives Root.
            node = node.Step(key, ref wildcards);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>
    /// Builds one level and, through recursion, all below it. The location always ends in a slash,
    /// so a child's is made by adding its name and another slash.
    /// </summary>
    private static RuleNode Node(JsonElement element, string where, HashSet<string> wildcards)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"the rules at {where} must be an object");
        RuleExpression? read = null, write = null, validate = null;
        IReadOnlyList<string> indexOn = [];
        var children = new Dictionary<string, RuleNode>(StringComparer.Ordinal);
        (string, RuleNode)? wildcard = null;
        foreach (var member in element.EnumerateObject())
        {
            string name = member.Name;
            switch (name)
            {
                case ".read":
                    // A read has no new data (RuleScope.NewData is null then), so an expression is
                    // compiled here without leave to use it; writes and validations may.
                    read = Expression(member.Value, where, wildcards, allowsNewData: false);
                    break;
                case ".write":
                    write = Expression(member.Value, where, wildcards, allowsNewData: true);
                    break;
                case ".validate":
                    validate = Expression(member.Value, where, wildcards, allowsNewData: true);
                    break;
                case ".indexOn":
                    indexOn = IndexOn(member.Value, where);
                    break;
                default:
                    // Dotted names are reserved for rules, so a slip such as ".raed" stops the
                    // load instead of passing as a child's key.
                    if (name.StartsWith('.'))
                        throw new FormatException($"unknown rule {name} at {where}");
                    if (name.StartsWith('$'))
                    {
                        // RuleNode has room for one wildcard, and Step could not choose between
                        // two that both match every key.
                        if (wildcard is not null)
                            throw new FormatException($"two wildcards at {where}");
                        // Step stores bindings by name, so $id below another $id would overwrite
                        // the outer key and leave it out of the rule's reach.
                        if (wildcards.Contains(name))
                            throw new FormatException($"the wildcard {name} is used twice on the way to {where}");
                        // Copied rather than added to, so the name is known only below this
                        // wildcard and not to its siblings.
                        var inner = new HashSet<string>(wildcards) { name };
                        wildcard = (name, Node(member.Value, where + name + "/", inner));
                    }
                    else
                    {
                        if (KeyRules.Check(name) is { } problem)
                            throw new FormatException($"the key {name} at {where}: {problem}");
                        // A key repeated in the same object replaces the earlier node whole; the
                        // two are not merged.
                        children[name] = Node(member.Value, where + name + "/", wildcards);
                    }
                    break;
            }
        }
        return new RuleNode { Read = read, Write = write, Validate = validate, IndexOn = indexOn, Children = children, Wildcard = wildcard };
    }

    /// <summary>
    /// JSON true and false need no compiling; a string is always compiled as an expression, and
    /// null, numbers, lists and maps are refused.
    /// </summary>
    private static RuleExpression Expression(JsonElement value, string where, HashSet<string> wildcards, bool allowsNewData) => value.ValueKind switch
    {
        JsonValueKind.True => RuleExpression.Constant(true),
        JsonValueKind.False => RuleExpression.Constant(false),
        JsonValueKind.String => Compiled(value.GetString()!, where, wildcards, allowsNewData),
        _ => throw new FormatException($"a rule at {where} must be a boolean or an expression"),
    };

    private static RuleExpression Compiled(string text, string where, HashSet<string> wildcards, bool allowsNewData)
    {
        try
        {
            return RuleExpression.Compile(text, wildcards, allowsNewData);
        }
        catch (FormatException error)
        {
            // Compile knows the text but not its place, so the location is added here.
            throw new FormatException($"at {where}: {error.Message}");
        }
    }

    /// <summary>
    /// A single key becomes a list of one, so readers of IndexOn handle one shape. An empty list is
    /// accepted and equals having no index; one item that is not a string refuses the whole list.
    /// </summary>
    private static IReadOnlyList<string> IndexOn(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.String => [value.GetString()!],
        JsonValueKind.Array when value.EnumerateArray().All(item => item.ValueKind == JsonValueKind.String) =>
            value.EnumerateArray().Select(item => item.GetString()!).ToArray(),
        _ => throw new FormatException($".indexOn at {where} must be a key or a list of keys"),
    };
}
