using LastShell.Game.match;

namespace LastShell.Game.online;

public sealed partial class Server
{
    /// <summary>The loading screen's retry button, shown with a failure's reason.</summary>
    public GameObject B_Retry = null!;

    /// <summary>Why the last backend request that kept the player waiting failed; null while all goes well.</summary>
    public BackendProblem? Failure { get; private set; }

    /// <summary>
    /// A request the player waits on failed: the loading screen says why and what to do, and offers Retry beside
    /// Cancel, so it never waits in silence.
    /// </summary>
    private void ShowFailure(BackendProblem problem)
    {
        if (IsDestroyed || _matchStarted) return;
        Log.Warning($"online play stopped: {problem.Detail}");
        Failure = problem;
        StopAllCoroutines();
        _leavingAlone = false;
        LeaveRoom();
        T_LoadingState.Value = problem.Line;
        Ref.GameUI.B_Cancel.SetActive(true);
        B_Retry.SetActive(true);
    }

    private void ShowFailure(Task failed) => ShowFailure(BackendProblem.Of(failed));

    /// <summary>A write the player then waits on (their entry in a room): its failure is shown too.</summary>
    private IEnumerator ShowFailureIfFails(Task write)
    {
        yield return new WaitUntil(() => write.IsCompleted);
        if (!write.IsCompletedSuccessfully) ShowFailure(write);
    }

    /// <summary>The loading screen's retry: starts over from the backend check or the room step that failed.</summary>
    public void Retry()
    {
        if (Failure is null) return;
        Failure = null;
        B_Retry.SetActive(false);
        OtherID = null;
        _seenCommands.Clear();
        T_LoadingState.Value = Info.JoinGameFromCode ? "Joining private room..." : "Loading...";
        if (!DatabaseManager.IsReady) DatabaseManager.Instance?.RetryStartup();
        DatabaseManager.WaitForBackendLoad(MyAwake, ShowFailure);
    }
}
