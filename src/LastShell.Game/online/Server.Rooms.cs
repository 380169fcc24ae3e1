using LastShell.Game.match;
using LastShell.Realtime;
using LastShell.Realtime.Keys;

namespace LastShell.Game.online;

public sealed partial class Server
{
    /// <summary>Open rooms read per search; rooms that already hold two entries are passed over.</summary>
    private const int SearchBatch = 20;

    /// <summary>Real seconds of waiting on the room's streams before the database is asked whether the room is still there.</summary>
    private const float StartMarkerSeconds = 15f;

    public const string RoomFullText = "This room already has two players.";
    public const string RoomGoneText = "This room is no longer there.";

    private bool _isCreator;
    private string? _creatorId;
    private string _creatorEntry = "";
    private bool _entryWritten;
    private Task? _joinWrite;
    private readonly PendingWrites _writes = new();
    private DatabaseReference? _players;
    private RoomCommands? _room;

    public const string WaitingText = "Room created, waiting for player...";

    /// <summary>The loading screen's text once a new room has waited 7 s alone.</summary>
    public const string NoPlayersOnline = "No players might be online, try a private room with friends or play against the AI...";

    private static DatabaseReference Rooms => DatabaseManager.DbReference().Child("Rooms");

    /// <summary>Looks for the oldest open room with one player and joins it, or creates a room.</summary>
    private IEnumerator LookForRoom()
    {
        var open = Rooms.OrderByChild("status").EqualTo(RoomRecord.Open).LimitToFirst(SearchBatch).GetValueAsync();
        yield return new WaitForTask(open, "the room search failed");
        if (!open.IsCompletedSuccessfully)
        {
            ShowFailure(open);
            yield break;
        }
        if (open.Result.Children.FirstOrDefault(IsJoinable) is { } room)
        {
            T_LoadingState.Value = "Room found, joining...";
            Ref.GameUI.B_Cancel.SetActive(false);
            StartCoroutine(JoinRoom(room.Key!));
            yield break;
        }
        if (!open.Result.Exists)
        {
            // No open room: tell an empty database (create at once) from one with only closed rooms.
            var any = Rooms.OrderByChild("status").EqualTo(RoomRecord.Closed).LimitToFirst(1).GetValueAsync();
            yield return new WaitForTask(any, "the room search failed");
            if (!any.IsCompletedSuccessfully)
            {
                ShowFailure(any);
                yield break;
            }
            if (!any.Result.Exists)
            {
                Log.Warning("No data, creating");
                StartCoroutine(CreateRoom(null));
                yield break;
            }
        }
        Log.Warning("Room Not found, creating");
        T_LoadingState.Value = "No room found, creating...";
        yield return new WaitForSeconds(2);
        StartCoroutine(CreateRoom(null));
    }

    private static bool IsJoinable(DataSnapshot room) =>
        room.Child("Players") is { ChildrenCount: 1 } players && !players.HasChild(ID);

    private IEnumerator CreateRoom(string? eventualCode)
    {
        if (eventualCode is not null && KeyRules.Check(eventualCode) is { } problem)
        {
            Log.Warning($"not a room code ({problem})");
            yield break;
        }
        RoomID = eventualCode ?? Rooms.Push().Key!;
        _isCreator = true;
        GameManager.PlayerTurn = 0;
        _room = new RoomCommands(Rooms.Child(RoomID).Child("Commands"), _writes);
        // Listening before the record exists lets the creator see joiners in the order the backend took them,
        // the same order each joiner sees; so all agree on who came second.
        ListenToPlayers();
        var record = RoomRecord.Create(ID, OwnEntry(), UserId());
        var write = Rooms.Child(RoomID).SetValueAsync(record);
        yield return new WaitForTask(write, "the room could not be written");
        if (!write.IsCompletedSuccessfully)
        {
            ShowFailure(write);
            yield break;
        }
        if (OtherID is null) T_LoadingState.Value = WaitingText;
        yield return new WaitForSecondsRealtime(7);
        if (OtherID is not null) yield break;
        // A closed room has its joiner already, its entry only slow to stream: that is no time to say nobody came.
        var status = Rooms.Child(RoomID).Child("status").GetValueAsync();
        yield return new WaitForTask(status, "the room could not be read");
        if (OtherID is not null || RoomID is null) yield break;
        if (status.IsCompletedSuccessfully && status.Result.Value as string == RoomRecord.Closed) yield break;
        T_LoadingState.Value = NoPlayersOnline;
    }

