/*
 * Starts a bot match without a display, breaks it off by quitting or by changing scene, and checks
 * that either way one abandoned record is kept with the commands so far.
 */
using LastShell.Game.match;
using LastShell.Game.records;
using LastShell.Simulation;
using LastShell.Simulation.Replay;

namespace LastShell.Game.Tests.records;

public class MatchRecorderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_left_or_quit_while_under_way_is_kept_as_abandoned_with_the_commands_it_had(bool quit)
    {
        var files = new MemoryRecordFiles();
        HeadlessStatics.Reset();
        Info.LoadBotScene = true;
        MatchRecords.Files = files;
        try
        {
            // Declared inside the try so that the host is disposed before the finally clears the
            // store and the statics it uses.
            using var host = HeadlessMatch.CreateHost(5);
            HeadlessMatch.Enter(host);
            Assert.True(host.RunUntil(() => GameManager.Initialized, 20));
            // Quitting raises its event at once, while a scene change needs a step to take effect.
            if (quit) host.World.RaiseQuit();
            else
            {
                host.LoadScene("Menu");
                host.Step();
            }

            var record = Assert.Single(MatchRecords.Load(files)).Record;
            Assert.Equal(RecordedResult.Abandoned, record.Result!.Outcome);
            Assert.Equal(MatchKinds.Bot, record.Kind);
            Assert.Contains(record.Commands, c => c.Contains("-loadGun-"));
            // The match is stopped as soon as it is initialized, so the gun is loaded but nothing
            // has been fired.
            Assert.Empty(record.Shots);
        }
        finally
        {
            MatchRecords.Files = null;
            HeadlessStatics.Reset();
        }
    }
}
