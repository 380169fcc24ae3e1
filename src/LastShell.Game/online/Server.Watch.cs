using LastShell.Game.match;

namespace LastShell.Game.online;

public sealed partial class Server
{
    /// <summary>Game seconds the opponent has after its turn timer ran out here before it counts as gone.</summary>
    public const float AfterTurnTimeoutSeconds = 30f;

    /// <summary>
    /// Game seconds without a word from the opponent, while this device waits on it, before it counts as gone: longer
    /// than a shot, the opponent's whole turn and the 30 s after it, so on a turn the timer's rule comes first.
    /// </summary>
    public const float SilenceSeconds = 120f;

    public const string OpponentLeftNote = "Your opponent left the table.";
    public const string AwayTooLongNote = "You were away too long: your opponent has been given the win.";

    private bool _matchStarted;
    private double _silence;
    private double? _sinceTurnTimeout;

    /// <summary>
    /// An opponent that has gone (its turn ran out and nothing came for 30 s more, or it has said nothing for long
    /// while this device waits on its load, its items or its move) loses the match, so no match waits forever.
    /// Game time is counted: the away countdown, which stops it, has its own limit.
    /// </summary>
    private void WatchOpponent()
    {
        if (!_matchStarted || CatchingUp || OtherID is null || GameManager.FinishedGame) return;
        float step = Time.DeltaTime;
        if (_sinceTurnTimeout is { } since) _sinceTurnTimeout = since + step;
        if (WaitingOnOpponent()) _silence += step;
        if (_sinceTurnTimeout >= AfterTurnTimeoutSeconds || _silence >= SilenceSeconds) OpponentLeft();
    }

    /// <summary>The HUD's timer of the opponent's turn has run out on this device.</summary>
    public void OpponentTurnTimedOut()
    {
        if (_matchStarted && OtherID is not null) _sinceTurnTimeout = 0;
    }

    private bool WaitingOnOpponent() =>
        !GameManager.IsMyTurn() || Ref.GameUI.D_WaitingForOpponentToFinishPlacingItems.ActiveSelf;

    private void HeardFromOpponent()
    {
        _silence = 0;
        _sinceTurnTimeout = null;
    }

    /// <summary>
    /// The opponent is gone by this device's rules (its absence, its silence, its turn): this side takes the match
    /// and says so in the room first, so the opponent's game, should it come back to the match, ends it too instead
    /// of playing on alone.
    /// </summary>
    public void OpponentLeft()
    {
        if (GameManager.FinishedGame) return;
        Log.Warning("the opponent has gone");
        SetNote(GameManager.Tab_Win, OpponentLeftNote);
        UploadCommand(RoomCommand.ForOpponentGone(ID));
        GameManager.ManageEndofGame(true, false);
    }

    /// <summary>
    /// This device was away too long: the opponent's game took the match, or will have by now. A loss, and this
    /// side's quit agrees with the opponent in the room.
    /// </summary>
    private void LoseAsAwayTooLong(string why)
    {
        if (GameManager.FinishedGame) return;
        Log.Warning($"this device was away too long: {why}");
        if (!Info.Watch) SetNote(GameManager.Tab_Lose, AwayTooLongNote);
        GameManager.ManageEndofGame(false, true);
    }

    private static void SetNote(GameObject tab, string text)
    {
        var note = tab.GetComponentsInChildren<Text>(includeInactive: true).Find(t => t.GameObject.Name == "Note");
        if (note is not null) note.Value = text;
    }
}
