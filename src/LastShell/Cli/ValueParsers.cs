using System.CommandLine.Parsing;
using System.Globalization;

namespace LastShell.Desktop.Cli;

/// <summary>
/// Readers of option values that say what is wrong with a value as the option's own error, so that a word where a
/// number belongs is a one-line usage error and never an exception.
/// </summary>
public static class ValueParsers
{
    /// <summary>A whole number that <paramref name="accept"/> takes; otherwise the error it gives, or that the value is no whole number.</summary>
    public static Func<ArgumentResult, int> WholeNumber(string option, Func<int, string?> accept) => result =>
    {
        var text = Text(result);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{option} takes a whole number, not '{text}'");
            return default;
        }
        if (accept(value) is { } problem) result.AddError(problem);
        return value;
    };

    /// <summary>A number that <paramref name="accept"/> takes; otherwise the error it gives, or that the value is no number.</summary>
    public static Func<ArgumentResult, double> Number(string option, Func<double, string?> accept) => result =>
    {
        var text = Text(result);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{option} takes a number, not '{text}'");
            return default;
        }
        if (accept(value) is { } problem) result.AddError(problem);
        return value;
    };

    private static string Text(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
}
