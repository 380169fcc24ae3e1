/*
 * Parses command lines in process, without running them, and inspects the result: lines that do
 * not simply play must see the full set of subcommands, and lines that play must parse cleanly and
 * select the root command's action.
 */
using LastShell.Desktop.App;
using LastShell.Desktop.Cli;
using Xunit;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>A line that plays the game is parsed without the subcommands; every other line must still find them all.</summary>
public sealed class CommandParseTests
{
    private static readonly string[] SubcommandNames = ["sounds", "simulate", "serve", "replay", "backend"];

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("serve", "--port", "0")]
    [InlineData("simulate", "--matches", "2")]
    [InlineData("replay")]
    [InlineData("simulat")]
    [InlineData("--seed", "1", "serve")]
    [InlineData("--no-such-option")]
    public void A_line_that_does_not_just_play_sees_every_subcommand(params string[] args)
    {
        var parse = Commands.Parse(SceneCatalog.Default, args);
        // Both sides are sorted, so registration order is free, but a subcommand added to the
        // program must be added to SubcommandNames too.
        Assert.Equal(SubcommandNames.Order(), parse.RootCommandResult.Command.Subcommands.Select(c => c.Name).Order());
    }

    [Theory]
    [InlineData]
    [InlineData("--seed", "1", "--scene", "Game", "--uncapped", "--after", "8")]
    [InlineData("--press", "B_Guest@1", "--backend", "http://127.0.0.1:1/")]
    public void A_line_that_plays_runs_the_game_without_errors(params string[] args)
    {
        var parse = Commands.Parse(SceneCatalog.Default, args);
        Assert.Empty(parse.Errors);
        // Identity with the root's action shows that neither a subcommand nor a help action was
        // chosen.
        Assert.Same(parse.RootCommandResult.Command.Action, parse.Action);
    }
}
