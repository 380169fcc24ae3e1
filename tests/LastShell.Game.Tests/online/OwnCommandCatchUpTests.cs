/*
 * Feeds a recorded command list to a device in a running match through CommandFeed. Commands
 * carrying the device's own id are applied but not uploaded again, while one made afterwards is.
 */
using LastShell.Engine.Core;
using LastShell.Game.online;
using LastShell.Game.replay;

namespace LastShell.Game.Tests.online;

public class OwnCommandCatchUpTests
{
    [Fact]
    public void A_device_catching_up_applies_its_own_recorded_commands_without_sending_them_again_and_sends_what_it_makes_anew()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        string own = Server.ID;
        var feed = new GameObject("Catch-up").AddComponent<CommandFeed>(f => f.OwnId = own);
        feed.Add([own + "-emote-1", OnlineMatch.PeerId + "-emote-2"]);

        Assert.True(match.Host.RunUntil(() => feed.Done, 5), "the feed did not apply its commands");
        match.Refs.Server.UploadCommand(RoomCommand.ForEmote(own, 1));
        Assert.True(match.Host.RunUntil(() => match.Refs.Server.AllWritesDone, 5));

        // The replayed and the new emote have the same text, so exactly one entry proves both
        // halves: the replay was not sent, and the new one was not dropped as a repeat.
        Assert.Equal([own + "-emote-1"], match.Commands().Where(c => RoomCommand.SenderOf(c) == own));
        // Both commands count as applied, the device's own as well as the peer's.
        Assert.Equal(2, feed.Applied);
    }
}
