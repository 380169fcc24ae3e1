/*
 * Puts a device into a room as a spectator of two other players and checks that it follows the
 * match without taking part. Watching builds the room with both players and an opening list of
 * commands, which the device replays to catch up before it follows new ones live. One test plays
 * on to the end and examines the saved record, the other looks at the HUD and pause menu and then
 * leaves. Both compare the stored commands afterwards, as a watcher must add none.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Ui;
using LastShell.Game.ui;
using LastShell.Game.match;
using LastShell.Game.menu;
using LastShell.Game.online;
using LastShell.Game.records;
using LastShell.Realtime.Keys;
using LastShell.Simulation.Replay;

namespace LastShell.Game.Tests.online;

public class WatchTests
{
    private const string Room = "-room0000000000000002";
    private const string Creator = "CREATORcreatorCREAT1", Joiner = "JOINERjoinerJOINERj2";

    /// <summary>
    /// The magazine 101 has three rounds. Each player then takes two items, written as type and
    /// then place, and ends with finishedGettingItems, which leaves the creator to move.
    /// </summary>
    private static readonly string[] Opening =
    [
        Creator + "-loadGun-101",
        Creator + "-getItem-0-0", Creator + "-getItem-3-1", Creator + "-finishedGettingItems",
        Joiner + "-getItem-2-0", Joiner + "-getItem-1-1", Joiner + "-finishedGettingItems",
    ];

    [Fact]
    public void A_watcher_plays_the_list_from_the_creators_side_follows_what_comes_writes_nothing_and_keeps_the_record()
    {
        var files = new MemoryRecordFiles();
        using var watch = Watching();

        // The record store is static, so the finally below clears it even when a check fails;
        // otherwise later tests would write their records into this one.
        MatchRecords.Files = files;
        try
        {
            Watch(watch);
        }
        finally
        {
            MatchRecords.Files = null;
        }
        var record = Assert.Single(MatchRecords.Load(files)).Record;
        // The local side of the record is the watched creator and not the device that saved it.
        Assert.Equal((MatchKinds.Watched, "Cal", Creator, RecordedShot.Creator), (record.Kind, record.Local.Name, record.Local.Id, record.LocalSide));
        Assert.Equal([.. Opening, Creator + "-shoot-False", Joiner + "-quit"], record.Commands);
        // The creator won this match, yet it adds nothing to the watcher's statistics because its
        // kind is Watched.
        Assert.Equal((0, 0), (MatchHistory.Stats([record]).Wins, MatchHistory.Stats([record]).Losses));
    }

    [Fact]
    public void A_watcher_is_offered_only_leaving_and_its_hud_names_the_players_it_watches()
    {
        using var watch = Watching();
        watch.Start();
        watch.RunUntilStarted();
        // The match counts as started while old commands are still being replayed, so the HUD is
        // read only after the catch-up.
        Assert.True(watch.Host.RunUntil(() => !Server.CatchingUp, 60), "the catch-up did not end");
        watch.Host.Step();

        var lives = watch.Host.Find<LivesReadout>()!;
        Assert.Equal(("Cal", "Jo"), (lives.Mine.Name.Value, lives.Theirs.Name.Value));
        Assert.Equal("Opponent of Cal", watch.Host.Find<WatchedCaption>()!.Caption.Value);
        Assert.Equal(KeyHints.WatchMenu, watch.Host.Find<KeyHints>()!.Line.Value);

        watch.Host.World.Ui.PressKey(Key.Escape);
        watch.Host.RunFor(0.5);
        var pause = watch.Host.Find<MatchPause>()!;
        Assert.True(pause.IsOpen);
        Assert.Equal(MatchPause.WatchNote, pause.T_PauseNote.Value);
        Assert.DoesNotContain(pause.Tab_Pause.GetComponentsInChildren<Button>(), b => b.GameObject.Name == "B_PauseGiveUp");
        // The button is absent, so the method is called directly to show that it refuses by itself
        // too and opens no quit tab.
        pause.GiveUp();
        Assert.False(pause.Tab_Quit.ActiveSelf);

        watch.Host.Click(pause.Tab_Pause.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "B_PauseLeave"));
        watch.Host.Step();

        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        // Leaving writes no quit: the list is still exactly the opening, and the room still has
        // just its two players.
        Assert.Equal(Opening, watch.Commands(Room));
        Assert.Equal(2, watch.Read($"Rooms/{Room}/Players").ChildrenCount);
    }

    /// <summary>A device that watches the room of a match whose opening is in the list.</summary>
    private static OnlineMatch Watching()
    {
        var watch = new OnlineMatch(() =>
        {
            Info.Watch = Info.Replay = true;
            Info.GameCode = Room;
        });
        watch.PeerCreatesRoom(Room, Creator, "Cal-900");
        watch.Write($"Rooms/{Room}/Players/{Joiner}", "Jo-100");
        watch.Write($"Rooms/{Room}/status", RoomRecord.Closed);
        // Each command gets a fresh push key. Such keys sort in the order they are made, which
        // keeps the list in playing order.
        foreach (string command in Opening) watch.Write($"Rooms/{Room}/Commands/{PushKeyGenerator.Shared.Next()}", command);
        return watch;
    }

    private static void Watch(OnlineMatch watch)
    {
        watch.Start();
        watch.RunUntilStarted();
        // All three conditions matter: with the replay over, the creator to move and no action
        // running, the touch below can be refused only because this device is a watcher.
        Assert.True(watch.Host.RunUntil(() => !Server.CatchingUp && GameManager.IsMyTurn() && !GameManager.AwaitAction, 60), "the catch-up did not end");
        // Three rounds from 101 and two items on each side show that the whole opening was
        // replayed.
        Assert.Equal((3, 2, 2), (watch.Refs.Gun.Shots.Count, watch.Refs.ItemManager.ItemsPlace0.Count(p => p.Item is not null),
            watch.Refs.ItemManager.ItemPlace1.Count(p => p.Item is not null)));

        // The watched side's moves are the creator's, never the watcher's own touches.
        watch.Host.Touch(watch.Refs.Gun.GameObject);
        Assert.False(Gun.SelectedGun);

        watch.PeerSends(Creator + "-shoot-False");
        // The first round of 101 is live, so the shot at the opponent brings Lives1 to 7.
        Assert.True(watch.Host.RunUntil(() => watch.Manager.Lives1 == 7 && !GameManager.AwaitAction, 30), "the creator's shot was not followed");
        watch.PeerSends(Joiner + "-quit");
        Assert.True(watch.Host.RunUntil(() => watch.Manager.FinishedGame, 10));
        watch.Host.Step();

        Assert.Equal("CAL WINS", watch.Manager.Tab_Win.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Title").Value);
        Assert.Equal([.. Opening, Creator + "-shoot-False", Joiner + "-quit"], watch.Commands(Room));
        Assert.Equal((2, 1), (watch.Read($"Rooms/{Room}/Players").ChildrenCount, watch.Read($"Rooms/{Room}/{RoomRecord.Seats}").ChildrenCount));
        // The result screen was shown, but neither counter in the device's own preferences may
        // move.
        Assert.Equal(0, watch.Preferences.GetInt("wins") + watch.Preferences.GetInt("losses"));
    }
}
