namespace LastShell.Game.online;

public sealed partial class Server
{
    private bool _leavingAlone;

    /// <summary>
    /// A creator leaving its room. A joiner's entry may be stored already and only slow to stream, or be on its way;
    /// removing the room then would leave that joiner at a table nobody comes to. So the room is closed first (the
    /// database refuses every join after that) and is removed only if nobody got in before; one who did keeps the
    /// seat and the match starts, as though the cancel had come a moment later.
    /// </summary>
    private IEnumerator LeaveUnlessJoinedCor()
    {
        _leavingAlone = true;
        if (OtherID is null)
        {
            var room = Rooms.Child(RoomID!);
            var close = room.Child("status").SetValueAsync(RoomRecord.Closed);
            yield return new WaitForTask(close, "the room could not be closed");
            var players = room.Child("Players").GetValueAsync();
            yield return new WaitForTask(players, "the room's players could not be read");
            _leavingAlone = false;
            if (OtherID is null && !(players.IsCompletedSuccessfully && players.Result.Children.Any(c => c.Key != ID)))
            {
                LeaveRoom();
                SceneManager.LoadScene("Menu");
                yield break;
            }
        }
        _leavingAlone = false;
        Log.Info("a player took the other seat as this device gave up waiting; the match goes on");
        Ref.GameUI.B_Cancel.SetActive(false);
        if (T_LoadingState.Value == NoPlayersOnline) T_LoadingState.Value = "Room created, waiting for player...";
    }
}
