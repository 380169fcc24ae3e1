using LastShell.Game.match;

namespace LastShell.Game.online;

public sealed partial class Server : IPauseHandler, IQuitHandler
{
    public const int PauseDeposit = 50;
    public const float AwaySeconds = 20f;
    public const int MostReturns = 5;
    private static readonly TimeSpan ExitWriteLimit = TimeSpan.FromSeconds(2);

    private DateTime? PauseTime;
    private bool _opponentAway;
    private bool _leftWhileAlone;

    /// <summary>
    /// The window was minimized (true) or restored (false). In a running match the player leaves a deposit and the
    /// opponent's game waits; alone in a room the room is removed and the game goes back to the menu on restore.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (!DatabaseManager.IsReady || Info.LoadBotScene || TestMode || Info.Watch) return;
        if (paused) GoneToBackground();
        else ReturnedFromBackground();
    }

    private void GoneToBackground()
    {
        if (OtherID is null)
        {
            // A search or a room still being made would otherwise leave an open room behind while away.
            StopAllCoroutines();
            LeaveRoom();
            _leftWhileAlone = true;
            return;
        }
        if (GameManager.EndedGame || PauseTime is not null) return;
        PauseTime = Device.UtcNow;
        Prefs.SetInt("trofies", Prefs.GetInt("trofies") - PauseDeposit);
        // The opponent's game stands still while this one is away; this one does too, so both stay in step.
        Time.TimeScale = 0;
        UploadCommand(RoomCommand.ForPause(ID));
    }

    private void ReturnedFromBackground()
    {
        if (_leftWhileAlone)
        {
            SceneManager.LoadScene("Menu");
            return;
        }
        if (PauseTime is not { } pausedAt) return;
        PauseTime = null;
        if (GameManager.FinishedGame) return;
        if ((Device.UtcNow - pausedAt).TotalSeconds > AwaySeconds)
        {
            GameManager.ManageEndofGame(false, true);
            return;
        }
        TimesYouDisconnected++;
        if (TimesYouDisconnected >= MostReturns)
        {
            GameManager.ManageEndofGame(false, true);
            return;
        }
        Time.TimeScale = 1;
        UploadCommand(RoomCommand.ForUnPause(ID));
        Prefs.SetInt("trofies", Prefs.GetInt("trofies") + PauseDeposit);
    }

    /// <summary>
    /// Closing the window. Alone in a room the room is removed; leaving a running match gives it up, so the
    /// opponent wins at once instead of waiting out the absence. The last writes get a moment to go out.
    /// </summary>
    public void OnApplicationQuit()
    {
        if (!DatabaseManager.IsReady || Info.LoadBotScene || TestMode || Info.Watch) return;
        if (OtherID is null) LeaveRoom();
        else if (!GameManager.FinishedGame) GameManager.ManageEndofGame(false, true);
        _writes.FinishBeforeExit(World, ExitWriteLimit);
    }

    /// <summary>The opponent's "pause": wait for it up to 20 s, or end the match at its sixth absence.</summary>
    private void OpponentPaused()
    {
        if (GameManager.FinishedGame || _opponentAway) return;
        if (TimesOtherPlayerDisconnected >= MostReturns)
        {
            OpponentLeft();
            return;
        }
        _opponentAway = true;
        Ref.GameUI.StartTimer((int)AwaySeconds);
        TimesOtherPlayerDisconnected++;
    }

    private void OpponentReturned()
    {
        if (!_opponentAway || GameManager.FinishedGame) return;
        _opponentAway = false;
        Ref.GameUI.StopTimer();
    }
}
