namespace LastShell.Simulation;

/// <summary>
/// The statics of one process that outlive a match besides <see cref="MatchStatics"/>: the menu's choice, the
/// kept-alive audio manager, the backend setting and the log overlay. Tests that run game after game in one process
/// clear them before and after each.
/// </summary>
public static class HeadlessStatics
{
    public static void Reset()
    {
        HeadlessMatch.ClearChoice();
        OnlineSettings.Backend = null;
        OnlineSettings.Choosing = Task.CompletedTask;
        debug.myLog = "";
    }
}