    /// <summary>
    /// Enters an existing room: reads who is there, listens, and writes this device's entry only once the creator's
    /// entry has come through the listening, so every entry after it arrives in the backend's order.
    /// </summary>
    private IEnumerator JoinRoom(string roomId)
    {
        if (KeyRules.Check(roomId) is { } problem)
        {
            Log.Warning($"not a room code ({problem})");
            yield break;
        }
        RoomID = roomId;
        _isCreator = false;
        GameManager.PlayerTurn = 1;
        _room = new RoomCommands(Rooms.Child(RoomID).Child("Commands"), _writes);
        var read = Rooms.Child(RoomID).Child("Players").GetValueAsync();
        yield return new WaitForTask(read, "the room's players could not be read");
        if (!read.IsCompletedSuccessfully)
        {
            ShowFailure(read);
            yield break;
        }
        var present = read.Result.Children.Select(c => c.Key!).Where(key => key != ID).ToList();
        if (present.Count >= 2)
        {
            RoomTaken();
            yield break;
        }
        // A room found by the search that is empty now was removed since: its creator gave up.
        if (present.Count == 0 && !Info.JoinGameFromCode)
        {
            LeaveAndLookAgain(RoomGoneText);
            yield break;
        }
        _creatorId = present.SingleOrDefault();
        ListenToPlayers();
        if (!Info.JoinGameFromCode) StartCoroutine(WaitForCreatorCor(roomId));
    }

    /// <summary>
    /// A room found by the search can be removed between the read of its players and the listening; then no entry
    /// ever comes, so after a while the device leaves it and looks again.
    /// </summary>
    private IEnumerator WaitForCreatorCor(string roomId)
    {
        var creator = Rooms.Child(roomId).Child("Players").Child(_creatorId!);
        var gone = new RoomGoneCheck(creator, () => RoomID == roomId && !_entryWritten && OtherID is null);
        yield return gone.Run(StartMarkerSeconds);
        if (!gone.Confirmed) yield break;
        Log.Warning("the room has gone: its creator's entry never came");
        LeaveAndLookAgain(RoomGoneText);
    }

    /// <summary>Each entry of the room's players: this device's own, the opponent, or one too many.</summary>
    private void HandleOtherUserJoinedRoom(object? sender, ChildChangedEventArgs e)
    {
        if (IsDestroyed) return;
        if (e.Error is { } error)
        {
            ShowFailure(BackendProblem.Of(error));
            return;
        }
        string key = e.Snapshot.Key!;
        string entry = e.Snapshot.Text ?? "";
        if (OtherID is not null)
        {
            if (key != ID && key != OtherID) Log.Info("a third player came to the room and is not let in");
            return;
        }
        if (_isCreator)
        {
            if (key != ID) AcceptOpponent(key, entry);
            return;
        }
        if (key == ID)
        {
            if (_creatorId is not null) AcceptOpponent(_creatorId, _creatorEntry);
            return;
        }
        if (_creatorId is null || key == _creatorId)
        {
            _creatorId = key;
            _creatorEntry = entry;
            if (!_entryWritten) WriteOwnEntry();
            return;
        }
        // Another joiner's entry came before ours: the room is theirs.
        RoomTaken();
    }

    private void WriteOwnEntry()
    {
        _entryWritten = true;
        string roomId = RoomID!;
        var join = Rooms.Child(roomId).UpdateChildrenAsync(RoomRecord.Join(ID, OwnEntry(), UserId()));
        _joinWrite = join;
        _writes.Keep(join);
        StartCoroutine(EntryRefusedCor(join, roomId));
    }

