/*
 * Checks that the static MatchEvents give a complete and consistent record of a match. An EventLog
 * collects the events in the order raised, and the tests compare its views with each other, with
 * the room commands and with the final state of the GameManager. One test plays a whole seeded bot
 * match, one exchanges commands with a scripted online peer, and one shows that watchers do not
 * outlive their match. A log has to be created once its match has been entered, because a new
 * match drops earlier subscribers.
 */
using LastShell.Engine.Core;
using LastShell.Game.Tests.online;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Simulation;
using LastShell.Simulation.Bot;
using LastShell.Simulation.Shots;

namespace LastShell.Game.Tests.match;

public class MatchEventsTests
{
    /// <summary>Every event of a match, in the order it was raised.</summary>
    private sealed class EventLog
    {
        public List<object> All { get; } = new();

        /// <summary>
        /// The handlers are never removed here; starting the next match clears them. All seven feed
        /// the same list, which keeps the order between different kinds of event.
        /// </summary>
        public EventLog()
        {
            MatchEvents.Command += All.Add;
            MatchEvents.Loaded += All.Add;
            MatchEvents.ShotResolved += All.Add;
            MatchEvents.TurnHandedOver += All.Add;
            MatchEvents.RoundEjected += All.Add;
            MatchEvents.ItemUsed += All.Add;
            MatchEvents.Ended += All.Add;
        }

        public List<T> Of<T>() => All.OfType<T>().ToList();

        /// <summary>
        /// Picks the commands with one verb, still in the order raised, so they can be compared
        /// item by item with the outcomes they caused.
        /// </summary>
        public List<RoomCommand> Commands(string verb) =>
            Of<MatchCommand>().Select(c => c.Command).Where(c => c.Verb == verb).ToList();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void A_bot_match_tells_both_sides_commands_and_every_shot_load_item_and_end_so_that_they_agree(int seed)
    {
        // Match state is static, so it is reset before the run and again at the end to keep it
        // from leaking between tests.
        HeadlessStatics.Reset();
        Info.LoadBotScene = true;
        using var host = HeadlessMatch.CreateHost(BotMatchSimulation.MatchSeed(seed, 0));
        HeadlessMatch.Enter(host);
        var log = new EventLog();
        new GameObject("Auto player").AddComponent<AutoPlayer>();
        var manager = host.Find<GameManager>()!;
        Assert.True(host.RunUntil(() => manager.FinishedGame, BotMatchSimulation.MaxMatchSeconds), "the match did not end");
        // The parser needs the numbers of items, places and emotes, so they are taken from the
        // running match.
        var limits = new CommandLimits(manager.ItemManager.Items.Count, manager.ItemManager.ItemPlace1.Count, host.Find<References>()!.Emote.Emotes.Count);
        string SenderOf(MatchSide side) => side == MatchSide.Local ? Server.ID : Bot.PlayerId;

        Assert.All(log.Of<MatchCommand>(), c =>
        {
            Assert.Equal(SenderOf(c.Side), c.Command.Sender);
            // Parsing a command's text must give back an equal command, so what is raised is also
            // something the other device could read.
            Assert.Equal(c.Command, RoomCommand.Parse(c.Command.Text, limits, out _));
        });
        // A shoot command's flag says whether its sender fired at itself.
        Assert.Equal(
            log.Of<ShotOutcome>().Select(s => RoomCommand.ForShoot(SenderOf(s.Shooter), atSelf: s.Shooter == s.Target)),
            log.Commands(RoomCommand.Shoot));
        // The event's counts are checked against the command's string: "110" must go with 3 rounds
        // and 2 live.
        Assert.Equal(
            log.Of<MagazineLoad>().Select(l => (SenderOf(l.Loader), l.Rounds, l.Live)),
            log.Commands(RoomCommand.LoadGun).Select(c => (c.Sender, c.Shots.Length, c.Shots.Count(r => r == '1'))));
        Assert.Equal(
            log.Of<ItemUse>().Select(u => RoomCommand.ForUseItem(SenderOf(u.User), u.Place)),
            log.Commands(RoomCommand.UseItem));

        // Each full magazine is emptied by its shots and ejections, the last shot's count is the one left behind.
        int loaded = 0, taken = 0;
        // After a load of 5 the first shot or ejection must report 4 left, the next 3, and so on
        // to 0. A new load is accepted only once taken has caught up with loaded; before the first
        // load both are 0.
        foreach (var e in log.All)
        {
            if (e is MagazineLoad load)
            {
                Assert.Equal(loaded, taken);
                (loaded, taken) = (load.Rounds, 0);
            }
            if (e is ShotOutcome shot) Assert.Equal(loaded - ++taken, shot.RoundsLeft);
            if (e is RoundEjection ejection) Assert.Equal(loaded - ++taken, ejection.RoundsLeft);
        }

        var end = Assert.Single(log.Of<MatchEnd>());
        // The match ends on a shot here, so the lives in the last outcome must equal those in the
        // end event.
        var last = log.Of<ShotOutcome>()[^1];
        Assert.Equal((manager.Lives0, manager.Lives1), (end.LocalLives, end.OpponentLives));
        Assert.Equal((last.LocalLives, last.OpponentLives), (end.LocalLives, end.OpponentLives));
        Assert.Equal(end.LocalLives > 0, end.Won);
        Assert.False(end.Forced);
        // The shot that ends the match passes no turn on, hence one hand-over fewer than shots.
        Assert.Equal(log.Of<ShotOutcome>().Count - 1, log.Of<TurnHandOver>().Count);
        HeadlessStatics.Reset();
    }

