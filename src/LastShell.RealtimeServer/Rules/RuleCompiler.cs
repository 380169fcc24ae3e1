/*
 * Compiles one rule expression, already parsed to a syntax tree, into a function that can run many
 * times against different RuleScope values. Compile walks the tree from the root and recurses into
 * the operands, so a parent's closure holds its children's closures and pulls their values when it
 * runs. Errors fall into two stages: syntax, names and argument counts are rejected with
 * FormatException while compiling, whereas a value of the wrong type shows only with a scope at
 * hand and raises RuleException. Values travel as untyped objects, with numbers as double, and the
 * semantics of operators and methods are left to RuleMethods.
 */
using Acornima;
using Acornima.Ast;

namespace LastShell.RealtimeServer.Rules;

/// <summary>Turns the parsed expression into closures, refusing every construct the rules language lacks.</summary>
internal sealed class RuleCompiler(string text, IReadOnlySet<string> wildcards, bool allowsNewData)
{
    /// <summary>
    /// Order matters among the member arms: the length arm must precede the general one, which
    /// would otherwise look "length" up as a map key. Computed access such as a["b"], and calls
    /// whose callee is not a plain member, such as f(x), match no arm and end in the refusal.
    /// </summary>
    public Func<RuleScope, object?> Compile(Node node) => node switch
    {
        Literal literal => Literal(literal),
        Identifier identifier => Variable(identifier.Name),
        ArrayExpression array => Array(array),
        MemberExpression member when !member.Computed && member.Property is Identifier { Name: "length" } => Length(Compile(member.Object)),
        MemberExpression member when !member.Computed && member.Property is Identifier property => Property(Compile(member.Object), property.Name),
        CallExpression { Callee: MemberExpression { Computed: false, Property: Identifier method } callee } call =>
            Call(Compile(callee.Object), method.Name, call.Arguments.Select(Compile).ToArray()),
        UnaryExpression unary => Unary(unary.Operator, Compile(unary.Argument)),
        LogicalExpression logical => Logical(logical.Operator, Compile(logical.Left), Compile(logical.Right)),
        BinaryExpression binary => Binary(binary.Operator, Compile(binary.Left), Compile(binary.Right)),
        ConditionalExpression conditional => Conditional(Compile(conditional.Test), Compile(conditional.Consequent), Compile(conditional.Alternate)),
        _ => throw Refused($"{node.Type} is not part of the rules language"),
    };

    private Func<RuleScope, object?> Literal(Literal literal)
    {
        // Numbers become double here because Unary tests for exactly that type: -5 parses as a
        // negation applied to the literal 5, and would fail when run if 5 were boxed as another
        // numeric type. Other literal kinds, such as regular expressions, are refused.
        object? value = literal.Kind switch
        {
            TokenKind.StringLiteral or TokenKind.BooleanLiteral or TokenKind.NullLiteral => literal.Value,
            TokenKind.NumericLiteral => Convert.ToDouble(literal.Value, System.Globalization.CultureInfo.InvariantCulture),
            _ => throw Refused($"the literal {literal.Raw} is not part of the rules language"),
        };
        return _ => value;
    }

    private Func<RuleScope, object?> Variable(string name)
    {
        if (name.StartsWith('$'))
        {
            // The name is checked against the location's wildcards now, so a misspelt $usr under a
            // $user location fails on loading. The value is looked up on each run, since it
            // depends on the path requested.
            return wildcards.Contains(name)
                ? scope => scope.Wildcards[name]
                : throw Refused($"{name} is not a wildcard of this location");
        }
        // With allowsNewData false, newData skips its guarded arm and reaches the one below, which
        // gives a more telling message than "unknown variable".
        return name switch
        {
            "auth" => scope => scope.Auth,
            "root" => scope => scope.Root,
            "data" => scope => scope.Data,
            "now" => scope => scope.Now,
            "newData" when allowsNewData => scope => scope.NewData,
            "newData" => throw Refused("newData is not there in .read"),
            _ => throw Refused($"unknown variable {name}"),
        };
    }

    private Func<RuleScope, object?> Array(ArrayExpression array)
    {
        // A hole, as in [1,,2], appears as a null element and has no expression to compile.
        var items = array.Elements.Select(item => item is null ? throw Refused("holes in arrays") : Compile(item)).ToArray();
        return scope => items.Select(item => item(scope)).ToArray();
    }

    private static Func<RuleScope, object?> Length(Func<RuleScope, object?> target) => scope => target(scope) switch
    {
        string text => (double)text.Length,
        object?[] items => (double)items.Length,
        _ => throw new RuleException("length of a value that is not a string"),
    };

    /// <summary>Members of <c>auth</c> and of its token; a missing one is null, as in the language.</summary>
    private static Func<RuleScope, object?> Property(Func<RuleScope, object?> target, string name) => scope => target(scope) switch
    {
        IReadOnlyDictionary<string, object?> map => map.GetValueOrDefault(name),
        _ => throw new RuleException($"no member {name}"),
    };

