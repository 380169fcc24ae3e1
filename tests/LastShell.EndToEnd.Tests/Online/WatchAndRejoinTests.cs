using LastShell.EndToEnd.Tests.Replay;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Game processes that come to a match under way: watchers by its code, and a player killed and started again.</summary>
public sealed class WatchAndRejoinTests
{
    private const double Speed = 10;

    [Fact]
    public async Task Watchers_from_the_start_and_from_half_way_see_every_shot_as_the_players_did_and_write_nothing()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"));
        string code = "watched-" + Guid.NewGuid().ToString("N");
        using var creator = DevicePair.Start(server.Address, data.Sub("a"), 1, 31, code, speed: Speed);
        using var early = DevicePair.Start(server.Address, data.Sub("w1"), 1, 33, speed: Speed, extra: ["--watch-code", code, "--records", data.Sub("w1-records")]);
        using var joiner = DevicePair.Start(server.Address, data.Sub("b"), 1, 32, code, join: true, speed: Speed);
        while (await CountOrZeroAsync(server.Address, code) < 16) await Task.Delay(100);
        using var late = DevicePair.Start(server.Address, data.Sub("w2"), 1, 34, speed: Speed, extra: ["--watch-code", code, "--records", data.Sub("w2-records")]);

        var (one, other) = (await DevicePair.FinishAsync(creator), await DevicePair.FinishAsync(joiner));
        var watchers = new[] { await DevicePair.FinishAsync(early), await DevicePair.FinishAsync(late) };

        await DevicePair.CheckAsync(server.Address, one.Matches.Single(), other.Matches.Single());
        foreach (var watcher in watchers)
        {
            var seen = watcher.Matches.Single();
            Assert.Equal(code, seen.Room);
            Assert.Equal(one.Matches.Single().Shots, seen.Shots);
            Assert.Equal(one.Matches.Single().Won, seen.Won);
            Assert.Empty(seen.Sent);
        }
        Assert.Equal(2, await RoomLog.PlayersAsync(server.Address, code));
        foreach (string watcher in new[] { "w1", "w2" })
            await ReplayCheckTests.AssertReplaysAlike(data.Sub(watcher), data.Sub(watcher + "-records"));
    }

    [Fact]
    public async Task A_player_killed_mid_match_and_started_again_with_rejoin_finishes_it_with_no_command_lost_or_doubled()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"));
        string code = "rejoin-" + Guid.NewGuid().ToString("N");
        string profile = data.Sub("profile-a");
        var creator = DevicePair.Start(server.Address, data.Sub("a"), 1, 41, code, speed: Speed, extra: ["--profile", profile]);
        using var joiner = DevicePair.Start(server.Address, data.Sub("b"), 1, 42, code, join: true, speed: Speed,
            extra: ["--records", data.Sub("b-records")]);
        LastShellProcess? again = null;
        try
        {
            while (await CountOrZeroAsync(server.Address, code) < 14) await Task.Delay(100);
            creator.Kill();
            await Task.Delay(500);
            var before = await RoomLog.CommandsAsync(server.Address, code);
            again = DevicePair.Start(server.Address, data.Sub("a2"), 1, 43, speed: Speed, extra: ["--rejoin", "--profile", profile, "--records", data.Sub("a-records")]);

            var (back, stayed) = (await DevicePair.FinishAsync(again), await DevicePair.FinishAsync(joiner));

            var (mine, theirs) = (back.Matches.Single(), stayed.Matches.Single());
            Assert.Equal((code, true, false), (mine.Room, mine.Creator, theirs.Creator));
            Assert.NotEqual(mine.Won, theirs.Won);
            Assert.Equal(theirs.Shots, mine.Shots);
            var stored = await RoomLog.CommandsAsync(server.Address, code);
            string joinerId = Sender(theirs.Sent[0]);
            Assert.Equal(theirs.Sent, stored.Where(c => Sender(c) == joinerId));
            // The creator's list: what it had sent before it was killed, its notice of the wait, what it sent after.
            string creatorId = Sender(mine.Sent[0]);
            var killedSent = before.Where(c => Sender(c) == creatorId).ToList();
            Assert.Equal([.. killedSent, .. mine.Sent], stored.Where(c => Sender(c) == creatorId));
            Assert.Equal([creatorId + "-pause", creatorId + "-unPause"], mine.Sent.Where(c => c.Contains("ause", StringComparison.Ordinal)).Take(2));
            Assert.Equal((0, 0), (back.DriftMarks, stayed.DriftMarks));
            // The rejoined device's record holds the whole match, its catch-up included.
            await ReplayCheckTests.AssertReplaysAlike(data.Sub("a2"), data.Sub("a-records"));
            await ReplayCheckTests.AssertReplaysAlike(data.Sub("b"), data.Sub("b-records"));
        }
        finally
        {
            creator.Dispose();
            again?.Dispose();
        }
    }

    private static string Sender(string command) => command[..command.IndexOf('-')];

    private static async Task<int> CountOrZeroAsync(Uri address, string room)
    {
        try
        {
            return await RoomLog.CountAsync(address, room);
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }
}
