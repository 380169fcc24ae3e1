using LastShell.Game.match;
using LastShell.Game.replay;
using LastShell.Realtime;
using LastShell.Realtime.Keys;

namespace LastShell.Game.online;

public sealed partial class Server
{
    /// <summary>Game time runs this many times faster while a device catches up with a match under way.</summary>
    public const float FastForwardScale = 16f;

    public const string RejoiningText = "Rejoining your match...";
    public const string MatchOverText = "Your match is over: your opponent has been given the win.";
    public const string RoomUnreadText = "The match could not be read.";

    /// <summary>A device catching up with a match under way: its own moves come from the room's list, not from input.</summary>
    public static bool CatchingUp { get; private set; }

    /// <summary>Plays the room's list into the match once this device joins it late (a rejoin, a watch); null in a match played from its start.</summary>
    private CommandFeed? _feed;
    private int _catchUpCount;
    private double _catchUpSince;

    /// <summary>
    /// The profile keeps the match while it runs, so a game that crashed can come back to it; the match's moves
    /// keep it fresh and its end clears it.
    /// </summary>
    private void KeepRunningMatch()
    {
        if (Info.Replay || RoomID is null) return;
        RunningMatch.Save(RoomID, ID, GameManager.PlayerTurn);
        MatchEvents.Command += _ => RunningMatch.Moved();
        MatchEvents.Ended += _ => RunningMatch.Clear();
    }

    /// <summary>
    /// Comes back to the match the profile keeps: reads the room, takes its place and id again, tells the opponent
    /// to wait, and replays the whole list through the feed (its own commands as its moves, sent no second time)
    /// before it plays on.
    /// </summary>
    private IEnumerator RejoinRoom()
    {
        T_LoadingState.Value = RejoiningText;
        if (RunningMatch.Load() is not { } saved || !saved.InTime(Device.UtcNow) || KeyRules.Check(saved.RoomId) is not null)
        {
            MatchOver();
            yield break;
        }
        var read = Rooms.Child(saved.RoomId).GetValueAsync();
        yield return new WaitForTask(read, "the room to rejoin could not be read");
        if (!read.IsCompletedSuccessfully)
        {
            T_LoadingState.Value = RoomUnreadText;
            yield break;
        }
        var players = read.Result.Child("Players");
        string? other = players.Children.Select(c => c.Key!).FirstOrDefault(key => key != saved.PlayerId);
        if (!players.HasChild(saved.PlayerId) || other is null || TakenByOpponent(read.Result.Child("Commands"), other))
        {
            MatchOver();
            yield break;
        }
        ID = saved.PlayerId;
        RoomID = saved.RoomId;
        OtherID = other;
        _isCreator = saved.Seat == 0;
        GameManager.PlayerTurn = saved.Seat;
        _room = new RoomCommands(Rooms.Child(RoomID).Child("Commands"), _writes);
        Channel ??= _room;
        ShowOpponent(players.Child(other));
        StartFeed(read.Result.Child("Commands"), ID);
        // The opponent's game shows its short wait while this one catches up; the feed passes pauses over.
        _room.Append(RoomCommand.ForPause(ID).Text);
        ListenToCommands();
        CloseLoadingScreenAndInitialize();
    }

    /// <summary>The opponent's game stopped waiting and took the match while this one was gone.</summary>
    private bool TakenByOpponent(DataSnapshot commands, string other) =>
        commands.Children.Any(c => (c.Value as string) is { } text
            && RoomCommand.Parse(text, Limits(), out _) is { Verb: RoomCommand.OpponentGone } command && command.Sender == other);

    /// <summary>The match can no longer be rejoined: the opponent's wait ran out or the room has gone.</summary>
    private void MatchOver()
    {
        RunningMatch.Clear();
        T_LoadingState.Value = MatchOverText;
        Ref.GameUI.B_Cancel.SetActive(true);
    }

    private void ShowOpponent(DataSnapshot entry)
    {
        var (name, trofies) = PlayerEntry.Parse(entry.Text ?? "");
        Ref.GameUI.DisplayOppGraphic(OutsideText.ForName(name), trofies);
    }

    /// <summary>A feed of the list read so far (in key order, the order the commands were made), played fast until it is done.</summary>
    private void StartFeed(DataSnapshot commands, string ownId)
    {
        var known = commands.Children.OrderBy(c => c.Key, StringComparer.Ordinal).ToList();
        _feed = new GameObject("Catch-up feed").AddComponent<CommandFeed>(f => f.OwnId = ownId);
        foreach (var child in known)
        {
            _seenCommands.Add(child.Key!);
            if (child.Key == RoomRecord.StartMarker || (child.Value as string ?? child.Text) is not { } text) continue;
            string from = RoomCommand.SenderOf(text);
            if (from == ID || from == OtherID) _feed.Add(text);
            else Log.Warning($"command skipped, not from a player of the match: {OutsideText.ForLog(text)}");
        }
        _catchUpCount = _feed.Count;
        _catchUpSince = Time.RealTime;
        CatchingUp = true;
        Time.TimeScale = FastForwardScale;
    }

    /// <summary>
    /// A command heard once a feed plays the match goes into it, after everything read before: both players'
    /// commands for a watcher, the opponent's for a rejoined player (its own new ones it makes itself).
    /// </summary>
    private bool TakeIntoFeed(string from, string text)
    {
        if (_feed is null) return false;
        if (Info.Watch)
        {
            if (from == ID || from == OtherID) _feed.Add(text);
            else Log.Warning($"command skipped, not from a player of the match: {OutsideText.ForLog(text)}");
            return true;
        }
        if (from != OtherID) return false;
        HeardFromOpponent();
        _feed.Add(text);
        return true;
    }

    /// <summary>
    /// Once the list read at the start has been played, the match goes on at its own pace. The opponent waits for a
    /// rejoining device as for any return, 20 s from its pause; a catch-up that takes longer has come back too late.
    /// </summary>
    private void FollowFeed()
    {
        if (!CatchingUp || _feed is null) return;
        if (!Info.Watch && Time.RealTime - _catchUpSince > AwaySeconds)
        {
            CatchingUp = false;
            Time.TimeScale = 1;
            LoseAsAwayTooLong("the catch-up took longer than the opponent waits");
            return;
        }
        if (_feed.Applied < _catchUpCount || !_feed.Done) return;
        CatchingUp = false;
        Time.TimeScale = 1;
        if (Info.Watch) return;
        HeardFromOpponent();
        _room?.Append(RoomCommand.ForUnPause(ID).Text);
    }
}
