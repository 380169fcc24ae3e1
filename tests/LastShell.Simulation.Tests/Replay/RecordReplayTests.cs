/*
 * Records bot matches in memory and replays them from their commands, comparing the shots and the
 * result. ReplayCheck.Run has the whole command list from the start, while the second test feeds
 * it bit by bit into a running host.
 */
using LastShell.Game.records;
using LastShell.Simulation.Bot;
using LastShell.Simulation.Replay;

namespace LastShell.Simulation.Tests.Replay;

public class RecordReplayTests
{
    private static List<MatchRecord> RecordBotMatches(int matches, int seed)
    {
        var files = new MemoryRecordFiles();
        // Static, so it is set back to null even on failure; later matches would otherwise be
        // recorded here too.
        MatchRecords.Files = files;
        try
        {
            var report = BotMatchSimulation.Run(matches, seed);
            Assert.Null(report.Failure);
        }
        finally
        {
            MatchRecords.Files = null;
        }
        return MatchRecords.Load(files).Select(r => r.Record).ToList();
    }

    [Fact]
    public void Recorded_bot_matches_replay_shot_for_shot_from_their_commands()
    {
        // More matches than are kept: the newest are the ones left.
        var records = RecordBotMatches(MatchRecords.Kept + 30, 5);

        Assert.Equal(MatchRecords.Kept, records.Count);
        // Match numbers start at 0, so the last of Kept + 30 matches is Kept + 29, and the newest
        // record comes first.
        Assert.Equal(BotMatchSimulation.MatchSeed(5, MatchRecords.Kept + 29), records[0].Seed);
        var failures = new List<string>();
        foreach (var record in records)
        {
            var report = ReplayCheck.Run(record);
            // Collects the differences instead of stopping at the first, so a failure names all
            // the seeds concerned.
            if (report.Difference is { } d) failures.Add($"seed {record.Seed}: {d}");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void A_command_list_that_grows_while_the_match_runs_replays_the_same_as_a_whole_one()
    {
        foreach (var record in RecordBotMatches(3, 17))
        {
            var replayed = new List<RecordedShot>();
            RecordedResult? result = null;
            // The new record has the players and side but no commands; these come through the
            // feed.
            using var host = ReplayCheck.Start(new MatchRecord
            {
                Local = record.Local, Opponent = record.Opponent, LocalSide = record.LocalSide,
            }, 1, replayed, r => result = r, out var feed);
            // Three commands arrive every second of the host's clock, as from the room.
            int next = 0;
            // The time limit ends a replay that stalls, and the null check below then reports it.
            while (result is null && host.World.GameTime < BotMatchSimulation.MaxMatchSeconds)
            {
                if (host.World.FrameCount % 60 == 0 && next < record.Commands.Count)
                {
                    feed.Add(record.Commands.Skip(next).Take(3));
                    next += 3;
                }
                host.Step();
            }
            Assert.NotNull(result);
            Assert.Null(ReplayDifference.First(record, replayed, result));
        }
    }
}
