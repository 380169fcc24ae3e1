/*
 * Parses and invokes the simulate command inside the test process, then checks its exit code and
 * its text or JSON. Every test goes through Run, which gives the command its own writers in place
 * of the console. The seeded runs check the form of results that may vary, such as wins and speed,
 * and exact text only for what the arguments fix.
 */
using System.CommandLine;
using System.Text.Json;
using LastShell.Desktop.Cli;

namespace LastShell.EndToEnd.Tests.Simulate;

/// <summary>
/// The name here must match the one in the Collection attribute below, or the tests would lose
/// DisableParallelization.
/// </summary>
[CollectionDefinition(nameof(SimulateCommandTests), DisableParallelization = true)]
public sealed class SimulateCollection;

/// <summary>The simulate command in process; it runs the game's one world, so nothing else may run beside it.</summary>
[Collection(nameof(SimulateCommandTests))]
public class SimulateCommandTests
{
    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = SimulateCommand.Create().Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void Prints_the_figures_and_ends_with_the_speed()
    {
        var (exit, output, _) = Run("--matches", "2", "--seed", "3");

        Assert.Equal(0, exit);
        // Trim drops the final line break, so that lines[^1] is the last printed line and not an
        // empty string.
        var lines = output.Trim().Split('\n');
        Assert.Equal("matches: 2 (seed 3)", lines[0]);
        // One digit is enough, as two matches give counts from 0 to 2.
        Assert.Matches(@"^wins: \d, losses: \d$", lines[1]);
        Assert.Matches(@"^game seconds per CPU second: \d+$", lines[^1]);
    }

    [Fact]
    public void Prints_one_json_object_with_json()
    {
        var (exit, output, _) = Run("--matches", "2", "--seed", "3", "--json");

        Assert.Equal(0, exit);
        // Parse throws if any other text stands beside the object, so plain figures mixed into the
        // output would fail here.
        using var figures = JsonDocument.Parse(output);
        Assert.Equal(2, figures.RootElement.GetProperty("played").GetInt32());
        // GetProperty throws on a missing key: "failure" must be written even when it is null.
        Assert.Equal(JsonValueKind.Null, figures.RootElement.GetProperty("failure").ValueKind);
        Assert.True(figures.RootElement.GetProperty("gameSecondsPerCpuSecond").GetDouble() > 0);
    }

    [Fact]
    public void Refuses_fewer_than_one_match()
    {
        var (exit, _, error) = Run("--matches", "0");

        Assert.NotEqual(0, exit);
        Assert.Contains("--matches must be at least 1", error);
    }

    [Fact]
    public void Plays_the_computer_against_itself_and_prints_its_share_with_an_interval()
    {
        // The level "easy" is typed in lower case and expected back as "Easy", so case must not
        // matter.
        var (exit, output, _) = Run("--matches", "2", "--seed", "3", "--bot", "Expert", "--against", "easy");

        Assert.Equal(0, exit);
        var lines = output.Trim().Split('\n');
        Assert.Matches(@"^Expert \(computer opponent\) against Easy \(local side\): the computer wins \d of 2, [\d.]+ % \(95 % interval [\d.]+–[\d.]+ %\)$", lines[2]);
        // 16.67 ms is 1000 ms divided by 60 frames; the measured time itself is not held to it.
        Assert.Matches(@"^slowest expert decision: [\d.]+ ms \(a frame at 60 per second: 16.67 ms\)$", lines[3]);
        Assert.Matches(@"^game seconds per CPU second: \d+$", lines[^1]);
    }

    [Fact]
    public void Refuses_a_level_it_does_not_know()
    {
        var (exit, _, error) = Run("--matches", "1", "--against", "Hard");

        Assert.NotEqual(0, exit);
        Assert.Contains("--against must be one of Easy, Normal, Expert", error);
    }
}
