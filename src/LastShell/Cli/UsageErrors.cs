using System.CommandLine;

namespace LastShell.Desktop.Cli;

/// <summary>A command line that does not read: one line naming the first problem and where the help is, and exit code 2.</summary>
public static class UsageErrors
{
    public const int ExitCode = 2;

    /// <summary>Runs the parsed command, or says in one line on stderr why it cannot be run.</summary>
    public static int Invoke(ParseResult parse)
    {
        if (parse.Errors.Count == 0) return parse.Invoke();
        Console.Error.WriteLine(Line(parse));
        return ExitCode;
    }

    public static string Line(ParseResult parse)
    {
        var path = string.Join(' ', Path(parse.CommandResult));
        return $"{path}: {parse.Errors[0].Message.TrimEnd('.')} (see {path} --help)";
    }

    private static IEnumerable<string> Path(System.CommandLine.Parsing.CommandResult command)
    {
        var names = new Stack<string>();
        for (var c = command; c is not null; c = c.Parent as System.CommandLine.Parsing.CommandResult)
            names.Push(c.Parent is null ? "lastshell" : c.Command.Name);
        return names;
    }
}
