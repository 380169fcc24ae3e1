namespace LastShell.Game.online;

/// <summary>The game-side setting of online play: the backend that every database manager connects to.</summary>
public static class OnlineSettings
{
    private static Task _choosing = Task.CompletedTask;
    private static Action? _chooseWhenWanted;

    /// <summary>
    /// Null until the executable has chosen (the embedded server on this machine unless told otherwise) or a test has
    /// set one; a scene without a backend then waits on its loading screen and never reaches out to the network.
    /// </summary>
    public static BackendSettings? Backend { get; set; }

    /// <summary>
    /// Done once <see cref="Backend"/> is chosen. The window chooses while its first frames are drawn (starting the
    /// embedded server takes a while), or once online play is first wanted (<see cref="ChooseWhenWanted"/>); a
    /// database manager waits for it before it reads the setting. Setting it drops a choice left for later.
    /// </summary>
    public static Task Choosing
    {
        get => _choosing;
        set
        {
            _chooseWhenWanted = null;
            _choosing = value;
        }
    }

    /// <summary>
    /// Leaves the choice until <see cref="Want"/>: the embedded server it may start holds memory and threads that
    /// play against the computer never needs. <see cref="Choosing"/> stays unfinished until then.
    /// </summary>
    public static void ChooseWhenWanted(Func<Task> choose)
    {
        var chosen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _choosing = chosen.Task;
        _chooseWhenWanted = () => choose().ContinueWith(_ => chosen.SetResult(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>True while a choice waits for <see cref="Want"/>.</summary>
    public static bool ChoiceLeftForLater => _chooseWhenWanted is not null;

    /// <summary>Online play is about to be used: starts the choice left for then, once; does nothing otherwise.</summary>
    public static void Want() => Interlocked.Exchange(ref _chooseWhenWanted, null)?.Invoke();
}
