/*
 * Checks what minimizing, restoring and closing the window do while waiting alone, searching,
 * playing online, playing a bot and after the end. The host raises pause and quit as the platform
 * would, and the tests then read trophies, the scene and the room's commands. In a running match a
 * pause takes a deposit of 50 and sends "-pause"; a return either refunds it with "-unPause" or
 * loses the match with "-quit", depending on the time away and the number of returns.
 */
using LastShell.Engine.Core;
using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.Tests.online;

public class PauseTests
{
    /// <summary>
    /// Moves the device clock and also runs frames for the same span, both before the return is
    /// raised, because the absence is judged at the return. The last step gives the game a frame to
    /// act on it.
    /// </summary>
    private static void Minimize(OnlineMatch match, double awaySeconds)
    {
        match.Host.World.RaisePause(true);
        match.Host.Devices.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        match.Host.RunFor(awaySeconds);
        match.Host.World.RaisePause(false);
        match.Host.Step();
    }

    [Fact]
    public void Away_in_a_running_match_the_deposit_is_taken_and_given_back_on_a_return_at_nineteen_seconds()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();

        match.Host.World.RaisePause(true);
        match.Host.Step();
        // 1200 - 50: the deposit is already out of the stored trophies while the player is away,
        // not only settled on return.
        Assert.Equal(1150, match.Preferences.GetInt("trofies"));
        Assert.Equal(0, Time.TimeScale);
        // Only the clock moves and no frames run, so the 19 seconds away can be measured by
        // nothing but the device clock.
        match.Host.Devices.Clock.Advance(TimeSpan.FromSeconds(19));
        match.Host.World.RaisePause(false);
        match.Host.Step();

        Assert.Equal(1200, match.Preferences.GetInt("trofies"));
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(1, Server.TimesYouDisconnected);
        Assert.False(match.Manager.FinishedGame);
        Assert.Equal([Server.ID + "-pause", Server.ID + "-unPause"], match.Commands());
    }

    [Fact]
    public void A_return_after_twenty_one_seconds_loses_the_match_and_keeps_the_deposit()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        // Scripts the random draw that the loss uses here. The total is 1200 - 50 for the kept
        // deposit - 50 for the loss = 1100.
        match.Random.Then(50);

        Minimize(match, 21);

        Assert.True(match.Manager.Tab_Lose.ActiveSelf);
        Assert.Equal(1200 - 50 - 50, match.Preferences.GetInt("trofies"));
        // A return that comes too late is not counted as a return.
        Assert.Equal(0, Server.TimesYouDisconnected);
        Assert.Equal([Server.ID + "-pause", Server.ID + "-quit"], match.Commands());
    }

    [Fact]
    public void Four_returns_in_time_cost_nothing_and_the_fifth_loses()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        for (int i = 1; i <= 4; i++)
        {
            // Exactly 20 seconds is still in time, where 21 loses. Each round must bring the
            // trophies back to 1200, so deposits do not add up.
            Minimize(match, 20);
            Assert.Equal((1200, i, false), (match.Preferences.GetInt("trofies"), Server.TimesYouDisconnected, match.Manager.FinishedGame));
        }

        // Away for only 1 second, so it is the number of returns that loses the match and not the
        // time.
        Minimize(match, 1);

        Assert.True(match.Manager.Tab_Lose.ActiveSelf);
        Assert.Equal(Server.ID + "-quit", match.Commands()[^1]);
        Assert.Equal(5, match.Commands().Count(c => c == Server.ID + "-pause"));
    }

    [Fact]
    public void Alone_in_a_room_minimizing_removes_it_and_restoring_goes_back_to_the_menu()
    {
        using var match = new OnlineMatch();
        match.Start();
        Assert.True(match.Host.RunUntil(() => match.Loading == "Room created, waiting for player...", 1));
        string room = Server.RoomID!;

        match.Host.World.RaisePause(true);
        match.Host.Step();
        // The room goes as soon as the device is minimized, so nobody can join a player who is not
        // there. The scene changes only on the return.
        Assert.False(match.Read("Rooms/" + room).Exists);
        Assert.Equal("Game", SceneManager.ActiveSceneName);

        match.Host.World.RaisePause(false);
        match.Host.Step();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Minimized_while_still_searching_no_room_is_made_behind_the_players_back()
    {
        using var match = new OnlineMatch();
        // A closed room cannot be joined, so the search comes up empty and the device is caught
        // just before it makes a room of its own.
        match.PeerCreatesRoom("-closed");
        match.Write("Rooms/-closed/status", "closed");
        match.Start();
        Assert.True(match.Host.RunUntil(() => match.Loading == "No room found, creating...", 1));

        match.Host.World.RaisePause(true);
        match.Host.RunFor(10);

        // Ten seconds are ample for a pending creation to go through; the closed room must still
        // be the only one.
        Assert.Equal(["-closed"], match.Read("Rooms").Children.Select(c => c.Key));
        match.Host.World.RaisePause(false);
        match.Host.Step();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void In_a_bot_match_or_after_the_end_minimizing_changes_nothing()
    {
        // The bot match sits in its own block so that it is disposed before the next match is
        // built: both use the same static state, and disposing resets it.
        using (var bot = new OnlineMatch(() => Info.LoadBotScene = true))
        {
            bot.Start();
            bot.Host.RunFor(1);
            Minimize(bot, 30);
            Assert.Equal((1200, "Game", false), (bot.Preferences.GetInt("trofies"), SceneManager.ActiveSceneName, bot.Manager.FinishedGame));
        }
        using var ended = new OnlineMatch();
        ended.JoinPeerRoom();
        ended.PeerSends(Server.OtherID + "-quit");
        ended.Host.Step();
        // Read after the win has been booked, so the comparison below sees only what the absence
        // itself changes.
        int trofies = ended.Preferences.GetInt("trofies");

        Minimize(ended, 30);

        Assert.Equal(trofies, ended.Preferences.GetInt("trofies"));
        Assert.Equal([Server.OtherID + "-quit"], ended.Commands());
    }

    [Fact]
    public void Closing_the_window_removes_a_room_waited_in_alone_and_gives_up_a_running_match()
    {
        using (var alone = new OnlineMatch())
        {
            alone.Start();
            Assert.True(alone.Host.RunUntil(() => alone.Loading == "Room created, waiting for player...", 1));
            string room = Server.RoomID!;
            // No frame is run after the quit, as a closing window gives none: the room must be
            // gone by the time the call returns. The same holds for the "-quit" of the running
            // match below.
            alone.Host.World.RaiseQuit();
            Assert.False(alone.Read("Rooms/" + room).Exists);
        }
        using var running = new OnlineMatch();
        running.JoinPeerRoom();

        running.Host.World.RaiseQuit();

        Assert.True(running.Manager.Tab_Lose.ActiveSelf);
        Assert.Equal([Server.ID + "-quit"], running.Commands());
    }
}
