/*
 * Records one bot match, then plays it in the replay scene and works the controls as a user would,
 * by clicks and a key. Shots are gathered from the match events, so the test can tell when
 * playback stands still and compare the whole replay with the record at the end.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.records;
using LastShell.Game.replay;
using LastShell.Game.scenes;
using LastShell.Simulation.Bot;
using LastShell.Simulation.Replay;

namespace LastShell.Simulation.Tests.Replay;

public class ReplaySceneTests
{
    [Fact]
    public void The_replay_scene_pauses_steps_one_shot_at_a_time_changes_speed_and_plays_the_record_to_its_end()
    {
        var files = new MemoryRecordFiles();
        MatchRecords.Files = files;
        try
        {
            Assert.Null(BotMatchSimulation.Run(1, 21).Failure);
        }
        finally
        {
            MatchRecords.Files = null;
        }
        var record = Assert.Single(MatchRecords.Load(files)).Record;
        // Set before the scene is loaded, so that the record is waiting when the scene is built.
        RecordPlayback.Pending = record;
        HeadlessMatch.ClearChoice();
        using var host = HeadlessMatch.CreateHost(3);
        host.World.RegisterScene(ReplayScene.Name, ReplayScene.Build);
        host.LoadScene(ReplayScene.Name);
        var replayed = new List<RecordedShot>();
        // The count is read before the shot is added, so numbering starts at 1.
        MatchEvents.ShotResolved += e => replayed.Add(new RecordedShot(replayed.Count + 1, e.Shooter == MatchSide.Local ? "local" : "opponent",
            e.Target == MatchSide.Local ? "local" : "opponent", e.Live, e.LocalLives, e.OpponentLives, e.RoundsLeft));
        var controls = host.Find<ReplayControls>()!;
        var manager = host.Find<GameManager>()!;

        Assert.True(host.RunUntil(() => replayed.Count == 1, 120), "no first shot");
        host.Click(host.World.FindObject("B_ReplayPause")!.GetComponent<Button>()!);
        host.RunFor(30);
        // Still one shot after running on, with time at scale 0: the pause holds.
        Assert.Equal((1, 0f), (replayed.Count, Time.TimeScale));

        // N steps to the end of the next shot and pauses there.
        host.World.Ui.TypeText("n");
        // Both must be true together: the second shot is resolved and playback has paused again.
        Assert.True(host.RunUntil(() => replayed.Count == 2 && controls.Paused, 60), "the step did not stop after the next shot");
        host.RunFor(10);
        Assert.Equal(2, replayed.Count);

        host.Click(host.World.FindObject("B_Replay4x")!.GetComponent<Button>()!);
        // One step lets the click take effect before the speed is read.
        host.Step();
        Assert.Equal((false, 4f), (controls.Paused, Time.TimeScale));
        Assert.True(host.RunUntil(() => manager.FinishedGame, 600), "the replay did not reach the end");

        // The result is built from the lives left at the end. Forced is copied from the record, so
        // it cannot cause a difference.
        Assert.Null(ReplayDifference.First(record, replayed, new RecordedResult(manager.Lives0 > 0 ? RecordedResult.Won : RecordedResult.Lost,
            record.Result!.Forced, manager.Lives0, manager.Lives1, 0)));
    }
}