    /// <summary>
    /// The database refuses the entry when the room closed first (another joiner took the seat) or is gone; the
    /// device then leaves and looks again instead of waiting for an entry that never comes.
    /// </summary>
    private IEnumerator EntryRefusedCor(Task join, string roomId)
    {
        yield return new WaitUntil(() => join.IsCompleted);
        if (join.IsCompletedSuccessfully || RoomID != roomId || OtherID is not null) yield break;
        // No answer at all is no refusal: say so, rather than look again through a database out of reach.
        if (join.Exception?.InnerException is Realtime.DatabaseException { Status: null or >= 500 })
        {
            ShowFailure(join);
            yield break;
        }
        Log.Warning($"this device's entry was not taken: {DatabaseManager.FailureText(join)}");
        RoomTaken();
    }

    private void AcceptOpponent(string otherId, string entry)
    {
        OtherID = otherId;
        Log.Info(OutsideText.ForLog(entry));
        var (name, trofies) = PlayerEntry.Parse(entry);
        Ref.GameUI.DisplayOppGraphic(OutsideText.ForName(name), trofies);
        Channel ??= _room;
        ListenToCommands();
        StartCoroutine(WaitForStartMarkerCor(otherId));
    }

    /// <summary>This device came third: it takes its entry back without a word to the two players.</summary>
    private void RoomTaken() => LeaveAndLookAgain(RoomFullText);

    /// <summary>
    /// Leaves the room and, in matchmaking, looks for another; in a room of a code it says why and waits for a
    /// cancel, which is shown again.
    /// </summary>
    private void LeaveAndLookAgain(string codeRoomText)
    {
        LeaveRoom();
        OtherID = null;
        _seenCommands.Clear();
        Ref.GameUI.B_Cancel.SetActive(true);
        if (Info.JoinGameFromCode || Info.CreateGameFromCode)
        {
            T_LoadingState.Value = codeRoomText;
            return;
        }
        StartCoroutine(LookForRoom());
    }

    /// <summary>
    /// The start marker comes with the first look at the command list; without it the room was removed under this
    /// device (its creator left as it joined), and waiting on would never end.
    /// </summary>
    private IEnumerator WaitForStartMarkerCor(string opponent)
    {
        var marker = Rooms.Child(RoomID!).Child("Commands").Child(RoomRecord.StartMarker);
        var gone = new RoomGoneCheck(marker, () => OtherID == opponent && !_seenCommands.Contains(RoomRecord.StartMarker));
        yield return gone.Run(StartMarkerSeconds);
        if (!gone.Confirmed) yield break;
        Log.Warning("the room has gone: its start marker never came");
        LeaveAndLookAgain(RoomGoneText);
    }

    /// <summary>Stops listening and takes back what this device put in the room: the room as its creator, else its entry.</summary>
    private void LeaveRoom()
    {
        LeaveRoomStreams();
        if (RoomID is null || !DatabaseManager.IsReady) return;
        var room = Rooms.Child(RoomID);
        if (_isCreator) _writes.Track(room.RemoveValueAsync(), "the room was not cleared");
        else if (_entryWritten && _joinWrite is { } join) _writes.Track(RemoveEntryOnceStored(join, room.Child("Players").Child(ID)), "the room was not cleared");
        if (Channel == _room) Channel = null;
        RoomID = null;
        _room = null;
        _creatorId = null;
        _entryWritten = false;
        _joinWrite = null;
    }

    /// <summary>The entry is taken back only if the database took it; a refused one left nothing to remove.</summary>
    private static Task RemoveEntryOnceStored(Task join, DatabaseReference entry) =>
        // Join results arrive on the main thread, so the removal is sent from there, after every earlier write.
        join.ContinueWith(done => done.IsCompletedSuccessfully ? entry.RemoveValueAsync() : Task.CompletedTask,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();

    private void ListenToPlayers()
    {
        _players = Rooms.Child(RoomID!).Child("Players");
        _players.ChildAdded += HandleOtherUserJoinedRoom;
    }

    private void LeaveRoomStreams()
    {
        if (_players is not null) _players.ChildAdded -= HandleOtherUserJoinedRoom;
        if (_commands is not null) _commands.ChildAdded -= HandleCommandAdded;
        _players = null;
        _commands = null;
        _drift?.Dispose();
        _drift = null;
    }

    private static string UserId() => DatabaseManager.User()?.UserId ?? LocalAuth.DefaultInstance.CurrentUser.UserId;

    private static string OwnEntry() => PlayerEntry.Format(Prefs.GetString("username"), Prefs.GetInt("trofies"));
}
