/*
 * Starts the built program to record matches, then starts it again on the record files and judges
 * by exit code and printed text. RunAsync runs one process to its end, and AssertReplaysAlike uses
 * it for every record in a folder. The first test expects untouched records to replay alike; the
 * second damages a record in two ways and expects a distinct exit code for both. Processes share
 * nothing but paths under the test's TempDirectory, so a recording must have ended before its
 * replay starts.
 */
using System.Text.Json.Nodes;
using LastShell.EndToEnd.Tests.Online;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Replay;

/// <summary>Matches recorded by real processes, a bot match and both sides of an online one, replayed with <c>replay --check</c>.</summary>
[Collection(ReplayProcessesCollection.Name)]
public sealed class ReplayCheckTests
{
    /// <summary>
    /// Applies to a single process, not a whole test; past it, WaitAsync kills the process and
    /// throws TimeoutException.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private static async Task<(int Exit, string Stdout, string Stderr)> RunAsync(string state, params string[] args)
    {
        // The outputs are read only after WaitAsync, which returns once both streams have ended,
        // so the text is complete.
        using var process = LastShellProcess.Start(state, args);
        int exit = await process.WaitAsync(Limit);
        return (exit, process.Stdout, process.Stderr);
    }

    internal static async Task AssertReplaysAlike(string state, string records)
    {
        var files = Directory.GetFiles(records, "*.json");
        // An empty folder would otherwise skip the loop and pass without replaying anything.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            var (exit, stdout, stderr) = await RunAsync(state, "replay", file, "--check");
            Assert.True(exit == 0, $"replay {file} --check ended with {exit}: {stdout}{stderr}");
            Assert.Contains("replay: no difference", stdout);
        }
    }

    [Fact]
    public async Task A_recorded_bot_match_and_both_sides_of_an_online_match_replay_without_a_difference()
    {
        using var data = new TempDirectory();
        var bot = await RunAsync(data.Sub("bot"), "simulate", "--matches", "2", "--seed", "7", "--records", data.Sub("bot-records"));
        Assert.True(bot.Exit == 0, bot.Stderr);
        Assert.Equal(2, Directory.GetFiles(data.Sub("bot-records"), "*.json").Length);
        await AssertReplaysAlike(data.Sub("bot"), data.Sub("bot-records"));

        await using var server = await TestServer.StartAsync(data.Sub("db"));
        // Both sides must be given the same code to meet; the GUID makes it new on each run.
        string code = "replay-" + Guid.NewGuid().ToString("N");
        using var creator = LastShellProcess.Start(data.Sub("a"), "simulate", "--online", "--json", "--backend", server.Address.ToString(),
            "--matches", "1", "--seed", "31", "--speed", "25", "--create-code", code, "--records", data.Sub("a-records"));
        using var joiner = LastShellProcess.Start(data.Sub("b"), "simulate", "--online", "--json", "--backend", server.Address.ToString(),
            "--matches", "1", "--seed", "32", "--speed", "25", "--join-code", code, "--records", data.Sub("b-records"));
        // Both processes are already running here, each with its own state directory, since
        // neither can play the match alone.
        var sides = await Task.WhenAll(DevicePair.FinishAsync(creator), DevicePair.FinishAsync(joiner));
        Assert.All(sides, s => Assert.Equal(1, s.Played));
        Assert.All(sides, s => Assert.Equal(0, s.DriftMarks));
        await AssertReplaysAlike(data.Sub("a"), data.Sub("a-records"));
        await AssertReplaysAlike(data.Sub("b"), data.Sub("b-records"));
    }

    [Fact]
    public async Task A_damaged_record_is_reported_with_its_first_difference_or_as_unreadable()
    {
        using var data = new TempDirectory();
        var bot = await RunAsync(data.Sub("bot"), "simulate", "--matches", "1", "--seed", "9", "--records", data.Sub("records"));
        Assert.True(bot.Exit == 0, bot.Stderr);
        string file = Directory.GetFiles(data.Sub("records"), "*.json").Single();
        var record = JsonNode.Parse(File.ReadAllText(file))!;
        // Index 2 is the third shot, which the message counts from 1 as "shot 3". With 2 lives
        // recorded, the altered file says 7 and the check must print "recorded 7, replayed 2".
        var third = record["shots"]![2]!;
        int lives = third["localLives"]!.GetValue<int>();
        third["localLives"] = lives + 5;
        string altered = Path.Combine(data.Path, "altered.json"), cut = Path.Combine(data.Path, "cut.json");
        File.WriteAllText(altered, record.ToJsonString());
        // Cut from the untouched record, so only the missing end can make it unreadable.
        File.WriteAllText(cut, File.ReadAllText(file)[..100]);

        var alteredRun = await RunAsync(data.Sub("bot"), "replay", altered, "--check");
        Assert.Equal(1, alteredRun.Exit);
        Assert.Contains($"first difference: shot 3: local lives recorded {lives + 5}, replayed {lives}", alteredRun.Stdout);

        var cutRun = await RunAsync(data.Sub("bot"), "replay", cut, "--check");
        Assert.Equal(2, cutRun.Exit);
        Assert.Contains("is not a readable match record", cutRun.Stderr);
        // .NET prints "Unhandled exception" when a program crashes; exit code 2 must come with a
        // message instead.
        Assert.DoesNotContain("Unhandled", cutRun.Stderr);
    }
}