    private Func<RuleScope, object?> Call(Func<RuleScope, object?> target, string method, Func<RuleScope, object?>[] arguments)
    {
        int count = arguments.Length;
        // Runs while compiling, before any closure exists, so a wrong argument count cannot
        // surface during a request.
        void Expect(params int[] counts)
        {
            if (!counts.Contains(count))
                throw Refused($"{method}() takes {string.Join(" or ", counts)} argument(s)");
        }
        // Only name and argument count can be checked here, as the receiver's type is unknown
        // until the rule runs. A method added to RuleMethods must be listed here too, or it is
        // refused as unknown.
        switch (method)
        {
            case "child" or "hasChild":
                Expect(1);
                break;
            case "hasChildren":
                Expect(0, 1);
                break;
            case "beginsWith" or "endsWith" or "contains":
                Expect(1);
                break;
            case "val" or "exists" or "parent" or "isString" or "isNumber" or "isBoolean" or "toLowerCase" or "toUpperCase":
                Expect(0);
                break;
            default:
                throw Refused($"unknown method {method}()");
        }
        return scope =>
        {
            object? receiver = target(scope);
            object?[] values = arguments.Select(argument => argument(scope)).ToArray();
            // The same name may go to either type, so child() on a string passes the compile-time
            // check and reaches OnString. A null receiver matches neither pattern and raises
            // RuleException.
            return receiver switch
            {
                RuleSnapshot snapshot => RuleMethods.OnSnapshot(snapshot, method, values),
                string textValue => RuleMethods.OnString(textValue, method, values),
                _ => throw new RuleException($"{method}() of {RuleMethods.Describe(receiver)}"),
            };
        };
    }

    private Func<RuleScope, object?> Unary(Operator op, Func<RuleScope, object?> argument) => op switch
    {
        Operator.LogicalNot => scope => !RuleMethods.Truthy(argument(scope)),
        Operator.UnaryNegation => scope => argument(scope) is double number ? -number : throw new RuleException("- of a value that is not a number"),
        _ => throw Refused($"the operator {op} is not part of the rules language"),
    };

    /// <summary>
    /// The right side runs only when the left has not settled the result. Rules depend on this: in
    /// auth != null &amp;&amp; auth.uid == $uid, a null auth stops at the first half, where reading
    /// auth.uid would raise RuleException. The result is a boolean, not the deciding operand as in
    /// JavaScript.
    /// </summary>
    private Func<RuleScope, object?> Logical(Operator op, Func<RuleScope, object?> left, Func<RuleScope, object?> right) => op switch
    {
        Operator.LogicalAnd => scope => RuleMethods.Truthy(left(scope)) && RuleMethods.Truthy(right(scope)),
        Operator.LogicalOr => scope => RuleMethods.Truthy(left(scope)) || RuleMethods.Truthy(right(scope)),
        _ => throw Refused($"the operator {op} is not part of the rules language"),
    };

    private Func<RuleScope, object?> Binary(Operator op, Func<RuleScope, object?> left, Func<RuleScope, object?> right)
    {
        // The operator is resolved once, so an unsupported one is refused on compiling. Loose and
        // strict equality share one comparison, so == and === give the same answer.
        Func<object?, object?, object?> apply = op switch
        {
            Operator.Equality or Operator.StrictEquality => (a, b) => RuleMethods.Same(a, b),
            Operator.Inequality or Operator.StrictInequality => (a, b) => !RuleMethods.Same(a, b),
            Operator.LessThan => (a, b) => RuleMethods.Compare(a, b) < 0,
            Operator.LessThanOrEqual => (a, b) => RuleMethods.Compare(a, b) <= 0,
            Operator.GreaterThan => (a, b) => RuleMethods.Compare(a, b) > 0,
            Operator.GreaterThanOrEqual => (a, b) => RuleMethods.Compare(a, b) >= 0,
            Operator.Addition => RuleMethods.Add,
            Operator.Subtraction => (a, b) => RuleMethods.Number(a) - RuleMethods.Number(b),
            Operator.Multiplication => (a, b) => RuleMethods.Number(a) * RuleMethods.Number(b),
            Operator.Division => (a, b) => RuleMethods.Number(a) / RuleMethods.Number(b),
            Operator.Remainder => (a, b) => RuleMethods.Number(a) % RuleMethods.Number(b),
            _ => throw Refused($"the operator {op} is not part of the rules language"),
        };
        // Both operands are evaluated, left first, so an exception in either one ends the
        // evaluation.
        return scope => apply(left(scope), right(scope));
    }

    /// <summary>
    /// Only the chosen branch runs, so a test can shield a branch that would raise RuleException.
    /// </summary>
    private static Func<RuleScope, object?> Conditional(Func<RuleScope, object?> test, Func<RuleScope, object?> then, Func<RuleScope, object?> otherwise) =>
        scope => RuleMethods.Truthy(test(scope)) ? then(scope) : otherwise(scope);

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in switch arms and
    /// conditional expressions. The whole rule text is quoted so its writer can find it.
    /// </summary>
    private FormatException Refused(string why) => new($"rule \"{text}\": {why}");
}
