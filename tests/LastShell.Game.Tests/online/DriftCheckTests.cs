/*
 * Plays a match against a scripted peer, alters the local state between two shots and checks that
 * the difference is marked and recorded. After each shot a side's view of the match stands under
 * Rooms/{room}/Sync/{player id}/{shot number}. The device writes its own entries, the test writes
 * the peer's, and a mismatch raises MatchEvents.DriftFound.
 */
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.records;
using LastShell.Simulation.Replay;

namespace LastShell.Game.Tests.online;

public class DriftCheckTests
{
    [Fact]
    public void A_state_altered_on_one_device_mid_match_is_marked_at_that_shot_and_kept_in_the_record()
    {
        var files = new MemoryRecordFiles();
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        // Static, so it is set back to null in the finally block even when an assertion fails.
        MatchRecords.Files = files;
        try
        {
            var marks = new List<DriftMark>();
            MatchEvents.DriftFound += marks.Add;
            string room = Server.RoomID!, sync = $"Rooms/{room}/Sync/";
            match.PeerLoads("1010");

            // The creator (the peer) fires at itself: live, its turn ends.
            match.PeerSends(OnlineMatch.PeerId + "-shoot-True");
            // Shot 1 agrees on both sides: of the four rounds 1010 the creator takes the first, a
            // live one, falling from 8 lives to 7 with 3 rounds left.
            match.Write(sync + OnlineMatch.PeerId + "/1", DriftCheck.Entry("c>c live c7 j8 r3"));
            Assert.True(match.Host.RunUntil(() => GameManager.IsMyTurn() && !GameManager.AwaitAction, 20), "the turn did not come");
            Assert.Equal(match.Read(sync + OnlineMatch.PeerId + "/1").Text, match.Read(sync + Server.ID + "/1").Text);

            // This device's lives change behind the match's back, then it fires a blank at the peer.
            match.Manager.Lives0 -= 3;
            match.Manager.Shoot(false, true, false);
            match.Write(sync + OnlineMatch.PeerId + "/2", DriftCheck.Entry("j>c blank c7 j8 r2"));
            Assert.True(match.Host.RunUntil(() => marks.Count > 0, 20), "no drift was marked");

            var mark = Assert.Single(marks);
            Assert.Equal(2, mark.Shot);
            Assert.Equal("j>c blank c7 j5 r2", mark.Local);
            Assert.Equal("j>c blank c7 j8 r2", mark.Remote);

            // The record is looked for only after the match has ended, and it must hold shot 2
            // alone, not the shot that agreed.
            match.Manager.QuitGame();
            match.Host.Step();
            var record = Assert.Single(MatchRecords.Load(files)).Record;
            Assert.Equal([2], record.Drift.Select(d => d.Shot));
            Assert.Equal(RecordedShot.Joiner, record.LocalSide);
            Assert.Equal(MatchKinds.Matchmaking, record.Kind);
        }
        finally
        {
            MatchRecords.Files = null;
        }
    }
}