    [Fact]
    public void An_online_match_tells_the_opponents_commands_as_applied_here_and_each_shot_as_both_devices_see_it()
    {
        using var match = new OnlineMatch();
        // The log is created between joining and loading: late enough to survive the start of the
        // match, early enough to catch the peer's load.
        match.JoinPeerRoom();
        var log = new EventLog();
        match.PeerLoads("110");
        string opp = Server.OtherID!;

        // False means not at itself, so the peer's first live round hits the local player and
        // leaves 7 to 8 lives with 2 rounds.
        match.PeerSends(opp + "-shoot-False");
        Assert.True(match.Host.RunUntil(() => ShotDriver.ReadyToShoot(match.Manager) && GameManager.IsMyTurn(), 10));
        ShotDriver.ShootForSideToMove(match.Manager, atOther: true);
        Assert.True(match.Host.RunUntil(() => ShotDriver.ReadyToShoot(match.Manager), 10));

        // Both lists are sorted, so this compares which commands there are and not their order.
        Assert.Equal(match.Commands().Order(), log.Of<MatchCommand>().Select(c => c.Command.Text).Order());
        Assert.All(log.Of<MatchCommand>(), c => Assert.Equal(c.Side == MatchSide.Local ? Server.ID : opp, c.Command.Sender));
        Assert.Equal([new MagazineLoad(MatchSide.Opponent, 3, 2)], log.Of<MagazineLoad>());
        Assert.Equal(
            [new ShotOutcome(MatchSide.Opponent, MatchSide.Local, true, 7, 8, 2), new ShotOutcome(MatchSide.Local, MatchSide.Opponent, true, 7, 7, 1)],
            log.Of<ShotOutcome>());
        // The side named is the one that receives the turn, with the lives and rounds left by the
        // shot before it.
        Assert.Equal([new TurnHandOver(MatchSide.Local, 7, 8, 2), new TurnHandOver(MatchSide.Opponent, 7, 7, 1)], log.Of<TurnHandOver>());
    }

    [Fact]
    public void A_new_match_drops_the_last_matchs_watchers()
    {
        int heard = 0;
        using (var first = new MatchHost(MatchKind.Test))
        {
            // Subscribed after the first match has started, so its shot is heard; the second
            // match's shot must not raise the count to 2.
            MatchEvents.ShotResolved += _ => heard++;
            first.Open(true, false, true);
            first.Manager.Shoot(true, true, false);
            first.RunUntilActionEnds();
        }
        using var second = new MatchHost(MatchKind.Test);
        second.Open(true, false, true);
        second.Manager.Shoot(true, true, false);
        second.RunUntilActionEnds();

        Assert.Equal(1, heard);
    }
}
