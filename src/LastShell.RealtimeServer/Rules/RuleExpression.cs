using Acornima;
using Acornima.Ast;

namespace LastShell.RealtimeServer.Rules;

/// <summary>
/// One <c>.read</c>, <c>.write</c> or <c>.validate</c> expression, compiled once into a tree of closures.
/// The served JavaScript parser (Acornima) reads the text, so the syntax is the language's own, strings and
/// escapes included; only the small subset the rules language allows is accepted, at load time, and it is
/// evaluated here rather than by a JavaScript interpreter: rules see snapshots and strings, never host objects,
/// and a rule runs on every request, where a tree walk costs a fraction of an engine call.
/// </summary>
internal sealed class RuleExpression
{
    private readonly Func<RuleScope, object?> _evaluate;

    private RuleExpression(string text, Func<RuleScope, object?> evaluate)
    {
        Text = text;
        _evaluate = evaluate;
    }

    public string Text { get; }

    public static RuleExpression Constant(bool value) => new(value ? "true" : "false", _ => value);

    /// <summary>Compiles <paramref name="text"/>; throws <see cref="FormatException"/> for text outside the rules language.</summary>
    public static RuleExpression Compile(string text, IReadOnlySet<string> wildcards, bool allowsNewData)
    {
        Expression tree;
        try
        {
            tree = new Parser().ParseExpression(text);
        }
        catch (ParseErrorException error)
        {
            throw new FormatException($"rule \"{text}\": {error.Description}");
        }
        return new RuleExpression(text, new RuleCompiler(text, wildcards, allowsNewData).Compile(tree));
    }

    /// <summary>True only when the expression gives the boolean true; an error in it counts as false.</summary>
    public bool Allows(RuleScope scope)
    {
        try
        {
            return _evaluate(scope) is true;
        }
        catch (RuleException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            // child() with a path that is not one.
            return false;
        }
    }
}
