using LastShell.Game.match;
using LastShell.Game.records;
using LastShell.Simulation;
using LastShell.Simulation.Replay;

namespace LastShell.Game.Tests.records;

public class MatchRecorderTests
{
    [Fact]
    public void A_match_left_while_under_way_is_kept_as_abandoned_with_the_commands_it_had()
    {
        var files = new MemoryRecordFiles();
        HeadlessStatics.Reset();
        Info.LoadBotScene = true;
        MatchRecords.Files = files;
        try
        {
            using var host = HeadlessMatch.CreateHost(5);
            HeadlessMatch.Enter(host);
            Assert.True(host.RunUntil(() => GameManager.Initialized, 20));
            host.LoadScene("Menu");
            host.Step();

            var record = Assert.Single(MatchRecords.Load(files)).Record;
            Assert.Equal(RecordedResult.Abandoned, record.Result!.Outcome);
            Assert.Equal(MatchKinds.Bot, record.Kind);
            Assert.Contains(record.Commands, c => c.Contains("-loadGun-"));
            Assert.Empty(record.Shots);
        }
        finally
        {
            MatchRecords.Files = null;
            HeadlessStatics.Reset();
        }
    }
}
