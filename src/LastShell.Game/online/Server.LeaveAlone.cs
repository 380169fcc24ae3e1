namespace LastShell.Game.online;

public sealed partial class Server
{
    public const string LeavingText = "Leaving the room...";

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
            string waiting = T_LoadingState.Value;
            T_LoadingState.Value = LeavingText;
            Ref.GameUI.B_Cancel.SetActive(false);
            var room = Rooms.Child(RoomID!);
            var close = room.Child("status").SetValueAsync(RoomRecord.Closed);
            yield return new WaitForTask(close, "the room could not be closed");
            var players = room.Child("Players").GetValueAsync();
            yield return new WaitForTask(players, "the room's players could not be read");
            if (OtherID is null && !(players.IsCompletedSuccessfully && players.Result.Children.Any(c => c.Key != ID)))
            {
                _leavingAlone = false;
                LeaveRoom();
                SceneManager.LoadScene("Menu");
                yield break;
            }
            // Back to waiting for the joiner's entry, though not to saying that nobody came.
            if (T_LoadingState.Value == LeavingText) T_LoadingState.Value = waiting == NoPlayersOnline ? WaitingText : waiting;
        }
        _leavingAlone = false;
        Log.Info("a player took the other seat as this device gave up waiting; the match goes on");
        Ref.GameUI.B_Cancel.SetActive(false);
    }
}
